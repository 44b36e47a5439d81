namespace QxFrame;

/// <summary>Who a listening <see cref="WService"/> lets in.</summary>
public sealed class WServiceOptions
{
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
}
