using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// Draws the terrain's detail layers (grass) around the main camera: blades scattered over each detail cell by
/// its density times <see cref="Terrain.DetailObjectDensity"/>, out to <see cref="Terrain.DetailObjectDistance"/>,
/// swaying by <see cref="Terrain.WavingGrassAmount"/>. The blades of one square of ground are one mesh, made
/// when the camera comes near and let go when it leaves or the details change (cleared under a building).
/// Beyond <see cref="FullReach"/> a square grows fewer blades the farther it lies (about as many as the eye can
/// tell apart there), and up to <see cref="WidenedBands"/> halvings the blades left grow wider to cover what the
/// others did, where a blade is too narrow to tell from two; beyond <see cref="SwayReach"/> they stand still,
/// where their sway is not seen, and go up a block of squares to a mesh. A blade is a single face drawn from both
/// sides and throws no shadow.
/// </summary>
public sealed class TerrainDetails : Behaviour
{
    /// <summary>Metres of ground per drawn square of blades.</summary>
    public const float Tile = 16f;

    /// <summary>How tall a blade grows, metres.</summary>
    public const float BladeHeight = 0.45f;

    /// <summary>
    /// Squares within this of the eye grow all their blades; farther ones thin with the square of the distance.
    /// Past it a blade is under a pixel and a half wide at the window's height, so each blade drawn counts.
    /// </summary>
    public const float FullReach = 50f;

    /// <summary>
    /// The first halvings past <see cref="FullReach"/> that double the width of the blades left, so the ground
    /// out there shows as much green as all the blades did: half a blade's width is less than a pixel there, and
    /// one blade twice as wide reads as the two. Farther halvings thin the cover, as the haze does.
    /// </summary>
    public const int WidenedBands = 2;

    /// <summary>Squares within this of the eye sway; farther ones stand still.</summary>
    public const float SwayReach = 60f;

    /// <summary>Squares a side of the blocks that still squares go up in, as one mesh each.</summary>
    public const int BlockTiles = 4;

    /// <summary>The swaying squares near the eye, each its own mesh.</summary>
    private readonly Dictionary<(int, int), (MeshRenderer Renderer, int Band)> tiles = new();
    /// <summary>
    /// The still squares in blocks of <see cref="BlockTiles"/> a side: a software rasteriser pays for every draw
    /// about what a few hundred blades cost, and the far ring holds most of the squares. A block's layout holds
    /// each of its squares' band plus one, three bits a square, 0 for a square out of reach.
    /// </summary>
    private readonly Dictionary<(int, int), (MeshRenderer Renderer, ulong Layout)> blocks = new();
    private readonly Dictionary<(int, int), ulong> wanted = new();
    private readonly HashSet<(int, int)> keep = new();
    private readonly Material material = Grass();
    private readonly Material still = Grass();
    private int builtVersion = -1;
    private float builtDensity = -1;

    private static Material Grass()
    {
        var m = new Material(ShaderKind.Lit, Color.White, "grass");
        // A blade is one face, seen from both sides.
        m.SetFloat(Material.TwoSidedProperty, 1f);
        return m;
    }

    /// <summary>The meshes drawn now: the swaying squares one each, the still ones a mesh per block.</summary>
    public int TileCount => tiles.Count + blocks.Count;

    /// <summary>Blades drawn now (one triangle each).</summary>
    public int BladeCount => tiles.Values.Sum(t => t.Renderer.Mesh?.TriangleCount ?? 0) + blocks.Values.Sum(b => b.Renderer.Mesh?.TriangleCount ?? 0);

