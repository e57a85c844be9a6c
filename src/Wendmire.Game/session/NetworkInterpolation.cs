using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Keeps a networked object's place the same on every peer. The owner sends its position and rotation when they
/// have changed enough; the other peers glide their copies toward the last values. The master can place an object
/// outright, and it measures how fast every avatar's reports travel, kicking a player who moves faster than anyone
/// walking, driving or falling can.
/// </summary>
public class NetworkInterpolation : Behaviour, INetworkCreated
{
    /// <summary>The share of the remaining gap a copy closes per second.</summary>
    public static int INTERPOLATION_RATE = 4;

    public const float POSITION_STEP = 0.2f;
    public const float ANGLE_STEP = 5f;

    /// <summary>
    /// The owner's state goes out at this tick (both values of a view in one datagram), not at the physics rate:
    /// a full room of moving players and creatures must stay within every peer's budget.
    /// </summary>
    public const float SEND_INTERVAL = 0.1f;

    /// <summary>
    /// State travels unreliable; once an object has rested this long after a state send, its place is sent once
    /// more on the reliable stream, so a lost last datagram cannot leave a copy standing in the wrong place.
    /// </summary>
    public const float SETTLE_TIME = 0.5f;

    /// <summary>
    /// Players whose avatars stand farther than this (on the ground) hear of an owner's moves at the far rate, every
    /// <see cref="FAR_EVERY"/>th send tick; the master, which runs the creatures and the hits, always at the near one.
    /// </summary>
    public const float NEAR = 60f;

    public const int FAR_EVERY = 3;

    /// <summary>The teleport check judges a stretch of reports once it covers more than this many seconds.</summary>
    public const float CHECK_SPAN = 3f;

    public const float MAX_HORIZONTAL_SPEED = 13f;
    public const float MAX_FALL_SPEED = 12f;
    public const float MAX_RISE_SPEED = 5f;

    public Vector3 targetPosition;
    public Quaternion targetRotation = Quaternion.Identity;
    public Vector3 lastPosition;
    public Quaternion lastRotation = Quaternion.Identity;

    public Vector3 lastReceived;
    public float lastReceiveTime;

    /// <summary>A report (or a placement) has been taken since the object was made: the teleport measure has its start.</summary>
    public bool heard;

    public float distanceSum;
    public float verticalSum;
    public float elapsedSum;

    private NetView? view;
    private bool isMine;
    private float sendTimer;
    private float restTimer;
    private bool unsettled;
    private int sendTick;
    private Vector3 lastPositionToAll;
    private Quaternion lastRotationToAll = Quaternion.Identity;
    private readonly List<NetPlayer> nearPlayers = new();
    private readonly List<(NetPlayer, Vector3?, bool)> otherPlayers = new();

    private static NetClient client => NetworkManager.client;

    protected override void Awake()
    {
        targetPosition = lastPosition = lastPositionToAll = Transform.Position;
        targetRotation = lastRotation = lastRotationToAll = Transform.Rotation;
    }

    public void onNetworkCreated(NetworkBinding binding)
    {
        view = binding.view;
        owner = binding.owner;
        isMine = binding.isMine;
        distanceSum = verticalSum = 0f;
        targetPosition = lastPosition = lastPositionToAll = Transform.Position;
        targetRotation = lastRotation = lastRotationToAll = Transform.Rotation;
        if (!isMine && !NetworkManager.isMaster) view.Call(nameof(askStatePosition), RpcTarget.MasterClient, client.LocalPlayer);
    }

    /// <summary>The network player whose object this is: the only one whose reports count.</summary>
    public NetPlayer? owner;

    /// <summary>Only copies under a level's "models" are moved by what arrives.</summary>
    private bool underModels => Transform.Parent is { } parent && parent.GameObject.Name == SpawnPlayers.MODELS;

    protected override void FixedUpdate()
    {
        if (view is null) return;
        if (isMine) stepOwner(Time.FixedDeltaTime);
        else if (underModels) stepCopy(Time.FixedDeltaTime);
    }

