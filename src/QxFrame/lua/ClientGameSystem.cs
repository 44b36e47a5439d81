using System.Collections;
using Engine;
using LuaFramework;

namespace QxFrame;

/// <summary>
/// The client's system manager, made by <see cref="ClientApplication"/>. After the framework's bring-up it adds the
/// download service of network images, writes the engine's exceptions into the log file, turns multi-touch off,
/// registers the <see cref="AssetsReferenceService"/> and sets up the game context: the pop-up manager of system dialogs
/// goes under the context's "PopList".
/// </summary>
// Provisional(lua): derives from SystemManager directly and keeps firstStage itself; the Lua-enabled manager goes in
// between and takes the field, and shows the first stage as a Lua stage in place of firstStageType. The scripts' log
// and focus callbacks (lua) join Initialize with their types.
public class ClientGameSystem : SystemManager
{
    /// <summary>The first Lua stage, copied from the application component before start-up.</summary>
    public string? firstStage;

    /// <summary>
    /// The host-side stage type that <see cref="EnterFirstStage"/> shows under the name <see cref="firstStage"/>, copied
    /// from the application component; none shows nothing.
    /// </summary>
    public Type? firstStageType;

    /// <summary>The game context of the manager's object; none until <see cref="Initialize"/> found it.</summary>
    public GameContext? gameContext;

    private bool _logHooked;

    /// <summary>The system manager as a <see cref="ClientGameSystem"/>; none when there is none or it is another kind.</summary>
    public static ClientGameSystem? Instance => getInstance() as ClientGameSystem;

    /// <summary>
    /// Starts the Lua VM's initialisation (<see cref="ULuaManager.Initialize"/>) as a routine of its own, not waited
    /// for, and runs the framework's start-up beside it.
    /// </summary>
    // Provisional(lua): the Lua-enabled manager takes this over, with its wait for the VM before the first stage.
    public override IEnumerator InitSystem()
    {
        EngineCoroutine.StartCoroutine(this, ULuaManager.instance.Initialize(), null);
        yield return base.InitSystem();
    }

    /// <summary>Runs the framework's bring-up to its end, then the client's own settings.</summary>
    public override IEnumerator Initialize()
    {
        yield return base.Initialize();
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
        if (Services.GetService<IStageRunner>() is StageRunner runner)
            runner.Transition = new Transition();
    }

    /// <summary>Waits until the system is ready, then shows the first stage (<see cref="firstStageType"/> named <see cref="firstStage"/>).</summary>
    public override IEnumerator EnterFirstStage()
    {
        yield return base.EnterFirstStage();
        if (firstStageType is not null && !string.IsNullOrEmpty(firstStage))
            showStage(firstStageType, firstStage, false, null);
    }

    public override bool EnableShaderManager() => true;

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

    // Engine exceptions are the one kind of engine message worth keeping in the log file.
    private static void OnEngineLog(string condition, string stackTrace, LogType type)
    {
        if (type == LogType.Exception)
            Diagnostic.Level_Error("[EngineLog] Exception condition={0} \n stackTrace={1}", condition, stackTrace);
    }

    protected override void OnDestroy()
    {
        if (_logHooked)
        {
            Engine.Log.MessageReceived -= OnEngineLog;
            _logHooked = false;
        }
        base.OnDestroy();
    }
}
