using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;

namespace Wendmire.Bench.Game;

/// <summary>
/// The CPU side of a frame in the maps' town views: picking what one camera draws (layer distances, fog, view,
/// size) and the level of detail of each renderer, over every renderer of the map, with and without a crowd of
/// 16 avatars, 100 creatures and 2,000 items. The picture's own cost is measured in the window:
/// bench/frame-stats.sh times frames there, side by side with the bare scene.
/// </summary>
[MemoryDiagnoser]
public class TownViewBenchmarks
{
    private HeadlessHost? host;
    private string? dataDir;
    private MeshRenderer[] renderers = [];
    private Camera? camera;

    [Params("pei", "arena", "arizona")]
    public string Map { get; set; } = "pei";

    [Params(false, true)]
    public bool Crowd { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "wendmire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir });
        ContentScenes.registerAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadScene(Map);
        host.StepFrames(2);
        var scene = host.Runtime.Scenes.ActiveScene;
        var spawn = scene.FindRoot(scene.Name)!.Transform.Find("players/spawns")!.GetChild(0).Position;
        var eye = new GameObject("eye") { Tag = Camera.MainCameraTag };
        eye.Transform.SetPositionAndRotation(spawn + new Vector3(0, 30, -45), VectorMath.Euler(30, 0, 0));
        camera = eye.AddComponent<Camera>();
        camera.FarClipPlane = 2000f;
        GraphicsOptions.applyCullDistances();
        if (Crowd) PlaceCrowd(eye.Transform.Position);
        host.StepFrame();
        var all = new List<MeshRenderer>();
        foreach (var r in host.Runtime.Rendering.MeshRenderers) all.Add(r);
        renderers = all.ToArray();
    }

    private static void PlaceCrowd(Vector3 eye)
    {
        var random = new RandomSource(14);
        var shapes = new[] { (16, MeshFactory.Capsule(0.35f, 1.8f, 16, 6)), (100, MeshFactory.Box(new Vector3(0.6f, 0.8f, 1.4f))), (2000, MeshFactory.Box(new Vector3(0.3f, 0.15f, 0.3f))) };
        var material = new Material(ShaderKind.Lit, Color.Gray, "stand-in");
        foreach (var (count, mesh) in shapes)
        {
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("stand-in");
                go.Transform.Position = eye + new Vector3(random.Range(-60f, 60f), -30f, random.Range(5f, 90f));
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = material;
            }
        }
    }

    /// <summary>How many renderers one camera draws this frame, with the meshes their distance picks.</summary>
    [Benchmark]
    public int PickWhatTheCameraDraws()
    {
        var view = new ViewCulling(camera!, 720, host!.Runtime.Rendering.Settings.FogEndDistance);
        int drawn = 0;
        foreach (var r in renderers)
        {
            if (r.Mesh is null || !r.IsActiveAndEnabled) continue;
            var box = r.Mesh.Bounds.Transformed(r.Transform.LocalToWorldMatrix);
            if (view.Draws(r.GameObject.Layer, box, out _, out float toBox) && r.MeshAt(toBox) is not null) drawn++;
        }
        return drawn;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (dataDir is not null && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }
}
