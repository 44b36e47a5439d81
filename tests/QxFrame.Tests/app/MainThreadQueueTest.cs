/*
 * Checks the queues that carry work from other threads to the main one: the tasks of SystemManager
 * and the actions of WrapperSDK, both run during the manager's frame. Tests post work from worker
 * threads or the main thread, call Step, and look at what ran, in which order and in which frame.
 * A task runs once; one posted by a running task waits a frame, and one that throws is logged
 * without stopping the others.
 */
using Engine;

namespace QxFrame.Tests;

public class MainThreadQueueTest : AppTest
{
    private SystemManager Manager() => new SceneObject("app").AddComponent<SystemManager>();

    [Fact]
    public void TasksFromEightThreadsAllRunInTheNextFrameOnceEachInEachThreadsOrder()
    {
        SystemManager manager = Manager();
        const int threads = 8, perThread = 1250;
        // Needs no lock although eight threads post: the tasks that add to it all run on the main
        // thread.
        var ran = new List<(int Thread, int Index, int Frame, bool Main)>();
        using var go = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Holds each thread until all eight have arrived, so that their posts overlap.
            go.SignalAndWait();
            for (int i = 0; i < perThread; i++)
            {
                // The lambda needs its own copy. The loop's i is shared by its lambdas, and tasks
                // run after the loop would all read 1250.
                int index = i;
                manager.AddTaskInMainThread(() => ran.Add((t, index, Time.FrameCount, QxApplication.IsMainThread)));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        Assert.Empty(ran);
        Assert.Equal(threads * perThread, manager.PendingTaskCount);

        Step();
        int frame = Time.FrameCount;
        Assert.Equal(threads * perThread, ran.Count);
        Assert.All(ran, r => Assert.True(r.Main && r.Frame == frame));
        // Order is promised only within a thread; how the threads interleave is left open.
        for (int t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, perThread), ran.Where(r => r.Thread == t).Select(r => r.Index));
        Step();
        Assert.Equal(threads * perThread, ran.Count);
        Assert.Equal(0, manager.PendingTaskCount);
    }

    [Fact]
    public void ATaskPostedByATaskRunsOneFrameLaterAndARemovedTaskNever()
    {
        SystemManager manager = Manager();
        var frames = new List<string>();
        Action removed = () => frames.Add("removed");
        // Adding to TaskInMainThread posts a task for one run, like AddTaskInMainThread: three
        // steps give a single "first". Removing the delegate before the frame withdraws it.
        manager.TaskInMainThread += () =>
        {
            frames.Add("first " + Time.FrameCount);
            manager.AddTaskInMainThread(() => frames.Add("second " + Time.FrameCount));
        };
        manager.TaskInMainThread += removed;
        manager.TaskInMainThread -= removed;
        Step();
        Step();
        Step();
        Assert.Equal(["first 1", "second 2"], frames);
    }

    [Fact]
    public void AThrowingTaskIsLoggedOnceAndTheRestOfItsBatchStillRuns()
    {
        SystemManager manager = Manager();
        var ran = new List<int>();
        manager.AddTaskInMainThread(() => ran.Add(1));
        manager.AddTaskInMainThread(() => throw new InvalidOperationException("bad task"));
        manager.AddTaskInMainThread(() => ran.Add(3));
        Step();
        // A failed task left in the queue would run again in this second frame and log a second
        // error.
        Step();
        Assert.Equal([1, 3], ran);
        string[] errors = LogLines().Where(l => l.Contains("TaskInMainThread ERROR:", StringComparison.Ordinal)).ToArray();
        Assert.Single(errors);
        Assert.Contains("System.InvalidOperationException: bad task", errors[0]);
    }

    [Fact]
    public void TheSdkBridgesQueueRunsInTheManagersFrameInArrivalOrder()
    {
        // The result is not used, but the manager has to exist: its frame runs the bridge's queue.
        Manager();
        var ran = new List<string>();
        Worker.Run(() =>
        {
            WrapperSDK.getInstance.AddActionToMainThread(() => ran.Add("a"));
            WrapperSDK.getInstance.AddActionToMainThread(() => throw new InvalidOperationException("sdk event broke"));
            WrapperSDK.getInstance.AddActionToMainThread(() => ran.Add("b " + QxApplication.IsMainThread));
        });
        Action dropped = () => ran.Add("dropped");
        // An action posted from the main thread is queued as well and not run at once, so it can
        // still be removed.
        WrapperSDK.getInstance.AddActionToMainThread(dropped);
        WrapperSDK.getInstance.RemoveActionFromMainThread(dropped);
        Step();
        Step();
        Assert.Equal(["a", "b True"], ran);
        Assert.Single(LogLines(), l => l.Contains("WrapperSDK MainThreadAction ERROR:System.InvalidOperationException: sdk event broke", StringComparison.Ordinal));
    }
}
