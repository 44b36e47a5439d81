using System.Numerics;
using Engine;

namespace QxPlugins;

/// <summary>Operations on engine transforms: single components of the local position, and stretching a UI rectangle.</summary>
/// <remarks>The setters pass the position through one class-wide scratch vector: main thread only.</remarks>
public static class TransformExtension
{
    private static Vector3 s_scratch;

    /// <summary>
    /// Stretches <paramref name="transform"/> over its parent: local scale one, local position zero, anchors (0,0) to
    /// (1,1), both offsets zero. Nothing when it has no parent.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="transform"/> is none.</exception>
    public static void AnchorToCorners(this RectTransform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (transform.Parent is null)
            return;
        transform.LocalScale = Vector3.One;
        transform.LocalPosition = Vector3.Zero;
        transform.AnchorMin = Vector2.Zero;
        transform.AnchorMax = Vector2.One;
        transform.OffsetMax = Vector2.Zero;
        transform.OffsetMin = Vector2.Zero;
    }

    public static float GetLocalPositionX(this Transform t) => t.LocalPosition.X;

    public static float GetLocalPositionY(this Transform t) => t.LocalPosition.Y;

    public static float GetLocalPositionZ(this Transform t) => t.LocalPosition.Z;

    /// <summary>Sets the local x to <paramref name="offset"/>, keeping y and z.</summary>
    public static void SetLocalPositionX(this Transform t, float offset)
    {
        s_scratch = t.LocalPosition;
        s_scratch.X = offset;
        t.LocalPosition = s_scratch;
    }

    /// <summary>Sets the local y to <paramref name="offset"/>, keeping x and z.</summary>
    public static void SetLocalPositionY(this Transform t, float offset)
    {
        s_scratch = t.LocalPosition;
        s_scratch.Y = offset;
        t.LocalPosition = s_scratch;
    }

    /// <summary>Sets the local z to <paramref name="offset"/>, keeping x and y.</summary>
    public static void SetLocalPositionZ(this Transform t, float offset)
    {
        s_scratch = t.LocalPosition;
        s_scratch.Z = offset;
        t.LocalPosition = s_scratch;
    }

    public static void SetLocalPosition(this Transform t, float x, float y, float z)
    {
        s_scratch.X = x;
        s_scratch.Y = y;
        s_scratch.Z = z;
        t.LocalPosition = s_scratch;
    }

    /// <summary>Adds <paramref name="offset"/> to the local x.</summary>
    public static void SetLocalPositionOffsetX(this Transform t, float offset)
    {
        s_scratch = t.LocalPosition;
        s_scratch.X += offset;
        t.LocalPosition = s_scratch;
    }

    /// <summary>Adds <paramref name="offset"/> to the local y.</summary>
    public static void SetLocalPositionOffsetY(this Transform t, float offset)
    {
        s_scratch = t.LocalPosition;
        s_scratch.Y += offset;
        t.LocalPosition = s_scratch;
    }

    /// <summary>Adds <paramref name="offset"/> to the local z.</summary>
    public static void SetLocalPositionOffsetZ(this Transform t, float offset)
    {
        s_scratch = t.LocalPosition;
        s_scratch.Z += offset;
        t.LocalPosition = s_scratch;
    }
}
