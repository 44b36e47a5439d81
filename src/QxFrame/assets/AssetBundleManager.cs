using Engine;
using Engine.Content;

namespace QxFrame;

/// <summary>
/// The process-wide keeper of bundles: it loads a bundle and its dependencies from the location the asset database gives
/// (<see cref="GetAssetBundleUrl(string, out BundleLocation)"/>), with the CRC the database expects there, counts references on each, records loads
/// that failed, steps the load operations that wait for bundles, and loads scenes from bundles. All state is static; the
/// one component made by <see cref="Initialize"/> finishes loads and steps operations once per frame, so nothing
/// completes without it. Main thread only.
/// </summary>
/// <remarks>
/// <para>A bundle whose file fails its CRC check, or cannot be read, is a failed load: a downloaded file is deleted,
/// reported missing (<see cref="NotifyMissingBundle"/>) and replaced by the packaged copy when that copy passes the
/// packaged CRC; otherwise the error " assetbundle null... " is recorded. A later successful load clears a recorded
/// error.</para>
/// <para>A bundle's reference count never drops below 1: bundles are unloaded only all together
/// (<see cref="UnloadAllAssetBundle"/>) or when an additional set replaces them (<see cref="ClearLoadedState"/>).</para>
/// </remarks>
public partial class AssetBundleManager : QxBehaviour
{
    private static AssetBundleManager? s_instance;

    /// <summary>URL of the packaged bundle folder, ending with "/"; set at start-up.</summary>
    public static string BaseDownloadingURL { get; set; } = "";

    /// <summary>Variant names; no load consults them.</summary>
    public static string[] Variants { get; set; } = [];

    /// <summary>The dependency manifest of the packaged bundle set.</summary>
    public static AssetBundleManifest? AssetBundleManifestObject { get; set; }

    /// <summary>The dependency manifest of the downloaded bundle set, when a download was accepted.</summary>
    public static AssetBundleManifest? AssetBundleManifestObjectExternal { get; set; }

    /// <summary>Raised with a bundle's name when its downloaded file is missing or broken; each handler runs guarded.</summary>
    public static event Action<string>? NotifyMissingBundle;

    private static readonly Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AssetBundleCreateRequest> m_LoadingRequests = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> m_LoadingRefCounts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> m_DownloadingErrors = new(StringComparer.Ordinal);
    private static readonly List<AssetBundleLoadOperation> m_InProgressOperations = new();
    private static readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    private static readonly List<string> keysToRemove = new();

    // Where each load under way reads from, for the fallback of a failed downloaded file.
    private static readonly Dictionary<string, (string Path, BundleLocation Location)> s_loadingSources = new(StringComparer.Ordinal);

    // Loads that were forgotten while under way; their bundles are closed when they arrive.
    private static readonly List<AssetBundleCreateRequest> s_discardedRequests = new();

    /// <summary>The manager's component, made by <see cref="Initialize"/>; none before.</summary>
    public static AssetBundleManager? Instance => EngineObject.IsAlive(s_instance) ? s_instance : null;

    #region Frame

    /// <summary>Finishes the loads whose engine requests are done, then steps the operations.</summary>
    protected override void Update() => Step();

    /// <summary>One frame's work of the manager; run by its component.</summary>
    internal static void Step()
    {
        keysToRemove.Clear();
        foreach (KeyValuePair<string, AssetBundleCreateRequest> entry in m_LoadingRequests)
        {
            if (!entry.Value.IsDone)
                continue;
            FinishLoad(entry.Key, entry.Value.AssetBundle, entry.Value.Progress);
            keysToRemove.Add(entry.Key);
        }
        foreach (string name in keysToRemove)
        {
            m_LoadingRequests.Remove(name);
            m_LoadingRefCounts.Remove(name);
            s_loadingSources.Remove(name);
        }
        for (int i = s_discardedRequests.Count - 1; i >= 0; i--)
        {
            if (!s_discardedRequests[i].IsDone)
                continue;
            s_discardedRequests[i].AssetBundle?.Unload(false);
            s_discardedRequests.RemoveAt(i);
        }
        StepOperations();
    }

    private static void StepOperations()
    {
        // In-place compaction; an operation's step never adds operations, but the list is re-read to be safe.
        int write = 0;
        for (int read = 0; read < m_InProgressOperations.Count; read++)
        {
            AssetBundleLoadOperation op = m_InProgressOperations[read];
            if (op.Update())
                m_InProgressOperations[write++] = op;
        }
        m_InProgressOperations.RemoveRange(write, m_InProgressOperations.Count - write);
    }

