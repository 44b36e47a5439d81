using System.Net.WebSockets;

namespace Engine.WebSockets;

/// <summary>
/// The engine's outgoing WebSocket, on .NET's <see cref="ClientWebSocket"/>. It is a <see cref="WebSocket"/>, so code
/// that talks over a socket serves connected and accepted ones alike.
/// </summary>
/// <remarks>
/// Awaited on the main thread, every call resumes at the next frame (the player's synchronization context), so callers
/// may touch the engine after each await. One receive and one send may be pending at a time, as with any
/// <see cref="WebSocket"/>.
/// </remarks>
public sealed class WebSocketClient : WebSocket
{
    private readonly ClientWebSocket _socket = new();

    /// <summary>Headers, sub-protocols, keep-alive and proxy of the opening handshake; set them before connecting.</summary>
    public ClientWebSocketOptions Options => _socket.Options;

    /// <summary>Connects to a ws:// or wss:// address.</summary>
    /// <exception cref="UriFormatException">The address is not an absolute URI.</exception>
    /// <exception cref="WebSocketException">The peer could not be reached or refused the handshake.</exception>
    public Task ConnectAsync(string address, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(address);
        return ConnectAsync(new Uri(address, UriKind.Absolute), cancellationToken);
    }

    /// <inheritdoc cref="ConnectAsync(string, CancellationToken)"/>
    public Task ConnectAsync(Uri address, CancellationToken cancellationToken = default) =>
        _socket.ConnectAsync(address, cancellationToken);

    public override WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;

    public override string? CloseStatusDescription => _socket.CloseStatusDescription;

    public override WebSocketState State => _socket.State;

    public override string? SubProtocol => _socket.SubProtocol;

    public override void Abort() => _socket.Abort();

    public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
        _socket.CloseAsync(closeStatus, statusDescription, cancellationToken);

    public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
        _socket.CloseOutputAsync(closeStatus, statusDescription, cancellationToken);

    public override Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken) =>
        _socket.ReceiveAsync(buffer, cancellationToken);

    public override ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken cancellationToken) =>
        _socket.ReceiveAsync(buffer, cancellationToken);

    public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken) =>
        _socket.SendAsync(buffer, messageType, endOfMessage, cancellationToken);

    public override ValueTask SendAsync(ReadOnlyMemory<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken) =>
        _socket.SendAsync(buffer, messageType, endOfMessage, cancellationToken);

    public override ValueTask SendAsync(ReadOnlyMemory<byte> buffer, WebSocketMessageType messageType, WebSocketMessageFlags messageFlags, CancellationToken cancellationToken) =>
        _socket.SendAsync(buffer, messageType, messageFlags, cancellationToken);

    public override void Dispose() => _socket.Dispose();
}
