using System.Security.Cryptography;
using System.Text;
using LiteNetLib;
using Wendmire.Net.Protocol;

namespace Wendmire.Net.Service;

/// <summary>One connected peer as the service sees it.</summary>
internal sealed class ServicePeer
{
    public ServicePeer(NetPeer peer, AppSpace app, TokenBucket rate)
    {
        Peer = peer;
        App = app;
        Rate = rate;
        Sink = frame => Peer.Send(frame, NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    public NetPeer Peer { get; }
    public AppSpace App { get; }
    public TokenBucket Rate { get; }
    public Outbox Outbox { get; } = new();
    public FrameSink Sink { get; }
    public bool Dirty { get; set; }
    public bool InLobby { get; set; }
    public ServiceRoom? Room { get; set; }
    public int Actor { get; set; }
    public List<KeyValuePair<string, string>> Properties { get; set; } = [];

    public bool Closing { get; set; }
    public long CloseDeadlineMs { get; set; }
    public byte[] CloseData { get; set; } = [];

    public override string ToString() => Room is null ? $"peer {Peer.Id}" : $"peer {Peer.Id} (actor {Actor} in {Room.Name})";
}

/// <summary>Rooms and lobby of one application id and game version; nothing crosses between spaces.</summary>
internal sealed class AppSpace(string appId, string gameVersion)
{
    public string AppId { get; } = appId;
    public string GameVersion { get; } = gameVersion;
    public Dictionary<string, ServiceRoom> Rooms { get; } = new(StringComparer.Ordinal);
    public HashSet<ServicePeer> Lobby { get; } = [];
    public bool LobbyDirty { get; set; }
}

internal enum BufferedKind : byte { Call, Instantiate }

/// <summary>A buffered call or instantiation, kept as the exact stamped bytes every joiner gets.</summary>
internal sealed class BufferedEvent(BufferedKind kind, int sender, int viewId, string method, byte[] bytes)
{
    public BufferedKind Kind { get; } = kind;
    public int Sender { get; } = sender;
    public int ViewId { get; } = viewId;
    public string Method { get; } = method;
    public byte[] Bytes { get; } = bytes;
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

    public ServiceRoom(AppSpace app, string name, string password)
    {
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

    public SortedDictionary<int, ServicePeer> Players { get; } = new();
    public int NextActor { get; set; } = 1;
    public int MasterActor { get; set; } = 1;

    public List<BufferedEvent> Buffer { get; } = [];
    public long BufferBytes { get; set; }

    /// <summary>Objects by their first view id, and every view id of an object to that first one.</summary>
    public Dictionary<int, ObjectRecord> Objects { get; } = new();
    public Dictionary<int, int> ViewToObject { get; } = new();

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

    public void AddBuffered(BufferedEvent e)
    {
        Buffer.Add(e);
        BufferBytes += e.Bytes.Length;
    }

    public int RemoveBuffered(Predicate<BufferedEvent> match)
    {
        long bytes = 0;
        int removed = Buffer.RemoveAll(e =>
        {
            if (!match(e)) return false;
            bytes += e.Bytes.Length;
            return true;
        });
        BufferBytes -= bytes;
        return removed;
    }

    public void RemoveObject(ObjectRecord obj)
    {
        Objects.Remove(obj.PrimaryViewId);
        var ids = obj.ViewIds;
        foreach (var id in ids) ViewToObject.Remove(id);
        RemoveBuffered(e => e == obj.Instantiation || (e.Kind == BufferedKind.Call && Array.IndexOf(ids, e.ViewId) >= 0));
    }
}
