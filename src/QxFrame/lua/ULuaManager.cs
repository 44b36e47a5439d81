using System.Collections;
using Engine;
using Engine.Lua;
using QxFrame;
using QxLua;

namespace LuaFramework;

/// <summary>
/// The owner of the application's one Lua state: it makes the state in a fixed order (native modules, host classes,
/// search paths, the scripts' own libraries, their main entry), then serves requests for Lua classes and global
/// functions. A lazily made single instance, released with the system manager.
/// </summary>
/// <remarks>
/// <para>The two-step <see cref="Initialize"/> makes the script loader and waits for it, then the state; any entry point
/// that needs the state makes it on first use, also before <see cref="Initialize"/>. The state is closed on the main
/// thread only (<see cref="Close"/>, <see cref="Clear"/>, <see cref="Dispose"/>); there is no finaliser.</para>
/// <para>Main thread only.</para>
/// </remarks>
public partial class ULuaManager : QxObject
{
    private static ULuaManager? s_instance;

    private LuaState? lua;
    private QxLuaFileLoader? loader;
    private LuaFunction? _loadBehaviourClass, _loadMiddleclassClass;
    private readonly Dictionary<string, LuaBehaviourClassCache> _classes = new(StringComparer.Ordinal);
    private SceneObject? _looperObject;

    /// <summary>True once the two-step initialisation has finished; false again after <see cref="RequestStopService"/>.</summary>
    public bool available;

    /// <summary>False while the state is being made; true once the whole sequence (main entry included) has run.</summary>
    public bool Registered { get; private set; }

    /// <summary>The single instance, made on first use and added, retained, to the system manager's release list.</summary>
    public static ULuaManager instance
    {
        get
        {
            if (s_instance is { IsDisposed: false })
                return s_instance;
            s_instance = new ULuaManager();
            SystemManager.getInstance().addToReleaseListAndRetain(s_instance);
            return s_instance;
        }
    }

    /// <summary>Whether a Lua state exists.</summary>
    public bool IsReady => lua is not null;

    /// <summary>The state, without making it.</summary>
    public LuaState? getLuaState => lua;

    /// <summary>The current script loader.</summary>
    public QxLuaFileLoader? Loader => loader;

    /// <summary>The state, made now when there is none.</summary>
    public LuaState GetState()
    {
        MainThread.Assert(); // a state made on another thread would belong to it
        CheckLuaState();
        return lua!;
    }

    /// <summary>
    /// The two-step initialisation, a frame-stepped routine: make the configured loader and wait for its own
    /// initialisation, then make the state; <see cref="available"/> is set at the end.
    /// </summary>
    public IEnumerator Initialize()
    {
        Info("ULuaManager Initialize InitLoader");
        InitLoader();
        Info("ULuaManager loader.Initialize");
        yield return loader!.Initialize();
        Info("ULuaManager CheckLuaState");
        CheckLuaState();
        Info("ULuaManager Initialize end");
        available = true;
    }

    /// <summary>Sets <see cref="available"/> false (a restart is under way).</summary>
    public void RequestStopService() => available = false;

    /// <summary>Runs <c>require</c> for <paramref name="name"/> in the state (made when missing).</summary>
    public object? Require(string name) => GetState().Require(name);

    /// <summary>Runs the script <paramref name="name"/> and returns its results.</summary>
    public object?[] DoFile(string name) => GetState().DoFile(name);

    /// <summary>Whether <paramref name="state"/> is the manager's state (made when missing).</summary>
    public bool CheckLuaStateValid(LuaState? state)
    {
        CheckLuaState();
        return state is not null && ReferenceEquals(state, lua);
    }

