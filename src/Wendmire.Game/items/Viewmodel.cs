using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The local player's first-person arms: the one-shot clips held items ask for, the idle clips of empty hands,
/// the bob of walking, the sway of the look, the mirror of the arm setting, the tremble at low health, and the
/// sleeves coloured from the worn shirt over the skin.
/// </summary>
public class Viewmodel : Behaviour
{
    /// <summary>Cross-fade of the arms' clips.</summary>
    public const float FADE = 0.15f;

    public const int TEXTURE_SIZE = 64;

    /// <summary>The first-person rig the arms hang from.</summary>
    public static GameObject? view;

    /// <summary>The arms: the clip player the held items add their clips to, and the arm chains they hang on.</summary>
    public static GameObject? model;

    public static string pendingClip = "";
    public static float pendingSince = float.MaxValue;
    public static float bobX, bobY;
    public static float swayPitch, swayRoll;
    public static float offset_x, offset_y, offset_z;

    /// <summary>The arm texture made last: the shirt's sleeves over the skin.</summary>
    public static Texture2D? texture;

    private static Animation? animation;
    private Vector3 rest;
    private Vector3 placed;

    internal static void resetStatics()
    {
        view = model = null;
        animation = null;
        supported = null;
        aimTurn = 0f;
        straightened = false;
        texture = null;
        pendingClip = "";
        pendingSince = float.MaxValue;
        bobX = bobY = swayPitch = swayRoll = 0f;
        offset_x = offset_y = offset_z = 0f;
    }

    /// <summary>The arms' clip player; none before the arms exist.</summary>
    public static Animation? clips => animation is not null && !animation.IsDestroyed ? animation : null;

    /// <summary>The length of one of the arms' clips; 0 when the arms have no clip of that name.</summary>
    public static float length(string clip) => clips?.Length(clip) ?? 0f;

    protected override void Start()
    {
        view = Transform.Parent?.GameObject;
        model = GameObject;
        animation = GetComponent<Animation>();
        rest = placed = Transform.LocalPosition;
        // The arms' x axis runs across the body, so this mirror swaps the hands for the other arm setting.
        Transform.LocalScale = PlayerSettings.arm ? new Vector3(-1, 1, 1) : Vector3.One;
        pendingClip = "";
        pendingSince = float.MaxValue;
        bobX = bobY = swayPitch = swayRoll = offset_x = offset_y = offset_z = 0f;
        wear();
    }

    /// <summary>Asks for a one-shot clip; asking again for the one pending neither restarts nor extends it.</summary>
    public static void play(string name)
    {
        if (name == pendingClip) return;
        pendingClip = name;
        pendingSince = Time.RealtimeSinceStartup;
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        bool dead = Player.life is { dead: true };
        choose(now, dead);
        float dt = Time.DeltaTime;
        (bobX, bobY) = bob(now, Movement.isMoving, Movement.aiming, Stance.state, Movement.isSprinting);
        bool input = ControlsVisible.flag;
        float inX = input ? Movement.input_x : 0f, inY = input ? Movement.input_y : 0f;
        if (Movement.isDriving)
        {
            swayRoll = Mathf.Lerp(swayRoll, inX * 15f, dt * 4f);
            placed = rest + new Vector3(0f, -2f * MathF.Abs(Look.rear), Look.rear);
            Transform.LocalRotation = VectorMath.Euler(-Look.pitch, -Look.yaw, swayRoll);
        }
        else
        {
            float k = Movement.aiming ? 0.05f : 5f;
            bool grounded = Movement.isGrounded;
            swayPitch = Mathf.Lerp(swayPitch, inY * k + (grounded ? 0f : 10f), dt * 4f);
            swayRoll = Mathf.Lerp(swayRoll, inX * k, dt * 4f);
            var target = rest + new Vector3(bobX + offset_x, bobY + offset_y + (grounded ? 0f : 0.05f), offset_z);
            placed = Vector3.Lerp(placed, target, Math.Clamp(dt * 16f, 0f, 1f));
            Transform.LocalRotation = VectorMath.Euler(swayPitch, 0f, swayRoll);
        }
        var shake = tremble(Player.life?.health ?? Life.MAX, HUDGame.painkilled,
            GameRandom.Range(-0.005f, 0.005f), GameRandom.Range(-0.005f, 0.005f));
        Transform.LocalPosition = placed + new Vector3(shake.X, shake.Y, 0f);
    }

