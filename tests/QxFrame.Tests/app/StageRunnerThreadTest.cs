/*
 * Calls the runner's entry points from a worker thread and checks that each throws and leaves the
 * stages as they were. Entries maps a name to its call, and the theory looks the call up by that
 * name.
 */
using Engine;

namespace QxFrame.Tests;

public class StageRunnerThreadTest : StageTestBase
{
    private static readonly Dictionary<string, Action<StageRunner>> Entries = new()
    {
        ["ShowStage"] = r => r.ShowStage(typeof(RecordingStage), "B", false, null),
        ["PushStage"] = r => r.PushStage(),
        ["PopStage"] = r => r.PopStage(),
        ["ClearSavedStage"] = r => r.ClearSavedStage(),
        ["ClearStages"] = r => r.ClearStages(),
        ["ReleaseGameStage"] = r => r.ReleaseGameStage(),
        ["CreateStageObject"] = r => r.CreateStageObject(),
    };

    public static TheoryData<string> EntryNames => new(Entries.Keys);

    [Theory]
    [MemberData(nameof(EntryNames))]
    public void ACallFromAWorkerThreadThrowsAndLeavesTheStagesAsTheyWere(string entry)
    {
        StageRunner runner = StartRunner();
        runner.ShowStage(typeof(RecordingStage), "A", false, null);
        WaitForSwitches();
        // A saved stage gives the pop and clear calls something they could wrongly remove.
        runner.PushStage();
        IStage? current = runner.CurrentStage;
        Record.Clear();

        Exception? caught = null;
        // Caught inside the worker, since an exception escaping a thread ends the process.
        // Xunit.Record is written in full because the inherited Record list hides it.
        var worker = new Thread(() => caught = Xunit.Record.Exception(() => Entries[entry](runner)));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromMinutes(1)), "the worker never finished");

        Assert.IsType<InvalidOperationException>(caught);
        Assert.Contains("main-thread only", caught.Message);
        // Gives a wrongly queued switch time to show itself.
        Step(3);
        Assert.False(runner.IsLoading);
        Assert.Same(current, runner.CurrentStage);
        Assert.Single(runner.SavedStages);
        Assert.Empty(Record);
    }
}
