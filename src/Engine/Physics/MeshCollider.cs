using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A collider made of a triangle mesh in local space: <see cref="Vertices"/> and <see cref="Triangles"/> (three vertex
/// indices per triangle, clockwise seen from outside). A convex one is the hull of its vertices and may move on a
/// dynamic body; a concave one is the triangle surface itself and serves static and kinematic bodies (on a dynamic body
/// it falls back to the hull).
/// </summary>
public sealed class MeshCollider : Collider
{
    [SerializeField] private Vector3[] _vertices = [];
    [SerializeField] private int[] _triangles = [];
    [SerializeField] private bool _convex;

    [NonSerialized] private bool _warnedConcave;

    /// <summary>Vertex positions in local space (the array is kept; assign again after changing it).</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            GeometryChanged();
        }
    }

    /// <summary>Three indices into <see cref="Vertices"/> per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? [];
            GeometryChanged();
        }
    }

    public bool Convex
    {
        get => _convex;
        set
        {
            _convex = value;
            GeometryChanged();
        }
    }

    /// <summary>Sets vertices and triangles at once.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        _vertices = vertices ?? [];
        _triangles = triangles ?? [];
        GeometryChanged();
    }

    internal override void BuildShapes(Vector3 scale, Quaternion turn, Vector3 offset, List<RigidBodyShape> into)
    {
        if (_vertices.Length == 0)
            return;
        var points = new JVector[_vertices.Length];
        for (int i = 0; i < points.Length; i++)
            points[i] = offset + Vector3.Transform(_vertices[i] * scale, turn);

        bool dynamicBody = Link?.Owner is { IsKinematic: false };
        if (!_convex && dynamicBody && !_warnedConcave)
        {
            _warnedConcave = true;
            Log.Warning("The concave mesh collider on '" + SceneObject.Name + "' moves with a dynamic body; its convex hull is used instead.");
        }
        if (_convex || dynamicBody || _triangles.Length < 3)
        {
            try
            {
                into.Add(new PointCloudShape(points));
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Warning("The mesh collider on '" + SceneObject.Name + "' has no volume and is left out: " + e.Message);
            }
            return;
        }
        int count = _triangles.Length / 3 * 3;
        var indices = new int[count];
        for (int i = 0; i < count; i++)
        {
            int v = _triangles[i];
            if ((uint)v >= (uint)points.Length)
            {
                Log.Warning("The mesh collider on '" + SceneObject.Name + "' names vertex " + v + ", past its " + points.Length + " vertices; it is left out.");
                return;
            }
            indices[i] = v;
        }
        TriangleMesh mesh = BuildMesh(points, indices);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }

    private static TriangleMesh BuildMesh(JVector[] points, int[] indices)
    {
        var soup = new JTriangle[indices.Length / 3];
        for (int t = 0; t < soup.Length; t++)
            soup[t] = new JTriangle(points[indices[3 * t]], points[indices[3 * t + 1]], points[indices[3 * t + 2]]);
        return new TriangleMesh(soup, true);
    }

    internal override Bounds ComputeWorldBounds()
    {
        if (_vertices.Length == 0)
            return new Bounds(Transform.Position, Vector3.Zero);
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (Vector3 v in _vertices)
        {
            Vector3 w = Vector3.Transform(v, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }
}
