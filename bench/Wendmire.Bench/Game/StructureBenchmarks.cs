using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Bench.Game;

/// <summary>
/// A base of 1,000 structures on the master: the save text written, the text read back into records, and the
/// objects put up on a peer (what a load or a joiner's list costs), against the same work for an empty map.
/// </summary>
[MemoryDiagnoser]
public class StructureBenchmarks
{
    private HeadlessHost? host;
    private string? dataDir;
    private List<StructureRecord> records = new();
    private string text = "";

    [Params(0, 1000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "wendmire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir });
        GamePrefabs.registerAll(host.Runtime.Resources);
        var client = NetworkManager.client;
        client.OfflineMode = true;
        client.CreateRoom("Singleplayer_1", new Wendmire.Net.RoomOptions { MaxPlayers = 1, IsVisible = false });
        client.Service();
        SpawnStructures.model = new GameObject("structures");
        int[] kit = [17000, 17003, 17001, 17002, 17010, 17004, 17015, 17009];
        records = new List<StructureRecord>();
        for (int i = 0; i < Count; i++)
        {
            int id = kit[i % kit.Length];
            var at = new Vector3(-300f + 6f * (i % 100), 10f + 3f * (i / 400), 200f + 6f * (i / 100 % 4));
            records.Add(new StructureRecord(id, 500, "", at, 90 * (i % 4)));
        }
        text = SpawnStructures.serialize(records);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (dataDir is not null && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    [Benchmark]
    public int SaveText() => SpawnStructures.serialize(records).Length;

    [Benchmark]
    public int ReadText() => SpawnStructures.parse(text).Count;

    /// <summary>Every structure's object put up on this peer, then taken down again outside what matters.</summary>
    [Benchmark]
    public int PutUp()
    {
        foreach (var r in records) SpawnStructures.spawnStructureModel(r.id, r.position, r.rotation);
        int made = SpawnStructures.models.Count;
        foreach (var m in SpawnStructures.models) EngineObject.DestroyImmediate(m);
        SpawnStructures.models.Clear();
        return made;
    }
}
