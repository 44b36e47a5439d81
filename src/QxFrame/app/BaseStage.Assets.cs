namespace QxFrame;

// What a stage asks of the asset service.
public partial class BaseStage
{
    // Provisional(assets): LoadAssetToStage, releaseAssetFromStage, ReleaseBundleFromStage, the unload of unused handles
    // on Release and the concurrent loads a stage switches on come with the asset service.
    private static void AllowConcurrentLoads()
    {
    }

    private static void UnloadUnusedLoadedAssets()
    {
    }
}
