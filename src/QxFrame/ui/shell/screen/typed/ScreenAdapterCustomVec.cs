namespace QxFrame;

/// <summary>
/// A typed screen adapter of any value reached through a getter and a setter. Without a getter the value reads as the
/// default (zero); without a setter writing it does nothing, so an unconfigured adapter changes nothing.
/// </summary>
public abstract class ScreenAdapterCustomVec<T> : TypedScreenAdapter<T> where T : struct
{
    private Func<T>? _getter;
    private Action<T>? _setter;

    public override T Value
    {
        get => _getter?.Invoke() ?? default;
        set => _setter?.Invoke(value);
    }

    /// <summary>Replaces the getter; none reads zero.</summary>
    public void SetCustomGetter(Func<T>? aGetter) => _getter = aGetter;

    /// <summary>Replaces the setter; none ignores writes.</summary>
    public void SetCustomSetter(Action<T>? aSetter) => _setter = aSetter;
}
