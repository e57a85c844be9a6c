/*
 * Checks the creatures' rules in three stages: static functions such as damage, hearing and
 * fleeing, then the prefabs' bones, meshes and clips, then creatures living in a room of one. The
 * live tests share a fixed order: OfflineRoom opens the room, Town lays ground and a house where
 * paths matter, Level registers prefabs and hangs the spawn points, and fireReady starts the
 * spawners. After that a test places creatures, steps the host's clock and reads their public
 * fields. Much of the state is static (GameRandom, ServerConfig.mode, Player.model, Stance.range,
 * NetworkUserList.users), so a test sets what it depends on before it steps.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;
using Wendmire.Net;

namespace Wendmire.Game.Tests;

/// <summary>The creatures' rules as numbers, and their life on a master of one: bodies, death, loot, respawn and noise.</summary>
public class CreatureTests : SessionTestBase
{
    // ---- the rules ----

    [Theory]
    [InlineData(0f, -1, 10)]
    [InlineData(1f, -1, 6)]
    [InlineData(0.5f, -1, 8)]
    [InlineData(0f, 3001, 8)]    // a vest of 0.8
    [InlineData(1f, 3000, 5)]    // 6 x 0.85 = 5.1
    [InlineData(0.25f, 3003, 8)] // 9 x 0.9 = 8.1
    [InlineData(0f, 7000, 10)]   // no protection
    public void A_maul_hurts_by_the_warrior_skill_and_the_vest(float warrior, int vest, int damage)
    {
        // The rows fit 10 less 4 times the skill, times the vest's factor, brought to a whole
        // number: skill 0.25 gives 9, and 9 x 0.9 = 8.1 becomes 8. The fractions here are so small
        // that cutting and rounding agree.
        Assert.Equal(damage, Zombie.maulDamage(warrior, vest));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 12)]
    [InlineData(3, 4)]
    public void A_maul_infects_more_in_hardcore(int mode, int infection)
    {
        // Mode 2 alone triples the infection, from 4 to 12; the modes on both sides of it are
        // listed so that a comparison such as "2 or more" would fail on mode 3.
        Assert.Equal(infection, Zombie.infection(mode));
    }

    [Theory]
    [InlineData(15.99f, 0f, 0f, 16, true)]
    [InlineData(16f, 0f, 0f, 16, false)]   // exactly the range is out
    [InlineData(0f, 0f, -15.9f, 16, true)]
    [InlineData(0f, 7.9f, 0f, 16, true)]
    [InlineData(0f, 8f, 0f, 16, false)]    // half the range up
    [InlineData(0f, 7f, 0f, 15, false)]    // half of 15 is 7 in whole metres
    [InlineData(0f, 6.9f, 0f, 15, true)]
    [InlineData(0f, 0f, 0f, 0, false)]     // no noise: unheard even on the spot
    [InlineData(40f, 20f, 40f, 48, true)]  // driving
    public void A_zombie_hears_within_the_noise_range_and_half_of_it_up_or_down(float dx, float dy, float dz, int range, bool heard)
    {
        // The zombie stands off the origin, so a rule that measured from the world's zero instead
        // of from the zombie would fail.
        var zombie = new Vector3(10, 5, 10);
        // Each axis is tested by itself, so the reach is a box and not a ball. The driving row
        // shows it: 40 m off on both X and Z is about 56.6 m away on the flat, yet it is heard at
        // range 48 because 40 < 48 on each axis and 20 < 24 in height.
        Assert.Equal(heard, Zombie.hears(zombie, zombie + new Vector3(dx, dy, dz), range));
    }

    [Theory]
    [InlineData(1.2f, 0f, 1.2f, true)]
    [InlineData(1.25f, 0f, 0f, false)]
    [InlineData(0f, 1.9f, 0f, true)]
    [InlineData(0f, -2f, 0f, false)]
    public void The_maul_box_is_a_metre_and_a_quarter_round_and_two_up(float dx, float dy, float dz, bool inBox)
    {
        // Also a box with strict edges: 1.2 on both X and Z is about 1.7 m away and still inside,
        // while exactly 1.25 on one axis, or exactly 2 in height, is out.
        Assert.Equal(inBox, Zombie.inMaulBox(Vector3.Zero, new Vector3(dx, dy, dz)));
    }

    [Theory]
    [InlineData(0, 0.6f, 0.4f)]
    [InlineData(1, 0.55f, 0.45f)]
    [InlineData(2, 0.7f, 0.3f)]
    [InlineData(3, 0.5f, 0.5f)]
    [InlineData(4, 1f, 1f)]
    [InlineData(-1, 1f, 1f)]
    public void Each_mode_fills_its_share_of_animal_and_zombie_points(int mode, float animal, float zombie)
    {
        // The threshold is the share of draws that make nothing, so the filled share is one less
        // it. In mode 2 an animal threshold of 0.7 leaves about 0.3 of the points filled, and a
        // threshold of 1 leaves them all empty.
        Assert.Equal(animal, SpawnAnimals.threshold(true, mode));
        Assert.Equal(zombie, SpawnAnimals.threshold(false, mode));
        // A fixed seed for each mode makes the counts repeat from run to run. Over 4000 draws the
        // share strays by about 0.008 at a threshold of 0.5, so the margin of 0.03 below is wide
        // enough for chance and narrow enough to tell 0.55 from 0.6 in most draws.
        GameRandom.Seed(mode + 50);
        int animals = 0, zombies = 0, n = 4000;
        for (int i = 0; i < n; i++)
        {
            // A null template is the sign that the draw left the point empty, so counting what is
            // not null counts the filled points.
            if (SpawnAnimals.templateForReset(SpawnAnimals.ANIMAL, mode) is not null) animals++;
            if (SpawnAnimals.templateForReset("policeZombie", mode) is not null) zombies++;
        }
        Assert.InRange(animals / (float)n, 1 - animal - 0.03f, 1 - animal + 0.03f);
        Assert.InRange(zombies / (float)n, 1 - zombie - 0.03f, 1 - zombie + 0.03f);
    }

    /// <summary>
    /// Covers both ways to a template: templateForReset, which draws a chance first and may leave
    /// the point empty, and templateForSpawn, which is asked when a creature comes back.
    /// </summary>
    [Fact]
    public void Points_give_their_kinds_templates_and_an_unknown_name_gives_none_after_its_draw()
    {
        GameRandom.Seed(7);
        var made = new Dictionary<string, HashSet<string>>();
        // Mode 3 fills half the points, so 400 tries give each kind about 200 templates, ample for
        // the ten civilian variants to turn up. Sets drop the repeats, and both sides are sorted
        // before comparing because a set keeps no promised order.
        foreach (var kind in LevelNames.creatureKinds)
        {
            made[kind] = new HashSet<string>();
            for (int i = 0; i < 400; i++)
                if (SpawnAnimals.templateForReset(kind, 3) is { } path) made[kind].Add(path);
        }
        Assert.Equal(new[] { "Prefabs/Game/deer", "Prefabs/Game/pig" }, made["animal"].Order());
        Assert.Equal(Enumerable.Range(0, 10).Select(n => $"Prefabs/Game/civilianZombie_{n}").Order(), made["civilianZombie"].Order());
        foreach (var kind in new[] { "farmerZombie", "firemanZombie", "militaryZombie", "policeZombie" })
            Assert.Equal(new[] { $"Prefabs/Game/{kind}_0", $"Prefabs/Game/{kind}_1" }, made[kind].Order());
        // A template is of use to the network only if a spawner is registered for its path, so
        // each path that was drawn is looked up there.
        Assert.All(made.Values.SelectMany(s => s), p => Assert.NotNull(NetworkObjects.spawnerOf(p)));

        // The unknown name draws its chance, as a known one does, and makes nothing.
        GameRandom.Seed(11);
        Assert.Null(SpawnAnimals.templateForReset("vampire", 3));
        float next = GameRandom.Value;
        // Replays the seed and throws one value away: the next value must equal the one read after
        // the unknown name. Had that name returned before drawing, `next` would have been the
        // first value of the sequence and not the second.
        GameRandom.Seed(11);
        _ = GameRandom.Value;
        Assert.Equal(GameRandom.Value, next);

        // A respawn draws no chance: an animal point is always a deer, an unknown name nothing.
        for (int i = 0; i < 50; i++) Assert.Equal(SpawnAnimals.DEER, SpawnAnimals.templateForSpawn("animal"));
        Assert.Null(SpawnAnimals.templateForSpawn("spawn"));
        Assert.StartsWith("Prefabs/Game/militaryZombie_", SpawnAnimals.templateForSpawn("militaryZombie"));
    }

    /// <summary>
    /// The flee point lies on the line through the player and the animal. For a player at (6, 8),
    /// 10 m off, the direction away is (-0.6, -0.8), and 25 m along it is (-15, -20). The last row
    /// puts the animal at height 1, under the 2.4 handed in, which turns the direction round: 20 m
    /// toward a player at X -10 ends at X -20.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f, 5f, 20, 20f, 0f)]  // away from the player, at the ground there + 1
    [InlineData(0f, -10f, 5f, 29, 0f, 29f)]
    [InlineData(6f, 8f, 5f, 25, -15f, -20f)]
    [InlineData(-10f, 0f, 1f, 20, -20f, 0f)] // in the water: toward the player's side, past its own spot
    public void A_scared_animal_runs_its_distance_away_from_the_player(float px, float pz, float animalY, int distance, float fx, float fz)
    {
        // The ground function answers 5 everywhere, so the expected height of 6 below is that
        // ground plus one metre, whatever height the animal itself had.
        var flee = Animal.fleeFrom(new Vector3(0, animalY, 0), new Vector3(px, animalY, pz), distance, 2.4f, (_, _) => 5f);
        Assert.Equal(fx, flee.X, 3);
        Assert.Equal(fz, flee.Z, 3);
        Assert.Equal(6f, flee.Y, 3);
    }

    /// <summary>
    /// With both on one spot there is no direction to run in, and normalising a zero vector gives
    /// NaN. The expected point keeps X and Z and takes the ground's 7 plus 1, so a NaN in any part
    /// would fail the comparison.
    /// </summary>
    [Fact]
    public void A_player_on_the_animals_own_spot_sends_it_nowhere_but_up_to_the_ground()
    {
        var at = new Vector3(3, 4, 3);
        Assert.Equal(new Vector3(3, 8, 3), Animal.fleeFrom(at, at, 25, 2.4f, (_, _) => 7f));
    }

    // ---- bodies and clips ----

    public static TheoryData<string> Templates() => new(SpawnAnimals.templates);

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_has_the_body_the_weapons_and_the_driver_expect(string path)
    {
        // Registration must come before the load, which finds the prefab by its path among the
        // registered resources.
        CreaturePrefabs.registerAll(Host.Runtime.Resources);
        var go = Resources.Load<Prefab>(path)!.Instantiate(new Vector3(0, 0, 0), Quaternion.Identity);
        bool animal = path.EndsWith("deer") || path.EndsWith("pig");
        var parts = animal
            ? new[] { ("back", 5, 4), ("back/frontLeft", 3, 5), ("back/frontRight", 3, 5), ("back/skull", 4, 5), ("backLeft", 1, 4), ("backRight", 1, 4) }
            : new[]
            {
                ("spine", 5, 4), ("spine/neck", 4, 5), ("spine/leftShoulder/leftArmUpper", 3, 6), ("spine/leftShoulder/leftArmUpper/leftArmLower", 2, 7),
                ("spine/rightShoulder/rightArmUpper", 3, 6), ("spine/rightShoulder/rightArmUpper/rightArmLower", 2, 7),
                ("leftHip/leftLegUpper", 1, 5), ("leftHip/leftLegUpper/leftLegLower", 0, 6), ("rightHip/rightLegUpper", 1, 5),
                ("rightHip/rightLegUpper/rightLegLower", 0, 6),
            };
        foreach (var (bone, _, steps) in parts)
        {
            // The bone names are paths below the skeleton, so a renamed or moved bone is caught
            // here as a null before its tag, layer and collider are read.
            var t = go.Transform.Find("model/character/skeleton/" + bone);
            Assert.NotNull(t);
            Assert.Equal(AI.TAG, t!.GameObject.Tag);
            Assert.Equal(AI.LAYER, t.GameObject.Layer);
            Assert.NotNull(t.GetComponent<Collider>());
            var up = t;
            // Climbs the given number of parents and must land on the root. For "spine" the four
            // steps are skeleton, character, model, root; an extra or a missing node in the chain
            // would end elsewhere.
            for (int i = 0; i < steps; i++) up = up!.Parent;
            Assert.Same(go.Transform, up);
        }
        Assert.NotNull(go.Transform.Find("model")!.GetComponent<Animifier>());
        Assert.NotNull(go.Transform.Find(AI.RENDERER_PATH)!.GetComponent<MeshRenderer>());
        var clips = go.Transform.Find("model/character")!.GetComponent<Animation>()!;
        // An animal has five clips. A zombie has six variants each of idle, move and attack, plus
        // the shared "dead" and "hit", 20 in all, and the failing clip's name is given as the
        // message.
        var names = animal ? new[] { "idle", "move", "dead", "eat", "hit" }
            : Enumerable.Range(0, 6).SelectMany(v => new[] { $"idle_{v}", $"move_{v}", $"attack_{v}" }).Append("dead").Append("hit");
        Assert.All(names, n => Assert.True(clips.Has(n), n));
        var ai = go.GetComponent<AI>()!;
        // Guards the prefab's numbers: a creature with no health or speed, a drop range turned
        // upside down, or a loot category the tables don't hold would each fail here.
        Assert.True(ai.maxHealth > 0 && ai.speed > 0 && ai.maxDrops >= ai.minDrops && Data.LootTables.categories.Contains(ai.loot));
    }

    /// <summary>
    /// Spawns all templates twice and compares by identity, since merging draws rests on the pieces
    /// sharing the very same material and mesh objects, not equal copies.
    /// </summary>
    [Fact]
    public void Every_body_shares_one_material_and_each_colour_one_small_mesh_so_a_crowd_merges_into_few_draws()
    {
        CreaturePrefabs.registerAll(Host.Runtime.Resources);
        List<MeshRenderer> Pieces(string path) =>
            Resources.Load<Prefab>(path)!.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponentsInChildren<MeshRenderer>().ToList();
        var first = SpawnAnimals.templates.SelectMany(Pieces).ToList();
        var again = SpawnAnimals.templates.SelectMany(Pieces).ToList();

        // Distinct compares the material objects of both rounds together, so a material made anew
        // for a body or for a spawn would leave two and fail Single.
        Assert.Single(first.Concat(again).Select(r => r.Material).Distinct());
        // A second spawn builds nothing new for the renderer to tell apart: the same meshes, piece by piece.
        Assert.Equal(first.Count, again.Count);
        // Zip pairs the pieces by position and stops at the shorter list, which is why the counts
        // are compared first.
        Assert.All(first.Zip(again), p => Assert.Same(p.First.Mesh, p.Second.Mesh));
        // Small enough for the renderer's merged path, and still dressed in their colours.
        Assert.All(first, r => Assert.InRange(r.Mesh!.VertexCount, 1, 128));
        // One colour for each vertex: the colours live in the meshes, which lets bodies of
        // different dress share a material.
        Assert.All(first, r => Assert.Equal(r.Mesh!.VertexCount, r.Mesh.Colors.Length));
        Assert.True(first.Select(r => r.Mesh!.Colors[0]).Distinct().Count() > 40);
    }

    /// <summary>
    /// MeshAt gives the mesh a piece draws at a distance, or null where it draws nothing. The test
    /// reads it 0.1 m on either side of FAR_REACH to see the change of meshes and of the number of
    /// pieces.
    /// </summary>
    [Fact]
    public void Past_its_far_reach_a_body_draws_its_boxes_with_a_third_of_the_corners_and_leaves_out_what_the_others_hide()
    {
        CreaturePrefabs.registerAll(Host.Runtime.Resources);
        foreach (var path in SpawnAnimals.templates)
        {
            var pieces = Resources.Load<Prefab>(path)!.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponentsInChildren<MeshRenderer>().ToList();
            const float reach = CreatureBodies.FAR_REACH;
            var near = pieces.Select(r => r.MeshAt(reach - 0.1f)).Where(m => m is not null).ToList();
            // Pairs each piece still drawn past the reach with its own mesh from just before it,
            // so that size and colour can be compared piece by piece.
            var far = pieces.Select(r => (Near: r.MeshAt(reach - 0.1f), Far: r.MeshAt(reach + 0.1f))).Where(p => p.Far is not null).ToList();
            // Near, every box whole, as the renderer's own mesh; the small details have gone before.
            Assert.All(pieces.Where(r => r.MeshAt(0) is not null), r => Assert.Same(r.Mesh, r.MeshAt(0)));
            // 24 vertices are six faces with four corners each, the faces sharing none. The far
            // box has 8 because its faces share their corners, a third as many.
            Assert.All(near, m => Assert.Equal(24, m!.VertexCount));
            // Far, the same boxes in their colours from eight corners each, and fewer of them: the throat and the
            // core inside the hips are not drawn.
            Assert.All(far, p =>
            {
                // The bounds and the colour must stay the same at the change, otherwise a body
                // would visibly jump or change its dress as the viewer crosses the reach.
                Assert.Equal(8, p.Far!.VertexCount);
                Assert.Equal(p.Near!.Bounds.Size, p.Far.Bounds.Size);
                Assert.Equal(p.Near.Colors[0], Assert.Single(p.Far.Colors.Distinct()));
            });
            // At least one piece must go, and at least half must stay, so the far body can't pass
            // by dropping most of itself.
            Assert.InRange(far.Count, near.Count / 2, near.Count - 1);
            // Coming back near brings the whole boxes back.
            Assert.All(pieces.Where(r => r.MeshAt(reach + 0.1f) is not null), r => Assert.Same(r.Mesh, r.MeshAt(reach - 0.1f)));
        }
    }

    /// <summary>
    /// Looks at the second change of detail, where an upper and a lower limb piece become one box.
    /// It compares the body just before FEW_PIECES_REACH, half way through the handover and just
    /// after it.
    /// </summary>
    [Fact]
    public void Past_the_few_pieces_reach_a_limb_is_one_box_in_both_its_colours_and_only_what_hides_or_is_under_a_pixel_goes()
    {
        CreaturePrefabs.registerAll(Host.Runtime.Resources);
        const float few = CreatureBodies.FEW_PIECES_REACH, slack = 0.03f;
        // Pieces sit under different bones, so their bounds are brought into world space before
        // they are compared with each other.
        static Bounds World(MeshRenderer r, Mesh m) => m.Bounds.Transformed(r.Transform.LocalToWorldMatrix);
        // Thin means that the smallest side is at most 7 cm. Such strips may vanish from afar and
        // are left out of the outline.
        static bool Thin(Bounds b) => MathF.Min(b.Size.X, MathF.Min(b.Size.Y, b.Size.Z)) <= 0.07f;
        // True when box a lies within box b grown by `by` on each side. The smaller of a
        // difference and zero equals zero just when no component is negative, so one comparison
        // tests all three axes; the second half does the same for the upper corners.
        static bool Inside(Bounds a, Bounds b, float by) =>
            Vector3.Min(a.Min - (b.Min - new Vector3(by)), Vector3.Zero) == Vector3.Zero && Vector3.Max(a.Max - (b.Max + new Vector3(by)), Vector3.Zero) == Vector3.Zero;
        foreach (var path in SpawnAnimals.templates)
        {
            var body = Resources.Load<Prefab>(path)!.Instantiate(Vector3.Zero, Quaternion.Identity);
            var pieces = body.GetComponentsInChildren<MeshRenderer>().ToList();
            // Asks the pieces afresh for each distance, so one body serves all the distances
            // without being spawned or moved again.
            List<MeshRenderer> At(float d) => pieces.Where(r => r.MeshAt(d) is not null).ToList();
            // Round what is more than a strip.
            Bounds Outline(float d)
            {
                // Starts from the first box and grows round the others, so it needs at least one
                // piece that is not thin; an empty list would throw at the index.
                var drawn = At(d).Where(r => !Thin(World(r, r.MeshAt(d)!))).ToList();
                var all = World(drawn[0], drawn[0].MeshAt(d)!);
                foreach (var r in drawn) all.Encapsulate(World(r, r.MeshAt(d)!));
                return all;
            }
            // A tenth of a metre past the end of the handover, when the lower pieces have gone
            // too. Measuring inside the handover would still find both the whole limb and its
            // lower piece.
            float after = few + CreatureBodies.HANDOVER + 0.1f;
            var before = At(few - 0.1f);
            // While a limb's whole box takes over, its lower piece still draws: nothing goes missing at the turn.
            Assert.Subset(At(few + CreatureBodies.HANDOVER / 2).ToHashSet(), before.ToHashSet());
            // The pieces drawn before the change and not after it. The list must not be empty, or
            // the loop over it would pass without having checked anything.
            var gone = before.Except(At(after)).ToList();
            Assert.NotEmpty(gone);
            // The body keeps its outline, and what goes is a thin strip or lies inside a box still drawn.
            Assert.True(Inside(Outline(few - 0.1f), Outline(after), slack) && Inside(Outline(after), Outline(few - 0.1f), slack),
                $"{path}: {Outline(few - 0.1f)} against {Outline(after)}");
            foreach (var r in gone)
            {
                // Measures the vanished piece as it was drawn just before the change, since its
                // mesh at the later distance is null.
                var box = World(r, r.MeshAt(few - 0.1f)!);
                Assert.True(Thin(box) || At(after).Any(o => Inside(box, World(o, o.MeshAt(after)!), slack)), $"{path}: {r.Name}");
            }
            // The animals have no arms or shins by these names, so the limb check is for zombies.
            if (body.GetComponent<Zombie>() is null) continue;
            foreach (var (upper, lower) in new[] { ("upperArm", "forearm"), ("thigh", "shin") })
                foreach (var side in new[] { "left", "right" })
                {
                    // The upper piece is found by its own name and by the side its bone's name
                    // starts with. The lower piece hangs on a child bone, so its grandparent must
                    // be the bone that carries the upper piece; that keeps left and right from
                    // being mixed.
                    var u = pieces.Single(r => r.Name == upper && r.Transform.Parent!.Name.StartsWith(side));
                    var l = pieces.Single(r => r.Transform.Parent!.Parent == u.Transform.Parent && r.Name == lower);
                    var whole = u.MeshAt(after)!;
                    // The lower piece must have stopped drawing, or it would lie inside the whole
                    // limb and cost a draw for nothing.
                    Assert.Null(l.MeshAt(after));
                    // The whole limb reaches from the top of the upper piece to the bottom of the lower one.
                    var (wb, ub, lb) = (World(u, whole), World(u, u.Mesh!), World(l, l.Mesh!));
                    Assert.Equal(ub.Max.Y, wb.Max.Y, 3);
                    Assert.Equal(lb.Min.Y, wb.Min.Y, 3);
                    // Its lower corners in the lower piece's colour (a short sleeve's skin), its upper ones in the upper's.
                    var centre = whole.Bounds.Center.Y;
                    // The vertices are split at the mesh's middle height, each half compared with
                    // the first colour of its source piece.
                    Assert.All(whole.Vertices.Zip(whole.Colors), c => Assert.Equal(c.First.Y < centre ? l.Mesh!.Colors[0] : u.Mesh!.Colors[0], c.Second));
                }
        }
        // A bare head keeps its hair from afar as the top of the skull.
        var bare = Resources.Load<Prefab>("Prefabs/Game/civilianZombie_0")!.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponentsInChildren<MeshRenderer>();
        // The hair goes at the change, so its colour must pass to the skull's upper corners. The
        // checks take the first vertex above and the first below the skull's middle; the second
        // must differ, or a skull painted wholly in the hair's colour would pass.
        var hair = bare.Single(r => r.Name == "hair");
        var skull = bare.Single(r => r.Name == "skull").MeshAt(few + 0.1f)!;
        Assert.Null(hair.MeshAt(few + CreatureBodies.HANDOVER + 0.1f));
        Assert.Equal(hair.Mesh!.Colors[0], skull.Colors[skull.Vertices.ToList().FindIndex(v => v.Y > skull.Bounds.Center.Y)]);
        Assert.NotEqual(hair.Mesh.Colors[0], skull.Colors[skull.Vertices.ToList().FindIndex(v => v.Y < skull.Bounds.Center.Y)]);
    }

    /// <summary>
    /// Follows the driver through its two kinds of clip: a stance, which goes on, and a one-shot
    /// action, which holds until a stance call finds it over.
    /// </summary>
    [Fact]
    public void A_one_shot_plays_its_length_once_and_the_stance_comes_back_at_the_next_call()
    {
        CreaturePrefabs.registerAll(Host.Runtime.Resources);
        var go = Resources.Load<Prefab>("Prefabs/Game/civilianZombie_0")!.Instantiate(Vector3.Zero, Quaternion.Identity);
        // The driver alone, without the zombie's own ticks calling on it.
        EngineObject.DestroyImmediate(go.GetComponent<AI>());
        var anim = go.Transform.Find("model")!.GetComponent<Animifier>()!;
        var clips = anim.animation!;
        anim.stance("idle_0");
        Assert.True(clips.IsPlaying("idle_0"));
        anim.play("attack_0");
        // The start time is the proof that the second play("attack_0"), 0.2 s in, did not begin
        // the clip anew: a restart would have moved it.
        float started = anim.actionStart;
        Host.StepSeconds(0.2);
        anim.play("attack_0");
        Assert.Equal(started, anim.actionStart);
        Assert.Equal("attack_0", anim.action);
        // 0.7 s have passed since the attack began, so it is over by now and the stance call can
        // clear the action and take up the move clip.
        Host.StepSeconds(0.5);
        anim.stance("move_0");
        Assert.Equal("", anim.action);
        Assert.Equal("move_0", clips.Current);
        // The dead: an empty stance leaves the last clip as it is.
        anim.play("dead");
        // 1.5 s outlast the death clip. The empty stance then clears the action but starts
        // nothing, so no clip is current.
        Host.StepSeconds(1.5);
        anim.stance("");
        Assert.Equal("", anim.action);
        Assert.Null(clips.Current);
    }

    // ---- on a master of one ----

    private Transform Level(params (string name, Vector3 at)[] points)
    {
        // Both registrations come before anything is spawned: the creatures are loaded from the
        // first, and the loot they drop needs the second.
        CreaturePrefabs.registerAll(Host.Runtime.Resources);
        ItemModels.registerAll(Host.Runtime.Resources);
        // The tree built here is root, animals, spawns, points, with the items beside the animals.
        // The root bears the active scene's name, and a point's own name is the kind of creature
        // it makes.
        var root = new GameObject(Host.Runtime.Scenes.ActiveScene.Name);
        var animals = new GameObject(LevelNames.ANIMALS);
        animals.Transform.SetParent(root.Transform, false);
        var spawns = new GameObject(SpawnAnimals.SPAWNS);
        spawns.Transform.SetParent(animals.Transform, false);
        foreach (var (name, at) in points)
        {
            var p = new GameObject(name);
            p.Transform.SetParent(spawns.Transform, false);
            p.Transform.Position = at;
        }
        var items = new GameObject(LevelNames.ITEMS);
        items.Transform.SetParent(root.Transform, false);
        // The component that keeps dropped items must be in the level, since the loot tests read
        // the drops back through SpawnItems.getItems.
        items.AddComponent<SpawnItems>();
        // Attached last, when the points already hang in the tree. Spawning itself waits for the
        // ready event, which the tests fire after this method.
        SpawnAnimals.attach(root.Transform);
        return root.Transform;
    }

    /// <summary>
    /// Takes the direct children of the models' parent that carry an AI. It does not ask whether
    /// they are dead, so a body counts until it is removed.
    /// </summary>
    private static List<AI> Live() => SpawnAnimals.modelsOf()!.Transform.Children.Select(c => c.GetComponent<AI>()!).Where(a => a is not null).ToList();

    /// <summary>
    /// Runs one creature's whole course: spawned at a point, hurt, killed, looted, removed and
    /// replaced.
    /// </summary>
    [Fact]
    public void The_master_fills_the_points_then_a_kill_drops_loot_and_brings_a_new_creature_at_a_point()
    {
        OfflineRoom();
        // Mode 3 has a threshold of 0.5 for both kinds, so about 20 of the 40 points fill; the
        // seed keeps the number the same and the range allows for 10 either way.
        ServerConfig.mode = 3;
        GameRandom.Seed(3);
        Level(Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? "animal" : "civilianZombie", new Vector3(i * 10, 0, 20))).ToArray());
        NetworkEvents.fireReady();
        Host.StepFrames(3);
        var live = Live();
        Assert.InRange(live.Count, 10, 30);
        Assert.All(live, a => Assert.Equal(a.maxHealth, a.health));
        Assert.All(live, a => Assert.NotNull(a.agent));
        Assert.All(live, a => Assert.True(MathF.Abs(a.Transform.Position.Z - 20) <= 0.25f && a.Transform.Position.Y == 1f));

        var victim = live.OfType<Zombie>().First();
        // With a no-loot share of 0 and both drop limits at 2, the kill drops exactly two items,
        // whatever the template's own numbers are.
        victim.chanceDrop = 0;
        victim.minDrops = victim.maxDrops = 2;
        victim.loot = "deer";
        var at = victim.Transform.Position;
        // damage answers true for the blow that kills and false otherwise: all but one point of
        // health leaves the zombie alive, the next blow of 5 kills it, and a blow on the body is
        // ignored.
        Assert.False(victim.damage(victim.maxHealth - 1));
        Assert.False(victim.dead);
        Assert.True(victim.damage(5));
        Assert.True(victim.dead);
        Assert.Null(victim.agent);
        Assert.False(victim.damage(5), "the dead take no more damage");
        Assert.Equal(2, SpawnItems.getItems(at, 3f).Length);
        // The colliders are looked for a frame after the death, as destroyed components are
        // removed at the end of a frame and not at once.
        Host.StepFrame();
        Assert.Null(victim.Transform.Find(Zombie.SKELETON + "spine")!.GetComponent<Collider>());

        // The count still includes the dead zombie. After 141 s its body is gone and one new
        // creature has come, so the number must be the same again.
        int before = Live().Count;
        Host.StepSeconds(141);
        Assert.False(EngineObject.IsAlive(victim.GameObject));
        Assert.Equal(before, Live().Count);
    }

    private static void Wall(Vector3 at, Vector3 size)
    {
        // The buildings layer makes the box an obstacle to sight, which the respawn test uses to
        // hide a point.
        var wall = new GameObject("wall") { Layer = LevelLayers.BUILDINGS };
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    private static GameObject Standing(NetPlayer player, Vector3 at)
    {
        var avatar = new GameObject("player");
        avatar.Transform.Position = at;
        // The Life component tells the living from the dead, and the entry in the user list is
        // what ties the avatar to a player; an avatar missing from that list would not be counted
        // as anyone watching.
        avatar.AddComponent<Life>();
        NetworkUserList.users.Add(new NetworkUser("p" + player.ActorNumber, "p" + player.ActorNumber, "", "id" + player.ActorNumber, 0, player) { avatar = avatar });
        return avatar;
    }

    /// <summary>
    /// Five points each stand for one case. A player at the origin rules out the one 10 m off, the
    /// one 55 m off in the open, and the one 30 m off although a wall hides it. The one 55 m off
    /// behind a wall and the one 200 m off with no wall between remain.
    /// </summary>
    [Fact]
    public void A_creature_comes_back_only_where_no_player_is_near_or_sees_it_and_later_when_every_point_is_seen()
    {
        var client = OfflineRoom();
        ServerConfig.mode = 7; // a mode that fills no point: only the comebacks make creatures
        GameRandom.Seed(11);
        var near = new Vector3(10, 0, 0);
        var inOpenSight = new Vector3(0, 0, 55);
        var behindWall = new Vector3(55, 0, 0);
        var hiddenButNear = new Vector3(0, 0, -30);
        var far = new Vector3(-200, 0, 0);
        Level(("civilianZombie", near), ("civilianZombie", inOpenSight), ("civilianZombie", behindWall), ("animal", hiddenButNear), ("civilianZombie", far));
        // The two walls stand half way to their points, at X 30 before the one at X 55 and at Z
        // -15 before the one at Z -30, and reach from height -1 to 5 across the line of sight.
        Wall(new Vector3(30, 2, 0), new Vector3(1, 6, 10));
        Wall(new Vector3(0, 2, -15), new Vector3(10, 6, 1));
        NetworkEvents.fireReady();
        var me = Standing(client.LocalPlayer, Vector3.Zero);
        Player.model = me;

        // A new creature is added as the last child, so the last one is the newest.
        GameObject Newest() => SpawnAnimals.modelsOf()!.Transform.Children.Last().GameObject;
        // Creatures appear a metre above their point; a small sideways scatter remains, so the
        // result is matched to the nearest point and not compared exactly.
        Vector3 PointOf(GameObject creature) => creature.Transform.Position - new Vector3(0, 1, 0);
        var used = new HashSet<Vector3>();
        // Made by hand because mode 7 fills no point and respawn needs a creature to replace.
        var victim = ((GameObject)client.Instantiate("Prefabs/Game/civilianZombie_0", far, Quaternion.Identity)!.Root!);
        for (int i = 0; i < 40; i++)
        {
            // Each round hands in the creature of the round before, and Single shows that it was
            // removed and just one came in its place. Forty rounds give both permitted points
            // ample chance to be used.
            SpawnAnimals.respawn(victim);
            Host.StepFrame();
            Assert.Single(Live());
            victim = Newest();
            var came = PointOf(victim);
            var point = new[] { near, inOpenSight, behindWall, hiddenButNear, far }.MinBy(p => Vector3.Distance(p, came));
            Assert.True(Vector3.Distance(point, came) < 0.5f, $"came at {came}");
            used.Add(point);
        }
        Assert.True(used.SetEquals([behindWall, far]), "came at " + string.Join(", ", used));

        // Someone stands by each point that would do: the creature waits.
        var other = Standing(Remote(2), behindWall + new Vector3(0, 0, 12));
        Standing(Remote(3), far + new Vector3(5, 0, 0));
        // The dead see nothing.
        var dead = Standing(Remote(4), behindWall + new Vector3(0, 0, -12)).GetComponent<Life>()!;
        Host.StepFrame();
        // The dead player stands 12 m from the walled point and stays there to the end. Had he
        // counted, the creature could not come there once the living one has left.
        dead.dead = true;
        SpawnAnimals.respawn(victim);
        // Several tries pass with someone by each permitted point, and none of them may make a
        // creature.
        Host.StepSeconds(SpawnAnimals.RETRY_DELAY * 3);
        Assert.Empty(Live());

        // The one by the wall walks off: at the next try the creature comes there, the only point out of sight.
        other.Transform.Position = new Vector3(0, 0, 300);
        // One retry delay and a second more, so that at least one new try falls after the living
        // player has moved away.
        Host.StepSeconds(SpawnAnimals.RETRY_DELAY + 1);
        Assert.Single(Live());
        Assert.True(Vector3.Distance(PointOf(Newest()), behindWall) < 0.5f);
        // A try that succeeded must end the retries; one still pending would make a second
        // creature here.
        Host.StepSeconds(SpawnAnimals.RETRY_DELAY * 2);
        Assert.Single(Live());
    }

    [Theory]
    [InlineData(1f, 0, 0)]
    [InlineData(0f, 195, 200)] // the draw must be strictly greater: only a draw of exactly 0 drops nothing
    [InlineData(0.5f, 70, 130)]
    public void Loot_falls_only_when_the_draw_beats_the_no_loot_share(float chanceDrop, int least, int most)
    {
        // Kills 200 zombies and counts their drops. At a share of 0.5 about 100 are expected with
        // a spread near 7, so the range of 70 to 130 leaves more than four spreads on each side.
        OfflineRoom();
        Level();
        NetworkEvents.fireReady();
        var client = NetworkManager.client;
        int dropped = 0;
        GameRandom.Seed(5);
        for (int i = 0; i < 200; i++)
        {
            // The zombies stand 8 m apart, from X -796 to 796, so the 3 m search round one doesn't
            // pick up the drops of its neighbours.
            var zombie = client.Instantiate("Prefabs/Game/farmerZombie_0", new Vector3(-796 + i * 8, 0, 20), Quaternion.Identity)!;
            var ai = ((GameObject)zombie.Root!).GetComponent<AI>()!;
            Host.StepFrame();
            ai.chanceDrop = chanceDrop;
            // Exactly one item when loot falls at all, so each kill adds 0 or 1 and the sum is the
            // number of draws that beat the share.
            ai.minDrops = ai.maxDrops = 1;
            ai.loot = "deer";
            ai.damage(1000);
            dropped += SpawnItems.getItems(ai.Transform.Position, 3f).Length;
        }
        Assert.InRange(dropped, least, most);
    }

    /// <summary>
    /// Covers two rules: who hears a noise, and which of two noises a zombie walks to.
    /// </summary>
    [Fact]
    public void A_noise_reaches_the_creatures_strictly_within_its_radius()
    {
        OfflineRoom();
        Level();
        NetworkEvents.fireReady();
        var client = NetworkManager.client;
        var near = ((GameObject)client.Instantiate("Prefabs/Game/civilianZombie_0", new Vector3(29.9f, 0, 0), Quaternion.Identity)!.Root!).GetComponent<Zombie>()!;
        var edge = ((GameObject)client.Instantiate("Prefabs/Game/civilianZombie_1", new Vector3(0, 0, 30f), Quaternion.Identity)!.Root!).GetComponent<Zombie>()!;
        Host.StepFrames(2);
        var noise = new Vector3(1, 0, 1);
        // Both are put in place after the first frames, by which time they might have stepped
        // aside. One stands 29.9 m from the noise and the other exactly 30, which a strict
        // comparison leaves out.
        near.Transform.Position = noise + new Vector3(29.9f, 0, 0);
        edge.Transform.Position = noise + new Vector3(0, 0, 30f);
        SpawnAnimals.attract(noise, 30);
        Assert.True(near.search);
        Assert.Equal(noise, near.searchPoint);
        Assert.False(edge.search);

        // A farther noise leaves the walk as it is; a nearer one takes it over.
        near.askAttract(new Vector3(100, 0, 0));
        // The zombie is at (30.9, 0, 1) and its present goal is 29.9 m away. This noise is 30.1 m
        // off, just too far to win; the one at X 28 is 2.9 m off and replaces the goal.
        near.askAttract(new Vector3(61, 0, 1));
        Assert.Equal(noise, near.searchPoint);
        near.askAttract(new Vector3(28, 0, 1));
        Assert.Equal(new Vector3(28, 0, 1), near.searchPoint);
    }

    /// <summary>
    /// Hearing and setting off are separate steps: each zombie in reach knows the noise at once,
    /// while the agents that find the way are switched on in shares so that one frame doesn't carry
    /// the whole crowd.
    /// </summary>
    [Fact]
    public void A_blast_draws_a_crowd_a_share_a_frame_and_every_zombie_in_reach_walks_to_it()
    {
        var client = OfflineRoom();
        Town();
        Level();
        NetworkEvents.fireReady();
        var zombies = new List<Zombie>();
        // 40 in a ring 20 to 59 m out round the blast, and 5 just past its 64 m.
        for (int i = 0; i < 45; i++)
        {
            // The first 40 get radii 20 to 59 and the last five 66 to 70, just beyond the noise.
            // An angle of 2.4 radians a step scatters them round the blast instead of lining them
            // up.
            float r = i < 40 ? 20 + i : 66 + i - 40, a = i * 2.4f;
            var at = new Vector3(30 + r * MathF.Cos(a), 6, r * MathF.Sin(a));
            zombies.Add(((GameObject)client.Instantiate($"Prefabs/Game/civilianZombie_{i % 10}", at, Quaternion.Identity)!.Root!).GetComponent<Zombie>()!);
        }
        Host.StepFrames(2);
        var blast = new Vector3(30, 6, 0);
        SpawnAnimals.attract(blast, ExplosionTool.NOISE_RADIUS);
        var drawn = zombies.Take(40).ToList();
        // Checked before any frame is stepped, so the goal must have been set within the attract
        // call itself.
        Assert.All(drawn, z => Assert.True(z.search && z.searchPoint == blast));
        Assert.All(zombies.Skip(40), z => Assert.False(z.search));
        // The first share is on its way in the blast's frame; the rest follow a share a frame, and a stream of
        // shots meanwhile puts none of them off.
        Assert.Equal(Zombie.HEARD_PER_FRAME, drawn.Count(z => z.agent is { Enabled: true }));
        // The same noise is repeated each frame on purpose: if a repeat sent the waiting zombies
        // to the back of the queue, some would still stand when the loop ends.
        for (int f = 0; f < 4; f++)
        {
            Host.StepFrame();
            SpawnAnimals.attract(blast, ExplosionTool.NOISE_RADIUS);
        }
        Assert.All(drawn, z => Assert.True(z.agent is { Enabled: true } && z.moving, $"zombie {drawn.IndexOf(z)} waits"));
        // The farthest starts 59 m away and must come within 4 m, so 16 s ask for a pace of about
        // 3.5 m/s with little time lost on the way.
        Host.StepSeconds(16);
        Assert.All(drawn, z => Assert.True(Flat(z.Transform.Position - blast) < 4f, $"zombie {drawn.IndexOf(z)} stands at {z.Transform.Position}"));
        Assert.All(zombies.Skip(40), z => Assert.True(Flat(z.Transform.Position - blast) > 64f));
        // Height is left out, because the zombies stand on the ground and the blast point does
        // not.
        static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();
    }

    [Fact]
    public void A_client_s_shot_from_afar_draws_a_zombie_and_frightens_a_deer_and_a_noise_far_from_the_client_does_nothing()
    {
        OfflineRoom();
        Level();
        NetworkEvents.fireReady();
        var client = NetworkManager.client;
        var shooter = Remote(2);
        // The avatar is left at the origin, and the distances to the shooter below are measured
        // from there.
        var avatar = new GameObject("shooter");
        NetworkUserList.users.Add(new NetworkUser("Bo", "Bo", "", "Offline_2", 0, shooter) { avatar = avatar });
        var zombie = ((GameObject)client.Instantiate("Prefabs/Game/civilianZombie_0", new Vector3(100, 0, 0), Quaternion.Identity)!.Root!).GetComponent<Zombie>()!;
        var deer = ((GameObject)client.Instantiate("Prefabs/Game/deer", new Vector3(0, 0, 100), Quaternion.Identity)!.Root!).GetComponent<Animal>()!;
        Host.StepFrames(2);
        // Carries who sent the call. The zombie weighs the noise against that player's avatar, so
        // the sender must already be in the user list.
        var fromShooter = new Net.RemoteCallInfo(shooter, zombie.view!, 0);

        // A noise 200 m from the shooter's avatar is no noise it made.
        zombie.askAttract(new Vector3(200, 0, 0), fromShooter);
        // This noise was 100 m from the zombie and the next is 99 m from it, so the distance to
        // the zombie can't explain the different answers; what differs is the distance to the
        // shooter, 200 m against less than 2.
        Assert.False(zombie.search);

        // The shot's noise at the shooter, 100 m from the zombie; the deer hears the shot from as far.
        zombie.askAttract(new Vector3(1, 0, 1), fromShooter);
        Assert.True(zombie.search);
        Assert.Equal(new Vector3(1, 0, 1), zombie.searchPoint);
        deer.askScare(shooter, new Net.RemoteCallInfo(shooter, deer.view!, 0));
        Assert.True(deer.scared);
    }

    [Theory]
    // charge, its rotation -> where it goes off, from its place: the big one out along its own up, the small ones a metre over
    [InlineData(16015, 90f, 0f, 0f, 1f)]
    [InlineData(16015, 0f, 0f, 1f, 0f)]
    [InlineData(16016, 90f, 0f, 1f, 0f)]
    [InlineData(16017, 0f, 0f, 1f, 0f)]
    public void A_charge_goes_off_out_of_its_wall_or_a_metre_over_where_it_lay(int id, float pitch, float upX, float upY, float upZ)
    {
        OfflineRoom();
        Level();
        NetworkEvents.fireReady();
        var zombie = ((GameObject)NetworkManager.client.Instantiate("Prefabs/Game/civilianZombie_0", new Vector3(40, 0, 0), Quaternion.Identity)!.Root!).GetComponent<Zombie>()!;
        Host.StepFrames(2);
        var at = new Vector3(20, 3, 0);
        // The charge is given as a record and needs no placed object: its id, place and rotation
        // settle where the blast point lies.
        ExplosionTool.chargeBlast(new BarricadeRecord(id, 100, "", at, new Vector3(pitch, 0, 0)));
        Host.StepFrames(2);
        // The noise of the blast comes a metre over the blast point.
        Assert.True(zombie.search);
        // For 16015 turned by 90 degrees the blast point is (20, 3, 1) and the noise (20, 4, 1);
        // lying flat, it gives (20, 4, 0) and (20, 5, 0).
        var expected = at + new Vector3(upX, upY, upZ) + Vector3.UnitY;
        Assert.True(Vector3.Distance(expected, zombie.searchPoint) < 1e-3f, $"{zombie.searchPoint}");
    }

    [Theory]
    [InlineData(16000, false)]   // a wooden wall in the way: it is beaten, 10 a blow
    [InlineData(16005, true)]    // spikes: they hurt the zombie 40 a step and wear 10
    public void A_zombie_walking_to_a_noise_beats_a_wall_in_its_way_and_is_hurt_by_a_trap_it_steps_into(int id, bool trap)
    {
        OfflineRoom();
        Town();
        Level();
        GamePrefabs.registerAll(Host.Runtime.Resources);
        // The barricades' own ready step is called by hand, before the event that starts the
        // creatures, so that pieces can be placed and found.
        new GameObject("barricades").AddComponent<SpawnBarricades>().onReady();
        NetworkEvents.fireReady();
        var zombie = ((GameObject)NetworkManager.client.Instantiate("Prefabs/Game/civilianZombie_0", new Vector3(20, 6, 20), Quaternion.Identity)!.Root!).GetComponent<Zombie>()!;
        Host.StepFrames(2);
        // 1.5 m from the zombie and on its straight way to the noise at X 50, so it meets the
        // piece at once.
        var at = new Vector3(21.5f, 5, 20);
        var piece = SpawnBarricades.placeBarricade(id, at, Vector3.Zero, "")!;
        // Both healths are read before the zombie sets off, as the losses are counted from them.
        int full = zombie.health, start = piece.health;
        zombie.askAttract(new Vector3(50, 5, 20));
        Host.StepSeconds(3);
        // A piece that was destroyed has no record any more and counts as health 0, so the loss is
        // then its whole health.
        int lost = start - (SpawnBarricades.findRecord(at)?.health ?? 0);
        // The number of blows in three seconds is left open; what is fixed is that the loss is a
        // whole number of tens.
        Assert.True(lost > 0 && lost % 10 == 0, $"the {id} lost {lost}; the zombie stands at {zombie.Transform.Position}");
        if (trap) Assert.True(full - zombie.health > 0 && (full - zombie.health) % 40 == 0, $"the zombie lost {full - zombie.health}");
        else
        {
            Assert.Equal(full, zombie.health);
            // The obstacle is the collider the zombie ran into, which may be a child, so its root
            // is compared with the placed piece.
            Assert.Same(SpawnBarricades.findObject(at), SpawnBarricades.rootOf(zombie.obstacle!.Transform));
        }
    }

    /// <summary>
    /// Moved colliders may wait to be filed at their new place in the physics world. The test walks
    /// a zombie, shows that such moves are pending, and then expects a weapon's ray to find the
    /// neck all the same.
    /// </summary>
    [Fact]
    public void A_zombie_that_walked_where_no_one_aimed_is_shot_in_the_neck_where_its_neck_is_now()
    {
        OfflineRoom();
        Town();
        Level();
        NetworkEvents.fireReady();
        var zombie = ((GameObject)NetworkManager.client.Instantiate("Prefabs/Game/civilianZombie_0", new Vector3(20, 6, 20), Quaternion.Identity)!.Root!).GetComponent<Zombie>()!;
        Host.StepFrames(2);
        var neck = zombie.GetComponentsInChildren<BoxCollider>().Single(c => c.Name == "neck");
        // Kept as a value from before the walk, to aim at the old place at the end.
        var first = neck.Bounds.Center;
        zombie.askAttract(new Vector3(60, 5, 20));
        Host.StepSeconds(2);
        // Its own looks (for barricades and lines of sight) never meet its bones, so they were left where they were filed.
        Assert.True(zombie.GetComponent<ColliderGroup>()!.HasUnfiledMoves);
        // The present middle of the neck is worked out from the bone's position and rotation and
        // the box's offset, so it does not depend on where physics last filed the collider.
        var now = neck.Transform.Position + Vector3.Transform(new Vector3(0, 0.16f, 0.01f), neck.Transform.Rotation);
        // More than 3 m of walk keeps the old place and the new one well apart; otherwise one ray
        // could meet the neck at both.
        Assert.True(Vector3.Distance(now, first) > 3, $"the zombie stands at {zombie.Transform.Position}");
        var from = now + new Vector3(0, 0, -20);
        Assert.True(Physics.Raycast(from, Vector3.UnitZ, out var hit, 40, LayerMasks.WEAPON_MASK), "the shot at the neck's place now");
        Assert.Same(neck, hit.Collider);
        // The ray runs along +Z from 20 m away, so it must enter at the face with the smallest Z.
        Assert.Equal(neck.Bounds.Min.Z, hit.Point.Z, 2);
        Assert.Same(zombie.GameObject, HitZones.getOwner(hit.Collider!.GameObject));
        // Where the neck stood at the start nothing of it is met.
        Assert.False(Physics.Raycast(first + new Vector3(0, 0, -20), Vector3.UnitZ, out var old, 40, LayerMasks.WEAPON_MASK) && old.Collider == neck);
    }

    /// <summary>
    /// The house spans 4 m each way from the origin and the noise lies beyond it at Z 12, while the
    /// ring's centre is at Z -10, so a straight walk would lead many of the ten into the walls.
    /// </summary>
    [Fact]
    public void A_crowd_a_noise_draws_from_all_round_a_house_each_reaches_the_noise()
    {
        OfflineRoom();
        Town();
        Level();
        NetworkEvents.fireReady();
        var client = NetworkManager.client;
        // Ten zombies all round the house, the noise on its far side from most of them.
        var noise = new Vector3(0, 6, 12);
        var zombies = Enumerable.Range(0, 10).Select(i =>
        {
            float a = i * MathF.Tau / 10;
            var at = new Vector3(MathF.Cos(a) * 30, 6, MathF.Sin(a) * 30 - 10);
            return ((GameObject)client.Instantiate($"Prefabs/Game/civilianZombie_{i}", at, Quaternion.Identity)!.Root!).GetComponent<Zombie>()!;
        }).ToList();
        Host.StepFrames(2);
        SpawnAnimals.attract(noise, 64);
        // Keeps the closest approach of each zombie over the whole run and not its place at the
        // end, since one that reached the noise may wander off again before the others arrive.
        var nearest = zombies.Select(_ => float.MaxValue).ToArray();
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            Host.StepFrame(1 / 60.0);
            for (int i = 0; i < zombies.Count; i++)
                nearest[i] = MathF.Min(nearest[i], Vector2.Distance(new Vector2(zombies[i].Transform.Position.X, zombies[i].Transform.Position.Z), new Vector2(noise.X, noise.Z)));
        }
        Assert.All(nearest, d => Assert.True(d < 3f, $"nearest approaches {string.Join(", ", nearest.Select(n => n.ToString("0.0")))}"));
    }

    /// <summary>
    /// One zombie stands 29 m away and the other 31, so the flare's reach must lie between the two.
    /// </summary>
    [Fact]
    public void A_thrown_road_flare_draws_the_zombies_round_it_after_two_seconds_and_burns_three_minutes()
    {
        OfflineRoom();
        Level();
        GamePrefabs.registerAll(Host.Runtime.Resources);
        NetworkEvents.fireReady();
        var client = NetworkManager.client;
        var near = ((GameObject)client.Instantiate("Prefabs/Game/civilianZombie_0", new Vector3(29, 0, 0), Quaternion.Identity)!.Root!).GetComponent<Zombie>()!;
        var far = ((GameObject)client.Instantiate("Prefabs/Game/civilianZombie_1", new Vector3(-31, 0, 0), Quaternion.Identity)!.Root!).GetComponent<Zombie>()!;
        Host.StepFrames(2);
        var flare = EngineObject.Instantiate(Resources.Load<Prefab>("Prefabs/Projectiles/23000")!, Vector3.Zero, Quaternion.Identity);
        // Kept from falling, as this level has no ground; the noise is then expected exactly one
        // metre above the origin.
        flare.GetComponent<Rigidbody>()!.IsKinematic = true;
        // The noise is looked for on both sides of two seconds: nothing at 1.9 s, heard by 2.1 s.
        Host.StepSeconds(1.9);
        Assert.False(near.search);
        Host.StepSeconds(0.2);
        Assert.True(near.search);
        Assert.Equal(new Vector3(0, 1, 0), near.searchPoint);
        Assert.False(far.search);

        // Brings the clock to 179.1 s, when the flare must still be there; 1.1 s more make 180.2,
        // when it must be gone.
        Host.StepSeconds(177);
        Assert.True(EngineObject.IsAlive(flare), "burnt out early");
        Host.StepSeconds(1.1);
        Assert.False(EngineObject.IsAlive(flare));
    }

    /// <summary>Flat ground at height 5 round the origin, a house of 8 x 8 m on it, and the walkable grid baked.</summary>
    private void Town()
    {
        // 129 samples over 256 m are one every 2 m. The object is shifted by half its size so that
        // the origin lies in the middle.
        var data = new TerrainData(129, new Vector3(256, 40, 256));
        data.SetHeights((_, _) => 5f);
        var ground = new GameObject(LevelNames.GROUND);
        ground.Transform.Position = new Vector3(-128, 0, -128);
        ground.AddComponent<Terrain>().Data = data;
        ground.AddComponent<TerrainCollider>();
        ground.Layer = LevelLayers.GROUND;
        var house = new GameObject("house") { Layer = LevelLayers.BUILDINGS };
        // The box is 6 m high with its middle at 8, so it stands on the ground at 5 and reaches
        // 11. Its walls are at 4 m on X and Z, the limits the chase test uses.
        house.Transform.Position = new Vector3(0, 8, 0);
        house.AddComponent<BoxCollider>().Size = new Vector3(8, 6, 8);
    }

    /// <summary>
    /// Goes through the whole chase: noticing, the way round an obstacle, the first maul, and
    /// giving up.
    /// </summary>
    [Fact]
    public void A_zombie_that_hears_the_player_chases_round_the_house_and_mauls_when_it_catches_up()
    {
        var client = OfflineRoom();
        Town();
        Level();
        NetworkEvents.fireReady();
        // The path round the house needs the grid, so its absence is reported here and not as a
        // zombie that stands still.
        Assert.NotNull(Navigation.Grid);
        var avatar = new GameObject("player");
        avatar.Transform.Position = new Vector3(14, 5, 6);
        var life = avatar.AddComponent<Life>();
        avatar.AddComponent<Player>();
        Player.model = avatar;
        NetworkUserList.users.Add(new NetworkUser("Ann", "Ann", "", "Offline_1", 0, client.LocalPlayer) { avatar = avatar });
        // The player is 14 m off on X and 18 on Z, within 24 on each axis, and the line between
        // the two passes beside the house, so the zombie can both hear and see him.
        Stance.range = 24;

        var zombie = ((GameObject)client.Instantiate("Prefabs/Game/civilianZombie_3", new Vector3(0, 6, -12), Quaternion.Identity)!.Root!).GetComponent<Zombie>()!;
        Host.StepSeconds(1.5);
        Assert.True(zombie.agro, "it heard and saw the player");
        Assert.Same(avatar, zombie.target);

        // The player steps behind the house: the way to him goes round it.
        avatar.Transform.Position = new Vector3(0, 5, 9);
        Stance.range = 16;
        // Through the house is the body's middle within its walls. The walkable grid's cells are a metre wide and
        // stay open while their centre keeps the body's radius from a wall, so the middle may come up to a wall
        // (most often at a corner, where it came within 4.3 m on both axes now and then).
        var through = "";
        // Ends at the first loss of health, so exactly one maul is measured, or after 12 s at 60
        // frames a second.
        for (int i = 0; i < 60 * 12 && life.health == 100; i++)
        {
            Host.StepFrame();
            var z = zombie.Transform.Position;
            if (through.Length == 0 && MathF.Abs(z.X) < 4f && MathF.Abs(z.Z) < 4f) through = $" at {z}";
        }
        Assert.True(through.Length == 0, "the zombie walked through the house" + through);
        Assert.True(life.health < 100, $"the zombie caught up and mauled, it stands at {zombie.Transform.Position}");
        Assert.Equal(Zombie.MAULED, life.death);
        // One maul without skill or vest costs 10, the first row of the damage table.
        Assert.Equal(90, life.health);

        // The player runs off past the leash: the chase ends.
        avatar.Transform.Position = new Vector3(100, 5, 100);
        Host.StepSeconds(1);
        Assert.False(zombie.agro);
        Assert.Null(zombie.target);
    }

    /// <summary>
    /// The player stands 12 m south of the deer, so the flight must lead toward greater Z.
    /// </summary>
    [Fact]
    public void A_deer_that_notices_the_player_runs_twenty_to_twenty_nine_metres_away_and_calms_there()
    {
        var client = OfflineRoom();
        Town();
        Level();
        NetworkEvents.fireReady();
        var avatar = new GameObject("player");
        avatar.Transform.Position = new Vector3(-30, 5, -30);
        avatar.AddComponent<Life>();
        Player.model = avatar;
        NetworkUserList.users.Add(new NetworkUser("Ann", "Ann", "", "Offline_1", 0, client.LocalPlayer) { avatar = avatar });
        Stance.range = 16;
        var deer = ((GameObject)client.Instantiate(SpawnAnimals.DEER, new Vector3(-30, 6, -18), Quaternion.Identity)!.Root!).GetComponent<Animal>()!;
        Host.StepSeconds(2);
        Assert.True(deer.scared, "12 m off, within a standing player's 16");
        var flee = deer.fleePoint;
        float away = Vector2.Distance(new Vector2(flee.X, flee.Z), new Vector2(-30, -18));
        // The distance is drawn from where the deer stood when it took fright, which may be a step from where it came.
        float stepped = Vector2.Distance(new Vector2(deer.Transform.Position.X, deer.Transform.Position.Z), new Vector2(-30, -18));
        // The distance drawn is a whole number from 20 to 29; a tenth covers rounding, and the
        // deer's own shift from its starting place widens the range on both sides.
        Assert.InRange(away, 19.9f - stepped, 29.1f + stepped);
        Assert.True(flee.Z > -18, "away from the player, who stands to the south");

        // The player walks off out of range; the deer gets there and calms.
        avatar.Transform.Position = new Vector3(-100, 5, -100);
        // Ten seconds for at most 29 m. The player has gone out of range first, or he might
        // frighten the deer again when it arrives.
        Host.StepSeconds(10);
        Assert.False(deer.scared);
        Assert.True(Vector2.Distance(new Vector2(deer.Transform.Position.X, deer.Transform.Position.Z), new Vector2(flee.X, flee.Z)) < 1.5f);
        Host.StepSeconds(2);
        Assert.False(deer.moving);
    }

    [Fact]
    public void A_zombie_switches_only_to_a_strictly_nearer_player_and_rests_with_agro_set_when_its_target_goes()
    {
        // Three players at 10, 10 and 3 m: the second ties with the first and must not win, the
        // third is nearer and must.
        var client = OfflineRoom();
        Level();
        NetworkEvents.fireReady();
        GameObject Avatar(int actor, Vector3 at)
        {
            var a = new GameObject("p" + actor);
            a.Transform.Position = at;
            a.AddComponent<Life>();
            NetworkUserList.users.Add(new NetworkUser("p" + actor, "p" + actor, "", "id" + actor, 0, Remote(actor)) { avatar = a });
            return a;
        }
        var far = Avatar(5, new Vector3(10, 0, 0));
        var same = Avatar(6, new Vector3(0, 0, 10));
        var near = Avatar(7, new Vector3(3, 0, 0));
        var zombie = ((GameObject)client.Instantiate("Prefabs/Game/policeZombie_1", Vector3.Zero, Quaternion.Identity)!.Root!).GetComponent<Zombie>()!;
        Host.StepFrame();
        // Put back on the origin because a frame may have shifted it, and the tie between the
        // first two needs exactly equal distances.
        zombie.Transform.Position = Vector3.Zero;

        // The users are taken by index in the order in which Avatar added them: 0 at X 10, 1 at Z
        // 10, 2 at X 3.
        zombie.askAgro(NetworkUserList.users[0].player!);
        Assert.True(zombie.agro);
        Assert.Same(far, zombie.target);
        zombie.askAgro(NetworkUserList.users[1].player!);
        Assert.Same(far, zombie.target);
        zombie.askAgro(NetworkUserList.users[2].player!);
        Assert.Same(near, zombie.target);

        // A noise means nothing to a chasing zombie.
        zombie.attract(new Vector3(1, 0, 1));
        Assert.False(zombie.search);

        // The target leaves: the zombie rests, but stays set on chasing, so noises still mean nothing.
        EngineObject.Destroy(near);
        // Three seconds let the zombie notice that its target is gone and come to rest.
        Host.StepSeconds(3);
        Assert.True(zombie.agro);
        Assert.False(zombie.moving);
        zombie.attract(new Vector3(1, 0, 1));
        Assert.False(zombie.search);
        _ = same;
    }

    [Fact]
    public void A_zombie_is_carried_over_a_link_in_a_quarter_of_a_second_and_chases_on()
    {
        var client = OfflineRoom();
        // Two grounds parted by a trench 6 m deep along z = 0, and a link over it.
        var data = new TerrainData(129, new Vector3(256, 40, 256));
        // The function is given metres from the terrain's corner, so 128 is Z 0 in the world.
        // Ground within 2.5 m of it drops to 0 and the rest stays at 6.
        data.SetHeights((_, z) => MathF.Abs(z - 128) < 2.5f ? 0f : 6f);
        var ground = new GameObject(LevelNames.GROUND);
        ground.Transform.Position = new Vector3(-128, 0, -128);
        ground.AddComponent<Terrain>().Data = data;
        ground.AddComponent<TerrainCollider>();
        Level();
        NetworkEvents.fireReady();
        // Added after the ready event, when the grid exists. It joins points 6 m on either side of
        // the trench's middle, so a crossing is 12 m long.
        Navigation.AddLink(new Vector3(0, 6, -6), new Vector3(0, 6, 6));
        var avatar = new GameObject("player");
        avatar.Transform.Position = new Vector3(0, 6, 12);
        var life = avatar.AddComponent<Life>();
        avatar.AddComponent<Player>();
        Player.model = avatar;
        NetworkUserList.users.Add(new NetworkUser("Ann", "Ann", "", "Offline_1", 0, client.LocalPlayer) { avatar = avatar });
        // The player is 26 m away across the trench, which a range of 32 covers.
        Stance.range = 32;
        var zombie = ((GameObject)client.Instantiate("Prefabs/Game/farmerZombie_1", new Vector3(0, 7, -14), Quaternion.Identity)!.Root!).GetComponent<Zombie>()!;

        // The crossing is timed from its first step (the tick after the agent stops at the link).
        float onAt = -1, offAt = -1;
        bool reached = false;
        for (int i = 0; i < 60 * 12 && life.health == 100; i++)
        {
            Host.StepFrame();
            // The pattern is also false when the agent is null, so a zombie without one counts as
            // off the link.
            bool on = zombie.agent is { IsOnOffMeshLink: true };
            reached |= on;
            // A linkStart other than 0 shows that the carrying has begun; on the frame when the
            // agent merely stops at the link it is still 0.
            if (on && zombie.linkStart != 0 && onAt < 0) onAt = zombie.linkStart;
            if (!on && onAt >= 0 && offAt < 0) offAt = Time.RealtimeSinceStartup;
        }
        Assert.True(reached, "the zombie reached the link");
        // The quarter second is the least. Above it are allowed 0.03 s, one frame of 1/60 s
        // because the end is seen at a frame's edge, and a millisecond for rounding, about 0.298 s
        // in all.
        Assert.InRange(offAt - onAt, 0.25f, 0.25f + 0.03f + 1 / 60f + 1e-3f);
        Assert.True(life.health < 100, $"it chased on over the link and mauled; it stands at {zombie.Transform.Position}");
    }
}
