using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// The character motor: an upright capsule moved by <see cref="Move"/>, which slides along what it meets, walks
/// up slopes up to <see cref="SlopeLimit"/>, climbs ledges up to <see cref="StepOffset"/> and is pushed up out of
/// terrain, so it never falls through the ground. It is a collider for queries and triggers too; it ignores its
/// own object's and children's colliders and triggers. Rigid bodies treat it as a fixed obstacle.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int ResolveIterations = 4;
    private const int MaxSubsteps = 64;
    private float height = 2f;
    private float radius = 0.5f;
    private Vector3 center;
    private float slopeLimit = 45f;
    private float cosSlopeLimit = MathF.Cos(45f * Mathf.Deg2Rad);
    private List<Collider> nearby = new();
    private List<(float Depth, Vector3 Normal, Vector3 Push)> pushes = new();

    public float Height
    {
        get => height;
        set => SetShape(ref height, MathF.Max(0, value));
    }

    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, MathF.Max(0.001f, value));
    }

    /// <summary>Centre of the capsule relative to the object's position.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    /// <summary>Steepest walkable slope in degrees; steeper ground acts as a wall and is slid down.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set
        {
            slopeLimit = Math.Clamp(value, 0, 90);
            cosSlopeLimit = MathF.Cos(slopeLimit * Mathf.Deg2Rad);
        }
    }

    /// <summary>Tallest ledge, above the feet, the motor climbs while walking on the ground.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Contacts this close count for the collision flags without pushing.</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>Moves shorter than this do nothing.</summary>
    public float MinMoveDistance { get; set; }

    /// <summary>Touched walkable ground during the last <see cref="Move"/>.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Distance the last move achieved over the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override void UpdateWorldShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        wRadius = radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0, height * s.Y * 0.5f - wRadius);
        wCenter = t.Position + center * s;
        wA = wCenter - VectorMath.Up * half;
        wB = wCenter + VectorMath.Up * half;
        bounds = CapsuleCollider.CapsuleBounds(wA, wB, wRadius);
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world metres), colliding on the way; returns where it touched. Does
    /// nothing while the controller is disabled or its object inactive.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(motion.X + motion.Y + motion.Z)) return CollisionFlags.None;
        var w = world ?? GameObject.Runtime.Physics;
        // Groups are filed by the motor's own look round its path.
        w.SyncMoved();
        EnsureWorldShape();
        var t = Transform;
        var start = t.Position;
        if (motion.Length() < MinMoveDistance) return CollisionFlags;
        var shape = new Shape(wA - start, wB - start, wRadius);
        float startFoot = start.Y + shape.Bottom.Y - shape.R;

        var flags = CollisionFlags.None;
        var pos = MoveCore(w, start, motion, shape, null, ref flags);

        var horizontal = new Vector3(motion.X, 0, motion.Z);
        float along = horizontal.Length();
        bool wasGrounded = IsGrounded || (flags & CollisionFlags.Below) != 0;
        if (StepOffset > 0 && along > 1e-5f && motion.Y <= 1e-5f && wasGrounded && (flags & CollisionFlags.Sides) != 0)
        {
            var dir = horizontal / along;
            float progressed = Vector3.Dot(pos - start, dir);
            if (progressed < along - 1e-3f)
            {
                var liftFlags = CollisionFlags.None;
                var moveFlags = CollisionFlags.None;
                var downFlags = CollisionFlags.None;
                var p1 = MoveCore(w, start, VectorMath.Up * StepOffset, shape, startFoot, ref liftFlags);
                float lifted = p1.Y - start.Y;
                var p2 = MoveCore(w, p1, horizontal, shape, startFoot, ref moveFlags);
                ledge = null;
                var p3 = MoveCore(w, p2, -VectorMath.Up * (lifted + MathF.Max(0, -motion.Y)), shape, startFoot, ref downFlags, holdLedges: true);
                float stepped = Vector3.Dot(p3 - start, dir);
                // Landing on the very edge of a ledge counts when flat walkable ground lies just beyond the edge.
                if ((downFlags & CollisionFlags.Below) == 0 && ledge is { } edge && LedgeTopIsWalkable(w, edge, dir))
                    downFlags |= CollisionFlags.Below;
                if ((downFlags & CollisionFlags.Below) != 0 && stepped > progressed + 1e-3f && p3.Y - start.Y <= StepOffset + 1e-3f)
                {
                    pos = p3;
                    flags = (moveFlags & CollisionFlags.Sides) | downFlags;
                }
            }
        }

        if (!PhysicsWorld.Finite(pos)) pos = start;
        t.Position = pos;
        w.SyncOne(this);
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        var time = GameObject.Runtime.Time;
        float dt = time.InFixedStep ? time.FixedDeltaTime : time.DeltaTime;
        Velocity = dt > 0 ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    private readonly record struct Shape(Vector3 Bottom, Vector3 Top, float R);

    // Highest low contact held during the down phase of a step-up.
    private Vector3? ledge;

    private bool LedgeTopIsWalkable(PhysicsWorld w, Vector3 edge, Vector3 dir)
    {
        var probe = edge + dir * 0.05f + VectorMath.Up * 0.1f;
        var f = new PhysicsWorld.Filter { Mask = Physics.AllLayers, Triggers = TriggerInteraction.Ignore, ExcludeRoot = Transform, LayerOf = this };
        return w.RaycastFiltered(probe, -VectorMath.Up, 0, 0.2f, f, out var hit) && hit.Normal.Y >= cosSlopeLimit - 1e-4f;
    }

    /// <summary>
    /// Moves in steps of half a radius, pushing out of everything after each. <paramref name="fixedFoot"/> is the
    /// foot height ledges are measured from (the start of a step-up); otherwise each step measures from its own feet.
    /// </summary>
    private Vector3 MoveCore(PhysicsWorld w, Vector3 pos, Vector3 motion, in Shape shape, float? fixedFoot, ref CollisionFlags flags, bool holdLedges = false)
    {
        float len = motion.Length();
        int n = Math.Clamp((int)MathF.Ceiling(len / (shape.R * 0.5f)), 1, MaxSubsteps);
        var step = motion / n;
        for (int i = 0; i < n; i++)
        {
            float foot = fixedFoot ?? pos.Y + shape.Bottom.Y - shape.R;
            pos += step;
            pos = Resolve(w, pos, shape, foot, ref flags, holdLedges);
        }
        return pos;
    }

    private Vector3 Resolve(PhysicsWorld w, Vector3 pos, in Shape shape, float footRef, ref CollisionFlags flags, bool holdLedges)
    {
        float skin = MathF.Max(0, SkinWidth);
        for (int iter = 0; iter < ResolveIterations; iter++)
        {
            var a = pos + shape.Bottom;
            var b = pos + shape.Top;
            nearby.Clear();
            pushes.Clear();
            w.QueryBounds(CapsuleCollider.CapsuleBounds(a, b, shape.R + skin), nearby);
            foreach (var o in nearby)
            {
                if (ReferenceEquals(o, this) || o.IsTrigger || o.Transform.IsChildOf(Transform) || !w.LayersCollide(this, o)) continue;
                if (!ShapeTests.CapsuleNearest(o, a, b, shape.R, out var s, out _)) continue;
                // Not-a-number contact (from a shape gone bad) would carry the character with it for good.
                if (!(s.Distance < shape.R + skin) || !PhysicsWorld.Finite(s.Normal) || !PhysicsWorld.Finite(s.Point)) continue;
                var n = s.Normal;
                bool walkable = n.Y >= cosSlopeLimit - 1e-4f && s.Point.Y <= footRef + StepOffset + 1e-3f;
                if (walkable) flags |= CollisionFlags.Below;
                else if (n.Y < -0.01f && s.Point.Y > b.Y - 1e-4f) flags |= CollisionFlags.Above;
                else flags |= CollisionFlags.Sides;
                float depth = shape.R - s.Distance;
                bool heldLedge = holdLedges && !walkable && n.Y > 0.05f && s.Point.Y <= footRef + StepOffset + 1e-3f;
                if (heldLedge && (ledge is null || s.Point.Y > ledge.Value.Y)) ledge = s.Point;
                if (depth <= 0) continue;
                Vector3 push;
                if (walkable || heldLedge) push = VectorMath.Up; // stand still on a slope instead of sliding down it
                else if (n.Y > 0)
                {
                    var flat = new Vector3(n.X, 0, n.Z);
                    push = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : VectorMath.Up;
                }
                else push = n;
                pushes.Add((depth, n, push));
            }
            if (pushes.Count == 0) break;
            pushes.Sort(static (x, y) => y.Depth.CompareTo(x.Depth));
            var correction = Vector3.Zero;
            foreach (var (depth, n, push) in pushes)
            {
                float need = depth - Vector3.Dot(correction, n);
                if (need <= 1e-5f) continue;
                correction += push * (need / MathF.Max(Vector3.Dot(push, n), 0.1f));
            }
            pos += correction;
            if (correction.LengthSquared() < 1e-10f) break;
        }
        return pos;
    }

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        nearby = new();
        pushes = new();
    }
}
