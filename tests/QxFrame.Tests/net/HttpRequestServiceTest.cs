/*
 * Runs the HTTP request service against small Python servers on the local machine and checks what
 * reaches the callbacks and what reaches the log. Requests run as routines on a component, so a
 * test first creates a ready SystemManager, then sends, then steps frames until a callback has
 * fired. Log lines are matched by request number, counted from the static RequestIndex read before
 * the first send. The proxy lists are static too, and the tests that fill them clear them in a
 * finally block.
 */
using System.Collections;
using System.Text;
using Engine;
using Engine.Content;
using Engine.Web;

namespace QxFrame.Tests;

public class HttpRequestServiceTest : AppTest
{
    /// <summary>
    /// Folder the file server serves; a test writes its files here, and a name it leaves out gives
    /// a 404.
    /// </summary>
    private readonly string _site;

    public HttpRequestServiceTest()
    {
        _site = Path.Combine(DataRoot, "site");
        Directory.CreateDirectory(_site);
    }

    /// <summary>
    /// Collects what the callbacks deliver. Lists are used instead of single values so that a
    /// second, unwanted answer shows up as an extra entry.
    /// </summary>
    private sealed class Outcome
    {
        public readonly List<string> Texts = new();
        public readonly List<byte[]> Bytes = new();
        public readonly List<string> Errors = new();
        public readonly List<int> Frames = new();
        /// <summary>
        /// Sum of all answers of any kind, so a wait on it ends on success and on failure alike.
        /// </summary>
        public int Calls => Texts.Count + Bytes.Count + Errors.Count;
    }

    /// <summary>
    /// Requests made without a component need this manager, so it must exist and be ready before
    /// the first send.
    /// </summary>
    private SystemManager Manager()
    {
        var manager = new SceneObject("app").AddComponent<SystemManager>();
        Assert.True(StepUntil(() => manager.systemReady));
        return manager;
    }

    /// <summary>
    /// Sends one request and returns after its first answer plus 20 more frames. The extra frames
    /// give a duplicate callback the chance to arrive, so that Assert.Single in the tests means
    /// exactly one answer.
    /// </summary>
    private Outcome GetText(string url, int retries = 2)
    {
        var o = new Outcome();
        HttpRequestService.HttpGetRequest(url, t =>
        {
            o.Texts.Add(t);
            o.Frames.Add(Time.FrameCount);
        }, retries, e => o.Errors.Add(e));
        Assert.True(StepUntil(() => o.Calls > 0, 30));
        Step(20); // nothing more arrives
        return o;
    }

    private string[] HttpLines(string text) => LogLines().Where(l => l.Contains(text, StringComparison.Ordinal)).ToArray();

    [Fact]
    public void AnAnswerGivesTheTextAndTheBytesInALaterFrameAndIsLoggedWithItsQueryMasked()
    {
        const string body = "héllo 世界\nline two";
        File.WriteAllText(Path.Combine(_site, "hello.txt"), body, new UTF8Encoding(false));
        using var server = new PythonFileServer(_site);
        SystemManager manager = Manager();
        // The counter runs on through the whole process, so the expected numbers in the log are
        // relative to its value before the first send.
        int first = HttpRequestService.RequestIndex;
        int sentIn = Time.FrameCount;

        Outcome text = GetText(server.Url("hello.txt?token=s3cret&user=ann"));
        Assert.Equal([body], text.Texts);
        Assert.Empty(text.Errors);
        // The callback must not run inside the sending call: callers may rely on their own code
        // after the call running first.
        Assert.True(text.Frames[0] > sentIn);

        var bytes = new Outcome();
        // The byte variant is a routine the caller starts itself, here with no retries.
        manager.StartRoutine(HttpRequestService.GetRequestBytes(server.Url("hello.txt"), bytes.Bytes.Add, 0, bytes.Errors.Add));
        Assert.True(StepUntil(() => bytes.Calls > 0, 30));
        Assert.Equal(Encoding.UTF8.GetBytes(body), Assert.Single(bytes.Bytes));

        string url = "url:http://127.0.0.1:" + server.Port + "/hello.txt?token=***&user=***";
        Assert.Single(HttpLines($"[Http Send #{first}] GetRequest " + url));
        // A server's answer is logged by its length alone: answers carry tokens, and the log file is uploaded.
        string receive = Assert.Single(HttpLines($"[Http Receive #{first}] Length:{body.Length} <Response:200>"));
        Assert.DoesNotContain("héllo", string.Join('\n', LogLines()));
        Assert.DoesNotContain("s3cret", string.Join('\n', LogLines()));
        Assert.Single(HttpLines($"[Http Send #{first + 1}] GetRequestBytes url:"));
        // Length counts characters for a text answer and bytes for a byte answer. The body has 17
        // characters but 22 UTF-8 bytes: é takes 2 and the two Chinese characters take 3 each.
        Assert.Single(HttpLines($"[Http Receive #{first + 1}] Length:{Encoding.UTF8.GetByteCount(body)} <Response:200>"));
        // Skipping up to the receive line keeps the send line, which holds the same masked URL,
        // from satisfying this check.
        Assert.Contains("url:http://127.0.0.1:" + server.Port + "/hello.txt?token=***&user=***", string.Join('\n', LogLines().SkipWhile(l => l != receive)));
    }

