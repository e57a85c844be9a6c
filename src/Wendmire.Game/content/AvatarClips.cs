/*
 * Builds the keyframe clips for the third-person body and the first-person arms, and supplies the
 * pose a corpse is laid in. Fixed poses derived from stand feed small builders, which bend them by
 * the sine and cosine of a phase angle for loops or list them as timed keys for one-shots.
 * buildAll gathers the body clips and buildFirstPerson the arm clips; each set is built once
 * behind a Lazy, and addAll and addFirstPerson hand it to an Animation. The static fields depend
 * on their written order: poses come first, then the lazies, then the name lists that force them.
 */
using System.Numerics;
using Wendmire.Engine;
using static Wendmire.Game.AvatarBones;

namespace Wendmire.Game;

/// <summary>
/// The body clips: a stance loop per posture and held item, the special loops (sitting, ladder, swimming, the
/// bag) and the one-shots. Angles are euler degrees: a negative pitch swings a hanging limb forward, a roll swings
/// it to the side (negative to the left). Only the hips ("skeleton") move; the body's object stays where it is.
/// </summary>
public static class AvatarClips
{
    /// <summary>Where the hips sit when standing: 0.95 m above the feet.</summary>
    public static readonly Vector3 HIPS = new(0, -0.05f, 0);

    /// <summary>
    /// Length shared by the walk, crouch, crawl, ladder and swim movement loops; the idle loops use
    /// 1.6 instead. Changing it alters the pace of all five kinds together.
    /// </summary>
    public const float LOOP = 1f;

    /// <summary>
    /// Each suffix is both the tail of a clip name and the key hold switches on. One without a case
    /// there still gets its clips, but with the plain arms of the posture.
    /// </summary>
    public static readonly IReadOnlyList<string> suffixes = ["Basic", "Bow", "Gun", "Flashlight", "Item"];

    /// <summary>
    /// Crossed with the suffixes these name the stance clips, such as "crouchIdleBow". A new
    /// posture needs a case in both postureOf and move, since either falls back to standing for a
    /// name it does not list.
    /// </summary>
    private static readonly string[] postures = ["stand", "crouch", "prone"];

    /// <summary>Every body clip on <paramref name="animation"/>. The clips are shared by all bodies.</summary>
    public static void addAll(Animation animation)
    {
        // The paths inside these clips start at "skeleton" or "model", so the Animation has to sit
        // on the "character" object, the parent of both.
        foreach (var c in clips.Value) animation.AddClip(c);
    }

    /// <summary>Lays the bones below <paramref name="character"/> as the "dead" clip ends.</summary>
    public static void poseDead(Transform character) => dead.apply(character);

    // ---- poses ----

