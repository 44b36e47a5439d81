using System.Globalization;

namespace QxAction;

/// <summary>Reads the text forms of the float value types back, in the culture that wrote them.</summary>
internal static class ValueParsing
{
    /// <summary>Splits "prefix a sep1 b sep2 c ... suffix" into its fields.</summary>
    public static string[] Fields(string s, string prefix, string suffix, params string[] separators)
    {
        string t = s.Trim();
        if (!t.StartsWith(prefix, StringComparison.Ordinal) || !t.EndsWith(suffix, StringComparison.Ordinal)
            || t.Length < prefix.Length + suffix.Length)
            throw new FormatException($"'{s}' does not start with '{prefix}' and end with '{suffix}'.");
        string body = t.Substring(prefix.Length, t.Length - prefix.Length - suffix.Length);
        var fields = new string[separators.Length + 1];
        for (int i = 0; i < separators.Length; i++)
        {
            int at = body.IndexOf(separators[i], StringComparison.Ordinal);
            if (at < 0) throw new FormatException($"'{s}' lacks '{separators[i]}'.");
            fields[i] = body[..at];
            body = body[(at + separators[i].Length)..];
        }
        fields[^1] = body;
        return fields;
    }

    public static float Number(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.CurrentCulture);
}
