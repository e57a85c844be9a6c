using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// "Prefabs/Vehicles/&lt;name&gt;": every vehicle the spawn points yield, each its own shape at a believable size
/// (a body, a cabin with windows, wheels that turn and steer, lights, and on the police car, the fire truck and the
/// ambulance a light bar and a siren), with the seats, exits, wheels, lights, smoke and fire the vehicle code looks up.
/// Authored as the vehicle code expects: driving along local +x, the roof along +z, the right-hand side along +y,
/// the origin on the ground between the axles.
/// </summary>
public static class VehicleModels
{
    public const string FOLDER = "Prefabs/Vehicles";
    public const string TRIM = "trim";
    public const string BUMPER = "bumper";

    /// <summary>The physics wheel's centre stands this high: its contact sphere touches the ground.</summary>
    public const float AXLE = 0.5f;

    public enum Kind { Sedan, Coupe, Pickup, Van, Police, FireTruck, Humvee, Apc, Ambulance }

    /// <summary>One template: its shape and its limits.</summary>
    public sealed record Shape(
        string name, Kind kind, float length, float width, float wheelbase, float bodyTop, float cabinFront, float cabinBack,
        float roof, Color color, bool paint, int seats, bool siren, int health, int fuel, int speed, int turn, bool sixWheels = false,
        bool turret = false);

    public static readonly Shape[] shapes =
    [
        new("car_0", Kind.Sedan, 4.5f, 1.8f, 2.7f, 1.1f, 0.7f, -1.4f, 1.55f, Color.White, true, 4, false, 100, 100, 18, 30),
        new("car_1", Kind.Coupe, 4.2f, 1.8f, 2.55f, 1.0f, 0.4f, -1.1f, 1.38f, Color.White, true, 2, false, 90, 90, 21, 32),
        new("truck_0", Kind.Pickup, 5.3f, 2.0f, 3.3f, 1.2f, 0.9f, -0.6f, 1.9f, Color.White, true, 4, false, 150, 120, 16, 28),
        new("van_0", Kind.Van, 5.0f, 2.0f, 3.1f, 1.15f, 1.3f, -2.4f, 2.2f, Color.White, true, 6, false, 140, 110, 14, 26),
        new("policeCar_0", Kind.Police, 4.8f, 1.85f, 2.85f, 1.1f, 0.75f, -1.45f, 1.55f, new Color(0.08f, 0.1f, 0.16f), false, 4, true, 120, 100, 22, 32),
        new("fireTruck_0", Kind.FireTruck, 7.6f, 2.4f, 4.4f, 1.5f, 3.6f, 1.8f, 2.9f, new Color(0.72f, 0.06f, 0.05f), false, 4, true, 250, 150, 13, 22),
        new("humvee_0", Kind.Humvee, 4.8f, 2.2f, 3.3f, 1.3f, 0.5f, -1.3f, 1.95f, new Color(0.36f, 0.38f, 0.24f), false, 4, false, 220, 140, 17, 28),
        new("humvee_1", Kind.Humvee, 4.8f, 2.2f, 3.3f, 1.3f, 0.5f, -1.3f, 1.95f, new Color(0.62f, 0.55f, 0.4f), false, 5, false, 220, 140, 17, 28, turret: true),
        new("apc_0", Kind.Apc, 6.8f, 2.6f, 4.2f, 1.9f, 3.4f, -3.4f, 2.3f, new Color(0.32f, 0.35f, 0.24f), false, 6, false, 400, 200, 12, 20, sixWheels: true),
        new("apc_1", Kind.Apc, 6.8f, 2.6f, 4.2f, 1.9f, 3.4f, -3.4f, 2.3f, new Color(0.45f, 0.45f, 0.42f), false, 8, false, 400, 200, 12, 20, sixWheels: true, turret: true),
        new("medic_0", Kind.Ambulance, 5.6f, 2.1f, 3.4f, 1.2f, 1.5f, 0.3f, 2.55f, new Color(0.94f, 0.94f, 0.92f), false, 4, true, 160, 120, 16, 26),
    ];

