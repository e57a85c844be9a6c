using System.Numerics;

namespace Wendmire.Engine;

/// <summary>What a walkable grid is baked from and for whom.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Side of one square cell, metres.</summary>
    public float CellSize { get; set; } = 1f;

    /// <summary>Steepest ground an agent walks up, degrees.</summary>
    public float MaxSlope { get; set; } = 40f;

    /// <summary>Obstacles are grown by this much, so a path of cell centres keeps an agent's body clear of walls.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Anything lower than this over the ground is stepped onto, anything up to the height blocks.</summary>
    public float StepHeight { get; set; } = 0.45f;
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>The water surface; ground deeper than <see cref="MaxWaterDepth"/> under it is not walkable.</summary>
    public float WaterLevel { get; set; } = float.NegativeInfinity;
    public float MaxWaterDepth { get; set; } = 0.6f;

    /// <summary>Layers whose static colliders block (houses, rocks, trees).</summary>
    public int ObstacleMask { get; set; } = Physics.AllLayers;

    /// <summary>
    /// Colliders on an object of this name block whatever their layer, triggers too: a placed object carries such
    /// a child so it carves the grid without changing what it collides with.
    /// </summary>
    public string ObstacleName { get; set; } = "nav";

    /// <summary>The area baked; by default the extent of the terrains.</summary>
    public Bounds? Area { get; set; }

    internal NavBakeSettings Copy() => (NavBakeSettings)MemberwiseClone();
}

