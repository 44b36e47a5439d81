using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Lua;

namespace QxFrame;

/// <summary>
/// Text helpers for scripts: compact separated texts to and from integer arrays and maps, joins and splits, byte-size
/// texts, regular-expression filters and null-tolerant wrappers. Numbers in data texts are read in the invariant culture;
/// display texts follow the current culture. Any thread, except <see cref="Format(string, LuaTable)"/> (the Lua thread).
/// </summary>
public class StringUtil
{
    /// <summary>The separators used when a caller passes none: ';' and '|'.</summary>
    public static readonly char[] DefaultSeparators = [';', '|'];

    /// <summary>
    /// One integer per part of the trimmed text, split on any of <paramref name="separator"/> (the defaults when none or
    /// empty), empty parts kept; a part that is not a 32-bit decimal number gives 0. None for none; empty for blank text.
    /// </summary>
    public static int[]? ToIntArray(string? str, char[]? separator)
    {
        if (str is null)
            return null;
        str = str.Trim();
        if (str.Length == 0)
            return [];
        string[] parts = str.Split(Separators(separator));
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            result[i] = ParseInt(parts[i], out int v) ? v : 0;
        return result;
    }

    /// <summary>
    /// Pairs of (key, value) from the start of the split text; an odd last part is ignored. None for none, for a part that
    /// is not a number, and for a repeated key.
    /// </summary>
    public static Dictionary<int, int>? ToIntDict(string? str, char[]? separator)
    {
        if (str is null)
            return null;
        string[] parts = str.Trim().Split(Separators(separator));
        var result = new Dictionary<int, int>();
        for (int i = 0; i + 1 < parts.Length; i += 2)
        {
            if (!ParseInt(parts[i], out int key) || !ParseInt(parts[i + 1], out int value) || !result.TryAdd(key, value))
                return null;
        }
        return result;
    }

    /// <summary>The decimal values joined by <paramref name="separator"/>; none for none.</summary>
    public static string? ArrayToString(int[]? valList, char separator) =>
        valList is null ? null : string.Join(separator, valList.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Key, <paramref name="separator1"/>, value for each pair in the map's order, joined by <paramref name="separator2"/>.</summary>
    public static string? DictToString(Dictionary<int, int>? valDict, char separator1, char separator2) =>
        valDict is null ? null : string.Join(separator2, valDict.Select(p =>
            p.Key.ToString(CultureInfo.InvariantCulture) + separator1 + p.Value.ToString(CultureInfo.InvariantCulture)));

    public static string? DictToString(Dictionary<string, string>? valDict, char separator1, char separator2) =>
        valDict is null ? null : string.Join(separator2, valDict.Select(p => p.Key + separator1 + p.Value));

    /// <summary>
    /// Parts of <paramref name="msg"/> split on <paramref name="separator2"/> that split on <paramref name="separator1"/>
    /// into exactly two pieces; other parts are skipped. A repeated key is an <see cref="ArgumentException"/>.
    /// </summary>
    public static Dictionary<string, string> StringToDict(string msg, char separator1, char separator2)
    {
        ArgumentNullException.ThrowIfNull(msg);
        var result = new Dictionary<string, string>();
        foreach (string part in msg.Split(separator2))
        {
            string[] kv = part.Split(separator1);
            if (kv.Length == 2)
                result.Add(kv[0], kv[1]);
        }
        return result;
    }

    /// <summary>True for any character outside ASCII (code 128 or more), not only Chinese ones.</summary>
    public static bool CheckIsChinese(char c) => c >= 128;

    public static bool IsChinese(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        foreach (char c in str)
            if (c >= 128)
                return true;
        return false;
    }

    /// <summary>Display width: 1 per ASCII character, 2 per other UTF-16 unit (so an emoji of two units counts 4).</summary>
    public static int GetCharLength(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        int n = 0;
        foreach (char c in str)
            n += c < 128 ? 1 : 2;
        return n;
    }

    /// <summary>The words joined by <paramref name="seperator"/>; empty for none or no words.</summary>
    public static string Concat(string[]? words, char seperator) =>
        words is null || words.Length == 0 ? "" : string.Join(seperator, words);

    /// <summary>The bytes in decimal joined by <paramref name="separator"/>.</summary>
    public static string BytesToString(byte[] byteList, char separator)
    {
        ArgumentNullException.ThrowIfNull(byteList);
        return string.Join(separator, byteList.Select(b => b.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// A byte size: up to 1023 in decimal, up to 1048575 as kilobytes with a "K", beyond as megabytes with an "M", each
    /// with <paramref name="dot"/> decimals and group separators: 1536 with 2 gives "1.50K", 1048575 "1,024.00K".
    /// </summary>
    public static string NumberToString(long number, int dot)
    {
        if (number <= 1023)
            return number.ToString(CultureInfo.CurrentCulture);
        float v = number / 1024f;
        string format = "N" + dot.ToString(CultureInfo.InvariantCulture);
        return number <= 1048575
            ? v.ToString(format, CultureInfo.CurrentCulture) + "K"
            : (v / 1024).ToString(format, CultureInfo.CurrentCulture) + "M";
    }

    public static string Format(string formatStr, params object?[] args) =>
        string.Format(CultureInfo.CurrentCulture, formatStr, args);

    /// <summary>Formats with the table's elements 1 to its length as the arguments, in order.</summary>
    public static string Format(string formatStr, [LuaBorrowed] LuaTable luaTable)
    {
        ArgumentNullException.ThrowIfNull(luaTable);
        int n = luaTable.Length;
        var args = new object?[n];
        for (int i = 0; i < n; i++)
            args[i] = luaTable[i + 1];
        return Format(formatStr, args);
    }

    /// <summary>Every match of <paramref name="rules"/>, matched without regard to case, replaced by <paramref name="replaceStr"/>.</summary>
    public static string FilterString(string sourceString, string rules, string replaceStr) =>
        Regex.Replace(sourceString, rules, replaceStr, RegexOptions.IgnoreCase);

    /// <summary>Whether the text is a 32-bit decimal integer.</summary>
    public static bool IsNumberic(string? str) => ParseInt(str, out _);

    /// <summary>Split on that one character, empty parts kept.</summary>
    public static string[] Split(string str, char separator)
    {
        ArgumentNullException.ThrowIfNull(str);
        return str.Split(separator);
    }

    public static string StringBuilderToString(StringBuilder? strBuilder) => strBuilder?.ToString() ?? "";

    /// <summary>Every occurrence replaced; empty for none.</summary>
    public static string Replace(string? str, string oldValue, string? newValue) => str?.Replace(oldValue, newValue) ?? "";

    public static bool Contaions(string? str, string value) => str is not null && str.Contains(value);

    /// <summary>Ordinal equality; false when either is none.</summary>
    public static bool EqualString(string? str1, string? str2) => str1 is not null && str2 is not null && string.Equals(str1, str2, StringComparison.Ordinal);

    private static char[] Separators(char[]? separator) => separator is null || separator.Length == 0 ? DefaultSeparators : separator;

    private static bool ParseInt(string? s, out int value) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
