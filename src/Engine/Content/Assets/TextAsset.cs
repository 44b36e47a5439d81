using System.Text;

namespace Engine.Content;

/// <summary>A text or binary file as an asset: its bytes and its text (UTF-8, a leading byte-order mark dropped).</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _bytes = Encoding.UTF8.GetBytes(text);
    }

    public TextAsset(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
        Name = name;
    }

    /// <summary>The raw bytes. The array is the asset's own: callers must not change it.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>The bytes read as UTF-8.</summary>
    public string Text => _text ??= DecodeUtf8(_bytes);

    /// <summary>Length of the data in bytes.</summary>
    public long DataSize => _bytes.Length;

    public override string ToString() => Text;

    internal static string DecodeUtf8(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
