using System.Diagnostics;
using System.Globalization;
using Engine;

namespace QxFrame.Tests;

/// <summary>
/// HTTP peers that attack the client: each request ends in exactly one callback (the error one but for a charset the
/// platform refuses, whose text is read as UTF-8), within its time-out, with the
/// process's memory bounded. Each case runs in a child process, whose peak memory is its own.
/// </summary>
public sealed class HostileHttpPeerTest
{
    // "/bomb": 1 GiB of zeros gzipped (about 1 MB on the wire); "/chunked": an endless chunked body; "/drip": one byte
    // every 0.2 s of an announced megabyte; "/silent": reads the request and never answers; "/utf7": "hello" in a
    // charset the platform refuses to decode.
    private const string Script = """
        import sys, threading, time, zlib
        from http.server import ThreadingHTTPServer, BaseHTTPRequestHandler
        bomb, lock = [], threading.Lock()
        def make_bomb():
            with lock:
                if not bomb:
                    c = zlib.compressobj(6, zlib.DEFLATED, 31)
                    zeros = b"\0" * (1 << 20)
                    parts = [c.compress(zeros) for _ in range(1024)]
                    parts.append(c.flush())
                    bomb.append(b"".join(parts))
            return bomb[0]
        class H(BaseHTTPRequestHandler):
            protocol_version = "HTTP/1.1"
            def answer(self):
                if self.headers.get("Content-Length"):
                    self.rfile.read(int(self.headers["Content-Length"]))
                try:
                    if self.path == "/bomb":
                        body = make_bomb()
                        self.send_response(200)
                        self.send_header("Content-Type", "text/plain")
                        self.send_header("Content-Encoding", "gzip")
                        self.send_header("Content-Length", str(len(body)))
                        self.end_headers()
                        self.wfile.write(body)
                    elif self.path == "/chunked":
                        self.send_response(200)
                        self.send_header("Content-Type", "text/plain")
                        self.send_header("Transfer-Encoding", "chunked")
                        self.end_headers()
                        chunk = b"%x\r\n" % 65536 + b"x" * 65536 + b"\r\n"
                        while True:
                            self.wfile.write(chunk)
                    elif self.path == "/utf7":
                        self.send_response(200)
                        self.send_header("Content-Type", "text/plain; charset=utf-7")
                        self.send_header("Content-Length", "5")
                        self.end_headers()
                        self.wfile.write(b"hello")
                    elif self.path == "/drip":
                        self.send_response(200)
                        self.send_header("Content-Type", "text/plain")
                        self.send_header("Content-Length", "1000000")
                        self.end_headers()
                        while True:
                            self.wfile.write(b"x")
                            self.wfile.flush()
                            time.sleep(0.2)
                    else:
                        time.sleep(3600)
                except (BrokenPipeError, ConnectionResetError):
                    pass
            do_GET = answer
            do_POST = answer
            def log_message(self, *a):
                pass
        s = ThreadingHTTPServer(("127.0.0.1", 0), H)
        s.daemon_threads = True
        print(s.server_address[1], flush=True)
        s.serve_forever()
        """;

    /// <summary>A routine's host in the child.</summary>
    private sealed class Host : Behaviour
    {
    }

    [Theory]
    [InlineData("get", "/bomb", 30, "Response exceeds the size limit")]
    [InlineData("get", "/chunked", 30, "Response exceeds the size limit")]
    [InlineData("get", "/drip", 1, "Request timeout")]
    [InlineData("report", "/silent", 1, "error:Request timeout")]
    [InlineData("report", "/chunked", 30, "error:Response exceeds the size limit")]
    [InlineData("get", "/utf7", 30, "text:hello")]
    public void EachEndsInOneCallbackWithBoundedMemory(string kind, string path, int timeOut, string error)
    {
        using var server = new PythonScriptServer(Script);
        string root = Path.Combine(Path.GetTempPath(), "qxhostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            (int code, string output) = ChildProcess.Run(TimeSpan.FromSeconds(120), nameof(HostileHttpPeerTest) + "." + nameof(RequestOnce),
                root, kind, server.Url(path.TrimStart('/')), timeOut.ToString(CultureInfo.InvariantCulture));
            Assert.True(code == 0, output);
            string[] result = output.Split('\n').Single(l => l.StartsWith("result ", StringComparison.Ordinal)).Split(' ', 4);
            Assert.Equal("callbacks=1", result[1]);
            long grownMiB = long.Parse(result[2]["grown=".Length..], CultureInfo.InvariantCulture);
            Assert.True(grownMiB < 200, "the child grew by " + grownMiB + " MiB");
            Assert.StartsWith(error, result[3]["error=".Length..].TrimEnd());
            Console.WriteLine(kind + " " + path + ": peak memory grew by " + grownMiB + " MiB");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The child: one request of <c>args[1]</c> ("get": a text GET, no retries; "report": a log report post) to
    /// <c>args[2]</c> with a time-out of <c>args[3]</c> seconds; prints "result callbacks=N grown=MiB error=TEXT" (for
    /// a GET that succeeded, "text:" and the text in place of the error).
    /// </summary>
    public static void RequestOnce(string[] args)
    {
        using var player = new EnginePlayer(new EnginePlayerOptions { Headless = true, DataRoot = args[0] });
        Diagnostic.LogFileName = Path.Combine(args[0], "log") + "/";
        int timeOut = int.Parse(args[3], CultureInfo.InvariantCulture);
        HttpRequestService.MinTimeOut = timeOut;
        HttpRequestService.MaxTimeOut = timeOut;
        LogReportMgr.TimeOut = timeOut;
        long before = Status("VmRSS");
        var host = new SceneObject("host").AddComponent<Host>();
        int callbacks = 0;
        string error = "";
        if (args[1] == "get")
        {
            host.StartRoutine(HttpRequestService.GetRequest(args[2], t =>
            {
                callbacks++;
                error = "text:" + t;
            }, 0, e =>
            {
                callbacks++;
                error = e;
            }, timeOut));
        }
        else
        {
            host.StartRoutine(LogReportMgr.instance.ReportLogFileToServer(args[2], new byte[1000], "name", null, a =>
            {
                callbacks++;
                error = a;
            }));
        }
        var clock = Stopwatch.StartNew();
        while (callbacks == 0 && clock.Elapsed.TotalSeconds < 90)
        {
            player.StepFrame();
            Thread.Sleep(1);
        }
        // Anything more would come within a few frames.
        player.StepFrames(10);
        long grown = (Status("VmHWM") - before) / 1024;
        Console.WriteLine("result callbacks=" + callbacks + " grown=" + grown + " error=" + error.Replace('\n', ' '));
    }

    // A figure of /proc/self/status in KiB.
    private static long Status(string name)
    {
        string line = File.ReadLines("/proc/self/status").Single(l => l.StartsWith(name + ":", StringComparison.Ordinal));
        return long.Parse(line[(name.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
    }
}
