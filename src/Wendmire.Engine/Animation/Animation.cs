using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// Plays named clips on the bones below its object. The runtime samples every live player once a frame, after the
/// per-frame callbacks, timers and routines and before the late callbacks, so a late callback sees this frame's
/// pose and can add to it. Only bones some clip touches are written; the rest are left to whoever moves them.
/// Bone paths are resolved on the first frame after a clip changes, the player is enabled, or a bone is destroyed.
/// </summary>
public sealed class Animation : Behaviour
{
    private sealed class ClipState(AnimationClip clip)
    {
        public AnimationClip Clip = clip;
        public float Time;
        public float Weight;
        public float TargetWeight;
        public float FadeSpeed;
        public bool Enabled;
        public int[] Slots = [];
        public int ResolvedVersion = -1;

        public ClipState Copy() => (ClipState)MemberwiseClone();

        public bool Ended => Clip.Wrap == WrapMode.Once && Time >= Clip.Length;

        public void Stop()
        {
            Enabled = false;
            Time = Weight = TargetWeight = FadeSpeed = 0;
        }
    }

    private List<ClipState> states = new();
    private List<Transform> bones = new();
    private Quaternion[] rotations = [];
    private float[] rotationWeights = [];
    private Vector3[] positions = [];
    private float[] positionWeights = [];
    private bool bonesDirty = true;
    internal int playerIndex = -1;

    public float Speed { get; set; } = 1;

