/*
 * Feeds a material counter: checkEnable looks for a canvas renderer under the object, and collect
 * passes the material in each slot of the renderers found to the add callback.
 */
using Engine;
using Engine.Content;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>Counts the distinct materials of the UI canvas renderers under the row's object.</summary>
public class TreeItemCanvasRenderSt : NodeItemCounter<Material>
{
    private readonly List<CanvasRenderer> rendererList = new();

    public override bool checkEnable(SceneObject node) => node.GetComponentInChildren<CanvasRenderer>() is not null;

    protected override void collect(SceneObject obj, Action<Material?> add)
    {
        // The list outlives the call, so without this the previous call's renderers would be
        // reported again.
        rendererList.Clear();
        rendererList.AddRange(obj.GetComponentsInChildren<CanvasRenderer>());
        foreach (CanvasRenderer r in rendererList)
        {
            for (int i = 0; i < r.MaterialCount; i++)
                add(r.GetMaterial(i));
        }
    }
}
