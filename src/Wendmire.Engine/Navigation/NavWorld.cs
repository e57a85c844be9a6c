using System.Diagnostics;
using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// A jump the grid cannot show (a gap, a drop, a ladder): a walk may go from one end to the other, and an agent
/// that reaches an end stops there until the one driving it carries it over and completes the link.
/// </summary>
public sealed class NavLink
{
    internal NavLink(Vector3 start, Vector3 end, bool bidirectional, float cost)
    {
        Start = start;
        End = end;
        Bidirectional = bidirectional;
        Cost = cost;
    }

    public Vector3 Start { get; }
    public Vector3 End { get; }
    public bool Bidirectional { get; }

    /// <summary>What crossing costs a walk, in metres of ground.</summary>
    public float Cost { get; }

    public bool Active { get; set; } = true;

    /// <summary>The far end seen from the end in a cell.</summary>
    internal Vector3 OtherEnd(int fromCell, NavGrid grid) =>
        grid.TryCell(Start, out int s) && s == fromCell ? End : Start;

    /// <summary>The end that lies in a cell (the start when neither does).</summary>
    internal Vector3 EndNear(int cell, NavGrid grid) =>
        grid.TryCell(End, out int e) && e == cell && !(grid.TryCell(Start, out int s) && s == cell) ? End : Start;
}

/// <summary>
/// The navigation of one runtime: the baked grid of the loaded scene, its links, path queries, and the agents
/// that walk on it. A bake is kept per scene content, so loading the same map again costs nothing.
/// </summary>
public sealed class NavWorld : IComponentWatcher
{
    private static readonly Dictionary<string, NavGrid> cache = new(StringComparer.Ordinal);
    private static readonly object cacheLock = new();

    private readonly EngineRuntime runtime;
    private readonly List<NavLink> links = new();
    private readonly Dictionary<int, List<NavLink>> linksByCell = new();
    private readonly List<Bounds> pendingRefresh = new();
    private readonly NavPath scratch = new();
    private NavPathfinder? finder;
    internal readonly List<NavAgent> agents = new();
    private readonly Dictionary<long, List<NavAgent>> agentCells = new();
    private readonly Stack<List<NavAgent>> agentCellPool = new();
    private int agentCellsFrame = -1;

