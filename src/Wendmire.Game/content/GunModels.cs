using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Content;

/// <summary>
/// What guns need beyond their ground model: the mounts the attachments sit on ("magazine", "tactical", "barrel",
/// "sight", "eject"), the bow string, the attachments as they sit on a gun (a sight with its aim point and a
/// scope's lens, a magazine standing in the well, a light with its lamps), the arrow in flight, and the shot's
/// effects: muzzle flash, cartridge, tracers, sparks and the bullet hole.
/// </summary>
public static class GunModels
{
    public const string MODEL = HeldModels.MODEL;
    public const string PROJECTILES = "Prefabs/Projectiles";

    private static readonly Color brass = new(0.78f, 0.6f, 0.25f);
    private static readonly Color lensGlass = new(0.15f, 0.22f, 0.3f);

    public static bool isAttachment(int id) => ItemCategory.getCategory(id) is 9 or 10 or 11 or 12 or 25;

    private static bool pistol(int id) => id is 7001 or 7006 or 7010 or 7018;
    private static bool bow(int id) => id is 7004 or 7014;

    private static float length(int id) => id switch { 7002 or 7005 or 7007 or 7016 => 0.95f, 7012 or 7017 => 0.65f, _ => 1.05f };

    /// <summary>How large a gun is held: a long gun a little short of its length, so it fits the view; a pistol as it is.</summary>
    public static float heldScale(int id) => pistol(id) ? 1f : bow(id) ? 0.7f : 0.75f;

    /// <summary>Where the hand holds a gun, in its ground model's frame: the grip under the receiver, a bow's middle.</summary>
    public static Vector3 gripPoint(int id) => bow(id) ? new Vector3(0f, 0.02f, 0.12f) : pistol(id) ? new Vector3(-0.06f, 0.05f, 0f) : new Vector3(-0.02f, 0.06f, 0f);

    /// <summary>The mounts of a gun under its held "model", in the ground model's own frame (the barrel along +x, resting on y 0).</summary>
    public static void addMounts(Transform body, int id)
    {
        if (bow(id))
        {
            // The arrow lies on the stave's middle; the string spans the stave's tips.
            mount(body, Gun.MAGAZINE, new Vector3(0f, 0.03f, 0.12f));
            bowString(body, new Vector3(-0.52f, 0.02f, -0.025f), new Vector3(0.52f, 0.02f, -0.025f));
            return;
        }
        if (pistol(id))
        {
            mount(body, Gun.BARREL, new Vector3(0.12f, 0.1f, 0f));
            mount(body, Gun.SIGHT, new Vector3(0f, 0.12f, 0f));
            mount(body, Gun.MAGAZINE, new Vector3(-0.06f, 0.06f, 0f));
            mount(body, Gun.TACTICAL, new Vector3(0.06f, 0.08f, 0f));
            mount(body, Gun.EJECT, new Vector3(0.03f, 0.12f, 0.02f));
            // The free hand cups the shooting hand round the grip.
            mount(body, Viewmodel.SUPPORT, new Vector3(-0.04f, 0.01f, -0.02f));
            return;
        }
        float l = length(id);
        mount(body, Gun.BARREL, new Vector3(l * 0.55f, 0.1f, 0f));
        mount(body, Gun.SIGHT, new Vector3(0.04f, 0.12f, 0f));
        mount(body, Gun.TACTICAL, new Vector3(l * 0.36f, 0.085f, 0f));
        mount(body, Gun.EJECT, new Vector3(0.08f, 0.11f, 0.03f));
        // The free hand under the fore-end, ahead of the well.
        mount(body, Viewmodel.SUPPORT, new Vector3(l * 0.3f, 0.04f, 0f));
        // Tube-fed shotguns and the crossbow load from above: their rounds sit in the receiver.
        mount(body, Gun.MAGAZINE, id is 7002 or 7005 or 7016 or 7007 ? new Vector3(0.06f, 0.12f, 0f) : new Vector3(0.04f, 0.07f, 0f));
        if (id == 7007) bowString(body, new Vector3(l * 0.45f, 0.1f, -0.3f), new Vector3(l * 0.45f, 0.1f, 0.3f));
    }

