namespace QxFrame;

// Stages and dialogs: showing a stage through the stage runner, the current stage, and system dialogs.
public partial class SystemManager
{
    /// <summary>
    /// Asks the registered stage runner to show a new <paramref name="stageType"/> stage (the switch runs after the call)
    /// and then tells the manager (<see cref="StageShownNotify"/>).
    /// </summary>
    /// <exception cref="InvalidOperationException">No stage runner is registered.</exception>
    public static void showStage(Type stageType, string sceneName, bool needLoadScene, Action<IStage>? addStageCallBack)
    {
        IStageRunner runner = Services.GetService<IStageRunner>()
                              ?? throw new InvalidOperationException("showStage: no stage runner is registered");
        runner.ShowStage(stageType, sceneName, needLoadScene, addStageCallBack);
        getInstance()?.StageShownNotify(stageType);
    }

    /// <summary>Logs "showStage&lt;T&gt;(scene, flag)" and shows a <typeparamref name="T"/> stage (<see cref="showStage(Type, string, bool, Action{IStage})"/>).</summary>
    public static void showStage<T>(string sceneName, bool needLoadScene, Action<IStage>? addStageCallBack) where T : BaseStage
    {
        Diagnostic.Level_Log("showStage<{0}>({1}, {2})", typeof(T).Name, sceneName, needLoadScene);
        showStage(typeof(T), sceneName, needLoadScene, addStageCallBack);
    }

    /// <summary>
    /// Shows a system dialog whose content is a <typeparamref name="T"/> panel (which names its own template) on the
    /// manager's pop-up manager, and returns its layout.
    /// </summary>
    public PopLayout ShowDialog<T>(bool mode) where T : UIPanel
    {
        var layout = new PopLayout(mode, false);
        layout.setContent<T>(null, PopManager);
        layout.show(PopManager);
        return layout;
    }

    /// <summary>The stage runner's current stage; none without a runner or a stage.</summary>
    public IStage? GetStage() => Services.GetService<IStageRunner>()?.CurrentStage;

    /// <summary>The current stage's name, when it is a <see cref="BaseStage"/> whose object still exists; else none.</summary>
    public string? GetStageName() =>
        GetStage() is BaseStage stage && Engine.EngineObject.IsAlive(stage) && !stage.SceneObject.IsDestroyed ? stage.stageName : null;
}
