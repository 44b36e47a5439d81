using Engine;

namespace QxFrame;

/// <summary>
/// The framework's application component, the first framework component to run. Its creation hook fixes the process
/// facts every part relies on: when the process started and which thread is the main thread.
/// </summary>
public partial class QxApplication : QxBehaviour
{
    private static int s_idMainThread;
    private static long s_startupTime;

    /// <summary>Managed id of the thread that ran the creation hook; 0 before.</summary>
    public static int ID_MainThread => Volatile.Read(ref s_idMainThread);

    /// <summary>UTC time at which the process started, in milliseconds since 0001-01-01 (the platform's tick origin); 0 before the creation hook ran.</summary>
    public static long StartupTime => Interlocked.Read(ref s_startupTime);

    /// <summary>
    /// Seconds since the process started, callable from any thread; 0 before the creation hook ran. It reads the
    /// player's clock, the one that the engine's own seconds since start-up come from: monotonic, so it does not jump
    /// when the wall clock is set.
    /// </summary>
    public static float realtimeSinceStartup
    {
        get
        {
            if (StartupTime == 0)
                return 0;
            IClock clock = EnginePlayer.Current?.Clock ?? SystemClock.Instance;
            return (float)clock.Now;
        }
    }

    /// <summary>True on the thread that ran the creation hook.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == ID_MainThread;

    protected override void Awake() => FixProcessFacts();

    /// <summary>Ends log writing for the run, then releases the release list.</summary>
    protected override void OnDestroy()
    {
        Diagnostic.Shutdown();
        base.OnDestroy();
    }

    /// <summary>Fixes the start time and the main thread from the calling (main) thread.</summary>
    internal static void FixProcessFacts()
    {
        double engineSeconds = Time.RealtimeSinceStartupAsDouble;
        long utcMs = DateTime.UtcNow.Ticks / TimeSpan.TicksPerMillisecond;
        Interlocked.Exchange(ref s_startupTime, utcMs - (long)(engineSeconds * 1000));
        Volatile.Write(ref s_idMainThread, Environment.CurrentManagedThreadId);
    }

    /// <summary>Back to the state before any creation hook ran (tests only).</summary>
    internal static void ResetProcessFacts()
    {
        Interlocked.Exchange(ref s_startupTime, 0);
        Volatile.Write(ref s_idMainThread, 0);
    }
}
