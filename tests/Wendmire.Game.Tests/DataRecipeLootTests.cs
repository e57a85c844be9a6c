/*
 * Checks the crafting recipes and the loot tables. Recipes are compared by row number, because
 * several rows make the same item and their order matters. Loot tests seed GameRandom, replay the
 * tier draw and the index draw on the mirror generator, and look up the expected id through
 * poolsOf and tierOf. The map limits are read both with an explicit map and through the static
 * DataLinks.readMapIndex, which the test sets back afterwards.
 */
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

public class DataRecipeTests
{
    /// <summary>
    /// In supply B and tool, -1 means that none is needed. Row 1 reads: one 18000 with tool 8019
    /// makes four 18004. Row 21 reads: one 16022 and three 18008 make one 16001 at skill level 1.
    /// </summary>
    [Theory]
    // row, supply A, amount A, supply B, amount B, tool, result, amount made, fire, skill
    [InlineData(0, 18003, 1, -1, 0, -1, 18000, 4, 0, 0f)]
    [InlineData(1, 18000, 1, -1, 0, 8019, 18004, 4, 0, 0f)]
    [InlineData(3, 18008, 1, -1, 0, -1, 18002, 2, 1, 0f)]
    [InlineData(10, 18008, 2, -1, 0, 8004, 18011, 1, 0, 0f)]
    [InlineData(21, 16022, 1, 18008, 3, -1, 16001, 1, 0, 1f)]
    [InlineData(35, 19002, 2, 19003, 3, -1, 16019, 1, 0, 0.5f)]
    [InlineData(45, 18014, 2, 10000, 1, -1, 10000, 1, 0, 0f)]
    [InlineData(60, 18020, 1, 18001, 2, -1, 25000, 6, 0, 0f)]
    [InlineData(77, 17015, 1, -1, 0, -1, 17013, 2, 0, 0.5f)]
    [InlineData(84, 14013, 1, -1, 0, -1, 14012, 1, 1, 0f)]
    [InlineData(99, 8008, 1, 3, 1, -1, 19, 1, 0, 0f)]
    [InlineData(118, 4016, 1, -1, 0, -1, 18005, 1, 0, 0f)]
    [InlineData(142, 14025, 2, -1, 0, 18015, 13011, 1, 0, 0f)]
    [InlineData(152, 15001, 2, 18011, 2, -1, 12002, 1, 1, 0f)]
    [InlineData(155, 18001, 3, 18012, 1, -1, 23007, 1, 0, 1f)]
    [InlineData(157, 18006, 1, 18009, 1, -1, 27000, 3, 0, 0f)]
    public void RowsStandInTheirPlace(int row, int supplyA, int amountA, int supplyB, int amountB, int tool, int result,
        int resultAmount, int needsFire, float minCrafting)
    {
        var r = RecipeTable.recipes[row];
        Assert.Equal((supplyA, amountA, supplyB, amountB, tool, result, resultAmount, needsFire, minCrafting),
            (r.supplyA, r.amountA, r.supplyB, r.amountB, r.tool, r.result, r.resultAmount, r.needsFire, r.minCrafting));
    }

