using System.Diagnostics;
using Tests.Shared;

namespace QxFrame.Tests;

/// <summary>
/// WebSocket peers that misbehave, on raw sockets (python3), against both the connecting and the accepting side of a
/// channel; and peers that come and go in numbers against a listening network service. Short time-outs come from the
/// service's options; the tests wait on what the channel reports.
/// </summary>
public sealed class HostileWebSocketPeerTest : FrameworkTest
{
    // argv: "serve" SCENARIO (prints its port) or "connect" PORT SCENARIO (prints 0). Scenarios: "silent-handshake" (TCP
    // only, no upgrade answer or request), "silent" (upgraded, then never reads or writes), "too-big" (a binary frame
    // claiming 2^40 bytes, 70,000 of them sent, then it reads), "close" (sends a close 1000 "bye", then reads). Reading,
    // it prints "got close CODE" for a close frame and "eof" when the connection ends; it never answers a close.
    private const string RawPeer = """
        import base64, hashlib, os, socket, struct, sys, threading, time
        GUID = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11"
        def read_http(s):
            data = b""
            while b"\r\n\r\n" not in data:
                chunk = s.recv(4096)
                if not chunk:
                    return None
                data += chunk
            return data.decode("latin-1")
        def exact(s, n):
            data = b""
            while len(data) < n:
                chunk = s.recv(n - len(data))
                if not chunk:
                    raise EOFError
                data += chunk
            return data
        def frame(opcode, payload, mask, length=None):
            n = len(payload) if length is None else length
            head = bytes([0x80 | opcode])
            bit = 0x80 if mask else 0
            if n < 126:
                head += bytes([bit | n])
            elif n < 65536:
                head += bytes([bit | 126]) + struct.pack(">H", n)
            else:
                head += bytes([bit | 127]) + struct.pack(">Q", n)
            if mask:
                key = os.urandom(4)
                return head + key + bytes(b ^ key[i % 4] for i, b in enumerate(payload))
            return head + payload
        def read_frames(s):
            try:
                while True:
                    b0, b1 = exact(s, 2)
                    n = b1 & 127
                    if n == 126:
                        n = struct.unpack(">H", exact(s, 2))[0]
                    elif n == 127:
                        n = struct.unpack(">Q", exact(s, 8))[0]
                    key = exact(s, 4) if b1 & 0x80 else None
                    payload = exact(s, n)
                    if key:
                        payload = bytes(b ^ key[i % 4] for i, b in enumerate(payload))
                    if b0 & 15 == 8:
                        print("got close", struct.unpack(">H", payload[:2])[0] if len(payload) >= 2 else 0, flush=True)
            except (EOFError, OSError):
                print("eof", flush=True)
        def play(s, scenario, mask):
            if scenario == "silent":
                time.sleep(3600)
            elif scenario == "too-big":
                s.sendall(frame(2, b"", mask, 1 << 40)[: (14 if mask else 10)] + b"x" * 70000)
                read_frames(s)
            elif scenario == "close":
                s.sendall(frame(8, struct.pack(">H", 1000) + b"bye", mask))
                read_frames(s)
        def serve_one(s, scenario):
            request = read_http(s)
            if request is None or scenario == "silent-handshake":
                time.sleep(3600)
                return
            key = [l.split(":", 1)[1].strip() for l in request.split("\r\n") if l.lower().startswith("sec-websocket-key:")][0]
            accept = base64.b64encode(hashlib.sha1((key + GUID).encode()).digest()).decode()
            s.sendall(("HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
                       "Sec-WebSocket-Accept: " + accept + "\r\n\r\n").encode())
            play(s, scenario, False)
        if sys.argv[1] == "serve":
            server = socket.socket()
            server.bind(("127.0.0.1", 0))
            server.listen(16)
            print(server.getsockname()[1], flush=True)
            while True:
                c, _ = server.accept()
                threading.Thread(target=serve_one, args=(c, sys.argv[2]), daemon=True).start()
        else:
            port, scenario = int(sys.argv[2]), sys.argv[3]
            s = socket.create_connection(("127.0.0.1", port))
            print(0, flush=True)
            if scenario == "silent-handshake":
                time.sleep(3600)
            key = base64.b64encode(os.urandom(16)).decode()
            s.sendall(("GET / HTTP/1.1\r\nHost: 127.0.0.1:%d\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
                       "Sec-WebSocket-Key: %s\r\nSec-WebSocket-Version: 13\r\n\r\n" % (port, key)).encode())
            answer = read_http(s)
            print("upgraded" if answer and " 101 " in answer.split("\r\n")[0] else "refused", flush=True)
            play(s, scenario, True)
        """;

