using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

public partial class Vehicle
{
    public const string HORN = "Sounds/Vehicles/horn";
    public const string CLICK = "Sounds/General/firemode";

    /// <summary>The throttle that means the brake (the jump key held).</summary>
    public const float BRAKE = -1000f;

    /// <summary>Seconds between position sends at the most, and the distance a vehicle must have gone since.</summary>
    public const float SEND_PERIOD = 0.2f;
    public const float SEND_DISTANCE = 1f;

    /// <summary>
    /// Motion travels on the unreliable state channel; once a vehicle has stood this long after a send, where it came
    /// to rest goes once more on the reliable stream, so a lost last datagram cannot leave a copy in the wrong place.
    /// </summary>
    public const float SETTLE_TIME = 0.5f;

    public const float HORN_PERIOD = 0.25f;
    public const float HORN_REACH = 64f;
    public const float MI_PER_KM = 0.62137f;

    private Vector3 lastSent;
    private bool unsettled;

    /// <summary>The speed as the seated player reads it: whole km/h or mi/h, the unit straight after the number.</summary>
    public static string speedText(int speed, bool metric)
    {
        float kmh = Math.Abs(speed) * 3.6f;
        return metric ? (int)MathF.Floor(kmh) + "km/h" : (int)MathF.Floor(kmh * MI_PER_KM) + "mi/h";
    }

    /// <summary>The driver's peer, each frame: steering, power, horn, lights and siren, and what the others see of it.</summary>
    public void drive(float steer, float throttle)
    {
        if (!active || body is null) return;
        float t = Mathf.Clamp01(Time.DeltaTime * 4f);
        float steerTo = maxTurn * steer;
        if (frontLeftWheel is { } fl) fl.steerAngle = Mathf.Lerp(fl.steerAngle, steerTo, t);
        if (frontRightWheel is { } fr) fr.steerAngle = Mathf.Lerp(fr.steerAngle, steerTo, t);

        float speed = body.Velocity.Length();
        float torque;
        if (throttle == BRAKE || fuel < 1 || health <= 4) torque = 0f;
        else if (throttle > 0) torque = speed < maxSpeed ? maxSpeed * throttle : 0f;
        else torque = speed < maxSpeed / 2 ? maxSpeed * throttle * 0.5f : 0f;
        if (backLeftWheel is { } bl) bl.motorTorque = Mathf.Lerp(bl.motorTorque, torque, t);
        if (backRightWheel is { } br) br.motorTorque = Mathf.Lerp(br.motorTorque, torque, t);

        if (fuel > 0 && health > 4 && ControlsVisible.flag) keys();

        noises(speed, throttle == BRAKE);
        int s = (int)speed;
        if (s != Math.Abs(lastSpeed)) sendSpeed(throttle < 0 ? -s : s);

        float r = Viewmodel.swayRoll;
        if (steeringWheel is not null) steeringWheel.LocalRotation = VectorMath.Euler(0, -75, r);
        if ((int)r != turn) toAll(nameof(updateTurn), () => updateTurn((int)r), (int)r);

        sendPosition();
    }

    private void keys()
    {
        if (InputButtons.getButtonDown(InputSettings.shoot) && now - lastHornTime > HORN_PERIOD)
        {
            lastHornTime = now;
            NetworkSounds.askSound(HORN, Transform.Position + ahead * 3f, 1f, 1.25f, 2f);
            VehicleHooks.attract?.Invoke(Transform.Position, HORN_REACH);
        }
        if (InputButtons.getButtonDown(InputSettings.aim))
        {
            bool on = !headlights;
            toAll(nameof(tellHeadlights), () => tellHeadlights(on), on);
            NetworkSounds.askSound(CLICK, Transform.Position, 0.1f, GameRandom.Range(0.9f, 1.1f), 1f);
        }
        if (InputButtons.getButtonDown(InputSettings.other) && Transform.Find(SIREN) is not null)
        {
            bool on = !sirens;
            toAll(nameof(tellSirens), () => tellSirens(on), on);
            NetworkSounds.askSound(CLICK, Transform.Position, 0.1f, GameRandom.Range(0.9f, 1.1f), 1f);
        }
    }

    public const string SKID = "Sounds/Vehicles/skid";
    public const string CRASH = "Sounds/Vehicles/crash";

