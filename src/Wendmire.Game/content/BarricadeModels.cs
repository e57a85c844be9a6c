using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Content;

/// <summary>
/// The bodies of placed objects, "Prefabs/Barricades/&lt;id&gt;": a "model" child with the mesh and the box the
/// interaction probe, the placing tool's space test, creatures and blasts find (layer 15), a "nav" child marking the
/// footprint creatures walk round, and for doors and shutters a hinge: "model" turns on it by the root's "open" and
/// "close" clips. Sizes are real: a door 1 m by 2.1 m, a crate knee-high. What hangs on walls is built growing out
/// of its wall along +y, which the placing tool turns to face out of the surface.
/// </summary>
public static class BarricadeModels
{
    public const int LAYER = 15;
    public const string MODEL = "model";
    public const string NAV = "nav";
    public const string TAG = "Barricade";

    /// <summary>How long a door takes to swing, in seconds.</summary>
    public const float SWING = 0.6f;

    private static readonly Color wood = new(0.55f, 0.38f, 0.22f), darkWood = new(0.38f, 0.25f, 0.14f),
        metal = new(0.55f, 0.57f, 0.6f), darkMetal = new(0.32f, 0.33f, 0.36f), rust = new(0.5f, 0.3f, 0.2f),
        cloth = new(0.33f, 0.42f, 0.25f), sand = new(0.72f, 0.64f, 0.45f), paper = new(0.94f, 0.92f, 0.84f),
        yellow = new(0.85f, 0.7f, 0.15f), leaf = new(0.25f, 0.55f, 0.2f), stone = new(0.45f, 0.44f, 0.42f),
        red = new(0.6f, 0.15f, 0.12f);

    /// <summary>How the model swings: not at all, as a door on a side hinge, or as a shutter on a bottom hinge.</summary>
    private enum Hinge { None, Side, Bottom }

    private static readonly Dictionary<int, (Mesh mesh, Hinge hinge, Vector3 pivot)> built = new();

    /// <summary>Builds the body under the root; the object's component goes on the returned "model".</summary>
    public static GameObject build(GameObject root, int id)
    {
        var (mesh, hinge, pivot) = bodyOf(id);
        root.Layer = LAYER;
        // Tagged so that shots, blows and blasts know it for a barricade.
        var body = new GameObject(MODEL) { Layer = LAYER, Tag = TAG };
        body.Transform.SetParent(root.Transform, false);
        body.Transform.LocalPosition = pivot;
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = ItemModels.material;
        var box = body.AddComponent<BoxCollider>();
        var b = mesh.Bounds;
        box.Size = Vector3.Max(b.Size, new Vector3(0.05f));
        box.Center = b.Center;
        // Traps, wires and papers are walked through; the probe still finds them.
        box.IsTrigger = !BarricadeInfo.isSolid(id);
        var nav = new GameObject(NAV) { Layer = LAYER };
        nav.Transform.SetParent(root.Transform, false);
        nav.Transform.LocalPosition = pivot + b.Center;
        nav.Transform.LocalScale = b.Size;
        if (hinge != Hinge.None)
        {
            var swing = root.AddComponent<Animation>();
            var shut = Vector3.Zero;
            var open = hinge == Hinge.Side ? new Vector3(0f, -95f, 0f) : new Vector3(-100f, 0f, 0f);
            swing.AddClip(new AnimationClip("open", SWING, WrapMode.ClampForever).Rotate(MODEL, (0f, shut), (SWING, open)));
            swing.AddClip(new AnimationClip("close", SWING, WrapMode.ClampForever).Rotate(MODEL, (0f, open), (SWING, shut)));
            // Sampled only while it swings: thousands of doors stand still at no cost each frame.
            swing.Enabled = false;
        }
        return body;
    }

    private static (Mesh, Hinge, Vector3) bodyOf(int id)
    {
        lock (built)
        {
            if (built.TryGetValue(id, out var made)) return made;
            var m = new PropMesh(tile: 0.5f);
            var (hinge, pivot) = shape(m, id);
            var mesh = m.build("barricade" + id.ToString(CultureInfo.InvariantCulture));
            mesh.RecalculateBounds();
            made = (mesh, hinge, pivot);
            built[id] = made;
            return made;
        }
    }