    private static void mount(Transform body, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(body, false);
        go.Transform.LocalPosition = at;
    }

    private static void bowString(Transform body, Vector3 a, Vector3 b)
    {
        var line = new GameObject("string");
        line.Transform.SetParent(body, false);
        var renderer = line.AddComponent<LineRenderer>();
        renderer.Width = 0.006f;
        renderer.Color = new Color(0.92f, 0.9f, 0.84f);
        renderer.SetPositions([a, (a + b) / 2f, b]);
        renderer.Enabled = false;
        foreach (var (name, at) in (ValueTuple<string, Vector3>[])[("anchor_0", a), ("anchor_1", b)])
        {
            var anchor = new GameObject(name);
            anchor.Transform.SetParent(line.Transform, false);
            anchor.Transform.LocalPosition = at;
        }
    }

    /// <summary>
    /// An attachment or round as it sits on a gun: its "model" unturned and unscaled, placed by the point that
    /// touches the mount (a sight's foot, a magazine's top, a barrel part's rear end).
    /// </summary>
    public static void buildAttachment(GameObject root, int id)
    {
        int kind = ItemCategory.getCategory(id);
        var mesh = ItemModels.meshOf(id);
        var body = new GameObject(MODEL);
        body.Transform.SetParent(root.Transform, false);
        var b = mesh.Bounds;
        // A magazine lies flat on the ground; in the gun it stands in the well, its long side down.
        var turn = kind == 10 ? VectorMath.Euler(90f, 0f, 0f) : Quaternion.Identity;
        var t = turnedBounds(b, turn);
        var anchor = kind switch
        {
            9 => new Vector3(t.Center.X, t.Min.Y, t.Center.Z),
            10 or 11 => new Vector3(t.Center.X, t.Max.Y, t.Center.Z),
            12 => new Vector3(t.Min.X, t.Center.Y, t.Center.Z),
            _ => t.Center,
        };
        body.Transform.LocalRotation = turn;
        body.Transform.LocalPosition = -anchor;
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = ItemModels.material;
        // Children of the body stand in the mesh's own frame (sights and lights are not turned).
        if (kind == 9) sightParts(body.Transform, id, new Vector3(b.Min.X, b.Max.Y - 0.02f, b.Center.Z));
        if (id is 11002 or 11003) lamps(body.Transform, id, new Vector3(b.Max.X, b.Center.Y, b.Center.Z));
    }

    private static Bounds turnedBounds(Bounds b, Quaternion q)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = Vector3.Transform(corner, q);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>The aim point at the sight's rear on its line of sight; a scope also gets its lens ("zoom") and its tube's rim ("scope").</summary>
    private static void sightParts(Transform body, int id, Vector3 rear)
    {
        var aim = new GameObject("aim");
        aim.Transform.SetParent(body, false);
        aim.Transform.LocalPosition = rear;
        if (GunStats.getRange(id) >= 90f) return;
        // A quad's face looks down its -z: turned so, its face looks back along -x, at the eye behind the sight.
        var facing = VectorMath.LookRotation(Vector3.UnitX);
        var lens = new GameObject("zoom");
        lens.Transform.SetParent(aim.Transform, false);
        lens.Transform.LocalRotation = facing;
        lens.Transform.LocalPosition = new Vector3(-0.002f, 0f, 0f);
        var glass = lens.AddComponent<MeshRenderer>();
        glass.Mesh = MeshFactory.Quad(0.04f, 0.04f);
        glass.Material = new Material(ShaderKind.Unlit, lensGlass, "scopeLens");
        glass.CastShadows = false;
        var rim = new GameObject("scope");
        rim.Transform.SetParent(aim.Transform, false);
        rim.Transform.LocalPosition = new Vector3(-0.001f, 0f, 0f);
        rim.Transform.LocalRotation = facing;
        var ring = rim.AddComponent<MeshRenderer>();
        ring.Mesh = MeshFactory.Quad(0.05f, 0.05f);
        ring.Material = new Material(ShaderKind.Unlit, new Color(0.05f, 0.05f, 0.05f), "scopeRim");
        ring.CastShadows = false;
    }