    [Fact]
    public void NotFoundIsRetriedTwiceThenReportedOnce()
    {
        using var server = new PythonFileServer(_site);
        Manager();
        int first = HttpRequestService.RequestIndex;

        Outcome o = GetText(server.Url("missing.txt"));

        Assert.Empty(o.Texts);
        Assert.Contains("404", Assert.Single(o.Errors));
        // One send and two retries take a number each, so the counter ends three higher.
        Assert.Equal(first + 3, HttpRequestService.RequestIndex);
        string[] retries = HttpLines("] retry:");
        Assert.Equal(2, retries.Length);
        // The number after "retry:" is how many retries were left when the try failed: 2 for the
        // first, 1 for the second. The last failure has none left and is logged without that word.
        Assert.Contains($"[Http #{first}] retry:2<ERROR:", retries[0]);
        Assert.Contains($"[Http #{first + 1}] retry:1<ERROR:", retries[1]);
        Assert.Contains("Response:404 Result:ProtocolError>", retries[0]);
        Assert.Single(HttpLines($"[Http #{first + 2}]<ERROR:"));
    }

    [Fact]
    public void AStoppedServerIsRetriedTwiceThenReportedOnce()
    {
        int port;
        // The server is started just to learn a port and is disposed at once, so nothing listens
        // there when the request is sent.
        using (var server = new PythonFileServer(_site))
            port = server.Port;
        Manager();

        Outcome o = GetText("http://127.0.0.1:" + port + "/hello.txt");

        Assert.Empty(o.Texts);
        Assert.Single(o.Errors);
        string[] retries = HttpLines("] retry:");
        Assert.Equal(2, retries.Length);
        // With no HTTP answer at all the response code is 0, and the result is a connection error,
        // not the protocol error a 404 gives.
        Assert.All(retries, r => Assert.Contains("Response:0 Result:ConnectionError>", r));
    }

    [Fact]
    public void AThrowingCallbackIsLoggedNotRaised()
    {
        File.WriteAllText(Path.Combine(_site, "a.txt"), "a");
        using var server = new PythonFileServer(_site);
        SystemManager manager = Manager();
        bool called = false;
        Routine? routine = manager.StartRoutine(HttpRequestService.GetRequest(server.Url("a.txt"), _ =>
        {
            called = true;
            throw new InvalidOperationException("callback broke");
        }, 0, null));
        // Waits for the routine to end and not for the flag: the flag is set before the throw, so
        // it says nothing about what happens to the exception.
        Assert.True(StepUntil(() => routine!.IsFinished, 30));
        Assert.True(called);
        // An exception that escaped the callback would be kept here; it is caught around the
        // callback and logged instead.
        Assert.Null(routine!.Exception);
        Assert.Single(HttpLines("[CallActionWithTryCatch] Error:callback broke"));
    }

