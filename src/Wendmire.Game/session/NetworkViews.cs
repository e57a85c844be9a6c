namespace Wendmire.Game;

/// <summary>
/// The fixed view ids of the objects every peer has: the same id must mean the same receivers everywhere, so
/// they are all kept in this one table.
/// </summary>
public static class NetworkViews
{
    /// <summary>The network object: the manager, the loader, the user handler and, for now, the chat's notices.</summary>
    public const int NETWORK = 1;

    /// <summary>The map's player spawning: places, corpses and the suicide request.</summary>
    public const int SPAWN = 2;
}
