using System.Collections;

namespace QxFrame;

/// <summary>
/// An additional or cloud set of bundles: a folder of bundle files with a manifest of its own (the format of
/// "AssetDatabase.manifest"). Attached to the asset database (<see cref="QxAssetDatabase.AttachAdditionalBundles"/>,
/// <see cref="QxAssetDatabase.AttachCloudBundles"/>), its bundles resolve to the set's folder. A set can also name
/// bundles it does not hold yet, with a default bundle to load in their place. Main thread only.
/// </summary>
public partial class AdditionalBundles
{
    private const string LogPrefix = "AdditionalBundles>>";

    private readonly string _pathOfFolder;
    private readonly string _pathOfDatabase;
    private readonly string _name;

    /// <summary>The set's entries by bundle name.</summary>
    internal readonly Dictionary<string, QxAssetbundleAdditionDesc> dictOfDesc = new(StringComparer.Ordinal);

    /// <summary>The set <paramref name="name"/> in the folder <paramref name="rootFolder"/>/<paramref name="name"/>; no entries yet.</summary>
    public AdditionalBundles(string rootFolder, string name)
    {
        ArgumentNullException.ThrowIfNull(rootFolder);
        ArgumentNullException.ThrowIfNull(name);
        _name = name;
        _pathOfFolder = CombinePath(rootFolder, name);
        _pathOfDatabase = CombinePath(_pathOfFolder, GameEnvironment.Instance.assetConfigFile);
    }

    /// <summary>The version on line 1 of the set's manifest; 0 until <see cref="Load"/> has read it.</summary>
    public int ResourceVersion { get; private set; }

    /// <summary>The set's name.</summary>
    public string Name => _name;

    /// <summary>The path of the set's manifest.</summary>
    public string DatabasePath => _pathOfDatabase;

    /// <summary>The names of the set's entries.</summary>
    public IEnumerable<string> BundleNames => dictOfDesc.Keys;

    /// <summary>
    /// <paramref name="folder"/> and <paramref name="sub"/> joined by exactly one "/": a trailing "\" of the folder
    /// becomes "/", a missing separator is added, and a leading "/" or "\" of <paramref name="sub"/> is dropped.
    /// </summary>
    public static string CombinePath(string folder, string sub)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(sub);
        if (folder.EndsWith('\\'))
            folder = folder[..^1] + "/";
        else if (!folder.EndsWith('/'))
            folder += "/";
        if (sub.StartsWith('/') || sub.StartsWith('\\'))
            sub = sub[1..];
        return folder + sub;
    }

    /// <summary>The set's folder.</summary>
    public string GetAdditionalFolder() => _pathOfFolder;

    /// <summary>The set's folder with a trailing "/" and forward slashes: the base of its entries.</summary>
    public string GetBaseUrl() => (_pathOfFolder + "/").Replace('\\', '/');

    /// <summary><see cref="ConfigDefaultBundle"/> for each name, in order.</summary>
    /// <exception cref="InvalidCastException">An element is not a text.</exception>
    public void ConfigDefaultBundles(IEnumerable bundleNames, string defaultBundle)
    {
        ArgumentNullException.ThrowIfNull(bundleNames);
        foreach (object? name in bundleNames)
            ConfigDefaultBundle((string)name!, defaultBundle);
    }

    /// <summary>Names <paramref name="bundleName"/> as a bundle of the set, loaded as <paramref name="defaultBundle"/> until the set describes it.</summary>
    /// <exception cref="ArgumentException">The set has an entry of that name already.</exception>
    public void ConfigDefaultBundle(string bundleName, string defaultBundle)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        dictOfDesc.Add(bundleName, new QxAssetbundleAdditionDesc { bundleBaseUrl = GetBaseUrl(), defaultBundlePath = defaultBundle });
    }

    /// <summary>
    /// Reads the set's manifest, when there is one, and merges its descriptions into the entries. A malformed record is
    /// logged and ends the reading, keeping the records before it.
    /// </summary>
    /// <exception cref="FormatException">Line 1 holds no version.</exception>
    /// <exception cref="IOException">The manifest cannot be read.</exception>
    public void Load()
    {
        Diagnostic.Log(LogPrefix + "准备加载 path:" + _pathOfDatabase, true);
        if (!File.Exists(_pathOfDatabase))
        {
            Diagnostic.Log(LogPrefix + "未加载 path:" + _pathOfDatabase, true);
            return;
        }
        var table = new Dictionary<string, QxAssetbundleDesc>(StringComparer.Ordinal);
        var reader = new QxAssetDatabase.ManifestReader(File.ReadAllText(_pathOfDatabase));
        int version = QxAssetDatabase.ReadVersion(reader.ReadLine());
        reader.ReadLine();
        QxAssetDatabase.ParseRecords(reader, table, platformCrc: null);
        ResourceVersion = version;
        Diagnostic.Log(LogPrefix + "完成加载 :" + table.Count, true);
        AddLoadedAdditionBundleDesc(table.ToDictionary(p => p.Key, QxAssetbundleDesc? (p) => p.Value, StringComparer.Ordinal));
    }

    /// <summary>
    /// Gives each named entry its description, making entries the set lacks. An entry of another folder, or a missing
    /// description, is asserted against ("base path not equals!", "bundleDesc can not be null!") and stored all the same.
    /// </summary>
    public void AddLoadedAdditionBundleDesc(IReadOnlyDictionary<string, QxAssetbundleDesc?> descDict)
    {
        ArgumentNullException.ThrowIfNull(descDict);
        string baseUrl = GetBaseUrl();
        foreach ((string name, QxAssetbundleDesc? desc) in descDict)
        {
            if (!dictOfDesc.TryGetValue(name, out QxAssetbundleAdditionDesc? entry))
                dictOfDesc.Add(name, entry = new QxAssetbundleAdditionDesc { bundleBaseUrl = baseUrl });
            Diagnostic.Level_Assert(entry.bundleBaseUrl == baseUrl, "base path not equals!");
            Diagnostic.Level_Assert(desc is not null, "bundleDesc can not be null!");
            entry.bundleDesc = desc;
        }
    }

    /// <summary>Forgets every entry.</summary>
    public void ClearLoadedAdditionBundleDesc() => dictOfDesc.Clear();

    /// <summary>Whether the set describes <paramref name="assetbundle"/> (not only names it).</summary>
    public bool IsBundleRealExist(string? assetbundle) =>
        assetbundle is not null && dictOfDesc.TryGetValue(assetbundle, out QxAssetbundleAdditionDesc? entry) && entry.bundleDesc is not null;

    /// <summary>The set's entry of <paramref name="assetbundle"/>, or none.</summary>
    public QxAssetbundleAdditionDesc? GetAdditionAssetbundleDesc(string? assetbundle) =>
        assetbundle is null ? null : dictOfDesc.GetValueOrDefault(assetbundle);

    /// <summary>Logs the entries' names between two rulers.</summary>
    public void Print()
    {
        Diagnostic.Log("------------AdditionalBundles-------------", true);
        foreach (string name in dictOfDesc.Keys)
            Diagnostic.Log(name, true);
        Diagnostic.Log("---------------------------------------------", true);
    }
}
