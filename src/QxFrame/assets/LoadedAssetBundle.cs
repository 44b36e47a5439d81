using Engine.Content;

namespace QxFrame;

/// <summary>The bundle manager's record of a loaded bundle and the references counted on it.</summary>
public class LoadedAssetBundle
{
    public AssetBundle m_AssetBundle;

    /// <summary>References counted on the bundle; at least 1 while the record is loaded.</summary>
    public int m_ReferencedCount;

    public LoadedAssetBundle(AssetBundle assetBundle)
    {
        m_AssetBundle = assetBundle;
        m_ReferencedCount = 1;
    }

    /// <summary>The file the bundle was read from; none when it was not read from a file.</summary>
    public string? FilePath { get; internal set; }
}
