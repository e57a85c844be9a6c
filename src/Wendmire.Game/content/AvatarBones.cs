namespace Wendmire.Game;

/// <summary>Bone paths of a body, below its "character" object, as the clips and the game name them.</summary>
public static class AvatarBones
{
    public const string SKELETON = "skeleton";
    public const string SPINE = SKELETON + "/spine";
    public const string NECK = SPINE + "/neck";
    public const string HEAD = NECK + "/head";
    public const string LEFT_SHOULDER = SPINE + "/leftShoulder";
    public const string LEFT_ARM_UPPER = LEFT_SHOULDER + "/leftArmUpper";
    public const string LEFT_ARM_LOWER = LEFT_ARM_UPPER + "/leftArmLower";
    public const string LEFT_HAND = LEFT_ARM_LOWER + "/leftHand";
    public const string RIGHT_SHOULDER = SPINE + "/rightShoulder";
    public const string RIGHT_ARM_UPPER = RIGHT_SHOULDER + "/rightArmUpper";
    public const string RIGHT_ARM_LOWER = RIGHT_ARM_UPPER + "/rightArmLower";
    public const string RIGHT_HAND = RIGHT_ARM_LOWER + "/rightHand";
    public const string LEFT_LEG_UPPER = SKELETON + "/leftLegUpper";
    public const string LEFT_LEG_LOWER = LEFT_LEG_UPPER + "/leftLegLower";
    public const string LEFT_FOOT = LEFT_LEG_LOWER + "/leftFoot";
    public const string RIGHT_LEG_UPPER = SKELETON + "/rightLegUpper";
    public const string RIGHT_LEG_LOWER = RIGHT_LEG_UPPER + "/rightLegLower";
    public const string RIGHT_FOOT = RIGHT_LEG_LOWER + "/rightFoot";

    /// <summary>The body's skin under the clothes; it rides with the hips, so every clip keys it like them.</summary>
    public const string MODEL = "model";

    public static readonly IReadOnlyList<string> all =
    [
        SKELETON, SPINE, NECK, HEAD,
        LEFT_SHOULDER, LEFT_ARM_UPPER, LEFT_ARM_LOWER, LEFT_HAND,
        RIGHT_SHOULDER, RIGHT_ARM_UPPER, RIGHT_ARM_LOWER, RIGHT_HAND,
        LEFT_LEG_UPPER, LEFT_LEG_LOWER, LEFT_FOOT,
        RIGHT_LEG_UPPER, RIGHT_LEG_LOWER, RIGHT_FOOT,
    ];

    /// <summary>First-person arms, below "viewmodel".</summary>
    public const string VIEW_MODEL = "model";
    public const string VIEW_LEFT = VIEW_MODEL + "/leftArm";
    public const string VIEW_RIGHT = VIEW_MODEL + "/rightArm";
}
