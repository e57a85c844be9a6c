/*
 * Checks what a Terrain answers about points in the world: height, normal, heaviest splat layer
 * and detail cells, with collision agreeing with the sampled heights. Each test opens its own
 * PhysicsScene and disposes it at the end, since the active terrains and the physics queries are
 * reached through static members. World points are turned into terrain ones by the terrain's
 * corner, so many tests place that corner away from the origin, where a forgotten offset gives a
 * wrong number.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

public class TerrainTests
{
    private static readonly Vector3 Corner = new(-50, 2, -30);

    // A tilted plane: the triangles reproduce it exactly, so any point can be checked.
    private static float Plane(float x, float z) => 1f + 0.1f * x + 0.2f * z;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(13.37f, 21.5f)]
    [InlineData(99.99f, 59.9f)]
    [InlineData(3.1f, 3.9f)]
    public void HeightIsTheWorldHeightOfTheSurface(float dx, float dz)
    {
        using var s = new PhysicsScene();
        var t = s.Terrain(Corner, new Vector3(100, 40, 60), 65, Plane);
        // The Y of 123 must not matter, because only x and z choose the spot. For offsets 13.37
        // and 21.5 the plane gives 1 + 1.337 + 4.3 = 6.637 above the base, and the corner's 2 m
        // makes 8.637 in the world.
        var p = Corner + new Vector3(dx, 123, dz);
        Assert.Equal(Corner.Y + Plane(dx, dz), t.SampleHeight(p), 3);
        Assert.Equal(Plane(dx, dz), t.SampleHeightAboveBase(p), 3);
        Assert.Equal(t.SampleHeight(p), t.GetHeight(p.X, p.Z), 5);
        Assert.Equal(t.SampleHeight(p), Terrain.SampleHeightOrMinusOne(p), 5);
        var n = t.GetNormal(p);
        Assert.Equal(0, Vector3.Distance(Vector3.Normalize(new Vector3(-0.1f, 1, -0.2f)), n), 4);
    }

    [Fact]
    public void NoTerrainUnderAPointAnswersMinusOne()
    {
        using var s = new PhysicsScene();
        Assert.Equal(-1f, Terrain.SampleHeightOrMinusOne(Vector3.Zero));
        Assert.Null(Terrain.Active);
        var t = s.Terrain(Corner, new Vector3(100, 40, 60), 17, (_, _) => 5f);
        Assert.Same(t, Terrain.Active);
        // The base at 2 plus the height of 5. The ground covers x -50 to 50 and z -30 to 30, so
        // the next two points lie half a metre outside and get -1, a fixed answer that does not
        // depend on the base height.
        Assert.Equal(7f, Terrain.SampleHeightOrMinusOne(new Vector3(0, 0, 0)), 4);
        Assert.Equal(-1f, Terrain.SampleHeightOrMinusOne(new Vector3(-50.5f, 0, 0)));
        Assert.Equal(-1f, Terrain.SampleHeightOrMinusOne(new Vector3(0, 0, 30.5f)));
        // Disabling takes the terrain out of the active list at once, with no frame in between, so
        // a point right over it also gets -1.
        t.Enabled = false;
        Assert.Equal(-1f, Terrain.SampleHeightOrMinusOne(Vector3.Zero));
        Assert.Empty(Terrain.ActiveTerrains);
    }

    /// <summary>
    /// On curved ground the two triangles of a cell differ, so this holds only if sampling and
    /// collision split the cells the same way. The heights lie between 4 and 16 above the base and
    /// the rays start at 50, well clear of them.
    /// </summary>
    [Fact]
    public void HeightSampleMatchesWhereARayHitsBumpyGround()
    {
        using var s = new PhysicsScene();
        var t = s.Terrain(Corner, new Vector3(100, 30, 60), 33, (x, z) => 10 + 6 * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f));
        var rng = new Random(3);
        for (int i = 0; i < 100; i++)
        {
            var p = Corner + new Vector3(rng.NextSingle() * 100, 50, rng.NextSingle() * 60);
            Assert.True(Physics.Raycast(p, -VectorMath.Up, out var hit));
            Assert.Equal(t.SampleHeight(p), hit.Point.Y, 3);
            Assert.Equal(0, Vector3.Distance(t.GetNormal(p), hit.Normal), 3);
        }
    }

    [Fact]
    public void EditedHeightsReachCollisionAtTheNextQuery()
    {
        using var s = new PhysicsScene();
        var t = s.Terrain(Vector3.Zero, new Vector3(10, 10, 10), 11, (_, _) => 1f);
        // This first ray matters: it makes the physics side use the old heights, so the second one
        // shows that an edit replaces collision data already in use.
        Assert.True(Physics.Raycast(new Vector3(5, 20, 5), -VectorMath.Up, out var hit));
        Assert.Equal(1f, hit.Point.Y, 3);
        t.Data!.SetHeights((_, _) => 4f);
        Assert.True(Physics.Raycast(new Vector3(5, 20, 5), -VectorMath.Up, out hit));
        Assert.Equal(4f, hit.Point.Y, 3);
    }

    private static Terrain Splatted(PhysicsScene s)
    {
        var t = s.Terrain(Vector3.Zero, new Vector3(64, 10, 64), 17, (_, _) => 0f);
        var layers = Enumerable.Range(0, 4).Select(i => new TerrainLayer { Name = "layer" + i, Tint = Color.Green }).ToArray();
        t.Data!.SetLayers(layers, 16, 16);
        return t;
    }

    [Fact]
    public void DominantLayerTakesTheHeaviestAndTheLowerIndexOnTies()
    {
        using var s = new PhysicsScene();
        var t = Splatted(s);
        var d = t.Data!;
        // Cell (2, 3) covers x 8..12, z 12..16 (4 m cells).
        d.SetAlphamap(2, 3, 0, 0.2f);
        d.SetAlphamap(2, 3, 2, 0.4f);
        d.SetAlphamap(2, 3, 3, 0.4f);
        // Layers 2 and 3 tie at 0.4 and the lower index wins. The point lies close to the cell's
        // corner, where blending with neighbours would change the result: the layer is read from
        // the cell alone.
        Assert.Equal(2, t.GetDominantLayer(new Vector3(8.1f, 0, 15.9f)));
        Assert.Equal(0, t.GetDominantLayer(new Vector3(12.1f, 0, 13f))); // untouched cell: all weight on layer 0
        d.SetAlphamap(2, 3, 0, 0);
        d.SetAlphamap(2, 3, 2, 0);
        d.SetAlphamap(2, 3, 3, 0);
        Assert.Equal(0, t.GetDominantLayer(new Vector3(9, 0, 13))); // all zero
        Assert.Equal(0, t.GetDominantLayer(new Vector3(-5, 0, 13))); // off the map
        // A cell includes its lower border and not its upper one: 11.99 / 4 truncates to 2, while
        // exactly 12 / 4 already belongs to cell 3.
        Assert.Equal((2, 3), t.AlphamapCell(new Vector3(11.99f, 0, 12f)));
    }

    /// <summary>
    /// The block starts at the point's cell minus size / 2 in whole numbers and is size cells long.
    /// Size 5 gives 10 - 2 = 8 up to 12, size 4 gives 10 - 2 = 8 up to 11, and size 1 only cell 10.
    /// </summary>
    [Theory]
    [InlineData(5, 8, 12)] // the point's cell and two on each side
    [InlineData(4, 8, 11)] // even: two cells before the point's cell, one after
    [InlineData(1, 10, 10)]
    public void ClearingDetailsZeroesABlockAroundThePoint(int size, int first, int last)
    {
        using var s = new PhysicsScene();
        var t = Splatted(s);
        var stored = t.Data!;
        stored.SetDetailResolution(32, 32, 2);
        for (int layer = 0; layer < 2; layer++)
            for (int z = 0; z < 32; z++)
                for (int x = 0; x < 32; x++)
                    stored.SetDetail(layer, x, z, 3);
        // The terrain works on a clone, so the loop at the end can show that clearing changes the
        // terrain's copy in all layers and leaves the stored data as it was.
        t.Data = stored.Clone();
        // Detail cells are 2 m: the point (21, 21) lies in cell (10, 10).
        t.ClearDetails(new Vector3(21, 0, 21), size);
        for (int layer = 0; layer < 2; layer++)
            for (int z = 0; z < 32; z++)
                for (int x = 0; x < 32; x++)
                {
                    bool cleared = x >= first && x <= last && z >= first && z <= last;
                    Assert.Equal(cleared ? 0 : 3, t.Data.GetDetail(layer, x, z));
                    Assert.Equal(3, stored.GetDetail(layer, x, z));
                }
    }

    [Fact]
    public void ClearingPastTheEdgeAndBadDataAreHandled()
    {
        using var s = new PhysicsScene();
        var t = Splatted(s);
        t.Data!.SetDetailResolution(8, 8, 1);
        t.Data.SetDetail(0, 0, 0, 5);
        // With 8 m cells the point is in cell (0, 0), and a block of 5 would start at -2. The part
        // off the map has to be skipped without an error, and reading off the map answers 0.
        t.ClearDetails(new Vector3(0.5f, 0, 0.5f), 5);
        Assert.Equal(0, t.Data.GetDetail(0, 0, 0));
        Assert.Equal(0, t.Data.GetDetail(0, 99, -1));
        // One sample a side makes no cell, and a side of zero length gives cells without width, so
        // both are refused on construction. The 3 by 3 heights fail because they do not match the
        // 17 samples the data was made with.
        Assert.Throws<ArgumentOutOfRangeException>(() => new TerrainData(1, new Vector3(10, 10, 10)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TerrainData(5, new Vector3(0, 10, 10)));
        Assert.Throws<ArgumentException>(() => t.Data.SetHeights01(new float[3, 3]));
        // A terrain with no data answers its base height and collides with nothing.
        var empty = new GameObject("empty").AddComponent<Terrain>();
        empty.GameObject.AddComponent<TerrainCollider>();
        Assert.Equal(0f, empty.SampleHeight(Vector3.Zero));
        Assert.Equal(0, empty.GetDominantLayer(Vector3.Zero));
    }
}
