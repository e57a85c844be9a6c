using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Wendmire.Net.Protocol;

namespace Wendmire.Net;

/// <summary>
/// One peer's connection to the networking service: lobby, rooms, players, views, remote calls and networked
/// objects. Offline mode offers the same API in process. The transport runs its own threads, but every event
/// and every delivered call is raised on the thread that calls <see cref="Service"/>, once per frame.
/// </summary>
public sealed partial class NetClient : IDisposable
{
    private readonly NetClientOptions _options;
    private readonly ILogger _log;
    private readonly Listener _listener;
    private readonly Outbox _outbox = new();
    private readonly FrameSink _sink;
    private readonly FrameSink _stateSink;
    private Outbox? _stateOutbox;
    private readonly Queue<Pending> _queue = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<long, RegionPing> _regionPings = new();

    private NetManager? _manager;
    private NetPeer? _peer;
    private bool _inService;
    private bool _paused;
    private bool _offline;
    private long _lastPingSentMs = long.MinValue / 2;
    private long _serverOffsetMs;
    private PendingRequest _pendingRequest;
    private DisconnectReason? _localDisconnect;

    private enum PendingRequest { None, Create, Join, Leave }

    /// <summary>A message waiting for dispatch (while paused, or behind others that are), or a local offline event.</summary>
    private readonly record struct Pending(byte[]? Message, Action? Local);

    public NetClient(NetClientOptions? options = null)
    {
        _options = options ?? new NetClientOptions();
        _log = _options.Logger ?? NullLogger.Instance;
        TransportLog.Install(_log);
        _listener = new Listener(this);
        _sink = SendFrame;
        _stateSink = SendStateFrame;
        _methods = new RemoteMethodCache(m => _log.LogWarning("{Message}", m));
        LocalPlayer = new NetPlayer(0, true, false);
    }

    // ---- state -------------------------------------------------------------------------------------------------

    public ClientState State { get; private set; } = ClientState.Disconnected;
    public bool IsConnected => State != ClientState.Disconnected && State != ClientState.Connecting;
    public bool InLobby => State == ClientState.InLobby;
    public bool InRoom => State == ClientState.InRoom;

    /// <summary>The local player; its actor number is 0 until a room is joined, -1 in an offline room.</summary>
    public NetPlayer LocalPlayer { get; private set; }

    public NetRoom? CurrentRoom { get; private set; }
    public bool IsMasterClient => InRoom && LocalPlayer.IsMasterClient;
    public NetPlayer? MasterClient => CurrentRoom?.MasterClient;

    /// <summary>The lobby's room list as last pushed by the service (each push is the complete list).</summary>
    public IReadOnlyList<RoomInfo> RoomList { get; private set; } = [];

    public IReadOnlyList<NetRegion> Regions => _options.Regions.ToList();

    /// <summary>The region connected to (or being connected to), if the connection was made by region.</summary>
    public NetRegion? CurrentRegion { get; private set; }

    /// <summary>Own round trip to the service in milliseconds, refreshed every ping interval; -1 before the first.</summary>
    public int RoundTripMs { get; private set; } = -1;

    /// <summary>The service clock as estimated here, in milliseconds.</summary>
    public long ServerTimeMs => _clock.ElapsedMilliseconds + _serverOffsetMs;

    public double ServerTime => ServerTimeMs / 1000.0;

    /// <summary>Builds and removes the game's networked objects.</summary>
    public INetObjectHost? ObjectHost
    {
        get => _options.ObjectHost;
        set => _options.ObjectHost = value;
    }

    /// <summary>
    /// Offline: no sockets, a single local player who is master with actor number -1. Switch it only while
    /// disconnected. While on, the client counts as connected.
    /// </summary>
    public bool OfflineMode
    {
        get => _offline;
        set
        {
            if (value == _offline) return;
            if (value && State != ClientState.Disconnected)
                throw new InvalidOperationException("Disconnect before switching offline mode on.");
            if (!value)
            {
                ClearRoom();
                State = ClientState.Disconnected;
            }
            _offline = value;
            ServiceVouches = false;
            if (value) State = ClientState.Connected;
        }
    }

    // ---- events (all raised from Service) --------------------------------------------------------------------

    public event Action? Connected;
    public event Action<DisconnectReason, string>? Disconnected;

