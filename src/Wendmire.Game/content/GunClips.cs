/*
 * Builds the keyframed first-person clips of one gun. The build method takes the gun's clip names
 * from EquipAnimations, asks length for each duration, and fills the clip with position and
 * rotation keys on the whole view model or on a single arm. Key times are zero, the full duration
 * or a fraction of it, so changing a length stretches the motion with it. Poses shared by paired
 * clips are kept in fields: startAim must end on the pose where stopAim and shootAim begin, or the
 * gun would jump between them.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Content;

/// <summary>
/// The first-person arm clips of the guns, and their lengths: a reload lasts as long as its clip, so a pistol's
/// magazine change is quick, a rifle's slower, and a shotgun or bow takes a single round in a moment.
/// </summary>
public static class GunClips
{
    /// <summary>
    /// The same four ids as the pistol test in GunModels; a new pistol has to be added to both.
    /// </summary>
    private static bool pistol(int id) => id is 7001 or 7006 or 7010 or 7018;
    private static bool loose(int id) => id is 7002 or 7004 or 7005 or 7014 or 7016;

    /// <summary>
    /// Seconds for a clip. The loose test comes first in a reload, then pistol, then the single id
    /// 7007: 7002 gives 0.8, 7001 gives 1.5, 7007 gives 1.6 and 7003 falls through to 2.1. A name
    /// not listed lasts 0.5.
    /// </summary>
    public static float length(int gun, string clip) => clip switch
    {
        "equip" => 0.6f,
        "reload" => loose(gun) ? 0.8f : pistol(gun) ? 1.5f : gun == 7007 ? 1.6f : 2.1f,
        "cock" => gun is 7002 or 7005 or 7016 ? 0.55f : gun is 7003 or 7011 or 7015 ? 0.8f : 0.6f,
        "shootHip" or "shootAim" => 0.15f,
        "startAim" or "stopAim" => 0.2f,
        "startSprint" or "stopSprint" => 0.25f,
        "startAttach" or "stopAttach" => 0.3f,
        _ => 0.5f,
    };

    /// <summary>
    /// Arm keys are written as these rest poses plus an offset, so a clip that ends on the bare
    /// rest leaves the arm where it began. The body's rest is simply zero.
    /// </summary>
    private static readonly Vector3 right = AvatarClips.viewArmRest(1), left = AvatarClips.viewArmRest(-1);
    private static readonly Vector3 leftTurn = AvatarClips.viewArmTurn(-1);

    /// <summary>Where the arms hold the gun raised to the eye: a little up and nearer.</summary>
    public static readonly Vector3 aimed = new(0f, 0.04f, -0.06f);
    private static readonly Vector3 lowered = new(0.06f, -0.1f, -0.04f);
    private static readonly Vector3 loweredTurn = new(18f, -28f, 0f);
    private static readonly Vector3 shownTurn = new(0f, 32f, -22f);

    /// <summary>
    /// Runs lazily: each clip is made when the caller reaches it, and enumerating the result again
    /// makes new ones.
    /// </summary>
    public static IEnumerable<AnimationClip> build(int gun)
    {
        const string body = AvatarBones.VIEW_MODEL;
        foreach (string name in EquipAnimations.getAnimations(gun))
        {
            float l = length(gun, name);
            var clip = new AnimationClip(name, l, WrapMode.Once);
            switch (name)
            {
                case "equip":
                    clip.Move(body, (0, new Vector3(0, -0.35f, -0.1f)), (l, Vector3.Zero));
                    break;
                case "startAim":
                    clip.Move(body, (0, Vector3.Zero), (l, aimed));
                    break;
                case "stopAim":
                    clip.Move(body, (0, aimed), (l, Vector3.Zero));
                    break;
                // The kick peaks a quarter of the way in, about 0.04 of the 0.15 seconds, so the
                // gun jumps back fast and settles slowly.
                case "shootHip":
                    clip.Move(body, (0, Vector3.Zero), (l * 0.25f, new Vector3(0, 0.01f, -0.05f)), (l, Vector3.Zero))
                        .Rotate(body, (0, Vector3.Zero), (l * 0.25f, new Vector3(-6, 0, 0)), (l, Vector3.Zero));
                    break;
                case "shootAim":
                    clip.Move(body, (0, aimed), (l * 0.25f, aimed + new Vector3(0, 0.005f, -0.03f)), (l, aimed))
                        .Rotate(body, (0, Vector3.Zero), (l * 0.25f, new Vector3(-3, 0, 0)), (l, Vector3.Zero));
                    break;
                // With a pistol's 1.5 seconds the gun is tipped by 0.3 and held to 1.2, while the
                // left hand is down from 0.525 to 0.9 and home at 1.5.
                case "reload":
                    // Tipped to the side, the free hand down to the well and back with the fresh rounds.
                    clip.Move(body, (0, Vector3.Zero), (l * 0.2f, new Vector3(0, -0.08f, -0.03f)), (l * 0.8f, new Vector3(0, -0.08f, -0.03f)), (l, Vector3.Zero))
                        .Rotate(body, (0, Vector3.Zero), (l * 0.2f, new Vector3(8, 10, -25)), (l * 0.8f, new Vector3(8, 10, -25)), (l, Vector3.Zero))
                        .Move(AvatarBones.VIEW_LEFT, (0, left), (l * 0.35f, left + new Vector3(0.05f, -0.16f, 0.05f)),
                            (l * 0.6f, left + new Vector3(0.05f, -0.16f, 0.05f)), (l * 0.8f, left + new Vector3(0.1f, -0.02f, 0.12f)), (l, left))
                        .Rotate(AvatarBones.VIEW_LEFT, (0, leftTurn), (l * 0.35f, new Vector3(30, 10, 0)), (l * 0.8f, new Vector3(-10, 20, 0)), (l, leftTurn));
                    break;
                case "cock":
                    // The working hand pulls the action back and sends it home.
                    clip.Move(AvatarBones.VIEW_RIGHT, (0, right), (l * 0.4f, right + new Vector3(-0.03f, 0.05f, -0.08f)), (l, right))
                        .Rotate(body, (0, Vector3.Zero), (l * 0.4f, new Vector3(0, 0, -10)), (l, Vector3.Zero));
                    break;
                case "startSprint":
                    clip.Move(body, (0, Vector3.Zero), (l, lowered)).Rotate(body, (0, Vector3.Zero), (l, loweredTurn));
                    break;
                case "stopSprint":
                    clip.Move(body, (0, lowered), (l, Vector3.Zero)).Rotate(body, (0, loweredTurn), (l, Vector3.Zero));
                    break;
                case "startAttach":
                    clip.Move(body, (0, Vector3.Zero), (l, new Vector3(-0.04f, 0.04f, 0.02f))).Rotate(body, (0, Vector3.Zero), (l, shownTurn));
                    break;
                case "stopAttach":
                    clip.Move(body, (0, new Vector3(-0.04f, 0.04f, 0.02f)), (l, Vector3.Zero)).Rotate(body, (0, shownTurn), (l, Vector3.Zero));
                    break;
                // A name without a motion of its own still gets a clip of full length, with the
                // body held at rest.
                default:
                    clip.Move(body, (0, Vector3.Zero), (l, Vector3.Zero));
                    break;
            }
            yield return clip;
        }
    }
}