    private static void FinishLoad(string name, AssetBundle? bundle, float progress)
    {
        (string Path, BundleLocation Location) source = s_loadingSources.GetValueOrDefault(name);
        string? path = source.Path;
        if (bundle is null)
        {
            Diagnostic.Level_Warn(" load assetbundle {0} is null ... ;   progress :{1}", name, progress);
            if (source.Location == BundleLocation.External)
                (bundle, path) = ReplaceBrokenDownload(name, source.Path);
        }
        if (bundle is null)
        {
            m_DownloadingErrors.TryAdd(name, " assetbundle null... ");
            return;
        }
        m_DownloadingErrors.Remove(name);
        m_LoadedAssetBundles[name] = new LoadedAssetBundle(bundle)
        {
            m_ReferencedCount = m_LoadingRefCounts.GetValueOrDefault(name, 1),
            FilePath = path,
        };
    }

    // A downloaded file that failed its check is never read again: it goes, the loss is reported, and the packaged copy
    // stands in only when it passes the packaged CRC (or is the manifest bundle, which is never checked).
    private static (AssetBundle? Bundle, string? Path) ReplaceBrokenDownload(string name, string path)
    {
        try
        {
            FileUtils.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostic.Error("AssetBundleManager: the broken download " + path + " could not be deleted: " + e.Message, true);
        }
        ReportMissingBundle(name);
        uint crc = QxAssetDatabase.Instance.GetAssetBundleCRC(name, BundleLocation.Internal);
        string packaged = GetInPkgAssetBundlePath(name);
        bool isManifest = name == BaseLoader.GetPlatformFolderForAssetBundles();
        if ((crc == 0 && !isManifest) || !FileUtils.Exists(packaged))
            return (null, null);
        AssetBundle? bundle = AssetBundle.LoadFromFile(packaged, crc);
        return (bundle, bundle is null ? null : packaged);
    }

    #endregion

    #region Queries

