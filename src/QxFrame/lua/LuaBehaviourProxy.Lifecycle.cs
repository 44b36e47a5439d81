using Engine;
using Engine.Lua;
using QxFrame;
using QxPlugins.ScriptBinding;

namespace LuaFramework;

// The binder's own steps: creation, start, enabling, disabling, the pool hooks and destruction.
public partial class LuaBehaviourProxy
{
    /// <summary>
    /// The creation step (once until destruction): loads the class, fills the bound items, makes the instance, adds the
    /// listeners of the class's object events and dispatches <c>Awake</c>, whose Lua error is logged ("Awake Error:").
    /// </summary>
    public void OnCreate()
    {
        if (string.IsNullOrEmpty(_binder.scriptName) || awakened)
            return;
        awakened = true;
        if (_luaClass is null)
            LoadClass();
        LuaBehaviourClassTool.InitBindItems(_binder, _luaClass, null, true, true, false);
        if (!Application.IsPlaying || _luaClass is null)
            return;
        try
        {
            EnsureInstance();
            AddObjectEventListeners();
            forceDispacthEvent(LuaClassFunc.Awake);
        }
        catch (Exception e)
        {
            ReportError("Awake Error:", e);
        }
        finally
        {
            RefreshBatched();
        }
    }

    /// <summary>Dispatches <c>Start</c>; a Lua error is logged ("Start Error:").</summary>
    public void OnBegin()
    {
        try
        {
            forceDispacthEvent(LuaClassFunc.Start);
        }
        catch (Exception e)
        {
            ReportError("Start Error:", e);
        }
    }

    // The script's error with its traceback, in the log file and on the engine log, where a script author looks.
    private void ReportError(string prefix, Exception e)
    {
        string trace = e is LuaException { LuaStackTrace: { Length: > 0 } t } ? "\n" + t : "";
        Diagnostic.Error(prefix + e.Message + trace, true);
        Engine.Log.Error(prefix + " " + _binder.scriptName + ": " + e.Message + trace);
    }

    public void OnActivate()
    {
        try
        {
            forceDispacthEvent(LuaClassFunc.OnEnable);
        }
        finally
        {
            RefreshBatched();
        }
    }

    public void OnDeactivate()
    {
        try
        {
            forceDispacthEvent(LuaClassFunc.OnDisable);
        }
        finally
        {
            RefreshBatched();
        }
    }

    public void OnPooledAlloc(Component spawner) => Call(LuaClassFunc.OnPooledAlloc, spawner);

    public void OnPooledGet() => forceDispacthEvent(LuaClassFunc.OnPooledGet);

    public void OnPooledRelease() => forceDispacthEvent(LuaClassFunc.OnPooledRelease);

    /// <summary>Does nothing in the running game.</summary>
    public void OnEditorFrame()
    {
    }

    /// <summary>
    /// The destruction step: leaves the event centre, dispatches <c>OnDestroy</c> then <c>OnDestroyed</c>, and drops the
    /// instance. The class record stays shared.
    /// </summary>
    public void OnTeardown()
    {
        try
        {
            RemoveEventObserver();
            forceDispacthEvent(LuaClassFunc.OnDestroy);
            forceDispacthEvent(LuaClassFunc.OnDestroyed);
        }
        finally
        {
            if (_luaInstance is not null)
            {
                _luaInstance.Dispose();
                _luaInstance = null;
            }
            awakened = false;
            RefreshBatched(); // no instance: its frame calls stop
        }
    }

    private void AddObjectEventListeners()
    {
        if (_luaClass is null || _luaClass.hasError || !InstanceValid)
            return;
        foreach (ObjectEventsItem item in _luaClass.objectEvents)
        {
            int count = _binder.bindItems?.Count ?? 0;
            if (item.index < 0 || item.index >= count)
            {
                Engine.Log.Error("get engine object out of bound! index:" + item.index);
                continue;
            }
            EngineObject? obj = _binder.bindItems![item.index].obj;
            if (!EngineObject.IsAlive(obj) || item.func is not LuaFunction func)
                continue;
            if (obj is ObjectArray list)
            {
                foreach (EngineObject? element in list.array)
                {
                    if (EngineObject.IsAlive(element))
                        ObjectEventHandlers.AddEventListener(element, item.name, _luaInstance!, func);
                }
            }
            else
            {
                ObjectEventHandlers.AddEventListener(obj, item.name, _luaInstance!, func);
            }
        }
    }
}
