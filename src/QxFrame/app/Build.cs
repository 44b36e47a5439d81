using Engine;
using QxPlugins;

namespace QxFrame;

/// <summary>Facts of the package: its build mode and the version numbers of the version information.</summary>
public static class Build
{
    public static string BuildName => "Release";

    /// <summary>Fixed when the package is built: <see cref="BuildMode.Release"/>.</summary>
    public static BuildMode mode { get; internal set; } = BuildMode.Release;

    public static string packageVersionName => VersionInfo.PackageVersionName;
    public static int packageVersionCode => VersionInfo.PackageVersionCode;
    public static string resourceVersionName => VersionInfo.ResourceVersionName;
    public static int resourceVersionCode => VersionInfo.ResourceVersionCode;
    public static string assemblyVersionName => VersionInfo.AssemblyVersionName;
    public static int assemblyVersionCode => VersionInfo.AssemblyVersionCode;

    /// <summary>"APPLE" on the iPhone, whatever the version file says; otherwise the version file's channel.</summary>
    public static string currentChannelType =>
        Application.Platform == RuntimePlatform.IPhonePlayer ? "APPLE" : VersionInfo.ChannelType;
}
