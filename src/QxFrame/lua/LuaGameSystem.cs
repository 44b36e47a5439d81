using System.Collections;
using Engine;
using LuaFramework;
using QxAction;
using QxFrame;
using QxPlugins.ScriptBinding;

namespace QxLua;

/// <summary>
/// The system manager with the Lua VM in the application's start-up, frame loop, memory hooks and restart: the VM's
/// initialisation runs beside the framework's bring-up, the first stage is a Lua stage (<see cref="firstStage"/>)
/// entered once the VM is registered and available, and <see cref="RequestRestartLuaVM"/> tears the scripts down and
/// brings them back.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class LuaGameSystem : SystemManager
{
    /// <summary>The Lua class name of the first stage.</summary>
    public string firstStage = "";

    /// <summary>When set, the Lua state takes an incremental collection step every frame.</summary>
    public static bool CollectLua;

    /// <summary>The system manager as a <see cref="LuaGameSystem"/>; none when there is none or it is another kind.</summary>
    public static LuaGameSystem? Instance => getInstance() as LuaGameSystem;

    /// <summary>Restarts finished since start-up.</summary>
    public int RestartCount { get; private set; }

    protected override void Awake()
    {
        // Binders of the start scene's templates find their proxy creator in place.
        QxLuaConfig.InstallProxyCreator();
        base.Awake();
    }

    /// <summary>Logs "LuaGameSystem InitSystem", starts the VM's initialisation as a routine of its own, then the framework's start-up.</summary>
    public override IEnumerator InitSystem()
    {
        Diagnostic.Log("LuaGameSystem InitSystem", true);
        EngineCoroutine.StartCoroutine(this, ULuaManager.instance.Initialize(), null);
        yield return base.InitSystem();
    }

    /// <summary>
    /// Waits for the manager's ready flag, then a frame at a time until the VM is registered and available, then shows
    /// <see cref="firstStage"/> as a Lua stage (nothing when it is empty) and waits one more frame.
    /// </summary>
    public override IEnumerator EnterFirstStage()
    {
        yield return base.EnterFirstStage();
        for (int waited = 0; ; waited++)
        {
            ULuaManager lua = ULuaManager.instance;
            if (lua.Registered && lua.available)
            {
                Diagnostic.Level_Log("LuaGameSystem EnterFirstStage firstStage:{0}", firstStage);
                if (!string.IsNullOrEmpty(firstStage))
                    ShowLuaStage(firstStage, true);
                yield return null;
                yield break;
            }
            if (waited % 100 == 0)
                Diagnostic.Level_Log("LuaGameSystem wait ULuaManager Registered={0} available={1}", lua.Registered, lua.available);
            yield return null;
        }
    }

    /// <summary>The base frame step, then the Lua state's collection step when <see cref="CollectLua"/> is set.</summary>
    protected override void Update()
    {
        base.Update();
        if (CollectLua && ULuaManager.instance.getLuaState is { IsClosed: false } state)
            state.StepGarbageCollector();
    }

    /// <summary>
    /// Shows a <see cref="LuaBaseStage"/> of the Lua class <paramref name="luaType"/>; while the VM is not available
    /// (during a restart) the request is logged and ignored.
    /// </summary>
    public void ShowLuaStage(string luaType, bool needLoadScene)
    {
        if (!ULuaManager.instance.available)
        {
            Diagnostic.Log("ULuaManager available is false, Ignore request. ShowLuaStage:" + luaType, true);
            return;
        }
        showStage<LuaBaseStage>(luaType, needLoadScene, null);
    }

    public override void NotifyGC()
    {
        Diagnostic.Log("LuaGameSystem: NotifyGC", true);
        if (ULuaManager.instance.getLuaState is { IsClosed: false } state)
            state.StepGarbageCollector();
        ULuaManager.GC();
        base.NotifyGC();
    }

    public override IEnumerator UnloadUnusedAsset(bool ccache)
    {
        GC.Collect(0);
        ULuaManager.GC();
        yield return base.UnloadUnusedAsset(ccache);
    }

    /// <summary>Runs <see cref="UnloadUnusedAsset"/> after <paramref name="delayFrame"/> frames.</summary>
    public void RequestUnloadUnusedAsset(bool cache, int delayFrame) => StartRoutine(DelayedUnload(cache, delayFrame, withLua: true));

    /// <summary>Runs the base unload (without the Lua collection) after <paramref name="delayFrame"/> frames.</summary>
    public virtual IEnumerator reload(bool cache, int delayFrame) => DelayedUnload(cache, delayFrame, withLua: false);

    private IEnumerator DelayedUnload(bool cache, int delayFrame, bool withLua)
    {
        for (int i = 0; i < delayFrame; i++)
            yield return null;
        yield return withLua ? UnloadUnusedAsset(cache) : base.UnloadUnusedAsset(cache);
    }

    /// <summary>
    /// Stops the VM service (stage requests are ignored from now on), takes <paramref name="stageName"/> as the first
    /// stage when it is not empty, and starts <see cref="RestartLuaVM"/>.
    /// </summary>
    public void RequestRestartLuaVM(string? stageName, float delay)
    {
        Diagnostic.Log("Request Restart LuaVM", true);
        ULuaManager.instance.RequestStopService();
        if (!string.IsNullOrEmpty(stageName))
            firstStage = stageName;
        StartRoutine(RestartLuaVM(delay));
    }

    /// <summary>Waits <paramref name="delay"/> seconds (to the end of the frame when not above 0), then <see cref="Reload"/>.</summary>
    public virtual IEnumerator RestartLuaVM(float delay)
    {
        if (delay > 0)
            yield return new WaitForSeconds(delay);
        else
            yield return WaitForEndOfFrame.Instance;
        yield return Reload();
    }

    /// <summary>
    /// Tears the scripts down and brings them back: the current stage goes, the event centre's observers, the action
    /// nodes scripts hold, the Lua callbacks of the manager's destroy listener and the image downloaders are cleared,
    /// unused assets unloaded, the VM closed and made again; then <see cref="SystemManager.EnterGame"/>.
    /// </summary>
    public virtual IEnumerator Reload()
    {
        // The stages' Lua objects belong to the state that is about to close.
        if (Services.GetService<IStageRunner>() is StageRunner runner)
            runner.ClearStages();
        QxFrame.Extensions.GameDebug.DebugCanvas.ClearHandlers(typeof(DynamicLuaDelegate));
        EventCenter.instance.ClearAllObserver();
        Diagnostic.Log("LuaGameSystem clearCCNode", true);
        if (ULuaManager.instance.getLuaState is { IsClosed: false } state)
        {
            state.ReleaseObjects(static o => o is CCNode, static o =>
            {
                var node = (CCNode)o;
                node.UnscheduleAllSelectors();
                node.StopAllActions();
                node.Dispose();
            });
        }
        Diagnostic.Log("LuaGameSystem clearAppDestroyListener", true);
        if (IsAlive(SceneObject) && SceneObject.GetComponent<DestroyListener>() is { } listener)
            listener.ClearDelegateByTargetType(typeof(DynamicLuaDelegate));
        Services.GetService<DownloadService>()?.Destory();
        yield return UnloadUnusedAsset(false);
        Diagnostic.Log("LuaGameSystem ULuaManager.Clear", true);
        ULuaManager.Clear();
        Diagnostic.Log("LuaGameSystem ULuaManager.Initialize", true);
        yield return ULuaManager.instance.Initialize();
        RestartCount++;
        EnterGame();
    }
}
