using System.Diagnostics;

namespace Engine;

/// <summary>The thread that runs frames. Engine calls are made on it only.</summary>
public static class MainThread
{
    private static int s_id = Environment.CurrentManagedThreadId;

    /// <summary>Managed id of the main thread (the thread that created the current player).</summary>
    public static int Id => s_id;

    public static bool IsCurrent => Environment.CurrentManagedThreadId == s_id;

    internal static void SetCurrent() => s_id = Environment.CurrentManagedThreadId;

    /// <summary>Fails in debug builds when called off the main thread.</summary>
    [Conditional("DEBUG")]
    public static void Assert()
    {
        if (!IsCurrent)
            throw new InvalidOperationException("This engine call is main-thread only (called on thread " + Environment.CurrentManagedThreadId + ").");
    }
}
