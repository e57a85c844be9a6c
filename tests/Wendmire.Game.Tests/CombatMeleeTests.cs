/*
 * Checks blows, the lamp, blasts and grenades where the master decides on damage. Pure rules are
 * called directly; the rest equips a tool from bag cell (0, 0), lets its clips play and reads the
 * health, stamina or cell text that results. Expected damage is the limb's factor times the
 * weapon's, cut down to a whole number. Victims stand along the x axis from the avatar, so walls
 * and blast centres are placed on that axis too. Blasts need physics to know where bodies are, so
 * most tests run a few frames between placing things and setting off a blast.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>
/// The striking tools, blasts and throws in a room of one on the master: the swing's rules, the reach and damage
/// of a blow, the lamp's switch, a blast's reach and cover, and a grenade from the hand to its blast.
/// </summary>
public class CombatMeleeTests : HeldAvatarTestBase
{
    /// <summary>
    /// The test framework builds a new instance for each case, so the static setting is on again
    /// after a test that turned it off.
    /// </summary>
    public CombatMeleeTests() : base(5, 2, 50000) => ServerConfig.pvp = true;

    /// <summary>
    /// A straight line from 10 to 0 gives 4.5 at an endurance of 0.55; the expected 5 shows that
    /// the cost is not cut down.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.55f, 5)]
    [InlineData(1f, 0)]
    public void A_strong_swing_costs_less_stamina_the_more_enduring_the_player(float endurance, int cost) =>
        Assert.Equal(cost, MeleeTool.strongCost(endurance));

    [Fact]
    public void The_axe_and_pick_take_more_with_a_strong_blow_and_skill_and_the_chainsaw_always_three()
    {
        Assert.Equal(10, new Axe().resourceAmount(false, 0f));
        Assert.Equal(22, new Axe().resourceAmount(true, 1f));
        Assert.Equal(15, new Pick().resourceAmount(true, 0f));
        // Strong blow and full skill are both given, so that 3 proves neither of them counts for
        // the chainsaw.
        Assert.Equal(3, new Chainsaw().resourceAmount(true, 1f));
    }

    /// <summary>
    /// The hit object is a child named "tree_3", so an index read from the part itself would be 3
    /// in every row. The number has to come from the parent, and a parent without digits or with
    /// another name gives null and no exception.
    /// </summary>
    [Theory]
    [InlineData("resource_12", 12)]
    [InlineData("resource_0", 0)]
    [InlineData("resource_", null)]
    [InlineData("tree", null)]
    public void A_resource_is_found_by_the_number_after_its_slot_name(string parent, int? index)
    {
        var slot = new GameObject(parent);
        var part = new GameObject("tree_3");
        part.Transform.SetParent(slot.Transform, false);
        Assert.Equal(index, MeleeTool.resourceIndex(part));
    }

    /// <summary>
    /// The check at the end wants exactly the type T, not one derived from it, so name the tool's
    /// own class. The bag's weight is not raised here.
    /// </summary>
    private T Hold<T>(int id, string state = "") where T : Useable
    {
        bag.items[0, 0] = new ItemStack(id, 1, state);
        Equipment.lastEquipAttempt = float.MinValue;
        Equipment.equip(0, 0);
        Seconds(Viewmodel.length("equip") + 0.1f);
        return Assert.IsType<T>(Equipment.useable);
    }

    [Fact]
    public void A_blow_reaches_a_player_just_under_three_metres_and_not_at_three()
    {
        var bat = Hold<Melee>(8006);
        var (near, nearUser) = Victim(2.99f);
        var (far, farUser) = Victim(3f);
        bat.swingPlayer(nearUser.id, 5, false);
        bat.swingPlayer(farUser.id, 5, false);
        // The chest takes 0.6 x 45 = 27.
        Assert.Equal(100 - (int)(0.6f * 45), near.health);
        Assert.Equal(100, far.health);
        // The victim is still alive with 73 health: the text is written with each wound that
        // lands, ready in case it is the last.
        Assert.StartsWith("You were chopped in the chest with the Baseball Bat by", near.death);

        bat.swingPlayer(nearUser.id, 4, true);
        // A strong blow to limb 4 takes 1.5 x 1.05 x 45 = 70.875, cut to 70. That leaves 3 health,
        // so the victim is alive for the check without pvp that follows.
        Assert.Equal(100 - 27 - (int)(1.5f * (1.05f * 45)), near.health);

        ServerConfig.pvp = false;
        int before = near.health;
        bat.swingPlayer(nearUser.id, 5, false);
        Assert.Equal(before, near.health);
    }

    /// <summary>A zombie made over the network, standing still in front of the avatar.</summary>
    private AI Zombie(Vector3 offset)
    {
        var view = NetworkManager.client.Instantiate("Prefabs/Game/civilianZombie_0", avatar.Transform.Position + offset, Quaternion.Identity)!;
        var ai = ((GameObject)view.Root!).GetComponent<AI>()!;
        // The zombie has to live through a few frames before it is switched off, so that its own
        // start has run.
        Seconds(0.05f);
        // Still means still: its AI off, and none of its ticks left to come, which would turn it to a new pose at a
        // moment of their own choosing (a switched-off behaviour's timers still run).
        ai.Enabled = false;
        ai.CancelInvoke();
        // Those first frames may already have moved or turned it, so the pose is set again once
        // nothing can change it.
        ai.Transform.SetPositionAndRotation(avatar.Transform.Position + offset, Quaternion.Identity);
        Seconds(0.05f);
        return ai;
    }

    [Theory]
    // Frames the clock has run before: a press just as the last swing ends counts wherever the clock stands.
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(21)]
    public void The_fist_on_a_creature_s_body_hurts_it_by_the_limb_and_its_death_teaches_the_fighter(int lead)
    {
        for (int i = 0; i < lead; i++) Host.StepFrame(1.0 / 60);
        // As the local avatar stands in a room: on the players' layer, which no weapon's ray takes.
        avatar.Layer = LevelLayers.PLAYER;
        var zombie = Zombie(new Vector3(0, 0, 1.2f));
        var camera = Camera.Main!.Transform;
        // The look script would turn the camera back to the player's own view angles and undo the
        // aim set by hand.
        camera.GetComponent<Look>()!.Enabled = false;
        // The collider is the neck, limb 4, whose factor for creatures is 1.55 in this mode.
        var head = zombie.Transform.GetComponentsInChildren<Collider>().First(c => c.GameObject.Name == "neck");
        Assert.Equal("Animal", head.GameObject.Tag);
        // The zombie lives on between the punches (it notices the fighter and its pose changes): aim anew at each.
        void Aim() => camera.Rotation = VectorMath.LookRotation(Vector3.Normalize(head.Bounds.Center - camera.Position));
        Aim();
        int full = zombie.health;
        Player.equipment!.requestPunch(false);
        Seconds(Viewmodel.length("punchRight"));
        // 1.55 x 14 = 21.7, cut to 21. The wait was exactly one clip with nothing to spare, so the
        // next punch is asked for right at the end of this one.
        Assert.Equal(full - (int)(1.55f * 14f), zombie.health);
        Assert.True(HUDGame.lastHitmarker > 0f);

        int experience = Player.skills!.experience;
        // With 1 health left the next punch must kill, and experience is noted beforehand so that
        // only the gain from the kill is measured.
        zombie.health = 1;
        Aim();
        Player.equipment.requestPunch(true);
        Seconds(Viewmodel.length("punchRight"));
        Assert.True(zombie.dead);
        Assert.InRange(Player.skills.experience - experience, 2, 3);
    }

    [Fact]
    public void A_second_press_during_a_swing_is_dropped_and_a_strong_swing_spends_the_stamina()
    {
        var bat = Hold<Melee>(8006);
        // Exactly the price of one strong swing without endurance: the first empties it to 0 and a
        // second cannot be paid for.
        life.stamina = MeleeTool.strongCost(0f);
        bat.startSecondary();
        Seconds(0.05f);
        Assert.True(bat.swinging);
        Assert.True(bat.strongSwing);
        Assert.Equal(0, life.stamina);
        // The start time of the swing tells whether a press was taken, since a new swing would
        // overwrite it.
        float started = bat.lastUse;
        bat.startPrimary();
        Seconds(0.05f);
        Assert.Equal(started, bat.lastUse);
        Seconds(Viewmodel.length("swingStrong"));
        // Checked again after the clip, because a press that was stored instead of dropped would
        // start a swing only now.
        Assert.Equal(started, bat.lastUse);
        Assert.False(bat.swinging);

        // With no stamina left the strong swing does not start, and no plain one takes its place.
        bat.startSecondary();
        Seconds(0.05f);
        Assert.False(bat.swinging);
    }

    [Fact]
    public void The_lamp_switch_flips_the_cell_and_leaves_any_other_item_alone()
    {
        // The cell holds "b" while the lamp is lit and "d" while it is out; cell, flag and light
        // on the model must change together.
        var lamp = Hold<Flashlight>(8008, "b");
        Assert.True(lamp.lightOn);
        lamp.toggleFlashlight(0, 0);
        Assert.Equal("d", bag.items[0, 0].getState());
        Assert.False(lamp.lightOn);
        Assert.False(Equipment.model!.Transform.Find("model/light_0")!.GetComponent<Light>()!.Enabled);
        lamp.toggleFlashlight(0, 0);
        Assert.Equal("b", bag.items[0, 0].getState());
        Assert.True(Equipment.model!.Transform.Find("model/light_0")!.GetComponent<Light>()!.Enabled);

        // A gun's text is put where the call points. Without a check of the item, the switch would
        // overwrite it with a lamp's letter and lose the rounds and attachments.
        bag.items[1, 0] = new ItemStack(7000, 1, "30_10000_-1_-1_9001_1_y_");
        lamp.toggleFlashlight(1, 0);
        Assert.Equal("30_10000_-1_-1_9001_1_y_", bag.items[1, 0].getState());
    }

    [Fact]
    public void A_blast_hurts_players_it_sees_within_its_radius_and_only_in_a_pvp_room()
    {
        var (near, _) = Victim(4f);
        var (far, _) = Victim(12f);
        Seconds(0.05f);
        // The centre is 1 m towards the victims, so they stand about 3 m and 11 m from it, one
        // inside the radius of 8 and one outside.
        ExplosionTool.explode(avatar.Transform.Position + new Vector3(1, 1, 0), 8f, 80);
        Assert.True(near.dead);
        Assert.Equal(100, far.health);
        Assert.Equal(ExplosionTool.CAUSE, near.death);
        // Every limb in reach takes the blast and shows its own wound over itself: two of 80 end a body of 100.
        var wounds = LogLines.Where(l => l.Message.StartsWith("tellEffect flesh ", StringComparison.Ordinal)).Select(l => l.Message).ToArray();
        Assert.True(wounds.Length >= 2, string.Join(" | ", wounds));
        Assert.Equal(wounds.Length, wounds.Distinct().Count());

        ServerConfig.pvp = false;
        // A fresh victim at 5 m is well inside the same radius, so only the pvp setting can have
        // spared him.
        var (spared, _) = Victim(5f);
        Seconds(0.05f);
        ExplosionTool.explode(avatar.Transform.Position + new Vector3(1, 1, 0), 8f, 80);
        Assert.Equal(100, spared.health);
    }

    [Fact]
    public void A_wall_moved_in_front_of_a_victim_just_before_a_blast_shelters_him_and_one_moved_away_does_not()
    {
        var (sheltered, _) = Victim(4f);
        var (exposed, _) = Victim(-4f);
        var here = avatar.Transform.Position;
        GameObject Wall(Vector3 at)
        {
            var wall = new GameObject("wall") { Layer = 0 };
            wall.Transform.Position = at;
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 8f, 8f);
            return wall;
        }
        var comes = Wall(here + new Vector3(30, 1, 0));
        var goes = Wall(here + new Vector3(-2.5f, 1, 0));
        Seconds(0.05f);
        // Both moves in the blast's own frame, the queries in between them seeing neither yet.
        comes.Transform.Position = here + new Vector3(2.5f, 1, 0);
        // This query far from everything makes physics answer between the two moves. A blast
        // relying on positions brought up to date for an earlier query in the frame would miss the
        // second move.
        Assert.False(Physics.Linecast(here + new Vector3(0, 1, 30), here + new Vector3(0, 1, 31)));
        goes.Transform.Position = here + new Vector3(-40, 1, 0);
        ExplosionTool.explode(here + Vector3.UnitY, 8f, 80);
        // Both victims are 4 m away on opposite sides, so the walls alone decide: one now stands
        // at 2.5 m on the near side, the other has gone from -2.5 to -40.
        Assert.Equal(100, sheltered.health);
        Assert.True(exposed.dead);
    }

    [Fact]
    public void A_wall_between_a_blast_and_a_player_keeps_it_off_him()
    {
        var (sheltered, _) = Victim(4f);
        var wall = new GameObject("wall") { Layer = Content.LevelLayers.BUILDINGS };
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 6f, 6f);
        // The blast is at 1 m and the player at 4 m, so a wall at 2.5 m lies between them.
        wall.Transform.Position = avatar.Transform.Position + new Vector3(2.5f, 1f, 0);
        Seconds(0.05f);
        ExplosionTool.explode(avatar.Transform.Position + new Vector3(1, 1, 0), 8f, 80);
        Assert.Equal(100, sheltered.health);

        EngineObject.Destroy(wall);
        Seconds(0.05f);
        // The same blast without the wall must hurt, which proves that the wall and not the
        // distance kept the first one off.
        ExplosionTool.explode(avatar.Transform.Position + new Vector3(1, 1, 0), 8f, 80);
        Assert.True(sheltered.health < 100);
    }

    [Fact]
    public void Blasts_past_a_frame_s_share_wait_for_the_next_frame()
    {
        // No frame passes inside the loop, so all the calls fall into one frame's share, and the
        // three above it have to queue.
        for (int i = 0; i < ExplosionTool.PER_FRAME + 3; i++) ExplosionTool.explode(new Vector3(500 + i, 2, 500), 2f, 10);
        Assert.Equal(3, ExplosionTool.waiting);
        Seconds(0.05f);
        Assert.Equal(0, ExplosionTool.waiting);
    }

    [Fact]
    public void A_grenade_is_thrown_when_its_throw_has_played_is_used_up_and_goes_off_a_second_later()
    {
        var projectiles = new GameObject(LevelNames.PROJECTILES);
        projectiles.AddComponent<SpawnProjectiles>().onReady();
        var grenade = Hold<Throw>(Grenade.ID);
        // Holding the grenade for a second must throw nothing; only the press starts the throw.
        Seconds(1f);
        Assert.Null(SpawnProjectiles.model!.Transform.Find("projectile"));
        grenade.startPrimary();
        Seconds(Viewmodel.length("use") + 0.1f);
        Assert.NotNull(SpawnProjectiles.model!.Transform.Find("projectile"));
        Assert.True(bag.items[0, 0].isEmpty);
        // The victim is made after the throw, so he cannot stand in the way of the grenade leaving
        // the hand.
        var (victim, _) = Victim(2f);
        Seconds(1.2f);
        Assert.Null(SpawnProjectiles.model!.Transform.Find("projectile"));
        Assert.True(victim.health < 100);
    }

    [Fact]
    public void A_thrown_grenade_leaves_through_its_throwers_body_and_goes_off_out_of_their_reach()
    {
        var projectiles = new GameObject(LevelNames.PROJECTILES);
        projectiles.AddComponent<SpawnProjectiles>().onReady();
        var ground = new GameObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        // The box is 1 m high around 999.5, so its top lies at exactly 1000 and the grenade has
        // something to land on.
        ground.Transform.Position = new Vector3(0f, 999.5f, 0f);
        // The local player's own body, as its start puts it: the throw begins inside it.
        avatar.Layer = LevelLayers.PLAYER;
        // The ground has just been moved, and physics must know its new place before the throw is
        // made.
        Physics.SyncTransforms();
        var grenade = Hold<Throw>(Grenade.ID);
        grenade.startPrimary();
        Seconds(Viewmodel.length("use") + 0.1f);
        var thrown = SpawnProjectiles.model!.Transform.Find("projectile")!;
        Seconds(0.5f);
        // Half a second after the throw the grenade must already be farther off than its own blast
        // reaches; caught on the thrower's collider, it would still be close by.
        Assert.True(Vector3.Distance(thrown.Position, avatar.Transform.Position) > ExplosiveStats.getRange(Grenade.ID),
            $"the grenade is at {thrown.Position}, the thrower at {avatar.Transform.Position}");
        Seconds(1f);
        Assert.Null(SpawnProjectiles.model!.Transform.Find("projectile"));
        // The blast has happened by now, and in a pvp room, so full health comes from the distance
        // alone.
        Assert.Equal(100, life.health);
    }
}
