/*
 * Checks two parts of the world: the trees and rocks that SpawnResources keeps in numbered slots,
 * and the blood splashes that Blood lays under NetworkEffects.model. The resource tests write a
 * slot's health directly, strike with chop, then read back the standing model, the items lying in
 * the regions and the logged remote calls. The blood tests enter through NetworkEffects.askEffect
 * or Blood.place and count what shows. Health, regions and the blood pool are static state, so
 * results are read from there rather than from return values, and Host steps the game clock
 * whenever a result needs time to pass.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>Trees and rocks on the master: blows, felling, drops and stumps; and the blood splashes with their pool.</summary>
public class WorldResourceBloodTests : WorldTestBase
{
    private static Transform Slot(int i) => SpawnResources.slot(i)!;

    /// <summary>
    /// Names what fills the slot at this moment, a tree model before felling and STUMP after it.
    /// The slot must exist and hold something, or the read throws and fails the test.
    /// </summary>
    private static string Standing(int i) => SpawnResources.standing(Slot(i))!.Name;

    /// <summary>
    /// Sums over every region, because drops scatter round the trunk and may land across a region's
    /// border.
    /// </summary>
    private static int GroundItems() => SpawnItems.regions.Cast<ItemRegion>().Sum(r => r.items.Count);

    [Fact]
    public void Every_slot_starts_with_100_to_109_health()
    {
        Assert.Equal(3, SpawnResources.health.Length);
        Assert.All(SpawnResources.health, h => Assert.InRange(h, 100, 109));
    }

    /// <summary>
    /// Health 50 less 49 leaves 1 and the oak still stands, so damage alone gives no drops. The
    /// next blow of 1 reaches exactly 0, which is already enough to fell it.
    /// </summary>
    [Fact]
    public void The_blow_that_brings_health_to_zero_fells_the_tree_and_later_blows_do_nothing()
    {
        SpawnResources.health[0] = 50;
        var avatar = new GameObject("avatar");
        var skills = avatar.AddComponent<Skills>();
        // The frame runs before experience is zeroed, so nothing the component does on starting up
        // can add to the 2 to 4 points expected from the felling.
        Host.StepFrame();
        skills.experience = 0;
        SpawnResources.chop(0, 49, avatar);
        Assert.Equal(1, SpawnResources.health[0]);
        Assert.Equal(ResourceModels.OAK, Standing(0));
        Assert.Equal(0, GroundItems());

        SpawnResources.chop(0, 1, avatar);
        Assert.Equal(0, SpawnResources.health[0]);
        Assert.Equal(SpawnResources.STUMP, Standing(0));
        Assert.InRange(skills.experience, 2, 4);
        int drops = GroundItems();
        Assert.InRange(drops, 6, 9);
        Assert.Contains(LogLines, l => l.Message.StartsWith("tellEffect tree_0 ", StringComparison.Ordinal));
        Assert.Contains(LogLines, l => l.Message.StartsWith("tellSound Resources/timber ", StringComparison.Ordinal));

        // A second blow in the same frame finds it felled: no experience, no effect, no drops.
        int xp = skills.experience;
        SpawnResources.chop(0, 30, avatar);
        SpawnResources.delete(0);
        Host.StepFrame();
        Assert.Equal(xp, skills.experience);
        Assert.Equal(drops, GroundItems());
        var slot = Slot(0);
        // A single child after the frame step means that the oak has gone and that the extra blow
        // and delete put no second stump in the slot.
        Assert.Equal(1, slot.ChildCount);
        Assert.Equal(SpawnResources.STUMP, slot.GetChild(0).Name);
        Assert.Equal(Vector3.Zero, slot.GetChild(0).LocalPosition);
        // The stump stands upright in its slot: its mesh turns back the slot's -90 degrees about x.
        var stumpMesh = slot.GetChild(0).Find("model")!;
        Assert.Equal(1f, Vector3.Dot(stumpMesh.Up, Vector3.UnitY), 3);
        Assert.False(SpawnResources.isTree(0));
    }

    /// <summary>
    /// Damage far above the remaining health, 100 against 5, still ends in an ordinary stump, and a
    /// null striker is accepted. Slot 1 answers with the smash sound where slot 0 gave timber. The
    /// oak in slot 0 shows that the indexes -1 and 99 neither throw nor fall through to another
    /// slot.
    /// </summary>
    [Fact]
    public void A_blow_struck_by_nobody_fells_without_experience_and_a_bad_index_is_ignored()
    {
        SpawnResources.health[1] = 5;
        SpawnResources.chop(1, 100, null);
        Assert.Equal(SpawnResources.STUMP, Standing(1));
        Assert.Contains(LogLines, l => l.Message.StartsWith("tellSound Resources/smash ", StringComparison.Ordinal));
        SpawnResources.chop(-1, 100, null);
        SpawnResources.chop(99, 100, null);
        SpawnResources.delete(99);
        Assert.Equal(ResourceModels.OAK, Standing(0));
    }

    [Fact]
    public void Drops_come_six_to_nine_with_the_chances_of_a_bound_drawn_anew_at_each_test_on_a_circle_short_of_a_full_turn()
    {
        // The shares below are sampled and compared after rounding to one decimal, so the fixed
        // seed keeps the outcome the same from run to run.
        GameRandom.Seed(2024);
        var counts = new int[10];
        var at = new Vector3(10, 5, -20);
        const int runs = 8000;
        int palmExtra2 = 0, rare = 0, trees = 0;
        for (int run = 0; run < runs; run++)
        {
            var drops = new List<(int id, Vector3 p)>();
            string kind = run % 2 == 0 ? ResourceModels.ROCK : ResourceModels.PALM;
            SpawnResources.dropAll(kind, at, (id, p) => drops.Add((id, p)));
            bool rock = kind == ResourceModels.ROCK;
            // Coconuts come on top of a palm's ordinary drops, so they are left out before the six
            // to nine are counted.
            var main = drops.Where(d => d.id != SpawnResources.COCONUT).ToArray();
            counts[main.Length]++;
            if (!rock && drops.Count(d => d.id == SpawnResources.COCONUT) == 2) palmExtra2++;
            foreach (var (id, p) in drops)
            {
                float r = rock ? 4f : 2.5f;
                var d = p - at;
                Assert.Equal(1f, d.Y, 4);
                Assert.Equal(r, MathF.Sqrt(d.X * d.X + d.Z * d.Z), 3);
                // Measures the angle from +Z towards +X. Atan2 returns negative values for the far
                // half of the circle, and adding a full turn brings them into the range the bound
                // is stated in.
                float angle = MathF.Atan2(d.X, d.Z);
                if (angle < 0) angle += MathF.Tau;
                Assert.InRange(angle, 0f, 5.2801f);
                if (rock) Assert.Contains(id, new[] { SpawnResources.ROCK_DROP, SpawnResources.ROCK_RARE });
                else
                {
                    Assert.Contains(id, new[] { SpawnResources.TREE_COMMON, SpawnResources.TREE_OTHER, SpawnResources.TREE_RARE, SpawnResources.COCONUT });
                    if (id != SpawnResources.COCONUT) trees++;
                    if (id == SpawnResources.TREE_RARE) rare++;
                }
            }
        }
        // The loop bound is drawn from 6 to 9 at each test, so a run stops at 6 with chance 1/4.
        // It stops at 7 with 3/4 × 2/4 = 0.375, at 8 with 3/4 × 2/4 × 3/4 = 0.28125, and at 9 with
        // the remaining 0.09375. A bound drawn once would give 0.25 for each count.
        Assert.Equal(0.25, counts[6] / (double)runs, 1);
        Assert.Equal(0.375, counts[7] / (double)runs, 1);
        Assert.Equal(0.28125, counts[8] / (double)runs, 1);
        Assert.Equal(0.09375, counts[9] / (double)runs, 1);
        // Palms are every second run, hence the half; one palm in two yields exactly two coconuts.
        Assert.Equal(0.5, palmExtra2 / (runs / 2.0), 1);
        Assert.InRange(rare / (double)trees, 0.02, 0.03);
    }

    [Fact]
    public void The_nearest_reflection_node_gives_its_reflection_and_the_first_wins_a_tie()
    {
        var nodes = new GameObject("cubemaps");
        nodes.Transform.SetParent(Root.Transform, false);
        foreach (float x in (float[])[-10f, 10f, 30f])
        {
            var n = new GameObject("node");
            n.Transform.SetParent(nodes.Transform, false);
            n.Transform.Position = new Vector3(x, 0, 0);
        }
        Reflector.build();
        Assert.Equal(3, Reflector.cubemaps!.Length);
        // The origin lies 10 m from both node 0 and node 1, so only the tie rule decides. At x =
        // 15 node 1 is 5 m away and node 2 is 15 m away.
        Assert.Equal(0, Reflective.nearest(Vector3.Zero));
        Assert.Equal(1, Reflective.nearest(new Vector3(15, 0, 0)));
        Assert.Equal(2, Reflective.nearest(new Vector3(100, 0, 0)));
        // Node 1 has its image; node 2 has none, and its object takes the tints with an empty cube.
        var image = new Cubemap(4, "node 1");
        Host.Runtime.Resources.Register($"Cubemaps/{Reflector.level}/Node_1/reflection", image);
        Material Shiny(float x, string shader, out Reflective reflective)
        {
            var shiny = new GameObject("shiny");
            shiny.Transform.Position = new Vector3(x, 0, 0);
            var r = shiny.AddComponent<MeshRenderer>();
            // The material must be in place before Reflective is added, since the component sets
            // its properties on being added: the assertions read them before any frame is stepped.
            r.Material = new Material(ShaderKind.Lit, Color.White, shader);
            reflective = shiny.AddComponent<Reflective>();
            return r.Material;
        }
        var near = Shiny(12, Reflective.SHADER, out var first);
        Assert.Equal(1, first.closest);
        Assert.Same(image, near.GetTexture(Material.CubeProperty));
        Assert.Equal(Reflective.REFLECTION, near.GetColor("_ReflectColor"));
        Assert.Equal(Reflective.SPECULAR, near.GetColor("_SpecColor"));
        Assert.Equal(Reflective.SHINE, near.GetFloat("_Shininess"));
        var bare = Shiny(40, Reflective.SHADER, out _);
        Assert.True(bare.HasProperty(Material.CubeProperty));
        Assert.Null(bare.GetTexture(Material.CubeProperty));
        Assert.Equal(Reflective.SHINE, bare.GetFloat("_Shininess"));
        // Another shader takes nothing.
        var plain = Shiny(12, "Standard", out _);
        Assert.False(plain.HasProperty(Material.CubeProperty) || plain.HasProperty("_Shininess"));
        // Reflective does its work once and is gone after a frame, so a later change of material
        // or position is not followed.
        Host.StepFrame();
        Assert.Empty(EngineObject.FindObjectsOfType<Reflective>());
    }

    // ---- blood ----

    [Fact]
    public void With_gore_off_a_hit_on_flesh_goes_whole_and_leaves_no_blood()
    {
        GameSettings.gore = false;
        NetworkEffects.askEffect("Effects/flesh", new Vector3(0, 1, 0), Quaternion.Identity, -1f);
        Host.StepFrame();
        Assert.Equal(0, NetworkEffects.tool!.count);
        Assert.Equal(0, Blood.showing);
        Assert.Equal(0, NetworkEffects.model!.Transform.ChildCount);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(15.9f, 1)]
    [InlineData(16.5f, 0)]
    public void A_bleeding_player_leaves_a_splash_on_the_ground_only_within_16_m(float height, int splashes)
    {
        NetworkEffects.askEffect("Effects/bleed", new Vector3(3, height, 3), Quaternion.Identity, 16f);
        Assert.Equal(splashes, Blood.showing);
        if (splashes == 0) return;
        var decal = NetworkEffects.model!.Transform.Children.Single(c => c.Name == "blood");
        // The splash lies just above the ground at height 0 whatever the height of the wound, with
        // a size varied by up to a quarter. Its forward axis points straight up.
        Assert.InRange(decal.Position.Y, 0.04f, 0.06f);
        Assert.InRange(decal.LocalScale.X, 0.75f, 1.25f);
        Assert.Equal(1f, Vector3.Dot(decal.Forward, Vector3.UnitY), 3);
    }

    [Fact]
    public void Splashes_come_from_a_fixed_pool_and_never_outlive_20_s()
    {
        // The 100 placements take 5 s in steps of 0.05 s and outnumber the pool, so the count
        // stops at its size because objects are reused, not because splashes expire.
        for (int i = 0; i < 100; i++)
        {
            Blood.place(i % Blood.VARIANTS, new Vector3(i, 0.05f, 0), VectorMath.LookRotation(Vector3.UnitY), 1f);
            Host.StepFrame(0.05);
        }
        Assert.Equal(Blood.VARIANTS * Blood.PER_VARIANT, Blood.pooled);
        Assert.Equal(Blood.VARIANTS * Blood.PER_VARIANT, Blood.showing);
        // The newest splash was laid on the oldest one's object, at the new place.
        Assert.Contains(NetworkEffects.model!.Transform.Children, c => c.Name == "blood" && c.Position.X == 99f);
        Assert.DoesNotContain(NetworkEffects.model!.Transform.Children, c => c.Name == "blood" && c.Position.X == 0f);

        // The newest splash is now LIFETIME - 0.95 s old, still showing but fading, while older
        // ones have ended. Another 1.1 s carries it past its end. The pooled count stays the same
        // because ended splashes are hidden, not destroyed.
        Host.StepSeconds(Blood.LIFETIME - 1);
        Assert.InRange(Blood.showing, 1, Blood.VARIANTS * Blood.PER_VARIANT - 1);
        var fading = NetworkEffects.model!.Transform.Children.First(c => c.GameObject.ActiveSelf).GetComponentInChildren<MeshRenderer>()!;
        Assert.True(fading.Material!.Color.A < 0.9f);
        Host.StepSeconds(1.1);
        Assert.Equal(0, Blood.showing);
        Assert.Equal(Blood.VARIANTS * Blood.PER_VARIANT, Blood.pooled);
    }
}
