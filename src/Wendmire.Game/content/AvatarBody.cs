using System.Numerics;
using Wendmire.Engine;
using static Wendmire.Game.AvatarBones;

namespace Wendmire.Game;

/// <summary>
/// The bodies players wear: a jointed figure of boxes, capsules and spheres about 1.8 m tall. The head, hands, neck
/// and the "model" skin share one material per body, so painting it colours all of the skin; clothes and hair
/// have their own. A player's origin is on the ground between the feet (<see cref="FEET"/>), where its character
/// controller stands; the figure itself is built around the middle of a 2 m body, <see cref="FIGURE_FEET"/> above its feet.
/// </summary>
public static class AvatarBody
{
    /// <summary>Height of the feet above a player's origin.</summary>
    public const float FEET = 0f;

    /// <summary>Height of the feet in the figure's own frame.</summary>
    public const float FIGURE_FEET = -1f;
    public const string FIRST_PERSON = "firstPerson";
    public const string THIRD_PERSON = "thirdPerson";
    public const string CHARACTER = "character";
    public const string NAV = "nav";
    public const string CAMERA = FIRST_PERSON + "/camera";
    public const string VIEW_CAMERA = CAMERA + "/viewcamera";
    public const string SCOPE_CAMERA = CAMERA + "/scopecamera";
    public const string VIEWMODEL = CAMERA + "/viewmodel";
    public const string THIRD_CHARACTER = THIRD_PERSON + "/" + CHARACTER;
    public const string SKELETON_PATH = THIRD_CHARACTER + "/" + AvatarBones.SKELETON;
    public const string SPINE = THIRD_CHARACTER + "/" + AvatarBones.SPINE;
    public const string MODEL = THIRD_CHARACTER + "/" + AvatarBones.MODEL;

    /// <summary>Names of the parts painted with the hair and face materials.</summary>
    public const string HAIR = "hair";
    public const string EYES = "eyes";

    /// <summary>The point of a first-person arm a held item hangs from.</summary>
    public const string GRIP = "grip";

    /// <summary>Names of the materials a body texture is shown on.</summary>
    public const string SKIN = "skin", SHIRT = "shirt", TROUSERS = "trousers";

    public const float EYE_HEIGHT = 1.75f;

    /// <summary>Where the first-person rig rests before the eye, in the camera's space.</summary>
    public static readonly Vector3 VIEWMODEL_REST = new(0, -0.3f, 0.35f);
    public const float FIELD_OF_VIEW = 70f;

    private static readonly Color shirt = new(0.28f, 0.36f, 0.46f);
    private static readonly Color trousers = new(0.25f, 0.23f, 0.2f);
    private static readonly Color shoes = new(0.13f, 0.1f, 0.08f);
    private static readonly Color skinDefault = new(0.87f, 0.72f, 0.6f);

    /// <summary>Eye colours a face index picks from: brown, blue, green, grey, dark.</summary>
    private static readonly Color[] eyeColors =
        [new(0.3f, 0.18f, 0.1f), new(0.2f, 0.35f, 0.6f), new(0.25f, 0.42f, 0.25f), new(0.42f, 0.45f, 0.48f), new(0.08f, 0.06f, 0.05f)];

    private static readonly Mesh unitBox = MeshFactory.Cube(1f);
    private static readonly Mesh unitSphere = MeshFactory.Sphere(0.5f, 16, 12);
    private static readonly Mesh limb = MeshFactory.Capsule(0.5f, 2f, 12, 4);

    /// <summary>
    /// Past this the round parts are drawn with a quarter of their faces: a body there is under sixty pixels
    /// tall and a limb a few across, where the facets no longer show, and a full room of bodies in view would
    /// otherwise cost some four thousand triangles each.
    /// </summary>
    public const float FAR_REACH = 20f;

    /// <summary>The eyes and the nose are not drawn beyond this.</summary>
    public const float DETAIL_REACH = 30f;

    private static readonly Mesh farSphere = MeshFactory.Sphere(0.5f, 8, 6);
    private static readonly Mesh farLimb = MeshFactory.Capsule(0.5f, 2f, 6, 2);

