using System.Globalization;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>One row of the room list, read from a room of the lobby and its lobby-visible properties.</summary>
public sealed class ServerEntry
{
    public const int PORT = 25444;
    public const int MAX_SHOWN_PLAYERS = 25;

    /// <summary>A ping not measured yet.</summary>
    public const int UNMEASURED = int.MaxValue;

    /// <summary>The room's name: what joins and pings aim at.</summary>
    public string address;
    public int port = PORT;
    public int players;
    public int maxPlayers;
    public string name;
    public bool pvp;
    public int mode;
    public bool dedicated;
    public bool clientSaves;
    public int map;

    /// <summary>The room's version text; null when the room does not say.</summary>
    public string? version;
    public int ping = UNMEASURED;

    /// <summary>Position of the row in the whole list once it passed the filter; -1 before.</summary>
    public int index = -1;
    public bool hasPassword;

    /// <summary>Comma-separated language codes that may see the room; null when the room does not say.</summary>
    public string? languages;

    public ServerEntry(RoomInfo room)
    {
        address = room.Name;
        name = room.Name;
        players = room.PlayerCount;
        maxPlayers = Math.Clamp(room.MaxPlayers, 1, MAX_SHOWN_PLAYERS);
        var p = room.Properties;
        pvp = flag(p, "pvp");
        mode = number(p, "mode");
        dedicated = flag(p, "d");
        clientSaves = flag(p, "s");
        map = number(p, "m");
        version = p.GetValueOrDefault("v");
        hasPassword = flag(p, "p");
        languages = p.GetValueOrDefault("r");
    }

    private static bool flag(IReadOnlyDictionary<string, string> p, string key) => p.GetValueOrDefault(key) == "t";

    private static int number(IReadOnlyDictionary<string, string> p, string key) =>
        p.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;

    public override string ToString() => $"{name} ({players}/{maxPlayers})";
}
