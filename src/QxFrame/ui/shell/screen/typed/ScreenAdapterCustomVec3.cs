using System.Numerics;

namespace QxFrame;

/// <summary>
/// Adapts any 3-component value reached through a getter and a setter. Without a getter the value reads as zero;
/// without a setter writing it does nothing, so an unconfigured adapter changes nothing.
/// </summary>
public class ScreenAdapterCustomVec3 : TypedScreenAdapter<Vector3>
{
    public Vector3 value_16_9;
    public Vector3 value_4_3;
    public Vector3 value_2_1;

    private Func<Vector3>? _getter;
    private Action<Vector3>? _setter;

    public override Vector3 NormalValue { get => value_16_9; set => value_16_9 = value; }
    public override Vector3 MiniValue { get => value_4_3; set => value_4_3 = value; }
    public override Vector3 LargeValue { get => value_2_1; set => value_2_1 = value; }

    public override Vector3 Value
    {
        get => _getter?.Invoke() ?? Vector3.Zero;
        set => _setter?.Invoke(value);
    }

    /// <summary>Replaces the getter; none reads zero.</summary>
    public void SetCustomGetter(Func<Vector3>? aGetter) => _getter = aGetter;

    /// <summary>Replaces the setter; none ignores writes.</summary>
    public void SetCustomSetter(Action<Vector3>? aSetter) => _setter = aSetter;

    public override Vector3 LerpValue(Vector3 min, Vector3 max, float t) => min + (max - min) * t;
}
