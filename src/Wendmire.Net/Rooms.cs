namespace Wendmire.Net;

/// <summary>How a room is created.</summary>
public sealed class RoomOptions
{
    /// <summary>The longest room name the service takes, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = Protocol.NetProtocol.MaxNameBytes;

    /// <summary>The longest room password the service takes, in UTF-8 bytes.</summary>
    public const int MaxPasswordBytes = Protocol.NetProtocol.MaxPasswordBytes;

    /// <summary>0 means the service's own cap.</summary>
    public int MaxPlayers { get; set; }
    public bool IsVisible { get; set; } = true;
    public bool IsOpen { get; set; } = true;

    /// <summary>Custom properties in the order given; values are texts.</summary>
    public IList<KeyValuePair<string, string>> CustomProperties { get; set; } = new List<KeyValuePair<string, string>>();

    /// <summary>Keys of <see cref="CustomProperties"/> that the lobby's room list shows.</summary>
    public IList<string> LobbyProperties { get; set; } = new List<string>();

    /// <summary>Checked by the service on every join; never published or logged. Empty or null: no password.</summary>
    public string? Password { get; set; }

    /// <summary>When a player leaves, the service drops its buffered calls and objects, and every peer destroys them.</summary>
    public bool CleanupOnLeave { get; set; } = true;
}

/// <summary>One row of the lobby's room list.</summary>
public sealed record RoomInfo(
    string Name,
    int PlayerCount,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, string> Properties);

/// <summary>The room this client is in.</summary>
public sealed class NetRoom
{
    internal readonly SortedDictionary<int, NetPlayer> PlayersByActor = new();
    internal OrderedDictionary<string, string> PropertiesMutable = new(StringComparer.Ordinal);

    internal NetRoom(string name) => Name = name;

    public string Name { get; }
    public int MaxPlayers { get; internal set; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public bool CleanupOnLeave { get; internal set; }
    public IReadOnlyList<string> LobbyProperties { get; internal set; } = [];
    public IReadOnlyDictionary<string, string> Properties => PropertiesMutable;
    public int MasterActorNumber { get; internal set; }
    public NetPlayer? MasterClient => PlayersByActor.GetValueOrDefault(MasterActorNumber);
    public int PlayerCount => PlayersByActor.Count;

    /// <summary>The players in actor-number order, the local one included.</summary>
    public IReadOnlyCollection<NetPlayer> Players => PlayersByActor.Values;

    public NetPlayer? GetPlayer(int actorNumber) => PlayersByActor.GetValueOrDefault(actorNumber);
}

/// <summary>A region: a named service address the client can ping and connect to.</summary>
public sealed record NetRegion(string Token, string Host, int Port);
