namespace Wendmire.Net;

/// <summary>
/// A player of the current room as one client sees it. Handles compare by actor number, so a handle that came
/// in a call argument equals the one in the player list, and can be passed on in another call.
/// </summary>
public sealed class NetPlayer : IEquatable<NetPlayer>
{
    private Dictionary<string, string> _properties;

    internal NetPlayer(int actorNumber, bool isLocal, bool isMaster, Dictionary<string, string>? properties = null)
        : this(actorNumber, isLocal, isMaster, properties, "")
    {
    }

    internal NetPlayer(int actorNumber, bool isLocal, bool isMaster, Dictionary<string, string>? properties, string account)
    {
        ActorNumber = actorNumber;
        IsLocal = isLocal;
        IsMasterClient = isMaster;
        _properties = properties ?? new Dictionary<string, string>(StringComparer.Ordinal);
        Account = account;
    }

    /// <summary>
    /// The account the service checked this player's login token for, as only the room's master is told it; empty
    /// everywhere else, for a player the service does not vouch for, and on a service that vouches for nobody.
    /// </summary>
    public string Account { get; }

    /// <summary>
    /// Online: 1 for the room's creator, then the lowest number free for each newcomer (a leaver's number is free
    /// again once nothing of it is left in the room); -1 for the single player offline.
    /// </summary>
    public int ActorNumber { get; }

    /// <summary>This client's own player.</summary>
    public bool IsLocal { get; }

    /// <summary>The room's creator, who holds the world. Never changes while the room lives.</summary>
    public bool IsMasterClient { get; }

    /// <summary>False for a handle that names a player who has left (or never was in the room).</summary>
    public bool IsInRoom { get; internal set; }

    /// <summary>The player's custom properties as the room last saw them.</summary>
    public IReadOnlyDictionary<string, string> Properties => _properties;

    /// <summary>The "name" property.</summary>
    public string NickName => _properties.GetValueOrDefault(PlayerKeys.Name, "");

    internal void ReplaceProperties(Dictionary<string, string> properties) => _properties = properties;

    public bool Equals(NetPlayer? other) => other is not null && other.ActorNumber == ActorNumber;
    public override bool Equals(object? obj) => Equals(obj as NetPlayer);
    public override int GetHashCode() => ActorNumber;
    public static bool operator ==(NetPlayer? a, NetPlayer? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(NetPlayer? a, NetPlayer? b) => !(a == b);
    public override string ToString() => NickName.Length > 0 ? $"#{ActorNumber} {NickName}" : $"#{ActorNumber}";
}

/// <summary>Player property keys the layer itself knows.</summary>
public static class PlayerKeys
{
    public const string Name = "name";
}
