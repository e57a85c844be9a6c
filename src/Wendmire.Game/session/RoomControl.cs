using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The session operations the menus, the host console and the master's checks call: the room list as sorted and
/// filtered rows, hosting, joining, kicks and bans, leaving (with the master's world save) and the save itself.
/// </summary>
public static class RoomControl
{
    private const string LOG = "RoomControl";

    /// <summary>The lobby-visible room properties, in the order the room is created with.</summary>
    public static readonly string[] LOBBY_KEYS = ["pvp", "mode", "d", "s", "m", "v", "p", "r"];

    /// <summary>One row per room of the last room list, most players first.</summary>
    public static ServerEntry[] entries = [];

    /// <summary>The rows of <see cref="entries"/> that passed the last filter, in that order.</summary>
    public static ServerEntry[] filtered = entries;

    private static NetClient client => NetworkManager.client;

    // ---- the room list -------------------------------------------------------------------------------------------

    /// <summary>Rebuilds the rows from the room list, sorts them, filters them again and redraws (Refresh).</summary>
    public static void sortRooms()
    {
        entries = sortedEntries(NetworkManager.roomInfos);
        Log.Info(LOG, $"{entries.Length} rooms listed");
        ServerBrowserMenu.applyFilters();
        ServerBrowserMenu.updateList();
    }

    /// <summary>
    /// One row per room, most players first; rooms with as many players keep their list order (the sort is
    /// stable, as neighbour swaps on "fewer players" are).
    /// </summary>
    public static ServerEntry[] sortedEntries(IEnumerable<RoomInfo> rooms) =>
        rooms.Select(r => new ServerEntry(r)).OrderByDescending(e => e.players).ToArray();

    /// <summary>Applies the server browser's filters again; the connection is left alone.</summary>
    public static void connectToMaster() => ServerBrowserMenu.applyFilters();

    /// <summary>
    /// Rebuilds <see cref="filtered"/> from <see cref="entries"/>. Filters: pvp, dedicated and client saves 1 or 2
    /// (one kind or the other; anything else passes all), space 0 (a free slot) or 1 (empty), ping 0 (any) or
    /// anything else (100 ms or less), mode 0..3 (else any), map 0 (any) or a map index, and the password filter
    /// (true: only rooms without one; false: only rooms with one).
    /// </summary>
    public static void filterRooms(string name, int pvp, int dedicated, int clientSaves, int space, int ping, int mode, int map, bool password)
    {
        var passed = new List<ServerEntry>();
        for (int i = 0; i < entries.Length; i++)
        {
            var row = entries[i];
            if (!passes(row, name, pvp, dedicated, clientSaves, space, ping, mode, map, password)) continue;
            row.index = i;
            passed.Add(row);
        }
        filtered = passed.ToArray();
    }

    private static bool passes(ServerEntry row, string name, int pvp, int dedicated, int clientSaves, int space, int ping, int mode, int map, bool password)
    {
        if (password == row.hasPassword) return false;
        // A room for some languages is shown to exactly those, whatever else it is.
        if (!string.IsNullOrEmpty(row.languages))
        {
            string local = LocalizedText.languageCode;
            return row.languages.Split(',').Any(code => code.Trim() == local);
        }
        if (row.version != LocalizedText.versionText) return false;
        if (map != 0 && row.map != map) return false;
        if (ping != 0 && row.ping > 100) return false;
        if ((pvp == 1 && !row.pvp) || (pvp == 2 && row.pvp)) return false;
        if ((clientSaves == 1 && row.clientSaves) || (clientSaves == 2 && !row.clientSaves)) return false;
        if ((dedicated == 1 && !row.dedicated) || (dedicated == 2 && row.dedicated)) return false;
        if ((space == 0 && row.players >= row.maxPlayers) || (space == 1 && row.players != 0)) return false;
        if (mode is >= 0 and <= 3 && row.mode != mode) return false;
        return name.Length == 0 || row.name.ToLowerInvariant().Contains(name.ToLowerInvariant(), StringComparison.Ordinal);
    }

    // ---- hosting and joining ---------------------------------------------------------------------------------------

