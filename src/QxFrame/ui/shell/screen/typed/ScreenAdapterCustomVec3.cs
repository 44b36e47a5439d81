using System.Numerics;

namespace QxFrame;

/// <summary>Adapts a 3-component value reached through a getter and a setter (see <see cref="ScreenAdapterCustomVec{T}"/>).</summary>
public class ScreenAdapterCustomVec3 : ScreenAdapterCustomVec<Vector3>
{
    public Vector3 value_16_9;
    public Vector3 value_4_3;
    public Vector3 value_2_1;

    public override Vector3 NormalValue { get => value_16_9; set => value_16_9 = value; }
    public override Vector3 MiniValue { get => value_4_3; set => value_4_3 = value; }
    public override Vector3 LargeValue { get => value_2_1; set => value_2_1 = value; }

    public override Vector3 LerpValue(Vector3 min, Vector3 max, float t) => min + (max - min) * t;
}
