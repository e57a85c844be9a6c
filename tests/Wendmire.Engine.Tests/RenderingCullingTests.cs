/*
 * Checks what decides whether, how finely and in what order things are drawn: view culling, levels
 * of detail, merged meshes, image passes, frame time figures and the sun's shadow map. The culling
 * tests build a ViewCulling from a camera, a pixel height and a distance beyond which all is
 * hidden, then ask it about boxes on the camera's axis or beside it. Batches are filled first and
 * then flushed, rebuilt or left to the frame step. The shadow tests compare one view or frame of
 * casters with the last one drawn. Tests that create GameObjects hold a host for as long as they
 * run; the frame time and shadow tests need none.
 */
using System.Numerics;

namespace Wendmire.Engine.Tests;

public class RenderingCullingTests : IDisposable
{
    /// <summary>
    /// Has to exist before a camera or other object is made, and is renewed for each case because
    /// xUnit builds the class again.
    /// </summary>
    private readonly RenderingTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// No pose is set, so the camera sits at the origin and looks along +z, and a box's z is simply
    /// its distance. The far clip is fixed at 1000 because the cases count on it: 1200 must be cut
    /// and 600 must not.
    /// </summary>
    private static Camera LookingAlongZ()
    {
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.FarClipPlane = 1000f;
        return cam;
    }

    /// <summary>
    /// A cube with its centre at height 0; size is the full edge, so its near face is at z - size /
    /// 2.
    /// </summary>
    private static Bounds Box(float z, float size, float x = 0) => new(new Vector3(x, 0, z), new Vector3(size));

    /// <summary>
    /// The columns are name, x, z, size and whether it is drawn. For the crate, a view 60 degrees
    /// high on 720 pixels would show 0.3 m at 600 m as about 0.3 pixels, but at 30 m as about 6.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> boxes => new()
    {
        { "ahead", 0, 50, 2, true },
        { "behind", 0, -50, 2, false },
        { "far off to the side", 400, 50, 2, false },
        { "past the far clip", 0, 1200, 2, false },
        { "a crate far off is under a pixel", 0, 600, 0.3f, false },
        { "the same crate nearby", 0, 30, 0.3f, true },
        // Straddling the eye: nearer than its own size, so never thought small.
        { "around the eye", 0, 0, 2f, true },
    };

    [Theory]
    [MemberData(nameof(boxes))]
    public void The_view_keeps_what_it_can_show(string what, float x, float z, float size, bool drawn)
    {
        // An infinite distance means that nothing is hidden by fog, so only the view, the far clip
        // and the size on screen decide.
        var view = new ViewCulling(LookingAlongZ(), 720, float.PositiveInfinity);
        // Compared inside Assert.True so that a failure can print the name of the case.
        Assert.True(drawn == view.Draws(0, Box(z, size, x), out _, out _), what);
    }

    // The distance a level is picked at for a box 100 m off, against where the reaches were set (60 degrees on
    // the screen's 720 pixels): a narrower view shows it nearer, a wider one never coarser.
    public static TheoryData<string, float, int, float> zooms => new()
    {
        { "the screen at the reaches' own field of view", 60f, 720, 100f },
        { "a wide screen view", 90f, 720, 100f },
        { "aiming down a sight at 30 degrees", 30f, 720, 100f * MathF.Tan(15f * MathF.PI / 180f) / MathF.Tan(30f * MathF.PI / 180f) },
        // A scope's lens: 256 pixels at 5 degrees shows 4.7 times larger than the screen does at 60.
        { "a scope into a small texture", 5f, 256, 100f * 720f * MathF.Tan(2.5f * MathF.PI / 180f) / (256f * MathF.Tan(30f * MathF.PI / 180f)) },
        { "a wide view into a small texture", 60f, 256, 100f },
    };