    /// <summary>A tactical light's two lamps or a laser's beam source, facing where the barrel points (+x).</summary>
    private static void lamps(Transform body, int id, Vector3 front)
    {
        var facing = VectorMath.LookRotation(Vector3.UnitX);
        foreach (string name in id == 11003 ? (string[])["light_0", "light_1"] : ["light"])
        {
            var go = new GameObject(name);
            go.Transform.SetParent(body, false);
            go.Transform.LocalPosition = front;
            go.Transform.LocalRotation = facing;
            var light = go.AddComponent<Light>();
            light.Type = id == 11003 ? LightType.Spot : LightType.Point;
            light.Color = id == 11003 ? new Color(1f, 0.97f, 0.88f) : new Color(1f, 0.1f, 0.1f);
            light.Intensity = id == 11003 ? (name == "light_0" ? 2.2f : 0.8f) : 0.2f;
            light.Range = id == 11003 ? (name == "light_0" ? 40f : 12f) : 0.6f;
            if (id == 11003) light.SpotAngle = name == "light_0" ? 35f : 70f;
            light.Enabled = false;
        }
    }

    // ---- effects and projectiles ---------------------------------------------------------------------------

    public static void registerAll(ResourceRegistry resources)
    {
        register(resources, "Effects/muzzle", muzzle);
        register(resources, "Effects/bullet", casing);
        register(resources, "Effects/tracer", root => tracer(root, new Color(1f, 0.86f, 0.45f)));
        register(resources, "Effects/tracerRed", root => tracer(root, new Color(1f, 0.2f, 0.12f)));
        register(resources, "Effects/sparksRed", root => sparks(root, new Color(1f, 0.25f, 0.15f)));
        register(resources, "Effects/hole", hole);
        register(resources, "Effects/laser", laserDot);
        register(resources, PROJECTILES + "/25001", arrow);
    }

    private static void register(ResourceRegistry resources, string path, Action<GameObject> build)
    {
        if (!resources.Contains(path)) resources.RegisterPrefab(path, build);
    }

