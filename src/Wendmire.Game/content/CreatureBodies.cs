using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The zombies' and animals' bodies: root / "model" / "character" (the clip player) / "skeleton" / bones, each
/// body part a bone carrying its box and its hit collider, and "character" / "model" the body's core renderer.
/// Zombies of a kind wear the kind's clothes (a civilian's shirt and jeans, a farmer's overalls and straw hat, a
/// fireman's coat and helmet, a soldier's fatigues, a police officer's uniform and cap); each variant of a kind
/// has its own build, skin and colours. Deer are slender and brown with antlers, pigs stout and pink.
/// </summary>
public static class CreatureBodies
{
    public const string MODEL = "model";
    public const string CHARACTER = "character";
    public const string SKELETON = "skeleton";

    /// <summary>What a hit on a body part reads as its surface.</summary>
    public const string FLESH = "flesh (instance)";

    /// <summary>Small pieces (eyes, hands, badges) are not drawn beyond this.</summary>
    public const float DETAIL_REACH = 30f;

    /// <summary>
    /// Beyond this the bodies' boxes are drawn with eight shared corners instead of twenty-four: a body is then
    /// a few dozen pixels tall, too small for its boxes' faces to show apart, and a crowd of them costs a third
    /// of the corners.
    /// </summary>
    public const float FAR_REACH = 40f;

    /// <summary>
    /// What every body is drawn with: the colours are in the pieces' corners, so all the bodies in view share one
    /// material and the renderer merges them into a few draws instead of one per piece.
    /// </summary>
    private static readonly Material paint = new(ShaderKind.Lit, Color.White, "creature");

    /// <summary>A unit box in each colour a body uses and a core box of each size, near and far, shared by every spawn.</summary>
    private static readonly Dictionary<(Vector3 Size, Color32 Colour, bool Far), Mesh> boxes = new();

    private static Mesh box(Color c, Vector3? size = null, bool far = false)
    {
        var key = (size ?? Vector3.One, c.ToColor32(), far);
        lock (boxes)
        {
            if (boxes.TryGetValue(key, out var mesh)) return mesh;
            mesh = far ? MeshFactory.CornerBox(key.Item1) : MeshFactory.Box(key.Item1);
            mesh.Name = far ? "creature box far" : "creature box";
            mesh.Colors = Enumerable.Repeat(key.Item2, mesh.VertexCount).ToArray();
            return boxes[key] = mesh;
        }
    }

