using System.Collections;
using Engine;
using Engine.Lua;
using QxFrame;
using QxLua;

namespace LuaFramework;

public partial class ULuaManager
{
    /// <summary>
    /// Makes the state when there is none, in this order: the binding's libraries; the native modules (LuaSocket and the
    /// remote debugger when the binding's settings ask, always cjson, and the host's "to_enumerator"); the host classes
    /// (reflection first, then the registration list); the search paths; the start; "dynamic_api_binding"; the
    /// framework's Lua libraries ("QxLuaInit"); and the scripts' main function, called. <see cref="Registered"/> is set
    /// at the end.
    /// </summary>
    /// <exception cref="LuaException">A script failed, or the main script gave no function; the state stays unregistered.</exception>
    private void CheckLuaState()
    {
        if (lua is not null)
            return;
        Info("ULuaManager CheckLuaState create lua state");
        Registered = false;
        InitLoader();

        Step("ULuaManager:LuaJIT");
        lua = new LuaState(LuaFrameworkConfig.Libraries);
        ScriptAccess.Current.Apply(lua);
        // Scripts come from the game's own folders only, never the working folder or the system's Lua folders.
        lua.SearchPath = "";
        LuaException.LuaExceptionCallback = s_reportHostError;
        RedirectPrint(lua);
        StartLooper(lua);

        Step("ULuaManager:OpenLibs");
        if (LuaBindingSettings.EnableSocket)
        {
            Diagnostic.Warn("open lua socket", true);
            OpenLuaSocket();
        }
        if (LuaBindingSettings.EnableDebugger)
            OpenZbsDebugger("localhost");
        if (LuaFrameworkConfig.EnablePB || LuaFrameworkConfig.EnablePBC || LuaFrameworkConfig.EnableTableDataLua)
            Diagnostic.Error("ULuaManager: the protocol-buffer and table-data modules are not available on this platform", true);
        OpenCJson();
        OpenLuaEnumerator();
        lua.SetTop(0);

        Step("ULuaManager:BindWrapper");
        DynamicDelegateFactory.Install();
        ReflectionRegister.Register(lua);
        LuaFrameworkConfig.BindWrapper(lua);

        Step("ULuaManager:InitLuaPath");
        lua.AddSearchPath(LuaFrameworkConfig.DataPath + "lua");
        lua.AddSearchPath(LuaFrameworkConfig.LuaTableFrameworkDirPath);

        Step("ULuaManager:lua.Start");
        lua.Start();
        lua.Require("dynamic_api_binding");

        Step("ULuaManager:LoadQxLualibs");
        lua.Require("QxLuaInit");
        _loadBehaviourClass = lua.GetFunction("load_behaviour_class");
        _loadMiddleclassClass = lua.GetFunction("load_middleclass_class");
        Diagnostic.Level_Assert(_loadBehaviourClass is not null, "未找到load_behaviour_class函数！");

        Step("ULuaManager:StartMain");
        object?[] results = lua.DoFile(LuaFrameworkConfig.StartMainLua);
        if (results.Length == 0 || results[0] is not LuaFunction main)
        {
            foreach (object? r in results)
                (r as LuaRef)?.Dispose();
            throw new LuaException("ULuaManager:StartMain " + LuaFrameworkConfig.StartMainLua + " did not return the main function");
        }
        try
        {
            main.Call();
        }
        finally
        {
            main.Dispose();
        }
        Step("ULuaManager:StartMain main is Called");
        Registered = true;
    }

    /// <summary>Turns the binding's socket setting on and preloads "socket.core" and "mime.core".</summary>
    public void OpenLuaSocket() => GetLiveState().OpenLuaSocket();

