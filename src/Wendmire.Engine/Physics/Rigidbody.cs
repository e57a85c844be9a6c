using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// Moves its object under gravity and forces each physics step and pushes it out of what it runs into. Colliders
/// on the object and its children (without a body of their own) move with it. Kinematic bodies move only by
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/> or their transform, and push nothing.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3? inertiaOverride;
    internal Vector3 forceSum, torqueSum;
    internal Vector3? moveTarget;
    internal Quaternion? rotateTarget;
    internal List<Collider> colliders = new();
    internal long colliderEpochSeen = -1;
    internal Vector3 inertia = Vector3.One;
    internal float innerRadius = 0.5f;
    internal int order;
    internal bool refusedOnce;
    // At rest: held still by what it stands on and what pushes it, and left out of the step until something changes.
    internal bool resting;
    internal int restPose = int.MinValue;
    internal long restStamp;
    internal long restEpoch = -1;

    public float Mass
    {
        get => mass;
        set => mass = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f;
    }

    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }

    /// <summary>When off, the body moves through everything (it is still integrated).</summary>
    public bool DetectCollisions { get; set; } = true;

    /// <summary>Keeps the body from turning, whatever hits it.</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public float MaxAngularVelocity { get; set; } = 50f;

    /// <summary>Metres per second, world space.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = Finite(value);
    }

    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = Finite(value);
    }

    /// <summary>Centre of mass in the object's local space.</summary>
    public Vector3 CenterOfMass { get; set; }

    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);

    /// <summary>Diagonal inertia in the object's local axes; worked out from the colliders unless set.</summary>
    public Vector3 InertiaTensor
    {
        get => inertiaOverride ?? inertia * mass;
        set => inertiaOverride = Vector3.Max(value, new Vector3(1e-6f));
    }

    /// <summary>
    /// Whether the last physics step left the body out: it stood still, held by its contacts and forces, and
    /// nothing it touches changed. Any push, velocity, move or change beside it brings it back at the next step.
    /// </summary>
    public bool IsResting => resting;

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || !float.IsFinite(force.X + force.Y + force.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: forceSum += force; break;
            case ForceMode.Acceleration: forceSum += force * mass; break;
            case ForceMode.Impulse: velocity += force / mass; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(localForce), mode);

    /// <summary>Torque about a world axis; Impulse turns it into an angular velocity change through the inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || FreezeRotation || !float.IsFinite(torque.X + torque.Y + torque.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: torqueSum += torque; break;
            case ForceMode.Acceleration: torqueSum += ApplyInertia(torque); break;
            case ForceMode.Impulse: angularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(localTorque), mode);

    /// <summary>A force applied at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves the body there at the next physics step (kinematic bodies get the velocity that implies).</summary>
    public void MovePosition(Vector3 position)
    {
        if (float.IsFinite(position.X + position.Y + position.Z)) moveTarget = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) && rotation.LengthSquared() > 1e-12f)
            rotateTarget = Quaternion.Normalize(rotation);
    }

    internal Vector3 ApplyInverseInertia(Vector3 worldVector)
    {
        if (FreezeRotation) return Vector3.Zero;
        var q = Transform.Rotation;
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(q));
        local /= InertiaTensor;
        return Vector3.Transform(local, q);
    }

    private Vector3 ApplyInertia(Vector3 worldVector)
    {
        var q = Transform.Rotation;
        var local = Vector3.Transform(worldVector, Quaternion.Conjugate(q)) * InertiaTensor;
        return Vector3.Transform(local, q);
    }

    private static Vector3 Finite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z) ? v : Vector3.Zero;

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        forceSum = torqueSum = Vector3.Zero;
        moveTarget = null;
        rotateTarget = null;
        colliderEpochSeen = -1;
        resting = false;
        restPose = int.MinValue;
        restEpoch = -1;
        colliders = new List<Collider>(); // a member-wise copy would share the original's list
    }
}
