using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// One frame of a body: euler angles per bone path and, when set, where the hips sit. Poses are values: every
/// change makes a new one, so a stance can be shared and varied freely.
/// </summary>
public sealed class AvatarPose
{
    private readonly Dictionary<string, Vector3> angles;

    private AvatarPose(Dictionary<string, Vector3> angles, Vector3? hips)
    {
        this.angles = angles;
        this.hips = hips;
    }

    /// <summary>
    /// How "character" is turned against the body: a quarter turn, so the character's own z axis runs from the
    /// body's left to its right and mirroring that axis swaps the hands (a left-handed player) rather than turning
    /// the face to the back. The hips are keyed in the character's axes, so they undo the turn.
    /// </summary>
    public static readonly Quaternion turn = VectorMath.Euler(0, -90, 0);

    private static readonly Quaternion unturn = Quaternion.Inverse(turn);

    /// <summary>A hips rotation (body axes) in the character's axes.</summary>
    public static Quaternion hipsRotation(Vector3 euler) => unturn * VectorMath.Euler(euler);

    /// <summary>A hips position (body axes) in the character's axes.</summary>
    public static Vector3 hipsPosition(Vector3 p) => Vector3.Transform(p, unturn);

    public static readonly AvatarPose empty = new(new Dictionary<string, Vector3>(StringComparer.Ordinal), null);

    public readonly Vector3? hips;

    public IEnumerable<string> bones => angles.Keys;

    public bool has(string bone) => angles.ContainsKey(bone);

    public Vector3 this[string bone] => angles.TryGetValue(bone, out var e) ? e : Vector3.Zero;

    public AvatarPose with(string bone, Vector3 euler) => new(new Dictionary<string, Vector3>(angles, StringComparer.Ordinal) { [bone] = euler }, hips);

    public AvatarPose with(string bone, float pitch, float yaw = 0, float roll = 0) => with(bone, new Vector3(pitch, yaw, roll));

    /// <summary>Sets a left bone and its right twin, the right one mirrored (yaw and roll turned round).</summary>
    public AvatarPose both(string leftBone, string rightBone, Vector3 leftEuler) =>
        with(leftBone, leftEuler).with(rightBone, new Vector3(leftEuler.X, -leftEuler.Y, -leftEuler.Z));

    public AvatarPose at(Vector3 hipsPosition) => new(angles, hipsPosition);

    /// <summary>Writes the pose straight onto the bones below <paramref name="character"/>.</summary>
    public void apply(Transform character)
    {
        foreach (var (bone, euler) in angles)
        {
            var t = character.Find(bone);
            if (t is not null) t.LocalRotation = bone == AvatarBones.SKELETON ? hipsRotation(euler) : VectorMath.Euler(euler);
        }
        foreach (var path in (string[])[AvatarBones.SKELETON, AvatarBones.MODEL])
        {
            var t = character.Find(path);
            if (t is null) continue;
            if (hips is { } h) t.LocalPosition = hipsPosition(h);
            if (path == AvatarBones.MODEL) t.LocalRotation = hipsRotation(this[AvatarBones.SKELETON]);
        }
    }

    /// <summary>
    /// A clip keying every bone any of the frames names (a frame that leaves one out holds it straight), and the
    /// hips' place when the frames give it. The skin model is keyed like the hips.
    /// </summary>
    public static AnimationClip clip(string name, float length, WrapMode wrap, params (float time, AvatarPose pose)[] frames)
    {
        var clip = new AnimationClip(name, length, wrap);
        var bones = frames.SelectMany(f => f.pose.bones).Distinct().ToList();
        foreach (var bone in bones)
        {
            if (bone != AvatarBones.SKELETON)
            {
                clip.Rotate(bone, frames.Select(f => (f.time, f.pose[bone])).ToArray());
                continue;
            }
            var keys = frames.Select(f => (f.time, VectorMath.ToEuler(hipsRotation(f.pose[bone])))).ToArray();
            clip.Rotate(AvatarBones.SKELETON, keys);
            clip.Rotate(AvatarBones.MODEL, keys);
        }
        if (frames.Any(f => f.pose.hips is not null))
        {
            var keys = frames.Select(f => (f.time, hipsPosition(f.pose.hips ?? AvatarClips.HIPS))).ToArray();
            clip.Move(AvatarBones.SKELETON, keys);
            clip.Move(AvatarBones.MODEL, keys);
        }
        return clip;
    }

    /// <summary>A looping clip of <paramref name="keys"/> frames round one cycle, <paramref name="at"/> given the phase in radians.</summary>
    public static AnimationClip cycle(string name, float length, int keys, Func<float, AvatarPose> at)
    {
        var frames = new (float, AvatarPose)[keys + 1];
        for (int i = 0; i <= keys; i++) frames[i] = (length * i / keys, at(2 * MathF.PI * i / keys));
        return clip(name, length, WrapMode.Loop, frames);
    }
}
