namespace QxPlugins;

/// <summary>
/// Sends "PlayAnim" (without argument) to the components of its object that have it, each time the bound model member
/// takes a new value (registry form). It initialises again at every activation, so the first value after each
/// activation is only recorded; a value equal to the last one (by <see cref="object.Equals(object, object)"/>) sends
/// nothing.
/// </summary>
public class QxChangeEventBinder : QxModelBinder
{
    private bool _seen;

    /// <summary>The member followed.</summary>
    public BindingInfo EventBinding = new() { BindingName = "event" };

    /// <summary>Initialisation done; cleared at every deactivation.</summary>
    [NonSerialized] public bool IsInit;

    /// <summary>The last value seen.</summary>
    [NonSerialized] public object? _oldValue;

    /// <summary>Once until the next deactivation: forgets the last value and sets the binding's action.</summary>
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

    /// <summary>Sends "PlayAnim" when <paramref name="arg"/> differs from the last value seen, and records it.</summary>
    public void HandleEvent(object? arg)
    {
        // Compared by value: every refresh delivers a new box for the same number.
        if (_seen && !Equals(arg, _oldValue))
            SceneObject.SendMessage("PlayAnim");
        _seen = true;
        _oldValue = arg;
    }

    protected override void RegisterBindingInfos() => _infoCache = [EventBinding];

    /// <summary>Initialises, then subscribes to the current model.</summary>
    protected override void Awake()
    {
        Init();
        base.Awake();
    }

    /// <summary>Initialises again, then the base activation.</summary>
    protected override void OnEnable()
    {
        Init();
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        IsInit = false;
        base.OnDisable();
    }
}
