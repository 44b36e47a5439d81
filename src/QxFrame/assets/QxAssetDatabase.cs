using System.Globalization;
using Engine.Content;

namespace QxFrame;

/// <summary>
/// The description of every bundle the client knows: its name, the CRC its file must have, its hash and its assets with
/// their memory sizes. Four tables: the packaged set, the downloaded set (accepted only while it is newer than the
/// package and of the same base version), and the additional and cloud sets. Bundle names are compared exactly.
/// Main thread only.
/// </summary>
/// <remarks>
/// The manifest, "AssetDatabase.manifest", is UTF-8 text: line 1 "key=version", line 2 skipped, then per bundle a line
/// "name|CRC|hash|…" (CRC unsigned decimal, hash 32 hex digits, further fields ignored) and a line of "asset,size"
/// entries joined by "|". A malformed record line is logged and ends the table there, keeping the records before it;
/// a record naming a bundle twice, or after the platform folder, is logged and skipped. Each table also holds the
/// platform entry (the manifest bundle's name, CRC 0 packaged and 1 downloaded), so the manifest bundle resolves like any
/// other.
/// </remarks>
public partial class QxAssetDatabase
{
    /// <summary>The version of the manifest in force: the packaged one, or the downloaded one once accepted.</summary>
    public int ResourceVersion { get; private set; }

    /// <summary>The one database of the process.</summary>
    public static QxAssetDatabase Instance { get; private set; } = new();

    private readonly Dictionary<string, QxAssetbundleDesc> _internalDescs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, QxAssetbundleDesc> _externalDescs = new(StringComparer.Ordinal);

    /// <summary>Entries of the attached additional sets, by bundle name.</summary>
    internal readonly Dictionary<string, QxAssetbundleAdditionDesc> _additionalDescs = new(StringComparer.Ordinal);

    /// <summary>Entries of the attached cloud sets, by bundle name.</summary>
    internal readonly Dictionary<string, QxAssetbundleAdditionDesc> _cloudDescs = new(StringComparer.Ordinal);

    /// <summary>The most cloud sets kept in local storage.</summary>
    public static int CloudCacheLimit = 100;

    /// <summary>Cloud sets counted in local storage; -1 until counted.</summary>
    internal int _cloudCacheCount = -1;

    #region Loading

    /// <summary>
    /// Reads the packaged manifest's text into the packaged table (emptied first) and takes its version.
    /// </summary>
    /// <param name="fileStr">The manifest's text.</param>
    /// <param name="strict">True: a record that lacks its fields (a text cut short) fails the load instead of ending the
    /// records read (for a manifest that is checked before it is used, such as an update's).</param>
    /// <exception cref="FormatException">Line 1 holds no version, or (strict) a record lacks its fields; the version stays
    /// as it was.</exception>
    public void Load(string fileStr, bool strict = false)
    {
        ArgumentNullException.ThrowIfNull(fileStr);
        Diagnostic.Log("Start loading internal AssetDatabase.manifest", true);
        var reader = new ManifestReader(fileStr);
        int version = ReadVersion(reader.ReadLine());
        reader.ReadLine();
        ParseRecords(reader, _internalDescs, platformCrc: 0, strict);
        ResourceVersion = version;
    }

    /// <summary>
    /// Reads the downloaded manifest (<see cref="GameEnvironment.AssetConfigPath"/>) into the downloaded table when it is
    /// newer than the version in force and of the same base version; otherwise, or when it is missing or unreadable, the
    /// download folder (<see cref="AssetBundleManager.EXTERNAL_FOLDER"/>) is deleted, and the manifest file with it.
    /// </summary>
    public void LoadExternal()
    {
        string path = GameEnvironment.AssetConfigPath;
        Diagnostic.Log("Start loading external AssetDatabase.manifest:" + path, true);
        if (!File.Exists(path))
        {
            Diagnostic.Log("External AssetDatabase.manifest not exist", true);
            DeleteExternalFolder();
            return;
        }
        ManifestReader reader;
        int version;
        try
        {
            reader = new ManifestReader(File.ReadAllText(path));
            version = ReadVersion(reader.ReadLine());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // Without a readable version nothing downloaded can be trusted to match: start again from the package.
            Diagnostic.Error("External AssetDatabase.manifest unreadable, downloads discarded: " + e.Message, true);
            Discard(path);
            return;
        }
        Diagnostic.Log("external ResourceVersion:" + version, true);
        if (version > ResourceVersion && ToBaseVersion(version) == ToBaseVersion(ResourceVersion))
        {
            ResourceVersion = version;
            reader.ReadLine();
            ParseRecords(reader, _externalDescs, platformCrc: 1);
            return;
        }
        Discard(path);
    }

