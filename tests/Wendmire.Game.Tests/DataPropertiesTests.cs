/*
 * Pins the item lookup tables to literal values: stacking, holding, starting state, weight,
 * ammunition, backpacks and clothing. Most tests pass an id to one static lookup and compare the
 * answer, with -1 or an id just past a range to fix the fallback. Where a result is random,
 * Draws.seeded resets the shared GameRandom and returns a mirror that yields the same sequence, so
 * the test repeats the expected draws on the mirror in the same order. The weight test also
 * replaces the static DataLinks.readMetric and the current culture, and so has to clean up after
 * itself.
 */
using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>
/// The kind of an item is the thousands part of its id: 14033 is of kind 14. Stacking and holding
/// are decided on the kind, while the undroppable check looks at exact ids.
/// </summary>
public class DataStackingAndHoldingTests
{
    /// <summary>
    /// Loose shells (25000) stack but magazines (10000) do not, so ammunition has no common answer.
    /// </summary>
    [Theory]
    [InlineData(13000, true)]
    [InlineData(14033, true)]
    [InlineData(16015, true)]
    [InlineData(17021, true)]
    [InlineData(19007, true)]
    [InlineData(22004, true)]
    [InlineData(23007, true)]
    [InlineData(25000, true)]
    [InlineData(27000, true)]
    [InlineData(7000, false)]
    [InlineData(10000, false)]
    [InlineData(20000, false)]
    [InlineData(26000, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    [InlineData(13999, true)] // by kind alone: the table does not ask whether the id exists
    public void StackingGoesByKind(int id, bool stackable) => Assert.Equal(stackable, ItemStacking.isStackable(id));

    /// <summary>
    /// Holding works by refusal: kinds 9, 10, 11, 12, 18, 19 and 25 are turned down here, while an
    /// unknown kind such as 99 passes. Even -1 gives true, so a true answer does not prove that
    /// there is an item.
    /// </summary>
    [Theory]
    [InlineData(9000, false)]
    [InlineData(10013, false)]
    [InlineData(11005, false)]
    [InlineData(12000, false)]
    [InlineData(18000, false)]
    [InlineData(19000, false)]
    [InlineData(25001, false)]
    [InlineData(7004, true)]
    [InlineData(8001, true)]
    [InlineData(13000, true)]
    [InlineData(28000, true)]
    [InlineData(-1, true)]
    [InlineData(30000, true)]
    [InlineData(99000, true)]
    public void HoldingGoesByKindAndUnknownKindsAreHoldable(int id, bool holdable) =>
        Assert.Equal(holdable, Holdable.isHoldable(id));

    /// <summary>
    /// The neighbours 1 and 4001 are droppable, which shows that 0, 4000 and 5000 are matched as
    /// single ids and not as the start of a range.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(4000, true)]
    [InlineData(5000, true)]
    [InlineData(1, false)]
    [InlineData(4001, false)]
    [InlineData(-1, false)]
    public void OnlyTheStartingOutfitIsUndroppable(int id, bool undroppable) =>
        Assert.Equal(undroppable, ItemStates.isUndroppable(id));
}

/// <summary>
/// A gun's state is a row of fields joined by underscores: rounds, id of the loaded ammunition, two
/// more fields, sight id, a digit and a letter, with -1 for an empty slot. For the guns that also
/// appear in GunRows, the digit equals the lowest fire mode the gun has. Other items get one letter
/// or an empty string.
/// </summary>
public class DataDefaultStateTests
{
    /// <summary>
    /// 6999 and 7019 lie one step outside the gun ids 7000 to 7018, so they fix both edges of that
    /// range.
    /// </summary>
    [Theory]
    [InlineData(8001, "b")]
    [InlineData(8008, "b")]
    [InlineData(20000, "f")]
    [InlineData(26000, "f")]
    [InlineData(8000, "")]
    [InlineData(9001, "")]
    [InlineData(10000, "")]
    [InlineData(-1, "")]
    [InlineData(6999, "")]
    [InlineData(7019, "")]
    public void NonGunsStartWithAFixedState(int id, string state) => Assert.Equal(state, ItemStates.getDefaultState(id));

    /// <summary>
    /// n is the full load. Gun 7004 is left out because its state does not vary and has a test of
    /// its own.
    /// </summary>
    [Theory]
    [InlineData(7000, 30, "_10000_-1_-1_9001_0_y_")]
    [InlineData(7001, 7, "_10002_-1_-1_-1_0_y_")]
    [InlineData(7018, 7, "_10002_-1_-1_-1_0_y_")]
    [InlineData(7002, 2, "_25000_-1_-1_-1_1_y_")]
    [InlineData(7003, 5, "_10003_-1_-1_9005_1_y_")]
    [InlineData(7005, 5, "_25000_-1_-1_9006_0_y_")]
    [InlineData(7006, 13, "_10004_-1_-1_-1_0_y_")]
    [InlineData(7007, 1, "_25001_-1_-1_9004_1_y_")]
    [InlineData(7008, 30, "_10000_-1_-1_9007_0_y_")]
    [InlineData(7009, 30, "_10006_-1_-1_9008_1_y_")]
    [InlineData(7010, 6, "_10008_-1_-1_-1_1_y_")]
    [InlineData(7011, 8, "_10009_-1_-1_9009_1_y_")]
    [InlineData(7012, 40, "_10011_-1_-1_9011_2_y_")]
    [InlineData(7013, 10, "_10012_-1_-1_9012_2_y_")]
    [InlineData(7014, 1, "_25001_-1_-1_9011_1_y_")]
    [InlineData(7015, 5, "_10003_-1_-1_9013_1_y_")]
    [InlineData(7016, 4, "_25000_-1_-1_-1_1_y_")]
    [InlineData(7017, 50, "_10013_-1_-1_9011_0_y_")]
    public void GunStartsWithTheRolledRoundsBeforeItsTail(int gun, int n, string tail)
    {
        for (int seed = 0; seed < 40; seed++)
        {
            // Must come before getDefaultState, because it resets the generator that the call
            // reads. Reseeding on each pass also keeps one seed's draws from leaking into the
            // next.
            var mirror = Draws.seeded(seed);
            // Above 0.8 the gun is full; otherwise a second draw picks 1 to n, the upper bound of
            // Range being exclusive. With n = 30, a first draw of 0.85 gives "30_10000_...", while
            // 0.4 leads to Range(1, 31). For n = 1 both paths give 1.
            int expected = mirror.Value > 0.8f ? n : mirror.Range(1, n + 1);
            Assert.Equal(expected.ToString(CultureInfo.InvariantCulture) + tail, ItemStates.getDefaultState(gun));
        }
    }

    [Fact]
    public void LongbowAlwaysStartsWithOneArrow()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            Draws.seeded(seed);
            Assert.Equal("1_25001_-1_-1_-1_1_y_", ItemStates.getDefaultState(7004));
        }
    }

