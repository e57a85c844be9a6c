using System.Globalization;

namespace Wendmire.Game.Data;

/// <summary>Placement groups and health of the structures (17000..17021).</summary>
public static class StructureStats
{
    public static bool isFoundation(int id) => id is 17000 or 17006 or 17019;
    public static bool isFloor(int id) => id is 17004 or 17005 or 17007 or 17008;
    public static bool isPillar(int id) => id is 17011 or 17014;
    public static bool isPost(int id) => id is 17003 or 17018;
    public static bool needsPillars(int id) => id is 17001 or 17002 or 17010 or 17015 or 17016 or 17017 or 17020 or 17021;
    public static bool needsPosts(int id) => id is 17012 or 17013;
    public static bool isRoof(int id) => id is 17009;

    public static int getHealth(int id) => id switch
    {
        17000 => 700,
        >= 17001 and <= 17008 => 500,
        17009 => 100,
        >= 17010 and <= 17012 => 500,
        17013 => 800,
        17014 => 900,
        17015 => 1100,
        >= 17016 and <= 17018 => 900,
        17019 or 17020 => 500,
        17021 => 900,
        _ => 0,
    };

    public static int getRotationOffset(int id) => 0;
}

/// <summary>
/// What a placed object does, which decides the component its model carries and the calls it answers: the
/// placement tool, the store's destruction and the interaction hub all dispatch on it.
/// </summary>
public enum BarricadeKind
{
    /// <summary>Walls, shields and sandbags: they only stand and take damage.</summary>
    Plain,
    Door,
    UnlockedDoor,
    Bed,
    Crate,
    LockedCrate,
    Note,
    Lamp,
    Generator,
    Campfire,
    Trap,
    Explosive,
    Crop,
}

/// <summary>What placed objects (16000..16028) and planted crops (22000..22004) are like.</summary>
public static class BarricadeInfo
{
    /// <summary>The ids the store keeps: every placed object and every crop.</summary>
    public static bool isBarricade(int id) => id is >= 16000 and <= 16028 or >= 22000 and <= 22004;

    public static BarricadeKind getKind(int id) => id switch
    {
        16001 or 16014 or 16028 => BarricadeKind.Door,
        16022 or 16024 or 16027 => BarricadeKind.UnlockedDoor,
        16011 or 16012 => BarricadeKind.Bed,
        16019 => BarricadeKind.Crate,
        16023 or 16025 => BarricadeKind.LockedCrate,
        16008 => BarricadeKind.Note,
        16002 => BarricadeKind.Lamp,
        16007 => BarricadeKind.Generator,
        // The brazier burns as a campfire does, lit by hand; only the campfire counts as fire for crafting.
        16013 or 16026 => BarricadeKind.Campfire,
        16003 or 16004 or 16005 or 16006 or 16009 or 16020 or 16021 => BarricadeKind.Trap,
        16015 or 16016 or 16017 => BarricadeKind.Explosive,
        >= 22000 and <= 22004 => BarricadeKind.Crop,
        _ => BarricadeKind.Plain,
    };

    /// <summary>The kinds whose state begins with the placer's user id and clan hash.</summary>
    public static bool hasOwner(int id) => getKind(id) is BarricadeKind.Door or BarricadeKind.LockedCrate;

    private enum Debris
    {
        Wood,
        Metal,
        Cloth, // cloth debris, wood sound
        Plant,
    }

    [Flags]
    private enum Traits
    {
        None = 0,
        Solid = 1,
        AnySlope = 2,
        WallMounted = 4,
        Aligns = 8,
        Power = 16,
    }

    private readonly record struct Barricade(int health, int damage, int rotation, Traits traits, int crateWidth,
        Debris debris);

    private const Traits S = Traits.Solid, SL = Traits.AnySlope, W = Traits.WallMounted, A = Traits.Aligns,
        P = Traits.Power, none = Traits.None;
    private const Debris wood = Debris.Wood, metal = Debris.Metal, cloth = Debris.Cloth;

