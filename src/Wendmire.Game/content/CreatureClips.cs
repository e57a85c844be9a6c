/*
 * Builds the looping and one-shot animation clips for zombies, deer and pigs, and adds them to a
 * creature's animation player. Poses are maps from bone path to euler angles; each clip is a list
 * of timed poses, which clip turns into one rotation track per bone, while cycle samples a pose
 * function around a full circle for loops. Death clips also get hip movement through moveHips.
 * Each set is built on first request and then held in a static field, so all players receive the
 * same clip objects.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The creatures' clips, keyed on the bones of <see cref="CreatureBodies"/>. Zombies have six animation sets
/// ("idle_&lt;v&gt;", "move_&lt;v&gt;", "attack_&lt;v&gt;", v = 0..5: arms out, arms hanging, one arm up and the head
/// askew, a limp, and two fast hunched runners) with "hit" and "dead"; animals have "idle" (grazing), "eat",
/// "move" (a run), "hit" and "dead". Angles are euler degrees; a negative pitch swings a limb forward.
/// </summary>
public static class CreatureClips
{
    /// <summary>
    /// Bounds the loop in buildZombie. The last arm of zombieBase takes 5 and anything above, so
    /// raising this alone would only repeat that stance under new names.
    /// </summary>
    public const int ZOMBIE_SETS = 6;

    /// <summary>
    /// Bones are named by their full path from the skeleton root, so renaming or moving a joint in
    /// the body means changing the matching constant here.
    /// </summary>
    private const string SK = "skeleton";
    private const string SPINE = SK + "/spine";
    private const string NECK = SPINE + "/neck";
    private const string LARM = SPINE + "/leftShoulder/leftArmUpper";
    private const string LFORE = LARM + "/leftArmLower";
    private const string RARM = SPINE + "/rightShoulder/rightArmUpper";
    private const string RFORE = RARM + "/rightArmLower";
    private const string LLEG = SK + "/leftHip/leftLegUpper";
    private const string LSHIN = LLEG + "/leftLegLower";
    private const string RLEG = SK + "/rightHip/rightLegUpper";
    private const string RSHIN = RLEG + "/rightLegLower";

    /// <summary>
    /// The front legs and skull sit under the back and the hind legs directly under the skeleton,
    /// so pitching the back carries the head and front legs with it.
    /// </summary>
    private const string BACK = SK + "/back";
    private const string SKULL = BACK + "/skull";
    private const string FL = BACK + "/frontLeft";
    private const string FR = BACK + "/frontRight";
    private const string BL = SK + "/backLeft";
    private const string BR = SK + "/backRight";

    private static readonly Lazy<AnimationClip[]> zombie = new(buildZombie);
    private static readonly Lazy<AnimationClip[]> deer = new(() => buildAnimal(true));
    private static readonly Lazy<AnimationClip[]> pig = new(() => buildAnimal(false));

    /// <summary>Every zombie clip on the player; the clips are shared by all zombies.</summary>
    public static void addZombie(Animation animation)
    {
        foreach (var c in zombie.Value) animation.AddClip(c);
    }

    public static void addAnimal(Animation animation, bool isDeer)
    {
        foreach (var c in (isDeer ? deer : pig).Value) animation.AddClip(c);
    }

    public static IReadOnlyList<string> zombieNames => zombie.Value.Select(c => c.Name).ToArray();
    /// <summary>
    /// Read from the deer alone, which also covers the pig because buildAnimal gives both the same
    /// clip names.
    /// </summary>
    public static IReadOnlyList<string> animalNames => deer.Value.Select(c => c.Name).ToArray();

    /// <summary>A pose: euler angles by bone path.</summary>
    private sealed class Pose : Dictionary<string, Vector3>
    {
        public Pose() : base(StringComparer.Ordinal) { }

        public Pose(Pose from) : base(from, StringComparer.Ordinal) { }

        /// <summary>
        /// Returns a copy, so one base pose can feed many frames. The whole vector is replaced: an
        /// omitted yaw or roll becomes 0 and does not keep its former value.
        /// </summary>
        public Pose with(string bone, float pitch, float yaw = 0, float roll = 0) => new(this) { [bone] = new Vector3(pitch, yaw, roll) };

        /// <summary>
        /// Offsets the angles already held, counting a missing bone as zero: a spine at pitch 8
        /// with 2 added gives 10.
        /// </summary>
        public Pose add(string bone, float pitch, float yaw = 0, float roll = 0) =>
            new(this) { [bone] = (TryGetValue(bone, out var e) ? e : Vector3.Zero) + new Vector3(pitch, yaw, roll) };
    }

    private static AnimationClip clip(string name, float length, WrapMode wrap, params (float t, Pose pose)[] frames)
    {
        var c = new AnimationClip(name, length, wrap);
        // Takes the union of bones over all frames, so a bone named in just one pose still gets a
        // key at every frame time.
        foreach (var bone in frames.SelectMany(f => f.pose.Keys).Distinct())
        {
            // A bone absent from a frame is keyed at zero, not held at its previous angle. In the
            // zombie's "dead", the left arm is therefore 0 at 0 s and 0.35 s, then -170 at 0.9 s.
            var keys = frames.Select(f => (f.t, f.pose.TryGetValue(bone, out var e) ? e : Vector3.Zero)).ToArray();
            c.Rotate(bone, keys);
            // The body's core rides with the hips.
            if (bone == SK) c.Rotate(CreatureBodies.MODEL, keys);
        }
        return c;
    }

    /// <summary>Moves the hips, and the body's core with them.</summary>
    private static void moveHips(AnimationClip c, params (float t, Vector3 p)[] keys)
    {
        c.Move(SK, keys);
        c.Move(CreatureBodies.MODEL, keys);
    }

    private static AnimationClip cycle(string name, float length, int keys, Func<float, Pose> at)
    {
        // One frame more than keys, because the last one, at a full turn, repeats the first pose
        // and closes the loop. With length 1.1 and 8 keys, frame 2 falls at 0.275 s with an angle
        // of a quarter turn.
        var frames = new (float, Pose)[keys + 1];
        for (int i = 0; i <= keys; i++) frames[i] = (length * i / keys, at(MathF.Tau * i / keys));
        return clip(name, length, WrapMode.Loop, frames);
    }

    // ---- zombies ----

    private static Pose zombieBase(int v) => v switch
    {
        0 => new Pose().with(SPINE, 8).with(NECK, -6).with(LARM, -80, 0, -4).with(RARM, -84, 0, 4).with(LFORE, -10).with(RFORE, -6),
        1 => new Pose().with(SPINE, 22).with(NECK, 18, 0, 10).with(LARM, -8, 0, -4).with(RARM, -4, 0, 6).with(LFORE, -8).with(RFORE, -4),
        2 => new Pose().with(SPINE, 10, 0, 6).with(NECK, 0, 0, 24).with(LARM, -95).with(LFORE, -20).with(RARM, -10, 0, 8).with(RFORE, -30),
        3 => new Pose().with(SPINE, 12, 0, -8).with(NECK, -4, 10).with(LARM, -60, 0, -8).with(RARM, -20).with(RFORE, -40).with(RLEG, -10, 20),
        4 => new Pose().with(SPINE, 28).with(NECK, -24).with(LARM, -40, 0, -10).with(RARM, -45, 0, 10).with(LFORE, -60).with(RFORE, -60),
        _ => new Pose().with(SPINE, 36).with(NECK, -30).with(LARM, -70, 0, -16).with(RARM, -70, 0, 16).with(LFORE, -30).with(RFORE, -30),
    };

    private static AnimationClip[] buildZombie()
    {
        var clips = new List<AnimationClip>();
        for (int v = 0; v < ZOMBIE_SETS; v++)
        {
            // The stance is the base for this set's three clips; with and add copy it, so no clip
            // alters it for the next.
            var b = zombieBase(v);
            bool fast = v >= 4;
            bool limp = v == 3;
            clips.Add(cycle("idle_" + v, 2.4f, 4, a =>
                b.add(SPINE, 2 * MathF.Sin(a), 0, 3 * MathF.Sin(a)).add(NECK, 0, 10 * MathF.Sin(a), 4 * MathF.Cos(a))
                 .add(LARM, 4 * MathF.Sin(a)).add(RARM, -4 * MathF.Sin(a))));
            float stride = fast ? 40 : 26;
            clips.Add(cycle("move_" + v, fast ? 0.65f : 1.1f, 8, a =>
            {
                float s = MathF.Sin(a);
                // The limp cuts the left leg's swing to 40%, 10.4 degrees either way instead of
                // 26, while the right leg's is shifted by -10 and runs from 16 to -36.
                float left = limp ? stride * 0.4f * s : stride * s;
                // Arms and spine use add to keep the stance's character, while the legs use with
                // and drop any leg angle from the stance. The Max calls keep the knees from
                // bending below zero, and each shin bends in the opposite half of the cycle.
                return b.add(SPINE, fast ? 4 : 2, 6 * s, 4 * s)
                    .with(LLEG, -left).with(RLEG, stride * s - (limp ? 10 : 0), limp ? 20 : 0)
                    .with(LSHIN, MathF.Max(0, -MathF.Cos(a)) * (fast ? 70 : 40))
                    .with(RSHIN, MathF.Max(0, MathF.Cos(a)) * (fast ? 70 : 40) + (limp ? 10 : 0))
                    .add(LARM, (fast ? 30 : 8) * s).add(RARM, -(fast ? 30 : 8) * s);
            }));
            // Starts and ends on the stance; the raised and striking arm angles are set outright,
            // so they are the same in all sets.
            clips.Add(clip("attack_" + v, 0.6f, WrapMode.Once,
                (0f, b),
                (0.2f, b.with(SPINE, -4).with(LARM, -150, 0, -10).with(RARM, -155, 0, 10).with(LFORE, -20).with(RFORE, -20)),
                (0.38f, b.with(SPINE, 30).with(NECK, -20).with(LARM, -50, 0, 10).with(RARM, -55, 0, -10).with(LFORE, -10).with(RFORE, -10)),
                (0.6f, b)));
        }
        var rest = zombieBase(0);
        clips.Add(clip("hit", 0.3f, WrapMode.Once, (0f, rest), (0.1f, rest.with(SPINE, -18).with(NECK, -20)), (0.3f, rest)));
        var fallen = new Pose().with(SK, -90).with(NECK, -10, 30).with(LARM, -170, 0, -30).with(RARM, -160, 0, 40)
            .with(LLEG, 0, 0, -8).with(RLEG, -10, 0, 10).with(LSHIN, 10);
        var dead = clip("dead", 0.9f, WrapMode.Once, (0f, new Pose().with(SK, 0)), (0.35f, new Pose().with(SK, -40).with(NECK, 20)), (0.9f, fallen));
        // Key times match the rotation keys above, so the hips sink as the body tips over; change
        // both together.
        moveHips(dead, (0f, new Vector3(0, 1.01f, 0)), (0.35f, new Vector3(0, 0.75f, -0.2f)), (0.9f, new Vector3(0, 0.14f, -0.6f)));
        clips.Add(dead);
        return clips.ToArray();
    }

    // ---- animals ----

    private static AnimationClip[] buildAnimal(bool isDeer)
    {
        float hips = isDeer ? 0.95f : 0.55f;
        // Naming six bones at zero gives them tracks in each clip derived from this pose, so
        // "idle" and "eat" hold the legs straight while only the head and back move.
        var stand = new Pose().with(BACK, 0).with(SKULL, 0).with(FL, 0).with(FR, 0).with(BL, 0).with(BR, 0);
        var graze = stand.with(SKULL, isDeer ? 70 : 35).with(BACK, isDeer ? 6 : 4);
        // Both loops end on the pose they start with. When eating, the deer's skull pitch goes 70,
        // 78, 66, 70 and the pig's 35, 43, 31, 35.
        var clips = new List<AnimationClip>
        {
            clip("idle", 6f, WrapMode.Loop, (0f, stand), (1.2f, stand.with(SKULL, -6, 14)), (2.2f, graze), (4.4f, graze.add(SKULL, 6, -6)), (5.4f, stand), (6f, stand)),
            clip("eat", 3f, WrapMode.Loop, (0f, graze), (1f, graze.add(SKULL, 8, 6)), (2f, graze.add(SKULL, -4, -6)), (3f, graze)),
        };
        float swing = isDeer ? 38 : 28;
        clips.Add(cycle("move", isDeer ? 0.5f : 0.42f, 8, a =>
        {
            float s = MathF.Sin(a);
            // Front and hind legs swing in opposition, and each right leg runs 0.6 radians ahead
            // of its left, about a tenth of a cycle, so the pairs don't move in lockstep.
            return stand.with(BACK, 5 * MathF.Cos(a)).with(SKULL, -10 + 6 * s)
                .with(FL, -swing * s).with(FR, -swing * MathF.Sin(a + 0.6f)).with(BL, swing * s).with(BR, swing * MathF.Sin(a + 0.6f));
        }));
        clips.Add(clip("hit", 0.3f, WrapMode.Once, (0f, stand), (0.1f, stand.with(BACK, -10).with(SKULL, -25)), (0.3f, stand)));
        var lying = new Pose().with(SK, 0, 0, 88).with(SKULL, 10, 0, -20).with(FL, -20).with(FR, -30).with(BL, 20).with(BR, 10);
        var dead = clip("dead", 0.8f, WrapMode.Once, (0f, stand.with(SK, 0)), (0.3f, stand.with(SK, 0, 0, 30).with(SKULL, -20)), (0.8f, lying));
        // Starts at the species' own hip height and passes 85% of it, 0.8075 for the deer, before
        // reaching the lying height.
        moveHips(dead, (0f, new Vector3(0, hips, 0)), (0.3f, new Vector3(0, hips * 0.85f, 0)), (0.8f, new Vector3(0, isDeer ? 0.2f : 0.24f, 0)));
        clips.Add(dead);
        return clips.ToArray();
    }
}
