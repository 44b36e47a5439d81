using Engine;
using Engine.Content;

namespace QxFrame;

/// <summary>
/// The facade through which components, panels, stages and scripts ask for assets without holding the asset service:
/// each call looks the registered <see cref="IAssetService"/> up and forwards to it. What it adds is ownership: a handle
/// it returns is retained once and listed in the caller's release list, or held by one shared bounded cache
/// (<see cref="ResourceCache"/>), so callers never pair retains and releases by hand. Main thread only.
/// </summary>
/// <remarks>
/// Without a registered asset service every operation logs an error and answers none (false for the queries).
/// A combined asset path is a bundle path, '|' and an asset name; its first two parts are used.
/// </remarks>
public static partial class ResourceUtil
{
    /// <summary>The shared cache of the cache loads: 50 handles, the oldest evicted first. Never cleared by the facade.</summary>
    public static ObjectCache ResourceCache { get; private set; } = new(50);

    private static IAssetService? Service(string operation)
    {
        IAssetService? service = Services.GetService<IAssetService>();
        if (service is null)
            Diagnostic.Error("ResourceUtil." + operation + ": no asset service is registered", true);
        return service;
    }

    /// <summary>Every part of a combined asset path, split at '|'.</summary>
    public static string[] SplitPathAndName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Split('|');
    }

    // A combined path without its two parts is refused with an error.
    private static bool TrySplit(string? path, out string bundlePath, out string assetName)
    {
        string[] parts = path?.Split('|') ?? [];
        if (parts.Length < 2)
        {
            Diagnostic.Error("ResourceUtil: '" + path + "' is not a combined asset path (bundle path|asset name)", true);
            bundlePath = assetName = "";
            return false;
        }
        bundlePath = parts[0];
        assetName = parts[1];
        return true;
    }

    #region Release-list loads

    /// <summary>
    /// A cacheable asynchronous load; the handle that comes back is retained once and, when <paramref name="container"/>
    /// is given, listed in its release list (each call retains and lists once more). <paramref name="cb"/> runs on the
    /// main thread in a later update, also for an asset that was loaded already.
    /// </summary>
    public static LoadedAsset? LoadAssetToReleaseList<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb, IReleaseList? container)
        where T : EngineObject =>
        Hold(Service(nameof(LoadAssetToReleaseList))?.LoadAsset(bundlePath, assetName, cb, true), container);

    /// <summary>As <see cref="LoadAssetToReleaseList{T}"/>, loading at once from a loaded bundle, not cacheable, without a callback.</summary>
    public static LoadedAsset? LoadAssetToReleaseListSync<T>(string? bundlePath, string? assetName, IReleaseList? container) where T : EngineObject =>
        Hold(Service(nameof(LoadAssetToReleaseListSync))?.LoadAssetSync<T>(bundlePath, assetName, false), container);

    private static LoadedAsset? Hold(LoadedAsset? handle, IReleaseList? container)
    {
        if (handle is null)
            return null;
        handle.Retain();
        container.addToReleaseList(handle);
        return handle;
    }

    #endregion

    #region Cache loads

    /// <summary>A cacheable asynchronous load whose handle the shared cache holds (once, however often it is loaded).</summary>
    public static LoadedAsset? LoadAssetToCache<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb) where T : EngineObject
    {
        LoadedAsset? handle = Service(nameof(LoadAssetToCache))?.LoadAsset(bundlePath, assetName, cb, true);
        if (handle is not null)
            ResourceCache.AddToCache(handle);
        return handle;
    }

    /// <summary>A load at once from a loaded bundle whose handle the shared cache holds.</summary>
    public static LoadedAsset? LoadAssetToCacheSync(string? bundlePath, string? assetName)
    {
        LoadedAsset? handle = Service(nameof(LoadAssetToCacheSync))?.LoadAssetSync<EngineObject>(bundlePath, assetName, false);
        if (handle is not null)
            ResourceCache.AddToCache(handle);
        return handle;
    }

    /// <summary>Takes the handle out of the shared cache, releasing it once; nothing when the cache does not hold it.</summary>
    public static void RemoveAssetFromCache(IRefDisposable? asset) => ResourceCache.removeFromCache(asset);

    #endregion

    #region Lookups

    /// <summary>The asset's handle when one exists; loads and retains nothing.</summary>
    public static LoadedAsset? GetAssetByPathAndName<T>(string? bundlePath, string? assetName) where T : EngineObject =>
        Service(nameof(GetAssetByPathAndName))?.GetLoadedAsset(bundlePath, assetName);

    /// <summary>
    /// The loaded asset as a <typeparamref name="T"/>; none when there is no handle, or its asset is another type. A
    /// handle that is not loaded yet logs "{0}|{1}, is not loaded." and gives none; nothing waits.
    /// </summary>
    public static T? GetAsset<T>(string? bundlePath, string? assetName) where T : EngineObject
    {
        LoadedAsset? handle = GetAssetByPathAndName<T>(bundlePath, assetName);
        if (handle is null)
            return null;
        if (handle.IsLoaded)
            return handle.GetAsset<T>();
        Diagnostic.Level_Error("{0}|{1}, is not loaded.", bundlePath, assetName);
        return null;
    }

    #endregion

    #region Bundle queries

    /// <summary>Whether the asset database describes the bundle in any location (nothing about files on disk).</summary>
    public static bool isAssetBundleExist(string bundlePath) =>
        Services.GetService<IAssetService>() is AssetService service && service.CheckAssetBundleExist(bundlePath);

    /// <summary>Whether the bundle and every dependency are loaded; changes no count.</summary>
    public static bool isAssetBundleLoaded(string assetBundlePath) => AssetBundleManager.GetLoadedAssetBundle(assetBundlePath, out _) is not null;

    #endregion

    #region Bundle-level load

    /// <summary>
    /// Loads a bundle and then, from it, the template <paramref name="assetName"/> (retained once and listed in
    /// <paramref name="container"/>), or else the sprite <paramref name="spriteName"/> or first texture of the image
    /// <paramref name="imageName"/>; <paramref name="callback"/> gets what was found (none on any failure). With a
    /// non-zero <paramref name="assetBundleVerifyCRC"/> the bundle's file must have that CRC; a bundle that failed or does
    /// not match also calls <paramref name="callbackDownload"/>.
    /// </summary>
    public static void LoadAsset(string assetBundleName, IReleaseList? container, Action<EngineObject?>? callback, string? assetName,
        string? imageName, string? spriteName, Action? callbackDownload, uint assetBundleVerifyCRC)
    {
        if (Services.GetService<IAssetService>() is not AssetService service)
        {
            Diagnostic.Error("ResourceUtil.LoadAsset: no asset service is registered", true);
            return;
        }
        AssetBundleLoadRequest? request = null;
        request = service.LoadAssetBundle(assetBundleName, _ =>
        {
            EngineObject? loadedObject = null;
            bool needDownload = false;
            bool ok = true;
            if (assetBundleVerifyCRC != 0 && request!.AB is not null)
                ok = VerifyAssetBundleCRC(assetBundleName, assetBundleVerifyCRC);
            if (ok && request!.AB is { } bundle)
                loadedObject = LoadFromBundle(service, bundle, assetBundleName, container, assetName, imageName, spriteName);
            else
                needDownload = true;
            callback?.Invoke(loadedObject);
            Diagnostic.Log("ResourceUtil LoadAsset needDownload: " + (needDownload ? "True" : "False") + "|" + (callbackDownload is null ? "True" : "False"), true);
            if (needDownload)
                callbackDownload?.Invoke();
        });
    }

    private static EngineObject? LoadFromBundle(AssetService service, AssetBundle bundle, string assetBundleName, IReleaseList? container,
        string? assetName, string? imageName, string? spriteName)
    {
        const string templateError = "ResourceUtil.LoadAsset: AssetService.LoadGameObjectAssetSync return null. assetBundlePath = {0}, prefabName = {1}";
        LoadedAsset? handle = string.IsNullOrEmpty(assetName) ? null : service.LoadGameObjectAssetSync(assetBundleName, assetName);
        if (handle is null)
        {
            Diagnostic.Level_Error(templateError, assetBundleName, assetName);
            return null;
        }
        handle.Retain();
        container.addToReleaseList(handle);
        EngineObject? loadedObject = handle.GetAssetObject() as SceneObject;
        if (loadedObject is not null || string.IsNullOrEmpty(imageName))
            return loadedObject;
        EngineObject[] all = bundle.LoadAssetWithSubAssets(imageName);
        if (!string.IsNullOrEmpty(spriteName))
        {
            foreach (EngineObject o in all)
                if (o is Sprite && o.Name == spriteName)
                    return o;
        }
        return all.Length > 0 && all[0] is Texture2D texture ? texture : null;
    }

    /// <summary>
    /// Whether the CRC-32 of the bundle's file (the file it was loaded from, else the file it resolves to) equals
    /// <paramref name="verifyCrc"/>; a mismatch is logged with both CRCs.
    /// </summary>
    public static bool VerifyAssetBundleCRC(string assetBundleName, uint verifyCrc)
    {
        string? path = AssetBundleManager.FindLoadedAssetBundle(assetBundleName, out _)?.FilePath
                       ?? AssetBundleManager.GetAssetBundleUrl(assetBundleName, out _, report: false);
        uint localCrc = path is null ? 0 : FileUtils.getCRC(path);
        if (localCrc == verifyCrc)
            return true;
        Diagnostic.Log("ResourceUtil.VerifyAssetBundleCRC CRC校验失败：" + assetBundleName + "|localCrc: " + localCrc + " |destCrc: " + verifyCrc, true);
        return false;
    }

    #endregion

    /// <summary>A new, empty shared cache (tests only).</summary>
    internal static void ResetCache() => ResourceCache = new ObjectCache(50);
}
