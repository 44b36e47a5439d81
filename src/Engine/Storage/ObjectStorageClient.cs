using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Xml;
using System.Xml.Linq;

namespace Engine.Storage;

/// <summary>
/// Puts local files into buckets of an object store over the common HTTP object-storage protocol: one signed PUT per
/// file, the payload's SHA-256 signed with it so the store refuses a file that changed on the way.
/// </summary>
/// <remarks>
/// Endpoint and keys are given at run time. The secret is used for signing only: it appears in no log line, exception
/// or text form of the client. Thread-safe; several puts may run at once.
/// </remarks>
public sealed class ObjectStorageClient : IDisposable
{
    private readonly string _secret;
    private readonly ObjectStorageOptions _options;
    private readonly HttpClient _http;
    private readonly bool _pathStyle;

    /// <param name="endpoint">"https://host[:port]", "http://host[:port]" or a bare host (https is then used).</param>
    /// <param name="accessKeyId">The access key that signs requests.</param>
    /// <param name="accessKeySecret">The key's secret; kept in memory only.</param>
    /// <param name="options">Region, addressing and time-out; null for the defaults.</param>
    /// <exception cref="ArgumentException">An empty key, or an endpoint that is no http(s) address.</exception>
    public ObjectStorageClient(string endpoint, string accessKeyId, string accessKeySecret, ObjectStorageOptions? options = null)
        : this(endpoint, accessKeyId, accessKeySecret, options, null)
    {
    }

    internal ObjectStorageClient(string endpoint, string accessKeyId, string accessKeySecret, ObjectStorageOptions? options,
        HttpMessageHandler? handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(endpoint);
        ArgumentException.ThrowIfNullOrEmpty(accessKeyId);
        ArgumentException.ThrowIfNullOrEmpty(accessKeySecret);
        _options = options ?? new ObjectStorageOptions();
        string text = endpoint.Contains("://", StringComparison.Ordinal) ? endpoint : "https://" + endpoint;
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
            throw new ArgumentException("Not an http or https endpoint: " + endpoint, nameof(endpoint));
        Endpoint = new Uri(uri.GetLeftPart(UriPartial.Authority));
        AccessKeyId = accessKeyId;
        _secret = accessKeySecret;
        _pathStyle = _options.Addressing switch
        {
            ObjectStorageAddressing.Path => true,
            ObjectStorageAddressing.VirtualHost => false,
            _ => uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 || uri.IsLoopback,
        };
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = _options.Timeout;
    }

    /// <summary>Scheme, host and port of the store.</summary>
    public Uri Endpoint { get; }

    public string AccessKeyId { get; }

    /// <summary>
    /// Uploads the file at <paramref name="localPath"/> as <paramref name="objectName"/> in <paramref name="bucket"/>,
    /// replacing an object of that name. Blocks the calling thread: meant for worker threads.
    /// </summary>
    /// <exception cref="FileNotFoundException">No such local file.</exception>
    /// <exception cref="ObjectStorageException">The store refused the put.</exception>
    /// <exception cref="HttpRequestException">The store could not be reached.</exception>
    /// <exception cref="OperationCanceledException">Cancelled, or the timeout ran out.</exception>
    public ObjectStoragePutResult PutObject(string bucket, string objectName, string localPath, CancellationToken cancellationToken = default)
    {
        using Prepared p = Prepare(bucket, objectName, localPath);
        using HttpResponseMessage response = _http.Send(p.Request, HttpCompletionOption.ResponseContentRead, cancellationToken);
        return Answer(response, response.Content.ReadAsStream(cancellationToken), p);
    }

