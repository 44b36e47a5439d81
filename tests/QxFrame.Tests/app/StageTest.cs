/*
 * Checks the stage class itself: where its roots come from, how input is switched, its services,
 * its release and its hiding by canvas group. Tests that need the runner or the camera services
 * start a system manager first and mostly reach the stage through a real switch. The others add
 * the component to a bare object, where Initialize runs only if the test calls it. Frames are
 * stepped only where work is put off, as with the destroying of a borrowed template copy.
 */
using System.Collections;
using System.Text.RegularExpressions;
using Engine;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;
using QxPlugins;
using Tests.Shared;

namespace QxFrame.Tests;

public class StageTest : StageTestBase
{
    public interface IScoreService : IService;

    private sealed class ScoreService : IScoreService;

    private sealed class OtherService : IService;

    private sealed class Counted : QxObject;

    public class StageWithoutBaseInitialize : BaseStage
    {
        /// <summary>
        /// Leaves out the base call, so UIList and PopList are never set and the switch has to
        /// report them.
        /// </summary>
        public override void Initialize() { }
    }

    /// <summary>
    /// Finds copies by the name a fresh clone carries. A stage made by the runner is renamed to
    /// "[Stage]" and its name, so it is not counted.
    /// </summary>
    private static int StageObjectCopies() => SceneManager.AllRootObjects().Count(o => o.Name == "StageObject(Clone)");

    [Fact]
    public void AStageMadeFromTheTemplateHasItsRootsAndBorrowsNothing()
    {
        StartRunner();
        SystemManager.showStage<BaseStage>("A", false, null);
        WaitForSwitches();
        var stage = (BaseStage)Runner.CurrentStage!;
        Assert.Same(stage.Transform, stage.UIList!.Parent);
        Assert.Same(stage.Transform, stage.PopList!.Parent);
        Assert.Same(stage.Transform, stage.StageScene!.Parent);
        Assert.Same(stage.UIList, stage.PanelMgr.UIRoot);
        Assert.Same(stage.PopList, stage.PopMgr!.PopRoot);
        Assert.NotNull(stage.popStackMgr);
        Assert.Equal(0, StageObjectCopies());

        // The base takes one frame (its end-of-frame wait) and builds nothing.
        Assert.Matches(new Regex(@"#: LoadStage cost:\d+ms\[buildWorld:0ms buildUI:\d+ms\] at:A$"),
            LogLines().Single(l => l.Contains("LoadStage cost:", StringComparison.Ordinal)));
    }

