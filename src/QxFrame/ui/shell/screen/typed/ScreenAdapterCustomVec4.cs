using System.Numerics;

namespace QxFrame;

/// <summary>
/// Adapts any 4-component value reached through a getter and a setter. Without a getter the value reads as zero;
/// without a setter writing it does nothing, so an unconfigured adapter changes nothing.
/// </summary>
public class ScreenAdapterCustomVec4 : TypedScreenAdapter<Vector4>
{
    public Vector4 value_16_9;
    public Vector4 value_4_3;
    public Vector4 value_2_1;

    private Func<Vector4>? _getter;
    private Action<Vector4>? _setter;

    public override Vector4 NormalValue { get => value_16_9; set => value_16_9 = value; }
    public override Vector4 MiniValue { get => value_4_3; set => value_4_3 = value; }
    public override Vector4 LargeValue { get => value_2_1; set => value_2_1 = value; }

    public override Vector4 Value
    {
        get => _getter?.Invoke() ?? Vector4.Zero;
        set => _setter?.Invoke(value);
    }

    /// <summary>Replaces the getter; none reads zero.</summary>
    public void SetCustomGetter(Func<Vector4>? aGetter) => _getter = aGetter;

    /// <summary>Replaces the setter; none ignores writes.</summary>
    public void SetCustomSetter(Action<Vector4>? aSetter) => _setter = aSetter;

    public override Vector4 LerpValue(Vector4 min, Vector4 max, float t) => min + (max - min) * t;
}
