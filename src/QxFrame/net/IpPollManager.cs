using System.Text;

namespace QxFrame;

/// <summary>
/// Server addresses to try in turn, and per network type the last address that worked, kept in a cache file. Main thread.
/// </summary>
/// <remarks>
/// The cache file (little-endian): int32 count, then per entry ip, int32 port, int64 saveTime, int32 apnType,
/// netWorkType, strings as a 7-bit-grouped byte count and UTF-8. It is written to a temporary file beside it and renamed
/// over it, so a crash mid-write leaves the previous cache; a torn or foreign file is ignored with a log line.
/// </remarks>
public sealed class IpPollManager
{
    /// <summary>Most entries the cache file may hold.</summary>
    public const int maxCacheCount = 20;

    /// <summary>Seconds a cached address stays good: one day.</summary>
    public const long cacheValidSeconds = 86400;

    private static IpPollManager? instance;

    private readonly List<IpPort> vecPollIpPortList = new();
    private readonly List<IpPort> vecCachedIpPortList = new();
    private string HostUrl = "";
    private int Port;
    private string? cacheFilePath;
    private bool cacheLoaded;
    private int pollIndex;
    private IpPort currConnectIpPort = new();
    private bool needSaveCache;

    /// <summary>The one manager, made on first use.</summary>
    public static IpPollManager Instance => instance ??= new IpPollManager();

    /// <summary>The local clock in seconds; tests replace it.</summary>
    internal static Func<long> Now = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The platform's network type; tests replace it.</summary>
    internal static Func<string> NetworkType = Native.GetNetWorkType;

    /// <summary>The cache as loaded or saved.</summary>
    public IReadOnlyList<IpPort> CachedIpPorts => vecCachedIpPortList;

    /// <summary>Keeps the host, a copy of the poll list and the cache file; loads the cache when the path is new.</summary>
    public void Init(string hostUrl, int port, List<IpPort>? ipPortList, string? cacheFilePath, bool needSaveCache = false)
    {
        HostUrl = hostUrl;
        Port = port;
        vecPollIpPortList.Clear();
        if (ipPortList is not null)
            vecPollIpPortList.AddRange(ipPortList);
        this.needSaveCache = needSaveCache;
        if (!cacheLoaded || this.cacheFilePath != cacheFilePath)
        {
            this.cacheFilePath = cacheFilePath;
            cacheLoaded = true;
            LoadCachedIpPort();
        }
    }

    /// <summary>Reads the cache file; a file of more than 20 entries, or one that cannot be read whole, leaves the cache empty.</summary>
    public void LoadCachedIpPort()
    {
        vecCachedIpPortList.Clear();
        if (string.IsNullOrEmpty(cacheFilePath) || !File.Exists(cacheFilePath))
            return;
        try
        {
            using var reader = new BinaryReader(File.OpenRead(cacheFilePath), Encoding.UTF8);
            int count = reader.ReadInt32();
            if (count > maxCacheCount || count < 0)
            {
                Diagnostic.Log("LoadIpPort cache IpPort > 20", true);
                return;
            }
            var read = new List<IpPort>(count);
            for (int i = 0; i < count; i++)
            {
                read.Add(new IpPort
                {
                    ip = reader.ReadString(),
                    port = reader.ReadInt32(),
                    saveTime = reader.ReadInt64(),
                    apnType = reader.ReadInt32(),
                    netWorkType = reader.ReadString(),
                });
            }
            vecCachedIpPortList.AddRange(read);
        }
        catch (Exception e)
        {
            // A torn or foreign file: start without a cache, as with none.
            Log.Error("LoadCachedIpPort: the cache file is ignored: " + e.Message);
        }
    }

    /// <summary>The next address of the poll list, round and round; an empty one when the list is empty.</summary>
    public IpPort GetNextIpPort()
    {
        if (pollIndex >= vecPollIpPortList.Count)
            return new IpPort();
        IpPort next = vecPollIpPortList[pollIndex];
        pollIndex = (pollIndex + 1) % vecPollIpPortList.Count;
        return next;
    }

