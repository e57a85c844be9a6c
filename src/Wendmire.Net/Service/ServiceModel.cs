using System.Security.Cryptography;
using System.Text;
using LiteNetLib;
using Wendmire.Net.Protocol;

namespace Wendmire.Net.Service;

/// <summary>
/// What a connection was let in with: its application space, the account the service vouches for, and the token
/// to check again later when its check could not be made (empty otherwise).
/// </summary>
internal sealed record Admission(string AppId, string GameVersion, string Account, string Recheck = "");

/// <summary>One connected peer as the service sees it.</summary>
internal sealed class ServicePeer
{
    public ServicePeer(NetPeer peer, AppSpace app, Budget budget, int stateFrameBytes)
    {
        Peer = peer;
        App = app;
        Budget = budget;
        Sink = frame => Peer.Send(frame, NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
        StateOutbox = new Outbox(stateFrameBytes);
        StateSink = frame => Peer.Send(frame, NetProtocol.StateChannel, DeliveryMethod.Sequenced);
    }

    public NetPeer Peer { get; }
    public AppSpace App { get; }
    public Budget Budget { get; }
    public Outbox Outbox { get; } = new();
    public FrameSink Sink { get; }
    public Outbox StateOutbox { get; }
    public FrameSink StateSink { get; }
    public bool Dirty { get; set; }
    public bool InLobby { get; set; }

    /// <summary>A lobby member waiting for the whole room list (it is sent at most once per push interval).</summary>
    public bool WantsFullList { get; set; }
    public long LastFullListMs { get; set; } = long.MinValue / 2;

    public ServiceRoom? Room { get; set; }
    public int Actor { get; set; }

    /// <summary>The account the peer's login token stands for, as the service checked it; empty when it vouches for none.</summary>
    public string Account { get; set; } = "";
    public List<KeyValuePair<string, string>> Properties { get; set; } = [];

    /// <summary>
    /// The room's buffered events as they stood when this peer joined, sent a window at a time so a large buffer
    /// never sits whole in the transport's queue; live traffic waits in <see cref="Held"/> until it is through.
    /// </summary>
    public BufferedEvent[]? Replay { get; set; }
    public int ReplayNext { get; set; }
    public Queue<byte[]> Held { get; } = new();
    public long HeldBytes { get; set; }

    /// <summary>Frames of a master over its send budget, waiting for it to refill (see the service's master rule).</summary>
    public Queue<byte[]> Deferred { get; } = new();
    public long DeferredBytes { get; set; }
    public long MasterFramesHeld { get; set; }
    public long MasterFramesDropped { get; set; }

    /// <summary>Wrong room passwords per room name: after a few, further tries are refused unchecked for a while.</summary>
    public GuessBook<string> PasswordTries { get; } = new(256);

    /// <summary>Keeps one peer's bad traffic from filling the log.</summary>
    public LogLimiter Warnings { get; } = new(10, 10_000);

    public bool Closing { get; set; }
    public long CloseDeadlineMs { get; set; }
    public byte[] CloseData { get; set; } = [];

    public override string ToString() => Room is null ? $"peer {Peer.Id}" : $"peer {Peer.Id} (actor {Actor} in {Room.Name})";
}

/// <summary>A peer's flood limit: messages and bytes, each a token bucket.</summary>
internal sealed class Budget(TokenBucket messages, TokenBucket bytes)
{
    public TokenBucket Messages { get; } = messages;
    public TokenBucket Bytes { get; } = bytes;

    /// <summary>The master's full burst is granted once per connection; a host sends the world as it starts.</summary>
    public bool MasterBurstGranted { get; set; }

    /// <summary>
    /// Switches to other rates (the master's, or back to a player's) keeping what is left, so leaving and entering
    /// rooms never refills a budget, except for the one full burst of <see cref="MasterBurstGranted"/>.
    /// </summary>
    public void Retune((double PerSecond, double Burst) messages, (double PerSecond, double Burst) bytes, bool fill = false)
    {
        Messages.Retune(messages.PerSecond, messages.Burst, fill);
        Bytes.Retune(bytes.PerSecond, bytes.Burst, fill);
    }
}

/// <summary>Rooms and lobby of one application id and game version; nothing crosses between spaces.</summary>
internal sealed class AppSpace(string appId, string gameVersion)
{
    public string AppId { get; } = appId;
    public string GameVersion { get; } = gameVersion;
    public Dictionary<string, ServiceRoom> Rooms { get; } = new(StringComparer.Ordinal);
    public HashSet<ServicePeer> Lobby { get; } = [];