    /// <summary>The global function <paramref name="funcName"/> (dotted names allowed) called with <paramref name="args"/>; null when there is none.</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        LuaFunction? f = GetState().GetFunction(funcName);
        if (f is null)
            return null;
        try
        {
            return f.Call(args);
        }
        finally
        {
            f.Dispose();
        }
    }

    /// <summary><see cref="CallFunction"/> with one argument.</summary>
    public object?[]? CallFunctionEx1(string funcName, object? arg) => CallFunction(funcName, arg);

    /// <summary>
    /// The function <paramref name="functionName"/> of the global table <paramref name="tableName"/>, called with the table
    /// first and then <paramref name="args"/>; null (logged) when the table or the function is missing.
    /// </summary>
    public object?[]? CallTableFunction(string functionName, string tableName, params object?[] args)
    {
        LuaTable? table = GetState().GetTable(tableName);
        if (table is null)
        {
            Diagnostic.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ULuaManager CallTableFunction cannot find table : {0}", tableName), true);
            return null;
        }
        try
        {
            LuaFunction? f = table.GetFunction(functionName);
            if (f is null)
            {
                Diagnostic.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ULuaManager Cannot find LuaFunction : {0}", functionName), true);
                return null;
            }
            try
            {
                return f.Call([table, .. args]);
            }
            finally
            {
                f.Dispose();
            }
        }
        finally
        {
            table.Dispose();
        }
    }

    /// <summary>
    /// The class table the scripts' "load_middleclass_class" gives for <paramref name="className"/>; null (logged when
    /// nothing came back) otherwise.
    /// </summary>
    public LuaTable? RequireClass(string className) => RequireClass(className, out _);

    /// <summary>
    /// <see cref="RequireClass(string)"/>, with what went wrong when no class came: the script's error (a syntax error
    /// with its file and line, a missing module) or what the script returned instead of its class.
    /// </summary>
    public LuaTable? RequireClass(string className, out string? error)
    {
        CheckLuaState();
        error = null;
        object?[] results = _loadMiddleclassClass?.Call(className) ?? [];
        if (results.Length == 0)
        {
            Diagnostic.Error("ULuaManager RequireClass error: no class table return! class:" + className, true);
            error = "the script " + className + " gave no class table";
            return null;
        }
        if (results.Length > 1 && results[1] is string why)
            error = why;
        for (int i = 1; i < results.Length; i++)
            (results[i] as LuaRef)?.Dispose();
        if (results[0] is LuaTable table)
            return table;
        (results[0] as LuaRef)?.Dispose();
        error ??= "the script " + className + " gave no class table";
        return null;
    }

    /// <summary>
    /// The shared class record of the Lua behaviour <paramref name="luaName"/>, loaded once through the scripts'
    /// "load_behaviour_class" and kept, failures included, until the classes are cleared; null for an empty name.
    /// </summary>
    public LuaBehaviourClassCache? LoadLuaBehaviourClass(string? luaName)
    {
        if (string.IsNullOrEmpty(luaName))
            return null;
        CheckLuaState();
        if (_classes.TryGetValue(luaName, out LuaBehaviourClassCache? cached))
            return cached;
        object?[] results;
        try
        {
            results = _loadBehaviourClass?.Call(luaName) ?? [];
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e);
            Diagnostic.Error(e, true);
            results = [false, -2.0, "Lua文件未找到或者编译错误 ex:" + e.Message];
        }
        LuaBehaviourClassCache record;
        if (results.Length > 0 && results[0] is true)
        {
            record = new LuaBehaviourClassCache(luaName, results.Length > 1 ? results[1] as LuaTable : null, results.Length > 2 ? results[2] as LuaTable : null);
        }
        else
        {
            int code = results.Length > 1 && results[1] is double or float or int ? Convert.ToInt32(results[1], System.Globalization.CultureInfo.InvariantCulture) : -1;
            string text = results.Length >= 3 && results[2] is string s ? s : "";
            Diagnostic.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ULuaManager 加载LuaClass[{0}]错误:{1}   错误码：{2}", luaName, text, code), true);
            Engine.Log.Error("The Lua behaviour " + luaName + " could not be loaded: " + text);
            record = new LuaBehaviourClassCache(luaName, code, text);
            foreach (object? r in results)
                (r as LuaRef)?.Dispose();
        }
        _classes[luaName] = record;
        return record;
    }

    /// <summary>Disposes every cached class record and empties the cache.</summary>
    public void ClearLuaClasses()
    {
        foreach (LuaBehaviourClassCache c in _classes.Values)
            c.Dispose();
        _classes.Clear();
    }

    /// <summary>Releases the host objects whose engine objects are gone, then runs a full Lua collection.</summary>
    public void LuaGC()
    {
        LuaState state = GetState();
        state.CollectDestroyedObjects();
        state.CollectGarbage();
    }

    /// <summary>The Lua heap in KiB; 0 without an instance or a state.</summary>
    public static int LuaMem() => s_instance?.lua is { IsClosed: false } state ? state.MemoryKb : 0;

    /// <summary><see cref="LuaGC"/> when the instance and its state exist.</summary>
    public static void GC()
    {
        if (s_instance?.lua is { IsClosed: false })
            s_instance.LuaGC();
    }

    /// <summary>
    /// Closes the state: drops the cached functions and class records, closes the state, disposes the loader (the
    /// process then has no script loader) and forgets the Lua routines' functions.
    /// </summary>
    public void Close()
    {
        MainThread.Assert();
        Info("ULuaManager Close:" + this);
        _loadBehaviourClass?.Dispose();
        _loadMiddleclassClass?.Dispose();
        _loadBehaviourClass = _loadMiddleclassClass = null;
        ClearLuaClasses();
        if (EngineObject.IsAlive(_looperObject))
        {
            // The destroyed looper may stay referenced a while; it must not keep the closed state with it.
            if (_looperObject.GetComponent<LuaLooper>() is { } looper)
                looper.State = null;
            EngineObject.Destroy(_looperObject);
        }
        _looperObject = null;
        if (lua is not null)
        {
            if (ReferenceEquals(LuaException.LuaExceptionCallback, s_reportHostError))
                LuaException.LuaExceptionCallback = null;
            lua.Dispose();
            lua = null;
        }
        Registered = false;
        loader?.Dispose();
        loader = null;
        LuaEnumerator.Clear();
    }

    /// <summary>Closes the instance's state when there is an instance (which stays).</summary>
    public static void Clear()
    {
        Info("ULuaManager Clear");
        s_instance?.Close();
    }

    /// <summary>Closes, then disposes the object; the next use of <see cref="instance"/> makes a new one.</summary>
    public override void Dispose()
    {
        if (IsDisposed)
            return;
        Close();
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
        base.Dispose();
    }

    /// <summary>Closes and forgets the instance and uninstalls the script loader (tests).</summary>
    internal static void ResetForTests()
    {
        s_instance?.Dispose();
        s_instance = null;
        Engine.Lua.LuaFileLoader.Instance?.Dispose();
        LuaEnumerator.Clear();
    }

    private void InitLoader() => loader ??= LuaFrameworkConfig.LuaLoader;

    private static void Info(string text) => Diagnostic.Log(text, true);

    private static void Step(string text) => Diagnostic.Log(text, true);

    // Errors that host callbacks caught on their way to or from scripts reach the engine's log (and so the game's log hook).
    private static readonly Action<string> s_reportHostError = text => Engine.Log.Error(text);
}
