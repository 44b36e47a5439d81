using System.Diagnostics;
using Engine.Platform;
using Engine.Rendering;

namespace Engine;

/// <summary>
/// Runs frames: in a raylib window paced to <see cref="Time.TargetFrameRate"/>, or headless where the caller steps each
/// frame. Creating a player starts a fresh engine world; disposing it destroys everything in it.
/// </summary>
public sealed partial class EnginePlayer : IDisposable
{
    private readonly EngineWorld _world;
    private readonly IWindowHost? _window;
    private readonly IInputSource _input;
    private readonly IClock _clock;
    private readonly bool _unpaced;
    private double _lastFrameTime;
    private bool _disposed;
    private bool _wasFocused = true, _wasMinimized;
    private double _lastMemoryCheck;
    private double _wakeMargin;
    private long _pacedAt;

    static EnginePlayer()
    {
        // Content and servers of the game speak GBK as well as UTF-8.
        System.Text.Encoding.RegisterProvider(System.Text.CodePagesEncodingProvider.Instance);
    }

    public EnginePlayer(EnginePlayerOptions? options = null)
    {
        options ??= new EnginePlayerOptions();
        Current?.Dispose();

        MainThread.SetCurrent();
        Log.ClearPending();
        Application.ResetEvents();
        if (options.DataRoot is not null)
            Application.UseDataRoot(options.DataRoot);

        _world = new EngineWorld();
        EngineWorld.MakeCurrent(_world);
        System.Threading.SynchronizationContext.SetSynchronizationContext(_world.SyncContext);
        IsHeadless = options.Headless;
        _unpaced = options.Unpaced && options.Headless;

        if (options.Headless)
        {
            _clock = options.Clock ?? new ManualClock();
            _input = options.Input ?? new NullInput();
            Renderer = options.Renderer ?? new RecordingRenderer();
            _world.Screen.Width = options.Width;
            _world.Screen.Height = options.Height;
        }
        else
        {
            _clock = options.Clock ?? SystemClock.Instance;
            _window = new RaylibWindow(options.Title ?? Application.ProductName, options.Width, options.Height, options.Resizable);
            _input = options.Input ?? new RaylibInput();
            Renderer = options.Renderer ?? new RaylibRenderer();
            _world.Screen.Windowed = true;
            _world.Screen.Width = _window.Width;
            _world.Screen.Height = _window.Height;
        }
        _world.Time.Clock = _clock;
        _lastFrameTime = _clock.Now;
        Current = this;
    }

    /// <summary>The player whose world is current, or null.</summary>
    public static EnginePlayer? Current { get; private set; }

    public bool IsHeadless { get; }

    public IRenderer Renderer { get; }

    /// <summary>The main thread's context: continuations posted to it run at the next frame, before routines resume.</summary>
    public MainThreadSynchronizationContext SynchronizationContext => _world.SyncContext;

    /// <summary>The clock frames read their time from.</summary>
    public IClock Clock => _clock;

    /// <summary>Colour the frame is cleared to before anything is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.12f, 0.14f, 0.18f, 1f);

    /// <summary>Set when the application asked to quit (or the window was closed).</summary>
    public bool QuitRequested => _world.QuitRequested;

    public int ExitCode => _world.ExitCode;

