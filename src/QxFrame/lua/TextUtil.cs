using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine.UI;

namespace QxLua;

/// <summary>
/// String helpers for scripts and widgets: nicknames cut to a display width in which wide characters count double,
/// emoji removal, fitting a text into a text element's width, and small format helpers. All work on UTF-16 strings.
/// </summary>
/// <remarks>Main thread only where a text element is involved; the rest anywhere.</remarks>
public static partial class TextUtil
{
    [GeneratedRegex("\\p{Cs}")]
    private static partial Regex LoneSurrogates();

    [GeneratedRegex("([\\uD800-\\uDBFF][\\uDC00-\\uDFFF])+")]
    private static partial Regex SurrogatePairs();

    [GeneratedRegex("[\\u4e00-\\u9fa5]+", RegexOptions.IgnoreCase)]
    private static partial Regex ChineseRuns();

    /// <summary><paramref name="s"/> with every "&lt;" turned into "&lt;&lt;b&gt;&lt;/b&gt;", so rich-text tags show as text.</summary>
    public static string FilterRichText(string? s) => (s ?? "").Replace("<", "<<b></b>", StringComparison.Ordinal);

    /// <summary>The number of UTF-16 units.</summary>
    public static int GetLength(string? s) => s?.Length ?? 0;

    /// <summary>Sets <paramref name="text"/>'s text to <see cref="CutNickName"/> of <paramref name="content"/>.</summary>
    public static void SetNickName(Text? text, string? content, int max_len, bool isReplaceByEllipse)
    {
        if (text is not null)
            text.Value = CutNickName(content, max_len, isReplaceByEllipse);
    }

    /// <summary>"" for an empty <paramref name="content"/>; else its text without emoji, cut to <paramref name="max_len"/> (with "…" when cut and asked).</summary>
    public static string CutNickName(string? content, int max_len, bool isReplaceByEllipse)
    {
        if (string.IsNullOrEmpty(content))
            return "";
        string plain = RemoveEmoji(content);
        return isReplaceByEllipse ? GetShortName(plain, max_len) : CutSubstring(plain, max_len);
    }

    /// <summary><paramref name="txt"/> without surrogates: lone ones, then runs of pairs.</summary>
    public static string RemoveEmoji(string? txt)
    {
        if (string.IsNullOrEmpty(txt))
            return "";
        return SurrogatePairs().Replace(LoneSurrogates().Replace(txt, ""), "");
    }

    /// <summary><see cref="CutSubstring"/>, followed by "…" when something was cut.</summary>
    public static string GetShortName(string? longName, int max_len)
    {
        string name = longName ?? "";
        string cut = CutSubstring(name, max_len);
        return cut.Length < name.Length ? cut + "…" : cut;
    }

    /// <summary>
    /// The longest prefix of <paramref name="s"/> whose display width is at most <paramref name="length"/>: a unit below
    /// U+0100 counts 1, any other 2; a unit that would straddle the limit is kept when it counts 1 and dropped when it
    /// counts 2. <paramref name="s"/> itself when it is empty or short enough.
    /// </summary>
    public static string CutSubstring(string? s, int length)
    {
        if (string.IsNullOrEmpty(s) || length / 2 >= s.Length || length >= s.Length * 2)
            return s ?? "";
        byte[] bytes = Encoding.Unicode.GetBytes(s);
        int width = 0, i = 0;
        for (; i < bytes.Length && width < length; i++)
        {
            if (i % 2 == 0 || bytes[i] != 0)
                width++;
        }
        if (i % 2 == 1)
        {
            // The low byte of a unit was taken: a narrow unit is kept whole, a wide one dropped.
            if (bytes[i] == 0)
                i++;
            else
                i--;
        }
        return Encoding.Unicode.GetString(bytes, 0, i);
    }

    /// <summary>The units of <paramref name="str"/> one per line.</summary>
    public static string splitToSingleWorld(string? str) => string.IsNullOrEmpty(str) ? "" : string.Join("\n", str.ToCharArray());

