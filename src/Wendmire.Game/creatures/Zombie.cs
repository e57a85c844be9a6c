using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// A zombie: it hears and sees players, chases and mauls them, walks to noises, breaks what stands in its way
/// and steps into traps. Each peer tests only its own player against it and asks the master for agro or a maul;
/// the master decides the rest on a tick that slows right down while the zombie rests.
/// </summary>
public class Zombie : AI
{
    private const string LOG = "Zombie";

    public const int IDLES = 7;
    public const int ATTACKS = 7;
    public const int AGROS = 7;

    public const string NAME = "zombie";
    public const string SOUNDS = "Sounds/Animals/Zombie/";
    public const string FLESH_SOUND = "Sounds/Impacts/flesh";
    public const string FLESH_EFFECT = "Effects/flesh";
    public const string MAULED = "You were mauled by a zombie!";

    /// <summary>The chase gives up when the target is farther than this on x or z.</summary>
    public const float LEASH = 64f;

    /// <summary>The maul box: within this on x and z and <see cref="MAUL_HEIGHT"/> on y.</summary>
    public const float MAUL_REACH = 1.25f;
    public const float MAUL_HEIGHT = 2f;

    /// <summary>
    /// The master's allowance for lag and movement when it checks where an asking player stands: the farthest
    /// any player can be heard, and the maul box, each grown by a few metres.
    /// </summary>
    public const float HEARING_MARGIN = 8f;
    public const float MAUL_MARGIN = 2.5f;
    public const int LOUDEST = 48;

    /// <summary>The bones whose colliders go when the zombie dies.</summary>
    public static readonly string[] BONES =
    [
        "spine", "spine/neck", "spine/leftShoulder/leftArmUpper", "spine/leftShoulder/leftArmUpper/leftArmLower",
        "spine/rightShoulder/rightArmUpper", "spine/rightShoulder/rightArmUpper/rightArmLower",
        "leftHip/leftLegUpper", "leftHip/leftLegUpper/leftLegLower", "rightHip/rightLegUpper", "rightHip/rightLegUpper/rightLegLower",
    ];

    public const string SKELETON = "model/character/skeleton/";

    public bool agro;
    public bool search;
    public GameObject? target;
    public Vector3 searchPoint;
    public GameObject? obstacle;
    public float lastAttack;
    public float lastMaul;
    public byte variant;

    // The stance clips by variant, named once: every tick of a crowd named its clip afresh.
    private static readonly string[] MOVES = [.. Enumerable.Range(0, 6).Select(v => "move_" + v)];
    private static readonly string[] IDLES_STANCES = [.. Enumerable.Range(0, 6).Select(v => "idle_" + v)];

    private bool ticking;

    private static readonly Vector3 up = new(0, 1, 0);

    public override void setupServer() =>
        variant = (byte)(GameRandom.Value <= 0.8f ? GameRandom.Range(0, 4) : GameRandom.Range(4, 6));

    public override void setupClient()
    {
        Invoke(nameof(tick), GameRandom.Range(0f, 1f));
        GameObject.Name = NAME;
    }

    public override void attract(Vector3 position)
    {
        if (dead || agro) return;
        if (NetworkManager.isMaster) askAttract(position);
        else view?.Call(nameof(askAttract), RpcTarget.MasterClient, position);
    }

    public override void die() => fallDead(BONES.Select(b => SKELETON + b), nameof(tick));

    // ---- the tick ----

    /// <summary>Timer target: the local player's check on every peer, then the master's decision.</summary>
    public void tick()
    {
        if (dead)
        {
            anim?.play("dead");
            anim?.stance("");
            return;
        }
        ticking = true;
        try
        {
            checkLocalPlayer();
            float period;
            if (NetworkManager.isMaster) period = decide();
            else period = agro || search ? GameRandom.Range(0.25f, 0.35f) : GameRandom.Range(2.5f, 2.6f);
            // One chain of ticks only: whatever else asked for a tick meanwhile is folded into this one.
            CancelInvoke(nameof(tick));
            Invoke(nameof(tick), period);
        }
        finally
        {
            ticking = false;
        }
        if (!dead) anim?.stance((moving ? MOVES : IDLES_STANCES)[Math.Min((int)variant, MOVES.Length - 1)]);
        else
        {
            anim?.play("dead");
            anim?.stance("");
        }
    }