    /// <summary>The owner's step: at each send tick, the values that changed enough go out on the state channel.</summary>
    public void stepOwner(float dt)
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        targetPosition = position;
        targetRotation = rotation;
        // A seated avatar rides in its seat on every peer; the vehicle's own motion carries it there.
        if (seated)
        {
            lastPosition = position;
            lastRotation = rotation;
            return;
        }
        sendTimer += dt;
        if (sendTimer < SEND_INTERVAL) return;
        restTimer += sendTimer;
        sendTimer = 0f;
        bool sent = false;
        otherPlayers.Clear();
        int master = client.CurrentRoom?.MasterActorNumber ?? -1;
        foreach (var user in NetworkUserList.users)
        {
            if (user.player is not { IsLocal: false } player) continue;
            Vector3? at = EngineObject.IsAlive(user.avatar) ? user.avatar!.Transform.Position : null;
            otherPlayers.Add((player, at, player.ActorNumber == master));
        }
        bool nearOnly = toNearOnly(position, ++sendTick, otherPlayers, nearPlayers);
        // The far players' copies are judged against what they were last told, not against the near players' news.
        var positionBefore = nearOnly ? lastPosition : lastPositionToAll;
        var rotationBefore = nearOnly ? lastRotation : lastRotationToAll;
        if (movedMoreThan(position, positionBefore, POSITION_STEP))
        {
            lastPosition = position;
            if (!nearOnly) lastPositionToAll = position;
            send(nameof(tellPosition), nearOnly, position);
            sent = true;
        }
        if (turnedMoreThan(rotation, rotationBefore, ANGLE_STEP))
        {
            lastRotation = rotation;
            if (!nearOnly) lastRotationToAll = rotation;
            send(nameof(tellRotation), nearOnly, rotation);
            sent = true;
        }
        if (sent)
        {
            restTimer = 0f;
            unsettled = true;
        }
        else if (unsettled && restTimer >= SETTLE_TIME)
        {
            unsettled = false;
            lastPositionToAll = lastPosition;
            lastRotationToAll = lastRotation;
            view!.Call(nameof(tellPosition), RpcTarget.Others, lastPosition);
            view!.Call(nameof(tellRotation), RpcTarget.Others, lastRotation);
        }
    }

    private void send(string method, bool nearOnly, object value)
    {
        if (!nearOnly)
        {
            view!.Call(method, RpcTarget.Others, NetChannel.State, value);
            return;
        }
        foreach (var player in nearPlayers) view!.Call(method, player, NetChannel.State, value);
    }

    /// <summary>
    /// Whether send tick <paramref name="tick"/> of an owner at <paramref name="from"/> goes only to the players in
    /// <paramref name="near"/> (filled here), or to everybody. Each other player comes with its avatar's place
    /// (none when not known, which counts as near) and whether it is the master. Every <see cref="FAR_EVERY"/>th
    /// tick, and every tick on which nobody is far, goes to everybody in one call.
    /// </summary>
    public static bool toNearOnly<T>(Vector3 from, int tick, IReadOnlyList<(T Player, Vector3? At, bool Master)> others, List<T> near)
    {
        near.Clear();
        if (tick % FAR_EVERY == 0) return false;
        bool anyFar = false;
        foreach (var (player, at, master) in others)
        {
            bool isNear = master || at is not { } a || (a.X - from.X) * (a.X - from.X) + (a.Z - from.Z) * (a.Z - from.Z) <= NEAR * NEAR;
            if (isNear) near.Add(player);
            else anyFar = true;
        }
        return anyFar;
    }

    /// <summary>Moves this copy a step toward the last values received, unless it is already close to them.</summary>
    public void stepCopy(float dt)
    {
        lastPosition = Transform.Position;
        lastRotation = Transform.Rotation;
        if (!movedMoreThan(targetPosition, lastPosition, POSITION_STEP) && !turnedMoreThan(targetRotation, lastRotation, ANGLE_STEP)) return;
        float t = dt * INTERPOLATION_RATE;
        Transform.SetPositionAndRotation(Vector3.Lerp(lastPosition, targetPosition, t),
            Quaternion.Normalize(Quaternion.Lerp(lastRotation, targetRotation, t)));
    }

    /// <summary>More than <paramref name="step"/> apart on any one axis.</summary>
    public static bool movedMoreThan(Vector3 a, Vector3 b, float step) =>
        MathF.Abs(a.X - b.X) > step || MathF.Abs(a.Y - b.Y) > step || MathF.Abs(a.Z - b.Z) > step;

    /// <summary>
    /// Any Euler angle (0 to 360) more than <paramref name="step"/> degrees from the other's, compared as plain
    /// numbers: a turn across 0 counts as a large one, which costs one extra send at most.
    /// </summary>
    public static bool turnedMoreThan(Quaternion a, Quaternion b, float step)
    {
        var ea = VectorMath.ToEuler(a);
        var eb = VectorMath.ToEuler(b);
        return MathF.Abs(ea.X - eb.X) > step || MathF.Abs(ea.Y - eb.Y) > step || MathF.Abs(ea.Z - eb.Z) > step;
    }

    [RemoteCallable]
    public void tellPosition(Vector3 position, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromOwner(owner, info, nameof(tellPosition))) return;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return;
        report(position, Time.RealtimeSinceStartup);
    }

    /// <summary>An owner's report arriving at <paramref name="now"/>: the master measures it, then it is the new target.</summary>
    internal void report(Vector3 position, float now)
    {
        if (NetworkManager.isMaster) checkTeleport(position, now);
        receive(position, now);
    }

    internal void receive(Vector3 position, float now)
    {
        heard = true;
        lastReceived = position;
        targetPosition = position;
        lastReceiveTime = now;
    }

    /// <summary>
    /// The master's measure of an avatar's reports: distances and times add up, and once they cover more than
    /// 3 s the average speed is judged. A kick starts the measure afresh, so a kicked player is reported once.
    /// Only the first report starts it: a report of the origin is a place like any other, so none sets it back.
    /// </summary>
    /// <returns>True when the report got its player kicked.</returns>
    public bool checkTeleport(Vector3 position, float now)
    {
        bool avatar = (CompareTag(Player.TAG_PLAYER) || CompareTag(Player.TAG_ENEMY)) && underModels;
        if (!avatar || !heard)
        {
            distanceSum = verticalSum = elapsedSum = 0f;
            return false;
        }
        float dx = position.X - lastReceived.X;
        float dz = position.Z - lastReceived.Z;
        distanceSum += MathF.Sqrt(dx * dx + dz * dz);
        verticalSum += position.Y - lastReceived.Y;
        elapsedSum += now - lastReceiveTime;
        if (elapsedSum <= CHECK_SPAN) return false;
        float horizontal = distanceSum / elapsedSum;
        float vertical = verticalSum / elapsedSum;
        distanceSum = verticalSum = elapsedSum = 0f;
        if (horizontal <= MAX_HORIZONTAL_SPEED && vertical >= -MAX_FALL_SPEED && vertical <= MAX_RISE_SPEED) return false;
        kick();
        return true;
    }

    private void kick()
    {
        if (owner is not { } player) return;
        RoomControl.kickPlayer(player, $"Kicking {GameObject.Name} for suspected teleport.");
    }

    [RemoteCallable]
    public void tellRotation(Quaternion rotation, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromOwner(owner, info, nameof(tellRotation))) return;
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W)
            || rotation.LengthSquared() < 1e-6f) return;
        targetRotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Master: a peer asks each object's place once as the object appears; a repeat is answered at most once a second.</summary>
    public static readonly AskLimit<int> stateAsks = new(1f, 2f);

    [RemoteCallable]
    public void askStatePosition(NetPlayer asker, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(asker, info, nameof(askStatePosition))) return;
        if (!stateAsks.allow(info.Sender, view?.ViewId ?? 0, nameof(askStatePosition))) return;
        tellStatePosition(asker, targetPosition, targetRotation);
    }

    /// <summary>Master: places the object for one player (for itself at once).</summary>
    public void tellStatePosition(NetPlayer player, Vector3 position, Quaternion rotation)
    {
        if (player.IsLocal) place(position, rotation);
        else view?.Call(nameof(tellStatePosition), player, position, rotation);
    }

    [RemoteCallable]
    public void tellStatePosition(Vector3 position, Quaternion rotation, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellStatePosition))) return;
        if (rotation.LengthSquared() < 1e-6f || !float.IsFinite(rotation.LengthSquared())) rotation = Quaternion.Identity;
        place(position, Quaternion.Normalize(rotation));
    }

    /// <summary>Puts the object at a place outright; the teleport measure starts again from there.</summary>
    public void place(Vector3 position, Quaternion rotation)
    {
        receive(position, Time.RealtimeSinceStartup);
        distanceSum = verticalSum = elapsedSum = 0f;
        targetPosition = position;
        targetRotation = rotation;
        if (underModels) Transform.SetPositionAndRotation(position, rotation);
        if (CompareTag(Player.TAG_PLAYER) && isMine)
        {
            float yaw = VectorMath.ToEuler(rotation).Y;
            Look.yaw = yaw;
            Look.yawReal = yaw;
        }
    }

    private bool seated => GetComponent<Player>()?.vehicle is not null;

    /// <summary>
    /// A copy leaves a vehicle seat where it sits now: it stays there until its owner reports, and the teleport
    /// measure starts afresh, so the ride in the seat is never counted as the player's own pace.
    /// </summary>
    public void restartFrom(Vector3 position, Quaternion rotation)
    {
        targetPosition = lastPosition = position;
        targetRotation = lastRotation = rotation;
        lastReceived = Vector3.Zero;
        lastReceiveTime = 0f;
        distanceSum = verticalSum = elapsedSum = 0f;
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        INTERPOLATION_RATE = 4;
        stateAsks.clear();
    }
}
