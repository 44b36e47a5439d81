/*
 * Checks the two ways logs leave the device: zipped and posted to a report server, and uploaded to
 * object storage with keys or through a signed URL. Reports answer through callbacks that need
 * frames to be stepped. Uploads raise the static event Finished without any frames, so those tests
 * wait by spinning and guard their lists with a lock. Python servers store what arrives, and the
 * tests compare the stored files with what was sent. The upload tests also search all the logs for
 * secrets.
 */
using System.IO.Compression;
using Engine;
using Tests.Shared;

namespace QxFrame.Tests;

public sealed class LogReportMgrTest : AppTest
{
    // A report server: stores the multipart field "file" under its file name and answers "stored NAME"; it prints the
    // field's content type and name.
    private const string ReportServer = """
        import cgi, os, sys
        from http.server import HTTPServer, BaseHTTPRequestHandler
        store = sys.argv[1]
        class H(BaseHTTPRequestHandler):
            def do_POST(self):
                form = cgi.FieldStorage(fp=self.rfile, headers=self.headers, environ={"REQUEST_METHOD": "POST"})
                item = form["file"]
                name = os.path.basename(item.filename)
                with open(os.path.join(store, name), "wb") as f:
                    f.write(item.file.read())
                print("file", item.type, name, flush=True)
                body = ("stored " + name).encode()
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

    /// <summary>
    /// Folder where the Python servers store what they receive; the tests read it to see what
    /// really arrived.
    /// </summary>
    private readonly string _store;

    public LogReportMgrTest()
    {
        _store = Path.Combine(DataRoot, "received");
        Directory.CreateDirectory(_store);
        // The uploader's state is static, so it is cleared before and after each test.
        CloudOssSDK.Reset();
    }

    public override void Dispose()
    {
        CloudOssSDK.Reset();
        base.Dispose();
    }

    /// <summary>Log files of four past days, oldest first by time; sizes in bytes (large ones are sparse).</summary>
    private void MakeOldLogs()
    {
        // From the newest back, the files hold 12 MiB, 100 bytes, 100 bytes and 9 MiB. A limit of
        // 20 MiB is passed at the fourth, since 12 + 9 = 21.
        var t = new DateTime(2025, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        (string Day, string File, long Size)[] files =
        [
            ("2025_03_01", "10_00_00", 100),
            ("2025_03_02", "10_00_00", 100),
            ("2025_03_03", "10_00_00", 9L << 20),
            ("2025_03_03", "11_00_00", 100),
            ("2025_03_04", "10_00_00", 100),
            ("2025_03_04", "11_00_00", 12L << 20),
        ];
        foreach (var (day, name, size) in files)
        {
            string dir = Path.Combine(LogFolder, day);
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, name);
            using (var fs = new FileStream(path, FileMode.Create))
            {
                fs.Write("log of "u8);
                fs.Write(System.Text.Encoding.ASCII.GetBytes(day + "/" + name));
                // Extends the file with zeros behind its first 26 bytes of text, so the large
                // files need hardly any disk space or time.
                fs.SetLength(size);
            }
            // Moves on before it is used, so the first file gets 10:00 and each later one an hour
            // more. Age follows these times and not the dates in the names.
            t = t.AddHours(1);
            // Set after the stream is closed, because closing and writing would bring the write
            // time back to now.
            File.SetCreationTimeUtc(path, t);
            File.SetLastWriteTimeUtc(path, t);
        }
    }

    /// <summary>
    /// Finds the one stored file whose name contains the text. No match fails with a list of what
    /// did arrive, and more than one match makes SingleOrDefault throw.
    /// </summary>
    private string Received(string part)
    {
        string[] files = Directory.GetFiles(_store);
        string? found = files.SingleOrDefault(f => Path.GetFileName(f).Contains(part, StringComparison.Ordinal));
        Assert.True(found is not null, "received: " + string.Join(", ", files.Select(Path.GetFileName)));
        return found;
    }

    /// <summary>Every log line so far: the engine's log and the log files.</summary>
    private string AllLogs(LogCapture engine)
    {
        // Lines still in the buffer must reach the files first, or a secret among them would be
        // missed by the searches.
        Diagnostic.Flush();
        string files = Directory.Exists(LogFolder)
            ? string.Concat(Directory.GetFiles(LogFolder, "*", SearchOption.AllDirectories).Select(File.ReadAllText))
            : "";
        return files + string.Join("\n", engine.Messages.Select(m => m.Message));
    }

    [Fact]
    public void ReportsZipTheNewestLogsWithinTheLimitsAndPostThemAsTheFieldFile()
    {
        SystemManager manager = StartManager<SystemManager>();
        // Makes sure a current log file exists and has a line to look for in the archive.
        Diagnostic.Log("today's line", true);
        MakeOldLogs();
        // The entry name is the day folder and the file name. It is taken before the report,
        // because reporting closes the current file.
        string today = Path.GetFileName(Path.GetDirectoryName(Diagnostic.CurrentFilePath))! + "/" + Path.GetFileName(Diagnostic.CurrentFilePath);
        using var server = new PythonServer(ReportServer, _store);
        LogReportMgr reports = LogReportMgr.instance;
        reports.postUrl = "http://127.0.0.1:" + server.Port + "/report";
        var versions = new List<int>();

        // The number 42 comes back through the callback, so the caller can tell which report was
        // finished.
        reports.ReportLogFileToServer(42, "10086", "open-id", versions.Add);
        if (!StepUntil(() => versions.Count > 0, 60))
            Assert.Fail(server.StopAndReadOutput());
        Assert.Equal([42], versions);
        string logName = QxFrameConfig.Instance.AppName() + "_error_10086_open-id.zip";
        string zipped = Received(logName);
        // The stored name puts the version and ten digits before the log name. The dots of the
        // name are escaped, as they would match any character in the pattern.
        Assert.Matches(@"^2\.1\.0\.7_\d{10}_" + logName.Replace(".", "\\.") + "$", Path.GetFileName(zipped));
        // A separate program tests the archive, so the check does not rest on the same zip
        // library.
        Tool.Check("unzip", "-tq", zipped);
        using (ZipArchive zip = ZipFile.OpenRead(zipped))
        {
            // Newest first; the 9 MiB file passes 20 MiB in all, so it and every older file stay out.
            Assert.Equal([today, "2025_03_04/11_00_00", "2025_03_04/10_00_00", "2025_03_03/11_00_00"], zip.Entries.Select(e => e.FullName));
            Assert.Equal(12L << 20, zip.GetEntry("2025_03_04/11_00_00")!.Length);
            using var reader = new StreamReader(zip.Entries[0].Open());
            Assert.Contains("today's line", reader.ReadToEnd()); // the current file was closed and read whole
        }

        var answers = new List<string>();
        // Reports the current log file alone, here with a screenshot added. The callback gets the
        // server's reply as text.
        reports.ReportCurrenttLogFileToServer(reports.postUrl, "crash", true, answers.Add);
        if (!StepUntil(() => answers.Count > 0, 60))
            Assert.Fail(server.StopAndReadOutput());
        Assert.StartsWith("stored ", answers[0]);
        // The suffix tells this archive from the first one, which is still in the folder.
        string withShot = Received("_crash.zip");
        Assert.Equal("stored " + Path.GetFileName(withShot), answers[0]);
        Tool.Check("unzip", "-tq", withShot);
        using (ZipArchive zip = ZipFile.OpenRead(withShot))
        {
            ZipArchiveEntry last = zip.Entries[^1];
            Assert.Equal(LogReportMgr.ScreenshotEntry, last.FullName);
            // The current log and the screenshot: the old logs made above stay out of this report.
            Assert.Equal(2, zip.Entries.Count);
            using var ms = new MemoryStream();
            last.Open().CopyTo(ms);
            Assert.Equal([0xFF, 0xD8], ms.ToArray()[..2]); // JPEG data under a .png name, as report servers expect
        }
        // Stops the server to read its output, so this must come after the last report.
        Assert.All(server.StopAndReadOutput().Split('\n').Where(l => l.StartsWith("file ", StringComparison.Ordinal)),
            l => Assert.StartsWith("file text/plain ", l));
        Assert.NotNull(manager);
    }

    [Fact]
    public void AFailedPostReportsOnlyThroughTheAnswerAndTheLog()
    {
        StartManager<SystemManager>();
        Diagnostic.Log("a line", true);
        var answers = new List<string>();
        // Nothing listens on the port. The failure must arrive as an answer that begins with
        // "error:" and not as an exception.
        LogReportMgr.instance.ReportCurrenttLogFileToServer("http://127.0.0.1:" + Tool.FreePort() + "/", "x", false, answers.Add);
        Assert.True(StepUntil(() => answers.Count > 0, 60));
        Assert.StartsWith("error:", answers[0]);
        Assert.Contains(LogLines(), l => l.Contains("ReportLogFileToServer fail url:", StringComparison.Ordinal));
    }

    [Fact]
    public void ObjectStorageUploadsUseTheCredentialsOfEachCallAndLogNone()
    {
        // Each store is started with its own key pair, so credentials kept from the first call
        // would make the second upload fail.
        const string keyA = "QXKEYA0001", secretA = "first/Secret+A=1", keyB = "QXKEYB0002", secretB = "second/Secret+B=2";
        using PythonServer storeA = ObjectStoreStandIn.Start(keyA, secretA, "us-east-1", Path.Combine(_store, "a"));
        using PythonServer storeB = ObjectStoreStandIn.Start(keyB, secretB, "us-east-1", Path.Combine(_store, "b"));
        var finished = new List<(string, bool)>();
        void OnFinished(string path, bool stored)
        {
            // The event may be raised on another thread while this one polls the list, so both
            // sides take the lock.
            lock (finished)
                finished.Add((path, stored));
        }
        CloudOssSDK.Finished += OnFinished;
        using var engineLog = new LogCapture();
        try
        {
            byte[] zip = File.ReadAllBytes(MakeZip());
            string first = Path.Combine(Application.TemporaryCachePath, "first.zip"), second = Path.Combine(Application.TemporaryCachePath, "second.zip");
            // Two copies, because an upload deletes its local file once it is stored.
            File.WriteAllBytes(first, zip);
            File.WriteAllBytes(second, zip);

            // Six fields joined by bars: server address, key, secret, bucket, local file and
            // object name. The bucket "logs" and the name "dev/1.zip" become the path under the
            // store's folder.
            CloudOssSDK.UploadLogFile(string.Join('|', "http://127.0.0.1:" + storeA.Port, keyA, secretA, "logs", first, "dev/1.zip"));
            // No frame is stepped here, so the upload has to finish by itself. Waiting before the
            // second call also fixes the order of the two results.
            Assert.True(SpinWait.SpinUntil(() => { lock (finished) return finished.Count == 1; }, 30_000));
            CloudOssSDK.UploadLogFile(string.Join('|', "http://127.0.0.1:" + storeB.Port, keyB, secretB, "logs", second, "dev/2.zip"));
            Assert.True(SpinWait.SpinUntil(() => { lock (finished) return finished.Count == 2; }, 30_000));

            Assert.Equal([(first, true), (second, true)], finished);
            Assert.Equal(zip, File.ReadAllBytes(Path.Combine(_store, "a", "logs", "dev", "1.zip")));
            Assert.Equal(zip, File.ReadAllBytes(Path.Combine(_store, "b", "logs", "dev", "2.zip")));
            Assert.False(File.Exists(first) || File.Exists(second)); // deleted once stored
            Assert.Contains("PUT /logs/dev/2.zip ok", storeB.StopAndReadOutput());

            CloudOssSDK.UploadLogFile("a|b|c|d|e"); // five fields: logged, nothing sent
            // The first archive was deleted after its upload, so its path now leads nowhere.
            CloudOssSDK.UploadLogFile(string.Join('|', "http://127.0.0.1:1", keyA, secretA, "logs", first, "x")); // missing file
            Step();
            string logs = AllLogs(engineLog);
            Assert.Contains("Cloud oss upload file: param is error: ", logs);
            Assert.Contains("Cloud oss upload file: localpath not exist", logs);
            Assert.DoesNotContain(secretA, logs);
            Assert.DoesNotContain(secretB, logs);
        }
        finally
        {
            // The event is static; a handler left behind would go on receiving the results of
            // later tests.
            CloudOssSDK.Finished -= OnFinished;
        }
    }

    [Fact]
    public void ASignedUrlUploadNeedsNoKeysAndLogsNoSignature()
    {
        // Stores the body and answers 200 if the query holds the right signature; otherwise it
        // stores nothing and answers 403.
        const string putServer = """
            import os, sys
            from http.server import HTTPServer, BaseHTTPRequestHandler
            class H(BaseHTTPRequestHandler):
                def do_PUT(self):
                    body = self.rfile.read(int(self.headers["Content-Length"]))
                    ok = "X-Sig=abc123" in self.path
                    if ok:
                        with open(os.path.join(sys.argv[1], "put.bin"), "wb") as f:
                            f.write(body)
                    self.send_response(200 if ok else 403)
                    self.send_header("Content-Length", "0")
                    self.end_headers()
                def log_message(self, *a):
                    pass
            s = HTTPServer(("127.0.0.1", 0), H)
            print(s.server_address[1], flush=True)
            s.serve_forever()
            """;
        using var server = new PythonServer(putServer, _store);
        var finished = new List<bool>();
        void OnFinished(string _, bool stored)
        {
            lock (finished)
                finished.Add(stored);
        }
        CloudOssSDK.Finished += OnFinished;
        using var engineLog = new LogCapture();
        try
        {
            string file = MakeZip();
            // Read up front, so the comparison does not depend on the file still being there after
            // the upload.
            byte[] bytes = File.ReadAllBytes(file);
            // The refused upload comes first and must leave the file in place, since the next call
            // sends the same one.
            CloudOssSDK.UploadLogFileToUrl("http://127.0.0.1:" + server.Port + "/logs/1.zip?X-Sig=wrong", file);
            Assert.True(SpinWait.SpinUntil(() => { lock (finished) return finished.Count == 1; }, 30_000));
            CloudOssSDK.UploadLogFileToUrl("http://127.0.0.1:" + server.Port + "/logs/1.zip?X-Sig=abc123", file);
            Assert.True(SpinWait.SpinUntil(() => { lock (finished) return finished.Count == 2; }, 30_000));
            Assert.Equal([false, true], finished);
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_store, "put.bin")));
            Step();
            string logs = AllLogs(engineLog);
            Assert.Contains("Put object failed", logs);
            // Searches for the parameter's name and not its value, so neither the wrong nor the
            // right signature may appear.
            Assert.DoesNotContain("X-Sig", logs);
        }
        finally
        {
            CloudOssSDK.Finished -= OnFinished;
        }
    }

    private string MakeZip()
    {
        // Where the log archive is made: uploads take files of the log and cache folders only.
        Directory.CreateDirectory(Application.TemporaryCachePath);
        string path = Path.Combine(Application.TemporaryCachePath, "logs.zip");
        // Create mode refuses a file that exists already, so a second call in one test fails while
        // the first archive is still there. Disposing the archive writes its directory, which must
        // happen before the path is handed out.
        using (ZipArchive zip = ZipFile.Open(path, ZipArchiveMode.Create))
            using (var w = new StreamWriter(zip.CreateEntry("2025_03_04/10_00_00").Open()))
                w.Write("some log");
        return path;
    }
}
