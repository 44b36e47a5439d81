using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Engine;
using Tests.Shared;

namespace QxFrame.Tests;

public sealed class WChannelTest : FrameworkTest
{
    private readonly SynchronizationContext? _runnerContext = SynchronizationContext.Current;

    public WChannelTest()
    {
        // The channel resumes on the player's context, as in the client; the runner's is put back at the end of each
        // test body (see InPlayerContext), or the runner's own continuations would wait for frames that never come.
        SynchronizationContext.SetSynchronizationContext(Player.SynchronizationContext);
    }

    private sealed class ContextScope(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);
    }

    private ContextScope InPlayerContext()
    {
        SynchronizationContext.SetSynchronizationContext(Player.SynchronizationContext);
        return new ContextScope(_runnerContext);
    }

    /// <summary>One channel and a peer, either opened by the channel or accepted from the peer through a listening service.</summary>
    private sealed class Link : IDisposable
    {
        public WService Service = null!;
        public WChannel? Channel;
        public WebSocketPeer Peer = null!;
        public readonly List<byte[]> Reads = new();
        public readonly List<int> Errors = new();
        public readonly List<int> ReadThreads = new();

        public void Watch(AChannel channel)
        {
            Channel = (WChannel)channel;
            channel.ReadCallback += s =>
            {
                Reads.Add(s.GetBuffer().AsSpan(0, (int)s.Length).ToArray());
                ReadThreads.Add(Environment.CurrentManagedThreadId);
            };
            channel.ErrorCallback += (_, code) => Errors.Add(code);
        }

        public void Dispose()
        {
            Service.Dispose();
            Peer.Dispose();
        }
    }

    private Link Open(bool accept, string scenario, Action<WChannel>? beforeStart = null)
    {
        var link = new Link();
        if (accept)
        {
            int port = Tool.FreePort();
            link.Service = new WService(["http://*:" + port + "/"], c =>
            {
                link.Watch(c);
                beforeStart?.Invoke(link.Channel!);
                c.Start();
            });
            link.Peer = WebSocketPeer.Connect("ws://127.0.0.1:" + port + "/", scenario);
            Assert.True(StepUntil(() => link.Channel is not null, 30), link.Peer.Output);
        }
        else
        {
            link.Peer = WebSocketPeer.Serve();
            link.Service = new WService();
            link.Watch(link.Service.ConnectChannel("ws://127.0.0.1:" + link.Peer.Port + "/" + scenario));
            beforeStart?.Invoke(link.Channel!);
            link.Channel!.Start();
        }
        return link;
    }

    private static byte[] Pattern(int n) => Enumerable.Range(0, n).Select(i => (byte)(i % 251)).ToArray();

    public static TheoryData<bool, string> Cases()
    {
        var data = new TheoryData<bool, string>();
        foreach (bool accept in new[] { false, true })
            foreach (string c in new[] { "whole", "too big", "flood", "queued", "failed send" })
                data.Add(accept, c);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheChannelAgainstARealPeer(bool accept, string @case)
    {
        using ContextScope context = InPlayerContext();
        switch (@case)
        {
            case "whole":
            {
                using Link link = Open(accept, "send/0,1,65535");
                Assert.True(StepUntil(() => link.Reads.Count == 3, 30), link.Peer.Output);
                Assert.Equal([Pattern(0), Pattern(1), Pattern(65535)], link.Reads);
                Assert.Empty(link.Errors);
                Assert.All(link.ReadThreads, t => Assert.Equal(MainThread.Id, t));
                break;
            }
            case "too big":
            {
                using Link link = Open(accept, "send/65536");
                Assert.True(StepUntil(() => link.Peer.Line("closed") is not null && link.Errors.Count > 0, 30), link.Peer.Output);
                Assert.Equal("closed 1009 message too big: 65536", link.Peer.Line("closed"));
                Assert.Equal([ErrorCode.ERR_WebsocketMessageTooBig], link.Errors);
                Assert.Equal(ErrorCode.ERR_WebsocketMessageTooBig, link.Channel!.Error);
                Assert.Empty(link.Reads);
                break;
            }
            case "flood":
            {
                using Link link = Open(accept, "flood");
                Assert.True(StepUntil(() => link.Peer.Line("closed") is not null && link.Errors.Count > 0, 30), link.Peer.Output);
                Assert.Equal("closed 1009 message too big: 65536", link.Peer.Line("closed"));
                Assert.Equal([ErrorCode.ERR_WebsocketMessageTooBig], link.Errors);
                Assert.InRange(link.Channel!.ReceiveBufferLength, 1, 128 * 1024);
                Assert.Empty(link.Reads);
                break;
            }
            case "queued":
            {
                // Queued before the connection exists (or before the accepted channel starts): all go out in order.
                using Link link = Open(accept, "count/1000", c =>
                {
                    for (int i = 0; i < 1000; i++)
                        c.Send(Encoding.ASCII.GetBytes(i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                });
                Assert.True(StepUntil(() => link.Peer.Line("received") is not null, 30), link.Peer.Output);
                Assert.Equal("received 1000 in-order", link.Peer.Line("received"));
                Assert.Empty(link.Errors);
                Assert.Equal(0, link.Channel!.QueuedCount);
                break;
            }
            case "failed send":
            {
                using Link link = Open(accept, "drop");
                Assert.True(StepUntil(() => link.Errors.Count > 0, 30), link.Peer.Output);
                link.Channel!.Send([1, 2, 3]);
                Assert.True(StepUntil(() => link.Channel.SendFailed, 30));
                Assert.Contains(ErrorCode.ERR_WebsocketSendError, link.Errors);
                for (int i = 0; i < 10; i++)
                    link.Channel.Send(new byte[100]);
                Step(5);
                Assert.Equal(0, link.Channel.QueuedCount);
                Assert.Single(link.Errors, ErrorCode.ERR_WebsocketSendError);
                break;
            }
        }
    }

    [Fact]
    public void AListeningServiceBindsLoopbackOnlyAndFreesItsPortWhenItsOwnerIsDisposed()
    {
        using ContextScope context = InPlayerContext();
        int port = Tool.FreePort();
        var network = new NetworkService();
        network.init(NetworkProtocol.WebSocket, "http://*:" + port + "/");
        var service = (WService)network.Service!;
        Assert.Equal(["http://127.0.0.1:" + port + "/", "http://localhost:" + port + "/"], service.Prefixes);
        IPEndPoint[] bound = System.Net.NetworkInformation.IPGlobalProperties.GetIPGlobalProperties().GetActiveTcpListeners()
            .Where(e => e.Port == port).ToArray();
        Assert.NotEmpty(bound);
        Assert.All(bound, e => Assert.True(IPAddress.IsLoopback(e.Address), e.ToString()));

        using WebSocketPeer peer = WebSocketPeer.Connect("ws://127.0.0.1:" + port + "/", "echo");
        Assert.True(StepUntil(() => network.Count == 1, 30), peer.Output);
        AChannel channel = network.Get(network.Count == 1 ? FirstSessionId(network) : 0)!.Channel!;

        network.Dispose();
        Assert.True(channel.IsDisposed);
        Assert.Equal(0, service.ChannelCount);
        Assert.True(StepUntil(() => peer.Line("closed") is not null, 30), peer.Output);
        using var probe = new TcpClient();
        var refused = Assert.Throws<SocketException>(() => probe.Connect(IPAddress.Loopback, port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
    }

    private static long FirstSessionId(NetworkService network)
    {
        for (long id = 1; id <= QxObject.InstanceCount; id++)
            if (network.Get(id) is not null)
                return id;
        return 0;
    }

    [Theory]
    [InlineData(null, null, null, true)]
    [InlineData("http://evil.example", null, null, false)]
    [InlineData("http://localhost:3000", null, null, true)]
    [InlineData(null, "t0ken", null, false)]
    [InlineData(null, "t0ken", "wrong", false)]
    [InlineData(null, "t0ken", "t0ken", true)]
    public void AcceptedPeersAreCheckedForOriginAndToken(string? origin, string? token, string? presented, bool admitted)
    {
        using ContextScope context = InPlayerContext();
        int port = Tool.FreePort();
        var accepted = new List<AChannel>();
        using var service = new WService(["http://127.0.0.1:" + port + "/"], accepted.Add, new WServiceOptions { AccessToken = token });
        using var client = new ClientWebSocket();
        if (origin is not null)
            client.Options.SetRequestHeader("Origin", origin);
        string url = "ws://127.0.0.1:" + port + "/" + (presented is null ? "" : "?token=" + presented);
        Task connect = client.ConnectAsync(new Uri(url), default);
        StepUntil(() => connect.IsCompleted);
        Assert.Equal(admitted, connect.IsCompletedSuccessfully);
        StepUntil(() => accepted.Count > 0, admitted ? 60 : 0.3);
        Assert.Equal(admitted ? 1 : 0, accepted.Count);
    }

    [Fact]
    public void ASessionHandsTextToTheDispatcherOnTheMainThread()
    {
        using ContextScope context = InPlayerContext();
        using WebSocketPeer peer = WebSocketPeer.Serve();
        var heard = new List<(long Session, ushort Opcode, object Message, int Thread)>();
        var dispatcher = new MessageDispatcher { msgCallBack = (id, op, m) => heard.Add((id, op, m, Environment.CurrentManagedThreadId)) };
        var network = new NetworkService { MessageDispatcher = dispatcher };
        network.init(NetworkProtocol.WebSocket);
        var errors = new List<int>();
        Session session = network.Create("ws://127.0.0.1:" + peer.Port + "/text/" + Uri.EscapeDataString("你好"), (_, e) => errors.Add(e));
        Assert.Same(session, network.Get(session.Id));
        Assert.True(StepUntil(() => heard.Count == 1, 30), peer.Output);
        Assert.Equal((session.Id, (ushort)0, (object)"你好", MainThread.Id), heard[0]);

        network.Remove(session.Id);
        Assert.True(session.IsDisposed);
        Assert.True(session.Channel!.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => session.Reply(new ErrorResponse()));
        Assert.Empty(errors); // a disposed channel reports nothing
        network.Dispose();
    }

    [Fact]
    public void ConnectErrorsAndServiceTableRules()
    {
        using ContextScope context = InPlayerContext();
        var service = new WService();
        var errors = new List<int>();
        AChannel channel = service.ConnectChannel("not a uri");
        channel.ErrorCallback += (_, e) => errors.Add(e);
        Assert.Same(channel, service.GetChannel(channel.Id));
        Assert.True(StepUntil(() => errors.Count == 1));
        Assert.Equal(ErrorCode.ERR_WebsocketConnectError, errors[0]);

        service.Remove(12345); // unknown: nothing
        service.Remove(channel.Id);
        Assert.True(channel.IsDisposed);
        Assert.Null(service.GetChannel(channel.Id));
        channel.Dispose(); // a second dispose does nothing
        Assert.Throws<NotImplementedException>(() => service.ConnectChannel(new IPEndPoint(IPAddress.Loopback, 1)));
    }
}
