using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;
using QxPlugins;

namespace QxFrame;

/// <summary>
/// The base of every stage the stage runner shows: a panel that owns three roots under its object ("UIList" for its
/// panels, "PopList" for its pop-ups, "StageScene" for its 3D scene), a panel manager, a pop-up manager, a pop-up queue
/// and a small map of its own services. The base builds nothing: stage types override <see cref="buildWorld"/> and
/// <see cref="buildUI"/> and the hooks. Main thread only.
/// </summary>
/// <remarks>
/// The runner drives it: <see cref="BindLuaType"/>, <see cref="LoadStage"/> (<see cref="Initialize"/>,
/// <see cref="InitCameraCanvas"/>, <see cref="buildWorld"/>, the end of the frame, <see cref="buildUI"/>), input on,
/// <see cref="Enter"/> … <see cref="Leave"/>, input off, <see cref="Release"/>, destruction.
/// </remarks>
public partial class BaseStage : UIPanel, IStage
{
    private readonly Dictionary<Type, IService> _Services = new();

    // What HideByCanvasGroup did to a group: made it (Added), or lowered the alpha of one the object had (Alpha).
    private static readonly ConditionalWeakTable<CanvasGroup, HiddenGroup> s_hidden = new();

    private sealed class HiddenGroup(bool added, float alpha)
    {
        public readonly bool Added = added;
        public readonly float Alpha = alpha;
    }

    /// <summary>The scene name the stage runner gave the stage (its Lua class name for a Lua stage); empty at first.</summary>
    public string stageName = "";

    /// <summary>The root of the stage's 3D scene.</summary>
    public Transform? StageScene { get; private set; }

    /// <summary>The root of the stage's panels.</summary>
    public Transform? UIList { get; private set; }

    /// <summary>The root of the stage's pop-ups.</summary>
    public Transform? PopList { get; private set; }

    /// <summary>The stage's panel manager.</summary>
    public PanelManager PanelMgr = new();

    /// <summary>The stage's pop-up manager; none after destruction.</summary>
    public PopManager? PopMgr = new();

    /// <summary>True once <see cref="LoadStage"/> has finished.</summary>
    public bool Stage_Loaded { get; protected set; }

    /// <summary>Milliseconds the last stage load took, over all stages.</summary>
    public static int Time_LoadStage;

    /// <summary>The stage's pop-up queue, added by <see cref="Initialize"/>; none after <see cref="Release"/>.</summary>
    public PopLayoutStackMgr? popStackMgr { get; private set; }

    #region Hooks the runner calls

    /// <summary>
    /// Finds the three roots among the stage object's direct children. Those missing are taken from a new stage object
    /// (<see cref="StageRunner.CreateStageObject"/>): moved under the stage keeping their world placement, then
    /// "UIList" and "PopList" stretched over it and "StageScene" reset to the stage's origin; the rest of that object is
    /// destroyed at the end of the frame. Then the panel and pop-up managers get their roots and a pop-up queue is added.
    /// </summary>
    public virtual void Initialize()
    {
        UIList = Transform.Find("UIList");
        PopList = Transform.Find("PopList");
        StageScene = Transform.Find("StageScene");
        if (UIList is null || PopList is null || StageScene is null)
            BorrowRoots();
        PanelMgr.Initialize(UIList);
        PopMgr?.Initialize(PopList);
        popStackMgr = SceneObject.AddComponent<PopLayoutStackMgr>();
    }

    private void BorrowRoots()
    {
        if (Services.GetService<IStageRunner>() is not StageRunner runner)
        {
            Diagnostic.Error("BaseStage " + stageName + ": no stage runner to take the missing roots from", true);
            return;
        }
        SceneObject donor = runner.CreateStageObject();
        Transform? uiList = donor.Transform.Find("UIList");
        Transform? popList = donor.Transform.Find("PopList");
        Transform? stageScene = donor.Transform.Find("StageScene");
        if (UIList is null && uiList is not null)
        {
            uiList.SetParent(Transform, true);
            (uiList as RectTransform)?.AnchorToCorners();
            UIList = uiList;
        }
        if (PopList is null && popList is not null)
        {
            popList.SetParent(Transform, true);
            (popList as RectTransform)?.AnchorToCorners();
            PopList = popList;
        }
        if (StageScene is null && stageScene is not null)
        {
            stageScene.SetParent(Transform, true);
            stageScene.LocalPosition = Vector3.Zero;
            stageScene.LocalRotation = Quaternion.Identity;
            stageScene.LocalScale = Vector3.One;
            StageScene = stageScene;
        }
        Destroy(donor);
    }

    /// <summary>The stage has become the current, shown stage; the base does nothing.</summary>
    public virtual void Enter()
    {
    }

