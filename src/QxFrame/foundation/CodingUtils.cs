using System.Text;
using Engine.Lua;

namespace QxFrame;

/// <summary>Conversions between the GBK and UTF-8 encodings for scripts. Any thread.</summary>
public static class CodingUtils
{
    private static readonly Lazy<Encoding> s_gbk = new(() =>
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        return Encoding.GetEncoding("GBK");
    });

    /// <summary>The text through UTF-8 and back: unpaired surrogates become U+FFFD, all else stays.</summary>
    public static string ConvertToUTF8(string unicodeString) => Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(unicodeString));

    /// <summary>GBK bytes as UTF-8 bytes, in a new buffer for Lua.</summary>
    public static LuaByteBuffer GBK2UTF8(byte[] bytesGBK) => new(Encoding.Convert(s_gbk.Value, Encoding.UTF8, bytesGBK));

    /// <summary>UTF-8 bytes as GBK bytes, in a new buffer for Lua.</summary>
    public static LuaByteBuffer UTF82GBK(byte[] bytesUTF8) => new(Encoding.Convert(Encoding.UTF8, s_gbk.Value, bytesUTF8));
}