    [Theory]
    [InlineData(5, 12)]
    [InlineData(20, 20)]
    [InlineData(60, 30)]
    public void TheTimeOutIsClampedToTwelveToThirtySeconds(int asked, int used)
    {
        // A plain file path without a scheme is accepted as a URL too, so this test needs no
        // server.
        string file = Path.Combine(_site, "local.txt");
        File.WriteAllText(file, "");
        SystemManager manager = Manager();
        // Starts at -1, a value no clamped time-out can have, so a hook that was not called fails
        // the check.
        int timeout = -1;
        string? text = null;
        // The last argument is a hook that sees the request itself. Asking for 5 gives 12, 20 lies
        // in the range and stays, and 60 is cut to 30.
        HttpRequestService.HttpGetRequest(file, t => text = t, 0, null, manager, asked, r => timeout = r.Timeout);
        // An empty file is answered with an empty text, so the wait must test for null and not for
        // content.
        Assert.True(StepUntil(() => text is not null));
        Assert.Equal(used, timeout);
        Assert.Equal("", text);
        Assert.Single(HttpLines("] Length:0 Text: <Response:200>"));
    }

    // Echoes a POST's body with its content type; a GET of /token answers a secret.
    private const string EchoServer = """
        import http.server, socketserver
        class H(http.server.BaseHTTPRequestHandler):
            def do_POST(self):
                body = self.rfile.read(int(self.headers['Content-Length']))
                out = (self.headers['Content-Type'] + '\n').encode() + body
                self.send_response(200); self.send_header('Content-Length', str(len(out))); self.end_headers(); self.wfile.write(out)
            def log_message(self, *a): pass
        s = socketserver.TCPServer(('127.0.0.1', 0), H)
        print(s.server_address[1], flush=True)
        s.serve_forever()
        """;

    [Fact]
    public void AFormIsPostedAndItsFieldValuesStayOutOfTheLog()
    {
        using var server = new PythonScriptServer(EchoServer);
        Manager();
        var form = new HttpParams();
        form.AddField("user", "qwerty lee");
        form.AddField("token", "s3cret&x=1");
        form.AddField("level", 7);
        string? answer = null;
        // The sig parameter in the URL and the form fields are masked in separate parts of the log
        // line, so both are given here.
        HttpRequestService.HttpPostRequest(server.Url("login?sig=abc"), form.GetWWWForm_(), t => answer = t, 0);
        Assert.True(StepUntil(() => answer is not null, 30));

        // The server puts the content type on the first line and the raw body below. Fields keep
        // their order, the space becomes +, and the & and = inside the token are escaped, so they
        // cannot start a new field.
        Assert.Equal("application/x-www-form-urlencoded\nuser=qwerty+lee&token=s3cret%26x%3D1&level=7", answer);
        string send = Assert.Single(HttpLines("] PostRequest url:"));
        // Field names stay readable while each value becomes ***, in the query and in the form
        // alike.
        Assert.EndsWith("/login?sig=*** WWWForm:user=***&token=***&level=***", send);
        string log = string.Join('\n', LogLines());
        Assert.DoesNotContain("s3cret", log);
        Assert.DoesNotContain("qwerty", log);
        Assert.Single(HttpLines("] Length:" + answer!.Length + " <Response:200> url:" + server.Url("login?sig=***")));
    }

    [Fact]
    public void APostProxyEntryThatWouldDropHttpsIsNotUsed()
    {
        HttpPostProxyConfig.ProxyPathList.Add("/api/");
        HttpPostProxyConfig.ProxyServerList.AddRange(["http://plain.example:80", "https://safe.example"]);
        try
        {
            // The entry chosen for attempt 0 is plain http, so the https URL comes back unchanged;
            // it does not move on to the next entry.
            Assert.Equal("https://game.example/api/x", HttpPostProxyConfig.GetProxyUrl("https://game.example/api/x", 0));
            Assert.Equal("https://safe.example/api/x", HttpPostProxyConfig.GetProxyUrl("https://game.example/api/x", 1));
            // An http URL may use the same entry, as no encryption is lost. The address inside the
            // query stays untouched.
            Assert.Equal("http://plain.example:80/api/x?h=http://game.example", HttpPostProxyConfig.GetProxyUrl("http://game.example/api/x?h=http://game.example", 0));
            // Here the domain includes the scheme, while HttpProxyConfig.GetDomain gives the host
            // alone.
            Assert.Equal("https://game.example", HttpPostProxyConfig.GetDomain("https://game.example"));
        }
        finally
        {
            HttpPostProxyConfig.ProxyPathList.Clear();
            HttpPostProxyConfig.ProxyServerList.Clear();
        }
    }

