using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// Where vehicles reach into the creatures and the weapons, which wire themselves in here when they exist: the horn
/// draws creatures, the bumper hurts them, and a wreck's blast goes through the explosion service.
/// </summary>
public static class VehicleHooks
{
    /// <summary>Draws every creature within the reach (metres) to the point; set by the creatures.</summary>
    public static Action<Vector3, float>? attract;

    /// <summary>
    /// Master: a driven vehicle ran into a creature; the collider is what it hit. Set by the creatures, which find
    /// the creature's root and deal the damage through their own entry point.
    /// </summary>
    public static Action<Collider, int>? runOverCreature;

    /// <summary>Master: a blast at a point with a radius and its damage at the centre; set by the explosion service.</summary>
    public static Action<Vector3, float, int>? explosion;

    internal static void resetStatics()
    {
        attract = null;
        runOverCreature = null;
        explosion = null;
    }

    /// <summary>
    /// Master: a blast. The explosion service takes it when it is wired in; until then players and vehicles within the
    /// radius take the damage, falling off with the distance.
    /// </summary>
    public static void explode(Vector3 point, float radius, int damage)
    {
        if (explosion is { } service)
        {
            service(point, radius, damage);
            return;
        }
        foreach (var user in NetworkUserList.users.ToArray())
        {
            if (user.avatar is not { } avatar || !EngineObject.IsAlive(avatar) || avatar.GetComponent<Life>() is not { dead: false } life) continue;
            int hurt = falloff(Vector3.Distance(point, avatar.Transform.Position + Vector3.UnitY), radius, damage);
            if (hurt > 0) life.damage(hurt, "You were blown up!");
        }
        foreach (var vehicle in Vehicle.all.ToArray())
        {
            int hurt = falloff(Vector3.Distance(point, vehicle.Transform.Position), radius, damage);
            if (hurt > 0 && !vehicle.exploded) vehicle.damage(hurt);
        }
    }

    /// <summary>The share of a blast's damage at a distance: all of it at the centre, none at the edge.</summary>
    public static int falloff(float distance, float radius, int damage) =>
        radius <= 0 || distance >= radius ? 0 : (int)(damage * (1f - distance / radius));
}
