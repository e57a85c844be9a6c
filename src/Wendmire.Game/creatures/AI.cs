using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// What every zombie and animal shares. The master made the creature and decides everything about it: it walks
/// the creature's agent, takes its damage, kills it, drops its loot and replaces it later; the other peers ask for
/// its state once and then follow the flags the master sends.
/// </summary>
public class AI : Behaviour, INetworkCreated
{
    private const string LOG = "AI";

    /// <summary>Tag of every creature body part, as the weapons route hits by it.</summary>
    public const string TAG = "Animal";

    /// <summary>
    /// Physics layer of the body parts: one the weapons, the interaction probe and blasts see, and that sight,
    /// drops and placement ignore.
    /// </summary>
    public const int LAYER = 14;

    public const string MODEL = "model";
    public const string RENDERER_PATH = "model/character/model";

    public const float RESPAWN_MIN = 100;
    public const float RESPAWN_MAX = 139;
    public const float LINK_TIME = 0.25f;

    public bool moving;
    public int minDrops;
    public int maxDrops;
    public float chanceDrop;
    public string loot = "";
    public bool dead;
    public Animifier? anim;
    public NavAgent? agent;
    public int health;
    public int maxHealth = 100;
    public int speed = 5;
    public int xp;
    public float linkStart;

    /// <summary>The creature's network view and who made it; set when the object is created on this peer.</summary>
    public NetView? view;
    public NetworkBinding? binding;

    protected static NetClient client => NetworkManager.client;

    public virtual void alert(int value) { }

    public virtual void setupServer() { }

    public virtual void attract(Vector3 position) { }

    public virtual void die() { }

    public virtual void setupClient() { }

    public void onNetworkCreated(NetworkBinding created)
    {
        binding = created;
        view = created.view;
        if (SpawnAnimals.modelsOf() is { } models) Transform.SetParent(models.Transform, true);
        anim = Transform.Find(MODEL)?.GetComponent<Animifier>();
    }

    protected override void Start()
    {
        // Only the master makes creatures; one anybody else made is nobody's creature and goes at once.
        if (binding is not null && !isMasterActor(binding.owner.ActorNumber))
        {
            Log.Debug(LOG, $"{GameObject.Name} made by {binding.owner} destroyed: only the master makes creatures");
            EngineObject.Destroy(GameObject);
            return;
        }
        anim ??= Transform.Find(MODEL)?.GetComponent<Animifier>();
        if (NetworkManager.isMaster)
        {
            Transform.Rotation = VectorMath.Euler(0, GameRandom.Range(0, 360), 0);
            agent = GameObject.AddComponent<NavAgent>();
            agent.Speed = speed;
            agent.Acceleration = 64;
            agent.AngularSpeed = 720;
            agent.StoppingDistance = 1;
            agent.Radius = 0.5f;
            agent.AvoidancePriority = 99;
            agent.AutoTraverseOffMeshLink = false;
            agent.Enabled = false;
            health = maxHealth;
            setupServer();
            if (ServerConfig.dedicated && Transform.Find(RENDERER_PATH)?.GetComponent<MeshRenderer>() is { } body) body.Enabled = false;
        }
        else view?.Call("askAllAI", RpcTarget.MasterClient, client.LocalPlayer);
        setupClient();
    }

    /// <summary>A peer is answered its state pull of one creature at most this often, in real seconds.</summary>
    public const float STATE_PULL_INTERVAL = 2f;

    private readonly Dictionary<NetPlayer, float> pulled = new();

    /// <summary>
    /// Master: whether a state pull from this peer is answered now. An honest peer asks once when the creature
    /// appears; a peer that asks again and again is answered once per interval, with a debug line for the rest.
    /// </summary>
    protected bool answerPull(NetPlayer asker)
    {
        float now = Time.RealtimeSinceStartup;
        if (pulled.TryGetValue(asker, out float last) && now - last < STATE_PULL_INTERVAL)
        {
            Log.Debug(LOG, $"\"askAllAI\" from {asker} on {GameObject.Name} ignored: asked again within {STATE_PULL_INTERVAL} s");
            return false;
        }
        pulled[asker] = now;
        return true;
    }

    /// <summary>The actor numbers the master has ("0" before a room, "-1" offline, "1" online).</summary>
    public static bool isMasterActor(int actor) => actor is 0 or -1 or 1;

    // ---- flags every peer mirrors ----

