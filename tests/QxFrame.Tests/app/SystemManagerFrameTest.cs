/*
 * Checks what the system manager does from frame to frame: keys, resolution, delayed actions, low
 * memory, queued tasks and server time. Most tests add the component to a bare object and step
 * frames of a known length, so expected times can be worked out exactly. Only the resolution tests
 * bring it up through StartManager. Calls from other threads go through Worker.Run and are
 * followed by a step where their effect belongs on the main thread.
 */
using Engine;
using Engine.Rendering;

namespace QxFrame.Tests;

public class SystemManagerFrameTest : AppTest
{
    private readonly ScriptedInput _input;

    public SystemManagerFrameTest() : this(new ScriptedInput())
    {
    }

    /// <summary>
    /// Lets one input object go both to the base class, which feeds it to the engine, and to the
    /// field the test taps.
    /// </summary>
    private SystemManagerFrameTest(ScriptedInput input) : base(input) => _input = input;

    private SystemManager Manager() => new SceneObject("app").AddComponent<SystemManager>();

    // Frames of a tenth of a second: in frame k the engine has run k/10 seconds.
    private void StepTo(float seconds) => Step((int)MathF.Round(seconds * 10) - Time.FrameCount, 0.1f);

    [Fact]
    public void KeysAreDebouncedByOneIntervalSharedByAllThree()
    {
        SystemManager manager = Manager();
        var pressed = new List<string>();
        manager.KeyEvent_Esc_Action = () => pressed.Add("Esc " + Time.RealtimeSinceStartup.ToString("0.0"));
        manager.KeyEvent_F1_Action = () => pressed.Add("F1");
        manager.KeyEvent_F2_Action = () => pressed.Add("F2 " + Time.RealtimeSinceStartup.ToString("0.0"));

        (float At, KeyCode Key)[] taps = [(0.5f, KeyCode.Escape), (2f, KeyCode.Escape), (2.5f, KeyCode.F1), (3.5f, KeyCode.F2)];
        // Escape at 0.5 comes too soon after the start, and F1 at 2.5 only half a second after the
        // accepted Escape at 2.0. F2 at 3.5 is 1.5 s after it and counts.
        foreach ((float at, KeyCode key) in taps)
        {
            // Stops one frame early, so that the tap is read in the frame at the given time.
            StepTo(at - 0.1f);
            _input.Tap(key);
            StepTo(at);
        }
        Assert.Equal(["Esc 2.0", "F2 3.5"], pressed);

        // A key without an action is not looked at, and takes no turn from the others.
        manager.KeyEvent_F1_Action = null;
        // F2 at 5.0 is again 1.5 s after the last accepted key. F1 is tapped in the same frame, so
        // it would show if it used up the turn.
        StepTo(4.9f);
        _input.Tap(KeyCode.F1);
        _input.Tap(KeyCode.F2);
        StepTo(5f);
        Assert.Equal(["Esc 2.0", "F2 3.5", "F2 5.0"], pressed);
    }

    /// <summary>
    /// The raw size, 1080x2340, is read when the manager starts, and the later 800x600 does not
    /// change it. Asking for 720 gives 720 * 2340 / 1080 = 1560. Asking for 1000 gives the raw size
    /// itself, not 1000x2167.
    /// </summary>
    [Theory]
    [InlineData(720, 720, 1560)]
    [InlineData(1000, 1080, 2340)]
    public void SetResolutionKeepsTheRawAspectAndTurnsTheCamerasOffMeanwhile(int asked, int width, int height)
    {
        Screen.SetResolution(1080, 2340, true);
        SystemManager manager = StartManager<SystemManager>();
        Screen.SetResolution(800, 600, true);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        Step();

        manager.SetResolution(asked);
        // The call itself changes nothing yet: the next frame sets the size with the cameras off,
        // and the one after turns them on again.
        Assert.True(camera.Enabled);
        Step();
        Assert.Equal((width, height), (Screen.Width, Screen.Height));
        Assert.False(camera.Enabled);
        Step();
        Assert.True(camera.Enabled);
        Assert.Contains(LogLines(), l => l.EndsWith($"SetResolution: {width}x{height} currentResolution:800x600", StringComparison.Ordinal));
        Assert.Equal((1080, 2340), (manager.RawWidth, manager.RawHeight));
    }