    /// <summary>
    /// Creates a room with the session settings as its lobby properties and the password as its join password
    /// (which the service checks and nobody else ever sees). The host window calls this visible; the offline
    /// switch with one player, "Singleplayer_n", no password and not visible.
    /// </summary>
    public static void hostRoom(int maxPlayers, string roomName, string password, bool visible)
    {
        if (NetworkManager.roomInfos.Any(r => r.Name == roomName))
        {
            Log.Info(LOG, $"A room named \"{roomName}\" is already listed.");
            NetworkEvents.fireConnectFailed(NetworkEvents.FAILED_OTHER);
            return;
        }
        NetworkEvents.fireHosting();
        BanList.load();
        MenuRegister.showCancel(true);

        ServerConfig.hasPassword = password.Length > 0;
        var options = new RoomOptions
        {
            MaxPlayers = maxPlayers,
            IsVisible = visible,
            LobbyProperties = LOBBY_KEYS.ToList(),
            CustomProperties = lobbyProperties().ToList(),
            Password = password,
        };
        if (!tryRequest(() => client.CreateRoom(roomName, options)))
        {
            disconnect();
            NetworkEvents.fireConnectFailed(NetworkEvents.FAILED_OTHER);
            HostMenu.open();
            return;
        }
        if (!ServerConfig.isOpen) Log.Info(NetworkManager.CONSOLE, "Server opened with no error!");
    }

    /// <summary>The room's lobby-visible properties from the session settings, in <see cref="LOBBY_KEYS"/> order.</summary>
    public static IEnumerable<KeyValuePair<string, string>> lobbyProperties()
    {
        yield return new("pvp", flag(ServerConfig.pvp));
        yield return new("mode", ServerConfig.mode.ToString(CultureInfo.InvariantCulture));
        yield return new("d", flag(ServerConfig.dedicated));
        yield return new("s", flag(ServerConfig.clientSaves));
        yield return new("m", ServerConfig.map.ToString(CultureInfo.InvariantCulture));
        yield return new("v", ServerConfig.version);
        yield return new("p", flag(ServerConfig.hasPassword));
        yield return new("r", ServerConfig.languages);
    }

    private static string flag(bool value) => value ? "t" : "f";

    /// <summary>
    /// Joins a listed room by name with the typed password. Admission or refusal comes back through the network
    /// manager; a room that is not listed fails at once. The port is not used.
    /// </summary>
    public static void joinRoom(string roomName, int port, string password)
    {
        _ = port;
        MenuRegister.showCancel(true);
        NetworkEvents.fireJoining();
        if (!NetworkManager.roomInfos.Any(r => r.Name == roomName))
        {
            // Said once, in words that name the room: a missing room is no time-out.
            NetworkEvents.fireConnectFailed(NetworkEvents.FAILED_MISSING);
            MenuRegister.openError(SessionMessages.noRoomNamed(roomName), MenuRegister.ERROR_ICON);
            disconnect();
            return;
        }
        if (tryRequest(() => client.JoinRoom(roomName, password))) return;
        Log.Info(LOG, $"The join of \"{roomName}\" could not be sent.");
        NetworkEvents.fireConnectFailed(NetworkEvents.FAILED_OTHER);
        disconnect();
    }

    /// <summary>Sends a create or join; a name or password the service could never take counts as not sent.</summary>
    private static bool tryRequest(Func<bool> send)
    {
        try
        {
            return send();
        }
        catch (ArgumentException e)
        {
            Log.Warn(LOG, e.Message);
            return false;
        }
    }

    // ---- kicks and bans --------------------------------------------------------------------------------------------

    /// <summary>
    /// Master only: tells everybody why, leaves the kicked player the reason for its menu, and closes its
    /// connection (or, for the master itself, leaves). Reasons read "Kicking &lt;name&gt; for &lt;reason&gt;.".
    /// </summary>
    public static void kickPlayer(NetPlayer player, string reason)
    {
        if (!NetworkManager.isMaster)
        {
            Log.Warn(LOG, "Only the master can kick a player.");
            return;
        }
        // The calls a kicked player still had in flight would each kick it again, and tell the room again.
        if (!kicked.Add(player))
        {
            Log.Debug(LOG, $"{player} is already kicked; \"{NetworkChat.printable(reason)}\" not told again");
            return;
        }
        NetworkChat.sendAlert(reason);
        NetworkChat.sendNotification(player, reason);
        if (player.IsLocal) disconnect();
        else client.CloseConnection(player);
    }

