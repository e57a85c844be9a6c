using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// "Prefabs/Barricades/&lt;id&gt;" for every placed object: the body from the content, and on its "model" the
/// component of its kind (<see cref="BarricadeInfo.getKind"/>, traps and charges by id), with the working parts its
/// component switches (<see cref="BarricadeParts"/>). Walls, shields and sandbags carry none.
/// Also the looks of the placing ghost and of the highlight.
/// </summary>
public static class BarricadePrefabs
{
    /// <summary>The component each kind of placed object carries on its "model".</summary>
    public static Type? componentOf(BarricadeKind kind) => kind switch
    {
        BarricadeKind.Door => typeof(Door),
        BarricadeKind.UnlockedDoor => typeof(UnlockedDoor),
        BarricadeKind.Bed => typeof(Bed),
        BarricadeKind.Crate => typeof(Crate),
        BarricadeKind.LockedCrate => typeof(LockedCrate),
        BarricadeKind.Note => typeof(Note),
        BarricadeKind.Lamp => typeof(Lamp),
        BarricadeKind.Generator => typeof(Generator),
        BarricadeKind.Campfire => typeof(Campfire),
        BarricadeKind.Crop => typeof(Harvest),
        _ => null,
    };

    /// <summary>What a trap or explosive does on contact, by id: the kinds share a kind but not a behaviour.</summary>
    public static Type? trapComponentOf(int id) => id switch
    {
        16006 => typeof(Snare),
        16009 or 16021 => typeof(ElectricTrap),
        16003 or 16004 or 16005 or 16020 => typeof(Trap),
        16016 or 16017 => typeof(ExplosiveTrap),
        _ => null,
    };

    /// <summary>The component of one id's objects: its kind's, a trap's own, or the wall charge's fuse.</summary>
    public static Type? componentOf(int id) =>
        trapComponentOf(id) ?? (id == 16015 ? typeof(Explosive) : componentOf(BarricadeInfo.getKind(id)));

    public static void registerAll(ResourceRegistry resources)
    {
        resources.RegisterPrefabFamily(SpawnBarricades.PREFAB_FOLDER, name =>
            int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && BarricadeInfo.isBarricade(id)
                ? root => build(root, id)
                : null);
        resources.RegisterPrefab(PlacementGhost.ELECTRICITY, BarricadeModels.buildElectricity);
        BarricadeSounds.registerAll(resources);
        BarricadeParts.registerAll(resources);
        // The ghost: a see-through copy, green where it may stand and red where not.
        resources.RegisterLazy(PlacementGhost.GOOD, () => new Material(ShaderKind.Transparent, new Color(0.3f, 1f, 0.4f, 0.45f), "good"));
        resources.RegisterLazy(PlacementGhost.BAD, () => new Material(ShaderKind.Transparent, new Color(1f, 0.3f, 0.25f, 0.45f), "bad"));
        // The highlight of what the camera is near: lit from within when it offers something, plain when not.
        resources.RegisterLazy(Interactable.GOOD_INTERACT, () => new Material(ShaderKind.Unlit, Color.White, "goodInteract"));
        resources.RegisterLazy(Interactable.BAD_INTERACT, () => new Material(ShaderKind.Lit, Color.White, "badInteract"));
    }

    private static void build(GameObject root, int id)
    {
        var model = BarricadeModels.build(root, id);
        BarricadeParts.add(root, model, id);
        if (componentOf(id) is { } kind) model.AddComponent(kind);
    }
}
