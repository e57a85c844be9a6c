using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Where the weapons meet the things they hit: the creatures, the vehicles, the placed barricades and built
/// structures, and the noise that draws creatures. One place, so every weapon reaches a kind of target the same way.
/// </summary>
public static class CombatTargets
{
    /// <summary>The view id of a living creature's body, or none.</summary>
    public static int? livingCreatureView(GameObject creature) =>
        creature.GetComponent<AI>() is { dead: false, view: { } view } ? view.ViewId : null;

    /// <summary>A creature that was shot turns towards the shooter at once, before the master's word arrives.</summary>
    public static void alertCreature(GameObject creature, Vector3 from) => creature.GetComponent<AI>()?.attract(from);

    /// <summary>The view id of a vehicle part's vehicle while it has health left, or none.</summary>
    public static int? intactVehicleView(GameObject part) =>
        part.GetComponentInParent<Vehicle>() is { health: > 0, netView: { } view } ? view.ViewId : null;

    /// <summary>Master: the living creature of a view id, or none.</summary>
    public static GameObject? creature(int viewId) =>
        viewObject(viewId) is { } go && go.GetComponent<AI>() is { dead: false } ? go : null;

    /// <summary>Master: hurts a creature; true when this killed it, with the experience it is worth and whether it was a zombie.</summary>
    public static bool damageCreature(GameObject creature, int amount, out int xp, out bool zombie)
    {
        var ai = creature.GetComponent<AI>();
        xp = ai?.xp ?? 0;
        zombie = creature.Name == "zombie";
        return ai is not null && ai.damage(amount);
    }

    /// <summary>The object a view id stands for on this peer, or none.</summary>
    public static GameObject? viewObject(int viewId) =>
        NetworkManager.client.FindView(viewId)?.Targets.OfType<Component>().FirstOrDefault()?.GameObject;

    /// <summary>Master: the vehicle of a view id, or none.</summary>
    public static GameObject? vehicle(int viewId) => viewObject(viewId) is { } go && go.GetComponent<Vehicle>() is not null ? go : null;

    /// <summary>Master: hurts the vehicle a collider belongs to.</summary>
    public static void damageVehicleObject(GameObject part, int amount) => part.GetComponentInParent<Vehicle>()?.damage(amount);

    /// <summary>Master: sets off the placed charge standing at a position, through the barricade store, on every peer.</summary>
    public static void sendExplosive(Vector3 position) => InteractionInterface.sendExplosive(position);

    /// <summary>Master: hurts the vehicle of a view id.</summary>
    public static bool damageVehicle(int viewId, int amount)
    {
        if (vehicle(viewId)?.GetComponent<Vehicle>() is not { } v) return false;
        v.damage(amount);
        return true;
    }

    /// <summary>Master: hurts the barricade standing at a position.</summary>
    public static void damageBarricade(Vector3 position, int amount) => SpawnBarricades.damage(position, amount);

    /// <summary>Master: hurts the structure standing at a position.</summary>
    public static void damageStructure(Vector3 position, int amount) => SpawnStructures.damage(position, amount);

    /// <summary>The view id of a vehicle part's vehicle while it can be mended (hurt, not burnt out), or none.</summary>
    public static int? damagedVehicleView(GameObject part) =>
        part.GetComponentInParent<Vehicle>() is { exploded: false, netView: { } view } v && v.health < v.maxHealth ? view.ViewId : null;

    /// <summary>Master: mends the vehicle of a view id.</summary>
    public static void healVehicle(int viewId, int amount) => vehicle(viewId)?.GetComponent<Vehicle>()?.heal(amount);

    /// <summary>The tree or rock standing in a slot ("resource_&lt;index&gt;"'s model), or none.</summary>
    public static GameObject? resource(int index) => SpawnResources.slot(index) is { } s ? SpawnResources.standing(s) : null;

    /// <summary>The slot a hit collider of a tree or rock belongs to, or none.</summary>
    public static int? resourceIndex(Collider? hit) => hit is not null && SpawnResources.indexOf(hit) is var i and >= 0 ? i : null;

    /// <summary>A slot holds a rock: by the master's map when it knows the slot, else by the hit model's name.</summary>
    public static bool isRock(int index, GameObject model) =>
        SpawnResources.slot(index) is not null ? SpawnResources.isRock(index) : model.Name.StartsWith("rock", StringComparison.Ordinal);

    /// <summary>Master: a blow on the tree or rock of a slot, by an attacker who gets what falls.</summary>
    public static void chop(int index, int amount, GameObject attacker) => SpawnResources.chop(index, amount, attacker);

    /// <summary>Creatures within the radius hear the noise.</summary>
    public static void attract(Vector3 position, float radius) => SpawnAnimals.attract(position, radius);

    /// <summary>
    /// Hooks the vehicles into the blasts and the creatures for a map: a wreck's blast is a blast like any other,
    /// the horn is a noise, and a vehicle that runs a creature down hurts it.
    /// </summary>
    public static void wireVehicles()
    {
        VehicleHooks.explosion = ExplosionTool.explode;
        VehicleHooks.attract = attract;
        VehicleHooks.runOverCreature = (hit, amount) =>
        {
            if (HitZones.getOwner(hit.GameObject) is { } body) body.GetComponent<AI>()?.damage(amount);
            else hit.GetComponentInParent<AI>()?.damage(amount);
        };
    }

    /// <summary>A shot heard far: its own carry distance over the usual range.</summary>
    public static void loudSound(string path, Vector3 position, float volume, float pitch, float range, float maxDistance) =>
        NetworkSounds.askSoundMax(path, position, volume, pitch, range, maxDistance);
}
