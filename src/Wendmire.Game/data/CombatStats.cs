/*
 * Answers what an item does in combat or when used, by looking its id up in fixed tables. Nothing
 * here changes at run time, so a result depends on the id alone and calls can come in any order.
 * Sparse sets of ids are written as switches; food and medicine have gapless runs of ids and sit
 * in arrays, indexed by the id minus the first id of the run. An id without a row gives zero or
 * false instead of an exception, so callers may pass any item id.
 */
namespace Wendmire.Game.Data;

/// <summary>Damage and reach of melee weapons and tools.</summary>
public static class MeleeStats
{
    /// <summary>
    /// Covers the same 22 ids as getRange below. A weapon added to only one of the two switches
    /// gets damage without reach, or reach without damage.
    /// </summary>
    public static int getDamage(int id) => id switch
    {
        8013 => 100,
        8009 => 70,
        8000 or 8002 or 8015 => 60,
        8012 or 8014 or 8016 => 50,
        8006 => 45,
        8003 => 40,
        8005 or 8011 or 8019 => 35,
        8004 or 8007 or 8010 => 30,
        8018 => 25,
        8017 => 15,
        8001 or 8008 => 10,
        21001 => 8,
        21000 => 4,
        _ => 0,
    };

    /// <summary>Reach in metres.</summary>
    public static float getRange(int id) => id switch
    {
        8000 or 8002 or 8006 or 8009 or 8013 or 8014 or 8015 or 21001 => 2.0f,
        8004 or 8007 or 8010 or 8016 or 8017 or 8018 => 1.75f,
        8001 or 8003 or 8005 or 8008 or 8011 or 8012 or 8019 or 21000 => 1.5f,
        _ => 0f,
    };
}

/// <summary>Blast radius and damage of the explosives.</summary>
public static class ExplosiveStats
{
    /// <summary>
    /// Radius and damage are set separately: 16016 reaches 6 but deals 80, while 16017 reaches only
    /// 4 and deals 150.
    /// </summary>
    public static float getRange(int id) => id switch
    {
        16015 => 12f,
        16016 => 6f,
        16017 => 4f,
        23007 => 8f,
        _ => 0f,
    };

    public static int getDamage(int id) => id switch
    {
        16015 => 300,
        16016 => 80,
        16017 => 150,
        23007 => 80,
        _ => 0,
    };
}

/// <summary>What eating or drinking does to the vitals; a consumable's infection is sickness it adds.</summary>
public static class ConsumableStats
{
    /// <summary>
    /// Position is the key: entry n belongs to id 14000 + n, so inserting or removing a value
    /// shifts every later food. New ids go at the end.
    /// </summary>
    private static readonly int[] food =
    [
        // 14000 .. 14009
        50, 15, 20, 10, 20, 10, 25, 10, 20, 10,
        // 14010 .. 14019
        30, 12, 35, 10, 30, 30, 30, 30, 30, 30,
        // 14020 .. 14029
        15, 15, 80, 10, 40, 10, 10, 10, 10, 10,
        // 14030 .. 14033
        10, 10, 30, 8,
    ];

    public static int getFood(int id)
    {
        // An id below 14000 wraps to a huge unsigned number, so one comparison rejects both ends.
        // 14022 gives index 22 and 80 food; 13999 gives 4294967295 and so 0.
        uint index = (uint)(id - 14000);
        return index < (uint)food.Length ? food[index] : 0;
    }

    /// <summary>
    /// Lists foods as well as drinks, since one item can feed and quench: 14022 gives 80 here and
    /// 80 from getFood.
    /// </summary>
    public static int getWater(int id) => id switch
    {
        14014 => 20,
        14022 => 80,
        >= 14025 and <= 14030 => 5,
        14031 => 20,
        15000 => 50,
        15001 => 15,
        15002 => 10,
        15003 => 60,
        15004 => 40,
        15005 or 15006 or 15007 => 35,
        15008 or 15009 => 50,
        26000 => 25,
        _ => 0,
    };

    /// <summary>Added to the HUD's drug effect on the consumer's own peer.</summary>
    public static int getDrug(int id) => id is 14026 or 14028 or 14030 ? 60 : 0;

    /// <summary>Stamina restored on the consumer's own peer.</summary>
    public static int getRest(int id) => id switch
    {
        14001 => 50,
        14012 => 25,
        14023 => 10,
        14027 => 25,
        14028 => 50,
        14032 => 20,
        15004 => 40,
        15006 => 10,
        _ => 0,
    };

    public static int getInfection(int id) => id switch
    {
        14003 or 14005 or 14009 or 14033 => 10,
        14007 or 14011 => 15,
        14030 or 15007 => 20,
        14013 or 14025 or 15005 or 15006 => 30,
        _ => 0,
    };
}

/// <summary>What each medicine heals; a medicine's infection is sickness it cures.</summary>
public static class MedicineStats
{
    private readonly record struct Medicine(int health, int infection, int rest, int duration, bool mendsBones,
        bool stopsBleeding);

    /// <summary>
    /// Constants, not fields, so they are already set when the table below is initialised.
    /// </summary>
    private const bool Y = true, N = false;

    /// <summary>
    /// Rows are found by position, and the ids in the comments are not checked.
    /// </summary>
    private static readonly Medicine[] medicines =
    [
        // health, infection cured, rest, pain duration, mends bones, stops bleeding
        /* 13000 */ new(50, 20, 0, 120, Y, Y),
        /* 13001 */ new(5, 0, 0, 0, N, Y),
        /* 13002 */ new(10, 0, 0, 0, Y, N),
        /* 13003 */ new(0, 15, 0, 0, N, N),
        /* 13004 */ new(50, 25, 0, 0, N, N),
        /* 13005 */ new(30, 0, 0, 120, N, N),
        /* 13006 */ new(20, 5, 0, 0, N, Y),
        /* 13007 */ new(100, 0, 0, 0, N, N),
        /* 13008 */ new(10, 0, 0, 0, N, Y),
        /* 13009 */ new(10, 0, 100, 0, N, N),
        /* 13010 */ new(10, 0, 0, 120, Y, N),
        /* 13011 */ new(10, 0, 0, 0, N, N),
        /* 13012 */ new(20, 0, 0, 0, N, N),
        /* 13013 */ new(5, 25, 0, 0, N, N),
        /* 13014 */ new(20, 0, 40, 0, N, N),
        /* 13015 */ new(20, 0, 0, 200, N, N),
        /* 13016 */ new(10, 0, 0, 0, N, N),
        /* 13017 */ new(0, 5, 0, 0, N, N),
        /* 13018 */ new(10, 50, 0, 0, N, N),
    ];

    /// <summary>
    /// An id outside 13000 to 13018 gets the default row, all zeros and false, so the getters below
    /// need no check of their own.
    /// </summary>
    private static Medicine of(int id)
    {
        uint index = (uint)(id - 13000);
        return index < (uint)medicines.Length ? medicines[index] : default;
    }

    public static int getHealth(int id) => of(id).health;
    public static int getInfection(int id) => of(id).infection;
    public static int getRest(int id) => of(id).rest;
    public static int getDuration(int id) => of(id).duration;
    public static bool mendsBones(int id) => of(id).mendsBones;
    public static bool stopsBleeding(int id) => of(id).stopsBleeding;
}
