/*
 * Feeds a material counter from the renderers under the row's object, leaving out those that are
 * not visible at the moment of the call.
 */
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace QxFrame.Extensions.GameDebug;

/// <summary>Counts the distinct materials of the renderers under the row's object that some camera sees.</summary>
public class TreeItemRenderSt : NodeItemCounter<Material>
{
    private readonly List<Renderer> rendererList = new();

    public override bool checkEnable(SceneObject node) => node.GetComponentInChildren<Renderer>() is not null;

    protected override void collect(SceneObject obj, Action<Material?> add)
    {
        rendererList.Clear();
        rendererList.AddRange(obj.GetComponentsInChildren<Renderer>());
        foreach (Renderer r in rendererList)
        {
            if (!r.IsVisible)
                continue;
            // Reads the shared materials because the Materials getter makes copies for each
            // renderer, which would change the scene and make one shared material count several
            // times.
            foreach (Material? m in r.SharedMaterials)
                add(m);
        }
    }
}
