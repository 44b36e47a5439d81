using System.Collections;
using System.Text.RegularExpressions;
using Engine;
using QxFrame;
using Log = QxFrame.Log;

namespace QxPlugins;

/// <summary>
/// Version data of the package ("/Version.ini") and of the resources ("/Resource.ini"). Until the tables are read, every
/// name is the empty text and every code 0. Main thread only.
/// </summary>
/// <remarks>
/// Both files are lines of "key = value" (white space around both trimmed; the value may hold "="; a later line wins).
/// <see cref="Initialize"/> reads them at start-up: the version file from the streaming folder, the resource file from
/// the download root ("Resource.ini_") when one was downloaded, else from the streaming folder.
/// </remarks>
public static partial class VersionInfo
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

    /// <summary>The version file of the package: the streaming folder + "/Version.ini".</summary>
    public static string VersionFilePath => Application.StreamingAssetsPath + "/Version.ini";

    /// <summary>The resource file of the package: the streaming folder + "/Resource.ini".</summary>
    public static string ResourceFilePath => Application.StreamingAssetsPath + "/Resource.ini";

    /// <summary>The downloaded resource file: the download root + "Resource.ini_".</summary>
    public static string DownloadedResourceFilePath => GameEnvironment.AssetRootPath + "Resource.ini_";

    /// <summary>True once <see cref="Initialize"/> has read the resource file (also when a file could not be read).</summary>
    public static bool Initialized { get; private set; }

    /// <summary>True only for the exact text "true".</summary>
    public static bool IsPreview => GetValue("IsPreview", true) == "true";

    /// <summary>The value of <paramref name="key"/> in the version table (or the resource table); empty when absent.</summary>
    public static string GetValue(string key, bool isVersion) =>
        (isVersion ? s_version : s_resource).TryGetValue(key, out string? v) ? v : "";

    /// <summary>
    /// The code of a version name: part k (split at ".") times 1000000, 10000, 100, 1, 1; an unparsable part adds nothing.
    /// 1.2.3.4 gives 1020304. A name of more than five parts, or one whose code would not fit in 32 bits, is logged and
    /// gives 0: a bad name from a download must not stop start-up.
    /// </summary>
    public static int ToVersionCode(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return 0;
        string[] parts = name.Split('.');
        if (parts.Length > s_weights.Length)
        {
            Log.Error("[VersionInfo] a version name has at most five parts: " + name);
            return 0;
        }
        int code = 0;
        try
        {
            for (int k = 0; k < parts.Length; k++)
                if (int.TryParse(parts[k], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
                    code = checked(code + s_weights[k] * n);
        }
        catch (OverflowException)
        {
            Log.Error("[VersionInfo] the version code of " + name + " does not fit in 32 bits");
            return 0;
        }
        return code;
    }

    /// <summary>
    /// The code of a version name that reads whole: one to five parts of digits only, each a 32-bit number, and a code
    /// above 0 that fits in 32 bits. False (and 0) for anything else, where <see cref="ToVersionCode"/> would skip a part.
    /// </summary>
    public static bool TryReadVersionCode(string? name, out int code)
    {
        code = 0;
        if (string.IsNullOrEmpty(name))
            return false;
        string[] parts = name.Split('.');
        if (parts.Length > s_weights.Length)
            return false;
        long sum = 0;
        for (int k = 0; k < parts.Length; k++)
        {
            if (parts[k].Length == 0 || !parts[k].All(char.IsAsciiDigit)
                || !int.TryParse(parts[k], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
                return false;
            sum += (long)s_weights[k] * n;
            if (sum > int.MaxValue)
                return false;
        }
        code = (int)sum;
        return code > 0;
    }

    /// <summary>Editor only: sets a value. Does nothing in the device build.</summary>
    public static void Set(string key, string value, bool isVersion) { }

    /// <summary>Editor only: reads the tables at once. Does nothing in the device build.</summary>
    public static void EditInitialize() { }

    [GeneratedRegex(@"\s*(.+?)\s*=\s*(.+?)\s*$", RegexOptions.Multiline)]
    private static partial Regex EntryPattern();

    /// <summary>
    /// Reads both tables, then ends; the caller runs it to its end before it reads a version. When the resources were
    /// built for another package version ("BaseVersionName" known, the package version known, the two different), the
    /// download root is emptied and the package's resource file is used instead. A file that cannot be read leaves its
    /// table as it was and never empties the download root.
    /// </summary>
    public static IEnumerator Initialize()
    {
        float start = Time.RealtimeSinceStartup;
        Initialized = false;
        bool versionRead = false;
        yield return HttpRequestService.GetRequest(VersionFilePath, text =>
        {
            s_version.Clear();
            Parse(text, s_version);
            versionRead = true;
        }, 2, error => Log.Error("[VersionInfo] " + VersionFilePath + " " + error), HttpRequestService.DefaultTimeOut);

        s_resource.Clear();
        var entries = new Dictionary<string, string>();
        string downloaded = DownloadedResourceFilePath;
        string? downloadedText = null;
        if (File.Exists(downloaded))
        {
            try
            {
                downloadedText = File.ReadAllText(downloaded);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("[VersionInfo] " + downloaded + " " + e.Message);
            }
        }
        else
        {
            Log.Debug("path is not Exists:" + downloaded);
        }
        if (downloadedText is not null)
            Parse(downloadedText, entries);
        else
            yield return ReadPackageResourceFile(entries);
        foreach (KeyValuePair<string, string> e in entries)
            s_resource[e.Key] = e.Value;
        Initialized = true;
        LogVersions("[VersionInfo] BuildMode:{0}   BuildVersion:{1}/{2}   CurrentVersion:{3}/{4}");

        string baseVersion = GetValue("BaseVersionName", false);
        // Only two known versions that differ say the downloads belong to another package: an unread file or a missing
        // key would otherwise throw away every download over a read failure.
        if (versionRead && baseVersion.Length > 0 && PackageVersionName.Length > 0 && baseVersion != PackageVersionName)
        {
            Log.Warning("check resource: build packageVersionName " + PackageVersionName + " != baseVersionName " + baseVersion);
            string root = GameEnvironment.AssetRootPath;
            if (Directory.Exists(root))
            {
                Log.Warning("clean externalPath " + root);
                Directory.Delete(root, recursive: true);
                Directory.CreateDirectory(root);
            }
            s_resource.Clear();
            entries.Clear();
            yield return ReadPackageResourceFile(entries);
            foreach (KeyValuePair<string, string> e in entries)
                s_resource[e.Key] = e.Value;
            LogVersions("[VersionInfo] reset BuildMode:{0}   BuildVersion:{1}/{2}   CurrentVersion:{3}/{4}");
        }
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[VersionInfo] Initialize Initialize:{0:#.000}s",
            Time.RealtimeSinceStartup - start));
    }

    private static IEnumerator ReadPackageResourceFile(Dictionary<string, string> into) =>
        HttpRequestService.GetRequest(ResourceFilePath, text => Parse(text, into), 2,
            error => Log.Error("[VersionInfo] " + ResourceFilePath + " " + error), HttpRequestService.DefaultTimeOut);

    private static void LogVersions(string format)
    {
        string line = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Build.mode,
            Build.packageVersionName, Build.packageVersionCode, Build.resourceVersionName, Build.resourceVersionCode);
        Engine.Log.Info(line);
        Diagnostic.Log(line, true);
    }

    /// <summary>Adds every "key = value" line of <paramref name="text"/> to <paramref name="into"/>; a later key replaces an earlier one.</summary>
    public static void Parse(string text, Dictionary<string, string> into)
    {
        foreach (Match m in EntryPattern().Matches(text))
        {
            string key = m.Groups[1].Value, value = m.Groups[2].Value;
            Engine.Log.Info("VersionInfo:" + key + "----value:" + value);
            into[key] = value;
        }
    }

    /// <summary>Empties both tables (tests only).</summary>
    internal static void Reset()
    {
        s_version.Clear();
        s_resource.Clear();
        Initialized = false;
    }
}
