using Engine;

namespace QxFrame;

/// <summary>
/// The load of every asset of a bundle into a <see cref="LoadedBundleAsset"/>. Its callbacks get the bundle path, or
/// "Error"; each runs guarded. Requests come from a pool of their own and go back when disposed.
/// </summary>
public class AssetBundleLoadAllRequest : AssetLoadRequest
{
    private static readonly ObjectPool<AssetBundleLoadAllRequest> _AssetBundleLoadRequestPool = new(null, null);

    private AssetBundleLoadCallback? m_cb;

    /// <summary>Receives the bundle's objects.</summary>
    public LoadedBundleAsset? bundleAssets;

    /// <summary>A request from the pool.</summary>
    public static AssetBundleLoadAllRequest Get() => _AssetBundleLoadRequestPool.Get();

    public event AssetBundleLoadCallback? CB
    {
        add => m_cb += value;
        remove => m_cb -= value;
    }

    public void SetUp(string assetBundleName, string? assetName, LoadedBundleAsset? loadAssets)
    {
        SetUp(assetBundleName, assetName, typeof(EngineObject));
        bundleAssets = loadAssets;
    }

    public override AssetBundleLoadAssetOperation? RequestLoad() =>
        AssetBundleManager.LoadAllAssetAsync(AssetBundlePath, AssetName, AssetType);

    public override void OnLoadSuccessful()
    {
        Diagnostic.Warn(" load all Successful :" + AssetBundlePath, true);
        EngineObject[]? all = mLoadOperation?.GetAllAsset();
        if (bundleAssets is not null)
            bundleAssets.AssetArr = all;
        Deliver(all is null ? "Error" : AssetBundlePath);
        mLoadOperation = null;
    }

    public override void OnLoadFailed()
    {
        Deliver("Error");
        mLoadOperation = null;
    }

    public override void Dispose()
    {
        m_cb = null;
        mLoadOperation = null;
        _AssetBundleLoadRequestPool.Release(this);
    }

    private void Deliver(string text)
    {
        AssetBundleLoadCallback? chain = m_cb;
        m_cb = null;
        AssetBundleLoadRequest.CallEach(chain, text);
    }
}
