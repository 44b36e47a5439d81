using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Everything a <see cref="TextGenerator"/> lays text out by. Sizes and the box are in the text's local units;
/// <see cref="ScaleFactor"/> turns them into the scaled pixels the generator works and answers in.
/// </summary>
public struct TextGenerationSettings : IEquatable<TextGenerationSettings>
{
    /// <summary>The font (null: the engine's default font).</summary>
    public Font? Font;

    /// <summary>Vertex colour of text outside colour tags.</summary>
    public Color Color;

    /// <summary>Font size in local units (an em).</summary>
    public int FontSize;

    /// <summary>Distance between baselines as a multiple of the line height (1: lines touch).</summary>
    public float LineSpacing;

    /// <summary>Whether "&lt;b&gt;", "&lt;i&gt;", "&lt;size=…&gt;" and "&lt;color=…&gt;" tags are read.</summary>
    public bool RichText;

    /// <summary>Scaled pixels per local unit (the canvas scale factor); sizes and the box are multiplied by it.</summary>
    public float ScaleFactor;

    public FontStyle FontStyle;

    /// <summary>Where the text block sits in the box.</summary>
    public TextAnchor TextAnchor;

    /// <summary>Shrink or grow the size (between the minimum and maximum) to the largest that fits the box.</summary>
    public bool ResizeTextForBestFit;

    public int ResizeTextMinSize;
    public int ResizeTextMaxSize;

    public VerticalWrapMode VerticalOverflow;
    public HorizontalWrapMode HorizontalOverflow;

    /// <summary>Size of the box in local units.</summary>
    public Vector2 GenerationExtents;

    /// <summary>The box's pivot as a fraction of its size; vertex positions are relative to it.</summary>
    public Vector2 Pivot;

    /// <summary>Settings with the usual defaults: white, size 14, line spacing 1, rich text, scale 1, top left, wrapping and truncating.</summary>
    public static TextGenerationSettings Default => new()
    {
        Color = Color.White,
        FontSize = 14,
        LineSpacing = 1,
        RichText = true,
        ScaleFactor = 1,
        ResizeTextMinSize = 10,
        ResizeTextMaxSize = 40,
        Pivot = new Vector2(0.5f, 0.5f),
    };

    public readonly bool Equals(TextGenerationSettings o) =>
        ReferenceEquals(Font, o.Font) && Color == o.Color && FontSize == o.FontSize && LineSpacing == o.LineSpacing &&
        RichText == o.RichText && ScaleFactor == o.ScaleFactor && FontStyle == o.FontStyle && TextAnchor == o.TextAnchor &&
        ResizeTextForBestFit == o.ResizeTextForBestFit && ResizeTextMinSize == o.ResizeTextMinSize &&
        ResizeTextMaxSize == o.ResizeTextMaxSize && VerticalOverflow == o.VerticalOverflow &&
        HorizontalOverflow == o.HorizontalOverflow && GenerationExtents == o.GenerationExtents && Pivot == o.Pivot;

    public readonly override bool Equals(object? obj) => obj is TextGenerationSettings s && Equals(s);

    public readonly override int GetHashCode() =>
        HashCode.Combine(Font, FontSize, ScaleFactor, GenerationExtents, Pivot, TextAnchor, FontStyle, LineSpacing);

    public static bool operator ==(TextGenerationSettings a, TextGenerationSettings b) => a.Equals(b);
    public static bool operator !=(TextGenerationSettings a, TextGenerationSettings b) => !a.Equals(b);
}
