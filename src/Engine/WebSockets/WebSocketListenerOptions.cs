namespace Engine.WebSockets;

/// <summary>How a <see cref="WebSocketListener"/> listens.</summary>
public sealed class WebSocketListenerOptions
{
    /// <summary>
    /// False (the default): a prefix whose host is a wildcard ("*", "+", "0.0.0.0", "[::]") listens on this machine only,
    /// answering to "127.0.0.1" and "localhost". True: such a prefix listens on every network interface.
    /// Prefixes that name a host are used as given either way.
    /// </summary>
    public bool AllowRemote { get; init; }

    /// <summary>
    /// Asked about every upgrade request before its handshake: null admits it, a text refuses it with "403 Forbidden"
    /// and fails that accept with a <see cref="System.Net.WebSockets.WebSocketException"/> holding the text. None
    /// (the default) admits every upgrade.
    /// </summary>
    public Func<System.Net.HttpListenerRequest, string?>? Admit { get; init; }
}