    /// <summary>Braking harder than this (m/s) squeals; losing this much speed in one frame is a crash.</summary>
    public const float SKID_SPEED = 8f;
    public const float CRASH_LOSS = 6f;

    private float lastFrameSpeed;
    private bool skidding;

    /// <summary>The driver's peer: the tyres squeal when the brake meets speed, and a sudden stop crashes.</summary>
    private void noises(float speed, bool braking)
    {
        bool skid = braking && speed > SKID_SPEED;
        if (skid && !skidding) NetworkSounds.askSound(SKID, Transform.Position, 0.7f, GameRandom.Range(0.9f, 1.1f), 2f);
        skidding = skid;
        if (lastFrameSpeed - speed > CRASH_LOSS) NetworkSounds.askSound(CRASH, Transform.Position + ahead * 2f, 1f, GameRandom.Range(0.9f, 1.1f), 3f);
        lastFrameSpeed = speed;
    }

    /// <summary>Rear wheels without power, front wheels straight.</summary>
    public void stop()
    {
        if (backLeftWheel is { } bl) bl.motorTorque = 0;
        if (backRightWheel is { } br) br.motorTorque = 0;
        if (frontLeftWheel is { } fl) fl.steerAngle = 0;
        if (frontRightWheel is { } fr) fr.steerAngle = 0;
    }

    private void sendSpeed(int speed) => toAll(nameof(updateSpeed), () => updateSpeed(speed), speed);

    /// <summary>
    /// The simulating peer's position send: at most every 0.2 s and only after a move of more than 1 m, so a parked
    /// vehicle costs nothing.
    /// </summary>
    public void sendPosition()
    {
        if (now - lastSendTime <= SEND_PERIOD) return;
        lastSendTime = now;
        var position = Transform.Position;
        if (Vector3.Distance(position, sendReference) > SEND_DISTANCE)
        {
            sendReference = targetPosition;
            lastSent = position;
            unsettled = true;
            var rotation = Transform.Rotation;
            if (online) view!.Call(nameof(updatePosition), RpcTarget.All, NetChannel.State, position, rotation);
            else updatePosition(position, rotation);
            settleAt = now + SETTLE_TIME;
        }
        else if (unsettled && now >= settleAt)
        {
            unsettled = false;
            if (online && Vector3.Distance(position, lastSent) > 0.05f) view!.Call(nameof(updatePosition), RpcTarget.Others, position, Transform.Rotation);
        }
    }

    private float settleAt;

    // ---- the receivers ---------------------------------------------------------------------------------------------

    /// <summary>Drive updates count only from the driver, or from the master (which speaks for a vehicle nobody drives).</summary>
    private bool fromDriver(RemoteCallInfo info, string call)
    {
        if (info.Sender.IsMasterClient || (driver is { } d && info.Sender == d)) return true;
        Log.Debug(LOG, $"\"{call}\" from {info.Sender} on {GameObject.Name} ignored: only its driver sends it");
        return false;
    }

    [RemoteCallable]
    public void updateSpeed(int speed, RemoteCallInfo info)
    {
        // The bumper and the seat checks read this: nobody's word makes the vehicle faster than it goes.
        if (fromDriver(info, nameof(updateSpeed))) updateSpeed(Math.Clamp(speed, -maxSpeed, maxSpeed));
    }

    public void updateSpeed(int speed)
    {
        if (!active) return;
        lastSpeed = speed;
        showSpeed();
    }

    private void showSpeed()
    {
        if (speedLabel is not null) speedLabel.text = speedText(lastSpeed, GameSettings.metric);
    }

    [RemoteCallable]
    public void updateTurn(int value, RemoteCallInfo info)
    {
        if (fromDriver(info, nameof(updateTurn))) updateTurn(Math.Clamp(value, -90, 90));
    }

    public void updateTurn(int value)
    {
        if (active) turn = value;
    }

    [RemoteCallable]
    public void updatePosition(Vector3 position, Quaternion rotation, RemoteCallInfo info)
    {
        if (!fromDriver(info, nameof(updatePosition))) return;
        if (!float.IsFinite(position.X + position.Y + position.Z) || !float.IsFinite(rotation.LengthSquared()) || rotation.LengthSquared() < 1e-6f) return;
        // The master's word and our own are the world's; a driver's is taken only as far as the vehicle goes.
        if (!info.Sender.IsMasterClient && !info.Sender.IsLocal && !mayMoveTo(position, now)) return;
        updatePosition(position, Quaternion.Normalize(rotation));
    }

