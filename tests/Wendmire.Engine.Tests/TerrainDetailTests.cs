/*
 * Checks the grass that a TerrainDetails component grows round a camera: how many blades stand,
 * where, which of them sway and how they thin out with distance. The constructor builds one flat,
 * evenly planted ground and an eye over its middle. The tests then change the terrain's settings
 * or the eye and call StepFrame, because the counts and child renderers they read follow such
 * changes only when a frame runs. Other tests call the static Blades, Band and Widening directly,
 * as a measure for what the component put up.
 */
using System.Numerics;

namespace Wendmire.Engine.Tests;

public class TerrainDetailTests : IDisposable
{
    /// <summary>
    /// Made by a field initialiser, so it is in place before the constructor body creates the first
    /// GameObject. xUnit builds a new instance of the class for each test case, so settings changed
    /// in one case never reach the next.
    /// </summary>
    private readonly RenderingTestHost host = new();
    private readonly Terrain terrain;
    private readonly TerrainDetails details;
    private readonly Camera eye;

    public TerrainDetailTests()
    {
        // 128 m square, a detail cell every 2 m, grass of density 6 everywhere.
        var data = new TerrainData(65, new Vector3(128, 10, 128));
        data.SetDetailResolution(64, 64, 1);
        for (int z = 0; z < 64; z++)
            for (int x = 0; x < 64; x++) data.SetDetail(0, x, z, 6);
        var ground = new GameObject("ground");
        terrain = ground.AddComponent<Terrain>();
        terrain.Data = data;
        details = ground.AddComponent<TerrainDetails>();
        var cam = new GameObject("eye") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(64, 2, 64);
        eye = cam.AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The expected count is the ground in reach, divided into 4 square metre cells, times 6
    /// blades, times the density. At 50 m and density 0.1 that is 7854 / 4 = 1963 cells and about
    /// 1178 blades. At 100 m the circle (31416) exceeds the ground (16384), so the ground's 4096
    /// cells set the limit. The range is wide because whole 16 m squares come and go, not single
    /// cells.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 50f)]
    [InlineData(0.5f, 100f)]
    [InlineData(1f, 250f)]
    public void Grass_grows_by_density_out_to_its_distance(float density, float distance)
    {
        terrain.DetailObjectDensity = density;
        terrain.DetailObjectDistance = distance;
        host.Host.StepFrame();
        int cellsInReach = (int)(Math.Min(MathF.PI * distance * distance, 128f * 128f) / 4f);
        float expected = cellsInReach * 6 * density;
        Assert.InRange(details.BladeCount, expected * 0.6f, expected * 1.6f);
    }

    /// <summary>
    /// The steps build on each other: the first frame at density 0 leaves no tiles, the second
    /// grows blades to compare with, and the later ones only take away from that count.
    /// </summary>
    [Fact]
    public void No_density_or_no_camera_grows_nothing_and_cleared_ground_loses_its_blades()
    {
        terrain.DetailObjectDensity = 0;
        host.Host.StepFrame();
        Assert.Equal(0, details.TileCount);

        terrain.DetailObjectDensity = 1;
        terrain.DetailObjectDistance = 20;
        host.Host.StepFrame();
        int before = details.BladeCount;
        Assert.True(before > 0);
        terrain.ClearDetails(new Vector3(64, 0, 64), 8);
        host.Host.StepFrame();
        // Clearing 8 by 8 cells of 6 blades takes 384 away, and the extra 6 leaves room for one
        // cell's worth of difference. The lower bound of 1 shows that the rest of the grass
        // survives the rebuild.
        Assert.InRange(details.BladeCount, 1, before - 8 * 8 * 6 + 6);

        eye.Enabled = false;
        host.Host.StepFrame();
        Assert.InRange(details.BladeCount, 1, before); // kept as they were: nothing to follow
    }

    [Fact]
    public void The_same_ground_always_grows_the_same_blades()
    {
        // Two separate calls for square (2, 3) must agree vertex by vertex, so the placement may
        // depend on nothing but the arguments. Squares are 16 m wide, which puts this one at x 32
        // to 48.
        var a = TerrainDetails.Blades(terrain.Data!, 2, 3, 0.5f);
        var b = TerrainDetails.Blades(terrain.Data!, 2, 3, 0.5f);
        Assert.Equal(a.Vertices, b.Vertices);
        Assert.All(a.Vertices, v => Assert.InRange(v.X, 31.8f, 48.2f)); // its square, give or take a blade's width
    }

    [Fact]
    public void Waving_grass_sways_near_the_eye_and_stands_still_beyond_its_reach()
    {
        terrain.WavingGrassAmount = 0.3f;
        terrain.DetailObjectDistance = 250;
        host.Host.StepFrame();
        var blades = terrain.GetComponentsInChildren<MeshRenderer>();
        var eyeAt = new Vector2(64, 64);
        float Distance(MeshRenderer r)
        {
            var b = r.WorldBounds;
            // Clamping the eye into the bounds gives the nearest point of the mesh on the ground
            // plane, and 0 when the eye stands over it. The selections below leave out a 2 m
            // margin on both sides of SwayReach, where a mesh's bounds need not match its square
            // exactly.
            return Vector2.Distance(eyeAt, Vector2.Clamp(eyeAt, new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z)));
        }
        var near = blades.Where(r => Distance(r) < TerrainDetails.SwayReach - 2).ToList();
        var far = blades.Where(r => Distance(r) > TerrainDetails.SwayReach + 2).ToList();
        Assert.NotEmpty(near);
        Assert.NotEmpty(far);
        Assert.All(near, r => Assert.Equal(0.3f, r.Material!.GetFloat(Material.SwayProperty), 4));
        Assert.All(far, r => Assert.Equal(0f, r.Material!.GetFloat(Material.SwayProperty)));
    }

