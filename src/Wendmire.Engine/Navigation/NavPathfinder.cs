using System.Numerics;

namespace Wendmire.Engine;

/// <summary>A way from one point to another: its corners, and which of them begin an off-mesh link.</summary>
public sealed class NavPath
{
    public readonly List<Vector3> Corners = new();

    /// <summary>For each corner, the link that starts there, or none.</summary>
    public readonly List<NavLink?> Links = new();

    public bool Found { get; internal set; }

    public void Clear()
    {
        Corners.Clear();
        Links.Clear();
        Found = false;
    }

    internal void Add(Vector3 p, NavLink? link)
    {
        Corners.Add(p);
        Links.Add(link);
    }

    /// <summary>Length of the corner line from a starting point.</summary>
    public float Length(Vector3 from)
    {
        float sum = 0;
        var prev = from;
        foreach (var c in Corners)
        {
            sum += Flat(c - prev);
            prev = c;
        }
        return sum;
    }

    internal static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}

/// <summary>
/// A* over the grid's cells (eight ways, no cutting past a blocked corner) and the links between cells, then the
/// cell chain pulled tight into straight runs that stay on walkable cells.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    /// <summary>Expanded cells after which a search gives up; a whole map fits, a runaway does not.</summary>
    public int MaxExpanded { get; set; } = 600_000;

    /// <summary>Half-width of the band a straight run must find clear: half a cell, so runs keep off wall corners.</summary>
    private float Clearance => grid.CellSize * 0.5f;

    private readonly NavGrid grid;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly bool[] closed;
    private readonly NavLink?[] viaLink;
    private int stamp;
    private readonly PriorityQueue<int, float> open = new();
    private readonly List<int> chain = new();

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
        int n = grid.Width * grid.Depth;
        cost = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new bool[n];
        viaLink = new NavLink?[n];
    }

    /// <summary>The cells the search expanded last time (for benchmarks and tests).</summary>
    public int LastExpanded { get; private set; }

    public bool Find(Vector3 from, Vector3 to, IReadOnlyDictionary<int, List<NavLink>> links, NavPath path, int snapRings)
    {
        path.Clear();
        LastExpanded = 0;
        int start = grid.NearestWalkable(from, snapRings), goal = grid.NearestWalkable(to, snapRings);
        if (start < 0 || goal < 0 || !grid.Connected(start, goal)) return false;
        var end = grid.CellCentre(goal);
        if (grid.IsWalkable(to) && grid.TryCell(to, out int toCell) && toCell == goal) end = new Vector3(to.X, grid.HeightAt(to), to.Z);
        if (start == goal || (grid.IsWalkable(from) && grid.LineWalkable(from, end, Clearance)))
        {
            path.Add(end, null);
            return path.Found = true;
        }
        if (!Search(start, goal, links)) return false;
        Pull(goal, from, end, path);
        return path.Found = true;
    }

    private bool Search(int start, int goal, IReadOnlyDictionary<int, List<NavLink>> links)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            stamp = 1;
        }
        open.Clear();
        int w = grid.Width;
        int gx = goal % w, gz = goal / w;
        Touch(start, 0, -1, null);
        open.Enqueue(start, Heuristic(start % w, start / w, gx, gz));
        var walk = grid.walkable;
        while (open.TryDequeue(out int cell, out _))
        {
            if (closed[cell]) continue;
            closed[cell] = true;
            if (cell == goal) return true;
            if (++LastExpanded > MaxExpanded) return false;
            int x = cell % w, z = cell / w;
            float g = cost[cell];
            bool e = x + 1 < w && walk[cell + 1], we = x > 0 && walk[cell - 1];
            bool n = z + 1 < grid.Depth && walk[cell + w], s = z > 0 && walk[cell - w];
            if (e) Relax(cell + 1, g + 1, cell);
            if (we) Relax(cell - 1, g + 1, cell);
            if (n) Relax(cell + w, g + 1, cell);
            if (s) Relax(cell - w, g + 1, cell);
            if (e && n && walk[cell + w + 1]) Relax(cell + w + 1, g + Diagonal, cell);
            if (we && n && walk[cell + w - 1]) Relax(cell + w - 1, g + Diagonal, cell);
            if (e && s && walk[cell - w + 1]) Relax(cell - w + 1, g + Diagonal, cell);
            if (we && s && walk[cell - w - 1]) Relax(cell - w - 1, g + Diagonal, cell);
            if (links.Count > 0 && links.TryGetValue(cell, out var out_))
                foreach (var link in out_)
                {
                    if (!link.Active || !grid.TryCell(link.OtherEnd(cell, grid), out int to) || !grid.IsWalkable(to)) continue;
                    Relax(to, g + link.Cost / grid.CellSize, cell, link);
                }
        }
        return false;

        void Relax(int next, float g, int from, NavLink? link = null)
        {
            if (seen[next] == stamp && (closed[next] || cost[next] <= g)) return;
            Touch(next, g, from, link);
            // A hair over one on the estimate: among equal ways, the one nearer the goal first.
            open.Enqueue(next, g + Heuristic(next % w, next / w, gx, gz) * 1.001f);
        }
    }

    private void Touch(int cell, float g, int from, NavLink? link)
    {
        if (seen[cell] != stamp) closed[cell] = false;
        seen[cell] = stamp;
        cost[cell] = g;
        parent[cell] = from;
        viaLink[cell] = link;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx > dz ? dx - dz + dz * Diagonal : dz - dx + dx * Diagonal;
    }

    /// <summary>The cell chain from the goal back, pulled into the fewest straight runs; link ends stay corners.</summary>
    private void Pull(int goal, Vector3 from, Vector3 end, NavPath path)
    {
        chain.Clear();
        for (int c = goal; c >= 0; c = parent[c]) chain.Add(c);
        chain.Reverse();
        int last = chain.Count - 1;
        var anchor = from;
        int k = 0;
        while (k < last)
        {
            if (viaLink[chain[k + 1]] is { } link)
            {
                // The start of a link is a corner that carries the link; its end is the next corner.
                var s = link.EndNear(chain[k], grid);
                if (path.Corners.Count > 0 && Vector3.DistanceSquared(path.Corners[^1], s) < 1e-6f) path.Links[^1] = link;
                else path.Add(s, link);
                anchor = link.EndNear(chain[k + 1], grid);
                path.Add(k + 1 == last ? anchor : anchor, null);
                k++;
                continue;
            }
            int far = k + 1;
            for (int j = k + 2; j <= last; j++)
            {
                if (viaLink[chain[j]] is not null || !grid.LineWalkable(anchor, Target(j), Clearance)) break;
                far = j;
            }
            anchor = Target(far);
            path.Add(anchor, null);
            k = far;
        }
        if (path.Corners.Count == 0 || Vector3.DistanceSquared(path.Corners[^1], end) > 1e-6f) path.Add(end, null);

        Vector3 Target(int j) => j == last ? end : grid.CellCentre(chain[j]);
    }
}
