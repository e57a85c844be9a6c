using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;
using Wendmire.Net;

namespace Wendmire.Bench.Game;

/// <summary>
/// "creatures": runs, not micro-benchmarks, of what the creatures cost on the master, each beside its baseline
/// from the same run: the walkable grid's bake on every map (from scratch and from the cache), a path across pei
/// (median and 95th percentile of 500 far pairs), what a crowd of agents asking ways across pei spends on path
/// searches a frame under the shared budget, and a master frame on pei with 12 moving players and 2,000 items,
/// first alone and then with 150 zombies chasing them on the grid. "--paths-only" runs the paths alone,
/// "--frames-only" the master frame alone; "--frames N" measures N frames with the zombies (600 by default).
/// </summary>
public static class CreatureRun
{
    public static int Run(string[] args) => WithGame(host =>
    {
        bool pathsOnly = args.Contains("--paths-only"), framesOnly = args.Contains("--frames-only");
        if (!pathsOnly && !framesOnly) Bakes(host);
        if (!framesOnly) Paths(host);
        int at = Array.IndexOf(args, "--frames");
        int frames = at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) && n > 0 ? n : 600;
        if (!pathsOnly) Frames(host, frames);
    });

    /// <summary>Runs the measurements on a headless game with the maps and templates registered, in a data folder of its own.</summary>
    internal static int WithGame(Action<HeadlessHost> run)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "wendmire-bench-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir });
        try
        {
            ContentScenes.registerAll(host.Runtime.Scenes);
            GamePrefabs.registerAll(host.Runtime.Resources);
            run(host);
        }
        finally
        {
            host.Dispose();
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
        return 0;
    }

    internal static void Load(HeadlessHost host, string map)
    {
        host.Runtime.Scenes.LoadScene(map);
        host.StepFrames(3);
        while (host.Runtime.Scenes.CurrentLoad is not null) host.StepFrame();
        host.StepFrames(2);
    }

    private static void Bakes(HeadlessHost host)
    {
        foreach (var map in (string[])["pei", "arena", "arizona", "tutorial"])
        {
            Load(host, map);
            NavWorld.ClearCache();
            var sw = Stopwatch.StartNew();
            var grid = Navigation.Bake(SpawnAnimals.navSettings(), map);
            double fresh = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            Navigation.Bake(SpawnAnimals.navSettings(), map);
            double cached = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine(FormattableString.Invariant(
                $"bake {map}: {grid.Width} x {grid.Depth} cells, {grid.WalkableCount} walkable; {fresh:0} ms from scratch, {cached:0.0} ms from the cache (the content check included)"));
        }
    }

    private static void Paths(HeadlessHost host)
    {
        Load(host, "pei");
        var grid = Navigation.Bake(SpawnAnimals.navSettings(), "pei");
        var random = new RandomSource(31);
        var walkable = Enumerable.Range(0, grid.Width * grid.Depth).Where(grid.IsWalkable).ToArray();
        var path = new NavPath();
        var times = new List<double>();
        var straight = new List<double>();
        int found = 0;
        while (times.Count < 500)
        {
            var a = grid.CellCentre(walkable[random.Range(0, walkable.Length)]);
            var b = grid.CellCentre(walkable[random.Range(0, walkable.Length)]);
            if (Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) < 400) continue;
            var sw = Stopwatch.StartNew();
            bool ok = Navigation.CalculatePath(a, b, path);
            times.Add(sw.Elapsed.TotalMilliseconds);
            if (ok && !path.Partial) found++;
            // The baseline: the straight line's cell walk between the same ends.
            sw.Restart();
            _ = grid.LineWalkable(a, b);
            straight.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine(FormattableString.Invariant(
            $"path across pei (ends 400 m or more apart, {found} of {times.Count} joined whole, the rest walked part way within the search budget): median {Pct(times, 50):0.000} ms, p95 {Pct(times, 95):0.000} ms, max {times.Max():0.000} ms; a straight cell walk between the same ends: median {Pct(straight, 50):0.000} ms"));
        ChasePaths(grid, walkable);
        SearchFrames(host, grid, walkable);
    }

    /// <summary>
    /// The frames of 150 agents on pei that each ask a way across the map (ends 400 m or more apart), and a new one
    /// 0.3 s after the last was laid, as a zombie's tick would: the most any frame spends on path searches and its
    /// whole time, beside the same agents walking with nothing to search, and how many frames an agent waits for
    /// its way, under the shared budget as it was (1,500 jump points a frame) and as it is.
    /// </summary>
    private static void SearchFrames(HeadlessHost host, NavGrid grid, int[] walkable)
    {
        var world = host.Runtime.Navigation;
        // The searches' own clock, where the build has one.
        var clock = typeof(NavWorld).GetProperty("SearchMillisecondsThisFrame");
        var random = new RandomSource(33);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 150; i++)
        {
            var go = new GameObject("walker" + i);
            go.Transform.Position = grid.CellCentre(walkable[random.Range(0, walkable.Length)]);
            var agent = go.AddComponent<NavAgent>();
            agent.Speed = 5;
            agents.Add(agent);
        }
        Vector3 far(Vector3 from)
        {
            for (int tries = 0; ; tries++)
            {
                var to = grid.CellCentre(walkable[random.Range(0, walkable.Length)]);
                if (tries > 100 || Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z)) >= 400) return to;
            }
        }
        host.StepFrames(2);
        double quiet = Median(host, 120);
        foreach (int budget in (int[])[1500, NavWorld.DefaultSearchesPerFrame])
        {
            world.SearchesPerFrame = budget;
            var frames = new List<double>();
            var searching = new List<double>();
            var waits = new List<double>();
            var asked = new int[agents.Count];
            var next = new int[agents.Count];
            for (int i = 0; i < agents.Count; i++) next[i] = i % 18;
            for (int f = 0; f < 600; f++)
            {
                for (int i = 0; i < agents.Count; i++)
                {
                    if (next[i] != f) continue;
                    agents[i].SetDestination(far(agents[i].Transform.Position));
                    asked[i] = f;
                    next[i] = -1;
                    if (!agents[i].PathPending) next[i] = f + 18;
                }
                var sw = Stopwatch.StartNew();
                host.StepFrame();
                frames.Add(sw.Elapsed.TotalMilliseconds);
                if (clock is not null) searching.Add((double)clock.GetValue(world)!);
                for (int i = 0; i < agents.Count; i++)
                    if (next[i] < 0 && !agents[i].PathPending)
                    {
                        waits.Add(f + 1 - asked[i]);
                        next[i] = f + 18;
                    }
            }
            string spent = searching.Count == 0 ? "no search clock in this build" :
                FormattableString.Invariant($"searches median {Pct(searching, 50):0.000} ms, p99 {Pct(searching, 99):0.000} ms, max {searching.Max():0.000} ms a frame");
            string waited = waits.Count == 0 ? "none laid" :
                FormattableString.Invariant($"{waits.Count} ways laid, each waited median {Pct(waits, 50):0} frames, p95 {Pct(waits, 95):0}, max {waits.Max():0}");
            Console.WriteLine(FormattableString.Invariant(
                $"150 agents each asking a way across pei 0.3 s after the last, {budget} jump points a frame: {spent}; the frame median {Pct(frames, 50):0.000} ms, max {frames.Max():0.000} ms beside {quiet:0.000} ms walking with nothing to search; {waited}"));
        }
        foreach (var agent in agents) EngineObject.DestroyImmediate(agent.GameObject);
        world.SearchesPerFrame = NavWorld.DefaultSearchesPerFrame;
    }

    /// <summary>The paths creatures walk: a chase within the 64 m leash, a flight of 20 to 29 m.</summary>
    private static void ChasePaths(NavGrid grid, int[] walkable)
    {
        var random = new RandomSource(32);
        var path = new NavPath();
        var times = new List<double>();
        while (times.Count < 2000)
        {
            var a = grid.CellCentre(walkable[random.Range(0, walkable.Length)]);
            var b = a + new Vector3(random.Range(-64f, 64f), 0, random.Range(-64f, 64f));
            if (!grid.IsWalkable(b)) continue;
            var sw = Stopwatch.StartNew();
            Navigation.CalculatePath(a, b, path, NavAgent.DefaultSearchBudget);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine(FormattableString.Invariant(
            $"path within a chase's 64 m on pei (2,000 pairs, an agent's search budget): median {Pct(times, 50):0.000} ms, p95 {Pct(times, 95):0.000} ms, p99 {Pct(times, 99):0.000} ms"));
    }

    internal static double Pct(List<double> values, int p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p / 100.0 * sorted.Count) - 1)];
    }

    internal sealed class Walker : Behaviour
    {
        public Vector3 centre;
        public float phase;

        protected override void Update()
        {
            float t = Time.Now * 0.25f + phase;
            Transform.Position = new Vector3(centre.X + MathF.Cos(t) * 12, centre.Y, centre.Z + MathF.Sin(t) * 12);
        }
    }

    internal static NetPlayer Remote(int actor) =>
        (NetPlayer)Activator.CreateInstance(typeof(NetPlayer), BindingFlags.NonPublic | BindingFlags.Instance, null, [actor, false, false, null], null)!;

    private static void Frames(HeadlessHost host, int measured)
    {
        var client = NetworkManager.client;
        client.OfflineMode = true;
        client.CreateRoom("Singleplayer_1", new RoomOptions { MaxPlayers = 1, IsVisible = false });
        client.Service();
        Load(host, "pei");
        var scene = host.Runtime.Scenes.ActiveScene;
        var root = scene.FindRoot(scene.Name)!.Transform;
        var items = root.Find(LevelNames.ITEMS)!.GameObject.AddComponent<SpawnItems>();
        SpawnAnimals.attach(root);
        SpawnAnimals.model = root.Find(LevelNames.ANIMALS)!.GameObject;
        SpawnAnimals.bake();
        host.StepFrame();

        // 12 players walking round the town's street and the spawn points, 2,000 items about them.
        var random = new RandomSource(12);
        var spawns = root.Find("players/spawns")!;
        var town = root.Find("animals/spawns")!.Children.Where(c => c.GameObject.Name != "animal").Select(c => c.Position).ToArray();
        var players = Players(spawns, town, random);
        for (int i = 0; i < 2000; i++)
        {
            var near = players[i % players.Count].Transform.Position;
            SpawnItems.spawnItem(14021, 1, near + new Vector3(random.Range(-200f, 200f), 0, random.Range(-200f, 200f)));
        }
        host.StepFrames(60);
        double baseline = Median(host, 600);

        // 150 zombies round the players, each told of one of them, so all chase and path at once.
        for (int i = 0; i < 150; i++)
        {
            var target = players[i % 8];
            var at = target.Transform.Position + new Vector3(random.Range(-30f, 30f), 2, random.Range(-30f, 30f));
            client.Instantiate($"Prefabs/Game/civilianZombie_{i % 10}", at, Quaternion.Identity);
        }
        host.StepFrames(3);
        var zombies = SpawnAnimals.modelsOf()!.Transform.Children.Select(c => c.GetComponent<Zombie>()).OfType<Zombie>().ToList();
        for (int i = 0; i < zombies.Count; i++) zombies[i].askAgro(NetworkUserList.users[i % 8].player!);
        host.StepFrames(120);
        int chasing = zombies.Count(z => z.agro && z.agent is { Enabled: true });
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        var clock = typeof(NavWorld).GetProperty("SearchMillisecondsThisFrame");
        var searching = new List<double>(measured);
        var collected = new List<int>(measured);
        var times = Times(host, measured, () =>
        {
            searching.Add(clock is null ? 0 : (double)clock.GetValue(host.Runtime.Navigation)!);
            collected.Add(GC.CollectionCount(0));
        });
        // What the slowest frames spent on path searches, against the rest of their time.
        var slowest = Enumerable.Range(0, times.Count).OrderByDescending(i => times[i]).Take(Math.Max(1, times.Count / 100)).ToList();
        double slowSearch = slowest.Average(i => searching[i]), slowWhole = slowest.Average(i => times[i]);
        int slowCollecting = slowest.Count(i => i > 0 && collected[i] != collected[i - 1]);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)measured / 1024;
        collections = GC.CollectionCount(0) - collections;
        double with = Pct(times, 50);
        int moving = zombies.Count(z => z.moving);
        Console.WriteLine(FormattableString.Invariant(
            $"master frame on pei, 12 players and 2,000 items: median {baseline:0.000} ms alone; {with:0.000} ms with {zombies.Count} zombies ({chasing} chasing, {moving} walking at the end), p99 {Pct(times, 99):0.000} ms, max {times.Max():0.000} ms; {perFrame:0.0} KB allocated a frame, {collections} collections in {measured} frames; the slowest 1% of frames {slowWhole:0.000} ms on the mean, {slowSearch:0.000} ms of it path searches, {slowCollecting} of them with a collection"));
    }

    /// <summary>12 players walking in circles: eight round the town's points, four at the spawn points, each known to the user list.</summary>
    internal static List<GameObject> Players(Transform spawns, Vector3[] town, RandomSource random)
    {
        var players = new List<GameObject>();
        for (int i = 0; i < 12; i++)
        {
            var at = i < 8 ? town[random.Range(0, town.Length)] : spawns.GetChild(i % spawns.ChildCount).Position;
            var avatar = new GameObject("player" + i);
            avatar.Transform.Position = at;
            avatar.AddComponent<Life>();
            avatar.AddComponent<Player>();
            var walk = avatar.AddComponent<Walker>();
            walk.centre = at;
            walk.phase = i;
            NetworkUserList.users.Add(new NetworkUser("p" + i, "p" + i, "", "id" + i, 0, Remote(10 + i)) { avatar = avatar });
            players.Add(avatar);
        }
        return players;
    }

    internal static double Median(HeadlessHost host, int frames) => Pct(Times(host, frames), 50);

    /// <summary>Each of so many frames' time, in milliseconds.</summary>
    internal static List<double> Times(HeadlessHost host, int frames, Action? after = null)
    {
        var times = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            var sw = Stopwatch.StartNew();
            host.StepFrame();
            times.Add(sw.Elapsed.TotalMilliseconds);
            after?.Invoke();
        }
        return times;
    }
}
