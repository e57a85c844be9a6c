using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The "menu" scene: the objects the session's start-up components go on (named as they look for them), the
/// camera rig with its four views, and a backdrop to look at while choosing: a cove at the end of the day, a
/// lighthouse on the point, a jetty, two cottages and a campfire on the beach.
/// </summary>
public static class MenuScene
{
    public const int SEED = 7;
    public const float SIZE = 256f;
    private const int RESOLUTION = 129;

    public static readonly MapAtmosphere atmosphere = new()
    {
        azimuth = 250f,
        startElevation = 14f,
        skyMidday = new Color(0.42f, 0.52f, 0.78f),
        fogMidday = new Color(0.86f, 0.7f, 0.58f),
        ambientMidday = new Color(0.44f, 0.38f, 0.42f),
        colorMidday = new Color(1f, 0.76f, 0.52f),
        intensityMidday = 0.95f,
        rangeMidday = 420f,
        fogStartFraction = 0.25f,
    };

    private static readonly Color[] palette =
    [
        new(0.4f, 0.56f, 0.28f), new(0.9f, 0.78f, 0.6f), new(0.56f, 0.5f, 0.46f), new(0.8f, 0.72f, 0.54f),
        new(0.3f, 0.3f, 0.32f), new(0.6f, 0.54f, 0.44f), new(0.62f, 0.62f, 0.6f), new(0.44f, 0.32f, 0.22f),
        new(0.28f, 0.42f, 0.2f), new(0.94f, 0.95f, 0.97f), new(0.62f, 0.52f, 0.4f),
    ];

    private static readonly Vector2 cove = new(0, -20);
    private static readonly Vector2 point = new(62, -58);

    private static float height(float x, float z)
    {
        // Land rises to the north; the cove bites into it from the south, the point shelters it on the east.
        float land = 2f + 0.14f * (z + 60) + 12f * MapNoise.fbm(x / 70f, z / 70f, SEED, 3);
        float c = Vector2.Distance(new Vector2(x * 0.8f, z), cove);
        float bay = 1 - Mathf.SmoothStep(0, 1, (c - 20) / 45f);
        float p = Vector2.Distance(new Vector2(x, z), point);
        float headland = (1 - Mathf.SmoothStep(0, 1, (p - 14) / 26f)) * 14f;
        float h = Mathf.LerpUnclamped(land, 0.3f, bay) + headland;
        return z < -70 ? Mathf.LerpUnclamped(h, 0.4f, Mathf.SmoothStep(0, 1, (-70 - z) / 20f)) : h;
    }

    public static IEnumerable<float> build(Scene scene)
    {
        _ = scene;
        sessionObjects();
        yield return 0.1f;

        var b = LevelBuild.begin(MenuNames.BACKDROP, SEED, RESOLUTION, SIZE, 40f, height, serviceContainers: false);
        var plan = b.plan!;
        var rng = b.rng.fork("layout");
        var lane = new Road(TerrainLayers.GRAVEL, 3.5f, new(-60, 60), new(-30, 20), new(-18, 2)) { blend = 4f };
        plan.roads.Add(lane);
        plan.lot(Buildings.HOUSE, -34, 6, 160, 0);
        plan.lot(Buildings.HOUSE, -6, 22, 190, 2);
        plan.lot(Buildings.SHED, -48, 26, 120, 1);
        b.raiseLand(palette, paint, MapKit.mottle(SEED + 9, 13f, 0.9f, 0.18f));
        yield return 0.5f;

        b.raiseSetting(atmosphere, new Color(0.16f, 0.3f, 0.42f, 0.72f), walls: false);
        Props.lighthouse(b, point.X, point.Y);
        var jetty = shore(b, new Vector2(-6, -40), new Vector2(-1, 0.55f), 0.2f);
        Props.pier(b, jetty, MapKit.yawOf(cove + new Vector2(10, -20) - jetty), 24, 2.5f);
        var fire = shore(b, cove + new Vector2(-8, -12), new Vector2(-1, -0.2f), 2.2f);
        Props.campfire(b, fire.X, fire.Y, rng);
        campfireGlow(b, b.onGround(fire.X, fire.Y));
        Props.bench(b, fire.X + 2.6f, fire.Y + 2.2f, 230);
        Props.crates(b, jetty.X - 5, jetty.Y + 3, 30, 3, rng);
        b.keepClear(fire.X, fire.Y, 6);
        b.keepClear(new Footprint(point.X, point.Y, 10, 10));
        var trees = b.rng.fork("trees");
        Vegetation.resources(b, SIZE / 2 - 8, 7f, (x, z) => z > 30 ? 0.55f : z > 0 ? 0.12f : 0.02f,
            (_, z, r) => r.chance(z > 40 ? 0.7f : 0.3f) ? ResourceModels.PINE : ResourceModels.OAK, trees);
        Vegetation.resources(b, SIZE / 2 - 8, 20f, (x, z) => 0.3f, (_, _, _) => ResourceModels.ROCK, trees);
        Vegetation.bushes(b, SIZE / 2 - 8, 6f, (x, z) => 0.07f, new Color(0.32f, 0.46f, 0.22f), trees);
        b.finish();
        yield return 0.9f;

        cameraRig(b, fire, jetty);
        yield return 1f;
    }

    private static void paint(PaintCell c, float[] w)
    {
        w[TerrainLayers.GRASS] = 1;
        TerrainPlan.blendInto(w, TerrainLayers.FOREST, Mathf.SmoothStep(0, 1, (c.z - 20) / 30f) * 0.7f);
        MapKit.shores(c, w, 1f, 28f);
    }

