using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Authentication;

namespace Engine.Web;

/// <summary>What a request brought back, gathered off the main thread.</summary>
internal sealed record WebResponse(long Code, Dictionary<string, string> Headers, byte[] Body, WebRequestResult Result, string? Error);

/// <summary>
/// Sends requests: HTTP(S) through one shared client (at most 128 connections per server, the platform's certificate
/// checks, redirects followed up to 32 times), and "file://" URLs and plain paths from the file system.
/// </summary>
internal static class WebTransport
{
    public const int ConnectionsPerServer = 128;

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = ConnectionsPerServer,
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 32,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request keeps its own time
    };

    internal sealed record Spec(string Url, string Method, List<KeyValuePair<string, string>> Headers, UploadHandler? Upload);

    public static async Task<WebResponse> SendAsync(Spec spec, Action<long, long> progress, CancellationToken ct, Func<string> cancelReason)
    {
        try
        {
            return IsHttp(spec.Url) ? await SendHttpAsync(spec, progress, ct).ConfigureAwait(false)
                : spec.Url.Contains("://", StringComparison.Ordinal) && !spec.Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase)
                    ? Fail("Unsupported protocol in '" + spec.Url + "'")
                    : await ReadFileAsync(spec.Url, ct).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return Fail(cancelReason());
        }
        catch (HttpRequestException e)
        {
            return Fail(Describe(e));
        }
        catch (IOException e)
        {
            return Fail("Failed to receive data: " + e.Message);
        }
    }

    private static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    private static WebResponse Fail(string error) => new(0, new Dictionary<string, string>(), [], WebRequestResult.ConnectionError, error);

    private static async Task<WebResponse> SendHttpAsync(Spec spec, Action<long, long> progress, CancellationToken ct)
    {
        if (!Uri.TryCreate(spec.Url, UriKind.Absolute, out Uri? uri))
            return Fail("Malformed URL '" + spec.Url + "'");
        using var request = new HttpRequestMessage(new HttpMethod(spec.Method), uri);
        if (spec.Upload is { } upload)
        {
            request.Content = new ByteArrayContent(upload.Data);
            if (upload.ContentType is { } type && MediaTypeHeaderValue.TryParse(type, out MediaTypeHeaderValue? mt))
                request.Content.Headers.ContentType = mt;
        }
        foreach (var (name, value) in spec.Headers)
        {
            if (request.Content is not null && name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                request.Content.Headers.Remove(name);
                request.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else
            {
                request.Headers.Remove(name);
                request.Headers.TryAddWithoutValidation(name, value);
            }
        }
        using HttpResponseMessage response = await s_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var h in response.Headers.Concat(response.Content.Headers))
            headers[h.Key] = string.Join(", ", h.Value);
        long total = response.Content.Headers.ContentLength ?? -1;
        using var body = new MemoryStream(total > 0 && total < int.MaxValue ? (int)total : 0);
        await using (Stream s = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false))
        {
            var buffer = new byte[81920];
            int n;
            while ((n = await s.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
            {
                body.Write(buffer, 0, n);
                progress(body.Length, total);
            }
        }
        long code = (long)response.StatusCode;
        bool ok = code < 400;
        string? error = ok ? null : "HTTP/" + response.Version.ToString(2) + " " + code + " " + response.ReasonPhrase;
        return new WebResponse(code, headers, body.ToArray(), ok ? WebRequestResult.Success : WebRequestResult.ProtocolError, error);
    }

    /// <summary>"file://" URLs and plain paths; a found file answers 200, like a server would.</summary>
    private static async Task<WebResponse> ReadFileAsync(string url, CancellationToken ct)
    {
        string path = url;
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            path = path[7..];
            if (path.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase))
                path = path[9..];
            if (!File.Exists(path) && path.Contains('%'))
                path = Uri.UnescapeDataString(path);
        }
        if (path.Length == 0)
            return Fail("Malformed URL '" + url + "'");
        byte[] data;
        try
        {
            data = await File.ReadAllBytesAsync(path, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail("Cannot read the file '" + path + "': " + e.Message);
        }
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Length"] = data.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        return new WebResponse(200, headers, data, WebRequestResult.Success, null);
    }

    private static string Describe(HttpRequestException e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            switch (x)
            {
                case SocketException { SocketErrorCode: SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData }:
                    return "Cannot resolve destination host";
                case SocketException:
                    return "Cannot connect to destination host";
                case AuthenticationException:
                    return "Unable to complete SSL connection: " + x.Message;
            }
        }
        return e.Message;
    }
}
