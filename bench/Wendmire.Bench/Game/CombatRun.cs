using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Bench.Game;

/// <summary>
/// "combat": runs of what fighting costs the master, each beside its baseline from the same run. A master frame on
/// pei with 12 walking players and 150 zombies chasing them, first quiet and then with every player firing the
/// quickest full-automatic rifle at the zombies (each shot as the master meets it: the hit report checked and its
/// damage done, the tracer, muzzle flash and casing the shooter shows to all, the shot's sounds and the noise that
/// draws the creatures). Then the largest blast (a 12 m charge of 300) in a town with 500 barricades, 200
/// structure walls and 150 zombies about it, beside the same blast on the bare map: its noise and damage (the
/// blast's own frame), and the worst of the 30 frames after it, where the crowd it drew decides.
/// </summary>
public static class CombatRun
{
    /// <summary>The quickest full-automatic rifle and a full magazine of its ammunition.</summary>
    private const int RIFLE = 7017;
    private const string LOADED = "50_10013_-1_-1_-1_2_y_";

    public static int Run(string[] args) => CreatureRun.WithGame(host =>
    {
        var client = NetworkManager.client;
        client.OfflineMode = true;
        client.CreateRoom("Singleplayer_1", new RoomOptions { MaxPlayers = 1, IsVisible = false });
        client.Service();
        ServerConfig.map = 1;
        ServerConfig.pvp = true;
        if (!args.Contains("--blast-only")) Firing(host);
        Blasts(host, args);
    });

    /// <summary>
    /// Pei with the master's services on it, as a hosted session has them, and no creatures of its own (the run
    /// brings its 150); the level root and the town's creature points.
    /// </summary>
    private static (Transform root, Vector3[] town) Pei(HeadlessHost host)
    {
        CreatureRun.Load(host, "pei");
        var scene = host.Runtime.Scenes.ActiveScene;
        var root = scene.FindRoot(scene.Name)!.Transform;
        var points = root.Find("animals/spawns")!;
        var town = points.Children.Where(c => c.GameObject.Name != "animal").Select(c => c.Position).ToArray();
        foreach (var point in points.Children.ToList()) EngineObject.DestroyImmediate(point.GameObject);
        root.Find(LevelNames.ITEMS)!.GameObject.AddComponent<SpawnItems>();
        WorldServices.attach(root);
        var barricades = root.Find(LevelNames.BARRICADES)?.GameObject ?? new GameObject(LevelNames.BARRICADES);
        barricades.AddComponent<SpawnBarricades>();
        new GameObject("interaction").AddComponent<InteractionInterface>();
        SpawnAnimals.attach(root);
        SpawnAnimals.model = root.Find(LevelNames.ANIMALS)!.GameObject;
        NetworkEvents.fireReady();
        SpawnAnimals.bake();
        host.StepFrame();
        return (root, town);
    }

    private static List<Zombie> Zombies(Func<int, Vector3> at)
    {
        for (int i = 0; i < 150; i++) NetworkManager.client.Instantiate($"Prefabs/Game/civilianZombie_{i % 10}", at(i), Quaternion.Identity);
        return SpawnAnimals.modelsOf()!.Transform.Children.Select(c => c.GetComponent<Zombie>()).OfType<Zombie>().ToList();
    }

    /// <summary>
    /// The shots of one player's rifle as they reach the master, at the rifle's own rate. The zombies are kept
    /// alive and the magazine full, so the load stays the same from the first frame to the last.
    /// </summary>
    private sealed class Rifleman : Behaviour
    {
        public Gun gun = null!;
        public Inventory bag = null!;
        public List<Zombie> targets = null!;
        public RandomSource random = null!;
        private float due;

        protected override void Update()
        {
            due += Time.DeltaTime;
            float interval = GunStats.getFireInterval(RIFLE);
            while (due >= interval)
            {
                due -= interval;
                shot();
            }
        }

        private void shot()
        {
            var zombie = targets[random.Range(0, targets.Count)];
            zombie.health = zombie.maxHealth;
            var eye = Transform.Position + new Vector3(0, 1.75f, 0);
            var muzzle = eye + new Vector3(0.2f, -0.1f, 0.5f);
            var toward = VectorMath.LookRotation(Vector3.Normalize(zombie.Transform.Position + Vector3.UnitY - eye));
            NetworkEffects.askEffect("Effects/tracer", eye, toward, Vector3.Distance(eye, zombie.Transform.Position) / 400f);
            NetworkEffects.askEffect("Effects/muzzle", muzzle, Quaternion.Identity, -1f);
            NetworkEffects.askEffect("Effects/bullet", muzzle, toward, -1f);
            NetworkSounds.askSoundMax("Sounds/Items/7017/shoot", Transform.Position, 1f, 1f, 16f, 1024f);
            NetworkSounds.askSound("Sounds/General/casing", Transform.Position, 0.1f, 1f, 1f);
            CombatTargets.attract(Transform.Position, 64f);
            NetworkEffects.askEffect("Effects/flesh", zombie.Transform.Position + Vector3.UnitY, toward, -1f);
            gun.shootAnimal(0, 0, zombie.view!.ViewId, random.Range(0, 6));
            if (bag.items[0, 0].getState().StartsWith("1_", StringComparison.Ordinal)) bag.items[0, 0].setState(LOADED);
        }
    }

