using System.Collections;
using Engine;

namespace QxFrame;

/// <summary>
/// The centre of the running application: one component on the application's scene object that brings the framework's
/// services up in a fixed order (<see cref="Initialize"/>), lets the game enter its first stage once they are up, and
/// once per frame runs the work other threads posted for the main thread, steps the SDK bridge and answers the Escape,
/// F1 and F2 keys. After the frame's updates it runs the queue of expensive tasks.
/// </summary>
/// <remarks>
/// <para>Meant to be derived from: the game's manager overrides the virtual steps. There is one instance
/// (<see cref="getInstance"/>).</para>
/// <para>Main thread only, except <see cref="AddTaskInMainThread"/> and <see cref="RemoveTaskInMainThread"/>.</para>
/// </remarks>
public partial class SystemManager : QxBehaviour
{
    private static SystemManager? instance;

    /// <summary>1970-01-01 00:00:00 UTC.</summary>
    public static readonly DateTime epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Set when the start-up routine has finished; cleared by the start hook.</summary>
    public bool systemReady;

    /// <summary>The pop-up manager of system dialogs, made at creation.</summary>
    public PopManager? PopManager;

    private readonly MainThreadTaskList _taskInMainThread = new();

    /// <summary>Jobs run after the frame's updates; made at creation.</summary>
    public TaskQueue? expensiveTaskQueue;

    /// <summary>Run on the main thread after the engine's low-memory signal.</summary>
    public Action? OnLowMemoryAction;

    private double lastSyncServerTime = -1;
    private double lastSyncClientTime;
    private double lastSyncRealtime;

    /// <summary>Run when Escape goes down (see <see cref="IntervalTimeKeyEvent"/>).</summary>
    public Action? KeyEvent_Esc_Action;

    /// <summary>Run when F1 goes down.</summary>
    public Action? KeyEvent_F1_Action;

    /// <summary>Run when F2 goes down.</summary>
    public Action? KeyEvent_F2_Action;

    /// <summary>
    /// Seconds that must pass after an accepted key, and after start-up, before the next is accepted; one interval for
    /// all three keys.
    /// </summary>
    public float IntervalTimeKeyEvent = 1;

    private float lastKeyEventTime;

    /// <summary>The manager, or none before its creation hook ran (and after it was destroyed).</summary>
    public static SystemManager? getInstance() => instance;

    /// <summary>
    /// Actions posted for the main thread; the same as <see cref="AddTaskInMainThread"/> and
    /// <see cref="RemoveTaskInMainThread"/>. Any thread.
    /// </summary>
    public event Action? TaskInMainThread
    {
        add => AddTaskInMainThread(value);
        remove => RemoveTaskInMainThread(value);
    }

    /// <summary>Tasks waiting for the next frame.</summary>
    public int PendingTaskCount => _taskInMainThread.Count;

    #region Lifecycle

    private bool _awoken, _destroyHookRan, _shutsLog;

    /// <summary>Stores the instance, makes the pop-up manager and the task queue, installs the shell's download retry dialog when there is a screen, and listens for low memory.</summary>
    protected override void Awake()
    {
        base.Awake();
        instance = this;
        PopManager = new PopManager();
        HttpDownloadService.UseDefaultRetryDialog(EnginePlayer.Current is { IsHeadless: false });
        expensiveTaskQueue = new TaskQueue();
        Application.LowMemory += OnLowMemoryHandler;
        _awoken = true;
        Log.Info("SystemManager Awake");
    }

    /// <summary>Starts the start-up routine (<see cref="InitSystem"/>).</summary>
    protected override void Start()
    {
        base.Start();
        Log.Info("SystemManager Start");
        systemReady = false;
        _startup = EngineCoroutine.StartCoroutine(this, InitSystem(), null);
    }

    protected override void OnDestroy()
    {
        Application.LowMemory -= OnLowMemoryHandler;
        if (instance == this)
            instance = null;
        base.OnDestroy();
        _destroyHookRan = true;
        if (_shutsLog)
            Diagnostic.Shutdown();
    }

    /// <summary>
    /// Has this manager shut the log once its own destruction hook is through, which still logs (the Lua state's close);
    /// false when the hook will not run (never awoken) or already has, and the caller shuts the log itself.
    /// </summary>
    internal bool TakeLogShutdown()
    {
        if (!_awoken || _destroyHookRan)
            return false;
        _shutsLog = true;
        return true;
    }

    // Through the virtual slot, so a derived manager's override answers the signal.
    private void OnLowMemoryHandler() => OnLowMemory();

    #endregion

    #region Main-thread tasks

    /// <summary>Queues <paramref name="task"/> for the next frame's per-frame hook; none is ignored. Any thread.</summary>
    public void AddTaskInMainThread(Action? task) => _taskInMainThread.Add(task);

    /// <summary>Takes the last queued occurrence of <paramref name="task"/> out again (not once its batch runs). Any thread.</summary>
    public void RemoveTaskInMainThread(Action? task) => _taskInMainThread.Remove(task);