    internal NavWorld(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>The grid agents walk on; none until a bake.</summary>
    public NavGrid? Grid { get; private set; }

    /// <summary>How many cells round an off-grid point a query looks for walkable ground.</summary>
    public int SnapRings { get; set; } = 4;

    /// <summary>Bakes done from scratch and bakes answered from the cache (for tests and the bench).</summary>
    public static int Bakes { get; private set; }
    public static int CacheHits { get; private set; }

    public void ComponentAdded(Component c)
    {
        if (c is NavAgent a && !agents.Contains(a)) agents.Add(a);
    }

    public void ComponentRemoved(Component c)
    {
        if (c is NavAgent a) agents.Remove(a);
    }

    /// <summary>
    /// Bakes the grid of the scene as it stands, or takes it from the cache when a scene with the same ground and
    /// obstacles was baked before in this process. The key names the scene; the content check makes a stale entry
    /// harmless.
    /// </summary>
    public NavGrid Bake(NavBakeSettings settings, string? cacheKey = null)
    {
        NavGrid grid;
        string? key = cacheKey is null ? null : cacheKey + "#" + Fingerprint(settings).ToString("x16");
        lock (cacheLock)
        {
            if (key is not null && cache.TryGetValue(key, out var cached))
            {
                grid = cached.Clone();
                CacheHits++;
            }
            else
            {
                var baked = NavGrid.Bake(settings, runtime.Physics);
                Bakes++;
                if (key is not null) cache[key] = baked;
                grid = key is null ? baked : baked.Clone();
            }
        }
        Use(grid);
        return grid;
    }

    /// <summary>Walks on a grid made elsewhere.</summary>
    public void Use(NavGrid? grid)
    {
        Grid = grid;
        finder = grid is null ? null : new NavPathfinder(grid);
        waiting.Clear();
        trees.Clear();
        searching = null;
        pendingRefresh.Clear();
        RebuildLinks();
    }

    /// <summary>What a bake would read: the settings, the terrains and every collider that takes part, as one number.</summary>
    private ulong Fingerprint(NavBakeSettings s)
    {
        var physics = runtime.Physics;
        physics.SyncTransforms();
        ulong h = 1469598103934665603UL;
        void Mix(float f) => h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
        Mix(s.CellSize); Mix(s.MaxSlope); Mix(s.AgentRadius); Mix(s.StepHeight); Mix(s.AgentHeight);
        Mix(s.WaterLevel); Mix(s.MaxWaterDepth); Mix(s.ObstacleMask);
        foreach (var t in physics.terrains)
        {
            if (t.Data is not { } d) continue;
            Mix(t.Position.X); Mix(t.Position.Y); Mix(t.Position.Z); Mix(d.Size.X); Mix(d.Size.Y); Mix(d.Size.Z);
            int r = d.HeightmapResolution;
            for (int z = 0; z < r; z += 7)
            for (int x = 0; x < r; x += 7) Mix(d.GetHeight01(x, z));
        }
        // Colliders come in no fixed order: add their digests, which no order changes.
        ulong sum = 0;
        int count = 0;
        foreach (var c in physics.LiveColliders)
        {
            if (c is TerrainCollider) continue;
            if (c.IsTrigger && c.GameObject.Name != s.ObstacleName) continue;
            var b = c.Bounds;
            ulong one = 1469598103934665603UL;
            foreach (float f in (ReadOnlySpan<float>)[b.Min.X, b.Min.Y, b.Min.Z, b.Max.X, b.Max.Y, b.Max.Z, c.GameObject.Layer])
                one = (one ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
            sum += one;
            count++;
        }
        Mix(count);
        h = (h ^ sum) * 1099511628211UL;
        return h;
    }

    /// <summary>Forgets every cached bake (tests that change a scene under the same key).</summary>
    public static void ClearCache()
    {
        lock (cacheLock) cache.Clear();
    }

    /// <summary>Drops the grid and the links (a scene that has none).</summary>
    public void Clear()
    {
        Use(null);
        links.Clear();
        linksByCell.Clear();
    }

    // ---- refresh ----

    /// <summary>
    /// Bakes the cells under an area again before the next query or agent step: an obstacle was placed or removed
    /// there. Removals are seen once the object is gone at the end of the frame.
    /// </summary>
    public void Refresh(Bounds area) => pendingRefresh.Add(area);

    /// <summary>Carries out the waiting refreshes now.</summary>
    public void FlushRefresh()
    {
        if (pendingRefresh.Count == 0 || Grid is null) return;
        // Areas that touch are baked as one; areas apart each on their own, so a blast's scattered wrecks (or
        // two builders at either end of a town) do not bake everything between them again.
        var areas = new List<Bounds>(pendingRefresh);
        pendingRefresh.Clear();
        for (int i = 0; i < areas.Count; i++)
        for (int j = i + 1; j < areas.Count; j++)
        {
            if (!areas[i].Intersects(areas[j])) continue;
            var joined = areas[i];
            joined.Encapsulate(areas[j].Min);
            joined.Encapsulate(areas[j].Max);
            areas[i] = joined;
            areas.RemoveAt(j);
            j = i;
        }
        Grid.Refresh(areas, runtime.Physics);
        RebuildLinks();
        // The ground the search in hand was going over may have changed: it starts again, and so do the trees.
        Requeue();
        foreach (var tree in trees) tree.Restart();
    }

    /// <summary>Puts the search under way back at the head of the queue, to start again from its agent's place.</summary>
    private void Requeue()
    {
        if (searching is not { } agent) return;
        searching = null;
        waiting.Insert(0, (agent, searchTo, searchBudget));
    }

    // ---- searches shared out over frames ----

    /// <summary>
    /// Jump points the agents' searches expand together in one frame at most: a search that needs more goes on
    /// in the next frames while its agent walks its old way, so no frame takes the whole of a long way round or
    /// of a crowd that all re-decides at once (a noise that draws every zombie in reach).
    /// </summary>
    public int SearchesPerFrame { get; set; } = DefaultSearchesPerFrame;

    /// <summary>About 1.7 ms at most on the bench machine with a crowd asking ways across pei; 1,500 took up to 2.5.</summary>
    public const int DefaultSearchesPerFrame = 1000;

    private readonly List<(NavAgent Agent, Vector3 To, int Budget)> waiting = new();
    private readonly NavPath searchPath = new();
    private NavAgent? searching;
    private Vector3 searchTo;
    private int searchBudget, spentFrame = -1, spent;

    /// <summary>Jump points the agents' searches have expanded in this frame.</summary>
    public int SearchedThisFrame => spentFrame == runtime.Time.FrameCount ? spent : 0;

    private long spentTicks;

    /// <summary>Milliseconds the agents' searches have taken in this frame (for the bench).</summary>
    public double SearchMillisecondsThisFrame => spentFrame == runtime.Time.FrameCount ? spentTicks * 1000.0 / Stopwatch.Frequency : 0;

    /// <summary>Agents whose searches wait for their turn or are under way.</summary>
    public int WaitingSearches
    {
        get
        {
            int n = waiting.Count + (searching is null ? 0 : 1);
            foreach (var tree in trees) n += tree.Waiting.Count;
            return n;
        }
    }

    /// <summary>
    /// Looks for an agent's walk to <paramref name="to"/> within this frame's share, its newest wish replacing any
    /// older one: true once the walk is laid (this frame or a later one), false when none reaches the point.
    /// </summary>
    internal bool? RequestPath(NavAgent agent, Vector3 to, int budget)
    {
        Cancel(agent);
        // A tree starts growing in the frame after the one that asked for it (a noise's frame has its blast to
        // carry): those who ask meanwhile search on their own.
        if (TreeFor(to) is { } tree && tree.Born != runtime.Time.FrameCount)
        {
            if (!tree.Complete) tree.Waiting.Add((agent, to, budget));
            else if (WalkDown(tree, agent, to)) return true;
            else waiting.Add((agent, to, budget));
            Serve();
            return IsWaiting(agent) ? null : agent.LastSearchFound;
        }
        waiting.Add((agent, to, budget));
        Serve();
        return IsWaiting(agent) ? null : agent.LastSearchFound;
    }

    // Loops, not predicates: every zombie's tick asks these, and each predicate was an allocation.
    internal bool IsWaiting(NavAgent agent)
    {
        if (searching == agent || Holds(waiting, agent)) return true;
        foreach (var tree in trees)
            if (Holds(tree.Waiting, agent)) return true;
        return false;
    }

    private static bool Holds(List<(NavAgent Agent, Vector3 To, int Budget)> list, NavAgent agent)
    {
        foreach (var w in list)
            if (w.Agent == agent) return true;
        return false;
    }

    private static void Forget(List<(NavAgent Agent, Vector3 To, int Budget)> list, NavAgent agent)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Agent == agent) list.RemoveAt(i);
    }

