namespace Wendmire.Game.Content;

/// <summary>
/// What the maps are built to, so that the master's movement checks never kick an honest player.
/// <list type="bullet">
/// <item>The noclip check kicks a player more than 1 m under the terrain or more than 3 m under the ocean level.
/// Every terrain sits with its base at height 0 and the water at <see cref="SEA_LEVEL"/>, so no ground anywhere
/// lies deeper than <see cref="MAX_WATER_DEPTH"/> under the water (a swimmer sinks to the bottom: there is no
/// buoyancy), and every floor stands on or above the terrain under it.</item>
/// <item>Off the terrain there is no ground to measure, so clip walls stand <see cref="EDGE_INSET"/> inside the
/// terrain's edge all round.</item>
/// <item>The teleport check kicks an average climb above 5 m/s over more than 3 s. A sprinting climber goes
/// 5.6 m/s, so a ladder may be at most 15 m; ours stop at <see cref="MAX_LADDER_HEIGHT"/>, which leaves room for
/// the stairs or slope that follow within the same window. Walking up the steepest terrain rises at most about
/// 3.2 m/s, and a fall is capped at 9.81 m/s, under the 12 m/s the check allows.</item>
/// </list>
/// </summary>
public static class MapLimits
{
    /// <summary>World height of the water surface on every map.</summary>
    public const float SEA_LEVEL = 2.4f;

    /// <summary>The noclip check's allowances: under the terrain, and under the ocean level.</summary>
    public const float NOCLIP_BELOW_GROUND = 1f;
    public const float NOCLIP_BELOW_WATER = 3f;

    /// <summary>Deepest water anywhere: the terrain's base is 0, so this is the sea level itself.</summary>
    public const float MAX_WATER_DEPTH = SEA_LEVEL;

    /// <summary>The teleport check's limit on rising, and the window it averages over.</summary>
    public const float MAX_RISE_SPEED = 5f;
    public const float CHECK_WINDOW = 3f;

    /// <summary>A ladder this tall or more could be climbed faster than the check allows.</summary>
    public const float CLIMB_LIMIT = MAX_RISE_SPEED * CHECK_WINDOW;

    /// <summary>The tallest ladder a map holds.</summary>
    public const float MAX_LADDER_HEIGHT = 10f;

    /// <summary>How far inside the terrain's edge the clip walls stand.</summary>
    public const float EDGE_INSET = 12f;

    /// <summary>Spawn and loot points stand at least this high above the water.</summary>
    public const float DRY_MARGIN = 0.6f;

    /// <summary>The steepest ground a point may stand on, in degrees.</summary>
    public const float MAX_POINT_SLOPE = 38f;
}