    /// <summary>The stage stops being the current stage; the base does nothing.</summary>
    public virtual void Leave()
    {
    }

    /// <summary>Binds the stage to the script class <paramref name="luaType"/>; the base does nothing.</summary>
    public virtual void BindLuaType(string luaType)
    {
    }

    /// <summary>Seconds after the switch before unused assets are unloaded; 2. Negative asks for no unload.</summary>
    public virtual float UnloadDelay => 2;

    /// <summary>
    /// Builds the stage: <see cref="Initialize"/>, <see cref="InitCameraCanvas"/>, <see cref="buildWorld"/>, a wait to
    /// the end of the frame, <see cref="buildUI"/>; then <see cref="Stage_Loaded"/>, and the pop-up manager may hide the
    /// stage behind a blurred pop-up. Logs "LoadStage cost:…ms[buildWorld:…ms buildUI:…ms] at:" + the stage name.
    /// </summary>
    public virtual IEnumerator LoadStage()
    {
        float startTime = Time.RealtimeSinceStartup;
        AllowConcurrentLoads();
        Initialize();
        InitCameraCanvas();
        yield return buildWorld();
        float buildWorldTime = Time.RealtimeSinceStartup;
        yield return WaitForEndOfFrame.Instance;
        yield return buildUI();
        float uiTime = Time.RealtimeSinceStartup;
        Stage_Loaded = true;
        if (PopMgr is not null)
        {
            PopMgr.HideCurStageDelegate = HideCurStage;
            PopMgr.ShowCurStageDelegate = ShowCurStage;
        }
        float endTime = Time.RealtimeSinceStartup;
        Time_LoadStage = Milliseconds(endTime - startTime);
        Diagnostic.Log(string.Concat("LoadStage cost:", Ms(endTime - startTime), "ms[buildWorld:", Ms(buildWorldTime - startTime),
            "ms buildUI:", Ms(uiTime - buildWorldTime), "ms] at:", stageName), true);
    }

    private static int Milliseconds(float seconds) => (int)(seconds * 1000);

    private static string Ms(float seconds) => Milliseconds(seconds).ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the stage's world; the base ends at once.</summary>
    public virtual IEnumerator buildWorld()
    {
        yield break;
    }

    /// <summary>Builds the stage's UI; the base ends at once.</summary>
    public virtual IEnumerator buildUI()
    {
        yield break;
    }

    /// <summary>
    /// Points the scene camera at the battle world's root when there is a world marker, then gives the UI and pop-up
    /// roots' canvases the scene camera as their world camera. Without a camera controller nothing is set.
    /// </summary>
    protected virtual void InitCameraCanvas()
    {
        QxCameraManager? cameras = Services.GetService<QxCameraManager>();
        if (cameras is null)
            return;
        if (BattleWorldObject.Instance is { } world && IsAlive(world))
            cameras.InitSceneCamera(world.WorldRoot);
        if (cameras.CameraController is not { } controller)
            return;
        Camera? cam = controller.Cam;
        if (UIList is not null)
        {
            if (UIList.SceneObject.GetComponent<Canvas>() is { } canvas)
                canvas.WorldCamera = cam;
        }
        else
        {
            Engine.Log.Error("UIList is null, Maybe BaseStage.Initialize is not run");
        }
        if (PopList is not null)
        {
            if (PopList.SceneObject.GetComponent<Canvas>() is { } canvas)
                canvas.WorldCamera = cam;
        }
        else
        {
            Engine.Log.Error("PopList is null, Maybe BaseStage.Initialize is not run");
        }
    }

    /// <summary>
    /// Frees what the stage holds: clears and drops its pop-up queue, empties its services, releases its release list
    /// (every handle loaded into the stage) and asks the asset service to unload unused handles. Roots and managers stay.
    /// </summary>
    public virtual void Release()
    {
        popStackMgr?.Clear();
        popStackMgr = null;
        _Services.Clear();
        this.DisposeReleaseList();
        UnloadUnusedLoadedAssets();
    }

    /// <summary>
    /// Turns the stage's input on or off: the framework's graphic raycasters on every canvas of the stage (inactive ones
    /// too) and the physics raycaster of the scene camera.
    /// </summary>
    public virtual void setEventEnable(bool enable)
    {
        Canvas[] canvases = SceneObject.GetComponentsInChildren<Canvas>(includeInactive: true);
        if (Services.GetService<QxCameraManager>()?.CameraController?.Cam is { } cam && IsAlive(cam)
            && cam.SceneObject.GetComponent<PhysicsRaycaster>() is { } physics)
            physics.Enabled = enable;
        foreach (Canvas canvas in canvases)
            if (canvas.SceneObject.GetComponent<QxGraphicRaycaster>() is { } raycaster)
                raycaster.Enabled = enable;
    }

    #endregion

    #region Panel overrides

