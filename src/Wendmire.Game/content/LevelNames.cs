namespace Wendmire.Game.Content;

/// <summary>
/// The names the world services look up under a level's root (the root object carries the level's scene name),
/// and the names of the other objects code finds in a level. They are part of what the services expect; keep
/// them as they are.
/// </summary>
public static class LevelNames
{
    // Service containers directly under the level root.
    public const string PLAYERS = "players";
    public const string ITEMS = "items";
    public const string BARRICADES = "barricades";
    public const string STRUCTURES = "structures";
    public const string ANIMALS = "animals";
    public const string PROJECTILES = "projectiles";
    public const string RESOURCES = "resources";
    public const string VEHICLES = "vehicles";
    public const string EFFECTS = "effects";
    public const string SOUNDS = "sounds";
    public const string CUBEMAPS = "cubemaps";

    /// <summary>Children of players, items, animals and vehicles: the points, and where live objects are filed.</summary>
    public const string SPAWNS = "spawns";
    public const string MODELS = "models";

    /// <summary>The terrain object; movement and footsteps recognise the terrain by this name.</summary>
    public const string GROUND = "ground";

    /// <summary>The water object at the ocean level, and its quality variants.</summary>
    public const string WATER = "water";
    public static readonly string[] lowQualityWater = ["lowq1", "lowq2", "lowq3", "lowq4"];
    public const string WATER_SAND = "sand";
    public const string WATER_SURFACE = "surface";

    /// <summary>The day object: the sun (the directional light the day cycle drives) and its sibling sky.</summary>
    public const string DAY = "day";
    public const string SUN = "sun";
    public const string SKY = "sky";
    public const string CLOUDS = "clouds";
    public const string CLOUDS_OLD = "cloudsOld";
    public const string HEIGHT_FOG = "heightFog";

    /// <summary>A resource slot is "resource_" and its index; its first child is the model (trees, "rock…" rocks).</summary>
    public const string RESOURCE_SLOT = "resource_";

    /// <summary>What a drinking ray recognises as a well.</summary>
    public const string WELL = "well_0";

    /// <summary>Trigger zones that grant achievements when the local player walks in.</summary>
    public const string ZONES = "zones";
    public const string ZONE_GRADUATE = "Graduate";
    public const string ZONE_CHESS = "Chess";
    public const string ZONE_BRIDGE = "ABridgeTooFar";
    public const string ZONE_SUN = "ADayInTheSun";

    /// <summary>The level's own buildings and props, apart from what players build.</summary>
    public const string ENVIRONMENT = "environment";
    public const string BUILDINGS = "buildings";
    public const string PROPS = "props";
    public const string WELLS = "wells";
    public const string LADDERS = "ladders";
    public const string CLIP = "clip";
    public const string BATCH = "batch";

    /// <summary>Tag of the colliders of trees and rocks.</summary>
    public const string RESOURCE_TAG = "Resource";

    /// <summary>Tags of the level's own buildings and of its props; hit marks land on them.</summary>
    public const string ENVIRONMENT_TAG = "Environment";
    public const string PROP_TAG = "Prop";

    /// <summary>The containers every level root holds, in the order they are made.</summary>
    public static readonly string[] containers =
        [PLAYERS, ITEMS, BARRICADES, STRUCTURES, ANIMALS, PROJECTILES, RESOURCES, VEHICLES, EFFECTS, SOUNDS, CUBEMAPS];

    /// <summary>The containers that hold a "spawns" and a "models" child.</summary>
    public static readonly string[] pointContainers = [PLAYERS, ITEMS, ANIMALS, VEHICLES];

    /// <summary>Point names of the creature spawner.</summary>
    public static readonly string[] creatureKinds =
        ["animal", "civilianZombie", "farmerZombie", "firemanZombie", "militaryZombie", "policeZombie"];

    /// <summary>Point names of the vehicle spawner.</summary>
    public static readonly string[] vehicleKinds = ["civilianCar", "policeCar", "fireCar", "militaryCar", "medicalCar"];

    /// <summary>Name of every player spawn point.</summary>
    public const string PLAYER_SPAWN = "spawn";
}

/// <summary>Names the menu scene's objects carry; the session's components find them by these.</summary>
public static class MenuNames
{
    public const string SCENE = "menu";

    /// <summary>The camera rig: the loader destroys it when a session's map starts loading.</summary>
    public const string MENU = "menu";
    public const string CAMERA = "Main Camera";
    public const string VIEW_START = "viewStart";
    public const string VIEW_PLAY = "viewPlay";
    public const string VIEW_CHARACTER = "viewCharacter";
    public const string VIEW_CONFIGURE = "viewConfigure";
    public static readonly string[] views = [VIEW_START, VIEW_PLAY, VIEW_CHARACTER, VIEW_CONFIGURE];

    /// <summary>
    /// Carries the network manager and the components that share its network view (loader, user handler,
    /// application-id chooser). It renames itself "network" when it starts, so in the scene it has another name.
    /// </summary>
    public const string NETWORK_MANAGER = "NetworkManager";
    public const string NETWORK = "network";

    public const string DATABASE = "Database";

    /// <summary>The loading cover; it renames itself "loadingScreen" unless one already lives, then it goes.</summary>
    public const string LOADING_SCREEN = "LoadingScreen";
    public const string LOADING_COVER = "cover";

    /// <summary>The display set-up object that survives scene loads.</summary>
    public const string DISPLAY = "DataSceneTransfer";

    /// <summary>The touch controls' canvas and its look pad.</summary>
    public const string CANVAS = "Canvas";
    public const string LOOK_PAD = "LookTouchPad_8tdg5543ffre";

    /// <summary>The scenery the camera looks at.</summary>
    public const string BACKDROP = "backdrop";
}
