using System.Collections;
using Engine;
using Engine.Content;

namespace QxFrame;

/// <summary>
/// The stage runner service (<see cref="IStageRunner"/>): switches from the current stage to the next, one switch at a
/// time, through fixed load steps; reports each step to an enabled <see cref="Transition"/>, calls the stages' hooks
/// and its own callbacks in a fixed order, keeps a stack of saved stages to come back to, and asks for an unload of
/// unused assets a little after each switch. Main thread only.
/// </summary>
/// <remarks>
/// <para>A switch with a scene load releases the old stage before the scene loads; one without keeps the old stage
/// alive and visible while the new one loads hidden, and releases and destroys it only after the new one is shown.
/// Every stage lives on its own object, made from the "Prefabs/StageObject" template and named "[Stage]" + scene name.</para>
/// <para>A switch that fails part-way (a hook that throws, a type that is not a <see cref="BaseStage"/>, no stage
/// template) is logged as an error and frees the runner, so the next switch runs; an old stage that the failed switch
/// had already replaced is released and destroyed.</para>
/// </remarks>
public partial class StageRunner : ServiceBehaviour, IStageRunner
{
    /// <summary>The path of the stage object template among the built-in resources.</summary>
    public const string StageObjectPath = "Prefabs/StageObject";

    /// <summary>Told when a switch's delayed unload request has been queued (tests only).</summary>
    internal static Action<StageRunner>? UnloadRequestPosted;

    private readonly Stack<StageLoadParams> savedStages = new();
    private StageLoadParams? currentLoadParams;
    private SceneObject? stageObjectTemplate;
    private bool isLoading;

    /// <summary>Called with the new stage's type and scene name when its switch begins. Nothing in the framework sets it.</summary>
    public Action<Type, string>? StageBegunLoadCallback;

    /// <summary>Called after a stage has entered.</summary>
    public Action<IStage>? StageEnterCallBack;

    /// <summary>Called before a stage leaves.</summary>
    public Action<IStage>? StageLeaveCallBack;

    private EventHandler<CreateStageProgressChangeEventArgs>? _createStageProgressChange;
    private EventHandler<StageChangeEventArgs>? _stageChange;

    /// <summary>Keeps its subscribers; the runner never raises it.</summary>
    public event EventHandler<CreateStageProgressChangeEventArgs>? CreateStageProgressChange
    {
        add => _createStageProgressChange += value;
        remove => _createStageProgressChange -= value;
    }

    /// <summary>Keeps its subscribers; the runner never raises it.</summary>
    public event EventHandler<StageChangeEventArgs>? StageChange
    {
        add => _stageChange += value;
        remove => _stageChange -= value;
    }

    /// <summary>The stage shown or being loaded; none before the first switch, and during a switch with a scene load between the old stage's release and the new one's creation.</summary>
    public IStage? CurrentStage { get; protected set; }

    /// <summary>The transition the steps are reported to; none until set.</summary>
    public ITransition? Transition { get; set; }

    /// <summary>The saved stages, the top first.</summary>
    public IReadOnlyCollection<StageLoadParams> SavedStages => savedStages;

    /// <summary>The parameters of the latest request; none before the first.</summary>
    public StageLoadParams? CurrentLoadParams => currentLoadParams;

    /// <summary>Whether a switch holds the runner.</summary>
    public bool IsLoading => isLoading;

    /// <summary>The stage object template; none until <see cref="BindService"/> loaded it, or when it is missing.</summary>
    public SceneObject? StageObjectTemplate => stageObjectTemplate;

    /// <summary>Registers the runner under <see cref="IStageRunner"/>, then loads the stage object template, a frame at a time.</summary>
    public override IEnumerator BindService()
    {
        Services.AddService<IStageRunner>(this);
        ResourceRequest request = Resources.LoadAsync<SceneObject>(StageObjectPath);
        while (!request.IsDone)
            yield return null;
        stageObjectTemplate = request.Asset as SceneObject;
    }