    /// <summary>Every run of CJK ideographs (U+4E00 to U+9FA5) of <paramref name="oriTxt"/>, joined.</summary>
    public static string ExtractChineseTxt(string? oriTxt)
    {
        if (string.IsNullOrEmpty(oriTxt))
            return "";
        var sb = new StringBuilder();
        foreach (Match m in ChineseRuns().Matches(oriTxt))
            sb.Append(m.Value);
        return sb.ToString();
    }

    /// <summary>One single-unit string per UTF-16 unit.</summary>
    public static List<string> stringToChineseList(string? oriTxt) => (oriTxt ?? "").Select(c => c.ToString()).ToList();

    /// <summary>Whether <paramref name="searchTxt"/> occurs in <paramref name="oriTxt"/> (ordinal).</summary>
    public static bool strContains(string? oriTxt, string? searchTxt) =>
        oriTxt is not null && searchTxt is not null && oriTxt.Contains(searchTxt, StringComparison.Ordinal);

    /// <summary>
    /// A decimal text cut to <paramref name="n"/> digits after its point ("3.14159", 2 → "3.14"; 0 → "3"); the text
    /// itself when it has no point or fewer digits after it.
    /// </summary>
    public static string cutStringWithN(string? d, int n)
    {
        string text = d ?? "";
        int dot = text.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0 || text.Length - dot - 1 < n)
            return text;
        return n == 0 ? text[..dot] : text[..(dot + n + 1)];
    }

    /// <summary>The substring of <paramref name="length"/> units from <paramref name="start"/>.</summary>
    public static string getSubString(string input, int start, int length) => input.Substring(start, length);

    /// <summary>
    /// Shows <paramref name="des"/> in <paramref name="text"/>, cut and followed by "..." and <paramref name="appendString"/>
    /// until it fits the element's width.
    /// </summary>
    public static void CutStringByTextWidth(string? des, Text? text, string? appendString) => CutToWidth(des ?? "", text, appendString, 1, whole: true);

    /// <summary>The same for <paramref name="lineCount"/> lines; texts of at most 2 units are shown whole.</summary>
    public static void CutStringByTextWidthAndLineCount(string? des, Text? text, string? appendString, int lineCount) =>
        CutToWidth(des ?? "", text, appendString, lineCount, whole: false);

    private static void CutToWidth(string des, Text? text, string? appendString, int lineCount, bool whole)
    {
        if (text is null)
            return;
        float width = text.RectTransform.Rect.Width * lineCount;
        text.Value = des;
        if (!whole && des.Length <= 2)
            return;
        for (int n = des.Length - 2; n >= 0 && text.PreferredWidth > width; n--)
            text.Value = des[..(n + 1)] + "..." + appendString;
    }

    /// <summary>Every "{" turned into "&lt;color=" + <paramref name="color"/> + "&gt;" and every "}" into "&lt;/color&gt;".</summary>
    public static string setStringColorFromBrackets(string? color, string? str) =>
        (str ?? "").Replace("{", "<color=" + color + ">", StringComparison.Ordinal).Replace("}", "</color>", StringComparison.Ordinal);

    /// <summary>
    /// <paramref name="txt"/> without emoji and pictographic symbols: characters outside the basic plane (surrogates)
    /// and the miscellaneous symbols and dingbats (U+2600 to U+27BF). Every other character, CJK text included, stays.
    /// </summary>
    public static string filterUtf8AndEmoji(string? txt)
    {
        if (string.IsNullOrEmpty(txt))
            return "";
        var sb = new StringBuilder(txt.Length);
        foreach (char c in txt)
        {
            if (char.IsSurrogate(c) || c is >= '\u2600' and <= '\u27BF')
                continue;
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The vertices the element's text lays out to in its rectangle; none without an element.</summary>
    public static List<UIVertex>? GetTextVerts(Text? label)
    {
        if (label is null)
            return null;
        string value = label.Value ?? "";
        var generator = new TextGenerator(value.Length);
        Engine.Rect r = label.RectTransform.Rect;
        generator.Populate(value, label.GetGenerationSettings(new Vector2(r.Width, r.Height)));
        return generator.Verts.ToList();
    }
}
