using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace QxFrame;

/// <summary>
/// Sorts the device into a power class from what the engine reports of it (ASTC 4×4 support, Android API level, memory,
/// texture size, render targets) and from a list of known device names. Main thread only.
/// </summary>
public static partial class DeviceAssessment
{
    private static readonly List<GraphicDeviceInfo> _allDevicesLst = new();
    private static IDevicesInfoProvider? _provider;

    /// <summary>
    /// The source of the known devices. Setting a provider empties the list and lets the provider fill it; setting none
    /// only stores none.
    /// </summary>
    public static IDevicesInfoProvider? DevicesInfoProvider
    {
        get => _provider;
        set
        {
            _provider = value;
            if (value is null)
                return;
            _allDevicesLst.Clear();
            value.LoadStaticData(_allDevicesLst);
        }
    }

    /// <summary>The known devices, in the provider's order.</summary>
    public static IReadOnlyList<GraphicDeviceInfo> AllDevices => _allDevicesLst;

    [GeneratedRegex(@"API-\d+")]
    private static partial Regex ApiPattern();

    /// <summary>
    /// The device's power class. Logs the device facts; a listed device starts from its level, any other from
    /// <see cref="EDevicePower.EDP_Middle"/>; then no ASTC 4×4, an API level of 1 to 23, or under 1700 MB of memory give
    /// <see cref="EDevicePower.EDP_low"/>, and memory, texture size and render targets cap the level.
    /// </summary>
    public static EDevicePower CheckPerformancePower()
    {
        bool astc = SystemInfo.SupportsTextureFormat(TextureFormat.ASTC_4x4);
        Diagnostic.Log("设备信息 DeviceModel: " + SystemInfo.DeviceModel, true);
        Diagnostic.Log("设备信息 OperatingSystem: " + SystemInfo.OperatingSystem, true);
        Diagnostic.Log("设备信息 graphicsDeviceName: " + SystemInfo.GraphicsDeviceName, true);
        Diagnostic.Log("设备信息 graphicsDeviceID: " + SystemInfo.GraphicsDeviceId.ToString(CultureInfo.InvariantCulture), true);
        Diagnostic.Log("设备信息 graphicsDeviceType: " + SystemInfo.GraphicsDeviceType, true);
        Diagnostic.Log("设备信息 graphicsDeviceVendor: " + SystemInfo.GraphicsDeviceVendor, true);
        Diagnostic.Log("设备信息 graphicsDeviceVersion: " + SystemInfo.GraphicsDeviceVersion, true);
        Diagnostic.Log("设备信息 supportedRenderTargetCount: " + SystemInfo.SupportedRenderTargetCount.ToString(CultureInfo.InvariantCulture), true);
        Diagnostic.Log("设备信息 maxTextureSize: " + SystemInfo.MaxTextureSize.ToString(CultureInfo.InvariantCulture), true);
        Diagnostic.Log("设备信息 systemMemorySize: " + SystemInfo.SystemMemorySize.ToString(CultureInfo.InvariantCulture), true);
        Diagnostic.Log("设备信息 Astc4x4 ：" + (astc ? "True" : "False"), true);

        if (TryGetPrePerformancePowerByName(SystemInfo.GraphicsDeviceName, out int level))
            Diagnostic.Level_Log("匹配到设备信息  设置{0}, ", level);
        if (!astc)
            return EDevicePower.EDP_low;

        int api = ApiLevel(SystemInfo.OperatingSystem);
        if (api is >= 1 and <= 23)
        {
            Diagnostic.Log(string.Format(CultureInfo.InvariantCulture, "android sdk level {0} < 24", api), true);
            return EDevicePower.EDP_low;
        }
        if (api >= 29)
            level = Math.Min(level, 3);

        int memory = SystemInfo.SystemMemorySize;
        if (memory < 1700)
            return EDevicePower.EDP_low;
        level = Math.Min(level, memory >= 2500 ? 3 : 2);

        int textureSize = SystemInfo.MaxTextureSize;
        level = Math.Min(level, textureSize >= 16384 ? 3 : textureSize >= 4096 ? 2 : 1);

        int targets = SystemInfo.SupportedRenderTargetCount;
        level = Math.Min(level, targets >= 8 ? 3 : targets >= 4 ? 2 : 1);
        return (EDevicePower)level;
    }

    /// <summary>The Android API level in an operating system text ("… API-31"); -1 when it has none.</summary>
    internal static int ApiLevel(string? operatingSystem)
    {
        Match m = ApiPattern().Match(operatingSystem ?? "");
        if (!m.Success)
            return -1;
        return int.TryParse(m.Value.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out int api) ? api : -1;
    }

    private static bool TryGetPrePerformancePowerByName(string deviceName, out int level)
    {
        Diagnostic.Log("DeviceAssessment.TryGetPrePerformancePowerByName deviceName:" + deviceName
                       + " _allDevicesLst.Count=" + _allDevicesLst.Count.ToString(CultureInfo.InvariantCulture), true);
        foreach (GraphicDeviceInfo info in _allDevicesLst)
        {
            if (info.Names is { Length: >= 2 } names
                && deviceName.Contains(names[0], StringComparison.Ordinal)
                && deviceName.Contains(names[1], StringComparison.Ordinal))
            {
                level = info.DPLevel;
                return true;
            }
        }
        level = (int)EDevicePower.EDP_Middle;
        return false;
    }
}
