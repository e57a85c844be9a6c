/*
 * Checks the meshes that TerrainMeshBuilder makes from height data: chunks, coarser levels,
 * skirts, normals, colours, texture coordinates and the renderers hung under a terrain. Vertices
 * are stored relative to their chunk, so the tests add the chunk's Offset before comparing them
 * with the data. Most start from the same bumpy 80 m ground of 40 by 40 cells, while those for
 * slopes and colours use simpler data whose answer can be worked out by hand. One test sends rays
 * at the built meshes to compare them with the height the terrain itself reports.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

public class TerrainMeshTests
{
    private static readonly Vector3 Corner = new(-40, 3, 25);

    /// <summary>
    /// Over 80 m this stays between 3 and 17, inside the 30 m height range given to the data. The
    /// sine and cosine have different periods, so swapped axes would show up as wrong heights.
    /// </summary>
    private static float Bumps(float x, float z) => 8 + 5 * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f) + 0.05f * x;

    private static TerrainData Data(int resolution = 41, float size = 80)
    {
        var data = new TerrainData(resolution, new Vector3(size, 30, size));
        data.SetHeights(Bumps);
        return data;
    }

    [Theory]
    [InlineData(32)]
    [InlineData(7)]   // does not divide the 40 cells: the last row and column are short
    [InlineData(1)]
    [InlineData(100)] // larger than the terrain: one chunk
    public void ChunksCoverEveryCellOnceWithTheDataHeights(int chunkCells)
    {
        var data = Data();
        var chunks = TerrainMeshBuilder.Build(data, chunkCells);
        // Division rounded up: for 7-cell chunks (40 + 6) / 7 = 6 a side, five full ones and a
        // last one of 5 cells. For 100 it gives 139 / 100 = 1.
        int perSide = (40 + chunkCells - 1) / chunkCells;
        Assert.Equal(perSide * perSide, chunks.Count);
        Assert.Equal(40 * 40 * 2, chunks.Sum(c => c.Mesh.TriangleCount));
        foreach (var c in chunks)
        {
            Assert.True(c.Mesh.Validate(out var problem), problem);
            // 65535 keeps the vertex indices within 16 bits.
            Assert.True(c.Mesh.VertexCount <= 65535);
            foreach (var v in c.Mesh.Vertices)
            {
                var local = v + c.Offset;
                // A vertex must lie on a height sample, so dividing by the cell size and rounding
                // gives the sample's indices. Rounding rather than truncating matters, since
                // 5.9999 has to become 6.
                int sx = (int)MathF.Round(local.X / data.CellSizeX), sz = (int)MathF.Round(local.Z / data.CellSizeZ);
                Assert.Equal(data.GetVertexHeight(sx, sz), local.Y, 4);
                Assert.InRange(local.X, 0, data.Size.X + 1e-3f);
                Assert.InRange(local.Z, 0, data.Size.Z + 1e-3f);
            }
        }
    }

    /// <summary>
    /// Turns the drawn chunks into mesh colliders and compares rays against them with SampleHeight.
    /// Both sides must split each cell along the same diagonal, or they would differ inside the
    /// cells although the samples agree.
    /// </summary>
    [Fact]
    public void TheDrawnSurfaceIsTheWalkedSurface()
    {
        using var s = new PhysicsScene();
        var terrain = s.Terrain(Corner, new Vector3(80, 30, 80), 41, Bumps);
        const int drawnLayer = 7;
        foreach (var c in TerrainMeshBuilder.Build(terrain.Data!, 16))
        {
            var tris = c.Mesh.Triangles;
            var verts = c.Mesh.Vertices;
            for (int i = 0; i < tris.Length; i += 3)
            {
                // The cross product of two edges follows the winding order, so a positive Y means
                // that the triangle is wound to face up. A flipped one would be culled when drawn
                // from above.
                var face = Vector3.Cross(verts[tris[i + 1]] - verts[tris[i]], verts[tris[i + 2]] - verts[tris[i]]);
                Assert.True(face.Y > 0, "every triangle's front faces up");
            }
            s.Add<MeshCollider>("drawn", Corner + c.Offset, m => m.SetMesh(verts, tris), layer: drawnLayer);
        }
        var rng = new Random(11);
        for (int i = 0; i < 200; i++)
        {
            var top = Corner + new Vector3(rng.NextSingle() * 80, 60, rng.NextSingle() * 80);
            // The mask 1 << 7 lets the ray meet only the drawn meshes and not the terrain's own
            // collider. It starts 60 m above the base and runs 100 m, so it passes the whole
            // height range.
            Assert.True(Physics.Raycast(top, -VectorMath.Up, out var hit, 100, 1 << drawnLayer));
            Assert.Equal(terrain.SampleHeight(top), hit.Point.Y, 3);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(3)] // does not divide the 10-cell chunks: the last strip is narrower
    public void CoarseStepsKeepTheChunkEdgesAndTheSampleHeights(int step)
    {
        var data = Data();
        var fine = TerrainMeshBuilder.Build(data, 10);
        var coarse = TerrainMeshBuilder.Build(data, 10, step: step);
        // Samples along a chunk side: the segments rounded up, plus one. Step 3 gives 12 / 3 + 1 =
        // 5 samples with strips of 3, 3, 3 and 1 cells, and step 4 gives 4 samples with strips of
        // 4, 4 and 2. The last strip shrinks so that the edge stays where the fine chunk has it.
        int perSide = (10 + step - 1) / step + 1;
        Assert.Equal(fine.Count, coarse.Count);
        for (int k = 0; k < coarse.Count; k++)
        {
            var c = coarse[k];
            Assert.Equal(perSide * perSide, c.Mesh.VertexCount);
            Assert.Equal((perSide - 1) * (perSide - 1) * 2, c.Mesh.TriangleCount);
            Assert.Equal(fine[k].Offset, c.Offset);
            Assert.Equal(fine[k].Mesh.Bounds.Min.X, c.Mesh.Bounds.Min.X, 4);
            Assert.Equal(fine[k].Mesh.Bounds.Max.Z, c.Mesh.Bounds.Max.Z, 4);
            foreach (var v in c.Mesh.Vertices)
            {
                var local = v + c.Offset;
                Assert.Equal(data.GetVertexHeight((int)MathF.Round(local.X / data.CellSizeX), (int)MathF.Round(local.Z / data.CellSizeZ)), local.Y, 4);
            }
        }
    }

    [Fact]
    public void LevelsAreOneSurfaceSampledMoreOrLessOften()
    {
        var data = Data();
        data.SetLayers([new TerrainLayer { Tint = new Color(0.2f, 0.6f, 0.1f) }, new TerrainLayer { Tint = new Color(0.7f, 0.6f, 0.4f) }], 40, 40);
        // Gives row 7 a share of the second layer, so the vertex colours vary over the ground. A
        // coarse level that took its colours from its own wider spacing would then differ from the
        // fine one.
        for (int x = 0; x < 40; x++) data.SetAlphamap(x, 7, 1, 3);
        var levels = TerrainMeshBuilder.BuildLevels(data, [1, 2, 4], 20, shade: (p, c) => c with { B = p.X / 100 }, skirt: step => step);
        Assert.Equal(3, levels.Length);
        // Keyed by exact position, so a coarse vertex must equal a fine one to the last bit, or
        // the lookup below throws and the test fails. The indexer is used to fill it because
        // neighbouring chunks hold the same positions along their shared edges.
        var fine = new Dictionary<Vector3, (Vector3 n, Color32 c)>();
        foreach (var chunk in levels[0])
            for (int i = 0; i < chunk.Mesh.VertexCount; i++)
                fine[chunk.Mesh.Vertices[i] + chunk.Offset] = (chunk.Mesh.Normals[i], chunk.Mesh.Colors[i]);
        foreach (var chunk in levels[2])
        {
            Assert.Equal(6 * 6 + 4 * 5, chunk.Mesh.VertexCount); // five segments a side, one skirt corner below each edge corner
            // The first 36 vertices are the surface and the skirt's 20 come after them. The skirt
            // is left out because its lower corners hang at heights the finest level does not
            // have.
            for (int i = 0; i < 36; i++)
            {
                var (n, c) = fine[chunk.Mesh.Vertices[i] + chunk.Offset];
                Assert.Equal(n, chunk.Mesh.Normals[i]);
                Assert.Equal(c, chunk.Mesh.Colors[i]);
            }
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => TerrainMeshBuilder.BuildLevels(data, [1, 0]));
    }

    [Fact]
    public void SkirtsHangDownOutwardFromEveryEdge()
    {
        var data = Data();
        // With four chunks a side, index 5 is the second in both x and z, so it has neighbours all
        // round and a non-zero offset. It gets skirts on all four sides nonetheless.
        var plain = TerrainMeshBuilder.Build(data, 10, step: 2)[5];
        var skirted = TerrainMeshBuilder.Build(data, 10, step: 2, skirt: 3)[5];
        var m = skirted.Mesh;
        // Six samples a side: four edges of five segments, two triangles each.
        Assert.Equal(plain.Mesh.TriangleCount + 4 * 5 * 2, m.TriangleCount);
        var centre = new Vector3(10, 0, 10); // a 20 m chunk, in its own frame
        var tris = m.Triangles;
        // Skirt triangles follow the surface's in the index list, so the scan starts where the
        // plain mesh ends. Each must be vertical (no Y in its normal) and turned away from the
        // chunk's centre, or it would be culled when seen from outside, where a gap could show.
        for (int i = plain.Mesh.TriangleCount * 3; i < tris.Length; i += 3)
        {
            var a = m.Vertices[tris[i]];
            var b = m.Vertices[tris[i + 1]];
            var c = m.Vertices[tris[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.Equal(0, face.Y, 4);
            var mid = (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, (mid - centre) with { Y = 0 }) > 0, "a skirt faces out of its chunk");
            float span = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
            // A skirt triangle spans the 3 m drop plus the rise of the edge along its segment. The
            // steepest slope along x is 5 * 0.21 + 0.05 = 1.1, so a 4 m segment rises at most 4.4
            // m, which the 5.2 covers.
            Assert.InRange(span, 3f, 3f + 5.2f);
        }
    }

    [Fact]
    public void NormalsFollowTheSlope()
    {
        var data = new TerrainData(17, new Vector3(32, 20, 32));
        data.SetHeights((x, z) => 2 + 0.25f * x); // a plane rising along x
        var mesh = TerrainMeshBuilder.Build(data, 8)[0].Mesh;
        // For a surface y = 2 + 0.25x the normal points along (-0.25, 1, 0). The first chunk
        // touches the terrain's border, so samples with a neighbour on one side only must give the
        // same direction as inner ones.
        var expected = Vector3.Normalize(new Vector3(-0.25f, 1, 0));
        foreach (var n in mesh.Normals) Assert.Equal(0, Vector3.Distance(expected, n), 4);
    }

    [Fact]
    public void ColoursMixTheSplatLayersTints()
    {
        var data = new TerrainData(17, new Vector3(32, 10, 32));
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);
        // 16 cells over 32 m make cells of 2 m with centres at 1, 3, 5 and so on. Columns 8 to 15
        // turn blue below, so x = 16 lies halfway between the last red centre at 15 and the first
        // blue one at 17, and the mix there is half and half.
        data.SetLayers([new TerrainLayer { Name = "red", Tint = red }, new TerrainLayer { Name = "blue", Tint = blue }], 16, 16);
        for (int z = 0; z < 16; z++)
            for (int x = 8; x < 16; x++)
            {
                data.SetAlphamap(x, z, 0, 0);
                data.SetAlphamap(x, z, 1, 1);
            }

        Assert.Equal(red, TerrainMeshBuilder.SplatColor(data, 4, 16));
        Assert.Equal(blue, TerrainMeshBuilder.SplatColor(data, 28, 16));
        var seam = TerrainMeshBuilder.SplatColor(data, 16, 16);
        Assert.Equal(0.5f, seam.R, 3);
        Assert.Equal(0.5f, seam.B, 3);
        // a cell with no weight at all shows the first layer
        data.SetAlphamap(0, 0, 0, 0);
        Assert.Equal(red, TerrainMeshBuilder.SplatColor(data, 0.5f, 0.5f));
        Assert.Equal(Color.White, TerrainMeshBuilder.SplatColor(new TerrainData(5, new Vector3(8, 1, 8)), 2, 2));

        // One chunk holds the whole terrain, so its vertices are terrain positions too. The shade
        // function gets the position and the splat colour and returns the final one. Vertices from
        // 12 to 20 m are left unchecked, as the two tints blend around 16.
        var shaded = TerrainMeshBuilder.Build(data, 16, shade: (p, c) => p.X > 20 ? Color.Green : c)[0].Mesh;
        var colours = shaded.Colors;
        for (int i = 0; i < shaded.VertexCount; i++)
        {
            var p = shaded.Vertices[i];
            if (p.X > 20) Assert.Equal(Color.Green.ToColor32(), colours[i]);
            else if (p.X < 12) Assert.Equal(red.ToColor32(), colours[i]);
        }
    }

    [Fact]
    public void TextureCoordinatesRunInTerrainMetres()
    {
        var chunks = TerrainMeshBuilder.Build(Data(), 10, uvTileMetres: 4);
        foreach (var c in chunks)
            for (int i = 0; i < c.Mesh.VertexCount; i++)
            {
                // The coordinate comes from the place on the terrain and not in the chunk, so a
                // texture runs on across chunk borders without a jump.
                var local = c.Mesh.Vertices[i] + c.Offset;
                Assert.Equal(local.X / 4, c.Mesh.Uv[i].X, 4);
                Assert.Equal(local.Z / 4, c.Mesh.Uv[i].Y, 4);
            }
    }

    [Fact]
    public void RenderersHangUnderTheTerrainAtTheirChunks()
    {
        using var s = new PhysicsScene();
        var terrain = s.Terrain(Corner, new Vector3(80, 30, 80), 41, Bumps);
        var material = new Material(ShaderKind.TerrainVertexColor);
        var objects = TerrainMeshBuilder.AttachRenderers(terrain, material, layer: 25, chunkCells: 20);
        Assert.Equal(4, objects.Count);
        Assert.Equal(4, terrain.Transform.ChildCount);
        foreach (var go in objects)
        {
            Assert.Same(terrain.Transform, go.Transform.Parent);
            Assert.Equal(25, go.Layer);
            var r = go.GetComponent<MeshRenderer>()!;
            Assert.Same(material, r.Material);
            var b = r.WorldBounds;
            Assert.InRange(b.Min.X, Corner.X - 1e-3f, Corner.X + 80);
            Assert.InRange(b.Max.Z, Corner.Z, Corner.Z + 80 + 1e-3f);
        }
        // Chunks are listed along x first: index 1 is the second column of row 0, which starts 20
        // cells of 2 m, so 40 m, from the corner.
        Assert.Equal("chunk_1_0", objects[1].Name);
        Assert.Equal(Corner + new Vector3(40, 0, 0), objects[1].Transform.Position);
    }

    [Fact]
    public void BadArgumentsAreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TerrainMeshBuilder.Build(Data(), 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => TerrainMeshBuilder.Build(Data(), 8, uvTileMetres: 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => TerrainMeshBuilder.Build(Data(), 8, step: 0));
        using var s = new PhysicsScene();
        // A terrain added without data has nothing to build from, and AttachRenderers answers with
        // InvalidOperationException, unlike the range errors for bad numbers above.
        var bare = s.Add<Terrain>("bare", Vector3.Zero);
        Assert.Throws<InvalidOperationException>(() => TerrainMeshBuilder.AttachRenderers(bare, new Material()));
    }
}
