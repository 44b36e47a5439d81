using QxFrame;

namespace QxAction;

/// <summary>Fades its object's UI: each frame the alpha of every canvas renderer of the object and its active descendants is multiplied by 0.99.</summary>
public class TestAlpha : QxBehaviour
{
    protected override void Update() => SceneGraphics.ScaleAlpha(SceneObject, 0.99f);
}
