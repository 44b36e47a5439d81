using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Web;

/// <summary>
/// Form fields for a POST. Without binary fields the body is "application/x-www-form-urlencoded" (UTF-8, spaces as
/// "+"); with one it is "multipart/form-data", text fields as UTF-8 parts.
/// </summary>
public sealed class WebForm
{
    private sealed record Field(string Name, byte[] Value, string? FileName, string? MimeType, bool Binary);

    private readonly List<Field> _fields = new();
    private string? _boundary;

    public void AddField(string fieldName, string value)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        _fields.Add(new Field(fieldName, Encoding.UTF8.GetBytes(value ?? ""), null, null, false));
    }

    public void AddField(string fieldName, int value) => AddField(fieldName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>A file part; the file name defaults to the field's name with ".dat", the type to "application/octet-stream".</summary>
    public void AddBinaryData(string fieldName, byte[] contents, string? fileName = null, string? mimeType = null)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        ArgumentNullException.ThrowIfNull(contents);
        _fields.Add(new Field(fieldName, contents, fileName ?? fieldName + ".dat", mimeType ?? "application/octet-stream", true));
    }

    private bool IsMultipart => _fields.Any(f => f.Binary);

    private string Boundary => _boundary ??= Convert.ToHexString(RandomNumberGenerator.GetBytes(20));

    /// <summary>The headers the body needs: its Content-Type.</summary>
    public IReadOnlyDictionary<string, string> Headers => new Dictionary<string, string>
    {
        ["Content-Type"] = ContentType,
    };

    public string ContentType => IsMultipart ? "multipart/form-data; boundary=" + Boundary : "application/x-www-form-urlencoded";

    /// <summary>The encoded body.</summary>
    public byte[] Data
    {
        get
        {
            if (!IsMultipart)
                return Encoding.ASCII.GetBytes(string.Join('&',
                    _fields.Select(f => WebUtility.UrlEncode(f.Name) + "=" + WebUtility.UrlEncode(Encoding.UTF8.GetString(f.Value)))));
            using var ms = new MemoryStream();
            void Text(string s) => ms.Write(Encoding.UTF8.GetBytes(s));
            foreach (Field f in _fields)
            {
                Text("--" + Boundary + "\r\n");
                if (f.Binary)
                {
                    Text("Content-Disposition: form-data; name=\"" + Quote(f.Name) + "\"; filename=\"" + Quote(f.FileName!) + "\"\r\n");
                    Text("Content-Type: " + f.MimeType!.Replace("\r", "").Replace("\n", "") + "\r\n\r\n");
                }
                else
                {
                    Text("Content-Disposition: form-data; name=\"" + Quote(f.Name) + "\"\r\n");
                    Text("Content-Type: text/plain; charset=utf-8\r\n\r\n");
                }
                ms.Write(f.Value);
                Text("\r\n");
            }
            Text("--" + Boundary + "--\r\n");
            return ms.ToArray();
        }
    }

    // Quotes and line breaks would end the header value early.
    private static string Quote(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\r", "").Replace("\n", "");
}
