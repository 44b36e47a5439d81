/*
 * Checks log redaction at two levels. A table of sample lines goes straight through
 * LogRedaction.Redact and is compared character for character. A second test then runs a real
 * report upload against a local HTTP server and reads back the log lines it caused. That test
 * depends on the base class for stepping the engine and reading the log, so the answer must have
 * arrived before the lines are inspected.
 */
using Engine;
using Tests.Shared;

namespace QxFrame.Tests;

/// <summary>What the log file, which is uploaded, keeps of secrets: lines of every shape that carries one.</summary>
public sealed class LogRedactionTest : FrameworkTest
{
    /// <summary>
    /// The rows fix where a masked value ends: at a comma, closing quote, ampersand, space or line
    /// break, with the rest of the line kept. The escaped quote in the token row belongs to the
    /// value, so masking runs past it. Other rows must come back unchanged: "token" inside a value,
    /// the key "tokens", and a "#" outside a URL.
    /// </summary>
    [Theory]
    [InlineData("Authorization: Bearer eyJhbGciOi.J9.sig", "Authorization: Bearer ***")]
    [InlineData("headers {authorization=Basic dXNlcjpwdw==, accept=*/*}", "headers {authorization=Basic ***, accept=*/*}")]
    [InlineData("<Header 3\t=\tAuthorization>: Bearer abc123\r\n", "<Header 3\t=\tAuthorization>: Bearer ***\r\n")]
    [InlineData("Proxy-Authorization: s3cr3t", "Proxy-Authorization: ***")]
    [InlineData("login {\"user\":\"ann\",\"token\":\"t0k\\\"en\",\"password\": \"pw\"}", "login {\"user\":\"ann\",\"token\":\"***\",\"password\": \"***\"}")]
    [InlineData("{\"accessToken\":\"abc\",\"client_secret\":\"def\",\"level\":3}", "{\"accessToken\":\"***\",\"client_secret\":\"***\",\"level\":3}")]
    [InlineData("back to https://game.example/cb#access_token=abc&state=xyz done", "back to https://game.example/cb#access_token=***&state=*** done")]
    [InlineData("https://a.example/x?code=1#id_token=2", "https://a.example/x?code=***#id_token=***")]
    [InlineData("see chapter #3 and #intro", "see chapter #3 and #intro")]
    [InlineData("{\"name\":\"token bucket\",\"tokens\":5}", "{\"name\":\"token bucket\",\"tokens\":5}")]
    [InlineData("POST WWWForm:user=ann&pw=1", "POST WWWForm:user=***&pw=***")]
    [InlineData("{\"token\":\"abc\"}", "{\"token\":\"***\"}")]
    [InlineData("#1 #2 #3 #4 #5 #6 #7 #8 #9 then /user?id=5", "#1 #2 #3 #4 #5 #6 #7 #8 #9 then /user?id=***")]
    public void EveryShapeOfSecretIsMasked(string line, string expected) => Assert.Equal(expected, LogRedaction.Redact(line));

    /// <summary>A routine's host.</summary>
    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public void AReportLogsTheServersAnswerByItsLengthAndANameCannotForgeALine()
    {
        // The server must read the request body before answering, and it prints its port because
        // binding to port 0 lets the system choose a free one.
        const string server = """
            from http.server import HTTPServer, BaseHTTPRequestHandler
            class H(BaseHTTPRequestHandler):
                def do_POST(self):
                    self.rfile.read(int(self.headers["Content-Length"]))
                    body = b'{"token":"session-7f3a"}'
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
        using var peer = new PythonServer(server);
        var answers = new List<string>();
        var host = new SceneObject("host").AddComponent<Host>();
        // The CR LF in the name is the point of this call: written raw, it would start a second
        // log line that looks genuine.
        host.StartRoutine(LogReportMgr.instance.ReportLogFileToServer("http://127.0.0.1:" + peer.Port + "/report", [1, 2, 3],
            "crash\r\n[00:00:00](0.00)0#: forged line", null, answers.Add));
        Assert.True(StepUntil(() => answers.Count > 0, 30));
        Assert.Equal("{\"token\":\"session-7f3a\"}", answers[0]);
        string[] lines = LogLines();
        string report = Assert.Single(lines, l => l.Contains("ReportLogFileToServer url:", StringComparison.Ordinal));
        // The answer {"token":"session-7f3a"} is 24 characters long, so only that number may
        // follow "resp:".
        Assert.EndsWith(" resp:24", report);
        // CR and LF each become one underscore, which keeps the whole name on the report's own
        // line.
        Assert.Contains("crash__[00:00:00](0.00)0#: forged line.zip", report);
        Assert.DoesNotContain(lines, l => l.StartsWith("[00:00:00](0.00)0#: forged", StringComparison.Ordinal));
        Assert.DoesNotContain("session-7f3a", string.Join('\n', lines));
    }
}