    /// <summary>
    /// The record of <paramref name="assetBundleName"/> when it and every listed dependency are loaded; none otherwise,
    /// with <paramref name="error"/> set when a load error is recorded for it or a dependency.
    /// </summary>
    public static LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName, out string? error)
    {
        if (m_DownloadingErrors.TryGetValue(assetBundleName, out error))
            return null;
        if (!m_LoadedAssetBundles.TryGetValue(assetBundleName, out LoadedAssetBundle? bundle))
            return null;
        if (!m_Dependencies.TryGetValue(assetBundleName, out string[]? dependencies))
            return bundle;
        foreach (string dependency in dependencies)
        {
            if (m_DownloadingErrors.TryGetValue(dependency, out error))
                return null;
            if (!m_LoadedAssetBundles.ContainsKey(dependency))
                return null;
        }
        return bundle;
    }

    /// <summary>The record of <paramref name="assetBundleName"/> without looking at its dependencies; none while an error is recorded.</summary>
    internal static LoadedAssetBundle? FindLoadedAssetBundle(string assetBundleName, out string? error)
    {
        if (m_DownloadingErrors.TryGetValue(assetBundleName, out error))
            return null;
        return m_LoadedAssetBundles.GetValueOrDefault(assetBundleName);
    }

    /// <summary>The recorded load error of <paramref name="assetBundleName"/>, or none.</summary>
    internal static string? GetLoadError(string assetBundleName) => m_DownloadingErrors.GetValueOrDefault(assetBundleName);

    /// <summary>Whether the asset database describes the bundle in any location.</summary>
    public static bool CheckAssetBundleExist(string assetBundleName) =>
        QxAssetDatabase.Instance.GetAssetbundleDescAuto(assetBundleName) is not null;

    /// <summary>Whether a load of <paramref name="assetBundleName"/> is under way.</summary>
    internal static bool IsLoading(string assetBundleName) => m_LoadingRequests.ContainsKey(assetBundleName);

    /// <summary>Logs the names of the loaded bundles between two rules.</summary>
    public static void print()
    {
        Diagnostic.Log("------------m_LoadedAssetBundles-------------", true);
        foreach (string name in m_LoadedAssetBundles.Keys)
            Diagnostic.Log(name, true);
        Diagnostic.Log("---------------------------------------------", true);
    }

    #endregion

    #region Release

    /// <summary>One reference off the bundle and off each of its listed dependencies; a count of 1 stays 1.</summary>
    public static void UnloadAssetBundle(string assetBundleName)
    {
        UnloadAssetBundleInternal(assetBundleName);
        UnloadDependencies(assetBundleName);
    }

    /// <summary>One reference off the bundle only.</summary>
    public static void UnloadAssetBundleSelfOnly(string assetBundleName) => UnloadAssetBundleInternal(assetBundleName);

    /// <summary>One reference off each listed dependency only.</summary>
    public static void UnloadAssetbundleDependencies(string assetBundleName) => UnloadDependencies(assetBundleName);

    private static void UnloadAssetBundleInternal(string assetBundleName)
    {
        LoadedAssetBundle? bundle = FindLoadedAssetBundle(assetBundleName, out _);
        if (bundle is not null && bundle.m_ReferencedCount > 1)
            bundle.m_ReferencedCount--;
    }

    private static void UnloadDependencies(string assetBundleName)
    {
        if (!m_Dependencies.TryGetValue(assetBundleName, out string[]? dependencies))
            return;
        foreach (string dependency in dependencies)
            UnloadAssetBundleInternal(dependency);
    }

    /// <summary>
    /// Unloads every loaded bundle, keeping the assets already loaded from them, and forgets them and their dependency
    /// lists. Loads under way, their counts and recorded errors stay.
    /// </summary>
    public static void UnloadAllAssetBundle()
    {
        foreach (KeyValuePair<string, LoadedAssetBundle> entry in m_LoadedAssetBundles)
        {
            entry.Value.m_AssetBundle.Unload(false);
            Diagnostic.Level_Log("UnloadAssetBundleInternal: {0}", entry.Key);
        }
        m_LoadedAssetBundles.Clear();
        m_Dependencies.Clear();
    }

    /// <summary>Forgets every recorded load error.</summary>
    public static void UnloadAssetBundleMananger() => m_DownloadingErrors.Clear();

    /// <summary>
    /// Forgets the named bundles in every table: a loaded one is unloaded first (its loaded assets stay), a load under way
    /// is dropped and its bundle closed when it arrives, and recorded errors and dependency lists go. The asset database
    /// calls it for the bundles of a set it attaches, detaches or updates, so that they load again from their new place.
    /// </summary>
    public static void ClearLoadedState(IEnumerable<string> bundles)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        foreach (string name in bundles)
        {
            m_DownloadingErrors.Remove(name);
            if (m_LoadedAssetBundles.Remove(name, out LoadedAssetBundle? loaded))
                loaded.m_AssetBundle.Unload(false);
            m_Dependencies.Remove(name);
            if (m_LoadingRequests.Remove(name, out AssetBundleCreateRequest? request))
            {
                s_discardedRequests.Add(request);
                m_LoadingRefCounts.Remove(name);
                s_loadingSources.Remove(name);
            }
        }
    }

    #endregion

    protected override void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
        base.OnDestroy();
    }

    /// <summary>Forgets every bundle, load, error, operation and manifest without unloading anything (tests only).</summary>
    internal static void ResetState()
    {
        m_LoadedAssetBundles.Clear();
        m_LoadingRequests.Clear();
        m_LoadingRefCounts.Clear();
        m_DownloadingErrors.Clear();
        m_InProgressOperations.Clear();
        m_Dependencies.Clear();
        s_loadingSources.Clear();
        s_discardedRequests.Clear();
        AssetBundleManifestObject = null;
        AssetBundleManifestObjectExternal = null;
        BaseDownloadingURL = "";
        NotifyMissingBundle = null;
        s_instance = null;
    }

    /// <summary>The reference count of a loaded bundle, or of a load under way; 0 when it is neither (tests and diagnostics).</summary>
    internal static int ReferenceCount(string assetBundleName) =>
        m_LoadedAssetBundles.TryGetValue(assetBundleName, out LoadedAssetBundle? b) ? b.m_ReferencedCount
        : m_LoadingRefCounts.GetValueOrDefault(assetBundleName);

    /// <summary>The dependency list stored for a bundle, or none.</summary>
    internal static string[]? StoredDependencies(string assetBundleName) => m_Dependencies.GetValueOrDefault(assetBundleName);

    /// <summary>The number of operations the manager steps.</summary>
    internal static int OperationCount => m_InProgressOperations.Count;
}
