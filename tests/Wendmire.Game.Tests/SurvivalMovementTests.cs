/*
 * Tests Movement, Stance, Footsteps and Life together on one avatar that is driven by key presses.
 * The constructor resets the static state, lays a wide floor with its top at height 0 and lets the
 * avatar settle on it; each test then changes the water, vitals, skills or surroundings it needs.
 * Time passes through Frames, which Tap, Seconds and RunSpeed build on, and which also passes the
 * avatar's position to the master's copy and asserts its two checks. A test that steps Host
 * directly would skip those checks. Expected speeds are fractions of the standing walk of 4 m/s.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>
/// The local avatar moved by held keys through the engine's headless host, on a floor, in water and on a
/// ladder; beside it the master's copy watches every report as the teleport and noclip checks do.
/// </summary>
public class SurvivalMovementTests : SessionTestBase
{
    private readonly GameObject avatar;
    private readonly Life life;
    private readonly Skills skills;
    private readonly NetworkInterpolation watch;
    private readonly Player copy;
    /// <summary>
    /// Real time of the next report to the copy; until then Frames only steps the host.
    /// </summary>
    private float nextReport;

    public SurvivalMovementTests()
    {
        OfflineRoom();
        // These classes keep the local player's state in statics, which would otherwise carry over
        // from the test before.
        Movement.resetStatics();
        Stance.resetStatics();
        Footsteps.resetStatics();
        Look.resetStatics();
        ControlsVisible.flag = true;
        // Far below the floor, so the avatar is dry until a test raises the water.
        Ocean.level = -50f;
        Floor(new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));

        avatar = new GameObject("avatar") { Tag = Player.TAG_PLAYER };
        avatar.Transform.Position = new Vector3(0, 0.1f, 0);
        avatar.AddComponent<CharacterController>();
        life = avatar.AddComponent<Life>();
        skills = avatar.AddComponent<Skills>();
        avatar.AddComponent<Movement>();
        avatar.AddComponent<Stance>();
        avatar.AddComponent<Footsteps>();

        // The master's copy of the same avatar, under the level's models, fed the owner's reports.
        var models = new GameObject(SpawnPlayers.MODELS);
        var master = new GameObject("Ann") { Tag = Player.TAG_ENEMY };
        master.Transform.SetParent(models.Transform, false);
        copy = master.AddComponent<Player>();
        copy.network = Remote(5);
        watch = master.AddComponent<NetworkInterpolation>();
        watch.owner = copy.network;
        // Half a second for the avatar to drop the last 0.1 m and come to rest before a test
        // measures anything.
        Host.StepFrames(30);
    }

    /// <summary>
    /// A solid box given by its centre, so its top lies at centre.Y plus half of size.Y. The tests
    /// also use it for ceilings, ladders and platforms, with the layer telling them apart.
    /// </summary>
    private static GameObject Floor(Vector3 centre, Vector3 size, int layer = 0, string surface = SurfaceNames.WOOD)
    {
        var go = new GameObject("floor") { Layer = layer };
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.MaterialName = surface;
        return go;
    }

    private Vector3 At => avatar.Transform.Position;

    private void Key(KeyCode key, bool down) => Host.Runtime.Input.SetKey(key, down);

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that a second tap of the same
    /// key counts as a new press. Tests that read a speed right after a tap must allow for both
    /// frames.
    /// </summary>
    private void Tap(KeyCode key)
    {
        Key(key, true);
        Frames(1);
        Key(key, false);
        Frames(1);
    }

    /// <summary>Steps frames; every 0.2 s the owner's place goes to the master's copy, which measures and checks it.</summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Host.StepFrame();
            float now = Time.RealtimeSinceStartup;
            if (now < nextReport) continue;
            nextReport = now + 0.2f;
            // Has to run before receive, which makes this position the one the next report is
            // measured against.
            Assert.False(watch.checkTeleport(At, now), $"teleport kick at {At}");
            watch.receive(At, now);
            copy.Transform.Position = At;
            Assert.False(copy.checkNoclip(), $"noclip kick at {At}");
        }
    }

    /// <summary>
    /// Rounds to whole frames at 60 a second, so 1.5 s is 90 frames and float error cannot lose
    /// one.
    /// </summary>
    private void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    /// <summary>Metres per second along the ground over the last half of a 1.5 s run with the keys held.</summary>
    private float RunSpeed(params KeyCode[] held)
    {
        foreach (var k in held) Key(k, true);
        // The first second is left out of the measure, so getting up to speed does not lower the
        // result. After it, 2 m in half a second gives 4 m/s; height is ignored.
        Seconds(1f);
        var from = At;
        Seconds(0.5f);
        var to = At;
        foreach (var k in held) Key(k, false);
        return new Vector2(to.X - from.X, to.Z - from.Z).Length() / 0.5f;
    }

    [Theory]
    [InlineData(null, false, 4f)]
    [InlineData(null, true, 5.6f)]
    [InlineData(KeyCode.X, false, 2f)]
    [InlineData(KeyCode.Z, false, 1f)]
    [InlineData(KeyCode.X, true, 2f)] // crouched, the sprint key does nothing
    public void Walking_covers_the_posture_s_speed_and_sprinting_adds_two_fifths(KeyCode? posture, bool sprint, float speed)
    {
        // With no posture given the avatar stays standing. The sprint row expects 4 x 1.4 = 5.6.
        if (posture is { } p) Tap(p);
        var keys = sprint ? new[] { KeyCode.W, KeyCode.LeftShift } : new[] { KeyCode.W };
        Assert.Equal(speed, RunSpeed(keys), 1);
        Assert.Empty(Kicks());
    }

    [Fact]
    public void Items_on_the_ground_neither_shove_the_avatar_standing_on_them_nor_stop_or_lift_its_walk()
    {
        avatar.Layer = LevelLayers.PLAYER;
        ItemModels.registerAll(Host.Runtime.Resources);
        var start = At;
        // An axe dropped inside the capsule, as a drop's scatter puts it, and a row of them across the way ahead.
        SpawnItems.createItemNotRPC(8000, start + new Vector3(0.2f, 0f, 0.1f));
        // Four more axes at 0.8, 1.6, 2.4 and 3.2 m. The run below covers about 6 m, so it crosses
        // the whole row.
        for (int i = 1; i <= 4; i++) SpawnItems.createItemNotRPC(8000, start + new Vector3(0f, 0f, i * 0.8f));
        SpawnItems.showWaiting(5);
        // Makes sure the items really are in the scene; otherwise the checks below would pass on
        // an empty floor.
        Assert.Equal(5, EngineObject.FindObjectsOfType<Item>().Length);
        Frames(60);
        Assert.True(Vector3.Distance(start, At) < 0.01f, $"shoved from {start} to {At}");
        Assert.Equal(4f, RunSpeed(KeyCode.W), 1);
        Assert.Equal(start.Y, At.Y, 2);
    }

    [Fact]
    public void A_heavy_load_slows_walking_and_jumping_by_the_inventory_s_factor()
    {
        var inventory = avatar.AddComponent<Inventory>();
        Frames(2);
        inventory.speed = 0.5f;
        Assert.Equal(2f, RunSpeed(KeyCode.W), 1);
        Tap(KeyCode.Space);
        // Half the take-off speed, plus gravity times 2/60 s, the time that the two frames of Tap
        // take.
        Assert.Equal(Movement.JUMP_SPEED * 0.5f + Physics.Gravity.Y * 2f / 60f, Movement.verticalSpeed, 1);
    }

    [Fact]
    public void Broken_bones_slow_to_nine_tenths_and_stop_sprints_and_jumps()
    {
        life.startBones();
        // 4 x 0.9 = 3.6; had the sprint key worked too, it would be about 5. The full stamina
        // checked next shows the same from the other side.
        Assert.Equal(3.6f, RunSpeed(KeyCode.W, KeyCode.LeftShift), 1);
        Assert.Equal(Life.MAX, life.stamina);
        float y = At.Y;
        Tap(KeyCode.Space);
        Frames(10);
        Assert.Equal(y, At.Y, 2);
    }

    [Theory]
    [InlineData(0, 7, 10)]  // a point every 0.1 s (every seventh frame at 60 fps)
    [InlineData(5, 1, 2)]   // top endurance: a point every half second
    public void Sprinting_spends_stamina_faster_the_less_endurance(int endurance, int least, int most)
    {
        skills.skills[Skills.ENDURANCE].setLevel(endurance);
        Key(KeyCode.W, true);
        Key(KeyCode.LeftShift, true);
        Seconds(1f);
        // At a point every seventh frame, 60 frames cost 8 or 9 points, which lies inside the
        // range of 7 to 10.
        int spent = Life.MAX - life.stamina;
        Assert.InRange(spent, least, most);
    }

    [Theory]
    [InlineData(0, 100, true, 90)]
    [InlineData(5, 100, true, 100)]  // top endurance jumps for free
    [InlineData(0, 9, false, 9)]
    public void A_jump_costs_stamina_by_endurance_and_without_enough_it_shows_the_error(int endurance, int stamina, bool jumps, int after)
    {
        // The refusal text is read from the HUD. A jump costs 10 without endurance, so 9 points
        // are one too few and stay unspent.
        new GameObject("hud").AddComponent<HUDGame>();
        skills.skills[Skills.ENDURANCE].setLevel(endurance);
        life.stamina = stamina;
        float y = At.Y;
        Tap(KeyCode.Space);
        Frames(12);
        Assert.Equal(jumps, At.Y > y + 0.5f);
        Assert.Equal(after, life.stamina);
        Assert.Equal(jumps ? "" : Movement.NO_ENERGY, HUDGame.messageText);
    }

    [Fact]
    public void With_a_window_open_the_avatar_neither_walks_nor_jumps_but_still_falls()
    {
        ControlsVisible.flag = false;
        // Starts 3 m up, so that coming down shows gravity still works while the keys are ignored.
        avatar.Transform.Position = new Vector3(0, 3, 0);
        Key(KeyCode.W, true);
        Tap(KeyCode.Space);
        Seconds(1.5f);
        Assert.Equal(0f, At.X, 2);
        Assert.Equal(0f, At.Z, 2);
        Assert.True(At.Y < 0.2f);
        Assert.False(Movement.isMoving);
    }

    [Fact]
    public void The_dead_do_not_walk_until_they_respawn()
    {
        new GameObject("hud").AddComponent<HUDGame>();
        // The respawn below goes through the HUD, so the local player's vitals and model are set
        // to this avatar first.
        Player.life = life;
        Player.model = avatar;
        life.damage(200, "Fell.");
        Assert.True(HUDGame.dead);
        Assert.Equal(0f, RunSpeed(KeyCode.W), 2);
        HUDGame.usedRespawn();
        // Waits out the freeze after a spawn, so that the measured run has none of it.
        Seconds(Movement.SPAWN_FREEZE);
        Assert.Equal(4f, RunSpeed(KeyCode.W), 1);
    }

    [Theory]
    [InlineData(5.9f, false)]
    [InlineData(6.4f, true)]
    public void A_fall_of_more_than_six_metres_breaks_the_bones(float height, bool broken)
    {
        avatar.Transform.Position = new Vector3(0, height, 0);
        // The avatar is put in the air by hand, so the record of its last footing is set by hand
        // as well. The landing then counts as a fall from this height to the floor at 0: 5.9 m
        // stays under the limit and 6.4 m passes it.
        Movement.lastGroundedHeight = height;
        Movement.wasGrounded = false;
        Seconds(2f);
        Assert.True(Movement.isGrounded);
        Assert.Equal(broken, life.bones);
        Assert.Empty(Kicks());
    }

    [Fact]
    public void Landing_in_water_never_breaks_bones_and_plays_the_submerge_sound()
    {
        Ocean.level = 1f;
        // Twice the six metres that break bones on land, so the water alone must be what prevents
        // the break.
        avatar.Transform.Position = new Vector3(0, 12, 0);
        Movement.lastGroundedHeight = 12;
        Movement.wasGrounded = false;
        Seconds(2.5f);
        Assert.False(life.bones);
        Assert.Contains(LogLines, l => l.Message.Contains("tellSound Footsteps/submerge", StringComparison.Ordinal));
    }

    [Fact]
    public void A_swimmer_in_the_deepest_water_floats_with_the_head_above_it_and_swims_at_three_fifths_speed()
    {
        // The floor's top is at 0, so this level is also the depth of the water.
        Ocean.level = MapLimits.MAX_WATER_DEPTH;
        Seconds(3f);
        Assert.True(Movement.isSwimming);
        Assert.True(At.Y + Look.eyeHeight(false, Stance.STANDING) > Ocean.level, $"eyes at {At.Y + 1.75f}");
        // Together with the line before, this sets a band: the feet are deeper than SWIM_DEPTH,
        // yet not so deep that the eyes go under.
        Assert.True(At.Y < Ocean.level - Movement.SWIM_DEPTH);
        // 4 x 0.6 = 2.4. Swimming is checked again afterwards, because the run must not lift the
        // avatar out of the water.
        Assert.Equal(2.4f, RunSpeed(KeyCode.W), 1);
        Assert.True(Movement.isSwimming);
        Assert.Empty(Kicks());
    }

    [Fact]
    public void Lying_down_in_water_stands_the_swimmer_up()
    {
        Tap(KeyCode.Z);
        Assert.Equal(Stance.PRONE, Stance.state);
        // The water rises around an avatar already lying down, so the change of posture comes from
        // the water and not from a key.
        Ocean.level = 2f;
        Frames(2);
        Assert.Equal(Stance.STANDING, Stance.state);
    }

    [Fact]
    public void The_tallest_ladder_climbs_at_a_sprint_onto_its_platform_without_tripping_the_master_s_checks()
    {
        const float top = MapLimits.MAX_LADDER_HEIGHT;
        // The ladder stands just ahead (the avatar faces +z) and the platform behind it, as the towers are built.
        Floor(new Vector3(0, top / 2, 0.5f), new Vector3(0.6f, top + 0.2f, 0.12f), LevelLayers.CLIMB);
        // The platform's upper face is exactly at top, and it runs from z = 0.55, at the ladder's
        // back, to 5.55.
        Floor(new Vector3(0, top - 0.1f, 3.05f), new Vector3(4f, 0.2f, 5f), LevelLayers.BUILDINGS);
        Key(KeyCode.W, true);
        Key(KeyCode.LeftShift, true);
        Seconds(0.5f);
        Assert.True(Movement.isClimbing);
        // At most 300 frames, or 5 s. Stopping once the avatar stands beyond z = 1.5 keeps it from
        // running off the far edge.
        for (int i = 0; i < 300 && !(At.Z > 1.5f && Movement.isGrounded); i++) Frames(1);
        Key(KeyCode.W, false);
        // Leaves time for a fall or a late kick to show before the final checks.
        Seconds(3.5f);
        Assert.Equal(top, At.Y, 0);
        Assert.True(At.Z > 0.6f);
        Assert.False(life.bones);
        Assert.Empty(Kicks());
    }

    [Fact]
    public void Steps_follow_the_speed_and_fall_silent_when_prone()
    {
        Key(KeyCode.W, true);
        Seconds(3f);
        int walking = LogLines.Count(l => l.Message.Contains("tellSound Footsteps/wood_", StringComparison.Ordinal));
        // 3 s / 0.375 s = 8 steps, with one either way for where the first one falls.
        Assert.InRange(walking, 7, 9); // one every 0.375 s
        Tap(KeyCode.Z);
        // Counted after the tap, so steps logged on the way down are left out. W is still held, so
        // the avatar crawls during the silence.
        int before = LogLines.Count;
        Seconds(2f);
        Assert.DoesNotContain(LogLines.Skip(before), l => l.Message.Contains("tellSound Footsteps/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_frame_of_walking_with_its_vitals_allocates_nothing()
    {
        var movement = avatar.GetComponent<Movement>()!;
        var stance = avatar.GetComponent<Stance>()!;
        Key(KeyCode.W, true);
        Key(KeyCode.LeftShift, true);
        Frames(5);
        float now = Time.RealtimeSinceStartup;
        // Calls the components' steps directly with its own clock, so that allocations made by the
        // host's frame are not counted against them.
        void frames()
        {
            for (int i = 0; i < 60; i++)
            {
                now += 1 / 60f;
                Footsteps.probe(At);
                movement.step(1 / 60f, now);
                stance.step(1 / 60f);
                life.ownerRules(now);
                life.masterRules(now);
            }
        }
        // A first pass outside the measure takes the one-time costs, such as memory set up on
        // first use.
        frames();
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured frames really ran the sprint and had not dropped to a plain
        // walk.
        Assert.True(Movement.isSprinting);
    }

    public static TheoryData<float?, KeyCode[], int> Rooms => new()
    {
        // ceiling bottom (none: open sky), keys pressed in turn -> posture
        { null, [KeyCode.X, KeyCode.X], Stance.STANDING },
        { 1.5f, [KeyCode.X, KeyCode.X], Stance.CROUCHING },   // no room to stand under a low ceiling
        { null, [KeyCode.Z, KeyCode.X], Stance.CROUCHING },
        { 0.8f, [KeyCode.Z, KeyCode.X], Stance.PRONE },       // half a metre of room: no crouch from prone
        { 1.5f, [KeyCode.Z, KeyCode.Z], Stance.PRONE },
        { 1.5f, [KeyCode.Z, KeyCode.X], Stance.CROUCHING },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Getting_up_needs_room_above(float? ceiling, KeyCode[] keys, int state)
    {
        // The first key lowers the avatar, and five frames let the posture take effect before a
        // ceiling is placed.
        Tap(keys[0]);
        Frames(5);
        // The ceiling comes down over the player once he is low enough for it.
        if (ceiling is { } c) Floor(new Vector3(0, c + 0.5f, 0), new Vector3(4, 1, 4));
        Tap(keys[1]);
        Frames(5);
        Assert.Equal(state, Stance.state);
        // The capsule has to match the posture: a refused rise must leave the height alone as well
        // as the state.
        Assert.Equal(Stance.HEIGHTS[state], Movement.control!.Height);
    }

    [Fact]
    public void In_hold_mode_a_released_crouch_stands_up_once_the_ceiling_is_gone()
    {
        InputSettings.crouchToggle = false;
        try
        {
            Key(KeyCode.X, true);
            Frames(3);
            Assert.Equal(Stance.CROUCHING, Stance.state);
            // The box is 1 m thick, so its underside is at 1.5 m, too low to stand under but
            // enough for a crouch.
            var ceiling = Floor(new Vector3(0, 2f, 0), new Vector3(4, 1, 4));
            Key(KeyCode.X, false);
            Frames(3);
            Assert.Equal(Stance.CROUCHING, Stance.state);
            // No key is touched from here on, so standing up must come from the released key being
            // remembered and the room tested again.
            EngineObject.Destroy(ceiling);
            Frames(3);
            Assert.Equal(Stance.STANDING, Stance.state);
        }
        finally
        {
            // The setting is static, so it is put back even when an assertion fails; otherwise
            // later tests that tap to crouch would run in hold mode.
            InputSettings.crouchToggle = true;
        }
    }
}
