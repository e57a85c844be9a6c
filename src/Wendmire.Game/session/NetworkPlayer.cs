namespace Wendmire.Game;

/// <summary>
/// The game's handle for one peer of the networking service: what the event hub hands to its player handlers.
/// The network manager makes these from the service's own player records.
/// </summary>
public sealed class NetworkPlayer
{
    public NetworkPlayer(int actorNumber, string name = "", bool isLocal = false)
    {
        this.actorNumber = actorNumber;
        this.name = name;
        this.isLocal = isLocal;
    }

    /// <summary>The service's number for the peer in its room (1 the master online, -1 offline).</summary>
    public readonly int actorNumber;
    public readonly string name;
    public readonly bool isLocal;

    public override string ToString() => FormattableString.Invariant($"{name}#{actorNumber}");
}