    /// <summary>
    /// How fast a driver's reports may carry a vehicle beyond its top speed: a share of it for a downhill run and
    /// bumps, and metres per second for a fall, which a vehicle without fuel or engine still takes.
    /// </summary>
    public const float MOTION_MARGIN = 0.5f;
    public const float FALL_SPEED = 10f;

    /// <summary>
    /// Seconds of unused motion a driver's reports may spend at once: longer than a stall the connection outlives,
    /// so the bunched reports that follow one all count.
    /// </summary>
    public const float MOTION_WINDOW = 6f;

    /// <summary>How fast a vehicle that cannot drive (no fuel, or a dead engine) may still roll along the ground: its wheels hold it.</summary>
    public const float ROLL_SPEED = 2f;

    private float motionBudget = -1f, motionTime;

    /// <summary>
    /// Metres a driver's taken reports carried the vehicle along the ground since its last burn: it burns for the way
    /// it went, not only for the speed its driver claims, so a driver who says it stands still still pays for the road.
    /// </summary>
    private float drivenSinceBurn;

    /// <summary>The way that counts as driving when the claimed speed is 0: more than a parked vehicle settles or rolls.</summary>
    public const float BURN_DISTANCE = 3f;

    /// <summary>Whether the vehicle moves on its own power now.</summary>
    public bool powered => fuel > 0 && health > DEAD_ENGINE;

    /// <summary>Metres per second a driver's reports may move this vehicle now.</summary>
    public float motionSpeed => (powered ? maxSpeed * (1f + MOTION_MARGIN) : 0f) + FALL_SPEED;

    /// <summary>
    /// What a move costs of the motion budget: its length; without power, the way along or up the ground counts as
    /// much as a fall <see cref="FALL_SPEED"/> / <see cref="ROLL_SPEED"/> times as long, so such a vehicle falls
    /// freely but barely rolls, and climbs no faster than it rolls.
    /// </summary>
    private float motionCost(Vector3 from, Vector3 to)
    {
        var d = to - from;
        if (powered) return d.Length();
        // Down is a fall; along and up the ground only a roll, which nothing drives.
        const float roll = FALL_SPEED / ROLL_SPEED;
        return new Vector2(d.X, d.Z).Length() * roll + (d.Y < 0 ? -d.Y : d.Y * roll);
    }

    /// <summary>
    /// Whether a driver's report stays within what the vehicle can do since the last one taken: the way from there
    /// (see <see cref="motionCost"/>) is spent from a budget that fills at <see cref="motionSpeed"/> up to <see cref="MOTION_WINDOW"/>
    /// seconds of it. A report beyond it is dropped whole, and the next is measured from the last one taken.
    /// </summary>
    public bool mayMoveTo(Vector3 position, float at)
    {
        float rate = motionSpeed, cap = rate * MOTION_WINDOW;
        motionBudget = motionBudget < 0f ? cap : Math.Min(cap, motionBudget + rate * Math.Max(0f, at - motionTime));
        motionTime = at;
        float distance = motionCost(targetPosition, position);
        if (distance <= motionBudget)
        {
            motionBudget -= distance;
            if (powered) drivenSinceBurn += new Vector2(position.X - targetPosition.X, position.Z - targetPosition.Z).Length();
            return true;
        }
        Log.Debug(LOG, FormattableString.Invariant($"a drive report {distance:0.0} m from the last on {GameObject.Name}, beyond the {motionBudget:0.0} m it can go; ignored"));
        return false;
    }

    /// <summary>
    /// How fast the reports this peer took carry the vehicle (m/s, from the last one to the one before), and when
    /// the last came: what the bumper believes of a driver elsewhere.
    /// </summary>
    private float reportedSpeed, reportTime = float.NegativeInfinity;

    /// <summary>Seconds without a report after which a vehicle driven elsewhere counts as standing.</summary>
    public const float REPORT_FRESH = 1f;

    /// <summary>
    /// The speed the bumper counts: the driver's word, and for a driver on another peer no more than the taken
    /// reports show the vehicle going (with the motion margin), so a parked car whose driver claims speed runs
    /// nobody over.
    /// </summary>
    public int bumperSpeed
    {
        get
        {
            if (driver is not { IsLocal: false }) return lastSpeed;
            float seen = now - reportTime <= REPORT_FRESH ? reportedSpeed * (1f + MOTION_MARGIN) + 1f : 0f;
            return Math.Min(lastSpeed, (int)seen);
        }
    }

