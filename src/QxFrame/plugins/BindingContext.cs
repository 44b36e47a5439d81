using System.Reflection;
using Engine;
using QxFrame;
using EngineLog = Engine.Log;

namespace QxPlugins;

/// <summary>
/// The binding context of a UI tree (a panel keeps the first one in its object and children): it owns one model and
/// one command provider, relays every message of the model to the binders of <see cref="BinderLst"/>, gives them the
/// model, and hooks each command binder among them to the provider's command of the binder's name.
/// </summary>
/// <remarks>Empty entries of <see cref="BinderLst"/> (none or destroyed) are skipped everywhere. Main thread only.</remarks>
public class BindingContext : QxBehaviour, IBindingElement
{
    private static Assembly[]? s_assemblies;
    private static Type[]? s_modelTypes;
    private static string[]? s_nameSpaces;

    private Type? _dataType;
    private Type? _cmdType;
    private IObservableModel? _model;
    private ICammandProvider? _cmdProvider;
    private readonly List<CammandBinder> _cmdBinders = new();
    private readonly Action<ObservableMessage> _relay;

    /// <summary>The namespace of the model type; rewritten when <see cref="DataType"/> changes.</summary>
    public string ModelNamespace = "";

    /// <summary>The full name of the model type; rewritten when <see cref="DataType"/> changes.</summary>
    public string ModelFullName = "";

    /// <summary>The short name of the model type; rewritten when <see cref="DataType"/> changes.</summary>
    public string ModelType = "";

    /// <summary>The full name of the command provider's type; rewritten when <see cref="CmdType"/> changes.</summary>
    public string CmdFullName = "";

    /// <summary>The short name of the command provider's type; rewritten when <see cref="CmdType"/> changes.</summary>
    public string CmdTypeName = "";

    /// <summary>The binders this context serves (set in the template); may hold empty entries.</summary>
    public List<BindingBase?> BinderLst = new();

    public BindingContext() => _relay = RelayBindingUpdate;

    #region Type catalogue

    /// <summary>The loaded code modules whose location does not contain "Editor", by full name; filled once.</summary>
    public static IReadOnlyList<Assembly> Assemblies
    {
        get
        {
            FillCatalogue();
            return s_assemblies!;
        }
    }

    /// <summary>Their public types that implement <see cref="IObservableModel"/> or <see cref="ICammandProvider"/>, by short name.</summary>
    public static IReadOnlyList<Type> ModelTypes
    {
        get
        {
            FillCatalogue();
            return s_modelTypes!;
        }
    }

    /// <summary>The namespaces of <see cref="ModelTypes"/>, ordered, each once.</summary>
    public static IReadOnlyList<string> NameSpaces
    {
        get
        {
            FillCatalogue();
            return s_nameSpaces!;
        }
    }

    private static void FillCatalogue()
    {
        if (s_assemblies is not null)
            return;
        Assembly[] assemblies = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && !a.Location.Contains("Editor", StringComparison.Ordinal))
            .OrderBy(a => a.FullName, StringComparer.Ordinal)
            .ToArray();
        s_modelTypes = assemblies.SelectMany(PublicTypes)
            .Where(t => typeof(IObservableModel).IsAssignableFrom(t) || typeof(ICammandProvider).IsAssignableFrom(t))
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .ToArray();
        s_nameSpaces = s_modelTypes.Select(t => t.Namespace ?? "").Distinct().Order(StringComparer.Ordinal).ToArray();
        s_assemblies = assemblies;
    }

    private static IEnumerable<Type> PublicTypes(Assembly a)
    {
        try
        {
            return a.GetExportedTypes();
        }
        catch (Exception e) when (e is NotSupportedException or ReflectionTypeLoadException or FileNotFoundException)
        {
            return [];
        }
    }

    /// <summary>The first catalogued type named <see cref="ModelFullName"/> that is a model, or none.</summary>
    public Type? GetDataType() =>
        ModelTypes.FirstOrDefault(t => t.FullName == ModelFullName && typeof(IObservableModel).IsAssignableFrom(t));

    /// <summary>The first catalogued type named <see cref="CmdFullName"/> that is a command provider, or none.</summary>
    public Type? GetCmdType() =>
        ModelTypes.FirstOrDefault(t => t.FullName == CmdFullName && typeof(ICammandProvider).IsAssignableFrom(t));

    #endregion

    /// <summary>The model's type; setting another one (not none) rewrites the model names.</summary>
    public Type? DataType
    {
        get => _dataType;
        set
        {
            if (_dataType == value)
                return;
            _dataType = value;
            if (value is null)
                return;
            ModelType = value.Name;
            ModelFullName = value.FullName ?? value.Name;
            ModelNamespace = value.Namespace ?? "";
        }
    }

    /// <summary>The provider's type; setting another one (not none) rewrites the provider names.</summary>
    public Type? CmdType
    {
        get => _cmdType;
        set
        {
            if (_cmdType == value)
                return;
            _cmdType = value;
            if (value is null)
                return;
            CmdTypeName = value.Name;
            CmdFullName = value.FullName ?? value.Name;
        }
    }

    /// <summary>
    /// The model. Setting it (even to the same one) unhooks the old model and gives every binder none, then hooks the
    /// new one and gives it to every binder, in list order.
    /// </summary>
    public virtual IObservableModel? Model
    {
        get => _model;
        set
        {
            if (_model is not null)
            {
                _model.ObserverList -= _relay;
                foreach (BindingBase? binder in BinderLst)
                    if (EngineObject.IsAlive(binder))
                        binder!.Model = null;
            }
            _model = value;
            DataType = value?.GetType();
            if (value is not null)
            {
                value.ObserverList += _relay;
                foreach (BindingBase? binder in BinderLst)
                    if (EngineObject.IsAlive(binder))
                        binder!.Model = value;
            }
        }
    }

    /// <summary>
    /// The command provider. Setting it moves every command binder from the old provider's command of its name to the
    /// new provider's (none is added when the provider has no such command).
    /// </summary>
    public ICammandProvider? CmdProvider
    {
        get => _cmdProvider;
        set
        {
            if (_cmdProvider is not null)
                foreach (CammandBinder binder in _cmdBinders)
                    binder.CmdHandler -= CammandsExt.GetCammand(_cmdProvider, binder.Cammand);
            _cmdProvider = value;
            if (value is not null)
                foreach (CammandBinder binder in _cmdBinders)
                    binder.CmdHandler += CammandsExt.GetCammand(value, binder.Cammand);
            CmdType = value?.GetType();
        }
    }

    /// <summary>
    /// Passes <paramref name="message"/> to every binder, in list order: the observer the context puts on its model. A
    /// binder that fails is logged and the others still get the message.
    /// </summary>
    public void RelayBindingUpdate(ObservableMessage message)
    {
        foreach (BindingBase? binder in BinderLst)
        {
            if (!EngineObject.IsAlive(binder))
                continue;
            try
            {
                binder!.OnBindingMessage(message);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>Does nothing.</summary>
    public virtual void OnBindingMessage(ObservableMessage message) { }

    protected override void Awake()
    {
        base.Awake();
        _cmdBinders.Clear();
        foreach (BindingBase? binder in BinderLst)
            if (binder is CammandBinder cmd && EngineObject.IsAlive(cmd))
                _cmdBinders.Add(cmd);
    }

    /// <summary>Unhooks the model (the binders keep it), then the base destruction.</summary>
    protected override void OnDestroy()
    {
        if (_model is not null)
            _model.ObserverList -= _relay;
        base.OnDestroy();
    }
}
