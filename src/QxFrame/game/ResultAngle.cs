using System.Globalization;
using System.Numerics;
using Engine;

namespace QxFrame;

/// <summary>
/// The rest orientations of a die and the rule that reads its face from them. Each reference pair is (Euler angle
/// about X, Euler angle about Z) in degrees; the angle about Y (a turn on the table) does not change the face.
/// </summary>
/// <remarks>
/// The engine reads Euler X from an arcsine, so X only takes values near 0, 90, 270 or just under 360; the pairs with
/// an X of 180 never match and stay for records and scripts that list them.
/// </remarks>
public static class ResultAngle
{
    /// <summary>Angles within this many degrees of a reference match it (inclusive).</summary>
    public const float Tolerance = 1.0f;

    public static readonly List<Vector2> One = [new(90, 0)];
    public static readonly List<Vector2> Two = [new(0, 0), new(360, 360), new(0, 360), new(360, 0)];
    public static readonly List<Vector2> Three = [new(270, 0)];
    public static readonly List<Vector2> Four = [new(180, 0), new(0, 180)];
    public static readonly List<Vector2> Five = [new(180, 90), new(0, 270)];
    public static readonly List<Vector2> Six = [new(0, 90)];

    /// <summary>The six lists in face order: index 0 is face 1.</summary>
    public static readonly List<Vector2>[] ResultAngles = [One, Two, Three, Four, Five, Six];

    // A die on its side (X near 90 or 270) shows face 1 or 3 whatever its Z, so those go first: the pairs of faces 2,
    // 4, 5 and 6 that leave X free would read a face-3 die tilted slightly about Z as another face.
    private static readonly int[] s_faceOrder = [1, 3, 2, 4, 5, 6];

    /// <summary>
    /// Whether the measured pair <paramref name="vec2"/> (X, Z) matches the reference pair <paramref name="angle"/>.
    /// (0, 0) needs both angles within the tolerance; otherwise a 0 in the reference leaves that angle free.
    /// </summary>
    public static bool Match(Vector2 vec2, Vector2 angle)
    {
        bool xOut = MathF.Abs(angle.X - vec2.X) > Tolerance;
        bool zOut = MathF.Abs(angle.Y - vec2.Y) > Tolerance;
        if (angle.X == 0 && angle.Y == 0)
            return !xOut && !zOut;
        return !((angle.Y != 0 && zOut) || (angle.X != 0 && xOut));
    }

    /// <summary>
    /// The face (1 to 6) that the die's local rotation shows, or 0 when no reference pair matches. The first matching
    /// pair decides: faces 1 and 3 (the die on its side), then 2, 4, 5 and 6, pairs in table order.
    /// </summary>
    public static int FindResult(Transform trans)
    {
        ArgumentNullException.ThrowIfNull(trans);
        Quaternion rotation = trans.LocalRotation;
        Vector3 euler = Rotation.ToEuler(rotation);
        Engine.Log.Info("FinResultAngle:" + trans.SceneObject.Name + " :" + EngineMath.Format(euler) + " :" + string.Format(CultureInfo.InvariantCulture,
            "({0:F5}, {1:F5}, {2:F5}, {3:F5})", rotation.X, rotation.Y, rotation.Z, rotation.W));
        int face = FindResult(euler);
        if (face != 0)
            Engine.Log.Info("success Match:" + trans.SceneObject.Name + ":" + face);
        return face;
    }

    /// <summary>The face that Euler angles in degrees (as the engine reads them back, each in [0, 360)) show, or 0.</summary>
    public static int FindResult(Vector3 euler)
    {
        // A slight tilt below 0 about X reads back just under 360. Taken as it stands it would match face 2's (360, 0),
        // whose Z is free, on a die lying on face 4, 5 or 6; read it as the small negative tilt it is.
        float x = euler.X >= 360f - Tolerance ? euler.X - 360f : euler.X;
        var measured = new Vector2(x, euler.Z);
        foreach (int face in s_faceOrder)
        {
            foreach (Vector2 reference in ResultAngles[face - 1])
            {
                if (Match(measured, reference))
                    return face;
            }
        }
        return 0;
    }
}
