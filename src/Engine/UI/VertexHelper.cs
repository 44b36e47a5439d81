using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The mesh a graphic builds in <see cref="Graphic.OnPopulateMesh"/>: a list of quads, four vertices each, in the
/// graphic's local units.
/// </summary>
/// <remarks>
/// <para>Every four consecutive vertices form one quad, in the order lower left, upper left, upper right, lower right
/// (as seen from the front); the renderer draws exactly that. Vertex i therefore belongs to quad i / 4 and is its
/// corner i % 4. Vertices left over after the last full quad are not drawn.</para>
/// <para>One helper is reused for every rebuild; do not keep it beyond the call.</para>
/// </remarks>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = new();

    /// <summary>Vertices added so far.</summary>
    public int CurrentVertCount => _vertices.Count;

    /// <summary>Whole quads added so far.</summary>
    public int CurrentQuadCount => _vertices.Count / 4;

    public void Clear() => _vertices.Clear();

    /// <summary>Reads vertex <paramref name="i"/> into <paramref name="vertex"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">i is not below <see cref="CurrentVertCount"/>.</exception>
    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _vertices[i];

    /// <summary>Vertex <paramref name="i"/>.</summary>
    public UIVertex GetVertex(int i) => _vertices[i];

    /// <summary>Replaces vertex <paramref name="i"/>.</summary>
    public void SetUIVertex(UIVertex vertex, int i) => _vertices[i] = vertex;

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => _vertices.Add(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    /// <summary>Adds a quad from its corners: lower left, upper left, upper right, lower right.</summary>
    public void AddQuad(UIVertex lowerLeft, UIVertex upperLeft, UIVertex upperRight, UIVertex lowerRight)
    {
        _vertices.Add(lowerLeft);
        _vertices.Add(upperLeft);
        _vertices.Add(upperRight);
        _vertices.Add(lowerRight);
    }

    /// <summary>Adds an axis-aligned quad covering <paramref name="position"/> (local units) with texture rectangle <paramref name="uv"/>.</summary>
    public void AddQuad(Rect position, Rect uv, Color32 color, float z = 0f)
    {
        _vertices.Add(new UIVertex(new Vector3(position.XMin, position.YMin, z), color, new Vector2(uv.XMin, uv.YMin)));
        _vertices.Add(new UIVertex(new Vector3(position.XMin, position.YMax, z), color, new Vector2(uv.XMin, uv.YMax)));
        _vertices.Add(new UIVertex(new Vector3(position.XMax, position.YMax, z), color, new Vector2(uv.XMax, uv.YMax)));
        _vertices.Add(new UIVertex(new Vector3(position.XMax, position.YMin, z), color, new Vector2(uv.XMax, uv.YMin)));
    }

    /// <summary>Adds a quad from four vertices in corner order.</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        ArgumentNullException.ThrowIfNull(verts);
        if (verts.Length < 4)
            throw new ArgumentException("A quad needs four vertices.", nameof(verts));
        for (int i = 0; i < 4; i++)
            _vertices.Add(verts[i]);
    }

    /// <summary>Adds a stream of quads, four vertices each.</summary>
    public void AddUIVertexQuadStream(List<UIVertex> verts)
    {
        ArgumentNullException.ThrowIfNull(verts);
        _vertices.AddRange(verts);
    }

    /// <summary>Fills <paramref name="stream"/> (cleared first) with the vertices, four per quad.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        stream.AddRange(_vertices);
    }

    /// <summary>Copies the whole quads into a renderer vertex array (grown as needed); returns the vertex count.</summary>
    internal int CopyTo(ref QuadVertex[] target)
    {
        int count = _vertices.Count / 4 * 4;
        if (target.Length < count)
            target = new QuadVertex[Math.Max(count, target.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            UIVertex v = _vertices[i];
            target[i] = new QuadVertex(v.Position, v.Uv0, v.Color);
        }
        return count;
    }
}
