using System.Collections.Concurrent;
using System.Text;

namespace Engine.Archives;

/// <summary>
/// Hands the zip library the exact bytes chosen for each name, comment and password when it was given, whatever code
/// page was in force then.
/// </summary>
/// <remarks>
/// The library encodes a name twice, for the local header when the entry is put and for the central directory when the
/// archive is finished, and the second time with one encoding for every entry. Looking the bytes up by text keeps both
/// copies identical even when the page was switched between entries. Text never registered is encoded as UTF-8.
/// </remarks>
internal sealed class EntryTextEncoding : Encoding
{
    private static readonly Encoding s_fallback = new UTF8Encoding(false);
    private readonly ConcurrentDictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);

    public void Register(string text, byte[] bytes) => _bytes[text] = bytes;

    private byte[] Lookup(string text) => _bytes.TryGetValue(text, out byte[]? b) ? b : s_fallback.GetBytes(text);

    public override byte[] GetBytes(string s) => (byte[])Lookup(s).Clone();

    public override int GetByteCount(string s) => Lookup(s).Length;

    public override int GetByteCount(char[] chars, int index, int count) => Lookup(new string(chars, index, count)).Length;

    public override int GetBytes(char[] chars, int charIndex, int charCount, byte[] bytes, int byteIndex)
    {
        byte[] b = Lookup(new string(chars, charIndex, charCount));
        b.CopyTo(bytes, byteIndex);
        return b.Length;
    }

    public override int GetCharCount(byte[] bytes, int index, int count) => s_fallback.GetCharCount(bytes, index, count);

    public override int GetChars(byte[] bytes, int byteIndex, int byteCount, char[] chars, int charIndex) =>
        s_fallback.GetChars(bytes, byteIndex, byteCount, chars, charIndex);

    // Registered text may come from any page; four bytes per char covers every one of them.
    public override int GetMaxByteCount(int charCount) => charCount * 4 + 4;

    public override int GetMaxCharCount(int byteCount) => byteCount + 1;
}
