using System.Numerics;
using Engine;

namespace QxFrame;

/// <summary>Adapts the object's local Euler angles (degrees), interpolated as rotations.</summary>
public class ScreenAdapterRotationFix : TypedScreenAdapter<Vector3>
{
    public Vector3 rotation_16_9;
    public Vector3 rotation_4_3;
    public Vector3 rotation_2_1;

    public override Vector3 NormalValue { get => rotation_16_9; set => rotation_16_9 = value; }
    public override Vector3 MiniValue { get => rotation_4_3; set => rotation_4_3 = value; }
    public override Vector3 LargeValue { get => rotation_2_1; set => rotation_2_1 = value; }

    public override Vector3 Value
    {
        get => Transform.LocalEulerAngles;
        set => Transform.LocalEulerAngles = value;
    }

    /// <summary>The normalised linear interpolation, not clamped, of the two rotations, as Euler angles.</summary>
    public override Vector3 LerpValue(Vector3 min, Vector3 max, float t) =>
        Rotation.ToEuler(Rotation.LerpUnclamped(Rotation.Euler(min), Rotation.Euler(max), t));
}
