using System.Numerics;

namespace QxFrame;

/// <summary>
/// Adapts any 2-component value reached through a getter and a setter. Without a getter the value reads as zero;
/// without a setter writing it does nothing, so an unconfigured adapter changes nothing.
/// </summary>
public class ScreenAdapterCustomVec2 : TypedScreenAdapter<Vector2>
{
    public Vector2 value_16_9;
    public Vector2 value_4_3;
    public Vector2 value_2_1;

    private Func<Vector2>? _getter;
    private Action<Vector2>? _setter;

    public override Vector2 NormalValue { get => value_16_9; set => value_16_9 = value; }
    public override Vector2 MiniValue { get => value_4_3; set => value_4_3 = value; }
    public override Vector2 LargeValue { get => value_2_1; set => value_2_1 = value; }

    public override Vector2 Value
    {
        get => _getter?.Invoke() ?? Vector2.Zero;
        set => _setter?.Invoke(value);
    }

    /// <summary>Replaces the getter; none reads zero.</summary>
    public void SetCustomGetter(Func<Vector2>? aGetter) => _getter = aGetter;

    /// <summary>Replaces the setter; none ignores writes.</summary>
    public void SetCustomSetter(Action<Vector2>? aSetter) => _setter = aSetter;

    public override Vector2 LerpValue(Vector2 min, Vector2 max, float t) => min + (max - min) * t;
}
