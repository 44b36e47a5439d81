using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays text out into quads: the cached layout of a <see cref="Text"/>, and a tool of its own for measuring. Output is
/// in <b>scaled pixels</b> (local units × <see cref="TextGenerationSettings.ScaleFactor"/>) relative to the box's pivot, y up.
/// </summary>
/// <remarks>
/// <para><b>Vertex stream.</b> Quad i (vertices 4i to 4i + 3) belongs to UTF-16 unit i of the text, in reading order, for
/// every unit up to <see cref="CharacterCountVisible"/>; units cut off by the box (lines that do not fit a truncating box,
/// and everything after them) get no quad. Corners come in the order <b>lower left, upper left, upper right, lower
/// right</b>, as in every UI mesh. Glyphs' quads cover their rendered pixels; blanks (spaces, U+2001 EM QUAD, U+3000 and
/// other white space) are empty boxes as wide as their advance and one em high, centred on the line, so U+2001 is an
/// empty square one em wide; rich-text tag characters, line feeds, other control characters and the second unit of a
/// surrogate pair are quads of zero size at the pen.</para>
/// <para><b>Lines.</b> Lines break at line feeds, and when wrapping after white space, between CJK characters (not
/// before closing punctuation) and, for a word wider than the box, between characters; white space at a wrap hangs past
/// the edge. Line height is the font's ascent plus descent at the largest size on the line; baselines are
/// <see cref="TextGenerationSettings.LineSpacing"/> line heights apart.</para>
/// <para>Populating again with the same text and settings reuses the layout. Main thread only.</para>
/// </remarks>
public sealed class TextGenerator
{
    private const float Epsilon = 0.01f;

    private readonly List<UIVertex> _verts;
    private readonly List<UICharInfo> _chars;
    private readonly List<UILineInfo> _lines;
    private Unit[] _units = Array.Empty<Unit>();
    private RichTextMarkup.Style[] _styles = Array.Empty<RichTextMarkup.Style>();
    private RichTextMarkup.Stacks _stacks;
    private readonly List<Line> _layout = new();

    private string? _lastText;
    private TextGenerationSettings _lastSettings;
    private int _lastAtlasVersion = -1;
    private bool _hasLayout;

    public TextGenerator(int initialCapacity = 50)
    {
        _verts = new List<UIVertex>(Math.Max(0, initialCapacity) * 4);
        _chars = new List<UICharInfo>(Math.Max(0, initialCapacity) + 1);
        _lines = new List<UILineInfo>(4);
    }

    #region Results

    /// <summary>The quads of the last layout (see the remarks), in scaled pixels.</summary>
    public IReadOnlyList<UIVertex> Verts => _verts;

    public UIVertex[] GetVerticesArray() => _verts.ToArray();

    /// <summary>Laid-out characters: one per visible unit, then one for the caret position after the last.</summary>
    public IReadOnlyList<UICharInfo> Characters => _chars;

    public UICharInfo[] GetCharactersArray() => _chars.ToArray();

    /// <summary>The visible lines.</summary>
    public IReadOnlyList<UILineInfo> Lines => _lines;

    public UILineInfo[] GetLinesArray() => _lines.ToArray();

    public int VertexCount => _verts.Count;

    /// <summary><see cref="CharacterCountVisible"/> + 1 (the caret position after the last).</summary>
    public int CharacterCount => _chars.Count;

    /// <summary>UTF-16 units that were laid out (tag characters included); 4 × this is the vertex count.</summary>
    public int CharacterCountVisible => _verts.Count / 4;

    public int LineCount => _lines.Count;

    /// <summary>The box laid out in, in scaled pixels relative to the pivot.</summary>
    public Rect RectExtents { get; private set; }

    /// <summary>The font size (local units) best fit chose, or the settings' size.</summary>
    public int FontSizeUsedForBestFit { get; private set; }

    #endregion

    /// <summary>Forgets the last layout, so the next populate lays out again.</summary>
    public void Invalidate() => _hasLayout = false;

