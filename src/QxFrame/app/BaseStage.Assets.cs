using Engine;

namespace QxFrame;

// What a stage asks of the asset service.
public partial class BaseStage
{
    private static void AllowConcurrentLoads()
    {
        if (Services.GetService<IAssetService>() is { } assets)
            assets.LoadConcurrency = true;
    }

    private static void UnloadUnusedLoadedAssets() => Services.GetService<IAssetService>()?.UnloadUnusedLoadedAsset();

    /// <summary>
    /// Loads an asset into the stage's release list; it is released with the list (<see cref="Release"/>, destruction).
    /// <paramref name="isCacheAsset"/> changes nothing.
    /// </summary>
    public LoadedAsset? LoadAssetToStage<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb, bool isCacheAsset)
        where T : EngineObject =>
        ResourceUtil.LoadAssetToReleaseList(bundlePath, assetName, cb, this);

    /// <summary>Takes <paramref name="loadAsset"/> out of the stage's release list and releases it once.</summary>
    public void releaseAssetFromStage(LoadedAsset? loadAsset)
    {
        if (loadAsset is not null)
            this.removeFromReleaseListAndRelease(loadAsset);
    }

    /// <summary>Gives the asset service back one reference of the bundle and of its dependencies.</summary>
    public void ReleaseBundleFromStage(string bundlePath) => Services.GetService<IAssetService>()?.UnloadAssetBundle(bundlePath);
}