    public void updatePosition(Vector3 position, Quaternion rotation)
    {
        if (!active) return;
        float at = now;
        // Bunched reports after a stall count at the pace they were sent, not the pace they came.
        reportedSpeed = Vector3.Distance(targetPosition, position) / Math.Max(at - reportTime, SEND_PERIOD);
        reportTime = at;
        targetPosition = position;
        targetRotation = rotation;
    }

    [RemoteCallable]
    public void tellHeadlights(bool on, RemoteCallInfo info)
    {
        if (fromDriver(info, nameof(tellHeadlights))) tellHeadlights(on);
    }

    public void tellHeadlights(bool on)
    {
        if (!active || on == headlights) return;
        headlights = on;
        foreach (var name in LIGHTS)
            if (Transform.Find(name)?.GetComponent<Light>() is { } light) light.Enabled = on;
    }

    [RemoteCallable]
    public void tellSirens(bool on, RemoteCallInfo info)
    {
        if (fromDriver(info, nameof(tellSirens))) tellSirens(on);
    }

    public void tellSirens(bool on)
    {
        if (!active || on == sirens || Transform.Find(SIREN) is not { } siren) return;
        sirens = on;
        if (siren.GetComponent<Light>() is { } light) light.Enabled = on;
        if (siren.GetComponent<AudioSource>() is { } sound)
        {
            if (on) sound.Play();
            else sound.Stop();
        }
    }

    // ---- the frame -------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (!active || !setUp) return;
        float dt = Time.DeltaTime;
        bool master = isMaster;
        bool free = passengers.Length == 0 || passengers[0] is null;
        if (master) conditionStep();
        if (master && free) sendPosition();
        bool drivingHere = Movement.isDriving && Movement.vehicle == GameObject;
        // Only a copy that nobody simulates here follows: those are the kinematic ones.
        if (!drivingHere && !(master && free) && body is { IsKinematic: true }) follow(dt);
        if (sirens && siren?.GetComponent<Light>() is { } light)
            light.Color = now % 0.717f >= 0.3585f ? new Color(0.1f, 0.25f, 1f) : new Color(1f, 0.1f, 0.1f);
        float t = Mathf.Clamp01(dt * 4f);
        if (engine is not null)
        {
            engine.Volume = Mathf.Lerp(engine.Volume, fuel < 1 ? 0f : 1f, t);
            engine.Pitch = Mathf.Lerp(engine.Pitch, 0.5f + 0.08f * Math.Abs(lastSpeed), t);
        }
        smoothSpeed = Mathf.Lerp(smoothSpeed, lastSpeed, t);
        wheelSpin += dt * smoothSpeed * 30f;
        var steered = VectorMath.Euler(0, turn + 90, wheelSpin);
        var straight = VectorMath.Euler(0, 90, wheelSpin);
        for (int i = 0; i < 4; i++)
            if (tyres[i] is { } tyre) tyre.LocalRotation = i < 2 ? steered : straight;
        foreach (var w in visualWheels)
            if (w is not null) w.LocalRotation = VectorMath.Euler(-90, 90, wheelSpin);
    }

    /// <summary>The displayed tyres of the physics wheels: front left, front right, back left, back right.</summary>
    private readonly Transform?[] tyres = new Transform?[4];

    private void findTyres()
    {
        WheelPhysics?[] wheels = [frontLeftWheel, frontRightWheel, backLeftWheel, backRightWheel];
        for (int i = 0; i < 4; i++) tyres[i] = wheels[i]?.Transform.Find("wheel");
        siren = Transform.Find(SIREN);
    }

    private Transform? siren;

    /// <summary>A copy glides toward what its simulating peer published last.</summary>
    private void follow(float dt)
    {
        if (body is null) return;
        float k = Mathf.Clamp01(dt * NetworkInterpolation.INTERPOLATION_RATE);
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (Vector3.DistanceSquared(position, targetPosition) < 1e-6f && MathF.Abs(Quaternion.Dot(rotation, targetRotation)) > 0.999999f) return;
        // Set outright, not through the body's next step: the copy then moves with the frames its riders watch.
        Transform.SetPositionAndRotation(Vector3.Lerp(position, targetPosition, k), Quaternion.Normalize(Quaternion.Lerp(rotation, targetRotation, k)));
    }
}