    /// <summary>
    /// The number of draws is part of the contract: one for a full load, two for a partial one. A
    /// further draw would shift every later result taken from the same generator.
    /// </summary>
    [Fact]
    public void RollAmountDrawsAFloatThenOnlyBelowTheFullChanceAnInteger()
    {
        // These flags prove that the seeds reached both branches; without them the loop could pass
        // after checking only one.
        bool sawFull = false, sawPartial = false;
        for (int seed = 0; seed < 200; seed++)
        {
            var mirror = Draws.seeded(seed);
            float first = mirror.Value;
            int expected = first > 0.8f ? 30 : mirror.Range(1, 31);
            Assert.Equal(expected, ItemStates.rollAmount(30));
            // the next draw of the game's generator is the mirror's next one: nothing more was consumed
            Assert.Equal(mirror.Value, GameRandom.Value);
            if (first > 0.8f) sawFull = true;
            else sawPartial = true;
        }
        Assert.True(sawFull && sawPartial);
    }

    /// <summary>
    /// Both ends are inclusive: a rolled gun is never empty and never holds more than n.
    /// </summary>
    [Fact]
    public void RollAmountStaysWithinOneToN()
    {
        Draws.seeded(7);
        for (int i = 0; i < 500; i++) Assert.InRange(ItemStates.rollAmount(13), 1, 13);
    }
}

