/*
 * Checks what a peer hears and sees when sounds and effects are asked for or arrive from another
 * player. The ask calls take full resource paths such as "Sounds/General/take" and reach the local
 * tool; the tell calls are the receiving end, take the name without its leading folder, and carry
 * a RemoteCallInfo that says who sent them. Between call and result stand name checks, bounds on
 * values, an allowance per sender, a cap per frame and a cap on what is alive at once. Tests
 * therefore step tiny frames to renew the frame cap without letting clips or effects run out.
 * Results are read from the tools' counts and from the children of their model objects.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game;

namespace Wendmire.Game.Tests;

/// <summary>Sounds and effects as each peer receives them: who hears what, names from the wire, bursts and lifetimes.</summary>
public class WorldSoundEffectTests : WorldTestBase
{
    /// <summary>
    /// Looked up at each use, so a test always reads the tool that is current at that moment.
    /// </summary>
    private static NetworkSounds Sounds => NetworkSounds.tool!;
    private static NetworkEffects Effects => NetworkEffects.tool!;

    /// <summary>
    /// X and Z are each compared with 32 m on their own, and the limit itself is already outside.
    /// The offset (25, 25) is about 35.4 m away yet heard, since neither axis reaches 32.
    /// </summary>
    [Theory]
    [InlineData(31.9f, 0f, 31.9f, true)]
    [InlineData(-31.9f, 0f, 0f, true)]
    [InlineData(32f, 0f, 0f, false)]
    [InlineData(0f, 0f, -32f, false)]
    [InlineData(0f, 900f, 0f, true)]   // height never counts
    [InlineData(25f, 0f, 25f, true)]   // a square, not a circle: 35 m off along the diagonal
    public void A_plain_sound_plays_only_inside_the_square_round_the_camera(float x, float y, float z, bool plays)
    {
        NetworkSounds.askSound("Sounds/General/take", new Vector3(x, y, z), 0.5f, 1f, 1f);
        Assert.Equal(plays ? 1 : 0, Sounds.sounding);
    }

    [Fact]
    public void A_far_reaching_sound_is_heard_within_its_own_distance_at_the_highest_priority()
    {
        // At 40 m a plain sound would be silent, but the last argument, 64, replaces the usual
        // limit for this call. The one before it, 16, becomes the source's MinDistance.
        NetworkSounds.askSoundMax("Sounds/Impacts/metal", new Vector3(40, 0, 0), 1f, 1f, 16f, 64f);
        var source = Assert.Single(Sounds.playing());
        Assert.Equal(0, source.Priority);
        Assert.Equal(64f, source.MaxDistance);
        Assert.Equal(16f, source.MinDistance);
        NetworkSounds.askSoundMax("Sounds/Impacts/metal", new Vector3(70, 0, 0), 1f, 1f, 16f, 64f);
        NetworkSounds.askSound("Sounds/Impacts/metal", new Vector3(5, 0, 0), 1f, 1f, 1f);
        // Relies on playing() listing the newest source last. The total of 2 below confirms that
        // the call at 70 m, beyond its own 64, took no carrier.
        var plain = Sounds.playing().Last();
        Assert.Equal(128, plain.Priority);
        Assert.Equal(NetworkSounds.HEARING, plain.MaxDistance);
        Assert.Equal(2, Sounds.sounding);
    }

    [Fact]
    public void The_own_call_plays_once_and_the_carrier_is_free_again_when_the_clip_ends()
    {
        NetworkSounds.askSound("Sounds/General/take", Vector3.Zero, 0.5f, 1.1f, 1f);
        var source = Assert.Single(Sounds.playing());
        Assert.Equal(0.5f, source.Volume);
        Assert.Equal(1.1f, source.Pitch, 3);
        Assert.Equal("sound", source.GameObject.Name);
        Assert.Same(NetworkSounds.model!.Transform, source.Transform.Parent);
        // Steps just past the clip's end. The carrier is then switched off rather than destroyed,
        // which leaves it ready for the next sound.
        Host.StepSeconds(source.Clip!.Length + 0.1);
        Assert.Equal(0, Sounds.sounding);
        Assert.False(source.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The names try a climb to a parent folder, a leading slash, a backslash, a well-formed name
    /// with no clip behind it, and a "." segment. They share one outcome: no sound, no exception
    /// and one kind of log line.
    /// </summary>
    [Theory]
    [InlineData("../Sounds/General/take")]
    [InlineData("/General/take")]
    [InlineData("General\\take")]
    [InlineData("General/nothing")]
    [InlineData("General/./take")]
    public void A_name_from_the_wire_that_names_no_sound_is_dropped_with_a_log_line(string name)
    {
        // Calls the receiving end directly as player 2, so the name arrives exactly as given,
        // without passing through askSound first.
        Sounds.tellSound(name, Vector3.Zero, 1f, 1f, 1f, new Net.RemoteCallInfo(Remote(2), Sounds.view!, 0));
        Assert.Equal(0, Sounds.sounding);
        Assert.Contains(LogLines, l => l.Category == "NetworkSounds" && l.Message.Contains("names no resource"));
    }

    /// <summary>
    /// Each row spoils just one of volume, pitch and range, which shows that every one of them is
    /// checked on its own. A position with NaN in it is refused as well.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, 1f)]
    [InlineData(1f, float.PositiveInfinity, 1f)]
    [InlineData(1f, 1f, float.NaN)]
    public void Values_that_are_not_numbers_drop_the_sound_and_wild_ones_are_bounded(float volume, float pitch, float range)
    {
        NetworkSounds.askSound("Sounds/General/take", Vector3.Zero, volume, pitch, range);
        Assert.Equal(0, Sounds.sounding);
        NetworkSounds.askSound("Sounds/General/take", new Vector3(float.NaN, 0, 0), 1f, 1f, 1f);
        Assert.Equal(0, Sounds.sounding);
        // Finite values are clamped instead of refused: volume 50 becomes 1, pitch 400 becomes 3,
        // and the range 1e9 becomes MAX_REACH, which shows up as the source's MinDistance.
        NetworkSounds.askSound("Sounds/General/take", Vector3.Zero, 50f, 400f, 1e9f);
        var s = Assert.Single(Sounds.playing());
        Assert.Equal(1f, s.Volume);
        Assert.Equal(3f, s.Pitch);
        Assert.Equal(WorldCalls.MAX_REACH, s.MinDistance);
    }

    [Fact]
    public void A_burst_of_a_hundred_plays_what_a_frame_and_the_carriers_allow_and_drops_the_rest()
    {
        // With no frame step between them, the 100 calls fall in one frame and only PER_FRAME of
        // them play. The places from 0 to 9 m are well within hearing, so distance drops none.
        for (int i = 0; i < 100; i++) NetworkSounds.askSound("Sounds/Footsteps/grass_0", new Vector3(i % 10, 0, 0), 1f, 1f, 1f);
        Assert.Equal(NetworkSounds.PER_FRAME, Sounds.sounding);
        // Each step opens a new frame allowance but adds only a millisecond, so clips hardly
        // advance and the carriers fill up to VOICES.
        for (int f = 0; f < 5; f++)
        {
            Host.StepFrame(0.001);
            for (int i = 0; i < 100; i++) NetworkSounds.askSound("Sounds/Impacts/rock", Vector3.Zero, 1f, 1f, 1f);
        }
        Assert.Equal(NetworkSounds.VOICES, Sounds.sounding);
        Assert.Equal(NetworkSounds.VOICES, NetworkSounds.model!.Transform.ChildCount);
        // A gunshot still gets through, in place of the oldest plain sound.
        Host.StepFrame(0.001);
        // At 50 m only askSoundMax can be heard. The unchanged child count shows that it took over
        // an existing carrier and that the pool did not grow for it.
        NetworkSounds.askSoundMax("Sounds/Impacts/metal", new Vector3(50, 0, 0), 1f, 1f, 16f, 64f);
        Assert.Contains(Sounds.playing(), s => s.Priority == 0);
        Assert.Equal(NetworkSounds.VOICES, NetworkSounds.model!.Transform.ChildCount);
    }

    [Fact]
    public void A_peer_sending_past_its_allowance_is_cut_off_and_others_are_not()
    {
        var flooder = new Net.RemoteCallInfo(Remote(2), Sounds.view!, 0);
        int heard = 0;
        // Makes 200 takes in 0.1 s of game time, of which 64 to 68 are granted. The budget is
        // counted by sender and call name, so these direct takes use up the same allowance that
        // tellSound checks for player 2 below.
        for (int f = 0; f < 10; f++)
        {
            Host.StepFrame(0.01);
            for (int i = 0; i < 20; i++)
                if (NetworkSounds.budget.take(2, "tellSound")) heard++;
        }
        Assert.InRange(heard, 64, 64 + 4);
        Sounds.tellSound("General/take", Vector3.Zero, 1f, 1f, 1f, flooder);
        Assert.Equal(0, Sounds.sounding);
        // Player 3 sends the same sound in the same frame and is heard, because one sender's use
        // never counts against another.
        Sounds.tellSound("General/take", Vector3.Zero, 1f, 1f, 1f, new Net.RemoteCallInfo(Remote(3), Sounds.view!, 0));
        Assert.Equal(1, Sounds.sounding);
        Assert.Contains(LogLines, l => l.Message.Contains("over its allowance"));
    }

    [Fact]
    public void A_dedicated_host_sends_its_sounds_and_effects_but_plays_none()
    {
        // Both calls are ones that would otherwise play and show, a known clip at the camera and a
        // known effect with a 5 s life, so the zeros come from the dedicated flag.
        ServerConfig.dedicated = true;
        NetworkSounds.askSound("Sounds/General/take", Vector3.Zero, 1f, 1f, 1f);
        NetworkEffects.askEffect("Effects/sparks", Vector3.Zero, Quaternion.Identity, 5f);
        Assert.Equal(0, Sounds.sounding);
        Assert.Equal(0, Effects.count);
    }

    [Fact]
    public void Without_a_camera_nothing_is_heard()
    {
        // Hearing is measured from the active camera; with it switched off there is no place to
        // measure from, and even a sound at the origin is dropped.
        Eye.GameObject.SetActive(false);
        NetworkSounds.askSound("Sounds/General/take", Vector3.Zero, 1f, 1f, 1f);
        Assert.Equal(0, Sounds.sounding);
    }

    [Theory]
    [InlineData(20f, 20f)]
    [InlineData(-1f, 0.35f)]   // the sparks' own particle lifetime
    [InlineData(0f, 0f)]
    [InlineData(500f, NetworkEffects.MAX_LIFETIME)]
    public void An_effect_lasts_its_lifetime_or_its_particles_own(float asked, float lasts)
    {
        // The effect is placed some 424 m away on purpose: effects, unlike plain sounds, are made
        // however far off they are.
        NetworkEffects.askEffect("Effects/sparks", new Vector3(300, 0, 300), Quaternion.Identity, asked);
        var effect = Assert.Single(NetworkEffects.model!.Transform.Children, c => c.Name == "effect");
        // Checks 0.05 s before the expected end and 0.05 s after it. For -1 that means alive at
        // 0.30 s and gone at 0.40 s. A lifetime of 0 has no earlier moment to check, so the first
        // step is held at zero and the alive check is skipped.
        Host.StepSeconds(Math.Max(0, lasts - 0.05));
        if (lasts > 0.05f) Assert.True(EngineObject.IsAlive(effect.GameObject), "gone early");
        Host.StepSeconds(0.1);
        Assert.False(EngineObject.IsAlive(effect.GameObject));
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("../Effects/sparks")]
    [InlineData("sparks\\x")]
    public void An_effect_name_with_no_template_makes_nothing(string name)
    {
        // A bad name must stop before any object is made, hence the check on the children as well
        // as on the count.
        Effects.tellEffect(name, Vector3.Zero, Quaternion.Identity, 5f, new Net.RemoteCallInfo(Remote(2), Effects.view!, 0));
        Assert.Equal(0, Effects.count);
        Assert.Equal(0, NetworkEffects.model!.Transform.ChildCount);
    }

    [Fact]
    public void A_burst_of_effects_is_capped_per_frame_and_alive_at_once()
    {
        // A life of 30 s far outlasts the few milliseconds stepped here, so no effect expires and
        // makes room while the caps are measured.
        for (int i = 0; i < 100; i++) NetworkEffects.askEffect("Effects/sparks", Vector3.Zero, Quaternion.Identity, 30f);
        Assert.Equal(NetworkEffects.PER_FRAME, Effects.count);
        for (int f = 0; f < 8; f++)
        {
            Host.StepFrame(0.001);
            for (int i = 0; i < 100; i++) NetworkEffects.askEffect("Effects/sparks", Vector3.Zero, Quaternion.Identity, 30f);
        }
        Host.StepFrame(0.001);
        Assert.Equal(NetworkEffects.LIVE, Effects.count);
        NetworkEffects.askEffect("Effects/sparks", Vector3.Zero, new Quaternion(0, 0, 0, 0), 30f);
        NetworkEffects.askEffect("Effects/sparks", Vector3.Zero, Quaternion.Identity, float.NaN);
        Assert.Equal(NetworkEffects.LIVE, Effects.count);
    }

    [Fact]
    public void Lasting_holes_give_way_to_each_other_and_never_keep_a_short_effect_from_showing()
    {
        var holes = new List<GameObject>();
        for (int f = 0; f < 5; f++)
        {
            Host.StepFrame(0.001);
            // Fills each frame's allowance exactly, so a null among the results would mean that a
            // hole was refused for some reason other than the frame cap.
            for (int i = 0; i < NetworkEffects.PER_FRAME; i++)
                holes.Add(Effects.show("hole", new Vector3(f, 0, i), Quaternion.Identity, 20f)!);
        }
        Assert.Equal(5 * NetworkEffects.PER_FRAME, holes.Count);
        Assert.All(holes, h => Assert.NotNull(h));
        // Opens a fresh frame before the survivors are counted, which also leaves allowance for
        // the two short effects shown further down.
        Host.StepFrame(0.001);
        // The oldest marks were taken away for the newest; the newest stay.
        Assert.Equal(NetworkEffects.LASTING, holes.Count(h => EngineObject.IsAlive(h)));
        Assert.False(EngineObject.IsAlive(holes[0]));
        Assert.True(EngineObject.IsAlive(holes[^1]));

        // Short effects are counted apart from the long-lived marks: both are made with LASTING
        // already full, and neither pushes out a hole, so the total is LASTING + 2.
        Assert.NotNull(Effects.show("muzzle", Vector3.Zero, Quaternion.Identity, -1f));
        Assert.NotNull(Effects.show("sparks", Vector3.Zero, Quaternion.Identity, 2f));
        Assert.Equal(NetworkEffects.LASTING + 2, Effects.count);
    }

    [Fact]
    public void The_masters_own_sounds_and_effects_are_never_cut_off_on_a_client()
    {
        var master = Remote(1, master: true);
        // Sends 200 calls of each kind at the same pace that cuts off an ordinary peer after 64 to
        // 68. The master passes every time, and neither budget records a drop.
        for (int f = 0; f < 10; f++)
        {
            Host.StepFrame(0.01);
            for (int i = 0; i < 20; i++)
            {
                Assert.True(NetworkEffects.budget.allows(master, "tellEffect"));
                Assert.True(NetworkSounds.budget.allows(master, "tellSound"));
            }
        }
        Effects.tellEffect("sparks", Vector3.Zero, Quaternion.Identity, 1f, new Net.RemoteCallInfo(master, Effects.view!, 0));
        Sounds.tellSound("General/take", Vector3.Zero, 1f, 1f, 1f, new Net.RemoteCallInfo(master, Sounds.view!, 0));
        Assert.Equal((1, 1), (Effects.count, Sounds.sounding));
        Assert.Equal(0, NetworkEffects.budget.dropped + NetworkSounds.budget.dropped);
    }

    [Fact]
    public void A_vehicle_blast_is_heard_40_m_off()
    {
        // At 40 m the car is outside the 32 m square of a plain sound, so the blast can be heard
        // only through its own, longer distance.
        var car = Resources.Instantiate("Prefabs/Vehicles/car_0", new Vector3(40, 0.1f, 0), VectorMath.Euler(-90, 0, 0)).GetComponent<Vehicle>()!;
        Host.StepFrame();
        car.damage(car.health);
        // The blast does not have to follow the damage at once. It must have happened within these
        // 10.5 s, and its clip must still be sounding at the end of them.
        Host.StepSeconds(10.5);
        Assert.True(car.exploded);
        var blast = Assert.Single(Sounds.playing(), s => s.Clip?.Name == "bomb");
        Assert.Equal(Vehicle.EXPLOSION_HEARING, blast.MaxDistance);
    }

    [Fact]
    public void A_grenade_shows_its_blast_even_when_what_it_breaks_fills_the_frames_effects()
    {
        new GameObject("store").AddComponent<SpawnBarricades>().onReady();
        // The notes stand on a ring 2 m from the centre, each one radian further round. There are
        // four more than one frame's effects allow, so their debris alone would use up the
        // allowance.
        var centre = new Vector3(30f, 0.5f, 30f);
        // Notes break at a touch, and each breaks with its own debris effect.
        for (int i = 0; i < NetworkEffects.PER_FRAME + 4; i++)
            SpawnBarricades.placeBarricade(16008, centre + new Vector3(MathF.Cos(i) * 2f, 0.5f, MathF.Sin(i) * 2f), Vector3.Zero, "");
        Host.StepFrame();
        // The barricades must be known to physics at their new places before the grenade goes off,
        // or its blast could miss them.
        Physics.SyncTransforms();
        var grenade = new GameObject("projectile");
        grenade.Transform.Position = centre;
        grenade.AddComponent<Grenade>();
        Host.StepSeconds(Grenade.FUSE + 0.05);

        // With every note broken, the frame really had more debris than it could show, which is
        // the condition the next check depends on.
        Assert.Empty(SpawnBarricades.allRecords());
        // Effects under the model share the name "effect", so the blast is told from the debris by
        // its particle count, its start size and its place 1 m above the centre. This copy only
        // supplies the values to compare and is not among the children searched.
        var template = Resources.Instantiate("Effects/grenade", Vector3.Zero, Quaternion.Identity).GetComponent<ParticleEmitter>()!;
        Assert.Contains(NetworkEffects.model!.Transform.Children, c => c.Name == "effect"
            && c.GetComponent<ParticleEmitter>() is { } p && p.MaxParticles == template.MaxParticles && p.StartSize == template.StartSize
            && Vector3.Distance(c.Position, centre + Vector3.UnitY) < 0.01f);
    }

    [Theory]
    [InlineData("grenade")]
    [InlineData("bomb")]
    public void A_blast_shows_a_bright_fireball_at_its_middle_and_smoke_that_lasts_as_long_as_its_burst(string name)
    {
        var blast = Resources.Instantiate("Effects/" + name, Vector3.Zero, Quaternion.Identity);
        var burst = blast.GetComponent<ParticleEmitter>()!;
        var fire = blast.Transform.Find(WorldEffects.FIREBALL)?.GetComponent<ParticleEmitter>();
        var smoke = blast.Transform.Find(WorldEffects.SMOKE)?.GetComponent<ParticleEmitter>();
        Assert.NotNull(fire);
        Assert.NotNull(smoke);
        // Lit, and kept together where it went off: in its short life it swells rather than flies apart.
        Assert.True(fire!.Additive && fire.StartColor.R >= 0.9f && fire.StartColor.G >= 0.8f);
        // Speed times lifetime is the farthest a particle flies; kept below the final size, the
        // particles still overlap when they end.
        Assert.True(fire.StartSpeed * fire.StartLifetime < fire.EndSize, $"the fireball flies {fire.StartSpeed * fire.StartLifetime} m at {fire.EndSize} m");
        // The effect lives as long as its root's particles, so the smoke must not outlast them.
        Assert.InRange(smoke!.StartLifetime, 1f, burst.StartLifetime);
        Assert.True(smoke.EndSize > burst.StartSize);
    }

    [Fact]
    public void Every_named_sound_and_effect_of_the_world_exists()
    {
        string[] sounds =
        [
            "General/firemode", "General/casing", "General/silencer", "General/sneakybeaky", "General/drop", "General/take",
            "General/equip", "General/craft", "Impacts/rock", "Impacts/concrete", "Impacts/wood", "Impacts/metal", "Impacts/flesh",
            "Barricades/door", "Barricades/harvest", "Barricades/electrocute", "Barricades/snare", "Barricades/spike",
            "Barricades/debrisWood", "Barricades/debrisMetal", "Barricades/debrisPlant", "Resources/smash", "Resources/timber",
            "Projectiles/grenade", "Projectiles/bomb", "Clothes/zipper", "Clothes/sleeve", "Life/bones", "Ambience/day",
            "Ambience/night", "Spooky/spooky_0", "Spooky/spooky_5", "Footsteps/swim", "Footsteps/splash", "Footsteps/submerge",
        ];
        // A clip must load and hold at least one sample, so an empty one fails too. The name is
        // passed as the message, which tells which entry is missing.
        Assert.All(sounds, s => Assert.True(Resources.Load<AudioClip>("Sounds/" + s) is { Samples: > 0 }, s));
        string[] effects =
        [
            "sound", "bubbles", "rock", "cloth", "splinters", "tile", "concrete", "sparks", "sparksRed", "flesh", "hole", "tracer",
            "tracerRed", "muzzle", "bullet", "repair", "grenade", "rubble", "bomb", "bleed", "debrisWood", "debrisMetal", "debrisPlant",
            "blood_0", "blood_3", "tree_0", "pine_0", "palm_0", "rock_1",
        ];
        Assert.All(effects, e => Assert.True(Resources.Contains("Effects/" + e), e));
    }
}