    /// <summary>
    /// Starts a switch to a new <paramref name="stageType"/> stage named <paramref name="sceneName"/> and returns at once.
    /// With <paramref name="needloadScene"/>, the scene of that name is loaded first, and the saved stage on top of the
    /// stack is marked to load its scene again when it comes back.
    /// </summary>
    public void ShowStage(Type stageType, string sceneName, bool needloadScene, Action<IStage>? addStageCallBack)
    {
        MainThread.Assert();
        ArgumentNullException.ThrowIfNull(stageType);
        if (savedStages.Count > 0 && needloadScene)
            savedStages.Peek().BNeedSceneLoad = true;
        currentLoadParams = new StageLoadParams(stageType, false, sceneName);
        NotifyStageStep(STAGE_STEP.STAGE_STEP_INIT);
        var failure = new SwitchFailure(this, stageType, sceneName);
        EngineCoroutine.StartCoroutine(this, LoadStage(stageType, sceneName, needloadScene, addStageCallBack, failure), failure.Handle);
    }

    /// <summary>Releases the current stage; it stays current and keeps its object. Nothing without one.</summary>
    public void ReleaseGameStage()
    {
        MainThread.Assert();
        CurrentStage?.Release();
    }

    /// <summary>Saves the latest request's stage to come back to with <see cref="PopStage"/>; warns and saves nothing before any request.</summary>
    public void PushStage()
    {
        MainThread.Assert();
        if (currentLoadParams is null)
        {
            Diagnostic.Warn(" can not push stage, current stage null...! ", true);
            return;
        }
        savedStages.Push(currentLoadParams);
    }

    /// <summary>Shows the saved stage on top again (taking it off the stack); warns and does nothing on an empty stack.</summary>
    public void PopStage()
    {
        MainThread.Assert();
        if (savedStages.Count == 0)
        {
            Diagnostic.Warn(" pop stage error, stage stack empty. ", true);
            return;
        }
        StageLoadParams top = savedStages.Pop();
        ShowStage(top.StageType, top.SceneName, top.BNeedSceneLoad, null);
    }

    /// <summary>Forgets every saved stage.</summary>
    public void ClearSavedStage()
    {
        MainThread.Assert();
        savedStages.Clear();
    }

    /// <summary>
    /// Leaves, releases and destroys the current stage at once and forgets the saved ones: nothing of the stages is left
    /// (a Lua restart needs this before the state closes).
    /// </summary>
    public void ClearStages()
    {
        MainThread.Assert();
        savedStages.Clear();
        IStage? stage = CurrentStage;
        CurrentStage = null;
        NotifyLeaveStage(stage);
        DestroyLastStage(stage);
    }

    /// <summary>
    /// A new instance of the stage object template; stages borrow the roots they lack from it. A template that was
    /// missing is looked for again first.
    /// </summary>
    /// <exception cref="InvalidOperationException">There is no template.</exception>
    public SceneObject CreateStageObject()
    {
        MainThread.Assert();
        if (!EngineObject.IsAlive(stageObjectTemplate))
            stageObjectTemplate = Resources.Load<SceneObject>(StageObjectPath);
        if (!EngineObject.IsAlive(stageObjectTemplate))
            throw new InvalidOperationException("StageRunner: the built-in \"" + StageObjectPath + "\" template is missing");
        return Instantiate(stageObjectTemplate);
    }

    /// <summary>Passes <paramref name="step"/> to the transition when one is set and enabled.</summary>
    public void NotifyStageStep(STAGE_STEP step)
    {
        if (Transition is { Enable: true } transition)
            transition.NotifyStageStep(step);
    }

    protected void NotifyBegunLoadStage(Type stageType, string sceneName) => StageBegunLoadCallback?.Invoke(stageType, sceneName);

    protected void NotifyEnterStage(IStage? stage)
    {
        if (stage is null)
            return;
        stage.Enter();
        StageEnterCallBack?.Invoke(stage);
    }

    protected void NotifyLeaveStage(IStage? stage)
    {
        if (stage is null)
            return;
        StageLeaveCallBack?.Invoke(stage);
        stage.Leave();
        if (stage is BaseStage component && IsAlive(component))
        {
            component.setEventEnable(false);
            component.UnRegisterFromObjectRegistor();
        }
    }