public class DataWeightTests
{
    /// <summary>
    /// Zero is a real weight (2000, 2003 and 2006), whereas -1000 means that there is no such item.
    /// Code that adds up weights has to filter out -1000, or a missing item lowers the total by a
    /// kilogram. Ids 30000 and 30001 have no weight either, although the loot pools contain them.
    /// </summary>
    [Theory]
    [InlineData(2000, 0)]
    [InlineData(2003, 0)]
    [InlineData(2006, 0)]
    [InlineData(22004, 20)]
    [InlineData(18004, 25)]
    [InlineData(13013, 30)]
    [InlineData(18018, 40)]
    [InlineData(10, 50)]
    [InlineData(5021, 50)]
    [InlineData(14007, 60)]
    [InlineData(23006, 75)]
    [InlineData(14001, 80)]
    [InlineData(9013, 100)]
    [InlineData(16017, 125)]
    [InlineData(15001, 130)]
    [InlineData(0, 150)]
    [InlineData(4018, 150)]
    [InlineData(18007, 175)]
    [InlineData(4015, 200)]
    [InlineData(26000, 250)]
    [InlineData(21000, 300)]
    [InlineData(19004, 325)]
    [InlineData(10012, 350)]
    [InlineData(19007, 400)]
    [InlineData(17020, 450)]
    [InlineData(16021, 500)]
    [InlineData(21001, 600)]
    [InlineData(20000, 700)]
    [InlineData(16007, 750)]
    [InlineData(17019, 800)]
    [InlineData(7003, 900)]
    [InlineData(17000, 1000)]
    [InlineData(7005, 1200)]
    [InlineData(7017, 1250)]
    [InlineData(7018, 1500)]
    [InlineData(7009, 2500)]
    [InlineData(7013, 3000)]
    [InlineData(7008, 3500)]
    [InlineData(3003, 4000)]
    [InlineData(3000, 4500)]
    [InlineData(3002, 5000)]
    // no such item
    [InlineData(-1, -1000)]
    [InlineData(20, -1000)]
    [InlineData(1000, -1000)]
    [InlineData(6001, -1000)]
    [InlineData(30000, -1000)]
    [InlineData(30001, -1000)]
    public void WeightInGrams(int id, int grams) => Assert.Equal(grams, ItemWeights.getWeight(id));

    /// <summary>
    /// Kilograms lose the last digit of the grams: 12999 becomes 12.99. Pounds use a factor of 2.2,
    /// so 5000 g is 5 x 2.2 = 11 lb. Trailing zeros are dropped, and only "lb" has a space before
    /// it.
    /// </summary>
    [Theory]
    [InlineData(12500, true, "12.5kg")]
    [InlineData(12500, false, "27.5 lb")]
    [InlineData(0, true, "0kg")]
    [InlineData(0, false, "0 lb")]
    [InlineData(12999, true, "12.99kg")] // cut to tens, not rounded
    [InlineData(9, true, "0kg")]
    [InlineData(10, true, "0.01kg")]
    [InlineData(5000, true, "5kg")]
    [InlineData(5000, false, "11 lb")]
    [InlineData(150, false, "0.33 lb")]
    [InlineData(20000, true, "20kg")]
    [InlineData(1234567, true, "1234.56kg")]
    public void FormatWeightShowsKilogramsOrPounds(int grams, bool metric, string text) =>
        Assert.Equal(text, ItemWeights.formatWeight(grams, metric));

    [Fact]
    public void FormatWeightReadsTheUnitsSettingAndIgnoresTheCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so getting "12.5kg" here shows that the current
            // culture has no say in the text.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            DataLinks.readMetric = () => false;
            Assert.Equal("27.5 lb", ItemWeights.formatWeight(12500));
            DataLinks.readMetric = () => true;
            Assert.Equal("12.5kg", ItemWeights.formatWeight(12500));
        }
        finally
        {
            // Runs even when an assertion fails. readMetric is static, so a delegate left
            // returning false would change the text other tests get from the one-argument
            // formatWeight.
            CultureInfo.CurrentCulture = culture;
            DataLinks.readMetric = () => true;
        }
    }
}

