using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Bench.Game;

/// <summary>
/// The region lookup and the line-of-sight test, both run every frame for many objects: each item, barricade
/// and creature maps its position to a region, and each creature looks for players through the line test.
/// </summary>
[MemoryDiagnoser]
public class RegionBenchmarks
{
    private const int Positions = 1024;
    private const int Lines = 256;

    private readonly Vector3[] positions = new Vector3[Positions];
    private readonly (Vector3 From, Vector3 To)[] lines = new (Vector3, Vector3)[Lines];
    private HeadlessHost? host;
    private string? dataDir;

    /// <summary>Colliders on the map: a few hundred buildings and rocks, or a crowded town.</summary>
    [Params(500, 5000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "wendmire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir });
        var random = new RandomSource(20240604);

        // Mostly on the map, some beyond its edges where lookups clamp.
        for (int i = 0; i < Positions; i++)
            positions[i] = new Vector3(random.Range(-1200f, 1200f), random.Range(0f, 80f), random.Range(-1200f, 1200f));

        // Buildings and rocks around a 600 m square, on the layers that block sight and on some that do not.
        int[] layers = [0, 11, 13, 9, 15, 16];
        for (int i = 0; i < Bodies; i++)
        {
            var go = GameObject.Create("body", new Vector3(random.Range(-300f, 300f), 2f, random.Range(-300f, 300f)), Quaternion.Identity);
            go.Layer = layers[i % layers.Length];
            go.AddComponent<BoxCollider>().Size = new Vector3(random.Range(1f, 12f), 4f, random.Range(1f, 12f));
        }
        host.StepFrame();

        // Creature-to-player sight lines, 5 to 40 m long, where the bodies are.
        for (int i = 0; i < Lines; i++)
        {
            var from = new Vector3(random.Range(-300f, 300f), 1.6f, random.Range(-300f, 300f));
            float angle = random.Range(0f, MathF.Tau), length = random.Range(5f, 40f);
            lines[i] = (from, from + new Vector3(MathF.Cos(angle) * length, 0.2f, MathF.Sin(angle) * length));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (dataDir is not null && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    [Benchmark(OperationsPerInvoke = Positions)]
    public int GetRegion()
    {
        int sum = 0;
        foreach (var p in positions)
        {
            var r = NetworkRegions.getRegion(p);
            sum += r.x + r.y;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Lines)]
    public int IsLineClear()
    {
        int clear = 0;
        foreach (var (from, to) in lines)
            if (LayerMasks.isLineClear(from, to)) clear++;
        return clear;
    }
}
