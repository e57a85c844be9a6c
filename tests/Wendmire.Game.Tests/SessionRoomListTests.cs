/*
 * Rooms written as short texts become RoomInfo objects, then sorted ServerEntry rows, and
 * filterRooms picks from those into RoomControl.filtered. The lists are static, and the filter
 * works on entries, so these have to be assigned before it is called. The local language and
 * version are set before either step, since the result depends on both. A second test reads single
 * rows to pin the defaults for missing properties.
 */
using System.Globalization;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game.Tests;

/// <summary>The room list as the server browser gets it: rows read from the lobby, sorted, then filtered.</summary>
public class SessionRoomListTests : SessionTestBase
{
    /// <summary>
    /// Serves both as the game's version and as the default "v" of a room, so a room fails the
    /// version check just when its case gives another value.
    /// </summary>
    private const string LOCAL_VERSION = "1.0";

    /// <summary>
    /// Each case: rooms as "name players max key=value;…" (every room has "v" = the local version and "p" = "f"
    /// unless it says otherwise), the filter as "name pvp dedicated saves space ping mode map nopass", the local
    /// language, and the rows that pass, shown as "name (players/max)".
    /// </summary>
    public static TheoryData<string, string[], string, string, string[]> Cases => new()
    {
        { "most players first, equal counts in list order", ["A 3 8", "B 5 8", "C 5 8", "D 0 8"], "- 0 0 0 3 0 -1 0 1", "EN",
            ["B (5/8)", "C (5/8)", "A (3/8)", "D (0/8)"] },
        { "a maximum of 0 shows 1, one of 40 shows 25", ["Zero 0 0", "Big 2 40"], "- 0 0 0 3 0 -1 0 1", "EN",
            ["Big (2/25)", "Zero (0/1)"] },
        { "the space filter counts against the shown maximum", ["Zero 0 0", "Full 1 0", "Big 30 40", "Free 24 40"], "- 0 0 0 0 0 -1 0 1", "EN",
            ["Free (24/25)", "Zero (0/1)"] },
        { "the empty filter wants nobody in", ["Some 1 8", "None 0 8"], "- 0 0 0 1 0 -1 0 1", "EN", ["None (0/8)"] },
        { "a mode that is no number reads as 0", ["Odd 1 8 mode=x", "Gold 1 8 mode=3", "Plain 0 8"], "- 0 0 0 3 0 0 0 1", "EN",
            ["Odd (1/8)", "Plain (0/8)"] },
        { "a mode filter outside 0..3 passes every mode", ["Odd 1 8 mode=x", "Gold 1 8 mode=3"], "- 0 0 0 3 0 7 0 1", "EN",
            ["Odd (1/8)", "Gold (1/8)"] },
        { "no passwords: a passworded room never shows, whatever its languages", ["Locked 1 8 p=t;r=EN", "Open 1 8"], "- 0 0 0 3 0 -1 0 1", "EN",
            ["Open (1/8)"] },
        { "passwords only", ["Locked 1 8 p=t", "Open 1 8"], "- 0 0 0 3 0 -1 0 0", "EN", ["Locked (1/8)"] },
        { "a room for some languages shows to them, whatever its version", ["Slavic 1 8 r=RU,UA;v=9.9", "Plain 1 8"], "- 1 1 1 1 1 2 3 1", "RU",
            ["Slavic (1/8)"] },
        { "and never to anyone else", ["Slavic 1 8 r=RU,UA;v=9.9", "Plain 1 8"], "- 0 0 0 3 0 -1 0 1", "EN", ["Plain (1/8)"] },
        { "another version is hidden", ["Old 1 8 v=0.9", "Nameless 1 8 v=", "Same 1 8"], "- 0 0 0 3 0 -1 0 1", "EN", ["Same (1/8)"] },
        { "a measured ping is needed for the ping filter", ["Unpinged 1 8"], "- 0 0 0 3 1 -1 0 1", "EN", [] },
        { "PvP and PvE", ["War 2 8 pvp=t", "Peace 1 8 pvp=f"], "- 1 0 0 3 0 -1 0 1", "EN", ["War (2/8)"] },
        { "PvE only", ["War 2 8 pvp=t", "Peace 1 8 pvp=f"], "- 2 0 0 3 0 -1 0 1", "EN", ["Peace (1/8)"] },
        { "dedicated hosts and the others", ["Server 2 8 d=t", "Friend 1 8"], "- 0 2 0 3 0 -1 0 1", "EN", ["Friend (1/8)"] },
        { "the host keeps the characters", ["Kept 2 8 s=t", "Hosted 1 8 s=f"], "- 0 0 1 3 0 -1 0 1", "EN", ["Hosted (1/8)"] },
        { "the clients keep their characters", ["Kept 2 8 s=t", "Hosted 1 8 s=f"], "- 0 0 2 3 0 -1 0 1", "EN", ["Kept (2/8)"] },
        { "one map", ["Island 2 8 m=1", "Valley 1 8 m=2", "Unsaid 0 8"], "- 0 0 0 3 0 -1 2 1", "EN", ["Valley (1/8)"] },
        { "the name is found in any case", ["Night Raid 2 8", "Day Trip 1 8"], "RAID 0 0 0 3 0 -1 0 1", "EN", ["Night Raid (2/8)"] },
    };

