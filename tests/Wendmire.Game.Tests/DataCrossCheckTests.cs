/*
 * Walks recipes, loot pools, gun states, crops and per-kind stats, and looks up the ids they hold
 * in ItemCatalogue or in the table that has to agree with them. Loops over a whole table pick up
 * new rows by themselves, but the kind lists, id ranges and single ids written here must be
 * extended by hand when the catalogue grows. Many assertions carry the row or id in their message,
 * because one test runs over many of them. The two tests that read descriptions depend on the
 * language scope, and the gun state test depends on a seeded draw.
 */
using System.Text.RegularExpressions;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>The tables name each other's ids; a slip in one shows up as a disagreement with another.</summary>
public class DataCrossCheckTests
{
    /// <summary>
    /// The only ids a loot pool may hold that are not items. A further marker has to be added here,
    /// or the pool test fails on it.
    /// </summary>
    private static readonly int[] outfitMarkers = [LootTables.GHILLIE_OUTFIT, LootTables.NINJA_OUTFIT];

    [Fact]
    public void EveryIdARecipeNamesIsAnItem()
    {
        foreach (var (r, row) in RecipeTable.recipes.Select((r, i) => (r, i)))
        {
            Assert.True(ItemCatalogue.isItem(r.supplyA), $"row {row} supply A {r.supplyA}");
            // -1 stands for no second supply, and likewise for no tool below. It is let through
            // before the lookup, since isItem(-1) is false.
            Assert.True(r.supplyB == -1 || ItemCatalogue.isItem(r.supplyB), $"row {row} supply B {r.supplyB}");
            Assert.True(r.tool == -1 || ItemCatalogue.isItem(r.tool), $"row {row} tool {r.tool}");
            Assert.True(ItemCatalogue.isItem(r.result), $"row {row} result {r.result}");
            // The second amount counts only when there is a second supply; without one its value
            // is left unchecked.
            Assert.True(r.amountA > 0 && r.resultAmount > 0 && (r.supplyB == -1 || r.amountB > 0), $"row {row}");
        }
    }

    [Fact]
    public void EveryIdALootPoolNamesIsAnItemOrAnOutfitMarker()
    {
        foreach (string category in LootTables.categories)
            foreach (int id in LootTables.poolsOf(category).SelectMany(p => p))
                Assert.True(ItemCatalogue.isItem(id) || outfitMarkers.Contains(id), $"{category} {id}");
        foreach (int marker in outfitMarkers) Assert.Equal(ItemWeights.NO_ITEM, ItemWeights.getWeight(marker));
        // the outfits the markers stand for
        Assert.All(new[] { 11, 4017, 5017, 12, 4018, 5018 }, id => Assert.True(ItemCatalogue.isItem(id)));
    }

    [Fact]
    public void StartingKitsHoldItemsAndTheTutorialRifleStateFits()
    {
        Assert.All(new[] { 7009, 13001, 13002, 8008, 14021, 15002 }, id => Assert.True(ItemCatalogue.isItem(id)));
        // The state splits at "_" into rounds first (30) and magazine id second (10006); the later
        // fields are not examined here.
        string[] pieces = "30_10006_-1_-1_9008_1_y_".Split('_');
        int rounds = int.Parse(pieces[0]), magazine = int.Parse(pieces[1]);
        Assert.True(AmmoStats.getGunCompatible(7009, magazine));
        // A partly filled magazine would pass as well, so this is an upper bound and not an
        // equality. Compatibility is checked first because the capacity is asked for this gun and
        // magazine together.
        Assert.True(rounds <= AmmoStats.getCapacity(7009, magazine));
    }

