using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>An inspector window of one object: a foldable block (<see cref="ZComponentDrawer"/>) per component, in component order.</summary>
public class ZGoInspector : Behaviour
{
    public SceneObject? viewGo;
    public Button? btnClose;

    /// <summary>Parent of the component blocks.</summary>
    public Transform? mainContent;

    /// <summary>Template of a block (carries a <see cref="ZComponentDrawer"/>).</summary>
    public SceneObject? componentDrawer;

    public Text? titleName;

    protected override void Awake()
    {
        base.Awake();
        btnClose?.OnClick.AddListener(() => Destroy(SceneObject));
    }

    /// <summary>Shows <paramref name="go"/>'s name and a block per component.</summary>
    public void SetData(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        viewGo = go;
        if (titleName is not null)
            titleName.Value = go.Name;
        foreach (Component comp in go.AllComponents.ToArray())
        {
            if (GetComponentDrawer(mainContent ?? Transform) is { } drawer)
                drawer.SetData(comp);
        }
    }

    /// <summary>A new block under <paramref name="parent"/>, activated; none without a template.</summary>
    public ZComponentDrawer? GetComponentDrawer(Transform parent)
    {
        if (!EngineObject.IsAlive(componentDrawer))
            return null;
        SceneObject block = Instantiate(componentDrawer, parent, false);
        block.Transform.LocalScale = Vector3.One;
        block.Transform.LocalPosition = Vector3.Zero;
        block.SetActive(true);
        return block.GetComponent<ZComponentDrawer>();
    }
}
