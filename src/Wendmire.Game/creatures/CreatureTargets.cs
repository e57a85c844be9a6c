using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// What creatures do to the placed and driven things in their way, in one place: hitting a barricade or a
/// structure at its position, hitting a vehicle, telling a powered electric trap, setting off a placed explosive.
/// Each goes to the owning service's master-side entry point; until that service exists, the creature does nothing
/// to the thing.
/// </summary>
public static class CreatureTargets
{
    private const string LOG = "CreatureTargets";

    /// <summary>Master: wear on the barricade whose root stands at the position.</summary>
    public static void damageBarricade(Vector3 position, int amount) => SpawnBarricades.damage(position, amount);

    /// <summary>Master: wear on the structure whose root stands at the position.</summary>
    public static void damageStructure(Vector3 position, int amount) => SpawnStructures.damage(position, amount);

    /// <summary>Master: a hit on a vehicle; returns the vehicle's health left (0 ends the attack).</summary>
    public static int damageVehicle(GameObject vehicle, int amount)
    {
        if (vehicle.GetComponentInParent<Vehicle>() is not { } v) return 0;
        v.damage(amount);
        return v.health;
    }

    /// <summary>True when the collider's object is an electric trap with power.</summary>
    public static bool isPowered(Collider trap) => trap.GetComponent<ElectricTrap>() is { powered: true };

    /// <summary>Master: a creature stepped onto the placed explosive whose root stands at the position.</summary>
    public static void explodeTrap(Vector3 position) => InteractionInterface.sendExplosiveTrap(position);
}
