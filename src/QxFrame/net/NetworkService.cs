using System.Net;

namespace QxFrame;

/// <summary>
/// Owns a transport service (WebSocket only) and a <see cref="Session"/> on each of its channels, keyed by the session's
/// id. Sessions hand what they read to <see cref="MessageDispatcher"/>. A session whose channel reports an error is
/// removed and disposed once the error's callbacks have run, so sessions of peers that left do not pile up (a listening
/// service also caps its channels: <see cref="WServiceOptions.MaxChannels"/>). Main thread only.
/// </summary>
public class NetworkService : QxObject
{
    private readonly Dictionary<long, Session> sessions = new();

    /// <summary>The transport service; none until <see cref="init(NetworkProtocol)"/> made one.</summary>
    public AService? Service { get; private set; }

    /// <summary>What the sessions of this service hand their messages to.</summary>
    public IMessageDispatcher? MessageDispatcher { get; set; }

    public int Count => sessions.Count;

    /// <summary>For <see cref="NetworkProtocol.WebSocket"/>, a service that opens outgoing channels; other protocols do nothing.</summary>
    public void init(NetworkProtocol protocol)
    {
        if (protocol == NetworkProtocol.WebSocket)
            Service = new WService();
    }

    /// <summary>The same as <see cref="init(NetworkProtocol)"/>, the outgoing channels with the time-outs of <paramref name="options"/>.</summary>
    public void init(NetworkProtocol protocol, WServiceOptions options)
    {
        if (protocol == NetworkProtocol.WebSocket)
            Service = new WService(options);
    }

    /// <summary>
    /// For <see cref="NetworkProtocol.WebSocket"/>, a listening service on the prefixes of <paramref name="address"/>
    /// (split at ";"), a session on every accepted channel; other protocols do nothing.
    /// </summary>
    /// <exception cref="Exception">"NetworkService Awake Error " + the address, with the cause.</exception>
    public void init(NetworkProtocol protocol, string address, WServiceOptions? options = null)
    {
        try
        {
            if (protocol == NetworkProtocol.WebSocket)
                Service = new WService(address.Split(';'), OnAccept, options);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("NetworkService Awake Error " + address, e);
        }
    }

    /// <summary>Puts a started session with this service's dispatcher on an accepted channel.</summary>
    public void OnAccept(AChannel channel)
    {
        var session = new Session { MessageDispatcher = MessageDispatcher };
        session.Awake(channel);
        Track(session, channel);
        session.Start();
    }

    /// <summary>Not offered by the WebSocket service: fails as it does.</summary>
    public Session Create(IPEndPoint ipEndPoint, Action<AChannel, int>? errorCallBack)
    {
        AChannel channel = RequireService().ConnectChannel(ipEndPoint);
        if (errorCallBack is not null)
            channel.ErrorCallback += errorCallBack;
        var session = new Session();
        session.Awake(channel);
        Track(session, channel);
        session.Start();
        return session;
    }

    /// <summary>Opens a channel towards <paramref name="address"/> and a started session on it with this service's dispatcher.</summary>
    public Session Create(string address, Action<AChannel, int>? errorCallBack)
    {
        AChannel channel = RequireService().ConnectChannel(address);
        if (errorCallBack is not null)
            channel.ErrorCallback += errorCallBack;
        var session = new Session { MessageDispatcher = MessageDispatcher };
        session.Awake(channel);
        Track(session, channel);
        session.Start();
        return session;
    }

    public Session? Get(long id) => sessions.GetValueOrDefault(id);

    // Into the table; out of it, disposed, when its channel fails (after the callbacks added before this one).
    private void Track(Session session, AChannel channel)
    {
        sessions[session.Id] = session;
        channel.ErrorCallback += (_, _) => Remove(session.Id);
    }

    /// <summary>Forgets and disposes the session; unknown ids are ignored.</summary>
    public void Remove(long id)
    {
        if (sessions.Remove(id, out Session? session))
            session.Dispose();
    }

    public void Update() => Service?.Update();

    public void Send(Session session, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(session);
        session.Send(data);
    }

    /// <summary>Sends through the session with that id; unknown ids are ignored.</summary>
    public void Send(long sessionId, byte[] data) => Get(sessionId)?.Send(data);

    public void AddErrorCallback(long sessionId, Action<AChannel, int> errorCallBack) => Get(sessionId)?.AddErrorCallback(errorCallBack);

    /// <summary>Disposes every session (and with it its channel), then the service.</summary>
    public override void Dispose()
    {
        if (IsDisposed)
            return;
        Log.Info("Dispose:" + Service);
        base.Dispose();
        MessageDispatcher = null;
        foreach (Session session in sessions.Values.ToList())
            session.Dispose();
        sessions.Clear();
        Service?.Dispose();
    }

    private AService RequireService() => Service ?? throw new InvalidOperationException("NetworkService has no transport service; call init first");
}
