/*
 * Times loopback messaging at two levels: remote calls between NetClient peers through NetService,
 * and bare LiteNetLib packets through a forwarding relay. Each Setup connects the peers and waits
 * until they can all reach one another. A measured method then sends its traffic and pumps the
 * clients through Loopback.Spin until the receive handlers have stored the expected sequence
 * number or delivery count. Those completion tests are exact equalities, so the number sent and
 * the number awaited must agree or the run ends in a timeout.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using BenchmarkDotNet.Attributes;
using LiteNetLib;
using Wendmire.Net;

namespace Wendmire.Bench.Net;

/// <summary>
/// Both benchmark classes move the same traffic over loopback: a round trip between two peers through a relay
/// (peer → relay → peer → relay → peer), and a fan-out where every peer sends to every other. One runs it as
/// remote calls through our service, the other as bare transport packets through a bare relay, so the
/// difference is what the service adds. The raw echo (one hop each way) is the floor of the transport itself.
/// </summary>
internal static class Loopback
{
    /// <summary>Delivered calls per fan-out invocation, the same for every client count.</summary>
    public const int FanOutDeliveries = 24_000;

    /// <summary>
    /// Each send reaches clients - 1 peers, so 2 clients send 12,000 each and 16 send 100 each (16
    /// * 100 * 15 = 24,000). The division must leave no remainder, because the fan-outs wait for
    /// exactly FanOutDeliveries, and one client would divide by zero.
    /// </summary>
    public static int SendsPerClient(int clients) => FanOutDeliveries / (clients * (clients - 1));

    /// <summary>
    /// Runs on the calling thread without sleeping, so a wait adds no timer delay to the measured
    /// time. The condition is tested before the first step, and the time limit after each step
    /// turns lost traffic into an exception instead of a hang.
    /// </summary>
    public static void Spin(Action step, Func<bool> done)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            step();
            if (sw.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("benchmark traffic stalled");
        }
    }
}

public sealed class EchoTarget
{
    public NetView View { get; set; } = null!;
    public int LastPong { get; private set; }
    public int Received { get; set; }

    /// <summary>
    /// Answers only the caller, with the same number, so the caller can match the reply to its own
    /// ping.
    /// </summary>
    [RemoteCallable] public void Ping(int seq, RemoteCallInfo info) => View.Call("Pong", info.Sender, seq);
    [RemoteCallable] public void Pong(int seq) => LastPong = seq;
    [RemoteCallable] public void Load(int seq) => Received++;
}

[MemoryDiagnoser]
[ShortRunJob]
public class ServiceCallBenchmarks
{
    private NetService _service = null!;
    private NetClient[] _clients = [];
    private EchoTarget[] _targets = [];
    private NetPlayer _second = null!;
    private int _seq;

    [Params(2, 16)]
    public int Clients { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _service = new NetService(new ServiceOptions { BindAddress = "127.0.0.1", Port = 0, RateLimitPerSecond = 0, ByteRateLimitPerSecond = 0 });
        _service.Start();
        _clients = new NetClient[Clients];
        _targets = new EchoTarget[Clients];
        for (int i = 0; i < Clients; i++)
        {
            var c = _clients[i] = new NetClient();
            _targets[i] = new EchoTarget();
            // The target is registered before connecting, under the same view id on every client,
            // so a call made on one peer's view finds its counterpart on the others.
            _targets[i].View = c.RegisterSceneView(1, _targets[i]);
            c.Connect("127.0.0.1", _service.Port);
            // Clients enter one at a time: the room must exist before the second client asks to
            // join it.
            Loopback.Spin(Step, () => c.IsConnected);
            if (i == 0) c.CreateRoom("bench");
            else c.JoinRoom("bench");
            Loopback.Spin(Step, () => c.InRoom);
        }
        // Being in the room is not enough: each client must also see the full player count before
        // calls to the others are timed.
        Loopback.Spin(Step, () => _clients.All(c => c.CurrentRoom!.PlayerCount == Clients));
        _second = _clients[0].CurrentRoom!.GetPlayer(2)!;
    }

    private void Step()
    {
        // Setup already spins while later slots of the array are still null, hence the null check.
        foreach (var c in _clients) c?.Service();
    }

    [Benchmark(Description = "service: call round trip (A→B→A)")]
    public void CallRoundTrip()
    {
        // A new number per round trip keeps an earlier pong from ending the wait.
        int seq = ++_seq;
        _targets[0].View.Call("Ping", _second, seq);
        _clients[0].Flush();
        Loopback.Spin(Step, () => _targets[0].LastPong == seq);
    }

    [Benchmark(Description = "service: fan-out, per delivered call", OperationsPerInvoke = Loopback.FanOutDeliveries)]
    public void CallFanOut()
    {
        foreach (var t in _targets) t.Received = 0;
        int sends = Loopback.SendsPerClient(Clients);
        for (int i = 0; i < sends; i++)
            foreach (var t in _targets) t.View.Call("Load", RpcTarget.Others, i);
        Loopback.Spin(Step, () => _targets.Sum(t => t.Received) == Loopback.FanOutDeliveries);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var c in _clients) c.Dispose();
        _service.Dispose();
    }
}

/// <summary>The same traffic as bare transport packets through a relay that does nothing but forward.</summary>
[ShortRunJob]
public class RawTransportBenchmarks
{
    /// <summary>
    /// Negative, so they cannot collide with a client index, which starts at 0.
    /// </summary>
    private const int Echo = -1, Everyone = -2;
    private const int ChannelCount = 2;

    private NetManager _relay = null!;
    private NetPeer?[] _relayPeers = [];
    private NetManager[] _clients = [];
    private NetPeer[] _links = [];
    private int _lastEcho, _lastPong, _received, _seq;

    [Params(2, 16)]
    public int Clients { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _relayPeers = new NetPeer?[Clients];
        var relayEvents = new EventBasedNetListener();
        // With UnsyncedEvents the relay's handlers run on LiteNetLib's own threads, so Step has to
        // poll only the clients.
        _relay = new NetManager(relayEvents) { UnsyncedEvents = true, ChannelsCount = ChannelCount, UpdateTime = 5, AutoRecycle = true };
        relayEvents.ConnectionRequestEvent += r => r.Accept();
        relayEvents.PeerConnectedEvent += p => { };
        relayEvents.NetworkReceiveEvent += (peer, reader, _, _) => Relay(peer, reader.GetRemainingBytesSpan());
        _relay.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);

        _clients = new NetManager[Clients];
        _links = new NetPeer[Clients];
        for (int i = 0; i < Clients; i++)
        {
            int me = i;
            var events = new EventBasedNetListener();
            // Client events are raised inside PollEvents, on the thread that spins, so the
            // counters they write need no locking.
            events.NetworkReceiveEvent += (peer, reader, _, _) => OnClientReceive(me, reader.GetRemainingBytesSpan());
            _clients[i] = new NetManager(events) { ChannelsCount = ChannelCount, UpdateTime = 5, AutoRecycle = true };
            _clients[i].Start();
            var hello = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(hello, i);
            _links[i] = _clients[i].Connect(new IPEndPoint(IPAddress.Loopback, _relay.LocalPort), hello);
        }
        Loopback.Spin(Step, () => _links.All(l => l.ConnectionState == ConnectionState.Connected));
        // The relay learns which peer is which from each one's first packet.
        for (int i = 0; i < Clients; i++) Send(i, Echo, 0, i);
        // Until a peer is registered, fan-outs skip it and packets addressed to it are dropped.
        Loopback.Spin(Step, () => _relayPeers.All(p => p is not null));
    }

    private void Step()
    {
        foreach (var c in _clients) c.PollEvents();
    }

    /// <summary>Packet: destination (echo, everyone or a client index), sequence, sender index.</summary>
    private void Send(int from, int to, int seq, int payload)
    {
        Span<byte> p = stackalloc byte[12];
        BinaryPrimitives.WriteInt32LittleEndian(p, to);
        BinaryPrimitives.WriteInt32LittleEndian(p[4..], seq);
        BinaryPrimitives.WriteInt32LittleEndian(p[8..], payload);
        _links[from].Send(p, 0, DeliveryMethod.ReliableOrdered);
        // Wakes the send logic now; otherwise the packet could wait for the next 5 ms update and
        // the round trip would measure that timer.
        _clients[from].TriggerUpdate();
    }

    private void Relay(NetPeer from, ReadOnlySpan<byte> packet)
    {
        int to = BinaryPrimitives.ReadInt32LittleEndian(packet);
        int sender = BinaryPrimitives.ReadInt32LittleEndian(packet[8..]);
        if (to == Echo)
        {
            // Only the first echo from an index registers its peer; later echoes leave the slot
            // alone.
            _relayPeers[sender] ??= from;
            from.Send(packet, 0, DeliveryMethod.ReliableOrdered);
        }
        else if (to == Everyone)
        {
            foreach (var p in _relayPeers)
                if (p is not null && p != from) p.Send(packet, 0, DeliveryMethod.ReliableOrdered);
        }
        else
        {
            _relayPeers[to]?.Send(packet, 0, DeliveryMethod.ReliableOrdered);
        }
        _relay.TriggerUpdate();
    }

    private void OnClientReceive(int me, ReadOnlySpan<byte> packet)
    {
        int to = BinaryPrimitives.ReadInt32LittleEndian(packet);
        int seq = BinaryPrimitives.ReadInt32LittleEndian(packet[4..]);
        int sender = BinaryPrimitives.ReadInt32LittleEndian(packet[8..]);
        if (to == Echo) _lastEcho = seq;
        else if (to == Everyone) _received++;
        else if (me == 1 && sender == 0) Send(1, 0, seq, 1); // the ping: answer it
        else if (me == 0) _lastPong = seq;
    }

    [Benchmark(Baseline = true, Description = "raw: echo round trip (A→relay→A)")]
    public void RawEcho()
    {
        int seq = ++_seq;
        Send(0, Echo, seq, 0);
        Loopback.Spin(Step, () => _lastEcho == seq);
    }

    [Benchmark(Description = "raw: relayed round trip (A→B→A)")]
    public void RawRelayRoundTrip()
    {
        int seq = ++_seq;
        Send(0, 1, seq, 0);
        Loopback.Spin(Step, () => _lastPong == seq);
    }

    [Benchmark(Description = "raw: fan-out, per delivered packet", OperationsPerInvoke = Loopback.FanOutDeliveries)]
    public void RawFanOut()
    {
        // Reset before any send, since the handlers only count upward.
        _received = 0;
        int sends = Loopback.SendsPerClient(Clients);
        for (int i = 0; i < sends; i++)
            for (int c = 0; c < Clients; c++) Send(c, Everyone, i, c);
        Loopback.Spin(Step, () => _received == Loopback.FanOutDeliveries);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var c in _clients) c.Stop();
        _relay.Stop();
    }
}
