/*
 * Checks what players hear and see by comparing pure functions such as Stance.noise and
 * Footsteps.volume with tables, and by driving Look, Interact and AchievementZone on small scenes
 * built in code. Much of the state is static, on Look, Interact, Movement, Stance, HUDGame and
 * PlayerSettings, so the constructor clears part of it before a case and some tests put back what
 * they changed. Look tests take their steps by hand from Rig, while tests of whole behaviour move
 * Host through frames. Results are mostly read from the static fields of HUDGame and Interact, so
 * a scene must be complete before the first step or show call.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>What the player makes heard and sees: noise and spread, the look's limits and recoil, step sounds, the probe's hint.</summary>
public class SurvivalSensesTests : SessionTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each case, so these resets run before each row of a theory.
    /// Stance.state and PlayerSettings.clan are not reset here, which is why the tests that set
    /// them restore them at their end.
    /// </summary>
    public SurvivalSensesTests()
    {
        Look.resetStatics();
        Interact.resetStatics();
        Movement.resetStatics();
    }

    /// <summary>
    /// Driving overrides the rest: the first row also sprints and has posture 2, yet gives 48 and
    /// 10. Sneakiness lowers the range but not the spread: sprinting at sneaky 1 halves 32 to 16
    /// while the aim stays 2. In each posture moving adds 0.5 to the spread, as from 1 to 1.5 at
    /// posture 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 2, 0f, 48, 10f)]
    [InlineData(true, false, false, 0, 1f, 48, 10f)]  // the skill does not quieten an engine
    [InlineData(false, true, true, 0, 0f, 32, 2f)]
    [InlineData(false, true, true, 0, 1f, 16, 2f)]
    [InlineData(false, false, true, 0, 0f, 24, 1.5f)]
    [InlineData(false, false, true, 1, 0f, 16, 1.25f)]
    [InlineData(false, false, true, 2, 0.5f, 6, 1f)]
    [InlineData(false, false, false, 0, 0f, 16, 1f)]
    [InlineData(false, false, false, 1, 0f, 8, 0.75f)]
    [InlineData(false, false, false, 2, 1f, 2, 0.5f)]
    public void Noise_range_and_aim_spread_follow_motion_posture_and_sneakiness(bool driving, bool sprinting, bool moving, int posture,
        float sneaky, int range, float aim) =>
        Assert.Equal((range, aim), Stance.noise(driving, sprinting, moving, posture, sneaky));

    /// <summary>
    /// Water also wins over posture: a prone swimmer gets 60 degrees and not the 20 of lying on
    /// land.
    /// </summary>
    [Theory]
    [InlineData(false, false, Stance.STANDING, 85f)]
    [InlineData(false, false, Stance.CROUCHING, 70f)]
    [InlineData(false, false, Stance.PRONE, 20f)]
    [InlineData(true, true, Stance.STANDING, 10f)]  // climbing wins over swimming
    [InlineData(false, true, Stance.PRONE, 60f)]
    public void Pitch_is_limited_by_posture_ladder_and_water(bool climbing, bool swimming, int stance, float extent) =>
        Assert.Equal(extent, Look.pitchExtent(climbing, swimming, stance));

    /// <summary>
    /// Nests camera under firstPerson under avatar because Look works on three levels: yaw turns
    /// the body, lean rolls the camera's parent, and pitch tilts the camera itself. A flat scene
    /// would leave the lean and the turn nothing to act on.
    /// </summary>
    private (Look look, Transform body, Transform camera) Rig()
    {
        var body = new GameObject("avatar");
        var firstPerson = new GameObject("firstPerson");
        firstPerson.Transform.SetParent(body.Transform, false);
        var camera = new GameObject("camera");
        camera.Transform.SetParent(firstPerson.Transform, false);
        camera.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        camera.AddComponent<Camera>().FieldOfView = 90f;
        var look = camera.AddComponent<Look>();
        // Disabled so that the tests' own step calls, with their chosen time and mouse input, are
        // what drives the look.
        look.Enabled = false;
        // The look takes mouse input while this flag is true; the mouse test below turns it off to
        // show that yaw then stays put.
        ControlsVisible.flag = true;
        return (look, body.Transform, camera.Transform);
    }

    /// <summary>
    /// Both limits lie below the 80 degrees looked at, so the clamp must act for either posture.
    /// </summary>
    [Theory]
    [InlineData(Stance.CROUCHING, 70f)]
    [InlineData(Stance.PRONE, 20f)]
    public void Going_down_while_looking_far_down_clamps_the_pitch(int stance, float clamped)
    {
        var (look, _, camera) = Rig();
        // 80 lies within the standing limit of 85, so the first step keeps it and brings pitchReal
        // to the same value.
        Look.pitch = 80f;
        look.step(1 / 60f, 0, 0);
        Assert.Equal(80f, Look.pitchReal, 3);
        Stance.state = stance;
        // One step without mouse input must pull in both the wanted and the real pitch. If
        // pitchReal eased towards the limit, the exact comparison below would fail.
        look.step(1 / 60f, 0, 0);
        Assert.Equal((clamped, clamped), (Look.pitch, Look.pitchReal));
        Assert.Equal(clamped, VectorMath.ToEuler(camera.LocalRotation).X, 1);
        // The posture is static and would otherwise carry over into later tests.
        Stance.state = Stance.STANDING;
    }

    /// <summary>
    /// Turn is axis times sensitivity: 2.5 * 4 = 10 degrees of yaw, and 1 * 4 = 4 degrees of pitch.
    /// Looking up lowers the pitch, hence -4.
    /// </summary>
    [Fact]
    public void The_mouse_turns_the_body_and_tilts_the_camera_by_sensitivity()
    {
        var (look, body, _) = Rig();
        InputSettings.mouseSensitivity = 4f;
        look.step(1 / 60f, 2.5f, 1f);  // the pad's axes: right and up
        look.step(1 / 60f, 0f, 0f);   // what is steered reaches the body on the next frame
        Assert.Equal(10f, Look.yaw, 3);
        Assert.Equal(-4f, Look.pitch, 3);
        Assert.Equal(10f, body.EulerAngles.Y, 1);
        // With the controls hidden the same input must be dropped; if it counted, yaw would reach
        // 20.
        ControlsVisible.flag = false;
        look.step(1 / 60f, 2.5f, 1f);
        Assert.Equal(10f, Look.yaw, 3);
    }

    /// <summary>
    /// The same wall stands in both cases, so the free side proves that the lean works and that the
    /// wall blocks its own side alone.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Q, 0f)]     // the wall on the left leaves no room to lean there
    [InlineData(KeyCode.E, -15f)]
    public void A_wall_within_reach_stops_a_lean_to_its_side(KeyCode key, float lean)
    {
        var (look, _, camera) = Rig();
        var wall = new GameObject("wall");
        // With a width of 0.2 around x = -0.6 the wall fills -0.7 to -0.5, so its near face is
        // half a metre to the left of the body.
        wall.Transform.Position = new Vector3(-0.6f, 1f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 2f, 2f);
        Movement.isGrounded = true;
        Host.Runtime.Input.SetKey(key, true);
        // The lean builds up over time, so 180 steps of 1/60 s give it three seconds to settle
        // before it is compared.
        for (int i = 0; i < 180; i++) look.step(1 / 60f, 0, 0);
        Assert.Equal(lean, Look.lean, 1);
        // Euler angles may come back as 0 to 360, so a lean of -15 can read as 345. Taking 360 off
        // values above 180 gives -15 again.
        float roll = VectorMath.ToEuler(camera.Parent!.LocalRotation).Z;
        Assert.Equal(lean, roll > 180 ? roll - 360 : roll, 1);
    }

    /// <summary>
    /// A kick moves the pitch in full and stores 95 percent of it as recovery: -4 leaves -3.8. An
    /// immediate second kick adds its own -3.8 and halves the sum, (-3.8 - 3.8) / 2 = -3.8, while
    /// the pitch still reaches -8.
    /// </summary>
    [Fact]
    public void A_quick_second_kick_halves_all_the_pending_recovery()
    {
        Look.recoil(0f, -4f);
        Assert.Equal(-3.8f, Look.recoil_y, 4);
        Look.recoil(0f, -4f);  // no time has passed
        Assert.Equal(-3.8f, Look.recoil_y, 4);
        Assert.Equal(-8f, Look.pitch, 4);
        // After 0.3 s the next kick no longer counts as quick, so -3.8 - 3.8 = -7.6. This test
        // adds no Look component, so nothing wears the recovery down during the wait.
        Host.StepSeconds(0.3);
        Look.recoil(0f, -4f);  // a slow kick adds in full
        Assert.Equal(-7.6f, Look.recoil_y, 4);
    }

    /// <summary>
    /// Death overrides posture: the dead row is crouching, yet gives 0.25 and not 1.1.
    /// </summary>
    [Theory]
    [InlineData(false, Stance.STANDING, 1.75f)]
    [InlineData(false, Stance.CROUCHING, 1.1f)]
    [InlineData(false, Stance.PRONE, 0.3f)]
    [InlineData(true, Stance.CROUCHING, 0.25f)]
    public void The_eye_sits_at_the_posture_s_height_and_the_dead_lie_low(bool dead, int stance, float height) =>
        Assert.Equal(height, Look.eyeHeight(dead, stance));

    /// <summary>
    /// The number is how many variants the prefix has, counted from 0, so wood runs from wood_0 to
    /// wood_5. A material with "(Instance)" after its name still matches. An unknown or empty name
    /// gives null and no default sound.
    /// </summary>
    [Theory]
    [InlineData(SurfaceNames.CLOTH, "Sounds/Footsteps/road_", 3)]
    [InlineData(SurfaceNames.CONCRETE, "Sounds/Footsteps/stone_", 3)]
    [InlineData(SurfaceNames.IRON, "Sounds/Footsteps/road_", 3)]
    [InlineData(SurfaceNames.METAL, "Sounds/Footsteps/metal_", 2)]
    [InlineData(SurfaceNames.ROCK, "Sounds/Footsteps/stone_", 3)]
    [InlineData(SurfaceNames.TILE, "Sounds/Footsteps/tile_", 3)]
    [InlineData("Wood (Instance)", "Sounds/Footsteps/wood_", 6)]
    [InlineData(SurfaceNames.GROUND, "Sounds/Footsteps/gravel_", 3)]
    [InlineData("glass (instance)", null, 0)]
    [InlineData("", null, 0)]
    public void A_built_surface_sounds_by_its_physics_material(string material, string? prefix, int variants) =>
        Assert.Equal(prefix is null ? null : (prefix, variants), Footsteps.materialSound(material));

    /// <summary>
    /// The same layer can differ by map: FARMLAND is grass on map 1 but gravel on map 3, and FOREST
    /// is grass on map 2 but silent on map 3. Null covers both a layer without a sound on that map
    /// and a map without a table, such as 0 and 4.
    /// </summary>
    public static TheoryData<int, int, string?> TerrainSteps => new()
    {
        // map, terrain layer -> sound prefix
        { 1, TerrainLayers.GRASS, "grass_" }, { 1, TerrainLayers.SAND, "sand_" }, { 1, TerrainLayers.ROCK, "stone_" },
        { 1, TerrainLayers.DRY_SAND, "sand_" }, { 1, TerrainLayers.ROAD, "road_" }, { 1, TerrainLayers.GRAVEL, "gravel_" },
        { 1, TerrainLayers.PAVEMENT, "road_" }, { 1, TerrainLayers.FARMLAND, "grass_" }, { 2, TerrainLayers.FOREST, "grass_" },
        { 2, TerrainLayers.SNOW, "grass_" }, { 2, TerrainLayers.SHORE, "sand_" }, { 2, 11, null },
        { 3, TerrainLayers.FARMLAND, "gravel_" }, { 3, TerrainLayers.FOREST, null }, { 3, TerrainLayers.SHORE, null },
        { 3, TerrainLayers.GRASS, "grass_" }, { 0, TerrainLayers.GRASS, null }, { 4, TerrainLayers.GRASS, null },
    };

    /// <summary>
    /// The rows leave out the common folder, so PREFIX is put in front before comparing. Variant
    /// counts are not checked here.
    /// </summary>
    [Theory]
    [MemberData(nameof(TerrainSteps))]
    public void The_terrain_sounds_by_its_layer_and_the_map(int map, int layer, string? sound) =>
        Assert.Equal(sound is null ? null : Footsteps.PREFIX + sound, Footsteps.terrainSound(map, layer)?.prefix);

    /// <summary>
    /// Volume is the posture's base times (1 - sneaky): standing at 0.5 gives 0.15 * 0.5 = 0.075,
    /// and at 1 nothing is left of the crouched 0.07.
    /// </summary>
    [Theory]
    [InlineData(0f, Stance.STANDING, 0.15f)]
    [InlineData(0f, Stance.CROUCHING, 0.07f)]
    [InlineData(0.5f, Stance.STANDING, 0.075f)]
    [InlineData(1f, Stance.CROUCHING, 0f)]
    public void Steps_are_quieter_crouched_and_silent_at_the_top_of_sneakiness(float sneaky, int stance, float volume) =>
        Assert.Equal(volume, Footsteps.volume(sneaky, stance), 4);

    [Fact]
    public void Every_step_sound_is_made_and_registered_with_its_variants()
    {
        var resources = Host.Runtime.Resources;
        LifeSounds.registerAll(resources);
        var paths = LifeSounds.all().Select(a => a.path).ToList();
        // The sum counts one path for each variant of each surface; the 4 are further paths in the
        // same list. Adding a clip outside SURFACES means raising this number.
        Assert.Equal(Footsteps.SURFACES.Sum(s => s.variants) + 4, paths.Count);
        // wood has six variants numbered from 0, so 5 is its last; a count from 1 would still pass
        // here but fail on grass_0 below.
        Assert.Contains("Sounds/Footsteps/wood_5", paths);
        Assert.Contains("Sounds/Footsteps/sand_1", paths);
        var grass = resources.Load<AudioClip>("Sounds/Footsteps/grass_0")!;
        var other = resources.Load<AudioClip>("Sounds/Footsteps/grass_1")!;
        // Compares the samples themselves, so two variants holding the same sound under different
        // names would fail.
        Assert.NotEqual(grass.Data, other.Data);
        foreach (var path in paths)
        {
            var clip = resources.Load<AudioClip>(path)!;
            Assert.InRange(clip.Length, 0.05f, 1f);
            Assert.All(clip.Data, v => Assert.InRange(v, -1f, 1f));
            // A clip of zeros would pass the range check above, so at least one sample has to be
            // clearly loud.
            Assert.Contains(clip.Data, v => MathF.Abs(v) > 0.05f);
        }
    }

    /// <summary>
    /// The item paths carry an item id between the folder and "use"; the rows pick ids from several
    /// ranges. Each clip must be short, within the sample range and not silent.
    /// </summary>
    [Theory]
    [InlineData("Sounds/Clothes/sleeve")]
    [InlineData("Sounds/Clothes/zipper")]
    [InlineData("Sounds/General/take")]
    [InlineData("Sounds/General/drop")]
    [InlineData("Sounds/General/craft")]
    [InlineData("Sounds/Impacts/metal")]
    [InlineData("Sounds/Impacts/flesh")]
    [InlineData("Sounds/Items/14000/use")]
    [InlineData("Sounds/Items/15000/use")]
    [InlineData("Sounds/Items/13000/use")]
    [InlineData("Sounds/Items/13001/use")]
    [InlineData("Sounds/Items/8001/use")]
    public void Every_sound_that_hands_make_is_made_in_code(string path)
    {
        Wendmire.Game.Content.HandSounds.registerAll(Host.Runtime.Resources);
        var clip = Host.Runtime.Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.05f, 1f);
        Assert.All(clip.Data, v => Assert.InRange(v, -1f, 1f));
        Assert.Contains(clip.Data, v => MathF.Abs(v) > 0.05f);
    }

    /// <summary>
    /// Shows how strict the item path is: 14000 loads with "/use" in the test above, but gives null
    /// with no ending or with "/take". An id that is no number or is negative also gives null.
    /// </summary>
    [Theory]
    [InlineData("Sounds/Items/14000")]
    [InlineData("Sounds/Items/abc/use")]
    [InlineData("Sounds/Items/-5/use")]
    [InlineData("Sounds/Items/14000/take")]
    public void A_name_that_is_no_item_sound_finds_none(string path)
    {
        Wendmire.Game.Content.HandSounds.registerAll(Host.Runtime.Resources);
        Assert.Null(Host.Runtime.Resources.Load<AudioClip>(path));
    }

    // ---- the probe's hint -------------------------------------------------------------------------------------

    private sealed class Door : Interactable
    {
        /// <summary>
        /// Tests change this to make the door offer nothing: an empty hint also stops the interact
        /// key from working on it.
        /// </summary>
        public string text = "Open door";
        /// <summary>
        /// A count and not a flag, so that a key press which triggers twice is noticed.
        /// </summary>
        public int used;
        public override string hint() => text;
        public override string icon() => "Textures/Icons/door";
        public override void trigger() => used++;
    }

    /// <summary>
    /// Builds the hit by hand, so the distance is whatever the test says and the object's position
    /// does not matter. The object needs a collider, which Thing provides.
    /// </summary>
    private static RaycastHit HitOn(GameObject go, float distance) => new() { Collider = go.GetComponent<Collider>(), Distance = distance };

    private static GameObject Thing(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>
    /// The hint is drawn at the child named "focus", while Interact.focus stays the door itself.
    /// The distance of 2.9 is just inside the reach of 3.
    /// </summary>
    [Fact]
    public void An_object_in_reach_shows_its_own_hint_aimed_at_its_focus_child()
    {
        var door = Thing("door");
        door.AddComponent<Door>();
        var focus = new GameObject("focus");
        focus.Transform.SetParent(door.Transform, false);
        Interact.show(HitOn(door, 2.9f), true);
        Assert.Equal(("Open door", "Textures/Icons/door"), (HUDGame.hintText, HUDGame.hintIconPath));
        Assert.Same(focus, HUDGame.hintTarget);
        Assert.Same(door, Interact.focus);
    }

    [Theory]
    [InlineData(3f, "Open door")]  // at exactly 3 m it is out of reach
    [InlineData(1f, "")]           // an empty hint shows nothing
    public void Out_of_reach_or_without_a_hint_the_held_item_s_hint_shows(float distance, string doorHint)
    {
        Interact.hint = "Reload [R]";
        Interact.icon = "Textures/Icons/gun";
        var door = Thing("door");
        door.AddComponent<Door>().text = doorHint;
        Interact.show(HitOn(door, distance), true);
        // The two rows differ here: beyond reach the held item's hint takes over at once, but a
        // door in reach with an empty hint leaves the text empty.
        bool reach = distance < Interact.REACH;
        Assert.Equal(reach ? "" : "Reload [R]", HUDGame.hintText);
        Assert.Null(HUDGame.hintTarget);
        // With no hit at all the held item's text and icon show in both rows, and the focus is
        // dropped.
        Interact.show(default, false);
        Assert.Equal(("Reload [R]", "Textures/Icons/gun"), (HUDGame.hintText, HUDGame.hintIconPath));
        Assert.Null(Interact.focus);
    }

    /// <summary>
    /// Here Interact finds the door itself: the eye and the door share x = 0 and height 1.7, with
    /// the door 2 m ahead and so within reach.
    /// </summary>
    [Theory]
    [InlineData("Open door", 1)]
    [InlineData("", 0)]  // nothing to do there now: the key does nothing either
    public void The_interact_key_uses_what_the_crosshair_rests_on(string doorHint, int uses)
    {
        ControlsVisible.flag = true;
        var eye = new GameObject("camera");
        eye.Transform.Position = new Vector3(0, 1.7f, 0);
        eye.AddComponent<Interact>();
        var door = Thing("door");
        door.Transform.Position = new Vector3(0, 1.7f, 2f);
        var behaviour = door.AddComponent<Door>();
        behaviour.text = doorHint;
        Host.StepFrame();
        Host.Runtime.Input.SetKey(KeyCode.F, true);
        Host.StepFrame();
        // Releasing the key and running two more frames shows that one press gives one use.
        Host.Runtime.Input.SetKey(KeyCode.F, false);
        Host.StepFrames(2);
        Assert.Equal(uses, behaviour.used);
        Assert.Equal(uses == 1 ? behaviour : null, Interact.interactableGet);
    }

    [Fact]
    public void Walking_off_from_an_open_crate_ends_the_edit_and_closes_the_window()
    {
        new GameObject("hud").AddComponent<HUDGame>();
        var me = new GameObject("me");
        // The distance to the crate is measured from this object; the test moves nothing else.
        Player.model = me;
        // Off the ground the HUD closes the inventory and ends the edit on its own.
        Movement.isGrounded = true;
        new GameObject("camera").AddComponent<Interact>();
        var crate = Thing("crate");
        // 3.9 m still keeps the edit open. Stepping back to z = -0.2 makes it 4.1 m, so the two
        // positions lie either side of the limit.
        crate.Transform.Position = new Vector3(0, 0, 3.9f);
        Interact.interact(crate);
        Host.StepFrames(2);
        Assert.Same(crate, Interact.edit);
        Assert.True(HUDInventory.isOpen);
        me.Transform.Position = new Vector3(0, 0, -0.2f);
        Host.StepFrames(2);
        Assert.Null(Interact.edit);
        Assert.False(HUDGame.interacting);
        Assert.False(HUDInventory.isOpen);
    }

    /// <summary>
    /// The nickname needs the same clan, a clan that is not empty, and a nickname that is not
    /// empty. Two players without a clan do not count as mates, although their empty clans are
    /// equal.
    /// </summary>
    [Theory]
    [InlineData("Wolves", "Wolves", "Rook", "Ann [Rook]")]
    [InlineData("Wolves", "Bears", "Rook", "Ann")]
    [InlineData("Wolves", "Wolves", "", "Ann")]
    [InlineData("", "", "Rook", "Ann")]
    public void Another_player_shows_by_name_in_gold_and_a_clan_mate_with_the_nickname(string myClan, string theirClan, string nickname, string shown)
    {
        PlayerSettings.clan = myClan;
        // Clans are compared by hash, so the own hash has to be worked out again after each change
        // of the name.
        PlayerSettings.hashClan();
        string theirHash = theirClan.Length > 0 ? Md5Tool.md5Hex(theirClan) : "";
        var user = new NetworkUser("Ann", nickname, theirHash, "5", 40, Remote(5));
        // As in a map: the body under the level's models, the hit box under its figure.
        var models = new GameObject(SpawnPlayers.MODELS);
        var body = new GameObject("Ann") { Tag = Player.TAG_ENEMY };
        body.Transform.SetParent(models.Transform, false);
        body.AddComponent<Player>().owner = user;
        var figure = new GameObject(Player.THIRD_PERSON);
        figure.Transform.SetParent(body.Transform, false);
        var hitbox = Thing(GamePrefabs.HITBOX);
        hitbox.Tag = Player.TAG_ENEMY;
        hitbox.Transform.SetParent(figure.Transform, false);
        // The ray strikes the hit box, but the Player with the name sits two parents up, on the
        // body. The icon follows the reputation of 40, and a player does not become
        // Interact.focus.
        Interact.show(HitOn(hitbox, 2f), true);
        Assert.Equal(shown, HUDGame.hintText);
        Assert.Equal(SleekColors.gold, HUDGame.hintColor);
        Assert.Equal(ReputationRank.getReputationIcon(40), HUDGame.hintIconPath);
        Assert.Null(Interact.focus);
        // The clan and its hash are static, so both are cleared for the tests that follow.
        PlayerSettings.clan = "";
        PlayerSettings.hashClan();
    }

    [Fact]
    public void An_achievement_zone_greets_the_local_player_once_per_device()
    {
        new GameObject("hud").AddComponent<HUDGame>();
        var zone = new GameObject(LevelNames.ZONE_BRIDGE) { Layer = LevelLayers.TRIGGERS };
        zone.Transform.Position = new Vector3(0, 1, 5);
        var box = zone.AddComponent<BoxCollider>();
        // Around z = 5 the trigger covers z from 4 to 6, so Walk(5) stands inside it and Walk(-5)
        // well outside.
        box.Size = new Vector3(4, 2, 2);
        box.IsTrigger = true;
        AchievementZone.attach(zone);
        var walker = new GameObject("me") { Tag = Player.TAG_PLAYER };
        var control = walker.AddComponent<CharacterController>();
        Host.StepFrame();
        // Places the walker directly, then makes an empty Move at the new spot and runs three
        // frames for the trigger to notice the change.
        void Walk(float z)
        {
            walker.Transform.Position = new Vector3(0, 0.1f, z);
            control.Move(Vector3.Zero);
            Host.StepFrames(3);
        }
        Walk(5f);
        Assert.Equal("A Bridge Too Far", HUDGame.messageText);
        Assert.True(Preferences.HasKey("A_Bridge_Too_Far_achievement"));
        // Empties the message box, so that text found after the second entry could come only from
        // a second greeting.
        HUDGame.closeError();
        Walk(-5f);
        Walk(5f);
        Assert.Equal("", HUDGame.messageText);
        // Both entries are logged, though the stored preference key holds back the second
        // greeting.
        Assert.Equal(2, LogLines.Count(l => l.Category == "Achievement" && l.Message == "A Bridge Too Far"));
    }
}