    /// <summary>
    /// A body's box renderer: the full box near, past <see cref="FAR_REACH"/> the eight-cornered one, or nothing
    /// for a box the others hide from afar (<paramref name="nearOnly"/>).
    /// </summary>
    private static MeshRenderer painted(GameObject go, Color colour, Vector3? size = null, bool nearOnly = false)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = box(colour, size);
        r.Lod = new MeshLod([r.Mesh, nearOnly ? null : box(colour, size, far: true)], [FAR_REACH]);
        r.Material = paint;
        return r;
    }

    private static readonly Color[] zombieSkins =
    [
        new(0.56f, 0.63f, 0.5f), new(0.62f, 0.6f, 0.52f), new(0.5f, 0.56f, 0.47f), new(0.66f, 0.6f, 0.56f),
        new(0.42f, 0.47f, 0.39f), new(0.58f, 0.52f, 0.46f), new(0.47f, 0.5f, 0.52f), new(0.6f, 0.66f, 0.58f),
        new(0.38f, 0.36f, 0.32f), new(0.52f, 0.6f, 0.55f),
    ];

    private static readonly Color[] civilianShirts =
    [
        new(0.28f, 0.36f, 0.52f), new(0.55f, 0.18f, 0.16f), new(0.24f, 0.42f, 0.26f), new(0.5f, 0.5f, 0.48f),
        new(0.7f, 0.6f, 0.25f), new(0.36f, 0.22f, 0.42f), new(0.82f, 0.8f, 0.74f), new(0.15f, 0.15f, 0.17f),
        new(0.62f, 0.36f, 0.2f), new(0.3f, 0.55f, 0.6f),
    ];

    private static readonly Color[] civilianTrousers =
        [new(0.2f, 0.26f, 0.4f), new(0.45f, 0.4f, 0.3f), new(0.16f, 0.16f, 0.18f), new(0.3f, 0.34f, 0.46f), new(0.38f, 0.3f, 0.22f)];

    private static readonly Color shoes = new(0.12f, 0.1f, 0.08f);
    private static readonly Color eyes = new(0.75f, 0.12f, 0.1f);
    private static readonly Color blood = new(0.35f, 0.05f, 0.04f);

    /// <summary>What a zombie of a kind and variant wears and how it is built.</summary>
    private sealed record Outfit(Color skin, Color shirt, Color trousers, Color hair, float height, float width, bool shortSleeves);

    private static Outfit outfit(string kind, int n)
    {
        var r = new MapRandom(kind.Sum(c => c) * 31 + n * 7 + 3);
        var skin = zombieSkins[(n * 3 + kind.Length) % zombieSkins.Length];
        float height = 0.92f + 0.16f * r.value();
        float width = 0.88f + 0.3f * r.value();
        var hair = new Color(0.25f + 0.3f * r.value(), 0.18f + 0.15f * r.value(), 0.1f);
        Color shade(Color c) => c.dim(0.82f + 0.3f * r.value());
        return kind switch
        {
            "farmerZombie" => new(skin, shade(new Color(0.6f, 0.22f, 0.16f)), shade(new Color(0.24f, 0.34f, 0.52f)), hair, height, width, n == 1),
            "firemanZombie" => new(skin, shade(new Color(0.62f, 0.52f, 0.3f)), shade(new Color(0.2f, 0.18f, 0.15f)), hair, height, width, false),
            "militaryZombie" => new(skin, shade(new Color(0.32f, 0.36f, 0.22f)), shade(new Color(0.3f, 0.33f, 0.21f)), hair, height, width, false),
            "policeZombie" => new(skin, shade(new Color(0.14f, 0.18f, 0.32f)), shade(new Color(0.1f, 0.11f, 0.16f)), hair, height, width, n == 1),
            _ => new(skin, civilianShirts[n % civilianShirts.Length], civilianTrousers[(n * 2 + 1) % civilianTrousers.Length], hair, height, width, n % 3 == 1),
        };
    }

    /// <summary>A zombie body under <paramref name="root"/>; returns the "character" object that plays the clips.</summary>
    public static Transform buildZombie(GameObject root, string kind, int n)
    {
        var o = outfit(kind, n);
        float w = o.width;

        var model = child(root.Transform, MODEL, Vector3.Zero);
        model.LocalScale = new Vector3(o.height);
        var character = child(model, CHARACTER, Vector3.Zero);
        var skeleton = child(character, SKELETON, new Vector3(0, 1.01f, 0));
        part(skeleton, "hips", o.trousers, new Vector3(0, 0, 0), new Vector3(0.34f * w, 0.2f, 0.21f));

        var spine = bone(skeleton, "spine", new Vector3(0, 0.08f, 0), new Vector3(0, 0.22f, 0), new Vector3(0.38f * w, 0.46f, 0.23f));
        part(spine, "torso", o.shirt, new Vector3(0, 0.22f, 0), new Vector3(0.38f * w, 0.46f, 0.22f));
        var neck = bone(spine, "neck", new Vector3(0, 0.47f, 0), new Vector3(0, 0.16f, 0.01f), new Vector3(0.24f, 0.36f, 0.27f));
        // The throat only shows between the chin and the collar, and only near.
        part(neck, "throat", o.skin, new Vector3(0, 0.04f, 0), new Vector3(0.1f, 0.1f, 0.1f), nearOnly: true);
        var head = child(neck, "head", new Vector3(0, 0.1f, 0));
        part(head, "skull", o.skin, new Vector3(0, 0.11f, 0.01f), new Vector3(0.21f, 0.25f, 0.23f));
        detail(head, "eyeL", eyes, new Vector3(-0.05f, 0.14f, 0.12f), new Vector3(0.04f, 0.03f, 0.02f));
        detail(head, "eyeR", eyes, new Vector3(0.05f, 0.14f, 0.12f), new Vector3(0.04f, 0.03f, 0.02f));
        detail(head, "jaw", o.skin.dim(0.7f), new Vector3(0, 0.02f, 0.1f), new Vector3(0.12f, 0.04f, 0.04f));
        if (n % 4 != 3 || kind != "civilianZombie") part(head, "hair", o.hair, new Vector3(0, 0.22f, -0.01f), new Vector3(0.22f, 0.06f, 0.24f));
        if (n % 2 == 0) detail(spine, "stain", blood, new Vector3(0.06f, 0.3f, 0.115f), new Vector3(0.14f, 0.12f, 0.01f));
        dress(kind, n, spine, head, w);

        foreach (float side in (float[])[-1, 1])
        {
            string s = side < 0 ? "left" : "right";
            var shoulder = child(spine, s + "Shoulder", new Vector3(0.21f * w * side, 0.41f, 0));
            var upper = bone(shoulder, s + "ArmUpper", new Vector3(0.02f * side, 0, 0), new Vector3(0, -0.15f, 0), new Vector3(0.12f, 0.32f, 0.12f));
            part(upper, "upperArm", o.shirt, new Vector3(0, -0.15f, 0), new Vector3(0.11f * w, 0.31f, 0.11f));
            var lower = bone(upper, s + "ArmLower", new Vector3(0, -0.3f, 0), new Vector3(0, -0.15f, 0), new Vector3(0.1f, 0.32f, 0.1f));
            part(lower, "forearm", o.shortSleeves ? o.skin : o.shirt, new Vector3(0, -0.14f, 0), new Vector3(0.09f * w, 0.29f, 0.09f));
            detail(lower, "hand", o.skin, new Vector3(0, -0.33f, 0.01f), new Vector3(0.07f, 0.11f, 0.08f));

            var hip = child(skeleton, s + "Hip", new Vector3(0.095f * w * side, -0.05f, 0));
            var thigh = bone(hip, s + "LegUpper", Vector3.Zero, new Vector3(0, -0.22f, 0), new Vector3(0.16f, 0.46f, 0.16f));
            part(thigh, "thigh", o.trousers, new Vector3(0, -0.22f, 0), new Vector3(0.15f * w, 0.45f, 0.15f));
            var shin = bone(thigh, s + "LegLower", new Vector3(0, -0.45f, 0), new Vector3(0, -0.22f, 0), new Vector3(0.13f, 0.46f, 0.13f));
            part(shin, "shin", o.trousers, new Vector3(0, -0.22f, 0), new Vector3(0.12f * w, 0.45f, 0.12f));
            detail(shin, "shoe", kind == "firemanZombie" || kind == "militaryZombie" ? new Color(0.08f, 0.08f, 0.08f) : shoes,
                new Vector3(0, -0.47f, 0.04f), new Vector3(0.12f, 0.08f, 0.25f));
        }

        var core = child(character, MODEL, new Vector3(0, 1.01f, 0));
        // Inside the hips' box but for a sway of the skeleton: not worth its triangles from afar.
        painted(core.GameObject, o.trousers, new Vector3(0.3f * w, 0.16f, 0.18f), nearOnly: true);
        layer(root.Transform);
        return character;
    }

    /// <summary>The kind's own clothing over the plain figure.</summary>
    private static void dress(string kind, int n, Transform spine, Transform head, float w)
    {
        switch (kind)
        {
            case "farmerZombie":
                part(spine, "bib", new Color(0.24f, 0.34f, 0.52f), new Vector3(0, 0.12f, 0.115f), new Vector3(0.3f * w, 0.26f, 0.02f));
                part(head, "hatBrim", new Color(0.82f, 0.72f, 0.42f), new Vector3(0, 0.24f, 0), new Vector3(0.46f, 0.025f, 0.46f));
                part(head, "hatCrown", new Color(0.78f, 0.67f, 0.38f), new Vector3(0, 0.29f, 0), new Vector3(0.24f, 0.1f, 0.25f));
                break;
            case "firemanZombie":
                var stripe = new Color(0.9f, 0.85f, 0.2f);
                part(spine, "stripe", stripe, new Vector3(0, 0.12f, 0), new Vector3(0.39f * w, 0.04f, 0.23f));
                part(head, "helmet", n == 0 ? new Color(0.7f, 0.1f, 0.08f) : new Color(0.85f, 0.75f, 0.15f), new Vector3(0, 0.24f, 0), new Vector3(0.26f, 0.13f, 0.28f));
                part(head, "helmetBrim", new Color(0.6f, 0.08f, 0.06f), new Vector3(0, 0.19f, -0.04f), new Vector3(0.3f, 0.03f, 0.36f));
                break;
            case "militaryZombie":
                part(spine, "vest", new Color(0.24f, 0.27f, 0.16f), new Vector3(0, 0.24f, 0), new Vector3(0.41f * w, 0.36f, 0.25f));
                part(head, "helmet", new Color(0.28f, 0.32f, 0.19f), new Vector3(0, 0.24f, 0), new Vector3(0.27f, 0.12f, 0.29f));
                break;
            case "policeZombie":
                detail(spine, "badge", new Color(0.85f, 0.75f, 0.3f), new Vector3(-0.1f, 0.34f, 0.115f), new Vector3(0.05f, 0.06f, 0.01f));
                part(spine, "belt", new Color(0.06f, 0.06f, 0.06f), new Vector3(0, 0.02f, 0), new Vector3(0.39f * w, 0.05f, 0.23f));
                part(head, "cap", new Color(0.1f, 0.12f, 0.24f), new Vector3(0, 0.24f, 0), new Vector3(0.24f, 0.07f, 0.26f));
                part(head, "visor", new Color(0.05f, 0.05f, 0.06f), new Vector3(0, 0.21f, 0.14f), new Vector3(0.2f, 0.02f, 0.08f));
                break;
        }
    }

    /// <summary>A deer or a pig under <paramref name="root"/>; returns the "character" object.</summary>
    public static Transform buildAnimal(GameObject root, bool deer)
    {
        var hide = deer ? new Color(0.55f, 0.37f, 0.21f) : new Color(0.9f, 0.64f, 0.6f);
        var belly = deer ? new Color(0.78f, 0.66f, 0.52f) : new Color(0.95f, 0.72f, 0.68f);
        var hoof = deer ? new Color(0.15f, 0.11f, 0.08f) : new Color(0.45f, 0.3f, 0.28f);
        float hipHeight = deer ? 0.95f : 0.55f;
        float legLength = deer ? 0.8f : 0.38f;
        var body = deer ? new Vector3(0.34f, 0.4f, 1.1f) : new Vector3(0.46f, 0.42f, 0.9f);

        var model = child(root.Transform, MODEL, Vector3.Zero);
        var character = child(model, CHARACTER, Vector3.Zero);
        var skeleton = child(character, SKELETON, new Vector3(0, hipHeight, 0));
        var back = bone(skeleton, "back", Vector3.Zero, Vector3.Zero, body);
        part(back, "body", hide, Vector3.Zero, body);
        part(back, "belly", belly, new Vector3(0, -body.Y * 0.45f, 0), new Vector3(body.X * 0.9f, 0.06f, body.Z * 0.8f));
        part(back, "tail", deer ? new Color(0.92f, 0.9f, 0.86f) : hide, new Vector3(0, 0.1f, -body.Z * 0.52f),
            deer ? new Vector3(0.08f, 0.14f, 0.05f) : new Vector3(0.04f, 0.04f, 0.1f));

        Transform skull;
        if (deer)
        {
            skull = bone(back, "skull", new Vector3(0, 0.18f, 0.5f), new Vector3(0, 0.35f, 0.15f), new Vector3(0.2f, 0.6f, 0.42f));
            part(skull, "neck", hide, new Vector3(0, 0.2f, 0.06f), new Vector3(0.15f, 0.45f, 0.18f), new Vector3(-25, 0, 0));
            part(skull, "head", hide, new Vector3(0, 0.45f, 0.2f), new Vector3(0.16f, 0.17f, 0.34f));
            detail(skull, "nose", new Color(0.1f, 0.08f, 0.07f), new Vector3(0, 0.43f, 0.38f), new Vector3(0.07f, 0.06f, 0.04f));
            foreach (float side in (float[])[-1, 1])
            {
                detail(skull, "ear", hide, new Vector3(0.1f * side, 0.56f, 0.1f), new Vector3(0.1f, 0.05f, 0.04f));
                var antler = new Color(0.8f, 0.74f, 0.62f);
                part(skull, "antler", antler, new Vector3(0.06f * side, 0.68f, 0.12f), new Vector3(0.03f, 0.24f, 0.03f), new Vector3(-10, 0, -20 * side));
                detail(skull, "tine", antler, new Vector3(0.12f * side, 0.76f, 0.16f), new Vector3(0.025f, 0.14f, 0.025f), new Vector3(-30, 0, -50 * side));
            }
        }
        else
        {
            skull = bone(back, "skull", new Vector3(0, 0.04f, 0.45f), new Vector3(0, 0, 0.12f), new Vector3(0.32f, 0.32f, 0.32f));
            part(skull, "head", hide, new Vector3(0, 0, 0.12f), new Vector3(0.3f, 0.3f, 0.28f));
            part(skull, "snout", new Color(0.85f, 0.5f, 0.5f), new Vector3(0, -0.04f, 0.3f), new Vector3(0.15f, 0.11f, 0.08f));
            foreach (float side in (float[])[-1, 1])
                detail(skull, "ear", hide, new Vector3(0.1f * side, 0.15f, 0.08f), new Vector3(0.09f, 0.03f, 0.1f), new Vector3(20, 0, 25 * side));
        }
        foreach (var (bname, parent, at) in new (string, Transform, Vector3)[]
                 {
                     ("frontLeft", back, new Vector3(-body.X * 0.32f, -body.Y * 0.35f, body.Z * 0.38f)),
                     ("frontRight", back, new Vector3(body.X * 0.32f, -body.Y * 0.35f, body.Z * 0.38f)),
                     ("backLeft", skeleton, new Vector3(-body.X * 0.32f, -body.Y * 0.35f, -body.Z * 0.38f)),
                     ("backRight", skeleton, new Vector3(body.X * 0.32f, -body.Y * 0.35f, -body.Z * 0.38f)),
                 })
        {
            float length = hipHeight + at.Y;
            var leg = bone(parent, bname, at, new Vector3(0, -length / 2, 0), new Vector3(0.12f, length, 0.12f));
            part(leg, "leg", hide, new Vector3(0, -length / 2, 0), new Vector3(deer ? 0.07f : 0.11f, length, deer ? 0.08f : 0.11f));
            detail(leg, "hoof", hoof, new Vector3(0, -length + 0.03f, 0.01f), new Vector3(deer ? 0.08f : 0.12f, 0.06f, 0.1f));
        }
        _ = legLength;
        var core = child(character, MODEL, new Vector3(0, hipHeight, 0));
        painted(core.GameObject, hide, body * 0.9f, nearOnly: true);
        layer(root.Transform);
        return character;
    }

    // ---- pieces ----

    private static Transform child(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    /// <summary>A bone that is also a body part: its hit collider, tagged as the weapons route creature hits.</summary>
    private static Transform bone(Transform parent, string name, Vector3 at, Vector3 centre, Vector3 size)
    {
        var t = child(parent, name, at);
        t.GameObject.Tag = AI.TAG;
        var c = t.GameObject.AddComponent<BoxCollider>();
        c.Center = centre;
        c.Size = size;
        c.MaterialName = FLESH;
        return t;
    }

    private static MeshRenderer part(Transform bone, string name, Color colour, Vector3 at, Vector3 size, Vector3? euler = null, bool nearOnly = false)
    {
        var t = child(bone, name, at);
        t.LocalScale = size;
        if (euler is { } e) t.LocalRotation = VectorMath.Euler(e);
        return painted(t.GameObject, colour, nearOnly: nearOnly);
    }

    /// <summary>A small piece that is only drawn near.</summary>
    private static void detail(Transform bone, string name, Color colour, Vector3 at, Vector3 size, Vector3? euler = null)
    {
        var r = part(bone, name, colour, at, size, euler);
        r.Lod = new MeshLod([r.Mesh, null], [DETAIL_REACH]);
        r.CastShadows = false;
    }

    /// <summary>Every object of the body on the creature layer, so it meets the bodies' cull distance and the weapons' rays.</summary>
    private static void layer(Transform t)
    {
        t.GameObject.Layer = AI.LAYER;
        foreach (var c in t.Children) layer(c);
    }
}