    /// <summary>
    /// The distance is scaled by tan(fov / 2) / tan(30) times 720 / pixelHeight, and the factor is
    /// held at 1 or less. At 30 degrees, 100 m counts as about 46.4, and through the scope as about
    /// 21.3. The 90 degree view would give 173 and the small 60 degree texture 281, but both stay
    /// at 100.
    /// </summary>
    [Theory]
    [MemberData(nameof(zooms))]
    public void A_view_takes_the_levels_of_detail_of_the_size_it_shows_things_at(string what, float fieldOfView, int pixelHeight, float expected)
    {
        var cam = LookingAlongZ();
        cam.FieldOfView = fieldOfView;
        var view = new ViewCulling(cam, pixelHeight, float.PositiveInfinity, detail: 1f, screenHeight: 720);
        Assert.True(MathF.Abs(view.LodDistance(100f) - expected) < 0.01f, $"{what}: {view.LodDistance(100f)} for {expected}");
        // The quality level's own scale still holds on top of the zoom.
        var finer = new ViewCulling(cam, pixelHeight, float.PositiveInfinity, RenderQuality.DetailScale(1), screenHeight: 720);
        Assert.True(MathF.Abs(finer.LodDistance(20f) - RenderQuality.LodDistance(20f, RenderQuality.DetailScale(1)) * expected / 100f) < 0.01f, what);
    }

    [Fact]
    public void A_higher_quality_keeps_smaller_things()
    {
        // The same box and view are used for both levels, so only the detail scale can move it
        // across the size limit: dropped at level 0, kept at level 2.
        var box = Box(600, 0.6f);
        Assert.False(new ViewCulling(LookingAlongZ(), 720, float.PositiveInfinity, RenderQuality.DetailScale(0)).Draws(0, box, out _, out _));
        Assert.True(new ViewCulling(LookingAlongZ(), 720, float.PositiveInfinity, RenderQuality.DetailScale(2)).Draws(0, box, out _, out _));
    }

    [Fact]
    public void The_highest_level_keeps_its_finer_levels_of_detail_near_and_level_ones_reach_far_off()
    {
        // A larger scale makes things count as nearer, which picks finer meshes. The highest level
        // uses its full scale only up to FullDetailReach, and beyond that its distance grows more
        // steeply.
        float top = RenderQuality.DetailScale(RenderQuality.Highest), one = RenderQuality.DetailScale(1);
        // Near the eye the whole scale holds; the lower levels are the distance over their scale everywhere.
        Assert.Equal(10f / top, RenderQuality.LodDistance(10f, top), 4);
        Assert.Equal(200f / one, RenderQuality.LodDistance(200f, one), 4);
        // The lowest level leaves the distance as it is.
        Assert.Equal(200f, RenderQuality.LodDistance(200f, RenderQuality.DetailScale(0)), 4);
        // Far off the highest level's distance grows as level one's does: never picking a coarser mesh than
        // level one, and never a finer one than its own near scale would.
        float at100 = RenderQuality.LodDistance(100f, top), at200 = RenderQuality.LodDistance(200f, top);
        // The rise over the last 100 m shows the slope beyond the near part by itself. This needs
        // FullDetailReach to be no more than 100; a longer reach would mix both slopes into the
        // difference.
        Assert.Equal(100f / RenderQuality.FarDetailScale, at200 - at100, 3);
        Assert.InRange(at200, 200f / top, 200f / one);
        // No jump where the near part ends, and it never falls, so a mesh cannot flicker between two levels.
        float reach = RenderQuality.FullDetailReach;
        // A millimetre past the reach must give the same value to two decimals, so the two parts
        // of the curve meet.
        Assert.Equal(RenderQuality.LodDistance(reach, top), RenderQuality.LodDistance(reach + 1e-3f, top), 2);
        for (float d = 0; d < 400; d += 7.5f) Assert.True(RenderQuality.LodDistance(d + 7.5f, top) > RenderQuality.LodDistance(d, top), $"{d} m");
    }

    [Fact]
    public void Fog_hides_what_lies_wholly_past_its_end()
    {
        // The box at 305 is 20 deep and starts at 295, inside the 300; the one at 400 starts at
        // 390 and is wholly hidden.
        var view = new ViewCulling(LookingAlongZ(), 720, hiddenBeyond: 300f);
        Assert.True(view.Draws(0, Box(305, 20), out _, out _)); // its near face is inside the fog's end
        Assert.False(view.Draws(0, Box(400, 20), out _, out _));
    }

