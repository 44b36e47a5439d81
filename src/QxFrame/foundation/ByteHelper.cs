using System.Globalization;
using System.Text;

namespace QxFrame;

/// <summary>
/// Hexadecimal texts (two upper-case digits per byte), byte decoding and little-endian integer writes. A write that runs
/// past the end of the array fails with <see cref="IndexOutOfRangeException"/> after writing the bytes that fit. Any thread.
/// </summary>
public static class ByteHelper
{
    public static string ToHex(byte b) => b.ToString("X2", CultureInfo.InvariantCulture);

    public static string ToHex(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Convert.ToHexString(bytes);
    }

    /// <summary>Every byte in <paramref name="format"/>, joined without separators.</summary>
    public static string ToHex(byte[] bytes, string format)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var sb = new StringBuilder();
        foreach (byte b in bytes)
            sb.Append(b.ToString(format, CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>The digits of <paramref name="count"/> bytes from <paramref name="offset"/>; empty for 0 or less.</summary>
    public static string ToHex(byte[] bytes, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return count <= 0 ? "" : Convert.ToHexString(bytes, offset, count);
    }

    /// <summary>The bytes decoded with the default text encoding, UTF-8.</summary>
    public static string ToStr(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public static string ToStr(byte[] bytes, int index, int count) => Encoding.UTF8.GetString(bytes, index, count);

    public static string Utf8ToStr(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public static string Utf8ToStr(byte[] bytes, int index, int count) => Encoding.UTF8.GetString(bytes, index, count);

    public static void WriteTo(byte[] bytes, int offset, uint num)
    {
        bytes[offset] = (byte)num;
        bytes[offset + 1] = (byte)(num >> 8);
        bytes[offset + 2] = (byte)(num >> 16);
        bytes[offset + 3] = (byte)(num >> 24);
    }

    public static void WriteTo(byte[] bytes, int offset, int num) => WriteTo(bytes, offset, unchecked((uint)num));

    public static void WriteTo(byte[] bytes, int offset, short num) => WriteTo(bytes, offset, unchecked((ushort)num));

    public static void WriteTo(byte[] bytes, int offset, ushort num)
    {
        bytes[offset] = (byte)num;
        bytes[offset + 1] = (byte)(num >> 8);
    }

    public static void WriteTo(byte[] bytes, int offset, byte num) => bytes[offset] = num;
}
