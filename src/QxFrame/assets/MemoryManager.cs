using Engine;
using Engine.Java;

namespace QxFrame;

/// <summary>
/// The device's memory figures as texts for the debug tools. On Android they come from the Java memory tool
/// "com.velkor.zarquet.sdk.MemoryTool", set up on first use with the current activity, and pass through as the tool
/// formats them; elsewhere, or without the tool, they are empty. Main thread only.
/// </summary>
public static class MemoryManager
{
    /// <summary>The Java class of the memory tool.</summary>
    public const string MemoryToolClass = "com.velkor.zarquet.sdk.MemoryTool";

    private static bool s_ready;
    private static JavaObject? activity;
    private static JavaObject? memoryTool;

    /// <summary>The activity the tool was given; none off Android.</summary>
    public static JavaObject? Activity
    {
        get
        {
            EnsureReady();
            return activity;
        }
    }

    /// <summary>The tool's figure of the process's memory; empty without the tool.</summary>
    public static string GetCurrentProcessMemory() => Ask("getCurrentProcessMemory");

    /// <summary>The tool's figure of the device's total memory; empty without the tool.</summary>
    public static string GetTotalMemory() => Ask("getTotalMemory");

    /// <summary>The tool's figure of the device's available memory; empty without the tool.</summary>
    public static string GetAvailMemory() => Ask("getAvailMemory");

    private static string Ask(string method)
    {
        EnsureReady();
        return memoryTool?.Call<string>(method) ?? "";
    }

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
    }
}
