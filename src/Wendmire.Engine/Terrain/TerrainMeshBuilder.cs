using System.Numerics;

namespace Wendmire.Engine;

/// <summary>One square piece of a terrain's render surface; <see cref="Offset"/> is its corner, in metres from the terrain's corner.</summary>
public sealed record TerrainChunk(int ChunkX, int ChunkZ, Vector3 Offset, Mesh Mesh);

/// <summary>
/// Turns a terrain's data into meshes a renderer can draw: square chunks of heightmap cells, each vertex on a
/// height sample, split along the same diagonal as the collision triangles (so what is drawn is exactly what is
/// walked on), with smooth normals and vertex colours mixed from the splat layers' tints. Texture coordinates run
/// in terrain metres divided by a tile size, so a detail texture continues across chunk seams.
/// </summary>
public static class TerrainMeshBuilder
{
    /// <summary>Heightmap cells along one side of a chunk unless the caller asks otherwise (64 m at 2 m a cell).</summary>
    public const int DefaultChunkCells = 32;

    /// <summary>
    /// Builds every chunk of <paramref name="data"/>. Chunks are <paramref name="chunkCells"/> cells square, the last
    /// row and column smaller when the cell count does not divide evenly. <paramref name="shade"/>, when given,
    /// changes a vertex's splat colour; it is told the vertex position in metres from the terrain's corner.
    /// </summary>
    public static List<TerrainChunk> Build(TerrainData data, int chunkCells = DefaultChunkCells, float uvTileMetres = 8f,
        Func<Vector3, Color, Color>? shade = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (chunkCells < 1) throw new ArgumentOutOfRangeException(nameof(chunkCells), "a chunk needs at least one cell");
        if (!(uvTileMetres > 0)) throw new ArgumentOutOfRangeException(nameof(uvTileMetres), "the texture tile must be positive");
        int cells = data.HeightmapResolution - 1;
        int count = (cells + chunkCells - 1) / chunkCells;
        var normals = SampleNormals(data);
        var chunks = new List<TerrainChunk>(count * count);
        for (int cz = 0; cz < count; cz++)
            for (int cx = 0; cx < count; cx++)
                chunks.Add(BuildChunk(data, normals, cx, cz, chunkCells, uvTileMetres, shade));
        return chunks;
    }

