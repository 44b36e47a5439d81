/*
 * Requests the transition's three templates from the asset service and sets Loaded once all of
 * them are in. StartLoads keeps the retained handles in fields, and the callback shared by the
 * three loads reads those fields rather than its own arguments.
 */
using Engine;

namespace QxFrame;

// The transition's templates.
public partial class Transition
{
    // Retained once and never released: the transition lives for the run.
    private LoadedAsset? matchPanelAsset;
    private LoadedAsset? matchVsAsset;
    private LoadedAsset? transitionPanelAsset;

    private void StartLoads()
    {
        IAssetService? assets = Services.GetService<IAssetService>();
        if (assets is null)
        {
            Diagnostic.Error("Transition.Initialize: no asset service to load the transition templates", true);
            return;
        }
        AssetLoadCallback<SceneObject> loaded = OnTemplateLoaded;
        matchPanelAsset = Load(assets, "prefab/ui/transition/match_transition_panel", "match_transition_panel", loaded);
        matchVsAsset = Load(assets, "prefab/ui/transition/match_transition_vs", "match_transition_vs", loaded);
        transitionPanelAsset = Load(assets, "prefab/ui/transition/transition_panel", "transition_panel", loaded);
    }

    private static LoadedAsset? Load(IAssetService assets, string bundlePath, string assetName, AssetLoadCallback<SceneObject> loaded)
    {
        LoadedAsset? handle = assets.LoadAsset(bundlePath, assetName, loaded, false);
        // Without a handle there is nothing to retain; the null then stored in the field counts as
        // not loaded in OnTemplateLoaded.
        handle?.Retain();
        return handle;
    }

    private void OnTemplateLoaded(SceneObject? template, string bundleName)
    {
        // Rechecked at each callback, so the finishing order does not matter: with two of three
        // loaded, Loaded is left untouched.
        if (transitionPanelAsset is { IsLoaded: true } && matchPanelAsset is { IsLoaded: true } && matchVsAsset is { IsLoaded: true })
            Loaded = true;
    }
}
