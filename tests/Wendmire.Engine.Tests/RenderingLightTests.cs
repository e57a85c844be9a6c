using System.Numerics;

namespace Wendmire.Engine.Tests;

/// <summary>Which lights a view gathers and which of them each draw, or each piece of a cut mesh, is lit by.</summary>
public class RenderingLightTests : IDisposable
{
    private readonly RenderingTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A view from high above the origin looking straight down, seeing a square far wider than the tests' lights.</summary>
    private static Frustum Overhead()
    {
        var go = new GameObject("cam");
        go.Transform.SetPositionAndRotation(new Vector3(0, 300, 0), VectorMath.Euler(90, 0, 0));
        var cam = go.AddComponent<Camera>();
        cam.FarClipPlane = 1000;
        return cam.Frustum;
    }

    private static Light Lamp(Vector3 at, float intensity = 1, float range = 10, LightType type = LightType.Point, Vector3 euler = default)
    {
        var go = new GameObject("lamp");
        go.Transform.SetPositionAndRotation(at, VectorMath.Euler(euler));
        var l = go.AddComponent<Light>();
        l.Type = type;
        l.Intensity = intensity;
        l.Range = range;
        l.SpotAngle = 80;
        return l;
    }

    private IReadOnlyList<Light> All() => host.Runtime.Rendering.Lights.Items;

    [Fact]
    public void A_box_takes_the_suns_then_its_strongest_lights_by_what_they_give_its_nearest_point()
    {
        var sun = Lamp(Vector3.Zero, intensity: 0.5f, type: LightType.Directional);
        var box = new Bounds(new Vector3(0, 0, 20), new Vector3(2, 2, 2));
        // The box's nearest point to the first two is (0, 0, 19); what each gives it is intensity * (1 - distance / range)^2.
        var near = Lamp(new Vector3(0, 0, 18));                    // 1 * 0.9^2 = 0.81
        var strong = Lamp(new Vector3(0, 0, 14), intensity: 4);    // 4 * 0.5^2 = 1.0
        var faint = Lamp(new Vector3(1.5f, 0, 18.5f), intensity: 0.2f); // 0.7 m from (1, 0, 19): 0.2 * 0.93^2 = 0.17
        Lamp(new Vector3(0, 0, 7), intensity: 100);                // 12 m off: out of its reach
        var view = new ViewLights();
        view.Gather(All(), Vector3.Zero, Overhead());
        var lights = new List<Light>();
        var gains = new List<float>();

        view.For(box, 2, lights, gains);
        Assert.Equal([sun, strong, near], lights);

        view.For(box, 8, lights, gains);
        Assert.Equal(new HashSet<Light> { sun, strong, near, faint }, lights.ToHashSet());
        Assert.Same(sun, lights[0]);

        view.For(box, 0, lights, gains);
        Assert.Equal([sun], lights);
    }

    [Theory]
    [InlineData(0, true)]     // facing the box
    [InlineData(50, true)]    // turned away, but the box's near side is still inside the cone's edge
    [InlineData(-70, true)]
    [InlineData(90, false)]   // the cone passes beside the box
    [InlineData(180, false)]  // facing away
    public void A_spot_lights_a_box_only_where_its_cone_reaches(float yaw, bool lit)
    {
        var box = new Bounds(new Vector3(0, 0, 10), new Vector3(4, 4, 4));
        var spot = Lamp(new Vector3(-4, 0, 4), range: 20, type: LightType.Spot, euler: new Vector3(0, 45 + yaw, 0));
        var view = new ViewLights();
        view.Gather(All(), Vector3.Zero, Overhead());
        var lights = new List<Light>();

        view.For(box, 4, lights, new List<float>());

        Assert.Equal(lit, lights.Contains(spot));
        Assert.Equal(lit, view.Reach(box));
    }

    [Fact]
    public void A_lamps_two_heads_go_out_as_one_light_of_their_added_strength()
    {
        var left = Lamp(new Vector3(-0.1f, 1.7f, 5), intensity: 2, type: LightType.Spot, euler: new Vector3(20, 0, 0));
        Lamp(new Vector3(0.1f, 1.7f, 5), intensity: 2, type: LightType.Spot, euler: new Vector3(20, 0, 0));
        var turned = Lamp(new Vector3(0.3f, 1.7f, 5), intensity: 2, type: LightType.Spot, euler: new Vector3(20, 90, 0));
        var view = new ViewLights();

        view.Gather(All(), Vector3.Zero, Overhead());

        // The two heads alike are one light of twice the strength; the head turned away stays a light of its own.
        Assert.Equal(2, view.Local.Count);
        int head = view.Local[0] == turned ? 1 : 0;
        Assert.Same(turned, view.Local[1 - head]);
        Assert.Same(left, view.Local[head]);
        Assert.Equal([2f, 1f], head == 0 ? view.Gains : view.Gains.Reverse());
    }

