namespace QxFrame;

/// <summary>One server address, with when and on which network it last worked.</summary>
public class IpPort
{
    public string ip = "";
    public int port;

    /// <summary>Seconds of the local clock when it was saved.</summary>
    public long saveTime;

    public int apnType;
    public string netWorkType = "";

    public IpPort()
    {
    }

    public IpPort(string ip, int port)
    {
        this.ip = ip ?? "";
        this.port = port;
    }

    public override string ToString() => ip + ":" + port;
}
