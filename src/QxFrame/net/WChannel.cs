using System.Globalization;
using System.Net.WebSockets;
using Engine.WebSockets;

namespace QxFrame;

/// <summary>
/// A channel over a WebSocket: either accepted by a listening <see cref="WService"/> or opened by one towards an address.
/// Every message goes out as one binary message; received messages (text or binary) are handed over whole.
/// </summary>
/// <remarks>
/// <para>The connect, receive and send routines are asynchronous and resume on the synchronization context of the thread
/// that started them (the main thread), so nothing here is locked.</para>
/// <para>A received message may hold at most <see cref="MaxMessageSize"/> bytes. The channel never reads more of a message
/// than one byte past that: as soon as a message passes the limit, 103002 is reported and the socket is closed with
/// status 1009 and "message too big: 65536" (the bytes read of it), so a peer cannot make the buffer grow beyond
/// 80 KiB however long its message. A close from the peer is answered and reported as 103001. The owner hears of both
/// at once; the closing handshake runs on for at most <see cref="WServiceOptions.CloseTimeout"/>, then the connection is
/// dropped (disposing the channel meanwhile lets it finish within that bound).</para>
/// <para>Time-outs (<see cref="WServiceOptions"/> of the service): connecting and the opening handshake
/// (<see cref="WServiceOptions.ConnectTimeout"/>, 103004), the keep-alive of outgoing channels (a ping without a pong,
/// 103006) and the idle time of accepted ones (<see cref="WServiceOptions.IdleTimeout"/>, 103006).</para>
/// <para>After a send or the connect has failed the channel is broken: it sends nothing more, and later
/// <see cref="Send(byte[])"/> calls are refused with a warning instead of queueing for ever.</para>
/// </remarks>
public sealed class WChannel : AChannel
{
    /// <summary>The receive buffer's first size; it doubles whenever a message fills it.</summary>
    public const int FirstBufferSize = 5120;

    /// <summary>The largest message accepted: 65535 bytes.</summary>
    public const int MaxMessageSize = 65535;

    private readonly WebSocket webSocket;
    private readonly Queue<byte[]> sendQueue = new();
    private readonly CancellationToken token;
    private CancellationTokenSource? cancellation;
    private bool isSending;
    private bool isConnected;
    private bool sendFailed;
    private CancellationTokenSource? idle;
    private Task? closing;

    /// <summary>An accepted channel, connected from the start.</summary>
    public WChannel(System.Net.WebSockets.HttpListenerWebSocketContext webSocketContext, AService service) : base(service, ChannelType.Accept)
    {
        ArgumentNullException.ThrowIfNull(webSocketContext);
        WebSocketContext = webSocketContext;
        webSocket = webSocketContext.WebSocket;
        isConnected = true;
        cancellation = new CancellationTokenSource();
        token = cancellation.Token;
    }

    /// <summary>An outgoing channel on a client socket, connected by <see cref="ConnectAsync"/>.</summary>
    public WChannel(WebSocket webSocket, AService service) : base(service, ChannelType.Connect)
    {
        ArgumentNullException.ThrowIfNull(webSocket);
        this.webSocket = webSocket;
        cancellation = new CancellationTokenSource();
        token = cancellation.Token;
    }

    /// <summary>The listener's context of an accepted channel; none for an outgoing one.</summary>
    public System.Net.WebSockets.HttpListenerWebSocketContext? WebSocketContext { get; }

    /// <summary>The service as a <see cref="WService"/>.</summary>
    /// <exception cref="InvalidCastException">The service is of another kind.</exception>
    public WService? WebSocketService => (WService?)Service;

    /// <summary>Messages waiting to be sent.</summary>
    internal int QueuedCount => sendQueue.Count;

    /// <summary>The size of the receive buffer now (0 before receiving).</summary>
    internal int ReceiveBufferLength { get; private set; }

    /// <summary>The time-outs and limits in force: the service's, or the defaults.</summary>
    internal WServiceOptions Options => (Service as WService)?.Options ?? WServiceOptions.Default;

    /// <summary>True once a send or the connect failed: the channel sends nothing more.</summary>
    public bool SendFailed => sendFailed;