    /// <summary>Connected peers of this space; a space with none and no rooms is dropped.</summary>
    public int PeerCount { get; set; }

    /// <summary>Listed rooms changed or gone since the lobby was last told.</summary>
    public HashSet<string> ChangedRooms { get; } = new(StringComparer.Ordinal);
    public HashSet<string> RemovedRooms { get; } = new(StringComparer.Ordinal);
    public long LastPushMs { get; set; } = long.MinValue / 2;

    public bool IsEmpty => PeerCount == 0 && Rooms.Count == 0;

    public void MarkChanged(ServiceRoom room)
    {
        room.ListEntry = null;
        ChangedRooms.Add(room.Name);
        RemovedRooms.Remove(room.Name);
    }

    public void MarkRemoved(string name)
    {
        ChangedRooms.Remove(name);
        RemovedRooms.Add(name);
    }
}

internal enum BufferedKind : byte { Call, Instantiate }

/// <summary>A buffered call or instantiation, kept as the exact stamped bytes every joiner gets.</summary>
internal sealed class BufferedEvent(BufferedKind kind, int sender, int viewId, string method, byte[] bytes)
{
    /// <summary>What one event costs beyond its bytes: the record, its list node and its index entries.</summary>
    public const int Overhead = 160;

    public BufferedKind Kind { get; } = kind;
    public int Sender { get; } = sender;
    public int ViewId { get; } = viewId;
    public string Method { get; } = method;
    public byte[] Bytes { get; } = bytes;
    public long Cost => Bytes.Length + Overhead;
    public bool Removed { get; set; }
    internal LinkedListNode<BufferedEvent>? Node { get; set; }
}

internal sealed class ObjectRecord(int owner, int[] viewIds, BufferedEvent instantiation)
{
    public int Owner { get; } = owner;
    public int[] ViewIds { get; } = viewIds;
    public BufferedEvent Instantiation { get; } = instantiation;
    public int PrimaryViewId => ViewIds[0];
}

internal sealed class ServiceRoom
{
    private readonly byte[] _salt = [];
    private readonly byte[] _passwordHash = [];
    private readonly LinkedList<BufferedEvent> _buffer = new();
    private readonly Dictionary<int, HashSet<BufferedEvent>> _byView = new();
    private readonly Dictionary<int, HashSet<BufferedEvent>> _bySender = new();
    private readonly Dictionary<int, int> _objectsByOwner = new();

    public ServiceRoom(AppSpace app, string name, string password, BufferPool pool)
    {
        Pool = pool;
        App = app;
        Name = name;
        if (password.Length > 0)
        {
            _salt = RandomNumberGenerator.GetBytes(16);
            _passwordHash = Hash(_salt, password);
        }
    }

