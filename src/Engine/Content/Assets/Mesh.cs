using System.Numerics;

namespace Engine.Content;

/// <summary>Triangle geometry: positions with optional normals, texture coordinates and colours, and indices.</summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private readonly List<string> _blendShapes = [];

    public Mesh() { }

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            _vertices = (Vector3[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
            RecalculateBounds();
            UpdateCount++;
        }
    }

    /// <summary>Per-vertex normals, or empty.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? [];
            UpdateCount++;
        }
    }

    /// <summary>Per-vertex texture coordinates, or empty.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            UpdateCount++;
        }
    }

    /// <summary>Per-vertex colours, or empty.</summary>
    public Color[] Colors
    {
        get => _colors;
        set
        {
            _colors = value ?? [];
            UpdateCount++;
        }
    }

    /// <summary>Three vertex indices per triangle; every index must name a vertex.</summary>
    public int[] Triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0)
                throw new ArgumentException("Triangle indices come in threes.", nameof(value));
            foreach (int i in value)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentException("Index " + i + " names no vertex (the mesh has " + _vertices.Length + ").", nameof(value));
            _triangles = (int[])value.Clone();
            UpdateCount++;
        }
    }

    public int VertexCount => _vertices.Length;

    #region Blend shapes

    /// <summary>
    /// Number of named blend shapes. Their weights live on each <see cref="Rendering.SkinnedMeshRenderer"/> that draws
    /// the mesh; shapes carry no vertex offsets here, so any weight draws the mesh as it is.
    /// </summary>
    public int BlendShapeCount => _blendShapes.Count;

    /// <summary>Adds a blend shape and returns its index.</summary>
    /// <exception cref="ArgumentException">The name is empty or the mesh has a shape of that name.</exception>
    public int AddBlendShape(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_blendShapes.Contains(name))
            throw new ArgumentException("The mesh has a blend shape named '" + name + "' already.", nameof(name));
        _blendShapes.Add(name);
        return _blendShapes.Count - 1;
    }

    /// <exception cref="ArgumentOutOfRangeException">No shape has that index.</exception>
    public string GetBlendShapeName(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _blendShapes.Count);
        return _blendShapes[index];
    }

    /// <summary>The index of the shape of that name; -1 when there is none.</summary>
    public int GetBlendShapeIndex(string name) => _blendShapes.IndexOf(name);

    /// <summary>Removes every blend shape.</summary>
    public void ClearBlendShapes() => _blendShapes.Clear();

    #endregion

    /// <summary>Length of the index list, without copying it as <see cref="Triangles"/> does.</summary>
    internal int IndexCount => _triangles.Length;

    public Bounds Bounds { get; private set; }

    /// <summary>Grows whenever the geometry changes; renderers compare it with what they uploaded.</summary>
    public int UpdateCount { get; private set; }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = new Bounds((min + max) / 2, max - min);
    }

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        _vertices = [];
        _triangles = [];
        Normals = [];
        Uv = [];
        Colors = [];
        _blendShapes.Clear();
        Bounds = default;
        UpdateCount++;
    }

    internal long MemorySize => _vertices.Length * 12L + Normals.Length * 12L + Uv.Length * 8L + Colors.Length * 16L + _triangles.Length * 4L;
}
