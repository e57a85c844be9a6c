using System.Runtime.CompilerServices;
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
    /// <para>
    /// A <paramref name="step"/> above 1 keeps only every step-th sample (a coarser mesh for far away; always the
    /// chunk's edges). A <paramref name="skirt"/> hangs a strip that many metres down from every chunk edge, facing
    /// out, so neighbours drawn at different steps show no gap between them.
    /// </para>
    /// </summary>
    public static List<TerrainChunk> Build(TerrainData data, int chunkCells = DefaultChunkCells, float uvTileMetres = 8f,
        Func<Vector3, Color, Color>? shade = null, int step = 1, float skirt = 0f) =>
        BuildLevels(data, [step], chunkCells, uvTileMetres, shade, _ => skirt)[0];

    /// <summary>
    /// The chunks at several sampling steps at once, one list per step in the order given (levels of detail of
    /// the same surface), working out the normals and colours of the samples only once. <paramref name="skirt"/>
    /// gives each step's skirt depth (none when null).
    /// </summary>
    public static List<TerrainChunk>[] BuildLevels(TerrainData data, IReadOnlyList<int> steps, int chunkCells = DefaultChunkCells,
        float uvTileMetres = 8f, Func<Vector3, Color, Color>? shade = null, Func<int, float>? skirt = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(steps);
        if (chunkCells < 1) throw new ArgumentOutOfRangeException(nameof(chunkCells), "a chunk needs at least one cell");
        if (steps.Any(s => s < 1)) throw new ArgumentOutOfRangeException(nameof(steps), "a sampling step must be at least 1");
        if (!(uvTileMetres > 0)) throw new ArgumentOutOfRangeException(nameof(uvTileMetres), "the texture tile must be positive");
        int cells = data.HeightmapResolution - 1;
        int count = (cells + chunkCells - 1) / chunkCells;
        var normals = SampleNormals(data);
        var colours = SampleColours(data, shade);
        var levels = new List<TerrainChunk>[steps.Count];
        for (int l = 0; l < steps.Count; l++)
        {
            float depth = MathF.Max(0, skirt?.Invoke(steps[l]) ?? 0);
            levels[l] = new List<TerrainChunk>(count * count);
            for (int cz = 0; cz < count; cz++)
                for (int cx = 0; cx < count; cx++)
                    levels[l].Add(BuildChunk(data, normals, colours, cx, cz, chunkCells, uvTileMetres, steps[l], depth));
        }
        return levels;
    }

    /// <summary>Every sample's colour: the splat colour there, then the caller's shading.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color32[] SampleColours(TerrainData data, Func<Vector3, Color, Color>? shade)
    {
        int res = data.HeightmapResolution;
        var splat = new SplatColors(data);
        var colours = new Color32[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                var local = new Vector3(x * data.CellSizeX, data.GetVertexHeight(x, z), z * data.CellSizeZ);
                var c = splat.At(local.X, local.Z);
                if (shade is not null) c = shade(local, c);
                colours[z * res + x] = c.ToColor32();
            }
        return colours;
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
            r.CastShadows = false;
            r.Mesh = chunk.Mesh;
            r.Material = material;
            objects.Add(go);
        }
        return objects;
    }

    /// <summary>
    /// The splat colour at a point in metres from the terrain's corner: each alphamap cell's colour (its layers'
    /// tints weighted by their splat weights; the first layer's tint where every weight is zero) read bilinearly
    /// between the cells' centres. White without layers.
    /// </summary>
    public static Color SplatColor(TerrainData data, float localX, float localZ)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new SplatColors(data).At(localX, localZ);
    }

    /// <summary>Every alphamap cell's colour, worked out once for a whole build.</summary>
    private sealed class SplatColors
    {
        private readonly TerrainData data;
        private readonly Color[] cells;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public SplatColors(TerrainData data)
        {
            this.data = data;
            int w = data.AlphamapWidth, h = data.AlphamapHeight, layers = data.LayerCount;
            cells = new Color[layers == 0 ? 0 : w * h];
            if (layers == 0) return;
            for (int z = 0; z < h; z++)
                for (int x = 0; x < w; x++)
                {
                    float r = 0, g = 0, b = 0, total = 0;
                    for (int i = 0; i < layers; i++)
                    {
                        float weight = data.GetAlphamap(x, z, i);
                        if (weight <= 0) continue;
                        var t = data.Layers[i].Tint;
                        r += t.R * weight;
                        g += t.G * weight;
                        b += t.B * weight;
                        total += weight;
                    }
                    cells[z * w + x] = total > 1e-6f ? new Color(r / total, g / total, b / total) : data.Layers[0].Tint;
                }
        }

        public Color At(float localX, float localZ)
        {
            if (cells.Length == 0) return Color.White;
            int w = data.AlphamapWidth, h = data.AlphamapHeight;
            float gx = localX / data.Size.X * w - 0.5f, gz = localZ / data.Size.Z * h - 0.5f;
            int x0 = (int)MathF.Floor(gx), z0 = (int)MathF.Floor(gz);
            float fx = gx - x0, fz = gz - z0;
            int xa = Math.Clamp(x0, 0, w - 1), xb = Math.Clamp(x0 + 1, 0, w - 1);
            int za = Math.Clamp(z0, 0, h - 1), zb = Math.Clamp(z0 + 1, 0, h - 1);
            var low = Color.Lerp(cells[za * w + xa], cells[za * w + xb], fx);
            var high = Color.Lerp(cells[zb * w + xa], cells[zb * w + xb], fx);
            return Color.Lerp(low, high, fz);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static TerrainChunk BuildChunk(TerrainData data, Vector3[] normals, Color32[] colours, int cx, int cz, int chunkCells,
        float tile, int step, float skirt)
    {
        int cells = data.HeightmapResolution - 1;
        int x0 = cx * chunkCells, z0 = cz * chunkCells;
        int nx = Math.Min(chunkCells, cells - x0), nz = Math.Min(chunkCells, cells - z0);
        var offset = new Vector3(x0 * data.CellSizeX, 0, z0 * data.CellSizeZ);
        var xs = Samples(nx, step);
        var zs = Samples(nz, step);
        int stride = xs.Length, rows = zs.Length;
        int surface = stride * rows;
        int edgeSegments = skirt > 0 ? 2 * (stride - 1) + 2 * (rows - 1) : 0;
        // A skirt hangs from the edge's own corners, with one corner of its own below each.
        int vertexCount = surface + edgeSegments;
        var vertices = new Vector3[vertexCount];
        var vertexNormals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var colors = new Color32[vertexCount];
        var triangles = new int[((stride - 1) * (rows - 1) + edgeSegments) * 6];
        int res = data.HeightmapResolution;
        int v = 0;
        foreach (int j in zs)
        {
            foreach (int i in xs)
            {
                int sx = x0 + i, sz = z0 + j;
                var local = new Vector3(sx * data.CellSizeX, data.GetVertexHeight(sx, sz), sz * data.CellSizeZ);
                vertices[v] = local - offset;
                vertexNormals[v] = normals[sz * res + sx];
                uv[v] = new Vector2(local.X / tile, local.Z / tile);
                colors[v] = colours[sz * res + sx];
                v++;
            }
        }
        int t = 0;
        for (int j = 0; j < rows - 1; j++)
        {
            for (int i = 0; i < stride - 1; i++)
            {
                int a = j * stride + i, b = a + 1, c = a + stride, d = c + 1;
                // The collision's split: (x, z)-(x + 1, z + 1), each triangle's front facing up.
                triangles[t++] = a; triangles[t++] = d; triangles[t++] = b;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = d;
            }
        }
        if (skirt > 0)
        {
            // Round the edge with the chunk on the left, so each strip's front faces out.
            var ring = new int[edgeSegments];
            int r = 0;
            for (int i = 0; i < stride - 1; i++) ring[r++] = i;
            for (int j = 0; j < rows - 1; j++) ring[r++] = j * stride + stride - 1;
            for (int i = stride - 1; i > 0; i--) ring[r++] = (rows - 1) * stride + i;
            for (int j = rows - 1; j > 0; j--) ring[r++] = j * stride;
            var down = new Vector3(0, skirt, 0);
            int bottoms = v;
            foreach (int top in ring)
            {
                vertices[v] = vertices[top] - down;
                vertexNormals[v] = vertexNormals[top];
                uv[v] = uv[top];
                colors[v] = colors[top];
                v++;
            }
            for (int k = 0; k < ring.Length; k++)
            {
                int next = (k + 1) % ring.Length;
                int top0 = ring[k], top1 = ring[next], bottom0 = bottoms + k, bottom1 = bottoms + next;
                triangles[t++] = top0; triangles[t++] = top1; triangles[t++] = bottom0;
                triangles[t++] = bottom0; triangles[t++] = top1; triangles[t++] = bottom1;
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

    /// <summary>Sample indices 0, step, 2 step, ... and always the last one, n.</summary>
    private static int[] Samples(int n, int step)
    {
        var list = new List<int>();
        for (int i = 0; i < n; i += step) list.Add(i);
        list.Add(n);
        return list.ToArray();
    }

    /// <summary>Smooth normals at every sample from central differences (one-sided at the edges).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
