/*
 * Checks the Native wrapper and PhotoManageProxy with the Java side answered by C# classes. The
 * constructor registers RecordingUtil under Native.UtilClassName, so a Native call goes through
 * JavaBridge to the static method of that name, which records itself as text. Rows pairs that text
 * with a call and its result, and two theories run the rows, one on the main thread and one on a
 * worker. RecordingUtil's fields are static, so the constructor resets the list and the failure
 * switch before each test. The photo test sets a PickerActivity as the current activity.
 */
using Engine;
using Engine.Java;
using QxCommon;

namespace QxFrame.Tests;

public class NativeTest : FrameworkTest
{
    /// <summary>Stands in for the Java utility class: records each call's name, arguments and attach state.</summary>
    public static class RecordingUtil
    {
        public static readonly List<string> Calls = new();
        public static bool Throw;
        public static bool AttachedInCall;

        private static void Record(string name, params object?[] args)
        {
            // Read inside the call, because the attachment lasts only as long as the call does.
            AttachedInCall = JavaBridge.IsCurrentThreadAttached;
            // Argument types are part of the text, so an int passed where Java takes a long shows
            // up as Int32 instead of Int64. A null has no type and is written as "null". The lock
            // is there because calls also come from worker threads.
            lock (Calls)
                Calls.Add(name + "(" + string.Join(", ", args.Select(a => a is null ? "null" : a.GetType().Name + " " + a)) + ")");
            // Throws after recording, so a failed call still appears in Calls.
            if (Throw)
                throw new InvalidOperationException("the Java side failed");
        }

        /// <summary>
        /// The -1 is turned by the wrapper into BatteryState.Unknown.
        /// </summary>
        public static int GetBatteryState() { Record("GetBatteryState"); return -1; }
        public static int GetBatteryLevel() { Record("GetBatteryLevel"); return 87; }
        public static void ScheduleNotification(int id, string title, string message, string parameters, long at) =>
            Record("ScheduleNotification", id, title, message, parameters, at);
        public static void UnscheduleNotification(int id) => Record("UnscheduleNotification", id);
        public static void UpdateMemInfo() => Record("UpdateMemInfo");
        public static int GetTotalPssMemory() { Record("GetTotalPssMemory"); return 1; }
        public static int GetOtherPssMemory() { Record("GetOtherPssMemory"); return 2; }
        public static int GetNativePssMemory() { Record("GetNativePssMemory"); return 3; }
        /// <summary>
        /// Larger than an int can hold (2147483647), so a result cut to 32 bits would be noticed.
        /// The same goes for GetTotalSize.
        /// </summary>
        public static long GetAvailableSize(string path) { Record("GetAvailableSize", path); return 5_000_000_000; }
        public static long GetTotalSize(string path) { Record("GetTotalSize", path); return 9_000_000_000; }
        public static void PlayVideo(string path, string? second) => Record("PlayVideo", path, second);
        public static bool IsPlayingVideo() { Record("IsPlayingVideo"); return true; }
        public static string GetApnInfo(int kind) { Record("GetApnInfo", kind); return "WIFI"; }
        public static void RestartApplication() => Record("RestartApplication");
        public static void ShareFile(string path) => Record("ShareFile", path);
    }

    /// <summary>An activity that records the photo picker's start.</summary>
    public sealed class PickerActivity
    {
        public readonly List<string> Started = new();
        public bool Throw;

        /// <summary>
        /// The method is found by name on the wrapped activity, so its lower-case spelling has to
        /// stay as the proxy calls it.
        /// </summary>
        public void startPhotoActivity(string storagePath)
        {
            if (Throw)
                throw new InvalidOperationException("no picker");
            Started.Add(storagePath);
        }
    }

    public NativeTest()
    {
        RecordingUtil.Calls.Clear();
        RecordingUtil.Throw = false;
        JavaBridge.RegisterClass(Native.UtilClassName, typeof(RecordingUtil));
    }

