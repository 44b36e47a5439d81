using Engine;

namespace QxFrame.Extensions.GameDebug;

/// <summary>
/// The scene profiler's own provider of node items: every <see cref="NodeItemBase"/> among its descendants (inactive
/// ones included) is a template, copied onto each row whose object it accepts.
/// </summary>
public class BuiltinItems : Behaviour, ProfilerSceneTree.ITreeNodeItemProvider
{
    /// <summary>The templates; none until the first request.</summary>
    public List<NodeItemBase>? templates;

    public void providerNodeItems(ProfilerTreeNode node, SceneObject nodeObj, List<SceneObject> result)
    {
        if (IsDestroyed)
            return;
        templates ??= GetComponentsInChildren<NodeItemBase>(true).ToList();
        foreach (NodeItemBase template in templates)
        {
            if (!EngineObject.IsAlive(template) || !template.checkEnable(nodeObj))
                continue;
            NodeItemBase copy = Instantiate(template);
            copy._node = node;
            copy.SceneObject.SetActive(true);
            result.Add(copy.SceneObject);
        }
    }
}
