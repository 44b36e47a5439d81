using System.Net;

namespace QxFrame;

/// <summary>
/// A transport service: makes and keeps the channels of one protocol and announces accepted ones through
/// <see cref="AcceptCallback"/>. Main thread only.
/// </summary>
public abstract class AService : QxObject
{
    /// <summary>Each accepted channel, once.</summary>
    public event Action<AChannel>? AcceptCallback;

    /// <summary>Announces an accepted channel.</summary>
    /// <exception cref="InvalidOperationException">Nobody listens for accepted channels.</exception>
    protected void OnAccept(AChannel channel)
    {
        Action<AChannel> callback = AcceptCallback ?? throw new InvalidOperationException("no accept callback for " + channel);
        callback(channel);
    }

    /// <summary>The channel with that id, or none.</summary>
    public abstract AChannel? GetChannel(long id);

    public abstract AChannel ConnectChannel(IPEndPoint ipEndPoint);

    public abstract AChannel ConnectChannel(string address);

    /// <summary>Forgets and disposes the channel with that id; unknown ids are ignored.</summary>
    public abstract void Remove(long channelId);

    public abstract void Update();
}
