using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// The debug panel's toggle of the scene profiler window: the first switch-on copies <see cref="treePrefab"/> under the
/// item's canvas, beneath its other content; later switches show and hide that one window, which outlives the panel's
/// items.
/// </summary>
public class ProfilerTreeItem : BuiltinItem
{
    public Toggle? tog_tree;

    /// <summary>Template of the window.</summary>
    public ProfilerScenePanel? treePrefab;

    /// <summary>The one window; none until first use.</summary>
    public static ProfilerScenePanel? tree;

    public override Text? getTextComponent() => tog_tree?.GetComponentInChildren<Text>(true);

    protected override void Start()
    {
        base.Start();
        if (tog_tree is null)
            return;
        tog_tree.SetIsOnWithoutNotify(EngineObject.IsAlive(tree));
        tog_tree.OnValueChanged.AddListener(onTreeToggled);
    }

    public void onTreeToggled(bool on)
    {
        if (!EngineObject.IsAlive(tree))
        {
            if (treePrefab is null)
                return;
            Canvas? canvas = GetComponentInParent<Canvas>(true);
            tree = Instantiate(treePrefab, canvas?.Transform, false);
            tree.Transform.SetAsFirstSibling();
        }
        tree.SceneObject.SetActive(on);
    }
}
