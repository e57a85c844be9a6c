/*
 * Builds the crafting list once, when RecipeTable is first initialized, as an immutable array of
 * 158 rows whose fields are set only in the constructor. Each row in the table goes through one of
 * three public constructors, chosen by whether it adds a fire flag, a skill level or neither, and
 * all three pass on to one private constructor that stores the values. Items are held as bare
 * integer ids, with -1 for an absent second supply or tool. The row numbers in the table's
 * comments are array indexes, so inserting a row shifts the index of every later one.
 */
using System.Collections.Immutable;

namespace Wendmire.Game.Data;

/// <summary>One way to craft: supplies used up, a tool that is kept, and what comes out.</summary>
public sealed class CraftingRecipe
{
    /// <summary>
    /// Item id of the supply that every row has: unlike supplyB and tool, it is never -1 in the
    /// table. Several rows may share it, and even its amount: rows 2, 3 and 7 all take one 18008
    /// and differ only in fire, tool and what they make.
    /// </summary>
    public readonly int supplyA;
    /// <summary>
    /// Units of supplyA used up by one craft, from 1 to 9 in the table. Row 71 has the highest,
    /// with nine 18004 and one 18010 for a single 17009.
    /// </summary>
    public readonly int amountA;
    /// <summary>-1 when the recipe takes one supply (then <see cref="amountB"/> is 0).</summary>
    public readonly int supplyB;
    /// <summary>
    /// Units of supplyB used up by one craft, 1 to 5 when there is a second supply. Row 28, for
    /// example, uses eight 18009 and five 18008 to make one 16012. It has to be 0 exactly when
    /// supplyB is -1, and the constructors store the pair as given, so each row must keep the two
    /// in step.
    /// </summary>
    public readonly int amountB;
    /// <summary>-1 when no tool is needed.</summary>
    public readonly int tool;
    /// <summary>
    /// Item id that comes out. It can be a supply of other rows, which chains recipes: row 0 makes
    /// 18000, which row 1 then turns into 18004. It can also equal supplyB, as in rows 45 to 58,
    /// where the item that goes in comes out again under the same id.
    /// </summary>
    public readonly int result;
    /// <summary>
    /// Units of result made by one craft, 1 to 6 in the table. Where two rows undo each other,
    /// these amounts decide whether material is lost or gained: row 100 uses four 18005 for one
    /// 4016, and row 118 gives back one 18005, so the round trip costs three. Returning more than
    /// four there would create material from nothing.
    /// </summary>
    public readonly int resultAmount;
    /// <summary>1 when a lit fire must be near the player.</summary>
    public readonly int needsFire;
    /// <summary>Crafting skill level the player needs, 0 for none.</summary>
    public readonly float minCrafting;

    /// <summary>
    /// Used by rows with neither fire nor skill; it passes 0 and 0f for them. All seven parameters
    /// are ints, so two swapped values still compile and only the column order protects a row. Row
    /// 9, (18005, 1, 18011, 1, -1, 18010, 2), reads as one 18005 and one 18011, no tool, making two
    /// 18010.
    /// </summary>
    public CraftingRecipe(int supplyA, int amountA, int supplyB, int amountB, int tool, int result, int resultAmount)
        : this(supplyA, amountA, supplyB, amountB, tool, result, resultAmount, 0, 0f)
    {
    }

    /// <summary>
    /// Adds a skill level and leaves the fire flag at 0. This overload and the next differ only in
    /// the type and name of the eighth argument, so the table names it: a bare 1f would land here,
    /// but a bare 1 would pick the int overload and mean fire instead of skill. The table uses the
    /// levels 0.5f and 1f.
    /// </summary>
    public CraftingRecipe(int supplyA, int amountA, int supplyB, int amountB, int tool, int result, int resultAmount,
        float minCrafting)
        : this(supplyA, amountA, supplyB, amountB, tool, result, resultAmount, 0, minCrafting)
    {
    }