    /// <summary>
    /// The service closed or lost a connection that was in a room, and this client did not ask for it. Raised just
    /// before <see cref="Disconnected"/>, while the room and the master role are still known, so a master can
    /// still save what it holds; nothing sent from here reaches anyone.
    /// </summary>
    public event Action<DisconnectReason, string>? RoomLost;
    public event Action? JoinedLobby;
    public event Action? LeftLobby;
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;
    public event Action? CreatedRoom;
    public event Action? JoinedRoom;
    public event Action<JoinFailure>? CreateRoomFailed;
    public event Action<JoinFailure>? JoinRoomFailed;
    public event Action? LeftRoom;
    public event Action<NetPlayer>? PlayerEntered;
    public event Action<NetPlayer>? PlayerLeft;
    public event Action<NetPlayer>? PlayerPropertiesChanged;
    public event Action? RoomPropertiesChanged;

    // ---- connection --------------------------------------------------------------------------------------------

    /// <summary>
    /// The login token the web service gave the player, presented at each connect so the service can vouch for
    /// who plays; empty for a guest. A secret: never logged.
    /// </summary>
    public string AccountToken
    {
        get => _accountToken;
        set => _accountToken = value is { Length: > 0 } t && System.Text.Encoding.UTF8.GetByteCount(t) <= NetProtocol.MaxTokenBytes ? t : "";
    }

    private string _accountToken = "";

    /// <summary>Whether the service connected to checks login tokens: false offline and on one that vouches for nobody.</summary>
    public bool ServiceVouches { get; private set; }

    /// <summary>Starts connecting; the outcome arrives as <see cref="Connected"/> or <see cref="Disconnected"/>.</summary>
    public bool Connect(string host, int port)
    {
        if (_offline || State != ClientState.Disconnected) return false;
        var w = new WireWriter(64);
        w.Int(unchecked((int)NetProtocol.Magic));
        w.Int(NetProtocol.Version);
        w.String(_options.AppId);
        w.String(_options.GameVersion);
        w.String(AccountToken);
        try
        {
            EnsureManager();
            _peer = _manager!.Connect(NetUtils.MakeEndPoint(host, port), w.Span);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException)
        {
            _log.LogWarning("Cannot connect to {Host}:{Port}: {Error}", host, port, e.Message);
            return false;
        }
        if (_peer is null) return false;
        _localDisconnect = null;
        ServiceVouches = false;
        State = ClientState.Connecting;
        return true;
    }

    /// <summary>Connects to the region with this token (case-insensitive).</summary>
    public bool ConnectToRegion(string token)
    {
        var region = _options.Regions.FirstOrDefault(r => string.Equals(r.Token, token, StringComparison.OrdinalIgnoreCase));
        if (region is null)
        {
            _log.LogWarning("Unknown region {Token}", token);
            return false;
        }
        CurrentRegion = region;
        return Connect(region.Host, region.Port);
    }

    /// <summary>Closes the connection (or leaves offline play); <see cref="Disconnected"/> follows from <see cref="Service"/>.</summary>
    public void Disconnect()
    {
        if (_offline)
        {
            if (State == ClientState.Disconnected) return;
            ClearRoom();
            _queue.Clear();
            State = ClientState.Disconnected;
            _offline = false;
            _queue.Enqueue(new Pending(null, () => Raise(Disconnected, DisconnectReason.ClientRequest, "disconnected")));
            return;
        }
        if (_peer is null || State == ClientState.Disconnected) return;
        _outbox.Flush(_sink);
        _localDisconnect = DisconnectReason.ClientRequest;
        _manager!.DisconnectPeer(_peer);
        _manager.TriggerUpdate();
    }

    /// <summary>Sends an unconnected ping to a service address; works before and while connected.</summary>
    public RegionPing PingRegion(NetRegion region) => PingAddress(region.Host, region.Port);

    public RegionPing PingAddress(string host, int port)
    {
        long token = Random.Shared.NextInt64();
        var ping = new RegionPing(host, port, token, _clock.ElapsedTicks);
        try
        {
            EnsureManager();
            var w = new WireWriter(16);
            w.Int(unchecked((int)NetProtocol.RegionPingMagic));
            w.Long(token);
            _regionPings[token] = ping;
            var endPoint = NetUtils.MakeEndPoint(host, port);
            _manager!.SendUnconnectedMessage(w.ToArray(), endPoint);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or FormatException)
        {
            _log.LogWarning("Cannot ping {Host}:{Port}: {Error}", host, port, e.Message);
            _regionPings.Remove(token);
        }
        return ping;
    }

