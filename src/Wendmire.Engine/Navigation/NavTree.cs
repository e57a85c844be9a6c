using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// The shortest walks to one goal cell from every cell within a square about it, grown out from the goal
/// (eight ways, no cutting past a blocked corner, as a search walks): a crowd that all heads for one point walks
/// down it, each from its own cell, instead of each searching on its own. Grown in slices, so a frame takes only
/// its share; links are not followed, so a tree is only grown where none leaves a cell of its square.
/// </summary>
internal sealed class NavTree
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid grid;
    private readonly int x0, z0, size;
    private readonly float[] cost;
    // The next cell toward the goal (a grid cell), -1 for the goal itself; unreached cells hold -2.
    private readonly int[] toward;
    private readonly bool[] closed;
    private readonly PriorityQueue<int, float> open = new();
    private readonly List<int> chain = new();
    private readonly List<NavLink?> noLinks = new();

    public NavTree(NavGrid grid, int goal, int reach)
    {
        this.grid = grid;
        Goal = goal;
        Reach = reach;
        int gx = goal % grid.Width, gz = goal / grid.Width;
        x0 = Math.Max(0, gx - reach);
        z0 = Math.Max(0, gz - reach);
        int x1 = Math.Min(grid.Width - 1, gx + reach), z1 = Math.Min(grid.Depth - 1, gz + reach);
        size = Math.Max(x1 - x0, z1 - z0) + 1;
        cost = new float[size * size];
        toward = new int[size * size];
        closed = new bool[size * size];
        Restart();
    }

    public int Goal { get; }

    /// <summary>The frame it was asked for in.</summary>
    public int Born { get; init; }

    /// <summary>Cells the square reaches each way from the goal.</summary>
    public int Reach { get; }

    /// <summary>All the square's cells that join the goal are reached.</summary>
    public bool Complete { get; private set; }

    /// <summary>The agents that wait for the tree to be grown, each with the point it asked for.</summary>
    public readonly List<(NavAgent Agent, Vector3 To, int Budget)> Waiting = new();

    /// <summary>Grows the tree again from the goal alone (the ground changed).</summary>
    public void Restart()
    {
        Array.Fill(toward, -2);
        Array.Clear(closed);
        open.Clear();
        Complete = false;
        int g = Local(Goal);
        cost[g] = 0;
        toward[g] = -1;
        open.Enqueue(g, 0);
    }

    private int Local(int cell)
    {
        int x = cell % grid.Width - x0, z = cell / grid.Width - z0;
        return (uint)x < (uint)size && (uint)z < (uint)size ? z * size + x : -1;
    }

    private bool Free(int lx, int lz)
    {
        if ((uint)lx >= (uint)size || (uint)lz >= (uint)size) return false;
        int x = x0 + lx, z = z0 + lz;
        return (uint)x < (uint)grid.Width && (uint)z < (uint)grid.Depth && grid.walkable[z * grid.Width + x];
    }

    /// <summary>Settles up to <paramref name="slice"/> more cells; returns how many it settled.</summary>
    public int Grow(int slice)
    {
        int settled = 0;
        while (settled < slice)
        {
            if (!open.TryDequeue(out int local, out _))
            {
                Complete = true;
                return settled;
            }
            if (closed[local]) continue;
            closed[local] = true;
            settled++;
            int lx = local % size, lz = local / size;
            float c = cost[local];
            int here = (z0 + lz) * grid.Width + x0 + lx;
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                int nx = lx + dx, nz = lz + dz;
                if (!Free(nx, nz)) continue;
                // A diagonal step needs both side cells free, either way it is walked.
                if (dx != 0 && dz != 0 && (!Free(lx + dx, lz) || !Free(lx, lz + dz))) continue;
                int next = nz * size + nx;
                if (closed[next]) continue;
                float g = c + (dx != 0 && dz != 0 ? Diagonal : 1f);
                if (toward[next] != -2 && cost[next] <= g) continue;
                cost[next] = g;
                toward[next] = here;
                open.Enqueue(next, g);
            }
        }
        return settled;
    }

    /// <summary>
    /// The walk from a point down the tree to <paramref name="end"/> (a point in the goal cell): false when the
    /// point's cell is not in the tree (outside its square, or joined to the goal only round the outside).
    /// </summary>
    public bool Walk(Vector3 from, Vector3 end, int snapRings, NavPath path)
    {
        path.Clear();
        int start = grid.NearestWalkable(from, snapRings);
        int local = start < 0 ? -1 : Local(start);
        if (local < 0 || !closed[local]) return false;
        if (start == Goal || (grid.IsWalkable(from) && grid.LineWalkable(from, end, grid.CellSize * 0.5f)))
        {
            path.Add(end, null);
            path.Found = true;
            return true;
        }
        chain.Clear();
        for (int c = start; c >= 0; c = toward[Local(c)]) chain.Add(c);
        while (noLinks.Count < chain.Count) noLinks.Add(null);
        if (noLinks.Count > chain.Count) noLinks.RemoveRange(chain.Count, noLinks.Count - chain.Count);
        NavPathfinder.Lay(grid, chain, noLinks, from, end, path);
        path.Found = true;
        return true;
    }
}