    /// <summary>
    /// Past this every part is an eight-cornered box: a body there stands under twenty pixels tall and a limb is
    /// a pixel or two across, where a ball, a capsule and a box cover the same pixels, and a round part's faces
    /// cost eight times a box's.
    /// </summary>
    public const float BOXED_REACH = 60f;

    /// <summary>
    /// The boxes for the round parts, of about the pixels the round ones cover on average from any side (a box's
    /// side shows more than a ball's width across).
    /// </summary>
    private static readonly Mesh boxedBall = MeshFactory.CornerBox(new Vector3(0.72f)),
        boxedLimb = MeshFactory.CornerBox(new Vector3(0.73f, 1.8f, 0.73f)),
        boxedBox = MeshFactory.CornerBox(Vector3.One);

    /// <summary>The lighter stand-ins for the distance of a part's mesh, or null when it has none.</summary>
    private static MeshLod? distant(Mesh mesh, bool detail)
    {
        var far = mesh == unitSphere ? farSphere : mesh == limb ? farLimb : mesh;
        if (detail) return new MeshLod([mesh, far, null], [FAR_REACH, DETAIL_REACH]);
        var boxed = mesh == unitSphere ? boxedBall : mesh == limb ? boxedLimb : mesh == unitBox ? boxedBox : null;
        if (boxed is null) return null;
        return far == mesh ? new MeshLod([mesh, boxed], [BOXED_REACH]) : new MeshLod([mesh, far, boxed], [FAR_REACH, BOXED_REACH]);
    }

    /// <summary>The materials of one body.</summary>
    private sealed class Paints
    {
        public readonly Material skin = new(ShaderKind.Lit, skinDefault, SKIN);
        public readonly Material hair = new(ShaderKind.Lit, new Color(0.2f, 0.15f, 0.1f), HAIR);
        public readonly Material eyes = new(ShaderKind.Lit, eyeColors[0], EYES);
        public readonly Material shirt = new(ShaderKind.Lit, AvatarBody.shirt, SHIRT);
        public readonly Material trousers = new(ShaderKind.Lit, AvatarBody.trousers, TROUSERS);
        public readonly Material shoes = new(ShaderKind.Lit, AvatarBody.shoes, "shoes");
    }


    /// <summary>
    /// Builds a player's body under <paramref name="root"/>: the first-person camera and arms, the third-person
    /// figure and the navigation marker, all three inactive until the game picks a view.
    /// </summary>
    public static void buildPlayer(GameObject root)
    {
        var paints = new Paints();
        var firstPerson = child(root.Transform, FIRST_PERSON, Vector3.Zero, active: false);
        buildFirstPerson(firstPerson, paints);

        var thirdPerson = child(root.Transform, THIRD_PERSON, new Vector3(0, FEET - FIGURE_FEET, 0), active: false);
        var character = buildFigure(thirdPerson, paints);
        var animation = character.GameObject.AddComponent<Animation>();
        AvatarClips.addAll(animation);

        child(root.Transform, NAV, Vector3.Zero, active: false);
    }

    /// <summary>A body lying dead on its back, its origin on the ground under the hips.</summary>
    public static void buildCorpse(GameObject root)
    {
        var character = buildFigure(root.Transform, new Paints());
        character.LocalPosition = new Vector3(0, -FIGURE_FEET, 0);
        AvatarClips.poseDead(character);
    }

    /// <summary>A standing figure for a preview, its feet on the origin of <paramref name="root"/>.</summary>
    public static void buildStanding(GameObject root)
    {
        var character = buildFigure(root.Transform, new Paints());
        character.LocalPosition = new Vector3(0, FEET - FIGURE_FEET, 0);
    }