    // health, trap damage, rotation, traits (solid, slope ok, wall mounted, aligns, power), crate width, debris
    private static readonly Barricade[] barricades =
    [
        /* 16000 */ new(200, 0, 0, S, 2, wood),
        /* 16001 */ new(600, 0, 180, S, 2, metal),
        /* 16002 */ new(200, 0, 0, S | P, 2, wood),
        /* 16003 */ new(70, 20, 0, none, 2, metal),
        /* 16004 */ new(150, 80, 0, SL, 2, metal),
        /* 16005 */ new(200, 40, 0, none, 2, wood),
        /* 16006 */ new(1, 60, 0, none, 2, metal),
        /* 16007 */ new(250, 0, 0, S | P, 2, wood),
        /* 16008 */ new(20, 0, 0, SL | W, 2, wood),
        /* 16009 */ new(450, 50, 0, P, 2, metal),
        /* 16010 */ new(250, 0, 0, S, 2, cloth),
        /* 16011 */ new(50, 0, 0, S, 2, cloth),
        /* 16012 */ new(250, 0, 0, S, 2, cloth),
        /* 16013 */ new(100, 0, 0, S, 2, wood),
        /* 16014 */ new(600, 0, 180, S | SL | A, 2, metal),
        /* 16015 */ new(1, 0, 0, S | SL | W, 2, metal),
        /* 16016 */ new(1, 0, 0, none, 2, metal),
        /* 16017 */ new(1, 0, 0, none, 2, metal),
        /* 16018 */ new(500, 0, 0, S, 2, metal),
        /* 16019 */ new(300, 0, 0, S, 2, wood),
        /* 16020 */ new(300, 150, 0, none, 2, metal),
        /* 16021 */ new(600, 150, 0, P, 2, metal),
        /* 16022 */ new(300, 0, 180, S, 2, wood),
        /* 16023 */ new(600, 0, 0, S, 2, metal),
        /* 16024 */ new(300, 0, 180, S | SL | A, 2, wood),
        /* 16025 */ new(500, 0, 0, S, 3, wood),
        /* 16026 */ new(100, 0, 0, S | SL | W, 2, wood),
        /* 16027 */ new(400, 0, 0, S, 2, wood),
        /* 16028 */ new(400, 0, 0, S, 2, metal),
    ];

    private static readonly Barricade crop = new(1, 0, 0, S, 2, Debris.Plant);
    private static readonly Barricade other = new(0, 0, 0, S, 2, wood);

    private static Barricade of(int id)
    {
        uint index = (uint)(id - 16000);
        if (index < (uint)barricades.Length) return barricades[index];
        return id is >= 22000 and <= 22004 ? crop : other;
    }

    public static int getHealth(int id) => of(id).health;
    public static int getDamage(int id) => of(id).damage;
    public static int getRotationOffset(int id) => of(id).rotation;
    public static bool isSolid(int id) => (of(id).traits & S) != 0;
    public static bool anySlope(int id) => (of(id).traits & SL) != 0;
    public static bool isWallMounted(int id) => (of(id).traits & W) != 0;
    public static bool alignsToSurface(int id) => (of(id).traits & A) != 0;
    public static bool needsPower(int id) => (of(id).traits & P) != 0;
    public static int getCrateWidth(int id) => of(id).crateWidth;
    public static bool isFence(int id) => id is 16020 or 16021;

    public static string getDestroyEffect(int id) => of(id).debris switch
    {
        Debris.Metal => "Effects/debrisMetal",
        Debris.Cloth => "Effects/debrisCloth",
        Debris.Plant => "Effects/debrisPlant",
        _ => "Effects/debrisWood",
    };

    public static string getDestroySound(int id) => of(id).debris switch
    {
        Debris.Metal => "Sounds/Barricades/debrisMetal",
        Debris.Plant => "Sounds/Barricades/debrisPlant",
        _ => "Sounds/Barricades/debrisWood",
    };

    /// <summary>
    /// The state a newly placed object starts with: lockable objects carry the placer's id and clan, switchable
    /// ones start "f", a crop its time of planting. A note starts with the protected form of the empty text,
    /// which is the empty text itself.
    /// </summary>
    public static string getDefaultState(int id) => id switch
    {
        16001 or 16014 or 16028 => owner() + "_f_",
        16023 or 16025 => owner() + "__",
        16002 or 16007 or 16013 or 16022 or 16024 or 16026 or 16027 => "f",
        >= 22000 and <= 22004 => DataLinks.readWorldClock().ToString(CultureInfo.InvariantCulture),
        _ => "",
    };

    private static string owner() => DataLinks.readUserId() + "_" + DataLinks.readClan();
}

/// <summary>How long each crop grows and what it yields.</summary>
public static class CropTable
{
    public static int growTime(int id) => id switch
    {
        22000 => 800,
        22001 => 700,
        22002 => 900,
        22003 => 700,
        22004 => 800,
        _ => 0,
    };

    /// <summary>The fresh food a ripe crop yields (the fresh carrot, tomato, corn, cabbage and potato); -1 otherwise.</summary>
    public static int produceOf(int id) => id switch
    {
        22000 => 14002,
        22001 => 14004,
        22002 => 14006,
        22003 => 14008,
        22004 => 14010,
        _ => -1,
    };
}
