using Engine.UI;

namespace QuiboComm;

/// <summary>
/// A graphic that draws nothing and builds no mesh but still takes pointer hits over its rectangle: a transparent
/// click-catching or click-blocking area. Colour, raycast target and rectangle are the base graphic's.
/// </summary>
public class InvisibleImage : MaskableGraphic
{
    public override void SetMaterialDirty()
    {
    }

    public override void SetVerticesDirty()
    {
    }

    protected override void OnFillVBO(List<UIVertex> vbo)
    {
    }

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    protected override void UpdateGeometry()
    {
    }

    public override void Rebuild(CanvasUpdate update)
    {
    }
}
