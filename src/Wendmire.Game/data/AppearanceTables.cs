/*
 * Turns appearance indices, item ids and chat channels into what is shown or played for them:
 * colours, face ids, clip names, asset ids, sound folders and icon paths. Hair, skin and face
 * lookups go through one shared bounds check, which logs a bad index and takes the nearest entry.
 * The item and channel lookups are switches whose last arm catches unlisted values; for models and
 * sounds that arm returns the item's own id, so an item needs an entry only when it borrows from
 * another. The tables are immutable and built once, so lookups need no setup and can come in any
 * order.
 */
using System.Collections.Immutable;
using Wendmire.Engine;

namespace Wendmire.Game.Data;

/// <summary>
/// Indices into the colour and face tables arrive from saves and from other peers; an index out of range takes the
/// nearest entry instead of failing.
/// </summary>
internal static class TableIndex
{
    /// <summary>
    /// Works for colours and face ids alike; the caller's label serves only the warning. The table
    /// must hold at least one entry, since there is no nearest entry in an empty one and Math.Clamp
    /// throws when its maximum, here -1, is below its minimum.
    /// </summary>
    public static T clamped<T>(ImmutableArray<T> table, int index, string what)
    {
        // The unsigned cast tests both ends at once: -1 becomes 4294967295, which is never below
        // the length, so negative indices fail along with those that are too large.
        if ((uint)index < (uint)table.Length) return table[index];
        // The second argument joins label and index, giving "Face18" or "Face-1", so different bad
        // values stay distinct.
        Log.WarnOnce("Appearance", what + index, $"{what} index {index} is outside 0..{table.Length - 1}; clamped.");
        // With 18 entries, index 40 gives entry 17 and index -3 gives entry 0.
        return table[Math.Clamp(index, 0, table.Length - 1)];
    }

    /// <summary>
    /// Byte parameters keep each channel in 0..255; a constant such as 256 in a table row does not
    /// compile.
    /// </summary>
    public static Color rgb(byte r, byte g, byte b) => Color.FromBytes(r, g, b);
}

/// <summary>
/// An entry's position is the value saves and peers carry, so inserting, removing or reordering
/// rows recolours existing characters. New colours belong at the end.
/// </summary>
public static class HairColors
{
    /// <summary>
    /// Rows 9 to 17, except 14, are the skin colours of the same index with 20 less in each
    /// channel, so a change to one table may call for the same change in the other.
    /// </summary>
    public static readonly ImmutableArray<Color> colors =
    [
        /*  0 */ TableIndex.rgb(25, 25, 25),
        /*  1 */ TableIndex.rgb(50, 50, 50),
        /*  2 */ TableIndex.rgb(65, 57, 52),
        /*  3 */ TableIndex.rgb(90, 77, 68),
        /*  4 */ TableIndex.rgb(116, 98, 86),
        /*  5 */ TableIndex.rgb(167, 167, 167),
        /*  6 */ TableIndex.rgb(193, 179, 160),
        /*  7 */ TableIndex.rgb(217, 204, 185),
        /*  8 */ TableIndex.rgb(207, 207, 207),
        /*  9 */ TableIndex.rgb(154, 7, 7),
        /* 10 */ TableIndex.rgb(169, 101, 26),
        /* 11 */ TableIndex.rgb(107, 43, 113),
        /* 12 */ TableIndex.rgb(52, 80, 132),
        /* 13 */ TableIndex.rgb(15, 122, 118),
        /* 14 */ TableIndex.rgb(6, 137, 2),
        /* 15 */ TableIndex.rgb(79, 104, 79),
        /* 16 */ TableIndex.rgb(168, 152, 13),
        /* 17 */ TableIndex.rgb(176, 109, 13),
    ];

    /// <summary>
    /// Index 18 or above gives the last row (176, 109, 13), and a negative one gives row 0 (25, 25,
    /// 25).
    /// </summary>
    public static Color getColor(int index) => TableIndex.clamped(colors, index, "Hair colour");
}

