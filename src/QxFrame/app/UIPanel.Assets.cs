namespace QxFrame;

// The panel's loads from bundles.
public partial class UIPanel
{
    // Provisional(assets): there is no asset service yet, so every template load fails as one without a service does;
    // the load through ResourceUtil, LoadAssetToPanel and WaitForLoadingOver come with the asset service.
    private void RequestTemplate(string? resPath, string? resName, string? luaBehaviourName)
    {
        Engine.Log.Error(" AssetService not Registry ");
        loadedErrorNotify?.Invoke();
    }
}