    /// <summary>
    /// Spherical takes the sphere round the box: a 40 m cube has a radius of 20 * sqrt(3), about
    /// 34.6. At 260 its edge is about 225 away and within 250, at 300 about 265 and past it.
    /// </summary>
    [Theory]
    [InlineData(false, 260f, false)] // centre 260 m away, past 250
    [InlineData(true, 260f, true)]   // spherical: its near edge (about 225 m) is within 250
    [InlineData(true, 300f, false)]
    public void Layer_distances_cut_by_centre_or_by_the_near_edge(bool spherical, float z, bool drawn)
    {
        var cam = LookingAlongZ();
        // One entry for each of the 32 layers. Those left at 0 set no distance, which the check on
        // layer 9 depends on.
        var distances = new float[32];
        distances[8] = 250f;
        cam.LayerCullDistances = distances;
        cam.LayerCullSpherical = spherical;
        var view = new ViewCulling(cam, 720, float.PositiveInfinity);
        Assert.Equal(drawn, view.Draws(8, Box(z, 40), out _, out _));
        // Another layer without a distance of its own is drawn out to the far clip.
        Assert.True(view.Draws(9, Box(z, 40), out _, out _));
    }

    [Fact]
    public void A_layer_left_out_of_the_mask_is_never_drawn()
    {
        var cam = LookingAlongZ();
        // Clears bit 5 and leaves the others set, so the box 20 m ahead can only be refused
        // because of its layer.
        cam.CullingMask = ~(1 << 5);
        var view = new ViewCulling(cam, 720, float.PositiveInfinity);
        Assert.False(view.Draws(5, Box(20, 2), out _, out _));
    }

    [Fact]
    public void Distances_to_the_centre_and_to_the_box_are_both_reported()
    {
        var view = new ViewCulling(LookingAlongZ(), 720, float.PositiveInfinity);
        // The box is 20 deep, so its near face lies 10 before its centre: 100 and 90.
        Assert.True(view.Draws(0, Box(100, 20), out float centre, out float toBox));
        Assert.Equal(100f, centre, 3);
        Assert.Equal(90f, toBox, 3);
    }

    /// <summary>
    /// The end is the smaller of the fog's end and the far clip. A start of 400 would lie behind an
    /// end of 300 and leave no room to fade, so it becomes 270, nine tenths of that end; a start
    /// already before the end stays as it is.
    /// </summary>
    [Theory]
    [InlineData(true, 50f, 300f, 1000f, 50f, 300f)]
    [InlineData(true, 50f, 300f, 200f, 50f, 200f)]   // the view fades out before the far clip cuts it
    [InlineData(true, 400f, 900f, 300f, 270f, 300f)] // a start beyond the new end moves in front of it
    public void Fog_ends_no_further_than_the_far_clip(bool fog, float start, float end, float far, float wantStart, float wantEnd)
    {
        var s = new RenderSettingsState { Fog = fog, FogStartDistance = start, FogEndDistance = end };
        var (a, b) = ViewCulling.FogRange(s, far);
        Assert.Equal(wantStart, a, 3);
        Assert.Equal(wantEnd, b, 3);
    }
}

/// <summary>
/// Covers the choice of a mesh by distance and the two ways of merging meshes: StaticBatch, which
/// is flushed once filled, and ResourceBatch, which follows its models from frame to frame.
/// </summary>
public class RenderingLodAndBatchTests : IDisposable
{
    private readonly RenderingTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each reach is where the next level begins, not the last distance of its own: 79.9 takes
    /// level 0 and 80 already takes level 1. Beyond the last reach the coarsest mesh is kept
    /// however far off it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(79.9f, 0)]
    [InlineData(80f, 1)]
    [InlineData(449f, 2)]
    [InlineData(10_000f, 3)]
    public void A_level_reaches_up_to_its_distance(float distance, int level)
    {
        // The cubes are separate objects of different sizes, so Assert.Same can tell which level
        // was returned.
        var meshes = Enumerable.Range(0, 4).Select(i => MeshFactory.Cube(1 + i)).ToArray();
        var lod = new MeshLod(meshes, [80f, 200f, 450f]);
        Assert.Equal(level, lod.LevelFor(distance));
        Assert.Same(meshes[level], lod.For(distance));
    }

    [Fact]
    public void Levels_need_a_mesh_and_growing_reaches()
    {
        Assert.Throws<ArgumentException>(() => new MeshLod([], []));
        // There must be one reach fewer than there are meshes, because the last mesh has no end;
        // two meshes with no reach are refused.
        Assert.Throws<ArgumentException>(() => new MeshLod([MeshFactory.Cube(), MeshFactory.Cube()], []));
        // Reaches must grow with the level. With 100 before 50, the middle level would have no
        // range of its own.
        Assert.Throws<ArgumentException>(() => new MeshLod([MeshFactory.Cube(), MeshFactory.Cube(), MeshFactory.Cube()], [100f, 50f]));
    }