    /// <summary>Runs the tick now instead of at its time (a player or a noise was just noticed).</summary>
    private void tickNow()
    {
        // Asked from inside a tick (the master's own player): the running tick decides right after.
        if (ticking) return;
        CancelInvoke(nameof(tick));
        tick();
    }

    private void checkLocalPlayer()
    {
        if (localPlayer() is not { } local) return;
        var z = Transform.Position;
        var p = local.avatar.Transform.Position;
        int r = Stance.range;
        float now = Time.RealtimeSinceStartup;
        if (!hears(z, p, r))
        {
            lastMaul = now;
            return;
        }
        if ((!agro && !search) || GameRandom.Value > 0.8f)
            if (sees(z, p)) ask(nameof(askAgro));
        if (Movement.vehicle is not null || !inMaulBox(z, p))
        {
            lastMaul = now;
            return;
        }
        if (now - lastMaul > 0.5f)
        {
            lastMaul = now;
            if (sees(z, p)) ask(nameof(askMaul));
        }
    }

    /// <summary>
    /// A clear line from the zombie's chest to the player's. The line stops short of the player: the local avatar's
    /// own body stands on a layer that blocks sight, and must not hide the player from the zombie.
    /// </summary>
    private static bool sees(Vector3 zombie, Vector3 player)
    {
        var from = zombie + up;
        var to = player + up;
        var d = to - from;
        float length = d.Length();
        if (length > OWN_BODY) to -= d / length * OWN_BODY;
        return LayerMasks.isLineClear(from, to);
    }

    /// <summary>How far short of the player the sight line stops: past the avatar's capsule.</summary>
    public const float OWN_BODY = 0.6f;

    /// <summary>Within hearing of a noise range: under the range on x and z, and under half of it (whole metres) on y.</summary>
    public static bool hears(Vector3 zombie, Vector3 player, int range) =>
        MathF.Abs(zombie.X - player.X) < range && MathF.Abs(zombie.Z - player.Z) < range && MathF.Abs(zombie.Y - player.Y) < range / 2;

    public static bool inMaulBox(Vector3 zombie, Vector3 player) =>
        MathF.Abs(zombie.X - player.X) < MAUL_REACH && MathF.Abs(zombie.Z - player.Z) < MAUL_REACH && MathF.Abs(zombie.Y - player.Y) < MAUL_HEIGHT;

    private void ask(string call)
    {
        var me = client.LocalPlayer;
        if (NetworkManager.isMaster)
        {
            if (call == nameof(askAgro)) askAgro(me);
            else askMaul(me);
        }
        else view?.Call(call, RpcTarget.MasterClient, me);
    }

    /// <summary>The master's decision; returns the delay to the next tick.</summary>
    private float decide()
    {
        var z = Transform.Position;
        if (agent is { IsOnOffMeshLink: true })
        {
            traverse();
            return 0.03f;
        }
        if ((agro || search) && GameRandom.Value > 0.975f)
            NetworkSounds.askSound(SOUNDS + "agro_" + GameRandom.Range(0, AGROS), z, 0.5f, GameRandom.Range(0.9f, 1.1f), 0.5f);
        else if (!agro && !search && GameRandom.Value > 0.975f)
            NetworkSounds.askSound(SOUNDS + "idle_" + GameRandom.Range(0, IDLES), z, 0.5f, GameRandom.Range(0.9f, 1.1f), 0.5f);

        if (agro && EngineObject.IsAlive(target))
        {
            var t = target!.Transform.Position;
            bool targetDead = target.GetComponent<Life>() is { dead: true };
            if (MathF.Abs(z.X - t.X) > LEASH || MathF.Abs(z.Z - t.Z) > LEASH || targetDead)
            {
                restAgent();
                obstacle = null;
                target = null;
                sendAgro(false);
            }
            else if (!EngineObject.IsAlive(obstacle))
            {
                obstacle = null;
                var player = target.GetComponent<Player>();
                var destination = t + (player?.prediction ?? Vector3.Zero);
                walkTo(destination);
                if (!arrived(destination))
                {
                    sendMoving(true);
                    if (!EngineObject.IsAlive(player?.vehicle)) probe();
                    else obstacle = player!.vehicle;
                }
                else
                {
                    sendMoving(false);
                    sendSearch(false);
                }
            }
            else attackObstacle();
            return GameRandom.Range(0.25f, 0.35f);
        }
        if (!search || searchPoint == Vector3.Zero)
        {
            restAgent();
            // A target whose object is gone (the player left) counts as none: the zombie rests with agro still set.
            if (EngineObject.IsAlive(target)) sendAgro(false);
            target = null;
            if (searchPoint != Vector3.Zero)
            {
                searchPoint = Vector3.Zero;
                sendSearch(false);
            }
            obstacle = null;
            sendMoving(false);
            return GameRandom.Range(2.2f, 2.6f);
        }
        if (!EngineObject.IsAlive(obstacle))
        {
            obstacle = null;
            walkTo(searchPoint);
            if (!arrived(searchPoint))
            {
                sendMoving(true);
                probe();
            }
            else
            {
                searchPoint = Vector3.Zero;
                sendMoving(false);
                sendSearch(false);
            }
        }
        if (EngineObject.IsAlive(obstacle)) attackObstacle();
        return GameRandom.Range(0.25f, 0.35f);
    }