    private static void Firing(HeadlessHost host)
    {
        var (root, town) = Pei(host);
        var random = new RandomSource(12);
        var spawns = root.Find("players/spawns")!;
        var players = CreatureRun.Players(spawns, town, random);
        foreach (var avatar in players)
        {
            avatar.AddComponent<Skills>();
            var bag = avatar.AddComponent<Inventory>();
            bag.resize(5, 3, 50000);
            bag.items[0, 0] = new ItemStack(RIFLE, 1, LOADED);
        }
        var zombies = Zombies(i => players[i % 8].Transform.Position + new Vector3(random.Range(-30f, 30f), 2, random.Range(-30f, 30f)));
        host.StepFrames(3);
        for (int i = 0; i < zombies.Count; i++) zombies[i].askAgro(NetworkUserList.users[i % 8].player!);
        host.StepFrames(300);
        double quiet = CreatureRun.Median(host, 600);

        foreach (var (avatar, i) in players.Select((p, i) => (p, i)))
        {
            // The master's copy of each player's rifle, as its held-item check made it.
            var gun = avatar.AddComponent<Gun>();
            gun.serverId = RIFLE;
            gun.serverCell = new GridPoint(0, 0);
            var rifleman = avatar.AddComponent<Rifleman>();
            rifleman.gun = gun;
            rifleman.bag = avatar.GetComponent<Inventory>()!;
            rifleman.targets = zombies;
            rifleman.random = new RandomSource(100 + i);
        }
        host.StepFrames(60);
        var times = new List<double>(600);
        var sw = new Stopwatch();
        for (int f = 0; f < 600; f++)
        {
            sw.Restart();
            host.StepFrame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        foreach (var rifleman in players.Select(p => p.GetComponent<Rifleman>()!)) rifleman.Enabled = false;
        host.StepFrames(60);
        double quietAgain = CreatureRun.Median(host, 600);
        int perSecond = (int)(12 / GunStats.getFireInterval(RIFLE));
        Console.WriteLine(FormattableString.Invariant(
            $"master frame on pei, 12 players and {zombies.Count} zombies chasing them: median {quiet:0.000} ms quiet before and {quietAgain:0.000} ms after; median {CreatureRun.Pct(times, 50):0.000} ms, p95 {CreatureRun.Pct(times, 95):0.000} ms with every player firing rifle {RIFLE} full-automatic at them ({perSecond} shots a second)"));
    }

    /// <summary>A town with 500 barricades, 200 structure walls and 150 zombies within <paramref name="spread"/> m of a point (none for 0); the point.</summary>
    private static Vector3 Town(HeadlessHost host, float spread)
    {
        bool built = spread > 0f;
        var centre = Pei(host).town[0];
        if (!built) return centre;
        var random = new RandomSource(7);
        Vector3 near(float height)
        {
            float a = random.Range(0f, MathF.Tau), r = spread * MathF.Sqrt(random.Value);
            return centre + new Vector3(r * MathF.Cos(a), random.Range(0f, height), r * MathF.Sin(a));
        }
        int[] kinds = [16000, 16010, 16018, 16001, 16022, 16011, 16008];
        for (int i = 0; i < 500; i++) SpawnBarricades.placeBarricade(kinds[i % kinds.Length], near(3f), new Vector3(0, random.Range(0f, 360f), 0), "");
        // The structure store is not on this map yet: walls on its layer under its tag stand in for what it builds.
        var structures = new GameObject("structures");
        for (int i = 0; i < 200; i++)
        {
            var place = new GameObject("structure");
            place.Transform.SetParent(structures.Transform, false);
            place.Transform.Position = near(4f);
            var wall = new GameObject("model") { Tag = "Structure", Layer = 16 };
            wall.Transform.SetParent(place.Transform, false);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.2f);
        }
        Zombies(_ => near(0f) + Vector3.UnitY);
        host.StepFrames(5);
        return centre;
    }

