/*
 * Takes one WaitServiceManager through adding, starting, finishing, lookup, removal and clearing,
 * with two services that count their calls. The test is a single sequence, so each assertion
 * relies on the counts left by the steps before it.
 */
namespace QxFrame.Tests;

public sealed class WaitServiceManagerTest
{
    private class Task1 : WaitService
    {
        public int Starts, Stops;

        public override void Start() => Starts++;

        public override void Stop() => Stops++;

        public void Finish() => IsDone = true;
    }

    private sealed class Task2 : Task1;

    [Fact]
    public void AllFinishedRunsWhenTheLastServiceFinishesAndEachFinishReportsOnce()
    {
        var manager = new WaitServiceManager();
        Assert.True(manager.IsAllFinished);
        int all = 0, firstDone = 0;
        manager.AllFinishedCallback = () => all++;
        var a = new Task1();
        a.FinishedCallback += () => firstDone++;
        var b = new Task2();
        Assert.True(manager.AddService(b));
        Assert.True(manager.AddService(a));
        Assert.False(manager.AddService(a));
        Assert.False(manager.AddService(null));
        manager.StartAll();
        Assert.Equal((1, 1), (a.Starts, b.Starts));

        // Setting IsDone to true a second time reports nothing, so firstDone ends at 1; all stays
        // 0 because b is still running.
        a.Finish();
        a.Finish();
        Assert.Equal((1, 0), (firstDone, all));
        b.Finish();
        Assert.Equal(1, all);
        Assert.Same(a, manager.GetService<Task1>()); // exact type only: b, listed first, is a Task2
        Assert.Same(b, manager.GetService<Task2>());

        Assert.True(manager.StopAndRemoveService(b));
        Assert.Equal(1, b.Stops);
        manager.AddNullForTest();
        // The null entry alone makes this false, since the remaining service a is done.
        Assert.False(manager.IsAllFinished);
        manager.Clear();
        Assert.True(manager.IsAllFinished);
        Assert.Equal(1, a.Stops);
    }
}
