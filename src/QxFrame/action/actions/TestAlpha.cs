using QxFrame;

namespace QxAction;

/// <summary>Fades its object's subtree: each frame the alpha of every element renderer beneath is multiplied by 0.99.</summary>
public class TestAlpha : QxBehaviour
{
    protected override void Update() => SceneGraphics.ScaleAlpha(SceneObject, 0.99f);
}
