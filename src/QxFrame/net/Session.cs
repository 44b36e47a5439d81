using System.Net;
using System.Text;

namespace QxFrame;

/// <summary>
/// A network session on one channel: what it reads is decoded as UTF-8 text and handed to its dispatcher with opcode 0.
/// Main thread only (the channel reads there).
/// </summary>
public class Session : QxObject
{
    private readonly Dictionary<int, Action<IResponse>> requestCallbacks = new();
    private AChannel? channel;

    /// <summary>Receives the messages; none by default.</summary>
    public IMessageDispatcher? MessageDispatcher { get; set; }

    /// <summary>The channel's last error code; 0 without a channel.</summary>
    public int Error => channel?.Error ?? 0;

    public IPEndPoint? RemoteAddress => channel?.RemoteAddress;

    public ChannelType ChannelType => channel?.ChannelType ?? ChannelType.Connect;

    /// <summary>The channel the session sits on; none before <see cref="Awake"/>.</summary>
    public AChannel? Channel => channel;

    /// <summary>Takes <paramref name="aChannel"/>, logs its errors and reads from it.</summary>
    public void Awake(AChannel aChannel)
    {
        ArgumentNullException.ThrowIfNull(aChannel);
        Log.ColorInfo("Session Awake " + this, LogColor.Red);
        channel = aChannel;
        requestCallbacks.Clear();
        channel.ErrorCallback += (c, code) => Log.Error("Session ErrorCallback Session:" + this + " Channel:" + c + " code:" + code);
        channel.ReadCallback += OnRead;
    }

    public void Start()
    {
        Log.ColorInfo("Session Start " + this, LogColor.Red);
        channel?.Start();
    }

    /// <summary>Hands the stream's bytes, up to its length, as UTF-8 text to the dispatcher; without one the message is logged and dropped.</summary>
    public void OnRead(MemoryStream memoryStream)
    {
        try
        {
            string text = memoryStream.TryGetBuffer(out ArraySegment<byte> buffer)
                ? Encoding.UTF8.GetString(buffer.Array!, buffer.Offset, (int)memoryStream.Length)
                : Encoding.UTF8.GetString(memoryStream.ToArray());
            if (MessageDispatcher is null)
            {
                Log.Info("[Session]receive a msg, but MessageDispatcher is null." + ToString());
                return;
            }
            MessageDispatcher.Dispatch(this, 0, text);
        }
        catch (Exception e)
        {
            Log.Error("Session OnRead ERROR:" + e.Message + " @" + ToString());
        }
    }

    public void Send(MemoryStream stream) => channel?.Send(stream);

    public void Send(byte[] data) => channel?.Send(data);

    /// <summary>Typed messages are not sent by this session layer; does nothing.</summary>
    public void Send(IMessage message)
    {
    }

    /// <inheritdoc cref="Send(IMessage)"/>
    public void Send(ushort opcode, IMessage message)
    {
    }

    /// <summary>Does nothing while the session lives.</summary>
    /// <exception cref="ObjectDisposedException">The session was disposed ("session已经被Dispose了").</exception>
    public void Reply(IResponse message)
    {
        if (IsDisposed)
            throw new ObjectDisposedException(nameof(Session), "session已经被Dispose了");
    }

    public void AddErrorCallback(Action<AChannel, int> errorCallBack)
    {
        if (channel is not null)
            channel.ErrorCallback += errorCallBack;
    }

    /// <summary>Answers each waiting reply with the channel's error, disposes the channel and drops the dispatcher; once only.</summary>
    public override void Dispose()
    {
        if (IsDisposed)
            return;
        Log.ColorInfo("Session Dispose " + this, LogColor.Red);
        base.Dispose();
        int error = channel?.Error ?? 0;
        foreach (Action<IResponse> callback in requestCallbacks.Values.ToList())
            callback(new ErrorResponse { Error = error });
        channel?.Dispose();
        requestCallbacks.Clear();
        MessageDispatcher = null;
    }
}
