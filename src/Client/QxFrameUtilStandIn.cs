using Engine;
using Engine.Java;

namespace Client;

/// <summary>
/// The desktop's stand-in for the application's Java utility class ("com/korvath/qxframe/utils/QxFrameUtil"), so that
/// the framework's native bridge answers here: free and total space from the device profile, the profile's network
/// type, an unknown battery, and nothing for notifications, video, sharing, restart and package installs.
/// </summary>
public static class QxFrameUtilStandIn
{
    /// <summary>Makes this the utility class of the current engine world.</summary>
    public static void Register() => JavaBridge.RegisterClass(QxFrame.Native.UtilClassName, typeof(QxFrameUtilStandIn));

    // The members carry the Java method names and argument types.
    public static int GetBatteryState() => -1;

    public static int GetBatteryLevel() => -1;

    public static void ScheduleNotification(int id, string title, string message, string parameters, long timeInMilliseconds) { }

    public static void UnscheduleNotification(int id) { }

    public static void UpdateMemInfo() { }

    public static int GetTotalPssMemory() => 0;

    public static int GetOtherPssMemory() => 0;

    public static int GetNativePssMemory() => 0;

    public static long GetAvailableSize(string path) => Math.Max(0, SystemInfo.GetFreeSpace(path));

    public static long GetTotalSize(string path) => new StatFsStandIn(path).getTotalBytes();

    public static void PlayVideo(string path, string? unused) { }

    public static bool IsPlayingVideo() => false;

    public static string GetApnInfo(int kind) => SystemInfo.NetworkType;

    public static void RestartApplication() { }

    public static void ShareFile(string path) { }

    /// <summary>Installing a package is the mobile store's work; on the desktop it is only logged.</summary>
    public static void InstallApk(string path) => Log.Info("InstallApk (desktop: not installed): " + path);
}
