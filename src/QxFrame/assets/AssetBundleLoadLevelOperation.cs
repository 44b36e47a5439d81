/*
 * Moves from waiting for a bundle to a background scene load: Update runs until the bundle is
 * ready or an error is recorded, and IsDone then reads the outcome from the request or the error
 * text.
 */
using Engine;

namespace QxFrame;

/// <summary>The load of a scene from a loaded bundle, replacing the open scenes or added to them.</summary>
public class AssetBundleLoadLevelOperation : AssetBundleLoadOperation
{
    protected string m_AssetBundleName;
    protected string m_LevelName;
    protected bool m_IsAdditive;
    protected string? m_DownloadingError;
    protected AsyncOperation? m_Request;

    public AssetBundleLoadLevelOperation(string assetbundleName, string levelName, bool isAdditive)
    {
        ArgumentNullException.ThrowIfNull(assetbundleName);
        ArgumentNullException.ThrowIfNull(levelName);
        m_AssetBundleName = assetbundleName;
        m_LevelName = levelName;
        m_IsAdditive = isAdditive;
    }

    public override bool Update()
    {
        if (m_Request is not null || m_DownloadingError is not null)
            return false;
        LoadedAssetBundle? bundle = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName, out m_DownloadingError);
        // No bundle and no error means it is still loading, so true keeps the operation stepped;
        // with an error, false drops it.
        if (bundle is null)
            return m_DownloadingError is null;
        m_Request = SceneManager.LoadSceneAsync(m_LevelName, m_IsAdditive ? LoadSceneMode.Additive : LoadSceneMode.Single);
        // Without this text both fields would stay null after the operation leaves the manager's
        // list, and IsDone would never turn true.
        if (m_Request is null)
            m_DownloadingError = "the scene '" + m_LevelName + "' is not in the bundle '" + m_AssetBundleName + "'";
        return false;
    }

    public override bool IsDone()
    {
        if (m_Request is not null)
            return m_Request.IsDone;
        if (m_DownloadingError is null)
            return false;
        Diagnostic.Warn(m_DownloadingError, true);
        return true;
    }
}
