/*
 * Runs the placed objects that do something against a master within the test: generators, lamps,
 * electric traps, campfires, crops, explosives and plain traps. Place puts a barricade down
 * through SpawnBarricades, steps a frame and returns its component; the tests then send requests
 * to the InteractionInterface hub just as a player's action would. An object's position serves as
 * its address, and the hub uses it to find the record. A request may change both the record, which
 * holds health and state text, and the live object in the scene, so many tests check the two.
 * Smaller theories call the rules for ripeness, soil and saved entries directly.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>
/// The working placed objects on a master of its own: generators powering lamps and electric traps, campfires as
/// fire for crafting, crops ripening, fertilized and harvested once, the soil rule of planting, and traps hurting
/// by their own record.
/// </summary>
public class WorldPowerCropTrapTests : SessionTestBase
{
    private readonly InteractionInterface hub;
    private readonly GameObject avatar;
    private readonly Life life;

    /// <summary>
    /// The prefabs are registered before anything is placed, since placing needs them. The user
    /// list ties the local network player to the avatar, which is how a trap report naming that
    /// player comes to hurt this Life.
    /// </summary>
    public WorldPowerCropTrapTests()
    {
        GamePrefabs.registerAll(Host.Runtime.Resources);
        var client = OfflineRoom();
        new GameObject("store").AddComponent<SpawnBarricades>().onReady();
        hub = new GameObject("hub").AddComponent<InteractionInterface>();
        hub.onReady();
        avatar = new GameObject("player") { Tag = Player.TAG_PLAYER };
        avatar.Transform.Position = new Vector3(0, 0, -3);
        life = avatar.AddComponent<Life>();
        NetworkUserList.users.Add(new NetworkUser("Me", "", "", "me-id", 0, client.LocalPlayer) { avatar = avatar });
        ServerClock.offset = 100_000;
    }

    /// <summary>
    /// A null state stands for the item's default, while "" is passed on as it is. The frame lets
    /// the new object start before it is looked up, and a missing component throws here, at its
    /// cause, rather than later as a null.
    /// </summary>
    private T Place<T>(int id, Vector3 at, string? state = null) where T : Component
    {
        SpawnBarricades.placeBarricade(id, at, Vector3.Zero, state ?? BarricadeInfo.getDefaultState(id));
        Host.StepFrame();
        return InteractionInterface.at<T>(at) ?? throw new InvalidOperationException($"no {typeof(T).Name} at {at}");
    }

    /// <summary>
    /// Looks at the light components themselves, and wants every one of them on, so it catches a
    /// lamp whose flags say lit while its lights are dark.
    /// </summary>
    private static bool Shines(Lamp lamp) => Lamp.LIGHTS.All(n => lamp.Transform.Find(n)!.GetComponent<Light>()!.Enabled);

    // ---- power -------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(7f, true)]
    [InlineData(8.2f, true)]    // the generator's box reaches within 8 m of the lamp
    [InlineData(9.5f, false)]
    public void A_running_generator_lights_the_switched_on_lamps_within_its_reach(float distance, bool lit)
    {
        var generator = Place<Generator>(16007, Vector3.Zero);
        var lamp = Place<Lamp>(16002, new Vector3(distance, 0, 0));
        // The request flips the switch, and a lamp starts off. It is switched on before the
        // generator runs, so the power has to reach it later through the generator's own update.
        hub.askLamp(lamp.address);
        Assert.True(lamp.state);
        Assert.Equal("", lamp.hint());      // no power yet: nothing to offer
        Assert.False(Shines(lamp));

        hub.askGenerator(generator.address);
        Assert.True(generator.state);
        Assert.True(generator.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(lit, lamp.powered);
        Assert.Equal(lit, Shines(lamp));
        // The hint depends on power, not on the switch: a switched-on lamp out of reach offers
        // nothing, although its state is true.
        Assert.Equal(lit ? "Turn Off" : "", lamp.hint());
        Assert.Equal("t", SpawnBarricades.findRecord(generator.address)!.state);
    }

    [Fact]
    public void A_lamp_stays_lit_while_one_generator_runs_and_goes_dark_when_the_last_stops_or_is_broken()
    {
        var first = Place<Generator>(16007, new Vector3(-4, 0, 0));
        var second = Place<Generator>(16007, new Vector3(4, 0, 0));
        var lamp = Place<Lamp>(16002, Vector3.Zero, "t");
        var trap = Place<ElectricTrap>(16009, new Vector3(0, 0, 3));
        // The lamp is 4 m from both generators and the trap 5 m (3 and 4 at right angles), all
        // within reach; the fence, some 30 m off, must stay without power.
        var fence = Place<ElectricTrap>(16021, new Vector3(0, 0, -30));
        Assert.False(lamp.lit);
        Assert.False(trap.powered);

        hub.askGenerator(first.address);
        hub.askGenerator(second.address);
        Assert.True(lamp.lit);
        Assert.True(trap.powered);
        Assert.True(trap.Transform.Parent!.Find(ElectricTrap.SPARK)!.GetComponent<ParticleEmitter>()!.IsPlaying);
        Assert.False(fence.powered);

        // A second request turns the generator off again. The update that follows must look for
        // other running generators before it darkens anything.
        hub.askGenerator(first.address);
        Assert.False(first.state);
        Assert.True(lamp.lit, "the other generator still reaches it");

        // A repeat of the state it has starts no update: the lamp is left as it is even when forced dark meanwhile.
        lamp.setPowered(false);
        // The generator already runs, so setting the same state changes nothing. Setting the
        // lamp's state does make it look for power again, and it finds this generator without any
        // update from there.
        second.setState(true);
        Assert.False(lamp.lit);
        lamp.setState(true);
        Assert.True(lamp.lit);

        // Far more than its health, so the generator is removed while running. The frame lets the
        // removal finish; only then must the lamp and trap have lost their power.
        SpawnBarricades.damage(second.address, 10_000);
        Host.StepFrame();
        Assert.False(lamp.lit);
        Assert.False(trap.powered);
        Assert.False(trap.sparking);
    }

    [Fact]
    public void A_scene_that_unloads_runs_no_power_update_for_its_generators()
    {
        var generator = Place<Generator>(16007, Vector3.Zero);
        var lamp = Place<Lamp>(16002, new Vector3(2, 0, 0), "t");
        hub.askGenerator(generator.address);
        Assert.True(lamp.lit);
        Host.Runtime.Scenes.Register("empty", (Scene _) => { });
        Host.Runtime.Scenes.LoadScene("empty");
        Host.StepFrame();
        // The lamp object is gone from the scene, but its field can still be read. Had the
        // generator's removal run a power update, as it does when one is broken, this would be
        // false.
        Assert.True(lamp.lit, "the lamp went with the scene, untouched");
    }

    // ---- campfires ---------------------------------------------------------------------------------------------

    [Fact]
    public void A_lit_campfire_burns_on_its_object_and_is_the_fire_of_crafting_within_eight_metres()
    {
        var fire = Place<Campfire>(16013, Vector3.Zero);
        var brazier = Place<Campfire>(16026, new Vector3(30, 0, 0));
        Assert.Equal("Light", fire.hint());
        // Distance alone is not enough: the fire is 5 m away, within the eight, but not lit yet.
        Assert.False(FireCheck.isNearFire(new Vector3(5, 0, 0)));

        hub.askCampfire(fire.address);
        hub.askCampfire(brazier.address);
        var flame = fire.Transform.Find(Campfire.FIRE)!;
        Assert.True(flame.GetComponent<Light>()!.Enabled);
        Assert.True(flame.GetComponent<ParticleEmitter>()!.IsPlaying);
        Assert.True(fire.Transform.Find(Campfire.SMOKE)!.GetComponent<ParticleEmitter>()!.IsPlaying);
        Assert.True(fire.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal("Extinguish", fire.hint());
        Assert.True(FireCheck.isNearFire(new Vector3(5, 0, 0)));
        Assert.False(FireCheck.isNearFire(new Vector3(12, 0, 0)));
        // The brazier burns without smoke and does not count for crafting.
        Assert.True(brazier.Transform.Find(Campfire.FIRE)!.GetComponent<Light>()!.Enabled);
        Assert.Null(brazier.Transform.Find(Campfire.SMOKE));
        // Asked at the brazier's own position, so only its kind can be the reason for the refusal.
        Assert.False(FireCheck.isNearFire(new Vector3(30, 0, 0)));

        hub.askCampfire(fire.address);
        Assert.False(flame.GetComponent<Light>()!.Enabled);
        Assert.False(flame.GetComponent<ParticleEmitter>()!.IsPlaying);
        Assert.False(FireCheck.isNearFire(new Vector3(5, 0, 0)));
        Assert.Equal("f", SpawnBarricades.findRecord(fire.address)!.state);
    }

    // ---- crops -------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(22000, 1000L, 1800L, false)]    // exactly its grow time old: not yet
    [InlineData(22000, 1000L, 1801L, true)]
    [InlineData(22002, 1000L, 1900L, false)]
    [InlineData(22002, 1000L, 1901L, true)]
    [InlineData(22001, -2147483648L, 2147483647L, true)]   // the far ends of the 32-bit clock do not wrap
    [InlineData(22003, 2147483647L, -2147483648L, false)]
    public void A_crop_is_ripe_once_it_is_older_than_its_grow_time(int id, long planted, long now, bool ripe) =>
        Assert.Equal(ripe, Harvest.isRipe(planted, now, id));

    [Fact]
    public void A_fertilized_crop_ripens_at_once_and_two_hands_harvest_it_once()
    {
        // Well inside its region, so the produce falls where the crop's region lists it.
        var at = new Vector3(2, 0, 20);
        // The planting time is the clock's present value, so the crop is 0 s old and far from its
        // 800 s.
        int planted = ServerClock.getTime();
        var crop = Place<Harvest>(22000, at, planted.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(planted, crop.state);
        Assert.False(crop.ripe);
        Assert.Equal("", crop.hint());

        // Unripe: a harvest asks in vain.
        hub.askHarvest(at);
        Assert.NotNull(SpawnBarricades.findRecord(at));

        // One dose: planted 1000 s earlier on every peer, and so older than its 800 s at once.
        hub.askFertilize(at);
        Assert.Equal((planted - 1000).ToString(System.Globalization.CultureInfo.InvariantCulture), SpawnBarricades.findRecord(at)!.state);
        // The record and the live crop each hold the planting time, and both must move; otherwise
        // the crop would look ripe on one side only.
        Assert.Equal(planted - 1000, crop.state);
        Assert.True(crop.ripe);
        Assert.Equal("Harvest", crop.hint());
        Assert.Same(Resources.Load<Material>("Models/Barricades/22000/matPlant"), crop.GetComponent<MeshRenderer>()!.Material);

        // Two hands in the same frame: one produce, one removal.
        hub.askHarvest(at);
        // No frame passes between the two requests, so the second must be turned away by what the
        // first has already done. The list of produce below has to hold exactly one item.
        hub.askHarvest(at);
        Host.StepFrame();
        Assert.Null(SpawnBarricades.findRecord(at));
        Assert.Null(SpawnBarricades.findObject(at));
        Assert.Equal([CropTable.produceOf(22000)], SpawnItems.getItems(at, 3f).Select(i => i.getId()));
    }

    [Fact]
    public void A_crop_record_that_holds_no_planting_time_is_left_alone()
    {
        var at = new Vector3(2, 0, 0);
        var crop = Place<Harvest>(22001, at, "soon");
        // Text that is no number reads as the UNKNOWN marker. Fertilizing must not count 1000 s
        // back from that marker, and harvesting must not take the crop, so the record keeps its
        // text.
        Assert.Equal(Harvest.UNKNOWN, crop.state);
        hub.askFertilize(at);
        hub.askHarvest(at);
        Assert.Equal("soon", SpawnBarricades.findRecord(at)!.state);
    }

    /// <summary>
    /// An entry runs id, health, state, position, rotation; the third field is the one under test.
    /// For a crop it must be a whole number that fits 32 bits, negative ones included, whereas a
    /// lamp takes the same "soon" without complaint.
    /// </summary>
    [Theory]
    [InlineData("22000:1:1000:1:2:3:0:0:0:", true)]
    [InlineData("22000:1:-5:1:2:3:0:0:0:", true)]
    [InlineData("22000:1:soon:1:2:3:0:0:0:", false)]
    [InlineData("22004:1:99999999999:1:2:3:0:0:0:", false)]   // past what the wire's 32 bits carry
    [InlineData("16002:200:soon:1:2:3:0:0:0:", true)]         // a switch reads anything but "t" as off
    public void A_saved_crop_needs_a_whole_planting_time(string entry, bool loads) =>
        Assert.Equal(loads, BarricadeSave.tryParse(entry, out _, out _));

    // ---- planting ----------------------------------------------------------------------------------------------

    [Theory]
    [InlineData("ground", null, TerrainLayers.GRASS, true)]
    [InlineData("ground", null, TerrainLayers.FARMLAND, true)]
    [InlineData("ground", null, TerrainLayers.FOREST, true)]
    [InlineData("ground", null, TerrainLayers.DRY_SAND, false)]
    [InlineData("ground", null, TerrainLayers.ROAD, false)]
    [InlineData("model", "17006", TerrainLayers.ROAD, true)]       // a greenhouse grows whatever lies under it
    [InlineData("model", "17007", TerrainLayers.SAND, true)]
    [InlineData("model", "17000", TerrainLayers.GRASS, false)]     // a wooden foundation does not
    [InlineData("rock", null, TerrainLayers.GRASS, false)]
    public void Seeds_grow_on_fertile_terrain_and_in_greenhouses(string hit, string? parent, int layer, bool fertile) =>
        Assert.Equal(fertile, Plant.fertile(hit, parent, layer));

    /// <summary>
    /// Half a metre of the five-metre ray lies behind the eye, which leaves 4.5 m in front of it:
    /// 4.4 finds the crop and 4.6 does not.
    /// </summary>
    [Theory]
    [InlineData(22002, 4.4f, true)]
    [InlineData(22002, 4.6f, false)]    // the ray starts half a metre behind the eye and runs five
    [InlineData(22002, 0f, true)]       // a crop touching the camera is still found
    [InlineData(16000, 2f, false)]      // a wall is no crop
    public void Fertilizer_finds_a_crop_within_its_reach(int id, float distance, bool found)
    {
        // Distances count from the near face of the object's box, which the ray meets first.
        var root = new Vector3(0, 0, 5f);
        // A crop needs a number as its state, so it gets "0"; the wall takes an empty one.
        SpawnBarricades.placeBarricade(id, root, Vector3.Zero, id == 22002 ? "0" : "");
        Host.StepFrame();
        var face = SpawnBarricades.findObject(root)!.Transform.Find("model")!.GetComponent<BoxCollider>()!;
        float front = face.Bounds.Min.Z;
        // The eye is low enough for the ray to meet a crop's box, and looks along +Z towards the
        // root at 5. Measuring back from the near face keeps the distances true whatever the depth
        // of the box.
        var eye = new Vector3(0, 0.2f, front - distance);
        Assert.Equal(found, Fertilizer.aim(eye, Vector3.UnitZ) is not null);
    }

    // ---- traps -------------------------------------------------------------------------------------------------

    [Theory]
    [InlineData(16003, 20, InteractionInterface.SPIKE_CAUSE)]
    [InlineData(16004, 80, InteractionInterface.SPIKE_CAUSE)]
    [InlineData(16005, 40, InteractionInterface.SPIKE_CAUSE)]
    [InlineData(16006, 60, InteractionInterface.SNARE_CAUSE)]
    [InlineData(16009, 50, InteractionInterface.ELECTRIC_CAUSE)]
    [InlineData(16020, 150, InteractionInterface.SPIKE_CAUSE)]
    [InlineData(16021, 150, InteractionInterface.SPIKE_CAUSE)]     // powered like the electric trap, sharp like a fence
    public void A_trap_hurts_its_victim_by_its_own_damage_and_wears_by_ten(int id, int damage, string cause)
    {
        var at = new Vector3(0, 0, 2);
        // No generator stands here, yet the electric kinds hurt too: the hub does not ask about
        // power when a report comes in. Keeping an unpowered trap from reporting is the trap's own
        // work.
        SpawnBarricades.placeBarricade(id, at, Vector3.Zero, "");
        int health = SpawnBarricades.findRecord(at)!.health;
        life.health = 100;
        hub.askTrap(NetworkManager.client.LocalPlayer, at);
        // Health stops at 0: a trap of 150 against 100 leaves 0, not -50.
        Assert.Equal(Math.Max(0, 100 - damage), life.health);
        Assert.Equal(cause, life.death);
        // A snare has one health: its first catch breaks it.
        Assert.Equal(Math.Max(0, health - InteractionInterface.TRAP_WEAR), SpawnBarricades.findRecord(at)?.health ?? 0);
    }

    [Fact]
    public void Without_pvp_or_on_anything_but_a_trap_a_report_hurts_no_one_and_an_explosive_report_sets_off_only_explosives()
    {
        var trap = new Vector3(0, 0, 2);
        var wall = new Vector3(3, 0, 2);
        var mine = new Vector3(-3, 0, 2);
        SpawnBarricades.placeBarricade(16005, trap, Vector3.Zero, "");
        SpawnBarricades.placeBarricade(16000, wall, Vector3.Zero, "");
        SpawnBarricades.placeBarricade(16017, mine, Vector3.Zero, "");
        var blasts = new List<int>();
        // Notes the id of each explosive that goes off, in order, so a second blast from one
        // charge would show up as an extra entry.
        SpawnBarricades.chargeDestroyed = r => blasts.Add(r.id);

        ServerConfig.pvp = false;
        hub.askTrap(NetworkManager.client.LocalPlayer, trap);
        Assert.Equal(100, life.health);
        // With pvp off the report is dropped whole: the victim keeps 100 and the trap does not
        // wear either.
        Assert.Equal(200, SpawnBarricades.findRecord(trap)!.health);
        ServerConfig.pvp = true;
        hub.askTrap(NetworkManager.client.LocalPlayer, wall);
        Assert.Equal(100, life.health);
        Assert.Equal(200, SpawnBarricades.findRecord(wall)!.health);

        hub.askExplosiveTrap(wall);
        hub.askExplosiveTrap(trap);
        Assert.NotNull(SpawnBarricades.findRecord(wall));
        Assert.NotNull(SpawnBarricades.findRecord(trap));
        hub.askExplosiveTrap(mine);
        // The first report has already removed the mine, so the second finds no record and must
        // not add another blast.
        hub.askExplosiveTrap(mine);
        Assert.Null(SpawnBarricades.findRecord(mine));
        Assert.Equal([16017], blasts);

        // A charge on a wall goes off by itself when its fuse has burnt, through the same removal.
        var charge = new Vector3(6, 1, 2);
        SpawnBarricades.placeBarricade(16015, charge, Vector3.Zero, "");
        Host.StepSeconds(Explosive.FUSE - 0.5f);
        Assert.NotNull(SpawnBarricades.findRecord(charge));
        // Half a second short of the fuse before, half a second past it now: the charge must be
        // there at the first check and gone at the second.
        Host.StepSeconds(1f);
        Assert.Null(SpawnBarricades.findRecord(charge));
        Assert.Equal([16017, 16015], blasts);
    }

    [Fact]
    public void Walking_into_a_trap_reports_it_once_and_an_unpowered_electric_trap_not_at_all()
    {
        var spikes = new Vector3(0, 0, 0);
        var electric = new Vector3(20, 0, 0);
        Place<Trap>(16005, spikes);
        Place<ElectricTrap>(16009, electric);
        // The controller gives the avatar a body for the traps to meet. With a height of 1.8 and
        // its centre at 0.9, the feet stand at the avatar's own position.
        var walker = avatar.AddComponent<CharacterController>();
        walker.Height = 1.8f;
        walker.Radius = 0.4f;
        walker.Center = new Vector3(0, 0.9f, 0);
        avatar.Transform.Position = spikes;
        Host.StepSeconds(0.5);
        Assert.Equal(60, life.health);      // once, however long the foot stays
        // One report costs the trap 10 of its 200 and the victim 40 of 100. A second one during
        // the half second would leave 180 and 20.
        Assert.Equal(190, SpawnBarricades.findRecord(spikes)!.health);

        avatar.Transform.Position = electric;
        Host.StepSeconds(0.5);
        Assert.Equal(60, life.health);
        // The electric trap has no generator near it. A report would have taken 50 from the player
        // and 10 from the trap, so both numbers standing still shows that none was sent.
        Assert.Equal(450, SpawnBarricades.findRecord(electric)!.health);
    }
}
