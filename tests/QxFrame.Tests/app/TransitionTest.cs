/*
 * Checks how a stage switch and its transition work together. The runner tells an enabled
 * transition about each step and waits for it to be prepared; one that is not enabled is passed
 * over. HoldingTransition is a recording double that can be unprepared, which the framework's own
 * Transition cannot be. The remaining tests cover Transition itself, its subscribers and pop-up
 * layouts, and the one that ClientGameSystem installs.
 */
using System.Collections;

namespace QxFrame.Tests;

public class TransitionTest : StageTestBase
{
    /// <summary>
    /// Starts enabled but unprepared, so a switch stops at it until the test sets IsPrepared. The
    /// event's accessors are empty because the steps are collected directly in NotifyStageStep.
    /// </summary>
    private sealed class HoldingTransition : ITransition
    {
        public readonly List<STAGE_STEP> Steps = new();
        public bool IsPrepared { get; set; }
        public bool Loaded { get; set; }
        public bool Enable { get; set; } = true;
        public string? txtContent { get; set; }
        public bool OnlyNeedRealyTime { get; set; }
        public float ShowAnimTime => 0;
        public event TransitionHandler? EventRaise { add { } remove { } }
        public IEnumerator Initialize() { yield break; }
        public void Show() { }
        public void Hide() { }
        public void NotifyStageStep(STAGE_STEP step) => Steps.Add(step);
    }

    [Fact]
    public void AGivenTransitionThatIsNotEnabledHearsNothing()
    {
        StageRunner runner = StartRunner();
        var transition = new Transition();
        var heard = new List<STAGE_STEP>();
        transition.EventRaise += heard.Add;
        // Enable is left at its default of false, so the switch completes without a single
        // notification and CurStep keeps its initial value.
        runner.Transition = transition;

        SystemManager.showStage<RecordingStage>("A", false, null);
        WaitForSwitches();
        Assert.Empty(heard);
        Assert.Equal(STAGE_STEP.STAGE_STEP_INIT, transition.CurStep);
        Assert.False(transition.Enable);
    }

    [Fact]
    public void AnEnabledTransitionThatIsNotPreparedHoldsTheSwitchBeforeTheOldStageLeaves()
    {
        StageRunner runner = StartRunner();
        var transition = new HoldingTransition();
        runner.Transition = transition;
        SystemManager.showStage<RecordingStage>("A", false, null);
        // Ten frames give the runner ample time to go on. It must still stand at the first step,
        // with no stage made current.
        Step(10);
        Assert.Null(runner.CurrentStage);
        Assert.Equal([STAGE_STEP.STAGE_STEP_INIT], transition.Steps);

        // This alone lets the waiting switch continue; showStage is not called again.
        transition.IsPrepared = true;
        WaitForSwitches();
        Assert.Equal([STAGE_STEP.STAGE_STEP_INIT, STAGE_STEP.STAGE_STEP_LOAD_CONTENT, STAGE_STEP.STAGE_STEP_END], transition.Steps);
        Assert.True(((BaseStage)runner.CurrentStage!).Stage_Loaded);
    }

    [Fact]
    public void TheFrameworksTransitionIsAlwaysPreparedAndPassesStepsToItsSubscribers()
    {
        var transition = new Transition();
        ITransition contract = transition;
        // The setter has no effect: the property reads true afterwards, so this transition cannot
        // hold up a switch.
        contract.IsPrepared = false;
        Assert.True(contract.IsPrepared);
        Assert.Equal(0, contract.ShowAnimTime);
        contract.txtContent = "loading";
        contract.OnlyNeedRealyTime = true;
        Assert.Equal(("loading", true), (contract.txtContent, contract.OnlyNeedRealyTime));

        transition.Hide(); // no subscribers, no layouts: nothing happens
        var heard = new List<STAGE_STEP>();
        // The returned object is the key for unsubscribing. RemoveEventRaise rejects anything that
        // is not a handler with an ArgumentException.
        object key = transition.AddEventRaise(heard.Add);
        transition.NotifyStageStep(STAGE_STEP.STAGE_STEP_LOAD_SCENE);
        Assert.Equal(STAGE_STEP.STAGE_STEP_LOAD_SCENE, transition.CurStep);

        var layout = new PopLayout(false, false);
        transition.popLayouts.Add(layout);
        // Hide disposes the layouts, empties the list and tells the subscribers STAGE_STEP_HIDE.
        transition.Hide();
        Assert.True(layout.IsDisposed);
        Assert.Empty(transition.popLayouts);
        Assert.Equal([STAGE_STEP.STAGE_STEP_LOAD_SCENE, STAGE_STEP.STAGE_STEP_HIDE], heard);

        transition.RemoveEventRaise(key);
        transition.NotifyStageStep(STAGE_STEP.STAGE_STEP_END);
        Assert.Equal(2, heard.Count);
        Assert.Throws<ArgumentException>(() => transition.RemoveEventRaise("not a handler"));
    }

    [Fact]
    public void TheClientsSystemManagerGivesTheRunnerATransition()
    {
        StartManager<ClientGameSystem>();
        Assert.IsType<Transition>(Runner.Transition);
        // The installed transition starts disabled, so stage switches do not notify it until
        // something enables it.
        Assert.False(Runner.Transition!.Enable);
    }
}
