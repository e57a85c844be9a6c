using System.Collections.Immutable;
using Wendmire.Engine;

namespace Wendmire.Game.Data;

/// <summary>
/// What a loot point or a killed creature yields: one draw picks a rarity tier on a fixed ladder, a second picks
/// an id from that tier's pool. Also the spawn chances per mode, vehicles per map and the respawn interval.
/// </summary>
public static class LootTables
{
    /// <summary>Thresholds of game modes 0, 1, 3 and 2: a loot point fills when a draw is above its mode's.</summary>
    public static readonly ImmutableArray<float> lootChances = [0.4f, 0.3f, 0.2f, 0.5f];

    public static readonly ImmutableArray<float> creatureChances = [0.6f, 0.55f, 0.5f, 0.7f, 0.4f, 0.45f, 0.5f, 0.3f];

    /// <summary>The rarity ladder: tier 1 above the first, tier 2 above the second, ... tier 5 for the rest.</summary>
    public static readonly ImmutableArray<float> tierThresholds = [0.9f, 0.75f, 0.55f, 0.3f];

    /// <summary>30000 and 30001 in the pools are outfit markers, not items: the loot spawner dresses them out.</summary>
    public const int GHILLIE_OUTFIT = 30000;
    public const int NINJA_OUTFIT = 30001;

    public const float NEVER = float.MaxValue;

    private static readonly string[] categoryNames =
    [
        "civilian", "farm", "food", "fire", "police", "medical", "construction", "garage", "gear", "military",
        "rare", "clothes", "botanist", "arenaCenter", "militia", "deer", "pig", "nature", "butcher",
    ];

    // Per category (in the order of categoryNames) its tiers 1 to 5, or one pool for every draw.
    private static readonly int[][][] pools =
    [
        [ // 0 civilian
            [16000, 8015, 8014, 7004, 3005],
            [16008, 3004, 2002, 9, 7010, 18017, 7015, 7016],
            [18013, 10003, 10002, 2001, 10008, 25002, 15007, 18020],
            [8006, 2000, 7001, 14003, 14005, 14007, 14009, 15001, 15002, 25000],
            [8011, 16008, 18009, 14011, 18010, 18011, 8008, 10002, 25000, 25001],
        ],
        [ // 1 farm
            [21001, 4013, 5013, 7003, 13, 3000, 26000, 7014],
            [7004, 16006, 16005, 10003, 7007, 8000, 8002],
            [8016, 7002, 7001],
            [18013, 10002],
            [25001, 25000, 22000, 22001, 22002, 22003, 22004],
        ],
        [ // 2 food
            [15003, 14024, 8012, 4020, 5020, 4014, 5014, 15008, 15009, 14],
            [15004, 14019, 14018, 14017, 14016, 14015, 15000, 14014, 14000, 8005],
            [15006, 15005, 8003, 15007],
            [14011, 14009, 14007, 14005, 14003],
            [15002, 15001, 14023, 14021, 14020, 14001],
        ],
        [ // 3 fire
            [4006, 5006, 4005, 5005, 4, 5],
            [8001, 18010],
            [8009],
            [8008],
            [23006, 23005, 23004, 23003, 23002, 23001, 23000],
        ],
        [ // 4 police
            [7000, 3003, 2],
            [7005, 4002, 5002, 4001, 5001, 5, 10004],
            [7006, 13008],
            [8007],
            [18013],
        ],
        [ // 5 medical
            [13007, 13002, 13000, 4008, 5008],
            [13010, 13009],
            [13006, 13005, 13004, 13018],
            [13008, 18009],
            [13001, 13003, 13017],
        ],
        [ // 6 construction
            [16024, 16022, 16007, 8010, 4007, 5007, 19],
            [18011, 16002, 18010, 8013],
            [18006, 18007, 8004, 8019, 8000, 8002, 3],
            [18001, 18002],
            [18008, 18000, 18004],
        ],
        [ // 7 garage
            [21000, 8013, 17009],
            [2002, 20001],
            [20000],
            [8010, 18010],
            [18001, 18002],
        ],
        [ // 8 gear
            [16002],
            [20000, 16012, 16011, 2003],
            [8019, 8002, 8000, 26000],
            [24000, 18000, 18001, 18002],
            [23000, 25000, 23001, 23002, 23003, 23004, 23005, 23006, 28000, 5021],
        ],
        [ // 9 military
            [23007, 14022, 2004, 1, 18016, 9004, GHILLIE_OUTFIT, 7018],
            [18012, 16004, 10005, 7008, 9000, 18020],
            [4004, 5004, 4003, 5003, 15, 7, 8, 10000, 7001],
            [16003, 10002],
            [18014, 16010],
        ],
        [ // 10 rare
            [16017, 16016, 16015, 16009, 10001, 17, 7011, 10010],
            [23007, 23008, 11001, 9002, 10009, 11004, 7017],
            [18012, 11003, 11002, 2005, 12000, 10013],
            [9004, 12001],
            [9000, 9003, 11000, 3001, 3002],
        ],
        [ // 11 clothes
            [4011, 5011],
            [4012, 5012],
            [4015, 5015],
            [4019, 5019, 4010, 5010, 4009, 5009],
            [18009],
        ],
        [ // 12 botanist
            [22000, 22001, 22002, 22003, 22004, 27000],
        ],
        [ // 13 arenaCenter
            [7004, 5021],
            [25001, 5021],
            [26000, 8000, 8002],
            [8011, 5021],
            [22000, 22001, 22002, 22003, 22004, 18006, 18009, 18010, 18001, 18002, 18008],
        ],
        [ // 14 militia
            [10, 9003, 9004, 7013, 9012, NINJA_OUTFIT, 10007],
            [16, 7009, 9000, 11005, 10012, 23008],
            [10006, 7003, 16018, 7012],
            [10003, 10011],
            [25000, 18013],
        ],
        [ // 15 deer
            [14013, 18005],
        ],
        [ // 16 pig
            [14033, 18005],
        ],
        [ // 17 nature
            [14025, 14026, 14027, 14028, 14029, 14030],
        ],
        [ // 18 butcher
            [14013, 14033, 18005],
        ],
    ];

