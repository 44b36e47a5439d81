using Engine.Events;

namespace QxPlugins;

/// <summary>
/// Raises <see cref="eventAction"/> each time the bound model member takes a new value (context form). The first value
/// after initialisation is only recorded; a value equal to the last one (by <see cref="object.Equals(object, object)"/>)
/// raises nothing.
/// </summary>
public class ChangeEventBinder : BindingBase
{
    private bool _seen;

    /// <summary>The calls made on a change (set in the template).</summary>
    public EngineEvent eventAction = new();

    /// <summary>The member followed.</summary>
    public BindingInfo EventBinding = new() { BindingName = "event" };

    /// <summary>Initialisation done.</summary>
    [NonSerialized] public bool IsInit;

    /// <summary>The last value seen.</summary>
    [NonSerialized] public object? _oldValue;

    /// <summary>Once: forgets the last value and sets the binding's action.</summary>
    public override void Init()
    {
        if (IsInit)
            return;
        IsInit = true;
        _seen = false;
        _oldValue = null;
        EventBinding.Action = HandleEvent;
        EventBinding.Filters = BindingFilter.Properties;
    }

    /// <summary>Raises <see cref="eventAction"/> when <paramref name="arg"/> differs from the last value seen, and records it.</summary>
    public void HandleEvent(object? arg)
    {
        // Compared by value: every refresh delivers a new box for the same number.
        if (_seen && !Equals(arg, _oldValue))
            eventAction.Invoke();
        _seen = true;
        _oldValue = arg;
    }

    protected override void Awake()
    {
        base.Awake();
        Init();
    }
}
