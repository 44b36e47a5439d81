using Engine;
using Engine.Rendering;
using Engine.UI;

namespace QxFrame.Extensions.GameDebug;

/// <summary>Times the UI graphics under the row's object (<see cref="SceneProfiler.dumpUI"/>, 300 passes).</summary>
public class TreeItemUICap : NodeItemCap
{
    public override bool checkEnable(SceneObject node) => node.GetComponentInChildren<Graphic>() is not null;

    public override float doTestStep(RenderTexture target)
    {
        var graphics = new List<Graphic>(NodeObject?.GetComponentsInChildren<Graphic>() ?? []);
        return SceneProfiler.dumpUI(graphics, target, 300) * 1000;
    }
}
