/*
 * Checks how the poll manager walks a list of server addresses, remembers the one that worked, and
 * keeps it in a cache file per network type. The manager is a static instance with a replaceable
 * clock and network type. The tests fix both before each test and put the real ones back
 * afterwards, and they call Reset to imitate a restart in which the file alone survives. The last
 * part starts a child process and kills it during its saves to check that the file stays readable.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Tests.Shared;

namespace QxFrame.Tests;

public sealed class IpPollManagerTest : FrameworkTest
{
    // Serves address lists in turn: each GET of "/servers" answers the next list, "ip:port" per line.
    private const string ListServer = """
        import sys
        from http.server import HTTPServer, BaseHTTPRequestHandler
        lists = sys.argv[1].split("|")
        served = [0]
        class H(BaseHTTPRequestHandler):
            def do_GET(self):
                body = lists[served[0] % len(lists)].replace(",", "\n").encode()
                served[0] += 1
                self.send_response(200)
                self.send_header("Content-Length", str(len(body)))
                self.end_headers()
                self.wfile.write(body)
            def log_message(self, *a):
                pass
        s = HTTPServer(("127.0.0.1", 0), H)
        print(s.server_address[1], flush=True)
        s.serve_forever()
        """;

    private readonly string _cache;

    public IpPollManagerTest()
    {
        _cache = Path.Combine(DataRoot, "ipcache.bin");
        // Reset comes first so that nothing from an earlier test is left in the shared instance.
        // The fixed clock makes the age of a cache entry exact.
        IpPollManager.Reset();
        IpPollManager.NetworkType = () => "WIFI";
        IpPollManager.Now = () => 1_700_000_000;
    }

    /// <summary>
    /// Puts the real network type and clock back, since these hooks are static and would otherwise
    /// stay fixed for later tests in the process.
    /// </summary>
    public override void Dispose()
    {
        IpPollManager.Reset();
        IpPollManager.NetworkType = Native.GetNetWorkType;
        IpPollManager.Now = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        base.Dispose();
    }

    /// <summary>
    /// Reads one "ip:port" per line. The split is at the last colon, so an address that contains
    /// colons itself stays whole.
    /// </summary>
    private static List<IpPort> Parse(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(l => new IpPort(l[..l.LastIndexOf(':')], int.Parse(l[(l.LastIndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture)))
        .ToList();

    /// <summary>
    /// Opens a connection and closes it at once, sending nothing. A refused or failed connection
    /// gives false; other exceptions pass through.
    /// </summary>
    private static bool Accepts(IpPort p)
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(p.ip, p.port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [Fact]
    public void PollsTheServedListsFindsTheLiveAddressAndCachesIt()
    {
        // Nothing listens on these ports, so connecting to them fails and polling has to go on.
        int dead1 = Tool.FreePort(), dead2 = Tool.FreePort();
        using var server = new PythonServer(ListServer, "");
        // The server lists itself among dead addresses; the second list puts it first.
        string live = "127.0.0.1:" + server.Port;
        // The bar separates the answers to successive fetches and the comma separates the
        // addresses within one. The first fetch gives dead1, dead2, live; the second gives live,
        // dead1.
        using var lists = new PythonServer(ListServer, $"127.0.0.1:{dead1},127.0.0.1:{dead2},{live}|{live},127.0.0.1:{dead1}");
        using var http = new HttpClient();
        string Fetch() => http.GetStringAsync("http://127.0.0.1:" + lists.Port + "/servers").Result;

        IpPollManager m = IpPollManager.Instance;
        m.Init("game.example", 443, Parse(Fetch()), _cache, needSaveCache: true);
        // With no cache file yet the result is an address with an empty ip, not null.
        Assert.Equal("", m.GetCacheMatchIpPort().ip);
        var tried = new List<int>();
        IpPort next;
        do
        {
            // Addresses come in list order, so the loop ends at the third one, the first that
            // accepts.
            next = m.GetNextIpPort();
            tried.Add(next.port);
        }
        while (!Accepts(next));
        Assert.Equal([dead1, dead2, server.Port], tried);
        m.SetIpPortConnectSuccess(next.ip, next.port);
        m.SaveIpPortToCache(next);
        Assert.Equal(server.Port, m.GetNextIpPort().port); // polling restarts at the address that worked
        // The working address stands last in the list, so the next step wraps around to the start.
        Assert.Equal(dead1, m.GetNextIpPort().port);

        // The next list, after a restart: the cache file gives the address for this network at once.
        IpPollManager.Reset();
        m = IpPollManager.Instance;
        m.Init("game.example", 443, Parse(Fetch()), _cache, needSaveCache: true);
        IpPort cached = m.GetCacheMatchIpPort();
        Assert.Equal((next.ip, next.port, "WIFI"), (cached.ip, cached.port, cached.netWorkType));
        // Live, dead1, live: the cached address is also in the new list but is not given twice per
        // round.
        Assert.Equal(server.Port, m.GetNextIpPort().port);
        Assert.Equal(dead1, m.GetNextIpPort().port);
        Assert.Equal(server.Port, m.GetNextIpPort().port);
        Assert.Contains(LogLines(), l => l.Contains("SaveIpPort ip=127.0.0.1, port=" + server.Port + ", networkType=WIFI, vecsize=1", StringComparison.Ordinal));

        // Moves the clock to exactly the validity period after the save. An entry of that age
        // already counts as expired.
        IpPollManager.Now = () => 1_700_000_000 + IpPollManager.cacheValidSeconds;
        Assert.Equal("", m.GetCacheMatchIpPort().ip); // a day old
    }

    [Theory]
    [InlineData("count 21")]
    [InlineData("torn")]
    [InlineData("foreign")]
    public void ABadCacheFileIsIgnored(string kind)
    {
        IpPollManager.Instance.Init("h", 1, null, _cache, true);
        IpPollManager.Instance.SaveIpPortToCache(new IpPort("10.0.0.1", 9000));
        byte[] good = File.ReadAllBytes(_cache);
        // The file begins with a four-byte count, low byte first. The first case raises it to 21,
        // one above the limit of 20; the second cuts off the last three bytes; the third is two
        // bytes, too short even for the count.
        byte[] bad = kind switch
        {
            "count 21" => [21, 0, 0, 0, .. good[4..]],
            "torn" => good[..(good.Length - 3)],
            _ => "no"u8.ToArray(),
        };
        File.WriteAllBytes(_cache, bad);
        IpPollManager.Reset();
        // Init reads the file and must survive a bad one: the list stays empty and the reason is
        // logged.
        IpPollManager.Instance.Init("h", 1, null, _cache, true);
        Assert.Empty(IpPollManager.Instance.CachedIpPorts);
        Assert.Contains(LogLines(), l => l.Contains(kind == "count 21" ? "LoadIpPort cache IpPort > 20" : "the cache file is ignored", StringComparison.Ordinal));
    }

    /// <summary>Child process: saves changing addresses into the cache file until it is killed; says "saved" after each hundred.</summary>
    public static void SaveForever(string[] args)
    {
        IpPollManager.NetworkType = () => "WIFI";
        long now = 1_700_000_000;
        // The clock moves on with each reading, so the saved time changes along with the address
        // and the file's content keeps differing.
        IpPollManager.Now = () => now++;
        IpPollManager m = IpPollManager.Instance;
        m.Init("h", 1, null, args[0], needSaveCache: true);
        for (int i = 0; ; i++)
        {
            m.SaveIpPortToCache(new IpPort("10.0.0." + (i % 200), 1000 + i % 5000));
            // True for i = 0 as well, so the first line appears right after the first save.
            if (i % 100 == 0)
                Console.WriteLine("saved");
        }
    }

    [Fact]
    public void AKillMidWriteLeavesAWholeCache()
    {
        for (int round = 0; round < 3; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            // Runs this same test assembly as a program. The method is passed as text, so renaming
            // it or its class must be repeated here.
            foreach (string a in (string[])["exec", typeof(ChildProcess).Assembly.Location, "--child", "IpPollManagerTest.SaveForever", _cache])
                psi.ArgumentList.Add(a);
            using Process child = Process.Start(psi)!;
            // Killed after a few hundred saves, wherever the next one stands: the line is read while it writes on.
            for (int saves = 0; saves <= round; saves++)
                Assert.Equal("saved", child.StandardOutput.ReadLine());
            child.Kill();
            // Kill does not wait, so without this the file could be read while the child still has
            // it open.
            child.WaitForExit();

            IpPollManager.Reset();
            IpPollManager.Instance.Init("h", 1, null, _cache, true);
            // The many saved addresses share one network type and replace one another, so exactly
            // one entry is left whichever save was cut off.
            IpPort only = Assert.Single(IpPollManager.Instance.CachedIpPorts);
            Assert.StartsWith("10.0.0.", only.ip);
        }
    }
}
