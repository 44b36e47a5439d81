using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The thread that runs frames. Engine calls are made on it only.</summary>
public static class MainThread
{
    /// <summary>The runtime configuration switch that turns <see cref="Assert"/> on (the test projects set it).</summary>
    public const string CheckSwitch = "Engine.MainThread.Check";

    private static int s_id = Environment.CurrentManagedThreadId;

    // Read once: a shipped build leaves the switch unset, and the JIT then drops the check from every call site.
#if DEBUG
    private static readonly bool s_checks = true;
#else
    private static readonly bool s_checks = AppContext.TryGetSwitch(CheckSwitch, out bool on) && on;
#endif

    /// <summary>Managed id of the main thread (the thread that created the current player).</summary>
    public static int Id => s_id;

    public static bool IsCurrent => Environment.CurrentManagedThreadId == s_id;

    /// <summary>Whether <see cref="Assert"/> checks: in debug builds, and where the runtime configuration sets <see cref="CheckSwitch"/>.</summary>
    public static bool Checks => s_checks;

    internal static void SetCurrent() => s_id = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Throws <see cref="InvalidOperationException"/> when called off the main thread, while <see cref="Checks"/> is on;
    /// nothing otherwise. Main-thread-only entries (scene changes, content loads, the framework's stage runner) call it first.
    /// </summary>
    public static void Assert()
    {
        if (s_checks && Environment.CurrentManagedThreadId != s_id)
            Fail();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Fail() =>
        throw new InvalidOperationException("This engine call is main-thread only (called on thread " + Environment.CurrentManagedThreadId
                                            + ", the main thread is " + s_id + ").");
}
