using System.Collections;
using Engine;
using Engine.Lua;
using QxFrame;
using QxLua;
using QxPlugins.ScriptBinding;

namespace LuaFramework;

/// <summary>
/// The script proxy of every script binder in the running game: it loads the binder's Lua class through the class
/// cache, makes one Lua instance table for the object, hands it the bound objects, and forwards the engine's events to
/// the functions the class registered for them (indexed by <see cref="LuaClassFunc"/>, no lookup by name).
/// </summary>
/// <remarks>
/// <para>Creation and start catch a Lua error and log it ("Awake Error:", "Start Error:"); every other event lets the
/// <see cref="LuaException"/> go back to the component that raised it, which the engine logs, and the next event is
/// dispatched as usual.</para>
/// <para>Main thread only.</para>
/// </remarks>
public partial class LuaBehaviourProxy : IScriptBehaviourProxy
{
    /// <summary>Whether objects of loaded assets (not in a scene) get the reduced asset instance.</summary>
    public static bool WeakAssetEnabled = true;

    private readonly ScriptBehaviourBinder _binder;
    private LuaBehaviourClassCache? _luaClass;
    private LuaTable? _luaInstance;

    /// <summary>Set when the instance listened to an event-centre event.</summary>
    public bool listeningEvents;

    /// <summary>Set by the first effective creation step; cleared at destruction.</summary>
    public bool awakened;

    public LuaBehaviourProxy(ScriptBehaviourBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        _binder = binder;
    }

    /// <summary>A new proxy bound to <paramref name="binder"/>: the binder's proxy factory.</summary>
    public static IScriptBehaviourProxy CreateInstance(ScriptBehaviourBinder binder) => new LuaBehaviourProxy(binder);

    #region Properties

    public ScriptBehaviourBinder binder => _binder;

    public ScriptBehaviourBinder GetBinder() => _binder;

    public SceneObject gameObject => _binder.SceneObject;

    public Transform transform => _binder.Transform;

    /// <summary>The class record; none until loaded.</summary>
    public LuaBehaviourClassCache? luaClass => _luaClass;

    /// <summary>The Lua instance, made now when missing (<see cref="EnsureInstance"/>).</summary>
    public LuaTable? luaInstance
    {
        get
        {
            EnsureInstance();
            return _luaInstance;
        }
    }

    /// <summary>The binder's script name.</summary>
    public string luaName
    {
        get => _binder.scriptName;
        set => _binder.scriptName = value ?? "";
    }

    /// <summary>Sets the binder's script name.</summary>
    public void Init(string? scriptName) => luaName = scriptName ?? "";

    /// <summary>The instance, without making it.</summary>
    internal LuaTable? CurrentInstance => _luaInstance;

    private bool InstanceValid => _luaInstance is { IsAlive: true };

    #endregion

    #region Instance

    /// <summary>The Lua instance table (made now when missing), or none.</summary>
    public object? GetScriptHandle() => luaInstance;

    /// <summary>
    /// Whether the object belongs to a loaded asset rather than a scene: <see cref="WeakAssetEnabled"/>, a live binder,
    /// and a scene without root objects.
    /// </summary>
    public bool IsAssetObject() =>
        WeakAssetEnabled && EngineObject.IsAlive(_binder) && _binder.SceneObject.Scene.RootCount == 0;

    private void LoadClass()
    {
        _luaClass = string.IsNullOrEmpty(_binder.scriptName) ? null : ULuaManager.instance.LoadLuaBehaviourClass(_binder.scriptName);
    }

    /// <summary>Loads the class when needed and makes the instance when there is none and the class is loaded.</summary>
    public void EnsureInstance()
    {
        if (_luaClass is null)
            LoadClass();
        if (InstanceValid || _luaClass is null || _luaClass.hasError || _luaClass.IsDisposed())
            return;
        if (IsAssetObject())
            CreateAssetInstance();
        else
            CreateSceneInstance();
    }

    private void CreateSceneInstance()
    {
        LuaTable? instance = _luaClass!.New();
        if (instance is null)
            return;
        _luaInstance = instance;
        instance.Name = _binder.scriptName;
        List<ScriptBindItem>? items = _binder.bindItems;
        int count = items?.Count ?? 0;
        var values = new object?[count];
        for (int i = 0; i < count; i++)
            values[i] = ToScriptValue(items![i].obj);
        if (_luaClass.GetFunc(LuaClassFunc.initLuaBehaviour) is not { Reference: > 0 } init)
            return;
        init.BeginPCall();
        try
        {
            init.Push(instance);
            init.Push(false);
            init.Push(this);
            init.Push(_binder);
            init.Push(_binder.SceneObject);
            init.Push(_binder.Transform);
            init.Push(count);
            foreach (object? v in values)
                init.Push(v);
            init.PCall();
        }
        finally
        {
            init.EndPCall();
        }
    }

    private void CreateAssetInstance()
    {
        LuaTable? instance = _luaClass!.New();
        if (instance is null)
            return;
        _luaInstance = instance;
        instance.Name = _binder.scriptName;
        if (_luaClass.GetFunc(LuaClassFunc.initLuaBehaviour) is not { Reference: > 0 } init)
            return;
        init.BeginPCall();
        try
        {
            init.Push(instance);
            init.Push(true);
            init.Push(new WeakReference(this));
            init.PCall();
        }
        finally
        {
            init.EndPCall();
        }
    }