public class DataAmmunitionTests
{
    /// <summary>
    /// The table stores one more than the cartridges held, so 31 stands for 30 rounds. An id that
    /// is no magazine gives 1, which comes to zero rounds.
    /// </summary>
    [Theory]
    [InlineData(10000, 31)]
    [InlineData(10001, 101)]
    [InlineData(10002, 8)]
    [InlineData(10003, 6)]
    [InlineData(10004, 14)]
    [InlineData(10005, 21)]
    [InlineData(10006, 31)]
    [InlineData(10007, 76)]
    [InlineData(10008, 7)]
    [InlineData(10009, 9)]
    [InlineData(10010, 7)]
    [InlineData(10011, 41)]
    [InlineData(10012, 11)]
    [InlineData(10013, 51)]
    [InlineData(25000, 1)]
    [InlineData(10014, 1)]
    [InlineData(-1, 1)]
    public void MagazineCapacityIsCartridgesPlusOne(int id, int capacity) =>
        Assert.Equal(capacity, MagazineCapacity.getMagazineCapacity(id));

    /// <summary>
    /// A magazine-fed gun gets the capacity of its ammunition minus one: 10001 gives 101 - 1 = 100.
    /// Guns loaded with shells or arrows have a fixed figure instead, since that subtraction would
    /// leave them with 0. The gun id is not validated: -1 with 10013 still gives 50.
    /// </summary>
    [Theory]
    [InlineData(7000, 10001, 100)]
    [InlineData(7000, 10000, 30)]
    [InlineData(7008, 10005, 20)]
    [InlineData(7005, 25002, 5)]
    [InlineData(7005, 10000, 5)] // fixed whatever is loaded
    [InlineData(7002, 25000, 2)]
    [InlineData(7004, 25001, 1)]
    [InlineData(7007, -1, 1)]
    [InlineData(7014, 25001, 1)]
    [InlineData(7016, 25002, 4)]
    [InlineData(7009, 10007, 75)]
    [InlineData(7000, 25000, 0)] // a shell item has capacity 1, so no round
    [InlineData(-1, 10013, 50)]
    public void GunCapacityDependsOnWhatIsLoaded(int gun, int ammo, int rounds) =>
        Assert.Equal(rounds, AmmoStats.getCapacity(gun, ammo));

    /// <summary>
    /// Several guns can share a magazine, and one gun can take several. An id that is not a gun
    /// fits nothing, not even when both arguments are -1.
    /// </summary>
    [Theory]
    [InlineData(7000, 10000, true)]
    [InlineData(7000, 10001, true)]
    [InlineData(7000, 10005, true)]
    [InlineData(7008, 10005, true)]
    [InlineData(7000, 10006, false)]
    [InlineData(7001, 10002, true)]
    [InlineData(7018, 10002, true)]
    [InlineData(7018, 10003, false)]
    [InlineData(7002, 25000, true)]
    [InlineData(7005, 25002, true)]
    [InlineData(7016, 25001, false)]
    [InlineData(7003, 10003, true)]
    [InlineData(7015, 10003, true)]
    [InlineData(7004, 25001, true)]
    [InlineData(7007, 25001, true)]
    [InlineData(7014, 25001, true)]
    [InlineData(7006, 10004, true)]
    [InlineData(7009, 10006, true)]
    [InlineData(7009, 10007, true)]
    [InlineData(7010, 10008, true)]
    [InlineData(7011, 10009, true)]
    [InlineData(7011, 10010, true)]
    [InlineData(7012, 10011, true)]
    [InlineData(7013, 10012, true)]
    [InlineData(7017, 10013, true)]
    [InlineData(7017, 10012, false)]
    [InlineData(8000, 10000, false)]
    [InlineData(-1, -1, false)]
    public void GunCompatibility(int gun, int ammo, bool fits) => Assert.Equal(fits, AmmoStats.getGunCompatible(gun, ammo));

    /// <summary>
    /// True for equal ids and for the pairs 10000/10001 and 10006/10007, in either order. It is
    /// narrower than fitting the same gun: 10005 and 10000 both fit 7000 but do not match here. Two
    /// -1 arguments are equal and so match.
    /// </summary>
    [Theory]
    [InlineData(10000, 10000, true)]
    [InlineData(10001, 10000, true)]
    [InlineData(10000, 10001, true)]
    [InlineData(10006, 10007, true)]
    [InlineData(10007, 10006, true)]
    [InlineData(10005, 10000, false)]
    [InlineData(10000, 10006, false)]
    [InlineData(25000, 25002, false)]
    [InlineData(-1, -1, true)]
    public void CalibreCompatibility(int a, int b, bool same) => Assert.Equal(same, AmmoStats.getCaliberCompatible(a, b));