    /// <summary>Master: the players kicked whose connection has not closed yet.</summary>
    private static readonly HashSet<NetPlayer> kicked = new();

    /// <summary>Master: a player is gone; whoever comes next under its actor number starts unkicked.</summary>
    public static void forgetKick(NetPlayer player) => kicked.Remove(player);

    /// <summary>Master only: remembers the player's id in the ban list, then kicks.</summary>
    public static void banPlayer(NetPlayer player, string name, string id, string reason)
    {
        if (!NetworkManager.isMaster)
        {
            Log.Warn(LOG, "Only the master can ban a player.");
            return;
        }
        BanList.addBan(name, id);
        kickPlayer(player, reason);
    }

    // ---- leaving -----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Leaves the current room. The master saves the world and closes the other players' connections first. The
    /// room's end then brings every peer back to the menu.
    /// </summary>
    public static void disconnect()
    {
        Log.Info(LOG, "Disconnecting...");
        NetworkManager.abandonPendingJoin();
        if (NetworkManager.isMaster)
        {
            save();
            foreach (var p in client.CurrentRoom!.Players.ToArray())
                if (!p.IsLocal) client.CloseConnection(p);
        }
        kicked.Clear();
        NetworkEvents.fireLeaving();
        client.LeaveRoom();
        MenuRegister.showCancel(false);
    }

    /// <summary>
    /// The master's world save, in this order: every player with an avatar (unless the clients keep their own
    /// characters), the barricades of every region (x outer, y inner), the structures, the vehicles, then one
    /// flush of the store.
    /// </summary>
    public static void save()
    {
        if (!NetworkManager.isMaster)
        {
            Log.Warn(LOG, "Only the master saves the world.");
            return;
        }
        if (!ServerConfig.clientSaves)
        {
            foreach (var user in NetworkUserList.users.ToArray())
                if (user.avatar is { } avatar && !avatar.IsDestroyed && avatar.GetComponent<Player>() is { } player)
                    player.save();
        }
        Log.Info(LOG, "Saving data...");
        keepWorld();
        SaveStorage.flushNow();
    }

    /// <summary>
    /// Master: a player left (or was kicked, or went silent). On every kind of host its character is saved as the
    /// master has it now, with the world that holds what it spent, and both reach the disk before this returns:
    /// a leave never gives back what was taken.
    /// </summary>
    public static void saveLeaver(NetPlayer player)
    {
        if (!NetworkManager.isMaster) return;
        if (ServerConfig.dedicated)
        {
            save();
            return;
        }
        if (NetworkUserList.findUserModel(player) is { } avatar && !avatar.IsDestroyed) avatar.GetComponent<Player>()?.saveAsItGoes();
        keepWorld();
        SaveStorage.flushNow();
    }

    /// <summary>How often the master puts its world into the save store while the room plays.</summary>
    public const float WORLD_KEEP_INTERVAL = 5f;

    private static float nextWorldKeep = float.NaN;

    /// <summary>
    /// Master: puts the world (barricades of every region, x outer and y inner, structures, vehicles) into the
    /// save store when its interval is up, so a crash loses seconds of building, not the session. The store keeps
    /// only values that changed, and its writer puts them on disk off the main thread.
    /// </summary>
    public static void keepWorldSaved(float now)
    {
        if (!NetworkManager.isMaster || NetworkManager.client.CurrentRoom is null) return;
        if (float.IsNaN(nextWorldKeep)) nextWorldKeep = now + WORLD_KEEP_INTERVAL;
        if (now < nextWorldKeep) return;
        nextWorldKeep = now + WORLD_KEEP_INTERVAL;
        keepWorld();
    }

    private static void keepWorld()
    {
        for (int x = 0; x < NetworkRegions.REGION_X; x++)
            for (int y = 0; y < NetworkRegions.REGION_Y; y++)
                SpawnBarricades.save(x, y);
        SpawnStructures.save();
        SpawnVehicles.save();
    }

    internal static void resetStatics()
    {
        kicked.Clear();
        nextWorldKeep = float.NaN;
        entries = [];
        filtered = entries;
    }
}
