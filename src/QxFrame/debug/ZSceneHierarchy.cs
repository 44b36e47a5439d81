using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// The runtime scene inspector's panel "SceneInspectorPanel": an indented list of pooled rows
/// (<see cref="ZSceneTreeNode"/>), one per object, starting with the active scene's root objects. Rows switch objects
/// on and off, expand into their children, destroy objects and open inspector windows (<see cref="ZGoInspector"/>). The
/// panel never lists objects named "SceneInspectorPanel". Scene content: the system never makes one itself.
/// </summary>
public class ZSceneHierarchy : Behaviour
{
    /// <summary>The panel's name, left out of every list.</summary>
    public const string SceneInspectorName = "SceneInspectorPanel";

    public List<ZSceneTreeNode>? rootNodes;
    public Button? btnClose;

    /// <summary>Template of a row (carries a <see cref="ZSceneTreeNode"/>).</summary>
    public SceneObject? prefab;

    /// <summary>Template of an inspector window (carries a <see cref="ZGoInspector"/>).</summary>
    public SceneObject? GoInspectorPrefab;

    /// <summary>Parent of all rows.</summary>
    public Transform? treeContent;

    public static SceneObject? staticPrefab;
    public static Transform? statictreeContent;
    public static Transform? staticParent;
    public static SceneObject? staticGoInspectorPrefab;
    private static readonly Queue<SceneObject> nodePool = new();

    protected override void Start()
    {
        base.Start();
        btnClose?.OnClick.AddListener(Close);
        SceneObject.Name = SceneInspectorName;
        if (Transform.Parent is null)
            DontDestroyOnLoad(SceneObject);
        staticPrefab = prefab;
        statictreeContent = treeContent ?? Transform;
        staticParent = Transform;
        staticGoInspectorPrefab = GoInspectorPrefab;
        rootNodes = new List<ZSceneTreeNode>();
        foreach (SceneObject root in SceneManager.ActiveScene.GetRootObjects())
        {
            if (root.Name == SceneInspectorName || GetTreeNode() is not { } row)
                continue;
            ZSceneTreeNode node = row.GetComponent<ZSceneTreeNode>()!;
            node.SetData(root, 0);
            node.SetParent(statictreeContent, -1);
            rootNodes.Add(node);
        }
    }

    /// <summary>Returns the rows to the pool and destroys the panel.</summary>
    public void Close()
    {
        if (rootNodes is not null)
        {
            foreach (ZSceneTreeNode row in rootNodes)
            {
                if (EngineObject.IsAlive(row))
                    ReturnPool(row.SceneObject);
            }
            rootNodes.Clear();
        }
        Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (staticParent == Transform)
        {
            staticPrefab = null;
            statictreeContent = null;
            staticGoInspectorPrefab = null;
            staticParent = null;
            nodePool.Clear();
        }
        base.OnDestroy();
    }

    /// <summary>A row object, from the pool or a new copy of the row template, activated; none without a template.</summary>
    public static SceneObject? GetTreeNode()
    {
        while (nodePool.Count > 0)
        {
            SceneObject pooled = nodePool.Dequeue();
            if (EngineObject.IsAlive(pooled))
            {
                pooled.SetActive(true);
                return pooled;
            }
        }
        if (!EngineObject.IsAlive(staticPrefab))
            return null;
        SceneObject copy = Instantiate(staticPrefab, statictreeContent, false);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Deactivates a row object and keeps it for reuse.</summary>
    public static void ReturnPool(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.SetActive(false);
        nodePool.Enqueue(obj);
    }

    /// <summary>Opens an inspector window of <paramref name="target"/> in the panel.</summary>
    public static void CreateGoDetail(SceneObject target)
    {
        if (!EngineObject.IsAlive(staticGoInspectorPrefab) || !EngineObject.IsAlive(staticParent))
            return;
        SceneObject window = Instantiate(staticGoInspectorPrefab, staticParent, false);
        window.Transform.LocalScale = System.Numerics.Vector3.One;
        window.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        window.SetActive(true);
        window.GetComponent<ZGoInspector>()?.SetData(target);
    }
}
