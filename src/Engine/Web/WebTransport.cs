using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Authentication;

namespace Engine.Web;

/// <summary>What a request brought back, gathered off the main thread.</summary>
internal sealed record WebResponse(long Code, Dictionary<string, string> Headers, byte[] Body, WebRequestResult Result, string? Error);

/// <summary>
/// Sends requests: HTTP(S) through one shared client (at most 128 connections per server, the platform's certificate
/// checks, redirects followed up to 32 times; a redirect still unfollowed after that is a connection error), and "file://"
/// URLs and plain paths from the file system.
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

    /// <summary>What to send; <c>MaxResponseSize</c> is the most body bytes accepted, 0 for no limit.</summary>
    internal sealed record Spec(string Url, string Method, List<KeyValuePair<string, string>> Headers, UploadHandler? Upload, long MaxResponseSize = 0);

    public static async Task<WebResponse> SendAsync(Spec spec, Action<long, long> progress, CancellationToken ct, Func<string> cancelReason)
    {
        try
        {
            return IsHttp(spec.Url) ? await SendHttpAsync(spec, progress, ct).ConfigureAwait(false)
                : spec.Url.Contains("://", StringComparison.Ordinal) && !spec.Url.StartsWith("file://", StringComparison.OrdinalIgnoreCase)
                    ? Fail("Unsupported protocol in '" + spec.Url + "'")
                    : await ReadFileAsync(spec.Url, spec.MaxResponseSize, ct).ConfigureAwait(false);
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

    private static WebResponse TooLarge(long code, Dictionary<string, string> headers, long limit) =>
        new(code, headers, [], WebRequestResult.ConnectionError, "Response exceeds the size limit of " + limit + " bytes");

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
        long code = (long)response.StatusCode;
        if (UnfollowedRedirect(uri, response) is { } redirectError)
            return new WebResponse(code, headers, [], WebRequestResult.ConnectionError, redirectError);
        long total = response.Content.Headers.ContentLength ?? -1;
        long limit = spec.MaxResponseSize;
        if (limit > 0 && total > limit)
            return TooLarge(code, headers, limit);
        using var body = new MemoryStream(total > 0 && total < int.MaxValue ? (int)total : 0);
        await using (Stream s = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false))
        {
            var buffer = new byte[81920];
            int n;
            while ((n = await s.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
            {
                // Counted as it arrives: a missing or false length, or a compressed body, cannot get past it.
                if (limit > 0 && body.Length + n > limit)
                    return TooLarge(code, headers, limit);
                body.Write(buffer, 0, n);
                progress(body.Length, total);
            }
        }
        bool ok = code < 400;
        string? error = ok ? null : "HTTP/" + response.Version.ToString(2) + " " + code + " " + response.ReasonPhrase;
        // A body of the announced length fills its buffer exactly; hand that over instead of a second copy.
        byte[] bytes = body.Length == body.Capacity ? body.GetBuffer() : body.ToArray();
        return new WebResponse(code, headers, bytes, ok ? WebRequestResult.Success : WebRequestResult.ProtocolError, error);
    }

    /// <summary>
    /// Why a redirect that reached us was not followed, or null when the answer is no redirect. The client follows
    /// what it can, so a 3xx here is a loop past the limit, a step down from HTTPS, another protocol or no place to go.
    /// "304 Not Modified" is an answer, not a redirect.
    /// </summary>
    private static string? UnfollowedRedirect(Uri requested, HttpResponseMessage response)
    {
        int code = (int)response.StatusCode;
        if (code is < 300 or > 399 || code == 304)
            return null;
        Uri? location = response.Headers.Location;
        if (location is null)
            return "HTTP/" + response.Version.ToString(2) + " " + code + " " + response.ReasonPhrase + " without a location to follow";
        Uri from = response.RequestMessage?.RequestUri ?? requested;
        Uri to = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)
            return "Redirect to an unsupported protocol: " + to.Scheme;
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp)
            return "Redirect from HTTPS to HTTP not followed";
        return "Redirect limit exceeded";
    }

    /// <summary>"file://" URLs and plain paths; a found file answers 200, like a server would.</summary>
    private static async Task<WebResponse> ReadFileAsync(string url, long limit, CancellationToken ct)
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
            if (limit > 0 && new FileInfo(path) is { Exists: true } info && info.Length > limit)
                return TooLarge(0, new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase), limit);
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
