using System.Collections.Immutable;

namespace Wendmire.Game.Data;

/// <summary>The kind of an item id: everything that decides what an item does starts from it.</summary>
public static class ItemCategory
{
    /// <summary>The id divided by 1000, truncated toward zero; -1 (no item) has kind 0 like the headwear.</summary>
    public static int getCategory(int id) => id / 1000;
}

/// <summary>
/// The set of item ids that exist. Within a kind the ids run from kind × 1000 upward without gaps, so the set is
/// the last id of every kind that holds items.
/// </summary>
public static class ItemCatalogue
{
    public const int ITEM_COUNT = 320;

    // Last id per kind (index = kind), -1 where the kind holds no item: 1 is hair, 6 faces, 29 nothing, 30 outfit markers.
    private static readonly int[] lastId =
    {
        /* 0 headwear */ 19,
        /* 1 (hair) */ -1,
        /* 2 backpacks */ 2006,
        /* 3 vests */ 3005,
        /* 4 shirts */ 4020,
        /* 5 pants */ 5021,
        /* 6 (faces) */ -1,
        /* 7 guns */ 7018,
        /* 8 melee and hand tools */ 8019,
        /* 9 sights */ 9013,
        /* 10 magazines */ 10013,
        /* 11 tactical attachments */ 11005,
        /* 12 barrel attachments */ 12002,
        /* 13 medicine */ 13018,
        /* 14 food */ 14033,
        /* 15 drinks */ 15009,
        /* 16 barricades */ 16028,
        /* 17 structures */ 17021,
        /* 18 supplies */ 18020,
        /* 19 building parts */ 19007,
        /* 20 vehicle tools */ 20001,
        /* 21 powered tools */ 21001,
        /* 22 seeds */ 22004,
        /* 23 throwables */ 23008,
        /* 24 binoculars */ 24000,
        /* 25 loose ammunition */ 25002,
        /* 26 canteen */ 26000,
        /* 27 fertiliser */ 27000,
        /* 28 map */ 28000,
    };

    /// <summary>True for the 320 ids of the catalogue; -1, hair, faces and the outfit markers are no items.</summary>
    public static bool isItem(int id)
    {
        if (id < 0) return false;
        int kind = id / 1000;
        return kind < lastId.Length && id <= lastId[kind];
    }

    /// <summary>Every item id in ascending order.</summary>
    public static readonly ImmutableArray<int> ids = buildIds();

    private static ImmutableArray<int> buildIds()
    {
        var all = ImmutableArray.CreateBuilder<int>(ITEM_COUNT);
        for (int kind = 0; kind < lastId.Length; kind++)
            for (int id = kind * 1000; id <= lastId[kind]; id++) all.Add(id);
        return all.MoveToImmutable();
    }
}
