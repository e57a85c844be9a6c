using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Owns the game's one connection to the networking service: connects, joins the lobby, keeps the room list,
/// turns the service's reports into the events of the hub, switches to offline single-player, reconnects, pings
/// listed rooms and delivers error messages to one player. Created with the menu scene, it keeps its object
/// (named "network") across the map scenes, and gives way to the fresh one the next menu scene brings.
/// </summary>
public partial class NetworkManager : Behaviour
{
    private const string LOG = "Network";

    /// <summary>Console lines: what a dedicated host shows its operator in the terminal.</summary>
    public const string CONSOLE = "Console";

    public const string OBJECT_NAME = "network";

    /// <summary>
    /// Rooms and lobbies are kept apart by this as well as by the application id. It names the wire protocol of
    /// the game, not the build: builds that differ must still meet, so the session-state message can turn the
    /// joiner away with the version text.
    /// </summary>
    public const string NETWORK_GAME_VERSION = "wendmire-1";

    public const string DEFAULT_APP_ID = "wendmire";

    /// <summary>The live manager; other parts send their network calls through it.</summary>
    public static NetworkManager? tool;

    /// <summary>The rooms of the last room list, replaced whole by every report.</summary>
    public static List<RoomInfo> roomInfos = new();

    /// <summary>The lobby joined last has reported its room list.</summary>
    public static bool hasRoomList;

    private static NetClientOptions? clientOptions;
    private static NetClient? clientValue;

    /// <summary>How long a failed connection waits before the manager tries again.</summary>
    public static float retryDelay = 5f;

    /// <summary>
    /// Real seconds of trying before the player is told the service does not answer. The manager keeps trying
    /// after that, and takes the message down once it gets through.
    /// </summary>
    public static float serviceWait = 15f;

    /// <summary>The service has not answered for <see cref="serviceWait"/>; a session start gives up on it.</summary>
    public static bool serviceUnreachable;

    /// <summary>The line the player was shown about it, so that only that line is taken down later.</summary>
    private static string unreachableText = "";

    /// <summary>The one connection of this run of the game, made on first use.</summary>
    public static NetClient client => clientValue ??= new NetClient(options);

    /// <summary>The service's realtime application id; the application-id chooser may replace it.</summary>
    public static string appId
    {
        get => options.AppId;
        set => options.AppId = value;
    }

    private static NetClientOptions options => clientOptions ??= new NetClientOptions
    {
        AppId = DEFAULT_APP_ID,
        GameVersion = NETWORK_GAME_VERSION,
        Regions = ServiceRegions.regions,
        Logger = new LogBridge("Net"),
        ObjectHost = NetworkObjects.host,
    };

    /// <summary>The local peer is the master client of the room it is in.</summary>
    public static bool isMaster => clientValue is { IsMasterClient: true };

    /// <summary>The view that the manager, the loader and the handler send their calls through.</summary>
    public NetView? view { get; private set; }

    private bool subscribed;
    private bool wasInRoom;
    private bool abandonJoin;
    private bool leavingAbandoned;
    private Coroutine? connecting;
    private float retryAt = float.MaxValue;
    // The wall clock, not the frame clock: a slow or fixed-step run must not stretch the wait.
    private readonly Stopwatch trying = new();

    protected override void Start()
    {
        tool = this;
        GameObject.Name = OBJECT_NAME;
        DontDestroyOnLoad(GameObject);
        // Our service lets the master close other players' connections at any time: nothing to allow here.
        client.OfflineMode = false;
        subscribe();
        registerView();
        CCUerManager.Initialize();
        client.NickName = PlayerSettings.userName;
        connectToService();
    }

    // The frame's network phase: what arrived is applied before any game component's Update reads the state.
    protected override void NetworkUpdate()
    {
        if (clientValue is null) return;
        client.Service();
        if (Time.RealtimeSinceStartup >= retryAt)
        {
            retryAt = float.MaxValue;
            if (client.State == ClientState.Disconnected && !client.OfflineMode) connectToService();
        }
        if (!serviceUnreachable && trying.IsRunning && trying.Elapsed.TotalSeconds > serviceWait) reportUnreachable();
    }

    /// <summary>Tells the player, on screen and in the log, that the service does not answer.</summary>
    private void reportUnreachable()
    {
        serviceUnreachable = true;
        var region = ServiceRegions.find(ServiceRegions.current);
        string address = region is null ? ServiceRegions.current : $"{region.Host}:{region.Port}";
        unreachableText = SessionMessages.serviceUnreachable(address);
        Log.Error(LOG, $"{unreachableText} Still trying.");
        MenuRegister.openInfo(unreachableText, MenuRegister.ERROR_ICON);
    }

