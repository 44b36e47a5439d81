namespace QxFrame;

/// <summary>One asset an asset container lists: its combined path (bundle path, '|', asset name) and type name.</summary>
[Serializable]
public class AssetItem
{
    public string? assetPathName;
    public string? AssetType;
}
