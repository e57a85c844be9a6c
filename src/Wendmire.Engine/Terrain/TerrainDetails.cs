using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// Draws the terrain's detail layers (grass) around the main camera: blades scattered over each detail cell by
/// its density times <see cref="Terrain.DetailObjectDensity"/>, out to <see cref="Terrain.DetailObjectDistance"/>,
/// swaying by <see cref="Terrain.WavingGrassAmount"/>. The blades of one square of ground are one mesh, made
/// when the camera comes near and let go when it leaves or the details change (cleared under a building).
/// Beyond <see cref="FullReach"/> a square grows fewer blades the farther it lies (about as many as the eye can
/// tell apart there), and beyond <see cref="SwayReach"/> they stand still, where their sway is not seen.
/// </summary>
public sealed class TerrainDetails : Behaviour
{
    /// <summary>Metres of ground per drawn square of blades.</summary>
    public const float Tile = 16f;

    /// <summary>How tall a blade grows, metres.</summary>
    public const float BladeHeight = 0.45f;

    /// <summary>Squares within this of the eye grow all their blades; farther ones thin with the square of the distance.</summary>
    public const float FullReach = 100f;

    /// <summary>Squares within this of the eye sway; farther ones stand still.</summary>
    public const float SwayReach = 60f;

    private readonly Dictionary<(int, int), (MeshRenderer Renderer, int Band)> tiles = new();
    private readonly Material material = new(ShaderKind.Lit, Color.White, "grass");
    private readonly Material still = new(ShaderKind.Lit, Color.White, "grass");
    private int builtVersion = -1;
    private float builtDensity = -1;

    /// <summary>The squares drawn now.</summary>
    public int TileCount => tiles.Count;

    /// <summary>Blades of the drawn squares (two faces each).</summary>
    public int BladeCount => tiles.Values.Sum(t => t.Renderer.Mesh?.TriangleCount ?? 0) / 2;

    /// <summary>
    /// The thinning band of a square whose nearest point is <paramref name="distance"/> from the eye: 0 within
    /// <see cref="FullReach"/>, then one more for each halving of the blades (band b grows 2^-b of them).
    /// </summary>
    public static int Band(float distance) =>
        distance <= FullReach ? 0 : Math.Min(6, (int)MathF.Ceiling(2 * MathF.Log2(distance / FullReach)));

    protected internal override void LateUpdate()
    {
        var terrain = GetComponent<Terrain>();
        var data = terrain?.Data;
        var cam = Camera.Main;
        if (terrain is null || data is null || cam is null || data.DetailLayerCount == 0) return;
        material.SetFloat(Material.SwayProperty, Mathf.Clamp01(terrain.WavingGrassAmount));
        float density = Mathf.Clamp01(terrain.DetailObjectDensity), reach = MathF.Max(0, terrain.DetailObjectDistance);
        if (data.DetailVersion != builtVersion || density != builtDensity) Clear();
        builtVersion = data.DetailVersion;
        builtDensity = density;

        var local = cam.Transform.Position - terrain.Position;
        var keep = new HashSet<(int, int)>();
        if (density > 0 && reach > 0)
        {
            int x0 = (int)MathF.Floor((local.X - reach) / Tile), x1 = (int)MathF.Floor((local.X + reach) / Tile);
            int z0 = (int)MathF.Floor((local.Z - reach) / Tile), z1 = (int)MathF.Floor((local.Z + reach) / Tile);
            for (int tz = Math.Max(0, z0); tz <= z1 && tz * Tile < data.Size.Z; tz++)
            {
                for (int tx = Math.Max(0, x0); tx <= x1 && tx * Tile < data.Size.X; tx++)
                {
                    var near = Vector2.Clamp(new Vector2(local.X, local.Z), new Vector2(tx * Tile, tz * Tile), new Vector2((tx + 1) * Tile, (tz + 1) * Tile));
                    float distance = Vector2.Distance(near, new Vector2(local.X, local.Z));
                    if (distance > reach) continue;
                    keep.Add((tx, tz));
                    int band = Band(distance);
                    if (tiles.TryGetValue((tx, tz), out var tile) && tile.Band != band)
                    {
                        Destroy(tile.Renderer.GameObject);
                        tiles.Remove((tx, tz));
                    }
                    if (!tiles.TryGetValue((tx, tz), out tile)) tiles[(tx, tz)] = tile = (Build(terrain, data, tx, tz, density / (1 << band)), band);
                    tile.Renderer.Material = distance <= SwayReach ? material : still;
                }
            }
        }
        foreach (var key in tiles.Keys.Where(k => !keep.Contains(k)).ToList())
        {
            Destroy(tiles[key].Renderer.GameObject);
            tiles.Remove(key);
        }
    }

