using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>The host window: what its Host button does, and opening it again after a failed host.</summary>
public static partial class HostMenu
{
    /// <summary>Opens the host window again; there is no window to show yet.</summary>
    public static void open() { }

    /// <summary>
    /// Host: the session settings from the window's choices, then the room. An empty session name does nothing,
    /// as the window's Host button does.
    /// </summary>
    public static void host(HostChoices c)
    {
        if (c.name.Length == 0) return;
        ServerConfig.serverName = c.name;
        ServerConfig.map = c.map;
        ServerConfig.pvp = c.pvp;
        ServerConfig.mode = c.mode;
        ServerConfig.dedicated = c.dedicated;
        ServerConfig.clientSaves = c.save;
        ServerConfig.isOpen = c.openServer;
        RoomControl.hostRoom(c.maxPlayers, c.roomName, c.password, true);
    }
}

/// <summary>What the host window hands on: its choices, with the window's defaults.</summary>
public sealed record HostChoices
{
    // The password stays out of every text made of the choices.
    public override string ToString() => $"{roomName} on map {map}, {maxPlayers} players{(password.Length > 0 ? ", with a password" : "")}";

    public string name { get; init; } = "Wendmire Server";
    public string roomName { get; init; } = "Wendmire Server";
    public string password { get; init; } = "";
    public int maxPlayers { get; init; } = 8;
    public int map { get; init; } = 1;
    public bool pvp { get; init; } = true;
    public int mode { get; init; }
    public bool dedicated { get; init; }
    public bool save { get; init; }
    public bool openServer { get; init; }
}

/// <summary>The single-player window: what its Play button does.</summary>
public static partial class SingleplayerMenu
{
    /// <summary>Play: an offline session on the map in the mode; always PvP, never dedicated, saved here.</summary>
    public static void play(int map, int mode)
    {
        ServerConfig.serverName = "singleplayer";
        ServerConfig.map = map;
        ServerConfig.pvp = true;
        ServerConfig.mode = mode;
        ServerConfig.dedicated = false;
        ServerConfig.clientSaves = false;
        ServerConfig.isOpen = false;
        if (NetworkManager.tool is { } manager) manager.SwitchToOffline();
        else Log.Error("Menu", "There is no network manager to start the offline game with.");
    }
}

public static partial class ConnectMenu
{
    /// <summary>Connect: says so in the status box and joins the room by name.</summary>
    public static void connect(string roomName, string password)
    {
        MenuRegister.openInfo(LocalizedText.connectingInfo, "Textures/Icons/go");
        RoomControl.joinRoom(roomName, ServerEntry.PORT, password);
    }
}

/// <summary>The server browser window: its filters, and the redraw hooks the room list calls.</summary>
public static partial class ServerBrowserMenu
{
    public static string serverName = "";
    public static int pvpFilter;
    public static int hostFilter;
    public static int saveFilter;
    public static int playersFilter = 3;
    public static int typeFilter = -1;
    public static int mapFilter;
    public static bool hidePassworded = true;

    /// <summary>Filters the room list with the window's settings; the ping is never a filter here.</summary>
    public static void applyFilters()
    {
        int map = mapFilter > 0 && mapFilter <= MapNames.playableMaps.Length ? MapNames.playableMaps[mapFilter - 1] : 0;
        RoomControl.filterRooms(serverName, pvpFilter, hostFilter, saveFilter, playersFilter, 0, typeFilter, map, hidePassworded);
    }

    /// <summary>Redraws the visible rows; there is no window to draw yet.</summary>
    public static void updateList() { }

    /// <summary>Updates one row's ping icon; there is no window to draw yet.</summary>
    public static void updatePing(int row, int ping) => _ = (row, ping);

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        serverName = "";
        pvpFilter = hostFilter = saveFilter = mapFilter = 0;
        playersFilter = 3;
        typeFilter = -1;
        hidePassworded = true;
    }
}

/// <summary>The play window.</summary>
public static partial class PlayMenu
{
    /// <summary>Opens the play window; there is no window to show yet beyond its networking panel.</summary>
    public static void open() => CCUerUI.Instance?.Open();
}
