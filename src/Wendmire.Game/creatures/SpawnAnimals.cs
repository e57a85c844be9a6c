using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The creatures of the loaded map. The master fills the map's spawn points when the world is ready, each point
/// by a chance of the game mode, and replaces each creature that died by a new one at a random point out of every
/// player's sight; any peer
/// spreads a noise to the creatures around a place.
/// </summary>
public class SpawnAnimals : Behaviour
{
    private const string LOG = "SpawnAnimals";

    public const string MODELS = "models";
    public const string SPAWNS = "spawns";
    public const string ANIMAL = "animal";
    public const string DEER = "Prefabs/Game/deer";
    public const string PIG = "Prefabs/Game/pig";
    public const string PREFIX = "Prefabs/Game/";

    /// <summary>The loudest noise there is (a blast), metres; the master checks noise requests against it.</summary>
    public const float LOUDEST_NOISE = 64f;

    /// <summary>Zombie kinds by spawn point name, with how many variants each has.</summary>
    public static readonly IReadOnlyDictionary<string, int> zombieKinds = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["civilianZombie"] = 10,
        ["farmerZombie"] = 2,
        ["firemanZombie"] = 2,
        ["militaryZombie"] = 2,
        ["policeZombie"] = 2,
    };

    /// <summary>Every creature template path.</summary>
    public static IEnumerable<string> templates =>
        new[] { DEER, PIG }.Concat(zombieKinds.SelectMany(k => Enumerable.Range(0, k.Value).Select(n => $"{PREFIX}{k.Key}_{n}")));

    /// <summary>The map's "animals" container.</summary>
    public static GameObject? model;

    public static SpawnAnimals? tool;

    /// <summary>Puts the service on the map's "animals" container (an empty one on a map without).</summary>
    public static void attach(Transform? level)
    {
        var animals = SpawnPlayers.levelChild(Content.LevelNames.ANIMALS);
        if (animals is null)
        {
            animals = new GameObject(Content.LevelNames.ANIMALS);
            if (level is not null) animals.Transform.SetParent(level, false);
        }
        if (animals.Transform.Find(MODELS) is null) new GameObject(MODELS).Transform.SetParent(animals.Transform, false);
        animals.AddComponent<SpawnAnimals>();
    }

    protected override void Awake()
    {
        tool = this;
        NetworkEvents.addReady(onReady);
    }

    protected override void OnDestroy()
    {
        if (tool != this) return;
        tool = null;
        model = null;
    }

    public void onReady()
    {
        model = SpawnPlayers.levelChild(Content.LevelNames.ANIMALS) ?? GameObject;
        if (!NetworkManager.isMaster) return;
        bake();
        reset();
    }

    /// <summary>The grid the master's creatures walk, baked once per map build and kept for the next load.</summary>
    public static void bake()
    {
        var scene = EngineRuntime.Current.Scenes.ActiveScene;
        if (Terrain.Active is null)
        {
            Navigation.Clear();
            return;
        }
        var started = System.Diagnostics.Stopwatch.StartNew();
        var grid = Navigation.Bake(navSettings(), scene.Name);
        Log.Info(LOG, $"Walkable grid of {scene.Name}: {grid.Width} x {grid.Depth} cells, {grid.WalkableCount} walkable, in {started.ElapsedMilliseconds} ms");
    }

    /// <summary>What creatures may walk: the ground short of deep water, round buildings, props, trees, rocks and the edge walls.</summary>
    public static NavBakeSettings navSettings() => new()
    {
        CellSize = 1f,
        MaxSlope = 42f,
        AgentRadius = 0.45f,
        StepHeight = 0.45f,
        AgentHeight = 1.8f,
        WaterLevel = Ocean.level > 0 ? Ocean.level : Content.MapLimits.SEA_LEVEL,
        MaxWaterDepth = 0.8f,
        ObstacleMask = (1 << Content.LevelLayers.DEFAULT) | (1 << Content.LevelLayers.PROPS) | (1 << Content.LevelLayers.RESOURCES) |
                       (1 << Content.LevelLayers.BUILDINGS) | (1 << Content.LevelLayers.CLIP),
    };

    /// <summary>The container every live creature is filed under, on this peer.</summary>
    public static GameObject? modelsOf() => model?.Transform.Find(MODELS)?.GameObject;

    private static GameObject? spawnsOf() => model?.Transform.Find(SPAWNS)?.GameObject;

    /// <summary>Master: clears every creature and fills the spawn points afresh.</summary>
    public static void reset()
    {
        if (!NetworkManager.isMaster) return;
        if (tool is { } t)
        {
            t.owed = 0;
            t.CancelInvoke(nameof(spawnOwed));
        }
        if (modelsOf() is { } models)
            foreach (var child in models.Transform.Children.ToList()) destroyOverNetwork(child.GameObject);
        if (spawnsOf() is not { } spawns) return;
        int made = 0;
        foreach (var point in spawns.Transform.Children.ToList())
        {
            var at = spawnPosition(point.Position);
            if (templateForReset(point.GameObject.Name, ServerConfig.mode) is { } path && create(path, at)) made++;
        }
        Log.Info(LOG, $"{made} creatures at {spawns.Transform.ChildCount} points");
    }

    /// <summary>A point's spawn position: a quarter metre of scatter and a metre up (x drawn before z).</summary>
    public static Vector3 spawnPosition(Vector3 point)
    {
        float x = GameRandom.Range(-0.25f, 0.25f);
        float z = GameRandom.Range(-0.25f, 0.25f);
        return point + new Vector3(x, 1, z);
    }

    /// <summary>The threshold a point's draw must beat in a game mode (0 Normal, 1 Easy, 2 Hardcore, 3 Gold); 1 fills nothing.</summary>
    public static float threshold(bool animal, int mode)
    {
        // The table lists Normal, Easy, Gold, Hardcore for animals, then the same for zombies.
        int column = mode switch { 0 => 0, 1 => 1, 2 => 3, 3 => 2, _ => -1 };
        if (column < 0) return 1f;
        return LootTables.creatureChances[(animal ? 0 : 4) + column];
    }

    /// <summary>
    /// The template a point fills in <see cref="reset"/>, or none: the mode's chance first, then deer or pig for
    /// an animal point, or the kind's variant; an unknown name has drawn its chance all the same.
    /// </summary>
    public static string? templateForReset(string name, int mode)
    {
        bool animal = name == ANIMAL;
        if (!(GameRandom.Value > threshold(animal, mode))) return null;
        if (animal) return GameRandom.Value <= 0.5f ? DEER : PIG;
        return zombieTemplate(name);
    }

    /// <summary>The template of a respawn at a point: no chance; an animal point always gives a deer.</summary>
    public static string? templateForSpawn(string name) => name == ANIMAL ? DEER : zombieTemplate(name);

    private static string? zombieTemplate(string name) =>
        zombieKinds.TryGetValue(name, out int variants) ? $"{PREFIX}{name}_{GameRandom.Range(0, variants)}" : null;

    /// <summary>
    /// Master: one creature at a random spawn point out of every living player's sight (from the drawn point on,
    /// the first such one). None when the map has no points or the point's name is unknown; false when every
    /// point is in a player's sight, and the creature is still owed.
    /// </summary>
    public static bool spawn()
    {
        if (!NetworkManager.isMaster || spawnsOf() is not { } spawns) return true;
        int count = spawns.Transform.ChildCount;
        if (count == 0)
        {
            Log.Debug(LOG, "no spawn points: the creature is not replaced");
            return true;
        }
        int start = GameRandom.Range(0, count);
        var players = SpawnSight.livingPlayers();
        Transform? point = null;
        for (int k = 0; k < count && point is null; k++)
        {
            var candidate = spawns.Transform.GetChild((start + k) % count);
            if (SpawnSight.unseen(candidate.Position, players)) point = candidate;
        }
        if (point is null) return false;
        var at = spawnPosition(point.Position);
        if (templateForSpawn(point.GameObject.Name) is { } path) create(path, at);
        else Log.Debug(LOG, $"spawn point \"{point.GameObject.Name}\" makes no creature");
        return true;
    }

    /// <summary>Seconds before a creature owed (every point was in a player's sight) is tried again.</summary>
    public const float RETRY_DELAY = 15f;

    private int owed;

    /// <summary>Master: the dead creature's body goes everywhere, and a new one comes, or comes later when every point is in sight.</summary>
    public static void respawn(GameObject creature)
    {
        if (!NetworkManager.isMaster) return;
        destroyOverNetwork(creature);
        if (spawn() || tool is not { } t) return;
        Log.Debug(LOG, "every creature point is in a player's sight: the creature comes later");
        if (t.owed++ == 0) t.Invoke(nameof(spawnOwed), RETRY_DELAY);
    }

    /// <summary>Timer target: the creatures owed come at points out of sight now, and the rest are tried again later.</summary>
    public void spawnOwed()
    {
        while (owed > 0 && spawn()) owed--;
        if (owed > 0) Invoke(nameof(spawnOwed), RETRY_DELAY);
    }

    private static bool create(string path, Vector3 at) =>
        NetworkManager.client.Instantiate(path, at, Quaternion.Identity) is not null;

    private static void destroyOverNetwork(GameObject creature)
    {
        var client = NetworkManager.client;
        if (creature.GetComponent<NetworkBinding>() is { } binding)
        {
            client.RemoveBufferedCalls(binding.view);
            client.Destroy(binding.netObject);
        }
        if (EngineObject.IsAlive(creature)) EngineObject.Destroy(creature);
    }

    /// <summary>
    /// A noise at a place: every creature nearer than the radius hears it (a blast 64 m, a flare 30 m, shots and
    /// engines their own). Any peer may call this; what the creatures do is the master's to decide.
    /// </summary>
    public static void attract(Vector3 position, float radius)
    {
        if (modelsOf() is not { } models) return;
        var heard = new List<AI>();
        int walkers = 0;
        float farthest = 0;
        foreach (var child in models.Transform.Children)
        {
            float away = Vector3.Distance(child.Position, position);
            if (child.GetComponent<AI>() is not { } ai || !(away < radius)) continue;
            heard.Add(ai);
            if (ai is not Zombie { dead: false, agro: false }) continue;
            walkers++;
            farthest = MathF.Max(farthest, away);
        }
        // A crowd that will all head for the noise walks down one search grown from it, not one search each;
        // grown only as far as the farthest of them, and a little more for the ways round walls.
        if (walkers >= SHARED_SEARCH_CROWD && NetworkManager.isMaster)
            Navigation.ShareSearchesTo(position, farthest + SHARED_SEARCH_MARGIN, walkers);
        foreach (var ai in heard) ai.attract(position);
    }

    /// <summary>Zombies a noise must draw for their ways to it to be grown as one search.</summary>
    public const int SHARED_SEARCH_CROWD = 8;

    /// <summary>How much farther than the noise carries the shared search reaches, for the ways round walls.</summary>
    public const float SHARED_SEARCH_MARGIN = 16f;

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        model = null;
        tool = null;
    }
}

/// <summary>A lit flare: two seconds after it starts it draws the creatures within 30 m, and it burns out after three minutes.</summary>
public class Flare : Behaviour
{
    public const float RADIUS = 30f;
    public const float DELAY = 2f;
    public const float LIFETIME = 180f;

    protected override void Start()
    {
        if (NetworkManager.isMaster) Invoke(nameof(attract), DELAY);
        EngineObject.Destroy(GameObject, LIFETIME);
    }

    public void attract() => SpawnAnimals.attract(Transform.Position + new Vector3(0, 1, 0), RADIUS);
}
