/*
 * Registers a builder under the scene's name; the objects are created when the scene manager runs
 * it. Build sets sky and fog, adds sun, land and water, then the props and the tower, and last the
 * camera and the HUD, which needs the spinner that BuildProps hands back and the audio source on
 * the camera. Heights come from the same StartTerrain function that shapes the land's mesh, so
 * objects meet the ground without any ray cast.
 */
using System.Numerics;
using Wendmire.App.Start;
using Wendmire.Engine;

namespace Wendmire.App;

/// <summary>
/// The engine's own show scene ("--scene start"): a lit terrain under fog and sky, a few objects, a light with a
/// fire, a rope, GUI text and buttons, and a camera to fly around with.
/// </summary>
public static class StartScene
{
    public const string Name = "start";

    public static void Register(EngineRuntime runtime) => runtime.Scenes.Register(Name, (Scene _) => Build(runtime));

    private static float Ground(float x, float z) => StartTerrain.Height(x, z);

    private static void Build(EngineRuntime runtime)
    {
        var settings = runtime.Rendering.Settings;
        settings.SkyColor = new Color(0.33f, 0.53f, 0.84f);
        settings.AmbientLight = new Color(0.36f, 0.4f, 0.48f);
        settings.Fog = true;
        settings.FogColor = new Color(0.7f, 0.77f, 0.85f);
        settings.FogStartDistance = 60f;
        settings.FogEndDistance = 330f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = VectorMath.Euler(42f, -35f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Type = LightType.Directional;
        sunLight.Shadows = true;
        sunLight.Color = new Color(1f, 0.95f, 0.85f);
        sunLight.Intensity = 1.05f;

        var terrain = new GameObject("Terrain") { Layer = 0 };
        var terrainRenderer = terrain.AddComponent<MeshRenderer>();
        terrainRenderer.Mesh = StartTerrain.BuildMesh();
        terrainRenderer.Material = new Material(ShaderKind.TerrainVertexColor, Color.White, "Terrain");

        var water = new GameObject("Water");
        // The sheet is as wide as the land and lies at height 4, so it shows only where the hills
        // dip below that; the clearing at height 8 stays dry.
        water.Transform.Position = new Vector3(0, StartTerrain.WaterLevel, 0);
        var waterRenderer = water.AddComponent<MeshRenderer>();
        waterRenderer.Mesh = MeshFactory.Plane(StartTerrain.Size, 8);
        waterRenderer.Material = new Material(ShaderKind.Water, new Color(0.14f, 0.34f, 0.48f, 0.72f), "Water");

        BuildProps(out var spinner);
        BuildTower();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(-9f, Ground(0, 0) + 4.5f, -4f);
        cameraObject.Transform.LookAt(new Vector3(3f, Ground(0, 0) + 3f, 14f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // The land is 400 units square, about 566 from corner to corner, so its far side stays
        // inside the far plane from anywhere low over it.
        camera.FarClipPlane = 800f;
        // The land here is a plain mesh, not a Terrain component, so the camera's default lookup
        // among active terrains would not find it. The height function also answers beyond the
        // mesh's edge, so the camera is kept 1.5 units above it there too.
        cameraObject.AddComponent<FreeFlyCamera>().Ground = p => StartTerrain.Height(p.X, p.Z);
        cameraObject.AddComponent<AudioListener>();
        var clickSource = cameraObject.AddComponent<AudioSource>();
        // The source only carries the HUD's one-shot clicks, so nothing should play at load.
        clickSource.PlayOnAwake = false;

        var hud = new GameObject("Hud").AddComponent<StartSceneHud>();
        hud.Spinner = spinner;
        hud.ClickSource = clickSource;
        hud.Click = MakeClick();
    }

    private static void BuildProps(out Spinner spinner)
    {
        // One height serves all the props because they stand inside the flat clearing, 28 units in
        // radius; a prop moved farther out needs its own Ground call.
        float g = Ground(0, 0);
        var wood = new Material(ShaderKind.Lit, new Color(0.62f, 0.43f, 0.24f), "Wood");
        // Heights are centres above the ground, so a crate rests on it at half its size: 0.6 for
        // 1.2. The third sits at 1.8, one crate higher, across the first two.
        var crates = new (Vector3 Position, float Yaw, float Size)[]
        {
            (new(-6f, 0.6f, 10f), 12f, 1.2f), (new(-4.6f, 0.6f, 10.6f), -20f, 1.2f), (new(-5.3f, 1.8f, 10.3f), 40f, 1.2f),
            (new(-7.5f, 0.45f, 12.4f), 5f, 0.9f),
        };
        foreach (var (p, yaw, size) in crates)
        {
            var crate = Primitives.Create(PrimitiveType.Cube, wood, "Crate");
            crate.Transform.Position = p + new Vector3(0, g, 0);
            crate.Transform.Rotation = VectorMath.Euler(0, yaw, 0);
            crate.Transform.LocalScale = new Vector3(size);
        }

        var balls = new (Vector3 Position, float Size, Color Color)[]
        {
            (new(3f, 0.8f, 8f), 1.6f, new Color(0.85f, 0.2f, 0.18f)),
            (new(5.2f, 0.55f, 10.5f), 1.1f, new Color(0.2f, 0.4f, 0.85f)),
            (new(1.6f, 0.4f, 11f), 0.8f, new Color(0.95f, 0.78f, 0.2f)),
        };
        foreach (var (p, size, color) in balls)
        {
            var ball = Primitives.Create(PrimitiveType.Sphere, new Material(ShaderKind.Lit, color), "Ball");
            ball.Transform.Position = p + new Vector3(0, g, 0);
            ball.Transform.LocalScale = new Vector3(size);
        }

        var figure = Primitives.Create(PrimitiveType.Capsule, new Material(ShaderKind.Lit, new Color(0.75f, 0.72f, 0.66f)), "Figure");
        figure.Transform.Position = new Vector3(-1.5f, g + 1f, 15f);

        var spin = Primitives.Create(PrimitiveType.Cube, new Material(ShaderKind.Lit, new Color(0.15f, 0.7f, 0.65f)), "Spinning cube");
        spin.Transform.Position = new Vector3(0.5f, g + 2.6f, 9f);
        spin.Transform.LocalScale = new Vector3(1.1f);
        // The spinner takes its resting place from the position when it starts, then bobs 0.4
        // either way: here between g + 2.2 and g + 3.
        spinner = spin.AddComponent<Spinner>();

        // Two posts with a rope slung between them.
        var postMaterial = new Material(ShaderKind.Lit, new Color(0.35f, 0.25f, 0.16f));
        var a = new Vector3(-10f, g, 6f);
        var b = new Vector3(-10f, g, 16f);
        foreach (var p in new[] { a, b })
        {
            var post = Primitives.Create(PrimitiveType.Cylinder, postMaterial, "Post");
            post.Transform.Position = p + new Vector3(0, 1f, 0);
            post.Transform.LocalScale = new Vector3(0.25f, 1f, 0.25f);
        }
        var rope = new GameObject("Rope").AddComponent<LineRenderer>();
        var points = new Vector3[12];
        for (int i = 0; i < points.Length; i++)
        {
            // Dividing by the last index makes the first point fall on post a and the last on post
            // b.
            float t = i / (points.Length - 1f);
            // The term 4t(1 - t) is 0 at both ends and 1 halfway, so the rope leaves the posts at
            // g + 1.9, just under their tops at g + 2, and sags to about g + 1.2 in the middle.
            points[i] = Vector3.Lerp(a, b, t) + new Vector3(0, 1.9f - 0.7f * 4 * t * (1 - t), 0);
        }
        rope.SetPositions(points);
        rope.Width = 0.06f;
        rope.Color = new Color(0.85f, 0.78f, 0.55f);
    }

    private static void BuildTower()
    {
        var basePoint = new Vector3(12f, 0, 22f);
        // Sampled at the tower's own foot, about 25 units from the centre.
        float g = Ground(basePoint.X, basePoint.Z);
        var stone = new Material(ShaderKind.Lit, new Color(0.6f, 0.58f, 0.55f), "Stone");
        var tower = Primitives.Create(PrimitiveType.Cylinder, stone, "Tower");
        // A cylinder reaches its Y scale above and below its centre, so a scale of 5 centred at g
        // + 5 runs from the ground to g + 10.
        tower.Transform.Position = new Vector3(basePoint.X, g + 5f, basePoint.Z);
        tower.Transform.LocalScale = new Vector3(3f, 5f, 3f);
        var cap = Primitives.Create(PrimitiveType.Cylinder, new Material(ShaderKind.Lit, new Color(0.45f, 0.2f, 0.16f)), "Tower top");
        // With a half-height of 0.3 the cap spans g + 10 to g + 10.6, resting on the tower; the
        // fire starts just above it at g + 10.7. Changing the tower's height means moving all
        // three.
        cap.Transform.Position = new Vector3(basePoint.X, g + 10.3f, basePoint.Z);
        cap.Transform.LocalScale = new Vector3(3.6f, 0.3f, 3.6f);

        var fire = new GameObject("Fire");
        fire.Transform.Position = new Vector3(basePoint.X, g + 10.7f, basePoint.Z);
        fire.Transform.Rotation = VectorMath.Euler(-90f, 0, 0); // emit upward
        var light = fire.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.6f, 0.25f);
        light.Intensity = 2.2f;
        light.Range = 26f;
        var flames = fire.AddComponent<ParticleEmitter>();
        // At 60 a second, each living 0.9 s, about 54 particles are alive at once.
        flames.EmissionRate = 60f;
        flames.StartLifetime = 0.9f;
        flames.StartSpeed = 2.4f;
        flames.StartSize = 1.2f;
        flames.EndSize = 0.2f;
        flames.StartColor = new Color(1f, 0.62f, 0.15f, 0.85f);
        // Zero alpha lets a flame fade out by the end of its life instead of vanishing at once.
        flames.EndColor = new Color(0.75f, 0.12f, 0.03f, 0f);
        flames.ConeAngle = 18f;
        flames.ShapeRadius = 0.5f;
    }

    /// <summary>A short wooden click for the buttons, made in code.</summary>
    private static AudioClip MakeClick() =>
        AudioClip.Create("click", 2205, 1, 44100, data =>
        {
            // The fixed seed gives the same noise, and so the same click, on each run.
            var rnd = new Random(3);
            for (int i = 0; i < data.Length; i++)
            {
                float t = i / 44100f;
                // An 1800 Hz tone and noise, weighted 0.6 and 0.4, sum to at most 1, so the 0.8
                // gain keeps samples within ±0.8. The decay is down to about 1% at the end of the
                // 2205 samples (0.05 s), so the clip does not stop with an audible jump.
                data[i] = (MathF.Sin(2 * MathF.PI * 1800 * t) * 0.6f + ((float)rnd.NextDouble() * 2 - 1) * 0.4f) * MathF.Exp(-t * 90f) * 0.8f;
            }
        });
}
