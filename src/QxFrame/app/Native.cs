using Engine;
using Engine.Java;

namespace QxFrame;

/// <summary>
/// The framework's door to the platform for device facts and services: battery, memory, storage, network type, local
/// notifications, video, sharing and restart. Each call is a static method of the application's Java utility class
/// <see cref="UtilClassName"/> through the engine's Java bridge.
/// </summary>
/// <remarks>
/// Callable from any thread: a thread other than the main thread is attached to the Java VM for the call and detached
/// after it, also when the call fails. A failure of the bridge (a missing class or method, an exception of the Java
/// side) reaches the caller as a <see cref="JavaException"/>. On the desktop the class exists only where a stand-in is
/// registered under its name.
/// </remarks>
public static class Native
{
    /// <summary>The Java utility class.</summary>
    public const string UtilClassName = "com/korvath/qxframe/utils/QxFrameUtil";

    private static readonly object s_classLock = new();
    private static EnginePlayer? s_classPlayer;
    private static JavaClass? UtilClassHandle;

    /// <summary>The battery's state as the platform reports it.</summary>
    public enum BatteryState
    {
        Unknown = -1,
        Normal = 0,
        Recharging = 1,
        Full = 2,
    }

    public static BatteryState GetBatteryState() => (BatteryState)Call(static c => c.CallStatic<int>("GetBatteryState"));

    public static int GetBatteryLevel() => Call(static c => c.CallStatic<int>("GetBatteryLevel"));

    /// <summary>Schedules a local notification to show at <paramref name="pushTimeInMillSeconds"/>.</summary>
    public static void ScheduleNativeNotification(int iNotificationId, string pushTitle, string strPushMessage, string strParams,
        long pushTimeInMillSeconds) =>
        Call(c =>
        {
            c.CallStatic("ScheduleNotification", iNotificationId, pushTitle, strPushMessage, strParams, pushTimeInMillSeconds);
            return 0;
        });

    public static void UnscheduleNativeNotification(int iNotificationId) =>
        Call(c =>
        {
            c.CallStatic("UnscheduleNotification", iNotificationId);
            return 0;
        });

    public static void UpdateMemInfo() => Call(static c =>
    {
        c.CallStatic("UpdateMemInfo");
        return 0;
    });

    public static int GetTotalPssMemory() => Call(static c => c.CallStatic<int>("GetTotalPssMemory"));

    public static int GetOtherPssMemory() => Call(static c => c.CallStatic<int>("GetOtherPssMemory"));

    public static int GetNativePssMemory() => Call(static c => c.CallStatic<int>("GetNativePssMemory"));

    /// <summary>Free space of the volume holding <paramref name="path"/>, in bytes.</summary>
    public static long GetAvailableSize(string path) => Call(c => c.CallStatic<long>("GetAvailableSize", path));

    /// <summary>Total space of the volume holding <paramref name="path"/>, in bytes.</summary>
    public static long GetTotalSize(string path) => Call(c => c.CallStatic<long>("GetTotalSize", path));

    public static void PlayVideo(string path) => Call(c =>
    {
        c.CallStatic("PlayVideo", path, null);
        return 0;
    });

    public static bool IsPlayingVideo() => Call(static c => c.CallStatic<bool>("IsPlayingVideo"));

    /// <summary>The name of the current network type; the same text for the same network.</summary>
    public static string GetNetWorkType() => Call(static c => c.CallStatic<string>("GetApnInfo", 0)) ?? "";

    public static void RestartApplication() => Call(static c =>
    {
        c.CallStatic("RestartApplication");
        return 0;
    });

    public static void SendShareFile(string filePath) => Call(c =>
    {
        c.CallStatic("ShareFile", filePath);
        return 0;
    });

    #region Not on this platform

    public static void InitNativeNotification() { }

    public static void OpenReview(string url, bool inApp) { }

    public static int TestOpenReview() => -1;

    public static void SaveInKeyChain(string service, string keyName, string keyText, string valueName, string valueText) { }

    public static string GetValueFromKeChain(string service, string key) => "";

    public static void DeleteKeyChainData(string service) { }

    #endregion

    /// <summary>Runs <paramref name="call"/> with the calling thread attached to the Java VM; an exception reaches the caller after the detach.</summary>
    public static void JNICall(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        JNICall(() =>
        {
            call();
            return 0;
        });
    }

    /// <summary>Runs <paramref name="call"/> with the calling thread attached and returns its value.</summary>
    public static T JNICall<T>(Func<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        bool worker = !QxApplication.IsMainThread;
        if (worker)
            JavaBridge.AttachCurrentThread();
        try
        {
            return call();
        }
        finally
        {
            if (worker)
                JavaBridge.DetachCurrentThread();
        }
    }

    private static T Call<T>(Func<JavaClass, T> call) => JNICall(() => call(UtilClass));

    // Made on first use and kept; a new player is a new Java VM with classes of its own, so it is made again there.
    private static JavaClass UtilClass
    {
        get
        {
            lock (s_classLock)
            {
                EnginePlayer? player = EnginePlayer.Current;
                if (UtilClassHandle is null || !ReferenceEquals(s_classPlayer, player))
                {
                    UtilClassHandle = new JavaClass(UtilClassName);
                    s_classPlayer = player;
                }
                return UtilClassHandle;
            }
        }
    }
}
