namespace QxPlugins;

/// <summary>
/// A context-form command binder: <see cref="Execute"/> runs its handlers, which the <see cref="BindingContext"/> sets
/// to its provider's command named <see cref="Cammand"/>. It ignores model messages.
/// </summary>
public class CammandBinder : BindingBase
{
    private readonly List<Cammand> _handlers = new();

    /// <summary>The binding whose member name (set in the template) is the command's name.</summary>
    public BindingInfo CmdBinding = new() { BindingName = "Cammand" };

    /// <summary>Initialisation done.</summary>
    [NonSerialized] public bool IsInit;

    /// <summary>The commands <see cref="Execute"/> runs; removing takes out the last equal entry; none is ignored.</summary>
    public event Cammand CmdHandler
    {
        add
        {
            if (value is not null)
                _handlers.Add(value);
        }
        remove
        {
            int i = value is null ? -1 : _handlers.LastIndexOf(value);
            if (i >= 0)
                _handlers.RemoveAt(i);
        }
    }

    /// <summary>The command's name: <see cref="CmdBinding"/>'s member name.</summary>
    public string Cammand => CmdBinding.MemberName;

    /// <summary>Once: marks the binding as a command binding with no action.</summary>
    public override void Init()
    {
        if (IsInit)
            return;
        IsInit = true;
        CmdBinding.Action = null;
        CmdBinding.Filters = BindingFilter.Commands;
    }

    /// <summary>Does nothing: command binders ignore model messages.</summary>
    public override void OnBindingMessage(ObservableMessage m) { }

    /// <summary>
    /// Runs the handlers in the order they were added; nothing without any. A failing handler's error reaches the
    /// caller and the handlers after it do not run.
    /// </summary>
    public virtual void Execute()
    {
        if (_handlers.Count == 0)
            return;
        foreach (Cammand handler in _handlers.ToArray())
            handler();
    }

    protected override void Awake()
    {
        base.Awake();
        Init();
    }

    /// <summary>Empties the handlers, then the base destruction.</summary>
    protected override void OnDestroy()
    {
        _handlers.Clear();
        base.OnDestroy();
    }
}
