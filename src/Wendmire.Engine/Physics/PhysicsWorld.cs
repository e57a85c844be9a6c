using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// Colliders, bodies, terrains and queries of one runtime. Colliders sit in a spatial hash that is refreshed
/// only for colliders whose transform moved, checked lazily before each query and each physics step, so static
/// scenery costs nothing per frame and a query always sees the poses set just before it.
/// </summary>
public sealed partial class PhysicsWorld : IComponentWatcher
{
    private readonly EngineRuntime runtime;
    private readonly BroadPhase broad = new();
    private readonly List<Collider> live = new();
    private readonly List<Collider> scratch = new();
    private readonly List<RaycastHit> hitScratch = new();
    private readonly uint[] ignoredLayers = new uint[32];
    internal readonly List<Terrain> terrains = new();
    private bool shapesDirty = true;
    private readonly List<Collider> moved = new();
    // Counts every filing of a collider; a body at rest remembers the count it last looked at.
    internal long fileStamp;
    private int layerEpoch;

    internal PhysicsWorld(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>Acceleration of bodies that use gravity, metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => live.Count;

    /// <summary>The colliders taking part now, in no fixed order.</summary>
    internal IReadOnlyList<Collider> LiveColliders => live;

    /// <summary>Bumped when a rigid body comes or goes, so colliders look up their attached body again.</summary>
    internal int BodyEpoch { get; private set; }

    public void ComponentAdded(Component c)
    {
        if (c is Rigidbody rb) AddBody(rb);
    }

    public void ComponentRemoved(Component c)
    {
        switch (c)
        {
            case Rigidbody rb:
                RemoveBody(rb);
                break;
            case Collider col:
                RemoveLive(col);
                break;
        }
    }

    // ---- membership ----

    internal void AddLive(Collider c)
    {
        if (c.liveIndex >= 0) return;
        c.world = this;
        c.liveIndex = live.Count;
        live.Add(c);
        (c.Transform.liveColliders ??= new List<Collider>(1)).Add(c);
        c.shapeDirty = true;
        c.EnsureWorldShape();
        broad.Insert(c);
        c.MarkFiled();
        ColliderEpoch++;
        if (GroupOf(c.Transform) is { } g) Join(c, g);
    }

    internal void RemoveLive(Collider c)
    {
        int i = c.liveIndex;
        if (i < 0 || i >= live.Count || !ReferenceEquals(live[i], c)) return;
        var lastCollider = live[^1];
        live[i] = lastCollider;
        lastCollider.liveIndex = i;
        live.RemoveAt(live.Count - 1);
        c.liveIndex = -1;
        c.Transform.liveColliders?.Remove(c);
        if (c.group is { } g)
        {
            g.members.Remove(c);
            c.group = null;
        }
        NoteChanged(c.bounds);
        broad.Remove(c);
        ColliderEpoch++;
    }

    /// <summary>Bumped when a collider joins or leaves, so bodies rebuild their collider lists.</summary>
    internal int ColliderEpoch { get; private set; }

    internal void MarkShapeDirty() => shapesDirty = true;

    internal void AddTerrain(Terrain t)
    {
        if (!terrains.Contains(t)) terrains.Add(t);
    }

    internal void RemoveTerrain(Terrain t) => terrains.Remove(t);

    // ---- layers ----

    /// <summary>Stops (or restarts) contacts between two layers: bodies, the character motor and triggers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "layers are 0..31");
        layerEpoch++;
        if (ignore)
        {
            ignoredLayers[layerA] |= 1u << layerB;
            ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            ignoredLayers[layerA] &= ~(1u << layerB);
            ignoredLayers[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (ignoredLayers[layerA] & (1u << layerB)) != 0;

    internal bool LayersCollide(Collider a, Collider b) => (ignoredLayers[a.GameObject.Layer] & (1u << b.GameObject.Layer)) == 0;

    // ---- sync ----

    /// <summary>Brings every moved collider's shape and cell up to date (queries and steps do this themselves).</summary>
    public void SyncTransforms()
    {
        SyncMoved();
        for (int i = pendingGroups.Count - 1; i >= 0; i--) FileGroup(pendingGroups[i]);
    }

    /// <summary>Files the moved colliders that are in no group; a group's wait for what could meet them.</summary>
    internal void SyncMoved()
    {
        // Only the colliders whose objects moved are filed again; a changed shape is looked for among all of
        // them. A blast that kills a crowd moves a few bodies between each of its hundreds of lines of sight,
        // and each line went over every collider of the map for those few.
        if (shapesDirty)
        {
            shapesDirty = false;
            for (int i = 0; i < live.Count; i++)
            {
                var c = live[i];
                if (!c.CellsStale) continue;
                File(c);
            }
        }
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            c.movedQueued = false;
            if (c.liveIndex < 0 || !c.CellsStale) continue;
            File(c);
        }
        moved.Clear();
        var big = broad.Big;
        for (int i = 0; i < big.Count; i++)
        {
            if (big[i] is TerrainCollider tc && tc.HeightsChangedSinceSync())
            {
                tc.shapeDirty = true;
                tc.EnsureWorldShape();
                broad.Update(tc);
                tc.MarkFiled();
                i = -1; // the list may have been reordered
            }
        }
    }

    /// <summary>A live collider's object moved: it is filed again at the next query or step.</summary>
    internal void NoteMoved(Collider c)
    {
        if (c.group is { } g)
        {
            if (g.pendingIndex < 0)
            {
                g.pendingIndex = pendingGroups.Count;
                pendingGroups.Add(g);
            }
            return;
        }
        if (c.movedQueued || c.liveIndex < 0) return;
        c.movedQueued = true;
        moved.Add(c);
    }

    internal void SyncOne(Collider c)
    {
        if (c.liveIndex < 0 || !c.CellsStale) return;
        File(c);
    }

    private void File(Collider c)
    {
        c.EnsureWorldShape();
        broad.Update(c);
        c.MarkFiled();
        c.group?.NoteFiled(c.bounds);
    }

    // ---- groups ----

    private readonly List<ColliderGroup> pendingGroups = new();

    /// <summary>Groups with moves not yet filed (for tests and benches).</summary>
    public int GroupsWaiting => pendingGroups.Count;

    private static ColliderGroup? GroupOf(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<ColliderGroup>() is { world: not null } g && g.IsActiveAndEnabled) return g;
        return null;
    }

    private void Join(Collider c, ColliderGroup g)
    {
        if (ReferenceEquals(c.group, g)) return;
        c.group = g;
        g.members.Add(c);
        g.layers |= 1 << c.GameObject.Layer;
        g.hasTriggers |= c.IsTrigger;
        g.NoteFiled(c.bounds);
        // Filed now, so whatever is still owed goes with the group's next filing.
        if (c.CellsStale && g.pendingIndex < 0)
        {
            g.pendingIndex = pendingGroups.Count;
            pendingGroups.Add(g);
        }
    }

    private int groupsEnabled;

    /// <summary>A subtree was moved under another parent: its colliders look up their body again and join their group.</summary>
    internal void Reparented(Transform t)
    {
        ForgetBodies(t);
        NoteReparented();
        Regroup(t);
    }

    private static void ForgetBodies(Transform t)
    {
        if (t.liveColliders is { } mine)
            foreach (var c in mine) c.bodyEpochSeen = -1;
        foreach (var child in t.Children) ForgetBodies(child);
    }

    /// <summary>A subtree was moved under another parent: its colliders join the group they are under now, if any.</summary>
    private void Regroup(Transform t)
    {
        if (groupsEnabled == 0) return;
        if (t.liveColliders is { } mine)
            foreach (var c in mine)
            {
                var g = GroupOf(c.Transform);
                if (ReferenceEquals(g, c.group) || !ReferenceEquals(c.world, this)) continue;
                if (c.group is { } old)
                {
                    old.members.Remove(c);
                    c.group = null;
                    // Its move went to the group it left.
                    if (c.CellsStale) File(c);
                }
                if (g is not null) Join(c, g);
            }
        foreach (var child in t.Children) Regroup(child);
    }

    /// <summary>A group came: the live colliders under it join it.</summary>
    internal void AdoptGroup(ColliderGroup g)
    {
        groupsEnabled++;
        foreach (var c in g.GetComponentsInChildren<Collider>())
            if (c.liveIndex >= 0 && ReferenceEquals(c.world, this) && c.group is null) Join(c, g);
    }

    /// <summary>A group went: its members are filed where they are and move on their own again.</summary>
    internal void ReleaseGroup(ColliderGroup g)
    {
        groupsEnabled--;
        FileGroup(g);
        foreach (var c in g.members) c.group = null;
        g.members.Clear();
        g.anyFiled = false;
    }

    /// <summary>Files every member of a group where it is now.</summary>
    private void FileGroup(ColliderGroup g)
    {
        for (int i = 0; i < g.members.Count; i++)
        {
            var c = g.members[i];
            if (c.liveIndex < 0 || !c.CellsStale) continue;
            c.EnsureWorldShape();
            broad.Update(c);
            c.MarkFiled();
        }
        g.Refiled();
        int at = g.pendingIndex;
        if (at < 0) return;
        var last = pendingGroups[^1];
        pendingGroups[at] = last;
        last.pendingIndex = at;
        pendingGroups.RemoveAt(pendingGroups.Count - 1);
        g.pendingIndex = -1;
    }

    /// <summary>Files the groups on the masked layers (with a trigger among them, if asked) that a box could meet.</summary>
    private void FileGroupsIn(in Bounds box, int layerMask, bool triggersOnly = false)
    {
        for (int i = pendingGroups.Count - 1; i >= 0; i--)
        {
            if (i >= pendingGroups.Count) continue;
            var g = pendingGroups[i];
            if ((g.layers & layerMask) != 0 && (g.hasTriggers || !triggersOnly) && g.Reaches(box)) FileGroup(g);
        }
    }

    /// <summary>Files the groups on the masked layers that a ray, or a sweep about it, could meet.</summary>
    private void FileGroupsAlong(Vector3 origin, Vector3 direction, float maxDistance, float sweep, int layerMask)
    {
        for (int i = pendingGroups.Count - 1; i >= 0; i--)
        {
            if (i >= pendingGroups.Count) continue;
            var g = pendingGroups[i];
            if ((g.layers & layerMask) != 0 && g.Reaches(origin, direction, maxDistance, sweep)) FileGroup(g);
        }
    }

    /// <summary>The layers that meet a collider's under the layer matrix.</summary>
    private int MeetsLayers(Collider c) => (int)~ignoredLayers[c.GameObject.Layer];

    // ---- queries ----

    /// <summary>Query filter: layers, triggers, and what a body or a character should not see of itself.</summary>
    internal struct Filter
    {
        public int Mask;
        public TriggerInteraction Triggers;
        public Rigidbody? ExcludeBody;
        public Transform? ExcludeRoot;
        public Collider? LayerOf; // apply the layer matrix against this collider

        public static Filter Of(int mask, TriggerInteraction triggers) => new() { Mask = mask, Triggers = triggers };
    }

    internal bool Accept(Collider c, in Filter f)
    {
        if ((f.Mask & (1 << c.GameObject.Layer)) == 0) return false;
        if (c.IsTrigger && f.Triggers == TriggerInteraction.Ignore) return false;
        if (f.ExcludeBody is not null && ReferenceEquals(c.AttachedRigidbody, f.ExcludeBody)) return false;
        if (f.ExcludeRoot is not null && c.Transform.IsChildOf(f.ExcludeRoot)) return false;
        if (f.LayerOf is not null && !LayersCollide(f.LayerOf, c)) return false;
        return true;
    }

    private struct NearestVisitor : IRayVisitor
    {
        public PhysicsWorld World;
        public Vector3 O, D;
        public float Best, Radius;
        public Filter Filter;
        public RaycastHit Hit;
        public bool Found;

        public readonly float Limit => Best;

        public void Visit(Collider c)
        {
            if (!World.Accept(c, Filter)) return;
            var b = c.bounds;
            if (Radius > 0) b.Expand(Radius);
            if (!b.IntersectRay(O, D, Best, out _, out _)) return;
            if (!Sweep(c, O, D, Radius, Best, out float t, out var p, out var n)) return;
            if (!float.IsFinite(t) || !Finite(p) || !Finite(n)) return;
            if (t > Best || t == Best && Found && c.InstanceId > Hit.Collider!.InstanceId) return;
            Best = t;
            Found = true;
            Hit = new RaycastHit { Point = p, Normal = n, Distance = t, Collider = c };
        }
    }

    private struct AllVisitor : IRayVisitor
    {
        public PhysicsWorld World;
        public Vector3 O, D;
        public float Max;
        public Filter Filter;
        public List<RaycastHit> Hits;

        public readonly float Limit => Max;

        public readonly void Visit(Collider c)
        {
            if (!World.Accept(c, Filter)) return;
            if (!c.bounds.IntersectRay(O, D, Max, out _, out _)) return;
            if (!c.RaycastShape(O, D, Max, out float t, out var n)) return;
            if (!float.IsFinite(t) || !Finite(n)) return;
            Hits.Add(new RaycastHit { Point = O + D * t, Normal = n, Distance = t, Collider = c });
        }
    }

    /// <summary>A ray (radius 0) or a sphere swept along a line against one collider; shapes it starts in are not hit.</summary>
    internal static bool Sweep(Collider c, Vector3 o, Vector3 d, float r, float maxT, out float t, out Vector3 point, out Vector3 normal)
    {
        point = default;
        if (r <= 0)
        {
            if (!c.RaycastShape(o, d, maxT, out t, out normal)) return false;
            point = o + d * t;
            return true;
        }
        switch (c.Kind)
        {
            case ShapeKind.Sphere:
                if (!Geometry.RaySphere(o, d, c.wCenter, c.wRadius + r, maxT, out t, out normal)) return false;
                point = c.wCenter + normal * c.wRadius;
                return true;
            case ShapeKind.Capsule:
                if (!Geometry.RayCapsule(o, d, c.wA, c.wB, c.wRadius + r, maxT, out t, out normal)) return false;
                point = o + d * t - normal * r;
                return true;
        }
        // Conservative advancement: the sphere may always move by its gap to the surface without touching it.
        t = 0;
        normal = default;
        var b = c.bounds;
        b.Expand(r);
        if (!b.IntersectRay(o, d, maxT, out float t0, out float t1)) return false;
        float reach = r + MathF.Max(r, 1f);
        t = t0;
        for (int i = 0; i < 64; i++)
        {
            var p = o + d * t;
            if (!c.Surface(p, reach, out var s))
            {
                t += reach - r;
            }
            else
            {
                float gap = s.Distance - r;
                if (gap < 1e-4f)
                {
                    if (t <= 0) return false; // starts touching: not a hit of the sweep
                    point = s.Point;
                    normal = s.Normal;
                    return true;
                }
                t += gap;
            }
            if (t > t1 || t > maxT) return false;
        }
        return false;
    }

    internal bool RaycastFiltered(Vector3 origin, Vector3 direction, float radius, float maxDistance, in Filter filter, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var d = VectorMath.SafeNormalize(direction);
        if (d == Vector3.Zero) return false;
        SyncMoved();
        FileGroupsAlong(origin, d, maxDistance, radius, filter.Mask);
        var v = new NearestVisitor { World = this, O = origin, D = d, Best = maxDistance, Radius = radius, Filter = filter };
        broad.Raycast(origin, d, maxDistance, radius, ref v);
        hit = v.Hit;
        return v.Found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        RaycastFiltered(origin, direction, 0, maxDistance, Filter.Of(layerMask, triggers), out hit);

    /// <summary>Every collider the ray hits (the nearest point of each), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        CollectAll(origin, direction, maxDistance, layerMask, triggers);
        return hitScratch.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into a caller's buffer; returns how many were written (the nearest ones).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        CollectAll(origin, direction, maxDistance, layerMask, triggers);
        int n = Math.Min(results.Length, hitScratch.Count);
        for (int i = 0; i < n; i++) results[i] = hitScratch[i];
        return n;
    }

    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider!.InstanceId.CompareTo(b.Collider!.InstanceId);
    };

