using Engine;
using QxAction;

namespace QxFrame;

public partial class QxBehaviour
{
    /// <summary>
    /// Runs <paramref name="ccAction"/> on a new node bound to <paramref name="obj"/> and owned by this component's release
    /// list. Unless <paramref name="isloop"/>, the node disposes itself and leaves the list when the action ends; a looping
    /// node lives until the component is destroyed.
    /// </summary>
    public CCNode RunAction(SceneObject? obj, CCFiniteTimeAction ccAction, bool isloop) => Run(new CCNode(), obj, ccAction, isloop);

    /// <summary>As <see cref="RunAction"/> with a colour node, for fades and tints.</summary>
    public CCNodeRGBA RunActionRGBA(SceneObject? obj, CCFiniteTimeAction ccAction, bool isloop) => Run(new CCNodeRGBA(), obj, ccAction, isloop);

    private T Run<T>(T node, SceneObject? obj, CCFiniteTimeAction ccAction, bool isloop) where T : CCNode
    {
        ArgumentNullException.ThrowIfNull(ccAction);
        this.addToReleaseListAndRetain(node);
        node.CombineGameObject(obj);
        node.StopAllActions();
        CCFiniteTimeAction action = ccAction;
        if (!isloop)
        {
            action = new CCSequence(ccAction, new CCCallFunc(() =>
            {
                node.Dispose();
                this.removeFromReleaseListAndRelease(node);
            }));
        }
        node.RunAction(action);
        return node;
    }
}
