using System.Globalization;
using Wendmire.Engine;

namespace Wendmire.Game.Data;

/// <summary>Which kinds pile up in one inventory cell.</summary>
public static class ItemStacking
{
    public static bool isStackable(int id) => ItemCategory.getCategory(id) switch
    {
        13 or 14 or 15 or 16 or 17 or 18 or 19 or 22 or 23 or 25 or 27 => true,
        _ => false,
    };
}

/// <summary>Which kinds can be taken into the hands; attachments, magazines and materials cannot.</summary>
public static class Holdable
{
    public static bool isHoldable(int id) => ItemCategory.getCategory(id) switch
    {
        9 or 10 or 11 or 12 or 18 or 19 or 25 => false,
        _ => true,
    };
}

/// <summary>The state text a new item starts with, and the items that never leave their owner.</summary>
public static class ItemStates
{
    /// <summary>The starting shades, suit and jeans stay with the player.</summary>
    public static bool isUndroppable(int id) => id is 0 or 4000 or 5000;

    /// <summary>
    /// A gun gets a random number of loaded rounds before a fixed tail (ammunition, tactical, barrel, sight,
    /// fire mode, "y"); hand lights start "b", the refillable containers full. Each call rolls afresh.
    /// </summary>
    public static string getDefaultState(int id) => id switch
    {
        // gun: rounds rolled with n, then the tail
        7000 => gun(30, "_10000_-1_-1_9001_0_y_"),
        7001 or 7018 => gun(7, "_10002_-1_-1_-1_0_y_"),
        7002 => gun(2, "_25000_-1_-1_-1_1_y_"),
        7003 => gun(5, "_10003_-1_-1_9005_1_y_"),
        7004 => gun(1, "_25001_-1_-1_-1_1_y_"),
        7005 => gun(5, "_25000_-1_-1_9006_0_y_"),
        7006 => gun(13, "_10004_-1_-1_-1_0_y_"),
        7007 => gun(1, "_25001_-1_-1_9004_1_y_"),
        7008 => gun(30, "_10000_-1_-1_9007_0_y_"),
        7009 => gun(30, "_10006_-1_-1_9008_1_y_"),
        7010 => gun(6, "_10008_-1_-1_-1_1_y_"),
        7011 => gun(8, "_10009_-1_-1_9009_1_y_"),
        7012 => gun(40, "_10011_-1_-1_9011_2_y_"),
        7013 => gun(10, "_10012_-1_-1_9012_2_y_"),
        7014 => gun(1, "_25001_-1_-1_9011_1_y_"),
        7015 => gun(5, "_10003_-1_-1_9013_1_y_"),
        7016 => gun(4, "_25000_-1_-1_-1_1_y_"),
        7017 => gun(50, "_10013_-1_-1_9011_0_y_"),
        8001 or 8008 => "b",
        20000 or 26000 => "f",
        _ => "",
    };

    /// <summary>One float draw: above 0.8 the gun is full, otherwise a second draw picks 1..n.</summary>
    public static int rollAmount(int n)
    {
        if (GameRandom.Value > 0.8f) return n;
        return GameRandom.Range(1, n + 1);
    }

    private static string gun(int rounds, string tail) =>
        rollAmount(rounds).ToString(CultureInfo.InvariantCulture) + tail;
}
