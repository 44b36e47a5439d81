/*
 * Drives HttpDownloadService against local HTTP servers and compares the finished file with the
 * source bytes. Both tests write seeded data into the served folder, start a transfer through
 * Download, and step frames until its predicate reports an end or an error. The first counts on a
 * python server that cuts each answer short and reads back the range starts it printed. The second
 * plants a partial file and a state file beside the destination before the service starts, then
 * judges from nginx's request records how much was fetched again.
 */
using System.IO.Hashing;
using Engine;

namespace QxFrame.Tests;

/// <summary>
/// What a fragment download keeps across a dropped connection and a restart: the bytes that came before a drop, and a
/// saved state that names the file, whatever server it came from.
/// </summary>
public sealed class DownloadResumeTest : AppTest
{
    // Answers ranges of the files of its folder (argv[1]) and drops the connection after 100,000 bytes of every answer;
    // prints each range asked.
    private const string DroppingServer = """
        import os, re, sys
        from http.server import ThreadingHTTPServer, BaseHTTPRequestHandler
        root = sys.argv[1]
        class H(BaseHTTPRequestHandler):
            protocol_version = "HTTP/1.1"
            def do_GET(self):
                data = open(os.path.join(root, self.path.lstrip("/")), "rb").read()
                m = re.match(r"bytes=(\d+)-(\d*)", self.headers.get("Range", ""))
                start = int(m.group(1)) if m else 0
                end = int(m.group(2)) if m and m.group(2) else len(data) - 1
                print("range", start, flush=True)
                self.send_response(206 if m else 200)
                self.send_header("Content-Type", "application/octet-stream")
                self.send_header("Content-Length", str(end - start + 1))
                self.send_header("Content-Range", "bytes %d-%d/%d" % (start, end, len(data)))
                self.end_headers()
                self.wfile.write(data[start:min(end + 1, start + 100000)])
                self.wfile.flush()
                self.close_connection = True
            def log_message(self, *a):
                pass
        s = ThreadingHTTPServer(("127.0.0.1", 0), H)
        print(s.server_address[1], flush=True)
        s.serve_forever()
        """;

    /// <summary>
    /// Folder both servers serve from; a test must write its file here before it asks for the URL.
    /// </summary>
    private readonly string _site;

    public DownloadResumeTest()
    {
        _site = Path.Combine(DataRoot, "site");
        Directory.CreateDirectory(_site);
        StartManager<SystemManager>();
    }

    /// <summary>
    /// The same seed gives the same bytes on each run. Random content also makes a fragment written
    /// at the wrong offset show up in the final comparison, which a constant fill would hide.
    /// </summary>
    private static byte[] Bytes(int size, int seed)
    {
        var data = new byte[size];
        new Random(seed).NextBytes(data);
        return data;
    }

    /// <summary>
    /// Returns at once, while the transfer goes on as the caller steps frames. Both results are
    /// live: the list fills from the error callback, and the predicate turns true on completion or
    /// on the first error, so a failure ends the wait early. Callers must therefore still check
    /// that the list is empty. The destination is relative to the storage path.
    /// </summary>
    private (List<string> Errors, Func<bool> Ended) Download(string url, string dest, int size, uint crc)
    {
        var errors = new List<string>();
        bool ended = false;
        var service = new HttpDownloadService { errorCall = errors.Add };
        service.startDownloadService(url, dest, size, 1, null, null, (_, _, _) => ended = true, null, 0.05f, crc);
        return (errors, () => ended || errors.Count > 0);
    }

    [Fact]
    public void AConnectionThatDropsEveryHundredThousandBytesStillGetsThere()
    {
        // At 100,000 bytes an answer, 450,000 bytes take five requests: four cut short and a last
        // one that delivers the remaining 50,000.
        byte[] data = Bytes(450_000, 1);
        File.WriteAllBytes(Path.Combine(_site, "flaky.bin"), data);
        using var server = new PythonServerWithOutput(DroppingServer, _site);
        var (errors, ended) = Download(server.Url("flaky.bin"), "downloads/flaky.bin", data.Length, Crc32.HashToUInt32(data));
        Assert.True(StepUntil(ended, 120), "the download did not end");
        Assert.Empty(errors);
        Assert.Equal(data, File.ReadAllBytes(GameEnvironment.StoragePath + "downloads/flaky.bin"));
        // Each attempt went on where the one before was cut.
        Assert.Equal(["range 0", "range 100000", "range 200000", "range 300000", "range 400000"], server.Lines());
    }

