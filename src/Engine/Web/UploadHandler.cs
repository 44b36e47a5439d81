namespace Engine.Web;

/// <summary>The body a request sends: bytes and their content type.</summary>
public sealed class UploadHandler : IDisposable
{
    public UploadHandler(byte[] data, string? contentType = null)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        ContentType = contentType;
    }

    public byte[] Data { get; }

    /// <summary>The Content-Type sent with the body, unless the request sets its own header.</summary>
    public string? ContentType { get; set; }

    public void Dispose() { }
}