    [Fact]
    public void TableHas158RowsAndItsStatedShape()
    {
        var rows = RecipeTable.recipes;
        Assert.Equal(158, rows.Length);
        Assert.All(rows.Where(r => r.supplyB == -1), r => Assert.Equal(0, r.amountB));
        // No recipe asks for both a fire and a skill level.
        Assert.DoesNotContain(rows, r => r.needsFire == 1 && r.minCrafting != 0);
        Assert.Equal([3, 15, 84, 85, 152], Enumerable.Range(0, rows.Length).Where(i => rows[i].needsFire == 1));
        Assert.Equal(17, rows.Count(r => r.minCrafting > 0));
        var tools = rows.Where(r => r.tool != -1).GroupBy(r => r.tool).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new Dictionary<int, int> { [8019] = 3, [8004] = 1, [8011] = 1, [18015] = 6 }, tools);
        // These rows refill magazines: supply B and the result are the same item. Row 45 takes two
        // 18014 and a 10000 and gives a 10000 back.
        for (int i = 45; i <= 58; i++)
        {
            Assert.Equal(10, ItemCategory.getCategory(rows[i].result));
            Assert.Equal(rows[i].supplyB, rows[i].result);
        }
    }

    /// <summary>
    /// A search that stops at the first row with a given result finds the recipe yielding 2 for
    /// 22000 to 22004, and the one yielding 1 only if it goes on. Sorting or inserting rows can
    /// therefore change which recipe is found.
    /// </summary>
    [Fact]
    public void ResultsRepeatSoOrderDecides()
    {
        var rows = RecipeTable.recipes;
        Assert.Equal([1, 5], Enumerable.Range(0, rows.Length).Where(i => rows[i].result == 18004));
        for (int seed = 22000; seed <= 22004; seed++)
        {
            var made = rows.Where(r => r.result == seed).Select(r => r.resultAmount).ToArray();
            Assert.Equal([2, 1], made);
        }
    }

    /// <summary>
    /// The type of the eighth argument picks the constructor: 1 is an int and sets the fire flag,
    /// 1f is a float and sets the skill level. Dropping the f still compiles but turns a skilled
    /// recipe into a fire recipe.
    /// </summary>
    [Fact]
    public void ConstructorsTellTheFireFlagFromTheSkillLevel()
    {
        var fire = new CraftingRecipe(1, 1, -1, 0, -1, 2, 1, 1);
        var skill = new CraftingRecipe(1, 1, -1, 0, -1, 2, 1, 1f);
        var plain = new CraftingRecipe(1, 1, -1, 0, -1, 2, 1);
        Assert.Equal((1, 0f), (fire.needsFire, fire.minCrafting));
        Assert.Equal((0, 1f), (skill.needsFire, skill.minCrafting));
        Assert.Equal((0, 0f), (plain.needsFire, plain.minCrafting));
    }
}

public class DataLootTests
{
    /// <summary>
    /// Built from the table itself, so a category added there is covered by the draw test without
    /// any change here.
    /// </summary>
    public static TheoryData<string> Categories => new(LootTables.categories);

    [Fact]
    public void ChancesAndLadderStandAsGiven()
    {
        Assert.Equal([0.4f, 0.3f, 0.2f, 0.5f], LootTables.lootChances.ToArray());
        Assert.Equal([0.6f, 0.55f, 0.5f, 0.7f, 0.4f, 0.45f, 0.5f, 0.3f], LootTables.creatureChances.ToArray());
        Assert.Equal([0.9f, 0.75f, 0.55f, 0.3f], LootTables.tierThresholds.ToArray());
    }

    /// <summary>
    /// The thresholds are tried from the highest down, and the draw must exceed one to stop there.
    /// A draw of 0.6 fails 0.9 and 0.75 but passes 0.55, giving tier 2; exactly 0.9 falls to tier
    /// 1, and 0.3 or less ends in tier 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(0.9000001f, 0)]
    [InlineData(0.9f, 1)]
    [InlineData(0.75f, 2)]
    [InlineData(0.5500001f, 2)]
    [InlineData(0.55f, 3)]
    [InlineData(0.3000001f, 3)]
    [InlineData(0.3f, 4)]
    [InlineData(0f, 4)]
    public void LadderComparesStrictly(float r, int tier) => Assert.Equal(tier, LootTables.tierOf(r));

    /// <summary>
    /// Names must match exactly, including case and trailing spaces. Null and empty names give -1
    /// and do not throw.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Civilian")]
    [InlineData("civilian ")]
    [InlineData("zombie")]
    public void UnknownCategoryGivesMinusOneAndUsesOneDraw(string? name)
    {
        var mirror = Draws.seeded(11);
        Assert.Equal(-1, LootTables.getLootItem(name));
        _ = mirror.Value; // the tier draw, made before the name is looked at
        Assert.Equal(mirror.Value, GameRandom.Value);
    }

    [Theory]
    [MemberData(nameof(Categories))]
    public void KnownCategoryDrawsTheTierThenAnIndexIntoItsPool(string category)
    {
        var pools = LootTables.poolsOf(category);
        for (int seed = 0; seed < 60; seed++)
        {
            var mirror = Draws.seeded(seed);
            float r = mirror.Value;
            // A category with a single pool ignores the tier, yet the draw for it has still been
            // made. Every known category thus uses two draws per call.
            var pool = pools.Count == 1 ? pools[0] : pools[LootTables.tierOf(r)];
            int expected = pool[mirror.Range(0, pool.Count)];
            Assert.Equal(expected, LootTables.getLootItem(category));
            Assert.Equal(mirror.Value, GameRandom.Value);
        }
    }

