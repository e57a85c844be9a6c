using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;
using Wendmire.Game.Morvane;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The component on every networked avatar. On the owner's peer the avatar is a first-person rig whose pose goes to
/// the others; everywhere else it is a third-person body animated from that pose. The master watches every avatar:
/// it pulls an avatar that fell through the world back up, keeps a short movement estimate for the weapons and
/// times the owner's speed packets, kicking the players that cheat.
/// </summary>
public partial class Player : Singleton<Player>, INetworkCreated
{
    private const string LOG = "Player";

    public const string PREFAB = "Prefabs/Game/player";
    public const string FIRST_PERSON = AvatarBody.FIRST_PERSON;
    public const string THIRD_PERSON = AvatarBody.THIRD_PERSON;
    public const string NAV = AvatarBody.NAV;
    public const string SPINE = AvatarBody.SPINE;
    public const string BODY_MODEL = AvatarBody.MODEL;
    public const string TAG_PLAYER = "Player";
    public const string TAG_ENEMY = "Enemy";
    public const int LAYER_ENEMY = LevelLayers.ENEMY;

    public const float NOCLIP_PERIOD = 4f;
    public const float PREDICT_PERIOD = 0.1f;
    public const float SPEED_PACKET_PERIOD = 5f;

    /// <summary>A window of speed packets that averages less than this apart came too fast.</summary>
    public const float SPEED_PACKET_LIMIT = 4f;

    /// <summary>
    /// The master times the speed packets. A host whose own clock is not the wall clock (a test stepping frames
    /// faster than real time) turns it off, or every player would look like a speeder.
    /// </summary>
    public static bool checkSpeed = true;

    /// <summary>The local player's avatar; none until it is spawned, after it is removed, and on a dedicated host.</summary>
    public static GameObject? model;

    public static Inventory? inventory;
    public static Equipment? equipment;
    public static Clothes? clothes;
    public static Life? life;
    public static Skills? skills;

    /// <summary>Real time at which the local avatar started or last respawned.</summary>
    public static float spawned = float.MinValue;

    /// <summary>The user this avatar belongs to; none until the user's record and the avatar have met.</summary>
    public NetworkUser? owner;

    /// <summary>The vehicle the avatar sits in, or none.</summary>
    public GameObject? vehicle;

    /// <summary>The master's estimate of where the avatar is heading, for the weapons' hit checks.</summary>
    public Vector3 prediction;

    /// <summary>The character's arm side; mirrors the lean on remote bodies.</summary>
    public bool arm;

    public int action;
    public int stance;
    public int lean;
    public int angle;
    public bool moving;

    // Own avatar: what was sent last. Remote avatar: what the animation was chosen from last (none yet).
    private int lastAction = -1;
    private int lastStance = -1;
    private int lastLean;
    private int lastAngle;
    private bool lastMoving;

    // The master's speed check, on the service's clock; and the owner's next packet, on the real-time clock.
    internal double lastPacket;
    private float intervalSum;
    private int packetCount;
    private float nextPacket = float.MaxValue;

    private Vector3 lastPosition;
    private Vector3 direction;
    private Vector3 lastDirection;

    private FancyAnimifier? animator;
    private Transform? spine;
    private float leanSmooth;
    private float pitchSmooth;
    private Quaternion lastSpine = new(float.NaN, float.NaN, float.NaN, float.NaN);

    private bool saveOnDestroy;

    /// <summary>No clip has a longer name; a longer one from the wire is dropped unread.</summary>
    public const int MAX_CLIP_NAME = 64;

    /// <summary>The remote body's spine bend as it is shown now: forward pitch and sideways lean, in degrees.</summary>
    public float spinePitch => pitchSmooth;
    public float spineLean => leanSmooth;

    /// <summary>The avatar's view; none on an avatar that was not made through the network.</summary>
    public NetView? view { get; private set; }

    /// <summary>The network player who owns the avatar: the owner of its view.</summary>
    public NetPlayer? network;

    /// <summary>The avatar is the local player's own.</summary>
    public bool isMine { get; private set; }

    private static NetClient client => NetworkManager.client;

