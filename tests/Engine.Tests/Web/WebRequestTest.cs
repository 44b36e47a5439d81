/*
 * Checks WebRequest and its forms and download handlers from the outside, against a loopback
 * TestServer, local files and addresses that cannot be reached. A request moves on only while
 * frames run, so the tests pass it to Send, which steps the engine until the operation is done and
 * hands the request back for its result, code and error to be checked. Python's standard library
 * serves as an independent reader of posted forms and as the writer of a sound file. The last test
 * covers the forced network reachability.
 */
using System.Text;
using System.Text.Json;
using Engine.Content;
using Engine.Tests.Content;
using Engine.Web;
using Tests.Shared;

namespace Engine.Tests.Web;

public class WebRequestTest : HeadlessTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so routes and recorded bodies
    /// do not carry over from one to the next.
    /// </summary>
    private readonly TestServer _server = new();

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Steps frames until the operation reports done, failing the test if that does not happen,
    /// then returns the same request so that a caller can create, send and own it in one using
    /// declaration. It does not judge the outcome: a failed request comes back like a successful
    /// one.
    /// </summary>
    private WebRequest Send(WebRequest request)
    {
        WebRequestAsyncOperation op = request.SendWebRequest();
        Assert.Same(request, op.WebRequest);
        Assert.True(StepUntil(() => op.IsDone), "the request did not finish");
        Assert.True(request.IsDone);
        return request;
    }

    [Fact]
    public void GetReturnsTextHeadersAndStatus()
    {
        _server.On("/hello", c =>
        {
            // Copies a request header into the answer, so one round trip proves both that the
            // client sent it and that it can read a response header.
            c.Response.AddHeader("X-Echo", c.Request.Headers["X-Client"] ?? "none");
            TestServer.Reply(c, 200, Encoding.UTF8.GetBytes("héllo"), "text/plain; charset=utf-8");
        });
        using WebRequest r = WebRequest.Get(_server.Url("/hello"));
        r.SetRequestHeader("X-Client", "qx");
        Send(r);
        Assert.Equal((WebRequestResult.Success, 200L, null), (r.Result, r.ResponseCode, r.Error));
        Assert.Equal("héllo", r.DownloadHandler!.Text);
        // The header was added as X-Echo and is asked for in lower case: the lookup must ignore
        // case.
        Assert.Equal("qx", r.GetResponseHeader("x-echo"));
        Assert.Equal("text/plain; charset=utf-8", r.GetResponseHeader("Content-Type"));
        Assert.Equal(1f, r.DownloadProgress);
        // Bytes are counted, not characters: "héllo" has five characters, but é takes two bytes in
        // UTF-8, which makes six.
        Assert.Equal(6UL, r.DownloadedBytes);
    }

    [Theory]
    [InlineData(404, WebRequestResult.ProtocolError)]
    [InlineData(500, WebRequestResult.ProtocolError)]
    [InlineData(204, WebRequestResult.Success)]
    [InlineData(302, WebRequestResult.Success)] // followed to /target
    public void StatusCodesDecideTheResult(int status, WebRequestResult expected)
    {
        _server.On("/status", c =>
        {
            if (status == 302)
            {
                c.Response.Redirect(_server.Url("/target"));
                c.Response.Close();
                return;
            }
            // A 204 answer may not carry a body, so it gets an empty array; the error codes get a
            // text that is checked below.
            TestServer.Reply(c, status, status == 204 ? [] : Encoding.UTF8.GetBytes("body " + status), "text/plain");
        }).Text("/target", "arrived");
        using WebRequest r = Send(WebRequest.Get(_server.Url("/status")));
        Assert.Equal(expected, r.Result);
        // After a followed redirect the code is that of the final answer, so a 302 shows up as the
        // 200 of /target.
        Assert.Equal(status == 302 ? 200 : status, r.ResponseCode);
        if (expected == WebRequestResult.ProtocolError)
        {
            // The error of a protocol failure is the status line: version, code and reason phrase.
            Assert.Equal("HTTP/1.1 " + status + (status == 404 ? " Not Found" : " Internal Server Error"), r.Error);
            Assert.Equal("body " + status, r.DownloadHandler!.Text); // the error page still arrives
        }
        if (status == 302)
            Assert.Equal("arrived", r.DownloadHandler!.Text);
    }

    [Theory]
    [InlineData("/loop", "Redirect limit exceeded")]
    [InlineData("/nowhere", "HTTP/1.1 302 Found without a location to follow")]
    public void ARedirectThatIsNotFollowedIsAnError(string path, string error)
    {
        // Raised on pool threads by the handler, hence the interlocked increment; it counts the
        // requests that really reached the server.
        int loops = 0;
        _server.On("/loop", c =>
        {
            Interlocked.Increment(ref loops);
            c.Response.Redirect(_server.Url("/loop"));
            c.Response.Close();
        }).On("/nowhere", c =>
        {
            c.Response.StatusCode = 302;
            c.Response.Close();
        });
        using WebRequest r = Send(WebRequest.Get(_server.Url(path)));
        // An unfollowed redirect keeps its 302 as the response code but counts as a connection
        // error, not as a protocol error like 404 or 500.
        Assert.Equal((WebRequestResult.ConnectionError, 302L, error), (r.Result, r.ResponseCode, r.Error));
        Assert.Empty(r.DownloadHandler!.Data ?? []);
        if (path == "/loop")
            Assert.Equal(33, loops); // the first request and 32 redirects

        // "Not modified" answers a conditional request; it is no redirect.
        _server.On("/same", c =>
        {
            c.Response.StatusCode = 304;
            c.Response.Close();
        });
        using WebRequest same = Send(WebRequest.Get(_server.Url("/same")));
        Assert.Equal((WebRequestResult.Success, 304L), (same.Result, same.ResponseCode));
    }

    [Theory]
    [InlineData("/sized")]
    [InlineData("/chunked")]
    [InlineData("/gzip")]
    [InlineData("file")]
    public void AnAnswerOverTheSizeLimitIsStopped(string path)
    {
        // 1,048,576 bytes, sixteen times the limit of 65,536 set below, and all the same letter so
        // that gzip shrinks them to far less than the limit.
        byte[] big = new byte[1 << 20];
        Array.Fill(big, (byte)'a');
        _server.Bytes("/sized", big).On("/chunked", c =>
        {
            // A chunked answer announces no length, so the client can notice the excess only while
            // the data arrives, unlike /sized, whose Content-Length gives it away at once.
            c.Response.SendChunked = true;
            for (int i = 0; i < 16; i++)
                c.Response.OutputStream.Write(big, 0, big.Length / 16);
            c.Response.Close();
        }).On("/gzip", c =>
        {
            // The packed body fits within the limit and only its unpacked form exceeds it, so this
            // case fails if the limit is applied to the bytes on the wire.
            var packed = new MemoryStream();
            using (var gz = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
                gz.Write(big);
            c.Response.AddHeader("Content-Encoding", "gzip");
            TestServer.Reply(c, 200, packed.ToArray(), "text/plain");
        });
        string file = Path.Combine(DataRoot, "big.txt");
        File.WriteAllBytes(file, big);
        string url = path == "file" ? file : _server.Url(path);

        using WebRequest r = WebRequest.Get(url);
        r.MaxResponseSize = 64 << 10;
        Send(r);
        Assert.Equal((WebRequestResult.ConnectionError, "Response exceeds the size limit of 65536 bytes"), (r.Result, r.Error));
        // Nothing of a stopped answer may be handed out, not even the part that came in before the
        // limit; null and empty both pass.
        Assert.Empty(r.DownloadHandler!.Data ?? []);

        using WebRequest enough = WebRequest.Get(url);
        // The limit is inclusive: an answer of exactly that many bytes succeeds and arrives whole.
        enough.MaxResponseSize = big.Length;
        Send(enough);
        Assert.Equal(WebRequestResult.Success, enough.Result);
        Assert.Equal(big, enough.DownloadHandler!.Data);
    }

    [Fact]
    public void ARequestThatTakesTooLongTimesOut()
    {
        // The answer waits until the test is done: only the time-out can end the request.
        using var answer = new ManualResetEventSlim();
        _server.On("/slow", c =>
        {
            answer.Wait(TimeSpan.FromSeconds(60));
            TestServer.Reply(c, 200, "late"u8.ToArray(), "text/plain");
        });
        try
        {
            using WebRequest r = WebRequest.Get(_server.Url("/slow"));
            // The time-out is in seconds. The check below accepts anything from 0.9 seconds up,
            // which leaves room for timer inaccuracy but still catches a request that ends at
            // once.
            r.Timeout = 1;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Send(r);
            Assert.True(clock.Elapsed.TotalSeconds >= 0.9, "the request ended before its time-out: " + clock.Elapsed);
            Assert.Equal((WebRequestResult.ConnectionError, 0L, "Request timeout"), (r.Result, r.ResponseCode, r.Error));
        }
        finally
        {
            // Lets the handler go, which would otherwise hold its pool thread for up to 60
            // seconds.
            answer.Set();
        }
    }

    [Fact]
    public void AnUnreachableServerIsAConnectionError()
    {
        using WebRequest r = Send(WebRequest.Get("http://127.0.0.1:" + TestServer.FreePort() + "/"));
        // A response code of 0 means that no HTTP answer came at all; the port was free a moment
        // ago, so the connection is refused.
        Assert.Equal((WebRequestResult.ConnectionError, 0L, "Cannot connect to destination host"), (r.Result, r.ResponseCode, r.Error));
        using WebRequest odd = Send(WebRequest.Get("gopher://127.0.0.1/"));
        // A scheme the client does not speak must end as a failed request with a message, not as
        // an exception from Get or SendWebRequest.
        Assert.Equal(WebRequestResult.ConnectionError, odd.Result);
        Assert.Contains("Unsupported protocol", odd.Error);
    }

    [Fact]
    public void AbortEndsARequestUnderWay()
    {
        // The server never answers while the test runs: only the abort can end the request.
        using var answer = new ManualResetEventSlim();
        _server.On("/slow", c => answer.Wait(TimeSpan.FromSeconds(60)));
        // Not in a using declaration, because disposing is itself under test at the end.
        WebRequest r = WebRequest.Get(_server.Url("/slow"));
        WebRequestAsyncOperation op = r.SendWebRequest();
        r.Abort();
        try
        {
            // The abort comes before any frame has run, and the operation still has to reach its
            // done state through the normal stepping.
            Assert.True(StepUntil(() => op.IsDone));
        }
        finally
        {
            answer.Set();
        }
        Assert.Equal((WebRequestResult.ConnectionError, "Request aborted"), (r.Result, r.Error));
        r.Dispose();
        // The second Dispose must do nothing; sending after it must throw instead of starting a
        // new request.
        r.Dispose();
        Assert.Throws<ObjectDisposedException>(() => r.SendWebRequest());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LocalFilesAnswer200AsFileUrlsAndPlainPaths(bool fileUrl)
    {
        // The space in the name matters: the file URL is tried with the raw space here and with
        // %20 below, and both must find the file.
        string path = Path.Combine(DataRoot, "local file.txt");
        File.WriteAllText(path, "from disk");
        using WebRequest r = Send(WebRequest.Get(fileUrl ? "file://" + path : path));
        Assert.Equal((WebRequestResult.Success, 200L), (r.Result, r.ResponseCode));
        Assert.Equal("from disk", r.DownloadHandler!.Text);
        using WebRequest escaped = Send(WebRequest.Get("file://" + path.Replace(" ", "%20")));
        Assert.Equal(200L, escaped.ResponseCode);
        using WebRequest missing = Send(WebRequest.Get(fileUrl ? "file://" + path + ".gone" : path + ".gone"));
        // A missing file is reported like an unreachable host, with code 0 and not 404.
        Assert.Equal((WebRequestResult.ConnectionError, 0L), (missing.Result, missing.ResponseCode));
    }

    private sealed class SendsInUpdate : Behaviour
    {
        public string Path = "";
        public WebRequestAsyncOperation? Op;
        /// <summary>
        /// Starts as true so that the test also fails if LateUpdate never runs; only a LateUpdate
        /// that sees the request unfinished makes it false.
        /// </summary>
        public bool DoneInLateUpdate = true;

        protected override void Update()
        {
            // Sends only once, however many frames run.
            if (Op is not null)
                return;
            Op = WebRequest.Get(Path).SendWebRequest();
            Thread.Sleep(300); // the file is read long before the frame ends
        }

        protected override void LateUpdate()
        {
            // LateUpdate follows Update within the same frame, so this looks at the request after
            // the sleep but before the frame is over. Later frames must not overwrite the finding.
            if (Op is not null && Time.FrameCount == 1)
                DoneInLateUpdate = Op.IsDone;
        }
    }

    [Fact]
    public void ARequestFinishesNoEarlierThanTheEndOfItsFrame()
    {
        string path = Path.Combine(DataRoot, "quick.txt");
        File.WriteAllText(path, "q");
        var sender = new SceneObject("sender").AddComponent<SendsInUpdate>();
        sender.Path = path;
        // A single frame covers it all: sent in Update, still open in LateUpdate and done by the
        // time Step returns.
        Step();
        Assert.False(sender.DoneInLateUpdate);
        Assert.True(sender.Op!.IsDone);
        Assert.Equal("q", sender.Op.WebRequest.DownloadHandler!.Text);
    }

    /// <summary>
    /// Runs a script that prints one JSON document and returns its root, so that the posted bytes
    /// are judged by a parser other than the engine's own code.
    /// </summary>
    private static JsonElement Python(string script, params string[] args) =>
        JsonDocument.Parse(ContentFixture.Run("python3", ["-c", script, .. args])).RootElement;

    [Fact]
    public void FormsPostUrlEncodedTextAndNumbers()
    {
        _server.Text("/form", "ok");
        var form = new WebForm();
        // Holds a non-ASCII letter, spaces and the separators & and =, which would split the field
        // or garble it if they were not escaped.
        form.AddField("name", "Zoë & co=1");
        form.AddField("level", 42);
        using WebRequest r = Send(WebRequest.Post(_server.Url("/form"), form));
        Assert.Equal("ok", r.DownloadHandler!.Text);
        var (body, type, _) = _server.Received["/form"];
        Assert.Equal("application/x-www-form-urlencoded", type);
        Assert.Equal(form.Data, body);
        // Decoding as ASCII is enough, since url-encoding leaves no other bytes. parse_qs gives a
        // list for each name, hence the [0], and the number comes back as the text "42".
        JsonElement parsed = Python("import json, sys, urllib.parse; print(json.dumps(urllib.parse.parse_qs(sys.argv[1])))", Encoding.ASCII.GetString(body));
        Assert.Equal("Zoë & co=1", parsed.GetProperty("name")[0].GetString());
        Assert.Equal("42", parsed.GetProperty("level")[0].GetString());
    }

    [Fact]
    public void FormsWithAFilePostMultipart()
    {
        _server.Text("/upload", "stored");
        var form = new WebForm();
        form.AddField("user", "ann");
        // The .zip name contradicts the text/plain type on purpose: the given type must be sent,
        // not one guessed from the extension.
        form.AddBinaryData("file", "log line\n"u8.ToArray(), "log.zip", "text/plain");
        using WebRequest r = Send(WebRequest.Post(_server.Url("/upload"), form));
        Assert.Equal(WebRequestResult.Success, r.Result);
        var (body, type, _) = _server.Received["/upload"];
        Assert.StartsWith("multipart/form-data; boundary=", type);
        string file = Path.Combine(DataRoot, "body");
        File.WriteAllBytes(file, body);
        // The body alone does not say where its parts end, so the script puts the received
        // Content-Type, with its boundary, in front and lets the mail parser split the whole. The
        // body goes through a file because it is raw bytes.
        JsonElement parts = Python("""
            import email.parser, email.policy, json, sys
            msg = email.parser.BytesParser(policy=email.policy.HTTP).parsebytes(b'Content-Type: ' + sys.argv[2].encode() + b'\r\n\r\n' + open(sys.argv[1], 'rb').read())
            print(json.dumps([{'name': p.get_param('name', header='content-disposition'), 'file': p.get_filename(),
                               'type': p.get_content_type(), 'data': p.get_payload(decode=True).decode()} for p in msg.iter_parts()]))
            """, file, type!);
        Assert.Equal(2, parts.GetArrayLength());
        Assert.Equal(("user", "ann"), (parts[0].GetProperty("name").GetString(), parts[0].GetProperty("data").GetString()));
        Assert.Equal(("file", "log.zip", "text/plain", "log line\n"),
            (parts[1].GetProperty("name").GetString(), parts[1].GetProperty("file").GetString(), parts[1].GetProperty("type").GetString(), parts[1].GetProperty("data").GetString()));
    }

    [Fact]
    public void LineBreaksInAFilePartsNamesCannotAddHeaders()
    {
        var form = new WebForm();
        // A line break copied as it is into a part's header would begin a new header line, so both
        // the file name and the type carry one.
        form.AddBinaryData("file", [1], "a\r\nX-Name: 1", "text/plain\r\nX-Type: 1");
        string body = Encoding.UTF8.GetString(form.Data);
        Assert.DoesNotContain("\r\nX-Name:", body);
        Assert.DoesNotContain("\r\nX-Type:", body);
    }

    [Fact]
    public void TexturesClipsAndBundlesDecodeFromTheResponse()
    {
        var t = new Texture2D(3, 5);
        t.SetPixel(0, 0, Color.Red);
        _server.Bytes("/image.png", t.EncodeToPng(), "image/png").Text("/broken.png", "not an image");
        string wav = Path.Combine(DataRoot, "c.wav");
        // Forty zero bytes at two bytes per mono sample make 20 samples, the count expected below;
        // the clip's name "tone" comes from the last part of the URL without its extension.
        ContentFixture.Run("python3", "-c", "import wave,sys; w=wave.open(sys.argv[1],'wb'); w.setnchannels(1); w.setsampwidth(2); w.setframerate(8000); w.writeframes(bytes(40)); w.close()", wav);
        _server.Bytes("/tone.wav", File.ReadAllBytes(wav), "audio/wav");
        byte[] bundle = ContentFixture.HandMadeBundle("""{ "format": 1, "name": "web", "assets": [ { "name": "t", "type": "TextAsset", "entry": "assets/t.txt" } ] }""", ("assets/t.txt", "web text"u8.ToArray()));
        _server.Bytes("/web.bundle", bundle);

        using WebRequest image = Send(WebRequest.GetTexture(_server.Url("/image.png")));
        Texture2D got = DownloadHandlerTexture.GetContent(image)!;
        Assert.Equal((3, 5, new Color32(255, 0, 0, 255)), (got.Width, got.Height, got.GetPixel32(0, 0)));

        using WebRequest broken = Send(WebRequest.GetTexture(_server.Url("/broken.png")));
        // The transfer itself worked, so the code stays 200; only the decoding failed, which has a
        // result of its own and leaves no content.
        Assert.Equal((WebRequestResult.DataProcessingError, 200L), (broken.Result, broken.ResponseCode));
        Assert.Null(DownloadHandlerTexture.GetContent(broken));

        using WebRequest sound = Send(WebRequest.GetAudioClip(_server.Url("/tone.wav"), AudioType.Wav));
        AudioClip audio = DownloadHandlerAudioClip.GetContent(sound)!;
        Assert.Equal(("tone", 20, 8000), (audio.Name, audio.Samples, audio.Frequency));

        uint crc = BundleFormat.Crc(bundle);
        using WebRequest good = Send(WebRequest.GetAssetBundle(_server.Url("/web.bundle"), crc));
        Assert.Equal("web text", DownloadHandlerAssetBundle.GetContent(good)!.LoadAsset<TextAsset>("t")!.Text);
        using var log = new LogCapture();
        using WebRequest bad = Send(WebRequest.GetAssetBundle(_server.Url("/web.bundle"), crc + 1));
        Assert.Equal(WebRequestResult.DataProcessingError, bad.Result);
        Assert.Contains("CRC mismatch", bad.Error);
        Assert.Null(DownloadHandlerAssetBundle.GetContent(bad));
    }

    [Fact]
    public void ReachabilityCanBeForced()
    {
        Network.ReachabilityOverride = NetworkReachability.NotReachable;
        try
        {
            Assert.Equal(NetworkReachability.NotReachable, Network.Reachability);
        }
        finally
        {
            // The override is static and would leak into other tests if it were not cleared even
            // after a failure.
            Network.ReachabilityOverride = null;
        }
        // Without the override the value depends on the machine, so only its being a defined one
        // can be checked.
        Assert.True(Enum.IsDefined(Network.Reachability));
    }
}
