using Engine.Java;

namespace QxFrame;

/// <summary>
/// Memory figures of the device and of this process, as texts formatted by the Java class
/// "com.velkor.zarquet.sdk.MemoryTool" (its "GetInstance", then "Init" with the current activity). Main thread only.
/// </summary>
/// <remarks>
/// The Java side is set up at the first call, not when the class is loaded: a failure of the bridge there reaches that
/// first caller as the bridge's <see cref="JavaException"/>, and every later call finds no tool and answers "" (a failure
/// in a type initialiser would instead fail every call for the rest of the run).
/// </remarks>
public static class MemoryTool
{
    public const string JavaClassName = "com.velkor.zarquet.sdk.MemoryTool";

    private static bool s_setUp;
    private static JavaObject? currentActivity;
    private static JavaObject? javaMemoryTool;

    /// <exception cref="JavaException">At the first call only: the tool could not be set up.</exception>
    public static string GetCurrentProcessMemory() => Ask("getCurrentProcessMemory");

    /// <inheritdoc cref="GetCurrentProcessMemory"/>
    public static string GetTotalMemory() => Ask("getTotalMemory");

    /// <inheritdoc cref="GetCurrentProcessMemory"/>
    public static string GetAvailMemory() => Ask("getAvailMemory");

    private static string Ask(string method)
    {
        SetUp();
        return javaMemoryTool?.Call<string>(method) ?? "";
    }

    private static void SetUp()
    {
        if (s_setUp)
            return;
        s_setUp = true;
        using var player = new JavaClass(JavaBridge.PlayerClassName);
        currentActivity = player.GetStatic<JavaObject>("currentActivity");
        using var cls = new JavaClass(JavaClassName);
        JavaObject? tool = cls.CallStatic<JavaObject>("GetInstance");
        tool?.Call("Init", currentActivity);
        javaMemoryTool = tool;
    }

    /// <summary>Forgets the set-up (tests only).</summary>
    internal static void Reset()
    {
        s_setUp = false;
        currentActivity = null;
        javaMemoryTool = null;
    }
}