    /// <summary>
    /// What a bound object is for scripts: a Lua behaviour's binder gives its instance table (made when needed), an
    /// <see cref="ObjectArray"/> a new array of its elements converted the same way, anything else itself.
    /// </summary>
    public static object? ToScriptValue(object? obj)
    {
        switch (obj)
        {
            case null:
                return null;
            case EngineObject e when !EngineObject.IsAlive(e):
                return null;
            case ScriptBehaviourBinder b:
                return b.proxy is LuaBehaviourProxy p ? p.luaInstance : b;
            case ObjectArray list:
                var array = new object?[list.array.Count];
                for (int i = 0; i < array.Length; i++)
                    array[i] = list.array[i] is ScriptBehaviourBinder { proxy: LuaBehaviourProxy element } ? element.luaInstance : list.array[i];
                return array;
            default:
                return obj;
        }
    }

    #endregion

    #region Scripts' members

    /// <summary>Listens on the event centre with the instance as target.</summary>
    public void listenEvent(string eventName, EventNotifyCallback callback)
    {
        if (luaInstance is not { } target)
            return;
        EventCenter.instance.listen(eventName, callback, target);
        listeningEvents = true;
    }

    /// <summary>Listens on the event centre with a parameterless action and the instance as target.</summary>
    public void listen(string eventName, Action action)
    {
        if (luaInstance is not { } target)
            return;
        EventCenter.instance.listen(eventName, action, target);
        listeningEvents = true;
    }

    /// <summary>Triggers an event: no value with an empty list, a Lua table as the table form, anything else as a one-element list.</summary>
    public void trigger(string eventName, object? obj)
    {
        if (obj is null)
            EventCenter.instance.trigger(eventName);
        else if (obj.GetType() == typeof(LuaTable))
            EventCenter.instance.trigger(eventName, (LuaTable)obj);
        else
            EventCenter.instance.trigger(eventName, obj);
    }

    /// <summary>Takes the instance out of the event centre when it listened there.</summary>
    public void RemoveEventObserver()
    {
        if (listeningEvents && InstanceValid)
        {
            EventCenter.instance.RemoveObserver(_luaInstance);
            listeningEvents = false;
        }
    }

    /// <summary>Starts <paramref name="routine"/> on the binder and returns its handle.</summary>
    public Routine? StartCoroutine(IEnumerator routine) => _binder.StartRoutine(routine);

    /// <summary>Stops an engine routine handle or the routine a framework <see cref="EngineCoroutine"/> wraps; anything else is ignored.</summary>
    public void StopCoroutine(object? handle)
    {
        switch (handle)
        {
            case Routine r:
                _binder.StopRoutine(r);
                break;
            case EngineCoroutine c when c.Coroutine is { } r:
                r.Owner?.StopRoutine(r);
                break;
        }
    }

    /// <summary>The bound object at <paramref name="index"/>, converted for scripts.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No item at that index (logged first).</exception>
    public object? GetBindObject(int index) => ToScriptValue(Item(index).obj);

    /// <summary>The name of the bound item at <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No item at that index.</exception>
    public string GetBindName(int index) => Item(index).name;

    public EngineObject? GetBindEngineObject(int index) => LuaBehaviourClassTool.GetBindEngineObject(_binder, index);

    public void SetBindEngineObject(int index, EngineObject? obj) => LuaBehaviourClassTool.SetBindEngineObject(_binder, index, obj);

    private ScriptBindItem Item(int index)
    {
        int count = _binder.bindItems?.Count ?? 0;
        if (index >= 0 && index < count)
            return _binder.bindItems![index];
        string text = "index:" + index + " bindItems count:" + count + " binder:" + _binder;
        Engine.Log.Error(text);
        throw new ArgumentOutOfRangeException(nameof(index), text);
    }

    public override string ToString() =>
        EngineObject.IsAlive(_binder) ? _binder.SceneObject.Name + ":LuaBehaviourProxy" : "LuaBehaviourProxy(Released)";

    /// <summary>Does nothing (editor frames).</summary>
    public void UpdateInEditor()
    {
    }

    #endregion

    #region Dispatch

    /// <summary>Calls the class's function of <paramref name="f"/> with the instance, whether or not the binder is enabled.</summary>
    public void forceDispacthEvent(LuaClassFunc f)
    {
        if (InstanceValid)
            _luaClass!.CallFunc(f, _luaInstance);
    }

    /// <summary>As <see cref="forceDispacthEvent"/>, only while the binder is enabled.</summary>
    public void dispacthEvent(LuaClassFunc f)
    {
        if (_binder.Enabled)
            forceDispacthEvent(f);
    }

    // The per-event path: an array read, no lookup by name, nothing boxed for numbers.
    private LuaFunction? BeginEventCall(LuaClassFunc f)
    {
        if (!_binder.Enabled || !InstanceValid || _luaClass!.GetFunc(f) is not { Reference: > 0 } fn)
            return null;
        fn.BeginPCall();
        fn.Push(_luaInstance);
        return fn;
    }

    private static void EndEventCall(LuaFunction fn)
    {
        try
        {
            fn.PCall();
        }
        finally
        {
            fn.EndPCall();
        }
    }

    private void Call(LuaClassFunc f)
    {
        if (BeginEventCall(f) is { } fn)
            EndEventCall(fn);
    }

    private void Call<T>(LuaClassFunc f, T arg)
    {
        if (BeginEventCall(f) is not { } fn)
            return;
        fn.Push(arg);
        EndEventCall(fn);
    }

    private void Call<T1, T2>(LuaClassFunc f, T1 arg1, T2 arg2)
    {
        if (BeginEventCall(f) is not { } fn)
            return;
        fn.Push(arg1);
        fn.Push(arg2);
        EndEventCall(fn);
    }

    private void Call<T1, T2, T3>(LuaClassFunc f, T1 arg1, T2 arg2, T3 arg3)
    {
        if (BeginEventCall(f) is not { } fn)
            return;
        fn.Push(arg1);
        fn.Push(arg2);
        fn.Push(arg3);
        EndEventCall(fn);
    }

    #endregion
}
