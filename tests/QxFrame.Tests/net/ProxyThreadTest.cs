namespace QxFrame.Tests;

public class ProxyThreadTest : FrameworkTest
{
    private sealed class Job(List<string> seen, string name, bool fail = false) : ITask
    {
        public void run()
        {
            lock (seen)
                seen.Add(name);
            if (fail)
                throw new InvalidOperationException(name + " broke");
        }
    }

    [Fact]
    public void AWorkerRunsItsStartActionThenItsTasksCatchingFailures()
    {
        var seen = new List<string>();
        var worker = new ProxyThread();
        // The worker clears its thread when it stops: hold it until the test has read it.
        using var looked = new ManualResetEventSlim();
        worker.runAction = () =>
        {
            looked.Wait(10_000);
            lock (seen)
                seen.Add("start");
            throw new InvalidOperationException("the start action broke");
        };
        worker.getTaskList().add(new Job(seen, "one", fail: true));
        worker.getTaskList().add(new Job(seen, "two"));
        worker.getTaskList().add(null);
        worker.start();
        Thread? thread = worker.thread;
        Assert.True(thread!.IsBackground);
        Assert.Equal(thread.ManagedThreadId, worker.ThreadID);
        looked.Set();
        Assert.True(thread.Join(10_000));

        Assert.Equal(["start", "one", "two"], seen);
        Assert.False(worker.isActive);
        Assert.Null(worker.thread);
        Assert.Equal(2, worker.getTaskList().getFinishCount());
        Assert.Equal(0, worker.getTaskList().getRunningTaskCount());
        string log = string.Join("\n", LogLines());
        Assert.Contains("ProxyThread exception:System.InvalidOperationException: the start action broke", log);
        Assert.Contains("ProxyThread exception:System.InvalidOperationException: one broke", log);
    }

    [Fact]
    public void WaitAndNotifyLetOneThrough()
    {
        var worker = new ProxyThread();
        worker.notify();
        worker.wait(); // the signal set before the wait lets it through at once
        var waited = new ManualResetEventSlim();
        var t = new Thread(() =>
        {
            worker.wait(10_000);
            waited.Set();
        });
        t.Start();
        worker.notify();
        Assert.True(waited.Wait(10_000));
        t.Join();
    }
}
