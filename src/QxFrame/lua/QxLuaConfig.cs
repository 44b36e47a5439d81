using QxFrame;

namespace LuaFramework;

/// <summary>
/// The Lua configuration: a pair of settings objects, the runtime one (<see cref="RuntimeConfig"/>) and the build's
/// (<see cref="EditorConfig"/>), each made on first use by the virtual loaders, which the game's configuration
/// overrides. The single instance is chosen by the priority tags (<see cref="Priority5"/>): the game's factory takes
/// <see cref="Priority2"/>; the framework's own fails, since the framework has no settings of its own to offer.
/// </summary>
/// <remarks>Main thread only.</remarks>
public partial class QxLuaConfig
{
    private static QxLuaConfig? s_instance;
    private LuaRuntimeConfig? _runtime;
    private LuaEditorConfig? _editor;

    /// <summary>The configuration in force, made on first use ("QxLuaConfig init" is logged then).</summary>
    /// <exception cref="InvalidOperationException">No layer offers a configuration ("绑定配置失败,没有可用的配置类型").</exception>
    public static QxLuaConfig Instance
    {
        get
        {
            if (s_instance is not null)
                return s_instance;
            s_instance = CreateInstance(new Priority5());
            Diagnostic.Log("QxLuaConfig init", true);
            InstallProxyCreator();
            return s_instance;
        }
    }

    /// <summary>
    /// Makes the Lua behaviour proxy every script binder's proxy (once per process; the running game has no editor).
    /// The system manager's start-up calls it before any template with binders loads.
    /// </summary>
    public static void InstallProxyCreator()
    {
        if (QxPlugins.ScriptBinding.ScriptBehaviourBinder.proxyCreator is null)
            QxPlugins.ScriptBinding.ScriptBehaviourBinder.proxyCreator = LuaBehaviourProxy.CreateInstance;
    }

    /// <summary>The framework's factory, taken only when no layer offers a nearer one.</summary>
    /// <exception cref="InvalidOperationException">Always.</exception>
    public static QxLuaConfig CreateInstance(PriorityBase ter) => throw new InvalidOperationException("绑定配置失败,没有可用的配置类型");

    /// <summary>The runtime settings, made on first use by <see cref="LoadRuntimeConfig"/>.</summary>
    public LuaRuntimeConfig RuntimeConfig => _runtime ??= LoadRuntimeConfig();

    /// <summary>The build's settings, made on first use by <see cref="LoadEditorConfig"/>.</summary>
    public LuaEditorConfig EditorConfig => _editor ??= LoadEditorConfig();

    /// <summary>The framework's runtime defaults.</summary>
    protected virtual LuaRuntimeConfig LoadRuntimeConfig() => new();

    /// <summary>The framework's build defaults.</summary>
    protected virtual LuaEditorConfig LoadEditorConfig() => new();

    /// <summary>The items of <paramref name="first"/>, then those of <paramref name="second"/> not yet present.</summary>
    public static List<T> MergeList<T>(IEnumerable<T>? first, IEnumerable<T>? second)
    {
        var merged = new List<T>();
        foreach (T item in first ?? [])
            merged.Add(item);
        foreach (T item in second ?? [])
        {
            if (!merged.Contains(item))
                merged.Add(item);
        }
        return merged;
    }

    /// <summary>The entries of <paramref name="first"/>, then those of <paramref name="second"/>, which overwrite.</summary>
    public static Dictionary<TKey, TValue> MergeDictionary<TKey, TValue>(IDictionary<TKey, TValue>? first, IDictionary<TKey, TValue>? second)
        where TKey : notnull
    {
        var merged = first is null ? new Dictionary<TKey, TValue>() : new Dictionary<TKey, TValue>(first);
        foreach (KeyValuePair<TKey, TValue> entry in second ?? new Dictionary<TKey, TValue>())
            merged[entry.Key] = entry.Value;
        return merged;
    }

    /// <summary>Forgets the instance, so the next use makes a fresh one (tests).</summary>
    internal static void ResetInstance()
    {
        s_instance = null;
        ScriptAccess.Reset();
    }
}
