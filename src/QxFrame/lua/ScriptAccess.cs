using System.Reflection;
using Engine;
using Engine.Lua;
using QxFrame;

namespace LuaFramework;

/// <summary>
/// What scripts may reach of the host, fixed from the runtime settings before the first state is made: the libraries
/// of a state, the namespaces reflection reaches, the types and members no script reaches whatever their namespace,
/// and the folders a path handed in by a script must lie in.
/// </summary>
/// <remarks>
/// Scripts arrive in downloaded bundles, so nothing they can reach may change these decisions: the settings objects
/// themselves are hidden from them, and a later change of the settings does not move what is fixed here (a restarted
/// VM gets the same). Main thread only.
/// </remarks>
public sealed class ScriptAccess
{
    // The settings that decide what a state may do, and the machinery that patches, downloads, stores, loads
    // assemblies or scripts, or reflects for the host: the host's own business, never a script's. Subclasses too.
    private static readonly Type[] s_hiddenTypes =
    [
        typeof(QxLuaConfig), typeof(LuaRuntimeConfig), typeof(LuaEditorConfig), typeof(LuaFrameworkConfig), typeof(ScriptAccess),
        typeof(QxLuaFileLoader), typeof(LuaBinder), typeof(DynamicDelegateFactory), typeof(LuaScriptStaging),
        typeof(QxFrameConfig), typeof(UpdateManifest), typeof(BsdiffDelegate), typeof(HttpDownloadService),
        typeof(HttpDownloader), typeof(DownloadTask), typeof(FlagmentManager), typeof(CloudOssSDK), typeof(IpPollManager),
        typeof(QxAssetDatabase), typeof(AssetBundleFileLoader), typeof(BaseLoader), typeof(AdditionalBundles),
        typeof(QxPlugins.AssemblyLoader), typeof(QxPlugins.GameLancher), typeof(QxPlugins.GLLogger),
        typeof(QxPlugins.ReflectionExt), typeof(QxPlugins.ReflectionCache),
        typeof(SettingsStore), typeof(StoredSettings), typeof(EnginePlayer), typeof(EnginePlayerOptions),
        typeof(Engine.Content.DataAssetWriter), typeof(Engine.Rendering.RaylibRenderer),
    ];

    // Whole namespaces of the same kind.
    private static readonly string[] s_hiddenNamespaces =
        ["Engine.Lua", "Engine.Content.Build", "Engine.Platform", "Engine.Storage", "Engine.Archives", "QxPlugins.BsDiff"];

    // Members of reachable types that open, close or extend the VM, read or write files by a free path, or move the
    // folders the confinement stands on ("Type.Member"; every overload and both accessors).
    private static readonly HashSet<string> s_hiddenMembers = new(StringComparer.Ordinal)
    {
        "LuaFramework.ULuaManager.OpenLuaSocket", "LuaFramework.ULuaManager.OpenZbsDebugger", "LuaFramework.ULuaManager.OpenCJson",
        "LuaFramework.ULuaManager.OpenLuaEnumerator", "LuaFramework.ULuaManager.Initialize", "LuaFramework.ULuaManager.Close",
        "LuaFramework.ULuaManager.Clear", "LuaFramework.ULuaManager.Dispose", "LuaFramework.ULuaManager.DoFile",
        "LuaFramework.ULuaManager.GetState", "LuaFramework.ULuaManager.getLuaState", "LuaFramework.ULuaManager.Loader",
        "LuaFramework.ULuaManager.CheckLuaStateValid", "LuaFramework.ULuaManager.ResetForTests",
        "QxFrame.Diagnostic.SearchAndDeleteOutDateLogFile", "QxFrame.Diagnostic.FileNewestOrder",
        "QxFrame.Diagnostic.GetNewestLogFolders", "QxFrame.Diagnostic.SearchNewestDateLogFile",
        "QxFrame.Diagnostic.SearchNewestLogFilePath", "QxFrame.Diagnostic.LogFilesToZipStream", "QxFrame.Diagnostic.LogFileName",
        "Engine.Content.AssetBundle.LoadFromFile", "Engine.Content.AssetBundle.LoadFromFileAsync",
        "Engine.UI.Font.CreateFromFile", "Engine.UI.Font.CreateFromFiles",
        "Engine.Application.UseDataRoot", "Engine.Application.ResetPaths",
    };

