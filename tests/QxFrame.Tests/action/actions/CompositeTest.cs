/*
 * Checks the actions that wrap other actions: sequences, spawns, parallels, repeats, speed,
 * reverse time and targeted actions. Probes and tallies stand inside them and record the times,
 * starts and stops they receive, which shows how the wrapper shares out its own time. Some tests
 * call Update directly with a fraction from 0 to 1, some use Drive with steps in seconds, and
 * others run the action on the node and let Manager.Update play the frames. In the last two ways
 * the first step only starts the clock at 0, so an action needs one step more than its duration
 * suggests.
 */
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class CompositeTest : ActionTest
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so actions left running on this node do not
    /// reach another test.
    /// </summary>
    private readonly CCNode _node = new();

    /// <summary>An instant action that counts its starts and updates.</summary>
    private sealed class Tally : CCActionInstant
    {
        public int Starts;
        public int Updates;

        public override void StartWithTarget(CCNode target)
        {
            base.StartWithTarget(target);
            Starts++;
        }

        public override void Update(float time) => Updates++;

        /// <summary>
        /// A copy begins with zero counts and shares nothing with this instance, so running a copy
        /// leaves these counts as they were.
        /// </summary>
        public override object? Copy(ICCCopyable? zone) => new Tally();
    }

    [Fact]
    public void ASequenceGivesEachActionItsShareAndStopsTheFirstWhenTheSecondBegins()
    {
        Probe a = new(1f), b = new(2f);
        var seq = new CCSequence(a, b);
        Assert.Equal(3f, seq.Duration);
        seq.StartWithTarget(_node);

        // The split lies at 1/3. Time 1/6 is half of a's share; time 0.5 first finishes and stops
        // a, then gives b (0.5 - 1/3) / (2/3) = 0.25.
        seq.Update(1f / 6f);
        seq.Update(0.5f);

        Assert.Equal(new[] { 0.5f, 1f }, a.Updates);
        Assert.Equal(1, a.Stops);
        Assert.Equal(0.25f, b.Last, 5);
        seq.Update(1f);
        Assert.Equal(1f, b.Last);
        seq.Stop();
        Assert.Equal(1, b.Stops);
    }

    [Fact]
    public void AStepThatJumpsPastTheFirstActionRunsItToItsEndFirst()
    {
        Probe a = new(1f), b = new(1f);
        // The step of 1.6 s goes from time 0 to 0.8, past the split at 0.5. The first action must
        // still get its closing update of 1, and b gets (0.8 - 0.5) / 0.5 = 0.6.
        Drive(new CCSequence(a, b), _node, 0f, 1.6f);

        Assert.Equal(new[] { 0f, 1f }, a.Updates);
        Assert.Equal((1, 1), (a.Starts, a.Stops));
        Assert.Equal(0.6f, b.Last, 5);
    }

    [Fact]
    public void ArraysNestToTheLeftAndOneActionIsPairedWithAnEmptyOne()
    {
        Probe a = new(1f), b = new(1f), c = new(2f);
        var seq = new CCSequence(new CCFiniteTimeAction[] { a, b, c });
        seq.StartWithTarget(_node);
        // The jump to 0.5 ends the inner pair (a, b) in one update, so both must reach 1 although
        // neither saw a time in between, while c is only entered at 0.
        seq.Update(0.5f); // the split of ((a, b), c) is 2/4

        Assert.Equal(1f, a.Last);
        Assert.Equal(1f, b.Last);
        Assert.Equal(0f, c.Last);

        var single = new Probe(2f, "p");
        // The empty partner adds no time, so the duration stays that of the single action.
        var one = new CCSequence(new CCFiniteTimeAction[] { single });
        Assert.Equal(2f, one.Duration);
        Drive(one, _node, 0f, 2f);
        Assert.Equal(1f, single.Last);
        // An empty array has no first action to build from and is refused in the constructor, not
        // when the action runs.
        Assert.Throws<IndexOutOfRangeException>(() => new CCSequence(Array.Empty<CCFiniteTimeAction>()));
        Assert.Throws<IndexOutOfRangeException>(() => new CCSpawn(Array.Empty<CCFiniteTimeAction>()));
    }

    [Fact]
    public void TwoInstantActionsInASequenceBothActInItsFirstStep()
    {
        Tally x = new(), y = new();
        var seq = new CCSequence(x, y);
        // The duration is a tiny positive number and not 0, so elapsed time divided by duration
        // stays defined.
        Assert.Equal(CCMacros.FLT_EPSILON, seq.Duration);

        // Both actions already act at time 0, but the sequence is done only when its elapsed time
        // reaches the duration, which takes the second step.
        Drive(seq, _node, 0.1f);
        Assert.Equal((1, 1, 1, 1), (x.Starts, x.Updates, y.Starts, y.Updates));
        Assert.False(seq.IsDone);
        seq.Step(0.1f);
        Assert.True(seq.IsDone);
    }

    [Fact]
    public void ASequenceOfSequencesRunsEveryActionToItsEndInOrder()
    {
        var order = new List<string>();
        Probe[] probes = [new(1f, "a"), new(1f, "b"), new(1f, "c"), new(1f, "d")];
        foreach (Probe p in probes)
            p.OnStep = _ => order.Add(p.Name);
        var seq = new CCSequence(new CCSequence(probes[0], probes[1]), new CCSequence(probes[2], probes[3]));
        _node.RunAction(seq);

        // Ten frames of 0.5 s give 4.5 s after the clock starts, enough for the 4 s of the nested
        // sequences to end and be removed from the node.
        for (int i = 0; i < 10; i++)
            Manager.Update(0.5f);

        Assert.All(probes, p => Assert.Equal((1f, 1, 1), (p.Last, p.Starts, p.Stops)));
        Assert.Empty(order); // inner actions are updated, never stepped
        Assert.Equal(0, _node.NumberOfRunningActions());
    }

    [Fact]
    public void ARepeatForeverInsideASequenceRunsAtTheFramesPaceAndTheSequenceNeverEnds()
    {
        Probe a = new(0.5f), b = new(1f);
        var seq = new CCSequence(a, new CCRepeatForever(b));
        _node.RunAction(seq);

        // After the clock starts, 4.75 s pass. The first 0.5 s belong to a, and the remaining 4.25
        // s hold several 1 s passes of b, hence more than two starts.
        for (int i = 0; i < 20; i++)
            Manager.Update(0.25f);

        Assert.Equal(1f, a.Last);
        Assert.True(b.Starts > 2);
        Assert.Equal(1, _node.NumberOfRunningActions());

        Probe c = new(1f);
        var first = new CCSequence(new CCRepeatForever(new Probe(1f)), c);
        Drive(first, _node, 0f, 0.5f, 0.5f);
        Assert.Equal(1f, c.Last); // the split is 0: the repeat-forever is passed at once
    }

    [Fact]
    public void ARepeatInsideASequenceIsDrivenByTimeSoTheSequenceGoesOnAndEnds()
    {
        Probe inner = new(0.5f), after = new(0.5f);
        var seq = new CCSequence(new CCRepeat(inner, 2), after);
        _node.RunAction(seq);

        // The repeat takes 2 * 0.5 s and the whole sequence 1.5 s, so the 1.75 s played here cover
        // it. A finite repeat has a real duration, which lets the sequence move on to the next
        // action.
        for (int i = 0; i < 8; i++)
            Manager.Update(0.25f);

        Assert.Equal((2, 1f), (inner.Starts, inner.Last));
        Assert.Equal(1f, after.Last);
        Assert.Equal(0, _node.NumberOfRunningActions());
    }

    [Fact]
    public void ASpawnOfUnequalDurationsPadsTheShorterOneAndItsReversePadsFirst()
    {
        Probe a = new(1f, "a"), b = new(3f, "b");
        var spawn = new CCSpawn(a, b);
        Assert.Equal(3f, spawn.Duration);
        spawn.StartWithTarget(_node);
        // The shorter action is followed by a 2 s delay. At 1.5 s it is therefore finished, while
        // b is half way through its 3 s.
        spawn.Update(0.5f);
        Assert.Equal((1f, 0.5f), (a.Last, b.Last));

        var reverse = (CCSpawn)spawn.Reverse()!;
        reverse.StartWithTarget(_node);
        // At 1.5 s the reversed short action is still in its 2 s delay. Time 5/6 is 2.5 s, which
        // is 0.5 s into its own second.
        reverse.Update(0.5f);
        Assert.Empty(a.Reversed!.Updates); // its delay comes first now
        reverse.Update(5f / 6f);
        Assert.Equal(0.5f, a.Reversed.Last, 5);
        Assert.Equal(5f / 6f, b.Reversed!.Last, 5);
    }

    [Fact]
    public void AParallelPadsItsShortActionsInACopyOfTheCallersArray()
    {
        Probe a = new(1f), b = new(2f), c = new(0.5f);
        var actions = new CCFiniteTimeAction[] { a, b, c };
        // Padding replaces the shorter actions with sequences. It must happen in an array of the
        // parallel's own, or the caller's entries would change too.
        var parallel = new CCParallel(actions);

        Assert.Equal(new CCFiniteTimeAction[] { a, b, c }, actions);
        Assert.Equal(2f, parallel.Duration);
        parallel.StartWithTarget(_node);
        parallel.Update(0.5f);
        Assert.Equal((1f, 0.5f, 1f), (a.Last, b.Last, c.Last));
        parallel.Stop();
        // Two of the actions had already ended inside their padded sequences, so stopping the
        // parallel must not stop them a second time.
        Assert.Equal((1, 1, 1), (a.Stops, b.Stops, c.Stops));
        Assert.Equal(2f, ((CCParallel)parallel.Reverse()!).Duration);
    }

    /// <summary>
    /// Each row gives the update times, the inner action's last time, the finished passes and the
    /// starts. For 0.2 then 0.9, the inner action is at 0.6 of pass one, then 0.9 * 3 = 2.7 closes
    /// passes one and two and leaves pass three at 0.7. Time 1 must leave the inner action at 1,
    /// not restarted at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.25f }, 0.75f, 0, 1)] // inside the first pass
    [InlineData(new[] { 1.02f / 3f }, 0.02f, 1, 2)] // just past the first pass
    [InlineData(new[] { 0.2f, 0.9f }, 0.7f, 2, 3)] // one update completes two passes
    [InlineData(new[] { 0.5f, 1f }, 1f, 3, 3)]
    public void ARepeatRestartsItsActionForEveryPassAndEndsWithAnUpdateOfOne(float[] times, float innerTime, int total, int starts)
    {
        var inner = new Probe(1f);
        var repeat = new CCRepeat(inner, 3);
        Assert.Equal(3f, repeat.Duration);
        repeat.StartWithTarget(_node);

        foreach (float t in times)
            repeat.Update(t);

        Assert.Equal(innerTime, inner.Last, 4);
        Assert.Equal(starts, inner.Starts);
        Assert.Equal(total == 3, repeat.IsDone);
        Assert.Equal(total, inner.Stops); // every finished pass is stopped
    }

    [Theory]
    [InlineData(3u)]
    [InlineData(1u)]
    [InlineData(0u)]
    public void ARepeatOfAnInstantActionActsExactlyThatManyTimes(uint times)
    {
        // Starts and updates can be miscounted separately, so the tally watches both and the
        // callback confirms the count for an action with a visible effect. With zero times nothing
        // may act, yet the repeat must still end and leave the node.
        var tally = new Tally();
        int calls = 0;
        var call = new CCCallFunc(() => calls++);
        var shows = new CCRepeat(tally, times);
        _node.RunAction(shows);
        _node.RunAction(new CCRepeat(call, times));

        for (int i = 0; i < 4; i++)
            Manager.Update(0.1f);

        Assert.Equal((int)times, tally.Starts); // acting on start, as a show does
        Assert.Equal((int)times, tally.Updates);
        Assert.Equal((int)times, calls); // acting on update, as a callback does
        Assert.Equal(0, _node.NumberOfRunningActions());
    }

    [Fact]
    public void ARepeatForeverRestartsItsActionAndCarriesTheOvershoot()
    {
        var inner = new Probe(1f);
        var forever = new CCRepeatForever(inner);
        // The fifth step brings the inner clock to 1.2 s: the action gets its closing 1, is
        // started again, gets 0 to start its clock, and then the 0.2 s left over.
        Drive(forever, _node, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f); // the first step starts the clock

        Assert.Equal(2, inner.Starts);
        Assert.Equal(new[] { 0f, 0.3f, 0.6f, 0.9f, 1f, 0f }, inner.Updates.Take(6).Select(u => MathF.Round(u, 4)));
        Assert.Equal(0.2f, inner.Last, 4);
        Assert.Equal(0, inner.Stops);
        Assert.False(forever.IsDone);
    }

    [Theory]
    [InlineData(2f, 6, true)] // 1 s of action in 0.5 s of frames
    [InlineData(0f, 20, false)]
    public void ASpeedScalesItsActionsTime(float speed, int steps, bool done)
    {
        var inner = new Probe(1f);
        // At speed 2 the five frames after the first give 5 * 0.1 * 2 = 1 s, just the inner
        // duration. At speed 0 the inner time stands still, so the action stays on the node.
        var fast = new CCSpeed(inner, speed);
        _node.RunAction(fast);
        for (int i = 0; i < steps; i++)
            Manager.Update(0.1f);

        Assert.Equal(done, inner.Stops == 1);
        Assert.Equal(done ? 0 : 1, _node.NumberOfRunningActions());
        Assert.Equal(speed, ((CCSpeed)fast.Reverse()).Speed);
    }

    [Fact]
    public void AReverseTimeActionPlaysItsActionBackwardsAndItsCopiesHaveTheirOwn()
    {
        CCNode node = Bound(new CCNode(), 10, 0);
        var back = new CCReverseTime(new CCMoveTo(1f, new CCPoint(20, 0)));
        var copy = (CCReverseTime)back.Copy()!;

        back.StartWithTarget(node);
        // Time runs as 1 - t, so 0 shows the move's end at 20 and 1 shows the position read from
        // the node at the start, 10.
        back.Update(0f);
        Assert.Equal(new CCPoint(20, 0), node.Position);
        back.Update(1f);
        Assert.Equal(new CCPoint(10, 0), node.Position);

        CCNode other = Bound(new CCNode(), 0, 0);
        copy.StartWithTarget(other);
        copy.Update(0.5f);
        Assert.Equal(new CCPoint(10, 0), other.Position);
        // With a shared inner action, starting the copy would have pointed it at the other node,
        // and this update would not move the first node to 15.
        back.Update(0.5f);
        Assert.Equal(new CCPoint(15, 0), node.Position); // the copy did not take over the original's inner action
    }

    [Fact]
    public void ATargetedActionWorksOnItsForcedNodeAndKeepsItsOwnTargetWhenStopped()
    {
        CCNode a = Bound(new CCNode()), b = Bound(new CCNode());
        var targeted = new CCTargetedAction(b, new CCMoveBy(1f, new CCPoint(5, 0)));
        Drive(targeted, a, 0f, 1f);
        targeted.Stop();

        Assert.Equal((CCPoint.Zero, new CCPoint(5, 0)), (a.Position, b.Position));
        Assert.Same(a, targeted.Target);
        // The copy keeps a reference to the same forced node; only the action is copied.
        Assert.Same(b, ((CCTargetedAction)targeted.Copy()!).ForcedTarget);
    }

    [Fact]
    public void ReversesOfCompositesReverseTheirPartsInReverseOrder()
    {
        Probe a = new(1f, "a"), b = new(2f, "b");
        var seq = (CCSequence)new CCSequence(a, b).Reverse()!;
        seq.StartWithTarget(_node);
        seq.Update(0.5f);

        // At 1.5 s of 3 s the reversed b has played 1.5 of its 2 s, which is 0.75.
        Assert.Equal(0.75f, b.Reversed!.Last, 5); // b' runs first, for 2 of the 3 s
        Assert.Empty(a.Reversed!.Updates);
        Assert.Equal(6f, ((CCRepeat)new CCRepeat(a, 6).Reverse()!).Duration);
        Assert.Equal(3f, new CCDelayTime(3f).Reverse()!.Duration);
    }

    [Fact]
    public void ReversingAChainWithAnActionThatHasNoReverseFailsThere()
    {
        // The composites build their reverse from the reverses of their parts, so the exception of
        // one part comes straight through to the caller.
        Assert.Throws<NotImplementedException>(() => new CCSequence(new Probe(1f), new NoReverse()).Reverse());
        Assert.Throws<NotImplementedException>(() => new CCSpawn(new NoReverse(), new Probe(1f)).Reverse());
        Assert.Throws<NotImplementedException>(() => new CCRepeat(new NoReverse(), 2).Reverse());
    }

    [Fact]
    public void CopiesOfCompositesCopyTheirInnerActions()
    {
        var inner = new Probe(1f);
        var seq = new CCSequence(inner, new CCDelayTime(1f));
        var copy = (CCSequence)seq.Copy()!;
        Drive(copy, _node, 0f, 0.5f);

        Assert.Empty(inner.Updates);
        Assert.Equal(2f, copy.Duration);
        Assert.IsType<CCRepeatForever>(new CCRepeatForever(inner).Copy());
        // A repeat-forever reports this tiny duration whatever its inner action lasts, and the
        // copy keeps it.
        Assert.Equal(CCMacros.FLT_EPSILON, ((CCRepeatForever)new CCRepeatForever(inner).Copy()!).Duration);
        // Copying into an object of another action type gives null and no exception, so callers
        // that pass a zone must check the result.
        Assert.Null(seq.Copy(new CCDelayTime(1f)));
    }

    [Fact]
    public void ADelayOfZeroIsDoneAfterItsSecondStep()
    {
        var delay = new CCDelayTime(0f);
        Drive(delay, _node, 0.1f);
        // Even with no time to wait, the first step only sets the clock to 0; the second carries
        // it past the duration.
        Assert.False(delay.IsDone);
        delay.Step(0.1f);
        Assert.True(delay.IsDone);
    }
}
