using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Content;

/// <summary>
/// What is held and worn: "Prefabs/Viewmodels/&lt;id&gt;" (an item's model at hand scale, carrying the behaviour
/// it holds as), "Models/Animations/FirstPerson/Items/&lt;m&gt;/model" (the arm clips of the items that share
/// model m), and "Prefabs/Charmodels/&lt;n&gt;" (hats, hair, backpacks and vests as they sit on a body).
/// </summary>
public static class HeldModels
{
    public const string VIEWMODELS = "Prefabs/Viewmodels";
    public const string ARM_CLIPS = "Models/Animations/FirstPerson/Items";
    public const string CHARMODELS = "Prefabs/Charmodels";
    public const string MODEL = "model";

    /// <summary>The longest side a held item shows in the hand; a rifle is shortened to it.</summary>
    public const float HAND_SIZE = 0.32f;

    public static void registerAll(ResourceRegistry resources)
    {
        resources.RegisterPrefabFamily(VIEWMODELS, name => itemOf(name) is int id ? root => buildHeld(root, id) : null);
        resources.RegisterPrefabFamily(ARM_CLIPS, name =>
            name.EndsWith("/" + MODEL, StringComparison.Ordinal) && itemOf(name[..^(MODEL.Length + 1)]) is int m
                ? root => root.AddComponent<Animation>().addAll(ArmClips.build(m))
                : null);
        GunModels.registerAll(resources);
        ToolModels.registerAll(resources);
        ThrowModels.registerAll(resources);
        resources.RegisterPrefabFamily(CHARMODELS, name => parse(name) is int n && Charmodels.knows(n) ? root => Charmodels.build(root, n) : null);
        BodyTexture.registerAll(resources);
    }

    private static int? parse(string name) =>
        int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;

    private static int? itemOf(string name) => parse(name) is int id && ItemCatalogue.isItem(id) ? id : null;

    private static void addAll(this Animation animation, IEnumerable<AnimationClip> clips)
    {
        foreach (var c in clips) animation.AddClip(c);
    }

    /// <summary>The map sheet's side: 1024 m of the world to 0.3125 of the sheet.</summary>
    public const float SHEET = 0.3125f;

    /// <summary>The map sheet's picture, beside the player's dot on the sheet.</summary>
    public const string PAPER = "paper";

    /// <summary>The map held open: a sheet that the map's picture is put on, and the dot of the player on it.</summary>
    private static void buildChart(GameObject root)
    {
        var sheet = new GameObject(MODEL);
        sheet.Transform.SetParent(root.Transform, false);
        // Held up before the eyes, tipped back a little, its face toward the player.
        sheet.Transform.LocalPosition = new Vector3(-0.1f, 0.08f, 0.08f);
        sheet.Transform.LocalRotation = VectorMath.Euler(-30f, 180f, 90f);
        // The quad shows its back to the holder's +z: turned round, its face is on the side the dot is.
        var face = new GameObject(PAPER);
        face.Transform.SetParent(sheet.Transform, false);
        face.Transform.LocalRotation = VectorMath.Euler(0f, 180f, 0f);
        var paper = face.AddComponent<MeshRenderer>();
        paper.Mesh = MeshFactory.Quad(SHEET, SHEET);
        paper.Material = new Material(ShaderKind.Unlit, Color.White, "chart");
        var dot = new GameObject("player");
        dot.Transform.SetParent(sheet.Transform, false);
        dot.Transform.LocalScale = new Vector3(0.008f, 0.008f, 0.004f);
        var marker = dot.AddComponent<MeshRenderer>();
        marker.Mesh = MeshFactory.Cube(1f);
        marker.Material = new Material(ShaderKind.Unlit, new Color(0.85f, 0.1f, 0.1f), "locator");
        root.AddComponent<Chart>();
    }

    /// <summary>The longest side a tool shows in the hand: an axe or a bat keeps its length, a sledge is a little short of it.</summary>
    public const float TOOL_SIZE = 0.8f;

    /// <summary>The longest side something carried to be built shows: a small model of it, low in the hands.</summary>
    public const float CARRIED_SIZE = 0.22f;

    private static bool tool(int id) => ItemCategory.getCategory(id) == 8;

    /// <summary>Things carried to be built: barricades, structures and their parts.</summary>
    public static bool carried(int id) => ItemCategory.getCategory(id) is 16 or 17 or 19;