    // Calls made during the frame go out at its end, not a frame later.
    protected override void LateUpdate() => clientValue?.Flush();

    protected override void OnLevelLoaded(string sceneName)
    {
        // The menu scene brings its own manager; the one kept from the session gives way.
        if (GameObject.Name == OBJECT_NAME && sceneName == MenuNames.SCENE) Destroy(GameObject);
    }

    protected override void OnApplicationQuit()
    {
        if (!ReferenceEquals(tool, this) || clientValue is null) return;
        if (client.State != ClientState.Disconnected) RoomControl.disconnect();
        client.Flush();
        client.Dispose();
        LocalService.stop();
    }

    protected override void OnDestroy()
    {
        unsubscribe();
        removeView();
        if (ReferenceEquals(tool, this)) tool = null;
    }

    // ---- connection ------------------------------------------------------------------------------------------

    /// <summary>
    /// Connects to the current region's service and joins its lobby, unless a connection is already under way.
    /// When the machine's own service does not answer, this process runs it first.
    /// </summary>
    public void connectToService()
    {
        if (connecting is { IsDone: false }) return;
        if (!client.OfflineMode && !trying.IsRunning) trying.Start();
        switch (client.State)
        {
            case ClientState.Disconnected when !client.OfflineMode:
                connecting = StartCoroutine(connectRoutine());
                break;
            case ClientState.Connected when !client.OfflineMode:
                client.JoinLobby();
                break;
        }
    }

    private IEnumerator connectRoutine()
    {
        var region = ServiceRegions.find(ServiceRegions.current);
        if (region is null)
        {
            Log.Error(LOG, $"No service address is configured for region \"{ServiceRegions.current}\".");
            yield break;
        }
        if (ServiceRegions.mayEmbed(region) && !LocalService.running)
        {
            var ping = client.PingRegion(region);
            // Real time, not game time: this waits on the network, whatever the frame clock does.
            var clock = Stopwatch.StartNew();
            while (!ping.IsDone && clock.Elapsed < LocalService.probeTime) yield return null;
            if (!ping.IsDone) LocalService.tryStart(region.Host, region.Port);
        }
        if (client.State != ClientState.Disconnected || client.OfflineMode) yield break;
        client.NickName = PlayerSettings.userName;
        client.AccountToken = LoginData.accountToken();
        if (!client.ConnectToRegion(region.Token)) scheduleRetry();
    }

    private void stopConnecting()
    {
        if (connecting is not null) StopCoroutine(connecting);
        connecting = null;
        retryAt = float.MaxValue;
        trying.Reset();
    }

    private void scheduleRetry() => retryAt = Time.RealtimeSinceStartup + retryDelay;

    /// <summary>Leaves the service and hosts the offline single-player room (the single-player and tutorial buttons).</summary>
    public void SwitchToOffline() => StartCoroutine(SwitchToOfflineRoutine());

    /// <summary>Connects again, with the application id that may just have changed.</summary>
    public void ReloadNetwork() => StartCoroutine(ReloadNetworkRoutine());

    private IEnumerator SwitchToOfflineRoutine()
    {
        stopConnecting();
        client.Disconnect();
        // Not only "connected": a connection still being made must end too before offline mode may go on.
        while (client.State != ClientState.Disconnected) yield return null;
        client.OfflineMode = true;
        Database.ensurePlayerId();
        string room = "Singleplayer_" + GameRandom.Range(0, 999999).ToString(CultureInfo.InvariantCulture);
        RoomControl.hostRoom(1, room, "", false);
    }

    private IEnumerator ReloadNetworkRoutine()
    {
        stopConnecting();
        client.Disconnect();
        while (client.State != ClientState.Disconnected) yield return null;
        client.OfflineMode = false;
        connectToService();
    }

    /// <summary>Asks the region's service for a new connection (the region dropdown).</summary>
    internal IEnumerator switchRegionRoutine(string token)
    {
        stopConnecting();
        client.Disconnect();
        while (client.State != ClientState.Disconnected) yield return null;
        client.OfflineMode = false;
        ServiceRegions.current = token;
        connectToService();
    }

    // ---- the service's reports -------------------------------------------------------------------------------