    /// <summary>The point of a held item the free hand takes hold of: a long gun's fore-end, a tool's handle low down.</summary>
    public const string SUPPORT = "support";

    /// <summary>Where the free arm's elbow hangs while its hand holds the item, in the arms' frame: low and in, below the view.</summary>
    public static readonly Vector3 SUPPORT_ELBOW = new(-0.1f, -0.24f, -0.02f);

    // After the clips have posed the arms: the free hand goes where the held item's second hold is now.
    protected override void LateUpdate()
    {
        aimTurn = Mathf.MoveTowards(aimTurn, Gun.aiming ? 1f : 0f, Time.DeltaTime / AIM_TURN);
        straighten(Transform, aimTurn);
        support(Transform);
    }

    /// <summary>How long the holding arm takes to bring a raised gun in line with the eye (its aim clip's length).</summary>
    public const float AIM_TURN = 0.2f;

    private static float aimTurn;

    /// <summary>
    /// Turns the arm that holds the item so the item points where the eye looks, by <paramref name="k"/> from the
    /// way the clips hold it: at the hip a gun points a little in and up, raised to the eye it lies along the line
    /// of sight, so its sight and its barrel line up on the centre.
    /// </summary>
    public static void straighten(Transform rig, float k)
    {
        if (Equipment.model is null || (k <= 0f && !straightened)) return;
        float side = Character.leftHanded(Equipment.id) ? -1f : 1f;
        if (rig.Find(side < 0 ? AvatarBones.VIEW_LEFT : AvatarBones.VIEW_RIGHT) is not { } arm) return;
        // No gun clip turns the holding arm, so its turn at rest is the one to come back to.
        arm.LocalRotation = Quaternion.Slerp(VectorMath.Euler(AvatarClips.viewArmTurn(side)), Quaternion.Identity, k);
        straightened = k > 0f;
    }

    private static bool straightened;

    /// <summary>
    /// Puts the free hand on the held item's second hold, its forearm reaching there from low down: the item's
    /// hand swings and the clips move the whole, and the other hand goes with them. A clip that moves the free
    /// arm itself (a reload's reach for the well) has it meanwhile.
    /// </summary>
    public static void support(Transform rig)
    {
        if (Equipment.model?.Transform.Find(HeldModels.MODEL + "/" + SUPPORT) is not { } hold)
        {
            if (supported is { } left) letGo(rig, left);
            return;
        }
        float side = Character.leftHanded(Equipment.id) ? 1f : -1f;
        string path = side < 0 ? AvatarBones.VIEW_LEFT : AvatarBones.VIEW_RIGHT;
        if (rig.Find(path) is not { Parent: { } body } arm || arm.Find(AvatarBody.GRIP) is not { } palm) return;
        if (pendingClip.Length > 0 && clips?.GetClip(pendingClip) is { } clip && clip.Animates(path)) return;
        var target = body.InverseTransformPoint(hold.Position);
        var elbow = SUPPORT_ELBOW with { X = SUPPORT_ELBOW.X * -side };
        var turn = VectorMath.LookRotation(target - elbow, Vector3.UnitY);
        arm.LocalRotation = turn;
        arm.LocalPosition = target - Vector3.Transform(palm.LocalPosition, turn);
        supported = path;
    }

    /// <summary>The arm whose hand holds the item's second hold, until it goes back to rest.</summary>
    private static string? supported;

    private static void letGo(Transform rig, string path)
    {
        supported = null;
        if (rig.Find(path) is not { } arm) return;
        float side = path == AvatarBones.VIEW_LEFT ? -1f : 1f;
        arm.LocalPosition = AvatarClips.viewArmRest(side);
        arm.LocalRotation = VectorMath.Euler(AvatarClips.viewArmTurn(side));
    }