    /// <summary>
    /// How the hand holds the item's ground model (which lies along x): its scale, the point of it in the palm, its
    /// turn and a lift from the palm. A gun is held by its grip at near its own size; a tool by its handle's end,
    /// raised and leaning ahead, its head up; something to build lies across between the hands, small, below
    /// the line of sight; anything else shortened to the hand and held by its middle.
    /// </summary>
    public static (float scale, Vector3 hold, Quaternion turn, Vector3 lift) handling(int id, Bounds b)
    {
        float longest = MathF.Max(b.Size.X, MathF.Max(b.Size.Y, b.Size.Z));
        var ahead = VectorMath.Euler(0f, -90f, 0f);
        if (ItemCategory.getCategory(id) == 7) return (GunModels.heldScale(id), GunModels.gripPoint(id), ahead, new Vector3(0f, 0.04f, 0.02f));
        if (tool(id))
        {
            float s = longest > TOOL_SIZE ? TOOL_SIZE / longest : 1f;
            var end = new Vector3(b.Min.X + MathF.Min(0.06f, b.Size.X * 0.2f), b.Center.Y, b.Center.Z);
            return (s, end, VectorMath.Euler(0f, -90f, 50f), new Vector3(0f, 0.02f, 0f));
        }
        if (carried(id))
        {
            float s = longest > CARRIED_SIZE ? CARRIED_SIZE / longest : 1f;
            // Across the view below the palm, held by its right end; the other hand takes the left end.
            return (s, new Vector3(b.Max.X, b.Center.Y, b.Center.Z), Quaternion.Identity, new Vector3(0f, -0.07f, 0f));
        }
        return (longest > HAND_SIZE ? HAND_SIZE / longest : 1f, b.Center, ahead, new Vector3(0f, 0.04f, 0.02f));
    }

    /// <summary>Where the free hand holds the item, in its ground model's frame: up a tool's handle, on the far side of what is carried.</summary>
    private static Vector3? support(int id, Bounds b, Vector3 hold)
    {
        if (tool(id) && b.Size.X > 0.3f) return hold + new Vector3(MathF.Min(0.16f, b.Size.X * 0.3f), 0f, 0f);
        if (carried(id)) return new Vector3(b.Min.X, b.Center.Y, b.Center.Z);
        return null;
    }

    /// <summary>The item's model in the hand, with the behaviour of its kind.</summary>
    private static void buildHeld(GameObject root, int id)
    {
        if (id == MapSheet.CHART)
        {
            buildChart(root);
            return;
        }
        if (GunModels.isAttachment(id))
        {
            GunModels.buildAttachment(root, id);
            return;
        }
        var mesh = ItemModels.meshOf(id);
        var b = mesh.Bounds;
        var body = new GameObject(MODEL);
        body.Transform.SetParent(root.Transform, false);
        var (scale, hold, turn, lift) = handling(id, b);
        body.Transform.LocalRotation = turn;
        body.Transform.LocalScale = new Vector3(scale);
        body.Transform.LocalPosition = Vector3.Transform(-hold * scale, turn) + lift;
        if (support(id, b, hold) is { } second)
        {
            var grip = new GameObject(Viewmodel.SUPPORT);
            grip.Transform.SetParent(body.Transform, false);
            grip.Transform.LocalPosition = second;
        }
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = ItemModels.material;
        if (ItemCategory.getCategory(id) == 7) GunModels.addMounts(body.Transform, id);
        if (Flashlight.isFlashlight(id)) ToolModels.addLamps(body.Transform, b);
        if (id == 21000) ToolModels.addBlueFire(root);
        if (Holdable.isHoldable(id)) root.AddComponent(Useable.kindOf(id));
    }
}

