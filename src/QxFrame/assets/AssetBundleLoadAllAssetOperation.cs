using Engine;
using Engine.Content;

namespace QxFrame;

/// <summary>The load of every asset of a type from a bundle (the asset name plays no part).</summary>
public class AssetBundleLoadAllAssetOperation : AssetBundleLoadAssetOperationFull
{
    public AssetBundleLoadAllAssetOperation(string bundleName, string? assetName, Type type) : base(bundleName, assetName, type) { }

    public override bool Update()
    {
        if (m_Request is not null || m_DownloadingError is not null)
            return false;
        LoadedAssetBundle? bundle = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName, out m_DownloadingError);
        if (bundle is null)
            return m_DownloadingError is null;
        if (!EngineObject.IsAlive(bundle.m_AssetBundle) || bundle.m_AssetBundle.IsUnloaded)
        {
            m_DownloadingError = "the bundle '" + m_AssetBundleName + "' holds no bundle object";
            return false;
        }
        m_Request = bundle.m_AssetBundle.LoadAllAssetsAsync(m_Type);
        return false;
    }

    public override bool IsDone()
    {
        if (m_Request is not null)
            return m_Request.IsDone;
        if (m_DownloadingError is null)
            return false;
        Engine.Log.Error(m_DownloadingError);
        return true;
    }

    public override EngineObject[]? GetAllAsset() => m_Request is { IsDone: true } ? m_Request.AllAssets : null;
}
