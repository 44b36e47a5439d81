namespace QxFrame;

/// <summary>
/// The proxy addresses through which GET requests are sent: a URL that contains an entry of <see cref="ProxyPathList"/>
/// has its host replaced by an entry of <see cref="ProxyServerList"/>, one entry per attempt. Both lists start empty, so
/// until the game fills them every URL goes out as it is. Main thread only.
/// </summary>
public static class HttpProxyConfig
{
    /// <summary>Replacement hosts (host, or host and port), tried in turn.</summary>
    public static List<string> ProxyServerList { get; } = new();

    /// <summary>URL fragments that make a URL proxyable.</summary>
    public static List<string> ProxyPathList { get; } = new();

    /// <summary>True when <paramref name="Url"/> contains an entry of <see cref="ProxyPathList"/>; false while the list is empty.</summary>
    public static bool isProxyable(string? Url) => Contains(Url, ProxyPathList);

    internal static bool Contains(string? url, List<string> paths)
    {
        if (url is null || paths.Count == 0)
            return false;
        foreach (string path in paths)
            if (!string.IsNullOrEmpty(path) && url.Contains(path, StringComparison.Ordinal))
                return true;
        return false;
    }

    /// <summary>
    /// <paramref name="Url"/> with its host replaced by proxy entry <paramref name="ProxyIndex"/> (modulo the list's
    /// count); unchanged for a negative index, an empty list, an empty entry, or a URL that already holds the entry.
    /// </summary>
    public static string GetProxyUrl(string Url, int ProxyIndex) => Pick(Url, ProxyIndex, ProxyServerList, GetProxyUrl);

    /// <summary>The URL through entry <paramref name="index"/> of <paramref name="servers"/>, by <paramref name="rewrite"/>.</summary>
    internal static string Pick(string url, int index, List<string> servers, Func<string, string?, string> rewrite)
    {
        if (index < 0 || servers.Count == 0)
            return url;
        string proxy = servers[index % servers.Count];
        if (string.IsNullOrEmpty(proxy) || url.Contains(proxy, StringComparison.Ordinal))
            return url;
        return rewrite(url, proxy);
    }

    /// <summary>
    /// The URL's authority (<see cref="GetDomain"/>) replaced by <paramref name="proxy"/>, there only: the same text in the
    /// path or query stays. Unchanged when either is missing.
    /// </summary>
    public static string GetProxyUrl(string Url, string? proxy)
    {
        string? domain = GetDomain(Url);
        if (string.IsNullOrEmpty(domain) || string.IsNullOrEmpty(proxy))
            return Url;
        int start = Url.IndexOf("://", StringComparison.Ordinal) + 3;
        return Url[..start] + proxy + Url[(start + domain.Length)..];
    }

    /// <summary>The authority (host and port) of <paramref name="Url"/>; none without "://".</summary>
    public static string? GetDomain(string? Url)
    {
        if (Url is null)
            return null;
        int scheme = Url.IndexOf("://", StringComparison.Ordinal);
        if (scheme < 0)
            return null;
        int start = scheme + 3;
        int end = Url.IndexOf('/', start);
        return Url[start..(end < 0 ? Url.Length : end)];
    }

    /// <summary><see cref="GetProxyUrl(string, string)"/> with the first proxy entry, or the URL when the list is empty.</summary>
    public static string GetHightPriorityUrl(string Url) =>
        ProxyServerList.Count == 0 ? Url : GetProxyUrl(Url, ProxyServerList[0]);
}