    /// <summary>The clip the arms show this frame: driving, death, a pending one-shot, or the idle of empty hands.</summary>
    private static void choose(float now, bool dead)
    {
        if (clips is not { } arms) return;
        if (Movement.isDriving)
        {
            arms.CrossFade("drive", FADE);
            return;
        }
        if (dead)
        {
            arms.CrossFade("standIdle", FADE);
            return;
        }
        if (pendingClip.Length > 0)
        {
            if (!arms.Has(pendingClip) || arms.Length(pendingClip) <= now - pendingSince) pendingClip = "";
            else
            {
                arms.Play(pendingClip);
                return;
            }
        }
        if (Equipment.model is not null) return;
        string idle = emptyHands(Movement.isMoving, Movement.isClimbing, Movement.isSwimming, Stance.state);
        if (!arms.CrossFade(idle, FADE)) arms.CrossFade("standIdle", FADE);
    }

    /// <summary>The empty hands' clip for how the player moves.</summary>
    public static string emptyHands(bool moving, bool climbing, bool swimming, int stance)
    {
        string motion = moving ? "Move" : "Idle";
        if (climbing) return "ladder" + motion;
        if (swimming) return "swim" + motion;
        if (stance == Stance.PRONE) return "prone" + motion;
        return "standIdle";
    }

    /// <summary>The walking bob at real time <paramref name="t"/>: side and (never upward) vertical offsets.</summary>
    public static (float x, float y) bob(float t, bool moving, bool aiming, int stance, bool sprinting)
    {
        if (!moving) return (0f, 0f);
        var (f, a, v) = aiming ? (5f, 0.001f, 0.002f)
            : stance == Stance.CROUCHING ? (5f, 0.025f, 0.05f)
            : stance == Stance.PRONE ? (3f, 0.0125f, 0.025f)
            : sprinting ? (9f, 0.1f, 0.2f)
            : (7f, 0.05f, 0.1f);
        float s = MathF.Sin(t * f);
        return (s * a, -MathF.Abs(s * v));
    }

    /// <summary>
    /// The low-health shake of one frame from two draws in [-0.005, 0.005]: none at 25 health or more or under a
    /// painkiller, the whole draw at 0.
    /// </summary>
    public static Vector2 tremble(int health, bool painkilled, float r1, float r2)
    {
        if (painkilled || health > 24) return Vector2.Zero;
        float f = 1f - health / 25f;
        return new Vector2(r1 * f, r2 * f);
    }

    /// <summary>Rebuilds the arms' texture from the worn shirt and the skin colour.</summary>
    public static void wear()
    {
        var clothes = Player.clothes;
        int shirt = clothes?.shirt ?? -1;
        var skin = SkinColors.getColor(clothes?.skinColor ?? 0);
        var shirtTexture = shirt != -1 ? Resources.Load<Texture2D>(BodyTexture.SHIRTS + shirt.ToString(System.Globalization.CultureInfo.InvariantCulture)) : null;
        texture = armTexture(shirtTexture, skin);
        if (model is not null) BodyTexture.dress(model.Transform, texture, skin);
    }

    /// <summary>The shirt's pixels where they are not pure white, the skin everywhere else.</summary>
    public static Texture2D armTexture(Texture2D? shirt, Color skin)
    {
        var made = new Texture2D(TEXTURE_SIZE, TEXTURE_SIZE, "texture") { FilterMode = FilterMode.Point };
        var skin32 = skin.ToColor32();
        for (int x = 0; x < TEXTURE_SIZE; x++)
            for (int y = 0; y < TEXTURE_SIZE; y++)
            {
                var p = shirt?.GetPixel(x, y);
                made.SetPixel(x, y, p is { } c && !BodyTexture.isWhite(c) ? c : skin32);
            }
        made.Apply();
        return made;
    }
}