    /// <summary>The first point out from the water along a direction where the ground stands this high above it.</summary>
    private static Vector2 shore(LevelBuild b, Vector2 from, Vector2 direction, float above)
    {
        var d = Vector2.Normalize(direction);
        for (float s = 0; s < 120; s += 0.5f)
        {
            var p = from + d * s;
            if (b.groundAt(p.X, p.Y) >= MapLimits.SEA_LEVEL + above) return p;
        }
        return from;
    }

    /// <summary>A warm light over the campfire and its flames.</summary>
    private static void campfireGlow(LevelBuild b, Vector3 at)
    {
        var go = new GameObject("fire");
        go.Transform.SetParent(b.props, false);
        go.Transform.SetPositionAndRotation(at + new Vector3(0, 0.3f, 0), VectorMath.Euler(-90f, 0, 0));
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.6f, 0.3f);
        light.Intensity = 1.6f;
        light.Range = 14f;
        var flames = go.AddComponent<ParticleEmitter>();
        flames.EmissionRate = 30f;
        flames.StartLifetime = 0.8f;
        flames.StartSpeed = 1.4f;
        flames.StartSize = 0.7f;
        flames.EndSize = 0.1f;
        flames.StartColor = new Color(1f, 0.62f, 0.2f, 0.85f);
        flames.EndColor = new Color(0.7f, 0.15f, 0.05f, 0f);
        flames.ConeAngle = 14f;
        flames.ShapeRadius = 0.3f;
    }

    /// <summary>The named objects the session's start-up components are put on, with nothing on them yet.</summary>
    private static void sessionObjects()
    {
        _ = new GameObject(MenuNames.NETWORK_MANAGER);
        _ = new GameObject(MenuNames.DATABASE);
        var loading = new GameObject(MenuNames.LOADING_SCREEN);
        LevelBuild.child(loading.Transform, MenuNames.LOADING_COVER);
        _ = new GameObject(MenuNames.DISPLAY);
        var canvas = new GameObject(MenuNames.CANVAS);
        LevelBuild.child(canvas.Transform, MenuNames.LOOK_PAD);
    }

    /// <summary>Where the preview character stands: on the beach beside the campfire.</summary>
    private static Vector2 previewSpot(Vector2 fire) => fire + new Vector2(-2.6f, 3.2f);

    /// <summary>
    /// The character window's preview: "player" (turned by the window's slider) holding "character", a standing
    /// figure; and the view "viewCharacter" facing it at the window's starting turn, from a little to its side so
    /// the window's panels on the left leave it in sight.
    /// </summary>
    private static void preview(LevelBuild b, Transform rig, Vector2 fire)
    {
        var spot = previewSpot(fire);
        var player = LevelBuild.child(rig, "player");
        player.Position = b.onGround(spot.X, spot.Y);
        player.Rotation = VectorMath.Euler(0, 282f, 0);
        var character = LevelBuild.child(player, AvatarBody.CHARACTER);
        character.GameObject.AddComponent<Character>();
        AvatarBody.buildStanding(character.GameObject);
        var facing = Vector3.Transform(VectorMath.Forward, player.Rotation);
        var side = Vector3.Cross(VectorMath.Up, facing);
        var stand = player.Position + facing * 3.4f + side * 0.7f;
        var at = b.onGround(stand.X, stand.Z) + new Vector3(0, 1.5f, 0);
        // The view looks past the figure towards the panels' side, which puts the figure in the open screen to
        // their right: looking straight at it left it behind the window's right edge.
        var look = player.Position + side * 2.0f + new Vector3(0, 1.0f, 0);
        var view = LevelBuild.child(rig, MenuNames.VIEW_CHARACTER);
        view.Position = at;
        view.Rotation = VectorMath.LookRotation(look - at);
    }

    /// <summary>
    /// The camera rig "menu": the main camera (with the listener and the music's source) and the views the menu
    /// glides it to, beside it under the same parent. The camera starts at the first view.
    /// </summary>
    private static void cameraRig(LevelBuild b, Vector2 fire, Vector2 jetty)
    {
        var rig = new GameObject(MenuNames.MENU);
        // Each view: where it stands and what it looks at, in x and z with a height above the ground there.
        (string name, Vector3 at, Vector3 look)[] views =
        [
            (MenuNames.VIEW_START, new Vector3(-40, 9, 30), new Vector3(30, 6, -50)),
            (MenuNames.VIEW_PLAY, new Vector3(jetty.X - 14, 5, jetty.Y + 18), new Vector3(jetty.X + 6, 1.5f, jetty.Y - 14)),
            (MenuNames.VIEW_CONFIGURE, new Vector3(20, 5, -14), new Vector3(62, 10, -58)),
        ];
        foreach (var (name, local, aim) in views)
        {
            var at = b.onGround(local.X, local.Z) + new Vector3(0, local.Y, 0);
            var look = b.onGround(aim.X, aim.Z) + new Vector3(0, aim.Y, 0);
            var view = LevelBuild.child(rig.Transform, name);
            view.Position = at;
            view.Rotation = VectorMath.LookRotation(look - at);
        }
        preview(b, rig.Transform, fire);
        var camera = new GameObject(MenuNames.CAMERA) { Tag = Camera.MainCameraTag };
        camera.Transform.SetParent(rig.Transform, false);
        var start = rig.Transform.Find(MenuNames.VIEW_START)!;
        camera.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 1500f;
        camera.AddComponent<AudioListener>();
        var music = camera.AddComponent<AudioSource>();
        music.PlayOnAwake = false;
        music.Loop = true;
        music.Volume = 0.6f;
        music.Clip = MenuMusic.get();
    }
}