    // argv: PORT N MODE. "churn": N clients connect at once; the even ones close properly, the odd ones drop the TCP
    // connection; then "done". "stay": N clients connect and stay; each one the server closes prints "closed CODE".
    private const string Crowd = """
        import asyncio, sys, websockets
        port, n, mode = int(sys.argv[1]), int(sys.argv[2]), sys.argv[3]
        url = "ws://127.0.0.1:%d/" % port
        async def churn(i):
            ws = await websockets.connect(url, origin=None, open_timeout=60)
            await ws.send(b"hello")
            if i % 2 == 0:
                await ws.close()
            else:
                ws.transport.abort()
        async def stay(i):
            ws = await websockets.connect(url, origin=None, open_timeout=60)
            await ws.wait_closed()
            print("closed", ws.close_code, flush=True)
        async def main():
            print(0, flush=True)
            await asyncio.gather(*[(churn if mode == "churn" else stay)(i) for i in range(n)])
            print("done", flush=True)
        asyncio.run(main())
        """;

    private static readonly WServiceOptions s_short = new()
    {
        ConnectTimeout = TimeSpan.FromSeconds(1),
        KeepAliveInterval = TimeSpan.FromSeconds(0.3),
        KeepAliveTimeout = TimeSpan.FromSeconds(0.5),
        IdleTimeout = TimeSpan.FromSeconds(1),
        CloseTimeout = TimeSpan.FromSeconds(0.5),
    };

    private readonly SynchronizationContext? _runnerContext = SynchronizationContext.Current;

