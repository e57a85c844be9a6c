namespace Wendmire.Game;

/// <summary>The fixed table of maps, by map index.</summary>
public static class MapNames
{
    private static readonly string[] names = ["", "PEI", "Arena", "Arizona Testing"];

    private static readonly string[] descriptions =
    [
        "",
        "An island off the East coast of Canada. Known for its massive beaches, great golf and potato farming.",
        "Wild wilderness with no hope of contact with civilization. Survival at its roots.",
        "Arizona.",
    ];

    private static readonly string[] scenes = ["tutorial", "pei", "arena", "arizona"];

    /// <summary>The maps the host, single-player and server-browser windows offer, in order.</summary>
    public static readonly int[] menuMaps = [1, 2];

    /// <summary>The same list under the name the menus use.</summary>
    public static readonly int[] playableMaps = menuMaps;

    /// <summary>
    /// Per-map data version written into every per-map save value; raising a map's entry retires that map's
    /// saved positions and world, and leaves the characters readable.
    /// </summary>
    public static readonly int[] dataVersions = [0, 0, 1, 0];

    /// <summary>Number of maps, the tutorial included.</summary>
    public static int count => scenes.Length;

    /// <summary>Display name of maps 1 to 3; empty otherwise (the tutorial included).</summary>
    public static string getName(int map) => map >= 1 ? Lookup(names, map) : "";

    /// <summary>Description of maps 1 to 3; empty otherwise.</summary>
    public static string getDescription(int map) => map >= 1 ? Lookup(descriptions, map) : "";

    /// <summary>Scene name of maps 0 to 3; empty otherwise.</summary>
    public static string getSceneName(int map) => Lookup(scenes, map);

    private static string Lookup(string[] table, int index) => (uint)index < (uint)table.Length ? table[index] : "";
}
