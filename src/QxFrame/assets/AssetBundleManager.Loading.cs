using System.Collections;
using Engine;
using Engine.Content;

namespace QxFrame;

// Loading bundles with their dependencies, assets and scenes from them, and the start-up of the manifests.
public partial class AssetBundleManager
{
    private const string ManifestAssetName = "AssetBundleManifest";

    #region Bundles

    /// <summary>
    /// Loads a bundle (and, unless it was loaded already or is the manifest bundle, its dependencies), counting one
    /// reference on each; returns the name used, which operations are keyed by.
    /// </summary>
    public static string LoadAssetBundle(string assetBundleName, bool isLoadingAssetBundleManifest)
    {
        ArgumentNullException.ThrowIfNull(assetBundleName);
        if (!isLoadingAssetBundleManifest)
            assetBundleName = RemapVariantName(assetBundleName);
        bool loaded = LoadAssetBundleInternal(assetBundleName, isLoadingAssetBundleManifest);
        if (!isLoadingAssetBundleManifest && !loaded)
            LoadDependencies(assetBundleName);
        return assetBundleName;
    }

    /// <summary>The name to load for a requested one; no bundle has variants, so this is <see cref="GetRealBundleName"/>.</summary>
    public static string RemapVariantName(string assetBundleName) => GetRealBundleName(assetBundleName);

    // True when the bundle was loaded already.
    private static bool LoadAssetBundleInternal(string assetBundleName, bool isLoadingAssetBundleManifest)
    {
        if (m_LoadedAssetBundles.TryGetValue(assetBundleName, out LoadedAssetBundle? bundle))
        {
            bundle.m_ReferencedCount++;
            if (m_Dependencies.TryGetValue(assetBundleName, out string[]? dependencies))
            {
                foreach (string dependency in dependencies)
                {
                    if (m_LoadedAssetBundles.TryGetValue(dependency, out LoadedAssetBundle? d))
                        d.m_ReferencedCount++;
                    else if (m_LoadingRefCounts.ContainsKey(dependency))
                        m_LoadingRefCounts[dependency]++;
                    else
                        LoadAssetBundleInternal(dependency, false); // forgotten meanwhile: without it the bundle would never be ready
                }
            }
            return true;
        }
        if (m_LoadingRequests.ContainsKey(assetBundleName))
        {
            m_LoadingRefCounts[assetBundleName]++;
            return false;
        }
        string? path = GetAssetBundleUrl(assetBundleName, out BundleLocation location, report: true);
        if (path is null)
        {
            m_DownloadingErrors.TryAdd(assetBundleName, " assetbundle name refused... ");
            return false;
        }
        uint crc = isLoadingAssetBundleManifest ? 0 : QxAssetDatabase.Instance.GetAssetBundleCRC(assetBundleName, location);
        m_LoadingRequests[assetBundleName] = AssetBundle.LoadFromFileAsync(path, crc);
        m_LoadingRefCounts[assetBundleName] = 1;
        s_loadingSources[assetBundleName] = (path, location);
        return false;
    }

    private static void LoadDependencies(string assetBundleName)
    {
        string[]? dependencies = ResolveDependencies(assetBundleName);
        if (dependencies is null)
            return;
        // The manifest lists direct and indirect dependencies alike, so there is no recursion.
        foreach (string dependency in dependencies)
            LoadAssetBundleInternal(dependency, false);
    }

    /// <summary>All dependencies of a bundle from the dependency manifest of its location, stored for later lookups; none before <see cref="Initialize"/> loaded the manifest.</summary>
    internal static string[]? ResolveDependencies(string assetBundleName)
    {
        if (AssetBundleManifestObject is null)
        {
            Engine.Log.Error("Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()");
            return null;
        }
        GetAssetBundleUrl(assetBundleName, out BundleLocation location, report: false);
        if (location == BundleLocation.Additional)
            return [];
        AssetBundleManifest manifest = AssetBundleManifestObjectExternal is { } external && location == BundleLocation.External
            ? external
            : AssetBundleManifestObject;
        string[] dependencies = manifest.GetAllDependencies(assetBundleName)
            .Where(d => !string.IsNullOrEmpty(d))
            .Select(RemapVariantName)
            .ToArray();
        if (dependencies.Length == 0)
            m_Dependencies.Remove(assetBundleName);
        else
            m_Dependencies[assetBundleName] = dependencies;
        return dependencies;
    }

    #endregion

    #region Assets and scenes