    private static readonly Comparison<Collider> ById = static (a, b) => a.InstanceId.CompareTo(b.InstanceId);

    private void CollectAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerInteraction triggers)
    {
        hitScratch.Clear();
        var d = VectorMath.SafeNormalize(direction);
        if (!(maxDistance > 0) || d == Vector3.Zero) return;
        SyncMoved();
        FileGroupsAlong(origin, d, maxDistance, 0, layerMask);
        var v = new AllVisitor { World = this, O = origin, D = d, Max = maxDistance, Filter = Filter.Of(layerMask, triggers), Hits = hitScratch };
        broad.Raycast(origin, d, maxDistance, 0, ref v);
        hitScratch.Sort(ByDistance);
    }

    /// <summary>
    /// The colliders on the layers that could lie across any line from <paramref name="from"/> no longer than
    /// <paramref name="reach"/>, gathered once for many lines from the same point (<see cref="LineBlocked"/>):
    /// a blast's hundreds of lines in a packed town each walked cells of hundreds of colliders on other layers.
    /// </summary>
    public void LineBlockers(Vector3 from, float reach, int layerMask, List<Collider> into, TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        into.Clear();
        if (!float.IsFinite(from.X + from.Y + from.Z) || !(reach > 0) || !float.IsFinite(reach)) return;
        SyncMoved();
        var reached = new Bounds(from, new Vector3(2 * reach));
        FileGroupsIn(reached, layerMask);
        scratch.Clear();
        broad.Query(reached, scratch);
        var filter = Filter.Of(layerMask, triggers);
        foreach (var c in scratch)
            if (Accept(c, filter)) into.Add(c);
        scratch.Clear();
    }

    /// <summary>
    /// Whether one of <paramref name="blockers"/> lies between two points, as <see cref="Linecast"/> would find
    /// with the same layers: the blockers gathered from the first point for at least this line's length.
    /// </summary>
    public static bool LineBlocked(List<Collider> blockers, Vector3 from, Vector3 to)
    {
        float dist = Vector3.Distance(from, to);
        if (!(dist > 0) || !float.IsFinite(from.X + from.Y + from.Z)) return false;
        var d = VectorMath.SafeNormalize(to - from);
        if (d == Vector3.Zero) return false;
        foreach (var c in blockers)
        {
            if (c.IsDestroyed || !c.bounds.IntersectRay(from, d, dist, out _, out _)) continue;
            if (!Sweep(c, from, d, 0, dist, out float t, out var p, out var n)) continue;
            if (float.IsFinite(t) && Finite(p) && Finite(n) && t <= dist) return true;
        }
        return false;
    }

    /// <summary>A ray from one point to another: true when something lies between them.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = Physics.DefaultRaycastLayers,
        TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        hit = default;
        float dist = Vector3.Distance(from, to);
        return dist > 0 && Raycast(from, to - from, out hit, dist, layerMask, triggers);
    }

    /// <summary>Sweeps a sphere along a ray; colliders it starts in are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.Ignore) =>
        RaycastFiltered(origin, direction, MathF.Max(0, radius), maxDistance, Filter.Of(layerMask, triggers), out hit);

    /// <summary>Every collider that reaches into the sphere, ordered by creation (instance id).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        var list = new List<Collider>();
        CollectSphere(center, radius, Filter.Of(layerMask, triggers), list);
        return list.ToArray();
    }

    /// <summary>Like <see cref="OverlapSphere"/> into a caller's buffer; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        scratchOut.Clear();
        CollectSphere(center, radius, Filter.Of(layerMask, triggers), scratchOut);
        int n = Math.Min(results.Length, scratchOut.Count);
        for (int i = 0; i < n; i++) results[i] = scratchOut[i];
        scratchOut.Clear();
        return n;
    }

    private readonly List<Collider> scratchOut = new();

    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        scratchOut.Clear();
        CollectSphere(center, radius, Filter.Of(layerMask, triggers), scratchOut);
        bool any = scratchOut.Count > 0;
        scratchOut.Clear();
        return any;
    }

    internal void CollectSphere(Vector3 center, float radius, in Filter filter, List<Collider> into)
    {
        if (!(radius >= 0) || !float.IsFinite(center.X + center.Y + center.Z)) return;
        SyncMoved();
        var reached = new Bounds(center, new Vector3(radius * 2));
        FileGroupsIn(reached, filter.Mask);
        scratch.Clear();
        broad.Query(reached, scratch);
        foreach (var c in scratch)
        {
            if (!Accept(c, filter)) continue;
            if (c.Surface(center, radius, out var s) && s.Distance <= radius) into.Add(c);
        }
        scratch.Clear();
        into.Sort(ById);
    }

    /// <summary>Colliders whose bounds touch a box (no shape test), for the motor and bodies.</summary>
    internal void QueryBounds(in Bounds box, List<Collider> into)
    {
        FileGroupsIn(box, Physics.AllLayers);
        broad.Query(box, into);
    }

    internal void Step(float dt)
    {
        // Groups are filed where a body's contacts or a trigger look, not all of them every step.
        SyncMoved();
        StepBodies(dt);
        SyncMoved();
        UpdateTriggers();
    }
}