    /// <summary>Forgets what an agent was waiting for.</summary>
    internal void Cancel(NavAgent agent)
    {
        if (searching == agent) searching = null;
        Forget(waiting, agent);
        foreach (var tree in trees) Forget(tree.Waiting, agent);
    }

    // ---- one search shared by a crowd ----

    private readonly List<NavTree> trees = new();

    /// <summary>Trees kept at once; the oldest goes when another comes.</summary>
    private const int MaxTrees = 4;

    /// <summary>
    /// Cells a tree settles for one jump point of the frame's share: about the time a jump point's runs take on
    /// the bench machine.
    /// </summary>
    internal const int TreeCellsPerJumpPoint = 4;

    /// <summary>
    /// How much more the askers' own searches must be expected to cost than the tree: not every one that hears
    /// a noise searches (some walk straight there, a blast kills others), and in a packed town a tree grown for
    /// a crowd that searched twelve jump points each made the frames after the blast slower, not faster.
    /// </summary>
    private const int TreeMargin = 2;

    /// <summary>The farthest a tree reaches from its point, in cells each way.</summary>
    public const int MaxTreeReach = 128;

    /// <summary>Trees kept now (for tests and benches).</summary>
    public int SharedTrees => trees.Count;

    /// <summary>
    /// Many agents are about to head for one point (a noise draws a crowd): the walks to it from within
    /// <paramref name="reach"/> metres are grown as one tree from the point, in the frames' shares, and each
    /// agent that asks for the point walks down it from its own cell. An agent whose cell the tree does not
    /// hold (outside its square, or joined to the point only round the outside) searches on its own as before.
    /// Nothing is shared where a link leaves a cell of the square (trees do not follow links), nor where the
    /// <paramref name="askers"/>' own searches, at the mean of the searches lately, would cost less than the tree.
    /// True when the tree is there.
    /// </summary>
    public bool ShareSearchesTo(Vector3 point, float reach, int askers)
    {
        if (Grid is not { } g || finder is null || !float.IsFinite(point.X + point.Y + point.Z) || !(reach > 0)) return false;
        int cells = (int)Math.Min(MaxTreeReach, MathF.Ceiling(reach / g.CellSize));
        // Where each search is a short run among few walls, a crowd's own searches cost less than growing the tree.
        long side = 2L * cells + 1;
        if ((double)askers * MeanSearchCost * TreeCellsPerJumpPoint < TreeMargin * Math.Min(side, g.Width) * Math.Min(side, g.Depth)) return false;
        FlushRefresh();
        int goal = g.NearestWalkable(point, SnapRings);
        if (goal < 0) return false;
        int gx = goal % g.Width, gz = goal / g.Width;
        foreach (int cell in linksByCell.Keys)
            if (Math.Abs(cell % g.Width - gx) <= cells && Math.Abs(cell / g.Width - gz) <= cells) return false;
        int had = trees.FindIndex(t => t.Goal == goal);
        if (had >= 0)
        {
            if (trees[had].Reach >= cells) return true;
            Drop(had);
        }
        if (trees.Count >= MaxTrees) Drop(0);
        trees.Add(new NavTree(g, goal, cells) { Born = runtime.Time.FrameCount });
        return true;
    }

