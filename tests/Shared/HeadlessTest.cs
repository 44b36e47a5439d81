using Engine;

namespace Tests.Shared;

/// <summary>
/// Base of tests that run engine frames headless: a fresh player with a manual clock and its own temporary data root,
/// disposed after the test.
/// </summary>
public abstract class HeadlessTest : IDisposable
{
    protected HeadlessTest(IInputSource? input = null)
    {
        DataRoot = Path.Combine(Path.GetTempPath(), "qxtest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataRoot);
        (int Width, int Height)? window = WindowSize;
        Player = new EnginePlayer(new EnginePlayerOptions
        {
            Headless = window is null,
            // Windows too step on the test's clock, not the machine's.
            Clock = new ManualClock(),
            Width = window?.Width ?? 1280,
            Height = window?.Height ?? 720,
            DataRoot = DataRoot,
            Input = input,
        });
    }

    /// <summary>
    /// A window of this size instead of running headless (for window tests, under xvfb-run); none by default. Read by
    /// the constructor, so an override returns a constant.
    /// </summary>
    protected virtual (int Width, int Height)? WindowSize => null;

    protected EnginePlayer Player { get; }

    /// <summary>A temporary folder deleted after the test.</summary>
    protected string DataRoot { get; }

    protected void Step(int frames = 1, float dt = 1f / 30f) => Player.StepFrames(frames, dt);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for work that runs off the main thread (loads, requests);
    /// false when <paramref name="realSeconds"/> ran out first (see <see cref="Frames.StepUntil"/>). Waits on the frames'
    /// clock alone (an animation, a timer) step a number of frames instead.
    /// </summary>
    protected bool StepUntil(Func<bool> condition, double realSeconds = 60) => Frames.StepUntil(Player, condition, realSeconds);

    public virtual void Dispose()
    {
        Player.Dispose();
        Application.ResetPaths();
        // Device facts a test played with must not leak into the next test.
        Application.Platform = RuntimePlatform.LinuxPlayer;
        SystemInfo.Profile = new DeviceProfile();
        Engine.Content.Resources.RootPath = null!;
        Engine.Web.Network.ReachabilityOverride = null;
        try
        {
            Directory.Delete(DataRoot, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Collects engine log messages while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly object _lock = new();
    private readonly List<(LogType Type, string Message, string Stack)> _messages = new();

    public LogCapture() => Log.MessageReceivedThreaded += OnMessage;

    private void OnMessage(string condition, string stack, LogType type)
    {
        lock (_lock)
            _messages.Add((type, condition, stack));
    }

    public IReadOnlyList<(LogType Type, string Message, string Stack)> Messages
    {
        get
        {
            lock (_lock)
                return _messages.ToArray();
        }
    }

    public IEnumerable<string> OfType(LogType type) => Messages.Where(m => m.Type == type).Select(m => m.Message);

    public void Dispose() => Log.MessageReceivedThreaded -= OnMessage;
}
