using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>One player in one seat.</summary>
public sealed class SeatOccupant
{
    public SeatOccupant(NetPlayer player) => this.player = player;

    public readonly NetPlayer player;
}

/// <summary>
/// A drivable vehicle: a networked world object the master owns and every peer holds a copy of. The master keeps the
/// seat table and seats, swaps and ejects players; the driver's peer simulates the body while somebody drives, the
/// master while nobody does, and every other copy follows what they publish. Templates are authored driving along
/// local +x with the roof along local +z (+y is the right-hand side).
/// </summary>
public partial class Vehicle : Interactable, INetworkCreated
{
    private const string LOG = "Vehicle";

    public const string ICON = "Textures/Icons/drive";
    public const string HINT = "Enter";
    public const string IGNITION = "Sounds/Vehicles/ignition";
    public const string ENGINE = "Sounds/Vehicles/engine";
    public const string SEATS = "seats";
    public const string WHEELS = "wheels";
    public const string STEERER = "steerer";
    public const string SIREN = "siren";
    public const string TAG = "Vehicle";

    public static readonly string[] PHYSICS_WHEELS = ["wheelFrontLeft", "wheelBackLeft", "wheelFrontRight", "wheelBackRight"];
    public static readonly string[] DISPLAY_WHEELS = ["wheel0Left", "wheel1Left", "wheel0Right", "wheel1Right"];
    public static readonly string[] LIGHTS = ["light_0", "light_1", "light_2"];

    /// <summary>
    /// How far from the vehicle's nearest surface the master still seats a player: the probe's 3 m reach and a margin
    /// for where the master last had the avatar.
    /// </summary>
    public const float ENTER_REACH = Interact.REACH + 3f;

    /// <summary>A vehicle rolling faster than this takes nobody in (whole metres per second).</summary>
    public const int ENTER_SPEED = 4;

    public SeatOccupant?[] passengers = [];
    public bool wrecked;
    public bool exploded;
    public float lastWrecked = float.MaxValue;
    public int health;
    public int fuel;
    public bool headlights;
    public bool sirens;
    public int maxHealth = 100;
    public int maxFuel = 100;
    public int maxSpeed = 15;
    public int maxTurn = 30;
    public WheelPhysics? frontLeftWheel, backLeftWheel, frontRightWheel, backRightWheel;
    public Transform?[] visualWheels = new Transform?[4];
    public Transform? steeringWheel;
    public Vector3 targetPosition;
    public Quaternion targetRotation = Quaternion.Identity;
    public Vector3 sendReference;
    public int turn;
    public int lastSpeed;
    public float wheelSpin;
    public float smoothSpeed;
    public float lastBurnTime;
    public float lastHornTime = float.MinValue;
    public float lastSendTime;
    public SleekBox? speedBox;
    public SleekLabel? speedLabel;
    public SleekImage? speedIcon;
    public SleekBox? fuelBox;
    public SleekImage? fuelBar;
    public SleekLabel? fuelLabel;
    public SleekImage? fuelIcon;
    public bool active = true;
    public Rigidbody? body;

    /// <summary>Every peer's idea of who drives, from the seatings the master told it: the only peer whose drive updates count.</summary>
    public NetPlayer? driver => passengers.Length > 0 ? passengers[0]?.player : null;

    private static RaycastHit scratch;

    private NetView? view;
    private NetPlayer? owner;
    private bool setUp;
    private AudioSource? engine;

    public NetView? netView => view;

    private static NetClient client => NetworkManager.client;
    private static bool isMaster => NetworkManager.isMaster;
    private static float now => Time.RealtimeSinceStartup;
    private bool online => view is not null && client.InRoom;

    public Vector3 ahead => Transform.Right;
    public Vector3 roof => Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
    public Vector3 side => Vector3.Transform(Vector3.UnitY, Transform.Rotation);

    public int seatCount => passengers.Length;

    /// <summary>The vehicles alive on this peer, so the per-frame checks never search the scene.</summary>
    public static readonly List<Vehicle> all = new();

    internal static new void resetStatics()
    {
        all.Clear();
        scratch = default;
    }

    public void onNetworkCreated(NetworkBinding binding)
    {
        view = binding.view;
        owner = binding.owner;
    }

    protected override void Awake()
    {
        health = maxHealth;
        fuel = maxFuel;
    }

