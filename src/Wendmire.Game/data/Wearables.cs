using System.Collections.Immutable;

namespace Wendmire.Game.Data;

/// <summary>What the worn backpack gives the inventory: carried grams and the grid's columns and rows.</summary>
public static class BackpackTable
{
    private readonly record struct Backpack(int capacity, int width, int height);

    private static Backpack of(int id) => id switch
    {
        2000 => new(7500, 4, 2),
        2001 => new(10000, 4, 3),
        2002 => new(12500, 4, 4),
        2003 => new(15000, 4, 5),
        2004 => new(17500, 5, 5),
        2005 => new(20000, 5, 4),
        2006 => new(10000, 5, 2),
        _ => new(5000, 4, 1), // no backpack
    };

    public static int getCapacity(int id) => of(id).capacity;
    public static int getWidth(int id) => of(id).width;
    public static int getHeight(int id) => of(id).height;
}

/// <summary>Protection of worn clothing, and which hats cover which hair.</summary>
public static class ClothingTable
{
    /// <summary>Multiplier on damage taken while the item is worn; 1 for no protection.</summary>
    public static float damageFactor(int id) => id switch
    {
        3 or 4 or 6 or 19 or 4003 or 4004 or 5003 or 5004 => 0.95f,
        7 or 8 or 17 or 3001 or 3002 => 0.8f,
        3000 => 0.85f,
        3003 => 0.9f,
        4016 or 5016 => 0.975f,
        _ => 1f,
    };

    /// <summary>Only the shades, the civilian goggles and the bandana leave the hair visible.</summary>
    public static bool hidesHair(int hat) => hat is not (0 or 1 or 10);

    public static bool hidesLongHair(int hat) => hat is 10 or 11 or 12 or 18 or < 0 or > 19;
}

public static class HairStats
{
    /// <summary>Hair ids in the order the character menu offers them (menu slot i is element i - 1; slot 0 no hair).</summary>
    public static readonly ImmutableArray<int> hairStyles =
        [1000, 1001, 1011, 1002, 1013, 1003, 1015, 1016, 1006, 1008, 1009, 1010, 1012, 1007, 1005, 1004, 1014];

    public static bool isLongHair(int hair) => hair is 1006 or 1008 or 1009 or 1010 or 1012;
}
