/*
 * Gathers the renderers afresh on each test step and returns the profiler's figure for them times
 * 1000, so 0.002 becomes 2.
 */
using Engine;
using Engine.Rendering;

namespace QxFrame.Extensions.GameDebug;

/// <summary>Times the renderers under the row's object (<see cref="SceneProfiler.dumpRender"/>, 300 passes).</summary>
public class TreeItemRenderCap : NodeItemCap
{
    public override bool checkEnable(SceneObject node) => node.GetComponentInChildren<Renderer>() is not null;

    public override float doTestStep(RenderTexture target)
    {
        // A null NodeObject gives an empty list, which still goes to the profiler.
        var renderers = new List<Renderer>(NodeObject?.GetComponentsInChildren<Renderer>() ?? []);
        return SceneProfiler.dumpRender(renderers, target, 300) * 1000;
    }
}