/// <summary>
/// A walkable grid over the ground: per cell whether an agent may stand there and the height it stands at, plus
/// which connected region the cell belongs to, so a query between regions that no walk joins fails at once. The
/// bake reads only the terrains and the static colliders and treats them as a set, so the same scene always bakes
/// the same grid whatever order its colliders were made in.
/// </summary>
public sealed class NavGrid
{
    private readonly NavBakeSettings settings;
    private readonly bool[] groundWalkable;
    private readonly float[] groundHeight;
    internal readonly bool[] walkable;
    internal readonly float[] height;
    internal readonly int[] region;
    private int regionCount;
    private int[] regionJoin = [];

    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }

    /// <summary>World x and z of the grid's corner.</summary>
    public Vector2 Origin { get; }

    public NavBakeSettings Settings => settings;

    private NavGrid(NavBakeSettings settings, int width, int depth, Vector2 origin)
    {
        this.settings = settings;
        Width = width;
        Depth = depth;
        CellSize = settings.CellSize;
        Origin = origin;
        int n = width * depth;
        groundWalkable = new bool[n];
        groundHeight = new float[n];
        walkable = new bool[n];
        height = new float[n];
        region = new int[n];
    }

    private NavGrid(NavGrid from) : this(from.settings, from.Width, from.Depth, from.Origin)
    {
        Array.Copy(from.groundWalkable, groundWalkable, groundWalkable.Length);
        Array.Copy(from.groundHeight, groundHeight, groundHeight.Length);
        Array.Copy(from.walkable, walkable, walkable.Length);
        Array.Copy(from.height, height, height.Length);
        Array.Copy(from.region, region, region.Length);
        regionCount = from.regionCount;
        regionJoin = (int[])from.regionJoin.Clone();
    }

    /// <summary>A copy that can be refreshed without touching this one (the cache keeps the baked original).</summary>
    public NavGrid Clone() => new(this);

    public int WalkableCount
    {
        get
        {
            int n = 0;
            foreach (bool w in walkable) if (w) n++;
            return n;
        }
    }

    // ---- bake ----

    /// <summary>Bakes a grid from the terrains and colliders of a physics world.</summary>
    public static NavGrid Bake(NavBakeSettings settings, PhysicsWorld physics)
    {
        settings = settings.Copy();
        if (settings.CellSize <= 0.05f) throw new ArgumentOutOfRangeException(nameof(settings), "the cell size must be above 5 cm");
        physics.SyncTransforms();
        var area = settings.Area ?? TerrainExtent(physics.terrains);
        float cs = settings.CellSize;
        int width = Math.Max(1, (int)MathF.Ceiling((area.Max.X - area.Min.X) / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling((area.Max.Z - area.Min.Z) / cs));
        if ((long)width * depth > 16_000_000) throw new ArgumentOutOfRangeException(nameof(settings), $"a grid of {width} x {depth} cells is too large");
        var grid = new NavGrid(settings, width, depth, new Vector2(area.Min.X, area.Min.Z));
        grid.BakeGround(physics.terrains);
        grid.Rasterise(physics, 0, 0, width - 1, depth - 1);
        grid.Label();
        return grid;
    }

    private static Bounds TerrainExtent(IReadOnlyList<Terrain> terrains)
    {
        bool any = false;
        var b = new Bounds();
        foreach (var t in terrains)
        {
            if (t.Data is not { } data) continue;
            var box = Bounds.FromMinMax(t.Position, t.Position + data.Size);
            if (!any) b = box;
            else b.Encapsulate(box);
            any = true;
        }
        if (!any) throw new InvalidOperationException("No terrain to bake a grid over, and no area given.");
        return b;
    }

    private void BakeGround(IReadOnlyList<Terrain> terrains)
    {
        float cs = CellSize;
        float maxRise = MathF.Tan(settings.MaxSlope * MathF.PI / 180f);
        float half = cs * 0.5f;
        float floor = settings.WaterLevel - settings.MaxWaterDepth;
        for (int z = 0; z < Depth; z++)
        for (int x = 0; x < Width; x++)
        {
            int i = z * Width + x;
            float wx = Origin.X + (x + 0.5f) * cs, wz = Origin.Y + (z + 0.5f) * cs;
            float h = GroundAt(terrains, wx, wz);
            groundHeight[i] = h;
            if (float.IsNegativeInfinity(h) || h < floor) continue;
            float e = GroundAt(terrains, wx + half, wz), w = GroundAt(terrains, wx - half, wz);
            float n = GroundAt(terrains, wx, wz + half), s = GroundAt(terrains, wx, wz - half);
            if (float.IsNegativeInfinity(e + w + n + s)) continue;
            float gx = (e - w) / cs, gz = (n - s) / cs;
            groundWalkable[i] = gx * gx + gz * gz <= maxRise * maxRise;
        }
        Array.Copy(groundWalkable, walkable, walkable.Length);
        Array.Copy(groundHeight, height, height.Length);
    }

    private static float GroundAt(IReadOnlyList<Terrain> terrains, float x, float z)
    {
        float best = float.NegativeInfinity;
        var p = new Vector3(x, 0, z);
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (t.Data is null || !t.Covers(p)) continue;
            best = MathF.Max(best, t.SampleHeight(p));
        }
        return best;
    }

    /// <summary>True when a collider takes part in the grid: a static obstacle, or one on an object named for carving.</summary>
    private bool Counts(Collider c)
    {
        if (c is TerrainCollider) return false;
        bool named = c.GameObject.Name == settings.ObstacleName;
        if (named) return true;
        if (c.IsTrigger || (settings.ObstacleMask & (1 << c.GameObject.Layer)) == 0) return false;
        return c.AttachedRigidbody is not { IsKinematic: false };
    }

    /// <summary>Puts the colliders over the ground of a block of cells: floors first, then everything that blocks.</summary>
    private const float MaxHeight = 100_000f;

    private void Rasterise(PhysicsWorld physics, int x0, int z0, int x1, int z1)
    {
        var colliders = new List<Collider>();
        float reach = settings.AgentRadius + CellSize;
        // From the physics' own cells, not every collider of the map: a blast's scattered wrecks each ask for a
        // small block. The height is all a map can hold (the cells are bounded, the infinities are not).
        var block = Bounds.FromMinMax(
            new Vector3(Origin.X + x0 * CellSize - reach, -MaxHeight, Origin.Y + z0 * CellSize - reach),
            new Vector3(Origin.X + (x1 + 1) * CellSize + reach, MaxHeight, Origin.Y + (z1 + 1) * CellSize + reach));
        physics.QueryBounds(block, colliders);
        colliders.RemoveAll(c => !Counts(c));
        foreach (var c in colliders) RaiseFloors(c, x0, z0, x1, z1);
        foreach (var c in colliders) Block(c, x0, z0, x1, z1);
    }

    private bool CellRange(in Bounds b, float grow, int x0, int z0, int x1, int z1, out int ax, out int az, out int bx, out int bz)
    {
        ax = Math.Max(x0, (int)MathF.Floor((b.Min.X - grow - Origin.X) / CellSize));
        az = Math.Max(z0, (int)MathF.Floor((b.Min.Z - grow - Origin.Y) / CellSize));
        bx = Math.Min(x1, (int)MathF.Floor((b.Max.X + grow - Origin.X) / CellSize));
        bz = Math.Min(z1, (int)MathF.Floor((b.Max.Z + grow - Origin.Y) / CellSize));
        return ax <= bx && az <= bz;
    }

    /// <summary>A low, flat-topped collider (a floor, a pier, a low platform) is stood on: the cell takes its top.</summary>
    private void RaiseFloors(Collider c, int x0, int z0, int x1, int z1)
    {
        if (c.GameObject.Name == settings.ObstacleName || c.IsTrigger) return;
        var b = c.Bounds;
        if (!CellRange(b, 0f, x0, z0, x1, z1, out int ax, out int az, out int bx, out int bz)) return;
        for (int z = az; z <= bz; z++)
        for (int x = ax; x <= bx; x++)
        {
            int i = z * Width + x;
            float ground = groundHeight[i];
            if (float.IsNegativeInfinity(ground) || b.Max.Y > ground + settings.StepHeight || b.Max.Y < ground - 0.5f) continue;
            var top = new Vector3(Origin.X + (x + 0.5f) * CellSize, b.Max.Y + 0.05f, Origin.Y + (z + 0.5f) * CellSize);
            if (!c.Raycast(new Ray(top, new Vector3(0, -1, 0)), out var hit, b.Max.Y - b.Min.Y + 0.1f)) continue;
            if (hit.Point.Y > height[i]) height[i] = hit.Point.Y;
            if (float.IsNegativeInfinity(settings.WaterLevel) || hit.Point.Y >= settings.WaterLevel - settings.MaxWaterDepth)
                walkable[i] = true;
        }
    }

    /// <summary>Cells whose standing column (from the step height up to the agent's height) comes within an agent's radius of the collider.</summary>
    private void Block(Collider c, int x0, int z0, int x1, int z1)
    {
        var b = c.Bounds;
        float r = settings.AgentRadius;
        if (!CellRange(b, r, x0, z0, x1, z1, out int ax, out int az, out int bx, out int bz)) return;
        for (int z = az; z <= bz; z++)
        for (int x = ax; x <= bx; x++)
        {
            int i = z * Width + x;
            if (!walkable[i]) continue;
            float low = height[i] + settings.StepHeight, high = height[i] + settings.AgentHeight;
            if (b.Max.Y < low || b.Min.Y > high) continue;
            float wx = Origin.X + (x + 0.5f) * CellSize, wz = Origin.Y + (z + 0.5f) * CellSize;
            for (float y = low; ; y += 0.4f)
            {
                float sy = MathF.Min(y, high);
                if (Near(c, b, new Vector3(wx, sy, wz), r))
                {
                    walkable[i] = false;
                    break;
                }
                if (sy >= high) break;
            }
        }
    }

    private static bool Near(Collider c, in Bounds b, Vector3 p, float r)
    {
        if (c.Surface(p, r + 0.01f, out var s)) return s.Distance <= r;
        return b.SqrDistance(p) <= r * r;
    }

    // ---- regions ----

    /// <summary>
    /// Numbers the connected walkable regions (side neighbours; diagonal steps need both sides free anyway), each
    /// by the order of its first cell row by row. It goes by runs of walkable cells along the rows: a run takes the
    /// label of the runs it touches in the row before, and where it touches several their labels are joined; then
    /// each run's cells take their label's final number in one fill. Every refresh of the grid pays for this, and
    /// a map has far fewer runs than cells.
    /// </summary>
    private void Label()
    {
        labelParent.Clear();
        labelParent.Add(0);
        runs.Clear();
        int previousFirst = 0, previousEnd = 0;
        for (int z = 0; z < Depth; z++)
        {
            int row = z * Width, first = runs.Count, touching = previousFirst;
            for (int x = 0; x < Width;)
            {
                if (!walkable[row + x])
                {
                    x++;
                    continue;
                }
                int from = x;
                while (x < Width && walkable[row + x]) x++;
                while (touching < previousEnd && runs[touching].End <= from) touching++;
                int label = 0;
                for (int q = touching; q < previousEnd && runs[q].Start < x; q++)
                {
                    if (label == 0) label = runs[q].Label;
                    else Unite(label, runs[q].Label);
                }
                if (label == 0)
                {
                    label = labelParent.Count;
                    labelParent.Add(label);
                }
                runs.Add(new Run(row, from, x, label));
            }
            previousFirst = first;
            previousEnd = runs.Count;
        }
        // Roots numbered as they are first met, which is each region's first cell in row order.
        Array.Clear(region);
        var number = new int[labelParent.Count];
        int next = 0;
        foreach (var run in runs)
        {
            int root = Find(run.Label);
            if (number[root] == 0) number[root] = ++next;
            Array.Fill(region, number[root], run.Row + run.Start, run.End - run.Start);
        }
        regionCount = next;
        regionJoin = new int[next + 1];
        for (int i = 0; i <= next; i++) regionJoin[i] = i;
    }

    /// <summary>Walkable cells from <see cref="Start"/> to before <see cref="End"/> in the row starting at cell <see cref="Row"/>.</summary>
    private readonly record struct Run(int Row, int Start, int End, int Label);

    private readonly List<Run> runs = new();

    private readonly List<int> labelParent = new();

    private int Find(int l)
    {
        while (labelParent[l] != l) l = labelParent[l] = labelParent[labelParent[l]];
        return l;
    }

    // The smaller label stays the root: labels grow in row order, so a root is its region's first label.
    private void Unite(int a, int b)
    {
        int ra = Find(a), rb = Find(b);
        if (ra == rb) return;
        if (ra < rb) labelParent[rb] = ra;
        else labelParent[ra] = rb;
    }

    /// <summary>Joins the regions at two cells (an off-mesh link between them).</summary>
    internal void Join(int a, int b)
    {
        int ra = Root(region[a]), rb = Root(region[b]);
        if (ra == 0 || rb == 0 || ra == rb) return;
        regionJoin[Math.Max(ra, rb)] = Math.Min(ra, rb);
    }

    private int Root(int r)
    {
        if (r <= 0 || r >= regionJoin.Length) return 0;
        while (regionJoin[r] != r) r = regionJoin[r] = regionJoin[regionJoin[r]];
        return r;
    }

    /// <summary>True when some walk (with links) may join the two cells.</summary>
    public bool Connected(int a, int b) => Root(region[a]) != 0 && Root(region[a]) == Root(region[b]);

    internal void ResetJoins()
    {
        for (int i = 0; i < regionJoin.Length; i++) regionJoin[i] = i;
    }

    // ---- refresh ----

    /// <summary>
    /// Bakes the cells under an area again from the ground and the colliders there now (a placed or removed
    /// object's "nav" child), then numbers the regions again.
    /// </summary>
    public void Refresh(Bounds area, PhysicsWorld physics) => Refresh([area], physics);

    /// <summary>
    /// Bakes several areas again, then numbers the regions once: the numbering goes over the whole grid, so a
    /// blast's scattered wrecks must not pay for it once each.
    /// </summary>
    public void Refresh(IReadOnlyList<Bounds> areas, PhysicsWorld physics)
    {
        foreach (var area in areas) Rebake(area, physics);
        Label();
        Labels++;
    }

    /// <summary>Times the regions were numbered since the grid was made.</summary>
    internal int Labels { get; private set; }

    private void Rebake(Bounds area, PhysicsWorld physics)
    {
        // The blocks' own look files the groups within them.
        physics.SyncMoved();
        float grow = settings.AgentRadius + CellSize;
        int x0 = Math.Max(0, (int)MathF.Floor((area.Min.X - grow - Origin.X) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((area.Min.Z - grow - Origin.Y) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((area.Max.X + grow - Origin.X) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((area.Max.Z + grow - Origin.Y) / CellSize));
        if (x0 > x1 || z0 > z1) return;
        for (int z = z0; z <= z1; z++)
        {
            int row = z * Width;
            Array.Copy(groundWalkable, row + x0, walkable, row + x0, x1 - x0 + 1);
            Array.Copy(groundHeight, row + x0, height, row + x0, x1 - x0 + 1);
        }
        Rasterise(physics, x0, z0, x1, z1);
    }

    // ---- cells ----

    public bool TryCell(Vector3 p, out int cell)
    {
        int x = (int)MathF.Floor((p.X - Origin.X) / CellSize), z = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        cell = z * Width + x;
        return (uint)x < (uint)Width && (uint)z < (uint)Depth;
    }

    public bool IsWalkable(Vector3 p) => TryCell(p, out int c) && walkable[c];

    public bool IsWalkable(int cell) => (uint)cell < (uint)walkable.Length && walkable[cell];

    public Vector3 CellCentre(int cell)
    {
        int x = cell % Width, z = cell / Width;
        return new Vector3(Origin.X + (x + 0.5f) * CellSize, height[cell], Origin.Y + (z + 0.5f) * CellSize);
    }

    /// <summary>The standing height at a point, blended between the nearest walkable cell centres.</summary>
    public float HeightAt(Vector3 p)
    {
        float fx = (p.X - Origin.X) / CellSize - 0.5f, fz = (p.Z - Origin.Y) / CellSize - 0.5f;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        float tx = fx - x, tz = fz - z;
        float sum = 0, weight = 0;
        for (int dz = 0; dz < 2; dz++)
        for (int dx = 0; dx < 2; dx++)
        {
            int cx = x + dx, cz = z + dz;
            if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Depth) continue;
            int i = cz * Width + cx;
            if (!walkable[i]) continue;
            float w = (dx == 0 ? 1 - tx : tx) * (dz == 0 ? 1 - tz : tz) + 1e-4f;
            sum += height[i] * w;
            weight += w;
        }
        if (weight > 0) return sum / weight;
        return TryCell(p, out int c) ? height[c] : p.Y;
    }

    /// <summary>The nearest walkable cell to a point within a number of rings of cells, or -1.</summary>
    public int NearestWalkable(Vector3 p, int rings)
    {
        int cx = (int)MathF.Floor((p.X - Origin.X) / CellSize), cz = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        int best = -1;
        float bestD = float.MaxValue;
        for (int ring = 0; ring <= rings; ring++)
        {
            for (int z = cz - ring; z <= cz + ring; z++)
            for (int x = cx - ring; x <= cx + ring; x++)
            {
                if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != ring) continue;
                if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) continue;
                int i = z * Width + x;
                if (!walkable[i]) continue;
                var c = CellCentre(i);
                float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                if (d < bestD)
                {
                    bestD = d;
                    best = i;
                }
            }
            if (best >= 0) return best;
        }
        return -1;
    }

    /// <summary>
    /// True when every cell a straight line from a to b crosses is walkable (the cells are grown by an agent's
    /// radius, so the line is clear for its body).
    /// </summary>
    public bool LineWalkable(Vector3 a, Vector3 b) => Line(a, b);

    /// <summary>
    /// As <see cref="LineWalkable(Vector3, Vector3)"/>, for a band of half-width <paramref name="clearance"/>
    /// round the line: a path pulled tight with it keeps its corners off the walls' edges.
    /// </summary>
    public bool LineWalkable(Vector3 a, Vector3 b, float clearance)
    {
        if (!Line(a, b)) return false;
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        if (clearance <= 0 || d.LengthSquared() < 1e-8f) return true;
        d = Vector2.Normalize(d) * clearance;
        var n = new Vector3(-d.Y, 0, d.X);
        return Line(a + n, b + n) && Line(a - n, b - n);
    }

    private bool Line(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Y) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Z - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        float dx = bx - ax, dz = bz - az;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float tdx = sx == 0 ? float.MaxValue : MathF.Abs(1f / dx), tdz = sz == 0 ? float.MaxValue : MathF.Abs(1f / dz);
        float tmx = sx == 0 ? float.MaxValue : (sx > 0 ? x + 1 - ax : ax - x) * tdx;
        float tmz = sz == 0 ? float.MaxValue : (sz > 0 ? z + 1 - az : az - z) * tdz;
        int steps = Math.Abs(ex - x) + Math.Abs(ez - z) + 1;
        for (int n = 0; n < steps; n++)
        {
            if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth || !walkable[z * Width + x]) return false;
            if (x == ex && z == ez) return true;
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be free, as for a diagonal step.
                if ((uint)(x + sx) >= (uint)Width || !walkable[z * Width + x + sx]) return false;
                if ((uint)(z + sz) >= (uint)Depth || !walkable[(z + sz) * Width + x]) return false;
                x += sx;
                z += sz;
                tmx += tdx;
                tmz += tdz;
                n++;
            }
            else if (tmx < tmz)
            {
                x += sx;
                tmx += tdx;
            }
            else
            {
                z += sz;
                tmz += tdz;
            }
        }
        return true;
    }

    /// <summary>A digest of the walkable cells and their heights, equal for equal grids.</summary>
    public ulong Digest()
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < walkable.Length; i++)
        {
            h = (h ^ (walkable[i] ? 1UL : 0UL)) * 1099511628211UL;
            if (walkable[i]) h = (h ^ (uint)BitConverter.SingleToInt32Bits(height[i])) * 1099511628211UL;
        }
        return h;
    }
}