    [Fact]
    public void SetResolutionDoesNothingInTheEditor()
    {
        // Set before the manager starts, so that it sees the editor from the beginning.
        Application.Platform = RuntimePlatform.LinuxEditor;
        Screen.SetResolution(1080, 2340, true);
        SystemManager manager = StartManager<SystemManager>();
        manager.SetResolution(720);
        Step(3);
        Assert.Equal((1080, 2340), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void DelayedActionsWaitFramesThenScaledSeconds()
    {
        SystemManager manager = Manager();
        var ran = new List<string>();
        manager.StartDelayAction(3, 0, () => ran.Add("frames"));
        // A null action is accepted and must not disturb the other one.
        manager.StartDelayAction(0, 0, null);
        Step(2);
        Assert.Empty(ran);
        Step();
        Assert.Equal(["frames"], ran);

        Time.TimeScale = 0.5f;
        manager.StartDelayAction(1, 1, () => ran.Add("seconds"));
        Step(20, 0.1f); // one frame, then 1.9 real seconds: 0.95 scaled
        Assert.Single(ran);
        // Two more frames make 2.1 real seconds after the frame wait, or 1.05 scaled, which passes
        // the one second asked for.
        Step(2, 0.1f);
        Assert.Equal(["frames", "seconds"], ran);
    }

    [Fact]
    public void TheLowMemorySignalRunsTheActionOnTheMainThread()
    {
        SystemManager manager = Manager();
        var ran = new List<bool>();
        manager.OnLowMemoryAction = () => ran.Add(QxApplication.IsMainThread);
        // The signal comes from a worker, while the action must see the main thread; it runs in
        // the step that follows.
        Worker.Run(Application.SignalLowMemory);
        Step();
        Assert.Equal([true], ran);
        Assert.Contains(LogLines(), l => l.EndsWith("SystemManager: OnLowMemory", StringComparison.Ordinal));

        // Cleared before its task runs: nothing runs.
        Worker.Run(Application.SignalLowMemory);
        // The action is looked up when the queued task runs, not when the signal arrives.
        manager.OnLowMemoryAction = null;
        Step();
        Assert.Single(ran);
    }

    [Fact]
    public void ExpensiveTasksRunAfterTheUpdatesByPriorityWhileTheirOwnerLives()
    {
        SystemManager manager = Manager();
        var ran = new List<string>();
        var owner = new SceneObject("owner");
        var gone = new SceneObject("gone");
        void Post(EngineObject? o, int priority, string name) => manager.PostExpensiveTask(o, name, () => ran.Add(name), priority);
        Post(owner, TaskQueue.PRIORITY_NORMAL, "100a");
        Post(owner, TaskQueue.PRIORITY_HIGHEST, "0");
        Post(owner, TaskQueue.PRIORITY_NORMAL, "100b");
        Post(owner, TaskQueue.PRIORITY_LOW, "200");
        // Any number may serve as a priority, also a negative one or one between the named levels.
        Post(owner, -5, "-5");
        Post(owner, 150, "150");
        Post(gone, TaskQueue.PRIORITY_HIGHEST, "gone");
        Post(null, TaskQueue.PRIORITY_HIGHEST, "no owner");
        // Destroyed after posting and before the step, so the owner has to be checked when the
        // task is due.
        EngineObject.DestroyImmediate(gone);

        var thrown = Assert.Throws<AggregateException>(() => Worker.Run(() => Post(owner, 0, "worker")));
        Assert.Equal("PostExpensiveTask只能由主线程调用", Assert.IsType<InvalidOperationException>(thrown.InnerException).Message);
        // The refused post from the worker is not queued, but the tasks with a destroyed or null
        // owner are still counted: they are dropped only when the queue runs.
        Assert.Equal(8, manager.expensiveTaskQueue!.Count);

        Step();
        // Lower numbers run first, and equal ones in the order posted, as "100a" and "100b" show.
        Assert.Equal(["-5", "0", "100a", "100b", "150", "200"], ran);
        Assert.Equal(0, manager.expensiveTaskQueue.Count);
        Assert.Equal(Time.RealtimeSinceStartup, manager.expensiveTaskQueue.lastStepTime);
    }

    [Fact]
    public void ServerTimeMovesWithTheMonotonicClockFromTheLastSync()
    {
        SystemManager manager = Manager();
        // Before any sync the server time is 0 and the last sync is negative.
        Assert.Equal(0, manager.GetCurrentServerTime());
        Assert.True(manager.getLastSyncServerTime() < 0);
        double unixNow = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
        Assert.InRange(manager.GetCurrentClientTime(), unixNow - 1, unixNow + 1);
        Assert.InRange(manager.CurrentTimeMillis() / 1000.0, unixNow - 1, unixNow + 1);

        manager.SyncServerTime(1000);
        Step(25, 0.1f);
        // 1000 plus 25 frames of 0.1 s is 1002.5; the last sync value stays at 1000.
        Assert.Equal(1002.5, manager.GetCurrentServerTime(), 6);
        Assert.Equal(1000, manager.getLastSyncServerTime());
    }

    [Fact]
    public void EnableProfilerSwitchesTheDebugCanvasChild()
    {
        SystemManager manager = Manager();
        manager.EnableProfiler(false); // no child: nothing
        var canvas = new SceneObject("DebugCanvas");
        canvas.Transform.SetParent(manager.Transform, false);
        manager.EnableProfiler(false);
        Assert.False(canvas.ActiveSelf);
        // The child is inactive by now, so the lookup must find inactive children too.
        manager.EnableProfiler(true);
        Assert.True(canvas.ActiveSelf);
    }
}