    /// <summary>A flat square of ground, <paramref name="cells"/> cells of 2 m a side, its corner at the origin.</summary>
    private static Mesh Ground(int cells)
    {
        var v = new List<Vector3>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++) v.Add(new Vector3(x * 2, 0, z * 2));
        var t = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                t.AddRange([a, d, b, a, c, d]);
            }
        return new Mesh("ground") { Vertices = v.ToArray(), Triangles = t.ToArray() };
    }

    [Fact]
    public void Cut_ground_keeps_every_triangle_once_in_pieces_whose_boxes_hold_their_corners()
    {
        var mesh = Ground(32);
        var before = Corners(mesh).ToList();

        MeshPieces.Split(mesh, 16);

        var pieces = mesh.Pieces!;
        Assert.Equal(16, pieces.Count);
        // The same triangles, corners numbered afresh in the order the pieces use them.
        Assert.Equal(before.OrderBy(x => x.ToString()), Corners(mesh).OrderBy(x => x.ToString()));
        int next = 0;
        foreach (var p in pieces)
        {
            Assert.Equal(next, p.FirstIndex);
            next += p.IndexCount;
            for (int i = p.FirstIndex; i < p.FirstIndex + p.IndexCount; i++)
            {
                var c = mesh.Vertices[mesh.Triangles[i]];
                Assert.True(p.Box.SqrDistance(c) == 0, $"corner {c} outside its piece's box");
            }
            Assert.True(p.Box.Size.X <= 16 && p.Box.Size.Z <= 16);
        }
        Assert.Equal(mesh.Triangles.Length, next);

        mesh.Triangles = mesh.Triangles.ToArray();
        Assert.Null(mesh.Pieces);
    }

    [Fact]
    public void A_dome_cut_round_the_compass_shows_what_an_eye_at_its_middle_looks_at_in_a_few_runs()
    {
        var dome = MeshFactory.Dome(1f, 32, 180f / 48, -15f);
        int all = dome.TriangleCount;
        var before = Corners(dome).OrderBy(c => c.ToString()).ToList();

        MeshPieces.SplitAround(dome, 16, 30f);

        Assert.Equal(before, Corners(dome).OrderBy(c => c.ToString()));
        Assert.Equal(32, dome.Pieces!.Count);
        // Looking along the ground: the pieces in view lie in a stretch of the compass, low down, so that in two
        // draws well under half the dome goes out.
        var cam = new GameObject("eye").AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(Vector3.Zero, VectorMath.Euler(10, 0, 0));
        var runs = new List<(int First, int Count)>();
        foreach (var p in dome.Pieces!)
            if (cam.Frustum.IntersectsBox(p.Box)) IndexRuns.Add(runs, p.FirstIndex, p.IndexCount, 64);
        IndexRuns.Limit(runs, 2);
        int drawn = runs.Sum(r => r.Count) / 3;
        Assert.InRange(drawn, 1, all / 2);
        // Every triangle with a corner in view is among them.
        for (int t = 0; t < all; t++)
        {
            bool inView = Enumerable.Range(0, 3).Any(k => cam.Frustum.IntersectsSphere(dome.Vertices[dome.Triangles[t * 3 + k]], 0));
            if (inView) Assert.Contains(runs, r => t * 3 >= r.First && t * 3 < r.First + r.Count);
        }
    }

    /// <summary>Each triangle's corners where they stand, in its winding.</summary>
    private static IEnumerable<(Vector3, Vector3, Vector3)> Corners(Mesh m) =>
        Triangles(m).Select(t => (m.Vertices[t.Item1], m.Vertices[t.Item2], m.Vertices[t.Item3]));

    private static IEnumerable<(int, int, int)> Triangles(Mesh m)
    {
        for (int i = 0; i < m.Triangles.Length; i += 3) yield return (m.Triangles[i], m.Triangles[i + 1], m.Triangles[i + 2]);
    }

    [Fact]
    public void Every_lamp_that_reaches_a_corner_lights_each_piece_that_corner_belongs_to()
    {
        var mesh = Ground(32);
        MeshPieces.Split(mesh, 16);
        var rng = new Random(5);
        var lamps = new List<Light>();
        // Small pools scattered over and just beyond the ground, many of them across the pieces' edges.
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector3(rng.NextSingle() * 72 - 4, 1.5f, rng.NextSingle() * 72 - 4);
            bool spot = i % 2 == 0;
            lamps.Add(Lamp(at, range: 3 + rng.NextSingle() * 6, type: spot ? LightType.Spot : LightType.Point,
                euler: new Vector3(20, rng.NextSingle() * 360, 0)));
        }
        var view = new ViewLights();
        view.Gather(All(), Vector3.Zero, Overhead());
        var lights = new List<Light>();
        int checkedPairs = 0;
        foreach (var piece in mesh.Pieces!)
        {
            view.For(piece.Box, LitShaderSlots, lights, new List<float>());
            for (int i = piece.FirstIndex; i < piece.FirstIndex + piece.IndexCount; i++)
            {
                var corner = mesh.Vertices[mesh.Triangles[i]];
                foreach (var l in lamps.Where(l => Gives(l, corner)))
                {
                    Assert.Contains(l, lights);
                    checkedPairs++;
                }
            }
        }
        Assert.True(checkedPairs > 100, "the lamps reach enough corners to show anything");
    }

    /// <summary>As many lights as a draw can take (more than any piece here is reached by).</summary>
    private const int LitShaderSlots = 64;

    /// <summary>Whether the shaders' light gives <paramref name="p"/> anything: within range and, for a spot, inside its cone.</summary>
    private static bool Gives(Light l, Vector3 p)
    {
        var to = p - l.Transform.Position;
        float d = to.Length();
        if (d >= l.Range) return false;
        if (l.Type != LightType.Spot) return true;
        return Vector3.Dot(to / d, l.Direction) > MathF.Cos(l.SpotAngle * 0.5f * MathF.PI / 180);
    }

    [Theory]
    // A spot at (0, 4, 0) pointing straight down with an 80 degree cone and a 10 m reach, over flat ground facing up.
    [InlineData(0f, 0f, true)]      // under it
    [InlineData(2f, 0f, true)]      // well inside the cone (27 degrees off its axis)
    [InlineData(4f, 0f, false)]     // 45 degrees off: outside the 40 degree half angle
    [InlineData(0f, 7f, false)]     // past its reach along the ground
    public void A_packed_spot_lights_a_corner_only_within_its_cone_and_reach(float x, float z, bool lit)
    {
        var spot = Lamp(new Vector3(0, 4, 0), intensity: 2, type: LightType.Spot, euler: new Vector3(90, 0, 0));
        var given = PackedLight.Of(spot, 1f).At(new Vector3(x, 0, z), Vector3.UnitY);
        Assert.Equal(lit, given.X > 0.01f);
        Assert.True(given.X >= 0 && float.IsFinite(given.X));
        // Facing away from the lamp, a corner takes nothing of it.
        Assert.Equal(Vector3.Zero, PackedLight.Of(spot, 1f).At(new Vector3(x, 0, z), -Vector3.UnitY));
    }

    [Fact]
    public void Baked_corners_hold_the_sum_of_their_lamps_and_are_worked_out_again_only_when_something_changed()
    {
        var mesh = new Mesh("ground")
        {
            Vertices = [new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(0, 0, 4)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Triangles = [0, 2, 1],
        };
        var a = PackedLight.Of(Lamp(new Vector3(0, 2, 0)), 1f);
        var b = PackedLight.Of(Lamp(new Vector3(4, 2, 0), intensity: 3), 2f);
        var at = Matrix4x4.CreateTranslation(10, 0, 0);
        var corners = new BakedCorners();

        Assert.True(corners.Update(mesh, at, [a, b]));
        for (int i = 0; i < 3; i++)
        {
            var p = Vector3.Transform(mesh.Vertices[i], at);
            var want = a.At(p, Vector3.UnitY) + b.At(p, Vector3.UnitY);
            Assert.Equal(want.X, corners.Light[i].X, 5);
            Assert.Equal(want.Z, corners.Light[i].Z, 5);
        }
        Assert.True(corners.Light[0].X > 0);

        Assert.False(corners.Update(mesh, at, [a, b]));
        var moved = PackedLight.Of(Lamp(new Vector3(1, 2, 0)), 1f);
        Assert.True(corners.Update(mesh, at, [moved, b]));
        Assert.True(corners.Update(mesh, Matrix4x4.Identity, [moved, b]));
        mesh.Normals = [-Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY];
        Assert.True(corners.Update(mesh, Matrix4x4.Identity, [moved, b]));
        Assert.Equal(Vector4.Zero, corners.Light[0]);
        Assert.True(corners.Update(mesh, Matrix4x4.Identity, []));
    }

    [Fact]
    public void A_light_counts_as_still_only_once_it_has_stayed_as_it_is_for_the_settling_frames()
    {
        var lamp = Lamp(new Vector3(0, 2, 0));
        var torch = Lamp(new Vector3(5, 2, 0));
        var still = new StillLights();
        bool Ask(Light l) => still.IsStill(l, PackedLight.Of(l, 1f));

        for (int f = 0; f < StillLights.SettleFrames; f++)
        {
            Assert.False(Ask(lamp));
            torch.Transform.Position += new Vector3(0.1f, 0, 0);
            Assert.False(Ask(torch));
            still.NextFrame();
        }
        Assert.True(Ask(lamp));
        // Asked again within one frame (by another surface), the answer holds.
        Assert.True(Ask(lamp));
        torch.Transform.Position += new Vector3(0.1f, 0, 0);
        Assert.False(Ask(torch));

        // Switched brighter, it starts settling again.
        lamp.Intensity = 2;
        Assert.False(Ask(lamp));
        for (int f = 0; f < StillLights.SettleFrames; f++) still.NextFrame();
        Assert.True(Ask(lamp));
    }
}
