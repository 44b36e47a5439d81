using System.Numerics;

namespace QxFrame;

/// <summary>Adapts a 4-component value reached through a getter and a setter (see <see cref="ScreenAdapterCustomVec{T}"/>).</summary>
public class ScreenAdapterCustomVec4 : ScreenAdapterCustomVec<Vector4>
{
    public Vector4 value_16_9;
    public Vector4 value_4_3;
    public Vector4 value_2_1;

    public override Vector4 NormalValue { get => value_16_9; set => value_16_9 = value; }
    public override Vector4 MiniValue { get => value_4_3; set => value_4_3 = value; }
    public override Vector4 LargeValue { get => value_2_1; set => value_2_1 = value; }

    public override Vector4 LerpValue(Vector4 min, Vector4 max, float t) => min + (max - min) * t;
}
