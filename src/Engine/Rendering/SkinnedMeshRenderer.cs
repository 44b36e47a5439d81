using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// Draws its own shared mesh once per material slot, with a weight per blend shape of that mesh. There are no bones
/// and blend shapes carry no vertex offsets, so the mesh is drawn as it is whatever the weights say; the weights are
/// kept for code that reads and resets them.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField] private Mesh? _sharedMesh;
    [SerializeField] private float[] _blendShapeWeights = [];

    /// <summary>The mesh drawn, shared with whoever else uses it.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh is { IsDestroyed: false } m ? m : null;
        set => _sharedMesh = value;
    }

    /// <summary>The weight of blend shape <paramref name="index"/> of <see cref="SharedMesh"/> (0 until set).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The mesh has no shape of that index (or there is no mesh).</exception>
    public float GetBlendShapeWeight(int index)
    {
        CheckShape(index);
        return index < _blendShapeWeights.Length ? _blendShapeWeights[index] : 0f;
    }

    /// <summary>Sets the weight of blend shape <paramref name="index"/> (any value; 0 to 100 by custom).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The mesh has no shape of that index (or there is no mesh).</exception>
    public void SetBlendShapeWeight(int index, float value)
    {
        CheckShape(index);
        if (index >= _blendShapeWeights.Length)
            Array.Resize(ref _blendShapeWeights, SharedMesh!.BlendShapeCount);
        _blendShapeWeights[index] = value;
    }

    private void CheckShape(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, SharedMesh?.BlendShapeCount ?? 0);
    }

    public override Bounds LocalBounds => SharedMesh?.Bounds ?? default;

    internal override bool HasGeometry => SharedMesh is { VertexCount: > 0 };

    internal override void Draw(IRenderer renderer, int slot, Material material)
    {
        if (SharedMesh is { } mesh)
            renderer.DrawMesh(mesh, Transform.LocalToWorldMatrix, material, -1, DrawState.Default, this);
    }
}