    /// <summary>Colours a body built here: its skin, its hair, and its eyes by face.</summary>
    public static void paint(GameObject bodyRoot, Color skin, Color hair, int face)
    {
        var model = bodyRoot.Transform.Find(MODEL) ?? bodyRoot.Transform.Find(CHARACTER + "/" + AvatarBones.MODEL);
        if (model?.GetComponent<MeshRenderer>()?.Material is not { } skinMaterial)
        {
            Log.Warn("Avatar", $"'{bodyRoot.Name}' has no body to paint.");
            return;
        }
        skinMaterial.Color = skin;
        var head = model.Parent!.Find(HEAD);
        if (head?.Find(HAIR)?.GetComponent<MeshRenderer>()?.Material is { } hairMaterial) hairMaterial.Color = hair;
        if (head?.Find(EYES + "L")?.GetComponent<MeshRenderer>()?.Material is { } eyeMaterial)
            eyeMaterial.Color = eyeColors[(int)((uint)face % (uint)eyeColors.Length)];
    }

    private static void buildFirstPerson(Transform firstPerson, Paints paints)
    {
        var cameraObject = child(firstPerson, "camera", new Vector3(0, EYE_HEIGHT, 0));
        cameraObject.GameObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.GameObject.AddComponent<Camera>();
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 2000f;
        camera.FieldOfView = FIELD_OF_VIEW;
        cameraObject.GameObject.AddComponent<AudioListener>();

        var view = child(cameraObject, "viewcamera", Vector3.Zero).GameObject.AddComponent<Camera>();
        view.Enabled = false;
        view.Depth = 1;
        view.FieldOfView = FIELD_OF_VIEW;
        view.NearClipPlane = 0.02f;
        var scope = child(cameraObject, "scopecamera", Vector3.Zero).GameObject.AddComponent<Camera>();
        scope.Enabled = false;
        scope.FieldOfView = FIELD_OF_VIEW;

        var viewmodel = child(cameraObject, "viewmodel", VIEWMODEL_REST);
        var model = child(viewmodel, VIEW_MODEL, Vector3.Zero);
        foreach (float side in (float[])[-1, 1])
        {
            var arm = child(model, side < 0 ? "leftArm" : "rightArm", AvatarClips.viewArmRest(side));
            arm.LocalRotation = VectorMath.Euler(AvatarClips.viewArmTurn(side));
            part(arm, "sleeve", limb, paints.shirt, new Vector3(0, 0, 0.06f), new Vector3(0.095f, 0.11f, 0.09f), new Vector3(90, 0, 0));
            part(arm, "forearm", limb, paints.skin, new Vector3(0, 0, 0.25f), new Vector3(0.072f, 0.13f, 0.066f), new Vector3(90, 0, 0));
            part(arm, "hand", unitBox, paints.skin, new Vector3(-0.005f * side, 0.01f, 0.4f), new Vector3(0.078f, 0.068f, 0.095f), new Vector3(-8, 0, 12 * side));
            // Where a held item hangs: in the palm, unscaled, so the item keeps its own size.
            child(arm, GRIP, new Vector3(-0.005f * side, 0.02f, 0.42f));
        }
        AvatarClips.addFirstPerson(viewmodel.GameObject.AddComponent<Animation>());
    }

