namespace QxFrame;

/// <summary>
/// Who a listening <see cref="WService"/> lets in, how many it keeps, and the time-outs of its channels (outgoing and
/// accepted). A zero or negative time-out turns that bound off.
/// </summary>
public sealed class WServiceOptions
{
    /// <summary>The options of a service made without any.</summary>
    internal static readonly WServiceOptions Default = new();

    /// <summary>False (the default): a wildcard prefix listens on 127.0.0.1 and localhost only.</summary>
    public bool AllowRemote { get; init; }

    /// <summary>
    /// When set, a peer must present it, as the query value "token" of the address it opens or as
    /// "Authorization: Bearer …"; others are refused before the handshake. None by default.
    /// </summary>
    public string? AccessToken { get; init; }

    /// <summary>
    /// Origins (as "scheme://host[:port]") that may connect besides this machine's own. A request that names an origin
    /// (a browser page always does) is refused unless the origin's host is 127.0.0.1, ::1 or localhost or is listed here,
    /// so a web page cannot talk to the service. Requests without an origin (native clients) are not affected.
    /// </summary>
    public IReadOnlyList<string> AllowedOrigins { get; init; } = [];

    /// <summary>
    /// The most channels a listening service keeps at once; an upgrade past it is closed at once with 1013 ("try again
    /// later") and never announced. 1000 by default.
    /// </summary>
    public int MaxChannels { get; init; } = 1000;

    /// <summary>
    /// How long an outgoing channel may take to connect and to finish the opening handshake; past it the channel reports
    /// 103004 and refuses what it was asked to send. 10 s by default.
    /// </summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Outgoing channels ping their server this often (15 s by default)…</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>…and a pong that does not come within this (10 s by default) ends the connection with 103006.</summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// An accepted channel that receives no message within this reports 103006 and drops the connection: a client keeps
    /// its channel by sending (its own heartbeat) at least this often. 60 s by default.
    /// </summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The closing handshake's bound: a channel that sent its close (or answered the peer's) waits this long for the
    /// peer, then drops the connection. The owner is told at once either way. 2 s by default.
    /// </summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(2);
}