    /// <summary>Lets a tree go: whoever waited for it searches on its own.</summary>
    private void Drop(int index)
    {
        var tree = trees[index];
        trees.RemoveAt(index);
        waiting.AddRange(tree.Waiting);
        tree.Waiting.Clear();
    }

    private NavTree? TreeFor(Vector3 to)
    {
        if (trees.Count == 0 || Grid is not { } g) return null;
        int goal = g.NearestWalkable(to, SnapRings);
        foreach (var tree in trees)
            if (tree.Goal == goal) return tree;
        return null;
    }

    /// <summary>Lays an agent's walk down a grown tree to the point it asked for; false when its cell is not in the tree.</summary>
    private bool WalkDown(NavTree tree, NavAgent agent, Vector3 to)
    {
        var g = Grid!;
        var end = g.CellCentre(tree.Goal);
        if (g.IsWalkable(to) && g.TryCell(to, out int toCell) && toCell == tree.Goal) end = new Vector3(to.X, g.HeightAt(to), to.Z);
        if (!tree.Walk(agent.Transform.Position, end, SnapRings, searchPath)) return false;
        agent.TakePath(searchPath, true);
        return true;
    }

    /// <summary>Grows the trees within the frame's share; a tree grown lays the walks of those that waited for it.</summary>
    private void GrowTrees()
    {
        foreach (var tree in trees)
        {
            if (tree.Complete || tree.Born == runtime.Time.FrameCount) continue;
            if (spent >= SearchesPerFrame) return;
            int settled = tree.Grow((SearchesPerFrame - spent) * TreeCellsPerJumpPoint);
            spent += Math.Max(1, settled / TreeCellsPerJumpPoint);
            if (!tree.Complete) return;
            foreach (var w in tree.Waiting)
            {
                if (w.Agent.IsDestroyed || !w.Agent.IsActiveAndEnabled) continue;
                if (!WalkDown(tree, w.Agent, w.To)) waiting.Add(w);
            }
            tree.Waiting.Clear();
        }
    }

    /// <summary>Carries the waiting searches on, as far as this frame's share goes.</summary>
    internal void Serve()
    {
        if (finder is null || searching is null && waiting.Count == 0 && !trees.Exists(t => !t.Complete)) return;
        FlushRefresh();
        int frame = runtime.Time.FrameCount;
        if (frame != spentFrame)
        {
            spentFrame = frame;
            spent = 0;
            spentTicks = 0;
        }
        long began = Stopwatch.GetTimestamp();
        try
        {
            ServeShare();
        }
        finally
        {
            spentTicks += Stopwatch.GetTimestamp() - began;
        }
    }

