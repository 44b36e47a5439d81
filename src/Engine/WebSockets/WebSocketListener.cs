using System.Net;
using System.Net.WebSockets;
using System.Text;

namespace Engine.WebSockets;

/// <summary>
/// An HTTP listener (.NET's <see cref="HttpListener"/>) that accepts WebSocket upgrades. Add URL prefixes, start, then
/// await <see cref="AcceptWebSocketAsync"/> once per connection.
/// </summary>
/// <remarks>
/// Unless <see cref="WebSocketListenerOptions.AllowRemote"/> is set, a wildcard prefix such as "http://*:8080/" listens on
/// 127.0.0.1 only. Awaited on the main thread, an accept resumes at the next frame. Start and stop on one thread.
/// </remarks>
public sealed class WebSocketListener : IDisposable
{
    private static readonly string[] s_wildcardHosts = ["*", "+", "0.0.0.0", "[::]"];

    // Made by Start: an HttpListener that never started still binds its ports when it is closed.
    private HttpListener? _listener;
    private readonly WebSocketListenerOptions _options;
    private readonly List<string> _prefixes = new();
    private bool _disposed;

    public WebSocketListener(WebSocketListenerOptions? options = null) => _options = options ?? new WebSocketListenerOptions();

    /// <summary>A listener with these prefixes, not yet started.</summary>
    public WebSocketListener(IEnumerable<string> prefixes, WebSocketListenerOptions? options = null) : this(options)
    {
        foreach (string p in prefixes)
            AddPrefix(p);
    }

    /// <summary>The prefixes as they are listened on, after wildcard hosts were narrowed.</summary>
    public IReadOnlyList<string> Prefixes => _prefixes;

    public bool IsListening => _listener?.IsListening == true;

    /// <summary>Adds an "http://host:port/path/" prefix (the trailing '/' is required); also after starting.</summary>
    /// <exception cref="ArgumentException">Not an http or https prefix ending in '/'.</exception>
    public void AddPrefix(string prefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        foreach (string p in Narrow(prefix))
        {
            if (_prefixes.Contains(p))
                continue;
            _listener?.Prefixes.Add(p);
            _prefixes.Add(p);
        }
    }

    /// <summary>Starts listening on every prefix.</summary>
    /// <exception cref="HttpListenerException">A port is taken or may not be used (its <c>ErrorCode</c> says why).</exception>
    public void Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_listener is null)
        {
            _listener = new HttpListener();
            foreach (string p in _prefixes)
                _listener.Prefixes.Add(p);
        }
        _listener.Start();
    }

    /// <summary>
    /// Waits for the next request and completes its WebSocket handshake. A request that is no WebSocket upgrade is
    /// answered "400 Bad Request" and fails this call with a <see cref="WebSocketException"/>; call again for the next.
    /// </summary>
    /// <param name="subProtocol">The sub-protocol to agree on, or null for none.</param>
    /// <exception cref="ObjectDisposedException">The listener was stopped or disposed while waiting.</exception>
    /// <exception cref="HttpListenerException">The listener failed.</exception>
    public async Task<HttpListenerWebSocketContext> AcceptWebSocketAsync(string? subProtocol = null)
    {
        HttpListener listener = _listener ?? throw new InvalidOperationException("The listener has not been started.");
        HttpListenerContext context = await listener.GetContextAsync().ConfigureAwait(false);
        if (!context.Request.IsWebSocketRequest)
        {
            string what = "Request for " + context.Request.Url?.AbsolutePath + " from " + context.Request.RemoteEndPoint + " is no WebSocket upgrade.";
            Refuse(context, "This address only accepts WebSocket connections.");
            throw new WebSocketException(WebSocketError.NotAWebSocket, what);
        }
        if (_options.Admit?.Invoke(context.Request) is { } refusal)
        {
            string what = "Request for " + context.Request.Url?.AbsolutePath + " from " + context.Request.RemoteEndPoint + " refused: " + refusal;
            Refuse(context, "Forbidden.", 403);
            throw new WebSocketException(WebSocketError.NotAWebSocket, what);
        }
        try
        {
            return await context.AcceptWebSocketAsync(subProtocol).ConfigureAwait(false);
        }
        catch (Exception)
        {
            Refuse(context, "WebSocket handshake failed.");
            throw;
        }
    }

    /// <summary>Stops listening; pending accepts fail. Sockets already accepted stay open.</summary>
    public void Stop()
    {
        if (_listener?.IsListening == true)
            _listener.Stop();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _listener?.Close();
    }

    private IEnumerable<string> Narrow(string prefix)
    {
        bool http = prefix.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
                    || prefix.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        if (!http || !prefix.EndsWith('/'))
            throw new ArgumentException("Not an http or https prefix ending in '/': " + prefix, nameof(prefix));
        int hostStart = prefix.IndexOf("://", StringComparison.Ordinal) + 3;
        int hostEnd = HostEnd(prefix, hostStart);
        string host = prefix[hostStart..hostEnd];
        if (_options.AllowRemote || !s_wildcardHosts.Contains(host))
            return [prefix];
        string before = prefix[..hostStart], after = prefix[hostEnd..];
        return [before + "127.0.0.1" + after, before + "localhost" + after];
    }

    private static int HostEnd(string prefix, int start)
    {
        if (start < prefix.Length && prefix[start] == '[')
        {
            int close = prefix.IndexOf(']', start);
            return close < 0 ? prefix.Length : close + 1;
        }
        for (int i = start; i < prefix.Length; i++)
        {
            if (prefix[i] is ':' or '/')
                return i;
        }
        return prefix.Length;
    }

    private static void Refuse(HttpListenerContext context, string text, int status = 400)
    {
        try
        {
            HttpListenerResponse response = context.Response;
            response.StatusCode = status;
            byte[] body = Encoding.UTF8.GetBytes(text);
            response.ContentType = "text/plain; charset=utf-8";
            response.ContentLength64 = body.Length;
            response.OutputStream.Write(body);
            response.Close();
        }
        catch (Exception)
        {
            // The peer may already be gone; nothing more is owed to it.
            context.Response.Abort();
        }
    }
}
