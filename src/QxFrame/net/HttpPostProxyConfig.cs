namespace QxFrame;

/// <summary>
/// The proxy addresses through which POST requests are sent: a URL that contains an entry of <see cref="ProxyPathList"/>
/// has its scheme and authority replaced by an entry of <see cref="ProxyServerList"/> (a full prefix such as
/// "https://host:port"), one entry per attempt. Both lists start empty. An entry that would turn an https URL into an http
/// one is not used: the URL stays as it is. Main thread only.
/// </summary>
public static class HttpPostProxyConfig
{
    /// <summary>Replacement prefixes (scheme, "://", host and port), tried in turn.</summary>
    public static List<string> ProxyServerList { get; } = new();

    /// <summary>URL fragments that make a URL proxyable.</summary>
    public static List<string> ProxyPathList { get; } = new();

    /// <summary>True when <paramref name="Url"/> contains an entry of <see cref="ProxyPathList"/>; false while the list is empty.</summary>
    public static bool isProxyable(string? Url) => HttpProxyConfig.Contains(Url, ProxyPathList);

    /// <summary>
    /// <paramref name="Url"/> through proxy entry <paramref name="ProxyIndex"/> (modulo the list's count); unchanged for a
    /// negative index, an empty list, an empty entry, or a URL that already holds the entry.
    /// </summary>
    public static string GetProxyUrl(string Url, int ProxyIndex) => HttpProxyConfig.Pick(Url, ProxyIndex, ProxyServerList, GetProxyUrl);

    /// <summary>
    /// The URL's leading scheme and authority (<see cref="GetDomain"/>) replaced by <paramref name="proxy"/>; unchanged when
    /// either is missing or when the proxy is plain http for an https URL.
    /// </summary>
    public static string GetProxyUrl(string Url, string? proxy)
    {
        string? domain = GetDomain(Url);
        if (string.IsNullOrEmpty(domain) || string.IsNullOrEmpty(proxy))
            return Url;
        if (domain.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && !proxy.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            Diagnostic.Warn("HttpPostProxyConfig: the proxy " + proxy + " is not https; the request keeps " + domain, true);
            return Url;
        }
        return proxy + Url[domain.Length..];
    }

    /// <summary>The scheme, "://" and authority of <paramref name="Url"/>; none without "://".</summary>
    public static string? GetDomain(string? Url)
    {
        if (Url is null)
            return null;
        int scheme = Url.IndexOf("://", StringComparison.Ordinal);
        if (scheme < 0)
            return null;
        int end = Url.IndexOf('/', scheme + 3);
        return Url[..(end < 0 ? Url.Length : end)];
    }

    /// <summary><see cref="GetProxyUrl(string, string)"/> with the first proxy entry, or the URL when the list is empty.</summary>
    public static string GetHightPriorityUrl(string Url) =>
        ProxyServerList.Count == 0 ? Url : GetProxyUrl(Url, ProxyServerList[0]);
}