    private void EnsureManager()
    {
        if (_manager is not null) return;
        _manager = new NetManager(_listener)
        {
            ChannelsCount = NetProtocol.ChannelCount,
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            PingInterval = Math.Clamp(_options.DisconnectTimeoutMs / 4, 50, 1000),
            UnconnectedMessagesEnabled = true,
            AutoRecycle = true,
            UpdateTime = 5,
        };
        if (!_manager.Start())
        {
            _manager = null;
            throw new SocketException((int)SocketError.AddressNotAvailable);
        }
    }

    /// <summary>Closes the sockets without telling the service, as a crashed or unplugged peer would.</summary>
    internal void DropWithoutGoodbye()
    {
        _manager?.Stop(false);
        _manager = null;
        _peer = null;
    }

    public void Dispose()
    {
        _manager?.Stop(true);
        _manager = null;
        _peer = null;
    }

    // ---- the per-frame step ------------------------------------------------------------------------------------

    /// <summary>
    /// Call once per frame on the game's main thread: receives, raises events and delivers calls (unless
    /// dispatch is paused), and sends what was queued since the last step.
    /// </summary>
    public void Service()
    {
        if (_inService) return;
        _inService = true;
        try
        {
            DrainQueue();
            _manager?.PollEvents();
            DrainQueue();
            if (_peer is not null && IsConnected && !_offline)
            {
                long now = _clock.ElapsedMilliseconds;
                if (now - _lastPingSentMs >= _options.PingIntervalMs) SendPing(now);
            }
            Flush();
        }
        finally
        {
            _inService = false;
        }
    }

    /// <summary>Sends what is waiting now instead of at the end of the next <see cref="Service"/>.</summary>
    public void Flush()
    {
        if (_peer is null || _offline) return;
        FlushStates();
        if (_outbox.HasData) _outbox.Flush(_sink);
        if (_stateOutbox is { HasData: true } state) state.Flush(_stateSink);
    }

    private void SendFrame(ReadOnlySpan<byte> frame)
    {
        if (_peer is null || _peer.ConnectionState != ConnectionState.Connected) return;
        _peer.Send(frame, NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
        _manager?.TriggerUpdate();
    }

    private void SendStateFrame(ReadOnlySpan<byte> frame)
    {
        if (_peer is null || _peer.ConnectionState != ConnectionState.Connected) return;
        _peer.Send(frame, NetProtocol.StateChannel, DeliveryMethod.Sequenced);
        _manager?.TriggerUpdate();
    }

    /// <summary>The state outbox, sized to one datagram of this connection; null while there is no connection.</summary>
    private Outbox? StateOutbox()
    {
        if (_peer is null) return null;
        return _stateOutbox ??= new Outbox(Math.Min(Outbox.FlushThreshold, _peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced)));
    }

    private void SendPing(long now)
    {
        _lastPingSentMs = now;
        var m = _outbox.Message;
        m.Byte((byte)ClientOp.Ping);
        m.Long(_clock.ElapsedTicks);
        _outbox.Commit(_sink);
    }

    // ---- dispatch: pausing and the queue ------------------------------------------------------------------------

    /// <summary>Paused: incoming calls, objects and room events wait, in arrival order, until resumed. None is lost.</summary>
    public bool IsDispatchPaused => _paused;

    public void PauseDispatch() => _paused = true;

    /// <summary>Resumes dispatch; what waited is delivered in order from the next <see cref="Service"/>.</summary>
    public void ResumeDispatch() => _paused = false;

    /// <summary>Messages received but not yet dispatched.</summary>
    public int QueuedCount => _queue.Count;

    private void DrainQueue()
    {
        while (!_paused && _queue.Count > 0)
        {
            var item = _queue.Dequeue();
            if (item.Local is not null) item.Local();
            else HandleMessage(item.Message!);
        }
    }

    private void OnFrame(ReadOnlySpan<byte> frame, bool state = false)
    {
        while (true)
        {
            var step = Frames.Next(ref frame, int.MaxValue, out var message, out var error);
            if (step == FrameStep.End) return;
            if (step != FrameStep.Message)
            {
                _log.LogWarning("Dropped a malformed frame from the service: {Error}", error);
                return;
            }
            var op = (ServiceOp)message[0];
            if (state)
            {
                // State is only worth its newest value: while dispatch waits it is dropped, not held.
                if (op is not (ServiceOp.Call or ServiceOp.StateCalls)) _log.LogDebug("Dropped a {Op} message that came on the state channel", op);
                else if (!_paused && _queue.Count == 0) HandleMessage(message, state: true);
                continue;
            }
            if (IsImmediate(op) || (!_paused && _queue.Count == 0)) HandleMessage(message);
            else _queue.Enqueue(new Pending(message.ToArray(), null));
        }
    }

