namespace QxFrame;

/// <summary>One asset of a bundle as the manifest describes it.</summary>
public class QxAssetDesc
{
    public string AssetName = "";

    /// <summary>Bytes the loaded asset takes, as the content build measured it; 0 when the manifest gave no number.</summary>
    public int MemorySize;

    /// <summary>Always 0 here.</summary>
    public int MemoryUsageFlag;

    /// <summary>Always 0 here.</summary>
    public long lastWriteTime;
}