    public void ResetPollIndex() => pollIndex = 0;

    public void SetCurrConnectIpPort(string ip, int port)
    {
        if (string.IsNullOrEmpty(ip))
            return;
        currConnectIpPort = new IpPort(ip, port);
    }

    /// <summary>Polling restarts at the address that worked (added to the poll list when absent).</summary>
    public void SetIpPortConnectSuccess(string ip, int port)
    {
        pollIndex = 0;
        if (string.IsNullOrEmpty(ip))
            return;
        currConnectIpPort = new IpPort(ip, port);
        int index = IndexOfPollIpPort(currConnectIpPort);
        if (index < 0)
        {
            vecPollIpPortList.Add(new IpPort(ip, port));
            index = vecPollIpPortList.Count - 1;
        }
        pollIndex = index;
    }

    /// <summary>Remembers <paramref name="ipPort"/> as the address of the current network type and writes the cache file.</summary>
    public void SaveIpPortToCache(IpPort ipPort)
    {
        if (!needSaveCache)
            return;
        ArgumentNullException.ThrowIfNull(ipPort);
        try
        {
            string type = NetworkType();
            long now = Now();
            if (vecCachedIpPortList.Count > maxCacheCount)
                vecCachedIpPortList.Clear();
            IpPort? entry = vecCachedIpPortList.Find(e => e.netWorkType == type);
            if (entry is not null)
            {
                if (entry.ip == ipPort.ip && entry.port == ipPort.port && now - entry.saveTime < cacheValidSeconds)
                    return;
                entry.ip = ipPort.ip;
                entry.port = ipPort.port;
                entry.netWorkType = type;
                entry.saveTime = now;
                entry.apnType = 0;
            }
            else
            {
                ipPort.saveTime = now;
                ipPort.netWorkType = type;
                ipPort.apnType = 0;
                vecCachedIpPortList.Add(ipPort);
                Diagnostic.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "SaveIpPort ip={0}, port={1}, networkType={2}, vecsize={3}", ipPort.ip, ipPort.port, type, vecCachedIpPortList.Count), true);
            }
            if (!string.IsNullOrEmpty(cacheFilePath))
                WriteCache(cacheFilePath);
        }
        catch (Exception e)
        {
            Log.Error("SaveIpPortToCache: " + e.Message);
        }
    }

    /// <summary>The cached address of the current network type saved less than a day ago, or an empty one.</summary>
    public IpPort GetCacheMatchIpPort()
    {
        if (!needSaveCache)
            return new IpPort();
        string type = NetworkType();
        long now = Now();
        return vecCachedIpPortList.Find(e => e.netWorkType == type && e.apnType == 0 && now - e.saveTime < cacheValidSeconds) ?? new IpPort();
    }

    public string GetHostUrl() => HostUrl;

    public int GetHostPort() => Port;

    public string GetConnSuccessIp() => currConnectIpPort.ip;

    public int GetConnSuccessPort() => currConnectIpPort.port;

    public int IndexOfPollIpPort(IpPort ipPort) => vecPollIpPortList.FindIndex(e => e.ip == ipPort.ip && e.port == ipPort.port);

    private void WriteCache(string path)
    {
        string temp = path + ".tmp";
        using (var writer = new BinaryWriter(new FileStream(temp, FileMode.Create, FileAccess.Write), Encoding.UTF8))
        {
            writer.Write(vecCachedIpPortList.Count);
            foreach (IpPort e in vecCachedIpPortList)
            {
                writer.Write(e.ip);
                writer.Write(e.port);
                writer.Write(e.saveTime);
                writer.Write(e.apnType);
                writer.Write(e.netWorkType);
            }
            writer.Flush();
            ((FileStream)writer.BaseStream).Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>A fresh manager (tests only).</summary>
    internal static void Reset() => instance = null;
}
