using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The trigger at a vehicle's front. On the master it kills what a driven vehicle hits at speed: other players in a
/// PvP session (unless they share the driver's clan) and creatures; a player killed costs or earns the driver a
/// point of reputation.
/// </summary>
public class Bumper : Behaviour
{
    public const string FLESH_SOUND = "Sounds/Impacts/flesh";
    public const string FLESH_EFFECT = "Effects/flesh";
    public const int DAMAGE = 1000;
    public const string TAG_ANIMAL = "Animal";

    /// <summary>Forward faster than this (whole metres per second) hurts; reversing and braking never do.</summary>
    public const int SPEED = 5;

    private Vehicle? vehicle;

    protected override void Start()
    {
        if (!NetworkManager.isMaster && NetworkManager.client.InRoom)
        {
            Destroy(GameObject);
            return;
        }
        vehicle = GetComponentInParent<Vehicle>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (vehicle is { active: true } v && NetworkManager.isMaster) hit(v, other);
    }

    /// <summary>Master: one contact of the bumper; true when it hurt something.</summary>
    public static bool hit(Vehicle vehicle, Collider c)
    {
        if (vehicle.bumperSpeed <= SPEED || vehicle.driver is not { } driverPlayer) return false;
        Vector3 at;
        if (ServerConfig.pvp && (c.CompareTag(Player.TAG_ENEMY) || c.CompareTag(Player.TAG_PLAYER)))
        {
            var victim = c.GetComponentInParent<Player>();
            if (victim is null || victim.GameObject.GetComponent<Life>() is not { } life) return false;
            // Whoever sits in this vehicle rides, he is not run over by it.
            if (victim.vehicle == vehicle.GameObject) return false;
            if (NetworkUserList.findUser(driverPlayer) is not { } driver || life.dead) return false;
            if (victim.network == driverPlayer) return false;
            var owner = victim.owner;
            if (driver.clan.Length > 0 && owner is not null && driver.clan == owner.clan) return false;
            NetworkHandler.offsetReputation(driverPlayer, owner is { reputation: < 0 } ? 1 : -1);
            life.damage(DAMAGE, "You were run over by " + driver.name + "!");
            at = victim.Transform.Position;
        }
        else if (c.CompareTag(TAG_ANIMAL))
        {
            if (VehicleHooks.runOverCreature is not { } creatures) return false;
            creatures(c, DAMAGE);
            at = c.Transform.Position;
        }
        else
        {
            return false;
        }
        var point = at + Vector3.UnitY;
        NetworkSounds.askSound(FLESH_SOUND, point, 0.5f, GameRandom.Range(0.9f, 1.1f), 0.25f);
        NetworkEffects.askEffect(FLESH_EFFECT, point, Quaternion.Identity, -1f);
        return true;
    }
}