    /// <summary>The panel's pre-load hook, then <see cref="LoadStage"/>: a stage loaded as a panel builds itself too.</summary>
    protected override IEnumerator OnLoadRes()
    {
        yield return base.OnLoadRes();
        yield return LoadStage();
    }

    public override void Hide() => base.Hide();

    public override void Show() => base.Show();

    /// <summary>Closes every dialog of the stage's pop-up manager and drops it, then the panel's teardown.</summary>
    protected override void OnDestroy()
    {
        if (PopMgr is not null)
        {
            PopMgr.NotifyAddPopLayout = null;
            PopMgr.NotifyRemovePopLayout = null;
            PopMgr.RemoveAllDialog();
            PopMgr = null;
        }
        base.OnDestroy();
    }

    #endregion

    #region Services

    /// <summary>Adds <paramref name="service"/> under <paramref name="type"/>.</summary>
    /// <exception cref="ArgumentException">A service is already there under that type.</exception>
    public void AddService(Type type, IService service)
    {
        ArgumentNullException.ThrowIfNull(type);
        _Services.Add(type, service);
    }

    public void AddService<T>(T service) where T : IService => AddService(typeof(T), service);

    /// <summary>The service under <paramref name="type"/>, or none.</summary>
    public IService? GetService(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return _Services.GetValueOrDefault(type);
    }

    /// <summary>The service under <typeparamref name="T"/> when it is a <typeparamref name="T"/>; else none.</summary>
    public T? GetService<T>() where T : class => GetService(typeof(T)) as T;

    #endregion

    #region Panels and dialogs

    /// <summary>Adds a <typeparamref name="T"/> panel under the stage's panel root and starts loading it from <paramref name="panelDesc"/>.</summary>
    public T? AddPanel<T>(PanelDescriptor? panelDesc) where T : UIPanel => PanelMgr.AddPanel<T>(panelDesc, null);

    /// <summary>
    /// Shows a pop-up of the stage (not a system dialog) whose content is a <typeparamref name="T"/> panel loaded from
    /// <paramref name="panelDesc"/>; the panel's <see cref="UIPanel.DisposeNotify"/> disposes the pop-up.
    /// </summary>
    public PopLayout ShowDialog<T>(PanelDescriptor? panelDesc, bool mode, bool isNeedBlur, bool isNeedAlpha, bool hideWhenNewDialog)
        where T : UIPanel
    {
        var layout = new PopLayout(mode, false);
        T? panel = layout.setContent<T>(panelDesc, PopMgr);
        if (panel is not null)
            panel.DisposeNotify = layout.Dispose;
        layout.isAlphaMask = isNeedAlpha;
        layout.isBlurBackGround = isNeedBlur;
        layout.HideWhenNewDialog = hideWhenNewDialog;
        layout.show(PopMgr);
        return layout;
    }

    #endregion

    #region Canvas groups

    /// <summary>Makes <paramref name="go"/> invisible through its canvas group (added when it has none), alpha 0.</summary>
    public static void HideByCanvasGroup(SceneObject? go)
    {
        if (!IsAlive(go))
            return;
        CanvasGroup? group = go.GetComponent<CanvasGroup>();
        if (group is null)
        {
            group = go.AddComponent<CanvasGroup>()!;
            s_hidden.AddOrUpdate(group, new HiddenGroup(true, 1));
        }
        else if (!s_hidden.TryGetValue(group, out _))
        {
            s_hidden.AddOrUpdate(group, new HiddenGroup(false, group.Alpha));
        }
        group.Alpha = 0;
    }

    /// <summary>
    /// Undoes <see cref="HideByCanvasGroup"/>: a canvas group it added is destroyed at once, and one the object had of
    /// its own gets its alpha back. Nothing for an object it did not hide.
    /// </summary>
    public static void ShowByCanvasGroup(SceneObject? go)
    {
        if (!IsAlive(go) || go.GetComponent<CanvasGroup>() is not { } group)
            return;
        if (!s_hidden.TryGetValue(group, out HiddenGroup? hidden))
            return;
        s_hidden.Remove(group);
        if (hidden.Added)
            DestroyImmediate(group);
        else
            group.Alpha = hidden.Alpha;
    }

    private void HideCurStage()
    {
        if (PanelMgr.UIRoot is { } root && IsAlive(root))
            HideByCanvasGroup(root.SceneObject);
        if (StageScene is not null && IsAlive(StageScene))
            HideByCanvasGroup(StageScene.SceneObject);
    }

    private void ShowCurStage()
    {
        if (PanelMgr.UIRoot is { } root && IsAlive(root))
            ShowByCanvasGroup(root.SceneObject);
        if (StageScene is not null && IsAlive(StageScene))
            ShowByCanvasGroup(StageScene.SceneObject);
    }

    #endregion
}