    private void Clear()
    {
        foreach (var t in tiles.Values) Destroy(t.Renderer.GameObject);
        tiles.Clear();
    }

    private MeshRenderer Build(Terrain terrain, TerrainData data, int tx, int tz, float density)
    {
        var go = new GameObject($"grass_{tx}_{tz}") { Layer = GameObject.Layer };
        go.Transform.SetParent(Transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Material = material;
        r.Mesh = Blades(data, tx, tz, density);
        return r;
    }

    /// <summary>The blades of one square, in the terrain's space; the same square and density always grow the same blades.</summary>
    public static Mesh Blades(TerrainData data, int tx, int tz, float density)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color32>();
        float cellX = data.Size.X / data.DetailWidth, cellZ = data.Size.Z / data.DetailHeight;
        int cx0 = (int)(tx * Tile / cellX), cx1 = (int)MathF.Ceiling((tx + 1) * Tile / cellX);
        int cz0 = (int)(tz * Tile / cellZ), cz1 = (int)MathF.Ceiling((tz + 1) * Tile / cellZ);
        for (int cz = cz0; cz < Math.Min(cz1, data.DetailHeight); cz++)
        {
            for (int cx = cx0; cx < Math.Min(cx1, data.DetailWidth); cx++)
            {
                int total = 0;
                for (int layer = 0; layer < data.DetailLayerCount; layer++) total += data.GetDetail(layer, cx, cz);
                float want = total * density;
                uint h = Hash(cx, cz);
                int count = (int)want + ((h & 0xFFFF) / 65536f < want - (int)want ? 1 : 0);
                for (int i = 0; i < count; i++)
                {
                    h = Next(h);
                    float x = (cx + (h & 0xFF) / 256f) * cellX, z = (cz + ((h >> 8) & 0xFF) / 256f) * cellZ;
                    float angle = ((h >> 16) & 0xFF) / 256f * MathF.Tau, tall = BladeHeight * (0.7f + ((h >> 24) & 0xFF) / 256f * 0.6f);
                    var foot = new Vector3(x, data.SampleHeight(x, z), z);
                    var side = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 0.06f;
                    var lean = new Vector3(MathF.Sin(angle), 0, -MathF.Cos(angle)) * 0.08f;
                    var shade = new Color(0.36f, 0.55f, 0.2f) * (0.8f + ((h >> 4) & 0xF) / 40f);
                    var c = new Color(shade.R, shade.G, shade.B, 1f).ToColor32();
                    positions.Add(foot - side);
                    positions.Add(foot + side);
                    positions.Add(foot + Vector3.UnitY * tall + lean);
                    for (int k = 0; k < 3; k++)
                    {
                        normals.Add(Vector3.UnitY);
                        colors.Add(c);
                    }
                    // The tip carries v = 1: only it sways.
                    uv.Add(new Vector2(0, 0));
                    uv.Add(new Vector2(1, 0));
                    uv.Add(new Vector2(0.5f, 1));
                }
            }
        }
        // Both faces of each blade, so it shows from either side.
        var triangles = new int[positions.Count * 2];
        for (int i = 0; i < positions.Count; i += 3)
        {
            (triangles[2 * i], triangles[2 * i + 1], triangles[2 * i + 2]) = (i, i + 1, i + 2);
            (triangles[2 * i + 3], triangles[2 * i + 4], triangles[2 * i + 5]) = (i, i + 2, i + 1);
        }
        return new Mesh($"grass {tx} {tz}")
        {
            Vertices = positions.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray(), Colors = colors.ToArray(), Triangles = triangles,
        };
    }

    private static uint Hash(int x, int z) => Next((uint)x * 73856093u ^ (uint)z * 19349663u ^ 0x9E3779B9u);

    private static uint Next(uint h)
    {
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return h;
    }

    protected internal override void OnDestroy() => Clear();
}