    [Fact]
    public void A_renderer_without_levels_draws_its_mesh_at_every_distance()
    {
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Cube();
        // With no levels set, MeshAt falls back to the renderer's own mesh.
        Assert.Same(r.Mesh, r.MeshAt(10_000));
    }

    /// <summary>A builder that remembers the cubes it was given.</summary>
    private sealed class Cubes(Vector3 origin) : IMeshBuilder
    {
        /// <summary>
        /// The tests add to this list directly; only its count matters to the meshes that are
        /// built.
        /// </summary>
        public readonly List<Vector3> centres = new();
        /// <summary>
        /// Lets the batch pass over a square that was asked for but never filled.
        /// </summary>
        public bool IsEmpty => centres.Count == 0;
        public Vector3 Origin => origin;
        public float[] LevelReach => [50f];

        /// <summary>
        /// Two or more cubes give a second, smaller level and a single cube gives only the full
        /// one, so the presence of a Lod on the result shows how many cubes reached this builder.
        /// </summary>
        public Mesh[] BuildLevels(string name)
        {
            var full = MeshFactory.Cube();
            return centres.Count > 1 ? [full, MeshFactory.Cube(0.5f)] : [full];
        }
    }

    [Fact]
    public void Scenery_merges_per_material_and_square_and_keeps_its_levels()
    {
        var stone = new Material(ShaderKind.Lit, Color.Gray, "stone");
        var wood = new Material(ShaderKind.Lit, Color.Yellow, "wood");
        // The squares are 100 m wide, and the factory receives the origin of the square rather
        // than the position asked for.
        var batch = new StaticBatch<Cubes>((_, origin) => new Cubes(origin), 100f);
        batch.At(stone, new Vector3(10, 0, 10)).centres.Add(Vector3.Zero);
        batch.At(stone, new Vector3(90, 5, 40)).centres.Add(Vector3.One); // same square
        // -10 / 100 must round down to -1. Cutting it off towards 0 would merge this cube into the
        // square to the east.
        batch.At(stone, new Vector3(-10, 0, 10)).centres.Add(Vector3.One); // the square to the west
        batch.At(wood, new Vector3(10, 0, 10)).centres.Add(Vector3.One);
        _ = batch.At(wood, new Vector3(500, 0, 500)); // asked for but left empty
        // Two squares of stone and one of wood; the empty one at (500, 500) is not counted.
        Assert.Equal(3, batch.DrawCount);

        var parent = new GameObject("batch").Transform;
        var made = batch.Flush(parent, layer: 18);
        Assert.Equal(3, made.Count);
        // Material by material in the order first used, west to east within a row.
        Assert.Equal(["stone_-1_0", "stone_0_0", "wood_0_0"], made.Select(r => r.Name).ToArray());
        Assert.All(made, r => Assert.Equal(18, r.GameObject.Layer));
        // The square from 0 to 100 has its middle at (50, 50), and the renderer is placed there
        // with height 0, although one position was 5 up.
        Assert.Equal(new Vector3(50, 0, 50), made[1].Transform.LocalPosition);
        Assert.NotNull(made[1].Lod); // two shapes: a far level
        Assert.Null(made[0].Lod);
        // Flushing empties the batch, so a second flush would not make the same renderers again.
        Assert.Equal(0, batch.DrawCount);
    }

    public static TheoryData<string> Takings => new() { "destroy", "switch off", "switch off its slot" };

