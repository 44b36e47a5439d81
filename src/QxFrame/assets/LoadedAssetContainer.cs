namespace QxFrame;

/// <summary>
/// The handles of one bundle path, in the order they were made, found by asset name. Every lookup that finds a handle,
/// and every new handle, is reported to the one asset cache of the process (<see cref="assetCache"/>). Removing a handle
/// neither disposes nor releases it. Main thread only.
/// </summary>
public class LoadedAssetContainer : QxObject
{
    private readonly List<LoadedAsset> loadedAssets = new();

    /// <summary>The asset cache shared by every container.</summary>
    public static AssetCache assetCache { get; private set; } = new();

    public LoadedAssetContainer() { }

    public LoadedAssetContainer(string? assetBundle) => AssetBundlePath = assetBundle;

    public string? AssetBundlePath { get; }

    /// <summary>Whether a handle has exactly this asset name.</summary>
    public bool Contains(string? pathInBundle)
    {
        foreach (LoadedAsset a in loadedAssets)
            if (a.AssetName == pathInBundle)
                return true;
        return false;
    }

    /// <summary>
    /// The first handle of exactly this name, else the first whose name differs only in case (logged as an error each
    /// time); none when there is neither. A found handle is touched in the asset cache.
    /// </summary>
    public LoadedAsset? GetLoaedAsset(string? pathInBundle)
    {
        LoadedAsset? found = null;
        foreach (LoadedAsset a in loadedAssets)
        {
            if (a.AssetName == pathInBundle)
            {
                found = a;
                break;
            }
        }
        if (found is null)
        {
            foreach (LoadedAsset a in loadedAssets)
            {
                if (string.Equals(a.AssetName, pathInBundle, StringComparison.OrdinalIgnoreCase))
                {
                    found = a;
                    Engine.Log.Error("[Not match case at GetLoaedAsset] assetName:" + pathInBundle + " --- " + a.AssetName);
                    break;
                }
            }
        }
        if (found is not null)
            assetCache.AddAssetToCache(found);
        return found;
    }

    /// <summary>Makes a handle, sets <paramref name="obj"/> as its object when live, appends it and reports it to the asset cache.</summary>
    public LoadedAsset NewLoaedAsset(string? bundlPath, string? assetName, bool cacheable, Engine.EngineObject? obj)
    {
        var asset = new LoadedAsset(bundlPath, assetName, cacheable);
        if (Engine.EngineObject.IsAlive(obj))
            asset.Asset = obj;
        loadedAssets.Add(asset);
        assetCache.AddAssetToCache(asset);
        return asset;
    }

    /// <summary>Removes the first handle of exactly this name; nothing when there is none.</summary>
    public void RemoveLoadedAsset(string? pathInBundle)
    {
        int i = loadedAssets.FindIndex(a => a.AssetName == pathInBundle);
        if (i >= 0)
            loadedAssets.RemoveAt(i);
    }

    /// <summary>Removes the handle at <paramref name="index"/>; nothing out of range.</summary>
    public void RemoveLoadedAsset(int index)
    {
        if (index >= 0 && index < loadedAssets.Count)
            loadedAssets.RemoveAt(index);
    }

    /// <summary>
    /// From the last handle to the first, counts those nobody holds (reference count 0); once more than
    /// <paramref name="persistNum"/> are counted, each further one is removed and disposed. Held handles are not touched.
    /// </summary>
    public void UnloadUnusedAsset(int persistNum)
    {
        int unused = 0;
        for (int i = loadedAssets.Count - 1; i >= 0; i--)
        {
            if (i >= loadedAssets.Count)
                continue; // a disposal shortened the list
            LoadedAsset? a = loadedAssets[i];
            if (a is null || a.RefCount != 0)
                continue;
            if (++unused <= persistNum)
                continue;
            loadedAssets.RemoveAt(i);
            a.Dispose();
        }
    }

    /// <summary>The number of handles.</summary>
    public int Count => loadedAssets.Count;

    /// <summary>The container's own list (not a copy); do not change it while walking it.</summary>
    public List<LoadedAsset> GetAllAsset() => loadedAssets;

    /// <summary>Disposes every handle in order and empties the list; the container stays usable.</summary>
    public override void Dispose()
    {
        foreach (LoadedAsset a in loadedAssets.ToArray())
            a?.Dispose();
        loadedAssets.Clear();
        base.Dispose();
    }

    /// <summary>None without a path; the path when it has at most <paramref name="maxLen"/> characters; else "..." and its last <paramref name="maxLen"/>.</summary>
    public string? GetShortBundlePath(int maxLen)
    {
        if (AssetBundlePath is null)
            return null;
        return AssetBundlePath.Length <= maxLen ? AssetBundlePath : "..." + AssetBundlePath[^maxLen..];
    }

    public override string ToString() =>
        AssetBundlePath is null ? base.ToString() : base.ToString() + "  Bundle:" + GetShortBundlePath(40);

    /// <summary>Empties the asset cache (<see cref="AssetCache.ClearCache"/>).</summary>
    public static void ClearAssetCache() => assetCache.ClearCache();

    /// <summary>Does nothing.</summary>
    public static void ReduceAssetCache() { }

    /// <summary>Replaces the asset cache with a new one (tests only).</summary>
    internal static void ResetAssetCache() => assetCache = new AssetCache();
}
