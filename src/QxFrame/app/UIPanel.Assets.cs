using System.Collections;
using Engine;

namespace QxFrame;

// The panel's loads from bundles.
public partial class UIPanel
{
    private List<LoadedAsset>? loadingWaitList;

    // The template into the panel's release list; without an asset service the load fails at once rather than going on
    // into a facade that has nothing to ask.
    private void RequestTemplate(string? resPath, string? resName, string? luaBehaviourName)
    {
        if (Services.GetService<IAssetService>() is null)
        {
            Engine.Log.Error(" AssetService not Registry ");
            loadedErrorNotify?.Invoke();
            return;
        }
        if (resPath is null || resName is null)
        {
            OnPanelAssetLoaded(null, resName, luaBehaviourName);
            return;
        }
        ResourceUtil.LoadAssetToReleaseList<SceneObject>(resPath, resName,
            (template, _) => OnPanelAssetLoaded(template, resName, luaBehaviourName), this);
    }

    /// <summary>Loads an asset into the panel's release list; it is released when the panel is destroyed.</summary>
    public LoadedAsset? LoadAssetToPanel<T>(string? bundlePath, string? assetName, AssetLoadCallback<T>? cb) where T : EngineObject =>
        ResourceUtil.LoadAssetToReleaseList(bundlePath, assetName, cb, this);

    /// <summary>Adds a handle for <see cref="WaitForLoadingOver"/> to wait for.</summary>
    public void addToLoadingWaitList(LoadedAsset? asset)
    {
        if (asset is not null)
            (loadingWaitList ??= new List<LoadedAsset>()).Add(asset);
    }

    /// <summary>
    /// Waits, a frame at a time, until every handle added so far has loaded (handles added later go to a new list),
    /// at most <paramref name="overTime"/> seconds of the engine's real-time clock; 0 or less waits without a limit. A
    /// disposed handle, which never loads, is not waited for.
    /// </summary>
    public IEnumerator WaitForLoadingOver(float overTime)
    {
        List<LoadedAsset>? list = loadingWaitList;
        if (list is null)
            yield break;
        loadingWaitList = null;
        float deadline = overTime > 0 ? Time.RealtimeSinceStartup + overTime : float.PositiveInfinity;
        while (Time.RealtimeSinceStartup < deadline && list.Exists(a => !a.IsDisposed && !a.IsLoaded))
            yield return null;
    }
}
