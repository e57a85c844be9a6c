using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// Walks its object along the grid to a destination: it speeds up and turns at set rates, keeps on walkable cells,
/// stops short of the end by its stopping distance, makes room for other agents, and waits at an off-mesh link
/// until whoever drives it completes the link. Its place is the object's place, so a script may move it too.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private readonly NavPath path = new();
    private readonly List<NavAgent> near = new();
    // Where and in which frame of the agents' hash the list was gathered: the crowd check and the push share it.
    private Vector3 nearAt = new(float.NaN);
    private float nearReach;
    private int nearFrame = -1;
    private int corner;
    private Vector3 velocity;
    private Vector3 destination;
    private bool hasDestination;

    /// <summary>Top speed, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the speed changes, metres per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Fastest turn, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops when the walk left to its destination is this short.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Radius of the body that other agents keep clear of.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Lower numbers give way less: of two touching agents the lower one is pushed less.</summary>
    public int AvoidancePriority { get; set; } = 50;

    /// <summary>When false, an agent keeps clear of nobody (and nobody of it).</summary>
    public bool Avoidance { get; set; } = true;

    /// <summary>When true the agent crosses links on its own at its speed; otherwise it waits at the start.</summary>
    public bool AutoTraverseOffMeshLink { get; set; } = true;

    /// <summary>
    /// Jump points a new destination's search may expand: an agent asks again every few tenths of a second, so a
    /// way it cannot find quickly (a target on a cliff, behind a long wall) is walked as far as the budget gets.
    /// </summary>
    public int SearchBudget { get; set; } = DefaultSearchBudget;

    public const int DefaultSearchBudget = 4000;

    /// <summary>Whether the walk is held: the agent slows to a stop but keeps its path.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Velocity => velocity;

    public Vector3 Destination
    {
        get => hasDestination ? destination : Transform.Position;
        set => SetDestination(value);
    }

    public bool HasPath => path.Found && corner < path.Corners.Count;

    /// <summary>The walk left along the path; zero without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            float sum = 0;
            var prev = Transform.Position;
            for (int i = corner; i < path.Corners.Count; i++)
            {
                sum += NavPath.Flat(path.Corners[i] - prev);
                prev = path.Corners[i];
            }
            return sum;
        }
    }

    /// <summary>The path's corners from the next one on.</summary>
    public IReadOnlyList<Vector3> Corners => path.Corners.Skip(corner).ToArray();

    /// <summary>True while the agent stands at the start of a link, waiting to be carried over.</summary>
    public bool IsOnOffMeshLink => CurrentOffMeshLink is not null;

    public NavLink? CurrentOffMeshLink { get; private set; }

    /// <summary>The ends of the link being crossed, start first (the end the agent stands at).</summary>
    public Vector3 LinkStart { get; private set; }
    public Vector3 LinkEnd { get; private set; }

    /// <summary>Finds a walk to a point; false, and no path, when none reaches it.</summary>
    public bool SetDestination(Vector3 target)
    {
        destination = target;
        hasDestination = true;
        if (IsOnOffMeshLink) return true;
        var world = GameObject.Runtime.Navigation;
        var from = Transform.Position;
        // Most new destinations of a chase are a step from the old one in plain view: no search for those.
        float band = (world.Grid?.CellSize ?? 0) * 0.5f;
        if (world.Grid is { } grid && grid.IsWalkable(from) && grid.IsWalkable(target) && grid.LineWalkable(from, target, band))
        {
            world.FlushRefresh();
            if (grid.LineWalkable(from, target, band))
            {
                world.Cancel(this);
                path.Clear();
                path.Add(new Vector3(target.X, grid.HeightAt(target), target.Z), null);
                path.Found = true;
                corner = 0;
                return true;
            }
        }
        // The search shares the frame with every other agent's: a long one goes on in the next frames while the
        // agent walks its old way.
        return world.RequestPath(this, target, SearchBudget) ?? true;
    }

    /// <summary>Whether the last search that finished found a walk.</summary>
    internal bool LastSearchFound { get; private set; }

    /// <summary>Whether a search for this agent's walk waits for its turn or is under way.</summary>
    public bool PathPending => GameObject.Runtime.Navigation.IsWaiting(this);

    /// <summary>Walks the way a finished search laid.</summary>
    internal void TakePath(NavPath found, bool ok)
    {
        LastSearchFound = ok;
        path.Clear();
        if (ok)
        {
            for (int i = 0; i < found.Corners.Count; i++) path.Add(found.Corners[i], found.Links[i]);
            path.Found = true;
            path.Partial = found.Partial;
        }
        corner = 0;
    }

    public void ResetPath()
    {
        GameObject.Runtime.Navigation.Cancel(this);
        path.Clear();
        corner = 0;
        hasDestination = false;
    }

    public void Stop() => IsStopped = true;

    public void Resume() => IsStopped = false;

    /// <summary>Puts the agent somewhere outright, leaving any link and path.</summary>
    public void Warp(Vector3 position)
    {
        CurrentOffMeshLink = null;
        velocity = Vector3.Zero;
        ResetPath();
        Transform.Position = position;
    }

    /// <summary>The link has been crossed: the agent stands at its end and walks on along its path.</summary>
    public void CompleteOffMeshLink()
    {
        if (CurrentOffMeshLink is null) return;
        CurrentOffMeshLink = null;
        // The link's start corner is behind; the next corner is its end.
        if (corner < path.Corners.Count) corner++;
    }

    /// <summary>An agent added over walkable ground stands on it at once.</summary>
    protected internal override void Awake()
    {
        var grid = GameObject.Runtime.Navigation.Grid;
        var p = Transform.Position;
        if (grid is not null && grid.IsWalkable(p)) Transform.Position = new Vector3(p.X, grid.HeightAt(p), p.Z);
    }

    protected internal override void OnDisable()
    {
        velocity = Vector3.Zero;
    }

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>One step of the walk (the frame's; tests step it by hand).</summary>
    public void Step(float dt)
    {
        if (dt <= 0f) return;
        var world = GameObject.Runtime.Navigation;
        world.Serve();
        world.FlushRefresh();
        var grid = world.Grid;
        var pos = Transform.Position;
        if (IsOnOffMeshLink)
        {
            velocity = Vector3.Zero;
            if (AutoTraverseOffMeshLink) CrossOnOwn(dt, pos);
            return;
        }
        var desired = Vector3.Zero;
        if (!IsStopped && HasPath)
        {
            // Corners reached are behind; a corner that starts a link stops the walk there.
            while (corner < path.Corners.Count && NavPath.Flat(path.Corners[corner] - pos) < 0.15f)
            {
                if (path.Links[corner] is { } link)
                {
                    BeginLink(link);
                    return;
                }
                corner++;
            }
            float left = RemainingDistance;
            if (corner < path.Corners.Count && left > StoppingDistance && !CrowdedNearEnd(world, pos, left))
            {
                var to = path.Corners[corner] - pos;
                to.Y = 0;
                float d = to.Length();
                // Brake to arrive at the stopping distance, not past it.
                float room = left - StoppingDistance;
                float brake = MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * room);
                float speed = MathF.Min(Speed, MathF.Min(brake, room / dt));
                if (path.Links[corner] is not null) speed = MathF.Min(speed, d / dt);
                desired = d > 1e-5f ? to / d * speed : Vector3.Zero;
            }
        }
        var change = desired - velocity;
        float most = Acceleration * dt;
        velocity = change.Length() <= most ? desired : velocity + Vector3.Normalize(change) * most;

        var move = velocity * dt + (Avoidance ? Separation(world, pos, dt) : Vector3.Zero);
        var next = pos + move;
        if (grid is not null && grid.IsWalkable(pos) && !grid.IsWalkable(next))
        {
            // Slide along the wall on whichever axis stays walkable.
            var alongX = pos + new Vector3(move.X, 0, 0);
            var alongZ = pos + new Vector3(0, 0, move.Z);
            next = grid.IsWalkable(alongX) ? alongX : grid.IsWalkable(alongZ) ? alongZ : pos;
        }
        if (grid is not null && grid.IsWalkable(next)) next.Y = grid.HeightAt(next);
        var rotation = Transform.Rotation;
        var flat = new Vector3(velocity.X, 0, velocity.Z);
        if (flat.LengthSquared() > 1e-4f) rotation = TurnToward(rotation, flat, AngularSpeed * dt);
        if (next != pos || rotation != Transform.Rotation) Transform.SetPositionAndRotation(next, rotation);
    }

    private void BeginLink(NavLink link)
    {
        CurrentOffMeshLink = link;
        var here = path.Corners[corner];
        bool forward = Vector3.DistanceSquared(here, link.Start) <= Vector3.DistanceSquared(here, link.End);
        LinkStart = forward ? link.Start : link.End;
        LinkEnd = forward ? link.End : link.Start;
        velocity = Vector3.Zero;
    }

    private void CrossOnOwn(float dt, Vector3 pos)
    {
        var to = LinkEnd - pos;
        float d = to.Length();
        float step = Speed * dt;
        if (d <= step)
        {
            Transform.Position = LinkEnd;
            CompleteOffMeshLink();
        }
        else Transform.Position = pos + to / d * step;
    }

    /// <summary>
    /// Near the end, touching one that has already stopped counts as arrived: a crowd sent to one point rings
    /// round it instead of shoving its way in.
    /// </summary>
    private bool CrowdedNearEnd(NavWorld world, Vector3 pos, float left)
    {
        if (!Avoidance || left > StoppingDistance + 6f * Radius) return false;
        Gather(world, pos);
        foreach (var other in near)
        {
            if (ReferenceEquals(other, this) || !other.Avoidance || other.velocity.LengthSquared() > 0.04f) continue;
            var d = pos - other.Transform.Position;
            float gap = Radius + other.Radius + 0.1f;
            if (d.X * d.X + d.Z * d.Z < gap * gap) return true;
        }
        return false;
    }

    private void Gather(NavWorld world, Vector3 pos)
    {
        int frame = GameObject.Runtime.Time.FrameCount;
        float reach = Radius + 1.5f;
        if (frame == nearFrame && pos == nearAt && reach == nearReach) return;
        world.Neighbours(pos, reach, near);
        nearFrame = frame;
        nearAt = pos;
        nearReach = reach;
    }

    /// <summary>A push away from every agent the body overlaps, the lower priority giving more way.</summary>
    private Vector3 Separation(NavWorld world, Vector3 pos, float dt)
    {
        Gather(world, pos);
        var push = Vector3.Zero;
        foreach (var other in near)
        {
            if (ReferenceEquals(other, this) || !other.Avoidance || other.IsOnOffMeshLink) continue;
            var d = pos - other.Transform.Position;
            d.Y = 0;
            float gap = Radius + other.Radius;
            float dist = d.Length();
            if (dist >= gap) continue;
            if (dist < 1e-4f)
            {
                // Two bodies on one spot part along a direction fixed by the pair, opposite for each.
                float a = (GetHashCode() ^ other.GetHashCode()) % 360 * MathF.PI / 180f;
                d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (GetHashCode() < other.GetHashCode() ? 1 : -1);
                dist = 1f;
            }
            float share = other.AvoidancePriority == AvoidancePriority ? 0.6f : other.AvoidancePriority < AvoidancePriority ? 0.9f : 0.3f;
            push += d / dist * (gap - MathF.Min(dist, gap)) * share;
        }
        float cap = MathF.Max(Speed, 1f) * dt;
        return push.Length() > cap ? Vector3.Normalize(push) * cap : push;
    }

    private static Quaternion TurnToward(Quaternion current, Vector3 direction, float maxDegrees)
    {
        float targetYaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        float yaw = VectorMath.ToEuler(current).Y;
        float delta = ((targetYaw - yaw) % 360f + 540f) % 360f - 180f;
        if (MathF.Abs(delta) > maxDegrees) delta = MathF.Sign(delta) * maxDegrees;
        return VectorMath.Euler(0, yaw + delta, 0);
    }
}