    /// <summary>
    /// Adds the fire flag and leaves the skill level at 0f. Row 3 takes the same single 18008 as
    /// row 2, but with needsFire: 1 it makes 18002 instead of 18001.
    /// </summary>
    public CraftingRecipe(int supplyA, int amountA, int supplyB, int amountB, int tool, int result, int resultAmount,
        int needsFire)
        : this(supplyA, amountA, supplyB, amountB, tool, result, resultAmount, needsFire, 0f)
    {
    }

    /// <summary>
    /// The one place where fields are assigned; the public constructors only fill in defaults.
    /// Being private, it also keeps other classes from building a recipe that needs both fire and
    /// skill. Such a row would need a new public constructor that passes both values on.
    /// </summary>
    private CraftingRecipe(int supplyA, int amountA, int supplyB, int amountB, int tool, int result,
        int resultAmount, int needsFire, float minCrafting)
    {
        // Parameters share the fields' names, so each assignment needs "this."; without it the
        // parameter would be assigned to itself and the field would stay 0.
        this.supplyA = supplyA;
        this.amountA = amountA;
        this.supplyB = supplyB;
        this.amountB = amountB;
        // Stored unchanged, -1 included, because no tool is marked by -1 and not by 0. The same id
        // can be a tool in one row and a supply in another: 18015 is kept in row 142 but used up
        // in row 16.
        this.tool = tool;
        this.result = result;
        this.resultAmount = resultAmount;
        this.needsFire = needsFire;
        this.minCrafting = minCrafting;
    }
}