    // The channels resume on the player's context, as in the client; the runner's goes back at the end of each test body,
    // or the runner's own continuations would wait for frames that never come.
    private sealed class ContextScope(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);
    }

    private ContextScope InPlayerContext()
    {
        SynchronizationContext.SetSynchronizationContext(Player.SynchronizationContext);
        return new ContextScope(_runnerContext);
    }

    /// <summary>A python3 script as a peer whose output lines are read as they come.</summary>
    private sealed class Script : IDisposable
    {
        private readonly Process _process;
        private readonly string _path;
        private readonly List<string> _lines = new();
        private readonly TaskCompletionSource<int> _first = new();

        public Script(string text, params string[] args)
        {
            _path = Path.Combine(Path.GetTempPath(), "qxrawpeer-" + Guid.NewGuid().ToString("N") + ".py");
            File.WriteAllText(_path, text);
            _process = Tool.Start(Tool.Python, ["-u", _path, .. args]);
            _process.OutputDataReceived += (_, e) => OnLine(e.Data);
            _process.ErrorDataReceived += (_, e) => OnLine(e.Data is null ? null : "stderr: " + e.Data);
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
            if (!_first.Task.Wait(TimeSpan.FromSeconds(30)))
                throw new InvalidOperationException("the peer did not start: " + Output);
        }

        /// <summary>The first line: the port a server listens on (0 for a client).</summary>
        public int Port => _first.Task.Result;

        public string Output
        {
            get
            {
                lock (_lines)
                    return string.Join("\n", _lines);
            }
        }

        public int Count(string line)
        {
            lock (_lines)
                return _lines.Count(l => l == line);
        }

        private void OnLine(string? line)
        {
            if (line is null)
                return;
            lock (_lines)
                _lines.Add(line);
            if (int.TryParse(line, out int port))
                _first.TrySetResult(port);
        }

        public void Dispose()
        {
            Tool.Stop(_process);
            File.Delete(_path);
        }
    }

    [Theory]
    [InlineData("silent-handshake")]
    [InlineData("silent")]
    [InlineData("too-big")]
    [InlineData("close")]
    public void AConnectingChannelHearsOfEveryHostileServer(string scenario)
    {
        using ContextScope context = InPlayerContext();
        using var peer = new Script(RawPeer, "serve", scenario);
        using var service = new WService(s_short);
        var errors = new List<int>();
        var channel = (WChannel)service.ConnectChannel("ws://127.0.0.1:" + peer.Port + "/");
        channel.ErrorCallback += (_, e) => errors.Add(e);
        channel.Start();
        channel.Send([1, 2, 3]); // waits for the connection
        Assert.True(StepUntil(() => errors.Count > 0, 60), peer.Output);
        switch (scenario)
        {
            case "silent-handshake":
                Assert.Equal([ErrorCode.ERR_WebsocketConnectError], errors);
                // Nothing waits for a connection that will never come, and nothing more is taken.
                Assert.Equal(0, channel.QueuedCount);
                channel.Send([4]);
                Assert.Equal(0, channel.QueuedCount);
                break;
            default:
                AssertHeard(scenario, errors, peer);
                break;
        }
        Step(5);
        Assert.Single(errors);
    }

    // What either side hears of a peer that stays silent, sends too much, or closes.
    private void AssertHeard(string scenario, List<int> errors, Script peer)
    {
        switch (scenario)
        {
            case "silent":
                // No pong to the keep-alive's ping, or nothing at all within the idle time.
                Assert.Equal([ErrorCode.ERR_WebsocketRecvError], errors);
                break;
            case "too-big":
                Assert.Equal([ErrorCode.ERR_WebsocketMessageTooBig], errors);
                // The close went out, no answer came: the connection is dropped once the close time-out has passed.
                Assert.True(StepUntil(() => peer.Count("eof") == 1, 60), peer.Output);
                Assert.Equal(1, peer.Count("got close 1009"));
                break;
            case "close":
                Assert.Equal([ErrorCode.ERR_WebsocketPeerReset], errors);
                // The peer's close is answered.
                Assert.True(StepUntil(() => peer.Count("got close 1000") == 1, 60), peer.Output);
                break;
            default:
                throw new ArgumentException("no such scenario: " + scenario, nameof(scenario));
        }
    }

    [Theory]
    [InlineData("silent-handshake")]
    [InlineData("silent")]
    [InlineData("too-big")]
    [InlineData("close")]
    public void AnAcceptingChannelHearsOfEveryHostileClient(string scenario)
    {
        using ContextScope context = InPlayerContext();
        int port = Tool.FreePort();
        var errors = new List<int>();
        var accepted = new List<AChannel>();
        using var service = new WService(["http://127.0.0.1:" + port + "/"], c =>
        {
            accepted.Add(c);
            c.ErrorCallback += (_, e) => errors.Add(e);
            c.Start();
        }, s_short);
        using var peer = new Script(RawPeer, "connect", port.ToString(System.Globalization.CultureInfo.InvariantCulture), scenario);
        if (scenario == "silent-handshake")
        {
            // A client that never sends its upgrade holds nobody else up.
            using WebSocketPeer good = WebSocketPeer.Connect("ws://127.0.0.1:" + port + "/", "echo");
            Assert.True(StepUntil(() => accepted.Count == 1, 60), good.Output);
            Assert.Empty(errors);
            return;
        }
        Assert.True(StepUntil(() => errors.Count > 0, 60), peer.Output);
        AssertHeard(scenario, errors, peer);
        Step(5);
        Assert.Single(errors);
        Assert.Single(accepted);
    }

    [Fact]
    public void SessionsOfClientsThatLeftAreRemovedAndDisposed()
    {
        using ContextScope context = InPlayerContext();
        const int clients = 200;
        int port = Tool.FreePort();
        var network = new NetworkService();
        network.init(NetworkProtocol.WebSocket, "http://*:" + port + "/");
        var service = (WService)network.Service!;
        var sessions = new List<Session>();
        using (var crowd = new Script(Crowd, port.ToString(System.Globalization.CultureInfo.InvariantCulture), clients.ToString(System.Globalization.CultureInfo.InvariantCulture), "churn"))
        {
            Assert.True(StepUntil(() => crowd.Count("done") == 1, 120), crowd.Output);
            Assert.True(StepUntil(() => network.Count == 0 && service.ChannelCount == 0, 60), "sessions left: " + network.Count);
        }
        network.Dispose();
    }

    [Fact]
    public void AListeningServiceKeepsAtMostItsCapOfChannels()
    {
        using ContextScope context = InPlayerContext();
        int port = Tool.FreePort();
        var network = new NetworkService();
        network.init(NetworkProtocol.WebSocket, "http://127.0.0.1:" + port + "/", new WServiceOptions { MaxChannels = 3 });
        using (var crowd = new Script(Crowd, port.ToString(System.Globalization.CultureInfo.InvariantCulture), "5", "stay"))
        {
            Assert.True(StepUntil(() => crowd.Count("closed 1013") == 2, 60), crowd.Output);
            Assert.True(StepUntil(() => network.Count == 3, 30));
            Step(5);
            Assert.Equal(3, network.Count);
        }
        network.Dispose();
    }
}