    public static Shape? shapeOf(string name) => shapes.FirstOrDefault(s => s.name == name);

    private static readonly Dictionary<string, (Mesh body, Mesh trim)> meshes = new();
    private static Mesh? tyreMesh, farTyreMesh, steererMesh;

    /// <summary>
    /// Past this a tyre is drawn with fewer sides and without the spoke that shows it turning: it is then some
    /// twenty pixels across, and small enough to go out merged with every other far tyre in view.
    /// </summary>
    public const float TYRE_FAR_REACH = 30f;

    /// <summary>
    /// What every tyre is drawn with: one material for all of them, so the renderer sends every tyre in view in
    /// one call instead of one call each. A wreck's tyres char on a copy of their own.
    /// </summary>
    private static readonly Material tyrePaint = new(ShaderKind.Lit, Color.White, "tyre");

    /// <summary>The steering wheel sits inside the cab: from farther than this it is a pixel or two across, half hidden by the doors.</summary>
    public const float STEERER_REACH = 25f;
    private static Texture2D? paintSource;

    internal static void resetStatics()
    {
        lock (meshes) meshes.Clear();
        tyreMesh = farTyreMesh = steererMesh = null;
        paintSource = null;
    }

    // ---- frames --------------------------------------------------------------------------------------------------

    // Shapes are drawn in a model frame (x ahead, y up, z to the left); this turns it into the template's frame.
    private static readonly Quaternion modelToTemplate = VectorMath.Euler(90, 0, 0);
    private static readonly Matrix4x4 toTemplate = Matrix4x4.CreateFromQuaternion(modelToTemplate);

    /// <summary>A frame whose +z points ahead and +y to the roof (wheels, lamps): what the ray and lights expect.</summary>
    public static readonly Quaternion upright = VectorMath.Euler(90, 0, 0) * VectorMath.Euler(0, 90, 0);

    /// <summary>A template point from forward, up and right-hand distances.</summary>
    public static Vector3 at(float forward, float up, float right) => new(forward, right, up);

    private static Matrix4x4 box(float forward, float up, float left) => Matrix4x4.CreateTranslation(forward, up, left) * toTemplate;

