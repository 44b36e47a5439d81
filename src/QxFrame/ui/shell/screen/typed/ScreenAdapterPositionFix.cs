/*
 * Lets the inherited start-up pass overwrite the transform's local position, all three axes at
 * once, with a blend of two authored positions.
 */
using System.Numerics;

namespace QxFrame;

/// <summary>Adapts the object's local position.</summary>
public class ScreenAdapterPositionFix : TypedScreenAdapter<Vector3>
{
    public Vector3 position_16_9;
    public Vector3 position_4_3;
    public Vector3 position_2_1;

    public override Vector3 NormalValue { get => position_16_9; set => position_16_9 = value; }
    public override Vector3 MiniValue { get => position_4_3; set => position_4_3 = value; }
    public override Vector3 LargeValue { get => position_2_1; set => position_2_1 = value; }

    public override Vector3 Value
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>
    /// A 3:2 screen gives t = (1.5 − 1.3333) / 0.4444 = 0.375, so x from 0 to 80 becomes 30.
    /// </summary>
    public override Vector3 LerpValue(Vector3 min, Vector3 max, float t) => min + (max - min) * t;
}
