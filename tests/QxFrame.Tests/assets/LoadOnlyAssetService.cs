/*
 * Lets a test stand in for the asset service by writing just LoadAsset. GetLoadedAsset finds
 * nothing unless a subclass overrides it, and the other operations throw, so code under test that
 * strays beyond single loads fails at that call instead of running on with a made-up answer.
 */
using Engine;

namespace QxFrame.Tests;

/// <summary>The base of fake asset services that answer single asset loads only; every other operation is unsupported.</summary>
internal abstract class LoadOnlyAssetService : IAssetService
{
    /// <summary>
    /// The subclass decides when, or whether, the callback runs, and may return null for no handle.
    /// </summary>
    public abstract LoadedAsset? LoadAsset<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb, bool cacheable) where T : EngineObject;

    public virtual LoadedAsset? GetLoadedAsset(string? bundlePath, string? assetName) => null;

    public AssetBundleLoadRequest LoadAssetBundle(string bundlePath, AssetBundleLoadCallback? cb) => throw new NotSupportedException();
    public void UnloadAssetBundle(string bundlePath) => throw new NotSupportedException();
    public LoadedAsset? LoadAssetBackground<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb) where T : EngineObject => throw new NotSupportedException();
    public LoadedAsset? LoadAssetSync<T>(string? bundlePath, string? assetName, bool cacheable) where T : EngineObject => throw new NotSupportedException();
    public void UnLoadBundleAllAsset(string bundlePath) => throw new NotSupportedException();
    public void loadLevel(string bundlePath, string levelName) => throw new NotSupportedException();
    /// <summary>
    /// The state properties do not throw: code that polls them sees an idle service, and a value
    /// set to LoadConcurrency is dropped.
    /// </summary>
    public bool Loading => false;
    public bool LoadConcurrency { set { } }
    public bool AssetUnloading => false;
    public void UnloadUnusedLoadedAsset() => throw new NotSupportedException();
    public void UnloadUnusedAssetOrBundle() => throw new NotSupportedException();
    public void RequestUnloadEngineUnusedAsset() => throw new NotSupportedException();
    public void ClearCacheAssets() => throw new NotSupportedException();
    public LoadedAsset AddOtherLoadedAsset<T>(T assetObj, string bundlePath, string assetName) where T : EngineObject => throw new NotSupportedException();
}
