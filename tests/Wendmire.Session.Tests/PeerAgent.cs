/*
 * Boots, steps and ends one peer's game, and gives a test its state as plain values. Boot must
 * come first: it creates the engine host, registers the scenes, hooks the callbacks, points the
 * services at loopback and logs in last. Each Step then runs one frame, while scene, network and
 * log callbacks fill lists that the properties return as copies. Actions go through the game's own
 * menus and static classes. Only runtime types may pass between test and peer, so players are
 * named by actor number and looked up here.
 */
using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Net;

namespace Wendmire.Session.Tests;

/// <summary>
/// The game of one peer, driven from inside the peer's load context: a headless engine on a manual clock, the
/// game booted as the app boots it, and small stand-in scenes under the names the session loads.
/// </summary>
public sealed partial class PeerAgent : IPeer
{
    /// <summary>
    /// SendProbe finds the view by this number, so all peers in a test must register the probe
    /// under the same one.
    /// </summary>
    public const int PROBE_VIEW = 9001;

    private readonly List<string> events = new();
    /// <summary>
    /// Holds the active scene's name at each ready event; its count also tells a probe call how
    /// many readies came before it.
    /// </summary>
    private readonly List<string> readyScenes = new();
    /// <summary>
    /// Guarded by a lock on the list itself, in onLine and LogLines alike.
    /// </summary>
    private readonly List<string> logLines = new();
    private readonly List<string> probeCalls = new();
    private readonly List<string> spyCalls = new();
    private HeadlessHost? host;
    private Spy? spy;
    private int mapLoadFrames = 3;

    public string Name { get; private set; } = "";