    /// <summary>The same as <see cref="PutObject"/> without blocking; awaited on the main thread it resumes at a later frame.</summary>
    public async Task<ObjectStoragePutResult> PutObjectAsync(string bucket, string objectName, string localPath, CancellationToken cancellationToken = default)
    {
        using Prepared p = Prepare(bucket, objectName, localPath);
        using HttpResponseMessage response = await _http.SendAsync(p.Request, HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
        Stream body = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        return Answer(response, body, p);
    }

    public void Dispose() => _http.Dispose();

    public override string ToString() => "ObjectStorageClient(" + Endpoint + ", key id " + AccessKeyId + ")";

    private sealed class Prepared(HttpRequestMessage request, FileStream file, string what) : IDisposable
    {
        public HttpRequestMessage Request { get; } = request;
        public long Size { get; } = file.Length;
        public string What { get; } = what;

        public void Dispose()
        {
            Request.Dispose();
            file.Dispose();
        }
    }

    private Prepared Prepare(string bucket, string objectName, string localPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(bucket);
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        ArgumentException.ThrowIfNullOrEmpty(localPath);
        if (bucket.Contains('/'))
            throw new ArgumentException("A bucket name holds no '/': " + bucket, nameof(bucket));

        var file = new FileStream(localPath, FileMode.Open, FileAccess.Read, FileShare.Read, 81920);
        try
        {
            string payloadHash = RequestSigner.Hex(SHA256.HashData(file));
            file.Position = 0;

            // A part of only dots is escaped too: a server or proxy that resolved "../" would take the key out of its bucket.
            string key = string.Join('/', objectName.Split('/').Select(part => part.Length > 0 && part.All(c => c == '.')
                ? part.Replace(".", "%2E", StringComparison.Ordinal)
                : RequestSigner.UriEncode(part, keepSlash: false)));
            string path = _pathStyle ? "/" + RequestSigner.UriEncode(bucket, false) + "/" + key : "/" + key;
            string authority = _pathStyle ? Endpoint.Authority : bucket + "." + Endpoint.Authority;
            // Names may hold "..", "//" or escapes that a normalising URI would rewrite; the path must go out as signed.
            var uri = new Uri(Endpoint.Scheme + "://" + authority + path,
                new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });

            DateTime now = DateTime.UtcNow;
            string amzDate = RequestSigner.FormatTime(now);
            var signed = new SortedDictionary<string, string>(StringComparer.Ordinal)
            {
                ["host"] = authority,
                ["x-amz-content-sha256"] = payloadHash,
                ["x-amz-date"] = amzDate,
            };
            string authorization = RequestSigner.Authorization("PUT", path, signed, payloadHash, now, _options.Region, AccessKeyId, _secret);

            var request = new HttpRequestMessage(HttpMethod.Put, uri) { Version = HttpVersion.Version11 };
            request.Headers.Host = authority;
            request.Headers.TryAddWithoutValidation("x-amz-content-sha256", payloadHash);
            request.Headers.TryAddWithoutValidation("x-amz-date", amzDate);
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
            var content = new StreamContent(file, 81920);
            content.Headers.ContentLength = file.Length;
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(_options.ContentType);
            request.Content = content;
            return new Prepared(request, file, bucket + "/" + objectName);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private static ObjectStoragePutResult Answer(HttpResponseMessage response, Stream body, Prepared p)
    {
        int status = (int)response.StatusCode;
        if (response.IsSuccessStatusCode)
        {
            string eTag = response.Headers.ETag?.ToString() ?? (response.Headers.TryGetValues("ETag", out var v) ? v.First() : "");
            return new ObjectStoragePutResult(status, eTag, p.Size);
        }
        var (code, message, requestId) = ReadError(body);
        string text = "Put of " + p.What + " failed: " + status + " " + (code.Length > 0 ? code : response.ReasonPhrase)
                      + (message.Length > 0 ? " (" + message + ")" : "");
        throw new ObjectStorageException(text, status, code, requestId);
    }

    /// <summary>Code, message and request id of the store's XML error body; empty texts when it has none.</summary>
    private static (string Code, string Message, string RequestId) ReadError(Stream body)
    {
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using XmlReader reader = XmlReader.Create(body, settings);
            XElement? root = XDocument.Load(reader).Root;
            string Text(string name) => root?.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value ?? "";
            return (Text("Code"), Text("Message"), Text("RequestId"));
        }
        catch (XmlException)
        {
            // No XML body (a proxy's page, an empty answer): the status alone tells.
            return ("", "", "");
        }
    }
}
