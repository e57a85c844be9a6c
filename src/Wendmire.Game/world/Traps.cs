using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// What every trap does when the local player walks into it: the peer that felt it tells the master, which hurts the
/// player by its own record of the trap, and everyone hears and sees it. Other players' avatars are not the local
/// player's business; their own peers report them.
/// </summary>
public abstract class TrapContact : Behaviour
{
    public const string FLESH_EFFECT = "Effects/flesh";

    /// <summary>Where the trap's root stands: its address on the network.</summary>
    public Vector3 address => Transform.Parent?.Position ?? Transform.Position;

    /// <summary>Whether this contact springs the trap at all.</summary>
    protected virtual bool armed => true;

    protected abstract void spring(Collider victim);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != Player.TAG_PLAYER || !armed) return;
        spring(other);
    }

    /// <summary>The trap's sound and the blood, a metre over the one who stepped in, on every peer.</summary>
    protected static void hurtFeedback(string sound, Collider victim)
    {
        var at = victim.Transform.Position + Vector3.UnitY;
        NetworkSounds.askSound(sound, at, 0.5f, GameRandom.Range(0.9f, 1.1f), 0.25f);
        NetworkEffects.askEffect(FLESH_EFFECT, at, Quaternion.Identity, -1f);
    }
}

/// <summary>A snare: it catches the leg, and in a PvP game breaks it.</summary>
public class Snare : TrapContact
{
    public const string SOUND = "Sounds/Barricades/snare";

    protected override void spring(Collider victim)
    {
        InteractionInterface.sendTrap(address);
        if (ServerConfig.pvp) victim.GetComponent<Life>()?.sendBones();
        hurtFeedback(SOUND, victim);
    }
}

/// <summary>Caltrops, barbed wire, spikes and the barbed fence.</summary>
public class Trap : TrapContact
{
    public const string SOUND = "Sounds/Barricades/spike";

    protected override void spring(Collider victim)
    {
        InteractionInterface.sendTrap(address);
        hurtFeedback(SOUND, victim);
    }
}

/// <summary>An electric trap or fence: harmless, silent and dark until a running generator is near.</summary>
public class ElectricTrap : TrapContact
{
    public const string SOUND = "Sounds/Barricades/electrocute";
    public const string SPARK = "spark";

    public bool powered;
    public bool sparking;

    protected override bool armed => powered;

    protected override void Start() => setPowered(PowerGrid.isPowered(Transform.Position, PowerGrid.RADIUS));

    protected override void spring(Collider victim)
    {
        InteractionInterface.sendTrap(address);
        hurtFeedback(SOUND, victim);
    }

    public void setPowered(bool p)
    {
        if (p == powered) return;
        powered = p;
        setSparks(p);
    }

    public void setSparks(bool s)
    {
        if (s == sparking) return;
        sparking = s;
        if (Transform.Parent?.Find(SPARK)?.GetComponent<ParticleEmitter>() is not { } sparks) return;
        if (s) sparks.Play();
        else sparks.Stop();
    }
}

/// <summary>A tripmine or landmine: stepping on it sets it off through the master.</summary>
public class ExplosiveTrap : TrapContact
{
    protected override void spring(Collider victim) => InteractionInterface.sendExplosiveTrap(address);
}

/// <summary>The calls of traps and placed explosives.</summary>
public partial class InteractionInterface
{
    public const string SNARE_CAUSE = "You got your leg stuck in a snare.";
    public const string ELECTRIC_CAUSE = "You electrocuted yourself.";
    public const string SPIKE_CAUSE = "You punctured yourself on something sharp.";

    /// <summary>What a trap costs itself each time it hurts someone.</summary>
    public const int TRAP_WEAR = 10;

    /// <summary>What the victim is told when the trap kills: the snare and the electric trap say so, everything else is sharp.</summary>
    public static string trapCause(int id) => id switch
    {
        16006 => SNARE_CAUSE,
        16009 => ELECTRIC_CAUSE,
        _ => SPIKE_CAUSE,
    };

    public static void sendTrap(Vector3 position) =>
        act(nameof(askTrap), () => tool?.askTrap(client.LocalPlayer, position), client.LocalPlayer, position);

    public static void sendExplosiveTrap(Vector3 position) =>
        act(nameof(askExplosiveTrap), () => tool?.askExplosiveTrap(position), position);

    /// <summary>Master only: a placed charge whose fuse has burnt down. Elsewhere it does nothing.</summary>
    public static void sendExplosive(Vector3 position)
    {
        if (NetworkManager.isMaster) askExplosive(position);
    }

    [RemoteCallable]
    public void askTrap(NetPlayer victim, Vector3 position, RemoteCallInfo info)
    {
        if (useFrom(victim, position, info, nameof(askTrap))) askTrap(victim, position);
    }

    /// <summary>
    /// Master: in a PvP game the victim takes the trap's damage and the trap wears by <see cref="TRAP_WEAR"/>. Only a
    /// trap's record counts: a report naming a wall, a crate or a charge does nothing.
    /// </summary>
    public void askTrap(NetPlayer victim, Vector3 position)
    {
        if (!ServerConfig.pvp || record(position, BarricadeKind.Trap) is not { } r) return;
        if (NetworkUserList.findUserModel(victim) is not { } avatar || avatar.GetComponent<Life>() is not { dead: false } life) return;
        life.damage(BarricadeInfo.getDamage(r.id), trapCause(r.id));
        SpawnBarricades.damage(position, TRAP_WEAR);
    }

    [RemoteCallable]
    public void askExplosiveTrap(Vector3 position, RemoteCallInfo info)
    {
        if (useFrom(position, info, nameof(askExplosiveTrap))) askExplosiveTrap(position);
    }

    /// <summary>Master: the explosive at the position goes, and its going is its blast (the store's destroy step).</summary>
    public void askExplosiveTrap(Vector3 position) => askExplosive(position);

    /// <summary>Master: as <see cref="askExplosiveTrap"/>, for the charges' own fuses; never sent.</summary>
    public static void askExplosive(Vector3 position)
    {
        if (record(position, BarricadeKind.Explosive) is not null) SpawnBarricades.remove(position);
    }
}