/// <summary>
/// Everything that can be crafted. Crafting takes the first row that matches what is offered, so the order is
/// part of the data: several rows share a result.
/// </summary>
public static class RecipeTable
{
    // Columns: supply A, amount A, supply B, amount B, tool, result, amount made.
    public static readonly ImmutableArray<CraftingRecipe> recipes =
    [
        // materials and parts
        /*   0 */ new(18003, 1, -1, 0, -1, 18000, 4),
        /*   1 */ new(18000, 1, -1, 0, 8019, 18004, 4),
        /*   2 */ new(18008, 1, -1, 0, -1, 18001, 2),
        /*   3 */ new(18008, 1, -1, 0, -1, 18002, 2, needsFire: 1),
        /*   4 */ new(18004, 2, -1, 0, 8011, 18018, 1),
        /*   5 */ new(8018, 1, -1, 0, -1, 18004, 3),
        /*   6 */ new(18019, 1, -1, 0, -1, 18015, 3),
        /*   7 */ new(18008, 1, -1, 0, 8019, 18007, 2),
        /*   8 */ new(18009, 1, -1, 0, 8019, 18006, 2),
        /*   9 */ new(18005, 1, 18011, 1, -1, 18010, 2),
        /*  10 */ new(18008, 2, -1, 0, 8004, 18011, 1),
        /*  11 */ new(18000, 2, -1, 0, -1, 19000, 1),
        /*  12 */ new(18004, 2, -1, 0, -1, 19001, 1),
        /*  13 */ new(19000, 2, -1, 0, -1, 19002, 1),
        /*  14 */ new(19001, 2, -1, 0, -1, 19003, 1),
        /*  15 */ new(18015, 2, -1, 0, -1, 18008, 1, needsFire: 1),
        /*  16 */ new(18015, 2, -1, 0, -1, 19004, 1),
        /*  17 */ new(18015, 1, 18000, 1, -1, 19005, 1),
        /*  18 */ new(19004, 2, -1, 0, -1, 19006, 1),
        /*  19 */ new(19005, 2, -1, 0, -1, 19007, 1),

        // barricades
        /*  20 */ new(18000, 3, 18001, 1, -1, 16000, 1),
        /*  21 */ new(16022, 1, 18008, 3, -1, 16001, 1, minCrafting: 1f),
        /*  22 */ new(18001, 2, -1, 0, -1, 16003, 1),
        /*  23 */ new(18007, 2, -1, 0, -1, 16004, 1),
        /*  24 */ new(18018, 4, -1, 0, -1, 16005, 1),
        /*  25 */ new(18011, 1, 18008, 2, -1, 16006, 1),
        /*  26 */ new(18008, 3, 18007, 2, -1, 16009, 1),
        /*  27 */ new(18009, 7, 18010, 2, -1, 16011, 1),
        /*  28 */ new(18009, 8, 18008, 5, -1, 16012, 1),
        /*  29 */ new(18004, 4, 18015, 4, -1, 16013, 1),
        /*  30 */ new(16024, 1, 18008, 3, -1, 16014, 1, minCrafting: 1f),
        /*  31 */ new(18012, 3, 18010, 2, -1, 16015, 1, minCrafting: 1f),
        /*  32 */ new(18012, 2, 18007, 4, -1, 16016, 1, minCrafting: 1f),
        /*  33 */ new(18012, 2, 18011, 1, -1, 16017, 1, minCrafting: 1f),
        /*  34 */ new(18008, 4, 18002, 2, -1, 16018, 1),
        /*  35 */ new(19002, 2, 19003, 3, -1, 16019, 1, minCrafting: 0.5f),
        /*  36 */ new(19001, 2, 16004, 3, -1, 16020, 1),
        /*  37 */ new(16020, 1, 18008, 4, -1, 16021, 1),
        /*  38 */ new(19002, 1, 18002, 1, -1, 16022, 1),
        /*  39 */ new(16019, 1, 18008, 3, -1, 16023, 1, minCrafting: 1f),
        /*  40 */ new(16022, 1, 18002, 1, -1, 16024, 1),
        /*  41 */ new(16019, 1, 19003, 3, -1, 16025, 1, minCrafting: 1f),
        /*  42 */ new(18004, 2, 18002, 2, -1, 16026, 1),
        /*  43 */ new(16024, 2, 18002, 2, -1, 16027, 1),
        /*  44 */ new(16014, 2, 18002, 2, -1, 16028, 1, minCrafting: 1f),

        // magazines and ammunition: rounds material refills the magazine
        /*  45 */ new(18014, 2, 10000, 1, -1, 10000, 1),
        /*  46 */ new(18014, 4, 10001, 1, -1, 10001, 1),
        /*  47 */ new(18013, 1, 10002, 1, -1, 10002, 1),
        /*  48 */ new(18013, 1, 10003, 1, -1, 10003, 1),
        /*  49 */ new(18013, 1, 10004, 1, -1, 10004, 1),
        /*  50 */ new(18016, 2, 10005, 1, -1, 10005, 1),
        /*  51 */ new(18013, 2, 10006, 1, -1, 10006, 1),
        /*  52 */ new(18013, 3, 10007, 1, -1, 10007, 1),
        /*  53 */ new(18013, 1, 10008, 1, -1, 10008, 1),
        /*  54 */ new(18014, 1, 10009, 1, -1, 10009, 1),
        /*  55 */ new(18016, 1, 10010, 1, -1, 10010, 1),
        /*  56 */ new(18013, 2, 10011, 1, -1, 10011, 1),
        /*  57 */ new(18013, 1, 10012, 1, -1, 10012, 1),
        /*  58 */ new(18014, 2, 10013, 1, -1, 10013, 1),

        // shells
        /*  59 */ new(18004, 1, 18001, 1, -1, 25001, 3),
        /*  60 */ new(18020, 1, 18001, 2, -1, 25000, 6),
        /*  61 */ new(18020, 1, 18002, 2, -1, 25002, 6),

        // structures
        /*  62 */ new(19002, 3, -1, 0, -1, 17000, 1),
        /*  63 */ new(19002, 2, 17003, 1, -1, 17001, 1),
        /*  64 */ new(17001, 1, 19001, 1, -1, 17002, 1),
        /*  65 */ new(19001, 2, 18000, 1, -1, 17003, 1),
        /*  66 */ new(19000, 3, 19003, 1, -1, 17004, 1),
        /*  67 */ new(17004, 1, 19001, 2, -1, 17005, 1),
        /*  68 */ new(17000, 1, 27000, 4, -1, 17006, 1),
        /*  69 */ new(17004, 1, 27000, 4, -1, 17007, 1),
        /*  70 */ new(17004, 1, 19002, 1, -1, 17008, 1),
        /*  71 */ new(18004, 9, 18010, 1, -1, 17009, 1),
        /*  72 */ new(17002, 1, 19001, 1, -1, 17010, 1),
        /*  73 */ new(17003, 1, -1, 0, -1, 17011, 2),
        /*  74 */ new(17001, 1, -1, 0, -1, 17012, 2),
        /*  75 */ new(17000, 1, 17009, 2, -1, 17019, 1),
        /*  76 */ new(17010, 1, 19001, 1, -1, 17020, 1),
        /*  77 */ new(17015, 1, -1, 0, -1, 17013, 2, minCrafting: 0.5f),
        /*  78 */ new(17018, 1, -1, 0, -1, 17014, 2, minCrafting: 0.5f),
        /*  79 */ new(19006, 2, 17018, 1, -1, 17015, 1, minCrafting: 0.5f),
        /*  80 */ new(17015, 1, 19005, 1, -1, 17016, 1, minCrafting: 0.5f),
        /*  81 */ new(17016, 1, 19005, 1, -1, 17017, 1, minCrafting: 0.5f),
        /*  82 */ new(19005, 2, 18000, 1, -1, 17018, 1, minCrafting: 0.5f),
        /*  83 */ new(17017, 1, 19005, 1, -1, 17021, 1, minCrafting: 0.5f),

        // food and drink
        /*  84 */ new(14013, 1, -1, 0, -1, 14012, 1, needsFire: 1),
        /*  85 */ new(14033, 1, -1, 0, -1, 14032, 1, needsFire: 1),
        /*  86 */ new(15007, 1, 13017, 1, -1, 15000, 1),
        /*  87 */ new(15005, 1, 13017, 1, -1, 15008, 1),
        /*  88 */ new(15006, 1, 13017, 1, -1, 15009, 1),

        // crop seeds from food
        /*  89 */ new(14002, 1, -1, 0, -1, 22000, 2),
        /*  90 */ new(14003, 1, -1, 0, -1, 22000, 1),
        /*  91 */ new(14004, 1, -1, 0, -1, 22001, 2),
        /*  92 */ new(14005, 1, -1, 0, -1, 22001, 1),
        /*  93 */ new(14006, 1, -1, 0, -1, 22002, 2),
        /*  94 */ new(14007, 1, -1, 0, -1, 22002, 1),
        /*  95 */ new(14008, 1, -1, 0, -1, 22003, 2),
        /*  96 */ new(14009, 1, -1, 0, -1, 22003, 1),
        /*  97 */ new(14010, 1, -1, 0, -1, 22004, 2),
        /*  98 */ new(14011, 1, -1, 0, -1, 22004, 1),

        // clothing and a backpack
        /*  99 */ new(8008, 1, 3, 1, -1, 19, 1),
        /* 100 */ new(18005, 4, -1, 0, -1, 4016, 1),
        /* 101 */ new(18005, 3, 18006, 1, -1, 5016, 1),
        /* 102 */ new(18005, 4, 18010, 1, -1, 2006, 1),

        // clothing taken apart
        /* 103 */ new(3004, 1, -1, 0, -1, 18009, 3),
        /* 104 */ new(3005, 1, -1, 0, -1, 18009, 3),
        /* 105 */ new(4000, 1, -1, 0, -1, 18009, 2),
        /* 106 */ new(4001, 1, -1, 0, -1, 18009, 2),
        /* 107 */ new(4002, 1, -1, 0, -1, 18009, 2),
        /* 108 */ new(4003, 1, -1, 0, -1, 18009, 2),
        /* 109 */ new(4004, 1, -1, 0, -1, 18009, 2),
        /* 110 */ new(4008, 1, -1, 0, -1, 18009, 2),
        /* 111 */ new(4009, 1, -1, 0, -1, 18009, 2),
        /* 112 */ new(4010, 1, -1, 0, -1, 18009, 1),
        /* 113 */ new(4011, 1, -1, 0, -1, 18009, 2),
        /* 114 */ new(4012, 1, -1, 0, -1, 18009, 1),
        /* 115 */ new(4013, 1, -1, 0, -1, 18009, 2),
        /* 116 */ new(4014, 1, -1, 0, -1, 18009, 2),
        /* 117 */ new(4015, 1, -1, 0, -1, 18009, 1),
        /* 118 */ new(4016, 1, -1, 0, -1, 18005, 1),
        /* 119 */ new(4019, 1, -1, 0, -1, 18009, 2),
        /* 120 */ new(4020, 1, -1, 0, -1, 18009, 2),
        /* 121 */ new(5000, 1, -1, 0, -1, 18009, 2),
        /* 122 */ new(5001, 1, -1, 0, -1, 18009, 2),
        /* 123 */ new(5002, 1, -1, 0, -1, 18009, 2),
        /* 124 */ new(5003, 1, -1, 0, -1, 18009, 2),
        /* 125 */ new(5004, 1, -1, 0, -1, 18009, 2),
        /* 126 */ new(5007, 1, -1, 0, -1, 18009, 2),
        /* 127 */ new(5008, 1, -1, 0, -1, 18009, 2),
        /* 128 */ new(5009, 1, -1, 0, -1, 18009, 2),
        /* 129 */ new(5010, 1, -1, 0, -1, 18009, 1),
        /* 130 */ new(5011, 1, -1, 0, -1, 18009, 2),
        /* 131 */ new(5012, 1, -1, 0, -1, 18009, 1),
        /* 132 */ new(5013, 1, -1, 0, -1, 18009, 2),
        /* 133 */ new(5014, 1, -1, 0, -1, 18009, 2),
        /* 134 */ new(5015, 1, -1, 0, -1, 18009, 1),
        /* 135 */ new(5016, 1, -1, 0, -1, 18005, 1),
        /* 136 */ new(5019, 1, -1, 0, -1, 18009, 2),
        /* 137 */ new(5020, 1, -1, 0, -1, 18009, 2),

        // medicine
        /* 138 */ new(18009, 2, -1, 0, -1, 13001, 1),
        /* 139 */ new(13001, 2, -1, 0, -1, 13008, 1),
        /* 140 */ new(13008, 2, -1, 0, -1, 13006, 1),
        /* 141 */ new(18008, 1, 18004, 2, -1, 13002, 1),
        /* 142 */ new(14025, 2, -1, 0, 18015, 13011, 1),
        /* 143 */ new(14026, 2, -1, 0, 18015, 13012, 1),
        /* 144 */ new(14027, 2, -1, 0, 18015, 13013, 1),
        /* 145 */ new(14028, 2, -1, 0, 18015, 13014, 1),
        /* 146 */ new(14029, 2, -1, 0, 18015, 13015, 1),
        /* 147 */ new(14030, 2, -1, 0, 18015, 13016, 1),
        /* 148 */ new(13003, 1, 27000, 1, -1, 13017, 1),

        // single items of other kinds
        /* 149 */ new(18017, 1, 18008, 2, -1, 8001, 1),
        /* 150 */ new(19001, 3, 18006, 2, -1, 7004, 1),
        /* 151 */ new(8001, 1, 18010, 2, -1, 11003, 1),
        /* 152 */ new(15001, 2, 18011, 2, -1, 12002, 1, needsFire: 1),
        /* 153 */ new(24000, 1, 18010, 2, -1, 9010, 1),
        /* 154 */ new(18011, 1, 15000, 1, -1, 26000, 1),
        /* 155 */ new(18001, 3, 18012, 1, -1, 23007, 1, minCrafting: 1f),
        /* 156 */ new(8013, 1, 18008, 4, -1, 20001, 1),
        /* 157 */ new(18006, 1, 18009, 1, -1, 27000, 3),
    ];
}