    private static void muzzle(GameObject root)
    {
        var flash = root.AddComponent<ParticleEmitter>();
        burst(flash, 14, 0.06f, 3f, 0.12f, new Color(1f, 0.85f, 0.4f, 0.95f), new Color(1f, 0.4f, 0.1f, 0f));
        flash.Additive = true;
        flash.ConeAngle = 18f;
        var light = root.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.75f, 0.4f);
        light.Intensity = 1.5f;
        light.Range = 6f;
        root.AddComponent<FadingLight>().life = 0.06f;
    }

    private static void casing(GameObject root)
    {
        var shell = root.AddComponent<ParticleEmitter>();
        burst(shell, 1, 0.6f, 2.5f, 0.015f, brass, brass);
        shell.GravityModifier = 1f;
        shell.ConeAngle = 10f;
    }

    private static void sparks(GameObject root, Color c)
    {
        var s = root.AddComponent<ParticleEmitter>();
        burst(s, 10, 0.3f, 4f, 0.03f, c, c with { A = 0f });
        s.Additive = true;
        s.GravityModifier = 0.6f;
        s.ConeAngle = 50f;
    }

    /// <summary>A one-off burst of <paramref name="count"/> particles, shrinking and fading as they go.</summary>
    public static void burst(ParticleEmitter e, int count, float life, float speed, float size, Color start, Color end, float duration = 0.02f)
    {
        e.Loop = false;
        e.Duration = duration;
        e.EmissionRate = count / duration;
        e.MaxParticles = count;
        e.StartLifetime = life;
        e.StartSpeed = speed;
        e.StartSize = size;
        e.EndSize = size * 0.4f;
        e.StartColor = start;
        e.EndColor = end;
    }

    /// <summary>A streak of light that flies ahead at a tracer's speed for as long as the shot's effect lives.</summary>
    private static void tracer(GameObject root, Color c)
    {
        var streakBody = new GameObject(MODEL);
        streakBody.Transform.SetParent(root.Transform, false);
        streakBody.Transform.LocalPosition = new Vector3(0f, 0f, 1.2f);
        streakBody.Transform.LocalScale = new Vector3(0.02f, 0.02f, 2.4f);
        var r = streakBody.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Cube(1f);
        r.Material = new Material(ShaderKind.Unlit, c, "tracer");
        r.CastShadows = false;
        root.AddComponent<Flight>().speed = 400f;
    }

    private static void hole(GameObject root)
    {
        var mark = new GameObject(MODEL);
        mark.Transform.SetParent(root.Transform, false);
        // The effect looks along the surface normal; a quad's face looks down its -z, so it is turned round to face
        // out of the surface, a hair off it.
        mark.Transform.LocalPosition = new Vector3(0f, 0f, 0.002f);
        mark.Transform.LocalRotation = VectorMath.Euler(0f, 180f, 0f);
        var r = mark.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Quad(0.05f, 0.05f);
        r.Material = new Material(ShaderKind.Unlit, new Color(0.06f, 0.05f, 0.05f), "bulletHole");
        r.CastShadows = false;
    }

    private static void laserDot(GameObject root)
    {
        var dot = new GameObject(MODEL);
        dot.Transform.SetParent(root.Transform, false);
        dot.Transform.LocalScale = new Vector3(0.02f);
        var r = dot.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Sphere(0.5f, 8, 6);
        r.Material = new Material(ShaderKind.Unlit, new Color(1f, 0.1f, 0.1f), "laserDot");
        r.CastShadows = false;
    }

    /// <summary>An arrow: a shaft with a head and fletching, lying along z as it flies.</summary>
    private static void arrow(GameObject root)
    {
        var m = new PropMesh(tile: 0.25f);
        var wood = new Color(0.55f, 0.42f, 0.26f);
        m.cylinder(Matrix4x4.CreateFromQuaternion(VectorMath.Euler(90f, 0f, 0f)) * Matrix4x4.CreateTranslation(0f, 0f, -0.35f), 0.004f, 0.7f, 6, wood);
        m.cone(Matrix4x4.CreateFromQuaternion(VectorMath.Euler(90f, 0f, 0f)) * Matrix4x4.CreateTranslation(0f, 0f, 0.35f), 0.008f, 0.04f, 6, new Color(0.6f, 0.6f, 0.62f));
        m.box(Matrix4x4.CreateTranslation(0f, 0f, -0.32f), new Vector3(0.002f, 0.03f, 0.06f), new Color(0.8f, 0.15f, 0.1f));
        m.box(Matrix4x4.CreateTranslation(0f, 0f, -0.32f), new Vector3(0.03f, 0.002f, 0.06f), new Color(0.8f, 0.15f, 0.1f));
        var body = new GameObject(MODEL);
        body.Transform.SetParent(root.Transform, false);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = m.build("arrow");
        r.Material = ItemModels.material;
    }
}

/// <summary>Carries an effect straight ahead at a fixed speed: a tracer in flight.</summary>
public sealed class Flight : Behaviour
{
    public float speed;

    protected override void Update() => Transform.Position += Transform.Forward * speed * Time.DeltaTime;
}

/// <summary>A flash's light that dies out within its short life.</summary>
public sealed class FadingLight : Behaviour
{
    public float life = 0.06f;
    private float age;
    private float start = -1f;

    protected override void Update()
    {
        if (GetComponent<Light>() is not { } light) return;
        if (start < 0f) start = light.Intensity;
        age += Time.DeltaTime;
        light.Intensity = start * Math.Max(0f, 1f - age / life);
        if (age >= life) light.Enabled = false;
    }
}
