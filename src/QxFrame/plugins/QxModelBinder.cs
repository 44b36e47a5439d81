using Engine;
using EngineLog = Engine.Log;

namespace QxPlugins;

/// <summary>
/// The base of the registry-form model binders. Its model is the one given through <see cref="Model"/> (panels give
/// theirs to the binders whose <see cref="QxBindingContext.ModelFullName"/> names the model's class or a base class),
/// or else the model registered under <see cref="QxBindingContext.ModelType"/>. The binder subscribes to its model
/// itself and applies each message to the bindings of the changed member.
/// </summary>
/// <remarks>
/// At creation the binder subscribes to its current model; at its first frame it shows a registered model's values. A
/// model given while the binder's own object is inactive is shown at once (as far as the binder is set up) and
/// subscribed to when the binder next becomes active; a model given while the object is not active in the hierarchy is
/// shown again at its next activation. Main thread only.
/// </remarks>
public abstract class QxModelBinder : QxBindingContext, IQxBindingElement, IApplicationQuitHandler
{
    /// <summary>One binding: the model member it follows and the action that applies the member's value to the view.</summary>
    [Serializable]
    public class BindingInfo
    {
        /// <summary>The binding's own name, set by the binder.</summary>
        public string BindingName = "";

        /// <summary>The model member followed (set in the template); empty means unbound.</summary>
        public string MemberName = "";

        /// <summary>The kind of member the binding takes; for the editor, never read here.</summary>
        public BindingFilter Filters;

        /// <summary>The value types the binding takes; for the editor, never read here.</summary>
        [NonSerialized] public List<Type>? FilterTypes;

        /// <summary>Applies a value to the view; set by the binder at initialisation.</summary>
        public Action<object?>? Action;

        /// <summary>For the editor; never called here.</summary>
        public Func<bool>? ShouldShow;
    }

    private readonly Action<ObservableMessage> _onMessage;
    private IObservableModel? _explicitModel;
    private IObservableModel? _subscribed;
    private bool _subscribeWhenActive;
    private bool _refreshWhenActive;

    /// <summary>A label for the editor; not read here.</summary>
    public string BinderName = "";

    /// <summary>Enables the debug lines of derived binders.</summary>
    public bool DebugMode;

    /// <summary>The bindings, built on first use by <see cref="RegisterBindingInfos"/>.</summary>
    [NonSerialized] public List<BindingInfo>? _infoCache;

    protected QxModelBinder() => _onMessage = OnBindingMessage;

    /// <summary>
    /// The model given, or when none was given the model registered under <see cref="QxBindingContext.ModelType"/>
    /// (none when nothing is registered there).
    /// </summary>
    /// <remarks>
    /// Setting another model unsubscribes from the old one, runs <see cref="BeforeModelChanged"/>, stores it, subscribes
    /// to it when the binder's own object is active (otherwise the line "ObserverList binding false for " + the object's
    /// name, and the subscription waits for the binder's activation) and runs <see cref="OnModelChanged"/>. Setting the
    /// same one does nothing; setting none makes the registered model current for reading, subscribed to nothing.
    /// </remarks>
    public IObservableModel? Model
    {
        get => _explicitModel ?? RegisteredModel;
        set
        {
            if (ReferenceEquals(value, _explicitModel))
                return;
            Unsubscribe();
            BeforeModelChanged();
            _explicitModel = value;
            _subscribeWhenActive = false;
            // Not set up yet, or missing the changes until then: show the model again once active.
            _refreshWhenActive = !SceneObject.ActiveInHierarchy;
            if (SceneObject.ActiveSelf)
            {
                if (value is not null)
                    Subscribe(value);
            }
            else
            {
                EngineLog.Info("ObserverList binding false for " + SceneObject.Name);
                _subscribeWhenActive = value is not null;
            }
            OnModelChanged();
        }
    }

    private IObservableModel? RegisteredModel => ObjectRegistor.ModelObjsResistor?.GetInstance<IObservableModel>(ModelType);

    /// <summary>True once the application began to quit.</summary>
    public bool IsApplicationQuit { get; protected set; }

    public virtual void OnApplicationQuit() => IsApplicationQuit = true;

    /// <summary>The current model's member <paramref name="memberName"/>; none without a model.</summary>
    protected object? GetValue(string memberName) => Model?.GetValue(memberName);

    /// <summary>The bindings, built by <see cref="RegisterBindingInfos"/> on the first call.</summary>
    public List<BindingInfo>? GetBindingInfos()
    {
        if (_infoCache is null)
            RegisterBindingInfos();
        return _infoCache;
    }

    /// <summary>When enabled: the actions of the bindings that follow <c>m.Name</c>, in order, with <c>m.Value</c>; no model needed.</summary>
    public virtual void OnBindingMessage(ObservableMessage m)
    {
        if (!Enabled || GetBindingInfos() is not { } infos)
            return;
        foreach (BindingInfo info in infos)
            if (info.MemberName == m.Name && info.Action is { } action)
                action(m.Value);
    }

    /// <summary>A hook run before the model changes.</summary>
    protected virtual void BeforeModelChanged() { }

    /// <summary>
    /// When enabled: every bound binding's action, in order, with its member's current value (none for every one
    /// without a model).
    /// </summary>
    protected virtual void OnModelChanged()
    {
        if (!Enabled || GetBindingInfos() is not { } infos)
            return;
        foreach (BindingInfo info in infos)
            if (!string.IsNullOrEmpty(info.MemberName) && info.Action is { } action)
                action(GetValue(info.MemberName));
    }

    /// <summary>Pushes every bound member's current value to the view again.</summary>
    public void OnBindingRefresh() => OnModelChanged();

    /// <summary>Sets up the binder's bindings.</summary>
    public abstract void Init();

    /// <summary>Fills <see cref="_infoCache"/> with the binder's bindings, in order.</summary>
    protected abstract void RegisterBindingInfos();

    /// <summary>Subscribes to the current model, once.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (Model is { } model)
            Subscribe(model);
    }

    /// <summary>Shows a registered model's values when no model was given.</summary>
    protected override void Start()
    {
        base.Start();
        if (_explicitModel is null && RegisteredModel is not null)
            OnModelChanged();
    }

    /// <summary>Subscribes to a model given while the object was inactive, and shows a model given while not active.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        if (_subscribeWhenActive && _explicitModel is not null)
            Subscribe(_explicitModel);
        _subscribeWhenActive = false;
        if (!_refreshWhenActive)
            return;
        _refreshWhenActive = false;
        OnModelChanged();
    }

    /// <summary>Unsubscribes, then the base destruction.</summary>
    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Subscribe(IObservableModel model)
    {
        if (ReferenceEquals(_subscribed, model))
            return;
        Unsubscribe();
        model.ObserverList += _onMessage;
        _subscribed = model;
    }

    private void Unsubscribe()
    {
        if (_subscribed is null)
            return;
        _subscribed.ObserverList -= _onMessage;
        _subscribed = null;
    }
}
