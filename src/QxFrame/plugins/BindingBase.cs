using Engine;
using QxFrame;
using EngineLog = Engine.Log;

namespace QxPlugins;

/// <summary>
/// The base of the context-form binders: it keeps the model a <see cref="BindingContext"/> gives it, pushes the bound
/// members' values to the view when the model changes and routes each message to the bindings of the changed member.
/// Its bindings are its public <see cref="BindingInfo"/> fields, found once.
/// </summary>
/// <remarks>
/// A disabled binder ignores messages and model changes; enabling it does not refresh it (<see cref="OnBindingRefresh"/>
/// or a new model does). Main thread only.
/// </remarks>
public abstract class BindingBase : QxBehaviour, IBindingElement, IApplicationQuitHandler
{
    /// <summary>The kind of model member a binding takes (for the editor).</summary>
    public enum BindingFilter
    {
        Commands = 0,
        Properties = 1,
    }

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

    private IObservableModel? _model;

    /// <summary>Enables the binder's debug lines.</summary>
    public bool DebugMode;

    /// <summary>A label for the editor; not read here.</summary>
    public string BinderName = "";

    /// <summary>The bindings, found on first use.</summary>
    [NonSerialized] public List<BindingInfo>? _infoCache;

    /// <summary>
    /// The model. Setting another one runs <see cref="BeforeModelChanged"/>, stores it and runs
    /// <see cref="OnModelChanged"/>; setting the same one does nothing.
    /// </summary>
    public virtual IObservableModel? Model
    {
        get => _model;
        set
        {
            if (ReferenceEquals(_model, value))
                return;
            if (DebugMode)
                EngineLog.Info(InstanceId + ":" + SceneObject.Name + ": SetModel : " + value);
            BeforeModelChanged();
            _model = value;
            OnModelChanged();
        }
    }

    /// <summary>True once the application began to quit.</summary>
    public virtual bool IsApplicationQuit { get; protected set; }

    public virtual void OnApplicationQuit() => IsApplicationQuit = true;

    /// <summary>The public <see cref="BindingInfo"/> fields' values, in field order; found on the first call and kept.</summary>
    public List<BindingInfo> GetBindingInfos()
    {
        if (_infoCache is null)
        {
            var infos = new List<BindingInfo>();
            foreach (System.Reflection.MemberInfo member in ReflectionExt.GetRuntimeMembers(GetType()))
                if (member is System.Reflection.FieldInfo { IsStatic: false } f && f.FieldType == typeof(BindingInfo)
                    && f.GetValue(this) is BindingInfo info)
                    infos.Add(info);
            _infoCache = infos;
        }
        return _infoCache;
    }

    /// <summary>The model's member <paramref name="memberName"/>; without a model the warning "Model is null ! " and none.</summary>
    protected object? GetValue(string memberName)
    {
        if (_model is null)
        {
            EngineLog.Warning("Model is null ! " + SceneObject.Name + " " + GetType().FullName);
            return null;
        }
        return _model.GetValue(memberName);
    }

    /// <summary>With a model and enabled: the actions of the bindings that follow <c>m.Name</c>, in order, with <c>m.Value</c>.</summary>
    public virtual void OnBindingMessage(ObservableMessage m)
    {
        if (_model is null || !Enabled)
            return;
        foreach (BindingInfo info in GetBindingInfos())
            if (info.MemberName == m.Name && info.Action is { } action)
                action(m.Value);
    }

    /// <summary>A hook run before the model changes.</summary>
    protected virtual void BeforeModelChanged() { }

    /// <summary>With a model and enabled: every bound binding's action, in order, with its member's current value.</summary>
    protected virtual void OnModelChanged()
    {
        if (_model is null || !Enabled)
            return;
        foreach (BindingInfo info in GetBindingInfos())
            if (!string.IsNullOrEmpty(info.MemberName) && info.Action is { } action)
                action(GetValue(info.MemberName));
    }

    /// <summary>Pushes every bound member's current value to the view again.</summary>
    public void OnBindingRefresh() => OnModelChanged();

    /// <summary>Writes the model and the bindings to the engine log.</summary>
    public virtual void DebugInfo()
    {
        EngineLog.Info("Model   : " + (_model?.ToString() ?? "null"));
        EngineLog.Info("Bindings");
        foreach (BindingInfo info in GetBindingInfos())
            EngineLog.Info("Member : " + info.MemberName + ", " + info.BindingName);
    }

    /// <summary>Sets up the binder's bindings.</summary>
    public abstract void Init();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (DebugMode)
            EngineLog.Info(InstanceId + ":" + SceneObject.Name + ": OnEnable");
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (DebugMode && !IsApplicationQuit)
            EngineLog.Info(InstanceId + ":" + SceneObject.Name + ": OnDisable");
    }
}