    private void ServeShare()
    {
        GrowTrees();
        var finder = this.finder!;
        while (spent < SearchesPerFrame)
        {
            NavPathfinder.SearchState state;
            if (searching is null)
            {
                if (waiting.Count == 0) return;
                var (agent, to, budget) = waiting[0];
                waiting.RemoveAt(0);
                if (agent.IsDestroyed || !agent.IsActiveAndEnabled) continue;
                // Where the agent stands now, not where it stood when it asked.
                spent++;
                state = finder.Begin(agent.Transform.Position, to, linksByCell, searchPath, SnapRings, Math.Max(1, budget));
                if (state != NavPathfinder.SearchState.Running)
                {
                    NoteSearch(1);
                    agent.TakePath(searchPath, state == NavPathfinder.SearchState.Found);
                    continue;
                }
                searching = agent;
                searchTo = to;
                searchBudget = budget;
            }
            int before = finder.LastExpanded;
            state = finder.Continue(SearchesPerFrame - spent, searchPath);
            spent += Math.Max(1, finder.LastExpanded - before);
            if (state == NavPathfinder.SearchState.Running) return;
            var done = searching!;
            searching = null;
            NoteSearch(1 + finder.LastExpanded);
            if (!done.IsDestroyed) done.TakePath(searchPath, state == NavPathfinder.SearchState.Found);
        }
    }

    /// <summary>The jump points an agent's search has taken lately, on the mean (what sharing one is weighed against).</summary>
    public float MeanSearchCost { get; private set; }

    private void NoteSearch(int jumpPoints) => MeanSearchCost += (jumpPoints - MeanSearchCost) * 0.1f;

    // ---- links ----

    public NavLink AddLink(Vector3 start, Vector3 end, bool bidirectional = true, float? cost = null)
    {
        var link = new NavLink(start, end, bidirectional, cost ?? Vector3.Distance(start, end));
        links.Add(link);
        RebuildLinks();
        return link;
    }

    public void RemoveLink(NavLink link)
    {
        if (links.Remove(link)) RebuildLinks();
    }

    public IReadOnlyList<NavLink> Links => links;

    private void RebuildLinks()
    {
        linksByCell.Clear();
        if (Grid is not { } g) return;
        g.ResetJoins();
        foreach (var link in links)
        {
            if (!g.TryCell(link.Start, out int s) || !g.TryCell(link.End, out int e)) continue;
            Add(s, link);
            if (link.Bidirectional) Add(e, link);
            if (g.IsWalkable(s) && g.IsWalkable(e)) g.Join(s, e);
        }

        void Add(int cell, NavLink link)
        {
            if (!linksByCell.TryGetValue(cell, out var list)) linksByCell[cell] = list = new List<NavLink>();
            list.Add(link);
        }
    }

    // ---- queries ----

    /// <summary>Jump points a query expands at most: enough for a way across a map round its bays and hills.</summary>
    public const int DefaultBudget = 40_000;

