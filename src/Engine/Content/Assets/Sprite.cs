using System.Numerics;

namespace Engine.Content;

/// <summary>A rectangle of a texture drawn as an image: its pixel rectangle, pivot, nine-slice border and scale.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>
    /// A sprite of <paramref name="texture"/>. <paramref name="rect"/> is in pixels with the origin at the texture's lower
    /// left, <paramref name="pivot"/> a fraction of the rectangle (0.5, 0.5 is its centre), <paramref name="border"/> the
    /// nine-slice insets in pixels (left, bottom, right, top).
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentException("The sprite rectangle " + rect + " does not lie inside the " + texture.Width + "×" + texture.Height + " texture.", nameof(rect));
        if (!(pixelsPerUnit > 0))
            throw new ArgumentException("Pixels per unit must be above 0.", nameof(pixelsPerUnit));
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border) { Name = texture.Name };
    }

    public Texture2D Texture { get; }

    /// <summary>The rectangle in texture pixels, origin at the lower left.</summary>
    public Rect Rect { get; }

    /// <summary>Same as <see cref="Rect"/>: sprites here are never trimmed or packed.</summary>
    public Rect TextureRect => Rect;

    /// <summary>The pivot as a fraction of the rectangle.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice insets in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The size in scene units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates (0–1) of the rectangle's lower-left and upper-right corners.</summary>
    public (Vector2 Min, Vector2 Max) Uv =>
        (new Vector2(Rect.X / Texture.Width, Rect.Y / Texture.Height), new Vector2(Rect.XMax / Texture.Width, Rect.YMax / Texture.Height));
}
