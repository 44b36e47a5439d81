using System.Numerics;

namespace QxFrame;

/// <summary>Adapts a 2-component value reached through a getter and a setter (see <see cref="ScreenAdapterCustomVec{T}"/>).</summary>
public class ScreenAdapterCustomVec2 : ScreenAdapterCustomVec<Vector2>
{
    public Vector2 value_16_9;
    public Vector2 value_4_3;
    public Vector2 value_2_1;

    public override Vector2 NormalValue { get => value_16_9; set => value_16_9 = value; }
    public override Vector2 MiniValue { get => value_4_3; set => value_4_3 = value; }
    public override Vector2 LargeValue { get => value_2_1; set => value_2_1 = value; }

    public override Vector2 LerpValue(Vector2 min, Vector2 max, float t) => min + (max - min) * t;
}
