using System.Numerics;

namespace Wendmire.Engine;

/// <summary>Receives the colliders a ray walk passes, nearest cells first.</summary>
internal interface IRayVisitor
{
    /// <summary>Distance of the best hit so far; cells entered beyond it are not walked.</summary>
    float Limit { get; }
    void Visit(Collider c);
}

/// <summary>
/// A uniform spatial hash of world bounds. Each collider sits in every cell its bounds touch; colliders that would
/// fill too many cells (terrain, huge floors) sit in a separate list that every query tests. Queries mark
/// colliders with a stamp, so one that spans several cells is visited once, and allocate nothing.
/// </summary>
internal sealed class BroadPhase
{
    public const float DefaultCellSize = 8f;
    private const int MaxCellsPerCollider = 512;

    internal struct Slot
    {
        public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public bool Inserted, Big;
    }

    private readonly float cellSize;
    private readonly float inv;
    private readonly Dictionary<long, List<Collider>> cells = new();
    private readonly Stack<List<Collider>> pool = new();
    private readonly List<Collider> big = new();
    private int stamp;
    private int occMinX = int.MaxValue, occMinY = int.MaxValue, occMinZ = int.MaxValue;
    private int occMaxX = int.MinValue, occMaxY = int.MinValue, occMaxZ = int.MinValue;

    public BroadPhase(float cellSize = DefaultCellSize)
    {
        this.cellSize = cellSize;
        inv = 1f / cellSize;
    }

    public IReadOnlyList<Collider> Big => big;

    public int NextStamp() => ++stamp;

