using System.Numerics;
using Wendmire.App.Start;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.App;

/// <summary>
/// Plain scenes under the names a session loads, for a build whose content does not have them yet: a field with a
/// few landmarks and the level root with its player containers. Content scenes of the same name always win.
/// </summary>
public static class StandInScenes
{
    public static void RegisterMissing(SceneManager scenes)
    {
        if (!scenes.IsRegistered(NetworkLoader.MENU_SCENE)) scenes.Register(NetworkLoader.MENU_SCENE, (Scene _) => BuildMenu());
        for (int map = 0; map < MapNames.count; map++)
        {
            string name = MapNames.getSceneName(map);
            if (!scenes.IsRegistered(name))
            {
                Log.Info("App", $"The content has no scene \"{name}\"; a plain field stands in for it.");
                scenes.Register(name, (Scene _) => BuildMap(name));
            }
        }
    }

    /// <summary>The scene frame times are measured against: a lit plane, eight blocks and a camera, nothing else.</summary>
    public const string BARE = "bare";

    public static void RegisterBare(SceneManager scenes)
    {
        if (!scenes.IsRegistered(BARE)) scenes.Register(BARE, (Scene _) => BuildBare());
    }

    private static void BuildMenu()
    {
        BuildBare();
        _ = new GameObject(SessionScenes.MENU_ROOT);
    }

    private static void BuildBare()
    {
        BuildField();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 12, -40);
        camera.Transform.LookAt(new Vector3(0, 2, 20));
        camera.AddComponent<Camera>().FarClipPlane = 1000f;
    }

    private static void BuildMap(string name)
    {
        BuildField();
        var root = new GameObject(name);
        var players = Child(root, "players");
        var spawns = Child(players, "spawns");
        Child(players, "models");
        for (int i = 0; i < 4; i++)
            Child(spawns, "spawn" + i).Transform.SetPositionAndRotation(new Vector3(-6 + 4 * i, 0, -10), VectorMath.Euler(0, -90, 0));
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    private static void BuildField()
    {
        var settings = EngineRuntime.Current.Rendering.Settings;
        settings.SkyColor = new Color(0.4f, 0.58f, 0.82f);
        settings.AmbientLight = new Color(0.38f, 0.4f, 0.46f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = VectorMath.Euler(48f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.05f;

        var ground = new GameObject("ground");
        ground.AddComponent<MeshRenderer>().Mesh = MeshFactory.Plane(600f, 12);
        ground.GetComponent<MeshRenderer>()!.Material = new Material(ShaderKind.Lit, new Color(0.36f, 0.52f, 0.27f), "Grass");
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 0.1f, 600f);

        var stone = new Material(ShaderKind.Lit, new Color(0.6f, 0.58f, 0.55f), "Stone");
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.Tau / 8f;
            var block = Primitives.Create(PrimitiveType.Cube, stone, "Landmark");
            block.Transform.Position = new Vector3(MathF.Cos(angle) * 30f, 2f, MathF.Sin(angle) * 30f);
            block.Transform.LocalScale = new Vector3(3f, 4f + i, 3f);
        }
    }
}

/// <summary>
/// A camera that no avatar carries (the menu's, a map looked at without a session) flies as in the start scene.
/// An avatar's own camera stays in its head: it looks where the avatar does.
/// </summary>
public sealed class SpectatorCamera : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (Camera.Main is not { } camera || camera.GetComponent<FreeFlyCamera>() is not null) return;
        if (camera.GetComponentInParent<Player>() is not null) return;
        camera.GameObject.AddComponent<FreeFlyCamera>();
    }
}
