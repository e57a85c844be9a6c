/*
 * Runs the loot service on a stepped host: filling spawn points, topping them up, showing items
 * near the player, and letting drops land and expire. Items are data in the static grid
 * SpawnItems.regions, and streaming adds or removes visible objects for them, so a test looks
 * either at a region's items or at its objects. Random draws are seeded where shares or variety
 * are asserted. Game time moves when a test steps Host, so waits are written as stepped seconds.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>Loot on the map's points, its respawn, region streaming round the player, and the expiry of drops.</summary>
public class ItemsWorldTests : SessionTestBase
{
    /// <summary>
    /// Lays the points out in rows of 200, and the category is carried by each point's object name.
    /// Point 250, for example, stands at x -900 + 50 * 8 = -500 and z -900 + 8 = -892.
    /// </summary>
    private static Transform[] Points(string category, int count)
    {
        var parent = new GameObject("spawns");
        var points = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            // 8 m apart, so each point's loot is told apart by a lookup round it.
            var point = new GameObject(category);
            point.Transform.SetParent(parent.Transform, false);
            point.Transform.Position = new Vector3(-900 + (i % 200) * 8, 10, -900 + (i / 200) * 8);
            points[i] = point.Transform;
        }
        return points;
    }

    /// <summary>
    /// Flattens the region grid lazily: SpawnItems.regions is read while the result is enumerated,
    /// so each assertion sees the grid as it is then.
    /// </summary>
    private static IEnumerable<ItemRegion> AllRegions() =>
        Enumerable.Range(0, NetworkRegions.REGION_X).SelectMany(x => Enumerable.Range(0, NetworkRegions.REGION_Y).Select(y => SpawnItems.regions[x, y]));

    public static TheoryData<string> Categories() => new(LootTables.categories);

    [Theory]
    [MemberData(nameof(Categories))]
    public void Each_point_that_wins_its_draw_gets_its_categorys_loot(string category)
    {
        // A fixed seed makes the draws repeat, so the share checked at the end cannot drift out of
        // its range from run to run.
        GameRandom.Seed(1234);
        var points = Points(category, 600);
        SpawnItems.fillAll(points, 0);
        // Counts the points that got loot. A draw that must beat 0.4 wins about 0.6 of the time,
        // so some 360 of 600 are expected and 312 to 408 are accepted.
        int used = 0;
        foreach (var point in points)
        {
            var loot = SpawnItems.getItems(point.Position, 1f);
            if (loot.Length == 0) continue;
            used++;
            int kind = ItemCategory.getCategory(loot[0].getId());
            // Three items exactly on the point are a fixed set, known by its ids in order. Kind 25
            // is kept out because its scattered items can also number three and have their own
            // check below.
            if (loot.Length == 3 && loot.All(i => i.position == point.Position) && kind != 25)
            {
                Assert.Contains(string.Join(",", loot.Select(i => i.getId())), new[] { "12,4018,5018", "11,4017,5017" });
                continue;
            }
            if (kind == 25)
            {
                Assert.InRange(loot.Length, 3, 5);
                Assert.All(loot, i => Assert.InRange(Vector3.Distance(i.position, point.Position), 0f, 0.71f));
                continue;
            }
            var item = Assert.Single(loot);
            Assert.Equal(point.Position, item.position);
            Assert.NotEqual(Inventory.NO_ITEM_WEIGHT, ItemWeights.getWeight(item.getId()));
            // Kind 10 may lie there partly filled, but with at least 1. For other kinds the amount
            // must equal what getMagazineCapacity returns for the id.
            if (kind == 10) Assert.InRange(item.getAmount(), 1, MagazineCapacity.getMagazineCapacity(item.getId()));
            else Assert.Equal(MagazineCapacity.getMagazineCapacity(item.getId()), item.getAmount());
        }
        // Normal mode uses a point when the draw beats 0.4.
        Assert.InRange(used / 600f, 0.52f, 0.68f);
    }

    [Theory]
    [InlineData(0, 0.4f)]
    [InlineData(1, 0.3f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0.2f)]
    [InlineData(7, float.PositiveInfinity)]
    public void Each_mode_has_its_loot_chance(int mode, float threshold)
    {
        // A mode without an entry of its own, such as 7, gets infinity, which no draw can beat, so
        // no point is used.
        Assert.Equal(threshold, SpawnItems.lootThreshold(mode));
    }

    [Fact]
    public void Points_that_are_no_loot_category_stay_empty()
    {
        // Mode 3 has the lowest threshold tested, 0.2, so 50 points of a real category would
        // almost surely yield something; an empty map is therefore down to the name.
        SpawnItems.fillAll(Points("nonsense", 50), 3);
        Assert.Empty(AllRegions().SelectMany(r => r.items));
    }

    [Fact]
    public void A_respawn_tops_up_one_free_point_and_leaves_a_taken_one()
    {
        GameRandom.Seed(99);
        // "military" yields magazines, shells and guns alike; one point at a time.
        var counts = new List<int>();
        for (int i = 0; i < 200; i++)
        {
            // Points puts a single point at the same place each time, so without fresh regions the
            // loot of the round before would make it count as taken.
            SpawnItems.regions = SpawnItems.newRegions();
            var point = Points("military", 1);
            SpawnItems.respawnOnce(point);
            var loot = SpawnItems.getItems(point[0].Position, 1f);
            // A respawn gives 1 to 3 items of kind 25, fewer than the 3 to 5 of the first fill.
            // Reading loot[0] unchecked relies on a respawn at a free point yielding something
            // each time.
            if (ItemCategory.getCategory(loot[0].getId()) == 25) Assert.InRange(loot.Length, 1, 3);
            else Assert.True(loot.Length is 1 or 3);
            // The only point is now taken, so this second call has nowhere to put loot and the
            // number of items must not change.
            SpawnItems.respawnOnce(point);
            Assert.Equal(loot.Length, SpawnItems.getItems(point[0].Position, 1f).Length);
            counts.Add(loot.Length);
        }
        Assert.Contains(1, counts);
    }

    [Fact]
    public void Items_show_in_the_three_by_three_regions_round_the_player_as_he_walks()
    {
        ItemModels.registerAll(Host.Runtime.Resources);
        OfflineRoom();
        var service = new GameObject("items").AddComponent<SpawnItems>();
        new GameObject("regions").AddComponent<NetworkRegions>();
        NetworkEvents.fireReady();
        // One item in the middle of each region of a row, at region y 16.
        for (int x = 0; x < NetworkRegions.REGION_X; x++) SpawnItems.spawnItem(13001, 1, new Vector3(-1024 + x * 64 + 32, 1, 32));
        // Regions are 64 m wide and start at -1024. Region x 10 spans -384 to -320 with its middle
        // at -352, and z 32 lies in the middle of region y 16, which starts at 0.
        var avatar = GameObject.Create("avatar", new Vector3(-1024 + 10 * 64 + 32, 1, 32), Quaternion.Identity);
        Player.model = avatar;
        Host.StepSeconds(1.5);

        // Lists the regions of the row that hold visible objects. Their item data is there all
        // along, so counting items would not show the streaming.
        int[] Shown() => Enumerable.Range(0, NetworkRegions.REGION_X).Where(x => SpawnItems.regions[x, 16].objects.Count > 0).ToArray();
        Assert.Equal([9, 10, 11], Shown());
        var shown = SpawnItems.regions[10, 16].objects.Single();
        Assert.Equal(("13001", LevelLayers.ITEMS), (shown.Name, shown.Layer));
        Assert.NotNull(shown.GetComponent<Item>());
        Assert.NotNull(shown.GetComponent<BoxCollider>());

        // Across a border: the row behind goes, the row ahead comes.
        avatar.Transform.Position += new Vector3(64, 0, 0);
        Host.StepSeconds(0.2);
        Assert.Equal([10, 11, 12], Shown());
        avatar.Transform.Position += new Vector3(128, 0, 0);
        Host.StepSeconds(0.2);
        Assert.Equal([12, 13, 14], Shown());
        // Walking back at once: the region left a moment ago is asked for again, once its second is up.
        avatar.Transform.Position -= new Vector3(64, 0, 0);
        // The player went from region 10 to 11 and 13 and is now back in 12. Region 14 goes at
        // once, while 11 has to wait, which is why 0.05 s shows two regions.
        Host.StepSeconds(0.05);
        Assert.Equal([12, 13], Shown());
        Host.StepSeconds(1);
        Assert.Equal([11, 12, 13], Shown());
        // Region 12 stayed in range through the last moves, and asking for regions again must not
        // give its item a second object.
        Assert.Single(SpawnItems.regions[12, 16].objects);
        _ = service;
    }

    [Theory]
    [InlineData(7009)]
    [InlineData(13000)]
    [InlineData(15000)]
    public void An_item_lies_upright_whatever_way_it_was_turned_as_it_was_placed(int id)
    {
        ItemModels.registerAll(Host.Runtime.Resources);
        foreach (int yaw in (int[])[0, 37, 90, 211])
        {
            var item = Resources.Instantiate(SpawnItems.PREFAB_FOLDER + id, new Vector3(5, 1, 5), VectorMath.Euler(-90f, yaw, 0f));
            var model = item.Transform.Find("model")!;
            // Both vectors have length 1, so a dot product above 0.999 allows a lean of about 2.5
            // degrees at most.
            Assert.True(Vector3.Dot(model.Up, Vector3.UnitY) > 0.999f, $"{id} turned {yaw} leans");
            // The collider's box reaches from the ground up to the model's top.
            Host.StepFrame();
            // The ray starts 2 m above the item and meets the ITEMS layer alone. A hit below 1.01
            // would mean a box that hardly rises above the ground height of 1.
            Assert.True(Physics.Raycast(new Vector3(5, 3, 5), -Vector3.UnitY, out var hit, 5f, 1 << LevelLayers.ITEMS));
            Assert.InRange(hit.Point.Y, 1.01f, 1.5f);
            // The next turn puts its item at the same spot, so this one must be gone before
            // another ray is cast.
            EngineObject.Destroy(item);
            Host.StepFrame();
        }
    }

    [Fact]
    public void Only_the_oldest_drop_goes_every_five_minutes_of_game_time()
    {
        OfflineRoom();
        new GameObject("items").AddComponent<SpawnItems>();
        // Coarse frames keep the test quick: its 605 s of game time take 2420 steps.
        Host.DefaultFrameSeconds = 0.25;
        var first = new Vector3(100, 0, 100);
        SpawnItems.drop(13001, 1, "", first);
        Host.StepSeconds(100);
        SpawnItems.drop(13002, 1, "", first);
        SpawnItems.spawnItem(14021, 1, first);   // loot, not a drop: it never expires

        int[] Lying() => SpawnItems.getItems(first, 2f).Select(i => i.getId()).OrderBy(i => i).ToArray();
        // This reaches 295 s, just short of the first five minutes. The next step goes to 305 s,
        // where the drop from 0 s is gone and the one from 100 s remains; at 605 s the second
        // interval has passed too.
        Host.StepSeconds(195);
        Assert.Equal([13001, 13002, 14021], Lying());
        Host.StepSeconds(10);
        Assert.Equal([13002, 14021], Lying());
        Host.StepSeconds(300);
        Assert.Equal([14021], Lying());
        Assert.Empty(SpawnItems.dropQueue);
    }

    [Fact]
    public void A_drop_lands_on_what_lies_below_and_items_that_may_not_leave_stay()
    {
        OfflineRoom();
        var floor = new GameObject("floor");
        // The box is 1 m high round y 4, so its top is at 4.5, the height the landing is measured
        // from.
        floor.Transform.Position = new Vector3(0, 4, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        Host.StepFrame();
        SpawnItems.drop(13001, 1, "", new Vector3(0, 5, 0));
        var landed = Assert.Single(AllRegions().SelectMany(r => r.items));
        Assert.Equal(4.5f + SpawnItems.DROP_LIFT, landed.position.Y, 3);
        Assert.InRange(MathF.Abs(landed.position.X), 0f, SpawnItems.DROP_SCATTER);

        // None of these may add an item or a queue entry, so both counts below stay at the one
        // from 13001. The 7009 is dropped with an empty state.
        foreach (var (id, state) in new[] { (0, ""), (4000, ""), (5000, ""), (7009, "") }) SpawnItems.drop(id, 1, state, Vector3.Zero);
        Assert.Single(AllRegions().SelectMany(r => r.items));
        Assert.Single(SpawnItems.dropQueue);
    }

    [Theory]
    [InlineData(false, "take")]
    [InlineData(true, "")]
    public void Empty_hands_reach_for_an_item_that_fits_and_full_hands_do_not(bool holding, string clip)
    {
        var me = new GameObject("me");
        Player.inventory = me.AddComponent<Inventory>();
        // The grid and capacity are ample, so whether the item fits cannot decide the outcome;
        // only the held model differs between the two cases.
        Player.inventory.resize(5, 5, 100000);
        Equipment.model = holding ? new GameObject("held") : null;
        var item = new GameObject("13001").AddComponent<Item>();
        item.trigger();
        Assert.Equal(clip, Viewmodel.pendingClip);
    }
}
