using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;
using Wendmire.Net;

namespace Wendmire.Bench.Game;

/// <summary>
/// A master's frame on "pei" with the map's 20 vehicles at their spawn points, 8 of them driven by other peers (the
/// master's copies follow what the drivers publish, each moving along its road) and 12 parked beside a player on
/// foot, against the same frame with no vehicles.
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmarks
{
    private HeadlessHost? host;
    private string? dataDir;
    private readonly List<Vehicle> driven = new();
    private float t;

    [Params(0, 20)]
    public int Vehicles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "wendmire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir });
        GameStatics.reset();
        ContentScenes.registerAll(host.Runtime.Scenes);
        GamePrefabs.registerAll(host.Runtime.Resources);
        host.Runtime.Scenes.LoadScene("pei");
        host.StepFrames(2);
        var client = NetworkManager.client;
        client.OfflineMode = true;
        client.CreateRoom("Singleplayer_1", new RoomOptions { MaxPlayers = 1, IsVisible = false });
        client.Service();
        var scene = host.Runtime.Scenes.ActiveScene;
        var root = scene.FindRoot(scene.Name)!.Transform;
        SpawnVehicles.model = root.Find(LevelNames.VEHICLES)!.GameObject;
        Player.model = new GameObject("on foot");
        var points = root.Find(LevelNames.VEHICLES + "/" + LevelNames.SPAWNS)!;
        for (int i = 0; i < Vehicles && i < points.ChildCount; i++)
        {
            var p = points.GetChild(i);
            var go = Resources.Instantiate("Prefabs/Vehicles/" + (i % 2 == 0 ? "car_0" : "truck_0"), p.Position + new Vector3(0, 0.1f, 0),
                p.Rotation * VectorMath.Euler(-90, 0, 0));
            if (i < 8) driven.Add(go.GetComponent<Vehicle>()!);
        }
        host.StepFrames(120);
        var remote = (NetPlayer)Activator.CreateInstance(typeof(NetPlayer), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance,
            null, [2, false, false, null], null)!;
        foreach (var v in driven)
        {
            v.passengers[0] = new SeatOccupant(remote);
            v.makeKinematic();
            v.updateSpeed(15);
        }
    }

    /// <summary>One frame of 1/60 s: the drivers' latest places arrive every 0.2 s, the copies glide toward them.</summary>
    [Benchmark]
    public void MasterFrame()
    {
        t += 1f / 60f;
        if (t > 0.2f)
        {
            t = 0;
            foreach (var v in driven) v.updatePosition(v.Transform.Position + v.ahead * 3f, v.Transform.Rotation);
        }
        host!.StepFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameStatics.reset();
        host?.Dispose();
        if (dataDir is not null && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }
}