    #region Headless stepping

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds, moving a manual clock by as much.</summary>
    public void StepFrame(float deltaTime = 1f / 30f)
    {
        ThrowIfDisposed();
        if (_clock is ManualClock manual)
            manual.Advance(deltaTime);
        RunFrame(deltaTime);
        _lastFrameTime = _clock.Now;
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="deltaTime"/> each.</summary>
    public void StepFrames(int count, float deltaTime = 1f / 30f)
    {
        for (int i = 0; i < count; i++)
            StepFrame(deltaTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame); false when the cap ran out first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000, float deltaTime = 1f / 30f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            StepFrame(deltaTime);
        }
        return condition();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of clock time have passed.</summary>
    public void StepSeconds(float seconds, float deltaTime = 1f / 30f)
    {
        int frames = (int)MathF.Ceiling(seconds / deltaTime - 1e-4f);
        StepFrames(frames, deltaTime);
    }

    #endregion

    #region Window loop

    /// <summary>
    /// Runs frames in the window until it is closed, the application quits, or <paramref name="maxFrames"/> frames have run
    /// (-1: no limit). Returns the exit code. Headless players run at the target frame rate's step and are paced to it
    /// like a window, so that work off the main thread (file reads, requests) keeps up with the frames as it would on a
    /// device, unless <see cref="EnginePlayerOptions.Unpaced"/> is set; <see cref="StepFrame"/> stays unpaced for tests.
    /// </summary>
    public int Run(int maxFrames = -1, string? screenshotOnLastFrame = null)
    {
        ThrowIfDisposed();
        long nextFrameAt = 0;
        for (int frame = 0; maxFrames < 0 || frame < maxFrames; frame++)
        {
            if (_window is { CloseRequested: true } || _world.QuitRequested)
                break;
            if (screenshotOnLastFrame is not null && frame == maxFrames - 1)
                Renderer.RequestScreenshot(screenshotOnLastFrame);
            if (IsHeadless)
            {
                int rate = Time.TargetFrameRate is > 0 and <= 1000 ? Time.TargetFrameRate : 60;
                StepFrame(1f / rate);
                if (!_unpaced)
                    nextFrameAt = Pace(nextFrameAt);
                continue;
            }
            double now = _clock.Now;
            float dt = (float)Math.Max(0, now - _lastFrameTime);
            _lastFrameTime = now;
            RunFrame(dt);
            nextFrameAt = Pace(nextFrameAt);
        }
        if (!_world.QuitRequested)
            Application.Quit(0);
        StopApplication();
        return _world.ExitCode;
    }

    // Sleeps until the next frame is due at the target rate; frames that run late reset the schedule. The wait is one
    // timed sleep in the kernel to a little before the frame is due, then a spin of what is left. The kernel wakes the
    // thread late by tens of microseconds that vary from wake to wake, which would show in the frame starts; aiming the
    // sleep early by a margin learnt from past wakes lets most frames start on time. Spinning the whole last millisecond
    // cost a millisecond of CPU a frame: this spins on average a few microseconds and an eighth of the frame's own time
    // (SpinBudget), never more than MaxWakeMargin, so a paced frame costs well under twice its work and a wake-up.
    private long Pace(long nextFrameAt)
    {
        int rate = Time.TargetFrameRate;
        if (rate <= 0)
            return 0;
        long period = Stopwatch.Frequency / rate;
        long now = Stopwatch.GetTimestamp();
        double work = nextFrameAt == 0 ? 0 : (double)(now - _pacedAt) / Stopwatch.Frequency;
        nextFrameAt = nextFrameAt == 0 ? now + period : nextFrameAt + period;
        if (nextFrameAt < now - period)
            nextFrameAt = now;
        long margin = (long)(_wakeMargin * Stopwatch.Frequency);
        if (nextFrameAt - now > margin)
        {
            long wakeAt = nextFrameAt - margin;
            do
            {
                double left = (double)(wakeAt - now) / Stopwatch.Frequency;
                if (!Platform.Posix.SleepUntilLater(left))
#pragma warning disable RS0030 // pacing the player's own frame loop is the one sleep the engine makes: nothing else runs meanwhile
                    Thread.Sleep(TimeSpan.FromSeconds(Math.Max(left, 0.001)));
#pragma warning restore RS0030
                now = Stopwatch.GetTimestamp();
            }
            while (now < wakeAt);
            _wakeMargin = NextWakeMargin(_wakeMargin, (double)(now - wakeAt) / Stopwatch.Frequency, SpinBudget(work));
        }
        // At most the margin is left. The clock read is cheap (no system call); no pause instruction, which under a
        // virtual machine may hand the processor to the host mid-spin.
        while ((now = Stopwatch.GetTimestamp()) < nextFrameAt)
        {
        }
        _pacedAt = now;
        return nextFrameAt;
    }

    /// <summary>The most the pacer aims its sleep early by, in seconds, and so the most it spins a frame.</summary>
    internal const double MaxWakeMargin = 100e-6;

    /// <summary>
    /// What the pacer means to spin after a frame whose work took <paramref name="work"/> seconds (from the last wait's
    /// end to this one's start), on average, in seconds: a few microseconds, and an eighth of the work besides, up to
    /// <see cref="MaxWakeMargin"/>. The work is the frame's time, not its CPU: a frame just after a wake runs on cold
    /// caches and takes several times as long as the same frame run back to back, hence the small share.
    /// </summary>
    internal static double SpinBudget(double work) => Math.Min(MaxWakeMargin, 4e-6 + Math.Max(0, work) / 8);

    /// <summary>
    /// How early to aim the next sleep, from the margin the last one was aimed early by and how late (seconds, past the
    /// aimed time) it woke. The margin moves towards spending <paramref name="budget"/> a frame on the spin: up after a
    /// wake that left less than that to spin (or came after the deadline), down after one that left more. The CPU stays
    /// put whatever the machine's load; how many frames start on time follows how evenly the kernel wakes the thread:
    /// all of them on a quiet machine, fewer on a busy one. One very late wake moves the margin by a step only.
    /// </summary>
    internal static double NextWakeMargin(double margin, double lateness, double budget)
    {
        double spin = Math.Max(0, margin - lateness);
        return Math.Clamp(margin + (budget - spin) / 4, 0, MaxWakeMargin);
    }

    #endregion

    #region The frame

    /// <summary>One frame, phase by phase.</summary>
    private void RunFrame(float deltaTime)
    {
        EngineWorld w = _world;
        w.Time.BeginFrame(deltaTime);
        Log.DeliverPending();

        SampleInput(w);             // 1
        RunFixedSteps(w);           // 2
        w.RunStarts();              // 3
        w.RunUpdates();             // 4
        ResumeRoutines(w);          // 5
        RunLateUpdates(w);          // 6
        Render(w);                  // 7
        RunEndOfFrame(w);           // 8
        w.ProcessDestroys();        // 9

        if (w.QuitRequested && IsHeadless)
            StopApplication();
    }

    private void SampleInput(EngineWorld w)
    {
        if (_window is not null)
            PollWindow(w);
        w.Input.Sample(_input, w.Time.UnscaledDeltaTime, (float)_clock.Now);
        Application.DeliverLowMemory();
        if (_window is not null)
            CheckMemoryPressure();
    }

    private static void RunFixedSteps(EngineWorld w)
    {
        int guard = 0;
        while (w.Time.TakeFixedStep())
        {
            w.Time.InFixedStep = true;
            try
            {
                w.RunFixedUpdates();
                float step = w.Time.FixedDeltaTime;
                w.RunFixedStep(step);
                w.Routines.ResumeFixedUpdate();
            }
            finally
            {
                w.Time.InFixedStep = false;
            }
            if (++guard > 100)
                break;
        }
    }

    private static void ResumeRoutines(EngineWorld w)
    {
        w.SyncContext.Drain();
        w.Routines.ResumeFrame();
        w.RunAfterUpdate();
    }

    private static void RunLateUpdates(EngineWorld w)
    {
        w.RunLateUpdates();
        w.RunAfterLateUpdate();
    }

    private void Render(EngineWorld w)
    {
        w.ProcessDirtyRects();
        w.RunLayout();
        IReadOnlyList<GuiCommand> gui = w.Gui.RunPass(w);
        Renderer.BeginFrame(BackgroundColor);
        try
        {
            w.RunRender(Renderer);
            Renderer.DrawGui(gui);
        }
        finally
        {
            Renderer.EndFrame();
        }
    }

    private static void RunEndOfFrame(EngineWorld w)
    {
        w.Routines.ResumeEndOfFrame();
        w.RunEndOfFrame();
    }

    #endregion

    #region Application events

    /// <summary>Tells the application it gained or lost focus (the window does this by itself).</summary>
    public void SetFocus(bool hasFocus)
    {
        if (Application.HasFocus != hasFocus)
            Application.RaiseFocus(hasFocus);
    }

    /// <summary>Tells the application it was paused or resumed (the window does this when minimised).</summary>
    public void SetPaused(bool paused)
    {
        if (Application.IsPaused != paused)
            Application.RaisePause(paused);
    }

    private void PollWindow(EngineWorld w)
    {
        IWindowHost win = _window!;
        if (w.Screen.PendingSize is { } size)
        {
            w.Screen.PendingSize = null;
            win.Resize(size.W, size.H);
        }
        if (w.Screen.PendingFullScreen is { } fs)
        {
            w.Screen.PendingFullScreen = null;
            win.SetFullScreen(fs);
        }
        win.Poll();
        if (w.Screen.Width != win.Width || w.Screen.Height != win.Height)
        {
            w.Screen.Width = win.Width;
            w.Screen.Height = win.Height;
        }
        if (win.Focused != _wasFocused)
        {
            _wasFocused = win.Focused;
            SetFocus(win.Focused);
        }
        if (win.Minimized != _wasMinimized)
        {
            _wasMinimized = win.Minimized;
            SetPaused(win.Minimized);
        }
    }

    // The desktop has no low-memory callback; look at the system's figures every few seconds instead.
    private void CheckMemoryPressure()
    {
        double now = _clock.Now;
        if (now - _lastMemoryCheck < 5)
            return;
        _lastMemoryCheck = now;
        (long total, long available) = MemInfo.Read();
        if (total > 0 && available > 0 && available < total / 20)
            Application.SignalLowMemory();
    }

    private bool _stopped;

    private void StopApplication()
    {
        if (_stopped)
            return;
        _stopped = true;
        Application.RaiseQuit();
        Guarded(StoredSettings.SaveIfDirty);
    }

    // Each shutdown step runs even when an earlier one failed.
    private static void Guarded(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    #endregion

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>
    /// Quits if not yet quit, saves the settings, destroys everything and closes the window. A step that throws is logged
    /// as an exception and the later steps still run; nothing is thrown out of here.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            Guarded(StopApplication);
            Guarded(_world.SyncContext.Close);
            Guarded(_world.Shutdown);
            Guarded(Renderer.Dispose);
        }
        finally
        {
            _window?.Dispose();
            if (Current == this)
            {
                Current = null;
                EngineWorld.MakeCurrent(null);
            }
            if (System.Threading.SynchronizationContext.Current == _world.SyncContext)
                System.Threading.SynchronizationContext.SetSynchronizationContext(null);
        }
    }
}