    /// <summary>
    /// Loads the bundle with its dependencies and returns an operation, stepped by the manager, that loads the asset once
    /// they are all there. Never none; it ends at once, with no asset, when a load error is recorded for them.
    /// </summary>
    public static AssetBundleLoadAssetOperation LoadAssetAsync(string assetBundleName, string? assetName, Type type)
    {
        string name = LoadAssetBundle(assetBundleName, false);
        var operation = new AssetBundleLoadAssetOperationFull(name, assetName, type);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>As <see cref="LoadAssetAsync"/>, loading every asset of <paramref name="type"/> in the bundle.</summary>
    public static AssetBundleLoadAssetOperation LoadAllAssetAsync(string assetBundleName, string? assetName, Type type)
    {
        string name = LoadAssetBundle(assetBundleName, false);
        var operation = new AssetBundleLoadAllAssetOperation(name, assetName, type);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>Loads the bundle with its dependencies and returns an operation that loads the scene once they are there.</summary>
    public static AssetBundleLoadOperation LoadLevelAsync(string assetBundleName, string levelName, bool isAdditive)
    {
        string name = LoadAssetBundle(assetBundleName, false);
        var operation = new AssetBundleLoadLevelOperation(name, levelName, isAdditive);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>
    /// A routine: loads the bundle (both names lower-cased), waits a frame at a time until it and its dependencies are
    /// there, then loads the scene at once, replacing the open scenes unless <paramref name="isAdditive"/>; a recorded
    /// error ends it without a scene.
    /// </summary>
    public static IEnumerator LoadLevelSync(string assetBundleName, string levelName, bool isAdditive)
    {
        string name = LoadAssetBundle(assetBundleName.ToLowerInvariant(), false);
        string level = levelName.ToLowerInvariant();
        while (true)
        {
            LoadedAssetBundle? bundle = GetLoadedAssetBundle(name, out string? error);
            if (bundle is not null)
            {
                SceneManager.LoadScene(level, isAdditive ? LoadSceneMode.Additive : LoadSceneMode.Single);
                yield return null;
                yield break;
            }
            yield return null;
            if (error is not null)
                yield break;
        }
    }

    /// <summary>The asset from the bundle when the bundle and its dependencies are loaded; otherwise none, with a warning. Starts no load.</summary>
    public static EngineObject? LoadAssetSync(string assetBundleName, string assetName, Type type)
    {
        LoadedAssetBundle? bundle = GetLoadedAssetBundle(assetBundleName, out _);
        if (bundle is null || !EngineObject.IsAlive(bundle.m_AssetBundle))
        {
            Diagnostic.Level_Warn("asset bundle path {0}  not existed in  AssetBundleManager", assetBundleName);
            return null;
        }
        return bundle.m_AssetBundle.LoadAsset(assetName, type);
    }

    #endregion

    #region Start-up

    /// <summary>
    /// A routine: fetches the packaged manifest's text from <paramref name="url"/> (2 retries, 12 seconds) and loads the
    /// asset database from it. A failed fetch is logged as "AssetBundleManager InitAssetDatabase Error:" and leaves the
    /// database empty; a text that does not parse is logged and does not stop start-up.
    /// </summary>
    public static IEnumerator InitAssetDatabase(string url)
    {
        yield return HttpRequestService.GetRequest(url,
            text => QxAssetDatabase.Instance.Load(text), 2,
            error => Diagnostic.Error("AssetBundleManager InitAssetDatabase Error:" + error, true),
            12, null, 0);
    }

    /// <summary>
    /// Makes the manager's component (on its own object "AssetBundleManager", kept over scene loads; one in the
    /// process) and loads the packaged dependency manifest from the manifest bundle <paramref name="manifestAssetBundleName"/>.
    /// Returns an operation to wait for when the manifest could not be read at once, else none.
    /// </summary>
    public static AssetBundleLoadOperation? Initialize(string manifestAssetBundleName)
    {
        ArgumentNullException.ThrowIfNull(manifestAssetBundleName);
        if (Instance is null)
        {
            var go = new SceneObject("AssetBundleManager");
            EngineObject.DontDestroyOnLoad(go);
            s_instance = go.AddComponent<AssetBundleManager>();
        }
        string? path = GetAssetBundleUrl(manifestAssetBundleName, out _, report: false);
        AssetBundleManifest? manifest = path is null ? null : ReadManifest(path);
        if (manifest is not null)
        {
            AssetBundleManifestObject = manifest;
            return null;
        }
        LoadAssetBundle(manifestAssetBundleName, true);
        var operation = new AssetBundleLoadManifestOperation(manifestAssetBundleName, ManifestAssetName, typeof(AssetBundleManifest), false);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>
    /// Accepts or discards the downloaded manifest (<see cref="QxAssetDatabase.LoadExternal"/>), then, when the manifest
    /// bundle now resolves to the download folder, loads the downloaded dependency manifest. Returns an operation to wait
    /// for when it could not be read at once, else none.
    /// </summary>
    public static AssetBundleLoadOperation? LoadManifestExternal(string manifestAssetBundleName)
    {
        ArgumentNullException.ThrowIfNull(manifestAssetBundleName);
        QxAssetDatabase.Instance.LoadExternal();
        string? path = GetAssetBundleUrl(manifestAssetBundleName, out BundleLocation location, report: true);
        if (path is null || location != BundleLocation.External)
            return null;
        AssetBundleManifest? manifest = ReadManifest(path);
        if (manifest is not null)
        {
            AssetBundleManifestObjectExternal = manifest;
            return null;
        }
        Engine.Log.Info("[AssetBundleManager] load AssetBundleManifest AssetBundleLoadManifestOperation");
        LoadAssetBundle(manifestAssetBundleName, true);
        var operation = new AssetBundleLoadManifestOperation(manifestAssetBundleName, ManifestAssetName, typeof(AssetBundleManifest), true);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    // The manifest object of a manifest bundle read at once; the bundle itself is closed again, the manifest kept.
    private static AssetBundleManifest? ReadManifest(string path)
    {
        if (!FileUtils.Exists(path))
            return null;
        AssetBundle? bundle = AssetBundle.LoadFromFile(path);
        if (bundle is null)
            return null;
        Engine.Log.Info("[AssetBundleManager] load AssetBundleManifest LoadAsset");
        var manifest = bundle.LoadAsset<AssetBundleManifest>(ManifestAssetName);
        bundle.Unload(false);
        return manifest;
    }

    #endregion
}