    // Built on the first roll, not when the class is first used.
    private static Dictionary<string, int>? categoryIndex;

    /// <summary>
    /// One random id of the category; -1 for a null or unknown name (exact, case-sensitive). The tier draw is
    /// made first, on every call, so an unknown name still uses up one draw.
    /// </summary>
    public static int getLootItem(string? category)
    {
        float r = GameRandom.Value;
        if (category is null) return -1;
        categoryIndex ??= buildIndex();
        if (!categoryIndex.TryGetValue(category, out int index)) return -1;

        int[][] tiers = pools[index];
        int[] pool = tiers.Length == 1 ? tiers[0] : tiers[tierOf(r)];
        return pool[GameRandom.Range(0, pool.Length)];
    }

    /// <summary>Ladder position (0 for tier 1 .. 4 for tier 5) of a tier draw; every comparison is strict.</summary>
    internal static int tierOf(float r)
    {
        for (int t = 0; t < tierThresholds.Length; t++)
            if (r > tierThresholds[t]) return t;
        return tierThresholds.Length;
    }

    /// <summary>The categories by name, in table order (for checks and tools; the roll does not use it).</summary>
    public static IReadOnlyList<string> categories => categoryNames;

    /// <summary>The pools of a category in ladder order (one pool for the single-pool categories); empty if unknown.</summary>
    public static IReadOnlyList<IReadOnlyList<int>> poolsOf(string category)
    {
        int index = Array.IndexOf(categoryNames, category);
        return index < 0 ? [] : pools[index];
    }

    public static int getVehicleLimit() => getVehicleLimit(DataLinks.readMapIndex());

    public static int getVehicleLimit(int map) => map switch
    {
        0 => 1,
        1 => 20,
        _ => 0,
    };

    /// <summary>Seconds between loot respawn passes; <see cref="NEVER"/> on maps that do not respawn.</summary>
    public static float getRespawnInterval() => getRespawnInterval(DataLinks.readMapIndex());

    public static float getRespawnInterval(int map) => map switch
    {
        1 => 5f,
        2 => 30f,
        _ => NEVER,
    };

    private static Dictionary<string, int> buildIndex()
    {
        var index = new Dictionary<string, int>(categoryNames.Length, StringComparer.Ordinal);
        for (int i = 0; i < categoryNames.Length; i++) index.Add(categoryNames[i], i);
        return index;
    }
}
