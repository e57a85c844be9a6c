using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The local player's movement state, which others read. Nothing moves the avatar by input yet.</summary>
public partial class Movement : Behaviour
{
    public static bool isGrounded = true;
    public static bool isMoving;
    public static bool isSprinting;
    public static bool isSwimming;
    public static bool isClimbing;
    public static bool isDriving;

    /// <summary>The vehicle the local player sits in, or none.</summary>
    public static GameObject? vehicle;
}

/// <summary>The local player's posture: 0 standing, 1 crouching, 2 prone.</summary>
public partial class Stance : Behaviour
{
    public const int STANDING = 0;
    public const int CROUCHING = 1;
    public const int PRONE = 2;

    public static int state;
}

/// <summary>The local player's look, in degrees: pitch grows downward, lean is 15 to the left and -15 to the right.</summary>
public partial class Look : Behaviour
{
    public static float yaw, pitch, yawReal, pitchReal, lean;
}
