/*
 * Runs single download attempts directly, without the service, and compares the target file, the
 * fragment's byte count and its checksum with the served data. The Fragment helper prepares a
 * zero-filled target and makes one ranged attempt, so stray writes show up as non-zero bytes; a
 * Listener records which kind of error was reported. Scripted Python servers hold a response open
 * or stall it, to show what is on disk in the middle of an attempt. The proxy lists and the read
 * time-out are static, so tests that change them must have them reset afterwards.
 */
namespace QxFrame.Tests;

/// <summary>The blocking downloader against nginx (ranges, redirects, errors) and Python's file server (no ranges).</summary>
public class HttpDownloaderTest : FrameworkTest
{
    private readonly string _site;
    /// <summary>
    /// The seeded content written to a.bin, kept in memory as the expected result; tests must not
    /// change it.
    /// </summary>
    private readonly byte[] _file = new byte[300_000];

    public HttpDownloaderTest()
    {
        _site = Path.Combine(DataRoot, "site");
        Directory.CreateDirectory(_site);
        new Random(5).NextBytes(_file);
        File.WriteAllBytes(Path.Combine(_site, "a.bin"), _file);
    }

    /// <summary>
    /// The proxy lists are static and would route the requests of later tests, so they are emptied
    /// even when a test fails.
    /// </summary>
    public override void Dispose()
    {
        HttpProxyConfig.ProxyPathList.Clear();
        HttpProxyConfig.ProxyServerList.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Puts the kind of call before its text, so one list comparison checks the kind, the message
    /// and the number of calls. The lock is there because an attempt may run on another thread.
    /// </summary>
    internal sealed class Listener : ExceptionListener
    {
        public readonly List<string> Calls = new();

        public void notifyMemoryFull(int downloadedCount, int totalSize, string des, long space_usable) => Add("memory " + des);

        public void notifyWebAuth(string des) => Add("webauth " + des);

        public void notifyDownloadError(int downloadedCount, int totalSize, string des) => Add("error " + des);

        private void Add(string s)
        {
            lock (Calls)
                Calls.Add(s);
        }
    }

    /// <summary>
    /// "/moved-far" takes two hops to the file, "/loop" points at itself, and "/nowhere" redirects
    /// without giving a target. "/portal" answers 200 with an HTML page in place of the data.
    /// </summary>
    private const string Locations = """
        location = /moved { return 302 /a.bin; }
        location = /moved-far { return 301 /moved; }
        location = /loop { return 302 /loop; }
        location = /nowhere { return 302; }
        location = /busy { return 503; }
        location = /portal { default_type text/html; return 200 "<html><body>Please log in</body></html>"; }
        """;

    /// <summary>
    /// Downloads one range into a target of the full length, which SetLength fills with zeros. The
    /// end offset is inclusive: start 100,000 with size 150,000 ends at 249,999. The target is read
    /// back whether or not the attempt succeeded.
    /// </summary>
    private (bool Ok, byte[] Data, DownFlagment Flagment) Fragment(string url, int start, int size, int total, Listener listener)
    {
        string target = Path.Combine(DataRoot, "target.ctmp");
        using (var fs = new FileStream(target, FileMode.Create))
            fs.SetLength(total);
        var plan = new FlagmentManager(total, total);
        var flagment = new DownFlagment(0, size, start, start + size - 1, 0);
        bool ok = new HttpDownloader().startDownloadFile(url, target, flagment, plan, listener);
        return (ok, File.ReadAllBytes(target), flagment);
    }

    /// <summary>
    /// The size request must also report that ranges work. The fragment then fills bytes 100,000 to
    /// 249,999, and the bytes before it must still be zero, which proves the write began at the
    /// right offset.
    /// </summary>
    [Fact]
    public void TheSizeComesFromTheContentRangeAndFragmentsLandAtTheirOffsets()
    {
        using var nginx = new NginxServer(_site, Locations);
        var listener = new Listener();
        Assert.Equal(_file.Length, HttpDownloader.getTotalSizeInNetStream(nginx.Url("a.bin"), listener, out bool ranges));
        Assert.True(ranges);
        Assert.Contains(LogLines(), l => l.EndsWith("ContentLength:" + _file.Length + " RangeSize:" + _file.Length, StringComparison.Ordinal));

        var (ok, data, flagment) = Fragment(nginx.Url("a.bin"), 100_000, 150_000, _file.Length, listener);
        Assert.True(ok);
        Assert.Equal(150_000, flagment.getDownloadCount());
        Assert.Equal(_file[100_000..250_000], data[100_000..250_000]);
        Assert.All(data[..100_000], b => Assert.Equal(0, b));
        Assert.Empty(listener.Calls);
        Assert.Equal(206, nginx.Requests()[^1].Status);
    }

    /// <summary>
    /// A server without ranges sends the body from byte 0, so writing it at offset 100,000 would
    /// corrupt the file. The attempt must fail with nothing written or counted.
    /// </summary>
    [Fact]
    public void AServerThatIgnoresRangesNeverHasItsBodyWrittenAtAFragmentOffset()
    {
        using var python = new PythonFileServer(_site);
        var listener = new Listener();
        Assert.Equal(_file.Length, HttpDownloader.getTotalSizeInNetStream(python.Url("a.bin"), listener, out bool ranges));
        Assert.False(ranges);

        var (ok, data, flagment) = Fragment(python.Url("a.bin"), 100_000, 150_000, _file.Length, listener);
        Assert.False(ok);
        Assert.Equal(0, flagment.getDownloadCount());
        Assert.All(data, b => Assert.Equal(0, b));
        Assert.Equal(["error " + HttpDownloader.AbnormalText], listener.Calls);

        // From the file's start the whole body is the fragment's bytes; a resumed fragment starts over from 0.
        var whole = new DownFlagment(0, _file.Length, 0, _file.Length - 1, 1000);
        string target = Path.Combine(DataRoot, "whole.ctmp");
        Assert.True(new HttpDownloader().startDownloadFile(python.Url("a.bin"), target, whole, new FlagmentManager(_file.Length, _file.Length), listener));
        Assert.Equal(_file, File.ReadAllBytes(target));
        Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(_file), whole.CompleteCrc);
    }

