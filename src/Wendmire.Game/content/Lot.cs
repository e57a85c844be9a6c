namespace Wendmire.Game.Content;

/// <summary>
/// A kind of building: its outline (width along its x, depth along its z; the door side is +z), the flat apron
/// levelled in front of it, and how it is built on a lot.
/// </summary>
public sealed class BuildingKind
{
    public BuildingKind(string name, float width, float depth, Action<LevelBuild, Lot> build, float apron = 0, float blend = 9f,
        params string[] loot)
    {
        this.name = name;
        this.width = width;
        this.depth = depth;
        this.build = build;
        this.apron = apron;
        this.blend = blend;
        this.loot = loot;
    }

    public readonly string name;
    public readonly float width, depth, apron, blend;
    public readonly Action<LevelBuild, Lot> build;

    /// <summary>The loot categories of the kind's loot spots, in spot order, unless a lot says otherwise.</summary>
    public readonly string[] loot;

    public override string ToString() => name;
}

/// <summary>One building to stand on the map: where, turned how, and the height of its levelled pad.</summary>
public sealed class Lot
{
    /// <summary>A floor's top stands this far above the pad, so the ground under it is always lower.</summary>
    public const float FLOOR = 0.15f;

    public Lot(BuildingKind kind, Footprint area, int variant)
    {
        this.kind = kind;
        this.area = area;
        this.variant = variant;
    }

    public readonly BuildingKind kind;
    public readonly Footprint area;
    public readonly int variant;

    /// <summary>Set when the land is levelled (from the ground at the centre) unless given beforehand.</summary>
    public float padHeight = float.NaN;

    /// <summary>Categories for the kind's loot spots, in spot order (repeated when shorter); the kind's own when null.</summary>
    public string[]? loot;

    /// <summary>The object built for the lot.</summary>
    public Wendmire.Engine.GameObject? built;

    public float floor => padHeight + FLOOR;

    /// <summary>The outline and the apron in front of it: all of it is levelled to the pad.</summary>
    public Footprint padArea
    {
        get
        {
            var front = area.toWorld(0, kind.apron / 2);
            return area with { x = front.X, z = front.Y, halfDepth = area.halfDepth + kind.apron / 2 };
        }
    }

    /// <summary>The category of loot spot <paramref name="index"/>.</summary>
    public string lootAt(int index)
    {
        var list = loot ?? kind.loot;
        return list.Length == 0 ? "civilian" : list[index % list.Length];
    }

    public override string ToString() => $"{kind.name} at ({area.x:0}, {area.z:0})";
}
