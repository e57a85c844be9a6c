namespace Wendmire.Game;

/// <summary>
/// The physics layer masks of the game's rays and overlap tests (bit n = layer n), and the line-of-sight test.
/// Other players' avatars sit on layer 9, placed interactive barricades on 15, structures on 16.
/// </summary>
public static partial class LayerMasks
{
    /// <summary>Hit rays of guns, melee weapons, tools and fists.</summary>
    public const int WEAPON_MASK = unchecked((int)0xC20FEAE9);

    /// <summary>The interaction probe's ray.</summary>
    public const int INTERACT_MASK = unchecked((int)0xC20FFAE9);

    /// <summary>Placement rays of barricades, crops and structures.</summary>
    public const int PLACE_MASK = unchecked((int)0xC20D28E9);

    /// <summary>Space probes of barricade and crop placement: the placement layers and layer 15.</summary>
    public const int PLACE_BLOCK_MASK = unchecked((int)0xC20DA8E9);

    /// <summary>The ray that finds the ground under a dropped item.</summary>
    public const int DROP_MASK = unchecked((int)0xC20D08E9);

    /// <summary>What blocks the line of sight: not players (9), nor placed barricades (15) and structures (16).</summary>
    public const int LINE_MASK = unchecked((int)0xC20C28E9);

    /// <summary>The 2 m overlap spheres of zombies and animals: barricades and structures.</summary>
    public const int CREATURE_MASK = 0x18000;

    /// <summary>The overlap sphere of explosions.</summary>
    public const int EXPLOSION_MASK = 0x3C300;

    // The same masks under the names the weapon, creature and building code uses.
    public const int attack = WEAPON_MASK;
    public const int barricadeRayMask = PLACE_MASK;
    public const int barricadeSpaceMask = PLACE_BLOCK_MASK;
    public const int structureMask = 1 << 16;
}
