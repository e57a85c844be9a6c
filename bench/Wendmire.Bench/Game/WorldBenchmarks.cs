using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;

namespace Wendmire.Bench.Game;

/// <summary>
/// The day and the trees and rocks on "pei" at its full count of resource slots, in an offline room: one step of
/// the day cycle (clock, light, fog, sky, moon, water tint, lamps), the master's ready pass over every slot,
/// a blow that does not fell, and the felling of a tree with its stump, drops and the rebuild of its square's
/// merged mesh. Beside them, as a baseline from the same run: one plain frame of the map with nothing felled.
/// </summary>
[MemoryDiagnoser]
public class WorldBenchmarks
{
    private HeadlessHost? host;
    private string? dataDir;
    private Sun? sun;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "wendmire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir });
        GameBoot.setup(host.Runtime);
        host.Runtime.Scenes.LoadScene(PeiMap.NAME);
        host.StepFrames(2);
        var client = NetworkManager.client;
        client.OfflineMode = true;
        client.CreateRoom("Singleplayer_1", new Wendmire.Net.RoomOptions { MaxPlayers = 1, IsVisible = false });
        client.Service();
        var root = host.Runtime.Scenes.ActiveScene.FindRoot(PeiMap.NAME)!;
        WorldServices.attach(root.Transform);
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(41.6f, 38.9f, -304.8f);
        NetworkEvents.fireReady();
        host.StepFrame();
        sun = Sun.tool;
        Console.WriteLine($"// pei: {SpawnResources.health.Length} resource slots");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (dataDir is not null && Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void PlainFrame() => host!.StepFrame();

    [Benchmark]
    public void DayCycleStep() => sun!.cycle();

    [Benchmark]
    public void ReadyPassOverEverySlot() => SpawnResources.tool!.onReady();

    [Benchmark]
    public void BlowThatDoesNotFell()
    {
        int i = next++ % SpawnResources.health.Length;
        SpawnResources.health[i] = 1000;
        SpawnResources.chop(i, 10, null);
    }
}

/// <summary>
/// A felling on "pei" and the frame after it that rebuilds the square's merged mesh without the tree, against a
/// plain frame of the same map (few rounds, so every round fells a tree that still stands).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 16)]
public class WorldFellingBenchmarks
{
    private readonly WorldBenchmarks world = new();
    private int next;

    [GlobalSetup]
    public void Setup() => world.Setup();

    [GlobalCleanup]
    public void Cleanup() => world.Cleanup();

    [Benchmark(Baseline = true)]
    public void PlainFrame() => world.PlainFrame();

    [Benchmark]
    public void FellingAndItsFrame()
    {
        // Every seventh slot, so the fellings spread over the map's squares.
        int i = (next++ * 7) % SpawnResources.health.Length;
        SpawnResources.health[i] = 1;
        SpawnResources.chop(i, 1000, null);
        world.PlainFrame();
    }
}
