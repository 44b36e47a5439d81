/*
 * Tests the engine's WebSocket client and listener against each other and against Python peers.
 * The client and server sides are async methods whose continuations are resumed by the frames that
 * PumpUntil steps, so a test starts them, pumps until their tasks have ended and only then calls
 * Finish to surface their errors. Here notes in _offMainThread any continuation that ran
 * elsewhere, and the echo tests require that list to be empty. ServeAsync and EchoAsync form the
 * shared echo server, and ReceiveMessageAsync puts messages together for both sides.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Engine.WebSockets;
using Tests.Shared;

namespace Engine.Tests.WebSockets;

public sealed class WebSocketTest : HeadlessTest
{
    private readonly List<string> _offMainThread = new();
    /// <summary>
    /// True only while PumpUntil is inside Step, so Here can tell a continuation run by a frame
    /// from one that ran between frames.
    /// </summary>
    private bool _inFrame;

    /// <summary>
    /// An await resumes on the context that was current when it suspended; with the runner's
    /// context in place, the continuations would bypass the frames and be reported by Here.
    /// </summary>
    public WebSocketTest()
    {
        // The test runner installs a context of its own; put the player's back as a plain program has it.
        SynchronizationContext.SetSynchronizationContext(Player.SynchronizationContext);
    }

    [Fact]
    public void TheEnginesClientAndListenerEchoOverLoopback()
    {
        int port = FreePort();
        using var listener = new WebSocketListener(["http://127.0.0.1:" + port + "/echo/"]);
        listener.Start();
        // Runs up to its first pending accept and then returns, so the server is already waiting
        // when the client connects.
        Task server = ServeAsync(listener, connections: 1);

        using var client = new WebSocketClient();
        var received = new List<(WebSocketMessageType Type, byte[] Data)>();
        Task talk = TalkAsync();
        PumpUntil(() => talk.IsCompleted || server.IsFaulted);
        Finish(talk);
        PumpUntil(() => server.IsCompleted);
        Finish(server);

        Assert.Equal(WebSocketState.Closed, client.State);
        Assert.Equal(WebSocketCloseStatus.NormalClosure, client.CloseStatus);
        Assert.Equal("bye", client.CloseStatusDescription);
        Assert.Equal("hello 世界", Encoding.UTF8.GetString(received[0].Data));
        Assert.Equal(WebSocketMessageType.Text, received[0].Type);
        Assert.Equal(WebSocketMessageType.Binary, received[1].Type);
        // 70,000 bytes is more than 65,535, the most a 16-bit WebSocket length field can hold, and
        // needs at least nine reads of the 8,192-byte buffer.
        Assert.Equal(Pattern(70_000), received[1].Data);
        Assert.Equal("fragmented", Encoding.UTF8.GetString(received[2].Data));
        Assert.Empty(_offMainThread);

        async Task TalkAsync()
        {
            await client.ConnectAsync("ws://127.0.0.1:" + port + "/echo/");
            Here("connected");
            await client.SendAsync(Encoding.UTF8.GetBytes("hello 世界"), WebSocketMessageType.Text, true, default);
            received.Add(await ReceiveMessageAsync(client));
            await client.SendAsync(Pattern(70_000), WebSocketMessageType.Binary, true, default);
            received.Add(await ReceiveMessageAsync(client));
            // With endOfMessage false the message stays open, so the three sends form one message;
            // the echo must come back as "fragmented" and not as three answers.
            await client.SendAsync("frag"u8.ToArray(), WebSocketMessageType.Text, false, default);
            await client.SendAsync("men"u8.ToArray(), WebSocketMessageType.Text, false, default);
            await client.SendAsync("ted"u8.ToArray(), WebSocketMessageType.Text, true, default);
            received.Add(await ReceiveMessageAsync(client));
            await client.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", default);
            Here("closed");
        }
    }

    [Fact]
    public void APlainRequestIsRefusedAndTheNextUpgradeIsServed()
    {
        int port = FreePort();
        using var listener = new WebSocketListener(["http://127.0.0.1:" + port + "/"]);
        listener.Start();
        // The accept has to be pending before the plain request is sent, because it is this task
        // that later reports the refusal.
        Task<HttpListenerWebSocketContext> first = listener.AcceptWebSocketAsync();

        // Send blocks this thread, so no frame runs until the 400 has arrived: the listener must
        // refuse a plain request without help from the main thread. The time-out turns a missing
        // answer into a failure.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using HttpResponseMessage response = http.Send(new HttpRequestMessage(HttpMethod.Get, "http://127.0.0.1:" + port + "/"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        PumpUntil(() => first.IsCompleted);
        var error = Assert.Throws<WebSocketException>(() => Finish(first));
        Assert.Equal(WebSocketError.NotAWebSocket, error.WebSocketErrorCode);

        // The failed accept must leave the listener usable, so the same one now serves a real
        // upgrade.
        Task server = ServeAsync(listener, connections: 1);
        using var client = new WebSocketClient();
        Task talk = Talk();
        PumpUntil(() => talk.IsCompleted && server.IsCompleted);
        Finish(talk);
        Finish(server);

        async Task Talk()
        {
            await client.ConnectAsync("ws://127.0.0.1:" + port + "/");
            await client.SendAsync("ping"u8.ToArray(), WebSocketMessageType.Binary, true, default);
            Assert.Equal("ping"u8.ToArray(), (await ReceiveMessageAsync(client)).Data);
            await client.CloseAsync(WebSocketCloseStatus.NormalClosure, null, default);
        }
    }

    [Fact]
    public void AWildcardPrefixListensOnLoopbackOnly()
    {
        int port = FreePort();
        using var listener = new WebSocketListener(["http://*:" + port + "/ws/"]);
        // Without AllowRemote the wildcard is replaced by the two loopback names, with port and
        // path kept.
        Assert.Equal(["http://127.0.0.1:" + port + "/ws/", "http://localhost:" + port + "/ws/"], listener.Prefixes);
        listener.Start();
        // Asks the system which sockets listen on the port, so the result does not rest on what
        // the listener says about itself.
        IPEndPoint[] bound = IPGlobalProperties.GetIPGlobalProperties().GetActiveTcpListeners().Where(e => e.Port == port).ToArray();
        Assert.NotEmpty(bound);
        Assert.All(bound, e => Assert.True(IPAddress.IsLoopback(e.Address), e.ToString()));

        // Two, because the loop below connects once for each host name; with a higher count the
        // server task would never end.
        Task server = ServeAsync(listener, connections: 2);
        foreach (string host in new[] { "localhost", "127.0.0.1" })
        {
            using var client = new WebSocketClient();
            Task talk = Talk(client, "ws://" + host + ":" + port + "/ws/");
            PumpUntil(() => talk.IsCompleted);
            Finish(talk);
        }
        PumpUntil(() => server.IsCompleted);
        Finish(server);

        // Never started: only the prefix is of interest, and with AllowRemote the wildcard stays
        // as it was given.
        var open = new WebSocketListener(["http://*:" + port + "/"], new WebSocketListenerOptions { AllowRemote = true });
        Assert.Equal(["http://*:" + port + "/"], open.Prefixes);
        open.Dispose();

        static async Task Talk(WebSocketClient client, string address)
        {
            await client.ConnectAsync(address);
            await client.CloseAsync(WebSocketCloseStatus.NormalClosure, null, default);
        }
    }

    [Fact]
    public void TheClientEchoesWithAPythonServer()
    {
        using var peer = WebSocketPeer.Serve();
        using var client = new WebSocketClient();
        var received = new List<(WebSocketMessageType Type, byte[] Data)>();
        Task talk = Talk();
        PumpUntil(() => talk.IsCompleted);
        Finish(talk);

        Assert.Equal("你好, python", Encoding.UTF8.GetString(received[0].Data));
        Assert.Equal(WebSocketMessageType.Text, received[0].Type);
        // 200,000 bytes takes at least 25 reads of the 8,192-byte buffer, so this also checks that
        // a long message is put together in order.
        Assert.Equal(Pattern(200_000), received[1].Data);
        Assert.Equal(WebSocketMessageType.Binary, received[1].Type);
        Assert.Equal("in three parts", Encoding.UTF8.GetString(received[2].Data));
        Assert.Equal(WebSocketState.Closed, client.State);
        Assert.Empty(_offMainThread);

        async Task Talk()
        {
            await client.ConnectAsync("ws://127.0.0.1:" + peer.Port + "/echo");
            Here("connected");
            await client.SendAsync(Encoding.UTF8.GetBytes("你好, python"), WebSocketMessageType.Text, true, default);
            received.Add(await ReceiveMessageAsync(client));
            await client.SendAsync(Pattern(200_000), WebSocketMessageType.Binary, true, default);
            received.Add(await ReceiveMessageAsync(client));
            await client.SendAsync("in "u8.ToArray(), WebSocketMessageType.Text, false, default);
            await client.SendAsync("three "u8.ToArray(), WebSocketMessageType.Text, false, default);
            await client.SendAsync("parts"u8.ToArray(), WebSocketMessageType.Text, true, default);
            received.Add(await ReceiveMessageAsync(client));
            await client.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", default);
            Here("closed");
        }
    }

    [Fact]
    public void APythonClientEchoesWithTheListener()
    {
        // Sends two texts, 76,800 bytes of binary (256 × 300) and a text of 100,000 letters, and
        // requires each echo to match in type as well as content. Passing a list to send makes the
        // library fragment the message. A failed assert ends the script with a nonzero exit code.
        const string script = """
            import asyncio, sys, websockets
            async def main():
                async with websockets.connect(sys.argv[1], max_size=1 << 22) as ws:
                    for m in ["hello", "世界", bytes(range(256)) * 300, "x" * 100000]:
                        await ws.send(m)
                        r = await ws.recv()
                        assert r == m and type(r) is type(m), "echo differs"
                    await ws.send(["frag", "mented"])
                    assert await ws.recv() == "fragmented", "fragments"
                    await ws.close(1000, "done")
                    assert ws.close_code == 1000, ws.close_code
                print("ok", flush=True)
            asyncio.run(main())
            """;
        int port = FreePort();
        using var listener = new WebSocketListener(["http://*:" + port + "/game/"]);
        listener.Start();
        Task server = ServeAsync(listener, connections: 1);

        string path = Path.Combine(DataRoot, "client.py");
        File.WriteAllText(path, script);
        using var python = ExternalTool.Start(ExternalTool.Python, [path, "ws://127.0.0.1:" + port + "/game/"]);
        // Both streams are read from the start, since a child that fills an unread pipe would
        // block and never exit.
        Task<string> output = python.StandardOutput.ReadToEndAsync();
        Task<string> error = python.StandardError.ReadToEndAsync();
        PumpUntil(() => python.HasExited && server.IsCompleted, seconds: 30);
        python.WaitForExit();
        // The script's error output serves as the failure message, which shows the Python
        // assertion that did not hold.
        Assert.True(python.ExitCode == 0, Finish(error));
        Assert.Equal("ok", Finish(output).Trim());
        Finish(server);
        Assert.Empty(_offMainThread);
    }

    /// <summary>Accepts <paramref name="connections"/> sockets, echoing every message whole, and ends when all have closed.</summary>
    private async Task ServeAsync(WebSocketListener listener, int connections)
    {
        var sessions = new List<Task>();
        for (int i = 0; i < connections; i++)
        {
            HttpListenerWebSocketContext context = await listener.AcceptWebSocketAsync();
            Here("accepted");
            // Not awaited here, so the next socket can be accepted while this one is still
            // echoing; a session's failure surfaces in WhenAll, after the last accept.
            sessions.Add(EchoAsync(context.WebSocket));
        }
        await Task.WhenAll(sessions);
    }

    private async Task EchoAsync(WebSocket socket)
    {
        while (true)
        {
            var (type, data) = await ReceiveMessageAsync(socket);
            if (type == WebSocketMessageType.Close)
            {
                // Answers the peer's close with the same status and description, or with a normal
                // closure if none was given. CloseOutputAsync only sends: the peer's close frame
                // is already in, so there is nothing left to wait for.
                await socket.CloseOutputAsync(socket.CloseStatus ?? WebSocketCloseStatus.NormalClosure, socket.CloseStatusDescription, default);
                Here("server closed");
                socket.Dispose();
                return;
            }
            await socket.SendAsync(data, type, true, default);
            Here("echoed");
        }
    }

    /// <summary>
    /// Collects reads until the end of the message, so the caller gets it whole whatever its
    /// framing or size. A close frame comes back as type Close with no data, which EchoAsync takes
    /// as its signal to stop.
    /// </summary>
    private async Task<(WebSocketMessageType Type, byte[] Data)> ReceiveMessageAsync(WebSocket socket)
    {
        var message = new MemoryStream();
        var buffer = new byte[8192];
        WebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(buffer, default);
            Here("received");
            message.Write(buffer, 0, result.Count);
        }
        while (!result.EndOfMessage);
        return (result.MessageType, message.ToArray());
    }

    /// <summary>Notes a continuation that ran anywhere but inside a frame on the main thread.</summary>
    private void Here(string what)
    {
        // Noted rather than asserted, so the conversation goes on and the test can show every
        // stray continuation at once.
        if (!MainThread.IsCurrent || !_inFrame)
            _offMainThread.Add(what + " on thread " + Environment.CurrentManagedThreadId + (_inFrame ? "" : " outside a frame"));
    }

    /// <summary>
    /// Steps frames until the condition holds, which is tested before the first frame, so work
    /// already finished costs none. The deadline makes a stuck conversation fail instead of hanging
    /// the run.
    /// </summary>
    private void PumpUntil(Func<bool> done, int seconds = 60)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            // Gives the socket work on other threads time to proceed and keeps the loop from
            // spinning.
            Thread.Sleep(1);
            _inFrame = true;
            Step();
            _inFrame = false;
        }
    }

    /// <summary>The outcome of a task that has ended (the frames above waited for it).</summary>
    private static void Finish(Task task) => task.GetAwaiter().GetResult();

    /// <summary>
    /// GetResult rethrows the task's own exception, not an AggregateException, which lets a test
    /// expect a WebSocketException directly. On an unfinished task it would block the thread that
    /// steps the frames, so pump first.
    /// </summary>
    private static T Finish<T>(Task<T> task) => task.GetAwaiter().GetResult();

    /// <summary>
    /// The cast keeps the low eight bits: the bytes start 7, 38, 69, reach 255 at index 8 and go on
    /// with 30 (286 − 256). Neighbours differ, so shifted data does not compare equal.
    /// </summary>
    private static byte[] Pattern(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 7)).ToArray();

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port, which the probe gives up again so that the
        // listener can bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