    [Fact]
    public void EveryCatalogueIdHasOneWeightAndNothingElseWeighs()
    {
        // The range starts below the first id and runs past the last kind, so it also crosses the
        // gaps between the kinds' runs.
        for (int id = -1; id <= 30001; id++)
        {
            int grams = ItemWeights.getWeight(id);
            // Zero is a legal weight, and the items of kind 2 all have it, so the test can't ask
            // for more than zero.
            if (ItemCatalogue.isItem(id)) Assert.True(grams >= 0, $"{id} weighs {grams}");
            else Assert.Equal(ItemWeights.NO_ITEM, grams);
        }
        // Hair styles and faces have ids in kinds 1 and 6, where the catalogue has no items, so
        // they must be weightless in the NO_ITEM sense and not as 0 grams.
        Assert.All(HairStats.hairStyles, hair => Assert.Equal(ItemWeights.NO_ITEM, ItemWeights.getWeight(hair)));
        Assert.All(FaceTable.faceIds, face => Assert.Equal(ItemWeights.NO_ITEM, ItemWeights.getWeight(face)));
        Assert.All(HairStats.hairStyles, hair => Assert.Equal(1, ItemCategory.getCategory(hair)));
        Assert.All(FaceTable.faceIds, face => Assert.Equal(6, ItemCategory.getCategory(face)));
    }

    [Fact]
    public void StackingAndHoldingAgreeWithTheKindsTable()
    {
        // Both lists are compared for equality, so a kind left out must answer the opposite for
        // each of its ids. Stacking and holding are independent: 18, 19 and 25 stack but can't be
        // held, while 9 to 12 do neither.
        int[] stackableKinds = [13, 14, 15, 16, 17, 18, 19, 22, 23, 25, 27];
        int[] unholdableKinds = [9, 10, 11, 12, 18, 19, 25];
        foreach (int id in ItemCatalogue.ids)
        {
            int kind = ItemCategory.getCategory(id);
            Assert.Equal(stackableKinds.Contains(kind), ItemStacking.isStackable(id));
            Assert.Equal(!unholdableKinds.Contains(kind), Holdable.isHoldable(id));
        }
    }

    [Fact]
    public void GunStartingStatesLoadWhatTheGunTakesInAModeItOffers()
    {
        // a seed whose first draw is above the full chance gives a full gun
        int seed = Enumerable.Range(0, 1000).First(s => new RandomSource(s).Value > 0.8f);
        for (int gun = 7000; gun <= 7018; gun++)
        {
            // Reseeding for each gun makes every state start from the same first draw. With one
            // seed for the whole loop, later guns would use later draws and might not come out
            // full.
            Draws.seeded(seed);
            string[] f = ItemStates.getDefaultState(gun).Split('_');
            Assert.Equal(8, f.Length); // seven fields, each closed by "_"
            Assert.Equal("", f[7]);
            int rounds = int.Parse(f[0]), ammo = int.Parse(f[1]), tactical = int.Parse(f[2]), barrel = int.Parse(f[3]);
            int sight = int.Parse(f[4]), mode = int.Parse(f[5]);
            Assert.True(AmmoStats.getGunCompatible(gun, ammo), $"{gun} {ammo}");
            Assert.Equal(AmmoStats.getCapacity(gun, ammo), rounds);
            Assert.Equal((-1, -1), (tactical, barrel));
            // && binds tighter than ||, so this accepts -1 for no sight, or else an id that is
            // both of kind 9 and in the catalogue.
            Assert.True(sight == -1 || ItemCategory.getCategory(sight) == 9 && ItemCatalogue.isItem(sight), $"{gun} {sight}");
            // A mode outside 0 to 2 counts as not offered and fails the gun.
            bool offered = mode switch
            {
                0 => GunStats.hasFireMode0(gun),
                1 => GunStats.hasFireMode1(gun),
                2 => GunStats.hasFireMode2(gun),
                _ => false,
            };
            Assert.True(offered, $"{gun} mode {mode}");
            Assert.Equal("y", f[6]);
        }
    }

    [Fact]
    public void MagazineDescriptionsNameOneCartridgeLessThanTheCapacity()
    {
        using var _ = LanguageScope.fill("EN");
        foreach (string code in new[] { "EN", "RU", "CN" })
        {
            LocalizedText.languageCode = code;
            for (int id = 10000; id <= 10013; id++)
            {
                // Takes the first run of digits wherever the language puts it. The English text of
                // 10000 starts with 30, so its capacity must be 31. A text without digits gives an
                // empty match, and int.Parse then throws and fails the test.
                string count = Regex.Match(ItemDescriptions.getDescription(id, ""), @"\d+").Value;
                Assert.Equal(MagazineCapacity.getMagazineCapacity(id) - 1, int.Parse(count));
            }
        }
    }