    private void subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        var c = client;
        c.Connected += onConnected;
        c.JoinedLobby += onJoinedLobby;
        c.RoomListUpdated += onRoomList;
        c.CreatedRoom += onCreatedRoom;
        c.JoinedRoom += onJoinedRoom;
        c.JoinRoomFailed += onRefused;
        c.CreateRoomFailed += onRefused;
        c.LeftRoom += onLeftRoom;
        c.PlayerEntered += onPlayerEntered;
        c.PlayerLeft += onPlayerLeft;
        c.Disconnected += onServiceDisconnected;
        c.RoomLost += onRoomLost;
    }

    private void unsubscribe()
    {
        if (!subscribed || clientValue is null) return;
        subscribed = false;
        var c = clientValue;
        c.Connected -= onConnected;
        c.JoinedLobby -= onJoinedLobby;
        c.RoomListUpdated -= onRoomList;
        c.CreatedRoom -= onCreatedRoom;
        c.JoinedRoom -= onJoinedRoom;
        c.JoinRoomFailed -= onRefused;
        c.CreateRoomFailed -= onRefused;
        c.LeftRoom -= onLeftRoom;
        c.PlayerEntered -= onPlayerEntered;
        c.PlayerLeft -= onPlayerLeft;
        c.Disconnected -= onServiceDisconnected;
        c.RoomLost -= onRoomLost;
    }

    private void onConnected()
    {
        trying.Reset();
        if (serviceUnreachable)
        {
            serviceUnreachable = false;
            if (MenuRegister.statusShown && MenuRegister.statusText == unreachableText) MenuRegister.closeInfo();
        }
        Log.Info(LOG, "Connected to master!");
        client.JoinLobby();
    }

    private void onJoinedLobby()
    {
        hasRoomList = false;
        Log.Info(LOG, "Joined Lobby!");
    }

    private void onRoomList(IReadOnlyList<RoomInfo> rooms)
    {
        roomInfos = rooms.ToList();
        hasRoomList = true;
    }

    private void onCreatedRoom()
    {
        if (abandonJoin) return;
        NetworkEvents.fireHosted();
        Log.Info(CONSOLE, "Server initialized...");
    }

    private void onJoinedRoom()
    {
        if (abandonJoin)
        {
            // The player pressed Cancel while the service was still answering: leave the room it admitted us to,
            // quietly, as the game never was in it.
            abandonJoin = false;
            leavingAbandoned = true;
            client.LeaveRoom();
            return;
        }
        wasInRoom = true;
        if (!client.IsMasterClient) NetworkEvents.fireConnected();
    }

    private void onRefused(JoinFailure failure)
    {
        abandonJoin = false;
        string message = failure.Message.ToLowerInvariant();
        NetworkEvents.fireConnectFailed(failureReason(message));
        Log.Error(LOG, message);
        RoomControl.disconnect();
    }

    /// <summary>The connect-failed reason of a refusal message, in any letter case.</summary>
    public static int failureReason(string message) => message.ToLowerInvariant() switch
    {
        "toomanyconnectedplayers" => NetworkEvents.FAILED_FULL,
        "invalidpassword" => NetworkEvents.FAILED_PASSWORD,
        "heldback" => NetworkEvents.FAILED_HELD_BACK,
        _ => NetworkEvents.FAILED_OTHER,
    };

    private void onLeftRoom()
    {
        wasInRoom = false;
        if (leavingAbandoned)
        {
            leavingAbandoned = false;
            client.JoinLobby();
            return;
        }
        NetworkEvents.fireDisconnected();
    }

    private void onPlayerEntered(NetPlayer player) => NetworkEvents.firePlayerConnected(player);

    private void onPlayerLeft(NetPlayer player) => NetworkEvents.firePlayerDisconnected(player);

    /// <summary>
    /// The service went away under the room. A master saves the world first, while it still knows itself the master;
    /// a dedicated host then opens its room again once the service is back, as the menu reconnects by itself.
    /// </summary>
    private void onRoomLost(DisconnectReason reason, string text)
    {
        if (!client.IsMasterClient) return;
        Log.Info(LOG, $"The room was lost with the service ({reason}); saving the world before anything else.");
        RoomControl.save();
        if (ServerConfig.dedicated && HostMenu.lastHosted is { dedicated: true } choices)
        {
            Log.Info(CONSOLE, $"The room \"{choices.roomName}\" opens again when the networking service is back.");
            QuickStart.pending = new HostRequest(choices) { again = true };
        }
    }

    private void onServiceDisconnected(DisconnectReason reason, string text)
    {
        abandonJoin = false;
        leavingAbandoned = false;
        hasRoomList = false;
        // The rooms were that service's: the browser stops showing them now, not at the next Refresh.
        roomInfos = new List<RoomInfo>();
        RoomControl.sortRooms();
        Log.Info(LOG, $"Disconnected from the service ({reason}{(text.Length > 0 ? ": " + text : "")}).");
        // Kicked, or the master ended the room: the room is gone as surely as if it had been left.
        if (wasInRoom)
        {
            wasInRoom = false;
            if (NetworkChat.notification.Length == 0 && SessionMessages.forEndedRoom(reason) is { } why)
                NetworkChat.notification = why;
            NetworkEvents.fireDisconnected();
        }
        else if (reason is DisconnectReason.ServiceStopping or DisconnectReason.ServiceClosed)
        {
            // A service that stops and starts again (a restarted serve) must find the menu back in its lobby.
            Log.Error(LOG, $"{SessionMessages.serviceClosed} Trying again.");
            MenuRegister.openInfo(SessionMessages.serviceClosed, MenuRegister.ERROR_ICON);
            unreachableText = SessionMessages.serviceClosed;
            serviceUnreachable = true;
            retryLater();
        }
        else if (reason is not (DisconnectReason.ClientRequest or DisconnectReason.Refused))
        {
            retryLater();
        }
    }

    private void retryLater()
    {
        if (!client.OfflineMode && !trying.IsRunning) trying.Start();
        scheduleRetry();
    }

    /// <summary>Cancel while a create or join is on its way: the answer that still comes is turned down.</summary>
    internal static void abandonPendingJoin()
    {
        if (tool is not null && clientValue is { State: ClientState.Joining }) tool.abandonJoin = true;
    }

    // ---- the view ----------------------------------------------------------------------------------------------

    private void registerView()
    {
        var targets = new List<object> { this };
        if (GetComponent<NetworkLoader>() is { } loader) targets.Add(loader);
        if (GetComponent<NetworkChat>() is { } chat) targets.Add(chat);
        if (GetComponent<NetworkHandler>() is { } handler) targets.Add(handler);
        view = client.RegisterSceneView(NetworkViews.NETWORK, targets.ToArray());
    }

    /// <summary>Forgets the view, so nothing more arrives for it (the loader does this on leaving a room).</summary>
    internal void removeView()
    {
        if (view is null || clientValue is null) return;
        if (ReferenceEquals(client.FindView(view.ViewId), view)) client.UnregisterView(view.ViewId);
        view = null;
    }

    // ---- pings --------------------------------------------------------------------------------------------------

    /// <summary>Measures the ping of a row of the filtered room list for the server browser.</summary>
    public void pingServer(int row) => StartCoroutine(PingRoutine(row));

    public const int PING_POLLS = 20;
    public const int PING_FAILED = 2001;

    private IEnumerator PingRoutine(int row)
    {
        if ((uint)row >= (uint)RoomControl.filtered.Length) yield break;
        // A row names a room, and a room is no address: what answers is its region's service, which is the one
        // this client is connected to (the lobby lists only that service's rooms).
        var region = client.CurrentRegion ?? ServiceRegions.find(ServiceRegions.current);
        if (region is null) yield break;
        var ping = client.PingRegion(region);
        int polls = 0;
        while (!ping.IsDone && polls < PING_POLLS)
        {
            polls++;
            yield return new WaitForSecondsRealtime(0.1f);
        }
        if ((uint)row >= (uint)RoomControl.filtered.Length) yield break;
        int result = polls < PING_POLLS && ping.IsDone ? ping.RoundTripMs : PING_FAILED;
        var entry = RoomControl.filtered[row];
        entry.ping = result;
        if ((uint)entry.index < (uint)RoomControl.entries.Length)
        {
            RoomControl.entries[entry.index].ping = result;
            ServerBrowserMenu.updatePing(row, result);
        }
    }

    // ---- messages to one player ----------------------------------------------------------------------------------

    /// <summary>Shows a message in a player's in-game error box: here at once, or sent to that player.</summary>
    public static void error(string text, string icon, NetPlayer player)
    {
        if (player.IsLocal)
        {
            HUDGame.openError(text, icon);
            return;
        }
        tool?.view?.Call("openError", player, text, icon);
    }

    [RemoteCallable]
    public void openError(string text, string icon, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(openError))) return;
        HUDGame.openError(text, icon);
    }

    /// <summary>Resumes network dispatch, if there is a connection at all.</summary>
    internal static void resumeDispatch() => clientValue?.ResumeDispatch();

    internal static void resetStatics()
    {
        clientValue?.Dispose();
        clientValue = null;
        clientOptions = null;
        tool = null;
        roomInfos = new List<RoomInfo>();
        hasRoomList = false;
        retryDelay = 5f;
        serviceWait = 15f;
        serviceUnreachable = false;
        unreachableText = "";
    }
}