    [Theory]
    [MemberData(nameof(Takings))]
    public void A_resource_batch_draws_what_stands_and_only_rebuilds_when_that_changes(string taking)
    {
        var batch = new GameObject("trees").AddComponent<ResourceBatch>();
        var slots = Enumerable.Range(0, 3).Select(i => new GameObject("slot" + i)).ToList();
        // Each model hangs under its own slot, so switching a slot off hides the model without
        // touching the model's own flag.
        var models = slots.Select(s =>
        {
            var m = new GameObject("tree");
            m.Transform.SetParent(s.Transform, false);
            return m;
        }).ToList();
        foreach (var m in models) batch.Add(m, [MeshFactory.Cube()]);
        host.Host.StepFrames(1);
        // Kept to compare by reference: a rebuild would put another Mesh object here even if the
        // shape stayed the same.
        var whole = batch.Levels[0];
        Assert.Equal(3 * 24, whole.VertexCount);
        host.Host.StepFrames(2);
        Assert.Same(whole, batch.Levels[0]);
        // Something elsewhere switching off is no reason to build again.
        new GameObject("elsewhere").SetActive(false);
        host.Host.StepFrames(1);
        Assert.Same(whole, batch.Levels[0]);

        // One of three models goes, in one of three ways. Each must leave 2 * 24 vertices after
        // the next frame step.
        switch (taking)
        {
            case "destroy": GameObject.Destroy(models[1]); break;
            case "switch off": models[1].SetActive(false); break;
            default: slots[1].SetActive(false); break;
        }
        host.Host.StepFrames(1);
        Assert.Equal(2 * 24, batch.Levels[0].VertexCount);
        // A destroyed model cannot be switched on again, so only the other two cases go on to
        // check the return.
        if (taking == "destroy") return;
        // Both are switched on whichever was off; for the one still active this changes nothing.
        models[1].SetActive(true);
        slots[1].SetActive(true);
        host.Host.StepFrames(1);
        Assert.Equal(3 * 24, batch.Levels[0].VertexCount);
    }

    [Fact]
    public void A_resource_batch_leaves_out_the_faces_wholly_under_its_ground_and_keeps_every_other()
    {
        // A flat ground at height 2, 32 by 32 and moved by -16, so it reaches from -16 to 16 both
        // ways and the cube at x = 40 is outside it.
        var data = new TerrainData(17, new Vector3(32, 10, 32));
        data.SetHeights((_, _) => 2f);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(-16, 0, -16);
        var terrain = ground.AddComponent<Terrain>();
        terrain.Data = data;
        var batch = new GameObject("rocks").AddComponent<ResourceBatch>();
        // Unit cubes: one sunk whole, one sunk to its middle, one whose bottom is only just under the ground,
        // and one off the ground's edge, where nothing is known to cover it.
        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(-4, 1.2f), (0, 2f), (4, 2.4f), (40, 1.2f)])
        {
            var m = new GameObject("rock");
            m.Transform.Position = new Vector3(x, y, 0);
            batch.Add(m, [MeshFactory.Cube()]);
        }
        // Without a ground nothing is left out, so all four cubes keep their 12 triangles. Rebuild
        // is called directly, so no frame has to pass.
        batch.Rebuild();
        Assert.Equal(4 * 12, batch.Levels[0].TriangleCount);

        batch.Ground = terrain;
        batch.Rebuild();
        // The half-sunk cube loses its bottom alone; its sides, half out, stay; the corners of what is left out go too.
        var mesh = batch.Levels[0];
        // The cube at 1.2 tops out at 1.7 and goes entirely. The one at 2 loses the 2 triangles
        // and 4 vertices of its bottom at 1.5. The one at 2.4 keeps its bottom at 1.9, only 0.1
        // under, because a face has to lie deeper than the Buried margin to be left out.
        Assert.Equal(10 + 12 + 12, mesh.TriangleCount);
        Assert.Equal(20 + 24 + 24, mesh.VertexCount);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Takes three indices at a time, one triangle each. The highest corner decides, since a
        // face that comes up above the margin anywhere can be seen; cubes from x = 16 on have no
        // ground to compare with.
        for (int i = 0; i < t.Length; i += 3)
            if (v[t[i]].X < 16)
                Assert.True(MathF.Max(v[t[i]].Y, MathF.Max(v[t[i + 1]].Y, v[t[i + 2]].Y)) > 2f - ResourceBatch.Buried, $"triangle {i / 3} lies under the ground");
        // The sunk cube at x = -4 would have put this at -4.5, so the bounds must come from the
        // vertices that were kept.
        Assert.Equal(-0.5f, mesh.Bounds.Min.X, 3);
        Assert.Equal(40.5f, mesh.Bounds.Max.X, 3);
    }
}

/// <summary>
/// Covers which image passes a camera's effects ask for and in what order, and that a cloned camera
/// has settings of its own.
/// </summary>
public class RenderingEffectTests : IDisposable
{
    private readonly RenderingTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Effects_that_are_off_add_no_pass()
    {
        var e = new ImageEffects();
        // Being enabled is not enough: grading with neutral values would cost a pass and change
        // nothing.
        e.ColorGrading.Enabled = true; // on, but neutral
        Assert.Empty(e.Passes());
    }

