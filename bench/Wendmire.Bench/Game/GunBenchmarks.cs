using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Net;

namespace Wendmire.Bench.Game;

/// <summary>
/// The master's side of one reported hit: the shooter's gun found in its inventory record, the fire-rate and
/// reach checks, the round taken out of the state text and sent back, and the limb and armour damage to the
/// victim. A shot that names nothing is the same check without the damage.
/// </summary>
[MemoryDiagnoser]
public class GunBenchmarks
{
    private HeadlessHost? host;
    private string? dataDir;
    private Gun gun = null!;
    private Equipment hands = null!;
    private Inventory bag = null!;
    private Life victim = null!;
    private const string State = "29_10000_-1_-1_9001_2_y_";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "wendmire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir });
        GamePrefabs.registerAll(host.Runtime.Resources);
        var client = NetworkManager.client;
        client.OfflineMode = true;
        client.CreateRoom("Singleplayer_1", new RoomOptions { MaxPlayers = 1, IsVisible = false });
        client.Service();
        ServerConfig.pvp = true;
        var prefab = Resources.Load<Prefab>(Player.PREFAB)!;
        var shooter = EngineObject.Instantiate(prefab, new Vector3(0, 10, 0), Quaternion.Identity);
        var target = EngineObject.Instantiate(prefab, new Vector3(30, 10, 0), Quaternion.Identity);
        host.StepFrame();
        bag = shooter.GetComponent<Inventory>()!;
        bag.resize(5, 3, 50000);
        bag.items[0, 0] = new ItemStack(7008, 1, State);
        gun = shooter.AddComponent<Gun>();
        hands = shooter.GetComponent<Equipment>()!;
        gun.serverId = 7008;
        gun.serverCell = new GridPoint(0, 0);
        victim = target.GetComponent<Life>()!;
        var user = new NetworkUser("Target", "", "", "target", 0, client.LocalPlayer) { avatar = target };
        NetworkUserList.users.Add(user);
        // Neither avatar is the local player's: the calls are checked as a client's are.
        Player.model = null;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (dataDir is not null && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    [Benchmark(Baseline = true)]
    public void ShotAtNothing()
    {
        gun.shootNothing(0, 0);
        bag.items[0, 0].setState(State);
        // Each call measured as the first after a lull: the fire-rate check passes and the whole path runs.
        hands.shots.refill();
    }

    [Benchmark]
    public void ShotAtAPlayer()
    {
        gun.shootPlayer(0, 0, "target", 1);
        bag.items[0, 0].setState(State);
        hands.shots.refill();
        victim.health = 100;
        victim.dead = false;
    }
}