    public void Insert(Collider c)
    {
        // A collider whose shape is not a number (its object's pose went bad) is in no cell and no list: no query
        // can meet it, and it comes back the moment its shape is sound again.
        if (!float.IsFinite(c.bounds.Min.X + c.bounds.Max.X + c.bounds.Min.Y + c.bounds.Max.Y + c.bounds.Min.Z + c.bounds.Max.Z))
        {
            c.slot = default;
            return;
        }
        var s = Range(c.bounds);
        long count = (long)(s.MaxX - s.MinX + 1) * (s.MaxY - s.MinY + 1) * (s.MaxZ - s.MinZ + 1);
        s.Inserted = true;
        if (count > MaxCellsPerCollider)
        {
            s.Big = true;
            big.Add(c);
            c.slot = s;
            return;
        }
        for (int x = s.MinX; x <= s.MaxX; x++)
            for (int y = s.MinY; y <= s.MaxY; y++)
                for (int z = s.MinZ; z <= s.MaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var list))
                    {
                        list = pool.Count > 0 ? pool.Pop() : new List<Collider>(4);
                        cells[key] = list;
                    }
                    list.Add(c);
                }
        occMinX = Math.Min(occMinX, s.MinX); occMaxX = Math.Max(occMaxX, s.MaxX);
        occMinY = Math.Min(occMinY, s.MinY); occMaxY = Math.Max(occMaxY, s.MaxY);
        occMinZ = Math.Min(occMinZ, s.MinZ); occMaxZ = Math.Max(occMaxZ, s.MaxZ);
        c.slot = s;
    }

    public void Remove(Collider c)
    {
        var s = c.slot;
        if (!s.Inserted) return;
        c.slot = default;
        if (s.Big)
        {
            big.Remove(c);
            return;
        }
        for (int x = s.MinX; x <= s.MaxX; x++)
            for (int y = s.MinY; y <= s.MaxY; y++)
                for (int z = s.MinZ; z <= s.MaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var list)) continue;
                    int i = list.IndexOf(c);
                    if (i < 0) continue;
                    // Keep the order of the others: query results are sorted anyway, but walks stay reproducible.
                    list.RemoveAt(i);
                    if (list.Count == 0)
                    {
                        cells.Remove(key);
                        pool.Push(list);
                    }
                }
    }

    /// <summary>Moves a collider whose bounds changed; nothing happens while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        var s = c.slot;
        if (s.Inserted && !s.Big)
        {
            var n = Range(c.bounds);
            if (n.MinX == s.MinX && n.MinY == s.MinY && n.MinZ == s.MinZ && n.MaxX == s.MaxX && n.MaxY == s.MaxY && n.MaxZ == s.MaxZ) return;
        }
        Remove(c);
        Insert(c);
    }

    /// <summary>Adds every collider whose bounds touch <paramref name="box"/>, each once.</summary>
    public void Query(in Bounds box, List<Collider> results)
    {
        int st = NextStamp();
        foreach (var c in big)
        {
            if (c.bounds.Intersects(box))
            {
                c.queryStamp = st;
                results.Add(c);
            }
        }
        if (occMinX > occMaxX) return;
        var r = Range(box);
        int x0 = Math.Max(r.MinX, occMinX), x1 = Math.Min(r.MaxX, occMaxX);
        int y0 = Math.Max(r.MinY, occMinY), y1 = Math.Min(r.MaxY, occMaxY);
        int z0 = Math.Max(r.MinZ, occMinZ), z1 = Math.Min(r.MaxZ, occMaxZ);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue(Key(x, y, z), out var list)) continue;
                    foreach (var c in list)
                    {
                        if (c.queryStamp == st) continue;
                        c.queryStamp = st;
                        if (c.bounds.Intersects(box)) results.Add(c);
                    }
                }
    }

    /// <summary>
    /// Walks the cells along a ray, nearest first, visiting each collider in them once (the separate list of big
    /// colliders first). With <paramref name="inflate"/> it also visits cells that far from the ray, for sweeps.
    /// </summary>
    public void Raycast<T>(Vector3 o, Vector3 d, float maxT, float inflate, ref T visitor) where T : struct, IRayVisitor
    {
        // A ray from nowhere or toward no direction (a body whose pose went bad) meets nothing, and throws nothing.
        if (!float.IsFinite(o.X + o.Y + o.Z) || !float.IsFinite(d.X + d.Y + d.Z)) return;
        int st = NextStamp();
        foreach (var c in big)
        {
            c.queryStamp = st;
            visitor.Visit(c);
        }
        if (occMinX > occMaxX) return;
        var occ = Bounds.FromMinMax(new Vector3(occMinX, occMinY, occMinZ) * cellSize, new Vector3(occMaxX + 1, occMaxY + 1, occMaxZ + 1) * cellSize);
        occ.Expand(inflate);
        if (!occ.IntersectRay(o, d, MathF.Min(maxT, visitor.Limit), out float t0, out float t1)) return;
        var p = o + d * t0;
        int x = Cell(p.X), y = Cell(p.Y), z = Cell(p.Z);
        int sx = Math.Sign(d.X), sy = Math.Sign(d.Y), sz = Math.Sign(d.Z);
        float tmx = Boundary(o.X, d.X, x, sx), tmy = Boundary(o.Y, d.Y, y, sy), tmz = Boundary(o.Z, d.Z, z, sz);
        float tdx = sx == 0 ? float.PositiveInfinity : cellSize / MathF.Abs(d.X);
        float tdy = sy == 0 ? float.PositiveInfinity : cellSize / MathF.Abs(d.Y);
        float tdz = sz == 0 ? float.PositiveInfinity : cellSize / MathF.Abs(d.Z);
        int k = inflate > 0 ? (int)MathF.Ceiling(inflate * inv) : 0;
        float enter = t0;
        // Bounded so a degenerate ray can never spin.
        for (int guard = 0; guard < 1 << 20; guard++)
        {
            if (enter > t1 || enter > visitor.Limit) return;
            VisitAround(x, y, z, k, st, ref visitor);
            if (tmx <= tmy && tmx <= tmz)
            {
                enter = tmx;
                x += sx;
                tmx += tdx;
            }
            else if (tmy <= tmz)
            {
                enter = tmy;
                y += sy;
                tmy += tdy;
            }
            else
            {
                enter = tmz;
                z += sz;
                tmz += tdz;
            }
            if (float.IsInfinity(enter)) return;
        }
    }

    private void VisitAround<T>(int cx, int cy, int cz, int k, int st, ref T visitor) where T : struct, IRayVisitor
    {
        for (int x = cx - k; x <= cx + k; x++)
        {
            if (x < occMinX || x > occMaxX) continue;
            for (int y = cy - k; y <= cy + k; y++)
            {
                if (y < occMinY || y > occMaxY) continue;
                for (int z = cz - k; z <= cz + k; z++)
                {
                    if (z < occMinZ || z > occMaxZ) continue;
                    if (!cells.TryGetValue(Key(x, y, z), out var list)) continue;
                    for (int i = 0; i < list.Count; i++)
                    {
                        var c = list[i];
                        if (c.queryStamp == st) continue;
                        c.queryStamp = st;
                        visitor.Visit(c);
                    }
                }
            }
        }
    }

    private float Boundary(float o, float d, int cell, int step)
    {
        if (step == 0) return float.PositiveInfinity;
        float edge = (cell + (step > 0 ? 1 : 0)) * cellSize;
        return (edge - o) / d;
    }

    private int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * inv, -1_000_000f, 1_000_000f));

    private Slot Range(in Bounds b) => new()
    {
        MinX = Cell(b.Min.X), MinY = Cell(b.Min.Y), MinZ = Cell(b.Min.Z),
        MaxX = Cell(b.Max.X), MaxY = Cell(b.Max.Y), MaxZ = Cell(b.Max.Z),
    };

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);
}
