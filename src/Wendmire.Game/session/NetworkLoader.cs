using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Moves every peer from the menu into the session's map and back. The host announces the session to every later
/// joiner with one buffered call, "tellState", and loads the map; a joiner checks the version, holds network
/// dispatch while it loads the same map, and lets it run again once the map is there, which is when ready fires.
/// After ready a client asks the master for the day clock ("askTick"/"tellTick").
/// </summary>
public partial class NetworkLoader : Behaviour
{
    private const string LOG = "NetworkLoader";

    public const string MENU_SCENE = MenuNames.SCENE;

    /// <summary>The notification a joiner of another version goes back to the menu with.</summary>
    public const string VERSION_MISMATCH = "Sorry: Version Mismatch";

    /// <summary>The scene load in progress (the map's or the menu's).</summary>
    public static SceneLoadOperation? load;

    /// <summary>The host's world clock, received with "tellState".</summary>
    public static int epoch;

    protected override void Start()
    {
        NetworkEvents.addHosted(onHosted);
        NetworkEvents.addDisconnected(onDisconnected);
        NetworkEvents.addReady(onReady);
    }

    private static NetView? view => NetworkManager.tool?.view;

    /// <summary>The master's room exists: tell every later joiner what the session is, and load the map.</summary>
    public void onHosted()
    {
        Log.Info(LOG, "Game host a Server!");
        view?.Call("tellState", RpcTarget.OthersBuffered,
            ServerConfig.map, ServerConfig.pvp, ServerConfig.clientSaves, ServerConfig.version,
            ServerConfig.timeOffset, ServerClock.getTime(), ServerConfig.mode);
        loadMap(ServerConfig.map);
    }

    /// <summary>The session's state, the first of the room's buffered calls a joiner receives.</summary>
    [RemoteCallable]
    public void tellState(int map, bool pvp, bool clientSaves, string version, int timeOffset, int worldClock, int mode, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellState))) return;
        var client = NetworkManager.client;
        // Everything behind this call waits for the map, in the order it arrives.
        client.PauseDispatch();
        if (ServerConfig.version != version)
        {
            Log.Info(LOG, $"The room runs version \"{version}\"; this game is \"{ServerConfig.version}\".");
            NetworkChat.notification = VERSION_MISMATCH;
            client.ResumeDispatch();
            RoomControl.disconnect();
            return;
        }
        if (MapNames.getSceneName(map) is not { Length: > 0 } scene || !EngineRuntime.Current.Scenes.IsRegistered(scene))
        {
            // No host of ours sends this; a room that does cannot be played, and must not leave dispatch held.
            Log.Warn(LOG, $"The room's map {map} is not a map of this game; leaving.");
            client.ResumeDispatch();
            RoomControl.disconnect();
            return;
        }
        ServerConfig.map = map;
        ServerConfig.pvp = pvp;
        ServerConfig.clientSaves = clientSaves;
        ServerConfig.timeOffset = timeOffset;
        ServerConfig.mode = mode;
        epoch = worldClock;
        loadMap(map);
    }

    private static void loadMap(int map)
    {
        AudioListener.Volume = 0f;
        Destroy(GameObject.Find(MenuNames.MENU));
        load = EngineRuntime.Current.Scenes.LoadSceneAsync(MapNames.getSceneName(map));
    }

    /// <summary>
    /// A scene has finished building (and the session's components are on it): outside the menu, dispatch runs
    /// again, then ready fires, and only then do the calls that waited run, in arrival order.
    /// </summary>
    public static void onSceneLoaded(Scene scene)
    {
        if (scene.Name == MENU_SCENE) return;
        NetworkManager.resumeDispatch();
        NetworkEvents.fireReady();
    }

    public void onReady()
    {
        var client = NetworkManager.client;
        if (client.InRoom && !client.IsMasterClient) view?.Call("askTick", RpcTarget.MasterClient, client.LocalPlayer);
    }

    [RemoteCallable]
    public void askTick(NetPlayer player, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(player, info, nameof(askTick))) return;
        if (!NetworkInterpolation.stateAsks.allow(info.Sender, int.MinValue, nameof(askTick))) return;
        view?.Call("tellTick", info.Sender, Sun.tick);
    }

    [RemoteCallable]
    public void tellTick(float tick, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellTick))) return;
        Sun.tick = tick;
        Sun.lastTick = Time.RealtimeSinceStartup;
        if (Sun.tool is { } sun && !sun.IsDestroyed) sun.cycle();
    }

    /// <summary>The room has been left: back to the menu.</summary>
    public void onDisconnected()
    {
        NetworkManager.tool?.removeView();
        AudioListener.Volume = 0f;
        load = EngineRuntime.Current.Scenes.LoadSceneAsync(MENU_SCENE);
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        load = null;
        epoch = 0;
    }
}