    /// <summary>
    /// Queues <paramref name="taskAction"/> on <see cref="expensiveTaskQueue"/>: it runs after a later frame's updates while
    /// <paramref name="lifecircleObj"/> is alive, in priority order (<see cref="TaskQueue"/>).
    /// </summary>
    /// <exception cref="InvalidOperationException">Called off the main thread ("PostExpensiveTask只能由主线程调用"); nothing is queued.</exception>
    public void PostExpensiveTask(EngineObject? lifecircleObj, string? taskName, Action taskAction, int priority)
    {
        if (!QxApplication.IsMainThread)
            throw new InvalidOperationException("PostExpensiveTask只能由主线程调用");
        expensiveTaskQueue!.PostTask(lifecircleObj, taskName, taskAction, priority);
    }

    #endregion

    #region Memory and delayed actions

    /// <summary>
    /// Answers the engine's low-memory signal: logs it and queues a task that runs <see cref="OnLowMemoryAction"/> (when
    /// it is still set then). Nothing is freed here.
    /// </summary>
    public virtual void OnLowMemory()
    {
        Diagnostic.Log("SystemManager: OnLowMemory", true);
        if (OnLowMemoryAction is not null)
            AddTaskInMainThread(() => OnLowMemoryAction?.Invoke());
    }

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="delayFrame"/> frames and then, when
    /// <paramref name="delayTime"/> &gt; 0, that many seconds of scaled time. Nothing for none. The wait ends with the manager.
    /// </summary>
    public virtual void StartDelayAction(int delayFrame, float delayTime, Action? action) =>
        StartRoutine(DelayAction(delayFrame, delayTime, action));

    private static IEnumerator DelayAction(int delayFrame, float delayTime, Action? action)
    {
        if (action is null)
            yield break;
        for (int i = 0; i < delayFrame; i++)
            yield return null;
        if (delayTime > 0)
            yield return new WaitForSeconds(delayTime);
        action();
    }

    /// <summary>
    /// Five frames after a stage was shown, asks the asset service to unload unused engine assets (the engine itself
    /// without one) and collects managed memory.
    /// </summary>
    public virtual void StageShownNotify(Type? stageType) =>
        StartDelayAction(5, 0, () =>
        {
            // Through the asset service, which lets the loads in flight finish before the engine's unload runs.
            if (Services.GetService<IAssetService>() is { } assets)
                assets.RequestUnloadEngineUnusedAsset();
            else
                Engine.Content.Resources.UnloadUnusedAssets();
            NotifyGC();
        });

    /// <summary>
    /// A routine that gives memory back: the asset service's unused handles (and, with <paramref name="ccache"/>, its
    /// asset cache), a frame, a garbage collection, a frame, then the engine's unload of unused assets, waited for a frame
    /// at a time. Needs the registered asset service (the bring-up registers it before <see cref="systemReady"/>).
    /// </summary>
    /// <exception cref="InvalidOperationException">No asset service is registered.</exception>
    public virtual IEnumerator UnloadUnusedAsset(bool ccache)
    {
        IAssetService service = Services.GetService<IAssetService>()
                                ?? throw new InvalidOperationException("SystemManager.UnloadUnusedAsset needs the asset service");
        service.UnloadUnusedLoadedAsset();
        if (ccache)
            service.ClearCacheAssets();
        yield return null;
        GC.Collect();
        yield return null;
        service.RequestUnloadEngineUnusedAsset();
        Diagnostic.Log("SystemManager UnloadUnusedAsset begin", true);
        while (service.AssetUnloading)
            yield return null;
        Diagnostic.Log("SystemManager UnloadUnusedAsset end", true);
    }

    /// <summary>Logs "SystemManager: NotifyGC" and runs a garbage collection.</summary>
    public virtual void NotifyGC()
    {
        Diagnostic.Log("SystemManager: NotifyGC", true);
        GC.Collect();
    }

    #endregion

    #region Server time

    /// <summary>Notes <paramref name="serverSeconds"/> as the server's time now.</summary>
    public void SyncServerTime(double serverSeconds)
    {
        lastSyncServerTime = serverSeconds;
        lastSyncClientTime = GetCurrentClientTime();
        lastSyncRealtime = Time.RealtimeSinceStartupAsDouble;
    }

    /// <summary>The server time of the last <see cref="SyncServerTime"/>; negative when never synced.</summary>
    public double getLastSyncServerTime() => lastSyncServerTime;

    /// <summary>The client's time at the last <see cref="SyncServerTime"/>, in Unix seconds; 0 when never synced.</summary>
    public double getLastSyncClientTime() => lastSyncClientTime;

    /// <summary>Seconds since <see cref="epoch"/> by the device's UTC clock.</summary>
    public double GetCurrentClientTime() => (DateTime.UtcNow - epoch).TotalSeconds;

    /// <summary>The same in whole milliseconds.</summary>
    public long CurrentTimeMillis() => (DateTime.UtcNow.Ticks - epoch.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// The server's time now: the last synced server time plus the time since that sync on the engine's monotonic clock,
    /// so setting the device clock does not move it. 0 before any sync.
    /// </summary>
    public double GetCurrentServerTime()
    {
        if (lastSyncServerTime < 0)
            return 0;
        return lastSyncServerTime + (Time.RealtimeSinceStartupAsDouble - lastSyncRealtime);
    }

    #endregion

    /// <summary>Shows or hides the direct child "DebugCanvas" of the manager's object; nothing when there is none.</summary>
    public void EnableProfiler(bool enabl) => Transform.Find("DebugCanvas")?.SceneObject.SetActive(enabl);
}
