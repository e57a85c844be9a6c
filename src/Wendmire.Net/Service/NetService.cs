using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Wendmire.Net.Protocol;
using Wendmire.Net.Service;

namespace Wendmire.Net;

/// <summary>
/// The networking service: lobby, rooms, actors, relayed and buffered calls, networked objects. Runs embedded
/// (<see cref="Start()"/>/<see cref="Stop"/>) or as a process (<see cref="RunAsync"/>). All room logic runs on
/// one service thread; the transport's threads only hand it events through a queue.
/// </summary>
public sealed partial class NetService : IDisposable
{
    private readonly ServiceOptions _options;
    private readonly ILogger _log;
    private readonly ConcurrentQueue<Inbound> _inbound = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Dictionary<int, ServicePeer> _peers = new();
    private readonly Dictionary<(string, string), AppSpace> _apps = new();
    private readonly List<ServicePeer> _dirty = new();
    private readonly List<ServicePeer> _closing = new();
    private readonly Stopwatch _clock = new();
    private readonly WireWriter _scratch = new(512);

    private NetManager? _manager;
    private Thread? _thread;
    private volatile bool _stopping;
    private int _peerCount;
    private int _roomCount;

    private enum InboundKind { Request, Connected, Disconnected, Frame }

    private readonly record struct Inbound(InboundKind Kind, NetPeer? Peer, byte[]? Data, DisconnectInfo Info, ConnectionRequest? Request = null, (string, string) App = default);

    public NetService(ServiceOptions? options = null)
    {
        _options = options ?? new ServiceOptions();
        _log = _options.Logger ?? NullLogger.Instance;
    }

    /// <summary>The bound port (the chosen one when started with port 0).</summary>
    public int Port { get; private set; }

    public bool IsRunning => _thread is not null;

    /// <summary>Connected peers, as last counted by the service thread.</summary>
    public int PeerCount => Volatile.Read(ref _peerCount);

    /// <summary>Open rooms over all application ids, as last counted by the service thread.</summary>
    public int RoomCount => Volatile.Read(ref _roomCount);

    /// <summary>Milliseconds since the service started: the clock every stamped timestamp is on.</summary>
    internal long NowMs => _clock.ElapsedMilliseconds;

    public void Start() => Start(_options.Port);

