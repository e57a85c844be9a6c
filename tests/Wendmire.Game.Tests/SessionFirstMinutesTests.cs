using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>
/// A new player's first minutes in the whole game: single-player started as the app starts it, on a headless host
/// whose clock the test steps, with the keys held through the engine's input state as the window would hold them.
/// The world runs as it does for a player (creatures, vehicles, the periodic saves), long past the first minute.
/// </summary>
public class SessionFirstMinutesTests
{
    private const float FRAME = 1f / 60f;

    private sealed class Game : IDisposable
    {
        private readonly string dir = Path.Combine(Path.GetTempPath(), "wendmire-first-" + Guid.NewGuid().ToString("N"));
        public readonly HeadlessHost host;

        public Game(int map)
        {
            // A fresh game as the app starts one: what earlier tests left in the game's statics (a tutorial step,
            // a stance, a look) would walk another path.
            host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
            GameStatics.reset();
            GameBoot.setup(host.Runtime);
            // Nothing leaves the machine, and nothing waits long for what does not answer.
            Database.clockAddress = "http://127.0.0.1:9/";
            Database.clockTimeout = TimeSpan.FromMilliseconds(200);
            WebSettings.useAddress("http://127.0.0.1:9/");
            QuickStart.clockWait = 1f;
            QuickStart.pending = new SingleplayerRequest(map, 0);
            Launcher.OfflineGame();
            for (int i = 0; i < 60 * 60 && !(Player.model is { } m && EngineObject.IsAlive(m) && Player.life is { loaded: true }); i++) Step();
            Assert.True(Player.model is not null && Player.life is { loaded: true }, $"no avatar on map {map} after a minute");
        }

        public Vector3 At => Player.model!.Transform.Position;

        public void Step() => host.StepFrame(FRAME);

        public void Hold(KeyCode key, bool down) => host.Runtime.Input.SetKey(key, down);

        /// <summary>Holds a key for this long; the walker is kept alive, since the walk and not a fight is under test.</summary>
        public void Walk(KeyCode key, float seconds)
        {
            Hold(key, true);
            for (int i = 0; i < (int)(seconds / FRAME); i++)
            {
                Step();
                if (Player.life is { dead: false } life) { life.health = 100; life.stamina = 100; life.bleeding = false; life.bones = false; }
            }
            Hold(key, false);
            for (int i = 0; i < 20; i++) Step();
        }

        public void Face(float yaw)
        {
            Look.yaw = Look.yawReal = yaw;
            Step();
        }

        public void Dispose()
        {
            host.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public static TheoryData<string, int> maps
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var m in ContentScenes.maps) data.Add(m.name, m.index);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(maps))]
    public void A_walker_keeps_walking_for_minutes_and_walks_away_from_what_stops_it(string name, int map)
    {
        using var game = new Game(map);
        // Toward the middle of the map, where the land is, and back: 200 m out and 200 m home at a walk, well past
        // the first minute. What stops the walker (a wall, a fence) must let it back off and go round.
        var start = game.At;
        float yaw = MathF.Atan2(-start.X, -start.Z) * (180f / MathF.PI);
        float path = 0;
        var stalls = new List<string>();
        var log = new List<string>();
        for (int leg = 0; leg < 2; leg++)
        {
            game.Face(yaw + leg * 180f);
            for (int stretch = 0; stretch < 9; stretch++)
            {
                var before = game.At;
                game.Walk(KeyCode.W, 5f);
                float moved = Vector3.Distance(before with { Y = 0 }, game.At with { Y = 0 });
                path += moved;
                log.Add($"{moved:0.0}@{game.At}");
                Assert.True(float.IsFinite(game.At.X + game.At.Y + game.At.Z), $"{name}: the walker's place is not a number");
                if (moved >= 10f) continue;
                // Held up: something stands in the way, or the walker slides along it. From a dead stop it must walk
                // away again (in a corner one side is walled too, so one of the three will do); then it goes round.
                if (moved < 2f)
                {
                    var tries = new List<string>();
                    bool freed = false;
                    foreach (var key in (KeyCode[])[KeyCode.S, KeyCode.A, KeyCode.D])
                    {
                        var stuck = game.At;
                        game.Walk(key, 2f);
                        float away = Vector3.Distance(stuck with { Y = 0 }, game.At with { Y = 0 });
                        // Walked too: on the tutorial's small island a walker from one of its spawn points meets the
                        // shore walls again and again, and its way off them is most of its walk.
                        path += away;
                        freed |= away >= 1f;
                        tries.Add($"{key} {away:0.00} m");
                    }
                    if (!freed) stalls.Add($"stuck at {game.At} at {game.host.Runtime.Time.Time:0} s: {string.Join(", ", tries)}");
                }
                game.Face(Look.yaw + 90f);
            }
        }
        Assert.Empty(stalls);
        Assert.True(path > 200f, $"{name}: the walker went only {path:0} m in a minute and a half (and its ways off what stopped it) from {start}: {string.Join(", ", log)}");
    }

    [Fact]
    public void Every_vehicle_of_pei_is_saved_where_it_stands_after_two_minutes()
    {
        using var game = new Game(1);
        var vehicles = SpawnVehicles.models.Where(EngineObject.IsAlive).ToList();
        Assert.Equal(20, vehicles.Count);
        for (int i = 0; i < 120 * 60; i++) game.Step();
        SpawnVehicles.save();
        var records = SaveStorage.loadVehicles().Split(';', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(20, records.Length);
        for (int i = 0; i < records.Length; i++)
        {
            var r = SpawnVehicles.parseRecord(records[i]);
            Assert.True(r is not null, $"record {i} does not read: {records[i]}");
            var stands = vehicles[i].Transform.Position;
            Assert.True(float.IsFinite(stands.X + stands.Y + stands.Z), $"{vehicles[i].Name}'s place is not a number");
            Assert.False(SpawnVehicles.isLostPose(r!.Value), $"record {i} lost its place: {records[i]}");
            Assert.True(Vector3.Distance(r.Value.position, stands) < 0.05f, $"{vehicles[i].Name} stands at {stands}, saved at {r.Value.position}");
        }
    }
}
