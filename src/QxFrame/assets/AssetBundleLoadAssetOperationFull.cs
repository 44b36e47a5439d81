using Engine;
using Engine.Content;

namespace QxFrame;

/// <summary>
/// The load of one asset from a bundle: it waits until the bundle and its dependencies are loaded, then loads the asset
/// in the background. With an empty asset name it only waits for the bundle.
/// </summary>
public class AssetBundleLoadAssetOperationFull : AssetBundleLoadAssetOperation
{
    protected string m_AssetBundleName;
    protected string? m_AssetName;

    /// <summary>The load error that ended the operation; none while it has not failed.</summary>
    protected string? m_DownloadingError;

    protected Type m_Type;
    protected AssetBundleRequest? m_Request;
    protected bool m_AssetBundleLoaded;

    public AssetBundleLoadAssetOperationFull(string bundleName, string? assetName, Type type)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        ArgumentNullException.ThrowIfNull(type);
        m_AssetBundleName = bundleName;
        m_AssetName = assetName;
        m_Type = type;
    }

    public override T? GetAsset<T>() where T : class =>
        m_Request is { IsDone: true } ? m_Request.Asset as T : null;

    public override bool Update()
    {
        if (m_Request is not null || m_DownloadingError is not null && !m_AssetBundleLoaded)
            return false;
        LoadedAssetBundle? bundle = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName, out m_DownloadingError);
        if (bundle is null)
            return m_DownloadingError is null; // an error ends the wait: nothing would ever complete it
        m_AssetBundleLoaded = true;
        if (string.IsNullOrEmpty(m_AssetName))
            return false;
        if (!EngineObject.IsAlive(bundle.m_AssetBundle) || bundle.m_AssetBundle.IsUnloaded)
        {
            Diagnostic.Level_Warn(" load bundle is null ...{0} :{1};loaderr:{2}", m_AssetBundleName, m_AssetName, m_DownloadingError);
            m_AssetBundleLoaded = false;
            m_DownloadingError = "the bundle '" + m_AssetBundleName + "' holds no bundle object";
            return false;
        }
        m_Request = bundle.m_AssetBundle.LoadAssetAsync(m_AssetName, m_Type);
        return false;
    }

    public override bool IsDone()
    {
        if (m_Request is null && m_DownloadingError is not null)
        {
            Diagnostic.Warn(m_DownloadingError, true);
            return true;
        }
        if (string.IsNullOrEmpty(m_AssetName))
            return m_AssetBundleLoaded;
        return m_Request is { IsDone: true };
    }
}