    /// <summary>
    /// Puts one child object with a renderer per chunk under the terrain's object, all sharing
    /// <paramref name="material"/>, on <paramref name="layer"/>. Returns the new objects in chunk order.
    /// </summary>
    public static List<GameObject> AttachRenderers(Terrain terrain, Material material, int layer = 0,
        int chunkCells = DefaultChunkCells, float uvTileMetres = 8f, Func<Vector3, Color, Color>? shade = null)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        var data = terrain.Data ?? throw new InvalidOperationException($"Terrain '{terrain.Name}' has no data to draw.");
        var objects = new List<GameObject>();
        foreach (var chunk in Build(data, chunkCells, uvTileMetres, shade))
        {
            var go = new GameObject($"chunk_{chunk.ChunkX}_{chunk.ChunkZ}") { Layer = layer };
            go.Transform.SetParent(terrain.Transform, false);
            go.Transform.LocalPosition = chunk.Offset;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = chunk.Mesh;
            r.Material = material;
            r.CastShadows = false;
            objects.Add(go);
        }
        return objects;
    }

    /// <summary>
    /// The splat colour at a point in metres from the terrain's corner: every layer's tint weighted by its splat
    /// weight, read bilinearly between the centres of the alphamap cells. White without layers; the first layer's
    /// tint where every weight is zero.
    /// </summary>
    public static Color SplatColor(TerrainData data, float localX, float localZ)
    {
        ArgumentNullException.ThrowIfNull(data);
        int layers = data.LayerCount;
        if (layers == 0) return Color.White;
        float gx = localX / data.Size.X * data.AlphamapWidth - 0.5f;
        float gz = localZ / data.Size.Z * data.AlphamapHeight - 0.5f;
        int x0 = (int)MathF.Floor(gx), z0 = (int)MathF.Floor(gz);
        float fx = gx - x0, fz = gz - z0;
        float r = 0, g = 0, b = 0, total = 0;
        for (int k = 0; k < 4; k++)
        {
            int x = Math.Clamp(x0 + (k & 1), 0, data.AlphamapWidth - 1);
            int z = Math.Clamp(z0 + (k >> 1), 0, data.AlphamapHeight - 1);
            float wk = ((k & 1) == 1 ? fx : 1 - fx) * ((k >> 1) == 1 ? fz : 1 - fz);
            if (wk <= 0) continue;
            for (int i = 0; i < layers; i++)
            {
                float w = data.GetAlphamap(x, z, i) * wk;
                if (w <= 0) continue;
                var t = data.Layers[i].Tint;
                r += t.R * w;
                g += t.G * w;
                b += t.B * w;
                total += w;
            }
        }
        return total > 1e-6f ? new Color(r / total, g / total, b / total) : data.Layers[0].Tint;
    }

    private static TerrainChunk BuildChunk(TerrainData data, Vector3[] normals, int cx, int cz, int chunkCells, float tile,
        Func<Vector3, Color, Color>? shade)
    {
        int cells = data.HeightmapResolution - 1;
        int x0 = cx * chunkCells, z0 = cz * chunkCells;
        int nx = Math.Min(chunkCells, cells - x0), nz = Math.Min(chunkCells, cells - z0);
        var offset = new Vector3(x0 * data.CellSizeX, 0, z0 * data.CellSizeZ);
        int stride = nx + 1;
        var vertices = new Vector3[stride * (nz + 1)];
        var vertexNormals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        var colors = new Color32[vertices.Length];
        int res = data.HeightmapResolution;
        for (int j = 0; j <= nz; j++)
        {
            for (int i = 0; i <= nx; i++)
            {
                int sx = x0 + i, sz = z0 + j;
                var local = new Vector3(sx * data.CellSizeX, data.GetVertexHeight(sx, sz), sz * data.CellSizeZ);
                int v = j * stride + i;
                vertices[v] = local - offset;
                vertexNormals[v] = normals[sz * res + sx];
                uv[v] = new Vector2(local.X / tile, local.Z / tile);
                var c = SplatColor(data, local.X, local.Z);
                if (shade is not null) c = shade(local, c);
                colors[v] = c.ToColor32();
            }
        }
        var triangles = new int[nx * nz * 6];
        int t = 0;
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                int a = j * stride + i, b = a + 1, c = a + stride, d = c + 1;
                // The collision's split: (x, z)-(x + 1, z + 1), each triangle's front facing up.
                triangles[t++] = a; triangles[t++] = d; triangles[t++] = b;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = d;
            }
        }
        var mesh = new Mesh($"terrain chunk {cx},{cz}")
        {
            Vertices = vertices,
            Normals = vertexNormals,
            Uv = uv,
            Colors = colors,
            Triangles = triangles,
        };
        return new TerrainChunk(cx, cz, offset, mesh);
    }

    /// <summary>Smooth normals at every sample from central differences (one-sided at the edges).</summary>
    private static Vector3[] SampleNormals(TerrainData data)
    {
        int res = data.HeightmapResolution;
        var n = new Vector3[res * res];
        for (int z = 0; z < res; z++)
        {
            int zl = Math.Max(0, z - 1), zh = Math.Min(res - 1, z + 1);
            for (int x = 0; x < res; x++)
            {
                int xl = Math.Max(0, x - 1), xh = Math.Min(res - 1, x + 1);
                float dx = (data.GetVertexHeight(xh, z) - data.GetVertexHeight(xl, z)) / ((xh - xl) * data.CellSizeX);
                float dz = (data.GetVertexHeight(x, zh) - data.GetVertexHeight(x, zl)) / ((zh - zl) * data.CellSizeZ);
                n[z * res + x] = Vector3.Normalize(new Vector3(-dx, 1, -dz));
            }
        }
        return n;
    }
}
