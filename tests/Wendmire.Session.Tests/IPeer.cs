namespace Wendmire.Session.Tests;

/// <summary>How a peer starts: its name, where its service is, and how slowly its maps load.</summary>
public sealed record PeerSettings
{
    public string Name { get; init; } = "peer";

    /// <summary>The service's port on 127.0.0.1.</summary>
    public int ServicePort { get; init; }

    /// <summary>Run the service itself when nobody answers on the port (the app's default).</summary>
    public bool EmbedService { get; init; }

    /// <summary>Frames a map scene takes to build.</summary>
    public int MapLoadFrames { get; init; } = 3;

    /// <summary>Play as the device's guest instead of as the account named like the peer; guests play alone.</summary>
    public bool Guest { get; init; }

    /// <summary>A session to start through the menu, as the app's options do: "join:ROOM" or "host:ROOM".</summary>
    public string? StartWith { get; init; }

    /// <summary>An extra region "in" pointing at the service, to switch to.</summary>
    public bool WithRegionIn { get; init; }

    /// <summary>Sign in through this web server's login instead: address, e-mail and password, one a line.</summary>
    public string? WebLogin { get; init; }
}

/// <summary>
/// One peer of a test: a headless game with its own statics, stepped by the test. Every member takes and gives only
/// the runtime's own types, because the peer's game types live in another load context.
/// </summary>
public partial interface IPeer : IDisposable
{
    /// <summary>Starts the game on the menu; the fields of <see cref="PeerSettings"/> one by one (the record cannot cross).</summary>
    /// <param name="account">The account to play as; empty plays as the guest.</param>
    /// <param name="webLogin">Empty, or the web server, e-mail and password to log in with, one a line.</param>
    void Boot(string dataDirectory, string name, string account, int servicePort, bool embedService, int mapLoadFrames, string startWith, bool withRegionIn,
        string webLogin = "");

    /// <summary>One frame of a 60th of a second.</summary>
    void Step();

    string Name { get; }
    string Scene { get; }
    string ClientState { get; }
    bool InLobby { get; }
    bool InRoom { get; }
    bool IsMaster { get; }
    int Actor { get; }
    bool DispatchPaused { get; }
    string RoomName { get; }
    int RoomMaxPlayers { get; }
    bool RoomVisible { get; }
    string[] ListedRooms { get; }
    bool HasRoomList { get; }

    /// <summary>The lobby properties of a listed room as "key=value" in their order.</summary>
    string[] ListedProperties(string room);

    /// <summary>Hub events in order: "connected", "connectFailed:1", "hosted", "leaving", "disconnected", "ready:pei"…</summary>
    string[] Events { get; }
    string[] ReadyScenes { get; }
    string StatusText { get; }
    string Notification { get; }
    string[] LogLines { get; }

    /// <summary>The session settings: "map=1 pvp=True saves=False offset=… mode=0 dedicated=False version=…".</summary>
    string Config { get; }
    int Epoch { get; }
    float SunTick { get; set; }
    int ClockOffset { get; set; }
    string Version { get; set; }
    /// <summary>How long a join the app was started with waits for its room to be listed, in game seconds.</summary>
    float RoomWait { set; }
    bool Loading { get; }
    bool HasAvatar { get; }
    bool HasConsole { get; }
    /// <summary>Objects named "network" in the loaded scenes.</summary>
    int NetworkObjects { get; }

    /// <summary>Loading covers in the loaded scenes.</summary>
    int Covers { get; }
    string UserName { get; }

    /// <summary>The room's players this peer knows, in its list's order, as "name id actor reputation".</summary>
    string[] Users { get; }
    string UserId { get; }
    string DeviceId { get; }
    string BanText { get; }
    bool RunsLocalService { get; }
    string Region { get; }
    string[] RegionOptions { get; }

    /// <summary>Calls that reached the spy on the network view, as "askTick from 2".</summary>
    string[] SpyCalls { get; }

    /// <summary>Calls that reached the test probe, as "tag ready=1 scene=pei", in the order they ran.</summary>
    string[] ProbeCalls { get; }

    void Host(string room, int map, string password, int maxPlayers, bool pvp, int mode, bool dedicated, bool saves);
    void Join(string room, string password);
    void PlaySingle(int map, int mode);
    void Leave();

    /// <summary>Ends the peer's game as Ctrl+C or closing the window does: the application-quit callbacks run.</summary>
    void Quit();
    void Kick(int actor, string reason);
    void Ban(int actor, string name, string id, string reason);

    /// <summary>The game ends when its session does, as a game started without a window for one session.</summary>
    void QuitWhenOver();

    /// <summary>The exit code the game asked to end with; none while it does not end.</summary>
    int? ExitCode { get; }

    /// <summary>Puts a ban in this game's stored list, as another host that kept its list here would have.</summary>
    void StoreBan(string name, string id);

    /// <summary>Sends a probe call: target "others", "all", "buffered" (all, kept for joiners).</summary>
    void SendProbe(string target, string tag);

    /// <summary>Calls a method on the network view: to one actor, or to every other peer with actor 0.</summary>
    void CallNetwork(string method, int actor, object[] args);

    /// <summary>As <see cref="CallNetwork"/>, with the network player of <paramref name="named"/> put in at <paramref name="at"/>.</summary>
    void CallNetworkNaming(string method, int actor, object[] args, int at, int named);

    /// <summary>Refreshes and filters the room list as the server browser does; the passing rows' names.</summary>
    /// <summary>The rooms the server browser shows now, as its rows are made, without a Refresh.</summary>
    string[] ShownRooms { get; }

    string[] SortAndFilter(string name, int pvp, int dedicated, int saves, int space, int ping, int mode, int map, bool noPassword);
    void Ping(int row);
    int RowPing(int row);
    void SelectRegion(string code);
}
