using Engine;

namespace QxFrame;

// The additional and cloud sets: attaching, detaching and updating their entries, finding a cloud set in local storage,
// and keeping the number of stored cloud sets bounded.
public partial class QxAssetDatabase
{
    private static readonly EnumerationOptions s_cloudListing = new()
    {
        RecurseSubdirectories = true,
        // A link inside the cloud root must not lead the pruning to folders outside it.
        AttributesToSkip = FileAttributes.ReparsePoint,
        IgnoreInaccessible = true,
    };

    private const string CloudManifestPattern = "*AssetDatabase.manifest";

    #region Attaching

    /// <summary>Adds the set's entries to the additional table; a name it has already is logged and keeps its entry.</summary>
    public void AttachAdditionalBundles(AdditionalBundles additionalBundles) =>
        Attach(additionalBundles, _additionalDescs, "AttachAdditionalBundles 重复的Additional资源：");

    /// <summary>Adds the set's entries to the cloud table; a name it has already is logged and keeps its entry.</summary>
    public void AttachCloudBundles(AdditionalBundles additionalBundles)
    {
        Attach(additionalBundles, _cloudDescs, "AttachCloudBundles 重复的cloud资源：");
        RecordCloudAccess(additionalBundles.DatabasePath);
    }

    /// <summary>Removes the set's names from the additional table; a name it lacks is logged.</summary>
    public void DetachAdditionalBundles(AdditionalBundles additionalBundles) =>
        Detach(additionalBundles, _additionalDescs, "DetachAdditionalBundles Detach Additional失败：");

    /// <summary>Removes the set's names from the cloud table; a name it lacks is logged.</summary>
    public void DetachCloudBundles(AdditionalBundles additionalBundles) =>
        Detach(additionalBundles, _cloudDescs, "DetachAdditionalBundles Detach Cloud失败：");

    /// <summary>Puts the set's entries into the additional table, replacing entries of the same names.</summary>
    public void UpdateAdditionalBundles(AdditionalBundles additionalBundles) => Update(additionalBundles, _additionalDescs);

    /// <summary>Puts the set's entries into the cloud table, replacing entries of the same names.</summary>
    public void UpdateCloudBundles(AdditionalBundles additionalBundles)
    {
        Update(additionalBundles, _cloudDescs);
        RecordCloudAccess(additionalBundles.DatabasePath);
    }

    // After each change the bundle manager forgets what it knows of the names, so their next load resolves anew.
    private static void Attach(AdditionalBundles set, Dictionary<string, QxAssetbundleAdditionDesc> table, string duplicate)
    {
        ArgumentNullException.ThrowIfNull(set);
        foreach ((string name, QxAssetbundleAdditionDesc entry) in set.dictOfDesc)
        {
            if (table.ContainsKey(name))
                Diagnostic.Error(duplicate + name, true);
            else
                table.Add(name, entry.Clone());
        }
        AssetBundleManager.ClearLoadedState(set.dictOfDesc.Keys);
    }

    private static void Detach(AdditionalBundles set, Dictionary<string, QxAssetbundleAdditionDesc> table, string missing)
    {
        ArgumentNullException.ThrowIfNull(set);
        foreach (string name in set.dictOfDesc.Keys)
            if (!table.Remove(name))
                Diagnostic.Warn(missing + name, true);
        AssetBundleManager.ClearLoadedState(set.dictOfDesc.Keys);
    }

    private static void Update(AdditionalBundles set, Dictionary<string, QxAssetbundleAdditionDesc> table)
    {
        ArgumentNullException.ThrowIfNull(set);
        foreach ((string name, QxAssetbundleAdditionDesc entry) in set.dictOfDesc)
            table[name] = entry.Clone();
        AssetBundleManager.ClearLoadedState(set.dictOfDesc.Keys);
    }

    #endregion

    #region Cloud sets in local storage

