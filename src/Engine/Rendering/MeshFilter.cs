using Engine.Content;

namespace Engine.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private Mesh? _mesh;
    private Mesh? _own;

    /// <summary>The mesh, shared with whoever else uses it.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh is { IsDestroyed: false } m ? m : null;
        set => _mesh = value;
    }

    /// <summary>This filter's own copy of the mesh, made from the shared one on first use; setting sets the shared mesh.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (SharedMesh is not { } shared)
                return null;
            if (ReferenceEquals(shared, _own))
                return shared;
            _own = new Mesh
            {
                Name = shared.Name + " Instance",
                Vertices = shared.Vertices,
                Normals = (System.Numerics.Vector3[])shared.Normals.Clone(),
                Uv = (System.Numerics.Vector2[])shared.Uv.Clone(),
                Colors = (Color[])shared.Colors.Clone(),
            };
            _own.Triangles = shared.Triangles;
            for (int i = 0; i < shared.BlendShapeCount; i++)
                _own.AddBlendShape(shared.GetBlendShapeName(i));
            _mesh = _own;
            return _own;
        }
        set => _mesh = value;
    }
}
