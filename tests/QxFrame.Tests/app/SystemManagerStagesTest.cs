/*
 * Checks stage switching, system dialogs, assets owned by a stage and the loading of a
 * transition's templates. Switches and loads finish some frames after the call that asks for them,
 * so a test acts first and then steps frames with WaitForSwitches, Await or Step before it
 * asserts. Where a test needs content, it builds that content before it starts the services that
 * read it. StarDialog and IEnumeratorRun are the local helpers: one is a dialog with a fixed
 * template, the other drives a routine by hand.
 */
using Engine;
using Engine.Content;
using Engine.UI;

namespace QxFrame.Tests;

public class SystemManagerStagesTest : StageTestBase
{
    public class StarDialog : UIPanel
    {
        // A dialog names its own template.
        public override void LoadPanel(string? resPath, string? resName, string? luaBehaviourName) =>
            base.LoadPanel("demo/templates", "DemoPanel", luaBehaviourName);
    }

    [Fact]
    public void ShowingAStageNeedsARunnerAndTheCurrentStageIsReadBack()
    {
        // No runner exists yet, so the static call throws at once instead of queueing the stage.
        Assert.Throws<InvalidOperationException>(() => SystemManager.showStage<BaseStage>("A", false, null));
        SystemManager manager = StartManager<SystemManager>();
        Assert.Null(manager.GetStage());
        Assert.Null(manager.GetStageName());

        SystemManager.showStage<BaseStage>("A", false, null);
        Assert.Contains(LogLines(), l => l.EndsWith("#: showStage<BaseStage>(A, False)", StringComparison.Ordinal));
        WaitForSwitches();
        var stage = Assert.IsType<BaseStage>(manager.GetStage());
        Assert.Equal("A", manager.GetStageName());
        // The current stage is not replaced here. Its name reads as null because the scene object
        // behind it is gone.
        EngineObject.DestroyImmediate(stage.SceneObject);
        Assert.Null(manager.GetStageName());
    }

    [Fact]
    public void AfterAStageIsShownTheUnloadOfUnusedEngineAssetsGoesThroughTheAssetService()
    {
        AssetService assets = StartAssets();
        int frame = Time.FrameCount;
        SystemManager.showStage<BaseStage>("A", false, null);
        Await(() => assets.AssetUnloading, "no unload was asked of the asset service");
        // The unload is delayed on purpose: it is seen five to seven frames after the call to
        // showStage, not in the same frame.
        Assert.InRange(Time.FrameCount - frame, 5, 7);
        Await(() => !assets.AssetUnloading, "the unload did not end");
        Assert.Contains(LogLines(), l => l.EndsWith("#: SystemManager: NotifyGC", StringComparison.Ordinal));
    }

    [Fact]
    public void ASystemDialogShowsItsContentOnTheManagersPopUpManager()
    {
        BuildDemo();
        SystemManager manager = StartManager<SystemManager>();
        PopLayout dialog = manager.ShowDialog<StarDialog>(true);
        Assert.True(dialog.mode);
        Assert.False(dialog.IsSystemDialog);
        Assert.Same(dialog, manager.PopManager!.GetTopPopLayout());
        // Until its content has loaded, the layout is kept invisible by a CanvasGroup with alpha
        // 0. The group is removed once the dialog is inited, which the assertion after the wait
        // checks.
        Assert.Equal(0, dialog.layoutObject!.GetComponent<CanvasGroup>()!.Alpha);

        Await(() => dialog.IsInited, "the dialog's content did not load");
        Assert.Null(dialog.layoutObject.GetComponent<CanvasGroup>());
        Assert.Same(dialog.contentPanel!._PanelGO, dialog.contentObject);
        dialog.Dispose();
        Assert.Equal(0, manager.PopManager.getPopCount());
    }

    [Fact]
    public void AStageLoadsIntoItsReleaseListAndReleasesItAll()
    {
        BuildDemo();
        StartAssets();
        SystemManager.showStage<BaseStage>("A", false, null);
        WaitForSwitches();
        var stage = (BaseStage)Runner.CurrentStage!;
        Texture2D? star = null;
        LoadedAsset kept = stage.LoadAssetToStage<Texture2D>("demo/images", "star", (t, _) => star = t, false)!;
        LoadedAsset dropped = stage.LoadAssetToStage<Texture2D>("demo/images", "backdrop", null, true)!;
        Await(() => star is not null, "the stage's texture did not load");
        // One reference belongs to the asset cache and one to the stage, which gives 2.
        Assert.Equal(2, kept.RefCount);

        // Releasing a single asset takes it off the list and drops the stage's reference, so the
        // later Release of the whole stage does not count it down a second time.
        stage.releaseAssetFromStage(dropped);
        Assert.DoesNotContain(dropped, stage.AutoReleaseList!);
        Assert.Equal(1, dropped.RefCount);
        stage.Release();
        Assert.Equal(1, kept.RefCount); // only the asset cache's
        // The list may be null or empty after Release, and both count as released.
        Assert.Empty(stage.AutoReleaseList ?? []);
    }

    [Fact]
    public void TheTransitionIsLoadedOnceAllThreeTemplatesAre()
    {
        string source = NewSource();
        foreach (string name in new[] { "match_transition_panel", "match_transition_vs", "transition_panel" })
        {
            string folder = Path.Combine(source, "prefab", "ui", "transition", name);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, name + ".template.json"), "{ \"name\": \"" + name + "\" }");
        }
        Build(source);
        StartAssets();
        var transition = new Transition();
        IEnumeratorRun(transition.Initialize());
        // Initialize only starts the loads. Loaded turns true in a later frame, when the templates
        // have arrived.
        Assert.False(transition.Loaded);
        Await(() => transition.Loaded, "the transition's templates did not all load");
    }

    [Fact]
    public void ATransitionWithoutItsTemplatesNeverCountsAsLoaded()
    {
        StartAssets();
        var transition = new Transition();
        IEnumeratorRun(transition.Initialize());
        // The absence of an event cannot be awaited, so a fixed run of 20 frames stands in for
        // "never".
        Step(20);
        Assert.False(transition.Loaded);
    }

    // The transition's routine ends in its first step.
    private static void IEnumeratorRun(System.Collections.IEnumerator routine)
    {
        // Yielded values are ignored and no frame passes between steps, so this suits only a
        // routine that ends without waiting for a frame.
        while (routine.MoveNext())
        {
        }
    }
}
