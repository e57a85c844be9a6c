using System.Numerics;

namespace Wendmire.Engine;

/// <summary>A way from one point to another: its corners, and which of them begin an off-mesh link.</summary>
public sealed class NavPath
{
    public readonly List<Vector3> Corners = new();

    /// <summary>For each corner, the link that starts there, or none.</summary>
    public readonly List<NavLink?> Links = new();

    public bool Found { get; internal set; }

    /// <summary>The search ran out of budget: the path ends where it came nearest the goal.</summary>
    public bool Partial { get; internal set; }

    public void Clear()
    {
        Corners.Clear();
        Links.Clear();
        Found = false;
        Partial = false;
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

    /// <summary>Jump points a search expands at most before it settles for the part it found (per query).</summary>
    public int MaxExpanded { get; private set; } = NavWorld.DefaultBudget;

    /// <summary>
    /// How much the estimate of the way left counts against the way walked. Above one the search heads for the
    /// goal instead of flooding round every bay and wall; the way found is at most this much longer than the
    /// shortest, and pulling it tight takes most of that back.
    /// </summary>
    public float HeuristicWeight { get; set; } = 1.5f;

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

    public bool Find(Vector3 from, Vector3 to, IReadOnlyDictionary<int, List<NavLink>> links, NavPath path, int snapRings, int budget)
    {
        var state = Begin(from, to, links, path, snapRings, budget);
        while (state == SearchState.Running) state = Continue(int.MaxValue, path);
        return state == SearchState.Found;
    }

    public enum SearchState { Running, Found, Failed }

    // The search in hand, which <see cref="Continue"/> carries on from where it stopped.
    private Vector3 searchFrom, searchEnd;
    private int searchStart, goalX, goalZ;
    private float bestH;

    /// <summary>
    /// Starts a walk from one point to another into <paramref name="path"/>: done at once when the ends join
    /// in a straight line or not at all, else <see cref="SearchState.Running"/> until <see cref="Continue"/>
    /// finishes it. One search at a time: a new one drops the one in hand.
    /// </summary>
    public SearchState Begin(Vector3 from, Vector3 to, IReadOnlyDictionary<int, List<NavLink>> links, NavPath path, int snapRings, int budget)
    {
        MaxExpanded = budget;
        path.Clear();
        LastExpanded = 0;
        int start = grid.NearestWalkable(from, snapRings), goal = grid.NearestWalkable(to, snapRings);
        if (start < 0 || goal < 0 || !grid.Connected(start, goal)) return SearchState.Failed;
        var end = grid.CellCentre(goal);
        if (grid.IsWalkable(to) && grid.TryCell(to, out int toCell) && toCell == goal) end = new Vector3(to.X, grid.HeightAt(to), to.Z);
        if (start == goal || (grid.IsWalkable(from) && grid.LineWalkable(from, end, Clearance)))
        {
            path.Add(end, null);
            path.Found = true;
            return SearchState.Found;
        }
        searchFrom = from;
        searchEnd = end;
        StartSearch(start, goal, links);
        return SearchState.Running;
    }

    /// <summary>Expands up to <paramref name="slice"/> more jump points of the search in hand, and on its end lays the path.</summary>
    public SearchState Continue(int slice, NavPath path)
    {
        var state = Search(slice);
        if (state == SearchState.Running) return state;
        if (state == SearchState.Failed)
        {
            // Out of budget on a long way round: walk the part found, toward the point nearest the goal.
            if (LastExpanded <= MaxExpanded || best < 0 || best == searchStart) return SearchState.Failed;
            Pull(best, searchFrom, grid.CellCentre(best), path);
            path.Partial = true;
            path.Found = true;
            return SearchState.Found;
        }
        Pull(searchGoal, searchFrom, searchEnd, path);
        path.Found = true;
        return SearchState.Found;
    }

    private void StartSearch(int start, int goal, IReadOnlyDictionary<int, List<NavLink>> links)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            stamp = 1;
        }
        open.Clear();
        searchLinks = links;
        searchGoal = goal;
        searchStart = start;
        int w = grid.Width;
        goalX = goal % w;
        goalZ = goal / w;
        Touch(start, 0, -1, null);
        open.Enqueue(start, Heuristic(start % w, start / w, goalX, goalZ));
        best = start;
        bestH = float.MaxValue;
    }

    /// <summary>
    /// A* over jump points: from each cell the search runs straight and diagonal lines until a cell where the way
    /// could bend (a wall's corner), the goal or a link's end, so open ground costs a handful of cells instead of
    /// every cell round the line. Diagonal steps need both side cells free, as a walk does. Stops after
    /// <paramref name="slice"/> expansions, to go on where it left off.
    /// </summary>
    private SearchState Search(int slice)
    {
        var links = searchLinks;
        int goal = searchGoal;
        int w = grid.Width;
        int gx = goalX, gz = goalZ;
        long until = (long)LastExpanded + slice;
        Span<int> dirs = stackalloc int[16];
        while (true)
        {
            if (LastExpanded >= until) return SearchState.Running;
            if (!open.TryDequeue(out int cell, out _)) return SearchState.Failed;
            if (closed[cell]) continue;
            closed[cell] = true;
            if (cell == goal) return SearchState.Found;
            if (++LastExpanded > MaxExpanded) return SearchState.Failed;
            int x = cell % w, z = cell / w;
            float h = Heuristic(x, z, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = cell;
            }
            float g = cost[cell];
            int count = Directions(cell, x, z, dirs);
            for (int d = 0; d < count; d++)
            {
                int dx = dirs[2 * d], dz = dirs[2 * d + 1];
                int jump = Jump(x + dx, z + dz, dx, dz);
                if (jump < 0) continue;
                int jx = jump % w, jz = jump / w;
                Relax(jump, g + Heuristic(x, z, jx, jz), cell);
            }
            if (links.Count > 0 && links.TryGetValue(cell, out var out_))
                foreach (var link in out_)
                {
                    if (!link.Active || !grid.TryCell(link.OtherEnd(cell, grid), out int to) || !grid.IsWalkable(to)) continue;
                    Relax(to, g + link.Cost / grid.CellSize, cell, link);
                }
        }

        void Relax(int next, float g, int from, NavLink? link = null)
        {
            if (seen[next] == stamp && (closed[next] || cost[next] <= g)) return;
            Touch(next, g, from, link);
            open.Enqueue(next, g + Heuristic(next % w, next / w, gx, gz) * HeuristicWeight);
        }
    }

    /// <summary>The expanded cell nearest the goal in the last search.</summary>
    private int best = -1;

    private IReadOnlyDictionary<int, List<NavLink>> searchLinks = new Dictionary<int, List<NavLink>>();
    private int searchGoal;

    private bool Free(int x, int z) => (uint)x < (uint)grid.Width && (uint)z < (uint)grid.Depth && grid.walkable[z * grid.Width + x];

    /// <summary>The ways worth trying from a cell: all eight from the start or a link's end, else those the arrival leaves open.</summary>
    private int Directions(int cell, int x, int z, Span<int> dirs)
    {
        int n = 0;
        void Add(Span<int> d, int dx, int dz)
        {
            d[2 * n] = dx;
            d[2 * n + 1] = dz;
            n++;
        }
        int p = parent[cell];
        if (p < 0 || viaLink[cell] is not null)
        {
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                if (!Free(x + dx, z + dz)) continue;
                if (dx != 0 && dz != 0 && (!Free(x + dx, z) || !Free(x, z + dz))) continue;
                Add(dirs, dx, dz);
            }
            return n;
        }
        int w = grid.Width;
        int sx = Math.Sign(x - p % w), sz = Math.Sign(z - p / w);
        if (sx != 0 && sz != 0)
        {
            bool side = Free(x, z + sz), ahead = Free(x + sx, z);
            if (side) Add(dirs, 0, sz);
            if (ahead) Add(dirs, sx, 0);
            if (side && ahead && Free(x + sx, z + sz)) Add(dirs, sx, sz);
        }
        else if (sx != 0)
        {
            bool next = Free(x + sx, z), up = Free(x, z + 1), down = Free(x, z - 1);
            if (next)
            {
                Add(dirs, sx, 0);
                if (up && Free(x + sx, z + 1)) Add(dirs, sx, 1);
                if (down && Free(x + sx, z - 1)) Add(dirs, sx, -1);
            }
            if (up) Add(dirs, 0, 1);
            if (down) Add(dirs, 0, -1);
        }
        else
        {
            bool next = Free(x, z + sz), right = Free(x + 1, z), left = Free(x - 1, z);
            if (next)
            {
                Add(dirs, 0, sz);
                if (right && Free(x + 1, z + sz)) Add(dirs, 1, sz);
                if (left && Free(x - 1, z + sz)) Add(dirs, -1, sz);
            }
            if (right) Add(dirs, 1, 0);
            if (left) Add(dirs, -1, 0);
        }
        return n;
    }

    /// <summary>How many chain points ahead a straight run is tried from each corner.</summary>
    private const int PullAhead = 24;

    /// <summary>Cells a jump runs at most before it stops to be expanded.</summary>
    private const int MaxRun = 24;

    /// <summary>True when a cell must stay a stop on the way: the goal, or a cell a link leaves from.</summary>
    private bool Stop(int cell) => cell == searchGoal || (searchLinks.Count > 0 && searchLinks.ContainsKey(cell));

    /// <summary>Runs from (x, z) in a direction to the next jump point, or -1 when the run ends in a wall.</summary>
    private int Jump(int x, int z, int dx, int dz)
    {
        int w = grid.Width;
        for (int run = 0; ; run++)
        {
            if (!Free(x, z)) return -1;
            int cell = z * w + x;
            // A long run stops at a cell of its own: the looks to the side that every diagonal step makes then
            // never scan across the whole map.
            if (Stop(cell) || run >= MaxRun) return cell;
            if (dx != 0 && dz != 0)
            {
                if (Straight(x + dx, z, dx, 0) || Straight(x, z + dz, 0, dz)) return cell;
                if (!Free(x + dx, z) || !Free(x, z + dz)) return -1;
            }
            else if (dx != 0)
            {
                if ((Free(x, z - 1) && !Free(x - dx, z - 1)) || (Free(x, z + 1) && !Free(x - dx, z + 1))) return cell;
            }
            else if ((Free(x - 1, z) && !Free(x - 1, z - dz)) || (Free(x + 1, z) && !Free(x + 1, z - dz))) return cell;
            x += dx;
            z += dz;
        }
    }

    /// <summary>Whether a straight run from (x, z) reaches a jump point (the diagonal run's look to the sides).</summary>
    private bool Straight(int x, int z, int dx, int dz) => Jump(x, z, dx, dz) >= 0;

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
        chainLinks.Clear();
        for (int c = goal; c >= 0; c = parent[c])
        {
            chain.Add(c);
            chainLinks.Add(viaLink[c]);
        }
        chain.Reverse();
        chainLinks.Reverse();
        Lay(grid, chain, chainLinks, from, end, path);
    }

    private readonly List<NavLink?> chainLinks = new();

    /// <summary>
    /// A chain of cells from the walker's to the goal's (with the link that enters each cell, if any) pulled into
    /// the fewest straight runs that stay on walkable cells; link ends stay corners.
    /// </summary>
    internal static void Lay(NavGrid grid, List<int> chain, List<NavLink?> linkInto, Vector3 from, Vector3 end, NavPath path)
    {
        float clearance = grid.CellSize * 0.5f;
        int last = chain.Count - 1;
        var anchor = from;
        // The walker stands up to half a cell off the centre of its cell, and the run to the first jump point is laid
        // from that centre: a straight line from where it stands can graze the wall the run keeps clear of. Such a
        // walk first steps onto the run, a little ahead, so it neither grazes the wall nor turns back.
        if (last > 0 && linkInto[1] is null && !grid.LineWalkable(from, Target(1), clearance))
        {
            anchor = OntoRun(from, grid.CellCentre(chain[0]), Target(1), clearance);
            path.Add(anchor, null);
        }
        int k = 0;
        while (k < last)
        {
            if (linkInto[k + 1] is { } link)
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
            // A bounded look ahead keeps a long chain's pulling linear; the runs a chain of jump points gives are long already.
            for (int j = k + 2; j <= Math.Min(last, k + PullAhead); j++)
            {
                if (linkInto[j] is not null || !grid.LineWalkable(anchor, Target(j), clearance)) break;
                far = j;
            }
            anchor = Target(far);
            path.Add(anchor, null);
            k = far;
        }
        if (path.Corners.Count == 0 || Vector3.DistanceSquared(path.Corners[^1], end) > 1e-6f) path.Add(end, null);

        Vector3 Target(int j) => j == last ? end : grid.CellCentre(chain[j]);
    }

    /// <summary>The point of the run from a to b beside <paramref name="from"/>, half a cell further on (at most b).</summary>
    private static Vector3 OntoRun(Vector3 from, Vector3 a, Vector3 b, float clearance)
    {
        var run = new Vector2(b.X - a.X, b.Z - a.Z);
        float length = run.Length();
        if (length < 1e-4f) return a;
        float along = Vector2.Dot(new Vector2(from.X - a.X, from.Z - a.Z), run) / length + clearance;
        return Vector3.Lerp(a, b, Math.Clamp(along / length, 0f, 1f));
    }
}
