using Engine;

namespace QxFrame.Extensions.GameDebug;

/// <summary>A small tool on a row of the scene profiler (<see cref="ProfilerTreeNode"/>), working on the row's object.</summary>
public class NodeItemBase : Behaviour
{
    /// <summary>The row that carries the item.</summary>
    public ProfilerTreeNode? _node;

    public void initHierarchyNode(ProfilerTreeNode node) => _node = node;

    /// <summary>Whether the item belongs on a row for <paramref name="node"/>; true unless a tool says otherwise.</summary>
    public virtual bool checkEnable(SceneObject node) => true;

    /// <summary>The row's object while it exists.</summary>
    protected SceneObject? NodeObject => _node is not null && EngineObject.IsAlive(_node) && _node.node is { } t && EngineObject.IsAlive(t)
        ? t.SceneObject
        : null;
}
