using System.Globalization;
using System.Net;

namespace QxFrame;

/// <summary>Parses end points.</summary>
public static class NetworkHelper
{
    /// <exception cref="FormatException"><paramref name="host"/> is not an IP address.</exception>
    public static IPEndPoint ToIPEndPoint(string host, int port) => new(IPAddress.Parse(host), port);

    /// <summary>"address:port", split at the last ":".</summary>
    /// <exception cref="FormatException">No port, or not an IP address.</exception>
    public static IPEndPoint ToIPEndPoint(string address)
    {
        int colon = address.LastIndexOf(':');
        if (colon < 0)
            throw new FormatException("no port in " + address);
        return ToIPEndPoint(address[..colon], int.Parse(address[(colon + 1)..], CultureInfo.InvariantCulture));
    }
}
