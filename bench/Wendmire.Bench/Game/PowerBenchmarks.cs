using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;

namespace Wendmire.Bench.Game;

/// <summary>
/// The working placed objects on "pei", on its master: a frame with 100 running generators, 500 switched-on lamps
/// lit by them and 300 growing crops standing round the town, beside the same frame with none placed; and what one
/// generator switched on and off costs (the power update of the lamps round it).
/// </summary>
[MemoryDiagnoser]
[IterationCount(15)]
public class PowerBenchmarks
{
    public const int GENERATORS = 100, LAMPS = 500, CROPS = 300;

    [Params(false, true)]
    public bool Placed { get; set; }

    private HeadlessHost? host;
    private string? dataDir;
    private Generator? toggled;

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
        new GameObject("interaction").AddComponent<InteractionInterface>().onReady();
        new GameObject("barricades").AddComponent<SpawnBarricades>().onReady();
        NetworkEvents.fireReady();
        ServerClock.offset = 1_000_000;
        host.StepFrame();
        if (!Placed) return;

        var town = new Vector3(41.6f, 0f, -260f);
        string planted = ServerClock.getTime().ToString(CultureInfo.InvariantCulture);
        for (int g = 0; g < GENERATORS; g++)
        {
            // A generator every 14 m on a 10 x 10 grid, five lamps round each within its reach, three crops beside.
            var at = town + new Vector3((g % 10 - 4.5f) * 14f, 0f, (g / 10 - 4.5f) * 14f);
            at.Y = ground(at);
            SpawnBarricades.placeBarricade(16007, at, Vector3.Zero, "t");
            for (int l = 0; l < LAMPS / GENERATORS; l++)
            {
                float a = l * MathF.Tau / (LAMPS / GENERATORS);
                var p = at + new Vector3(MathF.Cos(a) * 4f, 0f, MathF.Sin(a) * 4f);
                p.Y = ground(p);
                SpawnBarricades.placeBarricade(16002, p, Vector3.Zero, "t");
            }
            for (int c = 0; c < CROPS / GENERATORS; c++)
            {
                var p = at + new Vector3(-1.5f + c * 1.5f, 0f, 6.5f);
                p.Y = ground(p);
                SpawnBarricades.placeBarricade(22000 + c, p, Vector3.Zero, planted);
            }
        }
        host.StepFrames(3);
        int lit = SpawnBarricades.allRecords().Count(r => r.id == 16002 && InteractionInterface.at<Lamp>(r.position) is { lit: true });
        Console.WriteLine($"// pei: {GENERATORS} generators, {lit} of {LAMPS} lamps lit, {CROPS} crops");
        toggled = InteractionInterface.at<Generator>(SpawnBarricades.allRecords().First(r => r.id == 16007).position);
    }

    private static float ground(Vector3 at) => Terrain.Active?.SampleHeight(at) ?? 0f;

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (dataDir is not null && Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>A master frame with everything standing (lamps lit, generators humming, crops checking their clock).</summary>
    [Benchmark(Baseline = true)]
    public void Master_frame() => host!.StepFrame();

    /// <summary>One generator stopped and started again: two power updates of the lamps round it.</summary>
    [Benchmark]
    public void Generator_switched_off_and_on()
    {
        if (toggled is null) return;
        toggled.setState(false);
        toggled.setState(true);
    }
}
