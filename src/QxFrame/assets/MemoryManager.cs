using Engine;
using Engine.Java;

namespace QxFrame;

/// <summary>
/// The device's memory figures as texts for the debug tools. On Android they come from the Java memory tool
/// "com.velkor.zarquet.sdk.MemoryTool", set up on first use with the current activity, and pass through as the tool
/// formats them. Elsewhere on Linux they are what the system tells: the total and available memory of "/proc/meminfo"
/// and the process's working set, each in whole MB ("15912 MB"); anywhere else, or on Android without the tool, they
/// are empty. Main thread only.
/// </summary>
public static class MemoryManager
{
    /// <summary>The Java class of the memory tool.</summary>
    public const string MemoryToolClass = "com.velkor.zarquet.sdk.MemoryTool";

    private static bool s_ready;
    private static JavaObject? activity;
    private static JavaObject? memoryTool;

    /// <summary>Where Linux's memory figures are read (tests point it at a file of their own).</summary>
    internal static string MemInfoPath = "/proc/meminfo";

    /// <summary>The activity the tool was given; none off Android.</summary>
    public static JavaObject? Activity
    {
        get
        {
            EnsureReady();
            return activity;
        }
    }

    /// <summary>The tool's figure of the process's memory; off Android on Linux, the working set.</summary>
    public static string GetCurrentProcessMemory() => Ask("getCurrentProcessMemory", static () => Megabytes(Environment.WorkingSet));

    /// <summary>The tool's figure of the device's total memory; off Android on Linux, "MemTotal".</summary>
    public static string GetTotalMemory() => Ask("getTotalMemory", static () => MemInfo("MemTotal"));

    /// <summary>The tool's figure of the device's available memory; off Android on Linux, "MemAvailable".</summary>
    public static string GetAvailMemory() => Ask("getAvailMemory", static () => MemInfo("MemAvailable"));

    private static string Ask(string method, Func<string> onLinux)
    {
        EnsureReady();
        if (Application.Platform != RuntimePlatform.Android && OperatingSystem.IsLinux())
            return onLinux();
        return memoryTool?.Call<string>(method) ?? "";
    }

    // A line "Key:   123456 kB" of the memory file; empty when the file or the line is not there.
    private static string MemInfo(string key)
    {
        try
        {
            foreach (string line in File.ReadLines(MemInfoPath))
            {
                if (!line.StartsWith(key + ":", StringComparison.Ordinal))
                    continue;
                string[] parts = line[(key.Length + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length > 0 && long.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long kb)
                    ? Megabytes(kb * 1024)
                    : "";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No figures to show: the line stays empty.
        }
        return "";
    }

    private static string Megabytes(long bytes) =>
        (bytes / (1024 * 1024)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " MB";

    private static void EnsureReady()
    {
        if (s_ready)
            return;
        s_ready = true;
        if (Application.Platform != RuntimePlatform.Android)
            return;
        try
        {
            using var player = new JavaClass(JavaBridge.PlayerClassName);
            activity = player.GetStatic<JavaObject>("currentActivity");
            using var tool = new JavaClass(MemoryToolClass);
            memoryTool = tool.CallStatic<JavaObject>("GetInstance");
            memoryTool?.Call("Init", activity);
        }
        catch (JavaException e)
        {
            // Without the tool the figures are empty, as off Android; the debug tools still open.
            memoryTool = null;
            Diagnostic.Error("MemoryManager: the memory tool is not available: " + e.Message, true);
        }
    }

    /// <summary>Forgets the set-up, so the next use sets up again (tests only).</summary>
    internal static void Reset()
    {
        s_ready = false;
        activity = null;
        memoryTool = null;
        MemInfoPath = "/proc/meminfo";
    }
}