    /// <summary>The jointed figure under a "character" object: bones carrying their parts, and the skin model.</summary>
    private static Transform buildFigure(Transform parent, Paints paints)
    {
        var character = child(parent, CHARACTER, Vector3.Zero);
        character.LocalRotation = AvatarPose.turn;
        var hips = child(character, AvatarBones.SKELETON, AvatarPose.hipsPosition(AvatarClips.HIPS));
        hips.LocalRotation = AvatarPose.hipsRotation(Vector3.Zero);
        part(hips, "hips", unitBox, paints.trousers, new Vector3(0, 0.01f, 0), new Vector3(0.36f, 0.2f, 0.22f));

        var spine = child(hips, "spine", new Vector3(0, 0.08f, 0));
        part(spine, "torso", unitBox, paints.shirt, new Vector3(0, 0.2f, 0), new Vector3(0.38f, 0.4f, 0.21f));
        part(spine, "chest", limb, paints.shirt, new Vector3(0, 0.33f, 0), new Vector3(0.22f, 0.21f, 0.22f), new Vector3(0, 0, 90));

        var neck = child(spine, "neck", new Vector3(0, 0.45f, 0));
        part(neck, "throat", limb, paints.skin, new Vector3(0, 0.05f, 0), new Vector3(0.11f, 0.07f, 0.11f));
        var head = child(neck, "head", new Vector3(0, 0.1f, 0));
        part(head, "skull", unitSphere, paints.skin, new Vector3(0, 0.07f, 0), new Vector3(0.2f, 0.24f, 0.22f));
        part(head, "nose", unitBox, paints.skin, new Vector3(0, 0.05f, 0.11f), new Vector3(0.03f, 0.05f, 0.04f));
        part(head, HAIR, unitSphere, paints.hair, new Vector3(0, 0.125f, -0.012f), new Vector3(0.215f, 0.17f, 0.235f));
        part(head, EYES + "L", unitSphere, paints.eyes, new Vector3(-0.04f, 0.085f, 0.096f), new Vector3(0.032f));
        part(head, EYES + "R", unitSphere, paints.eyes, new Vector3(0.04f, 0.085f, 0.096f), new Vector3(0.032f));

        foreach (float side in (float[])[-1, 1])
        {
            string s = side < 0 ? "left" : "right";
            var shoulder = child(spine, s + "Shoulder", new Vector3(0.1f * side, 0.4f, 0));
            part(shoulder, "shoulderPad", unitSphere, paints.shirt, new Vector3(0.14f * side, -0.01f, 0), new Vector3(0.13f));
            var upper = child(shoulder, s + "ArmUpper", new Vector3(0.15f * side, 0, 0));
            part(upper, "upperArm", limb, paints.shirt, new Vector3(0, -0.14f, 0), new Vector3(0.11f, 0.17f, 0.11f));
            var lower = child(upper, s + "ArmLower", new Vector3(0, -0.3f, 0));
            part(lower, "forearm", limb, paints.shirt, new Vector3(0, -0.12f, 0), new Vector3(0.095f, 0.15f, 0.095f));
            var hand = child(lower, s + "Hand", new Vector3(0, -0.26f, 0));
            part(hand, "palm", unitBox, paints.skin, new Vector3(0, -0.07f, 0), new Vector3(0.05f, 0.15f, 0.09f));

            var thigh = child(hips, s + "LegUpper", new Vector3(0.1f * side, -0.03f, 0));
            part(thigh, "thigh", limb, paints.trousers, new Vector3(0, -0.21f, 0), new Vector3(0.16f, 0.25f, 0.16f));
            var shin = child(thigh, s + "LegLower", new Vector3(0, -0.43f, 0));
            part(shin, "shin", limb, paints.trousers, new Vector3(0, -0.2f, 0), new Vector3(0.125f, 0.23f, 0.125f));
            var foot = child(shin, s + "Foot", new Vector3(0, -0.41f, 0));
            part(foot, "shoe", unitBox, paints.shoes, new Vector3(0, -0.035f, 0.05f), new Vector3(0.11f, 0.09f, 0.26f));
        }

        // The skin under the clothes; the clips key it with the hips so it stays inside the trousers.
        var model = child(character, AvatarBones.MODEL, AvatarPose.hipsPosition(AvatarClips.HIPS));
        model.LocalRotation = hips.LocalRotation;
        var renderer = model.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = hipsCore;
        // Inside the trousers but for a sway of the hips: not worth its corners from where the parts are boxes.
        renderer.Lod = new MeshLod([hipsCore, null], [BOXED_REACH]);
        renderer.Material = paints.skin;
        return character;
    }

    /// <summary>The hips' skin core, a little smaller than the trousers around it.</summary>
    private static readonly Mesh hipsCore = MeshFactory.Box(new Vector3(0.34f, 0.18f, 0.2f));

    private static Transform child(Transform parent, string name, Vector3 at, bool active = true)
    {
        var go = new GameObject(name);
        // Inactive before anything is added, so no camera or clip player under it wakes up at build.
        if (!active) go.SetActive(false);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    private static void part(Transform bone, string name, Mesh mesh, Material material, Vector3 at, Vector3 size, Vector3? euler = null)
    {
        var t = child(bone, name, at);
        t.LocalScale = size;
        if (euler is { } e) t.LocalRotation = VectorMath.Euler(e);
        var r = t.GameObject.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Lod = distant(mesh, detail: name.StartsWith(EYES) || name == "nose");
        r.Material = material;
    }
}
