using Engine.Content;

namespace QxFrame;

/// <summary>The load of a dependency manifest from the manifest bundle; it stores the manifest in the bundle manager when done.</summary>
public class AssetBundleLoadManifestOperation : AssetBundleLoadAssetOperationFull
{
    /// <summary>Whether the manifest is the downloaded set's (<see cref="AssetBundleManager.AssetBundleManifestObjectExternal"/>).</summary>
    protected bool external;

    public AssetBundleLoadManifestOperation(string bundleName, string assetName, Type type, bool external)
        : base(bundleName, assetName, type) => this.external = external;

    public override bool Update()
    {
        base.Update();
        if (m_Request is { IsDone: true })
        {
            var manifest = m_Request.Asset as AssetBundleManifest;
            if (external)
                AssetBundleManager.AssetBundleManifestObjectExternal = manifest;
            else
                AssetBundleManager.AssetBundleManifestObject = manifest;
            return false;
        }
        // Stay while the request runs; a recorded error ends it.
        return m_Request is not null || m_DownloadingError is null;
    }
}