    /// <summary>A colour darker or lighter, staying opaque.</summary>
    private static Color shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f);

    private static Matrix4x4 at(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A box resting on y = 0 at (x, z), of the size, in the colour.</summary>
    private static void block(PropMesh m, float x, float y, float z, float sx, float sy, float sz, Color c) =>
        m.box(at(x, y + sy / 2, z), new Vector3(sx, sy, sz), c);

    private static (Hinge, Vector3) shape(PropMesh m, int id)
    {
        switch (id)
        {
            case 16000 or 16018: // shields: a wall of planks or plates on two feet
            {
                var c = id == 16000 ? wood : metal;
                for (int i = 0; i < 5; i++) block(m, -0.8f + i * 0.4f, 0f, 0f, 0.38f, 1.3f, 0.08f, i % 2 == 0 ? c : shade(c, 0.9f));
                block(m, 0f, 0.3f, -0.07f, 2f, 0.12f, 0.05f, shade(c, 0.8f));
                block(m, 0f, 1.0f, -0.07f, 2f, 0.12f, 0.05f, shade(c, 0.8f));
                return (Hinge.None, Vector3.Zero);
            }
            case 16010: // sandbags, two staggered rows
                for (int row = 0; row < 2; row++)
                    for (int i = 0; i < 4 - row; i++) block(m, -0.75f + i * 0.5f + row * 0.25f, row * 0.28f, 0f, 0.48f, 0.28f, 0.5f, shade(sand, (0.9f + 0.05f * (i % 2))));
                return (Hinge.None, Vector3.Zero);
            case 16001 or 16022: // doors on a side hinge at their left edge
            {
                var c = id == 16001 ? metal : wood;
                block(m, 0.5f, 0f, 0f, 1f, 2.1f, 0.07f, c);
                block(m, 0.85f, 1f, 0.05f, 0.1f, 0.04f, 0.04f, darkMetal);
                return (Hinge.Side, new Vector3(-0.5f, 0f, 0f));
            }
            case 16027 or 16028: // gates: wide, of bars or boards
            {
                var c = id == 16027 ? wood : darkMetal;
                for (int i = 0; i < 6; i++) block(m, 0.2f + i * 0.42f, 0f, 0f, 0.1f, 2f, 0.08f, c);
                block(m, 1.25f, 0.3f, 0f, 2.5f, 0.12f, 0.1f, shade(c, 0.85f));
                block(m, 1.25f, 1.6f, 0f, 2.5f, 0.12f, 0.1f, shade(c, 0.85f));
                return (Hinge.Side, new Vector3(-1.25f, 0f, 0f));
            }
            case 16014 or 16024: // shutters: a plate growing out of y = 0, on a bottom hinge at its back edge
            {
                var c = id == 16014 ? metal : wood;
                block(m, 0f, 0f, 0.5f, 1f, 0.06f, 1f, c);
                block(m, 0f, 0.06f, 0.8f, 0.1f, 0.04f, 0.1f, darkMetal);
                return (Hinge.Bottom, new Vector3(0f, 0f, -0.5f));
            }
            case 16011: // sleeping bag, rolled open with a pillow end
                block(m, 0f, 0f, 0f, 0.8f, 0.14f, 2f, cloth);
                block(m, 0f, 0.14f, 0.75f, 0.6f, 0.06f, 0.35f, shade(cloth, 1.2f));
                return (Hinge.None, Vector3.Zero);
            case 16012: // cot: a canvas on a frame on legs
                foreach (var (x, z) in ((float, float)[])[(-0.35f, -0.95f), (0.35f, -0.95f), (-0.35f, 0.95f), (0.35f, 0.95f)])
                    block(m, x, 0f, z, 0.05f, 0.4f, 0.05f, darkMetal);
                block(m, 0f, 0.4f, 0f, 0.8f, 0.06f, 2f, cloth);
                return (Hinge.None, Vector3.Zero);
            case 16019: // wooden crate with its lid
                block(m, 0f, 0f, 0f, 1f, 0.62f, 0.7f, wood);
                block(m, 0f, 0.62f, 0f, 1.04f, 0.08f, 0.74f, darkWood);
                block(m, 0f, 0.15f, 0.36f, 1f, 0.06f, 0.02f, darkWood);
                return (Hinge.None, Vector3.Zero);
            case 16023: // metal locker with a door line and a lock
                block(m, 0f, 0f, 0f, 0.6f, 1.8f, 0.5f, metal);
                block(m, 0f, 0.2f, 0.255f, 0.02f, 1.5f, 0.01f, darkMetal);
                block(m, 0.08f, 1f, 0.26f, 0.05f, 0.08f, 0.02f, yellow);
                return (Hinge.None, Vector3.Zero);
            case 16025: // wooden chest with a domed lid and a lock
                block(m, 0f, 0f, 0f, 1.2f, 0.5f, 0.6f, wood);
                block(m, 0f, 0.5f, 0f, 1.22f, 0.14f, 0.62f, darkWood);
                block(m, 0f, 0.36f, 0.31f, 0.1f, 0.14f, 0.02f, yellow);
                return (Hinge.None, Vector3.Zero);
            case 16008: // note: a sheet out of its wall
                block(m, 0f, 0f, 0f, 0.21f, 0.01f, 0.3f, paper);
                block(m, 0f, 0.01f, 0.12f, 0.02f, 0.01f, 0.02f, red);
                return (Hinge.None, Vector3.Zero);
            case 16015: // a charge on its wall
                block(m, 0f, 0f, 0f, 0.4f, 0.25f, 0.3f, darkMetal);
                block(m, 0f, 0.25f, 0f, 0.1f, 0.04f, 0.1f, red);
                return (Hinge.None, Vector3.Zero);
            case 16026: // brazier on a bracket out of its wall
                block(m, 0f, 0f, 0f, 0.1f, 0.4f, 0.1f, darkMetal);
                m.cylinder(Matrix4x4.CreateRotationX(MathF.PI / 2) * at(0f, 0.5f, -0.1f), 0.2f, 0.2f, 10, rust);
                return (Hinge.None, Vector3.Zero);
            case 16002: // worklight: a pole and a lamp head
                m.cylinder(Matrix4x4.Identity, 0.25f, 0.05f, 8, darkMetal);
                m.cylinder(Matrix4x4.Identity, 0.03f, 1.6f, 6, darkMetal);
                block(m, 0f, 1.55f, 0.05f, 0.35f, 0.25f, 0.12f, yellow);
                return (Hinge.None, Vector3.Zero);
            case 16007: // generator
                block(m, 0f, 0.05f, 0f, 0.9f, 0.5f, 0.55f, yellow);
                block(m, 0f, 0f, 0f, 0.95f, 0.05f, 0.6f, darkMetal);
                block(m, 0.3f, 0.55f, 0f, 0.2f, 0.12f, 0.2f, darkMetal);
                return (Hinge.None, Vector3.Zero);
            case 16013: // campfire: a ring of stones round crossed logs
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8;
                    block(m, MathF.Cos(a) * 0.45f, 0f, MathF.Sin(a) * 0.45f, 0.18f, 0.14f, 0.18f, stone);
                }
                block(m, 0f, 0.05f, 0f, 0.7f, 0.1f, 0.1f, darkWood);
                block(m, 0f, 0.12f, 0f, 0.1f, 0.1f, 0.7f, darkWood);
                return (Hinge.None, Vector3.Zero);
            case 16003: // caltrops scattered
                for (int i = 0; i < 5; i++) m.cone(at(-0.3f + i * 0.15f, 0f, (i % 2) * 0.2f - 0.1f), 0.05f, 0.08f, 4, darkMetal);
                return (Hinge.None, Vector3.Zero);
            case 16004 or 16020 or 16021: // barbed wire, the barbed and the electric fence
            {
                float height = id == 16004 ? 0.5f : 1.3f;
                block(m, -1f, 0f, 0f, 0.08f, height, 0.08f, darkWood);
                block(m, 1f, 0f, 0f, 0.08f, height, 0.08f, darkWood);
                for (int i = 1; i <= (id == 16004 ? 2 : 4); i++) block(m, 0f, height * i / 5f, 0f, 2f, 0.02f, 0.02f, id == 16021 ? yellow : metal);
                return (Hinge.None, Vector3.Zero);
            }
            case 16005: // spike trap: stakes on a board
                block(m, 0f, 0f, 0f, 1f, 0.05f, 1f, darkWood);
                for (int i = 0; i < 9; i++) m.cone(at(-0.33f + (i % 3) * 0.33f, 0.05f, -0.33f + (i / 3) * 0.33f), 0.04f, 0.3f, 5, wood);
                return (Hinge.None, Vector3.Zero);
            case 16006: // snare: a loop and its peg
                block(m, 0f, 0f, 0f, 0.35f, 0.02f, 0.35f, sand);
                block(m, 0.25f, 0f, 0f, 0.04f, 0.2f, 0.04f, darkWood);
                return (Hinge.None, Vector3.Zero);
            case 16009: // electric trap: a plate with coils
                block(m, 0f, 0f, 0f, 1f, 0.04f, 1f, darkMetal);
                block(m, 0f, 0.04f, 0f, 0.2f, 0.15f, 0.2f, yellow);
                return (Hinge.None, Vector3.Zero);
            case 16016 or 16017: // tripmine and landmine: discs in the ground
                m.cylinder(Matrix4x4.Identity, id == 16016 ? 0.08f : 0.15f, 0.06f, 12, id == 16016 ? darkMetal : new Color(0.3f, 0.35f, 0.25f));
                return (Hinge.None, Vector3.Zero);
            case >= 22000 and <= 22004: // a young plant, pale: its material gives it the green of growing or the colour of ripeness
                m.cone(Matrix4x4.Identity, 0.18f, 0.35f, 6, new Color(0.85f, 0.85f, 0.85f));
                m.cone(at(0f, 0.15f, 0f), 0.12f, 0.3f, 6, Color.White);
                return (Hinge.None, Vector3.Zero);
            default:
                block(m, 0f, 0f, 0f, 0.6f, 0.6f, 0.6f, wood);
                return (Hinge.None, Vector3.Zero);
        }
    }

    /// <summary>The electricity sign on a ghost that needs power: a small lit bolt above it.</summary>
    public static void buildElectricity(GameObject root)
    {
        var sign = new GameObject(MODEL);
        sign.Transform.SetParent(root.Transform, false);
        var renderer = sign.AddComponent<MeshRenderer>();
        var m = new PropMesh(tile: 1f);
        block(m, 0f, 2f, 0f, 0.08f, 0.25f, 0.02f, yellow);
        block(m, 0.05f, 1.85f, 0f, 0.08f, 0.2f, 0.02f, yellow);
        renderer.Mesh = m.build("electricity");
        renderer.Material = new Material(ShaderKind.Unlit, Color.White, "electricity");
        renderer.CastShadows = false;
    }

    internal static void resetStatics()
    {
        lock (built) built.Clear();
    }
}