    private void walkTo(Vector3 destination)
    {
        if (agent is null) return;
        agent.Enabled = true;
        agent.Resume();
        agent.SetDestination(destination);
    }

    private void restAgent()
    {
        if (agent is null || !agent.Enabled) return;
        agent.Stop();
        agent.Enabled = false;
    }

    private void sendAgro(bool value)
    {
        if (agro != value) view?.Call(nameof(tellAgro), RpcTarget.All, value);
    }

    private void sendSearch(bool value)
    {
        if (search != value) view?.Call(nameof(tellSearch), RpcTarget.All, value);
    }

    // ---- obstacles and traps ----

    /// <summary>
    /// Master: what lies within 2 m on the barricade and structure layers. A solid piece or a fence becomes the
    /// obstacle (a later one wins); a trap hurts the zombie and takes wear; a placed explosive goes off.
    /// </summary>
    private void probe()
    {
        var z = Transform.Position;
        foreach (var (c, parent, id) in piecesAround())
        {
            if (BarricadeInfo.isSolid(id))
            {
                obstacle = c.GameObject;
                continue;
            }
            if (BarricadeInfo.isFence(id)) obstacle = c.GameObject;
            hitByTrap(this, c, parent, id, z);
        }
    }

    /// <summary>Master: a creature stepping into a trap or onto a placed explosive (zombies and animals alike).</summary>
    internal static void hitByTrap(AI creature, Collider c, Transform parent, int id, Vector3 at)
    {
        int hurt = BarricadeInfo.getDamage(id);
        string name = parent.GameObject.Name;
        if (hurt != 0 && (name is not ("16009" or "16021") || CreatureTargets.isPowered(c)))
        {
            creature.damage(hurt);
            CreatureTargets.damageBarricade(parent.Position, 10);
            NetworkSounds.askSound(FLESH_SOUND, at + up, 0.5f, GameRandom.Range(0.9f, 1.1f), 0.25f);
            NetworkEffects.askEffect(FLESH_EFFECT, at + up, Quaternion.Identity, -1);
        }
        else if (ExplosiveStats.getDamage(id) != 0) CreatureTargets.explodeTrap(parent.Position);
    }

    private void attackObstacle()
    {
        var o = obstacle!;
        var z = Transform.Position;
        float now = Time.RealtimeSinceStartup;
        walkTo(o.Transform.Position);
        switch (o.Tag)
        {
            case "Barricade":
                if (now - lastAttack > 0.5f)
                {
                    lastAttack = now;
                    if (LayerMasks.isLineClear(z + up, o.Transform.Position + up))
                    {
                        CreatureTargets.damageBarricade(o.Transform.Parent?.Position ?? o.Transform.Position, 10);
                        hitFeedback(o.Transform.Position);
                    }
                }
                sendMoving(false);
                break;
            case "Structure":
                if (now - lastAttack > 0.5f)
                {
                    lastAttack = now;
                    CreatureTargets.damageStructure(o.Transform.Parent?.Position ?? o.Transform.Position, 10);
                    hitFeedback(o.Transform.Position);
                }
                sendMoving(false);
                break;
            case "Vehicle":
                var v = o.Transform.Position;
                var seated = target?.GetComponent<Player>()?.vehicle;
                if (MathF.Abs(z.X - v.X) > 6 || MathF.Abs(z.Y - v.Y) > 6 || MathF.Abs(z.Z - v.Z) > 6 || !EngineObject.IsAlive(target) || !EngineObject.IsAlive(seated))
                    obstacle = null;
                else if (now - lastAttack > 0.5f)
                {
                    lastAttack = now;
                    int left = CreatureTargets.damageVehicle(o, 2);
                    view?.Call(nameof(swing), RpcTarget.All);
                    face(v);
                    if (left <= 0) obstacle = null;
                    attackSound(1);
                }
                sendMoving(false);
                break;
        }
    }