    /// <summary>
    /// Filter values that let everything pass are 0 for pvp, dedicated, saves, ping and map, 3 for
    /// space and -1 for mode; "- 0 0 0 3 0 -1 2 1" thus means map 2 without passwords. Space 0
    /// wants a free place and 1 an empty room. Places count against the shown maximum: "Big 30 40"
    /// shows at most 25 and is full, while "Zero 0 0" shows 0/1 and has room.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Rooms_are_sorted_and_filtered(string why, string[] rooms, string filter, string language, string[] shown)
    {
        using var text = LanguageScope.fill(language);
        LocalizedText.versionText = LOCAL_VERSION;
        NetworkManager.roomInfos = rooms.Select(Room).ToList();
        // Sorting must keep the lobby order among rooms with equal player counts, so B stays ahead
        // of C when both have 5.
        RoomControl.entries = RoomControl.sortedEntries(NetworkManager.roomInfos);
        var f = filter.Split(' ');
        int n(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
        // A language match overrides the other filters: "Slavic" passes for RU although its
        // version, mode and map all differ from those asked for. A password is still refused when
        // passwords are excluded, even if the language matches.
        RoomControl.filterRooms(f[0] == "-" ? "" : f[0], n(1), n(2), n(3), n(4), n(5), n(6), n(7), f[8] == "1");

        // The texts are compared in sequence, so this checks the order and the shown maximum as
        // well as which rooms passed.
        Assert.True(shown.SequenceEqual(RoomControl.filtered.Select(e => e.ToString())),
            $"{why}: shown [{string.Join(", ", RoomControl.filtered.Select(e => e.ToString()))}]");
        // Every passing row knows where it stands in the whole list.
        Assert.All(RoomControl.filtered, e => Assert.Same(e, RoomControl.entries[e.index]));
    }

    [Fact]
    public void A_row_reads_every_lobby_property_and_starts_unmeasured()
    {
        var row = new ServerEntry(Room("Full Row 3 10 pvp=t;mode=2;d=t;s=t;m=2;v=7;p=t;r=ES,PT"));
        // The room's name doubles as the address, and the port is filled in by the row because a
        // lobby room carries none.
        Assert.Equal(("Full Row", "Full Row", 25444, 3, 10), (row.address, row.name, row.port, row.players, row.maxPlayers));
        Assert.Equal((true, 2, true, true, 2, "7", true, "ES,PT"),
            (row.pvp, row.mode, row.dedicated, row.clientSaves, row.map, row.version, row.hasPassword, row.languages));
        // int.MaxValue stands for a ping not yet measured, which is why the ping filter rejects
        // such a row. The index stays -1 until sortedEntries gives the row its place.
        Assert.Equal((int.MaxValue, -1), (row.ping, row.index));

        // Built directly because Room always adds "v" and "p". Missing flags read as false,
        // missing numbers as 0 and missing texts as null.
        var bare = new ServerEntry(new RoomInfo("Bare", 0, 4, true, true, new Dictionary<string, string>()));
        Assert.Equal((false, 0, false, false, 0, null, false, null),
            (bare.pvp, bare.mode, bare.dedicated, bare.clientSaves, bare.map, bare.version, bare.hasPassword, bare.languages));
    }

    /// <summary>"name… players max [key=value;…]": the name may hold blanks, the numbers stand at the end.</summary>
    private static RoomInfo Room(string text)
    {
        var parts = text.Split(' ').ToList();
        var props = new Dictionary<string, string> { ["v"] = LOCAL_VERSION, ["p"] = "f" };
        // Properties are recognised by an '=' in the last word and removed, so that the two
        // numbers are at the end in either form. "Night Raid 2 8" gives the name "Night Raid", 2
        // players and a maximum of 8.
        if (parts[^1].Contains('='))
        {
            foreach (var pair in parts[^1].Split(';'))
            {
                // Split at the first '=' only, so "v=" gives an empty version. Assigning through
                // the indexer lets the text replace the defaults set above.
                var kv = pair.Split('=', 2);
                props[kv[0]] = kv[1];
            }
            parts.RemoveAt(parts.Count - 1);
        }
        int max = int.Parse(parts[^1], CultureInfo.InvariantCulture);
        int players = int.Parse(parts[^2], CultureInfo.InvariantCulture);
        return new RoomInfo(string.Join(' ', parts.Take(parts.Count - 2)), players, max, true, true, props);
    }
}
