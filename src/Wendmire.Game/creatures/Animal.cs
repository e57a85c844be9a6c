using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// A deer or a pig: it stands and grazes until a player comes within the player's noise range or a noise reaches
/// it, then runs 20 to 29 m away from that player and calms down when it gets there.
/// </summary>
public class Animal : AI
{
    private const string LOG = "Animal";

    public const string NAME = "animal";

    /// <summary>How far a scared animal runs, metres (both included).</summary>
    public const int FLEE_MIN = 20;
    public const int FLEE_MAX = 29;

    public static readonly string[] BONES =
        ["back", "back/frontLeft", "back/frontRight", "back/skull", "backLeft", "backRight"];

    public const string SKELETON = "model/character/skeleton/";

    public bool scared;
    public Vector3 fleePoint;

    private bool ticking;

    public override void alert(int value) => askForScare();

    public override void setupServer() { }

    public override void attract(Vector3 position) => askForScare();

    /// <summary>The animal flees from the asking peer's own player, wherever the noise was.</summary>
    private void askForScare()
    {
        if (dead) return;
        var me = client.LocalPlayer;
        if (NetworkManager.isMaster) askScare(me);
        else view?.Call(nameof(askScare), RpcTarget.MasterClient, me);
    }

    public override void setupClient()
    {
        Invoke(nameof(tick), GameRandom.Range(0f, 1f));
        GameObject.Name = NAME;
    }

    public override void die() => fallDead(BONES.Select(b => SKELETON + b), nameof(tick));

    /// <summary>The flee point: 20 to 29 m on from the animal, away from the player (toward the player's side when the animal swims).</summary>
    public static Vector3 fleeFrom(Vector3 animal, Vector3 player, int distance, float oceanLevel, Func<float, float, float> groundAt)
    {
        var d = animal - player;
        d = d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
        if (animal.Y < oceanLevel) distance = -distance;
        var f = animal + d * distance;
        return new Vector3(f.X, groundAt(f.X, f.Z) + 1, f.Z);
    }

    [RemoteCallable]
    public void askScare(NetPlayer player, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(player, info, nameof(askScare))) return;
        // Only the asker's own player frightens it; a shot from afar that startles the animal counts, however far
        // the shooter stands.
        askScare(player);
    }

    /// <summary>Master: the animal runs from the player; a second scare while it runs only moves the flee point.</summary>
    public void askScare(NetPlayer player)
    {
        if (dead) return;
        var o = NetworkUserList.findUserModel(player);
        if (!EngineObject.IsAlive(o)) return;
        fleePoint = fleeFrom(Transform.Position, o!.Transform.Position, GameRandom.Range(FLEE_MIN, FLEE_MAX + 1), Ocean.level,
            (x, z) => Ground.height(x, 0, z));
        if (scared) return;
        view?.Call(nameof(tellScared), RpcTarget.All, true);
        if (ticking) return;
        CancelInvoke(nameof(tick));
        tick();
    }

    /// <summary>Timer target: the local player's check on every peer, then the master's walk.</summary>
    public void tick()
    {
        if (dead)
        {
            anim?.stance("dead");
            return;
        }
        ticking = true;
        float period;
        try
        {
            if (localPlayer() is { } local)
            {
                var z = Transform.Position;
                var p = local.avatar.Transform.Position;
                int r = Stance.range;
                if ((!scared || GameRandom.Value > 0.8f) && MathF.Abs(z.X - p.X) < r && MathF.Abs(z.Z - p.Z) < r) askForScare();
            }
            period = NetworkManager.isMaster ? decide() : GameRandom.Range(1.2f, 1.4f);
            CancelInvoke(nameof(tick));
            Invoke(nameof(tick), period);
        }
        finally
        {
            ticking = false;
        }
        if (!dead) anim?.stance(moving ? "move" : "idle");
        else anim?.stance("dead");
    }

    private float decide()
    {
        var z = Transform.Position;
        if (agent is { IsOnOffMeshLink: true })
        {
            traverse();
            return 0.03f;
        }
        if (scared)
        {
            if (agent is not null)
            {
                agent.Enabled = true;
                agent.Resume();
            }
            sendMoving(true);
            agent?.SetDestination(fleePoint);
            var destination = fleePoint;
            if (!arrived(destination)) probe();
            else view?.Call(nameof(tellScared), RpcTarget.All, false);
            return GameRandom.Range(0.25f, 0.35f);
        }
        if (agent is { Enabled: true })
        {
            agent.Stop();
            agent.Enabled = false;
        }
        sendMoving(false);
        return GameRandom.Range(1.2f, 1.4f);
    }

    /// <summary>Master: the traps within 2 m; animals take nothing as an obstacle.</summary>
    private void probe()
    {
        var z = Transform.Position;
        foreach (var (c, parent, id) in piecesAround()) Zombie.hitByTrap(this, c, parent, id, z);
    }

    [RemoteCallable]
    public void askAllAI(NetPlayer asker, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || !NetworkTrust.namesSender(asker, info, nameof(askAllAI)) || !answerPull(asker)) return;
        if (asker.IsLocal)
        {
            if (dead) die();
            return;
        }
        view?.Call(nameof(tellAllAI), asker, moving, dead, scared);
        GetComponent<CreatureSync>()?.placeFor(asker);
    }

    [RemoteCallable]
    public void tellScared(bool value, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellScared))) scared = value;
    }

    [RemoteCallable]
    public void tellAllAI(bool moving, bool dead, bool scared, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(tellAllAI))) return;
        this.moving = moving;
        this.scared = scared;
        if (dead && !this.dead) die();
    }
}