    // Signatures no script member may have: files and folders as objects, processes, sockets, reflection, the VM.
    private static readonly string[] s_hiddenSignaturePrefixes =
    [
        "System.IO.FileSystemInfo", "System.IO.FileInfo", "System.IO.DirectoryInfo", "System.IO.DriveInfo",
        "System.Diagnostics.Process", "System.Net.Sockets.", "System.Reflection.", "System.Runtime.Loader.",
        "System.AppDomain", "Engine.Lua.LuaState",
    ];

    private static ScriptAccess? s_current;

    private readonly string[] _namespaces, _deniedNamespaces, _roots;

    private ScriptAccess(LuaRuntimeConfig config)
    {
        Libraries = config.Libraries;
        MemoryLimit = config.MemoryLimit;
        CallTimeLimit = config.CallTimeLimit;
        _namespaces = [.. config.ReflectionNamespaces];
        _deniedNamespaces = [.. config.ReflectionDeniedNamespaces, .. s_hiddenNamespaces];
        _roots = new[] { Application.PersistentDataPath, Application.TemporaryCachePath, LuaFrameworkConfig.DataPath }
            .Where(r => !string.IsNullOrEmpty(r)).Select(r => Path.GetFullPath(r)).Distinct().ToArray();
    }

    /// <summary>The access in force: fixed from <see cref="QxLuaConfig.Instance"/>'s runtime settings on first use.</summary>
    public static ScriptAccess Current => s_current ??= new ScriptAccess(QxLuaConfig.Instance.RuntimeConfig);

    /// <summary>Forgets the fixed access with the configuration it came from (tests).</summary>
    internal static void Reset() => s_current = null;

    /// <summary>The libraries every state gets.</summary>
    public LuaLibraries Libraries { get; }

    /// <summary>The heap budget of every state (<see cref="LuaRuntimeConfig.MemoryLimit"/>).</summary>
    public long MemoryLimit { get; }

    /// <summary>How long one call into the scripts may run (<see cref="LuaRuntimeConfig.CallTimeLimit"/>).</summary>
    public TimeSpan CallTimeLimit { get; }

    /// <summary>Gives a new state the fixed budgets: its heap and the time of one call.</summary>
    public void Apply(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.MemoryLimit = MemoryLimit;
        state.CallTimeLimit = CallTimeLimit;
    }

    /// <summary>The folders a script's paths must lie in: the persistent data, the cache and the Lua data folder.</summary>
    public IReadOnlyList<string> DataFolders => _roots;