    /// <summary>
    /// The optional texts choose the start: startWith is "join:room" or another kind with a room,
    /// which hosts; webLogin is address, email and password on three lines.
    /// </summary>
    public void Boot(string dataDirectory, string name, string account, int servicePort, bool embedService, int loadFrames, string startWith, bool withRegionIn,
        string webLogin = "")
    {
        Name = name;
        // Zero or a negative count becomes 1, which loads a map without a progress step in
        // between.
        mapLoadFrames = Math.Max(1, loadFrames);
        // Hooked before the host is created, so log lines from the engine's start and the game's
        // boot are kept too.
        Log.LineWritten += onLine;
        // The engine's own settings a test may change; the game's statics start afresh in its boot.
        VoiceCapture.Source = VoiceCapture.MICROPHONE;
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDirectory });
        GameBoot.setup(host.Runtime);
        registerScenes(host.Runtime.Scenes);
        // Hooked before the login at the end of Boot, so that a scene loaded by it is recorded and
        // the menu's network hooks are added.
        host.Runtime.Scenes.SceneLoaded += onSceneLoaded;

        // Nothing leaves this machine, and nothing waits long for what does not answer.
        Database.clockAddress = "http://127.0.0.1:9/";
        Database.clockTimeout = TimeSpan.FromMilliseconds(200);
        WebSettings.useAddress("http://127.0.0.1:9/");
        NetworkManager.retryDelay = 0.5f;
        // The peers' clocks run faster than the wall clock the service stamps calls with.
        Player.checkSpeed = false;
        QuickStart.clockWait = 1f;
        // An embedded service is configured as the local region on this port; otherwise the peer
        // uses a service already listening there.
        if (embedService) ServiceRegions.configure(ServiceRegions.LOCAL, ServiceRegions.LOOPBACK, servicePort);
        else ServiceRegions.useService(ServiceRegions.LOOPBACK, servicePort);
        // Adds a second region, "in", that leads to the same port, so region choice can be tested
        // with one service.
        if (withRegionIn) ServiceRegions.configure("in", ServiceRegions.LOOPBACK, servicePort);

        spy = new Spy(spyCalls);
        // Registered on the client and not on the game's network object, so the probe does not
        // depend on that object being rebuilt.
        NetworkManager.client.RegisterSceneView(PROBE_VIEW, new Probe(this));
        if (startWith.Length > 0)
        {
            // Splits at the first colon, so "join:a:b" joins room "a:b". A text without a colon
            // throws.
            var (kind, room) = (startWith[..startWith.IndexOf(':')], startWith[(startWith.IndexOf(':') + 1)..]);
            QuickStart.pending = kind == "join"
                ? new JoinRequest(room, "")
                : new HostRequest(new HostChoices { name = room, roomName = room });
        }
        // As the app does: a service this game runs itself checks logins with the web service the game logs in at.
        if (embedService && webLogin.Length > 0) LocalService.accountCheck = Wendmire.Web.TokenCheck.Through(webLogin.Split('\n')[0]);
        // A web login wins over account. With neither, the game starts offline; with an account
        // alone, its text serves as both the first and the last argument of signIn.
        if (webLogin.Length > 0) logInAt(webLogin.Split('\n'));
        else if (account.Length == 0) Launcher.OfflineGame();
        else LoginData.signIn(account, "", account);
    }

    /// <summary>Logs in with an account of a web server, as <c>--email</c> does, and enters the menu as it.</summary>
    private static void logInAt(string[] login)
    {
        WebSettings.useAddress(login[0]);
        // login returns null on success and a reason on refusal; throwing here makes a failed
        // login end the boot instead of leaving the peer outside the menu.
        if (AccountLogin.login(login[1], login[2], out var account) is { } refused)
            throw new InvalidOperationException($"The login as {login[1]} was refused: {refused}");
        AccountLogin.signIn(account);
    }

    private void onLine(LogLevel level, string category, string message)
    {
        // The lock lets a line arrive on another thread while LogLines copies the list.
        lock (logLines) logLines.Add($"{level} {category}: {message}");
    }

    private void registerScenes(SceneManager scenes)
    {
        // The menu as the content builds it: the named objects the session's components go on.
        scenes.Register("menu", (Scene _) =>
        {
            foreach (string name in (string[])["menu", "network", "loadingScreen", "display"]) new GameObject(name);
        });
        // The builder runs again for each load, so every load of a map gets new objects.
        foreach (string map in (string[])["tutorial", "pei", "arena", "arizona"])
            scenes.Register(map, (Scene _) => buildMap(map));
    }

    /// <summary>A level root named after the level with its players' containers, built over several frames.</summary>
    private IEnumerable<float> buildMap(string name)
    {
        // Everything up to the yield loop is built before the first progress value, so the extra
        // frames only delay the end of loading.
        var root = new GameObject(name);
        var players = child(root, "players");
        var spawns = child(players, "spawns");
        child(players, "models");
        // Puts spawn0 at x = 0 and spawn1 at x = 10, both at the floor's height.
        for (int i = 0; i < 2; i++) child(spawns, "spawn" + i).Transform.Position = new Vector3(10 * i, 2, 5);
        // A floor at the spawn points' height for the avatars to stand on.
        // The item container with two loot points far from the spawn points (the session adds the region tracker).
        var items = child(root, "items");
        var loot = child(items, "spawns");
        child(items, "models");
        child(loot, "food").Transform.Position = new Vector3(-300, 2, 5);
        child(loot, "medical").Transform.Position = new Vector3(-300, 2, 15);
        // One police car beside the spawn points, always the same kind (four seats, a siren).
        var vehicles = child(root, "vehicles");
        child(vehicles, "models");
        var car = child(child(vehicles, "spawns"), "policeCar");
        car.Transform.SetPositionAndRotation(new Vector3(30, 2.05f, 5), VectorMath.Euler(0, -90, 0));
        var floor = child(root, "floor");
        floor.Transform.Position = new Vector3(0, 1, 0);
        // Two units high around y = 1, so its top lies at y = 2, where the spawn points are.
        floor.AddComponent<BoxCollider>().Size = new Vector3(2000, 2, 2000);
        buildWorld(root);
        // With three frames this yields 1/3 and 2/3 and then ends; with one frame it yields
        // nothing.
        for (int frame = 1; frame < mapLoadFrames; frame++) yield return frame / (float)mapLoadFrames;
    }

    /// <summary>
    /// Parents without keeping the world position, so the child starts at its parent's origin.
    /// </summary>
    private static GameObject child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// Records each scene, but subscribes to network events only for the menu. Subscribing on map
    /// scenes as well would record an event more than once.
    /// </summary>
    private void onSceneLoaded(Scene scene)
    {
        events.Add("scene:" + scene.Name);
        if (scene.Name != "menu") return;
        // The menu empties the hub each time it is built; listen again behind the game's own subscribers.
        NetworkEvents.addConnected(() => events.Add("connected"));
        NetworkEvents.addDisconnected(() => events.Add("disconnected"));
        NetworkEvents.addConnectFailed(code => events.Add("connectFailed:" + code));
        NetworkEvents.addHosted(() => events.Add("hosted"));
        NetworkEvents.addPlayerConnected(p => events.Add("playerConnected:" + p.ActorNumber));
        NetworkEvents.addPlayerDisconnected(p => events.Add("playerDisconnected:" + p.ActorNumber));
        NetworkEvents.addReady(() =>
        {
            // The scene is read when the event fires, and " paused" is added if the client is
            // still holding back calls, so a test can check the order of readiness and dispatch.
            string active = EngineRuntime.Current.Scenes.ActiveScene.Name;
            readyScenes.Add(active);
            events.Add("ready:" + active + (NetworkManager.client.IsDispatchPaused ? " paused" : ""));
        });
    }

    /// <summary>
    /// Runs one frame, then makes sure the spy listens on the current network view. The Contains
    /// check keeps it from being added again each frame. A call dispatched in the very frame that
    /// creates the view comes before the spy is attached.
    /// </summary>
    public void Step()
    {
        host!.StepFrame();
        // Each new network object brings a new view; the spy rides along on it.
        if (NetworkManager.tool?.view is { } view && !view.Targets.Contains(spy!)) view.AddTarget(spy!);
    }

    private static NetClient client => NetworkManager.client;

    public string Scene => EngineRuntime.Current.Scenes.ActiveScene.Name;
    public string ClientState => client.State.ToString();
    public bool InLobby => client.InLobby;
    public bool InRoom => client.InRoom;
    public bool IsMaster => client.IsMasterClient;
    public int Actor => client.LocalPlayer.ActorNumber;
    public bool DispatchPaused => client.IsDispatchPaused;
    /// <summary>
    /// Outside a room, the name is empty, the player limit 0 and the visibility false.
    /// </summary>
    public string RoomName => client.CurrentRoom?.Name ?? "";
    public int RoomMaxPlayers => client.CurrentRoom?.MaxPlayers ?? 0;
    public bool RoomVisible => client.CurrentRoom?.IsVisible ?? false;
    public string[] ListedRooms => NetworkManager.roomInfos.Select(r => r.Name).ToArray();
    public bool HasRoomList => NetworkManager.hasRoomList;

    /// <summary>
    /// Throws when no listed room has this name, so a test should wait for it in ListedRooms first.
    /// </summary>
    public string[] ListedProperties(string room) =>
        NetworkManager.roomInfos.First(r => r.Name == room).Properties.Select(p => p.Key + "=" + p.Value).ToArray();

    public string[] Events => events.ToArray();
    public string[] ReadyScenes => readyScenes.ToArray();
    /// <summary>
    /// Empty while the status is hidden, even if an old text is still set.
    /// </summary>
    public string StatusText => MenuRegister.statusShown ? MenuRegister.statusText : "";
    public string Notification => NetworkChat.notification;

    public string[] LogLines
    {
        get
        {
            lock (logLines) return logLines.ToArray();
        }
    }

    public string Config => FormattableString.Invariant(
        $"map={ServerConfig.map} pvp={ServerConfig.pvp} saves={ServerConfig.clientSaves} offset={ServerConfig.timeOffset} mode={ServerConfig.mode} dedicated={ServerConfig.dedicated} password={ServerConfig.hasPassword}");

    public int Epoch => NetworkLoader.epoch;

    public float SunTick
    {
        get => Sun.tick;
        set => Sun.tick = value;
    }

    public int ClockOffset
    {
        get => ServerClock.offset;
        set => ServerClock.offset = value;
    }

    public string Version
    {
        get => ServerConfig.version;
        set => ServerConfig.version = value;
    }

    public float RoomWait { set => QuickStart.roomWait = value; }

    public bool Loading => LoadingScreen.loading;
    public bool HasAvatar => EngineObject.IsAlive(Player.model);
    /// <summary>
    /// Looks for the component as well as the object, so a bare object named "dedicated" does not
    /// count.
    /// </summary>
    public bool HasConsole => GameObject.Find("dedicated")?.GetComponent<Dedicated>() is not null;
    /// <summary>
    /// Counts by object name, so a leftover network object beside the current one shows as 2.
    /// </summary>
    public int NetworkObjects => EngineObject.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == NetworkManager.OBJECT_NAME);
    public int Covers => EngineObject.FindObjectsOfType<LoadingScreen>().Length;
    public string UserName => PlayerSettings.userName;
    public string[] Users => NetworkUserList.users.Select(u => $"{u.name} {u.id} {u.player.ActorNumber} {u.reputation}").ToArray();
    public string UserId => PlayerSettings.userId;
    /// <summary>
    /// Overwrites the id in the settings only, without a new login, so the peer can claim an id it
    /// did not sign in with.
    /// </summary>
    public void ClaimId(string id) => PlayerSettings.userId = id;
    public string DeviceId => DeviceIdentity.get();
    public string BanText => Preferences.GetString(BanList.KEY, "");
    public bool RunsLocalService => LocalService.running;
    public string Region => client.CurrentRegion?.Token ?? "";
    /// <summary>
    /// Empty when the scene has no region selector, where SelectRegion throws.
    /// </summary>
    public string[] RegionOptions => EngineObject.FindObjectOfType<RegionSelector>()?.options.ToArray() ?? [];
    public string[] SpyCalls => spyCalls.ToArray();
    public string[] ProbeCalls => probeCalls.ToArray();

    /// <summary>
    /// Goes straight to HostMenu.host with finished choices, bypassing the typed fields that
    /// HostFromWindow exercises; room serves as both name and roomName.
    /// </summary>
    public void Host(string room, int map, string password, int maxPlayers, bool pvp, int mode, bool dedicated, bool saves) =>
        HostMenu.host(new HostChoices
        {
            name = room,
            roomName = room,
            password = password,
            maxPlayers = maxPlayers,
            map = map,
            pvp = pvp,
            mode = mode,
            dedicated = dedicated,
            save = saves,
        });

    public void Join(string room, string password) => ConnectMenu.connect(room, password);

    public void PlaySingle(int map, int mode) => SingleplayerMenu.play(map, mode);

    public void Leave() => RoomControl.disconnect();

    public void Quit() => host!.Runtime.Quit();

    public void Kick(int actor, string reason) => RoomControl.kickPlayer(playerOf(actor), reason);

    public void Ban(int actor, string name, string id, string reason) => RoomControl.banPlayer(playerOf(actor), name, id, reason);

    public void StoreBan(string name, string id) => BanList.addBan(name, id);

    public void QuitWhenOver() => QuickStart.quitWhenOver = true;

    /// <summary>
    /// Null until a quit is requested, so a running game differs from one that quit with code 0.
    /// </summary>
    public int? ExitCode => host!.Runtime.Platform.QuitRequested ? host.Runtime.Platform.ExitCode : null;

    /// <summary>
    /// Throws outside a room or for an unknown actor, so a mistaken number fails the test at once
    /// instead of sending a call to nobody.
    /// </summary>
    private static NetPlayer playerOf(int actor) =>
        client.CurrentRoom?.GetPlayer(actor) ?? throw new InvalidOperationException($"actor {actor} is not in the room");

    /// <summary>
    /// Accepts "others", "all" or "buffered"; the tag comes back in ProbeCalls on each peer whose
    /// probe ran.
    /// </summary>
    public void SendProbe(string target, string tag)
    {
        var rpc = target switch
        {
            "others" => RpcTarget.Others,
            "all" => RpcTarget.All,
            "buffered" => RpcTarget.AllBuffered,
            _ => throw new ArgumentException(target),
        };
        client.FindView(PROBE_VIEW)!.Call("probe", rpc, tag);
    }

    /// <summary>
    /// Actor 0 sends to all other peers; another number must be an actor in the room, who alone
    /// gets the call.
    /// </summary>
    public void CallNetwork(string method, int actor, object[] args)
    {
        var view = NetworkManager.tool?.view ?? throw new InvalidOperationException("no network view");
        if (actor == 0) view.Call(method, RpcTarget.Others, args);
        else view.Call(method, playerOf(actor), args);
    }

    /// <summary>
    /// The position counts in the finished list: arguments a, b with at = 1 become a, player, b. It
    /// must lie between 0 and the argument count, or Insert throws.
    /// </summary>
    public void CallNetworkNaming(string method, int actor, object[] args, int at, int named)
    {
        var all = args.ToList();
        all.Insert(at, playerOf(named));
        CallNetwork(method, actor, all.ToArray());
    }

    /// <summary>
    /// Sorts and then filters, and returns the names left in RoomControl.filtered. ShownRooms and
    /// RowPing read the same list, so a row number from before this call may mean another room
    /// after it.
    /// </summary>
    public string[] SortAndFilter(string name, int pvp, int dedicated, int saves, int space, int ping, int mode, int map, bool noPassword)
    {
        RoomControl.sortRooms();
        RoomControl.filterRooms(name, pvp, dedicated, saves, space, ping, mode, map, noPassword);
        return RoomControl.filtered.Select(e => e.name).ToArray();
    }

    public void Ping(int row) => NetworkManager.tool!.pingServer(row);

    public string[] ShownRooms => RoomControl.filtered.Select(e => e.name).ToArray();

    public int RowPing(int row) => RoomControl.filtered[row].ping;

    public void SelectRegion(string code)
    {
        var selector = EngineObject.FindObjectOfType<RegionSelector>() ?? throw new InvalidOperationException("no region selector");
        // A code that is not among the options is passed on as index -1.
        selector.onValueChanged(selector.options.IndexOf(code));
    }

    /// <summary>
    /// Does nothing before Boot has made a host or on a second call. The log hook goes first, so
    /// shutdown lines are not recorded; the network statics are reset only after the host has
    /// ended, and the local service is stopped last. The recorded lists stay readable.
    /// </summary>
    public void Dispose()
    {
        if (host is null) return;
        Log.LineWritten -= onLine;
        host.Dispose();
        NetworkManager.resetStatics();
        LocalService.stop();
        host = null;
    }

    /// <summary>The test's own remote-callable receiver: what ran, when, in which scene.</summary>
    private sealed class Probe(PeerAgent agent)
    {
        /// <summary>
        /// Must keep the name and argument that SendProbe calls with. An entry such as "a ready=1
        /// scene=pei" shows that the call ran after one ready event, in pei.
        /// </summary>
        [RemoteCallable]
        public void probe(string tag, RemoteCallInfo info)
        {
            _ = info;
            agent.probeCalls.Add(string.Create(CultureInfo.InvariantCulture,
                $"{tag} ready={agent.readyScenes.Count} scene={agent.Scene}"));
        }
    }

    /// <summary>Listens on the network view beside the game's receivers for the day-clock calls.</summary>
    private sealed class Spy(List<string> calls)
    {
        /// <summary>
        /// Notes both the sender and the player the tick is asked for, so a request made in another
        /// player's name can be seen.
        /// </summary>
        [RemoteCallable]
        public void askTick(NetPlayer player, RemoteCallInfo info) => calls.Add($"askTick from {info.Sender.ActorNumber} for {player.ActorNumber}");

        [RemoteCallable]
        public void tellTick(float tick, RemoteCallInfo info) =>
            calls.Add(string.Create(CultureInfo.InvariantCulture, $"tellTick {tick} from {info.Sender.ActorNumber}"));
    }
}
