using Engine.UI;

namespace QxPlugins;

/// <summary>
/// A UI graphic that draws nothing and still takes pointer ray-casts over its rectangle: an empty mesh, and no mesh
/// or material rebuilds are ever scheduled, so changing its colour or size costs nothing.
/// </summary>
public class NonDrawingGraphic : Graphic
{
    public override void SetMaterialDirty()
    {
    }

    public override void SetVerticesDirty()
    {
    }

    public override void Rebuild(CanvasUpdate update)
    {
    }

    protected override void UpdateGeometry()
    {
    }

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
