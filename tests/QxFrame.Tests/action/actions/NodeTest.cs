/*
 * Checks CCNode as the meeting point of drawing order, scheduling, actions and disposal, together
 * with the colour node and the camera. The ordering test gives children their stamps through
 * ReorderChild and then sorts with the parent as comparer. Tests of node timers call AddDriver
 * first and advance time with Step, whereas the manager test just counts running actions. The
 * colour and camera tests need neither, as they set properties and read them back.
 */
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class NodeTest : ActionTest
{
    /// <summary>
    /// Adds nothing to CCNode; one instance serves both as the parent in ReorderChild and as the
    /// comparer in OrderBy.
    /// </summary>
    private sealed class Parent : CCNode;

    [Fact]
    public void ANewNodeIsRunningWithEmptyBookkeeping()
    {
        var node = new CCNode();
        Assert.True(node.IsRunning);
        Assert.Equal((0, 0u, 0f, CCPoint.Zero), (node.ZOrder, node.OrderOfArrival, node.VertexZ, node.AnchorPointInPoints));
        Assert.Null(node.Name);
        Assert.Null(node.Camera);
        // With no children the bounds are inverted, the maximum lying below the minimum, so they
        // do not form a usable range yet.
        Assert.Equal((int.MinValue, int.MaxValue), (node.LocalMaxZForChildren, node.LocalMInZForChildren));
        Assert.Null(node.GetChildByTag(3));
        Assert.Equal(0, node.NumberOfRunningActions());
        Assert.True(node.Init());
    }

    [Fact]
    public void ReorderingStampsTheOrderOfArrivalAndCompareOrdersByZThenArrival()
    {
        var parent = new Parent();
        CCNode a = new(), b = new(), c = new();
        a.ZOrder = 4; // no parent: only the z order changes
        Assert.Equal(0u, a.OrderOfArrival);

        parent.ReorderChild(a, 1);
        parent.ReorderChild(b, 1);
        parent.ReorderChild(c, 0);

        // Compares the two stamps with each other instead of with fixed numbers, so the test does
        // not depend on where the counter stands.
        Assert.Equal(a.OrderOfArrival + 1, b.OrderOfArrival);
        Assert.Equal(1, a.ZOrder);
        // OrderBy is stable and b is listed before a, so a Compare that returned 0 for these two
        // would leave b in front. Here c leads by its lower z, then a comes before b by arrival.
        Assert.Equal(new[] { c, a, b }, new[] { b, a, c }.OrderBy(n => n, parent));
        Assert.Equal(0, parent.Compare(a, a));
        // Neither node has been reordered, so z order and stamp are equal and Compare must give 0
        // in both directions.
        CCNode d = new(), e = new();
        Assert.Equal((0, 0), (parent.Compare(d, e), parent.Compare(e, d))); // nothing orders them apart
    }

    [Fact]
    public void SchedulingConveniencesForwardToTheScheduler()
    {
        AddDriver();
        var node = new CCNode();
        var fired = new List<string>();
        Action<float> every = _ => fired.Add("every");
        // Schedule returns the delegate when it makes a new timer, and null when the delegate was
        // already scheduled and just its interval changes.
        Assert.Same(every, node.Schedule(every, 0.1f));
        Assert.Null(node.Schedule(every, 0.2f));
        node.ScheduleOnce(_ => fired.Add("once"), 0.15f);

        Step(4, 0.1f);

        // The second schedule moved the next firing to 0.2 s; after it the original 0.1 s pace holds.
        Assert.Equal(new[] { "every", "once", "every" }, fired);
        node.Unschedule(every);
        // Unscheduling null must be accepted without an exception.
        node.Unschedule(null);
        Step(3, 0.1f);
        Assert.Equal(3, fired.Count);
    }

    [Fact]
    public void PausingANodePausesItsActionsAndTimersTogether()
    {
        AddDriver();
        var node = new CCNode();
        var probe = new Probe(10f);
        node.RunAction(probe);
        int ticks = 0;
        node.Schedule(_ => ticks++);
        // Two steps give two action updates but one timer tick, because a timer's first step just
        // starts its clock.
        Step(2);

        node.PauseSchedulerAndActions();
        Step(3);
        Assert.Equal((2, 1), (probe.Updates.Count, ticks));

        // One step adds one to each count, so the timer goes on with its running clock and does
        // not spend a step on starting it again.
        node.ResumeSchedulerAndActions();
        Step();
        Assert.Equal((3, 2), (probe.Updates.Count, ticks));
    }

    [Fact]
    public void DisposingStopsActionsAndTimersAndAnotherManagerTakesOverOnlyAfterAStop()
    {
        var node = new CCNode();
        node.RunAction(new Probe(1f));
        node.ScheduleUpdate();

        // Assigning the manager the node already has must leave its actions running; the switch to
        // another one below stops them in the old manager.
        node.ActionManager = node.ActionManager;
        Assert.Equal(1, node.NumberOfRunningActions());
        var other = new CCActionManager();
        node.ActionManager = other;
        Assert.Equal(0, Manager.NumberOfRunningActionsInTarget(node));

        node.RunAction(new Probe(1f));
        // The probe now runs in the other manager, so Dispose has to clear the node from its
        // current manager, not from the first one.
        node.Dispose();
        Assert.Equal(0, other.NumberOfRunningActionsInTarget(node));
        Assert.True(node.IsDisposed);
        Action<float> tick = _ => { };
        Assert.Same(tick, node.Schedule(tick)); // the earlier update was unscheduled too
    }

    [Fact]
    public void AColourNodeStartsWhiteAndOpaqueAndShowsWhatIsSet()
    {
        var node = new CCNodeRGBA();
        Assert.Equal((CCTypes.CCWhite, CCTypes.CCWhite, (byte)255, (byte)255), (node.Color, node.DisplayedColor, node.Opacity, node.DisplayedOpacity));

        node.Opacity = 10;
        node.Color = new CCColor3B(1, 2, 3);
        // This assignment has no visible effect: the property still reads false below.
        node.IsOpacityModifyRGB = true;
        node.CascadeOpacityEnabled = true;

        Assert.Equal(((byte)10, new CCColor3B(1, 2, 3), false, true), (node.DisplayedOpacity, node.DisplayedColor, node.IsOpacityModifyRGB, node.CascadeOpacityEnabled));
        // Init puts opacity and cascading back to their defaults, so settings made before the call
        // are lost.
        node.Init();
        Assert.Equal(((byte)255, false), (node.Opacity, node.CascadeOpacityEnabled));
    }

    [Fact]
    public void ACameraBuildsItsLookAtMatrixOnlyWhenDirty()
    {
        var camera = new CCCamera();
        camera.GetEyeXyz(out float ex, out float ey, out float ez);
        Assert.Equal((0f, 0f, 1.1920929e-07f), (ex, ey, ez));
        // A new camera is not dirty, so Locate leaves the identity matrix alone.
        camera.Locate();
        Assert.Equal(Matrix.Identity, camera.LookAtMatrix);

        // The setter just marks the camera dirty. Locate then rebuilds the matrix and clears the
        // mark, so LookAtMatrix is out of date between the two calls.
        camera.SetEyeXyz(0, 0, 5);
        Assert.True(camera.Dirty);
        camera.Locate();
        Matrix expected = Matrix.CreateLookAt(new CCVector3(0, 0, 5), new CCVector3(0, 0, 0), new CCVector3(0, 1, 0));
        Assert.Equal(expected, camera.LookAtMatrix);
        Assert.False(camera.Dirty);
        camera.SetCenterXyz(1, 2, 3);
        Assert.Equal("<CCCamera | center = (1,2,3)>", camera.ToString());
    }
}
