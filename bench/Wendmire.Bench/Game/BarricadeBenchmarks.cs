using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Net;

namespace Wendmire.Bench.Game;

/// <summary>
/// The master's placed objects after a long game on "pei": the world save and load of every region, a master frame
/// with every object standing, and what a client's frame pays when a region change streams in a town's worth. One
/// object in ten is a full chest (six stacks, every cell taken; the biggest crate there is). The baseline of each is
/// the same work on a map with nothing placed.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, unrollFactor: 1)]
[IterationCount(15)]
public class BarricadeBenchmarks
{
    /// <summary>Objects on the map: none, or a long game's worth.</summary>
    [Params(0, 5000)]
    public int Placed { get; set; }

    /// <summary>A region change in a built-up town streams this many.</summary>
    private const int Streamed = 300;

    private HeadlessHost host = null!;
    private string dataDir = null!;
    private readonly List<(int id, Vector3 position, string state)> world = new();

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "wendmire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir });
        GamePrefabs.registerAll(host.Runtime.Resources);
        ServerConfig.map = 1;
        var client = NetworkManager.client;
        client.OfflineMode = true;
        client.CreateRoom("Singleplayer_1", new RoomOptions { MaxPlayers = 1, IsVisible = false });
        client.Service();
        new GameObject("interaction").AddComponent<InteractionInterface>().onReady();
        new GameObject("barricades").AddComponent<SpawnBarricades>().onReady();

        var random = new RandomSource(20261230);
        var chest = CrateStore.emptyGrid(16025);
        for (int r = 0; r < CrateStore.ROWS; r++)
            for (int c = 0; c < chest.GetLength(1); c++) chest[r, c] = new ItemStack(14021 + c, 30, "");
        string full = ValueProtector.wrap(CrateStore.getCrateSave(16025, chest));
        int[] walls = [16000, 16010, 16018, 16001, 16022, 16011, 16008];
        for (int i = 0; i < Placed; i++)
        {
            // Mostly in a few towns, as players build; each object on its own spot.
            var town = new Vector3((i % 5) * 300f - 600f, 0f, (i % 3) * 300f - 300f);
            var at = town + new Vector3(random.Range(-120f, 120f), random.Range(2f, 30f), random.Range(-120f, 120f));
            if (i % 10 == 0) world.Add((16025, at, OwnerText.write("owner", "", full)));
            else
            {
                int id = walls[i % walls.Length];
                world.Add((id, at, id == 16001 ? OwnerText.write("owner", "", "f") : ""));
            }
        }
        foreach (var (id, position, state) in world) SpawnBarricades.placeBarricade(id, position, Vector3.Zero, state);
        host.StepFrame();
        host.StepFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }

    private static void saveAll()
    {
        for (int x = 0; x < NetworkRegions.REGION_X; x++)
            for (int y = 0; y < NetworkRegions.REGION_Y; y++) SpawnBarricades.save(x, y);
    }

    /// <summary>The world save's share for placed objects: every region's text made and handed to the save store.</summary>
    [Benchmark]
    public void World_save() => saveAll();

    /// <summary>The save's own share: the region texts made, without handing them to the store.</summary>
    [Benchmark]
    public int Save_texts_only()
    {
        int length = 0;
        foreach (var region in SpawnBarricades.regions)
            if (region.barricades.Count > 0) length += BarricadeSave.write(region.barricades).Length;
        return length;
    }

    [IterationSetup(Target = nameof(World_load))]
    public void ClearForLoad()
    {
        saveAll();
        foreach (var region in SpawnBarricades.regions)
        {
            foreach (var go in region.models) EngineObject.DestroyImmediate(go);
            region.models.Clear();
            region.barricades.Clear();
        }
    }

    /// <summary>The master's load when the map is ready: every record read and its object built.</summary>
    [Benchmark]
    public void World_load() => SpawnBarricades.load();

    /// <summary>A frame of the master with every object standing (and the state pulls of their components answered).</summary>
    [Benchmark]
    public void Master_frame() => host.StepFrame();

    private readonly List<GameObject> streamed = new();

    [IterationCleanup(Target = nameof(Frame_building_a_streamed_town))]
    public void DropStreamed()
    {
        foreach (var go in streamed) EngineObject.DestroyImmediate(go);
        streamed.Clear();
    }

    /// <summary>
    /// The client's frame that builds its share of a streamed region: the budget's worth of objects (the rest wait for
    /// the frames after), then the frame itself, in which they start and pull their state.
    /// </summary>
    [Benchmark]
    public void Frame_building_a_streamed_town()
    {
        int n = Math.Min(SpawnBarricades.createBudget, Streamed);
        for (int i = 0; i < n; i++)
        {
            int id = i % 10 == 0 ? 16025 : 16000;
            if (SpawnBarricades.createBarricadeLocal(id, new Vector3(900f + i, 2f, 900f), Vector3.Zero) is { } go) streamed.Add(go);
        }
        host.StepFrame();
    }
}