    /// <summary>
    /// The cloud entry of <paramref name="assetbundle"/>. Without one, the set stored for it under the cloud root (the
    /// folder root + name holding the bundle file and its "AssetDatabase.manifest") is loaded and attached, and its entry
    /// returned; none when either file is missing, the set cannot be read, or the name would lead outside the cloud root
    /// (rooted, with "\", ":", "." or ".." parts).
    /// </summary>
    public QxAssetbundleAdditionDesc? GetCloudAssetbundleDesc(string? assetbundle)
    {
        if (assetbundle is null)
            return null;
        if (_cloudDescs.TryGetValue(assetbundle, out QxAssetbundleAdditionDesc? entry))
            return entry;
        if (!AssetBundleManager.IsSafeBundleName(assetbundle))
        {
            Diagnostic.Error("QxAssetDatabase: the cloud bundle name '" + assetbundle + "' is refused (it would leave the cloud folder)", true);
            return null;
        }
        string root = GetCloudAssetBundleRootPath();
        string folder = AdditionalBundles.CombinePath(root, assetbundle);
        string bundleFile = AdditionalBundles.CombinePath(folder, assetbundle);
        string manifest = AdditionalBundles.CombinePath(folder, GameEnvironment.Instance.assetConfigFile);
        if (!File.Exists(bundleFile) || !File.Exists(manifest))
            return null;
        Engine.Log.Info("QxAssetDatabase GetAdditionAssetbundleDesc add ab from local: " + bundleFile);
        var set = new AdditionalBundles(root, assetbundle);
        try
        {
            set.Load();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // A damaged download must not break the resolution of the bundle; it loads from elsewhere.
            Diagnostic.Error("QxAssetDatabase: the cloud set " + manifest + " cannot be read: " + e.Message, true);
            return null;
        }
        AttachCloudBundles(set);
        return _cloudDescs.GetValueOrDefault(assetbundle);
    }

    /// <summary>
    /// Counts one more stored cloud set; when the count reaches <see cref="CloudCacheLimit"/>, deletes the least recently
    /// used stored sets until four fifths of the limit are left. A set with a bundle that is loaded or loading is kept;
    /// the entries of deleted sets leave the cloud table. The count is then the number of sets left.
    /// </summary>
    /// <remarks>
    /// Use is the manifest's last access time, which the database sets itself whenever it attaches a set: the file
    /// system's own record is not kept up to date under the usual mount options.
    /// </remarks>
    public void ClearLocalStorageCloudDescCache()
    {
        string root = GetCloudAssetBundleRootPath();
        Directory.CreateDirectory(root);
        List<string>? manifests = null;
        if (_cloudCacheCount < 0)
        {
            manifests = ListCloudManifests(root);
            _cloudCacheCount = manifests.Count;
            Engine.Log.Info(Path.GetFullPath(root) + "目录下ab包的数量为：" + _cloudCacheCount);
        }
        _cloudCacheCount++;
        if (_cloudCacheCount < CloudCacheLimit)
            return;
        manifests ??= ListCloudManifests(root);
        int keep = CloudCacheLimit / 5 * 4;
        var byAge = manifests.Select(m => (Path: m, Used: LastAccess(m))).OrderBy(m => m.Used).ToList();
        int excess = byAge.Count - keep;
        var deleted = new List<string>();
        foreach ((string manifest, _) in byAge)
        {
            if (excess <= 0)
                break;
            if (!File.Exists(manifest))
                continue; // went with an enclosing set's folder
            string folderUrl = (Path.GetDirectoryName(manifest)! + "/").Replace('\\', '/');
            if (CloudSetInUse(folderUrl))
                continue;
            int before = ListCloudManifests(folderUrl).Count;
            try
            {
                Directory.Delete(folderUrl, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Diagnostic.Error("QxAssetDatabase: the cloud set " + folderUrl + " could not be deleted: " + e.Message, true);
                continue;
            }
            deleted.Add(folderUrl);
            excess -= before;
        }
        DetachDeletedCloudSets(deleted);
        _cloudCacheCount = ListCloudManifests(root).Count;
    }

    private static List<string> ListCloudManifests(string folder) =>
        Directory.Exists(folder) ? Directory.EnumerateFiles(folder, CloudManifestPattern, s_cloudListing).ToList() : [];

    private static DateTime LastAccess(string file)
    {
        try
        {
            return File.GetLastAccessTimeUtc(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }

    private static void RecordCloudAccess(string manifest)
    {
        try
        {
            if (File.Exists(manifest))
                File.SetLastAccessTimeUtc(manifest, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Warn("QxAssetDatabase: the use of " + manifest + " could not be recorded: " + e.Message, true);
        }
    }

    // A set (or a set inside its folder) whose bundle is loaded or on its way is in use.
    private bool CloudSetInUse(string folderUrl)
    {
        foreach ((string name, QxAssetbundleAdditionDesc entry) in _cloudDescs)
        {
            if (!entry.bundleBaseUrl.StartsWith(folderUrl, StringComparison.Ordinal))
                continue;
            if (AssetBundleManager.FindLoadedAssetBundle(name, out _) is not null || AssetBundleManager.IsLoading(name))
                return true;
        }
        return false;
    }

    private void DetachDeletedCloudSets(List<string> deletedFolders)
    {
        if (deletedFolders.Count == 0)
            return;
        var names = _cloudDescs.Where(p => deletedFolders.Any(f => p.Value.bundleBaseUrl.StartsWith(f, StringComparison.Ordinal)))
            .Select(p => p.Key).ToList();
        foreach (string name in names)
            _cloudDescs.Remove(name);
        AssetBundleManager.ClearLoadedState(names);
    }

    #endregion
}