/// <summary>
/// Indexed separately from the hair colours though both have 18 rows; position matters here for the
/// same reason.
/// </summary>
public static class SkinColors
{
    /// <summary>
    /// Row 9 is (174, 27, 27) against hair's (154, 7, 7); row 14 breaks that pattern, adding 20
    /// only to green.
    /// </summary>
    public static readonly ImmutableArray<Color> colors =
    [
        /*  0 */ TableIndex.rgb(222, 213, 199),
        /*  1 */ TableIndex.rgb(179, 151, 112),
        /*  2 */ TableIndex.rgb(191, 177, 158),
        /*  3 */ TableIndex.rgb(231, 181, 132),
        /*  4 */ TableIndex.rgb(159, 145, 125),
        /*  5 */ TableIndex.rgb(128, 115, 96),
        /*  6 */ TableIndex.rgb(90, 80, 65),
        /*  7 */ TableIndex.rgb(65, 57, 46),
        /*  8 */ TableIndex.rgb(46, 41, 33),
        /*  9 */ TableIndex.rgb(174, 27, 27),
        /* 10 */ TableIndex.rgb(189, 121, 46),
        /* 11 */ TableIndex.rgb(127, 63, 133),
        /* 12 */ TableIndex.rgb(72, 100, 152),
        /* 13 */ TableIndex.rgb(35, 142, 138),
        /* 14 */ TableIndex.rgb(16, 157, 12),
        /* 15 */ TableIndex.rgb(99, 124, 99),
        /* 16 */ TableIndex.rgb(188, 172, 33),
        /* 17 */ TableIndex.rgb(196, 129, 33),
    ];

    /// <summary>
    /// Index 18 or above gives (196, 129, 33), and a negative one gives (222, 213, 199).
    /// </summary>
    public static Color getColor(int index) => TableIndex.clamped(colors, index, "Skin colour");
}

/// <summary>
/// Converts a grid slot, not a face id: slot 0 is 6001 and slot 9 is 6000. Passing an id such as
/// 6001 as the slot would clamp to the last entry, 6016. Each id from 6000 to 6017 appears once, so
/// every face can be reached.
/// </summary>
public static class FaceTable
{
    /// <summary>Face ids in the order of the character menu's face grid.</summary>
    public static readonly ImmutableArray<int> faceIds =
        [6001, 6014, 6010, 6004, 6015, 6005, 6002, 6008, 6009, 6000, 6006, 6003, 6007, 6017, 6012, 6013, 6011, 6016];

    /// <summary>The face at a grid slot, the nearest slot for an index out of range.</summary>
    public static int getFace(int index) => TableIndex.clamped(faceIds, index, "Face");
}

/// <summary>First-person clips per held kind, and which item's first-person asset each item borrows.</summary>
public static class EquipAnimations
{
    /// <summary>
    /// Chosen for category 7. As in the other sets, "equip" comes first.
    /// </summary>
    private static readonly ImmutableArray<string> guns =
        ["equip", "shootHip", "startAim", "shootAim", "stopAim", "reload", "cock", "startSprint", "stopSprint",
         "startAttach", "stopAttach"];
    private static readonly ImmutableArray<string> melee = ["equip", "swingWeak", "swingStrong"];
    private static readonly ImmutableArray<string> powered = ["equip", "start", "stop"];
    private static readonly ImmutableArray<string> binoculars = ["equip", "startLook", "stopLook"];
    private static readonly ImmutableArray<string> canteen = ["equip", "use", "drink"];
    /// <summary>
    /// Holds a single clip, so callers cannot count on a second name after "equip".
    /// </summary>
    private static readonly ImmutableArray<string> map = ["equip"];
    /// <summary>
    /// Used for every category without its own arm, so an item of an unlisted kind still gets clip
    /// names.
    /// </summary>
    private static readonly ImmutableArray<string> other = ["equip", "use"];

    /// <summary>The clip names of the item's kind; the same array on every call.</summary>
    public static ImmutableArray<string> getAnimations(int id) => ItemCategory.getCategory(id) switch
    {
        7 => guns,
        8 => melee,
        21 => powered,
        24 => binoculars,
        26 => canteen,
        28 => map,
        _ => other,
    };

