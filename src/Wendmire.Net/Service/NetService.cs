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

    private readonly List<ServicePeer> _replaying = new();
    private readonly List<ServicePeer> _slow = new();
    private readonly List<ServicePeer> _deferring = new();
    private readonly LogLimiter _connectWarnings = new(20, 10_000);

    private NetManager? _manager;
    private Thread? _thread;
    private volatile bool _stopping;
    private int _peerCount;
    private int _roomCount;
    private int _rooms;
    private long _bufferedBytes;
    private readonly BufferPool _bufferPool;
    private readonly GuessBook<(string Source, string App, string Room)> _addressGuesses = new(16_384);
    private long _masterFramesHeld;
    private long _masterFramesDropped;

    /// <summary>What a frame costs beyond its bytes: the transport's and the datagram's headers.</summary>
    private const int FrameOverheadBytes = 32;

    private enum InboundKind { Request, Connected, Disconnected, Frame, StateFrame, Vouched }

    private readonly record struct Inbound(InboundKind Kind, NetPeer? Peer, byte[]? Data, DisconnectInfo Info, ConnectionRequest? Request = null, Admission? Admission = null);

    public NetService(ServiceOptions? options = null)
    {
        _options = options ?? new ServiceOptions();
        _bufferPool = new BufferPool(Math.Max(0, _options.ReservedBufferBytesPerRoom));
        _log = _options.Logger ?? NullLogger.Instance;
    }

    /// <summary>The bound port (the chosen one when started with port 0).</summary>
    public int Port { get; private set; }

    public bool IsRunning => _thread is not null;

    /// <summary>Connected peers, as last counted by the service thread.</summary>
    public int PeerCount => Volatile.Read(ref _peerCount);

    /// <summary>Open rooms over all application ids, as last counted by the service thread.</summary>
    public int RoomCount => Volatile.Read(ref _roomCount);

    /// <summary>Bytes the transport has sent and received since the service started (headers included).</summary>
    public long BytesSent => _manager?.Statistics.BytesSent ?? 0;
    public long BytesReceived => _manager?.Statistics.BytesReceived ?? 0;

    /// <summary>Bytes of buffered events over all rooms, as last counted by the service thread.</summary>
    public long BufferedBytes => Interlocked.Read(ref _bufferedBytes);

    /// <summary>Frames of masters over their send budget that were held back until it refilled, and that were dropped.</summary>
    public long MasterFramesHeld => Interlocked.Read(ref _masterFramesHeld);
    public long MasterFramesDropped => Interlocked.Read(ref _masterFramesDropped);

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
            EnableStatistics = true,
        };
        // The transport would otherwise reassemble a message of up to 65,535 fragments before anything of ours
        // sees its size; no frame of an honest peer needs more than the message cap.
        manager.MaxFragmentsCount = (ushort)MaxFragmentsFor(_options.MaxMessageBytes);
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

    /// <summary>Fragments of the smallest datagram the transport uses that one frame around the largest message needs.</summary>
    internal static int MaxFragmentsFor(int maxMessageBytes)
    {
        const int smallestFragmentPayload = 400;
        int frame = maxMessageBytes + 16;
        return Math.Clamp((frame + smallestFragmentPayload - 1) / smallestFragmentPayload + 1, 4, ushort.MaxValue);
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
        _replaying.Clear();
        _slow.Clear();
        _deferring.Clear();
        _inbound.Clear();
        _rooms = 0;
        Interlocked.Exchange(ref _bufferedBytes, 0);
        _bufferPool.SharedBytes = 0;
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
                    if (_stopping) break;
                    Accept(e.Request!, e.Admission!);
                    break;
                case InboundKind.Connected: OnConnected(e.Peer!); break;
                case InboundKind.Disconnected: OnDisconnected(e.Peer!, e.Info); break;
                case InboundKind.Frame: OnFrame(e.Peer!, e.Data!, state: false); break;
                case InboundKind.StateFrame: OnFrame(e.Peer!, e.Data!, state: true); break;
                case InboundKind.Vouched: OnVouched(e.Peer!, System.Text.Encoding.UTF8.GetString(e.Data!)); break;
            }
            CloseSlowReaders();
        }
        PumpDeferred();
        PushRoomLists();
        PumpReplays();
        FlushDirty();
        CloseSlowReaders();
        CloseFinished();
        Volatile.Write(ref _peerCount, _peers.Count);
        Volatile.Write(ref _roomCount, _rooms);
    }

    private void FlushDirty()
    {
        if (_dirty.Count == 0) return;
        foreach (var p in _dirty)
        {
            p.Dirty = false;
            if (p.Closing) continue;
            p.Outbox.Flush(p.Sink);
            p.StateOutbox.Flush(p.StateSink);
            CheckSlowReader(p);
        }
        _dirty.Clear();
        _manager!.TriggerUpdate();
    }

    /// <summary>
    /// A peer that stops taking what it is sent (while still answering the transport's pings) would make the
    /// service hold everything for it: past the cap it is disconnected instead.
    /// </summary>
    private void CheckSlowReader(ServicePeer p)
    {
        long pending = PendingBytes(p);
        if (pending <= _options.MaxPendingBytesPerPeer || _slow.Contains(p)) return;
        _log.LogWarning("{Peer} is not reading what it is sent ({Bytes} bytes waiting) and is disconnected", p, pending);
        // Closed after the step: closing tells its room, which must not happen while a send walks that room.
        _slow.Add(p);
    }

    private void CloseSlowReaders()
    {
        if (_slow.Count == 0) return;
        var slow = _slow.ToArray();
        _slow.Clear();
        foreach (var p in slow) ClosePeer(p, DisconnectReason.SlowReader, "too much unread data", graceMs: 0);
    }

    private static long PendingBytes(ServicePeer p) =>
        (long)p.Peer.GetPacketsCountInReliableQueue(NetProtocol.ReliableChannel, true) * Outbox.FlushThreshold + p.HeldBytes;

    /// <summary>Replays go out a window at a time, only as fast as the joiner acknowledges them.</summary>
    private void PumpReplays()
    {
        const int windowPackets = 48;
        for (int i = _replaying.Count - 1; i >= 0; i--)
        {
            var p = _replaying[i];
            if (p.Closing || p.Replay is null)
            {
                _replaying.RemoveAt(i);
                continue;
            }
            var events = p.Replay;
            while (p.ReplayNext < events.Length &&
                   p.Peer.GetPacketsCountInReliableQueue(NetProtocol.ReliableChannel, true) < windowPackets)
            {
                int before = p.ReplayNext;
                // A window's worth of frames, then the transport gets to send them.
                for (int budget = windowPackets * Outbox.FlushThreshold / 2; p.ReplayNext < events.Length && budget > 0; p.ReplayNext++)
                {
                    var e = events[p.ReplayNext];
                    if (e.Removed) continue;
                    p.Outbox.Append(e.Bytes, p.Sink);
                    budget -= e.Bytes.Length + 2;
                }
                p.Outbox.Flush(p.Sink);
                if (p.ReplayNext == before) break;
            }
            if (p.ReplayNext < events.Length) continue;
            // Through: what arrived for it meanwhile follows in order, and from now on it gets live traffic.
            p.Replay = null;
            while (p.Held.TryDequeue(out var held)) p.Outbox.Append(held, p.Sink);
            p.HeldBytes = 0;
            MarkDirty(p);
            _replaying.RemoveAt(i);
        }
    }

    private void StartReplay(ServicePeer p, BufferedEvent[] events)
    {
        if (events.Length == 0) return;
        p.Replay = events;
        p.ReplayNext = 0;
        _replaying.Add(p);
    }

    private void StopReplay(ServicePeer p)
    {
        p.Replay = null;
        p.Held.Clear();
        p.HeldBytes = 0;
    }

    /// <summary>
    /// Cuts closing connections whose grace is over. A peer that reads its closing notice hangs up by itself before
    /// that; an empty send queue is no sign of delivery, since what is still awaiting its acknowledgement has
    /// left the queue.
    /// </summary>
    private void CloseFinished()
    {
        for (int i = _closing.Count - 1; i >= 0; i--)
        {
            var p = _closing[i];
            if (NowMs < p.CloseDeadlineMs) continue;
            _closing.RemoveAt(i);
            _manager!.DisconnectPeer(p.Peer, p.CloseData);
        }
    }

    private void Send(ServicePeer to, ReadOnlySpan<byte> message)
    {
        if (to.Closing) return;
        if (to.Replay is not null)
        {
            // Nothing live may overtake the replay of what happened before the peer joined.
            to.Held.Enqueue(message.ToArray());
            to.HeldBytes += message.Length;
            if (to.HeldBytes > _options.MaxPendingBytesPerPeer) CheckSlowReader(to);
            return;
        }
        to.Outbox.Append(message, to.Sink);
        MarkDirty(to);
    }

    /// <summary>A state message: unreliable and sequenced when it fits one datagram, else on the reliable stream.</summary>
    private void SendState(ServicePeer to, ReadOnlySpan<byte> message)
    {
        if (to.Closing) return;
        // A joiner still taking its replay does not know the views yet; stale state is worth nothing later.
        if (to.Replay is not null) return;
        if (!to.StateOutbox.Fits(message.Length))
        {
            Send(to, message);
            return;
        }
        to.StateOutbox.Append(message, to.StateSink);
        MarkDirty(to);
    }

    private void MarkDirty(ServicePeer to)
    {
        if (to.Dirty) return;
        to.Dirty = true;
        _dirty.Add(to);
    }

    /// <summary>A warning about one peer's traffic, at most a few per peer and window; the rest are counted.</summary>
    private void WarnAbout(ServicePeer peer, string template, params object?[] args)
    {
        if (!peer.Warnings.Allow(NowMs, out int suppressed)) return;
        if (suppressed > 0)
            _log.LogWarning("{Count} more warnings about {Peer} were not logged", suppressed, peer);
#pragma warning disable CA2254 // the templates are the fixed texts of this file
        _log.LogWarning(template, args);
#pragma warning restore CA2254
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
            // Older handshakes end here: they present no token.
            string token = r.Remaining > 0 ? r.String(NetProtocol.MaxTokenBytes) : "";
            r.ExpectEnd();
            if (token.Length > 0 && _options.AccountCheck is { } check) _ = VouchThenAdmit(request, appId, gameVersion, token, check);
            else Accept(request, new Admission(appId, gameVersion, ""));
        }
        catch (MalformedMessageException e)
        {
            bool log;
            lock (_connectWarnings) log = _connectWarnings.Allow(Environment.TickCount64, out _);
            if (log) _log.LogWarning("Refused a connection from {EndPoint}: {Error}", request.RemoteEndPoint, e.Message);
            request.Reject(RejectData("bad handshake"));
        }
    }

    // The transport answers a request it accepts before it files the new peer, so a peer's first packets can be
    // read in between and answered "peer not found", which cuts it. Accepted on the transport's own receive thread
    // (a connection that needs no check), nothing of the peer is read before it is filed; a checked one is accepted
    // later, on the service's thread.
    [ThreadStatic] private static Admission? t_accepting;

    /// <summary>Accepts a request; the peer carries its admission from its connected event on.</summary>
    private static void Accept(ConnectionRequest request, Admission admission)
    {
        t_accepting = admission;
        try { request.Accept(); }
        finally { t_accepting = null; }
    }

    private void Admit(ConnectionRequest request, Admission admission)
    {
        _inbound.Enqueue(new Inbound(InboundKind.Request, null, null, default, request, admission));
        _wake.Set();
    }

    private SemaphoreSlim? _accountChecks;

    /// <summary>
    /// Lets a connection in once its token is checked, with the account it stands for. Checks beyond the few under
    /// way at once wait their turn within the same time: a burst of connections costs the honest ones a wait, not
    /// their vouching. One whose check fails or takes too long comes in as one the service does not vouch for, and
    /// is checked again later (see <see cref="RecheckLater"/>). The token itself is never logged.
    /// </summary>
    private async Task VouchThenAdmit(ConnectionRequest request, string appId, string gameVersion, string token,
        Func<string, CancellationToken, Task<string?>> check)
    {
        var (account, checkedIt) = await CheckAccount(token, check, request.RemoteEndPoint).ConfigureAwait(false);
        Admit(request, new Admission(appId, gameVersion, account, checkedIt ? "" : token));
    }

    /// <summary>
    /// One check of a token within the time allowed, after waiting a turn among the checks under way: the account
    /// (empty when the token stands for none), and whether the check could be made at all.
    /// </summary>
    private async Task<(string Account, bool Checked)> CheckAccount(string token, Func<string, CancellationToken, Task<string?>> check, System.Net.IPEndPoint from)
    {
        var gate = LazyInitializer.EnsureInitialized(ref _accountChecks, () => new SemaphoreSlim(Math.Max(1, _options.MaxAccountChecks)));
        using var timeout = new CancellationTokenSource(_options.AccountCheckTimeoutMs);
        bool entered = false;
        try
        {
            await gate.WaitAsync(timeout.Token).ConfigureAwait(false);
            entered = true;
            string account = await check(token, timeout.Token).WaitAsync(timeout.Token).ConfigureAwait(false) ?? "";
            return (System.Text.Encoding.UTF8.GetByteCount(account) > NetProtocol.MaxAccountBytes ? "" : account, true);
        }
        catch (Exception e)
        {
            bool log;
            lock (_connectWarnings) log = _connectWarnings.Allow(Environment.TickCount64, out _);
            if (log) _log.LogWarning("The login token of {EndPoint} could not be checked ({Error}); it plays unvouched until a later check", from, e.GetType().Name);
            return ("", false);
        }
        finally
        {
            if (entered) gate.Release();
        }
    }

    /// <summary>
    /// A connection whose check could not be made is checked again a few times, further apart each time, while it
    /// stays: once the web service answers, the peer carries its account from its next room on.
    /// </summary>
    private async Task RecheckLater(NetPeer peer, string token, Func<string, CancellationToken, Task<string?>> check)
    {
        int wait = Math.Max(1, _options.AccountRecheckMs);
        for (int attempt = 0; attempt < 4; attempt++, wait *= 3)
        {
            await Task.Delay(wait).ConfigureAwait(false);
            if (_stopping || peer.ConnectionState != ConnectionState.Connected) return;
            var (account, checkedIt) = await CheckAccount(token, check, peer).ConfigureAwait(false);
            if (!checkedIt) continue;
            if (account.Length > 0)
            {
                _inbound.Enqueue(new Inbound(InboundKind.Vouched, peer, System.Text.Encoding.UTF8.GetBytes(account), default));
                _wake.Set();
            }
            return;
        }
    }

    private void OnVouched(NetPeer peer, string account)
    {
        if (!_peers.TryGetValue(peer.Id, out var session) || session.Peer != peer || session.Account.Length > 0) return;
        session.Account = account;
        _log.LogInformation("{Peer} is vouched for from its next room on", session);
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
        if (_peers.TryGetValue(peer.Id, out var known) && known.Peer == peer) return; // its first frame came first
        if (peer.Tag is not Admission (var appId, var gameVersion, var account, var recheck))
        {
            _manager!.DisconnectPeer(peer);
            return;
        }
        if (!_apps.TryGetValue((appId, gameVersion), out var app))
            _apps[(appId, gameVersion)] = app = new AppSpace(appId, gameVersion);
        app.PeerCount++;
        int stateFrame = Math.Min(Outbox.FlushThreshold, peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced));
        var session = new ServicePeer(peer, app, PeerBudget(), stateFrame) { Account = account };
        _peers[peer.Id] = session;
        var w = Compose(ServiceOp.Welcome);
        w.Long(NowMs);
        w.Bool(_options.AccountCheck is not null);
        Send(session, w.Span);
        if (recheck.Length > 0 && _options.AccountCheck is { } check) _ = RecheckLater(peer, recheck, check);
        _log.LogDebug("{Peer} connected from {EndPoint} for {App} {Version}", session, peer, appId, gameVersion);
    }

    private (double, double) PeerMessageRates => (_options.RateLimitPerSecond, _options.RateLimitBurst);
    private (double, double) PeerByteRates => (_options.ByteRateLimitPerSecond, _options.ByteRateLimitBurst);

    private (double, double) MasterMessageRates =>
        (_options.RateLimitPerSecond <= 0 ? 0 : _options.MasterRateLimitPerSecond, _options.MasterRateLimitBurst);

    private (double, double) MasterByteRates =>
        (_options.ByteRateLimitPerSecond <= 0 ? 0 : _options.MasterByteRateLimitPerSecond, _options.MasterByteRateLimitBurst);

    private Budget PeerBudget() => new(
        new TokenBucket(PeerMessageRates.Item1, PeerMessageRates.Item2),
        new TokenBucket(PeerByteRates.Item1, PeerByteRates.Item2));

    /// <summary>The master speaks for the world and gets the larger budget while it holds a room.</summary>
    private void SetMaster(ServicePeer s, bool master)
    {
        if (master)
        {
            s.Budget.Retune(MasterMessageRates, MasterByteRates, fill: !s.Budget.MasterBurstGranted);
            s.Budget.MasterBurstGranted = true;
        }
        else
        {
            s.Budget.Retune(PeerMessageRates, PeerByteRates);
        }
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
        StopReplay(session);
        session.App.PeerCount--;
        DropIfEmpty(session.App);
    }

    /// <summary>A space nobody uses any more is forgotten, so made-up versions cannot pile up spaces.</summary>
    private void DropIfEmpty(AppSpace app)
    {
        if (app.IsEmpty && _apps.TryGetValue((app.AppId, app.GameVersion), out var listed) && listed == app)
            _apps.Remove((app.AppId, app.GameVersion));
    }

    /// <summary>Takes a peer out of its room and lobby; the room learns it left.</summary>
    private void Detach(ServicePeer session)
    {
        if (session.Room is { } room) RemovePlayer(room, session);
        if (session.InLobby) LeaveLobby(session);
    }

    /// <summary>Ends a peer's session: out of its room now, its connection cut once what it was sent has arrived.</summary>
    private void ClosePeer(ServicePeer session, DisconnectReason reason, string text, int? graceMs = null)
    {
        if (session.Closing) return;
        Detach(session);
        // The rest of the room's history is no use to a peer on its way out, but what was said to it live while
        // that history was going out is: a kick right after a join is told why. A slow reader gets none of it.
        if (reason != DisconnectReason.SlowReader)
            while (session.Held.TryDequeue(out var held)) session.Outbox.Append(held, session.Sink);
        StopReplay(session);
        var w = new WireWriter(64);
        w.Byte((byte)reason);
        w.String(text);
        session.CloseData = w.ToArray();
        // The reason also goes last on the reliable stream: the peer hangs up once it has read everything before
        // it, where a cut from here could overtake what was still being resent to it.
        var notice = Compose(ServiceOp.Closing);
        notice.Byte((byte)reason);
        notice.String(text);
        session.Outbox.Append(notice.Span, session.Sink);
        session.CloseDeadlineMs = NowMs + (graceMs ?? _options.CloseGraceMs);
        session.Outbox.Flush(session.Sink);
        session.Closing = true;
        _closing.Add(session);
        _manager!.TriggerUpdate();
    }

    // ---- frames ----------------------------------------------------------------------------------------------------

    private void OnFrame(NetPeer peer, byte[] data, bool state)
    {
        // The transport raises a peer's first frame on its receive thread and its connection where it was
        // accepted: on a busy machine the frame can be queued first, and dropping it would lose an acknowledged
        // message for good.
        if ((!_peers.TryGetValue(peer.Id, out var session) || session.Peer != peer)
            && peer.Tag is Admission && peer.ConnectionState == ConnectionState.Connected)
        {
            OnConnected(peer);
            _peers.TryGetValue(peer.Id, out session);
        }
        if (session is null || session.Peer != peer || session.Closing) return;
        if (IsMaster(session))
        {
            OnMasterFrame(session, data, state);
            return;
        }
        // Every frame costs its bytes and, when it holds nothing at all, one message: nothing is free.
        if (!Charge(session, data.Length == 0 ? 1 : 0, data.Length + FrameOverheadBytes)) return;
        Process(session, data, state, charged: false);
    }

    private static bool IsMaster(ServicePeer s) => s.Room is { } room && room.MasterActor == s.Actor;

    /// <summary>
    /// The master speaks for everybody in its room, so going over its budget never ends the room: its frames
    /// wait, in order, until the budget has refilled; past a cap the newest are dropped with a counted warning,
    /// and state frames (which the next ones supersede) are dropped at once rather than held.
    /// </summary>
    private void OnMasterFrame(ServicePeer s, byte[] data, bool state)
    {
        var (messages, bytes) = FrameCost(data);
        if (s.Deferred.Count == 0 && s.Budget.Messages.CanTake(messages) && s.Budget.Bytes.CanTake(bytes))
        {
            s.Budget.Messages.TryTake(messages);
            s.Budget.Bytes.TryTake(bytes);
            Process(s, data, state, charged: true);
            return;
        }
        if (state || messages > s.Budget.Messages.Burst || bytes > s.Budget.Bytes.Burst ||
            s.DeferredBytes + data.Length > _options.MaxHeldBytesOfMaster)
        {
            s.MasterFramesDropped++;
            Interlocked.Increment(ref _masterFramesDropped);
            WarnAbout(s, "The master {Peer} is over its send budget: dropped a frame ({Held} held back, {Dropped} dropped so far)",
                s, s.MasterFramesHeld, s.MasterFramesDropped);
            return;
        }
        if (s.Deferred.Count == 0) _deferring.Add(s);
        s.Deferred.Enqueue(data);
        s.DeferredBytes += data.Length;
        s.MasterFramesHeld++;
        Interlocked.Increment(ref _masterFramesHeld);
        if (s.MasterFramesHeld == 1 || s.MasterFramesHeld % 1000 == 0)
            WarnAbout(s, "The master {Peer} is over its send budget: its frames are held back ({Held} so far)", s, s.MasterFramesHeld);
    }

    /// <summary>Lets held-back master frames through, in order, as far as each master's budget has refilled.</summary>
    private void PumpDeferred()
    {
        for (int i = _deferring.Count - 1; i >= 0; i--)
        {
            var s = _deferring[i];
            while (s.Deferred.TryPeek(out var data) && !s.Closing)
            {
                var (messages, bytes) = FrameCost(data);
                if (IsMaster(s) && !(s.Budget.Messages.CanTake(messages) && s.Budget.Bytes.CanTake(bytes))) break;
                s.Deferred.Dequeue();
                s.DeferredBytes -= data.Length;
                if (IsMaster(s))
                {
                    s.Budget.Messages.TryTake(messages);
                    s.Budget.Bytes.TryTake(bytes);
                    Process(s, data, state: false, charged: true);
                }
                // No longer the master (its room ended): what it still had waiting is charged like anyone's.
                else if (Charge(s, data.Length == 0 ? 1 : 0, data.Length + FrameOverheadBytes))
                {
                    Process(s, data, state: false, charged: false);
                }
            }
            if (s.Closing)
            {
                s.Deferred.Clear();
                s.DeferredBytes = 0;
            }
            if (s.Deferred.Count == 0) _deferring.RemoveAt(i);
        }
    }

    /// <summary>A frame's price: its bytes with the transport's overhead, and one message per step (at least one).</summary>
    private (int Messages, int Bytes) FrameCost(ReadOnlySpan<byte> frame)
    {
        int bytes = frame.Length + FrameOverheadBytes, messages = 0;
        for (var step = Frames.Next(ref frame, _options.MaxMessageBytes, out _, out _); step != FrameStep.End;
             step = Frames.Next(ref frame, _options.MaxMessageBytes, out _, out _))
        {
            messages++;
            if (step == FrameStep.Broken) break;
        }
        return (Math.Max(messages, 1), bytes);
    }

    private void Process(ServicePeer session, ReadOnlySpan<byte> frame, bool state, bool charged)
    {
        while (true)
        {
            var step = Frames.Next(ref frame, _options.MaxMessageBytes, out var message, out var error);
            if (step == FrameStep.End) return;
            // Broken and oversized steps are charged like any other, before anything is logged.
            if (!charged && !Charge(session, 1, 0)) return;
            if (step == FrameStep.Broken)
            {
                WarnAbout(session, "Dropped the rest of a frame from {Peer}: {Error}", session, error);
                return;
            }
            if (step == FrameStep.Skipped)
            {
                WarnAbout(session, "Dropped a message from {Peer}: {Error}", session, error);
                continue;
            }
            var op = (ClientOp)message[0];
            try
            {
                var r = new WireReader(message[1..]);
                if (state && op is not (ClientOp.Call or ClientOp.StateCalls)) throw new MalformedMessageException("only calls travel on the state channel");
                Handle(session, op, ref r, message, state);
            }
            catch (MalformedMessageException e)
            {
                WarnAbout(session, "Dropped a malformed {Op} message from {Peer}: {Error}", op, session, e.Message);
            }
            if (session.Closing) return;
        }
    }

    /// <summary>Takes a step's cost from the peer's budget; a peer over it is disconnected as a flooder.</summary>
    private bool Charge(ServicePeer s, int messages, int bytes)
    {
        if ((messages == 0 || s.Budget.Messages.TryTake(messages)) && (bytes == 0 || s.Budget.Bytes.TryTake(bytes))) return true;
        _log.LogWarning("{Peer} exceeded the rate limit and is disconnected", s);
        ClosePeer(s, DisconnectReason.Flooding, "too many messages");
        return false;
    }

    private void Handle(ServicePeer s, ClientOp op, ref WireReader r, ReadOnlySpan<byte> message, bool state)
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
            case ClientOp.Call: OnCall(s, ref r, message, state); break;
            case ClientOp.StateCalls: OnCall(s, ref r, message, state, batch: true); break;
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
        WarnAbout(s, "Refused from {Peer}: {What}", s, what);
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

        public void OnPeerConnected(NetPeer peer)
        {
            // Raised within the accept, on the accepting thread: the admission is tagged before anything reads it.
            if (t_accepting is { } admission) peer.Tag = admission;
            Post(new Inbound(InboundKind.Connected, peer, null, default));
        }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) =>
            Post(new Inbound(InboundKind.Disconnected, peer, null, info));

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) =>
            Post(new Inbound(channel == NetProtocol.StateChannel ? InboundKind.StateFrame : InboundKind.Frame, peer, reader.GetRemainingBytes(), default));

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
