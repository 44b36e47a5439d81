using Engine;

namespace QxFrame;

/// <summary>An asset operation that holds its object from the start; done at once.</summary>
public class AssetBundleLoadAssetOperationSimulation : AssetBundleLoadAssetOperation
{
    private readonly EngineObject? m_SimulatedObject;

    public AssetBundleLoadAssetOperationSimulation(EngineObject? simulatedObject) => m_SimulatedObject = simulatedObject;

    public override T? GetAsset<T>() where T : class => m_SimulatedObject as T;

    public override bool Update() => false;

    public override bool IsDone() => true;
}
