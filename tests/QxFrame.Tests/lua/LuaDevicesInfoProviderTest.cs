/*
 * Checks how a text with one graphics device per line, its names joined by '|' and followed by a
 * tab and a level, becomes device entries, and how setting a provider replaces the list held by
 * DeviceAssessment.
 */
using LuaFramework;

namespace QxFrame.Tests;

public class LuaDevicesInfoProviderTest : FrameworkTest
{
    [Fact]
    public void GoodLinesBecomeDevicesAndBadOnesAreLoggedAndSkipped()
    {
        // Two lines are good, one of them ending in a carriage return. The empty line gives no
        // entry, and the other four fail on a missing tab, a level that is no number, a single
        // name and a second tab.
        const string text = "Adreno|740\t3\r\n\nMali|G52|MC2\t1\nno tab here\nPowerVR|GE\thigh\nLonely\t2\nA|B\t2\textra\n";
        // The list starts with one entry to show that loading appends. That is why the final log
        // line counts 3: one kept and two parsed.
        var list = new List<GraphicDeviceInfo> { new(["kept", "before"], 9) };
        new LuaDevicesInfoProvider(text).LoadStaticData(list);

        Assert.Equal(["kept|before:9", "Adreno|740:3", "Mali|G52|MC2:1"], list.Select(d => string.Join('|', d.Names) + ":" + d.DPLevel));
        string[] lines = LogLines();
        void Logged(string line) => Assert.Contains(lines, l => l.EndsWith("#: " + line, StringComparison.Ordinal));
        Logged("LuaDevicesInfoProvider.LoadStaticData parser error:no tab here");
        Logged("LuaDevicesInfoProvider.LoadStaticData parser level error:PowerVR|GE\thigh");
        Logged("LuaDevicesInfoProvider.LoadStaticData parser nameAndVersion error:Lonely\t2");
        Logged("LuaDevicesInfoProvider.LoadStaticData parser error:A|B\t2\textra");
        Logged("LuaDevicesInfoProvider.LoadStaticData devicesLst:3");
    }

    [Fact]
    public void SettingTheProviderReplacesTheKnownDevicesAndNoneKeepsThem()
    {
        // Two devices are known after this, one after the next provider, and still one after null,
        // so null does not clear the list.
        DeviceAssessment.DevicesInfoProvider = new LuaDevicesInfoProvider("A|B\t1\nC|D\t2");
        Assert.Equal(2, DeviceAssessment.AllDevices.Count);
        DeviceAssessment.DevicesInfoProvider = new LuaDevicesInfoProvider("E|F\t3");
        Assert.Single(DeviceAssessment.AllDevices);
        DeviceAssessment.DevicesInfoProvider = null;
        Assert.Single(DeviceAssessment.AllDevices);
    }
}
