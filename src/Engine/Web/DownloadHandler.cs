using System.Text;
using Engine.Content;

namespace Engine.Web;

/// <summary>
/// Receives the body of a response. The base keeps the bytes and reads them as text; the typed handlers also turn them
/// into a texture, a clip or a bundle once the request has succeeded.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    private byte[]? _data;
    private string? _text;

    /// <summary>The body's bytes once the request is done (also for error statuses); null before.</summary>
    public byte[]? Data => _data;

    /// <summary>The body as text in the charset of its Content-Type (UTF-8 when none is named); null before the request is done.</summary>
    public string? Text => _data is null ? null : _text ??= Decode(_data, ContentType);

    public bool IsDone { get; private set; }

    /// <summary>Why the body could not be turned into what the handler makes; null when it could.</summary>
    public string? Error { get; private set; }

    internal string? ContentType { get; private set; }

    /// <summary>On the request's worker: takes the body and decodes it; returns an error text or null. Touches no engine object.</summary>
    internal string? Receive(byte[] data, string? contentType, bool success)
    {
        _data = data;
        ContentType = contentType;
        return success ? Process(data) : null;
    }

    /// <summary>On the main thread once the request is done: makes the engine objects; returns an error text or null.</summary>
    internal string? Finish(bool success)
    {
        string? error = success ? Complete() : null;
        Error = error;
        IsDone = true;
        return error;
    }

    /// <summary>Worker-side decoding (no engine objects).</summary>
    private protected virtual string? Process(byte[] data) => null;

    /// <summary>Main-thread completion.</summary>
    private protected virtual string? Complete() => null;

    public virtual void Dispose() { }

    private static string Decode(byte[] data, string? contentType)
    {
        Encoding encoding = Encoding.UTF8;
        if (contentType is not null)
        {
            int i = contentType.IndexOf("charset=", StringComparison.OrdinalIgnoreCase);
            if (i >= 0)
            {
                string name = contentType[(i + 8)..].Split(';')[0].Trim().Trim('"');
                try
                {
                    encoding = Encoding.GetEncoding(name);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException)
                {
                    // an unknown charset, or one the platform refuses (UTF-7): UTF-8 is the best guess
                }
            }
        }
        ReadOnlySpan<byte> span = data;
        ReadOnlySpan<byte> bom = encoding.Preamble;
        if (bom.Length > 0 && span.StartsWith(bom))
            span = span[bom.Length..];
        return encoding.GetString(span);
    }
}

/// <summary>Keeps the body as bytes and text.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    public static string? GetContent(WebRequest request) => request.DownloadHandler?.Text;
}

/// <summary>Decodes a PNG or JPEG body into a <see cref="Texture2D"/>.</summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    private DecodedImage _image;

    /// <summary>The decoded texture once the request has succeeded, else null.</summary>
    public Texture2D? Texture { get; private set; }

    private protected override string? Process(byte[] data) =>
        ImageDecoder.TryDecode(data, out _image, out string? error) ? null : "Failed to decode the image: " + error;

    private protected override string? Complete()
    {
        Texture = new Texture2D(_image.Width, _image.Height, _image.Rgba);
        _image = default;
        return null;
    }

    public static Texture2D? GetContent(WebRequest request) => (request.DownloadHandler as DownloadHandlerTexture)?.Texture;
}

/// <summary>Decodes a WAV or Ogg Vorbis body into an <see cref="AudioClip"/>.</summary>
public sealed class DownloadHandlerAudioClip : DownloadHandler
{
    private readonly AudioType _type;
    private DecodedAudio _audio;
    private readonly string _name;

    public DownloadHandlerAudioClip(string url, AudioType type)
    {
        _type = type;
        _name = Path.GetFileNameWithoutExtension(url.Split('?')[0]);
    }

    public AudioClip? AudioClip { get; private set; }

    private protected override string? Process(byte[] data) =>
        AudioDecoder.TryDecode(data, _type, out _audio, out string? error) ? null : "Failed to decode the audio: " + error;

    private protected override string? Complete()
    {
        AudioClip = AudioClip.FromDecoded(_name, _audio);
        _audio = default;
        return null;
    }

    public static AudioClip? GetContent(WebRequest request) => (request.DownloadHandler as DownloadHandlerAudioClip)?.AudioClip;
}

/// <summary>Opens the body as a bundle, checking its CRC when one is given.</summary>
public sealed class DownloadHandlerAssetBundle : DownloadHandler
{
    private readonly uint _crc;
    private readonly string _url;
    private BundleCatalog? _catalog;

    public DownloadHandlerAssetBundle(string url, uint crc)
    {
        _url = url;
        _crc = crc;
    }

    public AssetBundle? AssetBundle { get; private set; }

    private protected override string? Process(byte[] data)
    {
        try
        {
            _catalog = AssetBundle.OpenBytes(data, _crc, "bundle from '" + _url + "'");
            return null;
        }
        catch (ContentException e)
        {
            return e.Message;
        }
    }

    private protected override string? Complete()
    {
        AssetBundle = AssetBundle.Register(_catalog!);
        _catalog = null;
        return null;
    }

    public static AssetBundle? GetContent(WebRequest request) => (request.DownloadHandler as DownloadHandlerAssetBundle)?.AssetBundle;
}