    /// <summary>Lays <paramref name="text"/> out (null counts as empty); false when there was nothing to lay out with.</summary>
    public bool Populate(string? text, TextGenerationSettings settings) => PopulateWithErrors(text, settings, null);

    /// <summary>As <see cref="Populate"/>; <paramref name="context"/> names the asker in warnings.</summary>
    public bool PopulateWithErrors(string? text, TextGenerationSettings settings, object? context)
    {
        text ??= "";
        Font font = settings.Font is { IsDestroyed: false } f ? f : Font.Default;
        if (_hasLayout && _lastAtlasVersion == font.AtlasVersion && settings == _lastSettings && string.Equals(text, _lastText, StringComparison.Ordinal))
            return true;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int version = font.AtlasVersion;
            Generate(text, settings, font);
            if (font.AtlasVersion == version)
                break;
            // The texture was replaced while glyphs were placed: lay out again with coordinates of the new one.
        }
        font.ApplyTexture();
        _lastText = text;
        _lastSettings = settings;
        _lastAtlasVersion = font.AtlasVersion;
        _hasLayout = true;
        return true;
    }

    /// <summary>Width (scaled pixels) of the widest line when only line feeds break lines.</summary>
    public float GetPreferredWidth(string? text, TextGenerationSettings settings)
    {
        text ??= "";
        Font font = settings.Font is { IsDestroyed: false } f ? f : Font.Default;
        float scale = Scale(settings);
        Prepare(text, settings, font, Math.Max(1, settings.FontSize) * scale, scale);
        BreakLines(text.Length, wrap: false, 0);
        float width = 0;
        foreach (Line l in _layout)
            width = Math.Max(width, l.FullWidth);
        return width;
    }

    /// <summary>Height (scaled pixels) of all lines when wrapped at the settings' box width (no wrapping for width 0).</summary>
    public float GetPreferredHeight(string? text, TextGenerationSettings settings)
    {
        text ??= "";
        Font font = settings.Font is { IsDestroyed: false } f ? f : Font.Default;
        float scale = Scale(settings);
        float limit = settings.GenerationExtents.X * scale;
        Prepare(text, settings, font, Math.Max(1, settings.FontSize) * scale, scale);
        BreakLines(text.Length, settings.HorizontalOverflow == HorizontalWrapMode.Wrap && limit > 0, limit);
        PlaceLines(font, settings.LineSpacing);
        return _layout.Count == 0 ? 0 : -_layout[^1].Bottom;
    }

    #region Layout

    private enum Kind : byte
    {
        Glyph,
        Blank,
        Tag,
        Break,
        Zero,
    }

    private struct Unit
    {
        public Kind Kind;
        public bool BreakAfter;
        public float Size;
        public float Advance;
        public FontStyle Style;
        public Color32 Color;
        public ResolvedGlyph Glyph;
    }

    private struct Line
    {
        public int Start, End;
        public float Width, FullWidth;
        public float Ascent, Descent;
        public float Baseline, Top, Bottom, Leading;
    }

    private static float Scale(in TextGenerationSettings s) => s.ScaleFactor > 0 && float.IsFinite(s.ScaleFactor) ? s.ScaleFactor : 1f;

    private void Generate(string text, in TextGenerationSettings settings, Font font)
    {
        _verts.Clear();
        _chars.Clear();
        _lines.Clear();
        float scale = Scale(settings);
        float w = Math.Max(0, settings.GenerationExtents.X) * scale, h = Math.Max(0, settings.GenerationExtents.Y) * scale;
        var rect = new Rect(-settings.Pivot.X * w, -settings.Pivot.Y * h, w, h);
        RectExtents = rect;
        bool wrap = settings.HorizontalOverflow == HorizontalWrapMode.Wrap;
        bool truncate = settings.VerticalOverflow == VerticalWrapMode.Truncate;

        int size = Math.Max(1, settings.FontSize);
        if (settings.ResizeTextForBestFit)
            size = BestFit(text, settings, font, scale, w, h, wrap);
        FontSizeUsedForBestFit = size;

        Prepare(text, settings, font, size * scale, scale);
        BreakLines(text.Length, wrap, w);
        PlaceLines(font, settings.LineSpacing);

        int kept = _layout.Count;
        if (truncate)
        {
            for (int i = 0; i < _layout.Count; i++)
            {
                if (-_layout[i].Bottom > h + Epsilon)
                {
                    kept = i;
                    break;
                }
            }
        }
        float block = kept == 0 ? 0 : -_layout[kept - 1].Bottom;
        TextAnchor anchor = settings.TextAnchor;
        int column = (int)anchor % 3, row = (int)anchor / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.YMax - (h - block) / 2,
            _ => rect.YMin + block,
        };
        (float emptyU, float emptyV) = font.EmptyUv;
        float atlas = font.AtlasSize;

        for (int li = 0; li < kept; li++)
        {
            Line line = _layout[li];
            float pen = rect.XMin + (w - line.Width) * column * 0.5f;
            float baseline = top + line.Baseline;
            float snappedBaseline = MathF.Round(baseline);
            float lineTop = top + line.Top;
            _lines.Add(new UILineInfo { StartCharIdx = line.Start, Height = line.Ascent + line.Descent, TopY = lineTop, Leading = line.Leading });
            for (int i = line.Start; i < line.End; i++)
            {
                ref Unit u = ref _units[i];
                _chars.Add(new UICharInfo { CursorPos = new Vector2(pen, lineTop), CharWidth = u.Advance });
                switch (u.Kind)
                {
                    case Kind.Glyph:
                    {
                        AtlasGlyph g = font.GetAtlasGlyph(u.Glyph, u.Size, u.Style);
                        if (g.Width == 0)
                            goto default;
                        atlas = font.AtlasSize;
                        float x0 = MathF.Round(pen) + g.Left, y1 = snappedBaseline + g.Top;
                        AddQuad(x0, y1 - g.Height, x0 + g.Width, y1, u.Color,
                            g.X / atlas, g.Y / atlas, (g.X + g.Width) / atlas, (g.Y + g.Height) / atlas);
                        break;
                    }
                    case Kind.Blank:
                    {
                        float centre = baseline + (font.Ascent - font.Descent) * u.Size / 2;
                        AddQuad(pen, centre - u.Size / 2, pen + u.Advance, centre + u.Size / 2, u.Color, emptyU, emptyV, emptyU, emptyV);
                        break;
                    }
                    default:
                        AddQuad(pen, baseline, pen, baseline, u.Color, emptyU, emptyV, emptyU, emptyV);
                        break;
                }
                pen += u.Advance;
            }
            if (li == kept - 1)
                _chars.Add(new UICharInfo { CursorPos = new Vector2(pen, lineTop), CharWidth = 0 });
        }
        if (kept == 0)
            _chars.Add(new UICharInfo { CursorPos = new Vector2(rect.XMin + w * column * 0.5f, top), CharWidth = 0 });
    }

    private void AddQuad(float x0, float y0, float x1, float y1, Color32 c, float u0, float v0, float u1, float v1)
    {
        _verts.Add(new UIVertex(new Vector3(x0, y0, 0), c, new Vector2(u0, v0)));
        _verts.Add(new UIVertex(new Vector3(x0, y1, 0), c, new Vector2(u0, v1)));
        _verts.Add(new UIVertex(new Vector3(x1, y1, 0), c, new Vector2(u1, v1)));
        _verts.Add(new UIVertex(new Vector3(x1, y0, 0), c, new Vector2(u1, v0)));
    }

    /// <summary>The largest size between the settings' minimum and maximum at which every line fits the box.</summary>
    private int BestFit(string text, in TextGenerationSettings s, Font font, float scale, float w, float h, bool wrap)
    {
        int lo = Math.Max(1, s.ResizeTextMinSize), hi = Math.Max(lo, s.ResizeTextMaxSize);
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            Prepare(text, s, font, mid * scale, scale);
            BreakLines(text.Length, wrap, w);
            PlaceLines(font, s.LineSpacing);
            bool fits = _layout.Count == 0 || -_layout[^1].Bottom <= h + Epsilon;
            foreach (Line l in _layout)
                fits &= l.Width <= w + Epsilon;
            if (fits)
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return best;
    }

    /// <summary>Reads tags and resolves every unit to a glyph, advance and break opportunity.</summary>
    private void Prepare(string text, in TextGenerationSettings s, Font font, float basePx, float scale)
    {
        int n = text.Length;
        if (_units.Length < n)
        {
            _units = new Unit[Math.Max(n, _units.Length * 2)];
            _styles = new RichTextMarkup.Style[_units.Length];
        }
        RichTextMarkup.Parse(text, s.RichText, basePx, s.FontStyle, s.Color, scale, _styles.AsSpan(0, n), ref _stacks);
        float spaceAdvance = font.Resolve(' ').Advance;
        _lastBaseSize = basePx;
        for (int i = 0; i < n; i++)
        {
            ref Unit u = ref _units[i];
            RichTextMarkup.Style st = _styles[i];
            u = new Unit { Size = st.Size, Style = st.FontStyle, Color = st.Color };
            if (st.IsTag)
            {
                u.Kind = Kind.Tag;
                continue;
            }
            char c = text[i];
            if (c == '\n')
            {
                u.Kind = Kind.Break;
                continue;
            }
            if (c == '\t')
            {
                u.Kind = Kind.Blank;
                u.Advance = 4 * spaceAdvance * u.Size;
                u.BreakAfter = true;
                continue;
            }
            if (char.IsControl(c))
            {
                u.Kind = Kind.Zero;
                continue;
            }
            bool pair = char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(text[i + 1]) && !_styles[i + 1].IsTag;
            int cp = pair ? char.ConvertToUtf32(c, text[i + 1]) : c;
            Resolve(ref u, cp, font);
            MarkBreaks(text, i, cp);
            if (pair)
            {
                // The second unit is an empty quad after the glyph; a break may come after it, not between the two.
                ref Unit low = ref _units[++i];
                RichTextMarkup.Style ls = _styles[i];
                low = new Unit { Kind = Kind.Zero, Size = ls.Size, Style = ls.FontStyle, Color = ls.Color, BreakAfter = u.BreakAfter };
                u.BreakAfter = false;
            }
        }
    }

    private static void Resolve(ref Unit u, int cp, Font font)
    {
        if (cp == 0x2001)
        {
            // EM QUAD: a blank one em wide, whatever the font makes of it (texts stand it in for images).
            u.Kind = Kind.Blank;
            u.Advance = u.Size;
            u.BreakAfter = true;
            return;
        }
        ResolvedGlyph g = font.Resolve(cp);
        bool bold = u.Style is FontStyle.Bold or FontStyle.BoldAndItalic;
        u.Glyph = g;
        u.Advance = g.Advance * u.Size + (bold && g.Ink ? FontFace.BoldStroke * u.Size : 0);
        bool white = cp < 0x10000 && char.IsWhiteSpace((char)cp) && cp != 0xA0 && cp != 0x202F && cp != 0x2007;
        if (white || !g.Ink)
        {
            u.Kind = u.Advance > 0 || white ? Kind.Blank : Kind.Zero;
            u.BreakAfter = white;
        }
        else
        {
            u.Kind = Kind.Glyph;
            u.BreakAfter = IsWide(cp) && !(cp < 0x10000 && IsNoBreakAfter((char)cp));
        }
    }

    /// <summary>Break opportunities around a wide character, and none before closing punctuation.</summary>
    private void MarkBreaks(string text, int i, int cp)
    {
        bool noBreakBefore = IsNoBreakBefore(cp);
        if (!noBreakBefore && !IsWide(cp))
            return;
        for (int k = i - 1; k >= 0; k--)
        {
            if (_units[k].Kind == Kind.Tag)
                continue;
            if (noBreakBefore)
            {
                if (_units[k].Kind != Kind.Blank)
                    _units[k].BreakAfter = false;
            }
            else if (!IsNoBreakAfter(text[k]))
            {
                _units[k].BreakAfter = true;
            }
            break;
        }
    }

    private void BreakLines(int n, bool wrap, float limit)
    {
        _layout.Clear();
        int start = 0, lastBreak = -1;
        float x = 0;
        for (int i = 0; i < n; i++)
        {
            ref Unit u = ref _units[i];
            if (u.Kind == Kind.Break)
            {
                AddLine(start, i + 1, soft: false);
                start = i + 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            if (wrap && u.Kind != Kind.Blank && u.Advance > 0 && x > Epsilon && x + u.Advance > limit + Epsilon)
            {
                if (lastBreak >= start && lastBreak < i)
                {
                    AddLine(start, lastBreak + 1, soft: true);
                    start = lastBreak + 1;
                    x = 0;
                    for (int k = start; k < i; k++)
                        x += _units[k].Advance;
                }
                else
                {
                    AddLine(start, i, soft: true);
                    start = i;
                    x = 0;
                }
                lastBreak = -1;
            }
            x += u.Advance;
            if (u.BreakAfter)
                lastBreak = i;
        }
        AddLine(start, n, soft: false);
    }

    private void AddLine(int start, int end, bool soft)
    {
        float full = 0;
        for (int k = start; k < end; k++)
            full += _units[k].Advance;
        float width = full;
        if (soft)
        {
            // White space at a wrap hangs past the edge and does not count for alignment.
            for (int k = end - 1; k >= start; k--)
            {
                Kind kind = _units[k].Kind;
                if (kind == Kind.Blank)
                    width -= _units[k].Advance;
                else if (kind is not (Kind.Tag or Kind.Zero))
                    break;
            }
        }
        _layout.Add(new Line { Start = start, End = end, Width = Math.Max(0, width), FullWidth = full });
    }

    /// <summary>Sets each line's ascent, descent and baseline (relative to the block's top, y up).</summary>
    private void PlaceLines(Font font, float spacing)
    {
        float baseline = 0, prevDescent = 0;
        float fallbackSize = 0;
        for (int i = 0; i < _layout.Count; i++)
        {
            Line l = _layout[i];
            float size = 0;
            for (int k = l.Start; k < l.End; k++)
            {
                if (_units[k].Kind != Kind.Tag)
                    size = Math.Max(size, _units[k].Size);
            }
            if (size == 0)
                size = l.End > l.Start ? _units[l.End - 1].Size : fallbackSize;
            if (size == 0)
                size = FirstSize(l.Start);
            fallbackSize = size;
            l.Ascent = font.Ascent * size;
            l.Descent = font.Descent * size;
            if (i == 0)
            {
                baseline = -l.Ascent;
            }
            else
            {
                float pitch = spacing * (prevDescent + l.Ascent);
                l.Leading = pitch - (prevDescent + l.Ascent);
                baseline -= pitch;
            }
            l.Baseline = baseline;
            l.Top = baseline + l.Ascent;
            l.Bottom = baseline - l.Descent;
            prevDescent = l.Descent;
            _layout[i] = l;
        }
    }

    private float FirstSize(int at)
    {
        // An empty line at the very end takes the size in force there (that of the unit before it).
        if (at > 0)
            return _units[at - 1].Size;
        return _lastBaseSize;
    }

    private float _lastBaseSize = 14;

    private static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x1F300 and <= 0x1FAFF
            or >= 0x20000 and <= 0x3FFFD;

    // Closing punctuation stays with the character before it; opening brackets with the one after.
    private static bool IsNoBreakBefore(int cp) => cp switch
    {
        '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '》' or '〉' or '…' or '・'
            or ',' or '.' or '!' or '?' or ':' or ';' or ')' or ']' or '}' => true,
        _ => false,
    };

    private static bool IsNoBreakAfter(char c) => c is '（' or '「' or '『' or '【' or '《' or '〈' or '(' or '[' or '{';

    #endregion
}
