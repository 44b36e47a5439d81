using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// The scene profiler window: the tree of the active scene's objects (<see cref="tree"/>), a reset button that rebuilds
/// its root rows and the holder of the node-item templates (<see cref="builtinItems"/>), registered once as a provider.
/// </summary>
public class ProfilerScenePanel : Behaviour
{
    public ProfilerSceneTree? tree;
    public Button? btn_reset;
    public BuiltinItems? builtinItems;

    /// <summary>Whether a window has registered its template holder.</summary>
    public static bool providerRegistered;

    private static BuiltinItems? s_registered;

    protected override void Awake()
    {
        base.Awake();
        // Registered once; a later window registers again only when the holder registered first is gone.
        if (builtinItems is null || (providerRegistered && EngineObject.IsAlive(s_registered)))
            return;
        builtinItems.SceneObject.HideFlags |= HideFlags.DontUnloadUnusedAsset;
        ProfilerSceneTree.addNodeItemProvider(builtinItems);
        s_registered = builtinItems;
        providerRegistered = true;
    }

    /// <summary>Hides the window.</summary>
    public void hidePanel() => SceneObject.SetActive(false);
}
