using System.Numerics;

namespace Engine.UI;

/// <summary>A vertex of a UI mesh: a position in the graphic's local units, a colour and texture coordinates.</summary>
/// <remarks>Texture coordinates have (0, 0) at the texture's lower left.</remarks>
public struct UIVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv0;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        Position = position;
        Color = color;
        Uv0 = uv0;
    }

    /// <summary>A vertex at the origin, white, at texture coordinate (0, 0).</summary>
    public static UIVertex Simple => new(Vector3.Zero, new Color32(255, 255, 255, 255), Vector2.Zero);

    public override readonly string ToString() => $"({Position.X}, {Position.Y}, {Position.Z}) {Color} uv ({Uv0.X}, {Uv0.Y})";
}
