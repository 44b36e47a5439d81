using System.Globalization;
using System.Text;

namespace QxFrame;

/// <summary>Encoding, hexadecimal and comparison helpers for host code (not offered to scripts). Any thread.</summary>
public static class StringHelper
{
    /// <summary>The text in the default encoding, UTF-8.</summary>
    public static IEnumerable<byte> ToBytes(string str) => Encoding.UTF8.GetBytes(str);

    public static byte[] ToByteArray(string str) => Encoding.UTF8.GetBytes(str);

    public static byte[] ToUtf8(string str) => Encoding.UTF8.GetBytes(str);

    /// <summary>
    /// Two hexadecimal digits (either case) per byte. An odd count of digits is an <see cref="ArgumentException"/>; a pair
    /// that is not hexadecimal a <see cref="FormatException"/>.
    /// </summary>
    public static byte[] HexToBytes(string hexString)
    {
        ArgumentNullException.ThrowIfNull(hexString);
        if (hexString.Length % 2 != 0)
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "The binary key cannot have an odd number of digits: {0}", hexString));
        var bytes = new byte[hexString.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = byte.Parse(hexString.AsSpan(2 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return bytes;
    }

    public static string Fmt(string text, params object?[] args) => string.Format(CultureInfo.CurrentCulture, text, args);

    public static string? MessageToStr(object? message) => message?.ToString();

    /// <summary>0 when equal (both none too), -1 when only <paramref name="a"/> is none, 1 when only <paramref name="b"/> is; otherwise the current culture's order.</summary>
    public static int CompareTo(string? a, string? b)
    {
        if (a is null)
            return b is null ? 0 : -1;
        if (b is null)
            return 1;
        return string.Compare(a, b, StringComparison.CurrentCulture);
    }

    /// <summary>Each element's text followed by ",", after the last too; a none element adds only the comma.</summary>
    public static string ListToString<T>(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var sb = new StringBuilder();
        foreach (T item in list)
            sb.Append(item).Append(',');
        return sb.ToString();
    }
}