    /// <summary>
    /// When the connection ends while dispatch is paused (a map is loading), the calls that already arrived are
    /// still delivered, in order, before the disconnect is reported: the last thing the master said (a kick
    /// reason, a notification) must not be lost. Objects and room events are not replayed, as the room is gone.
    /// </summary>
    private void DeliverHeldCallsBeforeLeaving()
    {
        if (_queue.Count == 0) return;
        var held = _queue.ToArray();
        _queue.Clear();
        foreach (var item in held)
            if (item.Message is { Length: > 0 } m && (ServiceOp)m[0] == ServiceOp.Call) HandleMessage(m);
    }

    /// <summary>Messages about the connection and the lobby do not wait behind paused room traffic.</summary>
    private static bool IsImmediate(ServiceOp op) =>
        op is ServiceOp.Welcome or ServiceOp.Pong or ServiceOp.LobbyJoined or ServiceOp.LobbyLeft or ServiceOp.RoomList or ServiceOp.Refused;

    private void HandleMessage(ReadOnlySpan<byte> message, bool state = false)
    {
        var op = (ServiceOp)message[0];
        try
        {
            var r = new WireReader(message[1..]);
            switch (op)
            {
                case ServiceOp.Welcome: OnWelcome(ref r); break;
                case ServiceOp.Pong: OnPong(ref r); break;
                case ServiceOp.LobbyJoined: OnLobbyJoined(ref r); break;
                case ServiceOp.LobbyLeft: OnLobbyLeft(ref r); break;
                case ServiceOp.RoomList: OnRoomList(ref r); break;
                case ServiceOp.RoomJoined: OnRoomJoined(ref r); break;
                case ServiceOp.JoinFailed: OnJoinFailed(ref r); break;
                case ServiceOp.RoomLeft: OnRoomLeft(ref r); break;
                case ServiceOp.PlayerJoined: OnPlayerJoined(ref r); break;
                case ServiceOp.PlayerLeft: OnPlayerLeft(ref r); break;
                case ServiceOp.PlayerProperties: OnPlayerProperties(ref r); break;
                case ServiceOp.RoomUpdated: OnRoomUpdated(ref r); break;
                case ServiceOp.Call: OnCall(ref r, state); break;
                case ServiceOp.StateCalls: OnCall(ref r, state, batch: true); break;
                case ServiceOp.Instantiate: OnInstantiate(ref r); break;
                case ServiceOp.Destroy: OnDestroy(ref r); break;
                case ServiceOp.Refused: OnRefused(ref r); break;
                default: throw new MalformedMessageException($"unknown message {(byte)op}");
            }
        }
        catch (MalformedMessageException e)
        {
            _log.LogWarning("Dropped a malformed {Op} message from the service: {Error}", op, e.Message);
        }
    }

    private void OnWelcome(ref WireReader r)
    {
        long serverMs = r.Long();
        bool vouches = r.Bool();
        r.ExpectEnd();
        int rtt = _peer?.RoundTripTime ?? 0;
        _serverOffsetMs = serverMs + rtt / 2 - _clock.ElapsedMilliseconds;
        if (State != ClientState.Connecting) return;
        State = ClientState.Connected;
        ServiceVouches = vouches;
        _lastPingSentMs = long.MinValue / 2;
        Raise(Connected);
    }

    private void OnPong(ref WireReader r)
    {
        long sentTicks = r.Long();
        long serverMs = r.Long();
        long rttTicks = _clock.ElapsedTicks - sentTicks;
        if (rttTicks < 0) return;
        double rttMs = rttTicks * 1000.0 / Stopwatch.Frequency;
        RoundTripMs = (int)Math.Round(rttMs);
        _serverOffsetMs = serverMs + (long)(rttMs / 2) - _clock.ElapsedMilliseconds;
    }

    private void OnRefused(ref WireReader r)
    {
        var what = r.String(NetProtocol.MaxReasonBytes);
        _log.LogWarning("The service refused a request: {Reason}", what);
    }