    public AppSpace App { get; }
    public string Name { get; }
    public int MaxPlayers { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public bool CleanupOnLeave { get; set; }
    public List<string> LobbyKeys { get; set; } = [];
    public List<KeyValuePair<string, string>> Properties { get; set; } = [];
    public bool HasPassword => _passwordHash.Length > 0;

    /// <summary>Wrong passwords for this room from anyone.</summary>
    public GuessCount PasswordTries { get; } = new();

    /// <summary>The room's row of the lobby list, built when first needed after a change.</summary>
    public byte[]? ListEntry { get; set; }

    public SortedDictionary<int, ServicePeer> Players { get; } = new();
    public int MasterActor { get; set; } = 1;

    public int BufferCount => _buffer.Count;

    public BufferPool Pool { get; }

    /// <summary>Bytes this room keeps; what passes its reserve is counted against the pool every room shares.</summary>
    public long BufferBytes
    {
        get => _bufferBytes;
        private set
        {
            long before = Pool.PastReserve(_bufferBytes), after = Pool.PastReserve(value);
            Pool.SharedBytes += after - before;
            if (before == 0 && after > 0) Pool.Sharers++;
            else if (before > 0 && after == 0) Pool.Sharers--;
            _bufferBytes = value;
        }
    }
    private long _bufferBytes;

    /// <summary>Objects by their first view id, and every view id of an object to that first one.</summary>
    public Dictionary<int, ObjectRecord> Objects { get; } = new();
    public Dictionary<int, int> ViewToObject { get; } = new();

    /// <summary>
    /// The lowest actor number that is free: nobody holds it and nothing of a former holder is left (objects or
    /// buffered calls that name it). The creator is always 1.
    /// </summary>
    public int FreeActor(int max)
    {
        for (int a = 2; a <= max; a++)
            if (!Players.ContainsKey(a) && !_bySender.ContainsKey(a) && !_objectsByOwner.ContainsKey(a)) return a;
        return -1;
    }

    /// <summary>Compares in constant time against a salted hash; the password itself is never kept.</summary>
    public bool CheckPassword(string given) =>
        !HasPassword || CryptographicOperations.FixedTimeEquals(_passwordHash, Hash(_salt, given));

    private static byte[] Hash(byte[] salt, string password)
    {
        var bytes = Encoding.UTF8.GetBytes(password);
        var data = new byte[salt.Length + bytes.Length];
        salt.CopyTo(data, 0);
        bytes.CopyTo(data, salt.Length);
        return SHA256.HashData(data);
    }

    /// <summary>The buffer in order, as it stands now.</summary>
    public BufferedEvent[] SnapshotBuffer()
    {
        var all = new BufferedEvent[_buffer.Count];
        _buffer.CopyTo(all, 0);
        return all;
    }

    public void AddBuffered(BufferedEvent e)
    {
        e.Node = _buffer.AddLast(e);
        Index(_byView, e.ViewId).Add(e);
        Index(_bySender, e.Sender).Add(e);
        BufferBytes += e.Cost;
    }

    private static HashSet<BufferedEvent> Index(Dictionary<int, HashSet<BufferedEvent>> index, int key)
    {
        if (!index.TryGetValue(key, out var set)) index[key] = set = [];
        return set;
    }

    public IEnumerable<BufferedEvent> BufferedOnView(int viewId) => _byView.GetValueOrDefault(viewId) ?? [];
    public IEnumerable<BufferedEvent> BufferedBy(int sender) => _bySender.GetValueOrDefault(sender) ?? [];

    /// <summary>Removes the given events; returns the bytes they cost.</summary>
    public long RemoveBuffered(IEnumerable<BufferedEvent> events)
    {
        long freed = 0;
        foreach (var e in events.ToList())
        {
            if (e.Removed || e.Node is null) continue;
            e.Removed = true;
            _buffer.Remove(e.Node);
            e.Node = null;
            Unindex(_byView, e.ViewId, e);
            Unindex(_bySender, e.Sender, e);
            freed += e.Cost;
        }
        BufferBytes -= freed;
        return freed;
    }

    private static void Unindex(Dictionary<int, HashSet<BufferedEvent>> index, int key, BufferedEvent e)
    {
        if (!index.TryGetValue(key, out var set)) return;
        set.Remove(e);
        if (set.Count == 0) index.Remove(key);
    }

    public void AddObject(ObjectRecord obj)
    {
        Objects[obj.PrimaryViewId] = obj;
        foreach (var id in obj.ViewIds) ViewToObject[id] = obj.PrimaryViewId;
        _objectsByOwner[obj.Owner] = _objectsByOwner.GetValueOrDefault(obj.Owner) + 1;
    }

    public IEnumerable<ObjectRecord> ObjectsOf(int owner) =>
        _objectsByOwner.ContainsKey(owner) ? Objects.Values.Where(o => o.Owner == owner).ToList() : [];

    /// <summary>Forgets an object, its instantiation and the calls buffered on its views; returns the bytes freed.</summary>
    public long RemoveObject(ObjectRecord obj)
    {
        if (!Objects.Remove(obj.PrimaryViewId)) return 0;
        foreach (var id in obj.ViewIds) ViewToObject.Remove(id);
        int left = _objectsByOwner.GetValueOrDefault(obj.Owner) - 1;
        if (left > 0) _objectsByOwner[obj.Owner] = left;
        else _objectsByOwner.Remove(obj.Owner);
        var calls = obj.ViewIds.SelectMany(BufferedOnView).Where(e => e.Kind == BufferedKind.Call);
        return RemoveBuffered(calls.Append(obj.Instantiation));
    }

    /// <summary>Everything the room still holds in its buffer; returns the bytes freed.</summary>
    public long ClearBuffer()
    {
        long freed = BufferBytes;
        foreach (var e in _buffer) e.Removed = true;
        _buffer.Clear();
        _byView.Clear();
        _bySender.Clear();
        BufferBytes = 0;
        return freed;
    }
}

/// <summary>
/// The service-wide buffer: every room has a reserve of its own that no other room can take (so an honest room
/// always has room for its avatars), and shares the rest with the others, never more than its fair part of it
/// while others hold some.
/// </summary>
internal sealed class BufferPool(long reserve)
{
    public long Reserve { get; } = reserve;