    private static Matrix4x4 tilted(float roll, float forward, float up, float left) =>
        Matrix4x4.CreateRotationZ(roll * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(forward, up, left) * toTemplate;

    // ---- the template ----------------------------------------------------------------------------------------------

    /// <summary>Builds the shape's objects on a template root; the vehicle's behaviours go on after.</summary>
    public static void build(GameObject root, Shape s)
    {
        var (bodyMesh, trimMesh) = meshesOf(s);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = bodyMesh;
        renderer.Material = new Material(ShaderKind.Lit, Color.White, s.name) { MainTexture = s.paint ? paintTexture() : null };
        var trim = child(root.Transform, TRIM, Vector3.Zero);
        var trimRenderer = trim.GameObject.AddComponent<MeshRenderer>();
        trimRenderer.Mesh = trimMesh;
        trimRenderer.Material = new Material(ShaderKind.Lit, Color.White, s.name + "_trim");

        float hl = s.length / 2, hw = s.width / 2;
        // What the body pushes against: the lower body and the cabin, clear of the ground between the wheels.
        float floor = AXLE - 0.05f;
        var lower = root.AddComponent<BoxCollider>();
        lower.Center = at(0, (floor + s.bodyTop) / 2, 0);
        lower.Size = new Vector3(s.length, s.width, s.bodyTop - floor);
        var cabin = root.AddComponent<BoxCollider>();
        cabin.Center = at((s.cabinFront + s.cabinBack) / 2, (s.bodyTop + s.roof) / 2, 0);
        cabin.Size = new Vector3(MathF.Max(0.5f, s.cabinFront - s.cabinBack), s.width * 0.92f, MathF.Max(0.2f, s.roof - s.bodyTop));

        var seats = child(root.Transform, "seats", Vector3.Zero);
        int n = 0;
        foreach (var p in seatPlaces(s)) child(seats, (n++).ToString(System.Globalization.CultureInfo.InvariantCulture), p);

        var wheels = child(root.Transform, "wheels", Vector3.Zero);
        float front = s.wheelbase / 2, back = -s.wheelbase / 2, track = hw - 0.25f;
        if (s.sixWheels) back = -s.wheelbase / 2 + 0.2f;
        tyre(wheels, "wheelFrontLeft", at(front, AXLE, -track), upright, s);
        tyre(wheels, "wheelBackLeft", at(back, AXLE, -track), upright, s);
        tyre(wheels, "wheelFrontRight", at(front, AXLE, track), upright, s);
        tyre(wheels, "wheelBackRight", at(back, AXLE, track), upright, s);
        if (s.sixWheels)
        {
            float middle = (front + back) / 2 - 0.4f;
            float last = back - 1.3f;
            displayTyre(wheels, "wheel0Left", at(middle, AXLE, -track), s);
            displayTyre(wheels, "wheel0Right", at(middle, AXLE, track), s);
            displayTyre(wheels, "wheel1Left", at(last, AXLE, -track), s);
            displayTyre(wheels, "wheel1Right", at(last, AXLE, track), s);
        }

        var steerer = child(root.Transform, "steerer", steererPlace(s));
        steerer.LocalRotation = VectorMath.Euler(0, -75, 0);
        var wheel = steerer.GameObject.AddComponent<MeshRenderer>();
        wheel.Mesh = steererMesh ??= buildSteerer();
        wheel.Lod = new MeshLod([wheel.Mesh, null], [STEERER_REACH]);
        wheel.Material = trimRenderer.Material;

        lamp(root.Transform, "light_0", at(hl - 0.05f, s.bodyTop - 0.25f, -hw + 0.35f), LightType.Spot, new Color(1f, 0.95f, 0.8f), 40f, 3f);
        lamp(root.Transform, "light_1", at(hl - 0.05f, s.bodyTop - 0.25f, hw - 0.35f), LightType.Spot, new Color(1f, 0.95f, 0.8f), 40f, 3f);
        lamp(root.Transform, "light_2", at(-hl + 0.1f, s.bodyTop - 0.2f, 0), LightType.Point, new Color(1f, 0.1f, 0.05f), 5f, 0.8f);

        if (s.siren)
        {
            var siren = child(root.Transform, "siren", at(s.kind == Kind.FireTruck ? s.cabinFront - 0.5f : (s.cabinFront + s.cabinBack) / 2, s.roof + 0.2f, 0));
            var light = siren.GameObject.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Range = 14f;
            light.Intensity = 2f;
            light.Enabled = false;
            var wail = siren.GameObject.AddComponent<AudioSource>();
            wail.Clip = Resources.Load<AudioClip>(VehicleSounds.SIREN);
            wail.Loop = true;
            wail.PlayOnAwake = false;
            wail.MinDistance = 6f;
            wail.MaxDistance = 120f;
        }

        var engineBay = at(hl - 0.8f, s.bodyTop, 0);
        smoke(root.Transform, "lightSmoke", engineBay, new Color(0.75f, 0.75f, 0.75f, 0.5f), 6f);
        smoke(root.Transform, "darkSmoke", engineBay, new Color(0.15f, 0.15f, 0.15f, 0.7f), 10f);
        var fire = smoke(root.Transform, "fire", engineBay, new Color(1f, 0.55f, 0.1f, 0.9f), 25f);
        var fireEmitter = fire.GetComponent<ParticleEmitter>()!;
        fireEmitter.StartLifetime = 0.7f;
        fireEmitter.StartSpeed = 2f;
        fireEmitter.Additive = true;
        fireEmitter.EndColor = new Color(0.6f, 0.1f, 0f, 0f);
        var glow = fire.AddComponent<Light>();
        glow.Color = new Color(1f, 0.5f, 0.15f);
        glow.Range = 8f;
        glow.Intensity = 2f;
        glow.Enabled = false;
        var crackle = fire.AddComponent<AudioSource>();
        crackle.Clip = Resources.Load<AudioClip>(VehicleSounds.FIRE);
        crackle.Loop = true;
        crackle.PlayOnAwake = false;

        // Runs over what stands before the front; a trigger that rays do not see.
        var bumper = child(root.Transform, BUMPER, at(hl + 0.1f, (AXLE + s.bodyTop) / 2, 0));
        bumper.GameObject.Layer = LevelLayers.TRIGGERS;
        var zone = bumper.GameObject.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(0.7f, s.width, s.bodyTop - AXLE + 0.6f);

        var engine = root.AddComponent<AudioSource>();
        engine.Clip = Resources.Load<AudioClip>(VehicleSounds.ENGINE);
        engine.Loop = true;
        engine.PlayOnAwake = false;
        engine.Volume = 0f;
        engine.MinDistance = 4f;
        engine.MaxDistance = 80f;
    }

    private static Transform child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    private static void tyre(Transform wheels, string name, Vector3 place, Quaternion frame, Shape s)
    {
        var w = child(wheels, name, place);
        w.LocalRotation = frame;
        var t = child(w, "wheel", Vector3.Zero);
        t.LocalRotation = VectorMath.Euler(0, 90, 0);
        addTyre(t, s);
    }

    private static void displayTyre(Transform wheels, string name, Vector3 place, Shape s)
    {
        var t = child(wheels, name, place);
        t.LocalRotation = VectorMath.Euler(-90, 90, 0);
        addTyre(t, s);
    }

    private static void addTyre(Transform t, Shape s)
    {
        var r = t.GameObject.AddComponent<MeshRenderer>();
        r.Mesh = tyreMesh ??= buildTyre(16, 10, spoke: true);
        r.Lod = new MeshLod([r.Mesh, farTyreMesh ??= buildTyre(10, 6, spoke: false)], [TYRE_FAR_REACH]);
        r.Material = tyrePaint;
        float k = s.kind is Kind.Apc or Kind.FireTruck ? 1.12f : s.kind == Kind.Humvee ? 1.06f : 1f;
        t.LocalScale = new Vector3(k, k, s.kind is Kind.Apc or Kind.Humvee ? 1.3f : 1f);
    }

    private static void lamp(Transform root, string name, Vector3 place, LightType type, Color color, float range, float intensity)
    {
        var l = child(root, name, place);
        l.LocalRotation = upright;
        var light = l.GameObject.AddComponent<Light>();
        light.Type = type;
        light.Color = color;
        light.Range = range;
        light.Intensity = intensity;
        light.SpotAngle = 55f;
        light.Enabled = false;
    }

    private static GameObject smoke(Transform root, string name, Vector3 place, Color color, float rate)
    {
        var t = child(root, name, place);
        t.LocalRotation = upright * VectorMath.Euler(-90, 0, 0);
        var p = t.GameObject.AddComponent<ParticleEmitter>();
        p.PlayOnAwake = false;
        p.EmissionRate = rate;
        p.StartLifetime = 2.5f;
        p.StartSpeed = 1.2f;
        p.StartSize = 0.6f;
        p.EndSize = 2.2f;
        p.StartColor = color;
        p.EndColor = new Color(color.R, color.G, color.B, 0f);
        p.GravityModifier = -0.05f;
        p.ConeAngle = 15f;
        p.ShapeRadius = 0.3f;
        p.MaxParticles = 120;
        return t.GameObject;
    }

    private static IEnumerable<Vector3> seatPlaces(Shape s)
    {
        float seatUp = s.bodyTop - 0.75f;
        float side = s.width / 2 - 0.5f;
        float frontRow = s.kind switch
        {
            Kind.FireTruck => s.cabinFront - 0.9f,
            Kind.Van or Kind.Ambulance => s.cabinFront - 0.6f,
            Kind.Apc => 1.4f,
            _ => s.cabinFront - 1.0f,
        };
        float up = s.kind switch { Kind.FireTruck => s.bodyTop - 0.9f, Kind.Apc => 0.9f, _ => seatUp };
        // The driver on the left, as the steering wheel is.
        yield return at(frontRow, up, -side);
        if (s.seats > 1) yield return at(frontRow, up, side);
        int rest = s.seats - 2;
        float row = frontRow - 1.0f;
        if (s.kind == Kind.Pickup)
        {
            // Two ride in the bed.
            yield return at(s.cabinBack - 0.8f, s.bodyTop - 0.5f, -side);
            yield return at(s.cabinBack - 0.8f, s.bodyTop - 0.5f, side);
            yield break;
        }
        while (rest > 0)
        {
            yield return at(row, up, -side);
            rest--;
            if (rest > 0)
            {
                yield return at(row, up, side);
                rest--;
            }
            row -= 0.95f;
        }
    }

    private static Vector3 steererPlace(Shape s)
    {
        var seat = seatPlaces(s).First();
        return seat + at(0.55f, 0.85f, 0);
    }

    // ---- meshes --------------------------------------------------------------------------------------------------

    private static (Mesh, Mesh) meshesOf(Shape s)
    {
        lock (meshes)
        {
            if (meshes.TryGetValue(s.name, out var built)) return built;
            var body = new PropMesh(tile: 2f);
            var trim = new PropMesh(tile: 2f);
            shape(body, trim, s);
            var b = body.build(s.name + "_body");
            var t = trim.build(s.name + "_trim");
            b.RecalculateBounds();
            t.RecalculateBounds();
            meshes[s.name] = (b, t);
            return (b, t);
        }
    }

    private static readonly Color glass = new(0.16f, 0.22f, 0.28f);
    private static readonly Color black = new(0.07f, 0.07f, 0.08f);
    private static readonly Color chrome = new(0.7f, 0.72f, 0.74f);
    private static readonly Color headlamp = new(1f, 0.97f, 0.85f);
    private static readonly Color taillamp = new(0.8f, 0.05f, 0.05f);
    private static readonly Color upholstery = new(0.2f, 0.19f, 0.18f);

    /// <summary>The body (painted in the template's colour, or white where paint goes) and the trim around it.</summary>
    private static void shape(PropMesh body, PropMesh trim, Shape s)
    {
        float hl = s.length / 2, hw = s.width / 2, floor = AXLE - 0.1f;
        var c = s.paint ? Color.White : s.color;
        float lowerH = s.bodyTop - floor;
        // Lower body with wheel arches left as darker skirts.
        body.box(box(0, floor + lowerH / 2 + 0.08f, 0), new Vector3(s.length, lowerH - 0.16f, s.width), c);
        trim.box(box(0, floor + 0.06f, 0), new Vector3(s.length - 0.3f, 0.14f, s.width - 0.1f), black);
        // Bumpers.
        trim.box(box(hl + 0.02f, floor + 0.3f, 0), new Vector3(0.16f, 0.25f, s.width + 0.04f), s.kind is Kind.Humvee or Kind.Apc ? black : chrome.dim(0.8f));
        trim.box(box(-hl - 0.02f, floor + 0.3f, 0), new Vector3(0.16f, 0.25f, s.width + 0.04f), black);
        // Lamps and grille.
        foreach (float z in (float[])[-hw + 0.35f, hw - 0.35f])
        {
            trim.box(box(hl + 0.01f, s.bodyTop - 0.25f, z), new Vector3(0.06f, 0.16f, 0.34f), headlamp);
            trim.box(box(-hl - 0.01f, s.bodyTop - 0.2f, z), new Vector3(0.06f, 0.18f, 0.3f), taillamp);
        }
        trim.box(box(hl + 0.015f, s.bodyTop - 0.3f, 0), new Vector3(0.05f, 0.22f, s.width - 1.3f), black);
        // Interior: a dash and the seats.
        var places = seatPlaces(s).ToList();
        foreach (var p in places)
        {
            float f = p.X, up = p.Z, left = -p.Y;
            trim.box(box(f, up + 0.3f, left), new Vector3(0.55f, 0.16f, 0.5f), upholstery);
            trim.box(box(f - 0.3f, up + 0.65f, left), new Vector3(0.12f, 0.65f, 0.5f), upholstery);
        }
        if (places.Count > 0) trim.box(box(places[0].X + 0.75f, s.bodyTop - 0.05f, 0), new Vector3(0.35f, 0.25f, s.width - 0.2f), black);

        switch (s.kind)
        {
            case Kind.Sedan or Kind.Police or Kind.Coupe:
                hood(body, s, c);
                cabinShell(body, trim, s, c, s.cabinFront, s.cabinBack, 0.35f);
                if (s.kind == Kind.Police)
                {
                    // White doors, and the light bar.
                    foreach (float z in (float[])[-hw - 0.005f, hw + 0.005f])
                        trim.box(box((s.cabinFront + s.cabinBack) / 2, floor + lowerH * 0.6f, z), new Vector3(s.cabinFront - s.cabinBack, lowerH * 0.55f, 0.02f), new Color(0.95f, 0.95f, 0.95f));
                    lightBar(trim, (s.cabinFront + s.cabinBack) / 2, s.roof, s.width * 0.7f);
                }
                break;
            case Kind.Pickup:
                hood(body, s, c);
                cabinShell(body, trim, s, c, s.cabinFront, s.cabinBack, 0.2f);
                // The open bed: its walls and floor.
                float bedLength = s.cabinBack + hl - 0.1f, bedMid = (s.cabinBack - hl) / 2;
                foreach (float z in (float[])[-hw + 0.06f, hw - 0.06f])
                    body.box(box(bedMid, s.bodyTop + 0.25f, z), new Vector3(bedLength, 0.5f, 0.1f), c);
                body.box(box(-hl + 0.06f, s.bodyTop + 0.25f, 0), new Vector3(0.1f, 0.5f, s.width), c);
                trim.box(box(bedMid, s.bodyTop + 0.01f, 0), new Vector3(bedLength, 0.02f, s.width - 0.2f), black);
                break;
            case Kind.Van:
                cabinShell(body, trim, s, c, s.cabinFront, -hl, 0.12f);
                trim.box(box(-0.4f, s.bodyTop + 0.45f, 0), new Vector3(s.length - 2.8f, 0.4f, s.width + 0.02f), glass);
                break;
            case Kind.Ambulance:
                hood(body, s, c);
                cabinShell(body, trim, s, c, s.cabinFront, s.cabinBack, 0.15f);
                // The box behind the cab, with its red stripe and cross.
                float boxLen = s.cabinBack + hl, boxMid = (s.cabinBack - hl) / 2, boxH = s.roof + 0.25f - s.bodyTop;
                body.box(box(boxMid, s.bodyTop + boxH / 2, 0), new Vector3(boxLen, boxH, s.width), c);
                var red = new Color(0.8f, 0.08f, 0.08f);
                foreach (float z in (float[])[-hw - 0.005f, hw + 0.005f])
                {
                    trim.box(box(boxMid, s.bodyTop - 0.1f, z), new Vector3(boxLen + 0.02f, 0.18f, 0.02f), red);
                    trim.box(box(boxMid, s.bodyTop + boxH * 0.55f, z), new Vector3(0.9f, 0.28f, 0.02f), red);
                    trim.box(box(boxMid, s.bodyTop + boxH * 0.55f, z), new Vector3(0.28f, 0.9f, 0.02f), red);
                }
                lightBar(trim, s.cabinFront - 0.6f, s.roof, s.width * 0.7f);
                break;
            case Kind.FireTruck:
                // A tall cab at the front, the equipment body behind, ladder on top.
                cabinShell(body, trim, s, c, hl, s.cabinBack, 0.1f);
                float rearLen = s.cabinBack + hl, rearMid = (s.cabinBack - hl) / 2, rearH = 1.1f;
                body.box(box(rearMid, s.bodyTop + rearH / 2, 0), new Vector3(rearLen, rearH, s.width), c);
                foreach (float z in (float[])[-hw - 0.005f, hw + 0.005f])
                    trim.box(box(rearMid, s.bodyTop + 0.05f, z), new Vector3(rearLen, 0.12f, 0.02f), new Color(0.95f, 0.85f, 0.2f));
                // The rails run on over the cab: they stand a little above its roof, not flush with it, where
                // which of two faces at one depth shows would go by the order they are drawn in.
                foreach (float z in (float[])[-0.45f, 0.45f])
                    trim.box(box(rearMid + 0.6f, s.bodyTop + rearH + 0.28f, z), new Vector3(rearLen + 1.2f, 0.1f, 0.08f), chrome);
                for (float x = rearMid - rearLen / 2; x < rearMid + rearLen / 2 + 1.2f; x += 0.45f)
                    trim.box(box(x, s.bodyTop + rearH + 0.25f, 0), new Vector3(0.05f, 0.05f, 0.9f), chrome);
                lightBar(trim, s.cabinFront - 0.5f, s.roof, s.width * 0.75f);
                break;
            case Kind.Humvee:
                body.box(box((hl + s.cabinFront) / 2, s.bodyTop + 0.06f, 0), new Vector3(hl - s.cabinFront, 0.12f, s.width), c);
                cabinShell(body, trim, s, c, s.cabinFront, -hl + 0.3f, 0.15f);
                if (s.turret)
                {
                    trim.cylinder(box((s.cabinFront + s.cabinBack) / 2 - 0.2f, s.roof, 0), 0.5f, 0.35f, 12, s.color.dim(0.8f));
                    trim.box(box((s.cabinFront + s.cabinBack) / 2 + 0.5f, s.roof + 0.25f, 0), new Vector3(1.0f, 0.1f, 0.1f), black);
                }
                break;
            case Kind.Apc:
                // An armoured hull with a sloped nose, vision slits, and a turret on some.
                float hullTop = s.roof;
                body.box(box(-0.4f, (s.bodyTop + hullTop) / 2, 0), new Vector3(s.length - 0.8f, hullTop - s.bodyTop, s.width * 0.96f), c);
                body.box(tilted(-35, hl - 0.6f, (s.bodyTop + hullTop) / 2 - 0.1f, 0), new Vector3(1.2f, (hullTop - s.bodyTop) * 1.1f, s.width * 0.96f), c);
                foreach (float z in (float[])[-0.45f, 0.45f])
                    trim.box(box(hl - 1.0f, hullTop - 0.15f, z), new Vector3(0.05f, 0.08f, 0.35f), glass);
                if (s.turret)
                {
                    trim.cylinder(box(-0.4f, hullTop, 0), 0.7f, 0.45f, 14, s.color.dim(0.85f));
                    trim.cylinder(Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0.1f, hullTop + 0.25f, 0) * toTemplate, 0.06f, 1.6f, 8, black);
                }
                break;
        }
    }