    /// <summary>
    /// Both tracer magazines fit a gun that also takes a plain one: 10005 beside 10000 in 7000,
    /// 10010 beside 10009 in 7011.
    /// </summary>
    [Theory]
    [InlineData(10005, true)]
    [InlineData(10010, true)]
    [InlineData(10000, false)]
    [InlineData(18016, false)]
    public void TracerRounds(int ammo, bool tracer) => Assert.Equal(tracer, AmmoStats.getTracer(ammo));
}

public class DataWearableTests
{
    /// <summary>
    /// Without a backpack, or with an id of another kind, the inventory falls back to 5000 and a
    /// grid of 4 by 1, never to zero. Capacity and grid vary separately: 2005 has the highest
    /// capacity but 20 cells against the 25 of 2004.
    /// </summary>
    [Theory]
    [InlineData(2000, 7500, 4, 2)]
    [InlineData(2001, 10000, 4, 3)]
    [InlineData(2002, 12500, 4, 4)]
    [InlineData(2003, 15000, 4, 5)]
    [InlineData(2004, 17500, 5, 5)]
    [InlineData(2005, 20000, 5, 4)]
    [InlineData(2006, 10000, 5, 2)]
    [InlineData(-1, 5000, 4, 1)]
    [InlineData(2007, 5000, 4, 1)]
    [InlineData(3000, 5000, 4, 1)]
    public void BackpackSizesTheInventory(int id, int capacity, int width, int height)
    {
        Assert.Equal(capacity, BackpackTable.getCapacity(id));
        Assert.Equal(width, BackpackTable.getWidth(id));
        Assert.Equal(height, BackpackTable.getHeight(id));
    }

    /// <summary>
    /// 1 is the neutral factor and the fallback. The comparison is exact, so the table must hold
    /// these very float values.
    /// </summary>
    [Theory]
    [InlineData(3, 0.95f)]
    [InlineData(4, 0.95f)]
    [InlineData(6, 0.95f)]
    [InlineData(19, 0.95f)]
    [InlineData(4003, 0.95f)]
    [InlineData(5004, 0.95f)]
    [InlineData(7, 0.8f)]
    [InlineData(17, 0.8f)]
    [InlineData(3002, 0.8f)]
    [InlineData(3000, 0.85f)]
    [InlineData(3003, 0.9f)]
    [InlineData(4016, 0.975f)]
    [InlineData(5016, 0.975f)]
    [InlineData(5, 1f)]
    [InlineData(3004, 1f)]
    [InlineData(-1, 1f)]
    public void ClothingDamageFactor(int id, float factor) => Assert.Equal(factor, ClothingTable.damageFactor(id));

    /// <summary>
    /// The two answers are independent: hat 10 gives false and true, hat 2 the reverse. True is the
    /// fallback for both, also for -1 and for ids that are not hats.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, false)]
    [InlineData(10, false, true)]
    [InlineData(11, true, true)]
    [InlineData(12, true, true)]
    [InlineData(18, true, true)]
    [InlineData(2, true, false)]
    [InlineData(19, true, false)]
    [InlineData(-1, true, true)]
    [InlineData(25, true, true)]
    [InlineData(2000, true, true)]
    public void HatsHideHairAndLongHair(int hat, bool hair, bool longHair)
    {
        Assert.Equal(hair, ClothingTable.hidesHair(hat));
        Assert.Equal(longHair, ClothingTable.hidesLongHair(hat));
    }

    [Fact]
    public void HairStylesAreTheMenusOrderAndFiveAreLong()
    {
        // Compared as a sequence, because a position in the menu is not an id offset: index 2
        // holds 1011. Each id from 1000 to 1016 occurs once.
        Assert.Equal([1000, 1001, 1011, 1002, 1013, 1003, 1015, 1016, 1006, 1008, 1009, 1010, 1012, 1007, 1005, 1004, 1014],
            HairStats.hairStyles.ToArray());
        Assert.Equal([1006, 1008, 1009, 1010, 1012], HairStats.hairStyles.Where(HairStats.isLongHair).Order());
        Assert.False(HairStats.isLongHair(-1));
    }
}
