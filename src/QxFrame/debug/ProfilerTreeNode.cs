using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// A row of the scene profiler: the object's name, a toggle of its own active flag, an expand toggle that makes rows for
/// its children, and its node items. The background is tinted grey while the object is not active in the hierarchy.
/// </summary>
public class ProfilerTreeNode : Behaviour
{
    public ProfilerSceneTree? hierarchy;

    /// <summary>The object the row stands for.</summary>
    public Transform? node;

    public Toggle? tog_children;
    public Toggle? tog_active;
    public Text? txt_name;
    public Transform? panel_container;

    /// <summary>The row's own image; found at creation.</summary>
    public Image? background;

    /// <summary>The child rows while expanded; none while folded.</summary>
    public List<ProfilerTreeNode>? children;

    public int depth;
    public ProfilerTreeNode? parentNode;

    /// <summary>Tint while the object is active in the hierarchy: the image's colour at creation.</summary>
    public Color activeColor = Color.White;

    /// <summary>Tint while it is not.</summary>
    public static Color inactiveColor = new(0.5f, 0.5f, 0.5f, 1);

    private bool _listening;

    protected override void Awake()
    {
        base.Awake();
        background ??= GetComponent<Image>();
        if (background is not null)
            activeColor = background.Color;
    }

    /// <summary>Binds the row to <paramref name="n"/> under <paramref name="p"/> and takes <paramref name="items"/> into its item holder.</summary>
    public void setNode(ProfilerSceneTree h, ProfilerTreeNode? p, Transform n, List<SceneObject> items)
    {
        hierarchy = h;
        parentNode = p;
        node = n;
        if (p is not null)
            depth = p.depth + 1;
        if (tog_children?.Transform is RectTransform indent)
            indent.AnchoredPosition = new System.Numerics.Vector2(8 * depth, 0);
        if (txt_name is not null)
            txt_name.Value = n.SceneObject.Name;
        tog_children?.SetIsOnWithoutNotify(false);
        tog_active?.SetIsOnWithoutNotify(n.SceneObject.ActiveSelf);
        if (!_listening)
        {
            tog_children?.OnValueChanged.AddListener(onChildrenToggled);
            tog_active?.OnValueChanged.AddListener(onActiveToggled);
            _listening = true;
        }
        Transform holder = panel_container ?? Transform;
        foreach (SceneObject item in items)
            item.Transform.SetParent(holder, false);
    }

    /// <summary>On: rows for the object's children below this one, in child order (once until folded). Off: removes them.</summary>
    public void onChildrenToggled(bool on)
    {
        if (on)
        {
            if (children is not null || hierarchy is null || !EngineObject.IsAlive(node))
                return;
            children = new List<ProfilerTreeNode>();
            for (int i = node.ChildCount - 1; i >= 0; i--)
            {
                if (hierarchy.addNode(this, node.GetChild(i)) is { } row)
                    children.Add(row);
            }
        }
        else if (children is not null)
        {
            foreach (ProfilerTreeNode row in children)
                hierarchy?.removeNode(row);
            children = null;
        }
    }

    public void onActiveToggled(bool on)
    {
        if (EngineObject.IsAlive(node))
            node.SceneObject.SetActive(on);
    }

    protected override void Update()
    {
        base.Update();
        if (background is not null && EngineObject.IsAlive(node))
            background.Color = node.SceneObject.ActiveInHierarchy ? activeColor : inactiveColor;
    }

    protected override void OnDestroy()
    {
        // Child rows are siblings in the list, not children of this row: they go first.
        if (children is not null)
        {
            foreach (ProfilerTreeNode row in children)
            {
                if (EngineObject.IsAlive(row))
                    DestroyImmediate(row.SceneObject);
            }
            children = null;
        }
        base.OnDestroy();
    }
}