    /// <summary>Adds a clip, or puts it in place of the clip of the same name (which keeps its time and weight).</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var s = Find(clip.Name);
        if (s is null)
        {
            states.Add(new ClipState(clip));
            return;
        }
        s.Clip = clip;
        s.ResolvedVersion = -1;
    }

    public bool RemoveClip(string name)
    {
        var s = Find(name);
        if (s is null) return false;
        states.Remove(s);
        bonesDirty = true;
        return true;
    }

    public AnimationClip? GetClip(string name) => Find(name)?.Clip;
    public bool Has(string name) => Find(name) is not null;
    public float Length(string name) => Find(name)?.Clip.Length ?? 0;

    /// <summary>
    /// Poses the clip's bones as they stand at <paramref name="time"/> (its end when past it), at once and outside
    /// the blend: a pose that something must be measured in before the clip has played. The next sample of the
    /// playing clips poses them again.
    /// </summary>
    public bool SampleAt(string name, float time)
    {
        if (Find(name) is not { } state) return false;
        float t = Math.Min(time, state.Clip.Length);
        foreach (var curve in state.Clip.Curves)
        {
            if (Transform.Find(curve.Path) is not { } bone) continue;
            if (curve.IsRotation) bone.LocalRotation = curve.SampleRotation(t);
            else bone.LocalPosition = curve.SamplePosition(t);
        }
        return true;
    }

    /// <summary>
    /// Plays a clip alone at full weight from its start, stopping every other clip at once. A clip already playing
    /// at full weight goes on where it is.
    /// </summary>
    public bool Play(string name)
    {
        var target = Find(name);
        if (target is null) return false;
        if (target.Enabled && !target.Ended && target.Weight >= 1 && target.TargetWeight >= 1) return true;
        foreach (var s in states) s.Stop();
        target.Enabled = true;
        target.Weight = target.TargetWeight = 1;
        return true;
    }

    /// <summary>
    /// Blends from the current pose to the clip over <paramref name="fadeLength"/> seconds; the others fade out
    /// over the same time, still advancing. A clip that is already the target goes on.
    /// </summary>
    public bool CrossFade(string name, float fadeLength)
    {
        var target = Find(name);
        if (target is null) return false;
        if (!(fadeLength > 0)) return Play(name);
        if (target.Enabled && !target.Ended && target.TargetWeight >= 1) return true;
        foreach (var s in states)
        {
            if (ReferenceEquals(s, target)) continue;
            if (!s.Enabled || s.Weight <= 0)
            {
                s.Stop();
                continue;
            }
            s.TargetWeight = 0;
            s.FadeSpeed = s.Weight / fadeLength;
        }
        if (!target.Enabled || target.Ended)
        {
            target.Stop();
            target.Enabled = true;
        }
        target.TargetWeight = 1;
        target.FadeSpeed = (1 - target.Weight) / fadeLength;
        return true;
    }

    /// <summary>True while the clip plays or fades; a Once clip stops playing once its length has passed.</summary>
    public bool IsPlaying(string name) => Find(name) is { Enabled: true, Ended: false };

    public bool isPlaying
    {
        get
        {
            foreach (var s in states)
                if (s is { Enabled: true, Ended: false }) return true;
            return false;
        }
    }

    /// <summary>The clip playing or fading in at the highest weight (on a tie, the one fading in).</summary>
    public string? Current
    {
        get
        {
            ClipState? best = null;
            foreach (var s in states)
            {
                if (s is not { Enabled: true, Ended: false }) continue;
                if (best is null || s.Weight > best.Weight || (s.Weight == best.Weight && s.TargetWeight > best.TargetWeight)) best = s;
            }
            return best?.Clip.Name;
        }
    }

    public void Stop()
    {
        foreach (var s in states) s.Stop();
    }

    protected internal override void OnEnable()
    {
        bonesDirty = true;
        GameObject.Runtime.Animations.Add(this);
    }

    protected internal override void OnDisable() => GameObject.Runtime.Animations.Remove(this);

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        states = states.ConvertAll(s => s.Copy());
        bones = new List<Transform>();
        rotations = [];
        rotationWeights = [];
        positions = [];
        positionWeights = [];
        bonesDirty = true;
        playerIndex = -1;
    }

    private ClipState? Find(string name)
    {
        foreach (var s in states)
            if (s.Clip.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Beyond this distance from the main camera (or with no camera at all, as on a headless host) the clips
    /// run on but pose nothing: a crowd nobody sees costs its clocks, not its bones. Never, by default.
    /// </summary>
    public float CullDistance { get; set; } = float.PositiveInfinity;

    /// <summary>True when the last frame posed nothing because nobody was near enough to see it.</summary>
    public bool Culled { get; private set; }

    /// <summary>
    /// Beyond this distance from the main camera the pose is written every other frame; the clips run on every
    /// frame, and a frame that ends a clip always poses, so its last frame shows. Far off a limb then steps a
    /// pixel or two every other frame instead of one every frame, and its bones, their colliders and the
    /// renderer's copies of its pieces are moved half as often. As with <see cref="CullDistance"/>, what a script
    /// adds to a bone after the clips must not build on the pose it left the frame before. Never, by default;
    /// without a camera (a headless host) every frame poses.
    /// </summary>
    public float HalfRateDistance { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// Beyond this distance (past <see cref="HalfRateDistance"/>, where a body is a few dozen pixels tall) the pose
    /// is written every fourth frame, on the same terms. Never, by default.
    /// </summary>
    public float QuarterRateDistance { get; set; } = float.PositiveInfinity;

    /// <summary>True when the last frame left the pose as it was, far off (<see cref="HalfRateDistance"/>).</summary>
    public bool Rested { get; private set; }

    /// <summary>Frames in a row the pose was left as it was.</summary>
    private int restedFor;

    /// <summary>
    /// Advances every playing clip by <paramref name="deltaTime"/> times the speed and writes the blended pose;
    /// far off, only on the frames whose <paramref name="turn"/> is a whole number of its rate's steps (and never
    /// resting longer than a step in a row).
    /// </summary>
    /// <param name="zoom">How many times larger than at its distance the nearest view shows things (a look through binoculars or a scope): the distances go by what the eye would be at unmagnified.</param>
    internal void Sample(float deltaTime, Vector3? eye = null, int turn = 0, float zoom = 1f)
    {
        float shrink = 1f / (zoom * zoom);
        Culled = !float.IsPositiveInfinity(CullDistance) &&
                 (eye is not { } e || Vector3.DistanceSquared(e, Transform.Position) * shrink > CullDistance * CullDistance);
        // Unseen, only the clocks run: the bones are looked up again once something poses them.
        if (!Culled && NeedsResolve()) Resolve();
        float dt = deltaTime * Speed;
        int every = 1;
        if (!Culled && eye is { } seen && (!float.IsPositiveInfinity(HalfRateDistance) || !float.IsPositiveInfinity(QuarterRateDistance)))
        {
            float away = Vector3.DistanceSquared(seen, Transform.Position) * shrink;
            if (away > QuarterRateDistance * QuarterRateDistance) every = 4;
            else if (away > HalfRateDistance * HalfRateDistance) every = 2;
        }
        bool rest = every > 1 && (turn & (every - 1)) != 0 && restedFor < every - 1;
        if (rest)
            foreach (var s in states)
                if (s.Enabled && s.Clip.Wrap == WrapMode.Once && s.Time + dt >= s.Clip.Length) rest = false;
        Rested = rest;
        restedFor = rest ? restedFor + 1 : 0;
        int boneCount = bones.Count;
        if (!Culled)
        {
            Array.Clear(rotationWeights, 0, boneCount);
            Array.Clear(positionWeights, 0, boneCount);
        }
        foreach (var s in states)
        {
            if (!s.Enabled) continue;
            s.Time += dt;
            if (s.Weight != s.TargetWeight) s.Weight = Mathf.MoveTowards(s.Weight, s.TargetWeight, s.FadeSpeed * MathF.Abs(dt));
            if (s.Weight <= 0 && s.TargetWeight <= 0)
            {
                s.Stop();
                continue;
            }
            if (!Culled && !rest) Accumulate(s, LocalTime(s));
            // A Once clip shows its last frame on the frame it ends, then lets go.
            if (s.Ended) s.Stop();
        }
        if (Culled || rest) return;
        for (int i = 0; i < boneCount; i++)
        {
            var bone = bones[i];
            float rw = rotationWeights[i];
            if (rw > 0) bone.LocalRotation = rw >= 0.9999f ? rotations[i] : Quaternion.Slerp(bone.LocalRotation, rotations[i], rw);
            float pw = positionWeights[i];
            if (pw > 0)
            {
                var p = positions[i] / pw;
                bone.LocalPosition = pw >= 0.9999f ? p : Vector3.Lerp(bone.LocalPosition, p, pw);
            }
        }
    }

    private static float LocalTime(ClipState s)
    {
        float length = s.Clip.Length;
        if (s.Clip.Wrap != WrapMode.Loop) return Math.Clamp(s.Time, 0, length);
        if (length <= 0) return 0;
        float t = s.Time % length;
        return t < 0 ? t + length : t;
    }

    private void Accumulate(ClipState s, float t)
    {
        var curves = s.Clip.Curves;
        float w = s.Weight;
        for (int c = 0; c < curves.Count; c++)
        {
            int slot = s.Slots[c];
            if (slot < 0) continue;
            var curve = curves[c];
            if (curve.IsRotation)
            {
                var q = curve.SampleRotation(t);
                float before = rotationWeights[slot];
                rotations[slot] = before <= 0 ? q : Quaternion.Slerp(rotations[slot], q, w / (before + w));
                rotationWeights[slot] = before + w;
            }
            else
            {
                var p = curve.SamplePosition(t) * w;
                positions[slot] = positionWeights[slot] <= 0 ? p : positions[slot] + p;
                positionWeights[slot] += w;
            }
        }
    }

    private bool NeedsResolve()
    {
        if (bonesDirty) return true;
        foreach (var s in states)
            if (s.ResolvedVersion != s.Clip.Version) return true;
        foreach (var b in bones)
            if (b.IsDestroyed) return true;
        return false;
    }

    private void Resolve()
    {
        bonesDirty = false;
        bones.Clear();
        var slotOf = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        var root = Transform;
        foreach (var s in states)
        {
            var curves = s.Clip.Curves;
            if (s.Slots.Length != curves.Count) s.Slots = new int[curves.Count];
            for (int c = 0; c < curves.Count; c++)
            {
                var bone = root.Find(curves[c].Path);
                if (bone is null || bone.IsDestroyed)
                {
                    s.Slots[c] = -1;
                    Log.WarnOnce("Engine", "animation " + s.Clip.Name + "\n" + curves[c].Path,
                        $"Clip '{s.Clip.Name}' animates '{curves[c].Path}', which is not below '{GameObject.Name}'; that bone is left alone.");
                    continue;
                }
                if (!slotOf.TryGetValue(bone, out int slot))
                {
                    slot = bones.Count;
                    slotOf[bone] = slot;
                    bones.Add(bone);
                }
                s.Slots[c] = slot;
            }
            s.ResolvedVersion = s.Clip.Version;
        }
        if (rotations.Length < bones.Count)
        {
            rotations = new Quaternion[bones.Count];
            rotationWeights = new float[bones.Count];
            positions = new Vector3[bones.Count];
            positionWeights = new float[bones.Count];
        }
    }
}

/// <summary>The live clip players of one runtime, sampled together once a frame.</summary>
internal sealed class AnimationPlayers
{
    private readonly List<Animation> players = new();

    public int Count => players.Count;

    public void Add(Animation a)
    {
        if (a.playerIndex >= 0) return;
        a.playerIndex = players.Count;
        players.Add(a);
    }

    public void Remove(Animation a)
    {
        int i = a.playerIndex;
        if (i < 0) return;
        int last = players.Count - 1;
        players[i] = players[last];
        players[i].playerIndex = i;
        players.RemoveAt(last);
        a.playerIndex = -1;
    }

    public void Sample(float deltaTime)
    {
        Vector3? eye = null;
        float zoom = 1f;
        for (int i = 0; i < players.Count; i++)
        {
            if (!float.IsPositiveInfinity(players[i].CullDistance) || !float.IsPositiveInfinity(players[i].HalfRateDistance) ||
                !float.IsPositiveInfinity(players[i].QuarterRateDistance))
            {
                var main = Camera.Main;
                eye = main?.Transform.Position;
                if (main is not null) zoom = Magnification(main);
                break;
            }
        }
        // A far crowd poses a part of itself on each frame, not all of it on one frame of each step.
        frame++;
        for (int i = 0; i < players.Count; i++) players[i].Sample(deltaTime, eye, turn: frame + i, zoom);
    }

    /// <summary>
    /// The most that a view beside the main one's eye magnifies (binoculars narrow the main view; a scope draws
    /// its own): a crowd watched through them moves as it would seen from that much nearer.
    /// </summary>
    private static float Magnification(Camera main)
    {
        int screen = main.PixelHeight;
        float zoom = 1f;
        foreach (var cam in EngineRuntime.Current.Rendering.Cameras)
            // A scope put away keeps its camera with a clip of a few centimetres: it shows nothing then.
            if (cam.IsActiveAndEnabled && !cam.Orthographic && cam.FarClipPlane > 1f)
                zoom = MathF.Max(zoom, ViewCulling.Zoom(cam, cam.PixelHeight, screen));
        return zoom;
    }

    private int frame;
}