    [Fact]
    public void GunDescriptionsNameTheAmmunitionTheGunTakes()
    {
        using var _ = LanguageScope.fill("EN");
        // Magazines 10000 to 10013 and the loose ammunition 25000 to 25002.
        int[] ammunition = Enumerable.Range(10000, 14).Concat(Enumerable.Range(25000, 3)).ToArray();
        for (int gun = 7000; gun <= 7018; gun++)
        {
            string text = ItemDescriptions.getDescription(gun, "");
            foreach (int ammo in ammunition.Where(a => AmmoStats.getGunCompatible(gun, a)))
            {
                // A magazine is recognised by the first word of its English name, so renaming one
                // means rewording each gun that takes it. Loose ammunition uses plain plural words
                // instead.
                string word = ammo switch
                {
                    25001 => "arrows",
                    25000 or 25002 => "shells",
                    _ => ItemNames.getName(ammo).Split(' ')[0],
                };
                Assert.Contains(word, text);
            }
        }
        Assert.Equal("12 pellets per shot wide spread shell.", ItemDescriptions.getDescription(25000, ""));
        Assert.Equal(12, GunStats.getPellets(25000));
    }

    [Fact]
    public void CropsYieldTheFoodsThatCraftBackIntoTheirSeeds()
    {
        for (int crop = 22000; crop <= 22004; crop++)
        {
            int food = CropTable.produceOf(crop);
            Assert.Equal(14, ItemCategory.getCategory(food));
            // The harvested food crafts back into two of its crop and the id right after it into
            // one, so these foods must stay in neighbouring pairs.
            Assert.Contains(RecipeTable.recipes, r => r.supplyA == food && r.result == crop && r.resultAmount == 2);
            Assert.Contains(RecipeTable.recipes, r => r.supplyA == food + 1 && r.result == crop && r.resultAmount == 1);
            Assert.Equal(1, BarricadeInfo.getHealth(crop));
        }
    }

    [Fact]
    public void TablesKeyedByKindCoverTheirKindsItems()
    {
        foreach (int id in ItemCatalogue.ids)
        {
            int kind = ItemCategory.getCategory(id);
            // The sum lets a medicine act on health alone or infection alone, and any other kind
            // must have nothing in either.
            Assert.Equal(kind == 13, MedicineStats.getHealth(id) + MedicineStats.getInfection(id) > 0);
            // Food and water are checked in one direction only, so items of other kinds may give
            // them too. The equalities around them also demand zero outside their kinds.
            if (kind == 14) Assert.True(ConsumableStats.getFood(id) > 0, $"{id}");
            if (kind == 15) Assert.True(ConsumableStats.getWater(id) > 0, $"{id}");
            Assert.Equal(kind == 7, GunStats.getDamage(id) > 0);
            Assert.Equal(kind is 8 or 21, MeleeStats.getDamage(id) > 0);
            Assert.Equal(kind == 17, StructureStats.getHealth(id) > 0);
            Assert.Equal(kind == 16 || kind == 22, BarricadeInfo.getHealth(id) > 0);
            // The bound is 1 and not 0, so an id that is no magazine may report 1, while a real
            // magazine must hold at least 2.
            Assert.Equal(kind == 10, MagazineCapacity.getMagazineCapacity(id) > 1);
            if (kind == 2) Assert.Equal(0, ItemWeights.getWeight(id));
        }
        Assert.All(new[] { 16015, 16016, 16017, 23007 }, id => Assert.True(ItemCatalogue.isItem(id)));
    }

    [Fact]
    public void SharedAssetIdsAreItemsThemselves()
    {
        for (int id = -1; id <= 30001; id++)
        {
            int model = EquipAnimations.getModelId(id);
            // An id that maps to itself passes even when it is no item. Borrowing a model requires
            // both ends to be items, and sounds follow the same rule with -1 as a further
            // permitted answer.
            if (model != id) Assert.True(ItemCatalogue.isItem(model) && ItemCatalogue.isItem(id), $"model {id} -> {model}");
            int sound = ItemSounds.getBaseId(id);
            if (sound != id && sound != -1) Assert.True(ItemCatalogue.isItem(sound) && ItemCatalogue.isItem(id), $"sound {id} -> {sound}");
        }
    }
}
