using System.Numerics;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// Base of components that cameras draw: materials, sorting layer and order, world bounds and visibility. A renderer is
/// drawn by every camera whose culling mask has its object's layer and whose view its bounds touch.
/// </summary>
/// <remarks>
/// Each material slot is one draw, in slot order. Opaque draws (queue 2500 and below) go first, by queue, sorting layer,
/// sorting order and then nearest first; the others follow by sorting layer, sorting order, queue and then farthest first.
/// Ties keep creation order.
/// </remarks>
public abstract class Renderer : Behaviour
{
    [SerializeField] private Material?[] _materials = [];
    [SerializeField] private int _sortingLayerId;
    [SerializeField] private int _sortingOrder;
    private HashSet<Material>? _instances;

    internal bool SeenThisPass;
    internal bool WasVisible;

    #region Materials

    /// <summary>The first material slot (shared with whoever else uses it); setting it replaces slot 0.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
                _materials = [value];
            else
                _materials[0] = value;
        }
    }

    /// <summary>A copy of the material slots; setting replaces them all (changing a shared material changes it for everyone).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set => _materials = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>
    /// The first material as this renderer's own copy: made from the shared one on first use, after which the slot holds
    /// the copy. Setting it sets the shared material.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_materials.Length == 0 || _materials[0] is null)
                return null;
            return _materials[0] = OwnCopy(_materials[0]!);
        }
        set => SharedMaterial = value;
    }

    /// <summary>Every slot as this renderer's own copy (see <see cref="Material"/>); setting sets the shared materials.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++)
                if (_materials[i] is { } m)
                    _materials[i] = OwnCopy(m);
            return (Material?[])_materials.Clone();
        }
        set => SharedMaterials = value;
    }

    private Material OwnCopy(Material m)
    {
        _instances ??= new HashSet<Material>(ReferenceEqualityComparer.Instance);
        if (_instances.Contains(m))
            return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        _instances.Add(copy);
        return copy;
    }

    internal int MaterialCount => _materials.Length;

    internal Material? MaterialAt(int slot) => _materials[slot];

    #endregion

    #region Sorting

    /// <summary>The sorting layer's id (see <see cref="SortingLayer"/>).</summary>
    public int SortingLayerId
    {
        get => _sortingLayerId;
        set => _sortingLayerId = value;
    }

    /// <summary>The sorting layer by name; an unknown name gives <see cref="SortingLayer.UnknownLayerId"/>.</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IdToName(_sortingLayerId);
        set => _sortingLayerId = SortingLayer.NameToId(value);
    }

    /// <summary>Order within the sorting layer: lower draws first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    #endregion

    #region Bounds and visibility

    /// <summary>Bounds in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The axis-aligned box around the renderer in the scene.</summary>
    public Bounds Bounds => TransformBounds(LocalBounds, Transform.LocalToWorldMatrix);

    /// <summary>True when some camera drew the renderer in the last frame's rendering (or an on-demand render since).</summary>
    public bool IsVisible => WasVisible;

    internal static Bounds TransformBounds(Bounds b, in Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(b.Center, m);
        Vector3 e = b.Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }

    #endregion

    /// <summary>Whether the renderer has something to draw now (a mesh, a sprite).</summary>
    internal abstract bool HasGeometry { get; }

    /// <summary>Draws material slot <paramref name="slot"/> through the back end.</summary>
    internal abstract void Draw(IRenderer renderer, int slot, Material material);

    protected override void Awake() => RenderingSystem.Instance.AddRenderer(this);

    protected override void OnDestroy()
    {
        RenderingSystem? rs = RenderingSystem.TryInstance;
        rs?.RemoveRenderer(this);
        if (_instances is not null)
        {
            // Copies of this object hold the same own materials in their slots; those stay while one still draws with them.
            foreach (Material m in _instances)
                if (rs is null || !rs.AnyRendererUses(m))
                    DestroyImmediate(m);
            _instances = null;
        }
    }
}
