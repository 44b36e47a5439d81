using Engine;

namespace QxFrame;

/// <summary>
/// The asset service as its users see it (registered in <see cref="Services"/> under this interface). An asset is named
/// by a bundle path and an asset name; each has one handle (<see cref="LoadedAsset"/>), which the service never retains:
/// a caller that keeps a handle retains it. Main thread only.
/// </summary>
/// <remarks>
/// Asynchronous loads call their callback on the main thread in a later update than the call, also when the asset was
/// loaded already; a failed load calls it with none. An empty bundle path or asset name calls it at once with
/// (none, "path empty") and returns none.
/// </remarks>
public interface IAssetService : IService
{
    /// <summary>Queues a load of the bundle and its dependencies; <paramref name="cb"/> gets the bundle path, or "Error".</summary>
    AssetBundleLoadRequest LoadAssetBundle(string bundlePath, AssetBundleLoadCallback? cb);

    /// <summary>Gives one reference of the bundle and of each of its dependencies back to the bundle manager.</summary>
    void UnloadAssetBundle(string bundlePath);

    /// <summary>A foreground load; joins a pending load of the same asset. Never none but for an empty path or name.</summary>
    LoadedAsset? LoadAsset<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb, bool cacheable) where T : EngineObject;

    /// <summary>A background load (slots 0 to 5 only, and only when no foreground load waits); not cacheable.</summary>
    LoadedAsset? LoadAssetBackground<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb) where T : EngineObject;

    /// <summary>Loads at once from a bundle that is loaded already; the handle is not loaded when the bundle is not.</summary>
    LoadedAsset? LoadAssetSync<T>(string? bundlePath, string? assetName, bool cacheable) where T : EngineObject;

    /// <summary>Disposes every handle of the bundle path (the container stays and serves later loads); the bundle is not unloaded.</summary>
    void UnLoadBundleAllAsset(string bundlePath);

    /// <summary>Loads a scene from a bundle once the loads in flight have ended.</summary>
    void loadLevel(string bundlePath, string levelName);

    /// <summary>Whether any request waits or runs, or a level loads.</summary>
    bool Loading { get; }

    /// <summary>While false, foreground requests (bundle requests too) wait; background ones are still served.</summary>
    bool LoadConcurrency { set; }

    /// <summary>True while an unload of unused engine assets runs.</summary>
    bool AssetUnloading { get; }

    /// <summary>Disposes every handle nobody holds.</summary>
    void UnloadUnusedLoadedAsset();

    /// <summary>Disposes unused handles, strips disposed ones and gives back the bundles of containers left empty.</summary>
    void UnloadUnusedAssetOrBundle();

    /// <summary>Drains the load slots, then runs the engine's unload of unused assets; refused unless loading normally.</summary>
    void RequestUnloadEngineUnusedAsset();

    /// <summary>The handle of the asset when one exists (touching it in the asset cache); loads nothing.</summary>
    LoadedAsset? GetLoadedAsset(string? bundlePath, string? assetName);

    /// <summary>Empties the asset cache.</summary>
    void ClearCacheAssets();

    /// <summary>Registers an object obtained elsewhere as the asset's handle; a handle that is loaded already is kept.</summary>
    LoadedAsset AddOtherLoadedAsset<T>(T assetObj, string bundlePath, string assetName) where T : EngineObject;
}
