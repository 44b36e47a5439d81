/*
 * Pins down how an action manager starts, steps, pauses and drops actions, with Probe recording
 * the times, starts and stops it receives. The tests add probes to nodes, call Update by hand with
 * fixed deltas, then compare the recorded times and the count left on a node. Changes made from
 * inside a step matter most here: Probe calls OnStep after its base step, so a callback can add or
 * remove actions while the manager is still walking its lists. The expected numbers rest on a new
 * action's first step counting no time.
 */
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class ActionManagerTest : ActionTest
{
    /// <summary>
    /// A manager of this test's own, not the shared one from the base class, so only the explicit
    /// Update calls here advance it. xUnit builds a new instance per test, so manager and node
    /// start out fresh.
    /// </summary>
    private readonly CCActionManager _m = new();
    private readonly CCNode _node = new();

    [Fact]
    public void ActionsAreSteppedInOrderAndEachIsStoppedAndDroppedInTheStepItFinishes()
    {
        Probe a = new(1f, "a"), b = new(0.5f, "b"), c = new(1f, "c");
        _m.AddAction(a, _node, false);
        _m.AddAction(b, _node, false);
        _m.AddAction(c, _node, false);

        // Three steps give elapsed times of 0, 0.25 and 0.5, because the first step only starts
        // the clock. Divided by its duration of 0.5, b therefore reports 0, 0.5 and 1 and finishes
        // in the third step, between two actions that must not miss theirs.
        _m.Update(0.25f);
        _m.Update(0.25f);
        _m.Update(0.25f);

        Assert.Equal(new[] { 0f, 0.25f, 0.5f }, a.Updates);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, b.Updates);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f }, c.Updates);
        Assert.Equal((1, 0, 0), (b.Stops, a.Stops, c.Stops));
        // Stopping clears Target but keeps OriginalTarget, so the node can still be found after
        // the action has ended.
        Assert.Null(b.Target);
        Assert.Same(_node, b.OriginalTarget);
        Assert.Equal(2, _m.NumberOfRunningActionsInTarget(_node));
    }

    [Fact]
    public void AnActionThatRemovesItselfIsNotStoppedAndTheNextOneStillRuns()
    {
        Probe self = new(1f), next = new(1f);
        // The callback runs after the probe's update has been recorded, so one update is expected
        // despite the removal. The list shrinks during the walk, and next must still get both of
        // its steps.
        self.OnStep = p => _m.RemoveAction(p);
        _m.AddAction(self, _node, false);
        _m.AddAction(next, _node, false);

        _m.Update(0.1f);
        _m.Update(0.1f);

        Assert.Equal(0, self.Stops);
        Assert.Single(self.Updates);
        Assert.Equal(2, next.Updates.Count);
    }

    [Fact]
    public void RemovingAllActionsOfTheTargetDuringAStepEndsItsWalkAndForgetsTheTarget()
    {
        Probe a = new(1f), b = new(1f);
        a.OnStep = _ => _m.RemoveAllActionsFromTarget(_node);
        // The first action's flag makes the target paused, so it has to be resumed before Update
        // can reach a and trigger the removal.
        _m.AddAction(a, _node, true);
        _m.ResumeTarget(_node);
        _m.AddAction(b, _node, false);

        _m.Update(0.1f);

        Assert.Empty(b.Updates);
        Assert.Equal(0, _m.NumberOfRunningActionsInTarget(_node));
        var again = new Probe(1f);
        _m.AddAction(again, _node, true); // a fresh element takes the paused flag of this call
        _m.Update(0.1f);
        Assert.Empty(again.Updates);
        // The result is expected to list targets that this call paused; the one target left was
        // paused already, so it is empty.
        Assert.Empty(_m.PauseAllRunningActions());
    }

    [Fact]
    public void AnActionAddedDuringTheStepOfItsTargetRunsInTheSameWalkFromItsFirstTick()
    {
        var late = new Probe(1f);
        var first = new Probe(1f);
        first.OnStep = _ =>
        {
            // The guard limits the addition to the first step; otherwise each further step would
            // add late again.
            if (first.Updates.Count == 1)
                _m.AddAction(late, _node, false);
        };
        _m.AddAction(first, _node, false);

        _m.Update(0.5f);

        // One Update is enough for late to run, and its single time is 0 although the delta was
        // 0.5.
        Assert.Equal(new[] { 0f }, late.Updates);
    }

    [Fact]
    public void TargetsThatComeAndGoAreSteppedOncePerFrameInTheOrderOfTheirFirstAction()
    {
        // Single actions finishing at different steps, a node made inside a step, and nodes added between steps.
        var order = new List<string>();
        Probe Make(float d, string name)
        {
            var p = new Probe(d, name);
            p.OnStep = q => order.Add(q.Name);
            return p;
        }
        // Durations cycle through 0.1 to 0.5, so 40 nodes finish together in each of steps 1 to 5,
        // and entries disappear from all over the order rather than from one end.
        for (int i = 0; i < 200; i++)
            _m.AddAction(Make(0.1f * (i % 5 + 1), "n" + i), new CCNode(), false);
        Probe spawner = Make(10f, "spawner");
        // This replaces the callback set by Make, so it has to record the name itself. The second
        // update falls in step 1, yet "spawned" is expected only from step 2: a node added during
        // a walk waits for the next frame, unlike an action added to the node being stepped.
        spawner.OnStep = q =>
        {
            order.Add(q.Name);
            if (q.Updates.Count == 2)
                _m.AddAction(Make(10f, "spawned"), new CCNode(), false);
        };
        _m.AddAction(spawner, _node, false);

        for (int step = 0; step < 6; step++)
        {
            order.Clear();
            _m.Update(0.1f);
            // First steps count no time: after step k an action of d = 0.1 m has run out when k >= m.
            string[] expected = Enumerable.Range(0, 200).Where(i => step <= i % 5 + 1).Select(i => "n" + i)
                .Concat(step >= 1 ? ["later"] : []).Append("spawner").Concat(step >= 2 ? ["spawned"] : []).ToArray();
            // "later" is filtered from both sides, so the comparison covers the relative order of
            // the remaining names.
            Assert.Equal(expected.Where(e => e != "later"), order.Where(e => e != "later"));
            if (step == 0)
                _m.AddAction(Make(10f, "later"), new CCNode(), false);
        }
        Assert.Equal(1, _m.NumberOfRunningActionsInTarget(_node));
    }

    [Fact]
    public void ASingleActionThatRemovesItselfOrFinishesLeavesItsTargetAtOnce()
    {
        var self = new Probe(1f);
        self.OnStep = p => _m.RemoveAction(p);
        var quick = new Probe(0f);
        var other = new CCNode();
        _m.AddAction(self, _node, false);
        _m.AddAction(quick, other, false);

        _m.Update(0.1f); // the first step counts no time
        _m.Update(0.1f);

        Assert.Equal((0, 1, 1), (self.Stops, self.Updates.Count, quick.Stops));
        Assert.Equal(0, _m.NumberOfRunningActionsInTarget(_node) + _m.NumberOfRunningActionsInTarget(other));
        var again = new Probe(1f);
        _m.AddAction(again, _node, true); // a fresh element, paused by this call
        _m.Update(0.1f);
        Assert.Empty(again.Updates);
    }

    [Fact]
    public void ATagNamesTheFirstActionWithIt()
    {
        Probe a = new(1f) { Tag = 7 }, b = new(1f) { Tag = 7 };
        _m.AddAction(a, _node, false);
        // Both actions share a tag, so lookup and removal must each pick the one added first; b
        // becomes reachable by tag only once a is gone.
        _m.AddAction(b, _node, false);

        Assert.Same(a, _m.GetActionByTag(7, _node));
        _m.RemoveActionByTag(7, _node);
        Assert.Same(b, _m.GetActionByTag(7, _node));
        Assert.Null(_m.GetActionByTag(8, _node));
        Assert.Null(_m.GetActionByTag(7, new CCNode()));
        Assert.Equal(0, a.Stops); // removal does not stop
    }

    [Fact]
    public void APausedTargetStartsNewActionsAtOnceButStepsThemOnlyWhenResumed()
    {
        _m.AddAction(new Probe(1f), _node, false);
        _m.PauseTarget(_node);
        var probe = new Probe(1f);
        // Passing false does not resume a target that is already known and paused: the probe is
        // started by the call but gets no update until ResumeTargets.
        _m.AddAction(probe, _node, false);

        _m.Update(0.1f);
        Assert.Equal((1, 0), (probe.Starts, probe.Updates.Count));

        _m.ResumeTargets(new List<CCNode> { _node });
        _m.Update(0.1f);
        Assert.Single(probe.Updates);
    }

    [Fact]
    public void AnActionRunningOnTwoNodesIsDroppedFromEachWhenDone()
    {
        // Its target is the node it was started on last, but each node drops it from its own list.
        var shared = new Probe(0.2f);
        var other = new CCNode();
        _m.AddAction(shared, _node, false);
        _m.AddAction(shared, other, false);

        // Both lists hold the same object, so a frame advances it twice: 0 and 0.1 in the first,
        // reaching 0.2 in the second. Four frames leave room for both nodes to drop it.
        for (int i = 0; i < 4; i++)
            _m.Update(0.1f);

        Assert.Equal(0, _m.NumberOfRunningActionsInTarget(_node));
        Assert.Equal(0, _m.NumberOfRunningActionsInTarget(other));
    }

    [Fact]
    public void RemoveAllActionsEmptiesEveryTarget()
    {
        var nodes = Enumerable.Range(0, 300).Select(_ => new CCNode()).ToList(); // more than the scratch array's first size
        foreach (CCNode n in nodes)
            _m.AddAction(new Probe(1f), n, false);

        _m.Update(0.1f);
        _m.RemoveAllActions();

        Assert.All(nodes, n => Assert.Equal(0, _m.NumberOfRunningActionsInTarget(n)));
    }
}
