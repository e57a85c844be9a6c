using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// Moves the local player's avatar and keeps the movement state others read. For now the avatar only falls to
/// the ground and stands there; walking comes with the controls.
/// </summary>
public partial class Movement : Behaviour
{
    public const float GRAVITY = 9.81f;

    /// <summary>The fastest fall, metres per second.</summary>
    public const float TERMINAL_SPEED = 50f;

    /// <summary>What a grounded avatar is pressed down with, so it stays on slopes and steps.</summary>
    public const float GROUND_PRESS = 1f;

    public static bool isGrounded = true;
    public static bool isMoving;
    public static bool isSprinting;
    public static bool isSwimming;
    public static bool isClimbing;
    public static bool isDriving;

    /// <summary>The vehicle the local player sits in, or none.</summary>
    public static GameObject? vehicle;

    /// <summary>The avatar's character controller.</summary>
    public static CharacterController? control;

    /// <summary>Metres per second, up positive.</summary>
    public static float verticalSpeed;

    protected override void Start()
    {
        control = GetComponent<CharacterController>();
        verticalSpeed = 0f;
    }

    protected override void Update()
    {
        if (control is null || vehicle is not null) return;
        verticalSpeed = isGrounded ? -GROUND_PRESS : Math.Max(verticalSpeed - GRAVITY * Time.DeltaTime, -TERMINAL_SPEED);
        control.Move(new System.Numerics.Vector3(0f, verticalSpeed * Time.DeltaTime, 0f));
        isGrounded = control.IsGrounded;
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        isGrounded = true;
        isMoving = isSprinting = isSwimming = isClimbing = isDriving = false;
        vehicle = null;
        control = null;
        verticalSpeed = 0f;
    }
}

/// <summary>The local player's posture: 0 standing, 1 crouching, 2 prone.</summary>
public partial class Stance : Behaviour
{
    public const int STANDING = 0;
    public const int CROUCHING = 1;
    public const int PRONE = 2;

    public static int state;

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => state = 0;
}

/// <summary>The local player's look, in degrees: pitch grows downward, lean is 15 to the left and -15 to the right.</summary>
public partial class Look : Behaviour
{
    public static float yaw, pitch, yawReal, pitchReal, lean;

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => yaw = pitch = yawReal = pitchReal = lean = 0f;
}