    /// <summary>Releases <paramref name="lastStage"/> and destroys its object at once, when it still exists.</summary>
    protected void DestroyLastStage(IStage? lastStage)
    {
        if (lastStage is not BaseStage stage || !IsAlive(stage))
            return;
        stage.Release();
        DestroyImmediate(stage.SceneObject);
    }

    /// <summary>
    /// Waits <paramref name="delay"/> seconds of scaled time, then queues an expensive task on the system manager, owned
    /// by the runner: a garbage collection and the asset service's unload of unused engine assets.
    /// </summary>
    protected IEnumerator DelayRequestUnload(float delay)
    {
        yield return new WaitForSeconds(delay);
        SystemManager.getInstance()?.PostExpensiveTask(this, "StageRunner.DelayRequestUnload", s_requestUnload, 100);
        UnloadRequestPosted?.Invoke(this);
    }

    private IEnumerator LoadStage(Type stageType, string sceneName, bool needloadScene, Action<IStage>? addStageCallBack,
        SwitchFailure failure)
    {
        while (isLoading)
            yield return null;
        isLoading = true;
        failure.Holding = true;
        while (Transition is { Enable: true, IsPrepared: false })
            yield return null;

        IStage? lastStage = CurrentStage;
        failure.LastStage = lastStage;
        NotifyLeaveStage(lastStage);
        NotifyBegunLoadStage(stageType, sceneName);

        if (needloadScene)
        {
            NotifyStageStep(STAGE_STEP.STAGE_STEP_START);
            if (Transition is { ShowAnimTime: > 0 } shown)
                yield return QxFrame.Coroutine.WaitForSeconds(shown.ShowAnimTime);
            if (CurrentStage is { } current)
            {
                current.Release();
                CurrentStage = null;
                if (current is BaseStage component)
                    DestroyImmediate(component);
            }
            NotifyStageStep(STAGE_STEP.STAGE_STEP_LOAD_SCENE);
            yield return LoadStageScene(sceneName);
        }

        if (!typeof(BaseStage).IsAssignableFrom(stageType))
            throw new InvalidOperationException("StageRunner: " + stageType.FullName + " is not a BaseStage");
        SceneObject stageMainGo = CreateStageObject();
        stageMainGo.Name = "[Stage]" + sceneName;
        var stage = (BaseStage)stageMainGo.AddComponent(stageType)!;
        CurrentStage = stage;
        failure.NewStage = stage;
        stage.stageName = sceneName;

        addStageCallBack?.Invoke(stage);
        stage.BindLuaType(sceneName);
        BaseStage.HideByCanvasGroup(stageMainGo);
        stage.setEventEnable(false);

        NotifyStageStep(STAGE_STEP.STAGE_STEP_LOAD_CONTENT);
        yield return stage.LoadStage();

        Diagnostic.Log(stageMainGo.Name + " is shown", true);
        BaseStage.ShowByCanvasGroup(stageMainGo);
        DestroyLastStage(lastStage);
        failure.LastStage = null;

        float unloadDelay = stage.UnloadDelay;
        if (unloadDelay >= 0)
            EngineCoroutine.StartCoroutine(this, DelayRequestUnload(unloadDelay), null);
        stage.setEventEnable(true);

        NotifyStageStep(STAGE_STEP.STAGE_STEP_END);
        NotifyEnterStage(CurrentStage);
        isLoading = false;
        failure.Holding = false;
    }

    // What a switch that threw leaves to tidy: the runner it holds, and an old stage it had already replaced.
    private sealed class SwitchFailure(StageRunner runner, Type stageType, string sceneName)
    {
        public bool Holding;
        public IStage? LastStage;
        public IStage? NewStage;

        public void Handle(object? sender, CoroutineExceptionEventArgs e)
        {
            Diagnostic.Error("StageRunner: the switch to " + stageType.Name + " (" + sceneName + ") failed: "
                             + Diagnostic.ExceptionText(e.Exception), true);
            if (!Holding)
                return;
            Holding = false;
            runner.isLoading = false;
            if (NewStage is not null && LastStage is not null && LastStage != NewStage)
                runner.DestroyLastStage(LastStage);
        }
    }
}
