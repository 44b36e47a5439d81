/*
 * Checks that, once QxFrameUtilStandIn is registered, calls to Native are answered without a
 * device, with network type and free space coming from SystemInfo.Profile.
 */
using Engine;
using QxFrame;
using Tests.Shared;

namespace Client.Tests;

public class NativeStandInTest : HeadlessTest
{
    [Fact]
    public void TheClientsStandInAnswersTheNativeBridgeFromTheDeviceProfile()
    {
        // FreeSpace ignores its path argument, so the size expected below does not depend on the
        // machine's disk.
        SystemInfo.Profile = new DeviceProfile { NetworkType = "4G", FreeSpace = _ => 123_456_789 };
        QxFrameUtilStandIn.Register();
        Assert.Equal(123_456_789, Native.GetAvailableSize(DataRoot));
        Assert.True(Native.GetTotalSize(DataRoot) >= 123_456_789);
        Assert.Equal("4G", Native.GetNetWorkType());
        Assert.Equal(Native.BatteryState.Unknown, Native.GetBatteryState());
        Assert.Equal(-1, Native.GetBatteryLevel());
        Assert.False(Native.IsPlayingVideo());
        // These last four calls have no result to check; the test only requires that they do not
        // throw.
        Native.ScheduleNativeNotification(1, "t", "m", "p", 0);
        Native.PlayVideo("intro.mp4");
        Native.RestartApplication();
        Native.SendShareFile("a.png");
    }
}
