namespace QxFrame;

/// <summary>Tells IPv4 from IPv6 server addresses; on this platform every host is taken as IPv4.</summary>
public static class IPV6Helper
{
    public const string IPv4 = "IPv4";
    public const string IPv6 = "IPv6";

    /// <summary>The host followed by "&amp;&amp;ipv4".</summary>
    public static string GetIPv6(string mHost, string mPort) => mHost + "&&ipv4";

    /// <summary>The address to use and its family, from <see cref="GetIPv6"/>; the address as given and IPv4 when that fails.</summary>
    public static void getIPType(string serverIp, string serverPorts, out string newServerIp, out string mIPType)
    {
        newServerIp = serverIp;
        mIPType = IPv4;
        try
        {
            string[] parts = GetIPv6(serverIp, serverPorts).Split("&&");
            if (parts.Length < 2)
                return;
            if (parts[1] == "ipv6")
            {
                newServerIp = parts[0];
                mIPType = IPv6;
            }
            else if (parts[1] == "ipv4")
            {
                newServerIp = parts[0];
                mIPType = IPv4;
            }
        }
        catch (Exception e)
        {
            Log.Error("GetIPv6 error:" + e);
        }
    }

    /// <summary>The address part of <see cref="GetIPv6"/>'s answer, or empty text.</summary>
    public static string getRealIP(string serverIP)
    {
        string[] parts = GetIPv6(serverIP, "").Split("&&");
        return parts.Length > 0 ? parts[0] : "";
    }
}
