using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object once per material slot (the mesh has a single
/// triangle list, so every slot draws all of it).
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    private Mesh? CurrentMesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
                _filter = GetComponent<MeshFilter>();
            return _filter?.SharedMesh;
        }
    }

    public override Bounds LocalBounds => CurrentMesh?.Bounds ?? default;

    internal override bool HasGeometry => CurrentMesh is { VertexCount: > 0 };

    internal override void Draw(IRenderer renderer, int slot, Material material)
    {
        if (CurrentMesh is { } mesh)
            renderer.DrawMesh(mesh, Transform.LocalToWorldMatrix, material, -1, DrawState.Default, this);
    }
}