    /// <summary>Whether scripts may reach <paramref name="type"/>: a namespace reflection reaches, and not hidden.</summary>
    public bool IsReachable(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        while (type.HasElementType)
            type = type.GetElementType()!;
        Type outer = type;
        while (outer.IsNested)
            outer = outer.DeclaringType!;
        string ns = outer.Namespace ?? "";
        if (!Within(ns, _namespaces) || Within(ns, _deniedNamespaces))
            return false;
        foreach (Type hidden in s_hiddenTypes)
        {
            if (hidden.IsAssignableFrom(type) || hidden.IsAssignableFrom(outer))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Whether scripts may reach <paramref name="member"/> (a member of a reachable type; for a type, whether it is
    /// reachable): not hidden by name, and nothing in its signature that reaches files as objects, processes, sockets,
    /// reflection or the VM.
    /// </summary>
    public bool IsReachable(MemberInfo member)
    {
        ArgumentNullException.ThrowIfNull(member);
        if (member is Type t)
            return IsReachable(t);
        if (member.DeclaringType is { } owner && s_hiddenMembers.Contains(owner.FullName + "." + Unaccessed(member.Name)))
            return false;
        foreach (Type sig in Signature(member))
        {
            Type e = sig;
            while (e.HasElementType)
                e = e.GetElementType()!;
            string name = e.FullName ?? e.Name;
            foreach (string prefix in s_hiddenSignaturePrefixes)
            {
                if (name.StartsWith(prefix, StringComparison.Ordinal))
                    return false;
            }
        }
        return true;
    }

    /// <summary>The full path of <paramref name="path"/>, a path a script handed in, when it names a file or folder inside
    /// the data folders (relative paths count from the persistent data); no "..", no other absolute path, no link out.</summary>
    /// <exception cref="LuaException">It does not.</exception>
    public string Confine(string? path)
    {
        if (!LocalPaths.TryConfine(path, out string full, _roots) || LeavesByLink(full))
            throw new LuaException("scripts may reach files only inside the game's data folders: '" + path + "' is refused");
        // A folder given with its separator stays one: callers append file names to it.
        bool folder = path!.EndsWith('/') || path.EndsWith('\\');
        return folder && !Path.EndsInDirectorySeparator(full) ? full + Path.DirectorySeparatorChar : full;
    }

    // A link on the way (an existing part between the root and the file) could point anywhere.
    private bool LeavesByLink(string full)
    {
        string? root = _roots.FirstOrDefault(r => full.StartsWith(Path.EndsInDirectorySeparator(r) ? r : r + Path.DirectorySeparatorChar, StringComparison.Ordinal));
        if (root is null)
            return true;
        string rest = full[root.Length..].TrimStart(Path.DirectorySeparatorChar);
        string at = root;
        foreach (string part in rest.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            at = Path.Combine(at, part);
            FileSystemInfo info = Directory.Exists(at) ? new DirectoryInfo(at) : new FileInfo(at);
            if (!info.Exists)
                return false;
            if (info.LinkTarget is not null)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Checks the arguments of a call a script makes of <paramref name="method"/>: each <see cref="ScriptPathAttribute"/>
    /// parameter's text is confined (<see cref="Confine"/>) and replaced by its full path.
    /// </summary>
    /// <exception cref="LuaException">The method is hidden from scripts, or a path is refused.</exception>
    public void CheckCall(MethodBase method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentNullException.ThrowIfNull(args);
        if (!_calls.TryGetValue(method, out int[]? paths))
            _calls[method] = paths = CallableWithPaths(method);
        if (paths is null)
            throw new LuaException("scripts may not reach " + method.DeclaringType?.FullName + "." + method.Name);
        foreach (int i in paths)
        {
            if (i < args.Length && args[i] is string or null)
                args[i] = Confine((string?)args[i]);
        }
    }

    // What scripts may call, with the positions of its path parameters; null for what they may not.
    private readonly Dictionary<MethodBase, int[]?> _calls = new();

    private int[]? CallableWithPaths(MethodBase method)
    {
        if (method.DeclaringType is { } owner && !IsReachable(owner) || !IsReachable(method) || IsSetterOfHidden(method))
            return null;
        ParameterInfo[] ps = method.GetParameters();
        return Enumerable.Range(0, ps.Length).Where(i => ps[i].IsDefined(typeof(ScriptPathAttribute))).ToArray();
    }

    // A property's accessor counts as the property.
    private bool IsSetterOfHidden(MethodBase method)
    {
        if (!method.IsSpecialName || method.DeclaringType is null)
            return false;
        PropertyInfo? p = method.DeclaringType.GetProperties(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance)
            .FirstOrDefault(x => x.GetGetMethod() == method || x.GetSetMethod() == method);
        return p is not null && (!IsReachable(p) || method == p.GetSetMethod() && !IsSettable(p));
    }

    /// <summary>Whether scripts may set <paramref name="property"/>: never the application's folders and names, which
    /// the confinement's folders come from.</summary>
    public static bool IsSettable(PropertyInfo property) => property.DeclaringType != typeof(Application);

    private static string Unaccessed(string name) =>
        name.StartsWith("get_", StringComparison.Ordinal) || name.StartsWith("set_", StringComparison.Ordinal) ? name[4..] : name;

    private static IEnumerable<Type> Signature(MemberInfo member)
    {
        switch (member)
        {
            case MethodBase m:
                if (m is MethodInfo mi)
                    yield return mi.ReturnType;
                foreach (ParameterInfo p in m.GetParameters())
                    yield return p.ParameterType;
                break;
            case PropertyInfo p:
                yield return p.PropertyType;
                break;
            case FieldInfo f:
                yield return f.FieldType;
                break;
            case EventInfo e when e.EventHandlerType is not null:
                yield return e.EventHandlerType;
                break;
        }
    }

    private static bool Within(string ns, string[] roots)
    {
        foreach (string root in roots)
        {
            if (ns == root || ns.Length > root.Length && ns.StartsWith(root, StringComparison.Ordinal) && ns[root.Length] == '.')
                return true;
        }
        return false;
    }
}

/// <summary>Marks a parameter whose text is a file or folder path: a script's value is confined to the game's data folders.</summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class ScriptPathAttribute : Attribute
{
}