    [Fact]
    public void ImagesAndClipsAreDecodedAndABodyThatIsNoImageFails()
    {
        // Width and height differ, so swapping them would be noticed below.
        var picture = new Texture2D(3, 2);
        File.WriteAllBytes(Path.Combine(_site, "pic.png"), picture.EncodeToPng());
        File.WriteAllText(Path.Combine(_site, "not.png"), "<html>not an image</html>");
        // Writes 1600 bytes of mono 16-bit sound, which is 800 samples; the clip must report that
        // number.
        Tool.Python3("""
            import sys, wave
            w = wave.open(sys.argv[1], 'wb'); w.setnchannels(1); w.setsampwidth(2); w.setframerate(8000); w.writeframes(b'\x00\x01' * 800); w.close()
            """, Path.Combine(_site, "tone.wav"));
        using var server = new PythonFileServer(_site);
        Manager();
        Texture2D? texture = null;
        AudioClip? clip = null;
        string? error = null;
        HttpRequestService.HttpGetRequestTexture(server.Url("pic.png"), t => texture = t, 0);
        HttpRequestService.HttpGetRequestAudioClip(server.Url("tone.wav"), Engine.Content.AudioType.Wav, c => clip = c, 0);
        // A body that cannot be decoded counts as a failed try and uses up the one retry, although
        // the server did deliver it.
        HttpRequestService.HttpGetRequestTexture(server.Url("not.png"), _ => Assert.Fail("no image"), 1, e => error = e);
        // The three requests run side by side, so the wait needs all their answers and assumes no
        // order among them.
        Assert.True(StepUntil(() => texture is not null && clip is not null && error is not null, 30));
        Assert.Equal((3, 2), (texture!.Width, texture.Height));
        Assert.Equal(800, clip!.Samples);
        Assert.StartsWith("Failed to decode the image", error);
        Assert.Single(HttpLines("] retry:1<ERROR:Failed to decode the image"));
        Assert.Single(HttpLines("] texture "));
        Assert.Single(HttpLines("] audioClip tone <Response:200>"));
    }

    [Fact]
    public void AServerWithAnUntrustedCertificateIsRefused()
    {
        using var tls = new SelfSignedTlsServer();
        Manager();
        // No retries, so the refusal is reported after a single try; the text is matched without
        // regard to case.
        Outcome o = GetText(tls.Url("x"), retries: 0);
        Assert.Empty(o.Texts);
        Assert.Contains("SSL", Assert.Single(o.Errors), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void WithoutAComponentOrAManagerARequestCannotStart()
    {
        Assert.Null(SystemManager.getInstance());
        // The call itself throws, and nothing is sent: without a component there is nothing to run
        // the routine on.
        Assert.Throws<InvalidOperationException>(() => HttpRequestService.HttpGetRequest("http://127.0.0.1:1/", null));
    }

    [Fact]
    public void AProxyableUrlIsSentThroughTheNextProxyOnEachRetry()
    {
        using var server = new PythonFileServer(_site);
        Manager();
        HttpProxyConfig.ProxyPathList.Add("/api/");
        HttpProxyConfig.ProxyServerList.AddRange(["127.0.0.1:" + server.Port, "localhost:" + server.Port]);
        try
        {
            // The .invalid domain never resolves, so the request can get an answer through the
            // proxies alone. The file does not exist on the server, which makes all three tries
            // fail with a 404.
            Outcome o = GetText("http://game.invalid/api/missing");
            Assert.Single(o.Errors);
            // Receive and error lines may hold the URL as well; the second condition keeps the
            // send lines.
            string[] sends = HttpLines("/api/missing").Where(l => l.Contains("GetRequest url:", StringComparison.Ordinal)).ToArray();
            Assert.Equal(3, sends.Length);
            Assert.EndsWith("url:http://127.0.0.1:" + server.Port + "/api/missing", sends[0]);
            Assert.EndsWith("url:http://localhost:" + server.Port + "/api/missing", sends[1]);
            // Two entries for three tries: the third wraps around to the first proxy.
            Assert.EndsWith("url:http://127.0.0.1:" + server.Port + "/api/missing", sends[2]);
        }
        finally
        {
            HttpProxyConfig.ProxyPathList.Clear();
            HttpProxyConfig.ProxyServerList.Clear();
        }
    }
}
