using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The static hub through which the connection, room and level code tell the rest of the game what happened.
/// Handlers run in the order they were added, once per add; there is no removal of one handler: the menu root
/// empties the whole hub each time the menu scene is built, before anything could fire into a dead scene.
/// A handler's exception is not caught: it stops the handlers behind it, as a bug should be loud.
/// </summary>
public static class NetworkEvents
{
    private static readonly List<Action> connected = new();
    private static readonly List<Action> joining = new();
    private static readonly List<Action> disconnected = new();
    private static readonly List<Action> leaving = new();
    private static readonly List<Action<int>> connectFailed = new();
    private static readonly List<Action> hosted = new();
    private static readonly List<Action> hosting = new();
    private static readonly List<Action<NetPlayer>> playerConnected = new();
    private static readonly List<Action<NetPlayer>> playerDisconnected = new();
    private static readonly List<Action> usersChanged = new();
    private static readonly List<Action> ready = new();
    private static readonly List<Action> regionChanged = new();

    /// <summary>Connect-failed reason: the room is missing, or the host or join was refused or timed out.</summary>
    public const int FAILED_OTHER = 0;
    public const int FAILED_PASSWORD = 1;
    public const int FAILED_FULL = 2;
    /// <summary>The room holds this source back after its wrong passwords; a right one may be tried again later.</summary>
    public const int FAILED_HELD_BACK = 3;
    /// <summary>No room of that name is listed; the joiner has been told so by name.</summary>
    public const int FAILED_MISSING = 4;

    public static void addConnected(Action handler) => Add(connected, handler);
    public static void fireConnected() => Fire(connected);

    public static void fireJoining() => Fire(joining);

    public static void addDisconnected(Action handler) => Add(disconnected, handler);
    public static void fireDisconnected() => Fire(disconnected);

    public static void fireLeaving() => Fire(leaving);

    public static void addConnectFailed(Action<int> handler) => Add(connectFailed, handler);
    public static void fireConnectFailed(int reason) => Fire(connectFailed, reason);

    public static void addHosted(Action handler) => Add(hosted, handler);
    public static void fireHosted() => Fire(hosted);

    public static void fireHosting() => Fire(hosting);

    public static void addPlayerConnected(Action<NetPlayer> handler) => Add(playerConnected, handler);
    public static void firePlayerConnected(NetPlayer player) => Fire(playerConnected, player);

    public static void addPlayerDisconnected(Action<NetPlayer> handler) => Add(playerDisconnected, handler);
    public static void firePlayerDisconnected(NetPlayer player) => Fire(playerDisconnected, player);

    public static void addUsersChanged(Action handler) => Add(usersChanged, handler);
    public static void fireUsersChanged() => Fire(usersChanged);

    public static void addReady(Action handler) => Add(ready, handler);
    public static void fireReady() => Fire(ready);

    public static void addRegionChanged(Action handler) => Add(regionChanged, handler);
    public static void fireRegionChanged() => Fire(regionChanged);

    /// <summary>Empties every event at once.</summary>
    public static void clearAll()
    {
        connected.Clear();
        joining.Clear();
        disconnected.Clear();
        leaving.Clear();
        connectFailed.Clear();
        hosted.Clear();
        hosting.Clear();
        playerConnected.Clear();
        playerDisconnected.Clear();
        usersChanged.Clear();
        ready.Clear();
        regionChanged.Clear();
    }

    private static void Add<T>(List<T> list, T handler) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(handler);
        list.Add(handler);
    }

    // Handlers added while an event fires wait for its next firing; a clearAll from inside a handler stops the
    // rest of the run. Both fall out of walking the live list up to its length at the start.
    private static void Fire(List<Action> list)
    {
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++) list[i]();
    }

    private static void Fire<T>(List<Action<T>> list, T argument)
    {
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++) list[i](argument);
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => clearAll();
}