    /// <summary>
    /// The count at the middle of the ground serves as the whole. From outside or high above, at
    /// least half must be gone, but no more than the given fraction may be lost. Coming back must
    /// restore the exact count, so thinning may not leave anything behind in the component.
    /// </summary>
    [Theory]
    [InlineData(64f, 2f, -100f, 16)] // from 100 to 230 m off its edge
    [InlineData(64f, 70f, 64f, 8)]   // 70 m over its middle: every square 70 m or more from the eye, height and all
    public void Ground_past_the_full_reach_from_the_eye_grows_fewer_blades_the_farther_it_lies(float x, float y, float z, int fewest)
    {
        terrain.DetailObjectDensity = 1;
        terrain.DetailObjectDistance = 250;
        host.Host.StepFrame();
        int whole = details.BladeCount;
        eye.Transform.Position = new Vector3(x, y, z);
        host.Host.StepFrame();
        Assert.InRange(details.BladeCount, whole / fewest, whole / 2);
        // And again from inside, on the ground: every square full again.
        eye.Transform.Position = new Vector3(64, 2, 64);
        host.Host.StepFrame();
        Assert.Equal(whole, details.BladeCount);
    }

    /// <summary>How much ground a square's blades hide side on: each blade's width at its foot times its height.</summary>
    private static float Cover(Mesh blades)
    {
        var v = blades.Vertices;
        float cover = 0;
        // Steps through the vertices in threes, one triangle per blade: the first two are the foot
        // and the third is the tip. A mesh that shared vertices between blades would break this
        // sum.
        for (int i = 0; i < v.Length; i += 3) cover += Vector3.Distance(v[i], v[i + 1]) * (v[i + 2].Y - v[i].Y);
        return cover;
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f)]
    [InlineData(4, 0.25f)]
    public void Thinned_squares_keep_their_cover_through_the_first_halvings_and_lose_it_beyond(int band, float share)
    {
        // A square whose nearest point lies at the far edge of the band, as the component picks it.
        float distance = TerrainDetails.FullReach * MathF.Pow(2, band / 2f);
        Assert.Equal(band, TerrainDetails.Band(distance));
        var full = TerrainDetails.Blades(terrain.Data!, 2, 3, 1f);
        // Each band halves the density, so band 2 keeps a quarter of the blades, and for equal
        // cover each must hide four times as much. Band 4 keeps a sixteenth at a quarter of the
        // cover, which is again four times per blade: the widening has stopped growing by then.
        var thinned = TerrainDetails.Blades(terrain.Data!, 2, 3, 1f / (1 << band), TerrainDetails.Widening(band));
        Assert.InRange(thinned.TriangleCount, full.TriangleCount / (1 << band) - 8, full.TriangleCount / (1 << band) + 8);
        Assert.InRange(Cover(thinned) / Cover(full), share * 0.8f, share * 1.2f);
    }

    /// <summary>What the squares in reach of an eye at <paramref name="at"/>, 2 m over the flat ground, grow one by one, each at its band's density.</summary>
    private int BladesSquareBySquare(Vector2 at, float density, float reach)
    {
        int blades = 0;
        for (int tz = 0; tz < 8; tz++)
            for (int tx = 0; tx < 8; tx++)
            {
                // The nearest point of the square decides its distance, and the eye's 2 m of
                // height is added in the next line. The same distance picks both whether the
                // square grows and its band, so this sum must follow the component's own rule
                // exactly for the counts to be equal.
                var near = Vector2.Clamp(at, new Vector2(tx, tz) * TerrainDetails.Tile, new Vector2(tx + 1, tz + 1) * TerrainDetails.Tile);
                float d = MathF.Sqrt(Vector2.DistanceSquared(near, at) + 2 * 2);
                if (d <= reach) blades += TerrainDetails.Blades(terrain.Data!, tx, tz, density / (1 << TerrainDetails.Band(d))).TriangleCount;
            }
        return blades;
    }

    [Fact]
    public void Still_squares_go_up_in_blocks_holding_the_same_blades_and_follow_the_eye()
    {
        terrain.DetailObjectDensity = 1;
        terrain.DetailObjectDistance = 250;
        terrain.WavingGrassAmount = 0.3f;
        // The eye goes from far outside to near the edge, then onto the ground and back to the
        // first place. The return makes squares that were split up for swaying join into blocks
        // again, and the count after the loop relies on that last position: 64 squares in 4
        // blocks, 16 to a block.
        foreach (var at in new[] { new Vector2(64, -70), new Vector2(64, -20), new Vector2(10, 10), new Vector2(64, -70) })
        {
            eye.Transform.Position = new Vector3(at.X, 2, at.Y);
            host.Host.StepFrame();
            Assert.Equal(BladesSquareBySquare(at, 1, 250), details.BladeCount);
            var meshes = terrain.GetComponentsInChildren<MeshRenderer>();
            Assert.Equal(details.TileCount, meshes.Length);
            Assert.All(meshes, r => Assert.False(r.CastShadows));
            Assert.All(meshes, r => Assert.Equal(1f, r.Material!.GetFloat(Material.TwoSidedProperty)));
        }
        // From outside the ground every square is still: the 64 squares in four blocks.
        Assert.Equal(4, details.TileCount);
    }
}