    /// <summary>
    /// The fragment's checksum has to cover bytes from an earlier run too, not just those received
    /// now. In the second row 120,000 bytes are on disk and counted, so only the remaining 180,000
    /// are new.
    /// </summary>
    [Theory]
    [InlineData(0, 300_000)]       // a whole file in one run
    [InlineData(120_000, 300_000)] // resumed: the bytes of the earlier run are read back from the data file
    [InlineData(120_000, 50_000)]  // the data file ends inside what the count claims: the fragment starts over
    public void AFragmentsSumCoversTheBytesOnDisk(int written, int fileLength)
    {
        using var nginx = new NginxServer(_site);
        string target = Path.Combine(DataRoot, "sum.ctmp");
        byte[] before = new byte[fileLength];
        // In the last row only 50,000 of the claimed 120,000 bytes exist, so the copy is limited
        // to what the file can hold.
        Array.Copy(_file, before, Math.Min(written, fileLength));
        File.WriteAllBytes(target, before);
        var flagment = new DownFlagment(0, _file.Length, 0, _file.Length - 1, written);
        var plan = new FlagmentManager(_file.Length, _file.Length);
        var listener = new Listener();

        Assert.True(new HttpDownloader().startDownloadFile(nginx.Url("a.bin"), target, flagment, plan, listener));
        Assert.Equal(_file, File.ReadAllBytes(target));
        Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(_file), flagment.CompleteCrc);
    }

    /// <summary>
    /// 300,000 bytes in pieces of 131,072 make two full fragments and one of 37,856. They are
    /// fetched last to first, so the combined checksum must follow the order in the file and not
    /// the order of arrival.
    /// </summary>
    [Fact]
    public void TheFragmentsSumsCombineIntoTheFilesOnlyOnceAllAreWritten()
    {
        using var nginx = new NginxServer(_site);
        string target = Path.Combine(DataRoot, "plan.ctmp");
        using (var fs = new FileStream(target, FileMode.Create))
            fs.SetLength(_file.Length);
        var plan = new FlagmentManager(_file.Length, 128 * 1024);
        var listener = new Listener();
        for (int i = plan.getFlagmentCount() - 1; i >= 0; i--)
        {
            // Checked before each fetch, while at least one fragment is still unwritten: a partial
            // plan must give null, not a partial sum.
            Assert.Null(plan.CompleteCrc());
            Assert.True(new HttpDownloader().startDownloadFile(nginx.Url("a.bin"), target, plan.getFlagmentAt(i)!, plan, listener));
        }
        Assert.Equal(_file, File.ReadAllBytes(target));
        Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(_file), plan.CompleteCrc());
    }

    // "/trickle" answers the whole file as one range but sends its first kilobyte alone, and the rest only once "/go" was
    // asked; "/stall" sends the first kilobyte and then nothing.
    private const string TrickleScript = """
        import threading, time
        from http.server import ThreadingHTTPServer, BaseHTTPRequestHandler
        SIZE, FIRST = 300000, 1000
        body = bytes(i * 7 % 251 for i in range(SIZE))
        go = threading.Event()
        class H(BaseHTTPRequestHandler):
            protocol_version = "HTTP/1.1"
            def do_GET(self):
                if self.path == "/go":
                    go.set()
                    self.send_response(204)
                    self.send_header("Content-Length", "0")
                    self.end_headers()
                    return
                self.send_response(206)
                self.send_header("Content-Range", "bytes 0-%d/%d" % (SIZE - 1, SIZE))
                self.send_header("Content-Length", str(SIZE))
                self.end_headers()
                try:
                    self.wfile.write(body[:FIRST])
                    self.wfile.flush()
                    if self.path == "/trickle" and go.wait(120):
                        self.wfile.write(body[FIRST:])
                    else:
                        time.sleep(3600)
                except (BrokenPipeError, ConnectionResetError):
                    pass
            def log_message(self, *a):
                pass
        s = ThreadingHTTPServer(("127.0.0.1", 0), H)
        s.daemon_threads = True
        print(s.server_address[1], flush=True)
        s.serve_forever()
        """;

    /// <summary>
    /// Must stay the same formula and length as body in the script, or the comparisons below fail.
    /// The remainder is at most 250, so the cast to byte loses nothing.
    /// </summary>
    private static readonly byte[] s_trickled = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7 % 251)).ToArray();

    // One attempt at the whole of the trickling file on a thread of its own, with the read time-out given.
    private (Task<bool> Attempt, DownFlagment Flagment, string Target) StartTrickle(PythonScriptServer peer, string path, int readTimeout)
    {
        string target = Path.Combine(DataRoot, path + ".ctmp");
        using (var fs = new FileStream(target, FileMode.Create))
            fs.SetLength(s_trickled.Length);
        var plan = new FlagmentManager(s_trickled.Length, s_trickled.Length);
        DownFlagment flagment = plan.getFlagmentAt(0)!;
        // Static, so it is set before the attempt starts and the calling test has to restore it.
        // The attempt runs on its own thread so that the test can watch the count while the
        // response is still open.
        HttpDownloader.ReadWriteTimeout = readTimeout;
        var attempt = Task.Run(() => new HttpDownloader().startDownloadFile(peer.Url(path), target, flagment, plan, new Listener()));
        return (attempt, flagment, target);
    }

    /// <summary>
    /// The server holds back everything after the first 1000 bytes until "/go" is asked. A
    /// downloader that waited for a full buffer would still show a count of 0 here.
    /// </summary>
    [Fact]
    public void BytesAreWrittenAndCountedAsTheyArriveNotOnceABufferIsFull()
    {
        int readTimeout = HttpDownloader.ReadWriteTimeout;
        try
        {
            using var peer = new PythonScriptServer(TrickleScript);
            // A read time-out far past the wait: only bytes counted as they came can be seen in time.
            var (attempt, flagment, target) = StartTrickle(peer, "trickle", 600_000);
            Assert.True(SpinWait.SpinUntil(() => flagment.getDownloadCount() > 0, 30_000), "the first kilobyte was not counted while the answer went on");
            Assert.Equal(1000, flagment.getDownloadCount());
            Assert.False(attempt.IsCompleted);
            // Once bytes are counted they must already be in the file, since a resumed attempt
            // relies on the count.
            Assert.Equal(s_trickled[..1000], File.ReadAllBytes(target)[..1000]);

            // A second connection releases the waiting response; the script serves each request on
            // its own thread, so this one is not blocked.
            using (var client = new HttpClient())
                Assert.True(client.GetAsync(peer.Url("go")).Wait(TimeSpan.FromSeconds(30)));
            Assert.True(attempt.Wait(TimeSpan.FromSeconds(60)));
            Assert.True(attempt.Result);
            Assert.Equal(s_trickled, File.ReadAllBytes(target));
            Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(s_trickled), flagment.CompleteCrc);
        }
        finally
        {
            HttpDownloader.ReadWriteTimeout = readTimeout;
        }
    }

    /// <summary>
    /// The server sends 1000 bytes and then sleeps for an hour, so only the read time-out can end
    /// the attempt within the 60 seconds allowed. The result is false, but the bytes that came stay
    /// on disk and in the count for a later resume.
    /// </summary>
    [Fact]
    public void AStalledBodyEndsTheAttemptWithWhatCameWrittenAndCounted()
    {
        int readTimeout = HttpDownloader.ReadWriteTimeout;
        try
        {
            using var peer = new PythonScriptServer(TrickleScript);
            var (attempt, flagment, target) = StartTrickle(peer, "stall", 1000);
            Assert.True(attempt.Wait(TimeSpan.FromSeconds(60)), "a read that waited past its time-out was not ended");
            Assert.False(attempt.Result);
            Assert.Equal(1000, flagment.getDownloadCount());
            Assert.Equal(s_trickled[..1000], File.ReadAllBytes(target)[..1000]);
        }
        finally
        {
            HttpDownloader.ReadWriteTimeout = readTimeout;
        }
    }

    /// <summary>
    /// The first part follows 301 and then 302 and must still deliver the requested range of a.bin.
    /// The second part takes redirects that can never reach a file, which must give a null stream
    /// and one error each.
    /// </summary>
    [Fact]
    public void RedirectsAreFollowedWithinALimitAndOnlyToAPlace()
    {
        using var nginx = new NginxServer(_site, Locations);
        var listener = new Listener();
        var (ok, data, _) = Fragment(nginx.Url("moved-far"), 0, 1000, _file.Length, listener);
        Assert.True(ok);
        Assert.Equal(_file[..1000], data[..1000]);
        Assert.Contains(LogLines(), l => l.Contains("response=302 Redirec_tUrL=" + nginx.Url("a.bin"), StringComparison.Ordinal));

        foreach (string path in new[] { "loop", "nowhere" })
        {
            int before = nginx.SettledCount();
            Assert.Null(HttpDownloader.getNetStream(nginx.Url(path), 0, -1, out _, listener, 3, 0));
            // The first request plus at most MaxRedirects followed ones; an unlimited loop would
            // go past this.
            Assert.True(nginx.SettledCount() - before <= HttpDownloader.MaxRedirects + 1);
        }
        Assert.Equal(2, listener.Calls.Count(c => c == "error Network exception, please try again!"));
    }

    /// <summary>
    /// One proxy path and two servers, both leading to the same nginx, are tried in turn. The
    /// status 503 must come back four times, yet the listener hears of the failure only once, after
    /// the last try.
    /// </summary>
    [Fact]
    public void AFailingStatusIsRetriedThroughTheNextProxiesThenReported()
    {
        using var nginx = new NginxServer(_site, Locations);
        HttpProxyConfig.ProxyPathList.Add("/busy");
        HttpProxyConfig.ProxyServerList.AddRange(["127.0.0.1:" + nginx.Port, "localhost:" + nginx.Port]);
        var listener = new Listener();
        // Names under .invalid never resolve, so the requests that nginx sees have come by way of
        // the proxy list. A size of 0 is the result of the failure.
        Assert.Equal(0, HttpDownloader.getTotalSizeInNetStream("http://game.invalid/busy", listener));
        // nginx logs a request after its answer went out: wait for the fourth line, then check no fifth came.
        int Busy() => nginx.Requests().Count(r => r.Uri == "/busy" && r.Status == 503);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Busy() < 4 && clock.Elapsed < TimeSpan.FromSeconds(30))
            Thread.Yield();
        nginx.SettledCount();
        Assert.Equal(4, Busy());
        Assert.Equal(["error Server error, please try again!"], listener.Calls);
        string[] sends = LogLines().Where(l => l.Contains("[HttpDownloader]getNetStream1:", StringComparison.Ordinal)).ToArray();
        Assert.EndsWith("proxyIndex:3", sends[^1]);
    }

    /// <summary>
    /// Status 200 alone does not make a body data: the HTML page must be reported as a login page
    /// and leave the target all zero. The ini file is text as well, but must arrive byte for byte
    /// with no report.
    /// </summary>
    [Fact]
    public void ALoginPageIsTakenForACaptiveNetworkButATextFileIsData()
    {
        File.WriteAllText(Path.Combine(_site, "Resource.ini"), "ResourceVersionName = 1.0.0.9\n");
        using var nginx = new NginxServer(_site, Locations);
        var listener = new Listener();
        var (ok, data, _) = Fragment(nginx.Url("portal"), 0, 1000, _file.Length, listener);
        Assert.False(ok);
        Assert.All(data, b => Assert.Equal(0, b));
        Assert.Equal(["webauth " + HttpDownloader.WebAuthText], listener.Calls);

        // Removes the login report, so that the empty list at the end speaks for the ini file
        // alone.
        listener.Calls.Clear();
        int size = HttpDownloader.getTotalSizeInNetStream(nginx.Url("Resource.ini"), listener);
        var (iniOk, ini, _) = Fragment(nginx.Url("Resource.ini"), 0, size, size, listener);
        Assert.True(iniOk);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_site, "Resource.ini")), ini);
        Assert.Empty(listener.Calls);
    }

    /// <summary>
    /// The server's certificate is self-signed, so the handshake has to fail. With these arguments
    /// the caller sees only a null stream; the cause is in the log and the listener is not called.
    /// </summary>
    [Fact]
    public void AnUntrustedCertificateIsRefused()
    {
        using var tls = new SelfSignedTlsServer();
        var listener = new Listener();
        Assert.Null(HttpDownloader.getNetStream(tls.Url("a.bin"), 0, -1, out _, listener, 3, 0));
        Assert.Empty(listener.Calls);
        Assert.Contains(LogLines(), l => l.Contains("GetResponse Exception:", StringComparison.Ordinal) && l.Contains("SSL", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The total is the number after the slash, and the range before it may be "*". An unknown
    /// total, a missing range, an empty value and null all give -1, so callers can tell them from a
    /// real size.
    /// </summary>
    [Theory]
    [InlineData("bytes 0-99/1234", 1234)]
    [InlineData("bytes */1234", 1234)]
    [InlineData("bytes 0-99/*", -1)]
    [InlineData("/1234", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void TheTotalOfAContentRange(string? value, int total) => Assert.Equal(total, HttpDownloader.getTotalSizeInRange(value));
}
