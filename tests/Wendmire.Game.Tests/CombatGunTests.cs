/*
 * Pins the rules of guns at three levels: plain functions over text, ids and numbers, a gun held
 * by a full avatar, and the view while aiming. The avatar tests write a gun's state text into bag
 * cell (0, 0), equip it and let the game run until the raising clip is over. They then call the
 * gun with cell coordinates, where -1, -1 means that nothing is fitted, and compare the text in
 * that cell and the contents of the other cells. A magazine in the bag has an amount one above its
 * rounds, so 31 is thirty rounds, while loose shells count one for one.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>The gun's state text, its fire modes and factors, and the limb of a hit body part: no avatar needed.</summary>
public class CombatGunRulesTests
{
    /// <summary>
    /// The fields stand in the order rounds, magazine, tactical, barrel, sight, fire mode and y or
    /// n, each closed by an underscore, with -1 for an empty slot. Text after the seventh field
    /// does not make the parse fail.
    /// </summary>
    [Theory]
    [InlineData("30_10000_-1_-1_9001_0_y_", 30, 10000, -1, -1, 9001, 0, true)]
    [InlineData("0_-1_11003_12000_-1_2_n_", 0, -1, 11003, 12000, -1, 2, false)]
    [InlineData("5_25000_-1_-1_9006_1_y_extra_", 5, 25000, -1, -1, 9006, 1, true)]
    public void A_state_text_reads_its_seven_fields_and_writes_back_the_same(string text, int rounds, int magazine, int tactical,
        int barrel, int sight, int mode, bool on)
    {
        Assert.True(GunState.tryParse(text, out var s));
        Assert.Equal(new GunState(rounds, magazine, tactical, barrel, sight, mode, on), s);
        // The row with a surplus field is left out, because ToString writes seven fields and the
        // surplus is not kept.
        if (!text.EndsWith("extra_", StringComparison.Ordinal)) Assert.Equal(text, s.ToString());
    }

    /// <summary>
    /// Each row breaks one rule: no text, a field short, no underscore after the last field, a word
    /// or a fraction where a whole number belongs, and the state of a lamp. The out value must then
    /// be the empty gun, so a caller that ignores the result does not work with half-read fields.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("30_10000_-1_-1_9001_0_")]
    [InlineData("30_10000_-1_-1_9001_0_y")]
    [InlineData("x_10000_-1_-1_9001_0_y_")]
    [InlineData("30_10000_-1_-1_9001_1.5_y_")]
    [InlineData("b")]
    public void A_text_that_is_no_gun_state_reads_as_an_empty_gun(string text)
    {
        Assert.False(GunState.tryParse(text, out var s));
        Assert.Equal(GunState.empty, s);
    }

    /// <summary>
    /// The search goes up from the current mode and wraps round: from 2 on gun 7009 it passes over
    /// 0 and lands on 1. A gun with a single mode yields that mode even when asked from one it
    /// lacks, as 7012 does from 0.
    /// </summary>
    [Theory]
    [InlineData(7008, 0, 1)] // safety, semi, auto: every mode in turn
    [InlineData(7008, 1, 2)]
    [InlineData(7008, 2, 0)]
    [InlineData(7009, 1, 2)] // semi and auto only: safety is skipped
    [InlineData(7009, 2, 1)]
    [InlineData(7012, 2, 2)] // auto only
    [InlineData(7012, 0, 2)]
    [InlineData(7002, 1, 1)] // semi only
    [InlineData(7000, 0, 1)] // safety and semi
    [InlineData(7000, 1, 0)]
    public void The_fire_mode_cycle_skips_what_the_gun_does_not_offer(int gun, int from, int to) =>
        Assert.Equal(to, Gun.nextFiremode(gun, from));

    /// <summary>
    /// The factors multiply: the grip's 0.9 on spread and the slug's 0.15 make 0.135. The two grips
    /// mirror each other in yaw and pitch, and 11003, which sits in the same slot, leaves all three
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(11000, 10000, 0.9f, 0.5f, 0.9f)]
    [InlineData(11001, 10000, 0.5f, 0.9f, 0.9f)]
    [InlineData(11001, 25002, 0.5f, 0.9f, 0.135f)]
    [InlineData(-1, 25002, 1f, 1f, 0.15f)]
    [InlineData(11003, 10000, 1f, 1f, 1f)]
    public void Grips_and_the_slug_change_recoil_and_spread(int tactical, int ammo, float yaw, float pitch, float spread)
    {
        var f = Gun.factors(tactical, ammo);
        Assert.Equal(yaw, f.yaw, 4);
        Assert.Equal(pitch, f.pitch, 4);
        Assert.Equal(spread, f.spread, 4);
    }

    /// <summary>
    /// A match on the start of a name or one that ignores case would fail here: "back" is 5 while
    /// "backLeft" is 1, and "Spine" and "head" are no limb at all.
    /// </summary>
    [Theory]
    [InlineData("leftLegLower", 0)]
    [InlineData("rightLegUpper", 1)]
    [InlineData("backLeft", 1)]
    [InlineData("leftArmLower", 2)]
    [InlineData("frontRight", 3)]
    [InlineData("neck", 4)]
    [InlineData("skull", 4)]
    [InlineData("spine", 5)]
    [InlineData("back", 5)]
    [InlineData("head", -1)]
    [InlineData("Spine", -1)]
    [InlineData("hitbox", -1)]
    public void A_body_part_is_its_limb_by_its_exact_name(string name, int limb) => Assert.Equal(limb, HitZones.getLimb(name));

    [Fact]
    public void An_aimed_shot_strays_less_than_one_from_the_hip_and_a_marksman_less_again()
    {
        // Of a spread of 2, aiming takes off 1 and full skill takes off 1, and both together leave
        // 0. The two reductions add up; had they been multiplied, 0.5 would remain.
        float hip = Gun.shotSpread(2f, 1f, false, 0.5f, 0f), aimed = Gun.shotSpread(2f, 1f, true, 0.5f, 0f);
        Assert.Equal(2f, hip, 4);
        Assert.Equal(1f, aimed, 4);
        Assert.Equal(1f, Gun.shotSpread(2f, 1f, false, 0.5f, 1f), 4);
        Assert.Equal(0f, Gun.shotSpread(2f, 1f, true, 0.5f, 1f), 4);
        // With no spread the two sideways offsets of 0.05 and -0.05 must count for nothing, so the
        // forward vector comes back exactly.
        var straight = Gun.shotDirection(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 0.05f, -0.05f, 0f);
        Assert.Equal(Vector3.UnitZ, straight);
    }
}

/// <summary>
/// A gun in the local player's hands on the master (a room of one), on an avatar of the game's own template:
/// loading and unloading, attachments, the master's count of rounds behind each reported shot, and firing.
/// </summary>
public class CombatGunTests : HeldAvatarTestBase
{
    public CombatGunTests() : base(5, 2, 50000) { }

    /// <summary>
    /// Writes the cell directly, so the weight has to be added by hand to keep the bag's total in
    /// step. Nothing is taken off for what the cell held before, so use it on empty cells.
    /// </summary>
    private void Put(int x, int y, int id, int amount, string state = "")
    {
        bag.items[x, y] = new ItemStack(id, amount, state);
        bag.weight += Inventory.cellWeight(id, amount);
    }

    private Gun Hold(int id, string state)
    {
        Put(0, 0, id, 1, state);
        // Puts the last attempt as far back as a float allows, so that no earlier equip can count
        // as recent and hold this one up.
        Equipment.lastEquipAttempt = float.MinValue;
        Equipment.equip(0, 0);
        // The gun is ready only after its raising clip; the extra tenth of a second covers the
        // frame in which the clip ends.
        Seconds(Viewmodel.length("equip") + 0.1f);
        Assert.True(Equipment.setup);
        return Assert.IsType<Gun>(Equipment.useable);
    }

    /// <summary>
    /// Reads the bag's cell and not the gun object, so it shows what has really been stored.
    /// </summary>
    private string GunText => bag.items[0, 0].getState();

    private string Cell(int x, int y) => bag.items[x, y].isEmpty ? "-" : $"{bag.items[x, y].getId()}x{bag.items[x, y].getAmount()}";

    /// <summary>Every cell but the gun's that holds something.</summary>
    private string Rest()
    {
        // Cells are read row by row from the left, so the order in an expected string also tells
        // which item lies before which.
        var parts = new List<string>();
        for (int y = 0; y < bag.height; y++)
            for (int x = 0; x < bag.width; x++)
                if ((x, y) != (0, 0) && !bag.items[x, y].isEmpty) parts.Add(Cell(x, y));
        return string.Join(" ", parts);
    }

    [Fact]
    public void Unloading_gives_back_the_magazine_with_its_rounds_and_an_empty_one_is_left_on_the_ground()
    {
        var gun = Hold(7000, "12_10000_-1_-1_9001_1_y_");
        // Twelve rounds come back as an amount of 13, since an empty magazine still counts as 1.
        gun.setMagazine(0, 0, -1, -1);
        Assert.Equal("0_-1_-1_-1_9001_1_y_", GunText);
        Assert.Equal("10000x13", Rest());

        // Clearing this cell also proves where the first magazine went: had it landed elsewhere,
        // the last check on the rest of the bag would still find it. The new state is then written
        // straight into the gun's cell, and the second unloading has to start from that text.
        bag.items[1, 0] = ItemStack.empty;
        bag.items[0, 0].setState("0_10000_-1_-1_9001_1_y_");
        gun.setMagazine(0, 0, -1, -1);
        Assert.Equal("0_-1_-1_-1_9001_1_y_", GunText);
        Assert.Equal("", Rest());
        // The amount of 1 is the bare magazine with no rounds, and it lies in one of the ground's
        // regions instead of the bag.
        Assert.Contains(SpawnItems.regions.Cast<ItemRegion>().SelectMany(r => r.items), i => i.getId() == 10000 && i.getAmount() == 1);
    }

    [Fact]
    public void A_full_identical_magazine_changes_nothing_and_another_one_swaps_with_the_loaded()
    {
        var gun = Hold(7000, "30_10000_-1_-1_9001_1_y_");
        Put(1, 0, 10000, 31);
        gun.setMagazine(0, 0, 1, 0);
        Assert.Equal("30_10000_-1_-1_9001_1_y_", GunText);
        Assert.Equal("10000x31", Rest());

        // An amount of 21 is a magazine of 20 rounds, no longer equal to the loaded 30, so the
        // swap goes ahead even though it leaves the gun with fewer rounds.
        bag.items[1, 0].setAmount(21);
        gun.setMagazine(0, 0, 1, 0);
        Assert.Equal("20_10000_-1_-1_9001_1_y_", GunText);
        Assert.Equal("10000x31", Rest());
    }

    [Theory]
    // gun, its state, what is loaded -> cocks after the reload
    [InlineData(7000, "0_-1_-1_-1_9001_1_y_", 10000, true)]     // empty, and a gun that cocks
    [InlineData(7000, "12_10000_-1_-1_9001_1_y_", 10000, false)] // a round still chambered
    [InlineData(7002, "0_25000_-1_-1_-1_1_y_", 25000, false)]   // a gun that never cocks
    public void A_reload_holds_the_hands_busy_through_its_clip_and_the_cock_that_follows_an_empty_one(int id, string state, int load, bool cocks)
    {
        var gun = Hold(id, state);
        // Four shells go in as 4, but a full magazine of 30 as 31.
        Put(1, 0, load, load == 25000 ? 4 : 31);
        gun.setMagazine(0, 0, 1, 0);
        Assert.True(gun.reloading && Equipment.busy);
        // Busy hands neither aim nor fire.
        gun.startSecondary();
        Assert.False(Gun.aiming);

        Seconds(Viewmodel.length("reload") + 0.05f);
        Assert.False(gun.reloading);
        // Equipment must stay busy exactly as long as the gun cocks: with no cock to follow, the
        // hands are free as soon as the reload clip ends.
        Assert.Equal((cocks, cocks), (gun.cocking, Equipment.busy));
        Seconds(Viewmodel.length("cock") + 0.05f);
        Assert.False(gun.cocking || Equipment.busy);
    }

    /// <summary>
    /// With the toggle on, the aim after press, release, press, release is on, on, off, off; with
    /// it off, the aim follows the button as on, off, on, off.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Aiming_toggles_with_each_press_or_lasts_while_held_by_the_setting(bool toggle)
    {
        InputSettings.aimToggle = toggle;
        var gun = Hold(7000, "12_10000_-1_-1_9001_1_y_");
        gun.startSecondary();
        Assert.True(Gun.aiming);
        gun.stopSecondary();
        Assert.Equal(toggle, Gun.aiming);
        gun.startSecondary();
        Assert.Equal(!toggle, Gun.aiming);
        gun.stopSecondary();
        Assert.False(Gun.aiming);
    }

    [Fact]
    public void A_swapped_magazine_comes_back_to_the_first_free_cell_before_the_new_one_leaves_its_own()
    {
        var gun = Hold(7000, "12_10000_-1_-1_9001_1_y_");
        Put(1, 0, 10000, 31);
        gun.setMagazine(0, 0, 1, 0);
        Assert.Equal("30_10000_-1_-1_9001_1_y_", GunText);
        // The old magazine is stored while (1, 0) is still taken, so it lands in (2, 0), and only
        // then is (1, 0) emptied. A swap therefore needs a free cell of its own to follow this
        // path.
        Assert.Equal(("-", "10000x13"), (Cell(1, 0), Cell(2, 0)));
    }

    [Fact]
    public void Shells_load_one_per_call_up_to_the_capacity_and_the_other_kind_gives_the_loaded_back()
    {
        var gun = Hold(7002, "0_25000_-1_-1_-1_1_y_");
        Put(1, 0, 25000, 5);
        gun.setMagazine(0, 0, 1, 0);
        gun.setMagazine(0, 0, 1, 0);
        // The third call finds both places filled and must not take a shell: 5 less 2 leaves 3.
        gun.setMagazine(0, 0, 1, 0);
        Assert.Equal("2_25000_-1_-1_-1_1_y_", GunText);
        Assert.Equal("25000x3", Rest());

        Put(2, 0, 25002, 4);
        // Kinds do not mix in the gun: the two loaded shells go back onto their stack, 3 + 2 = 5,
        // and one of the new kind goes in, 4 - 1 = 3.
        gun.setMagazine(0, 0, 2, 0);
        Assert.Equal("1_25002_-1_-1_-1_1_y_", GunText);
        Assert.Equal("25000x5 25002x3", Rest());
    }

    [Fact]
    public void Fitting_a_sight_over_one_gives_the_old_one_back_and_a_wrong_kind_is_not_fitted()
    {
        var gun = Hold(7000, "30_10000_-1_-1_9001_1_y_");
        Put(1, 0, 9000, 1);
        gun.setSight(0, 0, 1, 0);
        Assert.Equal("30_10000_-1_-1_9000_1_y_", GunText);
        Assert.Equal("9001x1", Rest());

        Put(3, 0, 11003, 1);
        // Item 11003 is no sight, so it stays in its cell, yet the fitted sight still comes off.
        // The first sight went to (2, 0) because (1, 0) was taken at that moment; the second now
        // fills the freed (1, 0), which gives the order 9000, 9001, 11003.
        gun.setSight(0, 0, 3, 0);
        Assert.Equal("30_10000_-1_-1_-1_1_y_", GunText);
        Assert.Equal("9000x1 9001x1 11003x1", Rest());
        Assert.Equal(-1, gun.sight);
    }

    [Fact]
    public void A_many_projectile_shell_is_counted_once_per_twelve_calls_and_the_call_past_the_last_round_fails()
    {
        var gun = Hold(7002, "1_25000_-1_-1_-1_1_y_");
        // One shell is many projectiles, each reported by its own call. The first eleven leave the
        // stored count alone and the twelfth takes the round off.
        for (int call = 1; call <= 11; call++) Assert.True(gun.shoot(0, 0));
        Assert.Equal("1_25000_-1_-1_-1_1_y_", GunText);
        Assert.True(gun.shoot(0, 0));
        Assert.Equal("0_25000_-1_-1_-1_1_y_", GunText);
        // The count of calls starts over after the twelfth, so eleven more pass with no round
        // left, and only the call that should take a round is refused.
        for (int call = 1; call <= 11; call++) Assert.True(gun.shoot(0, 0));
        Assert.False(gun.shoot(0, 0));

        // A round that is not a many-projectile shell is checked at the first call, and a text
        // that does not parse holds no rounds at all.
        bag.items[0, 0].setState("0_10000_-1_-1_-1_1_y_");
        Assert.False(gun.shoot(0, 0));
        bag.items[0, 0].setState("not a gun");
        Assert.False(gun.shoot(0, 0));
    }

    [Fact]
    public void Semi_fires_once_per_press_and_auto_fires_until_empty_then_lets_go()
    {
        var gun = Hold(7008, "3_10000_-1_-1_-1_1_y_");
        gun.startPrimary();
        Seconds(0.6f);
        Assert.Equal(2, gun.rounds);
        Assert.Equal("2_10000_-1_-1_-1_1_y_", GunText);
        // No release was sent: a semi shot lets go of the trigger by itself, which is why 0.6
        // seconds cost one round and not more.
        Assert.False(gun.triggerHeld);

        gun.setFiremode(0, 0, 2);
        Assert.Equal(2, gun.firemode);
        // One press with two rounds left: firing stops at 0 and the trigger is let go without a
        // release.
        gun.startPrimary();
        Seconds(1f);
        Assert.Equal(0, gun.rounds);
        Assert.Equal("0_10000_-1_-1_-1_2_y_", GunText);
        Assert.False(gun.triggerHeld);
    }

    [Fact]
    public void On_safety_the_trigger_fires_nothing()
    {
        var gun = Hold(7000, "5_10000_-1_-1_-1_0_y_");
        gun.startPrimary();
        Seconds(0.5f);
        Assert.Equal(5, gun.rounds);
        Assert.Equal("5_10000_-1_-1_-1_0_y_", GunText);
        Assert.Equal(LocalizedText.get(TextKey.firemodeSafety), Interact.hint);
    }

    [Fact]
    public void A_gun_shows_its_attachments_on_its_mounts_and_a_scope_makes_it_look_through_the_zoom_camera()
    {
        // Every slot is filled: magazine 10000, light 11003, barrel 12000 and scope 9002. The lit
        // state comes from the closing y.
        var gun = Hold(7000, "30_10000_11003_12000_9002_1_y_");
        Assert.Equal(10000, gun.magazine);
        Assert.Equal(30, gun.capacity);
        Assert.NotNull(gun.magazineModel);
        Assert.Same(gun.magazineMount, gun.magazineModel!.Transform.Parent);
        Assert.NotNull(gun.tacticalModel);
        Assert.NotNull(gun.barrelModel);
        Assert.True(Gun.dualrender);
        // For a scope the range in the stats serves as the zoom camera's field of view.
        Assert.Equal(GunStats.getRange(9002), Look.zoom!.FieldOfView);
        Assert.True(gun.tacticalModel!.Transform.Find(HeldModels.MODEL + "/light_0")!.GetComponent<Light>()!.Enabled);

        gun.setOn(0, 0, false);
        Assert.False(gun.tacticalModel!.Transform.Find(HeldModels.MODEL + "/light_0")!.GetComponent<Light>()!.Enabled);
        gun.setSight(0, 0, -1, -1);
        Assert.False(Gun.dualrender);
        Assert.Equal(0.17f, Look.zoom.FarClipPlane);
    }

    [Fact]
    public void A_gun_body_of_another_player_is_found_from_each_limb_it_is_hit_on()
    {
        var other = EngineObject.Instantiate(Resources.Load<Prefab>(Player.PREFAB)!, new Vector3(10, 1000, 0), Quaternion.Identity);
        var character = other.Transform.Find(AvatarBody.THIRD_CHARACTER)!;
        foreach (var (path, _, _, _) in HitZones.humanoidParts)
        {
            var bone = character.Find(path)!.GameObject;
            Assert.NotNull(bone.GetComponent<CapsuleCollider>());
            Assert.Equal(Player.TAG_ENEMY, bone.Tag);
            Assert.Same(other, HitZones.getOwner(bone));
        }
        // The head bone is not among the hit parts, so it leads to no owner even though it belongs
        // to the same character.
        Assert.Null(HitZones.getOwner(character.Find(AvatarBones.HEAD)!.GameObject));
    }
}


/// <summary>Where the held gun sits in the view: aimed down its sight, the sight's aim point on the screen's centre.</summary>
public class CombatGunSightTests : HeldAvatarTestBase
{
    public CombatGunSightTests() : base(5, 2, 50000) { }

    [Theory]
    [InlineData(7000, "30_10000_-1_-1_9001_1_y_")]
    [InlineData(7000, "30_10000_-1_-1_9000_1_y_")]
    [InlineData(7011, "8_10009_-1_-1_9009_1_y_")]
    public void Aimed_down_the_sight_its_aim_point_sits_on_the_screen_s_centre(int id, string state)
    {
        // Standing on the ground: in the air the arms sway up and lift, and the sight with them.
        Movement.isGrounded = true;
        bag.items[0, 0] = new ItemStack(id, 1, state);
        Equipment.lastEquipAttempt = float.MinValue;
        Equipment.equip(0, 0);
        Seconds(Viewmodel.length("equip") + 0.1f);
        var gun = Assert.IsType<Gun>(Equipment.useable);
        gun.startSecondary();
        // The half second beyond the clip lets the arms settle before the position is measured.
        Seconds(Viewmodel.length("startAim") + 0.5f);
        Assert.True(Gun.aiming);
        var aim = gun.sightModel!.Transform.Find(HeldModels.MODEL + "/aim")!;
        var view = Look.view ?? Camera.Main!;
        var onScreen = view.WorldToViewportPoint(aim.Position);
        // Viewport coordinates run from 0 to 1 over the screen, so the aim point may be off by 2%
        // of its width or height.
        Assert.InRange(onScreen.X, 0.48f, 0.52f);
        Assert.InRange(onScreen.Y, 0.48f, 0.52f);
    }
}
