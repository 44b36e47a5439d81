using Engine;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// The scene profiler's tree: a row (<see cref="ProfilerTreeNode"/>) per root object of the active scene, each expanding
/// into rows for its children right below it, and on every row the node items that the registered providers give.
/// </summary>
public class ProfilerSceneTree : Behaviour
{
    /// <summary>Supplies the node items of a new row.</summary>
    public interface ITreeNodeItemProvider
    {
        /// <summary>Appends to <paramref name="result"/> the objects of the node items to show on <paramref name="node"/>, the row of <paramref name="nodeObj"/>.</summary>
        void providerNodeItems(ProfilerTreeNode node, SceneObject nodeObj, List<SceneObject> result);
    }

    /// <summary>Template of a row.</summary>
    public ProfilerTreeNode? nodePrefab;

    /// <summary>Rows are children of its content.</summary>
    public ScrollRect? scrollRect;

    private static readonly List<ITreeNodeItemProvider> nodeItemProviders = new();

    /// <summary>The rows of the scene's root objects.</summary>
    public readonly List<ProfilerTreeNode> rootNodes = new();

    /// <summary>The window among the tree's ancestors; found when the tree first becomes active.</summary>
    public ProfilerScenePanel? panel;

    /// <summary>Adds a provider, asked after those added before it for the items of every new row.</summary>
    public static void addNodeItemProvider(ITreeNodeItemProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        nodeItemProviders.Add(provider);
    }

    protected override void Start()
    {
        base.Start();
        panel = GetComponentInParent<ProfilerScenePanel>(true);
        panel?.btn_reset?.OnClick.AddListener(resetRootList);
        resetRootList();
    }

    /// <summary>Destroys the rows and makes a folded row for each root object of the active scene, in its root order.</summary>
    public void resetRootList()
    {
        foreach (ProfilerTreeNode row in rootNodes)
            removeNode(row);
        rootNodes.Clear();
        foreach (SceneObject root in SceneManager.ActiveScene.GetRootObjects())
        {
            if (addNode(null, root.Transform) is { } row)
                rootNodes.Add(row);
        }
    }

    /// <summary>A new row for <paramref name="node"/>, right after <paramref name="parent"/>'s row (last when none), with its node items.</summary>
    public ProfilerTreeNode? addNode(ProfilerTreeNode? parent, Transform node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (nodePrefab is null)
            return null;
        Transform content = scrollRect?.Content is { } c ? c : Transform;
        ProfilerTreeNode copy = Instantiate(nodePrefab);
        copy.SceneObject.SetActive(true);
        copy.Transform.SetParent(content, false);
        if (parent is not null && EngineObject.IsAlive(parent))
            copy.Transform.SetSiblingIndex(parent.Transform.GetSiblingIndex() + 1);
        var items = new List<SceneObject>();
        foreach (ITreeNodeItemProvider provider in nodeItemProviders.ToArray())
            provider.providerNodeItems(copy, node.SceneObject, items);
        copy.setNode(this, parent, node, items);
        return copy;
    }

    /// <summary>Destroys a row; its child rows go with it.</summary>
    public void removeNode(ProfilerTreeNode row)
    {
        if (EngineObject.IsAlive(row))
            Destroy(row.SceneObject);
    }
}
