using Engine;
using Engine.Content;

namespace QxFrame;

/// <summary>
/// The load of a bundle with its dependencies, served by the asset service's slots like any foreground request. Its
/// callbacks get the bundle path when it loaded and "Error" when it failed; each runs guarded. Requests come from a pool
/// and go back to it when disposed.
/// </summary>
public class AssetBundleLoadRequest : AssetLoadRequest
{
    private static readonly ObjectPool<AssetBundleLoadRequest> _AssetBundleLoadRequestPool = new(null, null);

    private AssetBundleLoadCallback? m_cb;

    /// <summary>A request from the pool.</summary>
    public static AssetBundleLoadRequest Get() => _AssetBundleLoadRequestPool.Get();

    /// <summary>The waiting callbacks.</summary>
    public event AssetBundleLoadCallback? CB
    {
        add => m_cb += value;
        remove => m_cb -= value;
    }

    /// <summary>The loaded bundle; none until the load succeeded.</summary>
    public AssetBundle? AB { get; private set; }

    /// <summary>Sets the bundle path and asset name (the service gives the empty text); the type is the engine's object base.</summary>
    public void SetUp(string assetBundleName, string? assetName, LoadedAssetContainer? container) =>
        SetUp(assetBundleName, assetName, typeof(EngineObject));

    public override void OnLoadSuccessful()
    {
        _isDone = true;
        AB = AssetBundleManager.GetLoadedAssetBundle(AssetBundlePath, out _)?.m_AssetBundle;
        // A bundle that failed to load leaves its operation done without a bundle: that is a failure too.
        Deliver(AB is null ? "Error" : AssetBundlePath);
        mLoadOperation = null;
    }

    public override void OnLoadFailed()
    {
        _isDone = true;
        Deliver("Error");
        mLoadOperation = null;
    }

    public override void Dispose()
    {
        _isDone = false;
        m_cb = null;
        AB = null;
        mLoadOperation = null;
        _AssetBundleLoadRequestPool.Release(this);
    }

    private void Deliver(string text)
    {
        AssetBundleLoadCallback? chain = m_cb;
        m_cb = null;
        CallEach(chain, text);
    }

    internal static void CallEach(AssetBundleLoadCallback? chain, string text)
    {
        if (chain is null)
            return;
        foreach (AssetBundleLoadCallback callback in chain.GetInvocationList().Cast<AssetBundleLoadCallback>())
        {
            try
            {
                callback(text);
            }
            catch (Exception e)
            {
                Diagnostic.Error("asset bundle load callback exception:" + e.Message + " stack:" + e.StackTrace, true);
            }
        }
    }
}