    /// <summary>The same blast on the bare map, in a town spread over 60 m round it, and with everything packed within 14 m of it.</summary>
    private static void Blasts(HeadlessHost host, string[] args)
    {
        int repeats = args.Contains("--quick") ? 3 : 9;
        float radius = ExplosiveStats.getRange(16015);
        int damage = ExplosiveStats.getDamage(16015);
        var bare = new List<double>();
        for (int r = 0; r < repeats; r++)
        {
            var point = Town(host, 0f) + Vector3.UnitY;
            var sw = Stopwatch.StartNew();
            ExplosionTool.explode(point, radius, damage);
            bare.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine(FormattableString.Invariant(
            $"a blast of {radius:0} m and {damage} on pei ({repeats} runs each): median {CreatureRun.Pct(bare, 50):0.000} ms on the bare map"));
        foreach (float spread in (float[])[60f, 14f]) Blast(host, spread, repeats, radius, damage);
    }

    /// <summary>The living zombies whose walk is set on a point, or who stand within 2 m of it.</summary>
    private static int Reached(Vector3 point) => SpawnAnimals.modelsOf()!.Transform.Children
        .Select(c => c.GetComponent<Zombie>()).OfType<Zombie>()
        .Count(z => !z.dead && (z.search && Vector3.Distance(z.searchPoint, point + Vector3.UnitY) < 0.01f && z.agent is { Enabled: true } || Vector3.Distance(z.Transform.Position, point) < 2f));

    private static void Blast(HeadlessHost host, float spread, int repeats, float radius, int damage)
    {
        var built = new List<double>();
        var after = new List<double>();
        var query = new List<double>();
        var lines = new List<double>();
        var noise = new List<double>();
        var frame = new List<double>();
        var later = new List<double>();
        int found = 0, destroyed = 0, killed = 0, reached = 0;
        var sw = new Stopwatch();
        for (int r = 0; r < repeats; r++)
        {
            var point = Town(host, spread) + Vector3.UnitY;
            int standing = SpawnBarricades.allRecords().Count();
            // The noise that draws the creatures first, on its own: each zombie in reach starts its walk to it.
            // The blast's own noise after it finds them walking there already and costs next to nothing.
            // The town's building was refreshed on the walkable grid in the frames it landed, not in the blast's.
            host.Runtime.Navigation.FlushRefresh();
            sw.Restart();
            CombatTargets.attract(point + Vector3.UnitY, ExplosionTool.NOISE_RADIUS);
            noise.Add(sw.Elapsed.TotalMilliseconds);
            if (r == 0) Console.WriteLine(Shared(host.Runtime.Navigation));
            sw.Restart();
            var inReach = Physics.OverlapSphere(point, radius, ExplosionTool.MASK, TriggerInteraction.Collide);
            query.Add(sw.Elapsed.TotalMilliseconds);
            found = inReach.Length;
            sw.Restart();
            foreach (var c in inReach) LayerMasks.isLineClear(point, c.Transform.Position + Vector3.UnitY);
            lines.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            ExplosionTool.explode(point, radius, damage);
            built.Add(sw.Elapsed.TotalMilliseconds);
            frame.Add(noise[^1] + built[^1]);
            sw.Restart();
            host.StepFrame();
            after.Add(sw.Elapsed.TotalMilliseconds);
            // What the drawn crowd's decisions cost the frames that follow.
            double worst = 0;
            for (int f = 0; f < 30; f++)
            {
                sw.Restart();
                host.StepFrame();
                worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
            }
            later.Add(worst);
            reached = Reached(point);
            destroyed = standing - SpawnBarricades.allRecords().Count();
            killed = SpawnAnimals.modelsOf()!.Transform.Children.Count(c => c.GetComponent<AI>() is { dead: true });
        }
        Console.WriteLine(FormattableString.Invariant(
            $"  among 500 barricades, 200 structure walls and 150 zombies within {spread:0} m: the noise that draws the creatures median {CreatureRun.Pct(noise, 50):0.000} ms; the blast's damage median {CreatureRun.Pct(built, 50):0.000} ms, max {built.Max():0.000} ms ({found} colliders in reach, {destroyed} barricades destroyed, {killed} zombies killed); the blast's frame (noise and damage) median {CreatureRun.Pct(frame, 50):0.000} ms, max {frame.Max():0.000} ms; the frame after it median {CreatureRun.Pct(after, 50):0.000} ms, the worst of the 30 after that median {CreatureRun.Pct(later, 50):0.000} ms ({reached} zombies walking to the blast or there half a second on); the query alone {CreatureRun.Pct(query, 50):0.000} ms, a line of sight to every collider it finds {CreatureRun.Pct(lines, 50):0.000} ms"));
    }

    /// <summary>What the build tells of searches shared by a noise's crowd, where it has them.</summary>
    private static string Shared(NavWorld nav)
    {
        var trees = typeof(NavWorld).GetProperty("SharedTrees");
        var mean = typeof(NavWorld).GetProperty("MeanSearchCost");
        return trees is null || mean is null ? "  (no shared searches in this build)" :
            FormattableString.Invariant($"  the noise's crowd shares {trees.GetValue(nav)} searches grown from a point; an agent's search took {(float)mean.GetValue(nav)!:0} jump points on the mean lately");
    }
}