    /// <summary>Binds <see cref="ServiceOptions.BindAddress"/> on the port and starts the service thread.</summary>
    public void Start(int port)
    {
        if (_thread is not null) throw new InvalidOperationException("The service is already running.");
        if (!IPAddress.TryParse(_options.BindAddress, out var address))
            throw new ArgumentException($"Bind address '{_options.BindAddress}' is not an IP address.");
        TransportLog.Install(_log);
        var listener = new Listener(this);
        var manager = new NetManager(listener)
        {
            ChannelsCount = NetProtocol.ChannelCount,
            UnsyncedEvents = true,
            AutoRecycle = true,
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            PingInterval = Math.Clamp(_options.DisconnectTimeoutMs / 4, 50, 1000),
            UnconnectedMessagesEnabled = true,
            UpdateTime = 5,
        };
        bool started;
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            if (!address.Equals(IPAddress.IPv6Any))
                throw new ArgumentException("Only an IPv4 address or \"::\" (every address) can be bound.");
            started = manager.Start(IPAddress.Any, IPAddress.IPv6Any, port);
        }
        else
        {
            manager.IPv6Enabled = false;
            started = manager.Start(address, IPAddress.IPv6Any, port);
        }
        if (!started) throw new InvalidOperationException($"Cannot bind {_options.BindAddress}:{port}.");
        _manager = manager;
        Port = manager.LocalPort;
        _stopping = false;
        _clock.Restart();
        _thread = new Thread(Loop) { IsBackground = true, Name = $"wendmire-service:{Port}" };
        _thread.Start();
        _log.LogInformation("Networking service for region {Region} listening on {Address}:{Port}", _options.Region, _options.BindAddress, Port);
    }

    /// <summary>Disconnects every peer (reason: service stopping) and releases the port.</summary>
    public void Stop()
    {
        if (_thread is null) return;
        _stopping = true;
        _wake.Set();
        _thread.Join();
        _thread = null;
        _manager?.Stop(true);
        _manager = null;
        _log.LogInformation("Networking service on port {Port} stopped", Port);
    }

    public void Dispose()
    {
        Stop();
        _wake.Dispose();
    }

    /// <summary>Runs a service until cancelled: the entry point of the app's "serve" command.</summary>
    public static async Task RunAsync(ServiceOptions options, CancellationToken cancellationToken)
    {
        using var service = new NetService(options);
        service.Start();
        try
        {
            await Task.Delay(Timeout.Infinite, cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        service.Stop();
    }

    // ---- the service thread --------------------------------------------------------------------------------------

    private void Loop()
    {
        long spinTicks = _options.SpinMicroseconds * Stopwatch.Frequency / 1_000_000;
        while (!_stopping)
        {
            // Busy traffic usually brings the next packet within microseconds; a short spin saves the wake-up.
            long spinUntil = Stopwatch.GetTimestamp() + spinTicks;
            while (_inbound.IsEmpty && Stopwatch.GetTimestamp() < spinUntil) Thread.SpinWait(20);
            if (_inbound.IsEmpty) _wake.WaitOne(10);
            try
            {
                Step();
            }
            catch (Exception e)
            {
                // A fault in one step must not take the service down for every room.
                _log.LogError(e, "Service step failed");
            }
        }
        var bye = new[] { (byte)DisconnectReason.ServiceStopping };
        foreach (var p in _peers.Values) _manager!.DisconnectPeer(p.Peer, bye);
        // A restarted service starts empty.
        _peers.Clear();
        _apps.Clear();
        _dirty.Clear();
        _closing.Clear();
        _inbound.Clear();
        Volatile.Write(ref _peerCount, 0);
        Volatile.Write(ref _roomCount, 0);
    }

    private void Step()
    {
        while (_inbound.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case InboundKind.Request:
                    // Accepted here, not on the transport thread, so the tag is set before the connected event is seen.
                    if (_stopping) break;
                    e.Request!.Accept().Tag = e.App;
                    break;
                case InboundKind.Connected: OnConnected(e.Peer!); break;
                case InboundKind.Disconnected: OnDisconnected(e.Peer!, e.Info); break;
                case InboundKind.Frame: OnFrame(e.Peer!, e.Data!); break;
            }
        }
        PushRoomLists();
        FlushDirty();
        CloseFinished();
        Volatile.Write(ref _peerCount, _peers.Count);
        Volatile.Write(ref _roomCount, _apps.Values.Sum(a => a.Rooms.Count));
    }

    private void FlushDirty()
    {
        if (_dirty.Count == 0) return;
        foreach (var p in _dirty)
        {
            p.Dirty = false;
            p.Outbox.Flush(p.Sink);
        }
        _dirty.Clear();
        _manager!.TriggerUpdate();
    }

    /// <summary>Cuts closing connections once what was sent to them has been delivered, or their grace is over.</summary>
    private void CloseFinished()
    {
        for (int i = _closing.Count - 1; i >= 0; i--)
        {
            var p = _closing[i];
            bool delivered = p.Peer.GetPacketsCountInReliableQueue(NetProtocol.ReliableChannel, true) == 0;
            if (!delivered && NowMs < p.CloseDeadlineMs) continue;
            _closing.RemoveAt(i);
            _manager!.DisconnectPeer(p.Peer, p.CloseData);
        }
    }

    private void Send(ServicePeer to, ReadOnlySpan<byte> message)
    {
        if (to.Closing) return;
        to.Outbox.Append(message, to.Sink);
        if (!to.Dirty)
        {
            to.Dirty = true;
            _dirty.Add(to);
        }
    }

    /// <summary>Starts writing a message into the shared scratch writer.</summary>
    private WireWriter Compose(ServiceOp op)
    {
        _scratch.Clear();
        _scratch.Byte((byte)op);
        return _scratch;
    }

    // ---- connections ---------------------------------------------------------------------------------------------

    /// <summary>Runs on a transport thread: checks the handshake without touching any room state.</summary>
    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (_stopping)
        {
            request.Reject(RejectData("service stopping"));
            return;
        }
        try
        {
            var r = new WireReader(request.Data.GetRemainingBytesSpan());
            if ((uint)r.Int() != NetProtocol.Magic) throw new MalformedMessageException("not a wendmire client");
            int version = r.Int();
            var appId = ReadDataString(ref r);
            var gameVersion = ReadDataString(ref r);
            if (version != NetProtocol.Version)
            {
                request.Reject(RejectData($"protocol version {version} is not served (this service speaks {NetProtocol.Version})"));
                return;
            }
            if (appId.Length == 0 || (_options.AllowedAppIds.Count > 0 && !_options.AllowedAppIds.Contains(appId)))
            {
                request.Reject(RejectData("unknown application id"));
                return;
            }
            _inbound.Enqueue(new Inbound(InboundKind.Request, null, null, default, request, (appId, gameVersion)));
            _wake.Set();
        }
        catch (MalformedMessageException e)
        {
            _log.LogWarning("Refused a connection from {EndPoint}: {Error}", request.RemoteEndPoint, e.Message);
            request.Reject(RejectData("bad handshake"));
        }
    }

    private static string ReadDataString(ref WireReader r) => r.String(NetProtocol.MaxAppIdBytes);

    private static byte[] RejectData(string reason)
    {
        var w = new WireWriter(64);
        w.Byte((byte)DisconnectReason.Refused);
        w.String(reason);
        return w.ToArray();
    }

    private void OnConnected(NetPeer peer)
    {
        if (peer.Tag is not (string appId, string gameVersion))
        {
            _manager!.DisconnectPeer(peer);
            return;
        }
        if (!_apps.TryGetValue((appId, gameVersion), out var app))
            _apps[(appId, gameVersion)] = app = new AppSpace(appId, gameVersion);
        var session = new ServicePeer(peer, app, new TokenBucket(_options.RateLimitPerSecond, _options.RateLimitBurst));
        _peers[peer.Id] = session;
        var w = Compose(ServiceOp.Welcome);
        w.Long(NowMs);
        Send(session, w.Span);
        _log.LogDebug("{Peer} connected from {EndPoint} for {App} {Version}", session, peer, appId, gameVersion);
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!_peers.Remove(peer.Id, out var session)) return;
        _closing.Remove(session);
        if (!session.Closing)
        {
            _log.LogInformation("{Peer} disconnected: {Reason}", session, info.Reason);
            Detach(session);
        }
        session.Closing = true;
    }

    /// <summary>Takes a peer out of its room and lobby; the room learns it left.</summary>
    private void Detach(ServicePeer session)
    {
        if (session.Room is { } room) RemovePlayer(room, session);
        if (session.InLobby) LeaveLobby(session);
    }

    /// <summary>Ends a peer's session: out of its room now, its connection cut once what it was sent has arrived.</summary>
    private void ClosePeer(ServicePeer session, DisconnectReason reason, string text)
    {
        if (session.Closing) return;
        Detach(session);
        var w = new WireWriter(64);
        w.Byte((byte)reason);
        w.String(text);
        session.CloseData = w.ToArray();
        session.CloseDeadlineMs = NowMs + _options.CloseGraceMs;
        session.Outbox.Flush(session.Sink);
        session.Closing = true;
        _closing.Add(session);
        _manager!.TriggerUpdate();
    }

    // ---- frames ----------------------------------------------------------------------------------------------------

    private void OnFrame(NetPeer peer, byte[] data)
    {
        if (!_peers.TryGetValue(peer.Id, out var session) || session.Closing) return;
        ReadOnlySpan<byte> frame = data;
        while (true)
        {
            var step = Frames.Next(ref frame, _options.MaxMessageBytes, out var message, out var error);
            if (step == FrameStep.End) return;
            if (step == FrameStep.Broken)
            {
                _log.LogWarning("Dropped the rest of a frame from {Peer}: {Error}", session, error);
                return;
            }
            if (step == FrameStep.Skipped)
            {
                _log.LogWarning("Dropped a message from {Peer}: {Error}", session, error);
                continue;
            }
            if (!session.Rate.TryTake())
            {
                _log.LogWarning("{Peer} exceeded the rate limit and is disconnected", session);
                ClosePeer(session, DisconnectReason.Flooding, "too many messages");
                return;
            }
            var op = (ClientOp)message[0];
            try
            {
                var r = new WireReader(message[1..]);
                Handle(session, op, ref r, message);
            }
            catch (MalformedMessageException e)
            {
                _log.LogWarning("Dropped a malformed {Op} message from {Peer}: {Error}", op, session, e.Message);
            }
            if (session.Closing) return;
        }
    }

    private void Handle(ServicePeer s, ClientOp op, ref WireReader r, ReadOnlySpan<byte> message)
    {
        switch (op)
        {
            case ClientOp.Ping: OnPing(s, ref r); break;
            case ClientOp.JoinLobby: r.ExpectEnd(); JoinLobby(s); break;
            case ClientOp.LeaveLobby:
                r.ExpectEnd();
                if (s.InLobby) LeaveLobby(s);
                Send(s, Compose(ServiceOp.LobbyLeft).Span);
                break;
            case ClientOp.CreateRoom: OnCreateRoom(s, ref r); break;
            case ClientOp.JoinRoom: OnJoinRoom(s, ref r); break;
            case ClientOp.LeaveRoom: OnLeaveRoom(s, ref r); break;
            case ClientOp.Call: OnCall(s, ref r, message); break;
            case ClientOp.Instantiate: OnInstantiate(s, ref r, message); break;
            case ClientOp.Destroy: OnDestroy(s, ref r); break;
            case ClientOp.RemoveBuffered: OnRemoveBuffered(s, ref r); break;
            case ClientOp.DestroyPlayerObjects: OnDestroyPlayerObjects(s, ref r); break;
            case ClientOp.CloseConnection: OnCloseConnection(s, ref r); break;
            case ClientOp.SetPlayerProperties: OnSetPlayerProperties(s, ref r); break;
            case ClientOp.UpdateRoom: OnUpdateRoom(s, ref r); break;
            default: throw new MalformedMessageException($"unknown message {(byte)op}");
        }
    }

    private void OnPing(ServicePeer s, ref WireReader r)
    {
        long token = r.Long();
        r.ExpectEnd();
        var w = Compose(ServiceOp.Pong);
        w.Long(token);
        w.Long(NowMs);
        Send(s, w.Span);
    }

    /// <summary>Tells a peer its request was refused (the master-only and ownership rules), with a log line.</summary>
    private void Refuse(ServicePeer s, string what)
    {
        _log.LogWarning("Refused from {Peer}: {What}", s, what);
        // Its own writer: a refusal can happen while the shared scratch holds the message being relayed.
        var w = new WireWriter(256);
        w.Byte((byte)ServiceOp.Refused);
        w.String(what.Length > 200 ? what[..200] : what);
        Send(s, w.Span);
    }

    // ---- transport listener (transport threads) -------------------------------------------------------------------

    private sealed class Listener(NetService service) : INetEventListener
    {
        public void OnConnectionRequest(ConnectionRequest request) => service.OnConnectionRequest(request);

        public void OnPeerConnected(NetPeer peer) => Post(new Inbound(InboundKind.Connected, peer, null, default));

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) =>
            Post(new Inbound(InboundKind.Disconnected, peer, null, info));

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) =>
            Post(new Inbound(InboundKind.Frame, peer, reader.GetRemainingBytes(), default));

        public void OnNetworkReceiveUnconnected(IPEndPoint endPoint, NetPacketReader reader, UnconnectedMessageType type)
        {
            // Region pings are echoed as they came: same size back, so the port is no amplifier.
            var data = reader.GetRemainingBytesSpan();
            if (data.Length == 12 && BitConverter.ToUInt32(data[..4]) == NetProtocol.RegionPingMagic)
                service._manager?.SendUnconnectedMessage(data, endPoint);
        }

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            service._log.LogDebug("Socket error {Error} with {EndPoint}", socketError, endPoint);

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

        private void Post(Inbound e)
        {
            service._inbound.Enqueue(e);
            service._wake.Set();
        }
    }
}