    // ---- transport events ---------------------------------------------------------------------------------------

    private void OnTransportDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != _peer) return;
        var (reason, text) = DescribeDisconnect(info);
        _peer = null;
        _stateOutbox = null;
        DeliverHeldCallsBeforeLeaving();
        if (_localDisconnect is null && State == ClientState.InRoom) Raise(RoomLost, reason, text);
        _queue.Clear();
        _outbox.Discard();
        DiscardStates();
        _roomRows.Clear();
        ClearRoom();
        RoomList = [];
        _pendingRequest = PendingRequest.None;
        RoundTripMs = -1;
        State = ClientState.Disconnected;
        _log.LogInformation("Disconnected from the service: {Reason} {Text}", reason, text);
        Raise(Disconnected, reason, text);
    }

    private (DisconnectReason, string) DescribeDisconnect(DisconnectInfo info)
    {
        if (_localDisconnect is { } local) return (local, "disconnected");
        var data = info.AdditionalData is { AvailableBytes: > 0 } d ? d.GetRemainingBytes() : [];
        string ReadText()
        {
            try
            {
                ReadOnlySpan<byte> bytes = data;
                if (bytes.Length < 1) return "";
                var r = new WireReader(bytes[1..]);
                return r.String(NetProtocol.MaxReasonBytes);
            }
            catch (MalformedMessageException)
            {
                return "";
            }
        }
        DisconnectReason Code(DisconnectReason fallback)
        {
            var bytes = data;
            return bytes.Length >= 1 && Enum.IsDefined(typeof(DisconnectReason), bytes[0]) ? (DisconnectReason)bytes[0] : fallback;
        }
        return info.Reason switch
        {
            LiteNetLib.DisconnectReason.ConnectionRejected => (Code(DisconnectReason.Refused), ReadText() is { Length: > 0 } t ? t : "refused"),
            LiteNetLib.DisconnectReason.Timeout => (DisconnectReason.Timeout, "timed out"),
            LiteNetLib.DisconnectReason.RemoteConnectionClose => (Code(DisconnectReason.ServiceClosed), ReadText()),
            LiteNetLib.DisconnectReason.DisconnectPeerCalled => (DisconnectReason.ClientRequest, "disconnected"),
            _ => (DisconnectReason.ConnectFailed, info.Reason.ToString()),
        };
    }

    private void OnUnconnected(IPEndPoint from, NetPacketReader reader)
    {
        try
        {
            var r = new WireReader(reader.GetRemainingBytesSpan());
            if ((uint)r.Int() != NetProtocol.RegionPingMagic) return;
            long token = r.Long();
            if (!_regionPings.Remove(token, out var ping)) return;
            ping.RoundTripMs = (int)Math.Round((_clock.ElapsedTicks - ping.SentTicks) * 1000.0 / Stopwatch.Frequency);
            ping.IsDone = true;
        }
        catch (MalformedMessageException)
        {
            _log.LogDebug("Ignored a stray datagram from {From}", from);
        }
    }

    private void Raise(Action? handler)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { _log.LogError(e, "A network event handler failed"); }
    }

    private void Raise<T>(Action<T>? handler, T arg)
    {
        try { handler?.Invoke(arg); }
        catch (Exception e) { _log.LogError(e, "A network event handler failed"); }
    }

    private void Raise<T1, T2>(Action<T1, T2>? handler, T1 a, T2 b)
    {
        try { handler?.Invoke(a, b); }
        catch (Exception e) { _log.LogError(e, "A network event handler failed"); }
    }

    /// <summary>Feeds one frame as if the service had sent it; lets tests throw garbage at the client.</summary>
    internal void InjectFrame(ReadOnlySpan<byte> frame) => OnFrame(frame);

    private sealed class Listener(NetClient client) : INetEventListener
    {
        public void OnPeerConnected(NetPeer peer) { }
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => client.OnTransportDisconnected(peer, info);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            client._log.LogDebug("Socket error {Error} with {EndPoint}", socketError, endPoint);
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        {
            if (peer == client._peer) client.OnFrame(reader.GetRemainingBytesSpan(), channel == NetProtocol.StateChannel);
        }
        public void OnNetworkReceiveUnconnected(IPEndPoint endPoint, NetPacketReader reader, UnconnectedMessageType type) =>
            client.OnUnconnected(endPoint, reader);
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnConnectionRequest(ConnectionRequest request) => request.Reject();
    }
}
