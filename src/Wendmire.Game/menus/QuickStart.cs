using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>A session to start without the menu windows, through the entry points the windows call.</summary>
public abstract record SessionRequest
{
    private static readonly string[] modeNames = ["normal", "easy", "hardcore", "gold"];

    /// <summary>A map by index (0 to 3), scene name ("pei") or display name ("Arizona Testing"), in any case.</summary>
    public static bool tryParseMap(string text, out int map)
    {
        text = text.Trim();
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out map))
            return MapNames.getSceneName(map).Length > 0;
        for (map = 0; map < MapNames.count; map++)
            if (string.Equals(text, MapNames.getSceneName(map), StringComparison.OrdinalIgnoreCase)
                || (map > 0 && string.Equals(text, MapNames.getName(map), StringComparison.OrdinalIgnoreCase)))
                return true;
        map = -1;
        return false;
    }

    /// <summary>A game mode by number (0 to 3) or name (normal, easy, hardcore, gold), in any case.</summary>
    public static bool tryParseMode(string text, out int mode)
    {
        text = text.Trim();
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out mode))
            return mode is >= 0 and <= 3;
        mode = Array.FindIndex(modeNames, n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
        return mode >= 0;
    }
}

/// <summary>The single-player window's Play.</summary>
public sealed record SingleplayerRequest(int map, int mode) : SessionRequest;

/// <summary>The host window's Host.</summary>
public sealed record HostRequest(HostChoices choices) : SessionRequest
{
    /// <summary>A dedicated host opening its room again after its service went away: it waits for the service however long that takes.</summary>
    public bool again { get; init; }
}

/// <summary>The connect window's Connect.</summary>
public sealed record JoinRequest(string roomName, string password) : SessionRequest
{
    public override string ToString() => "join " + roomName;
}

/// <summary>
/// Starts the session the app was asked for once the menu is ready for it: the network manager is up and, for a
/// host or a join, the lobby's room list has arrived (a join also waits a little for its room to be listed, so
/// that a host started a moment earlier is found). Runs once per run of the app.
/// </summary>
public partial class QuickStart : Behaviour
{
    private const string LOG = "QuickStart";

    /// <summary>The session to start; taken by the first menu scene that can start it.</summary>
    public static SessionRequest? pending;

    /// <summary>End the app when the session it started is over (a dedicated or headless host, a headless join).</summary>
    public static bool quitWhenOver;

    /// <summary>How long a join waits for its room to appear in the list, in real seconds.</summary>
    public static float roomWait = 10f;

    /// <summary>How long the session start may take to set the clock before hosting goes ahead without it.</summary>
    public static float clockWait = 5f;

    private static bool started;
    private float since = -1f;

    protected override void Update()
    {
        if (pending is not { } request || NetworkManager.tool is null)
            return;
        float now = Time.RealtimeSinceStartup;
        if (since < 0) since = now;
        var client = NetworkManager.client;
        if (request is not (SingleplayerRequest or HostRequest { again: true }) && NetworkManager.serviceUnreachable)
        {
            giveUp(request, "the networking service does not answer");
            return;
        }
        // The clock goes into the session state a host sends; give the session start its moment.
        if (ServerClock.offset == -1 && now - since < clockWait) return;
        switch (request)
        {
            case SingleplayerRequest sp:
                begin();
                SingleplayerMenu.play(sp.map, sp.mode);
                break;
            case HostRequest host when client.InLobby && NetworkManager.hasRoomList:
                begin();
                HostMenu.host(host.choices);
                break;
            case JoinRequest join when client.InLobby && NetworkManager.hasRoomList:
                bool listed = NetworkManager.roomInfos.Any(r => r.Name == join.roomName);
                if (!listed && now - since < roomWait) return;
                begin();
                ConnectMenu.connect(join.roomName, join.password);
                break;
        }
    }

    /// <summary>Exit code of an app that ends because the session it was started for could not start.</summary>
    public const int EXIT_FAILED = 1;

    private static void begin()
    {
        pending = null;
        started = true;
        if (quitWhenOver) NetworkEvents.addConnectFailed(_ => Application.Quit(EXIT_FAILED));
    }

    /// <summary>The session cannot start at all: said in the log, and an app that was only here for it ends.</summary>
    private static void giveUp(SessionRequest request, string why)
    {
        pending = null;
        // Named by hand: the request's own text would carry the room password into the log.
        string what = request switch
        {
            HostRequest host => $"hosting \"{host.choices.roomName}\"",
            JoinRequest join => $"joining \"{join.roomName}\"",
            _ => "the session",
        };
        Log.Error(LOG, $"Could not start {what}: {why}.");
        if (quitWhenOver) Application.Quit(EXIT_FAILED);
    }

    /// <summary>The master removed this player with a reason (a kick or a ban, the join checks' too).</summary>
    public static bool removedByMaster;

    /// <summary>
    /// Called as each menu scene is built: an app that was only here for one session ends with it, with
    /// <see cref="EXIT_FAILED"/> when the master turned the player away.
    /// </summary>
    public static void menuBuilt()
    {
        if (!started || !quitWhenOver) return;
        Log.Info(LOG, "The session is over.");
        Application.Quit(removedByMaster ? EXIT_FAILED : 0);
    }

    internal static void resetStatics()
    {
        pending = null;
        quitWhenOver = false;
        started = false;
        removedByMaster = false;
        roomWait = 10f;
        clockWait = 5f;
    }
}
