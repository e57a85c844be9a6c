namespace Wendmire.Game.Content;

/// <summary>
/// Which physics layer holds what in a level. The numbers fit the masks of <see cref="LayerMasks"/>: weapons,
/// the interaction probe, placement, drops and sight all reach the ground, buildings and props; drops fall
/// through tree crowns; nothing but the character meets the clip walls; ladders answer only the climbing ray.
/// </summary>
public static class LevelLayers
{
    public const int DEFAULT = 0;

    /// <summary>Trigger zones: no ray looks at them.</summary>
    public const int TRIGGERS = Wendmire.Engine.Physics.IgnoreRaycastLayer;

    /// <summary>The water surfaces (they have no colliders).</summary>
    public const int WATER = 4;

    /// <summary>Fences, furniture, wells, signs, crates: small props.</summary>
    public const int PROPS = 11;

    /// <summary>Items on the ground: only the interaction probe looks at them; shots and drops pass through.</summary>
    public const int ITEMS = 12;

    /// <summary>Other players' bodies, as weapons and the interaction probe find them.</summary>
    public const int ENEMY = 9;

    /// <summary>The local player's own body: out of its own rays and probes, in the way of blasts.</summary>
    public const int PLAYER = 8;

    /// <summary>
    /// Thrown things: they bounce off the world but pass through the local player's body, which they leave from
    /// inside as they are thrown.
    /// </summary>
    public const int PROJECTILES = 10;

    /// <summary>Trees and rocks that tools fell.</summary>
    public const int RESOURCES = 13;

    /// <summary>Buildings, towers, bridges and piers.</summary>
    public const int BUILDINGS = 18;

    /// <summary>Ladders: the movement's climbing ray looks for this layer.</summary>
    public const int CLIMB = 20;

    /// <summary>Invisible walls round the edge of the playable area.</summary>
    public const int CLIP = 21;

    /// <summary>Plants drawn without colliders.</summary>
    public const int DETAIL = 22;

    /// <summary>The terrain.</summary>
    public const int GROUND = 25;
}

/// <summary>
/// Terrain texture layers, in the order every map gives them: the footstep sounds and the soil rule of planting
/// read these indices (0, 7 and 8 are fertile; 4 and 6 sound like road; 7 sounds like grass on the green maps
/// and like gravel on the dry one).
/// </summary>
public static class TerrainLayers
{
    public const int GRASS = 0;
    public const int SAND = 1;
    public const int ROCK = 2;
    public const int DRY_SAND = 3;
    public const int ROAD = 4;
    public const int GRAVEL = 5;
    public const int PAVEMENT = 6;
    public const int FARMLAND = 7;
    public const int FOREST = 8;
    public const int SNOW = 9;
    public const int SHORE = 10;
    public const int COUNT = 11;

    public static readonly string[] names =
        ["grass", "sand", "rock", "drySand", "road", "gravel", "pavement", "farmland", "forest", "snow", "shore"];

    /// <summary>Indices the planting rule accepts.</summary>
    public static bool isFertile(int layer) => layer is GRASS or FARMLAND or FOREST;
}

/// <summary>Physics material names the footsteps and hit effects read from a collider (lower case, as they compare).</summary>
public static class SurfaceNames
{
    public const string CLOTH = "cloth (instance)";
    public const string CONCRETE = "concrete (instance)";
    public const string IRON = "iron (instance)";
    public const string METAL = "metal (instance)";
    public const string ROCK = "rock (instance)";
    public const string TILE = "tile (instance)";
    public const string WOOD = "wood (instance)";
    public const string GROUND = "ground (instance)";

    public static readonly string[] all = [CLOTH, CONCRETE, IRON, METAL, ROCK, TILE, WOOD, GROUND];
}
