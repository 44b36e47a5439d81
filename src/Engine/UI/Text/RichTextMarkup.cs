/*
 * Turns a string into one style record per UTF-16 unit in a single left-to-right pass. Parse holds
 * the running size, colour and bold/italic counts and calls TryTag at each '<' when rich text is
 * on. TryTag judges only the syntax and reads the value through Unquote and TryColor; Parse then
 * decides whether a closing tag has anything to close. The caller owns the Stacks and passes them
 * by reference, so one set can serve many calls, one after another.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>
/// Reads the rich-text tags "&lt;b&gt;", "&lt;i&gt;", "&lt;size=N&gt;" (local units) and "&lt;color=V&gt;" (V a name or
/// "#RRGGBB" / "#RRGGBBAA", optionally quoted) with their closing forms. Tags stay in the text: their characters are
/// marked, take no room and get empty quads. Anything that is not a well-formed tag, and a closing tag with none of
/// its kind open, is plain text.
/// </summary>
internal static class RichTextMarkup
{
    /// <summary>
    /// Counts from the character after '&lt;' and includes the '&gt;', so a body has at most 63
    /// characters. It also bounds the search when a text has many '&lt;' and no '&gt;'.
    /// </summary>
    private const int MaxTagLength = 64;

    /// <summary>
    /// Names match by exact case. The ordinal comparer also supports lookup by character span,
    /// which TryColor relies on.
    /// </summary>
    private static readonly Dictionary<string, Color32> s_names = new(StringComparer.Ordinal)
    {
        ["aqua"] = new(0, 255, 255, 255),
        ["black"] = new(0, 0, 0, 255),
        ["blue"] = new(0, 0, 255, 255),
        ["brown"] = new(165, 42, 42, 255),
        ["cyan"] = new(0, 255, 255, 255),
        ["darkblue"] = new(0, 0, 160, 255),
        ["fuchsia"] = new(255, 0, 255, 255),
        ["green"] = new(0, 128, 0, 255),
        ["grey"] = new(128, 128, 128, 255),
        ["gray"] = new(128, 128, 128, 255),
        ["lightblue"] = new(173, 216, 230, 255),
        ["lime"] = new(0, 255, 0, 255),
        ["magenta"] = new(255, 0, 255, 255),
        ["maroon"] = new(128, 0, 0, 255),
        ["navy"] = new(0, 0, 128, 255),
        ["olive"] = new(128, 128, 0, 255),
        ["orange"] = new(255, 165, 0, 255),
        ["purple"] = new(128, 0, 128, 255),
        ["red"] = new(255, 0, 0, 255),
        ["silver"] = new(192, 192, 192, 255),
        ["teal"] = new(0, 128, 128, 255),
        ["white"] = new(255, 255, 255, 255),
        ["yellow"] = new(255, 255, 0, 255),
    };

    /// <summary>The style of one UTF-16 unit after the tags before it.</summary>
    internal struct Style
    {
        public bool IsTag;
        /// <summary>
        /// Holds baseSize exactly as passed in, or a tag's size times scale; only the latter is
        /// multiplied here.
        /// </summary>
        public float Size;
        public FontStyle FontStyle;
        public Color32 Color;
    }

    /// <summary>
    /// Fills <paramref name="styles"/> (one per unit of <paramref name="s"/>). Sizes in tags are multiplied by
    /// <paramref name="scale"/>; a colour tag's alpha is multiplied by the base colour's.
    /// </summary>
    public static void Parse(string s, bool rich, float baseSize, FontStyle baseStyle, Color32 baseColor, float scale, Span<Style> styles,
        ref Stacks stacks)
    {
        // Must come first: it creates the stacks on first use and drops entries that unclosed tags
        // left from an earlier call.
        stacks.Clear();
        // Counts rather than flags, so in "<b><b>x</b>y</b>" the y is still bold.
        int bold = 0, italic = 0;
        bool baseBold = baseStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool baseItalic = baseStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        float size = baseSize;
        Color32 color = baseColor;
        for (int i = 0; i < s.Length;)
        {
            if (rich && s[i] == '<' && TryTag(s, i, out int end, out Tag tag, out float tagSize, out Color32 tagColor))
            {
                bool applies = true;
                switch (tag)
                {
                    case Tag.Bold: bold++; break;
                    case Tag.Italic: italic++; break;
                    // With nothing open the tag does not apply, so its '<' gets a plain style
                    // below and the scan moves on by one character.
                    case Tag.BoldEnd: applies = bold > 0; if (applies) bold--; break;
                    case Tag.ItalicEnd: applies = italic > 0; if (applies) italic--; break;
                    case Tag.Size:
                        stacks.Sizes.Push(size);
                        size = tagSize * scale;
                        break;
                    case Tag.SizeEnd:
                        applies = stacks.Sizes.Count > 0;
                        if (applies)
                            size = stacks.Sizes.Pop();
                        break;
                    case Tag.Color:
                        stacks.Colors.Push(color);
                        // Alpha scales by the base colour, not the enclosing tag's, so nested
                        // colours do not fade twice: 128 under a base alpha of 128 gives 128 * 128
                        // / 255 = 64.
                        color = new Color32(tagColor.R, tagColor.G, tagColor.B, (byte)(tagColor.A * baseColor.A / 255));
                        break;
                    case Tag.ColorEnd:
                        applies = stacks.Colors.Count > 0;
                        if (applies)
                            color = stacks.Colors.Pop();
                        break;
                }
                if (applies)
                {
                    // Runs after the state change, so a tag's own characters carry the style that
                    // follows it; end is the index of the '>'.
                    for (int k = i; k <= end; k++)
                        styles[k] = new Style { IsTag = true, Size = size, FontStyle = Current(), Color = color };
                    i = end + 1;
                    continue;
                }
            }
            styles[i] = new Style { Size = size, FontStyle = Current(), Color = color };
            i++;
        }

        // The base style is combined with the counts, so no closing tag can switch off a bold or
        // italic base.
        FontStyle Current()
        {
            bool b = baseBold || bold > 0, it = baseItalic || italic > 0;
            return b ? it ? FontStyle.BoldAndItalic : FontStyle.Bold : it ? FontStyle.Italic : FontStyle.Normal;
        }
    }

    private enum Tag
    {
        Bold, BoldEnd, Italic, ItalicEnd, Size, SizeEnd, Color, ColorEnd,
    }

    private static bool TryTag(string s, int start, out int end, out Tag tag, out float size, out Color32 color)
    {
        tag = default;
        size = 0;
        color = default;
        // When '<' is the last character the count is 0 and the search returns -1.
        end = s.IndexOf('>', start + 1, Math.Min(MaxTagLength, s.Length - start - 1));
        if (end < 0)
            return false;
        ReadOnlySpan<char> body = s.AsSpan(start + 1, end - start - 1);
        // The match is exact, so "<B>" or "< b>" stays plain text.
        switch (body)
        {
            case "b": tag = Tag.Bold; return true;
            case "/b": tag = Tag.BoldEnd; return true;
            case "i": tag = Tag.Italic; return true;
            case "/i": tag = Tag.ItalicEnd; return true;
            case "/size": tag = Tag.SizeEnd; return true;
            case "/color": tag = Tag.ColorEnd; return true;
        }
        if (body.StartsWith("size="))
        {
            tag = Tag.Size;
            // Zero, negative, NaN and infinite sizes are refused, which leaves the tag as plain
            // text. The invariant culture makes "1.5" read alike everywhere.
            return float.TryParse(Unquote(body[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0 && float.IsFinite(size);
        }
        if (body.StartsWith("color="))
        {
            tag = Tag.Color;
            return TryColor(Unquote(body[6..]), out color);
        }
        return false;
    }

    /// <summary>
    /// Strips one pair of matching quotes; a lone or mismatched quote stays and makes the value
    /// fail to parse.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>A colour from a name or "#RRGGBB" / "#RRGGBBAA".</summary>
    internal static bool TryColor(ReadOnlySpan<char> v, out Color32 color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            ReadOnlySpan<char> hex = v[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint n))
                return false;
            // Six digits get an opaque alpha byte: FF8000 becomes FF8000FF, which unpacks to 255,
            // 128, 0, 255.
            if (hex.Length == 6)
                n = n << 8 | 0xFF;
            color = new Color32((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
            return true;
        }
        return s_names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(v, out color);
    }

    /// <summary>Reusable stacks of the sizes and colours that closing tags go back to.</summary>
    internal struct Stacks
    {
        public Stack<float> Sizes;
        public Stack<Color32> Colors;

        /// <summary>
        /// The fields are null in a default struct, so this must run before any push or pop.
        /// </summary>
        public void Clear()
        {
            (Sizes ??= new Stack<float>()).Clear();
            (Colors ??= new Stack<Color32>()).Clear();
        }
    }
}
