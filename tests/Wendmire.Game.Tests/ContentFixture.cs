using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>
/// Every content scene built once, each in its own headless engine (one scene is live per engine), shared by the
/// content tests. Asking for a map makes its engine the current one, so physics queries go to its world.
/// </summary>
public sealed class BuiltScenes : IDisposable
{
    private readonly Dictionary<string, BuiltScene> scenes = new(StringComparer.Ordinal);

    public BuiltScene this[string name]
    {
        get
        {
            if (!scenes.TryGetValue(name, out var scene))
            {
                scene = BuiltScene.load(name);
                scenes[name] = scene;
            }
            scene.host.Runtime.MakeCurrent();
            return scene;
        }
    }

    public void Dispose()
    {
        foreach (var s in scenes.Values) s.Dispose();
    }
}

/// <summary>One content scene loaded in its own headless engine.</summary>
public sealed class BuiltScene : IDisposable
{
    private readonly string dataDir;

    private BuiltScene(string name, string dataDir, HeadlessHost host)
    {
        this.name = name;
        this.dataDir = dataDir;
        this.host = host;
    }

    public readonly string name;
    public readonly HeadlessHost host;

    public static BuiltScene load(string name)
    {
        string dir = Path.Combine(Path.GetTempPath(), "wendmire-content-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new EngineOptions { DataDirectory = dir });
        ContentScenes.registerAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadScene(name);
        host.StepFrame();
        return new BuiltScene(name, dir, host);
    }

    public Scene scene => host.Runtime.Scenes.ActiveScene;

    public GameObject root => scene.FindRoot(name) ?? throw new InvalidOperationException($"no root '{name}'");

    public MapInfo info => ContentScenes.map(name)!;

    public Transform find(string path) => root.Transform.Find(path) ?? throw new InvalidOperationException($"no '{path}' under '{name}'");

    /// <summary>The children of one of the environment's containers (buildings, props, wells, ladders...).</summary>
    public IReadOnlyList<Transform> environment(string container) => find(LevelNames.ENVIRONMENT + "/" + container).Children;

    public IReadOnlyList<Transform> points(string container) => find(container + "/" + LevelNames.SPAWNS).Children;

    public Terrain terrain => find(LevelNames.GROUND).GetComponent<Terrain>()!;

    public void Dispose()
    {
        host.Dispose();
        try
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}

[CollectionDefinition(NAME)]
public sealed class ContentCollection : ICollectionFixture<BuiltScenes>
{
    public const string NAME = "content scenes";
}

/// <summary>Map names for theories, and small geometry helpers.</summary>
public static class ContentCases
{
    public static readonly TheoryData<string> maps = new(ContentScenes.maps.Select(m => m.name));

    public static readonly TheoryData<string> playable = new(ContentScenes.maps.Where(m => m.index > 0).Select(m => m.name));

    /// <summary>Every layer a character's body meets on a map: all but the trigger layer.</summary>
    public const int SOLID = ~(1 << LevelLayers.TRIGGERS);

    /// <summary>The highest solid surface within <paramref name="below"/> under a point (rays do not see triggers).</summary>
    public static bool surfaceUnder(Vector3 p, float above, float below, out RaycastHit hit) =>
        Physics.Raycast(p + new Vector3(0, above, 0), -VectorMath.Up, out hit, above + below, SOLID);
}
