using System.Diagnostics;

namespace Tests.Shared;

/// <summary>
/// A WebSocket peer on Debian's python3-websockets, as a server on 127.0.0.1 (<see cref="Serve"/>: the path of the
/// address opened names the scenario) or as a client (<see cref="Connect"/>). Scenarios: "echo"; "send/0,1,5" sends
/// binary messages of those sizes (byte i is i mod 251); "text/…" sends the rest of the path as a text message;
/// "flood" sends one endless fragmented message; "count/N" receives N messages and prints "received N in-order" when all
/// were binary and numbered 0, 1, … in order (else "received N out-of-order"); "drop" cuts the connection at once.
/// Each connection ends with the line "closed CODE REASON" (the close status the peer received).
/// </summary>
public sealed class WebSocketPeer : IDisposable
{
    public const string Script = """
        import asyncio, sys, urllib.parse, websockets

        async def scenario(ws, name):
            kind, _, arg = name.strip("/").partition("/")
            try:
                if kind == "echo":
                    async for m in ws:
                        await ws.send(m)
                elif kind == "send":
                    for n in arg.split(","):
                        await ws.send(bytes(i % 251 for i in range(int(n))))
                    await ws.wait_closed()
                elif kind == "text":
                    await ws.send(urllib.parse.unquote(arg))
                    await ws.wait_closed()
                elif kind == "flood":
                    async def chunks():
                        while True:
                            yield b"x" * 16384
                    await ws.send(chunks())
                elif kind == "count":
                    n, ok = 0, True
                    while n < int(arg):
                        m = await ws.recv()
                        ok = ok and isinstance(m, bytes) and m == str(n).encode()
                        n += 1
                    print("received", n, "in-order" if ok else "out-of-order", flush=True)
                    await ws.wait_closed()
                elif kind == "drop":
                    ws.transport.abort()
            except (websockets.ConnectionClosed, websockets.InvalidState):
                pass
            await ws.wait_closed()
            print("closed", ws.close_code, ws.close_reason, flush=True)

        async def handler(ws):
            await scenario(ws, ws.path)

        async def main():
            if sys.argv[1] == "serve":
                async with websockets.serve(handler, "127.0.0.1", 0, max_size=1 << 24) as server:
                    print(server.sockets[0].getsockname()[1], flush=True)
                    await asyncio.Future()
            else:
                async with websockets.connect(sys.argv[1], max_size=1 << 24, origin=None, close_timeout=1) as ws:
                    print(0, flush=True)
                    await scenario(ws, sys.argv[2])

        asyncio.run(main())
        """;

    private readonly Process _process;
    private readonly string _script;
    private readonly List<string> _lines = new();
    private readonly TaskCompletionSource<int> _port = new();

    private WebSocketPeer(params string[] args)
    {
        _script = Path.Combine(Path.GetTempPath(), "qxwspeer-" + Guid.NewGuid().ToString("N") + ".py");
        File.WriteAllText(_script, Script);
        var psi = new ProcessStartInfo(PythonServer.Interpreter)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("-u");
        psi.ArgumentList.Add(_script);
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        psi.Environment["LC_ALL"] = "C.UTF-8";
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => OnLine(e.Data);
        _process.ErrorDataReceived += (_, e) => OnLine(e.Data is null ? null : "stderr: " + e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>A server; open "ws://127.0.0.1:" + <see cref="Port"/> + "/" + a scenario.</summary>
    public static WebSocketPeer Serve()
    {
        var peer = new WebSocketPeer("serve");
        if (!peer._port.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            string output = peer.Output;
            peer.Dispose();
            throw new InvalidOperationException("the WebSocket peer did not start: " + output);
        }
        return peer;
    }

    /// <summary>A client that opens <paramref name="url"/> and plays <paramref name="scenario"/>.</summary>
    public static WebSocketPeer Connect(string url, string scenario) => new(url, scenario);

    public int Port => _port.Task.Result;

    /// <summary>Every line written so far (standard error prefixed "stderr: ").</summary>
    public string Output
    {
        get
        {
            lock (_lines)
                return string.Join("\n", _lines);
        }
    }

    /// <summary>The first line written after the port line that starts with <paramref name="prefix"/>, or none yet.</summary>
    public string? Line(string prefix)
    {
        lock (_lines)
            return _lines.Skip(1).FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
    }

    private void OnLine(string? line)
    {
        if (line is null)
            return;
        lock (_lines)
            _lines.Add(line);
        if (int.TryParse(line, out int port))
            _port.TrySetResult(port);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        File.Delete(_script);
    }
}
