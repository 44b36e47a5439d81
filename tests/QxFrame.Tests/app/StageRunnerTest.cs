/*
 * Drives a stage runner through one named scenario per theory row and checks the exact order of
 * what happened. Instrumented starts the runner and makes its transition and callbacks write into
 * the shared static Record, where the recording stages also write their hooks. Each scenario
 * requests switches, steps frames until they end, and compares Record with a sequence put together
 * by Entered, Shown, Left and Destroyed. Set-up that the runner must find when it starts, such as
 * a missing template, is done before Instrumented. Several scenarios clear Record after their
 * first switches, so that only the switch under test is compared.
 */
using System.Collections;
using Engine;

namespace QxFrame.Tests;

public class StageRunnerTest : StageTestBase
{
    public class NoUnloadStage : RecordingStage
    {
        /// <summary>
        /// A negative delay means that no unload request follows the showing of the stage; the row
        /// "unload delay -1" relies on it.
        /// </summary>
        public override float UnloadDelay => -1;
    }

    public class ThrowingStage : RecordingStage
    {
        /// <summary>
        /// Without a yield this is a plain method, so it throws from the call itself and not from
        /// the first MoveNext. The old stage has already been replaced by then.
        /// </summary>
        public override IEnumerator buildUI() => throw new InvalidOperationException("no UI today");
    }

    /// <summary>
    /// A component the engine can create but the runner must refuse. The refusal comes before the
    /// current stage is touched.
    /// </summary>
    public class NotAStage : Behaviour;

    // Not enabled, so no step reaches it; its show time is waited for all the same in a switch with a scene load.
    private sealed class SlowTransition : ITransition
    {
        public bool IsPrepared { get; set; }
        public bool Loaded { get; set; }
        public bool Enable { get; set; }
        public string? txtContent { get; set; }
        public bool OnlyNeedRealyTime { get; set; }
        /// <summary>
        /// The second that must pass between the old stage's leave callback and its release when a
        /// scene is loaded.
        /// </summary>
        public float ShowAnimTime => 1;
        public event TransitionHandler? EventRaise { add { } remove { } }
        public IEnumerator Initialize() { yield break; }
        public void Show() { }
        public void Hide() { }
        /// <summary>
        /// Writes to Record only to give itself away: the row asserts that no entry starts with
        /// "slow transition".
        /// </summary>
        public void NotifyStageStep(STAGE_STEP step) => Record.Add("slow transition heard " + step);
    }

    /// <summary>
    /// The true asks for a scene load, and the name then serves for both the stage and the scene.
    /// </summary>
    private void ShowScene(Type type, string name) =>
        SystemManager.showStage(type, name, true, s => Record.Add("added " + Name(s)));

    /// <summary>
    /// The callbacks are set once the runner is up and before any switch is requested, so the first
    /// switch is recorded in full.
    /// </summary>
    private StageRunner Instrumented()
    {
        StageRunner runner = StartRunner();
        var transition = new Transition { Enable = true };
        // Cuts the common prefix, so STAGE_STEP_LOAD_CONTENT is recorded as "[LOAD_CONTENT]". The
        // brackets set transition steps apart from stage hooks.
        transition.EventRaise += step => Record.Add("[" + step.ToString()["STAGE_STEP_".Length..] + "]");
        runner.Transition = transition;
        runner.StageLeaveCallBack = s => Record.Add("leave cb " + Name(s));
        runner.StageBegunLoadCallback = (t, scene) => Record.Add("begun cb " + t.Name + " " + scene);
        runner.StageEnterCallBack = s => Record.Add("enter cb " + Name(s));
        return runner;
    }

    private static string Name(IStage s) => ((BaseStage)s).stageName;

    // The callback sees the new stage already current, before it is bound to its script.
    private void Show(Type type, string name) =>
        SystemManager.showStage(type, name, false, s => Record.Add("added " + Name(s) + (Runner.CurrentStage == s ? "" : " (not current)")));

    /// <summary>
    /// Returns whatever stage is current once the runner is idle. After a failed switch that can
    /// still be the old stage, so use it only where the switch is expected to succeed.
    /// </summary>
    private BaseStage ShowAndWait<T>(string name) where T : BaseStage
    {
        Show(typeof(T), name);
        WaitForSwitches();
        return (BaseStage)Runner.CurrentStage!;
    }