    [Fact]
    public void GarageThirdTierAlwaysGivesTheGasCan()
    {
        int hits = 0;
        for (int seed = 0; seed < 300; seed++)
        {
            // Reading the mirror leaves the game's generator at its start, so r equals the tier
            // draw that getLootItem is about to make.
            float r = Draws.seeded(seed).Value;
            int id = LootTables.getLootItem("garage");
            if (r > 0.55f && r <= 0.75f)
            {
                Assert.Equal(20000, id);
                hits++;
            }
        }
        // Guards against a pass in which no seed landed in the third tier.
        Assert.True(hits > 0);
    }

    [Fact]
    public void TiersComeWithTheirLadderChances()
    {
        Draws.seeded(2024);
        var counts = new int[5];
        var pools = LootTables.poolsOf("clothes");
        const int n = 20000;
        for (int i = 0; i < n; i++)
        {
            int id = LootTables.getLootItem("clothes");
            // Each id is credited to the first pool that contains it, so the counts mean something
            // only while these pools share no items.
            for (int t = 0; t < 5; t++)
                if (pools[t].Contains(id))
                {
                    counts[t]++;
                    break;
                }
        }
        // The widths of the ladder steps: 1 - 0.9 = 0.1, 0.9 - 0.75 = 0.15, and so on down to 0.3.
        // With 20000 draws, the spread expected from chance is far below the tolerance of 0.02.
        double[] chances = [0.1, 0.15, 0.2, 0.25, 0.3];
        for (int t = 0; t < 5; t++) Assert.InRange(counts[t] / (double)n, chances[t] - 0.02, chances[t] + 0.02);
    }

    [Fact]
    public void CategoriesAndPoolShapes()
    {
        Assert.Equal(["civilian", "farm", "food", "fire", "police", "medical", "construction", "garage", "gear",
            "military", "rare", "clothes", "botanist", "arenaCenter", "militia", "deer", "pig", "nature", "butcher"],
            LootTables.categories);
        string[] single = ["botanist", "deer", "pig", "nature", "butcher"];
        Assert.All(LootTables.categories, c => Assert.Equal(single.Contains(c) ? 1 : 5, LootTables.poolsOf(c).Count));
        // Fourteen categories with five pools and five with one: 70 + 5 = 75.
        Assert.Equal(75, LootTables.categories.Sum(c => LootTables.poolsOf(c).Count));
        // The index is drawn evenly over a pool, so a repeated id would come up twice as often.
        Assert.All(LootTables.categories.SelectMany(LootTables.poolsOf), p => Assert.Equal(p.Count, p.Distinct().Count()));
        // An unknown name gives an empty list, so a caller must check the count before indexing.
        Assert.Empty(LootTables.poolsOf("Civilian"));
        Assert.Contains(30000, LootTables.poolsOf("military")[0]);
        Assert.Contains(30001, LootTables.poolsOf("militia")[0]);
    }

    /// <summary>
    /// float.MaxValue stands for no respawn. Maps outside the table get no vehicles and no respawn,
    /// while map 0 has one vehicle that does not come back.
    /// </summary>
    [Theory]
    [InlineData(0, 1, float.MaxValue)]
    [InlineData(1, 20, 5f)]
    [InlineData(2, 0, 30f)]
    [InlineData(3, 0, float.MaxValue)]
    [InlineData(-1, 0, float.MaxValue)]
    [InlineData(4, 0, float.MaxValue)]
    public void VehiclesAndRespawnByMap(int map, int vehicles, float interval)
    {
        Assert.Equal(vehicles, LootTables.getVehicleLimit(map));
        Assert.Equal(interval, LootTables.getRespawnInterval(map));
        try
        {
            DataLinks.readMapIndex = () => map;
            Assert.Equal(vehicles, LootTables.getVehicleLimit());
            Assert.Equal(interval, LootTables.getRespawnInterval());
        }
        finally
        {
            // The delegate is static and outlives the test, so it is set to return map 1 again
            // even after a failure.
            DataLinks.readMapIndex = () => 1;
        }
    }

    [Fact]
    public void NeverIsTheLargestFiniteFloat()
    {
        Assert.Equal(3.4028235e38f, LootTables.getRespawnInterval(0));
        Assert.False(float.IsInfinity(LootTables.getRespawnInterval(0)));
    }
}