    /// <summary>
    /// The creation step: whether this vehicle is within the map's limit, the seat slots, the physics wheels. Runs
    /// once, at the start, before anything else looks at the vehicle.
    /// </summary>
    public void setup()
    {
        if (setUp) return;
        setUp = true;
        body = GetComponent<Rigidbody>();
        var models = SpawnVehicles.models_container;
        if (models is not null) active = models.ChildCount < LootTables.getVehicleLimit();
        if (!active) return;
        targetPosition = Transform.Position;
        targetRotation = Transform.Rotation;
        sendReference = targetPosition;
        var seats = Transform.Find(SEATS);
        passengers = new SeatOccupant?[seats?.ChildCount ?? 0];
        var wheels = Transform.Find(WHEELS);
        // The front wheels first: each grounded wheel sets the velocity, and the driven rear ones must have the last word.
        frontLeftWheel = addWheel(wheels, PHYSICS_WHEELS[0]);
        frontRightWheel = addWheel(wheels, PHYSICS_WHEELS[2]);
        backLeftWheel = addWheel(wheels, PHYSICS_WHEELS[1]);
        backRightWheel = addWheel(wheels, PHYSICS_WHEELS[3]);
        for (int i = 0; i < 4; i++) visualWheels[i] = wheels?.Find(DISPLAY_WHEELS[i]);
        steeringWheel = Transform.Find(STEERER);
        findTyres();
        engine = GetComponent<AudioSource>();
        if (engine is not null)
        {
            engine.Clip ??= Resources.Load<AudioClip>(ENGINE);
            engine.Loop = true;
            engine.PlayOnAwake = false;
            engine.Volume = 0f;
        }
        if (!isMaster) makeKinematic();
    }

    private static WheelPhysics? addWheel(Transform? wheels, string name) =>
        wheels?.Find(name) is { } w ? w.GameObject.GetComponent<WheelPhysics>() ?? w.GameObject.AddComponent<WheelPhysics>() : null;

