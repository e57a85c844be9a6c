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
    /// Beyond this a body is drawn in its few large pieces: each limb as one box hung from its upper bone, the
    /// hair as the top of the skull, and the thin trims and small parts left out. A body there stands under twenty
    /// pixels tall and a limb is a pixel or two across, where neither a bent knee or elbow nor a strip under a
    /// pixel shows, and most of a town's crowd is this far off.
    /// </summary>
    public const float FEW_PIECES_REACH = 60f;

    /// <summary>
    /// How much longer than <see cref="FEW_PIECES_REACH"/> the pieces another one takes over are drawn: each piece
    /// goes by the distance of its own box, so at the turn both the whole limb and its lower piece draw for a
    /// step, rather than neither.
    /// </summary>
    public const float HANDOVER = 1f;

    /// <summary>
    /// What every body is drawn with: the colours are in the pieces' corners, so all the bodies in view share one
    /// material and the renderer merges them into a few draws instead of one per piece.
    /// </summary>
    private static readonly Material paint = new(ShaderKind.Lit, Color.White, "creature");

    /// <summary>
    /// Every box the bodies draw, shared by every spawn: a whole box (24 corners) or an eight-cornered one for the
    /// distance, by its size, the centre it stands about and the colours of its lower and upper corners.
    /// </summary>
    private static readonly Dictionary<(Vector3 Size, Vector3 Centre, Color32 Low, Color32 High, bool Far), Mesh> boxes = new();

    private static Mesh box(Color c, Vector3? size = null, bool far = false) => box(size ?? Vector3.One, Vector3.Zero, c, c, far);

    private static Mesh box(Vector3 size, Vector3 centre, Color low, Color high, bool far)
    {
        var key = (size, centre, low.ToColor32(), high.ToColor32(), far);
        lock (boxes)
        {
            if (boxes.TryGetValue(key, out var mesh)) return mesh;
            mesh = far ? MeshFactory.CornerBox(size) : MeshFactory.Box(size);
            mesh.Name = far ? "creature box far" : "creature box";
            if (centre != Vector3.Zero) mesh.Vertices = mesh.Vertices.Select(v => v + centre).ToArray();
            mesh.Colors = mesh.Vertices.Select(v => v.Y < centre.Y ? key.Item3 : key.Item4).ToArray();
            return boxes[key] = mesh;
        }
    }

    /// <summary>How a piece of a body is drawn from afar.</summary>
    private enum Afar
    {
        /// <summary>As its eight-cornered box past <see cref="FAR_REACH"/>.</summary>
        Corners,
        /// <summary>Not at all past <see cref="FAR_REACH"/>: the others hide it from there.</summary>
        Hidden,
        /// <summary>As its eight-cornered box, and not at all past the few-pieces level (and its handover).</summary>
        Dropped,
    }

    /// <summary>
    /// A body's box renderer: the full box near, past <see cref="FAR_REACH"/> the eight-cornered one, and past
    /// <see cref="FEW_PIECES_REACH"/> <paramref name="few"/> where it stands for more than itself, as
    /// <paramref name="afar"/> says.
    /// </summary>
    private static MeshRenderer painted(GameObject go, Color colour, Vector3? size = null, Afar afar = Afar.Corners, Mesh? few = null)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = box(colour, size);
        var corners = box(colour, size, far: true);
        r.Lod = afar switch
        {
            Afar.Hidden => new MeshLod([r.Mesh, null], [FAR_REACH]),
            Afar.Dropped => new MeshLod([r.Mesh, corners, null], [FAR_REACH, FEW_PIECES_REACH + HANDOVER]),
            _ when few is not null => new MeshLod([r.Mesh, corners, few], [FAR_REACH, FEW_PIECES_REACH]),
            _ => new MeshLod([r.Mesh, corners], [FAR_REACH]),
        };
        r.Material = paint;
        return r;
    }

    /// <summary>
    /// The few-pieces box of a piece that also stands for the one stacked on it along its bone (a forearm under
    /// an upper arm, the hair over a skull), in the units of the piece that draws it (<paramref name="at"/> and
    /// <paramref name="size"/> in the bone's space): the cross-section that piece's, the length from
    /// <paramref name="bottom"/> to <paramref name="top"/> along the bone as it stands at rest, the lower corners
    /// in <paramref name="low"/> and the upper ones in <paramref name="high"/>.
    /// </summary>
    private static Mesh stacked(Vector3 at, Vector3 size, float bottom, Color low, float top, Color high) =>
        box(new Vector3(1, (top - bottom) / size.Y, 1), new Vector3(0, ((top + bottom) / 2 - at.Y) / size.Y, 0), low, high, far: true);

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
        part(neck, "throat", o.skin, new Vector3(0, 0.04f, 0), new Vector3(0.1f, 0.1f, 0.1f), Afar.Hidden);
        var head = child(neck, "head", new Vector3(0, 0.1f, 0));
        Vector3 skullAt = new(0, 0.11f, 0.01f), skullSize = new(0.21f, 0.25f, 0.23f), hairAt = new(0, 0.22f, -0.01f), hairSize = new(0.22f, 0.06f, 0.24f);
        // A helmet holds the whole of the hair inside it; under a cap or a hat only a sliver shows, too thin from afar.
        var headwear = kind switch { "firemanZombie" or "militaryZombie" => Headwear.Helmet, "farmerZombie" or "policeZombie" => Headwear.Hat, _ => Headwear.None };
        bool hair = headwear != Headwear.Helmet && (n % 4 != 3 || kind != "civilianZombie");
        part(head, "skull", o.skin, skullAt, skullSize, few: hair && headwear == Headwear.None
            ? stacked(skullAt, skullSize, skullAt.Y - skullSize.Y / 2, o.skin, hairAt.Y + hairSize.Y / 2, o.hair)
            : null);
        detail(head, "eyeL", eyes, new Vector3(-0.05f, 0.14f, 0.12f), new Vector3(0.04f, 0.03f, 0.02f));
        detail(head, "eyeR", eyes, new Vector3(0.05f, 0.14f, 0.12f), new Vector3(0.04f, 0.03f, 0.02f));
        detail(head, "jaw", o.skin.dim(0.7f), new Vector3(0, 0.02f, 0.1f), new Vector3(0.12f, 0.04f, 0.04f));
        if (hair) part(head, "hair", o.hair, hairAt, hairSize, Afar.Dropped);
        if (n % 2 == 0) detail(spine, "stain", blood, new Vector3(0.06f, 0.3f, 0.115f), new Vector3(0.14f, 0.12f, 0.01f));
        dress(kind, n, spine, head, w);

        foreach (float side in (float[])[-1, 1])
        {
            string s = side < 0 ? "left" : "right";
            var shoulder = child(spine, s + "Shoulder", new Vector3(0.21f * w * side, 0.41f, 0));
            var upper = bone(shoulder, s + "ArmUpper", new Vector3(0.02f * side, 0, 0), new Vector3(0, -0.15f, 0), new Vector3(0.12f, 0.32f, 0.12f));
            var lower = bone(upper, s + "ArmLower", new Vector3(0, -0.3f, 0), new Vector3(0, -0.15f, 0), new Vector3(0.1f, 0.32f, 0.1f));
            limb(upper, "upperArm", o.shirt, new Vector3(0, -0.15f, 0), new Vector3(0.11f * w, 0.31f, 0.11f),
                lower, "forearm", o.shortSleeves ? o.skin : o.shirt, new Vector3(0, -0.14f, 0), new Vector3(0.09f * w, 0.29f, 0.09f));
            detail(lower, "hand", o.skin, new Vector3(0, -0.33f, 0.01f), new Vector3(0.07f, 0.11f, 0.08f));

            var hip = child(skeleton, s + "Hip", new Vector3(0.095f * w * side, -0.05f, 0));
            var thigh = bone(hip, s + "LegUpper", Vector3.Zero, new Vector3(0, -0.22f, 0), new Vector3(0.16f, 0.46f, 0.16f));
            var shin = bone(thigh, s + "LegLower", new Vector3(0, -0.45f, 0), new Vector3(0, -0.22f, 0), new Vector3(0.13f, 0.46f, 0.13f));
            limb(thigh, "thigh", o.trousers, new Vector3(0, -0.22f, 0), new Vector3(0.15f * w, 0.45f, 0.15f),
                shin, "shin", o.trousers, new Vector3(0, -0.22f, 0), new Vector3(0.12f * w, 0.45f, 0.12f));
            detail(shin, "shoe", kind == "firemanZombie" || kind == "militaryZombie" ? new Color(0.08f, 0.08f, 0.08f) : shoes,
                new Vector3(0, -0.47f, 0.04f), new Vector3(0.12f, 0.08f, 0.25f));
        }

        var core = child(character, MODEL, new Vector3(0, 1.01f, 0));
        // Inside the hips' box but for a sway of the skeleton: not worth its triangles from afar.
        painted(core.GameObject, o.trousers, new Vector3(0.3f * w, 0.16f, 0.18f), Afar.Hidden);
        layer(root.Transform);
        return character;
    }

    private enum Headwear { None, Hat, Helmet }

    /// <summary>
    /// A limb's two pieces, each on its bone; past <see cref="FEW_PIECES_REACH"/> the upper one draws the whole
    /// limb as it hangs at rest, in the upper piece's colour at the top and the lower's at the bottom.
    /// </summary>
    private static void limb(Transform upperBone, string upperName, Color upperColour, Vector3 upperAt, Vector3 upperSize,
        Transform lowerBone, string lowerName, Color lowerColour, Vector3 lowerAt, Vector3 lowerSize)
    {
        float bottom = lowerBone.LocalPosition.Y + lowerAt.Y - lowerSize.Y / 2;
        part(upperBone, upperName, upperColour, upperAt, upperSize,
            few: stacked(upperAt, upperSize, bottom, lowerColour, upperAt.Y + upperSize.Y / 2, upperColour));
        part(lowerBone, lowerName, lowerColour, lowerAt, lowerSize, Afar.Dropped);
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
                part(spine, "stripe", stripe, new Vector3(0, 0.12f, 0), new Vector3(0.39f * w, 0.04f, 0.23f), Afar.Dropped);
                part(head, "helmet", n == 0 ? new Color(0.7f, 0.1f, 0.08f) : new Color(0.85f, 0.75f, 0.15f), new Vector3(0, 0.24f, 0), new Vector3(0.26f, 0.13f, 0.28f));
                part(head, "helmetBrim", new Color(0.6f, 0.08f, 0.06f), new Vector3(0, 0.19f, -0.04f), new Vector3(0.3f, 0.03f, 0.36f), Afar.Dropped);
                break;
            case "militaryZombie":
                part(spine, "vest", new Color(0.24f, 0.27f, 0.16f), new Vector3(0, 0.24f, 0), new Vector3(0.41f * w, 0.36f, 0.25f));
                part(head, "helmet", new Color(0.28f, 0.32f, 0.19f), new Vector3(0, 0.24f, 0), new Vector3(0.27f, 0.12f, 0.29f));
                break;
            case "policeZombie":
                detail(spine, "badge", new Color(0.85f, 0.75f, 0.3f), new Vector3(-0.1f, 0.34f, 0.115f), new Vector3(0.05f, 0.06f, 0.01f));
                part(spine, "belt", new Color(0.06f, 0.06f, 0.06f), new Vector3(0, 0.02f, 0), new Vector3(0.39f * w, 0.05f, 0.23f), Afar.Dropped);
                part(head, "cap", new Color(0.1f, 0.12f, 0.24f), new Vector3(0, 0.24f, 0), new Vector3(0.24f, 0.07f, 0.26f));
                part(head, "visor", new Color(0.05f, 0.05f, 0.06f), new Vector3(0, 0.21f, 0.14f), new Vector3(0.2f, 0.02f, 0.08f), Afar.Dropped);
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
        // The belly's strip shows under the body and a pig's tail is of its hide: a pixel or less from afar, where
        // a deer's pale tail and antlers still catch the eye.
        part(back, "belly", belly, new Vector3(0, -body.Y * 0.45f, 0), new Vector3(body.X * 0.9f, 0.06f, body.Z * 0.8f), afar: Afar.Dropped);
        part(back, "tail", deer ? new Color(0.92f, 0.9f, 0.86f) : hide, new Vector3(0, 0.1f, -body.Z * 0.52f),
            deer ? new Vector3(0.08f, 0.14f, 0.05f) : new Vector3(0.04f, 0.04f, 0.1f), afar: deer ? Afar.Corners : Afar.Dropped);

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
        painted(core.GameObject, hide, body * 0.9f, Afar.Hidden);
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

    private static MeshRenderer part(Transform bone, string name, Color colour, Vector3 at, Vector3 size, Afar afar = Afar.Corners, Mesh? few = null) =>
        part(bone, name, colour, at, size, null, afar, few);

    private static MeshRenderer part(Transform bone, string name, Color colour, Vector3 at, Vector3 size, Vector3? euler, Afar afar = Afar.Corners, Mesh? few = null)
    {
        var t = child(bone, name, at);
        t.LocalScale = size;
        if (euler is { } e) t.LocalRotation = VectorMath.Euler(e);
        return painted(t.GameObject, colour, afar: afar, few: few);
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