    /// <summary>
    /// A walk from one point to another into <paramref name="path"/>; false (and an empty path) when none joins
    /// them. A search that spends its budget walks the part it found toward the goal (<see cref="NavPath.Partial"/>).
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path, int budget = DefaultBudget)
    {
        FlushRefresh();
        path.Clear();
        if (finder is null) return false;
        // One finder serves both: an agent's search under way starts again after this one.
        Requeue();
        bool found = finder.Find(from, to, linksByCell, path, SnapRings, Math.Max(1, budget));
        NoteSearch(1 + finder.LastExpanded);
        return found;
    }

    /// <summary>The corners of a walk, or an empty list when none joins the points.</summary>
    public IReadOnlyList<Vector3> CalculatePath(Vector3 from, Vector3 to)
    {
        CalculatePath(from, to, scratch);
        return scratch.Corners.ToArray();
    }

    /// <summary>Cells the last query expanded.</summary>
    public int LastExpanded => finder?.LastExpanded ?? 0;

    /// <summary>The nearest point an agent can stand on within a distance of a point.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        FlushRefresh();
        hit = p;
        if (Grid is not { } g) return false;
        int cell = g.NearestWalkable(p, Math.Max(0, (int)MathF.Ceiling(maxDistance / g.CellSize)));
        if (cell < 0) return false;
        hit = g.IsWalkable(p) ? new Vector3(p.X, g.HeightAt(p), p.Z) : g.CellCentre(cell);
        return NavPath.Flat(hit - p) <= maxDistance + g.CellSize;
    }

    public bool IsWalkable(Vector3 p) => Grid?.IsWalkable(p) ?? false;

    // ---- agents near one another ----

    private const float AgentCell = 2f;

    /// <summary>The live agents near a point, from a hash rebuilt once a frame.</summary>
    internal void Neighbours(Vector3 p, float radius, List<NavAgent> result)
    {
        result.Clear();
        int frame = runtime.Time.FrameCount;
        if (frame != agentCellsFrame)
        {
            agentCellsFrame = frame;
            // Only the cells the agents stand in now are kept: a crowd roaming the map visited thousands, and
            // clearing every one of them each frame came to cost more than the look-ups.
            foreach (var list in agentCells.Values)
            {
                list.Clear();
                agentCellPool.Push(list);
            }
            agentCells.Clear();
            foreach (var a in agents)
            {
                if (!a.IsActiveAndEnabled) continue;
                var q = a.Transform.Position;
                long key = Key((int)MathF.Floor(q.X / AgentCell), (int)MathF.Floor(q.Z / AgentCell));
                if (!agentCells.TryGetValue(key, out var l)) agentCells[key] = l = agentCellPool.Count > 0 ? agentCellPool.Pop() : new List<NavAgent>();
                l.Add(a);
            }
        }
        int x0 = (int)MathF.Floor((p.X - radius) / AgentCell), x1 = (int)MathF.Floor((p.X + radius) / AgentCell);
        int z0 = (int)MathF.Floor((p.Z - radius) / AgentCell), z1 = (int)MathF.Floor((p.Z + radius) / AgentCell);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
            if (agentCells.TryGetValue(Key(x, z), out var l)) result.AddRange(l);
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
}

/// <summary>The navigation of the current runtime (<see cref="EngineRuntime.Navigation"/>).</summary>
public static class Navigation
{
    private static NavWorld W => EngineRuntime.Current.Navigation;

    public static NavGrid? Grid => W.Grid;

    public static NavGrid Bake(NavBakeSettings settings, string? cacheKey = null) => W.Bake(settings, cacheKey);

    public static void Refresh(Bounds area) => W.Refresh(area);

    public static bool ShareSearchesTo(Vector3 point, float reach, int askers) => W.ShareSearchesTo(point, reach, askers);

    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path, int budget = NavWorld.DefaultBudget) =>
        W.CalculatePath(from, to, path, budget);

    public static bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit) => W.SamplePosition(p, maxDistance, out hit);

    public static NavLink AddLink(Vector3 start, Vector3 end, bool bidirectional = true) => W.AddLink(start, end, bidirectional);

    public static void RemoveLink(NavLink link) => W.RemoveLink(link);

    public static void Clear() => W.Clear();
}

/// <summary>
/// Marks an object whose colliders carve the grid (the "nav" child of a placed object): the cells under it are
/// baked again when it comes, moves away or goes.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    private Bounds? last;

    protected internal override void OnEnable() => Carve();

    protected internal override void OnDisable() => Uncarve();

    protected internal override void OnDestroy() => Uncarve();

    private void Carve()
    {
        var world = GameObject.Runtime.Navigation;
        var area = Extent();
        if (area is { } b) world.Refresh(b);
        last = area;
    }

    private void Uncarve()
    {
        if (last is { } b) GameObject.Runtime.Navigation.Refresh(b);
        last = null;
    }

    private Bounds? Extent()
    {
        Bounds? all = null;
        foreach (var c in GetComponentsInChildren<Collider>())
        {
            var b = c.Bounds;
            if (all is { } a)
            {
                a.Encapsulate(b);
                all = a;
            }
            else all = b;
        }
        return all ?? new Bounds(Transform.Position, new Vector3(1, 1, 1));
    }
}