    private static void Discard(string manifestPath)
    {
        DeleteExternalFolder();
        try
        {
            File.Delete(manifestPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("External AssetDatabase.manifest could not be deleted: " + e.Message, true);
        }
    }

    private static void DeleteExternalFolder()
    {
        string folder = AssetBundleManager.EXTERNAL_FOLDER;
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("The external bundle folder could not be deleted: " + e.Message, true);
        }
    }

    /// <summary><paramref name="resVer"/> divided by <see cref="QxFrameConfig.BaseVersionSpliter"/>, truncated toward zero.</summary>
    public static int ToBaseVersion(int resVer) => resVer / QxFrameConfig.Instance.BaseVersionSpliter();

    internal static int ReadVersion(string? line)
    {
        if (line is null)
            throw new FormatException("the manifest is empty");
        int eq = line.IndexOf('=');
        string number = (eq >= 0 ? line[(eq + 1)..] : line).Trim();
        return int.Parse(number, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    #endregion

    #region Record parser

    /// <summary>
    /// Reads the records that follow the two head lines into <paramref name="table"/> (emptied first), then adds the
    /// platform entry with <paramref name="platformCrc"/> (none: no platform entry, as for a set's manifest). A record that
    /// lacks its fields ends the records, or, when <paramref name="strict"/>, fails with a <see cref="FormatException"/>.
    /// </summary>
    internal static void ParseRecords(ManifestReader reader, Dictionary<string, QxAssetbundleDesc> table, uint? platformCrc, bool strict = false)
    {
        table.Clear();
        string? platform = BaseLoader.GetPlatformFolderForAssetBundles();
        while (reader.HasMore)
        {
            string lineA = reader.ReadLine() ?? "";
            string? assetsLine = reader.ReadLine();
            string lineB = assetsLine ?? "";
            if (!TryReadHead(lineA, out string name, out uint crc, out Hash128 hash, out string? error) || strict && assetsLine is null)
            {
                error ??= "the record of '" + name + "' has no line of assets";
                if (strict)
                {
                    table.Clear();
                    throw new FormatException(error);
                }
                Diagnostic.Error("AssetDatabase.manifest: " + error, true);
                break;
            }
            if (name == platform || table.ContainsKey(name))
            {
                Diagnostic.Error("AssetDatabase.manifest: the bundle '" + name + "' is named twice or after the platform folder; skipped", true);
                continue;
            }
            table.Add(name, new QxAssetbundleDesc { Name = name, CRC = crc, Hash = hash, Assets = ReadAssets(lineB) });
        }
        if (platform is not null && platformCrc is not null)
            table[platform] = new QxAssetbundleDesc { Name = platform, CRC = platformCrc.Value };
        Diagnostic.Log("Loading Success", true);
    }

    private static bool TryReadHead(string line, out string name, out uint crc, out Hash128 hash, out string? error)
    {
        string[] fields = line.Split('|');
        name = fields[0];
        crc = 0;
        hash = default;
        error = null;
        if (fields.Length < 3)
            error = "the record line '" + line + "' has fewer than three fields";
        else if (name.Length == 0)
            error = "the record line '" + line + "' names no bundle";
        else if (!uint.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out crc))
            error = "the CRC '" + fields[1] + "' of '" + name + "' is not an unsigned number";
        else if (!Hash128.TryParse(fields[2], out hash))
            error = "the hash '" + fields[2] + "' of '" + name + "' is not 32 hexadecimal digits";
        return error is null;
    }

    private static QxAssetDesc[] ReadAssets(string line)
    {
        if (line.Length == 0)
            return [];
        var assets = new List<QxAssetDesc>();
        foreach (string entry in line.Split('|'))
        {
            string[] parts = entry.Split(',');
            if (parts.Length != 2)
                continue;
            int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int size);
            assets.Add(new QxAssetDesc { AssetName = parts[0], MemorySize = size });
        }
        return assets.ToArray();
    }

    /// <summary>Lines of a manifest text, ending in "\n", "\r\n" or "\r".</summary>
    internal sealed class ManifestReader(string text)
    {
        private int _pos;

        /// <summary>True while a next character exists and is not NUL.</summary>
        public bool HasMore => _pos < text.Length && text[_pos] != '\0';