    [RemoteCallable]
    public void tellMoving(bool value, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellMoving))) return;
        moving = value;
    }

    [RemoteCallable]
    public void tellDead(RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellDead))) return;
        die();
    }

    /// <summary>Master: tells every peer the creature walks or stands, unless they know it already.</summary>
    protected void sendMoving(bool value)
    {
        if (moving != value) view?.Call(nameof(tellMoving), RpcTarget.All, value);
    }

    // ---- damage ----

    /// <summary>
    /// Master: takes <paramref name="amount"/> off the creature's health. At 0 the creature dies on every peer,
    /// may drop loot where it lies, turns its body and is replaced 100 to 139 s later. Weapons, fists, blasts,
    /// vehicles and traps all hurt creatures through here; a dead creature, or a call on another peer, changes
    /// nothing.
    /// </summary>
    /// <returns>True when this damage killed the creature (the caller's kill accounting reads it).</returns>
    public bool damage(int amount)
    {
        if (!NetworkManager.isMaster || dead) return false;
        health -= amount;
        if (health > 0) return false;
        if (view is not null) view.Call(nameof(tellDead), RpcTarget.All);
        else die();
        dropLoot();
        Transform.Rotation = VectorMath.Euler(0, GameRandom.Range(0, 360), 0);
        Invoke(nameof(respawn), GameRandom.Range((int)RESPAWN_MIN, (int)RESPAWN_MAX + 1));
        return true;
    }

    /// <summary>Loot falls when a draw beats <see cref="chanceDrop"/>; the count's bound is drawn again before each item.</summary>
    internal void dropLoot()
    {
        if (!(GameRandom.Value > chanceDrop)) return;
        var at = Transform.Position;
        for (int dropped = 0; dropped < GameRandom.Range(minDrops, maxDrops + 1); dropped++)
        {
            int id = Data.LootTables.getLootItem(loot);
            if (id >= 0) SpawnItems.dropItem(id, at);
        }
    }

    /// <summary>Timer target: the body goes and a new creature comes at a spawn point.</summary>
    public void respawn() => SpawnAnimals.respawn(GameObject);

    // ---- off-mesh links ----

    /// <summary>
    /// Master: one step of carrying the creature over the link its agent stands at. Every crossing takes a
    /// quarter of a real second whatever its length, then the creature stands at the far end and walks on.
    /// </summary>
    public void traverse()
    {
        if (agent is null || !agent.IsOnOffMeshLink) return;
        float now = Time.RealtimeSinceStartup;
        if (linkStart == 0) linkStart = now;
        var start = agent.LinkStart;
        var end = agent.LinkEnd;
        if (now - linkStart >= LINK_TIME)
        {
            linkStart = 0;
            Transform.Position = end;
            agent.CompleteOffMeshLink();
            agent.Resume();
            return;
        }
        Transform.Position = Vector3.Lerp(start, end, 4 * (now - linkStart));
        Transform.Rotation = yawToward(start, end);
    }

    /// <summary>
    /// Whether the walk to a point is over: within .75 m of it on x and z, or standing where the agent stopped
    /// short of it by its stopping distance (1 m, so it would otherwise never come within .75 m and walk on the
    /// spot for ever).
    /// </summary>
    protected bool arrived(Vector3 destination)
    {
        var z = Transform.Position;
        if (MathF.Abs(destination.X - z.X) < 0.75f && MathF.Abs(destination.Z - z.Z) < 0.75f) return true;
        if (agent is not { Enabled: true, HasPath: true } a || a.IsOnOffMeshLink) return false;
        return a.RemainingDistance <= a.StoppingDistance + 0.1f && a.Velocity.LengthSquared() < 0.25f;
    }

    /// <summary>The rotation that faces from one point to another on the ground (the creatures' own yaw formula).</summary>
    public static Quaternion yawToward(Vector3 from, Vector3 to) =>
        VectorMath.Euler(0, 90 - MathF.Atan2(to.Z - from.Z, to.X - from.X) * 180f / MathF.PI, 0);

    /// <summary>
    /// The death both kinds share: the flag, no more walking and no more ticks, the death clip as the stance, and
    /// the body parts' colliders gone, so the body takes no more hits.
    /// </summary>
    protected void fallDead(IEnumerable<string> bonePaths, string tick)
    {
        dead = true;
        dropAgent();
        CancelInvoke(tick);
        anim?.play("");
        anim?.stance("dead");
        dropBoneColliders(bonePaths);
    }

    /// <summary>
    /// Master: every piece of a barricade or structure within 2 m, with its root and item id, in the order the
    /// physics query gives them; a piece whose parent is not named by an item id is skipped.
    /// </summary>
    protected IEnumerable<(Collider piece, Transform root, int id)> piecesAround()
    {
        // Into the creature's own buffer, grown when full so nothing is cut off: a crowd's probes each made a
        // list and an array. A creature's own probe never runs inside another of its probes.
        int n;
        while ((n = Physics.OverlapSphereNonAlloc(Transform.Position, 2f, around, LayerMasks.CREATURE_MASK, TriggerInteraction.Collide)) == around.Length)
            around = new Collider[around.Length * 2];
        if (n == 0) yield break;
        var found = around[..n];
        foreach (var c in found)
        {
            if (dead) yield break;
            if (c.Transform.Parent is not { } parent || !int.TryParse(parent.GameObject.Name, System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture, out int id)) continue;
            yield return (c, parent, id);
        }
    }

    private Collider[] around = new Collider[16];

    /// <summary>Destroys the colliders of the named bones under "model/character/skeleton", so the body takes no more hits.</summary>
    protected void dropBoneColliders(IEnumerable<string> bonePaths)
    {
        foreach (var path in bonePaths)
            if (Transform.Find(path) is { } bone)
                foreach (var c in bone.GetComponents<Collider>()) EngineObject.Destroy(c);
    }

    /// <summary>Stops and removes the agent: a dead creature walks no more.</summary>
    protected void dropAgent()
    {
        if (agent is not null) EngineObject.Destroy(agent);
        agent = null;
    }

    /// <summary>The local player's avatar and its vitals, when the local player lives; none on a dedicated host.</summary>
    protected static (GameObject avatar, Life life)? localPlayer()
    {
        if (!EngineObject.IsAlive(Player.model) || Player.model!.GetComponent<Life>() is not { } life || life.dead) return null;
        return (Player.model, life);
    }
}
