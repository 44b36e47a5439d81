using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// A corner of a quad submitted to <see cref="IRenderer.DrawQuads"/>: a position in world space, texture coordinates with
/// (0, 0) at the texture's lower left, and a colour multiplied into the shader's. Quads come as four corners in order
/// lower left, upper left, upper right, lower right (as seen from the front).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct QuadVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Color32 Color;

    public QuadVertex(Vector3 position, Vector2 uv, Color32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
