using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Xunit.Abstractions;

namespace Wendmire.Game.Tests;

/// <summary>
/// A new player's first minutes in the whole game, headless on the manual clock: started from the menu as the
/// windows start it, on the real maps with their creatures, driven by keys through the engine's input state.
/// </summary>
public class SessionNewPlayerTests(ITestOutputHelper output) : SessionTestBase
{
    private InputState In => Host.Runtime.Input;

    /// <summary>The game booted as the app boots it, in the menu as the guest.</summary>
    private void Boot()
    {
        GameBoot.setup(Host.Runtime);
        QuickStart.clockWait = 1f;
        Launcher.OfflineGame();
        Assert.True(Host.StepUntil(() => NetworkManager.tool is not null && Host.Runtime.Scenes.ActiveScene.Name == MenuNames.SCENE, 600), "the menu");
        Host.StepFrames(5);
    }

    /// <summary>Waits until the local player's avatar stands on the map with its vitals loaded.</summary>
    private Life Avatar()
    {
        Assert.True(Host.StepUntil(() => EngineObject.IsAlive(Player.model) && Player.life is { dead: false }, 60 * 60), "the avatar");
        Host.StepFrames(30);
        return Player.life!;
    }

    private Vector3 At => Player.model!.Transform.Position;

    private float Walk(KeyCode key, float seconds)
    {
        var from = At;
        In.SetKey(key, true);
        Host.StepSeconds(seconds);
        In.SetKey(key, false);
        Host.StepFrames(10);
        return Vector2.Distance(new Vector2(from.X, from.Z), new Vector2(At.X, At.Z));
    }

    private void Press(KeyCode key)
    {
        In.SetKey(key, true);
        Host.StepFrame();
        In.SetKey(key, false);
        Host.StepFrames(3);
    }

    /// <summary>
    /// Boots and starts the map as its menu does (the play window's tutorial for map 0, the single-player window's
    /// Play for the rest), with the draws of the game's random seeded so that a run is the same each time.
    /// </summary>
    private Life Play(int map, int mode, int seed)
    {
        Boot();
        GameRandom.Seed(seed);
        if (map == 0) PlayMenu.onClickedTutorial(null!);
        else SingleplayerMenu.play(map, mode);
        var life = Avatar();
        Assert.Equal(MapNames.getSceneName(map), Host.Runtime.Scenes.ActiveScene.Name);
        // Neither the menu nor the map may have stopped half built: what a scene builds last (the menu's camera, a
        // map's points) is what the player walks on from.
        var broken = LogLines.Where(l => l.Message.StartsWith("Scene '", StringComparison.Ordinal) && l.Message.Contains(" failed ", StringComparison.Ordinal));
        Assert.Empty(broken.Select(l => l.Message));
        return life;
    }

    /// <summary>Suicide in the pause window, as its buttons do (unless already dead), and back to life by the HUD's respawn button.</summary>
    private void DieAndRespawn(Life life)
    {
        if (!life.dead)
        {
            Press(KeyCode.Escape);
            Assert.True(PauseMenu.isOpen, "Escape opens the pause window");
            PauseMenu.onClickedSuicide(null!);
            PauseMenu.onClickedContinue(null!);
            Assert.True(Host.StepUntil(() => life.dead, 120), "the suicide kills");
        }
        Host.StepSeconds(2);
        HUDGame.usedRespawn();
        Assert.True(Host.StepUntil(() => !life.dead, 120), "the respawn");
        Host.StepSeconds(1);
    }

    private static IEnumerable<Zombie> Zombies() =>
        SpawnAnimals.modelsOf() is { } models
            ? models.Transform.Children.Select(c => c.GetComponent<Zombie>()).OfType<Zombie>().Where(z => !z.IsDestroyed)
            : [];

    public static TheoryData<string, int> maps
    {
        get
        {
            var data = new TheoryData<string, int>();
            foreach (var m in ContentScenes.maps) data.Add(m.name, m.index);
            return data;
        }
    }

    /// <summary>How long a spawn is watched: a new player who has not moved must still be whole at its end.</summary>
    private const float WATCH = 30f;

