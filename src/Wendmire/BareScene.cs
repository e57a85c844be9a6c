using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.App;

/// <summary>
/// The scene frame times are measured against: a lit plane, eight blocks and a camera, nothing else. Timing a map
/// beside it in the same run gives a ratio that the machine's load moves far less than a bare time.
/// </summary>
public static class BareScene
{
    public const string NAME = "bare";

    public static void Register(SceneManager scenes)
    {
        if (!scenes.IsRegistered(NAME)) scenes.Register(NAME, (Scene _) => Build());
    }

    private static void Build()
    {
        var settings = EngineRuntime.Current.Rendering.Settings;
        settings.SkyColor = new Color(0.4f, 0.58f, 0.82f);
        settings.AmbientLight = new Color(0.38f, 0.4f, 0.46f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = VectorMath.Euler(48f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.05f;
        light.Shadows = true;
        var ground = new GameObject("ground");
        ground.AddComponent<MeshRenderer>().Mesh = MeshFactory.Plane(600f, 12);
        ground.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Lit, new Color(0.36f, 0.52f, 0.27f), "Grass");
        var stone = new Material(ShaderKind.Lit, new Color(0.6f, 0.58f, 0.55f), "Stone");
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.Tau / 8f;
            var block = Primitives.Create(PrimitiveType.Cube, stone, "Landmark");
            block.Transform.Position = new Vector3(MathF.Cos(angle) * 30f, 2f, MathF.Sin(angle) * 30f);
            block.Transform.LocalScale = new Vector3(3f, 4f + i, 3f);
        }
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 12, -40);
        camera.Transform.LookAt(new Vector3(0, 2, 20));
        camera.AddComponent<Camera>().FarClipPlane = 1000f;
    }
}