    public void onNetworkCreated(NetworkBinding binding)
    {
        view = binding.view;
        network = binding.owner;
        isMine = binding.isMine;
        lastPacket = client.ServerTime;
        saveOnDestroy = (ServerConfig.clientSaves && isMine) || NetworkManager.isMaster;
        if (!isMine)
        {
            destroyChild(FIRST_PERSON);
            // The owner moves it; here it follows what the owner reports.
            if (GetComponent<Movement>() is { } walker) walker.Enabled = false;
            if (GetComponent<Stance>() is { } stance) stance.Enabled = false;
            if (GetComponent<Footsteps>() is { } steps) steps.Enabled = false;
            // Only the owner's avatar pushes against the world: a copy that pushed too would lift the two players
            // onto each other's heads, each peer's push feeding the other's.
            if (GetComponent<CharacterController>() is { } control) control.Enabled = false;
            Transform.Find(THIRD_PERSON)?.GameObject.SetActive(true);
            GameObject.Tag = TAG_ENEMY;
            GameObject.Layer = LAYER_ENEMY;
            animator = Transform.Find(THIRD_PERSON)?.GetComponent<FancyAnimifier>();
            spine = Transform.Find(SPINE);
        }
        else
        {
            destroyChild(THIRD_PERSON);
            Transform.Find(FIRST_PERSON)?.GameObject.SetActive(true);
            GameObject.Tag = TAG_PLAYER;
            GameObject.Layer = LevelLayers.PLAYER;
            if (GraphicsOptions.blur && Camera.Main is { } main) main.FarClipPlane = 700f;
            // The avatar's camera set-up: the settings' cull distances and image effects.
            GraphicsOptions.applyCullDistances();
            GraphicsMenu.load();
            bind();
        }
    }

    private void destroyChild(string name)
    {
        if (Transform.Find(name) is not { } child) return;
        // Gone from the path lookups at once, so nothing finds the half that this peer does not use.
        child.GameObject.SetActive(false);
        child.SetParent(null, false);
        Destroy(child.GameObject);
    }

    /// <summary>Binds the avatar to the record of the player who owns its view, when there is one.</summary>
    private void bind()
    {
        if (network is not { } player || NetworkUserList.findUser(player) is not { } user) return;
        bindTo(user);
    }

    private void bindTo(NetworkUser user)
    {
        owner = user;
        user.avatar = GameObject;
        GameObject.Name = user.name;
    }

    protected override void Start()
    {
        lastPosition = Transform.Position;
        direction = lastDirection = Vector3.Zero;
        if (SpawnPlayers.model?.Transform.Find(SpawnPlayers.MODELS) is { } models) Transform.SetParent(models, true);
        bool master = NetworkManager.isMaster;
        if (master)
        {
            InvokeRepeating(nameof(antinoclip), NOCLIP_PERIOD, NOCLIP_PERIOD);
            InvokeRepeating(nameof(predict), 0f, PREDICT_PERIOD);
            Transform.Find(NAV)?.GameObject.SetActive(true);
            if (ServerConfig.dedicated && Transform.Find(BODY_MODEL)?.GetComponent<MeshRenderer>() is { } body) body.Enabled = false;
        }
        if (master || isMine) bind();
        if (isMine)
        {
            inventory = GetComponent<Inventory>();
            equipment = GetComponent<Equipment>();
            clothes = GetComponent<Clothes>();
            life = GetComponent<Life>();
            skills = GetComponent<Skills>();
            float now = Time.RealtimeSinceStartup;
            nextPacket = now + 1f;
            spawned = now;
        }
        else if (!master && view is { } v)
        {
            v.Call(nameof(askAllPlayer), RpcTarget.MasterClient, client.LocalPlayer);
        }
    }

    // ---- the pose ----------------------------------------------------------------------------------------------

    /// <summary>The action code of the local player, first match wins.</summary>
    public static int computeAction(bool seated, bool dead, bool bagOpen, bool climbing, bool swimming, int heldId)
    {
        if (seated) return 7;
        if (dead) return 4;
        if (bagOpen) return 2;
        if (climbing) return 5;
        if (swimming) return 6;
        if (heldId == -1) return 0;
        if (heldId is 7004 or 7014) return 9;
        if (ItemCategory.getCategory(heldId) == 7) return 3;
        if (heldId is 8001 or 8008) return 8;
        return 1;
    }

    /// <summary>The lean as it goes on the wire: whole degrees, toward zero.</summary>
    public static int leanCode(float lookLean) => (int)lookLean;

    /// <summary>The look pitch as it goes on the wire: tens of degrees, toward zero.</summary>
    public static int angleCode(float lookPitch) => (int)(lookPitch / 10f);

    protected override void Update()
    {
        if (isMine) updateOwn();
        else updateRemote();
        keepSaved(Time.UnscaledTime);
    }

