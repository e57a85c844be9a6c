using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;
using Wendmire.Net;

namespace Wendmire.Bench.Game;

/// <summary>
/// The master's ground items with 2,000 records on the map: what a region change costs a peer (fetching the
/// 3 x 3 block and building its objects, of which one frame builds a share), and the expiry and respawn passes.
/// The items lie either over the whole map or crowded into a town of 8 x 8 regions.
/// </summary>
[MemoryDiagnoser]
public class ItemBenchmarks
{
    private const int Items = 2000;

    private HeadlessHost? host;
    private string? dataDir;
    private Transform[] points = [];
    private Vector3[] drops = [];
    private NetPlayer local = null!;
    private SpawnItems service = null!;

    /// <summary>Metres square the items lie in: the whole map, or a town.</summary>
    [Params(2048, 512)]
    public int Spread { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "wendmire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir });
        ItemModels.registerAll(host.Runtime.Resources);
        var client = NetworkManager.client;
        client.OfflineMode = true;
        client.CreateRoom("Singleplayer_1", new RoomOptions { MaxPlayers = 1, IsVisible = false });
        client.Service();
        local = client.LocalPlayer;
        service = new GameObject("items").AddComponent<SpawnItems>();
        host.StepFrame();

        var random = new RandomSource(20261230);
        float half = Spread / 2f - 1f;
        var spawns = new GameObject("spawns");
        points = new Transform[Items];
        drops = new Vector3[Items];
        string[] categories = ["food", "civilian", "medical", "military", "police", "clothes"];
        for (int i = 0; i < Items; i++)
        {
            var at = new Vector3(random.Range(-half, half), 2f, random.Range(-half, half));
            var point = new GameObject(categories[i % categories.Length]);
            point.Transform.SetParent(spawns.Transform, false);
            point.Transform.Position = at;
            points[i] = point.Transform;
            drops[i] = at + new Vector3(0.3f, 0f, 0.3f);
        }
        SpawnItems.regions = SpawnItems.newRegions();
        foreach (var p in points) SpawnItems.spawnItem(14021, 1, p.Position);
        // The centre of the items: a busy block of regions.
        NetworkRegions.region = NetworkRegions.getRegion(Vector3.Zero);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (dataDir is not null && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    private void clearShown()
    {
        foreach (var region in SpawnItems.regions)
        {
            foreach (var go in region.objects) EngineObject.Destroy(go);
            region.objects.Clear();
            region.pending.Clear();
        }
    }

    /// <summary>The master serves the 3 x 3 block to its own player and builds every object at once.</summary>
    [Benchmark]
    public int RegionChangeAllAtOnce() => regionChange(int.MaxValue);

    /// <summary>What one frame of a region change builds at most: the frame's share of the block.</summary>
    [Benchmark]
    public int RegionChangeOneFrame() => regionChange(SpawnItems.createBudget);

    private int regionChange(int budget)
    {
        var here = NetworkRegions.region;
        for (int x = here.x - 1; x <= here.x + 1; x++)
            for (int y = here.y - 1; y <= here.y + 1; y++)
                service.askAllItems(local, x, y);
        SpawnItems.showWaiting(budget);
        int shown = 0;
        foreach (var region in SpawnItems.regions) shown += region.objects.Count;
        clearShown();
        host!.StepFrame();
        return shown;
    }

    /// <summary>One expiry run with 2,000 drops queued: the oldest goes, and a new drop takes its place.</summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public int ExpiryPass()
    {
        if (SpawnItems.dropQueue.Count == 0)
            foreach (var d in drops) SpawnItems.dropQueue.Enqueue(d);
        for (int i = 0; i < 100; i++)
        {
            var oldest = SpawnItems.dropQueue.Peek();
            service.dropExpiry();
            SpawnItems.spawn(14021, 1, "", oldest);
            SpawnItems.dropQueue.Enqueue(oldest);
        }
        return SpawnItems.dropQueue.Count;
    }

    /// <summary>One respawn run over 2,000 loot points, nearly all of them taken.</summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public int RespawnPass()
    {
        for (int i = 0; i < 100; i++) SpawnItems.respawnOnce(points);
        return SpawnItems.regions[0, 0].items.Count;
    }
}