    private void hitFeedback(Vector3 at)
    {
        view?.Call(nameof(swing), RpcTarget.All);
        face(at);
        attackSound(1);
    }

    private void face(Vector3 p) => Transform.Rotation = yawToward(Transform.Position, p);

    private void attackSound(float minDistance) =>
        NetworkSounds.askSound(SOUNDS + "attack_" + GameRandom.Range(0, ATTACKS), Transform.Position, 0.75f, GameRandom.Range(0.9f, 1.1f), minDistance);

    // ---- requests to the master ----

    /// <summary>The sender's avatar on the master, when the call names the sender and the avatar stands within reach.</summary>
    private GameObject? asker(NetPlayer player, RemoteCallInfo info, string call, float reachXZ, float reachY)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(player, info, call)) return null;
        var o = NetworkUserList.findUserModel(player);
        if (!EngineObject.IsAlive(o)) return null;
        var d = o!.Transform.Position - Transform.Position;
        if (MathF.Abs(d.X) > reachXZ || MathF.Abs(d.Z) > reachXZ || MathF.Abs(d.Y) > reachY)
        {
            Log.Debug(LOG, $"\"{call}\" from {info.Sender} ignored: the avatar stands too far from the zombie");
            return null;
        }
        return o;
    }

    [RemoteCallable]
    public void askAgro(NetPlayer player, RemoteCallInfo info)
    {
        if (asker(player, info, nameof(askAgro), LOUDEST + HEARING_MARGIN, LOUDEST / 2 + HEARING_MARGIN) is not null) askAgro(player);
    }

    /// <summary>Master: the player was heard and seen; the zombie chases the nearest one that asks.</summary>
    public void askAgro(NetPlayer player)
    {
        if (dead) return;
        var o = NetworkUserList.findUserModel(player);
        if (!EngineObject.IsAlive(o)) return;
        if (EngineObject.IsAlive(target))
        {
            if (o == target) return;
            var z = Transform.Position;
            if (!(Vector3.Distance(o!.Transform.Position, z) < Vector3.Distance(target!.Transform.Position, z))) return;
        }
        target = o;
        if (search)
        {
            searchPoint = Vector3.Zero;
            view?.Call(nameof(tellSearch), RpcTarget.All, false);
        }
        if (agro) return;
        view?.Call(nameof(tellAgro), RpcTarget.All, true);
        tickNow();
        attackSound(0.5f);
    }

    [RemoteCallable]
    public void askMaul(NetPlayer player, RemoteCallInfo info)
    {
        if (asker(player, info, nameof(askMaul), MAUL_REACH + MAUL_MARGIN, MAUL_HEIGHT + MAUL_MARGIN) is not null) askMaul(player);
    }

    /// <summary>Master: the zombie caught its target. Warrior skill and a vest soften the blow; the bite infects.</summary>
    public void askMaul(NetPlayer player)
    {
        if (dead || !EngineObject.IsAlive(target) || EngineObject.IsAlive(obstacle)) return;
        var o = NetworkUserList.findUserModel(player);
        if (!EngineObject.IsAlive(o) || o != target) return;
        if (o!.GetComponent<Life>() is not { } life) return;
        float warrior = o.GetComponent<Skills>()?.warrior ?? 0f;
        int vest = o.GetComponent<Clothes>()?.vest ?? -1;
        life.damage(maulDamage(warrior, vest), MAULED);
        life.infect(infection(ServerConfig.mode));
        view?.Call(nameof(swing), RpcTarget.All);
        face(o.Transform.Position);
        attackSound(1);
        NetworkEffects.askEffect(FLESH_EFFECT, o.Transform.Position + up, Quaternion.Identity, -1);
    }

    public static int maulDamage(float warrior, int vest)
    {
        float d = (1f - 0.4f * warrior) * 10f;
        if (vest != -1) d *= ClothingTable.damageFactor(vest);
        return (int)d;
    }

    public static int infection(int mode) => mode == 2 ? 12 : 4;

    [RemoteCallable]
    public void askAttract(Vector3 position, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return;
        // A noise comes from near the one who made it (a shot, a blast, an engine). Where the zombie stands does not
        // count: a shot from afar that lands near it draws it to the noise.
        var o = NetworkUserList.findUser(info.Sender)?.avatar;
        if (!info.Sender.IsMasterClient && (!EngineObject.IsAlive(o) || Vector3.Distance(o!.Transform.Position, position) > 128f))
        {
            Log.Debug(LOG, $"\"askAttract\" from {info.Sender} ignored: the noise is far from its player");
            return;
        }
        askAttract(position);
    }

    /// <summary>Master: a noise the zombie walks to, unless it chases someone or already walks to a nearer one.</summary>
    public void askAttract(Vector3 position)
    {
        if (dead || agro) return;
        if (search && searchPoint != Vector3.Zero)
        {
            var z = Transform.Position;
            if (!(Vector3.Distance(position, z) < Vector3.Distance(searchPoint, z))) return;
        }
        searchPoint = position;
        if (!search) view?.Call(nameof(tellSearch), RpcTarget.All, true);
        heard();
    }

    /// <summary>Zombies a frame's noises send on their way at once; the rest of a crowd decide in the next frames.</summary>
    public const int HEARD_PER_FRAME = 12;

    /// <summary>How long each later share waits after the one before it: a frame at sixty a second.</summary>
    public const float HEARD_STAGGER = 1f / 60f;

    private static int heardFrame = -1, heardThisFrame;
    private bool heardPending;

    internal static void resetStatics()
    {
        heardFrame = -1;
        heardThisFrame = 0;
    }

    /// <summary>
    /// The decision a noise asks for: now for the first of the frame, a frame later for each share after that.
    /// A blast draws every zombie within 64 m, and each one's walk, search and look round for obstacles all in
    /// the blast's frame took as long again as the blast's damage. A zombie whose turn is coming keeps it: it
    /// reads the newest point then, and a stream of shots never puts it off.
    /// </summary>
    private void heard()
    {
        if (heardPending) return;
        int frame = Time.FrameCount;
        if (frame != heardFrame)
        {
            heardFrame = frame;
            heardThisFrame = 0;
        }
        int share = heardThisFrame++ / HEARD_PER_FRAME;
        if (share == 0)
        {
            tickNow();
            return;
        }
        heardPending = true;
        Invoke(nameof(heardTurn), share * HEARD_STAGGER);
    }

    /// <summary>Timer target: a zombie that heard a noise in a crowd decides on it.</summary>
    public void heardTurn()
    {
        heardPending = false;
        if (!dead) tickNow();
    }

    [RemoteCallable]
    public void askAllAI(NetPlayer asker, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(asker, info, nameof(askAllAI)) || !answerPull(asker)) return;
        if (asker.IsLocal) return;
        view?.Call(nameof(tellAllAI), asker, moving, agro, search, dead, new[] { variant });
        GetComponent<CreatureSync>()?.placeFor(asker);
    }

    // ---- state from the master ----

    [RemoteCallable]
    public void tellAgro(bool value, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellAgro))) agro = value;
    }

    [RemoteCallable]
    public void tellSearch(bool value, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellSearch))) search = value;
    }

    [RemoteCallable]
    public void swing(RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(swing))) anim?.play("attack_" + variant);
    }

    [RemoteCallable]
    public void tellAllAI(bool moving, bool agro, bool search, bool dead, byte[] state, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellAllAI))) return;
        this.moving = moving;
        if (state is { Length: >= 1 }) variant = (byte)Math.Min(state[0], (byte)5);
        this.agro = agro;
        this.search = search;
        if (dead && !this.dead) die();
        else if (!dead) this.dead = false;
    }
}