    /// <summary>
    /// Connects the remote debugger at <paramref name="ip"/> when its folder is installed: LuaSocket, the folder on the
    /// search path and the global "DebugServerIp"; a warning otherwise.
    /// </summary>
    public void OpenZbsDebugger(string ip = "localhost")
    {
        string folder = LuaBindingSettings.DebuggerFolder;
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            Diagnostic.Warn("ULuaManager OpenZbsDebugger: the remote debugger is not installed, or its folder setting is wrong: " + folder, true);
            return;
        }
        LuaState state = GetLiveState();
        if (!LuaBindingSettings.EnableSocket)
            OpenLuaSocket();
        state.AddSearchPath(folder);
        // A global set from the host: the address never becomes Lua source.
        state["DebugServerIp"] = ip;
    }

    /// <summary>Opens lua-cjson as "cjson" and "cjson.safe".</summary>
    public void OpenCJson() => GetLiveState().OpenCJson();

    /// <summary>
    /// Registers the preloaded module "to_enumerator": a function that takes a Lua function and any further arguments
    /// and returns a host routine running it (<see cref="to_enumerator"/>).
    /// </summary>
    public void OpenLuaEnumerator()
    {
        LuaState state = GetLiveState();
        state.PushFunction(s =>
        {
            s.PushFunction(ToEnumerator);
            return 1;
        });
        var loaderFunction = (LuaFunction)state.ToObject(-1)!;
        state.Pop();
        state["package.preload.to_enumerator"] = loaderFunction;
        loaderFunction.Dispose();
    }

    private static int ToEnumerator(LuaState s)
    {
        if (s.TypeOf(1) != LuaType.Function)
            throw new LuaException("invalid arguments to method: QxLua.LuaEnumerator.Wrap");
        var function = (LuaFunction)s.ToObject(1)!;
        var args = new object?[Math.Max(0, s.Top - 1)];
        for (int i = 0; i < args.Length; i++)
            args[i] = s.ToObject(i + 2);
        s.Push(to_enumerator(s, function, args));
        return 1;
    }

    /// <summary>
    /// A routine over a new coroutine of <paramref name="function"/> on <paramref name="baseThread"/>, started with
    /// <paramref name="args"/>: each step resumes it once; a yielded value (the first) is the step's value; it ends when
    /// the coroutine returns or fails ("lua_resume error:" and the status on the engine log). The coroutine is anchored
    /// until then, or until the routine is disposed.
    /// </summary>
    public static IEnumerator to_enumerator(LuaState baseThread, LuaFunction function, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(baseThread);
        ArgumentNullException.ThrowIfNull(function);
        LuaThread thread = baseThread.NewThread(function, args);
        try
        {
            while (thread.IsAlive)
            {
                LuaResumeResult r = thread.Resume();
                if (r.IsError)
                {
                    Engine.Log.Error("lua_resume error:" + r.Status + " " + r.Error + (r.Traceback is null ? "" : "\n" + r.Traceback));
                    yield break;
                }
                if (r.IsFinished)
                    yield break;
                object? value = r.Values.Length > 0 ? r.Values[0] : null;
                for (int i = 1; i < r.Values.Length; i++)
                    (r.Values[i] as LuaRef)?.Dispose();
                yield return value;
            }
        }
        finally
        {
            thread.Dispose();
        }
    }

    // Scripts print into the game's logs (the engine's console and the log file), not the process's stdout.
    private static void RedirectPrint(LuaState state)
    {
        state.PushFunction(s =>
        {
            string text = s.ToText(1) ?? "";
            Engine.Log.Info(text);
            Diagnostic.Log(text, true);
            return 0;
        });
        var write = (LuaFunction)state.ToObject(-1)!;
        state.Pop();
        var make = (LuaFunction)state.DoString("""
            return function(write, select, tostring, concat)
              return function(...)
                local n = select("#", ...)
                local parts = {}
                for i = 1, n do parts[i] = tostring((select(i, ...))) end
                write(concat(parts, "\t"))
              end
            end
            """, "=print")[0]!;
        state["print"] = make.Call(write, state["select"], state["tostring"], state["table.concat"])[0];
        make.Dispose();
        write.Dispose();
    }

    private LuaState GetLiveState() => lua ?? throw new InvalidOperationException("ULuaManager: there is no Lua state yet");

    // The binding's per-frame beat (UpdateBeat, LateUpdateBeat, FixedUpdateBeat) runs on an object of its own, kept over scene loads.
    private void StartLooper(LuaState state)
    {
        if (EnginePlayer.Current is null)
            return;
        _looperObject = new SceneObject("LuaLooper");
        EngineObject.DontDestroyOnLoad(_looperObject);
        _looperObject.AddComponent<LuaLooper>().State = state;
    }
}
