using System.Numerics;

namespace Wendmire.Engine;

/// <summary>One texture layer of a terrain's splat map: how the renderer paints the cells this layer weighs most in.</summary>
public sealed class TerrainLayer
{
    public string Name { get; set; } = "";
    public Color Tint { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }

    /// <summary>World metres one repeat of <see cref="Texture"/> covers.</summary>
    public float TileSize { get; set; } = 8f;
}

/// <summary>
/// A terrain's data, in metres from its corner: a square heightmap (values 0..1 scaled by <see cref="Size"/>.Y),
/// splat weights per alphamap cell and texture layer, and integer detail (grass) densities per detail layer.
/// Grid index (x, z) runs along world x and z from the terrain's corner. Each heightmap cell is two triangles
/// split along the diagonal from (x, z) to (x + 1, z + 1); height samples, normals and collision all use those
/// triangles, so the height a query reports is the height a ray hits.
/// </summary>
public sealed class TerrainData
{
    private readonly int resolution;
    private float[] heights;
    private Vector3 size;
    private float maxHeight01;
    private TerrainLayer[] layers = Array.Empty<TerrainLayer>();
    private int alphaWidth, alphaHeight;
    private float[] alphamap = Array.Empty<float>();
    private int detailWidth, detailHeight;
    private int[][] details = Array.Empty<int[]>();

    public TerrainData(int heightmapResolution, Vector3 size)
    {
        if (heightmapResolution < 2) throw new ArgumentOutOfRangeException(nameof(heightmapResolution), "a heightmap needs at least 2 samples per side");
        resolution = heightmapResolution;
        heights = new float[resolution * resolution];
        Size = size;
    }

    /// <summary>Samples per side of the heightmap.</summary>
    public int HeightmapResolution => resolution;