    [Fact]
    public void ASavedStateResumesFromAnotherServerAndAStateOfAnotherFileStartsOver()
    {
        byte[] data = Bytes(700_000, 2);
        File.WriteAllBytes(Path.Combine(_site, "r.bin"), data);
        uint crc = Crc32.HashToUInt32(data);
        // The planted files need the full path, while Download and StateKey take the part after
        // the storage path.
        string dest = GameEnvironment.StoragePath + "downloads/r.bin";
        Directory.CreateDirectory(Path.GetDirectoryName(dest)!);

        // What a run against another host left: the first 300,000 bytes and a state that says so.
        byte[] partial = new byte[data.Length];
        // The partial file has the full length, but everything past byte 300,000 is zero, so the
        // final comparison fails unless the tail is really fetched.
        Array.Copy(data, partial, 300_000);
        File.WriteAllBytes(dest + ".ctmp", partial);
        // Fragment size equals file size, so the plan is a single fragment and its written count
        // is simply the length of the good prefix.
        var saved = new FlagmentManager(data.Length, data.Length);
        saved.getFlagmentAt(0)!.addDownloadCount(300_000);
        // The key is made of the relative path, the size and the CRC as eight upper-case hex
        // digits. No server address goes into it, which is why a state left by one host is
        // accepted when another serves the file.
        saved.SerializeToFile(dest + ".ccfg", HttpDownloadService.StateKey("downloads/r.bin", data.Length, crc.ToString("X8", System.Globalization.CultureInfo.InvariantCulture)));

        using var nginx = new NginxServer(_site);
        var (errors, ended) = Download(nginx.Url("r.bin"), "downloads/r.bin", data.Length, crc);
        Assert.True(StepUntil(ended, 60), "the download did not end");
        Assert.Empty(errors);
        Assert.Equal(data, File.ReadAllBytes(dest));
        nginx.SettledCount();
        // Exactly 400,000 bytes served means that no saved byte was asked for again and none was
        // skipped.
        Assert.Equal(data.Length - 300_000, nginx.Requests().Where(r => r.Uri == "/r.bin").Sum(r => r.Bytes));

        // A state file of another size of the same name is not this file's: the plan starts from 0.
        File.Delete(dest);
        File.WriteAllBytes(dest + ".ctmp", partial);
        // The same plan is saved again, still describing 700,000 bytes with 300,000 written; only
        // the size inside the key is one higher. The key alone must cause the refusal.
        saved.SerializeToFile(dest + ".ccfg", HttpDownloadService.StateKey("downloads/r.bin", data.Length + 1, crc.ToString("X8", System.Globalization.CultureInfo.InvariantCulture)));
        // Marks where the second run's requests begin, so that the first run's 400,000 bytes are
        // not added to its sum.
        int before = nginx.Requests().Count;
        (errors, ended) = Download(nginx.Url("r.bin"), "downloads/r.bin", data.Length, crc);
        Assert.True(StepUntil(ended, 60), "the download did not end");
        Assert.Empty(errors);
        Assert.Equal(data, File.ReadAllBytes(dest));
        nginx.SettledCount();
        // Resuming would serve only 400,000 bytes, so a sum of 700,000 or more shows that the
        // saved prefix was fetched anew.
        Assert.True(nginx.Requests().Skip(before).Where(r => r.Uri == "/r.bin").Sum(r => r.Bytes) >= data.Length, "the state of another size was used");
    }

    /// <summary>A python3 server script whose output lines after the port are kept.</summary>
    private sealed class PythonServerWithOutput : IDisposable
    {
        private readonly System.Diagnostics.Process _process;
        private readonly string _script;
        /// <summary>
        /// Filled on the process's output-reading thread and read by the test, hence the lock on
        /// the list at each access.
        /// </summary>
        private readonly List<string> _lines = new();
        private readonly TaskCompletionSource<int> _port = new();

        /// <summary>
        /// Blocks until the script has printed its port, so that Url is usable as soon as the
        /// constructor returns. The -u switch stops python from buffering its output, so lines
        /// arrive as they are printed.
        /// </summary>
        public PythonServerWithOutput(string script, params string[] args)
        {
            _script = Path.Combine(Path.GetTempPath(), "qxpeer-" + Guid.NewGuid().ToString("N") + ".py");
            File.WriteAllText(_script, script);
            _process = Tool.Start(Tool.Python, ["-u", _script, .. args]);
            _process.OutputDataReceived += (_, e) =>
            {
                // A null marks the end of the output stream.
                if (e.Data is not { } line)
                    return;
                // A line that is a bare number is taken as the port and not kept, so Lines starts
                // with the first request.
                if (int.TryParse(line, out int port))
                    _port.TrySetResult(port);
                else
                    lock (_lines)
                        _lines.Add(line);
            };
            _process.ErrorDataReceived += (_, _) => { };
            _process.BeginOutputReadLine();
            // Error output is read and dropped, because a full pipe would block the script.
            _process.BeginErrorReadLine();
            if (!_port.Task.Wait(TimeSpan.FromSeconds(30)))
                throw new InvalidOperationException("the python peer did not start");
        }

        public string Url(string path) => "http://127.0.0.1:" + _port.Task.Result + "/" + path;

        /// <summary>
        /// Hands out a copy, so lines that arrive later cannot change the array under an assertion.
        /// </summary>
        public string[] Lines()
        {
            lock (_lines)
                return _lines.ToArray();
        }

        public void Dispose()
        {
            // The process is stopped before the script it runs is deleted.
            Tool.Stop(_process);
            File.Delete(_script);
        }
    }
}
