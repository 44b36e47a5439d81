namespace QxPlugins;

/// <summary>
/// Version data of the package ("/Version.ini") and of the resources ("/Resource.ini"). Until the tables are read, every
/// name is the empty text and every code 0. Main thread only.
/// </summary>
// Provisional(net): nothing reads the two files yet; Initialize, which reads them at start-up, comes with the request service.
public static class VersionInfo
{
    private static readonly int[] s_weights = [1000000, 10000, 100, 1, 1];
    private static readonly Dictionary<string, string> s_version = new();
    private static readonly Dictionary<string, string> s_resource = new();

    public static string ResourceVersionName => GetValue("ResourceVersionName", false);
    public static int ResourceVersionCode => ToVersionCode(ResourceVersionName);
    public static string PackageVersionName => GetValue("PackageVersionName", true);
    public static int PackageVersionCode => ToVersionCode(PackageVersionName);
    public static string AssemblyVersionName => GetValue("AssemblyVersionName", true);
    public static int AssemblyVersionCode => ToVersionCode(AssemblyVersionName);
    public static string ChannelType => GetValue("ChannelType", true);
    public static string BuildMode => GetValue("BuildMode", true);

    /// <summary>True only for the exact text "true".</summary>
    public static bool IsPreview => GetValue("IsPreview", true) == "true";

    /// <summary>The value of <paramref name="key"/> in the version table (or the resource table); empty when absent.</summary>
    public static string GetValue(string key, bool isVersion) =>
        (isVersion ? s_version : s_resource).TryGetValue(key, out string? v) ? v : "";

    /// <summary>
    /// The code of a version name: part k (split at ".") times 1000000, 10000, 100, 1, 1; an unparsable part adds nothing.
    /// 1.2.3.4 gives 1020304. More than five parts is an out-of-range error.
    /// </summary>
    public static int ToVersionCode(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return 0;
        string[] parts = name.Split('.');
        if (parts.Length > s_weights.Length)
            throw new ArgumentOutOfRangeException(nameof(name), name, "A version name has at most five parts.");
        int code = 0;
        for (int k = 0; k < parts.Length; k++)
            if (int.TryParse(parts[k], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
                code += s_weights[k] * n;
        return code;
    }
}
