namespace QxFrame;

/// <summary>A level operation that is done at once.</summary>
public class AssetBundleLoadLevelSimulationOperation : AssetBundleLoadOperation
{
    public override bool Update() => false;

    public override bool IsDone() => true;
}
