/*
 * Gives the weight of an item in whole grams and turns a number of grams into display text. The
 * two halves meet only in the caller: getWeight knows nothing of units, and formatWeight takes any
 * amount, such as a sum over several items. The one-argument formatWeight asks
 * DataLinks.readMetric on each call, so a changed setting shows at the next formatting; the other
 * overload takes the unit as an argument and depends on no setting.
 */
using System.Globalization;

namespace Wendmire.Game.Data;

/// <summary>Item weights in grams and their display; -1000 marks an id that can exist nowhere.</summary>
public static class ItemWeights
{
    /// <summary>
    /// Negative because 0 is a real weight, that of the backpacks 2000 to 2006. Code that adds up
    /// weights has to test for it first, or one unknown id takes a kilogram off the total.
    /// </summary>
    public const int NO_ITEM = -1000;

    /// <summary>
    /// Arms are tried from the top, so an id left in a lighter group keeps that weight even if it
    /// is also added further down; move an id, do not copy it. A new item needs an entry here, or
    /// it falls through to NO_ITEM, as -1 and the hair and face ids do.
    /// </summary>
    public static int getWeight(int id) => id switch
    {
        >= 2000 and <= 2006 => 0,
        22004 or 25001 => 20,
        18004 or 22000 => 25,
        (>= 13011 and <= 13016) or (>= 22001 and <= 22003) => 30,
        14004 or 14005 or 14008 or 14009 or 18018 => 40,
        10 or 5021 or 14002 or 14003 or 14010 or 14011 or (>= 14025 and <= 14030) or 15002 or 16008 or 18001
            or 18002 or 18010 or 25000 or 25002 or 28000 => 50,
        14006 or 14007 => 60,
        12001 or 18011 or (>= 23001 and <= 23006) => 75,
        13004 or 13005 or 14001 => 80,
        9 or 11 or 12 or 14 or 15 or 8001 or 8008 or 8017 or 9000 or 9001 or (>= 9005 and <= 9008)
            or (>= 9011 and <= 9013) or (>= 11000 and <= 11003) or 12000 or 13003 or 13009 or 13010 or 13017
            or 13018 or 14012 or 14013 or 14023 or (>= 14031 and <= 14033) or 16003 or 16006 or 16016 or 18000
            or 18005 or 18009 or 18017 or 23000 => 100,
        9003 or 12002 or 16017 or 23008 => 125,
        15001 => 130,
        0 or 5 or 13 or 16 or 3005 or (>= 4016 and <= 4020) or (>= 5016 and <= 5020) or 8018 or 9002 or 9010
            or 11004 or 13001 or 13006 or 13008 or (>= 14019 and <= 14022) or 16004 or 16010 or 16015 or 16026
            or 17009 or 18006 or 18012 or 19001 or 23007 or 24000 or 27000 => 150,
        9004 or 18007 => 175,
        18 or 3004 or (>= 4000 and <= 4015) or (>= 5000 and <= 5015) or 8007 or 8019 or 9009 or 10003 or 11005
            or 13000 or 14000 or (>= 14014 and <= 14018) or 14024 or 15000 or 15007 or 16005 or 16009 or 16011
            or 16014 or 16018 or 16024 or 17011 or 18013 or 18015 or 19000 => 200,
        2 or 4 or 6 or 8003 or 8012 or 8016 or 13007 or 15004 or 16000 or 16001 or 16022 or 16027 or 17003
            or 17012 or 18008 or 18014 or 18016 or 18020 or 19002 or 19003 or 26000 => 250,
        3 or 19 or 8004 or 8011 or 8014 or 8015 or 10002 or 10004 or 10005 or 10008 or 15005 or 15006 or 15008
            or 15009 or 16012 or 16013 or 16023 or 17008 or 21000 => 300,
        19004 => 325,
        8006 or 8013 or 10010 or 10012 => 350,
        1 or 7 or 8 or 8005 or 10009 or 10013 or 15003 or 16002 or 17005 or 17010 or 17013 or 18003
            or (>= 19005 and <= 19007) => 400,
        10011 or 17002 or 17020 => 450,
        17 or 7004 or 8010 or 10000 or 10006 or 13002 or (>= 16019 and <= 16021) or 16028 or 17001 or 17004
            or 17007 or 17014 or 17018 or 20001 => 500,
        16025 or (>= 17015 and <= 17017) or 17021 or 18019 or 21001 => 600,
        7010 or 20000 => 700,
        16007 => 750,
        7002 or 8009 or 10001 or 10007 or 17006 or 17019 => 800,
        7003 => 900,
        7001 or 7006 or 7014 or 7015 or 8000 or 8002 or 17000 => 1000,
        7005 => 1200,
        7017 => 1250,
        7007 or 7012 or 7016 or 7018 => 1500,
        7009 => 2500,
        7000 or 7013 => 3000,
        7008 => 3500,
        3003 or 7011 => 4000,
        3000 => 4500,
        3001 or 3002 => 5000,
        _ => NO_ITEM,
    };

    /// <summary>The HUD text of a weight in the player's units ("12.5kg" or "27.5 lb").</summary>
    public static string formatWeight(int grams) => formatWeight(grams, DataLinks.readMetric());

    /// <summary>Grams cut down to tens, shown in kilograms, or in pounds at 2.2 pounds per kilogram.</summary>
    public static string formatWeight(int grams, bool metric)
    {
        // Dividing by 10.0 keeps the fraction for Floor to cut: 12345 g becomes 1234.5, then 1234,
        // then 12.34. Anything from 0 to 9 g shows as 0, and negative amounts go down, not toward
        // zero.
        float kilograms = (float)Math.Floor(grams / 10.0) / 100f;
        // Pounds are taken from the already cut kilograms, so they can show more than two
        // decimals: 1230 g reads "1.23kg" or "2.706 lb".
        return metric
            ? number(kilograms) + "kg"
            : number(kilograms * 2.2f) + " lb";
    }

    // The general form of a 32-bit float: at most 7 significant digits, no trailing zeros, a point.
    private static string number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
