using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Content;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Holds what a graphic draws: its quads in local units, its materials and texture, and a colour of its own that
/// multiplies the graphic's vertex colours when the canvas draws (with the alpha of the canvas groups above).
/// </summary>
/// <remarks>
/// The colour is applied at draw time without rebuilding the mesh, so fades and tints through the renderer are cheap.
/// Only material slot 0 is drawn. The renderer's colour is serialized, so copies and templates carry it.
/// </remarks>
[DisallowMultipleComponent]
// Locals are not zeroed on entry: these run for every graphic of every frame, and every local is written before it is read.
[SkipLocalsInit]
public sealed class CanvasRenderer : Component
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _cullTransparentMesh;

    private QuadVertex[] _local = [];
    private int _vertexCount;
    private QuadVertex[] _world = [];
    private Vector3[] _linear = [];
    private bool _worldValid;
    private bool _meshChanged = true;
    private Matrix4x4 _drawnMatrix;
    private Color _drawnTint;
    private bool _drawnSnap;
    private bool _everDrawn;
    private Material?[] _materials = new Material?[1];
    private Texture? _texture;
    private float _inheritedAlpha = 1f;

    /// <summary>Set by the canvas when the graphic lies wholly outside its clipping rectangle; culled graphics are not drawn or hit.</summary>
    public bool Cull { get; internal set; }

    /// <summary>Skip drawing when the final alpha (colour × canvas groups) is 0.</summary>
    public bool CullTransparentMesh
    {
        get => _cullTransparentMesh;
        set => _cullTransparentMesh = value;
    }

    #region Colour

    /// <summary>The colour multiplied into every vertex colour when drawing.</summary>
    public Color GetColor() => _color;

    public void SetColor(Color color) => _color = color;

    public float GetAlpha() => _color.A;

    public void SetAlpha(float alpha) => _color.A = alpha;

    /// <summary>The product of the alphas of the canvas groups above, as of the last canvas update.</summary>
    public float GetInheritedAlpha() => _inheritedAlpha;

    internal void SetInheritedAlpha(float alpha) => _inheritedAlpha = alpha;

    #endregion

    #region Materials

    /// <summary>Number of material slots (1 after a graphic sets its material).</summary>
    public int MaterialCount
    {
        get => _materials.Length;
        set
        {
            value = Math.Max(0, value);
            if (value != _materials.Length)
                Array.Resize(ref _materials, value);
        }
    }

    /// <summary>The material of a slot, or null (also for a slot outside the count).</summary>
    public Material? GetMaterial(int index = 0) => index >= 0 && index < _materials.Length ? _materials[index] : null;

    /// <summary>Sets a slot's material, growing the slot count when needed.</summary>
    public void SetMaterial(Material? material, int index)
    {
        if (index < 0)
            throw new ArgumentOutOfRangeException(nameof(index));
        if (index >= _materials.Length)
            Array.Resize(ref _materials, index + 1);
        _materials[index] = material;
    }

    /// <summary>Sets slot 0 and the texture.</summary>
    public void SetMaterial(Material? material, Texture? texture)
    {
        SetMaterial(material, 0);
        SetTexture(texture);
    }

    /// <summary>The texture drawn in place of the material's main texture (null: the material's own).</summary>
    public void SetTexture(Texture? texture) => _texture = texture;

    public Texture? GetTexture() => _texture is { IsDestroyed: false } t ? t : null;

    #endregion

    #region Mesh

    /// <summary>Vertices of the mesh (four per quad).</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Vertex i of the mesh, in local units.</summary>
    public UIVertex GetVertex(int i)
    {
        if ((uint)i >= (uint)_vertexCount)
            throw new ArgumentOutOfRangeException(nameof(i));
        QuadVertex q = _local[i];
        return new UIVertex(q.Position, q.Color, q.Uv);
    }

    /// <summary>
    /// True when the mesh changed, or the object moved, since the canvas last drew it (and before it was ever drawn).
    /// </summary>
    public bool HasMoved => !_everDrawn || _meshChanged || Transform.LocalToWorldMatrix != _drawnMatrix;

    /// <summary>Takes the mesh of a vertex helper (whole quads only).</summary>
    public void SetMesh(VertexHelper vertexHelper)
    {
        ArgumentNullException.ThrowIfNull(vertexHelper);
        _vertexCount = vertexHelper.CopyTo(ref _local);
        MeshChanged();
    }

    /// <summary>Takes a mesh given as vertices, four per quad.</summary>
    public void SetVertices(List<UIVertex> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        int count = vertices.Count / 4 * 4;
        if (_local.Length < count)
            _local = new QuadVertex[count];
        for (int i = 0; i < count; i++)
            _local[i] = new QuadVertex(vertices[i].Position, vertices[i].Uv0, vertices[i].Color);
        _vertexCount = count;
        MeshChanged();
    }

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        _vertexCount = 0;
        MeshChanged();
    }

    private void MeshChanged()
    {
        _meshChanged = true;
        _worldValid = false;
    }

    /// <summary>
    /// The mesh placed by <paramref name="localToWorld"/> and tinted by <paramref name="tint"/>, recomputed only when one
    /// of them or the mesh changed since the last call. <paramref name="snap"/> rounds x and y to whole units (pixels).
    /// </summary>
    internal ReadOnlySpan<QuadVertex> WorldVertices(in Matrix4x4 localToWorld, Color tint, bool snap)
    {
        if (_worldValid && localToWorld == _drawnMatrix && tint == _drawnTint && snap == _drawnSnap)
        {
            MarkDrawn(localToWorld);
            return new ReadOnlySpan<QuadVertex>(_world, 0, _vertexCount);
        }
        // Each position is its turned and scaled part plus the translation: a graphic that only moved (a scrolled
        // list's cells, every frame of a drag) adds the new translation to the parts it kept.
        Vector3 translation = localToWorld.Translation;
        bool moved = _worldValid && tint == _drawnTint && snap == _drawnSnap && SameLinearPart(localToWorld, _drawnMatrix);
        if (!moved)
        {
            if (_world.Length < _vertexCount)
                _world = new QuadVertex[_local.Length];
            if (_linear.Length < _vertexCount)
                _linear = new Vector3[_local.Length];
            Matrix4x4 linear = localToWorld;
            linear.Translation = Vector3.Zero;
            bool white = tint == Color.White;
            for (int i = 0; i < _vertexCount; i++)
            {
                QuadVertex v = _local[i];
                _linear[i] = Vector3.Transform(v.Position, linear);
                if (!white)
                    v.Color = Multiply(v.Color, tint);
                _world[i] = v;
            }
        }
        for (int i = 0; i < _vertexCount; i++)
        {
            Vector3 p = _linear[i] + translation;
            if (snap)
                p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
            _world[i].Position = p;
        }
        _worldValid = true;
        _drawnTint = tint;
        _drawnSnap = snap;
        MarkDrawn(localToWorld);
        return new ReadOnlySpan<QuadVertex>(_world, 0, _vertexCount);
    }

    private static bool SameLinearPart(in Matrix4x4 a, in Matrix4x4 b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M13 == b.M13 && a.M21 == b.M21 && a.M22 == b.M22 && a.M23 == b.M23
        && a.M31 == b.M31 && a.M32 == b.M32 && a.M33 == b.M33 && a.M14 == b.M14 && a.M24 == b.M24 && a.M34 == b.M34 && a.M44 == b.M44;

    /// <summary>Records that the canvas has seen the renderer at this placement (drawn, or skipped as invisible).</summary>
    internal void MarkDrawn(in Matrix4x4 localToWorld)
    {
        _drawnMatrix = localToWorld;
        _meshChanged = false;
        _everDrawn = true;
    }

    private static Color32 Multiply(Color32 c, Color t) => new(
        ToByte(c.R * t.R), ToByte(c.G * t.G), ToByte(c.B * t.B), ToByte(c.A * t.A));

    private static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 255f ? (byte)255 : (byte)(v + 0.5f);

    #endregion
}