    /// <summary>
    /// The records from the start of a load to LoadStage, for a switch without a scene load. If the
    /// stage were not yet current when its callback ran, "added" would carry the suffix " (not
    /// current)" and the comparison would fail.
    /// </summary>
    private static string[] Entered(string type, string name) =>
    [
        "begun cb " + type + " " + name, "added " + name, name + ".BindLuaType(" + name + ")", name + ".setEventEnable(False)",
        "[LOAD_CONTENT]", name + ".LoadStage",
    ];

    /// <summary>
    /// Input comes back before the transition's END step; Enter and the enter callback follow it.
    /// </summary>
    private static string[] Shown(string name) => [name + ".setEventEnable(True)", "[END]", name + ".Enter", "enter cb " + name];

    /// <summary>
    /// The callback runs before the stage's own Leave, and input goes off last.
    /// </summary>
    private static string[] Left(string name) => ["leave cb " + name, name + ".Leave", name + ".setEventEnable(False)"];

    /// <summary>
    /// Release must run while the stage still exists, hence before the record from OnDestroy.
    /// </summary>
    private static string[] Destroyed(string name) => [name + ".Release", name + ".destroyed"];

    /// <summary>
    /// Joins the parts in order: Seq(["[INIT]"], Left("A")) gives "[INIT]", "leave cb A",
    /// "A.Leave", "A.setEventEnable(False)".
    /// </summary>
    private static string[] Seq(params string[][] parts) => parts.SelectMany(p => p).ToArray();