    private void updateOwn()
    {
        action = computeAction(Movement.vehicle is not null || vehicle is not null, life is { dead: true }, HUDInventory.isOpen,
            Movement.isClimbing, Movement.isSwimming, Equipment.id);
        lean = leanCode(Look.lean);
        angle = angleCode(Look.pitch);
        moving = Movement.isMoving;
        stance = Stance.state;
        if (view is { } v)
        {
            if (action != lastAction) v.Call(nameof(tellAction), RpcTarget.Others, action);
            if (lean != lastLean) v.Call(nameof(tellLean), RpcTarget.Others, lean);
            if (angle != lastAngle) v.Call(nameof(tellAngle), RpcTarget.Others, angle);
            if (moving != lastMoving) v.Call(nameof(tellMoving), RpcTarget.Others, moving);
            if (stance != lastStance) v.Call(nameof(tellStance), RpcTarget.Others, stance);
        }
        lastAction = action;
        lastLean = lean;
        lastAngle = angle;
        lastMoving = moving;
        lastStance = stance;

        float now = Time.RealtimeSinceStartup;
        if (now - nextPacket > SPEED_PACKET_PERIOD)
        {
            nextPacket = now;
            if (!NetworkManager.isMaster) view?.Call(nameof(speedPacket), RpcTarget.MasterClient);
        }
    }

    private void updateRemote()
    {
        if (action == lastAction && stance == lastStance && moving == lastMoving) return;
        var (shot, loop) = remoteChange(action, stance, moving, lastAction, lastStance);
        lastAction = action;
        lastStance = stance;
        lastMoving = moving;
        if (animator is null) return;
        if (shot is not null) animator.play(shot);
        if (loop is not null) animator.stance(loop);
    }

    /// <summary>
    /// What a remote body does when its pose changed: a one-shot to play, and the loop clip to take ("" clears
    /// it; none keeps the one it has). A body that lies dead does not fall again when only its moving flag flips.
    /// </summary>
    public static (string? shot, string? loop) remoteChange(int action, int stance, bool moving, int lastAction, int lastStance)
    {
        if (action != 4) return (null, loopClip(action, stance, moving));
        return action == lastAction && stance == lastStance ? (null, null) : ("dead", "");
    }

    private static readonly string[] STANCES = ["stand", "crouch", "prone"];

    /// <summary>
    /// The body's looping clip for a pose; none where the pose keeps the clip it has (moving in the bag or dead).
    /// </summary>
    public static string? loopClip(int action, int stance, bool moving)
    {
        string posture = STANCES[Math.Clamp(stance, 0, 2)];
        string motion = moving ? "Move" : "Idle";
        return action switch
        {
            7 => "sat",
            4 => null,
            2 => moving ? null : "bag",
            5 => "ladder" + motion + "Basic",
            6 => "swim" + motion + "Basic",
            9 => posture + motion + "Bow",
            3 => posture + motion + "Gun",
            8 => posture + motion + "Flashlight",
            1 => posture + motion + "Item",
            _ => posture + motion + "Basic",
        };
    }

    protected override void LateUpdate()
    {
        if (isMine || spine is null || spine.LocalRotation == lastSpine) return;
        float t = 8f * Time.DeltaTime;
        leanSmooth = Mathf.Lerp(leanSmooth, -lean, t);
        pitchSmooth = Mathf.Lerp(pitchSmooth, angle * 5f, t);
        // Our skeleton bends forward about the spine's x axis and sideways about its z axis, where a positive
        // angle leans left as the owner's camera does at a lean of 15: the copy leans to the owner's side, and a
        // left-handed character mirrors it.
        spine.LocalRotation *= VectorMath.Euler(pitchSmooth, 0f, arm ? leanSmooth : -leanSmooth);
        lastSpine = spine.LocalRotation;
    }

    [RemoteCallable]
    public void tellAction(int value, RemoteCallInfo info)
    {
        if (fromOwner(info, nameof(tellAction))) action = value;
    }

    [RemoteCallable]
    public void tellLean(int value, RemoteCallInfo info)
    {
        if (fromOwner(info, nameof(tellLean))) lean = value;
    }

    [RemoteCallable]
    public void tellAngle(int value, RemoteCallInfo info)
    {
        if (fromOwner(info, nameof(tellAngle))) angle = value;
    }

    [RemoteCallable]
    public void tellMoving(bool value, RemoteCallInfo info)
    {
        if (fromOwner(info, nameof(tellMoving))) moving = value;
    }

    [RemoteCallable]
    public void tellStance(int value, RemoteCallInfo info)
    {
        if (fromOwner(info, nameof(tellStance))) stance = value;
    }

