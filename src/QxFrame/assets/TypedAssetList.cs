using Engine;

namespace QxFrame;

/// <summary>Objects an asset container references directly under one name.</summary>
[Serializable]
public class TypedAssetList
{
    public string? assetName;
    public List<EngineObject> objectList = new();
}
