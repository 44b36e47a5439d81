using Engine;
using QxAction;

namespace QxFrame.Tests;

/// <summary>The client's game system: its log hook for scripts, the scheduler's exception report, focus and pause.</summary>
public class ClientGameSystemTest : AppTest
{
    [Fact]
    public void EngineMessagesReachTheScriptsReceiverOnceAndWhatItLogsItselfDoesNotComeBack()
    {
        ClientGameSystem game = StartManager<ClientGameSystem>();
        var received = new List<(string, string)>();
        game.SetExceptionCallbackLog((condition, tag) =>
        {
            received.Add((condition, tag));
            Engine.Log.Warning("the receiver logs too");
        });
        Engine.Log.Warning("careful");
        Engine.Log.Info("hello");
        Engine.Log.Error("bad");
        Step();
        Assert.Equal([("careful", "LogTypeWarning"), ("hello", "LogTypeLog"), ("bad", "LogTypeError")], received);
    }

    [Fact]
    public void ASchedulerExceptionIsReportedAndFocusAndPauseReachTheirCallbacks()
    {
        ClientGameSystem game = StartManager<ClientGameSystem>();
        var thrower = new Thrower();
        QxActionBehaviour.GetSchedulerInstance().ScheduleUpdateForTarget(thrower, 0, false);
        Step(2);
        QxActionBehaviour.GetSchedulerInstance().UnscheduleUpdateForTarget(thrower);
        Assert.Contains(LogLines(), l => l.Contains("Scheduler Exception condition=System.InvalidOperationException: scheduled", StringComparison.Ordinal));
        var seen = new List<string>();
        game.OnApplicationFocusCallback = f => seen.Add("focus " + f);
        game.OnApplicationPauseCallback = p => seen.Add("pause " + p);
        Player.SetFocus(false);
        Player.SetPaused(true);
        Assert.Equal(["focus False", "pause True"], seen);
    }

    private sealed class Thrower : ICCSelectorProtocol
    {
        public void Update(float dt) => throw new InvalidOperationException("scheduled");
    }
}