    public static TheoryData<string, ImagePass> toggles => new()
    {
        { "ssao", ImagePass.AmbientOcclusion },
        { "rays", ImagePass.SunShafts },
        { "bloom", ImagePass.Bloom },
        { "grading", ImagePass.ColorGrading },
        { "smoothing", ImagePass.Antialiasing },
    };

    /// <summary>
    /// Two effects need more than their switch: sun shafts need a sun, and grading needs a value
    /// that is not neutral. Both stay set when the effect goes off, so the empty list afterwards
    /// shows that Enabled alone can stop a pass.
    /// </summary>
    private static void Switch(ImageEffects e, string which, bool on)
    {
        switch (which)
        {
            case "ssao": e.AmbientOcclusion.Enabled = on; break;
            case "rays": e.SunShafts.Enabled = on; e.SunShafts.Sun = new GameObject("sun").Transform; break;
            case "bloom": e.Bloom.Enabled = on; break;
            case "grading": e.ColorGrading.Enabled = on; e.ColorGrading.Saturation = 0.5f; break;
            case "smoothing": e.Antialiasing.Enabled = on; break;
        }
    }

    [Theory]
    [MemberData(nameof(toggles))]
    public void Each_effect_adds_its_pass_when_on_and_only_then(string which, ImagePass pass)
    {
        var e = new ImageEffects();
        Switch(e, which, on: true);
        Assert.Equal([pass], e.Passes());
        Switch(e, which, on: false);
        Assert.Empty(e.Passes());
    }

    [Fact]
    public void Passes_run_in_a_fixed_order_and_the_top_quality_smooths_edges()
    {
        var e = new ImageEffects();
        foreach (var (which, _) in toggles.Select(t => ((string)t[0], (ImagePass)t[1]))) Switch(e, which, on: true);
        // Switched off so that at level 2 the pass can only come from the quality level. It comes
        // last, after the passes that change the picture.
        e.Antialiasing.Enabled = false;
        Assert.Equal([ImagePass.AmbientOcclusion, ImagePass.SunShafts, ImagePass.Bloom, ImagePass.ColorGrading], e.Passes(qualityLevel: 0));
        Assert.Equal(ImagePass.Antialiasing, e.Passes(qualityLevel: 2)[^1]);
    }

    [Fact]
    public void Sun_shafts_without_a_sun_and_grading_that_changes_nothing_are_skipped()
    {
        var e = new ImageEffects();
        e.SunShafts.Enabled = true;
        e.ColorGrading.Enabled = true;
        // NaN differs from every number, so a plain comparison with the neutral value would count
        // it as a change and add the pass.
        e.ColorGrading.Saturation = float.NaN; // a bad value reads as none
        Assert.Empty(e.Passes());
        e.ColorGrading.Tint = new Color(1f, 0.9f, 0.8f);
        Assert.Equal([ImagePass.ColorGrading], e.Passes());
    }

    [Fact]
    public void A_cloned_camera_switches_its_own_effects_and_distances()
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.Effects.Bloom.Enabled = true;
        // Cloning has to copy the effects and the distance array themselves. If the copy held the
        // same objects, the two writes below would show in the first camera.
        var copy = GameObject.Instantiate(go).GetComponent<Camera>()!;
        copy.Effects.Bloom.Enabled = false;
        copy.LayerCullDistances[3] = 50;
        Assert.True(cam.Effects.Bloom.Enabled);
        Assert.Equal(0, cam.LayerCullDistances[3]);
    }

    [Fact]
    public void The_quality_level_stays_within_the_three_levels()
    {
        var s = host.Runtime.Rendering.Settings;
        // Levels outside 0 to 2 are pulled to the nearest end and do not throw, so 7 gives 2 and
        // -1 gives 0.
        s.QualityLevel = 7;
        Assert.Equal(2, s.QualityLevel);
        s.QualityLevel = -1;
        Assert.Equal(0, s.QualityLevel);
    }
}

