using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The game's own ray-cast wheel. Each physics step a grounded wheel presses the vehicle down, sets the body's
/// velocity along the driving axis from its drive value and turns the body about its roof in step with the steering
/// and the synced speed. It touches the ground through a frictionless sphere, so the body rolls wherever the wheels
/// do not drive it.
/// </summary>
public class WheelPhysics : Behaviour
{
    public Rigidbody? body;
    public float m_RayDistance = 1f;
    public float m_SpeedMultiplier = 50f;
    public float m_SteerMultiplier = 0.1f;
    public float steerAngle { get; set; }
    public float motorTorque { get; set; }
    public SphereCollider? sphere;
    public RaycastHit groundHit;

    /// <summary>Whether the last step found ground under the wheel.</summary>
    public bool grounded;

    private Vehicle? vehicle;

    /// <summary>Until then a resting vehicle is not held before all its wheels touch the ground.</summary>
    private float settleUntil;

    /// <summary>
    /// A vehicle comes back a little above where it rested (its saved place, or a spawn point) and falls onto its
    /// wheels; this long it may take to settle before the brake holds it wherever it hangs.
    /// </summary>
    public const float SETTLE_TIME = 2f;

    /// <summary>A wheel whose ground lies this little past its tyre's radius touches it.</summary>
    public const float TOUCH = 0.03f;

    protected override void Awake()
    {
        settleUntil = Time.Now + SETTLE_TIME;
        sphere = GameObject.AddComponent<SphereCollider>();
        sphere.Radius = m_RayDistance - 0.5f;
        sphere.Friction = 0f;
        sphere.Bounciness = 0f;
        // The tyre rolls: the sphere slides on whatever it touches.
        sphere.FrictionCombine = FrictionCombine.Minimum;
        body = GetComponentInParent<Rigidbody>();
        vehicle = GetComponentInParent<Vehicle>();
    }

