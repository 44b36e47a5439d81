using System.Net;

namespace QxFrame;

/// <summary>
/// One connection of the transport layer: sends whole messages, hands each received message to <see cref="ReadCallback"/>
/// and reports failures to <see cref="ErrorCallback"/> with an <see cref="ErrorCode"/>. A channel never closes itself on
/// an error: its owner disposes it. Main thread only.
/// </summary>
public abstract class AChannel : QxObject
{
    protected AChannel(AService? service, ChannelType channelType)
    {
        Service = service;
        ChannelType = channelType;
    }

    public ChannelType ChannelType { get; }

    /// <summary>The service that made the channel and keeps it in its table.</summary>
    public AService? Service { get; }

    /// <summary>The last error code reported; 0 until then.</summary>
    public int Error { get; set; }

    /// <summary>The peer's address where the transport knows it; a WebSocket channel leaves it empty.</summary>
    public IPEndPoint? RemoteAddress { get; protected set; }

    /// <summary>Error reports: the channel and the code.</summary>
    public event Action<AChannel, int>? ErrorCallback;

    /// <summary>
    /// One call per received message. The stream's bytes 0 to <c>Length</c> are the message; take them during the call,
    /// the next message reuses the buffer.
    /// </summary>
    public event Action<MemoryStream>? ReadCallback;

    public abstract void Start();

    /// <summary>Sends the first <c>Length</c> bytes of the stream's buffer, whatever its position.</summary>
    public abstract void Send(MemoryStream stream);

    /// <summary>Sends <paramref name="data"/> as it is when its turn comes (it is not copied).</summary>
    public abstract void Send(byte[] data);

    protected void OnRead(MemoryStream memoryStream) => ReadCallback?.Invoke(memoryStream);

    /// <summary>Records <paramref name="e"/> in <see cref="Error"/>; reports it unless the channel is disposed.</summary>
    protected void OnError(int e)
    {
        Error = e;
        if (IsDisposed)
            return;
        ErrorCallback?.Invoke(this, e);
    }

    /// <summary>Marks the channel disposed and has its service forget it.</summary>
    public override void Dispose()
    {
        if (IsDisposed)
            return;
        base.Dispose();
        Service?.Remove(Id);
    }
}
