using Wendmire.Engine;
using Wendmire.Game.Morvane;

namespace Wendmire.Game;

/// <summary>
/// Puts the session's components on the scenes the content builds, each time one has loaded: the menu gets its
/// root, the session start and a fresh network object; a map gets its player spawning. Only then does the loader
/// announce the scene, so everything that waits for ready has subscribed by the time it fires.
/// </summary>
public static class SessionScenes
{
    public const string MENU_ROOT = "menu";

    /// <summary>The network object's name until its manager starts and takes the name "network".</summary>
    public const string NEW_NETWORK_OBJECT = "networkManager";

    public const string DISPLAY_OBJECT = "display";

    /// <summary>The map's object that carries the region tracker.</summary>
    public const string REGIONS_OBJECT = "regions";

    public static void install(SceneManager scenes) => scenes.SceneLoaded += onSceneLoaded;

    public static void onSceneLoaded(Scene scene)
    {
        if (scene.Name == NetworkLoader.MENU_SCENE) attachMenu(scene);
        else if (isMap(scene.Name)) attachMap();
        NetworkLoader.onSceneLoaded(scene);
    }

    private static bool isMap(string sceneName)
    {
        for (int i = 0; i < MapNames.count; i++)
            if (MapNames.getSceneName(i) == sceneName) return true;
        return false;
    }

    private static void attachMenu(Scene scene)
    {
        var root = scene.FindRoot(MENU_ROOT) ?? new GameObject(MENU_ROOT);
        // First: its creation empties the event hub, and everything below subscribes after that.
        root.AddComponent<MenuRegister>();
        root.AddComponent<Database>();
        root.AddComponent<RegionSelector>();
        root.AddComponent<GameVersionHandler>();
        root.AddComponent<NetworkIDsScroll>();
        root.AddComponent<CCUerUI>();
        ConnectMenu.build();
        GraphicsMenu.load();
        Morvane.MobileController.TouchControls.build(scene.FindRoot(Content.MenuNames.CANVAS) ?? new GameObject(Content.MenuNames.CANVAS));

        // The kept network object of the last session is still around under the name; it goes at the end of
        // this frame, and the fresh one takes the name when its manager starts.
        var network = scene.FindRoot(NetworkManager.OBJECT_NAME) ?? new GameObject(NEW_NETWORK_OBJECT);
        network.AddComponent<NetworkLoader>();
        network.AddComponent<NetworkChat>();
        network.AddComponent<NetworkHandler>();
        network.AddComponent<NetworkManager>();

        var cover = scene.FindRoot(LoadingScreen.OBJECT_NAME);
        if (EngineObject.FindObjectOfType<LoadingScreen>() is null)
        {
            cover ??= new GameObject(LoadingScreen.OBJECT_NAME);
            cover.AddComponent<LoadingScreenUI>();
            cover.AddComponent<LoadingScreen>();
        }
        else if (cover is not null)
        {
            cover.AddComponent<LoadingScreen>();
        }
        if (EngineObject.FindObjectOfType<DataSceneTransfer>() is null)
            (scene.FindRoot(DISPLAY_OBJECT) ?? new GameObject(DISPLAY_OBJECT)).AddComponent<DataSceneTransfer>();

        if (QuickStart.pending is not null) root.AddComponent<QuickStart>();
        else QuickStart.menuBuilt();
    }

    private static void attachMap()
    {
        var level = SpawnPlayers.levelChild("players")?.Transform.Parent;
        // Its own object: a bed spawn moves the service's transform to the bed, which must move nothing else.
        var service = new GameObject("spawnPlayers");
        if (level is not null) service.Transform.SetParent(level, false);
        service.AddComponent<SpawnPlayers>();

        // The region tracker lives with the map, so each map starts its regions over.
        var regions = new GameObject(REGIONS_OBJECT);
        if (level is not null) regions.Transform.SetParent(level, false);
        regions.AddComponent<NetworkRegions>();

        // The ground items live on the level's item container; a level without one gets an empty container.
        var items = SpawnPlayers.levelChild(Content.LevelNames.ITEMS);
        if (items is null)
        {
            items = new GameObject(Content.LevelNames.ITEMS);
            if (service.Transform.Parent is { } root) items.Transform.SetParent(root, false);
        }
        items.AddComponent<SpawnItems>();
        var projectiles = SpawnPlayers.levelChild(Content.LevelNames.PROJECTILES);
        if (projectiles is null)
        {
            projectiles = new GameObject(Content.LevelNames.PROJECTILES);
            if (service.Transform.Parent is { } root) projectiles.Transform.SetParent(root, false);
        }
        projectiles.AddComponent<SpawnProjectiles>();
        WorldServices.attach(items.Transform.Parent);

        // The placed objects live in the level's barricade container; their hub beside it.
        var barricades = SpawnPlayers.levelChild(Content.LevelNames.BARRICADES);
        if (barricades is null)
        {
            barricades = new GameObject(Content.LevelNames.BARRICADES);
            if (service.Transform.Parent is { } root) barricades.Transform.SetParent(root, false);
        }
        barricades.AddComponent<SpawnBarricades>();
        SpawnBarricades.chargeDestroyed = ExplosionTool.chargeBlast;
        var hub = new GameObject("interaction");
        hub.Transform.SetParent(barricades.Transform.Parent, false);
        hub.AddComponent<InteractionInterface>();
        var structures = SpawnPlayers.levelChild(Content.LevelNames.STRUCTURES);
        if (structures is null)
        {
            structures = new GameObject(Content.LevelNames.STRUCTURES);
            if (service.Transform.Parent is { } root) structures.Transform.SetParent(root, false);
        }
        structures.AddComponent<SpawnStructures>();
        SpawnAnimals.attach(service.Transform.Parent);
        SpawnPlayers.levelChild(Content.LevelNames.VEHICLES)?.AddComponent<SpawnVehicles>();
        CombatTargets.wireVehicles();
        if (!ServerConfig.dedicated)
        {
            new GameObject("hud").AddComponent<HUDGame>();
            Morvane.MobileController.TouchControls.build(new GameObject(Content.MenuNames.CANVAS));
        }
    }
}
