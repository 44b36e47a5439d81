using Engine;

namespace QxFrame;

/// <summary>A load-all operation that holds its objects from the start; done at once.</summary>
public class AssetBundleLoadAllAssetSimulation : AssetBundleLoadAssetOperation
{
    private readonly EngineObject[]? m_SimulatedObjects;

    public AssetBundleLoadAllAssetSimulation(EngineObject[]? simulatedObjects) => m_SimulatedObjects = simulatedObjects;

    /// <summary>The first held object as a <typeparamref name="T"/>.</summary>
    public override T? GetAsset<T>() where T : class => m_SimulatedObjects is { Length: > 0 } ? m_SimulatedObjects[0] as T : null;

    public override EngineObject[]? GetAllAsset() => m_SimulatedObjects;

    public override bool Update() => false;

    public override bool IsDone() => true;
}
