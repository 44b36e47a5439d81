/*
 * Tests the queue that opens pop-ups one after another on the stage. Each push hands over a
 * factory and an optional completion callback. The queue calls a factory only when its turn comes,
 * waits for that pop-up to be disposed, and opens the next a frame later. When the last one has
 * closed, the collected callbacks run together. The journal records openings and callbacks in one
 * list, so their order can be compared as a whole.
 */
namespace QxFrame.Tests;

public class PopLayoutStackMgrTest : ShellTest
{
    private readonly List<string> _journal = new();

    public PopLayoutStackMgrTest() => StartStage();

    private PopLayoutStackMgr Queue => Stage.popStackMgr!;

    /// <summary>
    /// Filled when a factory runs, so a name can be looked up only after the frame that opened its
    /// pop-up.
    /// </summary>
    private readonly Dictionary<string, PopLayout> _opened = new();

    /// <summary>
    /// Nothing opens when the factory is built or pushed. The journal entry is written when the
    /// queue calls it.
    /// </summary>
    private Func<PopLayout?> Factory(string name) => () =>
    {
        _journal.Add("open " + name);
        PopLayout p = Popup(name: name);
        _opened[name] = p;
        return p;
    };

    [Fact]
    public void QueuedPopUpsOpenFirstInFirstOutOnePerClosingAndTheirCallbacksRunTogetherAtTheEnd()
    {
        Queue.PushPopLayout(Factory("A"), () => _journal.Add("done A"));
        Queue.PushPopLayout(Factory("B"), () => _journal.Add("done B"));
        Queue.PushPopLayout(Factory("C"), () => _journal.Add("done C"));
        Assert.Empty(_journal); // the first opens a frame later
        Assert.Equal(3, Queue.StackCount);
        Step();
        Assert.Equal(["open A"], _journal);
        Assert.True(Queue.IsShowing);
        Step(3);
        Assert.Equal(["open A"], _journal);

        // Disposing A does not open B within the same call, as the unchanged journal shows. B
        // follows on the next frame.
        _opened["A"].Dispose();
        Assert.Equal(["open A"], _journal);
        Step();
        Assert.Equal(["open A", "open B"], _journal);
        _opened["B"].Dispose();
        Step();
        _opened["C"].Dispose();
        // No frame is stepped after C is disposed, so the three callbacks run inside that Dispose,
        // in the order they were pushed.
        Assert.Equal(["open A", "open B", "open C", "done A", "done B", "done C"], _journal);
        Assert.False(Queue.IsShowing);
        // Further frames must not run the callbacks again: three openings and three callbacks make
        // six entries.
        Step(2);
        Assert.Equal(6, _journal.Count);
    }

    [Fact]
    public void AFactoryThatThrowsOrGivesNothingIsSkipped()
    {
        Queue.PushPopLayout(() => throw new InvalidOperationException("broken factory"), null);
        Queue.PushPopLayout(() => null, null);
        Queue.PushPopLayout(Factory("A"), () => _journal.Add("done"));
        // This empty entry comes after A, so it must be skipped as well before the sequence can
        // end and "done" can run.
        Queue.PushPopLayout(() => null, null);
        Step(4);
        Assert.Equal(["open A"], _journal);
        Assert.Contains(LogLines(), l => l.Contains("broken factory", StringComparison.Ordinal));
        _opened["A"].Dispose();
        Step(3);
        Assert.Equal(["open A", "done"], _journal);
    }

    [Fact]
    public void DelayedPushesWaitBehindThePendingOnes()
    {
        Queue.PushPopLayout(Factory("A"), null);
        // From here on pushes are held apart from the queue. That is why StackCount is 0 after A
        // has opened, though B is still waiting.
        Queue.DelayShow = true;
        Queue.PushPopLayout(Factory("B"), () => _journal.Add("done"));
        Step(2);
        _opened["A"].Dispose();
        Step(2);
        Assert.Equal(["open A"], _journal);
        Assert.Equal(0, Queue.StackCount);
        // Lifting the delay releases B, which opens on the next frame.
        Queue.DelayShow = false;
        Step();
        Assert.Equal(["open A", "open B"], _journal);
        _opened["B"].Dispose();
        Assert.Equal(["open A", "open B", "done"], _journal);
    }

    [Fact]
    public void ClearLeavesTheOpenPopUpAndNothingFollowsIt()
    {
        Queue.PushPopLayout(Factory("A"), () => _journal.Add("done"));
        Queue.PushPopLayout(Factory("B"), null);
        Step();
        // Clear drops B and also the callback of the open pop-up A, so "done" never reaches the
        // journal.
        Queue.Clear();
        Assert.False(_opened["A"].IsDisposed);
        _opened["A"].Dispose();
        Step(3);
        Assert.Equal(["open A"], _journal);

        // A push from a completion callback starts a sequence of its own.
        Queue.PushPopLayout(Factory("C"), () => Queue.PushPopLayout(Factory("D"), () => _journal.Add("done D")));
        Step();
        _opened["C"].Dispose();
        Step();
        _opened["D"].Dispose();
        Assert.Equal(["open A", "open C", "open D", "done D"], _journal);
    }
}
