/*
 * Checks the engine's cameras, renderer index and materials through their public results, with
 * expected values worked out by hand. Each test starts from a fresh host, builds GameObjects that
 * register themselves in host.Runtime.Rendering, and reads back screen points, frustum answers or
 * index contents. The projection tests count on a 1280 by 720 screen, whose centre is (640, 360),
 * with y growing downward and z holding the depth in front of the camera. Adding a component shows
 * in the index at once, whereas a destroy is checked only after the host has stepped a frame.
 */
using System.Numerics;

namespace Wendmire.Engine.Tests;

public class RenderingCameraTests : IDisposable
{
    /// <summary>
    /// GameObjects are made without naming a host, yet they turn up in host.Runtime, so the host
    /// must exist before the first of them. xUnit builds the class anew for each case, so this
    /// initialiser gives every case an empty index.
    /// </summary>
    private readonly RenderingTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Angles are in degrees, with x as pitch, y as yaw and z as roll. The main tag is the default,
    /// so a test that needs a camera Camera.Main must pass over has to give another tag.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("cam") { Tag = tag };
        go.Transform.SetPositionAndRotation(position, VectorMath.Euler(euler));
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void A_point_straight_ahead_lands_mid_screen_at_its_distance()
    {
        var cam = MakeCamera(new Vector3(3, 2, 1), Vector3.Zero);

        var s = cam.WorldToScreenPoint(new Vector3(3, 2, 11));

        // The camera stands at z = 1 and the point at z = 11, so the depth is 10 and the other two
        // values are the middle of the screen.
        AssertNear(new Vector3(640, 360, 10), s, 1e-3f);
    }

