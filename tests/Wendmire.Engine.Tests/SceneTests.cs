/*
 * Checks how scenes are swapped, loaded in steps, refused when unknown and torn down. Scenes are
 * registered as builders, either a plain action or an iterator that yields its progress, and a
 * requested load is carried out as the host steps frames. Recorder components write their
 * lifecycle events to the shared Recorder.Journal, from which the tests read what happened and in
 * what order.
 */
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

public class SceneTests : IDisposable
{
    private readonly EngineFixture f = new();

    /// <summary>
    /// The journal is static and outlives a test, while xUnit makes a new instance for each one, so
    /// entries from earlier tests are dropped here.
    /// </summary>
    public SceneTests() => Recorder.Journal.Clear();

    public void Dispose() => f.Dispose();

    private void RegisterLevels()
    {
        f.Runtime.Scenes.Register("menu", scene =>
        {
            var root = new GameObject("menu");
            root.AddComponent<Recorder>().Id = "menu";
        });
        f.Runtime.Scenes.Register("pei", BuildInSteps);

        static IEnumerable<float> BuildInSteps(Scene scene)
        {
            var root = new GameObject("pei");
            // Each yield hands back progress and pauses the build, so "players" does not exist
            // until the iterator is resumed after 0.3.
            yield return 0.3f;
            var players = new GameObject("players");
            players.Transform.SetParent(root.Transform);
            var r = players.AddComponent<Recorder>();
            r.Id = "players";
            yield return 0.6f;
        }
    }

    [Fact]
    public void Loading_replaces_the_scene_and_persistent_objects_survive()
    {
        RegisterLevels();
        var keeper = new GameObject("NetworkManager");
        keeper.AddComponent<Recorder>().Id = "keeper";
        // Must be marked before the first load, which would otherwise destroy it with the old
        // scene.
        EngineObject.DontDestroyOnLoad(keeper);

        f.Runtime.Scenes.LoadScene("menu");
        f.Host.StepFrames(2);
        Assert.Equal("menu", f.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("menu"));

        f.Runtime.Scenes.LoadScene("pei");
        f.Host.StepFrames(2);
        Assert.Null(GameObject.Find("menu"));
        Assert.NotNull(GameObject.Find("pei/players"));
        Assert.True(keeper);
        Assert.Contains("menu:destroy", Recorder.Journal);
        Assert.Contains("keeper:loaded pei", Recorder.Journal);
        Assert.Contains("players:loaded pei", Recorder.Journal);
    }

    [Fact]
    public void Async_load_reports_progress_and_starts_objects_only_when_done()
    {
        RegisterLevels();
        var op = f.Runtime.Scenes.LoadSceneAsync("pei")!;
        var seen = new List<float>();
        bool fired = false;
        f.Runtime.Scenes.SceneLoaded += s => fired = s.Name == "pei";
        // The limit of 10 frames makes a load that never finishes fail at the IsDone check instead
        // of hanging.
        for (int i = 0; i < 10 && !op.IsDone; i++)
        {
            f.Host.StepFrame();
            seen.Add(op.Progress);
            if (!op.IsDone) Assert.DoesNotContain("players:start", Recorder.Journal);
        }
        Assert.True(op.IsDone);
        Assert.True(fired);
        // Comparing the list with its sorted self shows that progress never went backwards.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Contains(seen, p => p > 0 && p < 1);
        f.Host.StepFrame();
        Assert.Contains("players:start", Recorder.Journal);
        Assert.True(Recorder.Journal.IndexOf("players:loaded pei") < Recorder.Journal.IndexOf("players:start"));
    }

    [Fact]
    public void Unknown_scene_is_refused_without_unloading()
    {
        RegisterLevels();
        f.Runtime.Scenes.LoadScene("menu");
        f.Host.StepFrame();
        // Refusal is a null return. The frame stepped afterwards shows that no unload was left
        // pending.
        Assert.Null(f.Runtime.Scenes.LoadScene("atlantis"));
        f.Host.StepFrame();
        Assert.Equal("menu", f.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Teardown_is_flagged_so_destroy_side_effects_can_skip()
    {
        // Stays null if OnDestroy never runs, so the final check fails both for a missed call and
        // for a flag that was false.
        bool? flagSeen = null;
        f.Runtime.Scenes.Register("a", _ => new GameObject("bomb").AddComponent<TeardownProbe>().OnGone = u => flagSeen = u);
        f.Runtime.Scenes.Register("b", _ => { });
        f.Runtime.Scenes.LoadScene("a");
        f.Host.StepFrame();
        f.Runtime.Scenes.LoadScene("b");
        f.Host.StepFrame();
        Assert.True(flagSeen);
    }
}

/// <summary>
/// Reads IsUnloading inside OnDestroy itself, since that is the moment at which a component would
/// decide whether to skip its side effects.
/// </summary>
public class TeardownProbe : Behaviour
{
    public Action<bool>? OnGone;
    protected internal override void OnDestroy() => OnGone?.Invoke(EngineRuntime.Current.Scenes.IsUnloading);
}
