using System.Security.Cryptography;
using System.Text;

namespace QxFrame;

/// <summary>
/// Disguises a text payload: Base64 with random filler mixed in. This hides a payload from a casual look only; it is no
/// encryption (there is no key, anyone can undo it) and protects nothing: confidentiality comes from TLS. No framework
/// component calls it; it is kept for the game's code and servers that speak it.
/// </summary>
public static class Crypto
{
    private const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>Base64 of the UTF-8 bytes of <paramref name="str"/>.</summary>
    public static string encodeBase64(string str) => Convert.ToBase64String(Encoding.UTF8.GetBytes(str));

    /// <summary>The UTF-8 text of the Base64 <paramref name="str"/>.</summary>
    /// <exception cref="FormatException">Not Base64.</exception>
    public static string decodeBase64(string str) => Encoding.UTF8.GetString(Convert.FromBase64String(str));

    /// <summary><paramref name="len"/> letters and digits drawn uniformly; empty below 1.</summary>
    public static string randomKey(int len)
    {
        if (len < 1)
            return "";
        return RandomNumberGenerator.GetString(Alphabet, len);
    }

    /// <summary>
    /// The disguised form of <paramref name="data"/>: its Base64 with 16 filler characters at its middle and one more after
    /// its first character, 17 characters longer than the Base64.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="data"/> is empty.</exception>
    public static string encryptHttpData(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string b = encodeBase64(data);
        if (b.Length == 0)
            throw new ArgumentException("an empty payload cannot be disguised", nameof(data));
        int m = Math.Max(0, b.Length / 2 - 1);
        string s = b[..m] + randomKey(16) + b[m..];
        return s[0] + randomKey(1) + s[1..];
    }

    /// <summary>The text <see cref="encryptHttpData"/> disguised.</summary>
    /// <exception cref="FormatException"><paramref name="data"/> is not such a form.</exception>
    public static string decryptHttpData(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 18)
            throw new FormatException("not a disguised payload");
        string s = data.Remove(1, 1);
        int a = (s.Length - 16) / 2;
        return decodeBase64(s[..(a - 1)] + s[(a + 15)..]);
    }
}