        /// <summary>The next line without its end; none at the end of the text.</summary>
        public string? ReadLine()
        {
            if (_pos >= text.Length)
                return null;
            int start = _pos;
            int end = text.IndexOfAny(['\r', '\n'], start);
            if (end < 0)
            {
                _pos = text.Length;
                return text[start..];
            }
            _pos = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
            return text[start..end];
        }
    }

    #endregion

    #region Lookups

    /// <summary>The description of <paramref name="assetbundle"/> at <paramref name="location"/>; none when that table lacks it.</summary>
    public QxAssetbundleDesc? GetAssetbundleDesc(string? assetbundle, BundleLocation location)
    {
        if (assetbundle is null)
            return null;
        switch (location)
        {
            case BundleLocation.Auto:
                return GetAssetbundleDescAuto(assetbundle);
            case BundleLocation.Internal:
                return _internalDescs.GetValueOrDefault(assetbundle);
            case BundleLocation.External:
                return _externalDescs.GetValueOrDefault(assetbundle);
            case BundleLocation.Additional:
                return (GetAdditionAssetbundleDesc(assetbundle) ?? _cloudDescs.GetValueOrDefault(assetbundle))?.bundleDesc;
            default:
                return null;
        }
    }

    /// <summary>
    /// The description in force: an additional or cloud entry's own (or, while it has none, the description of its
    /// default bundle), else the downloaded one, else the packaged one; none when no table describes it.
    /// </summary>
    public QxAssetbundleDesc? GetAssetbundleDescAuto(string? assetbundle)
    {
        if (assetbundle is null)
            return null;
        string name = assetbundle;
        QxAssetbundleAdditionDesc? extra = GetAdditionAssetbundleDesc(assetbundle) ?? _cloudDescs.GetValueOrDefault(assetbundle);
        if (extra is not null)
        {
            if (extra.bundleDesc is not null)
                return extra.bundleDesc;
            if (!string.IsNullOrEmpty(extra.defaultBundlePath))
                name = extra.defaultBundlePath;
        }
        return _externalDescs.GetValueOrDefault(name) ?? _internalDescs.GetValueOrDefault(name);
    }

    /// <summary>The CRC the file at <paramref name="location"/> must have; 0 (no check) without a description there.</summary>
    public uint GetAssetBundleCRC(string? assetbundle, BundleLocation location) => GetAssetbundleDesc(assetbundle, location)?.CRC ?? 0;

    /// <summary>The bundle's hash at <paramref name="location"/>; all zero without a description there.</summary>
    public Hash128 GetAssetBundleHash(string? assetbundle, BundleLocation location) => GetAssetbundleDesc(assetbundle, location)?.Hash ?? default;

    /// <summary>
    /// The asset <paramref name="assetName"/> in the description of <paramref name="assetbundle"/> found at
    /// <paramref name="location"/>: the first exact match, else the first ignoring case (ordinal); none when absent.
    /// </summary>
    public QxAssetDesc? GetAssetDesc(string? assetbundle, string? assetName, BundleLocation location)
    {
        if (string.IsNullOrEmpty(assetName))
            return null;
        // The description found is the one whose asset list is searched, so a downloaded bundle's sizes are its own.
        QxAssetDesc[]? assets = GetAssetbundleDesc(assetbundle, location)?.Assets;
        if (assets is null)
            return null;
        foreach (QxAssetDesc a in assets)
            if (a.AssetName == assetName)
                return a;
        foreach (QxAssetDesc a in assets)
            if (string.Equals(a.AssetName, assetName, StringComparison.OrdinalIgnoreCase))
                return a;
        return null;
    }

    /// <summary>The entry of an attached additional set for <paramref name="assetbundle"/>; none when no set names it.</summary>
    public QxAssetbundleAdditionDesc? GetAdditionAssetbundleDesc(string? assetbundle) =>
        assetbundle is null ? null : _additionalDescs.GetValueOrDefault(assetbundle);

    /// <summary>
    /// The root of the cloud sets: on a mobile platform the persistent folder + "/" + the cloud folder + "/", else the
    /// storage root + the cloud folder + "/".
    /// </summary>
    public static string GetCloudAssetBundleRootPath()
    {
        string folder = QxFrameConfig.Instance.CloudAssetBundleFolder();
        if (Engine.Application.IsMobilePlatform && !Engine.Application.IsEditor)
            return Engine.Application.PersistentDataPath + "/" + folder + "/";
        return QxFrameConfig.Instance.AppStoragePath() + folder + "/";
    }

    #endregion

    /// <summary>Replaces the instance with an empty one (tests only).</summary>
    internal static void ResetInstance() => Instance = new QxAssetDatabase();
}
