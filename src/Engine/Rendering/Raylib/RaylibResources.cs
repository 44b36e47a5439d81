/*
 * Keeps the GPU-side records of textures, meshes and shader programs for the raylib renderer, with
 * the rlgl calls that create and free the objects behind them. Upload turns a mesh's separate
 * arrays into one interleaved vertex buffer and writes the new ids and counts into a GpuMesh,
 * after FreeMesh has dropped what that record held. Compile yields a program id, which MakeProgram
 * wraps in a GpuProgram with its common uniform locations looked up. These calls need a current
 * OpenGL context.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Content;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using PixelFormat = Raylib_cs.PixelFormat;
using FramebufferAttachType = Raylib_cs.FramebufferAttachType;
using FramebufferAttachTextureType = Raylib_cs.FramebufferAttachTextureType;
using ShaderUniformDataType = Raylib_cs.ShaderUniformDataType;

namespace Engine.Rendering;

/// <summary>A texture (and for render textures its framebuffer and depth buffer) on the GPU of one raylib renderer.</summary>
internal sealed class GpuTexture : INativeResource
{
    public readonly RaylibRenderer Owner;
    public uint Id, Fbo, DepthBuffer;
    public int Width, Height, Uploaded = -1;
    public bool HasStencil;
    public FilterMode? Filter;
    public TextureWrapMode? Wrap;
    public long Bytes;

    public GpuTexture(RaylibRenderer owner) => Owner = owner;

    public void Release() => Owner.Free(this);
}

/// <summary>A mesh's vertex array on the GPU: interleaved position, texture coordinates, normal and colour.</summary>
internal sealed class GpuMesh
{
    public uint Vao, Vbo, Ebo;
    /// <summary>
    /// Uploaded takes the mesh's UpdateCount at upload and is -1 before that. Count is the number
    /// of indices when Indexed is true, otherwise the number of vertices.
    /// </summary>
    public int Count, Uploaded = -1;
    public bool Indexed;
    /// <summary>
    /// Weak, so that this record does not keep a mesh alive that the rest of the program has
    /// dropped.
    /// </summary>
    public readonly WeakReference<Mesh> Mesh;

    public GpuMesh(Mesh mesh) => Mesh = new WeakReference<Mesh>(mesh);
}

/// <summary>One compiled pass of a shader, with its uniform locations.</summary>
internal sealed class GpuProgram
{
    public uint Id;
    public int Mvp = -1, Model = -1, MainTex = -1, MainTexel = -1, Color = -1, Time = -1;
    public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    /// <summary>Uniforms the last bound material set, so that the next material's missing ones go back to their defaults.</summary>
    public readonly Dictionary<int, UniformKind> Set = new();

    /// <summary>
    /// Asks the driver once per name and caches the answer, -1 for a missing uniform included. Id
    /// must be set before the first call, as the cached locations hold for that program alone.
    /// </summary>
    public int Location(string name)
    {
        if (Locations.TryGetValue(name, out int loc))
            return loc;
        loc = RaylibResources.Uniform(Id, name);
        Locations[name] = loc;
        return loc;
    }
}

internal enum UniformKind
{
    Float,
    Vector,
    Sampler,
}

/// <summary>The compiled passes of a shader.</summary>
internal sealed class GpuShader
{
    public readonly GpuProgram[] Passes;
    public readonly ShaderRenderState State;
    public readonly WeakReference<Shader> Shader;

    public GpuShader(Shader shader, GpuProgram[] passes, ShaderRenderState state)
    {
        Shader = new WeakReference<Shader>(shader);
        Passes = passes;
        State = state;
    }
}

internal static unsafe class RaylibResources
{
    public static int Uniform(uint program, string name)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes)
            return Rlgl.GetLocationUniform(program, (sbyte*)p);
    }

    /// <summary>Compiles and links a pass; 0 when it fails (the driver's message goes to raylib's log).</summary>
    public static uint Compile(string vertex, string fragment)
    {
        byte[] vs = Encoding.UTF8.GetBytes(vertex + "\0"), fs = Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* v = vs)
        fixed (byte* f = fs)
        {
            uint id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
            // rlgl falls back to its default shader when a program can't be built; mapping that id
            // to 0 lets callers tell failure from a compiled pass.
            return id == Rlgl.GetShaderIdDefault() ? 0 : id;
        }
    }

    public static GpuProgram MakeProgram(uint id)
    {
        var p = new GpuProgram { Id = id };
        p.Mvp = p.Location("mvp");
        p.Model = p.Location("matModel");
        p.MainTex = p.Location(Material.MainTextureProperty);
        p.MainTexel = p.Location(Material.MainTextureProperty + "_TexelSize");
        p.Color = p.Location(Material.ColorProperty);
        p.Time = p.Location("_Time");
        return p;
    }

    /// <summary>
    /// Field order and packing must match the offsets given in Upload: position at 0, texture
    /// coordinates at 12, normal at 20 and colour at 32.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    public struct MeshVertex
    {
        public System.Numerics.Vector3 Position;
        public System.Numerics.Vector2 Uv;
        public System.Numerics.Vector3 Normal;
        public Color32 Color;
    }

    /// <summary>
    /// Bytes per vertex: 12 + 8 + 12 + 4 for a mesh, 12 + 8 + 4 for a quad, which has no normal.
    /// </summary>
    public const int MeshStride = 36, QuadStride = 24;

    /// <summary>Uploads a mesh into <paramref name="gpu"/> (made anew each time its geometry changes).</summary>
    public static void Upload(GpuMesh gpu, Mesh mesh)
    {
        FreeMesh(gpu);
        System.Numerics.Vector3[] pos = mesh.Vertices, nrm = mesh.Normals;
        System.Numerics.Vector2[] uv = mesh.Uv;
        Color[] col = mesh.Colors;
        int[] tris = mesh.Triangles;
        // 16-bit indices reach vertices 0 to 65535, so up to 65536 vertices are drawn indexed. A
        // larger mesh is unrolled to one vertex per triangle corner: 70000 vertices with 90000
        // indices become 90000 vertices, vertex i copied from tris[i].
        bool indexed = pos.Length <= ushort.MaxValue + 1;
        int count = indexed ? pos.Length : tris.Length;
        var verts = new MeshVertex[count];
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : tris[i];
            // Texture coordinates, normals and colours may be shorter than the positions; the gaps
            // become zero, or white for colour, which changes nothing when multiplied.
            verts[i] = new MeshVertex
            {
                Position = pos[s],
                Uv = s < uv.Length ? uv[s] : default,
                Normal = s < nrm.Length ? nrm[s] : default,
                Color = s < col.Length ? col[s] : new Color32(255, 255, 255, 255),
            };
        }
        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        // An empty mesh still gets room for one vertex, so the buffer is not created with size
        // zero.
        fixed (MeshVertex* p = verts)
            gpu.Vbo = Rlgl.LoadVertexBuffer(p, Math.Max(1, count) * MeshStride, false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, MeshStride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, MeshStride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, MeshStride, 20);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, MeshStride, 32);
        Rlgl.EnableVertexAttribute(3);
        if (indexed)
        {
            var idx = new ushort[Math.Max(1, tris.Length)];
            for (int i = 0; i < tris.Length; i++)
                idx[i] = (ushort)tris[i];
            // The vertex array must still be bound here, because it remembers the index buffer
            // bound while it is active.
            fixed (ushort* p = idx)
                gpu.Ebo = Rlgl.LoadVertexBufferElement(p, idx.Length * 2, false);
            gpu.Count = tris.Length;
        }
        else
        {
            gpu.Count = count;
        }
        gpu.Indexed = indexed;
        Rlgl.DisableVertexArray();
        gpu.Uploaded = mesh.UpdateCount;
    }

    public static void FreeMesh(GpuMesh gpu)
    {
        // A zero Vao marks a record with nothing uploaded, so a first upload or a second free
        // stops here.
        if (gpu.Vao == 0)
            return;
        Rlgl.UnloadVertexArray(gpu.Vao);
        Rlgl.UnloadVertexBuffer(gpu.Vbo);
        if (gpu.Ebo != 0)
            Rlgl.UnloadVertexBuffer(gpu.Ebo);
        gpu.Vao = gpu.Vbo = gpu.Ebo = 0;
    }

    /// <summary>The quad stream: a dynamic vertex buffer and fixed indices (0, 1, 2, 0, 2, 3 per quad).</summary>
    public static (uint Vao, uint Vbo, uint Ebo) MakeQuadStream(int maxQuads)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo = Rlgl.LoadVertexBuffer(null, maxQuads * 4 * QuadStride, true);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, QuadStride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, QuadStride, 12);
        Rlgl.EnableVertexAttribute(1);
        // Colour keeps slot 3 as in meshes, with slot 2 left off, so a shader finds its inputs in
        // the same places for both.
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, QuadStride, 20);
        Rlgl.EnableVertexAttribute(3);
        var idx = new ushort[maxQuads * 6];
        for (int q = 0; q < maxQuads; q++)
        {
            // Quad 2 starts at vertex 8 and index 12, giving 8, 9, 10, 8, 10, 11. Up to 16384
            // quads fit, as the last vertex is then 65535; beyond that the ushort cast would wrap.
            int v = q * 4, i = q * 6;
            idx[i] = (ushort)v;
            idx[i + 1] = (ushort)(v + 1);
            idx[i + 2] = (ushort)(v + 2);
            idx[i + 3] = (ushort)v;
            idx[i + 4] = (ushort)(v + 2);
            idx[i + 5] = (ushort)(v + 3);
        }
        uint ebo;
        fixed (ushort* p = idx)
            ebo = Rlgl.LoadVertexBufferElement(p, idx.Length * 2, false);
        Rlgl.DisableVertexArray();
        return (vao, vbo, ebo);
    }
}
