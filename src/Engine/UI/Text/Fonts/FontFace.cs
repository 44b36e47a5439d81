using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// One TrueType/OpenType face read headless: code point lookup, linear metrics as fractions of the em, and glyph
/// rasterisation into coverage bitmaps. Faces read from files are shared by path across worlds; they are never freed.
/// </summary>
/// <remarks>Main thread only (the caches are not locked); the shared-by-path table is locked.</remarks>
internal sealed class FontFace
{
    // Metrics are read at a large size without hinting, so they scale linearly to any size.
    private const float MetricsSize = 1000f;

    /// <summary>Bold strokes the outline with this fraction of the pixel size, and widens the advance by as much.</summary>
    internal const float BoldStroke = 0.05f;

    /// <summary>Italic shears the outline by this much horizontally per unit of height.</summary>
    internal const float ItalicShear = 0.2f;

    private static readonly Dictionary<string, FontFace?> s_byPath = new(StringComparer.Ordinal);
    private static int s_nextId;

    private readonly SKTypeface _typeface;
    private readonly SKFont _metrics;
    private readonly Dictionary<int, ushort> _glyphs = new();
    private readonly Dictionary<ushort, (float Advance, bool Ink)> _glyphMetrics = new();

    private FontFace(SKTypeface typeface)
    {
        _typeface = typeface;
        _metrics = MakeFont(typeface, MetricsSize);
        Id = Interlocked.Increment(ref s_nextId);
        FamilyName = typeface.FamilyName ?? "";
        SKFontMetrics m = _metrics.Metrics;
        Ascent = -m.Ascent / MetricsSize;
        Descent = m.Descent / MetricsSize;
        Leading = m.Leading / MetricsSize;
        if (Ascent + Descent <= 0)
        {
            Ascent = 0.8f;
            Descent = 0.2f;
        }
    }

    /// <summary>Unique per face; part of atlas keys.</summary>
    public int Id { get; }

    public string FamilyName { get; }

    /// <summary>Distance from the baseline up to the top of the line, in ems.</summary>
    public float Ascent { get; }

    /// <summary>Distance from the baseline down to the bottom of the line, in ems (positive).</summary>
    public float Descent { get; }

    /// <summary>Extra space between lines the face asks for, in ems.</summary>
    public float Leading { get; }

    /// <summary>The face in a font file, shared by full path; null (and an error on the log) when it cannot be read.</summary>
    public static FontFace? FromFile(string path)
    {
        string full = Path.GetFullPath(path);
        lock (s_byPath)
        {
            if (s_byPath.TryGetValue(full, out FontFace? known))
                return known;
            FontFace? face = null;
            if (File.Exists(full))
            {
                SKTypeface? tf = SKTypeface.FromFile(full);
                if (tf is not null)
                    face = new FontFace(tf);
            }
            if (face is null)
                Log.Error("Font: cannot read the font file \"" + full + "\".");
            s_byPath[full] = face;
            return face;
        }
    }

    /// <summary>A face from the bytes of a font file; null when they are not a font Skia can read.</summary>
    public static FontFace? FromBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using SKData sk = SKData.CreateCopy(data);
        SKTypeface? tf = SKTypeface.FromData(sk);
        return tf is null ? null : new FontFace(tf);
    }

    /// <summary>The glyph of a code point, 0 when the face has none.</summary>
    public ushort GlyphFor(int codePoint)
    {
        if (_glyphs.TryGetValue(codePoint, out ushort g))
            return g;
        g = codePoint is >= 0 and <= 0x10FFFF ? _metrics.GetGlyph(codePoint) : (ushort)0;
        _glyphs[codePoint] = g;
        return g;
    }

    /// <summary>A glyph's advance in ems and whether it has any outline to draw.</summary>
    public (float Advance, bool Ink) GlyphMetrics(ushort glyph)
    {
        if (_glyphMetrics.TryGetValue(glyph, out var m))
            return m;
        Span<ushort> ids = stackalloc ushort[] { glyph };
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        _metrics.GetGlyphWidths(ids, widths, bounds, null);
        m = (widths[0] / MetricsSize, bounds[0].Width > 0 && bounds[0].Height > 0);
        _glyphMetrics[glyph] = m;
        return m;
    }

    /// <summary>
    /// Renders a glyph at <paramref name="pixelSize"/> with synthetic bold and italic as asked. The bitmap's box is given
    /// relative to the pen on the baseline, y up; null when the glyph draws nothing (or is too large for any font texture).
    /// </summary>
    public GlyphBitmap? Rasterize(ushort glyph, float pixelSize, FontStyle style)
    {
        using SKFont font = MakeFont(_typeface, pixelSize);
        using SKPath? path = font.GetGlyphPath(glyph);
        if (path is null || path.IsEmpty)
            return null;
        if (style is FontStyle.Italic or FontStyle.BoldAndItalic)
            path.Transform(SKMatrix.CreateSkew(-ItalicShear, 0));
        bool bold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        float stroke = bold ? BoldStroke * pixelSize : 0;
        SKRect b = path.Bounds;
        // No font texture holds a glyph larger than the largest atlas ("<size=100000>"); rendering one would only
        // exhaust memory, so it draws nothing, as the atlas would have it.
        if (b.Width <= 0 || b.Height <= 0 || b.Width > FontAtlas.MaxSize || b.Height > FontAtlas.MaxSize)
            return null;
        b.Inflate(stroke / 2 + 0.5f, stroke / 2 + 0.5f);
        // Skia's y points down: the box spans rows [top, bottom) below the pen.
        int left = (int)MathF.Floor(b.Left), top = (int)MathF.Floor(b.Top);
        int right = (int)MathF.Ceiling(b.Right), bottom = (int)MathF.Ceiling(b.Bottom);
        int w = Math.Max(1, right - left), h = Math.Max(1, bottom - top);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-left, -top);
            if (bold)
            {
                paint.Style = SKPaintStyle.StrokeAndFill;
                paint.StrokeWidth = stroke;
                paint.StrokeJoin = SKStrokeJoin.Round;
            }
            canvas.DrawPath(path, paint);
        }
        var coverage = new byte[w * h];
        ReadOnlySpan<byte> src = bitmap.GetPixelSpan();
        int rowBytes = bitmap.RowBytes;
        for (int y = 0; y < h; y++)
            src.Slice(y * rowBytes, w).CopyTo(coverage.AsSpan(y * w, w));
        return new GlyphBitmap(w, h, left, -top, coverage);
    }

    private static SKFont MakeFont(SKTypeface typeface, float size) => new(typeface, size)
    {
        Hinting = SKFontHinting.None,
        Subpixel = true,
        LinearMetrics = true,
        Edging = SKFontEdging.Antialias,
    };
}

/// <summary>A rendered glyph: coverage rows from the top, and its box relative to the pen on the baseline (y up).</summary>
internal sealed class GlyphBitmap
{
    public GlyphBitmap(int width, int height, int left, int top, byte[] coverage)
    {
        Width = width;
        Height = height;
        Left = left;
        Top = top;
        Coverage = coverage;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels from the pen to the box's left edge.</summary>
    public int Left { get; }

    /// <summary>Pixels from the baseline up to the box's top edge.</summary>
    public int Top { get; }

    /// <summary>Width × height coverage values, top row first.</summary>
    public byte[] Coverage { get; }
}
