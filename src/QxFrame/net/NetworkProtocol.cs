namespace QxFrame;

/// <summary>Transport protocols a network service may be set up for; only <see cref="WebSocket"/> has a service.</summary>
public enum NetworkProtocol
{
    KCP = 0,
    TCP = 1,
    WebSocket = 2,
}