    private void AssertErrorLogged(string text) =>
        Assert.Contains(LogLines(), l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Each text must equal a case label in Switches, where an unknown one throws instead of
    /// passing unchecked. Two of them are also compared before the runner starts, so a renamed row
    /// has to change there too.
    /// </summary>
    public static TheoryData<string> Rows =>
    [
        "the first switch", "a switch without a scene load", "two requests in one frame", "push, show, pop",
        "unload delay 2", "unload delay -1", "a throwing hook", "a type that is not a stage", "no stage object template",
        "a switch with a scene load", "push, show with a scene load, pop", "the show time of a transition not enabled",
    ];

    [Theory]
    [MemberData(nameof(Rows))]
    public void Switches(string row)
    {
        // Has to come before the runner starts, because the row expects the runner to have found
        // no template.
        if (row == "no stage object template")
            RemoveStageObjectTemplate();
        if (row == "a switch with a scene load")
            BuildDemo();
        StageRunner runner = Instrumented();
        float? unloadPostedAt = null;
        // The hook is static, so each row installs its own. The ??= keeps the time of the first
        // request, and null afterwards means that none was posted.
        StageRunner.UnloadRequestPosted = _ => unloadPostedAt ??= Time.Elapsed;

        switch (row)
        {
            case "the first switch":
            {
                BaseStage a = ShowAndWait<RecordingStage>("A");
                // There is no earlier stage, so nothing is left or destroyed between the steps.
                Assert.Equal(Seq(["[INIT]"], Entered("RecordingStage", "A"), Shown("A")), Record);
                Assert.Equal("[Stage]A", a.SceneObject.Name);
                Assert.True(a.Stage_Loaded);
                // HideByCanvasGroup adds a group and ShowByCanvasGroup takes it off again, so none
                // may remain once the stage is shown.
                Assert.Null(a.SceneObject.GetComponent<Engine.UI.CanvasGroup>());
                Assert.Contains(LogLines(), l => l.EndsWith("#: [Stage]A is shown", StringComparison.Ordinal));
                Assert.Equal("A", SystemManager.getInstance()!.GetStageName());
                break;
            }
            case "a switch without a scene load":
            {
                BaseStage a = ShowAndWait<RecordingStage>("A");
                Record.Clear();
                BaseStage b = ShowAndWait<RecordingStage>("B");
                // The old stage stays alive and visible until the new one is shown.
                Assert.Equal(Seq(["[INIT]"], Left("A"), Entered("RecordingStage", "B"), Destroyed("A"), Shown("B")), Record);
                Assert.True(a.IsDestroyed);
                Assert.Same(b, runner.CurrentStage);
                break;
            }
            case "two requests in one frame":
            {
                ShowAndWait<RecordingStage>("A");
                Record.Clear();
                Show(typeof(RecordingStage), "B");
                Show(typeof(RecordingStage), "C");
                // No frame has run since the two requests, yet the parameters are already those of
                // the later one.
                Assert.Equal("C", runner.CurrentLoadParams!.SceneName);
                // Waiting for an idle runner alone could stop between the two switches, so the
                // wait also asks for C to be loaded.
                WaitForSwitches(() => runner.CurrentStage is BaseStage { stageName: "C", Stage_Loaded: true });
                // B is not skipped: it is entered, shown and left in full before C. The second
                // "[INIT]" belongs to C's request and falls inside B's switch, before A is
                // destroyed.
                Assert.Equal(Seq(["[INIT]"], Left("A"), Entered("RecordingStage", "B"), ["[INIT]"], Destroyed("A"), Shown("B"),
                    Left("B"), Entered("RecordingStage", "C"), Destroyed("B"), Shown("C")), Record);
                break;
            }
            case "push, show, pop":
            {
                // With no current stage to push and nothing saved to pop, both calls only log; the
                // two messages are checked at the end of the row.
                runner.PushStage();
                runner.PopStage();
                Assert.Empty(runner.SavedStages);
                Assert.Empty(Record);
                ShowAndWait<RecordingStage>("A");
                runner.PushStage();
                ShowAndWait<RecordingStage>("B");
                // B was shown without a scene load, so A can come back without one as well.
                Assert.False(runner.SavedStages.Single().BNeedSceneLoad);
                Record.Clear();
                runner.PopStage();
                WaitForSwitches();
                // The switch back has no "added A" record, so Entered does not fit and the list is
                // written out. A is built anew, since its first object went when B was shown.
                Assert.Equal(Seq(["[INIT]"], Left("B"), ["begun cb RecordingStage A", "A.BindLuaType(A)", "A.setEventEnable(False)",
                    "[LOAD_CONTENT]", "A.LoadStage"], Destroyed("B"), Shown("A")), Record);
                Assert.Empty(runner.SavedStages);
                Assert.Equal("[Stage]A", ((BaseStage)runner.CurrentStage!).SceneObject.Name);
                string[] lines = LogLines();
                Assert.Contains(lines, l => l.EndsWith("#:  can not push stage, current stage null...! ", StringComparison.Ordinal));
                Assert.Contains(lines, l => l.EndsWith("#:  pop stage error, stage stack empty. ", StringComparison.Ordinal));
                break;
            }
            case "unload delay 2":
            {
                ShowAndWait<RecordingStage>("A");
                float shownAt = Time.Elapsed;
                // Thirty steps of 0.1 s make 3 s, enough to pass the 2 s delay. The range allows a
                // few frames of slack around it.
                Step(30, 0.1f);
                Assert.NotNull(unloadPostedAt);
                Assert.InRange(unloadPostedAt.Value - shownAt, 1.9f, 2.2f);
                break;
            }
            case "unload delay -1":
            {
                ShowAndWait<NoUnloadStage>("A");
                // Five seconds, well beyond the 2 s after which a RecordingStage posts its
                // request.
                Step(50, 0.1f);
                Assert.Null(unloadPostedAt);
                break;
            }
            case "a throwing hook":
            {
                BaseStage a = ShowAndWait<RecordingStage>("A");
                Show(typeof(ThrowingStage), "B");
                WaitForSwitches();
                AssertErrorLogged("StageRunner: the switch to ThrowingStage (B) failed: no UI today");
                // The stage it had already replaced goes, as after a switch that ended.
                Assert.True(a.IsDestroyed);
                // A failed switch must not block the runner: the next request has to go through.
                BaseStage c = ShowAndWait<RecordingStage>("C");
                Assert.True(c.Stage_Loaded);
                // Only C is left, so the half-built B was destroyed along with A.
                Assert.Single(LiveStages());
                break;
            }
            case "a type that is not a stage":
            {
                BaseStage a = ShowAndWait<RecordingStage>("A");
                Show(typeof(NotAStage), "X");
                WaitForSwitches();
                AssertErrorLogged("StageRunner: the switch to NotAStage (X) failed: StageRunner: QxFrame.Tests.StageRunnerTest+NotAStage is not a BaseStage");
                // Unlike the throwing hook, this failure comes before the old stage is replaced,
                // so A stays current until C takes over.
                Assert.Same(a, runner.CurrentStage);
                BaseStage c = ShowAndWait<RecordingStage>("C");
                Assert.True(c.Stage_Loaded);
                Assert.True(a.IsDestroyed);
                break;
            }
            case "no stage object template":
            {
                Assert.Null(runner.StageObjectTemplate);
                Show(typeof(RecordingStage), "A");
                WaitForSwitches();
                AssertErrorLogged("StageRunner: the switch to RecordingStage (A) failed: StageRunner: the built-in \"Prefabs/StageObject\" template is missing");
                // The same runner succeeds once the file is back, so a failed lookup must not be
                // remembered.
                WriteStageObjectTemplate();
                BaseStage a = ShowAndWait<RecordingStage>("A");
                Assert.True(a.Stage_Loaded);
                break;
            }
            case "a switch with a scene load":
            {
                BaseStage a = ShowAndWait<RecordingStage>("A");
                Record.Clear();
                int scenesLoaded = 0;
                Services.GetService<ISceneLoad>()!.SceneLoadEndHandler += (_, _) =>
                {
                    scenesLoaded++;
                    Record.Add("scene loaded");
                };
                ShowScene(typeof(RecordingStage), "Demo");
                WaitForSwitches(() => runner.CurrentStage is BaseStage { Stage_Loaded: true, stageName: "Demo" });
                // With a scene load the order changes: "[START]" appears, and A is released and
                // destroyed before the scene loads, not after the new stage's LoadStage. Demo is
                // added only once its scene is there.
                Assert.Equal(Seq(["[INIT]"], Left("A"), ["begun cb RecordingStage Demo", "[START]", "A.Release", "A.destroyed",
                    "[LOAD_SCENE]", "scene loaded", "added Demo", "Demo.BindLuaType(Demo)", "Demo.setEventEnable(False)", "[LOAD_CONTENT]",
                    "Demo.LoadStage"], Shown("Demo")), Record);
                Assert.True(a.IsDestroyed);
                Assert.Equal(1, scenesLoaded);
                Assert.Contains(SceneManager.ActiveScene.GetRootObjects(), o => o.Name == "Cards"); // the demo scene from "scene/demo"
                Assert.Contains(LogLines(), l => l.EndsWith("#: Scene load end!", StringComparison.Ordinal));
                break;
            }
            case "push, show with a scene load, pop":
            {
                ShowAndWait<RecordingStage>("A");
                runner.PushStage();
                ShowAndWait<RecordingStage>("B");
                runner.PushStage();
                ShowScene(typeof(RecordingStage), "C");
                StageLoadParams[] saved = runner.SavedStages.ToArray();
                // The last pushed stage comes first. Showing C with a scene load marks only that
                // top entry, B, as needing one on its return; A keeps false until B is popped.
                Assert.Equal([("B", true), ("A", false)], saved.Select(p => (p.SceneName, p.BNeedSceneLoad)));
                WaitForSwitches();
                Record.Clear();
                runner.PopStage(); // B again, with a scene load, which marks A now on top
                WaitForSwitches(() => runner.CurrentStage is BaseStage { stageName: "B", Stage_Loaded: true });
                // "[START]" is recorded only in switches with a scene load, so it proves that B
                // took that path.
                Assert.Contains("[START]", Record);
                Assert.True(runner.SavedStages.Single().BNeedSceneLoad);
                break;
            }
            case "the show time of a transition not enabled":
            {
                runner.Transition = new SlowTransition();
                ShowAndWait<RecordingStage>("A");
                float leftAt = 0, releasedAt = 0;
                // Replaced only after A is shown, so it first fires when A leaves. The time is
                // compared with the frame in which A's release is seen.
                runner.StageLeaveCallBack = _ => leftAt = Time.Elapsed;
                ShowScene(typeof(NoUnloadStage), "B");
                while (releasedAt == 0 && Record.Count < 200)
                {
                    // One frame at a time, so the release is timed to within 0.1 s.
                    Step(1, 0.1f);
                    if (Record.Contains("A.Release"))
                        releasedAt = Time.Elapsed;
                }
                WaitForSwitches();
                Assert.InRange(releasedAt - leftAt, 0.999f, 1.25f); // ten steps of 0.1 s add up to a hair under 1 in floats
                Assert.DoesNotContain(Record, r => r.StartsWith("slow transition", StringComparison.Ordinal));
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(row), row, null);
        }
    }

    /// <summary>
    /// Looks at root objects only, which is where the runner's stages are expected, and drops those
    /// already destroyed.
    /// </summary>
    private static BaseStage[] LiveStages() =>
        SceneManager.AllRootObjects().Select(o => o.GetComponent<BaseStage>()).OfType<BaseStage>()
            .Where(EngineObject.IsAlive).ToArray();
}