    /// <summary>
    /// Each first value is the exact text Record builds. Calls without a result are wrapped to
    /// return null, so that all rows share one delegate type; their arguments show what the wrapper
    /// adds, such as the null second argument of PlayVideo or the 0 of GetApnInfo.
    /// </summary>
    public static TheoryData<string, Func<object?>, object?> Rows => new()
    {
        { "GetBatteryState()", () => Native.GetBatteryState(), Native.BatteryState.Unknown },
        { "GetBatteryLevel()", () => Native.GetBatteryLevel(), 87 },
        { "ScheduleNotification(Int32 7, String Title, String Body, String k=v, Int64 1700000000000)",
            () => { Native.ScheduleNativeNotification(7, "Title", "Body", "k=v", 1_700_000_000_000); return null; }, null },
        { "UnscheduleNotification(Int32 7)", () => { Native.UnscheduleNativeNotification(7); return null; }, null },
        { "UpdateMemInfo()", () => { Native.UpdateMemInfo(); return null; }, null },
        { "GetTotalPssMemory()", () => Native.GetTotalPssMemory(), 1 },
        { "GetOtherPssMemory()", () => Native.GetOtherPssMemory(), 2 },
        { "GetNativePssMemory()", () => Native.GetNativePssMemory(), 3 },
        { "GetAvailableSize(String /data)", () => Native.GetAvailableSize("/data"), 5_000_000_000L },
        { "GetTotalSize(String /data)", () => Native.GetTotalSize("/data"), 9_000_000_000L },
        { "PlayVideo(String intro.mp4, null)", () => { Native.PlayVideo("intro.mp4"); return null; }, null },
        { "IsPlayingVideo()", () => Native.IsPlayingVideo(), true },
        { "GetApnInfo(Int32 0)", () => Native.GetNetWorkType(), "WIFI" },
        { "RestartApplication()", () => { Native.RestartApplication(); return null; }, null },
        { "ShareFile(String /tmp/a.png)", () => { Native.SendShareFile("/tmp/a.png"); return null; }, null },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachCallReachesItsJavaMethodWithItsJavaTypes(string call, Func<object?> native, object? result)
    {
        Assert.Equal(result, native());
        // Exactly one entry: a call must not reach Java twice or touch another method.
        Assert.Equal([call], RecordingUtil.Calls);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void AWorkerThreadIsAttachedForTheCallAndDetachedAfterItAlsoWhenItFails(string call, Func<object?> native, object? result)
    {
        _ = result;
        // Starts as true, so the check below fails if the worker never gets as far as reading the
        // state.
        bool attachedAfter = true;
        Worker.Run(() =>
        {
            native();
            attachedAfter = JavaBridge.IsCurrentThreadAttached;
        });
        Assert.True(RecordingUtil.AttachedInCall);
        Assert.False(attachedAfter);

        RecordingUtil.Throw = true;
        Exception? failure = null;
        Worker.Run(() =>
        {
            // Caught inside the worker, because the attach state belongs to the thread and has to
            // be read there after the failure.
            try
            {
                native();
            }
            catch (JavaException e)
            {
                failure = e;
            }
            attachedAfter = JavaBridge.IsCurrentThreadAttached;
        });
        // The Java side's own exception arrives inside a JavaException, as its InnerException.
        Assert.IsType<InvalidOperationException>(failure?.InnerException);
        Assert.False(attachedAfter);
        Assert.Equal([call, call], RecordingUtil.Calls);
    }

    [Fact]
    public void WithoutTheJavaClassEveryCallFailsAndTheDesktopOnlyCallsAnswerTheirDefaults()
    {
        // Affects this test only: the constructor registers the class again for the next one.
        JavaBridge.UnregisterClass(Native.UtilClassName);
        var e = Assert.Throws<JavaException>(() => Native.GetAvailableSize("/"));
        Assert.Equal("java.lang.ClassNotFoundException: com.korvath.qxframe.utils.QxFrameUtil", e.Message);

        // With the class gone, a call that needed it would throw as above. These answer fixed
        // values or do nothing, and JNICall simply returns what its delegate gives.
        Assert.Equal(-1, Native.TestOpenReview());
        Assert.Equal("", Native.GetValueFromKeChain("svc", "key"));
        Native.InitNativeNotification();
        Native.OpenReview("https://example.invalid", true);
        Native.SaveInKeyChain("svc", "k", "t", "v", "x");
        Native.DeleteKeyChainData("svc");
        Assert.Equal(42, Native.JNICall(() => 42));
    }

    [Fact]
    public void ThePhotoPickerHandsThePickedPathToTheCallback()
    {
        var picked = new List<string>();
        var proxy = new PhotoManageProxy(picked.Add);
        // The callback is not in use until a start call, so a path that comes earlier is logged
        // and dropped.
        proxy.getPhotoPathEntry("early.png"); // no start call yet: only logged
        Assert.Empty(picked);

        proxy.startGetPhotoFromAndroid(); // no activity: nothing to start
        var activity = new PickerActivity();
        JavaBridge.CurrentActivity = JavaObject.Wrap(activity);
        proxy.startGetPhotoFromAndroid();
        // One entry: the start without an activity reached nothing, and the second passed on the
        // app's storage path.
        Assert.Equal([QxFrameConfig.Instance.AppStoragePath()], activity.Started);
        proxy.getPhotoPathEntry("a.png");
        Assert.Equal(["a.png"], picked);

        activity.Throw = true;
        // The activity's exception is caught and logged by the proxy and does not reach this
        // caller.
        proxy.startGetPhotoFromAndroid();
        proxy.handlePhotoPathError("cancelled");
        // After clearing, a picked path has no receiver: handleImagePath logs that and "b.png" is
        // lost.
        proxy.clearGetPhotoCallBack();
        proxy.handleImagePath("b.png");
        Assert.Equal(["a.png"], picked);

        string[] lines = LogLines();
        Assert.Contains(lines, l => l.EndsWith("PhotoManageProxy getPhotoPathEntry:early.png", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("PhotoManageProxy startGetPhotoFromAndroid error::Engine.Java.JavaException", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("PhotoManageProxy handlePhotoPathError:cancelled", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("PhotoManageProxy handleImagePath：funcTable is null", StringComparison.Ordinal));

        // A new proxy, since the first one's callback has been cleared. The iOS start alone is
        // enough for a path to reach the callback.
        var ios = new PhotoManageProxy(picked.Add);
        ios.startGetPhotoFromIOS();
        ios.getPhotoPathEntry("c.png");
        Assert.Equal(["a.png", "c.png"], picked);
    }
}