    /// <summary>Width (x), height range (y) and length (z) in metres.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X > 0 && value.Z > 0 && value.Y >= 0)) throw new ArgumentOutOfRangeException(nameof(value), "terrain size must be positive");
            size = value;
            HeightsVersion++;
        }
    }

    public float CellSizeX => size.X / (resolution - 1);
    public float CellSizeZ => size.Z / (resolution - 1);

    /// <summary>Highest point in metres above the base.</summary>
    public float MaxHeight => maxHeight01 * size.Y;

    /// <summary>Bumped whenever heights or size change (a renderer rebuilds its mesh).</summary>
    public int HeightsVersion { get; private set; }
    public int AlphamapVersion { get; private set; }
    public int DetailVersion { get; private set; }

    // ---- heights ----

    /// <summary>Normalised height (0..1) of one sample.</summary>
    public float GetHeight01(int x, int z) =>
        heights[Math.Clamp(z, 0, resolution - 1) * resolution + Math.Clamp(x, 0, resolution - 1)];

    /// <summary>Height in metres above the base of one sample.</summary>
    public float GetVertexHeight(int x, int z) => GetHeight01(x, z) * size.Y;

    public void SetHeight01(int x, int z, float value)
    {
        if ((uint)x >= (uint)resolution || (uint)z >= (uint)resolution) return;
        heights[z * resolution + x] = Mathf.Clamp01(value);
        RecomputeMax();
    }

    /// <summary>Replaces every height; <paramref name="values01"/> is indexed [z, x].</summary>
    public void SetHeights01(float[,] values01)
    {
        if (values01.GetLength(0) != resolution || values01.GetLength(1) != resolution)
            throw new ArgumentException($"heights must be {resolution} x {resolution}", nameof(values01));
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                heights[z * resolution + x] = Mathf.Clamp01(values01[z, x]);
        RecomputeMax();
    }

    /// <summary>Fills every height from a function of the sample's position in metres from the corner, returning metres.</summary>
    public void SetHeights(Func<float, float, float> metresAt)
    {
        float sy = size.Y > 0 ? size.Y : 1;
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                heights[z * resolution + x] = Mathf.Clamp01(metresAt(x * CellSizeX, z * CellSizeZ) / sy);
        RecomputeMax();
    }

    /// <summary>Height in metres above the base at a point in metres from the corner (clamped to the edges).</summary>
    public float SampleHeight(float localX, float localZ)
    {
        Locate(localX, localZ, out int ix, out int iz, out float fx, out float fz);
        float h00 = GetVertexHeight(ix, iz), h10 = GetVertexHeight(ix + 1, iz);
        float h01 = GetVertexHeight(ix, iz + 1), h11 = GetVertexHeight(ix + 1, iz + 1);
        return fx >= fz
            ? h00 + (h10 - h00) * fx + (h11 - h10) * fz
            : h00 + (h11 - h01) * fx + (h01 - h00) * fz;
    }

    /// <summary>Upward unit normal of the triangle under a point in metres from the corner.</summary>
    public Vector3 SampleNormal(float localX, float localZ)
    {
        Locate(localX, localZ, out int ix, out int iz, out float fx, out float fz);
        float h00 = GetVertexHeight(ix, iz), h10 = GetVertexHeight(ix + 1, iz);
        float h01 = GetVertexHeight(ix, iz + 1), h11 = GetVertexHeight(ix + 1, iz + 1);
        float dx, dz;
        if (fx >= fz)
        {
            dx = (h10 - h00) / CellSizeX;
            dz = (h11 - h10) / CellSizeZ;
        }
        else
        {
            dx = (h11 - h01) / CellSizeX;
            dz = (h01 - h00) / CellSizeZ;
        }
        return Vector3.Normalize(new Vector3(-dx, 1, -dz));
    }

    internal void Locate(float localX, float localZ, out int ix, out int iz, out float fx, out float fz)
    {
        float gx = Math.Clamp(localX / CellSizeX, 0, resolution - 1);
        float gz = Math.Clamp(localZ / CellSizeZ, 0, resolution - 1);
        ix = Math.Min((int)gx, resolution - 2);
        iz = Math.Min((int)gz, resolution - 2);
        fx = gx - ix;
        fz = gz - iz;
    }

    /// <summary>Corner heights of cell (ix, iz) in metres, and the highest of them.</summary>
    internal float CellMaxHeight(int ix, int iz) =>
        MathF.Max(MathF.Max(GetVertexHeight(ix, iz), GetVertexHeight(ix + 1, iz)),
            MathF.Max(GetVertexHeight(ix, iz + 1), GetVertexHeight(ix + 1, iz + 1)));

    /// <summary>The two triangles of cell (ix, iz) in metres from the corner, wound so their normals point up.</summary>
    internal void CellTriangles(int ix, int iz, Span<Vector3> v)
    {
        float x0 = ix * CellSizeX, x1 = (ix + 1) * CellSizeX, z0 = iz * CellSizeZ, z1 = (iz + 1) * CellSizeZ;
        var p00 = new Vector3(x0, GetVertexHeight(ix, iz), z0);
        var p10 = new Vector3(x1, GetVertexHeight(ix + 1, iz), z0);
        var p01 = new Vector3(x0, GetVertexHeight(ix, iz + 1), z1);
        var p11 = new Vector3(x1, GetVertexHeight(ix + 1, iz + 1), z1);
        // cross(e1, e2) must point up: (p11 - p00) x (p10 - p00) has a positive y for these corners.
        v[0] = p00; v[1] = p11; v[2] = p10;
        v[3] = p00; v[4] = p01; v[5] = p11;
    }

    private void RecomputeMax()
    {
        float m = 0;
        foreach (var h in heights) if (h > m) m = h;
        maxHeight01 = m;
        HeightsVersion++;
    }

    // ---- splat layers ----

    public IReadOnlyList<TerrainLayer> Layers => layers;
    public int LayerCount => layers.Length;
    public int AlphamapWidth => alphaWidth;
    public int AlphamapHeight => alphaHeight;

    /// <summary>Sets the texture layers and the splat map size; every weight starts at 1 for layer 0.</summary>
    public void SetLayers(IReadOnlyList<TerrainLayer> newLayers, int alphamapWidth, int alphamapHeight)
    {
        if (alphamapWidth < 1 || alphamapHeight < 1) throw new ArgumentOutOfRangeException(nameof(alphamapWidth), "alphamap size must be positive");
        layers = newLayers.ToArray();
        alphaWidth = alphamapWidth;
        alphaHeight = alphamapHeight;
        alphamap = new float[alphaWidth * alphaHeight * layers.Length];
        if (layers.Length > 0)
            for (int i = 0; i < alphaWidth * alphaHeight; i++) alphamap[i * layers.Length] = 1;
        AlphamapVersion++;
    }

    public float GetAlphamap(int x, int z, int layer)
    {
        if (!InAlphamap(x, z) || (uint)layer >= (uint)layers.Length) return 0;
        return alphamap[(z * alphaWidth + x) * layers.Length + layer];
    }

    public void SetAlphamap(int x, int z, int layer, float weight)
    {
        if (!InAlphamap(x, z) || (uint)layer >= (uint)layers.Length) return;
        alphamap[(z * alphaWidth + x) * layers.Length + layer] = weight;
        AlphamapVersion++;
    }

    /// <summary>
    /// Index of the heaviest layer of cell (x, z): only a strictly greater weight replaces the best, so ties go
    /// to the lower index and an all-zero cell (or no layers, or a cell off the map) gives 0.
    /// </summary>
    public int GetDominantLayer(int x, int z)
    {
        if (!InAlphamap(x, z)) return 0;
        int best = 0;
        float bestWeight = 0;
        int baseIndex = (z * alphaWidth + x) * layers.Length;
        for (int i = 0; i < layers.Length; i++)
        {
            float w = alphamap[baseIndex + i];
            if (w > bestWeight)
            {
                bestWeight = w;
                best = i;
            }
        }
        return best;
    }

    private bool InAlphamap(int x, int z) => (uint)x < (uint)alphaWidth && (uint)z < (uint)alphaHeight;

    // ---- detail layers ----

    public int DetailWidth => detailWidth;
    public int DetailHeight => detailHeight;
    public int DetailLayerCount => details.Length;

    /// <summary>Sets the detail map size and the number of layers; every density starts at 0.</summary>
    public void SetDetailResolution(int width, int height, int layerCount)
    {
        if (width < 1 || height < 1 || layerCount < 0) throw new ArgumentOutOfRangeException(nameof(width), "detail map size must be positive");
        detailWidth = width;
        detailHeight = height;
        details = new int[layerCount][];
        for (int i = 0; i < layerCount; i++) details[i] = new int[width * height];
        DetailVersion++;
    }

    public int GetDetail(int layer, int x, int z)
    {
        if ((uint)layer >= (uint)details.Length || (uint)x >= (uint)detailWidth || (uint)z >= (uint)detailHeight) return 0;
        return details[layer][z * detailWidth + x];
    }

    public void SetDetail(int layer, int x, int z, int density)
    {
        if ((uint)layer >= (uint)details.Length || (uint)x >= (uint)detailWidth || (uint)z >= (uint)detailHeight) return;
        details[layer][z * detailWidth + x] = density;
        DetailVersion++;
    }

    /// <summary>Zeroes a size x size block of every detail layer with its corner at (x, z); cells off the map are skipped.</summary>
    public void ClearDetailBlock(int x, int z, int size)
    {
        if (size <= 0) return;
        for (int layer = 0; layer < details.Length; layer++)
            for (int dz = 0; dz < size; dz++)
                for (int dx = 0; dx < size; dx++)
                {
                    int cx = x + dx, cz = z + dz;
                    if ((uint)cx < (uint)detailWidth && (uint)cz < (uint)detailHeight) details[layer][cz * detailWidth + cx] = 0;
                }
        DetailVersion++;
    }

    /// <summary>A deep copy, so a running map can change its grass without touching the stored map.</summary>
    public TerrainData Clone()
    {
        var c = (TerrainData)MemberwiseClone();
        c.heights = (float[])heights.Clone();
        c.layers = (TerrainLayer[])layers.Clone();
        c.alphamap = (float[])alphamap.Clone();
        c.details = details.Select(d => (int[])d.Clone()).ToArray();
        return c;
    }
}
