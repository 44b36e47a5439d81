using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// Signs requests the way the common HTTP object-storage protocol asks: HMAC-SHA256 over a canonical form of the
/// request ("AWS4-HMAC-SHA256", signature version 4), with the payload's SHA-256 signed too.
/// </summary>
internal static class RequestSigner
{
    public const string Algorithm = "AWS4-HMAC-SHA256";
    public const string Service = "s3";

    /// <summary>The value of the Authorization header for a request with exactly these signed headers.</summary>
    /// <param name="method">The HTTP method, upper case.</param>
    /// <param name="canonicalPath">The request path, already URI-encoded.</param>
    /// <param name="headers">Signed headers, lower-case names, values as sent.</param>
    /// <param name="payloadHash">Lower-case hex SHA-256 of the body.</param>
    /// <param name="utcNow">The request time, also sent in the date header.</param>
    /// <param name="region">The region of the signature's scope.</param>
    /// <param name="accessKeyId">The access key named in the header.</param>
    /// <param name="secret">The key's secret.</param>
    public static string Authorization(string method, string canonicalPath, SortedDictionary<string, string> headers,
        string payloadHash, DateTime utcNow, string region, string accessKeyId, string secret)
    {
        string amzDate = FormatTime(utcNow);
        string date = amzDate[..8];
        string signedHeaders = string.Join(';', headers.Keys);
        var canonical = new StringBuilder()
            .Append(method).Append('\n')
            .Append(canonicalPath).Append('\n')
            .Append('\n'); // no query
        foreach (var (name, value) in headers)
            canonical.Append(name).Append(':').Append(value.Trim()).Append('\n');
        canonical.Append('\n').Append(signedHeaders).Append('\n').Append(payloadHash);

        string scope = date + "/" + region + "/" + Service + "/aws4_request";
        string stringToSign = Algorithm + "\n" + amzDate + "\n" + scope + "\n" + Hex(SHA256.HashData(Encoding.UTF8.GetBytes(canonical.ToString())));

        byte[] key = Hmac(Encoding.UTF8.GetBytes("AWS4" + secret), date);
        key = Hmac(key, region);
        key = Hmac(key, Service);
        key = Hmac(key, "aws4_request");
        string signature = Hex(Hmac(key, stringToSign));
        return Algorithm + " Credential=" + accessKeyId + "/" + scope + ", SignedHeaders=" + signedHeaders + ", Signature=" + signature;
    }

    /// <summary>The signature's time form, as the "x-amz-date" header carries it.</summary>
    public static string FormatTime(DateTime utc) => utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    /// <summary>Percent-encodes every byte of the UTF-8 form but the unreserved characters; '/' is kept when asked.</summary>
    public static string UriEncode(string text, bool keepSlash)
    {
        var sb = new StringBuilder(text.Length * 2);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            char c = (char)b;
            if (c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_' or '.' or '~' || (keepSlash && c == '/'))
                sb.Append(c);
            else
                sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);

    private static byte[] Hmac(byte[] key, string data) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(data));
}
