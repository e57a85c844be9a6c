using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// Which limb a hit body part is, and whose body it belongs to. Every body is root / figure / "character" /
/// "skeleton" / bones, one collider per bone named for its part.
/// </summary>
public static class HitZones
{
    public const string SKELETON = "skeleton";

    /// <summary>Bones between the skeleton and the root: the figure and its "character".</summary>
    private const int ABOVE_SKELETON = 3;

    /// <summary>The limb class of a body part by its name (case-sensitive); -1 for any other name.</summary>
    public static int getLimb(GameObject part) => getLimb(part.Name);

    public static int getLimb(string name) => name switch
    {
        "leftLegLower" or "rightLegLower" => 0,
        "leftLegUpper" or "rightLegUpper" or "backLeft" or "backRight" => 1,
        "leftArmLower" or "rightArmLower" => 2,
        "leftArmUpper" or "rightArmUpper" or "frontLeft" or "frontRight" => 3,
        "neck" or "skull" => 4,
        "spine" or "back" => 5,
        _ => -1,
    };

    /// <summary>
    /// The body a part belongs to: the root three steps above its skeleton. Climbing to the skeleton rather than
    /// a fixed count per bone keeps a figure whose legs hang straight from the skeleton (without hip bones) right.
    /// </summary>
    public static GameObject? getOwner(GameObject part)
    {
        if (getLimb(part.Name) < 0) return null;
        var t = part.Transform.Parent;
        for (int guard = 0; t is not null && guard < 8; guard++, t = t.Parent)
        {
            if (t.Name != SKELETON) continue;
            for (int up = 0; up < ABOVE_SKELETON && t is not null; up++) t = t.Parent;
            return t?.GameObject;
        }
        return null;
    }

    /// <summary>
    /// The bones of a humanoid figure that take hits, each with the capsule that stands for it: centre along the
    /// bone (downward from its joint), radius and length.
    /// </summary>
    public static readonly IReadOnlyList<(string path, Vector3 center, float radius, float height)> humanoidParts =
    [
        (AvatarBones.SPINE, new Vector3(0, 0.22f, 0), 0.2f, 0.5f),
        // The head rides on the neck: one volume from the collar to the crown.
        (AvatarBones.NECK, new Vector3(0, 0.16f, 0), 0.13f, 0.38f),
        (AvatarBones.LEFT_ARM_UPPER, new Vector3(0, -0.14f, 0), 0.07f, 0.34f),
        (AvatarBones.RIGHT_ARM_UPPER, new Vector3(0, -0.14f, 0), 0.07f, 0.34f),
        (AvatarBones.LEFT_ARM_LOWER, new Vector3(0, -0.15f, 0), 0.06f, 0.36f),
        (AvatarBones.RIGHT_ARM_LOWER, new Vector3(0, -0.15f, 0), 0.06f, 0.36f),
        (AvatarBones.LEFT_LEG_UPPER, new Vector3(0, -0.21f, 0), 0.1f, 0.48f),
        (AvatarBones.RIGHT_LEG_UPPER, new Vector3(0, -0.21f, 0), 0.1f, 0.48f),
        (AvatarBones.LEFT_LEG_LOWER, new Vector3(0, -0.22f, 0), 0.08f, 0.5f),
        (AvatarBones.RIGHT_LEG_LOWER, new Vector3(0, -0.22f, 0), 0.08f, 0.5f),
    ];

    /// <summary>
    /// Puts a trigger capsule on every hit bone under a figure's "character", so shots and blows find the limb;
    /// triggers, so the bodies block no one's walk.
    /// </summary>
    public static void addHumanoidColliders(Transform character, string tag, int layer)
    {
        foreach (var (path, center, radius, height) in humanoidParts)
        {
            if (character.Find(path) is not { } bone) continue;
            bone.GameObject.Tag = tag;
            bone.GameObject.Layer = layer;
            var capsule = bone.GameObject.AddComponent<CapsuleCollider>();
            capsule.IsTrigger = true;
            capsule.Center = center;
            capsule.Radius = radius;
            capsule.Height = height;
            capsule.Direction = CapsuleDirection.Y;
            capsule.MaterialName = "flesh (instance)";
        }
    }
}
