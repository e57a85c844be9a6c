using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// Every blast on the master: full damage to everything within the radius that the blast can see, players and
/// their property only in a PvP room, and a noise that draws the creatures. A blast set off by another blast (a
/// chain of charges or wrecks) waits for the next frame, and a frame resolves a bounded number, so a long chain
/// never stalls one frame.
/// </summary>
public static class ExplosionTool
{
    private const string LOG = "Explosion";

    public const int MASK = LayerMasks.EXPLOSION_MASK;
    public const float NOISE_RADIUS = 64f;

    /// <summary>Blasts one frame resolves; the rest wait their turn.</summary>
    public const int PER_FRAME = 8;

    public const string CAUSE = "You were blown up by an explosion.";

    private static readonly Queue<(Vector3 position, float radius, int damage)> pending = new();
    private static int depth;
    private static int resolvedFrame = -1, resolvedThisFrame;
    private static GameObject? runner;

    internal static void resetStatics()
    {
        pending.Clear();
        blockers.Clear();
        depth = 0;
        resolvedFrame = -1;
        resolvedThisFrame = 0;
        runner = null;
    }

    /// <summary>Master: a blast at a position, or its turn in the queue when it comes from another blast or the frame has had its share.</summary>
    public static void explode(Vector3 position, float radius, int damage)
    {
        if (!float.IsFinite(position.X + position.Y + position.Z) || !(radius > 0f)) return;
        if (Time.FrameCount != resolvedFrame)
        {
            resolvedFrame = Time.FrameCount;
            resolvedThisFrame = 0;
        }
        if (depth > 0 || resolvedThisFrame >= PER_FRAME)
        {
            pending.Enqueue((position, radius, damage));
            ensureRunner();
            return;
        }
        resolve(position, radius, damage);
    }

    /// <summary>How many blasts wait for a later frame.</summary>
    public static int waiting => pending.Count;

    private static void resolve(Vector3 position, float radius, int damage)
    {
        resolvedThisFrame++;
        depth++;
        try
        {
            var inReach = Physics.OverlapSphere(position, radius, MASK, TriggerInteraction.Collide);
            // What could block a line of sight is gathered once for all of them (nothing a blast hurts blocks one):
            // in a packed town each line walked cells of hundreds of barricades, walls and limbs.
            float farthest = 0f;
            foreach (var c in inReach)
                if (c is not null && !c.IsDestroyed) farthest = MathF.Max(farthest, Vector3.Distance(position, c.Transform.Position + Vector3.UnitY));
            Physics.LineBlockers(position, farthest + 1f, LayerMasks.LINE_MASK, blockers);
            foreach (var c in inReach)
            {
                if (c is null || c.IsDestroyed || !hurts(c.GameObject)) continue;
                var at = c.Transform.Position;
                if (Physics.LineBlocked(blockers, position, at + Vector3.UnitY)) continue;
                hit(c, at, damage);
            }
            blockers.Clear();
            CombatTargets.attract(position + Vector3.UnitY, NOISE_RADIUS);
        }
        finally
        {
            depth--;
        }
    }

    private static readonly List<Collider> blockers = new();

    /// <summary>
    /// Whether a collider is something this blast could hurt, asked before its line of sight: the lines are what
    /// a blast costs, and a body already dead, a player's property without PvP or a stone wall needs none.
    /// </summary>
    private static bool hurts(GameObject go) => go.Tag switch
    {
        Player.TAG_PLAYER => ServerConfig.pvp && go.GetComponent<Life>() is { dead: false },
        Player.TAG_ENEMY => ServerConfig.pvp && HitZones.getOwner(go)?.GetComponent<Life>() is { dead: false },
        "Animal" => HitZones.getOwner(go)?.GetComponent<AI>() is { dead: false },
        "Barricade" or "Structure" or "Vehicle" => ServerConfig.pvp,
        _ => false,
    };

    private static void hit(Collider c, Vector3 at, int damage)
    {
        var go = c.GameObject;
        switch (go.Tag)
        {
            case Player.TAG_PLAYER:
                go.GetComponent<Life>()!.damage(damage, CAUSE);
                flesh(at);
                break;
            case Player.TAG_ENEMY:
                var owner = HitZones.getOwner(go)!;
                owner.GetComponent<Life>()!.damage(damage, CAUSE);
                flesh(at);
                break;
            case "Animal":
                var creature = HitZones.getOwner(go)!;
                CombatTargets.damageCreature(creature, damage, out _, out _);
                flesh(at);
                break;
            case "Barricade":
                CombatTargets.damageBarricade(go.Transform.Parent?.Position ?? at, damage);
                break;
            case "Structure":
                CombatTargets.damageStructure(go.Transform.Parent?.Position ?? at, damage);
                break;
            case "Vehicle":
                CombatTargets.damageVehicleObject(go, damage);
                break;
        }
    }

    /// <summary>
    /// Master: a placed charge whose record is gone goes off. The big charge blows out along its own up, as it
    /// was fixed to a wall; the small ones a metre over where they lay.
    /// </summary>
    public static void chargeBlast(BarricadeRecord charge)
    {
        int id = charge.id;
        bool big = id == 16015;
        var up = big ? Vector3.Transform(Vector3.UnitY, VectorMath.Euler(charge.rotation)) : Vector3.UnitY;
        var down = VectorMath.Euler(-90f, 0f, 0f);
        NetworkEffects.askEffect(big ? "Effects/bomb" : "Effects/grenade", charge.position, down, -1f);
        NetworkSounds.askSoundMax(big ? "Sounds/Projectiles/bomb" : "Sounds/Projectiles/grenade", charge.position, 1f,
            GameRandom.Range(0.95f, 1.05f), 4f, 64f);
        explode(charge.position + up, Data.ExplosiveStats.getRange(id), Data.ExplosiveStats.getDamage(id));
    }

    /// <summary>A wound where the blast struck: each limb it hurts shows its own, over that limb.</summary>
    private static void flesh(Vector3 at) => NetworkEffects.askEffect("Effects/flesh", at + Vector3.UnitY, Quaternion.Identity, -1f);

    private static void ensureRunner()
    {
        if (runner is not null && !runner.IsDestroyed) return;
        runner = new GameObject("explosions");
        runner.AddComponent<ExplosionQueue>();
    }

    internal static void dropQueued() => pending.Clear();

    /// <summary>The queued blasts of earlier frames, a frame's share at a time.</summary>
    internal static void runQueued()
    {
        if (Time.FrameCount != resolvedFrame)
        {
            resolvedFrame = Time.FrameCount;
            resolvedThisFrame = 0;
        }
        while (pending.Count > 0 && resolvedThisFrame < PER_FRAME)
        {
            var (p, r, d) = pending.Dequeue();
            resolve(p, r, d);
        }
    }
}

/// <summary>Resolves the blasts that waited, in the frames after they were set off.</summary>
public sealed class ExplosionQueue : Behaviour
{
    protected override void Update() => ExplosionTool.runQueued();

    // A map that goes takes its waiting blasts with it: none may go off in the next one.
    protected override void OnDestroy() => ExplosionTool.dropQueued();
}
