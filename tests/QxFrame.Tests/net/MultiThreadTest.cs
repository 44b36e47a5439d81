namespace QxFrame.Tests;

public class MultiThreadTest : FrameworkTest
{
    private sealed class Counts
    {
        public readonly List<(int Done, int All)> Progress = new();
        public readonly List<(int Done, int All)> Ends = new();
        public readonly HashSet<int> Threads = new();
        public readonly ManualResetEventSlim Ended = new();

        public void OnProgress(int done, int all)
        {
            lock (this)
            {
                Progress.Add((done, all));
                Threads.Add(Environment.CurrentManagedThreadId);
            }
        }

        public void OnEnd(int done, int all)
        {
            lock (this)
                Ends.Add((done, all));
            Ended.Set();
        }
    }

    [Fact]
    public void WithoutTasksEachWorkerReportsOnceAndTheEndComesOnce()
    {
        var counts = new Counts();
        new MultiThread().start(2, counts.OnProgress, counts.OnEnd, -1);
        // Every worker reports before it counts itself finished, and only the last one ends: nothing comes after the end.
        Assert.True(counts.Ended.Wait(60_000));
        Assert.Equal([(0, 0), (0, 0)], counts.Progress);
        Assert.Equal([(0, 0)], counts.Ends);
        Assert.Equal(2, counts.Threads.Count);

        var three = new Counts();
        new MultiThread().start(0, three.OnProgress, three.OnEnd, 1);
        Assert.True(three.Ended.Wait(60_000));
        Assert.Equal(3, three.Threads.Count);
    }

    [Fact]
    public void EveryTaskRunsAFailingOneIsLoggedAndTheEndStillComes()
    {
        var batch = new MultiThread();
        int ran = 0;
        for (int i = 0; i < 20; i++)
            batch.addTask(() => Interlocked.Increment(ref ran));
        batch.addTask(() => throw new InvalidOperationException("task broke"));
        var counts = new Counts();
        batch.start(4, counts.OnProgress, counts.OnEnd, -1);
        Assert.True(counts.Ended.Wait(60_000));
        Assert.Equal(20, ran);
        Assert.Equal([(21, 21)], counts.Ends);
        Assert.Contains(LogLines(), l => l.Contains("MultiThread exception:System.InvalidOperationException: task broke", StringComparison.Ordinal));
    }

    [Fact]
    public void StopLeavesTheRestInTheList()
    {
        var batch = new MultiThread();
        for (int i = 0; i < 10; i++)
            batch.addTask(() => batch.Stop = true);
        var counts = new Counts();
        batch.start(1, counts.OnProgress, counts.OnEnd, -1);
        Assert.True(counts.Ended.Wait(60_000));
        Assert.Equal(9, batch.getTaskList().count());
        Assert.Equal([(1, 10)], counts.Ends);
    }

    [Fact]
    public void AnAbortedWorkerTakesNoFurtherTask()
    {
        var worker = new ProxyThread();
        var gate = new ManualResetEventSlim();
        var started = new ManualResetEventSlim();
        int ran = 0;
        worker.getTaskList().add(new MultiThread.ActionTask(() =>
        {
            started.Set();
            gate.Wait(60_000);
            Interlocked.Increment(ref ran);
        }));
        worker.getTaskList().add(new MultiThread.ActionTask(() => Interlocked.Increment(ref ran)));
        worker.start();
        Thread thread = worker.thread!;
        Assert.True(started.Wait(60_000));
        worker.start(); // running: nothing
        Assert.Same(thread, worker.thread);
        worker.abort();
        Assert.False(worker.isActive);
        Assert.Null(worker.thread);
        gate.Set();
        Assert.True(thread.Join(60_000));
        Assert.Equal(1, ran);
        Assert.Equal(1, worker.getTaskList().count());

        var idle = new ProxyThread();
        idle.start();
        Assert.True(SpinWait.SpinUntil(() => !idle.isActive, 60_000));
        Assert.Null(idle.thread);
    }
}