    [Fact]
    public void AStageWithoutRootsTakesThemFromOneNewStageObject()
    {
        StartRunner();
        var bare = new SceneObject("bare");
        // An offset parent shows how the root is moved over: had StageScene kept its world
        // position, its local position would not be zero below.
        bare.Transform.LocalPosition = new System.Numerics.Vector3(5, 0, 0);
        var stage = bare.AddComponent<BaseStage>()!;
        stage.Initialize();

        var uiList = Assert.IsType<RectTransform>(stage.UIList);
        Assert.Same(bare.Transform, uiList.Parent);
        // Anchors from zero to one with zero offsets mean that the list fills its parent.
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (uiList.AnchorMin, uiList.AnchorMax));
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero), (uiList.OffsetMin, uiList.OffsetMax));
        Assert.Same(bare.Transform, stage.PopList!.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, stage.StageScene!.LocalPosition);
        Assert.Same(bare.Transform, stage.StageScene.Parent);
        // One copy serves all three roots. What is left of it is destroyed only when a frame
        // passes, so it still counts here and is gone after the step.
        Assert.Equal(1, StageObjectCopies());
        Step();
        Assert.Equal(0, StageObjectCopies());
    }

    [Fact]
    public void InputIsSwitchedOnTheFrameworksRaycastersAndTheSceneCamera()
    {
        StartRunner();
        var world = new SceneObject("world");
        var camera = new SceneObject("camera").AddComponent<Camera>()!;
        camera.Transform.SetParent(world.Transform, false);
        var physics = camera.SceneObject.AddComponent<PhysicsRaycaster>()!;
        // The camera sits below the object handed over, so the manager has to search the children
        // for it.
        Services.GetService<QxCameraManager>()!.InitSceneCamera(world);

        SystemManager.showStage<BaseStage>("A", false, null);
        WaitForSwitches();
        var stage = (BaseStage)Runner.CurrentStage!;
        var hidden = new SceneObject("hidden canvas", typeof(RectTransform));
        hidden.Transform.SetParent(stage.Transform, false);
        hidden.AddComponent<Canvas>();
        var hiddenRaycaster = hidden.AddComponent<QxGraphicRaycaster>()!;
        // Switched off after its raycaster is added: input switching must also reach inactive
        // children.
        hidden.SetActive(false);
        var plain = new SceneObject("plain canvas", typeof(RectTransform));
        plain.Transform.SetParent(stage.Transform, false);
        plain.AddComponent<Canvas>();
        // The engine's own raycaster, which setEventEnable must leave alone.
        var plainRaycaster = plain.AddComponent<GraphicRaycaster>()!;

        QxGraphicRaycaster[] raycasters = stage.SceneObject.GetComponentsInChildren<QxGraphicRaycaster>(true);
        // The raycasters of UIList and PopList from the template, and the hidden one.
        Assert.Equal(3, raycasters.Length);
        stage.setEventEnable(false);
        Assert.All(raycasters, r => Assert.False(r.Enabled));
        Assert.False(hiddenRaycaster.Enabled);
        Assert.False(physics.Enabled);
        Assert.True(plainRaycaster.Enabled);
        stage.setEventEnable(true);
        Assert.All(raycasters, r => Assert.True(r.Enabled));
        Assert.True(physics.Enabled);

        // The camera set-up gave the stage's canvases the scene camera.
        Assert.Same(camera, stage.UIList!.SceneObject.GetComponent<Canvas>()!.WorldCamera);
        Assert.Same(camera, stage.PopList!.SceneObject.GetComponent<Canvas>()!.WorldCamera);
    }

    [Fact]
    public void TheWorldMarkerPointsTheSceneCameraAndAStageWithoutRootsIsReported()
    {
        StartRunner();
        var marker = new SceneObject("marker").AddComponent<BattleWorldObject>()!;
        var root = new SceneObject("battle world");
        var rig = new SceneObject("rig");
        rig.Transform.SetParent(root.Transform, false);
        new SceneObject("cam").AddComponent<Camera>()!.Transform.SetParent(rig.Transform, false);
        // The marker must be in place before the switch, which looks for it when it sets up the
        // camera.
        marker.WorldRoot = root;

        using var log = new LogCapture();
        SystemManager.showStage<StageWithoutBaseInitialize>("A", false, null);
        WaitForSwitches();
        // The controller belongs on the rig, the camera's parent, and not on the world root.
        Assert.Same(rig, Services.GetService<QxCameraManager>()!.CameraController!.SceneObject);
        Assert.Contains("UIList is null, Maybe BaseStage.Initialize is not run", log.OfType(LogType.Error));
        Assert.Contains("PopList is null, Maybe BaseStage.Initialize is not run", log.OfType(LogType.Error));
    }

    [Fact]
    public void StageServicesAreKeptByTypeOnce()
    {
        var stage = new SceneObject("s").AddComponent<BaseStage>()!;
        var score = new ScoreService();
        stage.AddService<IScoreService>(score);
        Assert.Same(score, stage.GetService<IScoreService>());
        Assert.Same(score, stage.GetService(typeof(IScoreService)));
        // The lookup goes by the exact key: the service was added under its interface, so its
        // class finds nothing.
        Assert.Null(stage.GetService(typeof(ScoreService)));
        // A second service under a taken key is refused, not put in place of the first.
        Assert.Throws<ArgumentException>(() => stage.AddService<IScoreService>(new ScoreService()));

        // A key that holds a service of another class gives none through the typed lookup.
        stage.AddService(typeof(ScoreService), new OtherService());
        Assert.NotNull(stage.GetService(typeof(ScoreService)));
        Assert.Null(stage.GetService<ScoreService>());
    }

    [Fact]
    public void ReleaseEmptiesTheServicesTheReleaseListAndThePopUpQueue()
    {
        StartRunner();
        SystemManager.showStage<BaseStage>("A", false, null);
        WaitForSwitches();
        var stage = (BaseStage)Runner.CurrentStage!;
        stage.AddService<IScoreService>(new ScoreService());
        var held = new Counted();
        // The list takes its own reference, so the count goes from 0 to 1 here and back to 0 in
        // Release.
        stage.addToReleaseListAndRetain(held);
        Assert.Equal(1, held.RefCount);

        stage.Release();
        Assert.Null(stage.GetService<IScoreService>());
        Assert.Empty(stage.AutoReleaseList ?? []);
        Assert.Equal(0, held.RefCount);
        Assert.Null(stage.popStackMgr);
        Assert.Same(stage.UIList, stage.PanelMgr.UIRoot); // roots and managers stay
    }

    [Fact]
    public void ShowingByCanvasGroupUndoesOnlyWhatHidingDid()
    {
        var bare = new SceneObject("bare");
        BaseStage.HideByCanvasGroup(bare);
        Assert.Equal(0, bare.GetComponent<CanvasGroup>()!.Alpha);
        BaseStage.ShowByCanvasGroup(bare);
        Assert.Null(bare.GetComponent<CanvasGroup>());
        BaseStage.ShowByCanvasGroup(bare); // nothing to show

        var owner = new SceneObject("own group");
        CanvasGroup own = owner.AddComponent<CanvasGroup>()!;
        own.Alpha = 0.5f;
        BaseStage.ShowByCanvasGroup(owner); // not hidden by us: left as it is
        Assert.Equal(0.5f, own.Alpha);
        BaseStage.HideByCanvasGroup(owner);
        // Hiding twice must not store the hidden alpha of 0 as the one to restore: showing once
        // still has to bring back 0.5.
        BaseStage.HideByCanvasGroup(owner);
        Assert.Equal(0, own.Alpha);
        BaseStage.ShowByCanvasGroup(owner);
        Assert.False(own.IsDestroyed);
        Assert.Equal(0.5f, own.Alpha);
    }

    [Fact]
    public void DestroyingAStageClosesItsDialogsAndDropsItsPopUpManager()
    {
        var stage = new SceneObject("s").AddComponent<BaseStage>()!;
        PopManager pops = stage.PopMgr!;
        var removed = new List<PopLayout>();
        // Would collect the layout if closing it sent a notification.
        pops.NotifyRemovePopLayout = removed.Add;
        var layout = new PopLayout(false, false) { DisposeWhenLoadedError = false };
        layout.setContent<UIPanel>(null, pops);
        layout.show(pops);
        Assert.Equal(1, pops.getPopCount());
        // Runs the destroy hook within the call, so the checks need no frame in between.
        EngineObject.DestroyImmediate(stage.SceneObject);
        Assert.Null(stage.PopMgr);
        Assert.True(layout.IsDisposed);
        Assert.Empty(removed); // the notifications were cleared first
        Assert.Equal(0, pops.getPopCount());
    }
}
