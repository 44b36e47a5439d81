namespace QxFrame.Tests;

/// <summary>The asset layer's process-wide state, emptied between tests (bundles of one engine world mean nothing in the next).</summary>
internal static class AssetTestState
{
    public static void Reset()
    {
        AssetBundleManager.ResetState();
        AssetService.ResetContainers();
        LoadedAssetContainer.ResetAssetCache();
        QxAssetDatabase.ResetInstance();
        ResourceUtil.ResetCache();
        AssetBundleFileLoader.Reset();
        AssetMapper.Reset();
        MemoryManager.Reset();
    }
}