    private static readonly AvatarPose stand = AvatarPose.empty.at(HIPS)
        .with(SKELETON, Vector3.Zero).with(SPINE, Vector3.Zero).with(NECK, Vector3.Zero).with(HEAD, Vector3.Zero)
        .both(LEFT_SHOULDER, RIGHT_SHOULDER, Vector3.Zero)
        .both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(0, 0, -6))
        .both(LEFT_ARM_LOWER, RIGHT_ARM_LOWER, new Vector3(-10, 0, 0))
        .both(LEFT_HAND, RIGHT_HAND, Vector3.Zero)
        .both(LEFT_LEG_UPPER, RIGHT_LEG_UPPER, new Vector3(0, 0, -2))
        .both(LEFT_LEG_LOWER, RIGHT_LEG_LOWER, Vector3.Zero)
        .both(LEFT_FOOT, RIGHT_FOOT, new Vector3(0, 0, 2));

    // Thighs 70 degrees forward and shins folded back leave the hips about half a metre over the feet.
    private static readonly AvatarPose crouch = stand.at(new Vector3(0, -0.5f, -0.08f))
        .with(SPINE, 28, 0, 0).with(NECK, -22, 0, 0)
        .both(LEFT_LEG_UPPER, RIGHT_LEG_UPPER, new Vector3(-70, 0, -8))
        .both(LEFT_LEG_LOWER, RIGHT_LEG_LOWER, new Vector3(122, 0, 0))
        .both(LEFT_FOOT, RIGHT_FOOT, new Vector3(-52, 0, 6));

    // Face down: the body pitched forward flat, the head lifted to look ahead, the toes tucked behind.
    private static readonly AvatarPose prone = stand.at(new Vector3(0, -0.85f, -0.35f))
        .with(SKELETON, 90, 0, 0).with(NECK, -55, 0, 0)
        .both(LEFT_LEG_UPPER, RIGHT_LEG_UPPER, new Vector3(0, 0, -6))
        .both(LEFT_FOOT, RIGHT_FOOT, new Vector3(70, 0, 0));

    /// <summary>
    /// On its back: the hips pitch -90 where prone pitches +90. Their height of -0.87 is 0.13 above
    /// the figure's feet at -1, and the hips box is 0.22 deep, so its underside lies about 2 cm off
    /// the ground. Both the last key of the "dead" clip and poseDead use this pose, so a corpse
    /// matches the end of the fall.
    /// </summary>
    private static readonly AvatarPose dead = stand.at(new Vector3(0, -0.87f, -0.35f))
        .with(SKELETON, -90, 0, 4).with(NECK, -6, 28, 0)
        .both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(0, 0, -38))
        .both(LEFT_ARM_LOWER, RIGHT_ARM_LOWER, new Vector3(-15, 0, 0))
        .both(LEFT_LEG_UPPER, RIGHT_LEG_UPPER, new Vector3(0, 0, -7))
        .both(LEFT_LEG_LOWER, RIGHT_LEG_LOWER, new Vector3(4, 0, 0))
        .both(LEFT_FOOT, RIGHT_FOOT, new Vector3(25, 0, 12));

    /// <summary>
    /// The arms for an item held in a posture: prone reaches ahead; standing and crouching share arms, lifted
    /// against the crouch's lean so a held item still points where the body looks.
    /// </summary>
    private static AvatarPose arms(AvatarPose p, string suffix, bool lying)
    {
        // The unleaned arms come first, because the loop below finds the bones an item moved by
        // comparing held with p.
        var held = hold(p, suffix, lying);
        // Lying arms are already given for a flat body, and "Basic" leaves the standing and
        // crouching arms as they hang, so neither takes the lean correction.
        if (lying || suffix == "Basic") return held;
        // The arms hang from the spine and tip forward with it, so its pitch is taken off again.
        // Standing has a lean of 0 and changes nothing; crouching has 28, which turns the gun's
        // right upper arm from -62 to -90.
        float lean = p[SPINE].X;
        // Only upper arms are corrected, since the forearms and hands follow them. An arm the item
        // does not use, such as the left one with a flashlight, equals its value in p and keeps
        // hanging.
        foreach (var bone in (string[])[LEFT_ARM_UPPER, RIGHT_ARM_UPPER])
            if (held[bone] != p[bone]) held = held.with(bone, held[bone] - new Vector3(lean, 0, 0));
        return held;
    }

    /// <summary>
    /// Sets the arm angles alone and leaves every other bone of p as it was. The order of the last
    /// two cases matters: any lying suffix not matched above, "Basic" included, gets the crawling
    /// arms, and whatever remains is upright and returns p unchanged, which arms relies on.
    /// </summary>
    private static AvatarPose hold(AvatarPose p, string suffix, bool lying) => (suffix, lying) switch
    {
        ("Gun", false) => p.with(RIGHT_ARM_UPPER, -62, -12, 0).with(RIGHT_ARM_LOWER, -40, 0, 0)
            .with(LEFT_ARM_UPPER, -78, 32, 0).with(LEFT_ARM_LOWER, -18, 0, 0),
        ("Bow", false) => p.with(LEFT_ARM_UPPER, -86, -8, 0).with(LEFT_ARM_LOWER, -3, 0, 0)
            .with(RIGHT_ARM_UPPER, -84, -14, 0).with(RIGHT_ARM_LOWER, 0, 0, -115),
        ("Flashlight", false) => p.with(RIGHT_ARM_UPPER, -72, -6, 0).with(RIGHT_ARM_LOWER, -12, 0, 0),
        ("Item", false) => p.with(RIGHT_ARM_UPPER, -12, 0, 6).with(RIGHT_ARM_LOWER, -82, 0, 0),
        // Lying flat the shoulders are a hand's breadth off the ground: a straight arm points a little up, a bent
        // one rests on its elbow with the forearm raised.
        ("Gun", true) => p.with(RIGHT_ARM_UPPER, -160, -10, 0).with(RIGHT_ARM_LOWER, -40, 0, 0)
            .with(LEFT_ARM_UPPER, -165, 14, 0).with(LEFT_ARM_LOWER, -30, 0, 0),
        ("Bow", true) => p.with(LEFT_ARM_UPPER, -185, 0, 0).with(LEFT_ARM_LOWER, 0, 0, 0)
            .with(RIGHT_ARM_UPPER, -160, 0, 0).with(RIGHT_ARM_LOWER, -50, 0, 0),
        ("Flashlight", true) => proneArms(p).with(RIGHT_ARM_UPPER, -185, 0, 0).with(RIGHT_ARM_LOWER, 0, 0, 0),
        ("Item", true) => proneArms(p).with(RIGHT_ARM_UPPER, -160, 0, 0).with(RIGHT_ARM_LOWER, -60, 0, 0),
        (_, true) => proneArms(p),
        _ => p,
    };

    /// <summary>
    /// A pitch of -180 would stretch the arm straight past the head. With the body face down, the
    /// further 6 degrees lift the hands a little off the ground.
    /// </summary>
    private static AvatarPose proneArms(AvatarPose p) =>
        p.both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(-186, 0, -14)).both(LEFT_ARM_LOWER, RIGHT_ARM_LOWER, Vector3.Zero);

    /// <summary>
    /// An unknown name gives the standing pose rather than an error, so a misspelt posture shows up
    /// only as a wrong stance.
    /// </summary>
    private static AvatarPose postureOf(string name) => name switch
    {
        "crouch" => crouch,
        "prone" => prone,
        _ => stand,
    };

    // ---- stance loops ----

    /// <summary>Breathing: the chest rises a little and the shoulders with it.</summary>
    private static AnimationClip idle(string posture, string suffix)
    {
        // The prone test picks the lying set of arms; the same choice is written out as true or
        // false in the three movement builders.
        var basePose = arms(postureOf(posture), suffix, posture == "prone");
        // The name is put together as posture, "Idle", suffix, so "prone" with "Gun" becomes
        // "proneIdleGun".
        return AvatarPose.cycle(posture + "Idle" + suffix, 1.6f, 4, a =>
        {
            float breath = MathF.Sin(a);
            // Cannot be null here: each posture derives from stand, which sets the hips with at. A
            // pose built on rest sets none and would fail on this line.
            var hips = basePose.hips!.Value;
            // The sway is added to the posture's own spine angle, so a crouch breathes between
            // 26.5 and 29.5 degrees and keeps its lean. The shoulders can be set outright because
            // they are zero in all three postures.
            return basePose.with(SPINE, basePose[SPINE] + new Vector3(-1.5f * breath, 0, 0))
                .both(LEFT_SHOULDER, RIGHT_SHOULDER, new Vector3(0, 0, 1.5f * breath))
                .at(hips + new Vector3(0, 0.004f * breath, 0));
        });
    }

    /// <summary>
    /// Every posture other than "crouch" and "prone" walks, matching the fallback in postureOf.
    /// </summary>
    private static AnimationClip move(string posture, string suffix) => posture switch
    {
        "crouch" => crouchMove(suffix),
        "prone" => proneMove(suffix),
        _ => walk(suffix),
    };

    /// <summary>A walk cycle: each thigh swings 25 degrees, the knee folds as its leg passes, the hips dip when the legs spread.</summary>
    private static AnimationClip walk(string suffix)
    {
        var basePose = arms(stand, suffix, false);
        return AvatarPose.cycle("standMove" + suffix, LOOP, 8, a =>
        {
            float s = MathF.Sin(a), c = MathF.Cos(a);
            // Where sine is 1 the left thigh is 25 degrees forward, the right 25 back, both knees
            // are at 5 and the hips are 0.065 lower. Where cosine is 1 the thighs are level and
            // the left knee folds to 45 as that leg swings through. Squaring the sine dips the
            // hips at both wide points of the stride.
            var p = legs(basePose, -25 * s, 25 * s, 5 + 40 * MathF.Max(0, c), 5 + 40 * MathF.Max(0, -c))
                .with(SPINE, 0, 5 * s, 0)
                .at(HIPS - new Vector3(0, 0.065f * s * s, 0));
            // Empty hands swing against the legs: the left arm goes back by 22 while the left
            // thigh goes forward by 25. With an item the arms stay as held, so that it does not
            // wave about. The rolls of -6 and 6 repeat those of stand, because with replaces the
            // whole angle.
            return suffix == "Basic"
                ? p.with(LEFT_ARM_UPPER, 22 * s, 0, -6).with(RIGHT_ARM_UPPER, -22 * s, 0, 6)
                : p;
        });
    }

    /// <summary>Short steps low down: each foot in turn lifts and comes forward while the other stays planted.</summary>
    private static AnimationClip crouchMove(string suffix)
    {
        // The arms were corrected for the crouch's lean of 28, so the spine pitch written in the
        // cycle below has to stay the same number or held items will point off.
        var basePose = arms(crouch, suffix, false);
        return AvatarPose.cycle("crouchMove" + suffix, LOOP, 8, a =>
        {
            float s = MathF.Sin(a), c = MathF.Cos(a);
            float left = MathF.Max(0, c), right = MathF.Max(0, -c);
            // With cosine at 1 the left thigh lifts from -70 to -78 and its shin folds from 122 to
            // 138, while the right leg keeps the crouch's angles. A level of 1 cancels thigh and
            // shin in full: the left foot gets -60 and the right -52, both soles flat. The hips
            // are not moved, so the body stays at crouch height.
            return legs(basePose, -70 - 8 * left + 6 * s, -70 - 8 * right - 6 * s, 122 + 16 * left + 4 * MathF.Max(0, -s), 122 + 16 * right + 4 * MathF.Max(0, s), 1f)
                .with(SPINE, 28, 4 * s, 0);
        });
    }

    /// <summary>A crawl: knees drawn out sideways in turn, the arms reaching ahead in turn.</summary>
    private static AnimationClip proneMove(string suffix)
    {
        var basePose = arms(prone, suffix, true);
        return AvatarPose.cycle("proneMove" + suffix, LOOP, 8, a =>
        {
            float s = MathF.Sin(a);
            float left = MathF.Max(0, s), right = MathF.Max(0, -s);
            // At the left leg's peak its thigh rolls out from -6 to -36 and the knee bends 55
            // sideways. The right leg uses the same amounts with opposite signs half a turn later,
            // and the hips roll up to 5 degrees with each pull.
            var p = basePose
                .with(SKELETON, 90, 0, 5 * s)
                .with(LEFT_LEG_UPPER, 0, 0, -6 - 30 * left).with(LEFT_LEG_LOWER, 0, 0, 55 * left)
                .with(RIGHT_LEG_UPPER, 0, 0, 6 + 30 * right).with(RIGHT_LEG_LOWER, 0, 0, -55 * right);
            // A gun or bow takes both arms, so those stay still. Otherwise the reach is added to
            // the base angle, which keeps a flashlight arm at its own -185 as its starting point.
            return suffix is "Basic" or "Item" or "Flashlight"
                ? p.with(LEFT_ARM_UPPER, basePose[LEFT_ARM_UPPER] + new Vector3(-12 * left, 0, 0))
                    .with(RIGHT_ARM_UPPER, basePose[RIGHT_ARM_UPPER] + new Vector3(-12 * right, 0, 0))
                : p;
        });
    }

    /// <summary>Both legs set at once: thigh pitches, shin folds, and the feet turned back by <paramref name="level"/> of the sum (1 keeps them flat).</summary>
    private static AvatarPose legs(AvatarPose p, float leftThigh, float rightThigh, float leftShin, float rightShin, float level = 0.6f) => p
        .with(LEFT_LEG_UPPER, leftThigh, 0, -2).with(RIGHT_LEG_UPPER, rightThigh, 0, 2)
        .with(LEFT_LEG_LOWER, leftShin, 0, 0).with(RIGHT_LEG_LOWER, rightShin, 0, 0)
        .with(LEFT_FOOT, -level * (leftThigh + leftShin), 0, 2).with(RIGHT_FOOT, -level * (rightThigh + rightShin), 0, -2);

    // ---- special loops ----

    private static IEnumerable<AnimationClip> specials()
    {
        // Thighs at -90 and shins at 90 sum to zero, so legs leaves the feet unturned and flat.
        var sat = legs(stand.at(new Vector3(0, -0.5f, 0)), -90, -90, 90, 90)
            .with(SPINE, -4, 0, 0)
            .both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(-28, 0, -4))
            .both(LEFT_ARM_LOWER, RIGHT_ARM_LOWER, new Vector3(-40, 0, 0));
        // with replaces the spine's angle, so the -4 of the sitting pose is repeated here and must
        // be changed in both places; the bag loop does the same with its neck pitch of 35.
        yield return AvatarPose.cycle("sat", 1.6f, 4, a => sat.with(SPINE, -4 - 1.5f * MathF.Sin(a), 0, 0));

        var bag = stand.with(SPINE, 10, 0, 0).with(NECK, 35, 0, 0)
            .both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(-52, 12, 0))
            .both(LEFT_ARM_LOWER, RIGHT_ARM_LOWER, new Vector3(-40, 0, 0));
        yield return AvatarPose.cycle("bag", 1.6f, 4, a => bag.with(NECK, 35 + 2 * MathF.Sin(a), 0, 0));

        // Hanging still with the left knee drawn up and both hands overhead. The climb below
        // reuses its neck and forearms but sets the legs and upper arms anew.
        var ladder = legs(stand, -35, 0, 60, 4)
            .with(NECK, -10, 0, 0)
            .both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(-158, 0, -6))
            .both(LEFT_ARM_LOWER, RIGHT_ARM_LOWER, new Vector3(-25, 0, 0));
        yield return AvatarPose.cycle("ladderIdleBasic", 1.6f, 4, a => ladder.with(SPINE, -1.5f * MathF.Sin(a), 0, 0));
        yield return AvatarPose.cycle("ladderMoveBasic", LOOP, 8, a =>
        {
            float s = MathF.Sin(a);
            float left = MathF.Max(0, s), right = MathF.Max(0, -s);
            // Opposite limbs climb together: with sine at 1 the left thigh rises to -45 and the
            // right arm reaches to -175, while the left arm stays at -150. The squared sine lifts
            // the hips 0.03 on each of the two steps, and they return to HIPS between them.
            return legs(ladder, -45 * left, -45 * right, 75 * left + 4, 75 * right + 4)
                .with(LEFT_ARM_UPPER, -150 - 25 * right, 0, -6).with(RIGHT_ARM_UPPER, -150 - 25 * left, 0, 6)
                .at(HIPS + new Vector3(0, 0.03f * s * s, 0));
        });

        // Treading water upright-ish; swimming flat out with a breast stroke and a flutter kick.
        var tread = stand.at(new Vector3(0, -0.3f, -0.1f)).with(SKELETON, 55, 0, 0).with(NECK, -50, 0, 0);
        // The neck's -50 nearly undoes the body's 55, leaving the head tipped about 5 degrees. The
        // arms scull sideways between rolls of 40 and 70 as the legs paddle in turn.
        yield return AvatarPose.cycle("swimIdleBasic", 1.6f, 8, a =>
        {
            float s = MathF.Sin(a);
            return legs(tread, -10 * s, 10 * s, 20, 20)
                .both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(-35, 0, -55 - 15 * s))
                .both(LEFT_ARM_LOWER, RIGHT_ARM_LOWER, new Vector3(-30, 0, 0));
        });
        var flat = stand.at(new Vector3(0, -0.45f, -0.3f)).with(SKELETON, 80, 0, 0).with(NECK, -60, 0, 0);
        yield return AvatarPose.cycle("swimMoveBasic", LOOP, 8, a =>
        {
            // The sweep runs from 0 to 1 and back once per loop, while the doubled angle gives two
            // full kicks in that time. At a sweep of 1 the arms have come from -170 to -90 in
            // pitch, spread by 60 and bent by 50.
            float sweep = (1 - MathF.Cos(a)) / 2, kick = MathF.Sin(2 * a);
            return legs(flat, -12 * kick, 12 * kick, 12, 12)
                .both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(-170 + 80 * sweep, 0, -60 * sweep))
                .both(LEFT_ARM_LOWER, RIGHT_ARM_LOWER, new Vector3(-50 * sweep, 0, 0));
        });
    }

    // ---- one-shots ----

    private static readonly AvatarPose rest = AvatarPose.empty
        .both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(0, 0, -6))
        .both(LEFT_ARM_LOWER, RIGHT_ARM_LOWER, new Vector3(-10, 0, 0))
        .with(SPINE, Vector3.Zero);

    /// <summary>
    /// Callers put the first key at 0 and the last at the clip's length, so the motion fills the
    /// whole clip.
    /// </summary>
    private static AnimationClip once(string name, float length, params (float time, AvatarPose pose)[] frames) =>
        AvatarPose.clip(name, length, WrapMode.Once, frames);

    /// <summary>
    /// The left arm and the spine stay at rest unless a caller adds to the result.
    /// </summary>
    private static AvatarPose rightArm(Vector3 upper, Vector3 lower) => rest.with(RIGHT_ARM_UPPER, upper).with(RIGHT_ARM_LOWER, lower);

    /// <summary>
    /// All but "dead" start from rest, which sets the arms and spine but neither hips nor legs.
    /// "dead" starts from stand and so moves the whole body.
    /// </summary>
    private static IEnumerable<AnimationClip> oneShots()
    {
        // A jab from a guard, the shoulders turning into it.
        var guard = rest.both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(-40, 18, -10))
            .both(LEFT_ARM_LOWER, RIGHT_ARM_LOWER, new Vector3(-115, 0, 0));
        var jab = guard.with(LEFT_ARM_UPPER, -88, 14, 0).with(LEFT_ARM_LOWER, -4, 0, 0).with(SPINE, 0, 18, 0);
        yield return once("punchLeft", 0.5f, (0, rest), (0.08f, guard), (0.18f, jab), (0.32f, guard), (0.5f, rest));
        var cross = guard.with(RIGHT_ARM_UPPER, -88, -14, 0).with(RIGHT_ARM_LOWER, -4, 0, 0).with(SPINE, 0, -18, 0);
        yield return once("punchRight", 0.5f, (0, rest), (0.08f, guard), (0.18f, cross), (0.32f, guard), (0.5f, rest));

        // The spine winds back to a yaw of 12, then passes to -14 in the strike, which takes 0.18
        // of the clip's 0.7.
        var raised = rightArm(new Vector3(-160, 10, 20), new Vector3(-70, 0, 0)).with(SPINE, -6, 12, 0);
        var struck = rightArm(new Vector3(-55, -25, 0), new Vector3(-8, 0, 0)).with(SPINE, 16, -14, 0);
        yield return once("swingWeapon", 0.7f, (0, rest), (0.22f, raised), (0.4f, struck), (0.7f, rest));

        var lifted = rest.both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(-165, 14, 0))
            .both(LEFT_ARM_LOWER, RIGHT_ARM_LOWER, new Vector3(-40, 0, 0)).with(SPINE, -8, 0, 0);
        var chopped = rest.both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(-55, 14, 0))
            .both(LEFT_ARM_LOWER, RIGHT_ARM_LOWER, new Vector3(-6, 0, 0)).with(SPINE, 26, 0, 0);
        yield return once("swingTool", 0.8f, (0, rest), (0.28f, lifted), (0.46f, chopped), (0.8f, rest));

        // Giving the same pose at two times holds it between them: here the hand stays out from
        // 0.22 to 0.38. The stoop, point and salute do the same.
        var reach = rightArm(new Vector3(-72, -6, 0), new Vector3(-12, 0, 0));
        yield return once("use", 0.6f, (0, rest), (0.22f, reach), (0.38f, reach), (0.6f, rest));

        var draw = rightArm(new Vector3(28, 0, 18), new Vector3(-70, 0, 0));
        // Ends in the arm angles that hold gives a standing "Item", not at rest, so the hand does
        // not drop before the stance loop takes over. Change the two together.
        yield return once("equip", 0.5f, (0, rest), (0.2f, draw), (0.5f, rightArm(new Vector3(-12, 0, 6), new Vector3(-82, 0, 0))));

        var stoop = rest.with(SPINE, 38, 0, 0).with(NECK, 20, 0, 0)
            .both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(-50, 10, 0))
            .both(LEFT_ARM_LOWER, RIGHT_ARM_LOWER, new Vector3(-10, 0, 0));
        // rest has no neck angle, so both ends set it to zero; without that only the stoop would
        // key the neck and nothing in the clip would raise the head again.
        yield return once("take", 0.7f, (0, rest.with(NECK, Vector3.Zero)), (0.3f, stoop), (0.42f, stoop), (0.7f, rest.with(NECK, Vector3.Zero)));

        var up = rightArm(new Vector3(0, 0, 145), new Vector3(0, 0, 0));
        yield return once("wave", 1.2f, (0, rest), (0.2f, up),
            (0.4f, up.with(RIGHT_ARM_LOWER, 0, 0, -28)), (0.6f, up.with(RIGHT_ARM_LOWER, 0, 0, 28)),
            (0.8f, up.with(RIGHT_ARM_LOWER, 0, 0, -28)), (1f, up), (1.2f, rest));

        var aim = rightArm(new Vector3(-90, -4, 0), Vector3.Zero);
        yield return once("point", 0.8f, (0, rest), (0.2f, aim), (0.6f, aim), (0.8f, rest));

        var brow = rightArm(new Vector3(-10, -45, 72), new Vector3(-128, 0, 0));
        yield return once("salute", 1f, (0, rest), (0.25f, brow), (0.75f, brow), (1f, rest));

        var hands = rest.both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(0, 0, -100))
            .both(LEFT_ARM_LOWER, RIGHT_ARM_LOWER, new Vector3(0, 0, -80));
        // The last key is the raised pose itself: the hands go up by 0.3 and are still up when the
        // clip ends.
        yield return once("surrender", 1f, (0, rest), (0.3f, hands), (1f, hands));

        // Knees give, the body tips back and lands flat.
        var slump = legs(stand.at(new Vector3(0, -0.22f, 0.02f)), -30, -26, 45, 40)
            .with(SKELETON, -10, 0, 0).with(SPINE, 12, 0, 0).with(NECK, 18, 0, 0);
        var tipping = legs(stand.at(new Vector3(0, -0.56f, -0.12f)), -55, -48, 60, 52)
            .with(SKELETON, -48, 0, 3).with(NECK, 10, 10, 0)
            .both(LEFT_ARM_UPPER, RIGHT_ARM_UPPER, new Vector3(-30, 0, -30));
        // Almost the final pose, with the hips 0.05 higher and 6 degrees short of flat, so the
        // fall slows into its last stretch. The knees are still bent and straighten out by the
        // end.
        var landing = dead.at(new Vector3(0, -0.82f, -0.3f)).with(SKELETON, -84, 0, 4)
            .both(LEFT_LEG_UPPER, RIGHT_LEG_UPPER, new Vector3(-12, 0, -7)).both(LEFT_LEG_LOWER, RIGHT_LEG_LOWER, new Vector3(14, 0, 0));
        yield return AvatarPose.clip("dead", 1f, WrapMode.Once, (0, stand), (0.25f, slump), (0.55f, tipping), (0.85f, landing), (1f, dead));
    }

    private static AnimationClip[] buildAll()
    {
        var all = new List<AnimationClip>();
        // Five suffixes by three postures, with an idle and a move for each, make 30 clips; 6
        // specials and 12 one-shots bring the total to 48.
        foreach (var suffix in suffixes)
            foreach (var p in postures)
            {
                all.Add(idle(p, suffix));
                all.Add(move(p, suffix));
            }
        all.AddRange(specials());
        all.AddRange(oneShots());
        return all.ToArray();
    }

    // ---- first person ----

    /// <summary>Where a first-person forearm's elbow rests below the eye, <paramref name="side"/> -1 left, 1 right.</summary>
    public static Vector3 viewArmRest(float side) => new(0.17f * side, 0, -0.05f);

    /// <summary>How a first-person forearm points at rest: ahead, a little up and in.</summary>
    public static Vector3 viewArmTurn(float side) => new(-4, -6 * side, 0);

    public static void addFirstPerson(Animation animation)
    {
        // These clips start their paths at "model" under the viewmodel object, which has its own
        // Animation. That keeps names such as "take" and "use" apart from the body clips of the
        // same name.
        foreach (var c in firstPersonClips.Value) animation.AddClip(c);
    }

    private static AnimationClip[] buildFirstPerson()
    {
        var left = viewArmTurn(-1);
        var right = viewArmTurn(1);
        // Dips twice per loop and sways once to each side: at length 0.7 the low points are at
        // 0.175 and 0.525. The single keys pin both arms to their rest place and angle, so the bob
        // does not depend on where an earlier clip left them.
        AnimationClip bob(string name, float length, float up, float side) =>
            new AnimationClip(name, length)
                .Move(VIEW_MODEL, (0, Vector3.Zero), (length * 0.25f, new Vector3(side, -up, 0)), (length * 0.5f, Vector3.Zero),
                    (length * 0.75f, new Vector3(-side, -up, 0)), (length, Vector3.Zero))
                .Rotate(VIEW_LEFT, (0, left)).Rotate(VIEW_RIGHT, (0, right))
                .Move(VIEW_LEFT, (0, viewArmRest(-1))).Move(VIEW_RIGHT, (0, viewArmRest(1)));

        // The fist draws back 0.06, then drives 0.3 ahead by 0.18 and returns. Multiplying by
        // -side moves either hand inward: the left goes from x -0.17 to -0.09. Only the punching
        // arm is keyed.
        AnimationClip jab(string name, string arm, float side) =>
            new AnimationClip(name, 0.45f, WrapMode.Once)
                .Move(arm, (0, viewArmRest(side)), (0.08f, viewArmRest(side) + new Vector3(0, -0.03f, -0.06f)),
                    (0.18f, viewArmRest(side) + new Vector3(-0.08f * side, 0.05f, 0.3f)), (0.45f, viewArmRest(side)))
                .Rotate(arm, (0, viewArmTurn(side)), (0.18f, new Vector3(-12, -16 * side, 0)), (0.45f, viewArmTurn(side)));

        // Below and behind the rest position; "equip" starts the arms here and raises them into
        // view.
        var away = new Vector3(0, -0.35f, -0.1f);
        return
        [
            bob("standIdle", 2f, 0.006f, 0),
            bob("standMove", 0.7f, 0.02f, 0.012f),
            jab("punchLeft", VIEW_LEFT, -1),
            jab("punchRight", VIEW_RIGHT, 1),
            new AnimationClip("take", 0.6f, WrapMode.Once)
                .Move(VIEW_MODEL, (0, Vector3.Zero), (0.25f, new Vector3(0, -0.12f, 0.12f)), (0.6f, Vector3.Zero))
                .Rotate(VIEW_LEFT, (0, left), (0.25f, new Vector3(20, -20, 0)), (0.6f, left))
                .Rotate(VIEW_RIGHT, (0, right), (0.25f, new Vector3(20, 20, 0)), (0.6f, right)),
            new AnimationClip("use", 0.5f, WrapMode.Once)
                .Move(VIEW_RIGHT, (0, viewArmRest(1)), (0.2f, viewArmRest(1) + new Vector3(-0.05f, 0.06f, 0.18f)), (0.5f, viewArmRest(1)))
                .Rotate(VIEW_RIGHT, (0, right), (0.2f, new Vector3(-15, -10, 20)), (0.5f, right)),
            new AnimationClip("equip", 0.5f, WrapMode.Once)
                .Move(VIEW_MODEL, (0, away), (0.5f, Vector3.Zero)),
        ];
    }

    // Built last: static fields start in the order they are written, and the clips need every pose above.
    private static readonly Lazy<AnimationClip[]> clips = new(buildAll);
    /// <summary>
    /// Needs none of the poses, only the two viewArm methods, but must stay above firstPersonNames,
    /// which reads it.
    /// </summary>
    private static readonly Lazy<AnimationClip[]> firstPersonClips = new(buildFirstPerson);

    /// <summary>
    /// Reading Value here builds every body clip while the class is still initialising, so the Lazy
    /// does not put the work off until addAll. A pose or list moved below this line would still be
    /// null when buildAll uses it.
    /// </summary>
    public static readonly IReadOnlyList<string> names = clips.Value.Select(c => c.Name).ToArray();

    /// <summary>
    /// The names come in the order buildFirstPerson lists its clips, and "standIdle" and
    /// "standMove" carry no item suffix, unlike the body's stance clips.
    /// </summary>
    public static readonly IReadOnlyList<string> firstPersonNames = firstPersonClips.Value.Select(c => c.Name).ToArray();
}
