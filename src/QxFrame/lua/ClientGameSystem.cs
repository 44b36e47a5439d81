using System.Collections;
using Engine;
using LuaFramework;
using QxAction;
using QxLua;

namespace QxFrame;

/// <summary>
/// The client's system manager, made by <see cref="ClientApplication"/>: a <see cref="LuaGameSystem"/> that, after the
/// framework's bring-up, adds the download service of network images, hooks the engine's log messages (exceptions into
/// the log file, every message to the scripts' <see cref="funcExceptionCallbackLog"/>), turns multi-touch off,
/// registers the <see cref="AssetsReferenceService"/>, sets up the game context (the top canvas and the pop-up manager
/// of system dialogs under "PopList"), gives the stage runner a <see cref="Transition"/> and reports the action
/// scheduler's unhandled exceptions.
/// </summary>
public class ClientGameSystem : LuaGameSystem, IApplicationFocusHandler, IApplicationPauseHandler
{
    /// <summary>Scripts' receiver of log messages: (condition, stack trace or the type's tag).</summary>
    public Action<string, string>? funcExceptionCallbackLog;

    /// <summary>The scripts' object pools; set by scripts.</summary>
    public GameObjectPoolManager? poolManager;

    /// <summary>The game context of the manager's object; none until <see cref="Initialize"/> found it.</summary>
    public GameContext? gameContext;

    public Action<bool>? OnApplicationFocusCallback;
    public Action<bool>? OnApplicationPauseCallback;

    private bool _logHooked, _schedulerHooked, _inLogCallback;

    /// <summary>The system manager as a <see cref="ClientGameSystem"/>; none when there is none or it is another kind.</summary>
    public static new ClientGameSystem? Instance => getInstance() as ClientGameSystem;

    /// <summary>Sets <see cref="funcExceptionCallbackLog"/>.</summary>
    public void SetExceptionCallbackLog(Action<string, string>? callback) => funcExceptionCallbackLog = callback;

    /// <summary>Runs the framework's bring-up to its end, then the client's own services and settings.</summary>
    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
        Log.Info("initDownloadService");
        yield return AddService<DownloadService>();
        Log.Info("Initialize InitSetting!");
        if (!_logHooked)
        {
            Engine.Log.MessageReceived += OnEngineLog;
            _logHooked = true;
        }
        Input.MultiTouchEnabled = false;
        Services.AddService(new AssetsReferenceService());
        yield return InitGameContext();
        Log.Info("Initialize StageRunner!");
        if (Services.GetService<IStageRunner>() is StageRunner runner)
            runner.Transition = new Transition();
        if (!_schedulerHooked)
        {
            QxActionBehaviour.GetSchedulerInstance().OnUnhandledException += OnSchedulerException;
            _schedulerHooked = true;
        }
        Log.Info("Initialize ok!");
    }

    public override bool EnableShaderManager() => true;

    /// <summary>Asks, in a system confirm dialog posted to the main thread, to restart; confirming quits with code 10001.</summary>
    public void Restart() =>
        AddTaskInMainThread(() => DialogUtils.ShowConfirmDialog("Please restart the game", false, () => QxApplication.Quit(10001), true, false));

    private IEnumerator InitGameContext()
    {
        Log.Info("initGameContext start");
        gameContext = GetComponent<GameContext>();
        if (gameContext is null)
        {
            Log.Warning("initGameContext: the manager's object has no GameContext");
        }
        else
        {
            UIOverlay.Instance.TopCanvas = gameContext.UIList?.SceneObject.GetComponent<Engine.UI.Canvas>();
            PopManager?.Initialize(gameContext.PopList);
            // Reading the tips asks for their templates; a frame each gives them the chance to arrive.
            if (UIOverlay.Instance.Tips is null)
                yield return null;
            if (UIOverlay.Instance.SimpleTips is null)
                yield return null;
        }
        Log.Info("initGameContext end");
    }

    /// <summary>
    /// Engine exceptions of one place (message and the top of the stack) written in full before they are only counted,
    /// and the seconds of real time per count line; a place that stops failing for that long starts over.
    /// </summary>
    internal readonly RepeatedErrors RepeatedExceptions = new(3, 10);

    // Engine exceptions are the one kind of engine message worth keeping in the log file; scripts may want them all.
    private void OnEngineLog(string condition, string stackTrace, LogType type)
    {
        if (type == LogType.Exception)
            WriteEngineException(condition, stackTrace);
        string? tag = type switch
        {
            LogType.Exception => stackTrace,
            LogType.Error => "LogTypeError",
            LogType.Warning => "LogTypeWarning",
            LogType.Log => "LogTypeLog",
            _ => null,
        };
        // What the receiver logs itself comes straight back here: it is not passed on again.
        if (tag is null || funcExceptionCallbackLog is not { } callback || _inLogCallback)
            return;
        _inLogCallback = true;
        try
        {
            callback(condition, tag);
        }
        finally
        {
            _inLogCallback = false;
        }
    }

    // A failing Update fails every frame: its first few reports are written whole, then one line per interval counts them.
    private void WriteEngineException(string condition, string stackTrace)
    {
        string place = condition + "\n" + TopOfStack(stackTrace, 3);
        bool whole = RepeatedExceptions.Note(place, "[EngineLog] Exception condition=" + condition, Time.RealtimeSinceStartupAsDouble, out string? count);
        if (count is not null)
            Diagnostic.Error(count, true);
        if (whole)
            Diagnostic.Level_Error("[EngineLog] Exception condition={0} \n stackTrace={1}", condition, stackTrace);
    }

    private static string TopOfStack(string stackTrace, int lines)
    {
        int end = -1;
        for (int i = 0; i < lines; i++)
        {
            end = stackTrace.IndexOf('\n', end + 1);
            if (end < 0)
                return stackTrace;
        }
        return stackTrace[..end];
    }

    /// <summary>The base frame step; the counts of repeated exceptions whose places stopped failing are written.</summary>
    protected override void Update()
    {
        base.Update();
        if (RepeatedExceptions.Sweep(Time.RealtimeSinceStartupAsDouble) is { } lines)
        {
            foreach (string line in lines)
                Diagnostic.Error(line, true);
        }
    }

    private static void OnSchedulerException(Exception e) =>
        Diagnostic.Level_Error("Scheduler Exception condition={0} \n stackTrace={1}", e, e.StackTrace ?? "");

    public void OnApplicationFocus(bool hasFocus)
    {
        Log.Info("OnApplicationFocus hasFocus=" + hasFocus);
        OnApplicationFocusCallback?.Invoke(hasFocus);
    }

    public void OnApplicationPause(bool pauseStatus)
    {
        Log.Info("OnApplicationPause pauseStatus=" + pauseStatus);
        OnApplicationPauseCallback?.Invoke(pauseStatus);
    }

    protected override void OnDestroy()
    {
        if (_logHooked)
        {
            Engine.Log.MessageReceived -= OnEngineLog;
            _logHooked = false;
        }
        if (_schedulerHooked)
        {
            QxActionBehaviour.GetSchedulerInstance().OnUnhandledException -= OnSchedulerException;
            _schedulerHooked = false;
        }
        base.OnDestroy();
    }
}