    /// <summary>Starts connecting to <paramref name="url"/> and returns at once; on success the channel starts itself.</summary>
    public void ConnectAsync(string url) => _ = Connect(url);

    /// <summary>Starts receiving and sending once connected; before that it only logs (the connect starts it).</summary>
    public override void Start()
    {
        Log.ColorInfo("WChannel Start " + this, LogColor.Red);
        if (!isConnected)
            return;
        StartRecv();
        StartSend();
    }

    /// <summary>Queues a copy of the stream's first <c>Length</c> bytes.</summary>
    public override void Send(MemoryStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        byte[] copy = stream.TryGetBuffer(out ArraySegment<byte> segment)
            ? segment.AsSpan(0, (int)stream.Length).ToArray()
            : stream.ToArray();
        Send(copy);
    }

    /// <summary>Queues <paramref name="data"/> itself; refused (with a warning) once a send failed or the channel is disposed.</summary>
    public override void Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (sendFailed || IsDisposed || closing is not null)
        {
            Log.Warning("WChannel Send refused: the channel " + (IsDisposed ? "is disposed" : closing is not null ? "is closing" : "has failed") + " @" + this);
            return;
        }
        sendQueue.Enqueue(data);
        if (isConnected)
            StartSend();
    }

    public void StartRecv() => _ = Receive();

    public void StartSend() => _ = SendQueued();

    /// <summary>Cancels every pending wait and disposes the socket; the service forgets the channel.</summary>
    public override void Dispose()
    {
        if (IsDisposed)
            return;
        base.Dispose();
        sendQueue.Clear();
        cancellation?.Cancel();
        cancellation?.Dispose();
        cancellation = null;
        idle?.Dispose();
        idle = null;
        // A closing handshake under way disposes the socket when it ends, within its bound.
        if (closing is not { IsCompleted: false })
            webSocket.Dispose();
    }

    private async Task Connect(string url)
    {
        // Report even a bad address after the caller has subscribed: the connect's first step runs at the next frame.
        await Task.Yield();
        if (IsDisposed)
            return;
        TimeSpan limit = Options.ConnectTimeout;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(token);
        if (limit > TimeSpan.Zero)
            timeout.CancelAfter(limit);
        try
        {
            var uri = new Uri(url);
            switch (webSocket)
            {
                case WebSocketClient engineClient:
                    await engineClient.ConnectAsync(uri, timeout.Token);
                    break;
                case ClientWebSocket client:
                    await client.ConnectAsync(uri, timeout.Token);
                    break;
                default:
                    throw new InvalidOperationException("the socket of a connecting channel is no client socket");
            }
            isConnected = true;
            Start();
        }
        catch (Exception e)
        {
            if (IsDisposed)
                return;
            bool timedOut = timeout.IsCancellationRequested;
            Log.Error((timedOut ? "WChannel connect timed out after " + limit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s" : e.Message) + "@" + this);
            // What waits for the connection would wait for ever.
            sendFailed = true;
            sendQueue.Clear();
            OnError(ErrorCode.ERR_WebsocketConnectError);
        }
    }

    private async Task Receive()
    {
        if (IsDisposed)
            return;
        try
        {
            Log.ColorInfo("WChannel StartRecv @" + this, LogColor.Red);
            byte[] buffer = new byte[FirstBufferSize];
            ReceiveBufferLength = buffer.Length;
            var memoryStream = new MemoryStream(buffer, 0, buffer.Length, true, true);
            int receiveCount = 0;
            // Accepted channels have no ping of their own: a peer that sends nothing for the idle time is gone.
            TimeSpan idleLimit = ChannelType == ChannelType.Accept ? Options.IdleTimeout : TimeSpan.Zero;
            if (idleLimit > TimeSpan.Zero)
                idle = CancellationTokenSource.CreateLinkedTokenSource(token);
            while (true)
            {
                // Never ask for more than one byte past the limit, so an endless message costs a bounded buffer.
                int window = Math.Min(buffer.Length, MaxMessageSize + 1) - receiveCount;
                idle?.CancelAfter(idleLimit);
                WebSocketReceiveResult result;
                try
                {
                    result = await webSocket.ReceiveAsync(new ArraySegment<byte>(buffer, receiveCount, window), idle?.Token ?? token);
                }
                catch (Exception) when (!IsDisposed && idle?.IsCancellationRequested == true)
                {
                    Log.Error("WChannel idle: nothing received for " + idleLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s @" + this);
                    OnError(ErrorCode.ERR_WebsocketRecvError);
                    return;
                }
                if (IsDisposed)
                    return;
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // Answered with the peer's own status, as the closing handshake asks.
                    BeginClose(result.CloseStatus ?? WebSocketCloseStatus.NormalClosure, "");
                    OnError(ErrorCode.ERR_WebsocketPeerReset);
                    return;
                }
                receiveCount += result.Count;
                if (receiveCount > MaxMessageSize)
                {
                    BeginClose(WebSocketCloseStatus.MessageTooBig, string.Format(CultureInfo.InvariantCulture, "message too big: {0}", receiveCount));
                    OnError(ErrorCode.ERR_WebsocketMessageTooBig);
                    return;
                }
                if (receiveCount == buffer.Length)
                {
                    var grown = new byte[buffer.Length * 2];
                    Buffer.BlockCopy(buffer, 0, grown, 0, buffer.Length);
                    buffer = grown;
                    ReceiveBufferLength = buffer.Length;
                    memoryStream = new MemoryStream(buffer, 0, buffer.Length, true, true);
                }
                if (!result.EndOfMessage)
                    continue;
                memoryStream.SetLength(receiveCount);
                OnRead(memoryStream);
                memoryStream.SetLength(buffer.Length);
                receiveCount = 0;
            }
        }
        catch (Exception e)
        {
            if (IsDisposed)
                return;
            Log.Error("WChannel StartRecv ERROR:" + e.Message + "@" + this);
            OnError(ErrorCode.ERR_WebsocketRecvError);
        }
    }

    // Sends the close (or answers the peer's) and waits for the other side for at most the close time-out; then the
    // connection is dropped and the socket disposed (a channel disposed meanwhile leaves that to this).
    private void BeginClose(WebSocketCloseStatus status, string description) => closing = CloseWithin(status, description);

    private async Task CloseWithin(WebSocketCloseStatus status, string description)
    {
        TimeSpan limit = Options.CloseTimeout;
        using var timeout = new CancellationTokenSource();
        if (limit > TimeSpan.Zero)
            timeout.CancelAfter(limit);
        try
        {
            if (webSocket.State == WebSocketState.CloseReceived)
                await webSocket.CloseOutputAsync(status, description, timeout.Token);
            else
                await webSocket.CloseAsync(status, description, timeout.Token);
        }
        catch (Exception e)
        {
            Log.Warning("WChannel closing handshake ended: " + (timeout.IsCancellationRequested ? "no answer in time" : e.Message) + " @" + this);
            webSocket.Abort();
        }
        finally
        {
            // The handshake is over either way; an accepted socket frees its connection only when disposed.
            webSocket.Dispose();
        }
    }

    private async Task SendQueued()
    {
        try
        {
            if (IsDisposed || isSending || sendFailed || closing is not null)
                return;
            isSending = true;
            while (sendQueue.Count > 0)
            {
                byte[] data = sendQueue.Dequeue();
                try
                {
                    await webSocket.SendAsync(new ArraySegment<byte>(data), WebSocketMessageType.Binary, true, token);
                }
                catch (Exception e)
                {
                    // A broken channel sends nothing more: drop what waits and refuse what comes.
                    sendFailed = true;
                    sendQueue.Clear();
                    Log.Error("WChannel SendAsync ERROR:" + e.Message + "@" + this);
                    // A send cut short by the closing handshake is no news: the close has been reported.
                    if (closing is null)
                        OnError(ErrorCode.ERR_WebsocketSendError);
                    return;
                }
                if (IsDisposed || closing is not null)
                    return;
            }
            isSending = false;
        }
        catch (Exception e)
        {
            Log.Error("WChannel StartSend ERROR:" + e.Message + "@" + this);
        }
    }
}