/// <summary>
/// The first-person arm clips of held items and their lengths, the one table game timing reads: a use lasts as
/// long as its clip.
/// </summary>
public static class ArmClips
{
    /// <summary>Clip lengths in seconds by the kind of the model id; "equip" is the same for all.</summary>
    public static float length(int model, string clip) => ItemCategory.getCategory(model) == 7 ? GunClips.length(model, clip) : clip switch
    {
        "equip" => ItemCategory.getCategory(model) == 7 ? 0.6f : 0.5f,
        "use" => ItemCategory.getCategory(model) switch
        {
            0 or 2 or 3 or 4 or 5 => 1.2f, // putting a garment on
            13 => 1.5f,                   // a bandage wound, pills taken
            14 => 2.0f,                   // eating
            15 => 1.5f,                   // drinking from a can or bottle
            26 => 2.5f,                   // filling the canteen
            _ => 0.8f,
        },
        "drink" => 1.5f,
        "startLook" or "stopLook" => 0.35f,
        "reload" => 2f,
        "shootHip" or "shootAim" => 0.15f,
        "swingWeak" => 0.5f,
        "swingStrong" => 0.9f,
        _ => 0.5f,
    };

    /// <summary>The clips of every name the model's items ask for, shaped by what the name does.</summary>
    public static IEnumerable<AnimationClip> build(int model)
    {
        if (ItemCategory.getCategory(model) == 7)
        {
            foreach (var clip in GunClips.build(model)) yield return clip;
            yield break;
        }
        foreach (string name in EquipAnimations.getAnimations(model))
        {
            float l = length(model, name);
            yield return name switch
            {
                "equip" => new AnimationClip(name, l, WrapMode.Once)
                    .Move(AvatarBones.VIEW_MODEL, (0, new Vector3(0, -0.35f, -0.1f)), (l, Vector3.Zero)),
                "drink" => toMouth(name, l),
                "swingWeak" or "swingStrong" => ToolModels.swing(name, l, name == "swingStrong"),
                "start" or "stop" => ToolModels.jolt(name, l),
                "use" => ItemCategory.getCategory(model) switch
                {
                    13 or 14 or 15 => toMouth(name, l),
                    0 or 2 or 3 or 4 or 5 => overHead(name, l),
                    _ => reach(name, l),
                },
                "startLook" => new AnimationClip(name, l, WrapMode.Once)
                    .Move(AvatarBones.VIEW_MODEL, (0, Vector3.Zero), (l, new Vector3(0, 0.12f, -0.2f))),
                "stopLook" => new AnimationClip(name, l, WrapMode.Once)
                    .Move(AvatarBones.VIEW_MODEL, (0, new Vector3(0, 0.12f, -0.2f)), (l, Vector3.Zero)),
                _ => reach(name, l),
            };
        }
    }

    private static readonly Vector3 right = AvatarClips.viewArmRest(1);
    private static readonly Vector3 rightTurn = AvatarClips.viewArmTurn(1);

    private static AnimationClip toMouth(string name, float l)
    {
        var mouth = right + new Vector3(-0.17f, 0.08f, -0.14f);
        var tilt = new Vector3(-38, 32, 0);
        return new AnimationClip(name, l, WrapMode.Once)
            .Move(AvatarBones.VIEW_RIGHT, (0, right), (l * 0.25f, mouth), (l * 0.5f, mouth + new Vector3(0, 0.02f, 0)),
                (l * 0.75f, mouth), (l, right))
            .Rotate(AvatarBones.VIEW_RIGHT, (0, rightTurn), (l * 0.25f, tilt), (l * 0.75f, tilt + new Vector3(-8, 0, 0)), (l, rightTurn));
    }

    private static AnimationClip overHead(string name, float l)
    {
        var up = new Vector3(0, 0.25f, -0.05f);
        return new AnimationClip(name, l, WrapMode.Once)
            .Move(AvatarBones.VIEW_MODEL, (0, Vector3.Zero), (l * 0.4f, up), (l * 0.6f, up), (l, Vector3.Zero))
            .Rotate(AvatarBones.VIEW_RIGHT, (0, rightTurn), (l * 0.4f, new Vector3(-60, 0, 0)), (l, rightTurn))
            .Rotate(AvatarBones.VIEW_LEFT, (0, AvatarClips.viewArmTurn(-1)), (l * 0.4f, new Vector3(-60, 0, 0)), (l, AvatarClips.viewArmTurn(-1)));
    }

    private static AnimationClip reach(string name, float l) =>
        new AnimationClip(name, l, WrapMode.Once)
            .Move(AvatarBones.VIEW_RIGHT, (0, right), (l * 0.4f, right + new Vector3(-0.05f, 0.04f, 0.15f)), (l, right))
            .Rotate(AvatarBones.VIEW_RIGHT, (0, rightTurn), (l * 0.4f, new Vector3(-15, -10, 20)), (l, rightTurn));
}