    [Theory]
    [MemberData(nameof(maps))]
    public void Twenty_spawns_of_a_player_who_stands_still_each_live_thirty_seconds(string name, int map)
    {
        // Hardcore fills the most zombie points. One game serves all twenty spawns: each after the first is a
        // respawn at a point the game draws, in a world whose creatures have gone on from the last one.
        var life = Play(map, 2, 20 + map);
        int zombiePoints = SpawnAnimals.model!.Transform.Find(SpawnAnimals.SPAWNS)!.Children.Count(p => LevelBuild.isZombiePoint(p.Name));
        if (zombiePoints > 0) Assert.True(Zombies().Any(), $"{name}: {zombiePoints} zombie points and no zombie in the world");
        var faults = new List<string>();
        var places = new HashSet<Vector3>();
        var lived = new List<string>();
        float shortest = float.MaxValue;
        for (int spawn = 0; spawn < 20; spawn++)
        {
            if (spawn > 0) DieAndRespawn(life);
            var at = At;
            places.Add(new Vector3(MathF.Round(at.X), 0, MathF.Round(at.Z)));
            int health = life.health;
            float nearest = float.MaxValue, seconds = WATCH;
            for (int frame = 0; frame < (int)(WATCH * 60); frame++)
            {
                Host.StepFrame();
                foreach (var z in Zombies()) nearest = MathF.Min(nearest, Vector3.Distance(z.Transform.Position, at));
                if (!life.dead && life.health >= health) continue;
                seconds = frame / 60f;
                faults.Add($"spawn {spawn} at {at}: {(life.dead ? "died, " + life.death : "hurt to " + life.health)} after {seconds:0.0} s");
                break;
            }
            shortest = MathF.Min(shortest, seconds);
            lived.Add(string.Create(CultureInfo.InvariantCulture, $"{seconds:0.0} s (nearest zombie {(nearest == float.MaxValue ? "none" : nearest.ToString("0", CultureInfo.InvariantCulture) + " m")})"));
        }
        output.WriteLine($"{name}: shortest {shortest:0.0} s of {WATCH} s; {string.Join(", ", lived)}");
        Assert.True(faults.Count == 0, $"{name}: {string.Join("; ", faults)}");
        int points = SpawnPlayers.model!.Transform.Find(SpawnPlayers.SPAWNS)!.ChildCount;
        // Twenty draws among the map's points: the respawns tried a good share of them, not one point twenty times.
        Assert.True(places.Count >= Math.Min(points, 20) / 2, $"{name}: the 20 spawns came at {places.Count} of {points} places");
    }

    /// <summary>Each of W, S, A and D held two seconds walks the avatar a few metres.</summary>
    private void WalksEveryWay(string when)
    {
        foreach (var key in new[] { KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D })
        {
            float moved = Walk(key, 2f);
            Assert.True(moved > 4f, $"{when}: {key} held for 2 s walked {moved:0.00} m from {At} (health {Player.life!.health}, free {ControlsVisible.flag})");
        }
    }

    [Fact]
    public void The_tutorial_entered_from_the_menu_walks_every_way_and_again_after_each_window_closes()
    {
        Play(0, 0, 1);
        WalksEveryWay("on arrival");
        Press(KeyCode.Tab);
        Assert.True(HUDInventory.isOpen);
        Press(KeyCode.Tab);
        Assert.False(HUDInventory.isOpen);
        WalksEveryWay("after the inventory");
        Press(KeyCode.Escape);
        Assert.True(PauseMenu.isOpen);
        Press(KeyCode.Escape);
        Assert.False(PauseMenu.isOpen);
        WalksEveryWay("after the pause window");
        // The car at the gate has come to rest by now, as it had in the game that would not walk.
        Host.StepSeconds(60);
        WalksEveryWay("a minute on");
    }

    [Fact]
    public void A_player_who_dies_in_the_tutorials_car_walks_again_after_the_respawn()
    {
        var life = Play(0, 0, 2);
        var car = Vehicle.all.Single();
        // Beside the driver's door, and in as the interact key gets in.
        Player.model!.Transform.Position = car.Transform.Position + car.Transform.Forward * 2.5f;
        Host.StepFrames(5);
        car.trigger();
        Assert.True(Host.StepUntil(() => Movement.vehicle == car.GameObject, 60), $"the car took no one from {At}");
        Host.StepSeconds(1);
        DieAndRespawn(life);
        Assert.Null(Movement.vehicle);
        WalksEveryWay("after dying in the car");
    }

    [Fact]
    public void After_suicide_and_respawn_in_a_gold_game_the_player_walks_every_way()
    {
        var life = Play(1, 3, 3);
        WalksEveryWay("on arrival");
        // A minute in, as in the game that froze: the world has run its first saves and the vehicles have settled.
        Host.StepSeconds(60);
        for (int death = 1; death <= 2; death++)
        {
            DieAndRespawn(life);
            WalksEveryWay($"after death {death}");
        }
    }
}