    /// <summary>The id whose asset "Models/Animations/FirstPerson/Items/&lt;model id&gt;/model" the item uses.</summary>
    public static int getModelId(int id) => id switch
    {
        0 or 10 => 0,
        (>= 1 and <= 9) or (>= 11 and <= 19) => 1,
        (>= 2000 and <= 2006) or (>= 3000 and <= 3005) => 2000,
        >= 4000 and <= 4020 => 4000,
        >= 5000 and <= 5021 => 5000,
        8000 or 8002 or 8009 or 8013 or 8014 => 8000,
        8001 or 8008 => 8001,
        8003 or 8011 or 8017 => 8003,
        8004 or 8012 or 8019 => 8004,
        8005 or 8006 or 8018 => 8005,
        13001 or 13006 or 13008 => 13001,
        13003 or 13004 or 13005 or 13017 => 13003,
        13007 or 13009 or 13010 or 13018 => 13007,
        14000 or (>= 14014 and <= 14019) or 15001 => 14000,
        (>= 13011 and <= 13016) or (>= 14001 and <= 14013) or (>= 14020 and <= 14033) or 15002 or 15005
            or 15008 => 14001,
        15000 or 15003 or 15004 or 15006 or 15007 or 15009 => 15000,
        16000 or 16001 or 16005 or 16007 or (>= 16009 and <= 16014) or 16018 or 16019 or (>= 16022 and <= 16025)
            or 16027 or 16028 or (>= 17000 and <= 17002) or (>= 17004 and <= 17010) or 17012 or 17013
            or (>= 17015 and <= 17017) or (>= 17019 and <= 17021) => 16000,
        16003 or 16006 or 16008 or (>= 22000 and <= 22004) => 16003,
        16004 or 16020 or 16021 => 16004,
        16015 or 16016 or 16017 => 16015,
        17003 or 16002 or 16026 or 17011 or 17014 or 17018 => 17003,
        >= 23000 and <= 23006 => 23000,
        23007 or 23008 => 23007,
        _ => id,
    };
}

/// <summary>The folder under "Sounds/Items/" whose clips an item plays.</summary>
public static class ItemSounds
{
    /// <summary>The sound folder id; -1 (a folder that does not exist, so nothing plays) for the MOAB.</summary>
    public static int getBaseId(int id) => id switch
    {
        7004 or 7014 => 7004,
        8000 or 8002 or 8005 or 8006 or 8009 or 8013 or 8014 or 8018 => 8000,
        8001 or 8003 or 8004 or 8007 or 8008 or 8010 or 8011 or 8012 or 8015 or 8016 or 8017 or 8019 => 8001,
        13000 or 13007 or 13009 or 13010 or 13018 => 13000,
        13001 or 13006 or 13008 => 13001,
        13003 or 13004 or 13005 or 13017 => 13003,
        14000 or 14001 or (>= 14014 and <= 14024) => 14000,
        14002 or 14003 or (>= 14006 and <= 14009) or 14031 => 14002,
        (>= 13011 and <= 13016) or 14004 or 14005 or (>= 14010 and <= 14013) or (>= 14025 and <= 14030) or 14032
            or 14033 => 14004,
        15000 or (>= 15002 and <= 15009) or 26000 => 15000,
        16000 or 16005 or (>= 16010 and <= 16013) or 16019 or 16022 or (>= 16024 and <= 16027)
            or (>= 17000 and <= 17021) => 16000,
        16003 or 16006 => 16003,
        16004 or 16020 or 16021 => 16004,
        16001 or 16002 or 16007 or 16009 or 16014 or 16018 or 16023 or 16028 => 16007,
        16016 or 16017 => 16016,
        >= 22000 and <= 22004 => 22000,
        >= 23000 and <= 23006 => 23000,
        23007 or 23008 => 23007,
        16015 => -1,
        _ => id,
    };
}

/// <summary>The icon of each chat channel.</summary>
public static class ChatIcons
{
    /// <summary>
    /// A channel outside 0..3 gives an empty path, neither null nor an exception, and is not
    /// clamped: channel 4 does not become the alert icon.
    /// </summary>
    public static string getIcon(int channel) => channel switch
    {
        0 => "Textures/Icons/global",
        1 => "Textures/Icons/local",
        2 => "Textures/Icons/clan",
        3 => "Textures/Icons/alert",
        _ => "",
    };
}
