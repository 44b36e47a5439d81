using System.Numerics;
using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// The built-in meshes, one of each per world: a 1-unit cube, a 1-unit quad in the XY plane facing −Z, a 10-unit plane in
/// the XZ plane facing +Y (10 × 10 cells) and a sphere of diameter 1. Front faces wind clockwise seen from the front.
/// </summary>
public static class BuiltinMeshes
{
    public static Mesh Cube => Get(PrimitiveType.Cube);
    public static Mesh Quad => Get(PrimitiveType.Quad);
    public static Mesh Plane => Get(PrimitiveType.Plane);
    public static Mesh Sphere => Get(PrimitiveType.Sphere);

    public static Mesh Get(PrimitiveType type) => BuiltinObjects<PrimitiveType, Mesh>.Get(type, static t => t switch
    {
        PrimitiveType.Cube => MakeCube(),
        PrimitiveType.Quad => MakeGrid("Quad", 1, 1, 1f, 1f, xy: true),
        PrimitiveType.Plane => MakeGrid("Plane", 10, 10, 10f, 10f, xy: false),
        PrimitiveType.Sphere => MakeSphere(24, 16),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    });

    /// <summary>A new scene object named after the primitive with a <see cref="MeshFilter"/> and a <see cref="MeshRenderer"/> using <see cref="BuiltinMaterials.Default"/>.</summary>
    public static SceneObject CreatePrimitive(PrimitiveType type)
    {
        var so = new SceneObject(type.ToString());
        so.AddComponent<MeshFilter>().SharedMesh = Get(type);
        so.AddComponent<MeshRenderer>().SharedMaterial = BuiltinMaterials.Default;
        return so;
    }

    private static Mesh MakeCube()
    {
        // Each face: its normal and the two axes that span it, chosen so that corners 0-1-2-3 run clockwise seen from outside.
        (Vector3 N, Vector3 U, Vector3 V)[] faces =
        [
            (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        ];
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        foreach (var (normal, u, w) in faces)
        {
            int b = v.Count;
            Vector3 c = normal * 0.5f;
            v.Add(c - u * 0.5f - w * 0.5f); uv.Add(new Vector2(0, 0));
            v.Add(c - u * 0.5f + w * 0.5f); uv.Add(new Vector2(0, 1));
            v.Add(c + u * 0.5f + w * 0.5f); uv.Add(new Vector2(1, 1));
            v.Add(c + u * 0.5f - w * 0.5f); uv.Add(new Vector2(1, 0));
            for (int i = 0; i < 4; i++)
                n.Add(normal);
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return Build("Cube", v, n, uv, tris);
    }

    private static Mesh MakeGrid(string name, int cellsX, int cellsY, float sizeX, float sizeY, bool xy)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int j = 0; j <= cellsY; j++)
        for (int i = 0; i <= cellsX; i++)
        {
            float fx = (float)i / cellsX, fy = (float)j / cellsY;
            float x = (fx - 0.5f) * sizeX, y = (fy - 0.5f) * sizeY;
            // The quad faces −Z; the plane faces +Y with its far edge at +Z.
            v.Add(xy ? new Vector3(x, y, 0) : new Vector3(x, 0, y));
            n.Add(xy ? -Vector3.UnitZ : Vector3.UnitY);
            uv.Add(new Vector2(fx, fy));
        }
        int row = cellsX + 1;
        for (int j = 0; j < cellsY; j++)
        for (int i = 0; i < cellsX; i++)
        {
            int a = j * row + i, b = a + row, c = b + 1, d = a + 1;
            // Clockwise seen from the front (from −Z for the quad, from +Y for the plane).
            tris.AddRange([a, b, c, a, c, d]);
        }
        return Build(name, v, n, uv, tris);
    }

    private static Mesh MakeSphere(int segments, int rings)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * r / rings - MathF.PI / 2f; // from the bottom pole up
            for (int s = 0; s <= segments; s++)
            {
                float lon = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), -MathF.Cos(lat) * MathF.Cos(lon));
                v.Add(dir * 0.5f);
                n.Add(dir);
                uv.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            int a = r * row + s, b = a + row, c = b + 1, d = a + 1;
            tris.AddRange([a, b, c, a, c, d]);
        }
        return Build("Sphere", v, n, uv, tris);
    }

    private static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> tris)
    {
        var m = new Mesh { Name = name, Vertices = v.ToArray(), Normals = n.ToArray(), Uv = uv.ToArray() };
        m.Triangles = tris.ToArray();
        return m;
    }
}
