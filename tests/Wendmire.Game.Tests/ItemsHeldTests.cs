/*
 * Runs the equip-and-use cycle of held items against simulated time and checks what each step
 * leaves in the bag, the vitals, the clothes and the arms. A typical path is Put to fill a cell,
 * Hold to equip it and wait, UseHeld to press the input and wait, then assertions on the state the
 * base class shares: bag, life, clothes and avatar. Time passes only through Seconds, so a check
 * made straight after a call sees its immediate effect, and one made after a wait sees what the
 * clip's end brought. Clip lengths are read while the item is in hand, because its clips leave
 * with it.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>
/// The local player's hands on a whole avatar of the game's own template, in a room of one: equip and put away,
/// the uses of food, drink, medicine and the canteen with their effects, wearing each garment, the arms' clips.
/// </summary>
public class ItemsHeldTests : HeldAvatarTestBase
{
    private const int FOOD = 14021, DRINK = 15002, BANDAGE = 13001, CANTEEN = 26000;

    public ItemsHeldTests() : base(4, 1, 5000) { }

    /// <summary>
    /// Writes the cell directly, so the weight has to be added by hand to stay in step with the
    /// contents. It doesn't subtract what the cell held before, so use it on an empty cell.
    /// </summary>
    private void Put(int x, int id, int amount, string state = "")
    {
        bag.items[x, 0] = new ItemStack(id, amount, state);
        bag.weight += Inventory.cellWeight(id, amount);
    }

    /// <summary>
    /// Row 0 only: three units of 14021 read as "14021x3", an empty cell as "-".
    /// </summary>
    private string Cell(int x) => bag.items[x, 0].isEmpty ? "-" : $"{bag.items[x, 0].getId()}x{bag.items[x, 0].getAmount()}";

    /// <summary>Takes a cell in hand and waits out the equip clip, so the item takes input.</summary>
    private void Hold(int x)
    {
        // Clears the gap between attempts, which would otherwise refuse an equip soon after the
        // last one. Don't call Hold on the cell already in hand: that toggles the item away and
        // the setup check fails.
        Equipment.lastEquipAttempt = float.MinValue;
        Equipment.equip(x, 0);
        Seconds(Viewmodel.length("equip") + 0.1f);
        Assert.True(Equipment.setup);
    }

    /// <summary>Presses the primary input on the held item and waits for its use to end.</summary>
    private void UseHeld(float clip)
    {
        // The caller's clip length was evaluated before this press, so it stays valid even if the
        // use empties the hands.
        Equipment.useable!.startPrimary();
        Assert.True(Equipment.busy);
        Seconds(clip + 0.1f);
    }

    [Fact]
    public void Equipping_shows_the_item_on_the_arm_and_the_body_and_the_same_key_puts_it_away()
    {
        Put(0, FOOD, 3);
        Put(1, 7004, 1);
        // Called directly rather than through Hold, so the state before the clip ends can be seen:
        // id and cell are set at once, setup is still false.
        Equipment.equip(0, 0);
        Assert.Equal((FOOD, new GridPoint(0, 0), false), (Equipment.id, Equipment.equipped, Equipment.setup));
        Assert.IsType<Consumeable>(Equipment.useable);
        Assert.Equal("rightArm", Equipment.model!.Transform.Parent!.Parent!.Name);
        Assert.Equal((FOOD, ""), (clothes.item, clothes.state));
        // Its arm clips came with it, timed from the one table.
        Assert.Equal(ArmClips.length(EquipAnimations.getModelId(FOOD), "use"), Viewmodel.length("use"));

        // Asked again at once: the gap between attempts refuses even the toggle.
        Equipment.equip(0, 0);
        Assert.Equal(FOOD, Equipment.id);
        // This wait also outlasts the gap between attempts, so the next equip of the same cell is
        // accepted and acts as the toggle.
        Seconds(Viewmodel.length("equip") + 0.1f);
        Assert.True(Equipment.setup && Equipment.ticking);

        Equipment.equip(0, 0);
        Assert.Equal((-1, GridPoint.Invalid, -1), (Equipment.id, Equipment.equipped, clothes.item));
        // Id, cell and the item shown on the body clear at once; the behaviour and its arm clips
        // are checked only after time has run.
        Seconds(0.1f);
        Assert.Empty(avatar.GetComponents<Useable>());
        Assert.False(Viewmodel.clips!.Has("use"));

        // The bow hangs from the left hand.
        Hold(1);
        Assert.Equal("leftArm", Equipment.model!.Transform.Parent!.Parent!.Name);
    }

    [Theory]
    [InlineData(-1)]  // an empty cell
    [InlineData(2)]   // a magazine cannot be held
    public void An_unholdable_or_empty_cell_puts_the_held_item_away(int cell)
    {
        Put(0, FOOD, 1);
        Put(2, 10000, 20);
        Hold(0);
        // Without this reset the gap could refuse the attempt, and the food would stay in hand for
        // the wrong reason.
        Equipment.lastEquipAttempt = float.MinValue;
        // The -1 is only a marker for the test: it becomes cell 3, which nothing fills.
        Equipment.equip(cell == -1 ? 3 : cell, 0);
        Assert.Equal(-1, Equipment.id);
    }

    [Fact]
    public void Nothing_is_taken_in_hand_while_swimming_and_starting_to_swim_puts_it_away()
    {
        Put(0, FOOD, 1);
        Movement.isSwimming = true;
        Equipment.equip(0, 0);
        Assert.Equal(-1, Equipment.id);
        Movement.isSwimming = false;
        Hold(0);
        Movement.isSwimming = true;
        // No equip call is made here; the item goes away as time runs with the swimming flag set.
        Seconds(0.05f);
        Assert.Equal(-1, Equipment.id);
    }

    /// <summary>
    /// The last number picks the vital, 0 for food and 1 for water. Amounts 3 and 1 cover a stack
    /// that goes on and a last unit that empties the cell.
    /// </summary>
    public static TheoryData<int, int, string, int> Meals => new()
    {
        // item, amount held -> the cell after one use, the vital it feeds
        { FOOD, 3, "14021x2", 0 },
        { FOOD, 1, "-", 0 },
        { DRINK, 1, "-", 1 },
    };

    [Theory]
    [MemberData(nameof(Meals))]
    public void Food_and_drink_feed_the_player_after_the_clip_and_are_used_up_one_by_one(int id, int amount, string after, int vital)
    {
        Put(0, id, amount);
        Hold(0);
        Equipment.useable!.startPrimary();
        // Halfway through nothing is eaten and the hands are busy: no other equip.
        Seconds(Viewmodel.length("use") / 2f);
        Assert.Equal(0, life.pendingFood + life.pendingWater);
        // With the gap cleared, it is the busy hands that must refuse. Cell 1 is empty, so an
        // accepted equip would put the meal away and leave id at -1.
        Equipment.lastEquipAttempt = float.MinValue;
        Equipment.equip(1, 0);
        Assert.Equal(id, Equipment.id);
        Seconds(Viewmodel.length("use") / 2f + 0.1f);

        int expected = vital == 0 ? ConsumableStats.getFood(id) : ConsumableStats.getWater(id);
        // Guards the next check: an item that feeds nothing would match an untouched vital of 0.
        Assert.True(expected > 0);
        Assert.Equal(expected, vital == 0 ? life.pendingFood : life.pendingWater);
        Assert.Equal(after, Cell(0));
        // The next unit of a stack is taken in hand again; the last one leaves the hands empty.
        Assert.Equal(amount > 1 ? id : -1, Equipment.id);
        Assert.False(Equipment.busy);
    }

    [Fact]
    public void Medicine_heals_on_the_master_and_a_dead_holder_gets_nothing()
    {
        Put(0, BANDAGE, 2);
        Hold(0);
        UseHeld(Viewmodel.length("use"));
        Assert.Equal(MedicineStats.getHealth(BANDAGE), life.pendingHealth);
        Assert.Equal("13001x1", Cell(0));

        // A request that comes when the holder is already dead is ignored.
        var copy = avatar.AddComponent<Medicine>();
        // The request goes straight to a second component, without the hand or the clip, after the
        // holder has died.
        life.dead = true;
        copy.heal(BANDAGE);
        Assert.Equal(MedicineStats.getHealth(BANDAGE), life.pendingHealth);
    }

    [Fact]
    public void The_canteen_drinks_when_full_fills_only_at_water_and_is_never_used_up()
    {
        Put(0, CANTEEN, 1, Refillable.FULL);
        Hold(0);
        Assert.Equal("Full", Interact.hint);
        UseHeld(Viewmodel.length("drink"));
        Assert.Equal(ConsumableStats.getWater(CANTEEN), life.pendingWater);
        // Drinking changes the state and keeps the item in its cell, yet the hands end up empty.
        Assert.Equal((CANTEEN, Refillable.EMPTY), (bag.items[0, 0].getId(), bag.items[0, 0].getState()));
        Assert.Equal(-1, Equipment.id);

        // An empty one drinks nothing, and the master fills it only when it is empty.
        var canteen = avatar.AddComponent<Refillable>();
        canteen.useSelf(0, 0);
        Assert.Equal(ConsumableStats.getWater(CANTEEN), life.pendingWater);
        canteen.useRefill(0, 0);
        Assert.Equal(Refillable.FULL, bag.items[0, 0].getState());
        // Cell 3 is empty and cell 9 lies outside the grid; both requests must pass without an
        // exception.
        canteen.useRefill(3, 0);
        canteen.useSelf(9, 0);

        // Height or surface is enough: rock counts one unit below the ocean level but not five
        // above it, where the well still does.
        Assert.True(Refillable.atWater(Ocean.level - 1f, "rock"));
        Assert.True(Refillable.atWater(Ocean.level + 5f, Refillable.WELL));
        Assert.False(Refillable.atWater(Ocean.level + 5f, "rock"));
    }

    [Fact]
    public void A_strong_stomach_earns_its_achievement()
    {
        // Picked from the catalogue by its infection, so the test depends on the threshold and not
        // on one id.
        var raw = ItemCatalogue.ids.First(i => ItemCategory.getCategory(i) == 14 && ConsumableStats.getInfection(i) >= Consumeable.GUTS);
        new GameObject("hud").AddComponent<HUDGame>();
        Put(0, raw, 1);
        Hold(0);
        UseHeld(Viewmodel.length("use"));
        Assert.Contains(LogLines, l => l.Message.Contains("trueguts", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each id is the garment put on second; the test wears id + 1 first, so both must belong to
    /// the same slot.
    /// </summary>
    public static TheoryData<int, string> Garments => new()
    {
        { 4003, nameof(Clothes.shirt) },
        { 5003, nameof(Clothes.pants) },
        { 2, nameof(Clothes.hat) },
        { 3001, nameof(Clothes.vest) },
    };

    private int Worn(string slot) => slot switch
    {
        nameof(Clothes.shirt) => clothes.shirt,
        nameof(Clothes.pants) => clothes.pants,
        nameof(Clothes.hat) => clothes.hat,
        nameof(Clothes.vest) => clothes.vest,
        _ => clothes.backpack,
    };

    [Theory]
    [MemberData(nameof(Garments))]
    public void A_garment_goes_on_after_its_clip_and_the_one_it_replaces_comes_back(int id, string slot)
    {
        // For 4003, shirt 4004 is worn first, then 4003 replaces it and 4004 returns to the bag.
        int old = id + 1;
        Put(0, old, 1);
        Hold(0);
        UseHeld(Viewmodel.length("use"));
        Assert.Equal(old, Worn(slot));
        Assert.Equal("-", Cell(0));

        Put(0, id, 1);
        Hold(0);
        // Put away halfway: nothing is worn and the garment stays where it was.
        Equipment.useable!.startPrimary();
        Seconds(Viewmodel.length("use") / 2f);
        Equipment.dequip();
        Seconds(0.1f);
        Assert.Equal((old, $"{id}x1"), (Worn(slot), Cell(0)));

        Hold(0);
        UseHeld(Viewmodel.length("use"));
        Assert.Equal(id, Worn(slot));
        // Looks through all four cells, as the test doesn't fix where the old garment lands.
        Assert.Contains($"{old}x1", Enumerable.Range(0, 4).Select(Cell));
        // Each garment's weight leaves the bag when worn and the old one's is added on its return,
        // so only that remains.
        Assert.Equal(Inventory.cellWeight(old, 1), bag.weight);
    }

    [Fact]
    public void A_backpack_resizes_the_grid_and_the_old_one_falls_to_the_ground()
    {
        Put(0, 2004, 1);
        Put(1, 2000, 1);
        Hold(0);
        UseHeld(Viewmodel.length("use"));
        Assert.Equal((2004, 5, 5, 17500), (clothes.backpack, bag.width, bag.height, bag.capacity));
        Assert.Equal("2000x1", $"{bag.items[1, 0].getId()}x{bag.items[1, 0].getAmount()}");

        // A held item in a cell the smaller pack has no room for is put away first.
        bag.items[4, 4] = new ItemStack(FOOD, 1, "");
        // The pack in cell 1 is what is held. Its grid is 4 by 2, columns 0 to 3 and rows 0 to 1,
        // so the food at (4,4) falls outside and ends on the ground with pack 2004.
        Hold(1);
        Equipment.useable!.startPrimary();
        Seconds(Viewmodel.length("use") + 0.1f);
        Assert.Equal((2000, 4, 2, 7500), (clothes.backpack, bag.width, bag.height, bag.capacity));
        Assert.Contains(SpawnItemsRecords(), r => r == 2004);
        Assert.Contains(SpawnItemsRecords(), r => r == FOOD);
    }

    /// <summary>
    /// Gathers ids from every region, so a test needn't know where a drop landed.
    /// </summary>
    private static int[] SpawnItemsRecords() =>
        Enumerable.Range(0, NetworkRegions.REGION_X).SelectMany(x => Enumerable.Range(0, NetworkRegions.REGION_Y).Select(y => SpawnItems.regions[x, y]))
            .SelectMany(r => r.items).Select(i => i.getId()).ToArray();

    [Fact]
    public void Binoculars_narrow_the_view_and_putting_them_away_restores_it_without_a_clip()
    {
        GameSettings.fov = 90f;
        Put(0, 24000, 1);
        Hold(0);
        Equipment.useable!.startSecondary();
        Assert.Equal((true, 80f, "startLook"), (HUDGame.binoculars, Look.fov, Viewmodel.pendingClip));
        Seconds(0.5f);
        Equipment.dequip();
        // Checked with no time run since dequip, so dequip itself must restore the view.
        Assert.Equal((false, 0f), (HUDGame.binoculars, Look.fov));
        Assert.NotEqual("stopLook", Viewmodel.pendingClip);
    }

    [Fact]
    public void The_dot_on_the_map_sheet_follows_the_player()
    {
        Put(0, MapSheet.CHART, 1);
        Hold(0);
        var chart = Assert.IsType<Chart>(Equipment.useable);
        Assert.NotNull(chart.locator);
        // The values for x and z differ, so mixing up the axes would show. The expected dot agrees
        // with one scale and crossed axes: 1024 / 3276.8 = 0.3125 across and 512 / 3276.8 =
        // 0.15625 up.
        avatar.Transform.Position = new Vector3(512f, 1000f, 1024f);
        Seconds(0.05f);
        Assert.Equal(new Vector3(0.3125f, 0.15625f, 0.01f), chart.locator!.LocalPosition);
    }

    [Fact]
    public void The_arms_play_a_one_shot_once_and_forget_a_clip_they_do_not_have()
    {
        Viewmodel.play("take");
        float since = Viewmodel.pendingSince;
        Seconds(0.1f);
        Viewmodel.play("take");
        // Asking again for the clip already playing must not restart it; its time still counts
        // from the first play.
        Assert.Equal(since, Viewmodel.pendingSince);
        Assert.Equal("take", Viewmodel.clips!.Current);
        Seconds(Viewmodel.length("take"));
        Assert.Equal("", Viewmodel.pendingClip);

        // An unknown name must not stay pending.
        Viewmodel.play("noSuchClip");
        Seconds(0.05f);
        Assert.Equal("", Viewmodel.pendingClip);
    }

    /// <summary>
    /// The expected shakes fit draw * (25 - health) / 25: at 20 health, 0.005 * 5 / 25 = 0.001; at
    /// 0 the whole draw; at 25 nothing.
    /// </summary>
    [Theory]
    [InlineData(30, false, 0.004f, 0f)]
    [InlineData(25, false, 0.004f, 0f)]
    [InlineData(10, true, 0.004f, 0f)]
    [InlineData(0, false, 0.005f, 0.005f)]
    [InlineData(20, false, 0.005f, 0.001f)]
    public void The_arms_tremble_below_25_health_unless_painkilled(int health, bool painkilled, float draw, float shake) =>
        Assert.Equal(shake, Viewmodel.tremble(health, painkilled, draw, -draw).X, 5);

    [Fact]
    public void The_sleeves_show_the_shirt_where_it_is_not_white_and_skin_elsewhere()
    {
        var skin = SkinColors.getColor(3);
        var bare = Viewmodel.armTexture(null, skin);
        Assert.All(bare.Pixels.ToArray(), p => Assert.Equal(skin.ToColor32(), p));

        var shirt = Resources.Load<Texture2D>(BodyTexture.SHIRTS + "4003")!;
        var arms = Viewmodel.armTexture(shirt, skin);
        Assert.Equal(shirt.GetPixel(5, 5), arms.GetPixel(5, 5));
        // Confirms that this pixel is white in the shirt, so the next check really exercises the
        // fall back to skin.
        Assert.True(BodyTexture.isWhite(shirt.GetPixel(60, 5)));
        Assert.Equal(skin.ToColor32(), arms.GetPixel(60, 5));
    }

    [Fact]
    public void Each_kind_holds_as_its_own_behaviour()
    {
        foreach (var (id, kind) in new[] { (0, typeof(Hat)), (2004, typeof(Backpack)), (3000, typeof(Vest)), (4000, typeof(Shirt)),
                     (5000, typeof(Pants)), (Clothes.ENVELOPE, typeof(Envelope)), (13001, typeof(Medicine)), (14000, typeof(Consumeable)),
                     (15000, typeof(Consumeable)), (24000, typeof(Optic)), (26000, typeof(Refillable)), (28000, typeof(Chart)),
                     (7000, typeof(Gun)), (7014, typeof(Gun)) })
        {
            var made = EngineObject.Instantiate(Resources.Load<Prefab>(HeldModels.VIEWMODELS + "/" + id)!, Vector3.Zero, Quaternion.Identity);
            // Compares the exact type, so a subclass of the expected behaviour would fail.
            Assert.Equal(kind, made.GetComponent<Useable>()!.GetType());
        }
        Assert.Null(Resources.Load<Prefab>(HeldModels.VIEWMODELS + "/99999"));
    }
}
