using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// Rigid bodies: semi-implicit Euler integration, point contacts found against everything nearby, a few rounds of
/// sequential impulses (normal with restitution, capped friction) and a positional push-out. No joints, no
/// stacking solver across bodies beyond pairwise contacts. A body whose forces and contacts hold it exactly still
/// (a parked vehicle on its brakes) rests: it is left out of the step, pose untouched, until a push, a velocity, a
/// move, a collider filed beside it, or a collider or body coming or going brings it back.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int SolverIterations = 6;
    private const float Slop = 0.005f;
    private const float BounceThreshold = 1f;

    // Below these a body is at rest. Drag only ever divides a motion down, so without a floor a resting body keeps a
    // motion so small that its length squares to zero while the vector does not, and the axis of its turn is 0/0.
    internal const float RestSpeed = 1e-5f;
    internal const float RestTurn = 1e-5f;
    // A push out of a contact shorter than this (metres) leaves a body still: each step pushes only the most of what
    // is left past the slop, so a held body's last pushes shrink without end and would never let it rest.
    internal const float RestPush = 1e-4f;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Contact> contacts = new();
    private readonly List<Collider> nearby = new();
    private int nextBodyOrder;

    private void AddBody(Rigidbody rb)
    {
        rb.order = nextBodyOrder++;
        bodies.Add(rb);
        BodyEpoch++;
        if (bodies.Count > 1) NoteBodyChanged(rb.GetComponentsInChildren<Collider>());
    }

    private void RemoveBody(Rigidbody rb)
    {
        bodies.Remove(rb);
        BodyEpoch++;
        NoteBodyChanged(rb.colliders);
    }

    private void StepBodies(float dt)
    {
        // Every body at rest looks at the changes once per step, so those older than the last step are done with.
        long keepFrom = fileStamp;
        int done = 0;
        while (done < changedBoxes.Count && changedBoxes[done].Stamp <= changedKeptFrom) done++;
        changedBoxes.RemoveRange(0, done);
        changedKeptFrom = keepFrom;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            try
            {
                StepBody(b, dt);
            }
            catch (Exception e)
            {
                Log.Error("Physics", $"Stepping the body of '{b.GameObject.Name}' failed: {e.Message}");
            }
        }
    }

    private static bool IsDynamic(Rigidbody? b) => b is not null && !b.IsKinematic && !b.IsDestroyed && b.GameObject.ActiveInHierarchy;

    private void StepBody(Rigidbody b, float dt)
    {
        var t = b.Transform;
        if (b.IsKinematic)
        {
            b.resting = false;
            var from = t.Position;
            if (b.rotateTarget is { } kr) t.Rotation = kr;
            if (b.moveTarget is { } kp)
            {
                t.Position = kp;
                b.Velocity = (kp - from) / dt;
            }
            b.moveTarget = null;
            b.rotateTarget = null;
            b.forceSum = b.torqueSum = Vector3.Zero;
            return;
        }
        if (b.moveTarget is { } p) t.Position = p;
        if (b.rotateTarget is { } r) t.Rotation = r;
        b.moveTarget = null;
        b.rotateTarget = null;
        RefreshBodyColliders(b);

        var v = b.Velocity + (b.UseGravity ? Gravity : Vector3.Zero) * dt + b.forceSum / b.Mass * dt;
        var w = b.AngularVelocity + b.ApplyInverseInertia(b.torqueSum) * dt;
        b.forceSum = b.torqueSum = Vector3.Zero;
        v /= 1 + MathF.Max(0, b.Drag) * dt;
        w /= 1 + MathF.Max(0, b.AngularDrag) * dt;
        if (b.FreezeRotation) w = Vector3.Zero;
        float turn = w.Length();
        if (turn < RestTurn) { w = Vector3.Zero; turn = 0; }
        else if (turn > b.MaxAngularVelocity) { w *= b.MaxAngularVelocity / turn; turn = b.MaxAngularVelocity; }
        if (v.LengthSquared() < RestSpeed * RestSpeed) v = Vector3.Zero;
        b.Velocity = v;
        b.AngularVelocity = w;

        bool collide = b.DetectCollisions && b.colliders.Count > 0;
        if (collide && v == Vector3.Zero && w == Vector3.Zero && b.restPose == t.PoseVersion && b.restEpoch == layerEpoch && NeighboursStill(b))
        {
            b.resting = true;
            return;
        }
        b.resting = false;
        b.restPose = int.MinValue;
        var com = b.WorldCenterOfMass;
        var motion = v * dt;
        // Fast bodies first sweep their inner sphere, so a grenade never skips through a wall in one step.
        if (collide && motion.Length() > b.innerRadius * 0.5f)
        {
            var f = new Filter { Mask = Physics.AllLayers, Triggers = TriggerInteraction.Ignore, ExcludeBody = b, LayerOf = b.colliders[0] };
            if (RaycastFiltered(com, motion, b.innerRadius * 0.9f, motion.Length(), f, out var hit))
                motion = Vector3.Normalize(motion) * MathF.Max(0, hit.Distance - 0.005f);
        }
        var before = t.Position;
        var offset = before - com;
        var q = t.Rotation;
        if (turn > 0)
        {
            var dq = Quaternion.CreateFromAxisAngle(w / turn, turn * dt);
            q = Quaternion.Normalize(dq * q);
            offset = Vector3.Transform(offset, dq);
        }
        var next = com + motion + offset;
        if (!Finite(next) || !Finite(q))
        {
            RefuseStep(b, "its next pose");
            return;
        }
        t.SetPositionAndRotation(next, q);
        if (!collide) return;

        foreach (var c in b.colliders) SyncOne(c);
        GatherContacts(b);
        float pushed = 0;
        if (contacts.Count > 0)
        {
            SolveVelocities(b);
            pushed = PushOut(b);
        }
        // A step that neither moved, turned nor pushed it (beyond what the contacts' slop leaves to settle): the next
        // one finds the same contacts, so it may rest.
        if (motion == Vector3.Zero && turn == 0 && pushed < RestPush)
        {
            b.restPose = t.PoseVersion;
            b.restStamp = fileStamp;
            b.restEpoch = layerEpoch;
        }
    }

    // Where colliders left, or bodies came or went, since the step before last: a resting body there may have lost
    // its support or met a new mover. Filings are seen through the colliders' own counts; these leave no collider.
    private readonly List<(long Stamp, Bounds Box)> changedBoxes = new();
    private long changedKeptFrom;

    private void NoteChanged(in Bounds box)
    {
        if (bodies.Count > 0) changedBoxes.Add((++fileStamp, box));
    }

    private void NoteBodyChanged(IEnumerable<Collider> colliders)
    {
        foreach (var c in colliders)
            if (c.liveIndex >= 0) NoteChanged(c.bounds);
    }

    /// <summary>Whether nothing the body could touch was filed, or left, since it last stood still.</summary>
    private bool NeighboursStill(Rigidbody b)
    {
        // One look around all its colliders at once: a vehicle's seven shapes would each look at the same crowd.
        var box = default(Bounds);
        bool any = false;
        int layers = 0;
        foreach (var mine in b.colliders)
        {
            if (mine.CellsStale || mine.filedAt > b.restStamp) return false;
            if (mine.IsTrigger || mine.Kind == ShapeKind.Terrain) continue;
            if (any) box.Encapsulate(mine.bounds);
            else box = mine.bounds;
            any = true;
            layers |= MeetsLayers(mine);
        }
        if (!any) return true;
        box.Expand(0.02f);
        foreach (var (stamp, gone) in changedBoxes)
            if (stamp > b.restStamp && gone.Intersects(box)) return false;
        nearby.Clear();
        FileGroupsIn(box, layers);
        broad.Query(box, nearby);
        bool still = true;
        foreach (var other in nearby)
        {
            if (other.IsTrigger || other.filedAt <= b.restStamp) continue;
            still = false;
            break;
        }
        nearby.Clear();
        return still;
    }

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    internal static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// A step that would carry a body to a pose that is not a number: the body stays where it was, at rest, and
    /// the world says so once per body, so one bad contact cannot spread into every query near it.
    /// </summary>
    private static void RefuseStep(Rigidbody b, string what)
    {
        b.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
        if (b.refusedOnce) return;
        b.refusedOnce = true;
        Log.Warn("Physics", $"The body of '{b.GameObject.Name}' was kept where it was: {what} was not a number.");
    }

    private void RefreshBodyColliders(Rigidbody b)
    {
        long epoch = ((long)BodyEpoch << 32) | (uint)ColliderEpoch;
        if (b.colliderEpochSeen == epoch) return;
        b.colliderEpochSeen = epoch;
        b.colliders.Clear();
        foreach (var c in b.GetComponentsInChildren<Collider>())
            if (c.liveIndex >= 0 && ReferenceEquals(c.AttachedRigidbody, b) && c is not CharacterController) b.colliders.Add(c);
        ComputeInertia(b);
    }

    /// <summary>Inertia of a solid box around all the body's colliders (a lone sphere: a solid ball), per unit mass.</summary>
    private static void ComputeInertia(Rigidbody b)
    {
        var t = b.Transform;
        var inv = Quaternion.Conjugate(t.Rotation);
        var origin = t.Position;
        var box = Bounds.FromMinMax(new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var c in b.colliders)
        {
            c.EnsureWorldShape();
            switch (c.Kind)
            {
                case ShapeKind.Sphere:
                    box.Encapsulate(new Bounds(Vector3.Transform(c.wCenter - origin, inv), new Vector3(c.wRadius * 2)));
                    break;
                case ShapeKind.Capsule:
                    box.Encapsulate(CapsuleCollider.CapsuleBounds(Vector3.Transform(c.wA - origin, inv), Vector3.Transform(c.wB - origin, inv), c.wRadius));
                    break;
                default:
                    box.Encapsulate(Geometry.ObbBounds(Vector3.Transform(c.wCenter - origin, inv), inv * c.wRot, c.wHalf));
                    break;
            }
        }
        if (b.colliders.Count == 0) box = new Bounds(Vector3.Zero, Vector3.One);
        var s = box.Size;
        if (b.colliders.Count == 1 && b.colliders[0].Kind == ShapeKind.Sphere)
        {
            float r = b.colliders[0].wRadius;
            b.inertia = new Vector3(0.4f * r * r);
        }
        else
        {
            b.inertia = new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) / 12f;
        }
        b.inertia = Vector3.Max(b.inertia, new Vector3(1e-4f));
        b.innerRadius = MathF.Max(0.01f, MathF.Min(s.X, MathF.Min(s.Y, s.Z)) * 0.5f);
    }

    private void GatherContacts(Rigidbody b)
    {
        contacts.Clear();
        foreach (var mine in b.colliders)
        {
            if (mine.IsTrigger || mine.Kind == ShapeKind.Terrain) continue;
            var box = mine.bounds;
            box.Expand(0.02f);
            nearby.Clear();
            FileGroupsIn(box, MeetsLayers(mine));
            broad.Query(box, nearby);
            foreach (var other in nearby)
            {
                if (other.IsTrigger || ReferenceEquals(other, mine)) continue;
                var ob = other.AttachedRigidbody;
                if (ReferenceEquals(ob, b)) continue;
                if (!LayersCollide(mine, other)) continue;
                // Between two moving bodies the earlier one resolves the pair for both; one at rest left it to this one.
                bool dynamicOther = IsDynamic(ob) && ob!.DetectCollisions;
                if (dynamicOther && ob!.order < b.order && !ob.resting) continue;
                int before = contacts.Count;
                ShapeTests.CollectContacts(mine, other, contacts);
                float friction = Collider.CombineFriction(mine, other);
                float bounce = MathF.Max(mine.Bounciness, other.Bounciness);
                for (int i = before; i < contacts.Count; i++)
                {
                    var c = contacts[i];
                    if (!Finite(c.Point) || !Finite(c.Normal) || !float.IsFinite(c.Depth))
                    {
                        contacts.RemoveAt(i--);
                        continue;
                    }
                    c.OtherBody = dynamicOther ? ob : null;
                    c.Friction = friction;
                    c.Bounce = bounce;
                    contacts[i] = c;
                }
            }
        }
    }

    private static Vector3 VelocityAt(Rigidbody? b, Vector3 r) => b is null ? Vector3.Zero : b.Velocity + Vector3.Cross(b.AngularVelocity, r);

    private static float EffectiveMass(Rigidbody a, Rigidbody? o, Vector3 ra, Vector3 rb, Vector3 dir)
    {
        float k = 1f / a.Mass + Vector3.Dot(Vector3.Cross(a.ApplyInverseInertia(Vector3.Cross(ra, dir)), ra), dir);
        if (o is not null) k += 1f / o.Mass + Vector3.Dot(Vector3.Cross(o.ApplyInverseInertia(Vector3.Cross(rb, dir)), rb), dir);
        return k > 1e-9f ? 1f / k : 0;
    }

    private static void ApplyImpulse(Rigidbody a, Rigidbody? o, Vector3 ra, Vector3 rb, Vector3 impulse)
    {
        a.Velocity += impulse / a.Mass;
        a.AngularVelocity += a.ApplyInverseInertia(Vector3.Cross(ra, impulse));
        if (o is null) return;
        o.Velocity -= impulse / o.Mass;
        o.AngularVelocity -= o.ApplyInverseInertia(Vector3.Cross(rb, impulse));
    }

    private void SolveVelocities(Rigidbody b)
    {
        var com = b.WorldCenterOfMass;
        for (int i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            c.Ra = c.Point - com;
            c.Rb = c.OtherBody is null ? Vector3.Zero : c.Point - c.OtherBody.WorldCenterOfMass;
            var rel = VelocityAt(b, c.Ra) - VelocityAt(c.OtherBody, c.Rb);
            float vn = Vector3.Dot(rel, c.Normal);
            c.BounceTarget = vn < -BounceThreshold ? -c.Bounce * vn : 0;
            c.MassN = EffectiveMass(b, c.OtherBody, c.Ra, c.Rb, c.Normal);
            c.Jn = 0;
            contacts[i] = c;
        }
        for (int iter = 0; iter < SolverIterations; iter++)
        {
            for (int i = 0; i < contacts.Count; i++)
            {
                var c = contacts[i];
                var rel = VelocityAt(b, c.Ra) - VelocityAt(c.OtherBody, c.Rb);
                float vn = Vector3.Dot(rel, c.Normal);
                float dj = (c.BounceTarget - vn) * c.MassN;
                float jn = MathF.Max(c.Jn + dj, 0);
                dj = jn - c.Jn;
                c.Jn = jn;
                ApplyImpulse(b, c.OtherBody, c.Ra, c.Rb, c.Normal * dj);

                // Friction: take out sliding up to friction times the normal impulse so far.
                rel = VelocityAt(b, c.Ra) - VelocityAt(c.OtherBody, c.Rb);
                var vt = rel - c.Normal * Vector3.Dot(rel, c.Normal);
                float slide = vt.Length();
                if (slide > 1e-6f && c.Friction > 0)
                {
                    var dir = vt / slide;
                    float jt = MathF.Min(slide * EffectiveMass(b, c.OtherBody, c.Ra, c.Rb, dir), c.Friction * c.Jn);
                    ApplyImpulse(b, c.OtherBody, c.Ra, c.Rb, -dir * jt);
                }
                contacts[i] = c;
            }
        }
    }

    /// <summary>Moves the body (and bodies it overlaps) apart; gives the longest move it made.</summary>
    private float PushOut(Rigidbody b)
    {
        contacts.Sort(static (x, y) => y.Depth.CompareTo(x.Depth));
        var move = Vector3.Zero;
        float pushed = 0;
        foreach (var c in contacts)
        {
            float need = c.Depth - Slop - Vector3.Dot(move, c.Normal);
            if (need <= 0) continue;
            float share = 1f;
            if (!Finite(c.Normal) || !float.IsFinite(need)) continue;
            if (c.OtherBody is { } o)
            {
                share = o.Mass / (b.Mass + o.Mass);
                var ot = o.Transform;
                ot.Position -= c.Normal * need * (1 - share);
                pushed = MathF.Max(pushed, need * (1 - share));
            }
            move += c.Normal * need * share;
        }
        if (move == Vector3.Zero) return pushed;
        if (!Finite(move))
        {
            RefuseStep(b, "its push out of a contact");
            return float.PositiveInfinity;
        }
        b.Transform.Position += move * 0.9f;
        foreach (var c in b.colliders) SyncOne(c);
        return MathF.Max(pushed, move.Length() * 0.9f);
    }
}
