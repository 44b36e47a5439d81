using Engine;

namespace QxFrame.Tests;

public class TaskQueueTest : FrameworkTest
{
    [Fact]
    public void AStepEndsAfterItsShareOfTheFrameButRunsAtLeastOneJob()
    {
        Time.TargetFrameRate = 60; // a budget of 0.8 / 60 s, about 13 ms
        var owner = new SceneObject("owner");
        var queue = new TaskQueue();
        var ran = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            int n = i;
            queue.PostTask(owner, "slow", () =>
            {
                ran.Add(n);
                Thread.Sleep(8);
            }, TaskQueue.PRIORITY_NORMAL);
        }
        queue.Update();
        Assert.InRange(ran.Count, 1, 3);
        Assert.Equal(Enumerable.Range(0, ran.Count), ran);
        while (queue.Count > 0)
            queue.Update();
        Assert.Equal(Enumerable.Range(0, 10), ran);
    }

    [Fact]
    public void AJobPostedByAJobRunsInTheSameStepAndAThrowingJobEndsTheStep()
    {
        var owner = new SceneObject("owner");
        var queue = new TaskQueue();
        var ran = new List<string>();
        queue.PostTask(owner, "a", () =>
        {
            ran.Add("a");
            queue.PostTask(owner, "inner", () => ran.Add("inner"), TaskQueue.PRIORITY_HIGHEST);
        }, TaskQueue.PRIORITY_NORMAL);
        queue.PostTask(owner, "b", () => ran.Add("b"), TaskQueue.PRIORITY_LOW);
        queue.Update();
        Assert.Equal(["a", "inner", "b"], ran);

        queue.PostTask(owner, "bad", () => throw new InvalidOperationException("bad job"), 0);
        queue.PostTask(owner, "later", () => ran.Add("later"), 1);
        float before = queue.lastStepTime;
        Assert.Throws<InvalidOperationException>(queue.Update);
        Assert.Equal(1, queue.Count);
        Assert.Equal(before, queue.lastStepTime);
        queue.Update();
        Assert.Equal("later", ran[^1]);
    }

    [Fact]
    public void AListCountsWaitingRunningAndFinishedTasks()
    {
        var list = new TaskList();
        Assert.False(list.execute());
        var task = new MultiThread.ActionTask(() => { });
        list.add(task);
        list.add(null);
        list.remove(null);
        Assert.Equal(1, list.count());
        Assert.True(list.execute());
        Assert.Equal((0, 0, 1, 1), (list.count(), list.getRunningTaskCount(), list.getFinishCount(), list.getAllCount()));
        list.add(task);
        list.add(task);
        list.remove(task);
        list.clear();
        Assert.Equal((0, 1), (list.count(), list.getFinishCount()));
    }
}