    /// <summary>Bytes all rooms together keep beyond their reserves.</summary>
    public long SharedBytes { get; set; }

    /// <summary>Rooms that keep anything beyond their reserve.</summary>
    public int Sharers { get; set; }

    public long PastReserve(long roomBytes) => Math.Max(0, roomBytes - Reserve);
}

/// <summary>Wrong guesses from one source: after a few, tries are held back for a time that doubles with each failure.</summary>
internal sealed class GuessCount
{
    /// <summary>A source quiet for this long starts again from nothing.</summary>
    public const long ForgetAfterMs = 10 * 60_000;

    public int Failures { get; private set; }
    public long BlockedUntilMs { get; private set; }
    public long LastFailureMs { get; private set; } = long.MinValue / 2;

    public bool HeldBack(long nowMs) => nowMs < BlockedUntilMs;

    public bool Stale(long nowMs) => nowMs - LastFailureMs > ForgetAfterMs && !HeldBack(nowMs);

    /// <summary>Whether this source has a wrong guess not yet forgotten.</summary>
    public bool HasFailed(long nowMs) => Failures > 0 && !Stale(nowMs);

    public void Failed(long nowMs, int allowed, long firstDelayMs)
    {
        if (Stale(nowMs)) Failures = 0;
        Failures++;
        LastFailureMs = nowMs;
        int over = Failures - allowed;
        if (over >= 0) BlockedUntilMs = nowMs + (firstDelayMs << Math.Min(over, 5));
    }
}

/// <summary>Guess counts by source, bounded: when full, the stale ones go first, then the whole book.</summary>
internal sealed class GuessBook<TKey>(int capacity) where TKey : notnull
{
    private readonly Dictionary<TKey, GuessCount> _counts = new();

    public int Count => _counts.Count;

    public GuessCount For(TKey key, long nowMs)
    {
        if (_counts.TryGetValue(key, out var count)) return count;
        if (_counts.Count >= capacity)
        {
            foreach (var (k, c) in _counts.ToList())
                if (c.Stale(nowMs)) _counts.Remove(k);
            if (_counts.Count >= capacity) _counts.Clear();
        }
        return _counts[key] = new GuessCount();
    }

    public void Forget(TKey key) => _counts.Remove(key);
}

/// <summary>
/// Lets a few lines through per window and counts the rest, so one noisy source cannot fill the log; the count
/// is reported with the next line that passes.
/// </summary>
internal sealed class LogLimiter(int linesPerWindow, long windowMs)
{
    private long _windowStart = long.MinValue / 2;
    private int _lines;

    public int Suppressed { get; private set; }

    /// <summary>True when a line may be written now; <paramref name="suppressed"/> tells how many were held back before it.</summary>
    public bool Allow(long nowMs, out int suppressed)
    {
        suppressed = 0;
        if (nowMs - _windowStart >= windowMs)
        {
            _windowStart = nowMs;
            _lines = 0;
        }
        if (_lines >= linesPerWindow)
        {
            Suppressed++;
            return false;
        }
        _lines++;
        suppressed = Suppressed;
        Suppressed = 0;
        return true;
    }
}