public class FrameTimeSummaryTests
{
    [Fact]
    public void Median_and_ninety_fifth_percentile_of_frame_times()
    {
        // In descending order, so the figures come out right only if the times are sorted first.
        var times = Enumerable.Range(1, 100).Select(i => (double)i).Reverse().ToList();
        var s = FrameTimeSummary.From(times, [10, 20], [100L, 300L]);
        Assert.Equal(100, s.Frames);
        // With an even count the median is the mean of the middle two, (50 + 51) / 2.
        Assert.Equal(50.5, s.MedianMs, 6);
        // The 95th of 100 sorted values, taken as it is; interpolating between neighbours would
        // give 95.05 and fail.
        Assert.Equal(95, s.P95Ms, 6);
        Assert.Equal(15, s.MeanDrawCalls, 6);
        Assert.Equal(200, s.MeanTriangles, 6);
        Assert.Equal(3, FrameTimeSummary.From([5, 3, 1], [], []).MedianMs);
        // Empty lists give zeros throughout, so there must be no division by a count of 0.
        Assert.Equal(default, FrameTimeSummary.From([], [], []));
    }
}

/// <summary>
/// Covers where the sun's shadow map lies, when a drawn map can be used again, and which quality
/// levels have one.
/// </summary>
public class SunShadowViewTests
{
    /// <summary>
    /// Away from the origin, so a map that did not follow the eye would miss the boxes placed near
    /// it.
    /// </summary>
    private static readonly Vector3 Eye = new(100, 2, 50);
    /// <summary>
    /// The direction in which the light travels, downward and at a slant; going towards the sun
    /// means subtracting it.
    /// </summary>
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));

    /// <summary>
    /// Looks along +z with a shadow reach of 50 and a map of 1024 texels, so tests that use it
    /// differ only in where the eye is.
    /// </summary>
    private static SunShadowView View(Vector3 eye) => SunShadowView.For(eye, Vector3.UnitZ, Sun, 50f, 1024);

    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // on the ground in front of the eye
    [InlineData(0f, 0f, -5f, true)]      // just behind it: its shadow can still fall forward
    [InlineData(0f, 0f, 400f, false)]    // far down the view
    [InlineData(300f, 0f, 10f, false)]   // far to the side
    public void The_map_holds_what_stands_near_the_eye_and_nothing_far_off(float dx, float dy, float dz, bool covered)
    {
        var box = new Bounds(Eye + new Vector3(dx, dy, dz), new Vector3(2, 4, 2));
        Assert.Equal(covered, View(Eye).Covers(box));
    }

    [Fact]
    public void A_caster_high_up_towards_the_sun_still_throws_into_the_map()
    {
        var ground = Eye + new Vector3(0, -2, 15);
        // 120 m back along the ray is about 107 m up, far above the 50 m reach, yet such a caster
        // must not be cut from the map.
        var overhead = ground - Sun * 120f; // a tall thing's top, up the sun's ray from the ground
        var view = View(Eye);
        Assert.True(view.Covers(new Bounds(overhead, Vector3.One)));
        // Both land on the same place of the map, the caster nearer the sun.
        var a = Vector4.Transform(new Vector4(ground, 1), view.ViewProjection);
        var b = Vector4.Transform(new Vector4(overhead, 1), view.ViewProjection);
        Assert.Equal(a.X, b.X, 3);
        Assert.Equal(a.Y, b.Y, 3);
        Assert.True(b.Z < a.Z);
        Assert.InRange(a.Z, -1f, 1f);
        Assert.InRange(b.Z, -1f, 1f);
    }

    [Fact]
    public void The_map_moves_in_whole_texels_so_shadow_edges_stand_still()
    {
        // One fixed point in the world, seen through the map before and after the eye moves.
        var point = Eye + new Vector3(3, -2, 20);
        var first = View(Eye);
        foreach (var step in new[] { 0.01f, 0.033f, 0.21f, 1.7f })
        {
            var moved = View(Eye + new Vector3(step, 0, step * 0.5f));
            float texels(SunShadowView v, int axis)
            {
                var clip = Vector4.Transform(new Vector4(point, 1), v.ViewProjection);
                // Clip space is 2 wide, so half of it times the map size turns a position into
                // texels: 512 for each unit at 1024.
                return (axis == 0 ? clip.X : clip.Y) * 0.5f * v.MapSize;
            }
            for (int axis = 0; axis < 2; axis++)
            {
                // The point may slide by several texels, but only by whole ones. A fraction would
                // sample the edges differently each frame and make the shadows crawl.
                float shift = texels(moved, axis) - texels(first, axis);
                Assert.True(MathF.Abs(shift - MathF.Round(shift)) < 0.02f, $"moved {step} m: the point slid {shift} texels");
            }
        }
    }

    /// <summary>
    /// A row needs just one reason to fail: 4 m walked, 1 degree of sun or another map size. A
    /// mapSize of 0 stands for the usual 1024.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0, true)]     // a step: the kept map still covers the reach
    [InlineData(1f, 0f, 0, true)]
    [InlineData(4f, 0f, 0, false)]      // walked off: drawn afresh
    [InlineData(0f, 1f, 0, false)]      // the sun moved on a step
    [InlineData(0f, 0f, 2048, false)]   // another map size
    public void A_drawn_map_serves_while_the_eye_stays_near_and_the_sun_stands(float walked, float sunTurned, int mapSize, bool serves)
    {
        var kept = View(Eye);
        // The sun is slanted, so turning it about the vertical axis really changes its direction;
        // the angle is given in degrees and turned into radians here.
        var sun = Vector3.Transform(Sun, Matrix4x4.CreateRotationY(sunTurned * MathF.PI / 180f));
        var fresh = SunShadowView.For(Eye + new Vector3(walked, 0, 0), Vector3.UnitZ, sun, 50f, mapSize == 0 ? 1024 : mapSize);
        Assert.Equal(serves, kept.StillServes(fresh));
    }

    [Fact]
    public void The_casters_ledger_tells_a_frame_that_would_draw_the_same_map()
    {
        var ledger = new ShadowCasterLedger();
        var (house, tree) = (new Mesh("house"), new Mesh("tree"));
        var at = Matrix4x4.CreateTranslation(3, 0, 4);
        // Gives the ledger one frame of casters: Begin starts a new list and Add fills it.
        // Unchanged then compares that list with the one Drawn last recorded, so a frame that is
        // never marked as drawn does not become the reference.
        void Frame(params (Mesh Mesh, Matrix4x4 World, bool BothFaces)[] casters)
        {
            ledger.Begin();
            foreach (var (m, w, b) in casters) ledger.Add(m, w, b);
        }
        Frame((house, at, false), (tree, Matrix4x4.Identity, true));
        // With nothing recorded yet the answer must be no, or the first map would never be drawn.
        Assert.False(ledger.Unchanged()); // nothing drawn yet
        ledger.Drawn();
        Frame((house, at, false), (tree, Matrix4x4.Identity, true));
        Assert.True(ledger.Unchanged());
        ledger.Drawn();
        // Drawn is not called between these, so each is held against the same recorded frame. The
        // mesh change comes last because it stays: put earlier, it would make the later cases
        // differ by itself and hide whether their own change was noticed.
        var changes = new (string Why, Action Make)[]
        {
            ("moved", () => Frame((house, Matrix4x4.CreateTranslation(3, 0, 4.01f), false), (tree, Matrix4x4.Identity, true))),
            ("another level of detail", () => Frame((tree, at, false), (tree, Matrix4x4.Identity, true))),
            ("one more", () => Frame((house, at, false), (tree, Matrix4x4.Identity, true), (tree, at, true))),
            ("one gone", () => Frame((house, at, false))),
            ("casts from both faces now", () => Frame((house, at, true), (tree, Matrix4x4.Identity, true))),
            ("its mesh changed", () => { house.MarkModified(); Frame((house, at, false), (tree, Matrix4x4.Identity, true)); }),
        };
        foreach (var (why, make) in changes)
        {
            make();
            Assert.False(ledger.Unchanged(), why);
        }
        // What was drawn last is what counts; a map that was lost is drawn whatever the casters.
        Frame((house, at, false), (tree, Matrix4x4.Identity, true));
        // Records the frame with the modified mesh, so the same casters count as unchanged again.
        ledger.Drawn();
        Frame((house, at, false), (tree, Matrix4x4.Identity, true));
        Assert.True(ledger.Unchanged());
        // For a map whose contents are gone: the casters are the same, but the next frame has to
        // draw it again.
        ledger.Forget();
        Assert.False(ledger.Unchanged());
    }

    [Fact]
    public void Only_the_higher_quality_levels_draw_shadows()
    {
        // A reach of 0 means that the level draws no shadows.
        Assert.Equal(0f, RenderQuality.ShadowReach(0));
        Assert.True(RenderQuality.ShadowReach(1) > 0);
        Assert.True(RenderQuality.ShadowReach(2) > RenderQuality.ShadowReach(1));
        // The reach must grow from level 1 to level 2, while the map size may stay equal but must
        // not shrink, since a smaller map over a longer reach would coarsen the shadows.
        Assert.True(RenderQuality.ShadowMapSize(2) >= RenderQuality.ShadowMapSize(1));
    }
}
