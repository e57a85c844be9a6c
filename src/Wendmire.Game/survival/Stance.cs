using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The local player's posture: 0 standing, 1 crouching, 2 prone. It sizes the character motor to match, handles
/// the crouch and prone keys (held or toggled), stands the player up only where there is room, and publishes how
/// far creatures hear the player and how wide the aim spreads.
/// </summary>
public partial class Stance : Behaviour
{
    public const int STANDING = 0;
    public const int CROUCHING = 1;
    public const int PRONE = 2;

    /// <summary>Controller height per posture; the centre sits at half of it.</summary>
    public static readonly float[] HEIGHTS = [1.95f, 1.1f, 0.65f];

    /// <summary>Room to stand is looked for this high above the feet, and room to crouch from prone this high.</summary>
    public const float STAND_ROOM = 1.7f;
    public const float CROUCH_ROOM = 0.7f;
    public const float ROOM_RADIUS = 0.3f;

    /// <summary>What can keep a player from standing up: every layer but 1, 2, 4, 8, 9, 10, 12, 17, 20, 21, 22, 24, 26 and 27.</summary>
    public const int POSTURE_MASK = ~((1 << 1) | (1 << 2) | (1 << 4) | (1 << 8) | (1 << 9) | (1 << 10) | (1 << 12) | (1 << 17)
                                      | (1 << 20) | (1 << 21) | (1 << 22) | (1 << 24) | (1 << 26) | (1 << 27));

    public static int state;
    public static int range;
    public static float aim;
    public static float cross;

    private static readonly Collider[] overlaps = new Collider[16];

    private Skills? skills;

    internal static void resetStatics()
    {
        state = STANDING;
        range = 0;
        aim = cross = 0f;
    }

    protected override void Start()
    {
        resetStatics();
        skills = GetComponent<Skills>();
        state = -1;
        change(STANDING);
    }

    /// <summary>Takes a posture: the motor's size follows, and the model is lifted a hair so it does not sink in.</summary>
    public static void change(int newState)
    {
        if (newState == state) return;
        state = newState;
        if (Movement.control is { } control && (uint)newState < (uint)HEIGHTS.Length)
        {
            float h = HEIGHTS[newState];
            control.Height = h;
            control.Center = new Vector3(0, h / 2f, 0);
        }
        if (Player.model is { } model) model.Transform.Position += new Vector3(0, 0.01f, 0);
    }

    /// <summary>The noise range and aim spread of a situation, with the sneakybeaky skill value <paramref name="s"/>.</summary>
    public static (int range, float aim) noise(bool driving, bool sprinting, bool moving, int posture, float s)
    {
        if (driving) return (48, 10f);
        (int b, float a) = sprinting ? (32, 2f)
            : moving ? posture switch { CROUCHING => (16, 1.25f), PRONE => (8, 1f), _ => (24, 1.5f) }
            : posture switch { CROUCHING => (8, 0.75f), PRONE => (4, 0.5f), _ => (16, 1f) };
        return ((int)(b * (1f - 0.5f * s)), a);
    }

    protected override void Update() => step(Time.DeltaTime);

    public void step(float dt)
    {
        (range, aim) = noise(Movement.isDriving, Movement.isSprinting, Movement.isMoving, state, skills?.sneakybeaky ?? 0f);
        cross = Mathf.Lerp(cross, aim, 4f * dt);
        if (Transform.Position.Y < Ocean.level || Movement.isClimbing)
        {
            if (state != STANDING) change(STANDING);
            return;
        }
        if (!Movement.isGrounded || Movement.isDriving || !ControlsVisible.flag) return;

        if (InputButtons.getButtonDown(InputSettings.prone))
        {
            if (InputSettings.proneToggle && state == PRONE) standUp();
            else change(PRONE);
        }
        else if (!InputSettings.proneToggle && state == PRONE && !InputButtons.getButton(InputSettings.prone))
        {
            standUp();
        }

        if (InputButtons.getButtonDown(InputSettings.crouch))
        {
            if (InputSettings.crouchToggle && state == CROUCHING) standUp();
            else if (state != PRONE || roomAt(CROUCH_ROOM)) change(CROUCHING);
        }
        else if (!InputSettings.crouchToggle && state == CROUCHING && !InputButtons.getButton(InputSettings.crouch))
        {
            standUp();
        }
    }

    private void standUp()
    {
        if (roomAt(STAND_ROOM)) change(STANDING);
    }

    /// <summary>No collider of the posture mask (other than the player's own) within reach of a point this high above the feet.</summary>
    public bool roomAt(float height)
    {
        int count = Physics.OverlapSphereNonAlloc(Transform.Position + new Vector3(0, height, 0), ROOM_RADIUS, overlaps, POSTURE_MASK);
        for (int i = 0; i < count; i++)
            if (overlaps[i] is { } c && !c.Transform.IsChildOf(Transform)) return false;
        return true;
    }
}