    protected override void FixedUpdate() => step(Time.FixedDeltaTime);

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    public void step(float dt)
    {
        grounded = false;
        if (body is null || body.IsKinematic) return;
        // A body whose motion went bad (a blow of no real size, a contact that divided by nothing) is stopped where
        // it stands rather than carried into every later step.
        var v = body.Velocity;
        if (!float.IsFinite(v.X + v.Y + v.Z))
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            return;
        }
        var local = Vector3.Transform(body.Velocity, Quaternion.Conjugate(body.Transform.Rotation));
        // A dedicated host drives nothing itself; it only keeps its parked vehicles where they stand.
        if (ServerConfig.dedicated)
        {
            park(local);
            return;
        }
        // A parked vehicle beside a player on foot costs nothing: only a vehicle that rises or falls needs its wheels.
        if (Player.model is not null && Movement.vehicle is null)
        {
            if (local.Z > -0.1f && local.Z < 0.1f)
            {
                park(local);
                return;
            }
        }
        if (!ground(out groundHit)) return;
        grounded = true;
        body.AddForce(new Vector3(0, -1, 0) * dt * 1000f);
        var ahead = body.Transform.Right;
        var roof = Vector3.Transform(Vector3.UnitZ, body.Transform.Rotation);
        // The drive sets the motion along the road and stops any sideways slide; what the body does along its roof
        // (falling onto the road, riding over a bump) is left to the contacts.
        body.Velocity = ahead * motorTorque * m_SpeedMultiplier * dt + roof * Vector3.Dot(body.Velocity, roof);
        // Gripping wheels let the body turn only as it is steered: no spin about the roof from the contacts.
        body.AngularVelocity -= roof * Vector3.Dot(body.AngularVelocity, roof);
        // Tyres and springs soak up the rocking a bump sets off: the spin the contacts give about the other axes dies
        // away instead of pitching the body (and the seated eye) between sky and ground.
        body.AngularVelocity *= MathF.Max(0f, 1f - TILT_DAMPING * dt);
        int speed = vehicle?.lastSpeed ?? 0;
        if (steerAngle != 0 && speed != 0)
        {
            var t = body.Transform;
            t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(roof, steerAngle * speed * dt * m_SteerMultiplier * Mathf.Deg2Rad) * t.Rotation);
        }
    }

    /// <summary>What each grounded wheel takes off the body's rocking, per second.</summary>
    public const float TILT_DAMPING = 6f;

    public const float PARK_CHECK = 0.5f;
    private float parkCheck;
    private bool parkedOnGround;

    /// <summary>A hill this steep or steeper overcomes a resting vehicle's brake, and it rolls.</summary>
    public const float PARK_SLOPE = 20f;

    /// <summary>
    /// A resting vehicle's brake: on gentle ground a creep is held, so parked cars stay where they were left; on a
    /// steep hill the brake gives and the body rolls on its spheres.
    /// </summary>
    private void park(Vector3 local)
    {
        var roof = Vector3.Transform(Vector3.UnitZ, body!.Transform.Rotation);
        if (roof.Y <= MathF.Cos(PARK_SLOPE * Mathf.Deg2Rad)) return;
        // Whether it stands on something is looked at now and then, not each step: resting is what this saves.
        parkCheck -= Time.FixedDeltaTime;
        if (parkCheck <= 0)
        {
            parkCheck = PARK_CHECK;
            parkedOnGround = ground(out groundHit);
        }
        if (!parkedOnGround) return;
        if (Time.Now < settleUntil)
        {
            // Held in the air, a vehicle would rest where it was put, and every restart would lift it a little more.
            if (!allTouching())
            {
                // It comes down, and tilts to the ground, but neither slides nor turns its heading on the way.
                parkCheck = 0f;
                body.Velocity = new Vector3(0f, MathF.Min(0f, body.Velocity.Y), 0f);
                body.AngularVelocity -= roof * Vector3.Dot(body.AngularVelocity, roof);
                return;
            }
            settleUntil = 0f;
        }
        float speed = local.Length();
        if (speed >= PARK_SPEED)
        {
            // Coasting: the tyres' drag brings it to rest (each of the four wheels takes its share).
            body.Velocity *= MathF.Max(0f, 1f - ROLL_DRAG / 4f * Time.FixedDeltaTime / speed);
            return;
        }
        body.Velocity = Vector3.Zero;
        // The brake holds its turn too: the contacts' last rocking would otherwise keep it creeping for minutes, and a
        // body held still costs the physics nothing.
        body.AngularVelocity = Vector3.Zero;
        // Held as well against the pull that would have the contacts edge it downhill step by step.
        body.AddForce(-Physics.Gravity * body.Mass * 0.25f);
    }

    /// <summary>Below this speed (m/s) a vehicle on gentle ground stands still; above it slows by <see cref="ROLL_DRAG"/> m/s².</summary>
    public const float PARK_SPEED = 0.5f;
    public const float ROLL_DRAG = 3f;

    private bool touching => sphere is not null && ground(out var hit) && hit.Distance <= sphere.Radius + TOUCH;

    private bool allTouching()
    {
        if (vehicle is null) return touching;
        static bool on(WheelPhysics? w) => w is null || w.touching;
        return on(vehicle.frontLeftWheel) && on(vehicle.frontRightWheel) && on(vehicle.backLeftWheel) && on(vehicle.backRightWheel);
    }

    /// <summary>The nearest ground below the wheel within reach, skipping the vehicle's own parts.</summary>
    private bool ground(out RaycastHit nearest)
    {
        nearest = default;
        float best = float.MaxValue;
        var down = -Transform.Up;
        foreach (var hit in Physics.RaycastAll(Transform.Position, down, m_RayDistance, Physics.DefaultRaycastLayers))
        {
            if (hit.Collider is not { } c || ReferenceEquals(c.AttachedRigidbody, body) || hit.Distance >= best) continue;
            best = hit.Distance;
            nearest = hit;
        }
        return best < float.MaxValue;
    }
}
