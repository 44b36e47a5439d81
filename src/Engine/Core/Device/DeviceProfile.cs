namespace Engine;

/// <summary>Facts about the device, settable so that tests and the desktop can play any device.</summary>
public sealed class DeviceProfile
{
    public string DeviceModel { get; set; } = "Desktop";
    public string DeviceName { get; set; } = Environment.MachineName;
    public string DeviceUniqueIdentifier { get; set; } = "desktop-" + Environment.MachineName;
    /// <summary>Operating system text, e.g. "Android OS 12 / API-31" on a phone.</summary>
    public string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public string GraphicsDeviceName { get; set; } = "Null Device";
    public int GraphicsDeviceId { get; set; }
    public string GraphicsDeviceType { get; set; } = "Null";
    public string GraphicsDeviceVendor { get; set; } = "";
    public string GraphicsDeviceVersion { get; set; } = "";
    public int GraphicsMemorySize { get; set; } = 1024;
    public int SupportedRenderTargetCount { get; set; } = 8;
    public int MaxTextureSize { get; set; } = 8192;
    /// <summary>System memory in megabytes.</summary>
    public int SystemMemorySize { get; set; } = ReadSystemMemoryMb();
    public int ProcessorCount { get; set; } = Environment.ProcessorCount;
    public string ProcessorType { get; set; } = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    public HashSet<TextureFormat> SupportedTextureFormats { get; } =
    [
        TextureFormat.Alpha8, TextureFormat.RGB24, TextureFormat.RGBA32, TextureFormat.ARGB32, TextureFormat.RGB565,
        TextureFormat.R8, TextureFormat.RGBAHalf, TextureFormat.RGBAFloat, TextureFormat.DXT1, TextureFormat.DXT5,
    ];
    /// <summary>Network type text, as the platform reports it ("WIFI", "4G", …).</summary>
    public string NetworkType { get; set; } = "WIFI";
    /// <summary>Free bytes per path; null asks the file system.</summary>
    public Func<string, long>? FreeSpace { get; set; }

    // Without /proc (not Linux, or hidden) a plain figure stands in.
    private static int ReadSystemMemoryMb() => MemInfo.Read().TotalKb is > 0 and var kb ? (int)(kb / 1024) : 4096;
}

/// <summary>The current device's facts (see <see cref="DeviceProfile"/>).</summary>
public static class SystemInfo
{
    /// <summary>The profile in use; replace it or change its values to play another device.</summary>
    public static DeviceProfile Profile { get; set; } = new();

    public static string DeviceModel => Profile.DeviceModel;
    public static string DeviceName => Profile.DeviceName;
    public static string DeviceUniqueIdentifier => Profile.DeviceUniqueIdentifier;
    public static string OperatingSystem => Profile.OperatingSystem;
    public static string GraphicsDeviceName => Profile.GraphicsDeviceName;
    public static int GraphicsDeviceId => Profile.GraphicsDeviceId;
    public static string GraphicsDeviceType => Profile.GraphicsDeviceType;
    public static string GraphicsDeviceVendor => Profile.GraphicsDeviceVendor;
    public static string GraphicsDeviceVersion => Profile.GraphicsDeviceVersion;
    public static int GraphicsMemorySize => Profile.GraphicsMemorySize;
    public static int SupportedRenderTargetCount => Profile.SupportedRenderTargetCount;
    public static int MaxTextureSize => Profile.MaxTextureSize;
    public static int SystemMemorySize => Profile.SystemMemorySize;
    public static int ProcessorCount => Profile.ProcessorCount;
    public static string ProcessorType => Profile.ProcessorType;
    public static string NetworkType => Profile.NetworkType;

    public static bool SupportsTextureFormat(TextureFormat format) => Profile.SupportedTextureFormats.Contains(format);

    /// <summary>Free bytes on the volume of <paramref name="path"/>; safe to call from any thread. -1 when unknown.</summary>
    public static long GetFreeSpace(string path)
    {
        if (Profile.FreeSpace is { } f)
            return f(path);
        try
        {
            string full = Path.GetFullPath(path);
            while (!Directory.Exists(full) && Path.GetDirectoryName(full) is { } up)
                full = up;
            return new DriveInfo(full).AvailableFreeSpace;
        }
        catch (Exception)
        {
            return -1;
        }
    }
}