    [RemoteCallable]
    public void tellPlay(string clip, RemoteCallInfo info)
    {
        if (!fromOwner(info, nameof(tellPlay)) || animator is null) return;
        if (clip.Length > MAX_CLIP_NAME)
        {
            Log.Debug(LOG, $"\"{nameof(tellPlay)}\" from {info.Sender} with an overlong clip name; ignored");
            return;
        }
        animator.play(clip);
    }

    private bool fromOwner(RemoteCallInfo info, string call) => NetworkTrust.fromOwner(network, info, call);

    /// <summary>Plays a one-shot clip on the local avatar's body as the other peers see it.</summary>
    public static void play(string clip)
    {
        if (model?.GetComponent<Player>() is { view: { } v }) v.Call(nameof(tellPlay), RpcTarget.Others, clip);
    }

    [RemoteCallable]
    public void askAllPlayer(NetPlayer asker, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(asker, info, nameof(askAllPlayer))) return;
        if (!NetworkInterpolation.stateAsks.allow(info.Sender, -(view?.ViewId ?? 0), nameof(askAllPlayer))) return;
        view?.Call(nameof(tellAllPlayer), asker, stance, action, lean, angle, moving, owner?.id ?? "");
    }

    [RemoteCallable]
    public void tellAllPlayer(int stance, int action, int lean, int angle, bool moving, string id, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellAllPlayer))) return;
        this.stance = stance;
        this.action = action;
        this.lean = lean;
        this.angle = angle;
        this.moving = moving;
        if (NetworkUserList.findUserByID(id) is { } user) bindTo(user);
    }

    // ---- the master's checks -----------------------------------------------------------------------------------

    [RemoteCallable]
    public void speedPacket(RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !checkSpeed || !fromOwner(info, nameof(speedPacket))) return;
        countSpeedPacket(info.ServerTimestamp);
    }

    /// <summary>Counts one speed packet stamped at <paramref name="timestamp"/>; a window of four that came too fast kicks.</summary>
    /// <returns>True when the packet got its player kicked.</returns>
    public bool countSpeedPacket(double timestamp)
    {
        bool kicked = false;
        packetCount++;
        intervalSum += (float)(timestamp - lastPacket);
        if (packetCount > 3)
        {
            if (intervalSum / packetCount < SPEED_PACKET_LIMIT)
            {
                kick("speedhacks");
                kicked = true;
            }
            intervalSum = 0f;
            packetCount = 0;
        }
        lastPacket = timestamp;
        return kicked;
    }

    /// <summary>Moves the master's estimate of the avatar's heading on by one sample.</summary>
    public void predict()
    {
        var position = Transform.Position;
        direction = position != lastPosition ? Vector3.Normalize(position - lastPosition) * 1.5f : Vector3.Zero;
        lastPosition = position;
        if (direction == lastDirection) prediction = direction;
        lastDirection = direction;
    }

    /// <summary>Puts an avatar that is under the ground or deep under the water back on top, and kicks its owner.</summary>
    public void antinoclip() => checkNoclip();

    /// <returns>True when the avatar was put back and its player kicked.</returns>
    public bool checkNoclip()
    {
        var position = Transform.Position;
        float ground = Ground.height(position.X, position.Y, position.Z);
        if (position.Y < ground - 1f)
        {
            Transform.Position = new Vector3(position.X, ground + 5f, position.Z);
        }
        else if (position.Y < Ocean.level - 3f)
        {
            Transform.Position = new Vector3(position.X, Ocean.level + 5f, position.Z);
        }
        else
        {
            return false;
        }
        kick("noclip");
        return true;
    }

    /// <summary>Kicks the avatar's owner for a reason, naming the avatar (its user's name).</summary>
    public void kick(string reason)
    {
        if (network is not { } player) return;
        RoomControl.kickPlayer(player, $"Kicking {GameObject.Name} for {reason}.");
    }

    /// <summary>The avatar goes (its owner left, the map unloads): the peer that keeps the character saves it.</summary>
    internal void saveAsItGoes()
    {
        if (saveOnDestroy) save();
    }

    // Ending the game (Ctrl+C, a termination signal, the window closed) unloads no map, so the save that leaving
    // makes as the avatar goes happens here instead.
    protected override void OnApplicationQuit()
    {
        if (saveOnDestroy) save();
    }

    // The events other parts report about the local player; nothing listens to them yet.
    public static void killedPlayer() { }
    public static void killedAnimal() { }
    public static void killedZombie() { }
    public static void collectedResource() { }
    public static void tookItem() { }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        checkSpeed = true;
        model = null;
        inventory = null;
        equipment = null;
        clothes = null;
        life = null;
        skills = null;
        spawned = float.MinValue;
    }
}