    private static void hood(PropMesh body, Shape s, Color c)
    {
        float hl = s.length / 2;
        body.box(box((hl + s.cabinFront) / 2, s.bodyTop + 0.04f, 0), new Vector3(hl - s.cabinFront, 0.08f, s.width - 0.06f), c);
    }

    /// <summary>A cabin of glass under a painted roof and pillars, narrowing a little toward the top.</summary>
    private static void cabinShell(PropMesh body, PropMesh trim, Shape s, Color c, float front, float back, float slope)
    {
        float len = front - back, mid = (front + back) / 2, h = s.roof - s.bodyTop;
        float w = s.width - 0.12f;
        trim.box(box(mid - slope * 0.3f, s.bodyTop + h / 2, 0), new Vector3(len - slope, h - 0.06f, w - 0.06f), glass);
        body.box(box(mid - slope * 0.3f, s.roof - 0.04f, 0), new Vector3(len - slope + 0.04f, 0.08f, w), c);
        foreach (float z in (float[])[-w / 2 + 0.04f, w / 2 - 0.04f])
        {
            body.box(box(front - slope - 0.05f, s.bodyTop + h / 2, z), new Vector3(0.09f, h, 0.09f), c);
            body.box(box(back + 0.05f, s.bodyTop + h / 2, z), new Vector3(0.09f, h, 0.09f), c);
            body.box(box(mid, s.bodyTop + h / 2, z), new Vector3(0.08f, h, 0.07f), c);
        }
    }

