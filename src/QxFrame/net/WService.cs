using System.Net;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Engine.WebSockets;

namespace QxFrame;

/// <summary>
/// The WebSocket transport service. Listening (made with prefixes) it runs an HTTP listener and turns every accepted
/// WebSocket into an <see cref="ChannelType.Accept"/> channel announced through <see cref="AService.AcceptCallback"/>;
/// plain (made without) it only opens <see cref="ChannelType.Connect"/> channels. Main thread only: the accept routine
/// resumes on the thread that made the service.
/// </summary>
/// <remarks>
/// A wildcard prefix such as "http://*:8080/" listens on this machine only unless <see cref="WServiceOptions.AllowRemote"/>
/// is set; <see cref="WServiceOptions"/> also refuses browser pages of other origins and, when a token is configured,
/// peers without it. Disposing the service stops the listener (the port is free again) and disposes its channels.
/// </remarks>
public sealed class WService : AService
{
    private readonly WebSocketListener? httpListener;
    private readonly Dictionary<long, WChannel> channels = new();
    private readonly WServiceOptions options = WServiceOptions.Default;

    /// <summary>A listening service on <paramref name="prefixs"/>, accepting from now on.</summary>
    /// <exception cref="ArgumentException">A prefix is not "http(s)://host:port/path/".</exception>
    /// <exception cref="HttpListenerException">A port is taken or may not be used.</exception>
    public WService(IEnumerable<string> prefixs, Action<AChannel>? acceptCallback, WServiceOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(prefixs);
        this.options = options ?? this.options;
        if (acceptCallback is not null)
            AcceptCallback += acceptCallback;
        httpListener = new WebSocketListener(new WebSocketListenerOptions { AllowRemote = this.options.AllowRemote, Admit = Admit });
        StartAccept(prefixs);
    }

    /// <summary>A service that only opens outgoing channels, with the time-outs of <paramref name="options"/> (the defaults when none).</summary>
    public WService(WServiceOptions? options = null) => this.options = options ?? this.options;

    /// <summary>The limits and time-outs of this service and its channels.</summary>
    public WServiceOptions Options => options;

    /// <summary>The prefixes listened on (wildcards narrowed to this machine unless remote peers are allowed); empty when not listening.</summary>
    public IReadOnlyList<string> Prefixes => httpListener?.Prefixes ?? [];

    /// <summary>The number of channels in the table.</summary>
    public int ChannelCount => channels.Count;

    public override AChannel? GetChannel(long id) => channels.GetValueOrDefault(id);

    /// <summary>Not supported by WebSockets: always fails.</summary>
    /// <exception cref="NotImplementedException">Always.</exception>
    public override AChannel ConnectChannel(IPEndPoint ipEndPoint) => throw new NotImplementedException();

    /// <summary>A new outgoing channel towards <paramref name="address"/> ("ws://…"), in the table at once and connecting.</summary>
    public override AChannel ConnectChannel(string address)
    {
        var socket = new WebSocketClient();
        if (options.KeepAliveInterval > TimeSpan.Zero)
        {
            socket.Options.KeepAliveInterval = options.KeepAliveInterval;
            if (options.KeepAliveTimeout > TimeSpan.Zero)
                socket.Options.KeepAliveTimeout = options.KeepAliveTimeout;
        }
        var channel = new WChannel(socket, this);
        channels[channel.Id] = channel;
        channel.ConnectAsync(address);
        return channel;
    }

    public override void Remove(long id)
    {
        if (!channels.Remove(id, out WChannel? channel))
            return;
        channel.Dispose();
    }

    public override void Update()
    {
    }

    /// <summary>Adds the prefixes, starts listening and starts the accept routine, which runs until the service is disposed.</summary>
    /// <exception cref="HttpListenerException">The listener cannot start; access denied (code 5) comes with a hint on how to allow the address.</exception>
    public void StartAccept(IEnumerable<string> prefixs)
    {
        WebSocketListener listener = httpListener ?? throw new InvalidOperationException("a plain WService does not listen");
        foreach (string prefix in prefixs)
            listener.AddPrefix(prefix);
        try
        {
            listener.Start();
        }
        catch (HttpListenerException e) when (e.ErrorCode == 5)
        {
            throw new InvalidOperationException("CMD管理员中输入: netsh http add urlacl url=http://*:8080/ user=Everyone", e);
        }
        _ = AcceptLoop(listener);
    }

    /// <summary>Stops the listener, disposes every channel and marks the service disposed.</summary>
    public override void Dispose()
    {
        if (IsDisposed)
            return;
        base.Dispose();
        httpListener?.Dispose();
        foreach (WChannel channel in channels.Values.ToList())
            channel.Dispose();
        channels.Clear();
    }

    private async Task AcceptLoop(WebSocketListener listener)
    {
        while (!IsDisposed)
        {
            try
            {
                HttpListenerWebSocketContext context = await listener.AcceptWebSocketAsync();
                if (IsDisposed)
                {
                    context.WebSocket.Abort();
                    return;
                }
                if (channels.Count >= options.MaxChannels)
                {
                    Log.Warning("WService refuses a channel: " + channels.Count + " are open, the most it keeps");
                    _ = Refuse(context.WebSocket);
                    continue;
                }
                var channel = new WChannel(context, this);
                channels[channel.Id] = channel;
                OnAccept(channel);
            }
            catch (Exception e) when (e is ObjectDisposedException || (e is HttpListenerException && IsDisposed))
            {
                return;
            }
            catch (HttpListenerException e)
            {
                Log.Error(e);
                return;
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }

    // 1013, "try again later": the closing handshake within the close time-out, then the connection goes.
    private async Task Refuse(WebSocket socket)
    {
        using var timeout = new CancellationTokenSource();
        if (options.CloseTimeout > TimeSpan.Zero)
            timeout.CancelAfter(options.CloseTimeout);
        try
        {
            await socket.CloseAsync((WebSocketCloseStatus)1013, "too many connections", timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            socket.Abort();
        }
        finally
        {
            socket.Dispose();
        }
    }

    private string? Admit(HttpListenerRequest request)
    {
        string? origin = request.Headers["Origin"];
        if (!string.IsNullOrEmpty(origin) && !IsAllowedOrigin(origin))
            return "origin " + origin + " is not allowed";
        if (options.AccessToken is { Length: > 0 } expected && !Matches(expected, PresentedToken(request)))
            return "no valid access token";
        return null;
    }

    private bool IsAllowedOrigin(string origin)
    {
        if (options.AllowedOrigins.Any(o => string.Equals(o.TrimEnd('/'), origin.TrimEnd('/'), StringComparison.OrdinalIgnoreCase)))
            return true;
        if (!Uri.TryCreate(origin, UriKind.Absolute, out Uri? uri))
            return false;
        return uri.IsLoopback;
    }

    private static string? PresentedToken(HttpListenerRequest request)
    {
        string? header = request.Headers["Authorization"];
        if (header is not null && header.StartsWith("Bearer ", StringComparison.Ordinal))
            return header["Bearer ".Length..].Trim();
        return request.QueryString["token"];
    }

    private static bool Matches(string expected, string? presented) =>
        presented is not null
        && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(presented));
}