    protected override void Start()
    {
        setup();
        all.Add(this);
        if (active)
        {
            if (SpawnVehicles.models_container is { } models) Transform.SetParent(models, true);
            if (body is not null) body.CenterOfMass = new Vector3(0, 0, -0.5f);
            if (isMaster)
            {
                toAll(nameof(tellHealth), () => tellHealth_Pizza(health), health);
                toAll(nameof(tellFuel), () => tellFuel_Pizza(fuel), fuel);
                makeDynamic();
                stop();
                NetworkEvents.addPlayerDisconnected(onPlayerDisconnected);
            }
            if (isMaster) askState(client.LocalPlayer);
            else if (online) view!.Call(nameof(askState), RpcTarget.MasterClient, client.LocalPlayer);
        }
        // Only the master creates vehicles; anything else that claims to be one goes.
        if (view is not null && owner is { } o && !o.IsMasterClient)
        {
            Log.Warn(LOG, $"{GameObject.Name} was created by {o}, who is not the master; removed");
            Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        all.Remove(this);
        if (Movement.vehicle == GameObject) leaveLocally();
        dropBoxes();
    }

    // ---- the interaction -----------------------------------------------------------------------------------------

    public override string icon() => ICON;

    public override string hint() => active && !wrecked && !exploded && Math.Abs(lastSpeed) < 5 ? HINT : "";

    public override void trigger()
    {
        if (!active) return;
        var me = client.LocalPlayer;
        // Whatever the probe rests on, a seated player leaves the vehicle he sits in.
        if (Movement.vehicle is { } current)
        {
            var seated = current.GetComponent<Vehicle>() ?? this;
            if (isMaster) seated.eject(me);
            else if (seated.online) seated.view!.Call(nameof(askExit), RpcTarget.MasterClient, me);
            return;
        }
        if (isMaster) askEnter(me);
        else if (online) view!.Call(nameof(askEnter), RpcTarget.MasterClient, me);
    }

    // ---- the seat table (master) ---------------------------------------------------------------------------------

    /// <summary>
    /// Seat asks and state pulls a player may make of one vehicle: everybody sees a seating, and a state answer is
    /// larger than its ask. No honest player asks faster.
    /// </summary>
    public const float SEAT_ASK_PERIOD = 0.2f;
    public const float SWAP_ASK_PERIOD = 0.1f;
    public const float STATE_ASK_PERIOD = 2f;

    private readonly Dictionary<int, float> lastSeatAsk = new(), lastSwapAsk = new(), lastStateAsk = new();

    /// <summary>Master: whether a player's call comes sooner after his last one than the period allows (then it is dropped).</summary>
    private static bool tooSoon(Dictionary<int, float> last, NetPlayer player, float period, string call)
    {
        float at = now;
        if (last.TryGetValue(player.ActorNumber, out float before) && at - before < period)
        {
            Log.Debug(LOG, $"\"{call}\" from {player} again within {period} s; ignored");
            return true;
        }
        last[player.ActorNumber] = at;
        return false;
    }

    [RemoteCallable]
    public void askEnter(NetPlayer player, RemoteCallInfo info)
    {
        if (isMaster && NetworkTrust.namesSender(player, info, nameof(askEnter)) && !tooSoon(lastSeatAsk, player, SEAT_ASK_PERIOD, nameof(askEnter)))
            askEnter(player);
    }

    /// <summary>Master: seats the player in the lowest free seat, when the vehicle may take him.</summary>
    public void askEnter(NetPlayer player)
    {
        if (!active || !isMaster || wrecked || exploded || Math.Abs(lastSpeed) > ENTER_SPEED) return;
        if (avatarOf(player) is not { } avatar || avatar.GetComponent<Life>() is { dead: true }) return;
        if (!withinReach(avatar)) return;
        int seat = Array.IndexOf(passengers, null);
        if (seat < 0) return;
        if (seat == 0) takeDriverSeat();
        seatPlayer(player, seat);
    }

    [RemoteCallable]
    public void askExit(NetPlayer player, RemoteCallInfo info)
    {
        if (!isMaster || !NetworkTrust.namesSender(player, info, nameof(askExit))) return;
        // One not seated here is only told so: a flood of exits would otherwise reach every peer as seatings.
        if (seatOf(player) < 0)
        {
            Log.Debug(LOG, $"\"{nameof(askExit)}\" from {info.Sender}, who sits in no seat of {GameObject.Name}");
            toPlayer(player, nameof(tellEnter), () => tellEnter(-1), -1);
            return;
        }
        eject(player);
    }

    [RemoteCallable]
    public void askSwap(NetPlayer player, int seat, RemoteCallInfo info)
    {
        if (isMaster && NetworkTrust.namesSender(player, info, nameof(askSwap)) && !tooSoon(lastSwapAsk, player, SWAP_ASK_PERIOD, nameof(askSwap)))
            askSwap(player, seat);
    }

    /// <summary>Master: moves the player to a free seat; a player not seated here must be at the vehicle.</summary>
    public void askSwap(NetPlayer player, int seat)
    {
        if (!active || !isMaster || seat < 0 || seat >= passengers.Length || passengers[seat] is not null) return;
        if (seatOf(player) < 0 && (avatarOf(player) is not { } avatar || !withinReach(avatar))) return;
        for (int i = 0; i < passengers.Length; i++)
        {
            if (passengers[i]?.player != player) continue;
            passengers[i] = null;
            // The leaving driver's own stop comes after the seat is free, from a player who no longer drives.
            if (i == 0) driverLeft();
        }
        if (seat == 0) takeDriverSeat();
        seatPlayer(player, seat);
    }

    private void takeDriverSeat()
    {
        if (fuel > 0) NetworkSounds.askSound(IGNITION, Transform.Position + ahead * 2f, 1f, GameRandom.Range(0.9f, 1.1f), 1f);
        makeKinematic();
        stop();
    }

    /// <summary>
    /// The driver left: the vehicle rolls on at the speed it had, simulated by the master again, and every peer
    /// reads it as stopped (no fuel burns and no wheel turns for a vehicle nobody drives). The push comes first, as
    /// the stop applies at once on the master.
    /// </summary>
    private void driverLeft()
    {
        releaseDriverSeat();
        toAll(nameof(updateSpeed), () => updateSpeed(0), 0);
    }

    private void releaseDriverSeat()
    {
        makeDynamic();
        if (body is not null) body.Velocity = ahead * lastSpeed;
        stop();
    }

    public const string DOOR = "Sounds/Vehicles/door";

    private void door() => NetworkSounds.askSound(DOOR, Transform.Position + Vector3.UnitY, 0.6f, GameRandom.Range(0.9f, 1.1f), 1f);

    private void seatPlayer(NetPlayer player, int seat)
    {
        door();
        passengers[seat] = new SeatOccupant(player);
        toPlayer(player, nameof(tellEnter), () => tellEnter(seat), seat);
        toPlayer(player, nameof(tellFuel), () => tellFuel_Pizza(fuel), fuel);
        toPlayer(player, nameof(updateSpeed), () => updateSpeed(lastSpeed), lastSpeed);
        toAll(nameof(tellSitting), () => tellSitting(player, seat), player, seat);
    }

    /// <summary>Master: frees every seat of the player and tells everybody, whether or not he sat here.</summary>
    public void eject(NetPlayer player)
    {
        if (!active || !isMaster) return;
        if (seatOf(player) >= 0) door();
        for (int i = 0; i < passengers.Length; i++)
        {
            if (passengers[i]?.player != player) continue;
            if (i == 0) driverLeft();
            passengers[i] = null;
        }
        toPlayer(player, nameof(tellEnter), () => tellEnter(-1), -1);
        toAll(nameof(tellSitting), () => tellSitting(player, -1), player, -1);
    }

    /// <summary>Master: everybody out, in seat order.</summary>
    public void ejectAll()
    {
        if (!active || !isMaster) return;
        foreach (var occupant in passengers.ToArray())
            if (occupant is not null) eject(occupant.player);
    }

    /// <summary>Master: a player who left the room gives up his seat; nobody needs telling.</summary>
    public void onPlayerDisconnected(NetPlayer player)
    {
        if (!active || !isMaster || IsDestroyed) return;
        for (int i = 0; i < passengers.Length; i++)
        {
            if (passengers[i]?.player != player) continue;
            if (i == 0) driverLeft();
            passengers[i] = null;
            return;
        }
    }

    /// <summary>The seat the player holds here (master, or any peer from the seatings it was told), or -1.</summary>
    public int seatOf(NetPlayer player)
    {
        for (int i = 0; i < passengers.Length; i++)
            if (passengers[i]?.player == player) return i;
        return -1;
    }

    private bool withinReach(GameObject avatar)
    {
        var at = avatar.Transform.Position + new Vector3(0, 1, 0);
        float best = Vector3.Distance(at, Transform.Position);
        foreach (var c in GetComponentsInChildren<Collider>())
            if (!c.IsTrigger && c.Enabled) best = MathF.Min(best, Vector3.Distance(at, c.ClosestPoint(at)));
        if (best <= ENTER_REACH) return true;
        Log.Debug(LOG, FormattableString.Invariant($"a seat asked {best:0.0} m from {GameObject.Name}; ignored"));
        return false;
    }

    /// <summary>A player's avatar, from the user list or, before its record arrived, from the avatars themselves.</summary>
    public static GameObject? avatarOf(NetPlayer player)
    {
        if (NetworkUserList.findUserModel(player) is { } model && EngineObject.IsAlive(model)) return model;
        foreach (var p in EngineObject.FindObjectsOfType<Player>())
            if (p.network == player && !p.IsDestroyed) return p.GameObject;
        return null;
    }

    // ---- the seated player's peer ----------------------------------------------------------------------------------

    [RemoteCallable]
    public void tellEnter(int seat, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellEnter))) return;
        if (seat < -1 || seat >= passengers.Length) return;
        tellEnter(seat);
    }

    /// <summary>The local player sat down in a seat, or left (-1).</summary>
    public void tellEnter(int seat)
    {
        if (!active) return;
        dropBoxes();
        if (Movement.isDriving && Movement.vehicle == GameObject) sendSpeed(0);
        if (seat < 0)
        {
            if (Movement.vehicle != GameObject) return;
            var exit = getPosition();
            if (exit.Y < Ocean.level) exit.Y = Ocean.level + 5f;
            if (Player.model is { } me)
            {
                if (SpawnPlayers.model?.Transform.Find(SpawnPlayers.MODELS) is { } models) me.Transform.SetParent(models, true);
                me.Transform.Position = exit;
                me.GetComponent<Player>()!.vehicle = null;
            }
            leaveLocally();
            if (!isMaster) makeKinematic();
            stop();
            Look.resetCameraPosition();
            Look.yaw = Look.yawReal = VectorMath.ToEuler(Transform.Rotation).Y + 90f;
            Stance.change(0);
            return;
        }
        var seats = Transform.Find(SEATS);
        Movement.vehicle = GameObject;
        Movement.seat = seats?.Find(seat.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Movement.isDriving = seat == 0;
        if (Movement.control is { } control) control.Enabled = false;
        buildBoxes();
        if (seat == 0)
        {
            makeDynamic();
        }
        else if (isMaster && passengers.Length > 0 && passengers[0] is null)
        {
            makeDynamic();
        }
        else
        {
            makeKinematic();
        }
        stop();
        Look.resetCameraPosition();
        Stance.change(0);
    }

    private static void leaveLocally()
    {
        Movement.vehicle = null;
        Movement.seat = null;
        Movement.isDriving = false;
        if (Movement.control is { } control) control.Enabled = true;
    }

    [RemoteCallable]
    public void tellSitting(NetPlayer player, int seat, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellSitting))) return;
        if (seat < -1 || seat >= passengers.Length) return;
        tellSitting(player, seat);
    }

    /// <summary>Every peer: puts the player's avatar into the seat, or back among the players (-1).</summary>
    public void tellSitting(NetPlayer player, int seat)
    {
        if (!active) return;
        Log.Debug(LOG, $"tellSitting {player.ActorNumber} seat {seat} on {GameObject.Name}");
        // Every peer keeps the seatings too: they decide whose drive updates count.
        if (!isMaster)
        {
            for (int i = 0; i < passengers.Length; i++)
                if (passengers[i]?.player == player) passengers[i] = null;
            if (seat >= 0) passengers[seat] = new SeatOccupant(player);
        }
        if (avatarOf(player) is not { } avatar) return;
        if (avatar.Transform.Parent is { } parent && parent.GameObject.Name == "0" && parent.Parent?.Parent == Transform) engine?.Stop();
        var body = avatar.GetComponent<Player>();
        var sync = avatar.GetComponent<NetworkInterpolation>();
        if (seat < 0)
        {
            if (body?.vehicle != GameObject && avatar.Transform.Parent?.Parent?.Parent != Transform) return;
            if (SpawnPlayers.model?.Transform.Find(SpawnPlayers.MODELS) is { } models) avatar.Transform.SetParent(models, true);
            if (body is not null) body.vehicle = null;
            // Reports from the seat, where the avatar rode at the vehicle's speed, are no walk to measure.
            sync?.restartFrom(avatar.Transform.Position, avatar.Transform.Rotation);
            return;
        }
        if (seat == 0) engine?.Play();
        var seatObject = Transform.Find(SEATS)?.Find(seat.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (seatObject is null) return;
        avatar.Transform.SetParent(seatObject, false);
        avatar.Transform.LocalPosition = new Vector3(0, 0, 0.25f);
        avatar.Transform.LocalRotation = VectorMath.Euler(0, 90, 90);
        if (body is not null) body.vehicle = GameObject;
    }

    /// <summary>Each frame while the local player sits here: F1 to F6 ask for seats 0 to 5.</summary>
    public void control()
    {
        if (!active) return;
        for (int n = 0; n < 6; n++)
        {
            if (n >= passengers.Length) break;
            if (!InputButtons.getButtonDown((int)KeyCode.F1 + n)) continue;
            if (isMaster) askSwap(client.LocalPlayer, n);
            else if (online) view!.Call(nameof(askSwap), RpcTarget.MasterClient, client.LocalPlayer, n);
            return;
        }
    }

    /// <summary>Where a seated player steps out: on the left if it is clear, else on the right, else on the roof.</summary>
    public Vector3 getPosition()
    {
        if (!active) return Vector3.Zero;
        var position = Transform.Position;
        var from = position + roof;
        if (!castSide(from, -side)) return position - side * 2.5f + Vector3.UnitY;
        if (castSide(from, side)) return position + new Vector3(0, 2, 0);
        return position + side * 2.5f + Vector3.UnitY;
    }

    private bool castSide(Vector3 from, Vector3 direction)
    {
        foreach (var hit in Physics.RaycastAll(from, direction, 3f, Physics.DefaultRaycastLayers))
        {
            if (hit.Collider is not { } c || c.Transform.IsChildOf(Transform)) continue;
            // Players and creatures are no wall.
            if (c.GetComponentInParent<Player>() is not null || c is CharacterController) continue;
            scratch = hit;
            return true;
        }
        return false;
    }

    [RemoteCallable]
    public void askState(NetPlayer player, RemoteCallInfo info)
    {
        if (isMaster && NetworkTrust.namesSender(player, info, nameof(askState)) && !tooSoon(lastStateAsk, player, STATE_ASK_PERIOD, nameof(askState)))
            askState(player);
    }

    /// <summary>Master: everything a newcomer needs of this vehicle, to the asker only.</summary>
    public void askState(NetPlayer player)
    {
        if (!active || !isMaster) return;
        bool local = player.IsLocal || !online;
        for (int i = 0; i < passengers.Length; i++)
        {
            if (passengers[i] is not { } occupant) continue;
            int seat = i;
            toPlayer(player, nameof(tellSitting), () => tellSitting(occupant.player, seat), occupant.player, seat);
        }
        toPlayer(player, nameof(tellHealth), () => tellHealth_Pizza(health), health);
        toPlayer(player, nameof(tellFuel), () => tellFuel_Pizza(fuel), fuel);
        toPlayer(player, nameof(tellHeadlights), () => tellHeadlights(headlights), headlights);
        toPlayer(player, nameof(tellSirens), () => tellSirens(sirens), sirens);
        if (!local) view!.Call(nameof(tellWrecked), player, wrecked);
        toPlayer(player, nameof(tellExploded), () => tellExploded_Pizza(exploded), exploded);
        if (local) return;
        view!.Call(nameof(updatePosition), player, Transform.Position, Transform.Rotation);
        if (GetComponent<Painter>() is { } painter) view.Call(nameof(tellColor), player, painter.color.R, painter.color.G, painter.color.B);
    }

    // ---- the seat boxes of the HUD ---------------------------------------------------------------------------------

    private void buildBoxes()
    {
        if (HUDGame.container is not { } hud) return;
        speedBox = new SleekBox { position = new SleekCoord(-155, -150, 0.5f, 1), size = new SleekCoord(150, 40, 0, 0) };
        hud.addChild(speedBox);
        fuelBox = new SleekBox { position = new SleekCoord(5, -150, 0.5f, 1), size = new SleekCoord(150, 40, 0, 0) };
        hud.addChild(fuelBox);
        fuelBar = new SleekImage { position = new SleekCoord(50, 10, 0, 0), size = new SleekCoord(-60, -20, 1, 1) };
        fuelBar.setImage("Textures/Sleek/pixel");
        fuelBar.color = new Color(0.37254903f, 0.27450982f, 0.3529412f, 1f);
        fuelBox.addChild(fuelBar);
        speedLabel = new SleekLabel { position = new SleekCoord(50, 10, 0, 0), size = new SleekCoord(-60, -20, 1, 1) };
        speedBox.addChild(speedLabel);
        fuelLabel = new SleekLabel { position = new SleekCoord(50, 10, 0, 0), size = new SleekCoord(-60, -20, 1, 1) };
        fuelBox.addChild(fuelLabel);
        speedIcon = new SleekImage { position = new SleekCoord(4, 4, 0, 0), size = new SleekCoord(32, 32, 0, 0) };
        speedIcon.setImage("Textures/Icons/speedometer");
        speedBox.addChild(speedIcon);
        fuelIcon = new SleekImage { position = new SleekCoord(4, 4, 0, 0), size = new SleekCoord(32, 32, 0, 0) };
        fuelIcon.setImage("Textures/Icons/fuel");
        fuelBox.addChild(fuelIcon);
        showSpeed();
        showFuel();
    }

    private void dropBoxes()
    {
        speedBox?.removeChild();
        fuelBox?.removeChild();
        speedBox = fuelBox = null;
        speedLabel = fuelLabel = null;
        speedIcon = fuelIcon = fuelBar = null;
    }

    // ---- sending -------------------------------------------------------------------------------------------------

    /// <summary>A call to every peer; without a room (a vehicle on a test bench) it only happens here.</summary>
    private void toAll(string method, Action here, params object[] args)
    {
        if (online) view!.Call(method, RpcTarget.All, args);
        else here();
    }

    /// <summary>A reply to one player, applied at once when that player is the local one.</summary>
    private void toPlayer(NetPlayer player, string method, Action here, params object[] args)
    {
        if (player.IsLocal) here();
        else if (online) view!.Call(method, player, args);
    }

    public void makeKinematic()
    {
        if (body is null) return;
        body.IsKinematic = true;
        body.UseGravity = false;
    }

    public void makeDynamic()
    {
        if (body is null) return;
        body.IsKinematic = false;
        body.UseGravity = true;
    }
}