    private static void lightBar(PropMesh trim, float forward, float roof, float width)
    {
        trim.box(box(forward, roof + 0.06f, 0), new Vector3(0.3f, 0.12f, width), black);
        trim.box(box(forward, roof + 0.12f, width / 4), new Vector3(0.26f, 0.1f, width / 2 - 0.05f), new Color(0.95f, 0.1f, 0.1f));
        trim.box(box(forward, roof + 0.12f, -width / 4), new Vector3(0.26f, 0.1f, width / 2 - 0.05f), new Color(0.15f, 0.3f, 1f));
    }

    /// <summary>A tyre of so many sides on a rim of so many, its axle along its own z.</summary>
    private static Mesh buildTyre(int sides, int rimSides, bool spoke)
    {
        var m = new PropMesh(tile: 0.5f);
        var axle = Matrix4x4.CreateRotationX(MathF.PI / 2);
        m.cylinder(Matrix4x4.CreateTranslation(0, -0.13f, 0) * axle, AXLE, 0.26f, sides, black);
        m.cylinder(Matrix4x4.CreateTranslation(0, -0.135f, 0) * axle, AXLE * 0.55f, 0.27f, rimSides, chrome.dim(0.8f));
        // A spoke across the hub, so the turning shows.
        if (spoke) m.box(Matrix4x4.CreateTranslation(0, 0, 0.14f), new Vector3(AXLE * 0.9f, 0.06f, 0.01f), black);
        var mesh = m.build(spoke ? "tyre" : "tyre far");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A steering wheel facing its own -z, turning about z.</summary>
    private static Mesh buildSteerer()
    {
        var m = new PropMesh(tile: 0.5f);
        var face = Matrix4x4.CreateRotationX(MathF.PI / 2);
        m.cylinder(Matrix4x4.CreateTranslation(0, -0.02f, 0) * face, 0.19f, 0.04f, 14, black);
        m.box(Matrix4x4.CreateTranslation(0, 0, -0.03f), new Vector3(0.3f, 0.04f, 0.02f), chrome.dim(0.6f));
        var mesh = m.build("steerer");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The paint mask: white everywhere but a faint seam, so a repaint colours all of the body.</summary>
    private static Texture2D paintTexture()
    {
        if (paintSource is { } made) return made;
        var t = new Texture2D(32, 32, "vehiclePaint") { FilterMode = FilterMode.Point };
        t.Fill(new Color32(255, 255, 255));
        for (int i = 0; i < 32; i++)
        {
            t.SetPixel(i, 0, new Color32(200, 200, 204));
            t.SetPixel(0, i, new Color32(200, 200, 204));
        }
        t.Apply();
        return paintSource = t;
    }
}
