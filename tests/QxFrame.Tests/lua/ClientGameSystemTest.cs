/*
 * Feeds ClientGameSystem with engine messages, failing updates and player focus changes, and reads
 * the outcome from its callbacks or from the written log lines. Frames are stepped by hand with a
 * chosen length, so the repeat test decides how much time passes. Two private helpers throw on
 * purpose: FailingUpdate as a component with a switch, Thrower as a target of the scheduler.
 */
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
        // The receiver logs a warning on each call. If that warning were delivered too, it would
        // add entries to the list, or recurse without end.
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
        // Taken off the scheduler so that it does not throw in the frames of the remaining checks.
        QxActionBehaviour.GetSchedulerInstance().UnscheduleUpdateForTarget(thrower);
        Assert.Contains(LogLines(), l => l.Contains("Scheduler Exception condition=System.InvalidOperationException: scheduled", StringComparison.Ordinal));
        var seen = new List<string>();
        game.OnApplicationFocusCallback = f => seen.Add("focus " + f);
        game.OnApplicationPauseCallback = p => seen.Add("pause " + p);
        Player.SetFocus(false);
        Player.SetPaused(true);
        Assert.Equal(["focus False", "pause True"], seen);
    }

    [Fact]
    public void AnUpdateThatFailsEveryFrameIsWrittenInFullThriceThenCountedOnceAnIntervalUntilItStops()
    {
        ClientGameSystem game = StartManager<ClientGameSystem>();
        Assert.Equal((3, 10.0), (game.RepeatedExceptions.FullWrites, game.RepeatedExceptions.IntervalSeconds));
        FailingUpdate failing = new SceneObject("failing").AddComponent<FailingUpdate>()!;
        var count = new System.Text.RegularExpressions.Regex(@"boom \(repeated (\d+) more times in (\d+) s\)$");
        (int Whole, int Counted, string[] Spans) Written()
        {
            string[] lines = LogLines().Where(l => l.Contains("[EngineLog] Exception condition=System.InvalidOperationException: boom", StringComparison.Ordinal)).ToArray();
            var counts = lines.Select(l => count.Match(l)).Where(m => m.Success).ToArray();
            return (lines.Length - counts.Length, counts.Sum(m => int.Parse(m.Groups[1].Value)), counts.Select(m => m.Groups[2].Value).ToArray());
        }

        failing.Fails = true;
        // 610 frames of 1/30 s make about 20.3 s, enough for two intervals of 10 s to end.
        Step(610, 1f / 30f); // over 20 s of failing frames
        Assert.Equal(610, failing.Failures);
        (int whole, int counted, string[] spans) = Written();
        Assert.Equal(3, whole);
        Assert.Equal(["10", "10"], spans); // one count line per interval
        // Of 610 failures 3 are written whole, which leaves 607 to count. Those after the second
        // interval, about 0.3 s or ten frames, may still be pending, so the range reaches below
        // 607.
        Assert.InRange(counted, 590, 607);

        // It stops: the rest of the count is said once the interval has passed without a failure.
        failing.Fails = false;
        // 330 frames make 11 s, longer than the interval, so the pending rest is written: 3 + 607
        // accounts for all 610 failures.
        Step(330, 1f / 30f);
        (whole, counted, _) = Written();
        Assert.Equal((3, 607), (whole, counted));

        // Failing again starts over, in full.
        failing.Fails = true;
        Step(5, 1f / 30f);
        // The three earlier whole writes plus three new ones; the last two of the five new
        // failures are not written whole.
        Assert.Equal(6, Written().Whole);
    }

    private sealed class FailingUpdate : Behaviour
    {
        public bool Fails;
        public int Failures;

        protected override void Update()
        {
            if (!Fails)
                return;
            // Counted before the throw, so Failures equals the number of exceptions raised.
            Failures++;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Thrower : ICCSelectorProtocol
    {
        public void Update(float dt) => throw new InvalidOperationException("scheduled");
    }
}