    [Fact]
    public void Yaw_of_ninety_looks_along_plus_x_with_minus_z_on_the_right()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 90, 0));

        var ahead = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        // Turned to face +x, the camera has -z on its right, so a point 3 towards -z must land
        // right of 640. The limits of 700 and 300 check the direction and a clear offset, without
        // fixing the exact field of view.
        var right = cam.WorldToScreenPoint(new Vector3(10, 0, -3));
        var up = cam.WorldToScreenPoint(new Vector3(10, 3, 0));
        var behind = cam.WorldToScreenPoint(new Vector3(-10, 0, 0));

        AssertNear(new Vector3(640, 360, 10), ahead, 1e-3f);
        Assert.True(right.X > 700, $"-z should be right of centre: {right}");
        Assert.True(up.Y < 300, $"+y should be above centre (smaller y): {up}");
        // Depth keeps its sign, which is how a caller tells a point behind the camera from one in
        // front.
        Assert.True(behind.Z < 0);
    }

    [Fact]
    public void Pitching_down_brings_the_ground_ahead_to_the_centre()
    {
        var cam = MakeCamera(new Vector3(0, 10, 0), new Vector3(45, 0, 0));

        // Positive pitch looks down. From 10 up at 45 degrees the view meets the ground 10 ahead,
        // at a distance of sqrt(10² + 10²), about 14.14.
        AssertNear(new Vector3(640, 360, MathF.Sqrt(200)), cam.WorldToScreenPoint(new Vector3(0, 0, 10)), 1e-2f);
    }

    [Fact]
    public void Field_of_view_puts_the_edge_of_the_view_at_the_top_of_the_screen()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The angle is the full height of the view, not its width. Taken as the width of a 1280
        // pixel screen, the same point would land at y = 360 - 640 = -280 instead of 0.
        cam.FieldOfView = 90;

        // At 90 degrees the top edge is as high as it is far.
        AssertNear(new Vector3(640, 0, 5), cam.WorldToScreenPoint(new Vector3(0, 5, 5)), 1e-3f);
    }

    /// <summary>
    /// The poses go from none, through pitch with yaw, to a steep pitch with roll, and end with an
    /// orthographic camera, which needs its own way back from screen to world.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, false },
        { new Vector3(5, 3, -8), new Vector3(20, 135, 0), false },
        { new Vector3(-2, 40, 7), new Vector3(80, 300, 10), false },
        { new Vector3(1, 2, 3), new Vector3(10, 45, 0), true },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_and_world_points_round_trip(Vector3 position, Vector3 euler, bool orthographic)
    {
        var cam = MakeCamera(position, euler);
        cam.Orthographic = orthographic;
        // A fixed seed gives the same twenty points on each run, so a failure can be repeated.
        var rnd = new Random(7);
        for (int i = 0; i < 20; i++)
        {
            // Depth runs from 1 to 200 and is never 0: there a perspective view shrinks to the eye
            // itself, and the way back to a screen position is lost.
            var screen = new Vector3(rnd.Next(0, 1280), rnd.Next(0, 720), 1 + rnd.Next(0, 200));

            var world = cam.ScreenToWorldPoint(screen);

            AssertNear(screen, cam.WorldToScreenPoint(world), 2e-2f);
        }
    }

    [Fact]
    public void Viewport_rect_maps_into_its_part_of_the_screen_from_the_top_left()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The rectangle is in fractions of the screen with y counted from the top, so this is the
        // upper right quarter: 640 pixels across from x = 640, and 360 down from y = 0.
        cam.Rect = new Rect(0.5f, 0, 0.5f, 0.5f);

        Assert.Equal(new Rect(640, 0, 640, 360), cam.PixelRect);
        // The middle of that quarter is 640 + 320 across and 180 down, so points are given in
        // whole-screen pixels, not relative to the rectangle.
        AssertNear(new Vector3(960, 180, 4), cam.WorldToScreenPoint(new Vector3(0, 0, 4)), 1e-3f);
        Assert.Equal(640f / 360f, cam.Aspect, 4);
    }

    [Fact]
    public void Render_target_size_replaces_the_screen_size()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        // Straight ahead is now the middle of the texture, 256 / 2 by 128 / 2, whatever the screen
        // measures.
        cam.TargetTexture = new RenderTexture(256, 128);

        AssertNear(new Vector3(128, 64, 3), cam.WorldToScreenPoint(new Vector3(0, 0, 3)), 1e-3f);
    }

    /// <summary>
    /// With 45 degrees to each side, the right edge is the plane x = z. The point (11, 0, 10) lies
    /// 1 / sqrt(2), about 0.71, outside it, so a radius of 2 reaches in; (100, 0, 10) lies about 64
    /// outside and a radius of 1 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 50, 1, true)]
    [InlineData(0, 0, -5, 1, false)]   // behind
    [InlineData(0, 0, 0.6, 1, true)]   // reaches past the near plane
    [InlineData(0, 0, 1200, 1, false)] // beyond the far plane
    [InlineData(100, 0, 10, 1, false)] // far off to the right
    [InlineData(11, 0, 10, 2, true)]   // just outside the edge but its radius reaches in
    public void Frustum_keeps_what_the_camera_can_see(float x, float y, float z, float radius, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 90;
        // Set after the camera was made, so the frustum has to take the screen's shape when it is
        // asked for. At 1280 wide the edge would lie at x = 1.78 z, and x = 11 would already be
        // inside.
        host.Runtime.Platform.ScreenWidth = 720; // square screen: 45 degrees to each side

        Assert.Equal(visible, cam.Frustum.IntersectsSphere(new Vector3(x, y, z), radius));
    }

    /// <summary>
    /// In the box that spans the view, every corner is outside, but on opposite sides, so corners
    /// alone must not reject it. The last box has its nearest edge at x = 11, z = 10, about 0.71
    /// outside, while the sphere round it has a radius of about 20.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 40, 1, 1, 42, true)]      // ahead
    [InlineData(-1, -1, -12, 1, 1, -10, false)]   // behind
    [InlineData(30, -1, 10, 40, 1, 12, false)]    // off to the right
    [InlineData(-50, -1, 10, 50, 1, 12, true)]    // wider than the view, across it
    [InlineData(-1, -1, -5, 1, 1, 5, true)]       // round the eye
    // Just right of the view: the sphere round so tall a box reaches in, the box does not.
    [InlineData(11, -20, 9, 12, 20, 10, false)]
    public void Frustum_keeps_the_boxes_the_camera_can_see(float x0, float y0, float z0, float x1, float y1, float z1, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 90;
        host.Runtime.Platform.ScreenWidth = 720; // square screen: 45 degrees to each side
        // Bounds takes a centre and a full size, so the two corners are turned into their midpoint
        // and their difference.
        var box = new Bounds((new Vector3(x0, y0, z0) + new Vector3(x1, y1, z1)) / 2, new Vector3(x1 - x0, y1 - y0, z1 - z0));

        Assert.Equal(visible, cam.Frustum.IntersectsBox(box));
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one_tagged_main_and_the_index_follows_destroys()
    {
        // Made before the tagged ones, so picking the first camera without looking at its tag
        // would fail the test.
        var other = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged");
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var second = MakeCamera(Vector3.Zero, Vector3.Zero);
        host.Host.StepFrame();

        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // Switching off the whole object counts like disabling the component; with both tagged
        // cameras out, the answer is null and not the untagged one.
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);

        EngineObject.Destroy(other.GameObject);
        host.Host.StepFrame();
        // The disabled and the inactive camera still count: only a destroy takes a camera out of
        // the index, and it is looked for after a frame has been stepped.
        Assert.Equal(2, host.Runtime.Rendering.Cameras.Count);
        Assert.DoesNotContain(other, host.Runtime.Rendering.Cameras.Items);
    }

    [Fact]
    public void Cameras_draw_by_depth_then_creation_order()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        var c = MakeCamera(Vector3.Zero, Vector3.Zero);
        a.Depth = 5;
        c.Enabled = false;

        // Lower depth draws first, so b comes before a although a was made earlier, and the
        // disabled c is left out.
        Assert.Equal(new[] { b, a }, host.Runtime.Rendering.CamerasInDrawOrder());
    }

    [Fact]
    public void Layer_mask_and_cull_distances_decide_what_a_camera_draws()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.CullingMask = ~(1 << 4);
        // Writing into the array the property returns takes effect directly. An entry left at 0
        // sets no limit, which is why layer 0 still draws at 900.
        cam.LayerCullDistances[9] = 50;

        Assert.True(cam.DrawsLayerAt(0, 900));
        Assert.False(cam.DrawsLayerAt(4, 1));
        Assert.True(cam.DrawsLayerAt(9, 49));
        Assert.False(cam.DrawsLayerAt(9, 51));
        // The array must have an entry for each layer, so one of length 3 is refused when it is
        // assigned.
        Assert.Throws<ArgumentException>(() => cam.LayerCullDistances = new float[3]);
    }

    [Fact]
    public void A_renderers_kept_world_box_follows_its_parents_moves_its_mesh_and_the_meshs_own_changes()
    {
        var parent = new GameObject("parent");
        var go = new GameObject("box");
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<MeshRenderer>();
        // Without a mesh there is no box, so callers have to handle null.
        Assert.Null(r.CachedWorldBox());
        r.Mesh = MeshFactory.Box(Vector3.One);
        Assert.Equal(new Vector3(0.5f), r.CachedWorldBox()!.Value.Max);

        // Read once, then moved from above: a box kept from before the move would cull it where it no longer stands.
        parent.Transform.Position = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(10.5f, 0.5f, 0.5f), r.CachedWorldBox()!.Value.Max);
        // The box is 1 wide and scaled by 2, so it reaches 1 from its centre at x = 10, which
        // gives 11.
        go.Transform.LocalScale = new Vector3(2);
        Assert.Equal(new Vector3(11, 1, 1), r.CachedWorldBox()!.Value.Max);

        // Half of 4, scaled by 2, reaches 4 from the centre: 10 + 4 = 14.
        r.Mesh = MeshFactory.Box(new Vector3(4));
        Assert.Equal(new Vector3(14, 4, 4), r.CachedWorldBox()!.Value.Max);
        // The renderer still holds the same Mesh object, so the kept box has to notice a change
        // inside the mesh and not just a new one. The reach halves from 4 to 2.
        r.Mesh.Vertices = r.Mesh.Vertices.Select(v => v * 0.5f).ToArray();
        Assert.Equal(new Vector3(12, 2, 2), r.CachedWorldBox()!.Value.Max);
        Assert.Equal(r.WorldBounds, r.CachedWorldBox()!.Value);
    }

    [Fact]
    public void Renderers_lights_and_effects_are_indexed_until_destroyed()
    {
        // The sphere brings its own MeshRenderer, which is the single one counted below, and it
        // uses the shared mesh rather than one of its own.
        var go = Primitives.Create(PrimitiveType.Sphere);
        var light = go.AddComponent<Light>();
        var line = go.AddComponent<LineRenderer>();
        var fx = go.AddComponent<ParticleEmitter>();
        var rw = host.Runtime.Rendering;

        Assert.Single(rw.MeshRenderers.Items);
        Assert.Same(light, Assert.Single(rw.Lights.Items));
        Assert.Same(line, Assert.Single(rw.LineRenderers.Items));
        Assert.Same(fx, Assert.Single(rw.ParticleEmitters.Items));
        Assert.Same(rw.SharedPrimitive(PrimitiveType.Sphere), go.GetComponent<MeshRenderer>()!.Mesh);

        EngineObject.Destroy(go);
        host.Host.StepFrame();

        // Counts cannot be negative, so a sum of 0 means that each index is empty: destroying the
        // object took all four components with it.
        Assert.Equal(0, rw.MeshRenderers.Count + rw.Lights.Count + rw.LineRenderers.Count + rw.ParticleEmitters.Count);
    }

    [Fact]
    public void A_missing_prefab_becomes_a_visible_magenta_cube()
    {
        var go = host.Runtime.Resources.Instantiate("Prefabs/Nowhere/thing", new Vector3(1, 2, 3), Quaternion.Identity);

        var r = go.GetComponent<MeshRenderer>();
        Assert.NotNull(r);
        Assert.Equal(Color.Magenta, r!.Material!.Color);
        // A cube has 6 faces with 4 corners of their own each, which makes 24 vertices.
        Assert.Equal(24, r.Mesh!.VertexCount);
        Assert.Equal(new Vector3(1, 2, 3), r.WorldBounds.Center);
    }

    [Fact]
    public void Material_copies_do_not_share_properties()
    {
        var a = new Material(ShaderKind.Water, Color.Blue, "water");
        a.SetFloat("_Glossiness", 0.8f);
        var sky = new Cubemap(2, "sky");
        a.SetTexture(Material.CubeProperty, sky);

        var b = a.Copy();
        b.Color = Color.Red;
        b.SetFloat("_Glossiness", 0.1f);
        // Setting null keeps the property but empties it: HasProperty stays true while GetTexture
        // returns null, and the other material keeps its sky.
        b.SetTexture(Material.CubeProperty, null);
        Assert.Same(sky, a.GetTexture(Material.CubeProperty));
        Assert.True(b.HasProperty(Material.CubeProperty));
        Assert.Null(b.GetTexture(Material.CubeProperty));

        Assert.Equal(Color.Blue, a.Color);
        Assert.Equal(0.8f, a.GetFloat("_Glossiness"));
        Assert.Equal(ShaderKind.Water, b.Shader);
        Assert.True(b.IsTransparent);
        // A name that was never set returns the fallback passed in.
        Assert.Equal(0.5f, b.GetFloat("_Missing", 0.5f));
    }

    [Fact]
    public void A_material_s_colour_and_sides_read_what_was_last_set_by_any_way_and_copies_keep_their_own()
    {
        var m = new Material(ShaderKind.Lit, Color.Green, "plank");
        Assert.Equal(Color.Green, m.Color);
        Assert.False(m.TwoSided);

        // The colour is one property whether it is set by name or as the colour.
        m.SetColor(Material.ColorProperty, Color.Red);
        Assert.Equal(Color.Red, m.Color);
        m.Color = Color.Blue;
        Assert.Equal(Color.Blue, m.GetColor(Material.ColorProperty));
        // Other colour names are kept apart and must not leak into the main colour.
        m.SetColor("_Tint", Color.Yellow);
        Assert.Equal(Color.Blue, m.Color);

        m.SetFloat(Material.TwoSidedProperty, 1);
        Assert.True(m.TwoSided);
        // Taken while the material is blue and two-sided, so the changes made to m afterwards must
        // not show in the copy.
        var copy = m.Copy();
        m.SetFloat(Material.TwoSidedProperty, 0);
        m.Color = Color.White;
        Assert.False(m.TwoSided);
        Assert.True(copy.TwoSided);
        Assert.Equal(Color.Blue, copy.Color);
        // The flag is stored as a number: 1 reads as on, and 0.4 still reads as off.
        copy.SetFloat(Material.TwoSidedProperty, 0.4f);
        Assert.False(copy.TwoSided);
    }

    /// <summary>
    /// The tolerance grows with the length of the expected vector and never falls below its plain
    /// value. For (640, 360, 10), about 734 long, 1e-3 allows roughly 0.73.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1, expected.Length()),
            $"expected {expected}, got {actual}");
}