    /// <summary>
    /// The thinning band of a square whose nearest point (over its ground) is <paramref name="distance"/> from the eye: 0 within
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
        keep.Clear();
        wanted.Clear();
        if (density > 0 && reach > 0)
        {
            int x0 = (int)MathF.Floor((local.X - reach) / Tile), x1 = (int)MathF.Floor((local.X + reach) / Tile);
            int z0 = (int)MathF.Floor((local.Z - reach) / Tile), z1 = (int)MathF.Floor((local.Z + reach) / Tile);
            for (int tz = Math.Max(0, z0); tz <= z1 && tz * Tile < data.Size.Z; tz++)
            {
                for (int tx = Math.Max(0, x0); tx <= x1 && tx * Tile < data.Size.X; tx++)
                {
                    var near = Vector2.Clamp(new Vector2(local.X, local.Z), new Vector2(tx * Tile, tz * Tile), new Vector2((tx + 1) * Tile, (tz + 1) * Tile));
                    // From the eye, its height over the square's ground too: from a roof or the air the blades
                    // below look as small as those that far off across the ground.
                    float across = Vector2.Distance(near, new Vector2(local.X, local.Z)), above = local.Y - data.SampleHeight(near.X, near.Y);
                    float distance = MathF.Sqrt(across * across + above * above);
                    if (distance > reach) continue;
                    int band = Band(distance);
                    if (distance > SwayReach)
                    {
                        var block = (tx / BlockTiles, tz / BlockTiles);
                        int slot = tx % BlockTiles + tz % BlockTiles * BlockTiles;
                        wanted[block] = wanted.GetValueOrDefault(block) | (ulong)(band + 1) << (3 * slot);
                        continue;
                    }
                    keep.Add((tx, tz));
                    if (tiles.TryGetValue((tx, tz), out var tile) && tile.Band != band)
                    {
                        Destroy(tile.Renderer.GameObject);
                        tiles.Remove((tx, tz));
                    }
                    if (!tiles.ContainsKey((tx, tz)))
                        tiles[(tx, tz)] = (Build($"grass_{tx}_{tz}", Blades(data, tx, tz, density / (1 << band), Widening(band)), material), band);
                }
            }
        }
        foreach (var key in tiles.Keys.Where(k => !keep.Contains(k)).ToList())
        {
            Destroy(tiles[key].Renderer.GameObject);
            tiles.Remove(key);
        }
        foreach (var key in blocks.Keys.Where(k => wanted.GetValueOrDefault(k) != blocks[k].Layout).ToList())
        {
            Destroy(blocks[key].Renderer.GameObject);
            blocks.Remove(key);
        }
        foreach (var (key, layout) in wanted)
            if (!blocks.ContainsKey(key))
                blocks[key] = (Build($"grass_block_{key.Item1}_{key.Item2}", Block(data, key.Item1, key.Item2, layout, density), still), layout);
    }

    private void Clear()
    {
        foreach (var t in tiles.Values) Destroy(t.Renderer.GameObject);
        foreach (var b in blocks.Values) Destroy(b.Renderer.GameObject);
        tiles.Clear();
        blocks.Clear();
    }

    private MeshRenderer Build(string name, Mesh blades, Material mat)
    {
        var go = new GameObject(name) { Layer = GameObject.Layer };
        go.Transform.SetParent(Transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Material = mat;
        r.Mesh = blades;
        // Blades throw no shadow: too thin to show in the map, and each would cost its triangles again.
        r.CastShadows = false;
        return r;
    }

    /// <summary>The blades of a block's squares that its layout holds, each at its band's density.</summary>
    private static Mesh Block(TerrainData data, int bx, int bz, ulong layout, float density)
    {
        var blades = new BladeLists();
        for (int slot = 0; slot < BlockTiles * BlockTiles; slot++)
        {
            int code = (int)(layout >> (3 * slot) & 7);
            if (code == 0) continue;
            Grow(blades, data, bx * BlockTiles + slot % BlockTiles, bz * BlockTiles + slot / BlockTiles, density / (1 << (code - 1)), Widening(code - 1));
        }
        return blades.ToMesh($"grass block {bx} {bz}");
    }

    /// <summary>How many times its own width a blade of thinning band <paramref name="band"/> grows (see <see cref="WidenedBands"/>).</summary>
    public static float Widening(int band) => 1 << Math.Clamp(band, 0, WidenedBands);

    /// <summary>
    /// The blades of one square, in the terrain's space, each <paramref name="widen"/> times its own width; the same
    /// square and density always grow the same blades.
    /// </summary>
    public static Mesh Blades(TerrainData data, int tx, int tz, float density, float widen = 1f)
    {
        var blades = new BladeLists();
        Grow(blades, data, tx, tz, density, widen);
        return blades.ToMesh($"grass {tx} {tz}");
    }

    private sealed class BladeLists
    {
        public readonly List<Vector3> Positions = new(), Normals = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<Color32> Colors = new();

        public Mesh ToMesh(string name)
        {
            var triangles = new int[Positions.Count];
            for (int i = 0; i < triangles.Length; i++) triangles[i] = i;
            return new Mesh(name)
            {
                Vertices = Positions.ToArray(), Normals = Normals.ToArray(), Uv = Uv.ToArray(), Colors = Colors.ToArray(), Triangles = triangles,
            };
        }
    }

    /// <summary>Adds the blades of one square at <paramref name="density"/>; the same square and density always grow the same blades.</summary>
    private static void Grow(BladeLists into, TerrainData data, int tx, int tz, float density, float widen)
    {
        var (positions, normals, uv, colors) = (into.Positions, into.Normals, into.Uv, into.Colors);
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
                    var side = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (0.06f * widen);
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
