using System.Numerics;

namespace Wendmire.Engine;

public enum AudioRolloff
{
    /// <summary>Volume falls as min / distance past the minimum distance: loud nearby, a long quiet tail.</summary>
    Logarithmic,
    /// <summary>Volume falls in a straight line from the minimum to the maximum distance, silent beyond it.</summary>
    Linear,
}

/// <summary>
/// Plays a clip at its object's position. The playback position advances on the engine's unscaled clock, so
/// <see cref="IsPlaying"/> turns false when a clip that does not loop has run out, with or without an audio
/// device; a backend mirrors this state onto real sound.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f, pitch = 1f, spatialBlend, minDistance = 1f, maxDistance = 500f;
    private int priority = 128;
    private double position;
    private int playedOnFrame = -1;

    public AudioClip? Clip { get; set; }

    /// <summary>
    /// A stream to play instead of the clip. While one is set the source plays it until stopped; without a
    /// backend that plays streams, the source takes its samples at the real-time rate.
    /// </summary>
    public AudioStream? Stream { get; set; }

    public float Volume { get => volume; set => volume = Mathf.Clamp01(value); }

    /// <summary>Playback speed (and so pitch), 0.01..3.</summary>
    public float Pitch { get => pitch; set => pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.01f, 3f); }

    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 plays the same everywhere, 1 fully by distance and direction from the listener.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Mathf.Clamp01(value); }

    public float MinDistance { get => minDistance; set => minDistance = MathF.Max(0.01f, value); }
    public float MaxDistance { get => maxDistance; set => maxDistance = MathF.Max(0.01f, value); }
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>0 most important, 256 least; a backend short of voices drops the least important first.</summary>
    public int Priority { get => priority; set => priority = Math.Clamp(value, 0, 256); }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Bumped by every <see cref="Play"/>, so a backend can tell a restart from a sound still going.</summary>
    public int PlaybackId { get; private set; }

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get => (float)position;
        set => position = Clip is null ? 0 : Math.Clamp(value, 0, Clip.Length);
    }

    public int TimeSamples
    {
        get => Clip is null ? 0 : (int)(position * Clip.Frequency);
        set => Time = Clip is null ? 0 : (float)value / Clip.Frequency;
    }

    /// <summary>Plays the clip from the start (a missing clip is not an error: nothing plays).</summary>
    public void Play()
    {
        position = 0;
        IsPaused = false;
        PlaybackId++;
        IsPlaying = Stream is not null || (Clip is not null && Clip.Samples > 0);
        streamDue = 0;
        playedOnFrame = GameObject.Runtime.Time.FrameCount;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        position = 0;
    }

    public void Pause()
    {
        if (IsPlaying) IsPaused = true;
    }

    public void UnPause() => IsPaused = false;

    /// <summary>Plays <paramref name="clip"/> once over whatever this source plays, without changing its state.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.Samples == 0) return;
        GameObject.Runtime.Audio.QueueOneShot(new AudioOneShot(this, clip, Mathf.Clamp01(volumeScale), Transform.Position));
    }

    /// <summary>Plays a clip at a world position from a temporary object that removes itself when done.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return null;
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Volume = volume;
        s.SpatialBlend = 1f;
        s.Play();
        Destroy(go, clip.Length + 0.1f);
        return s;
    }

    /// <summary>Gain for a listener <paramref name="distance"/> metres away, before volume and spatial blend.</summary>
    public float DistanceGain(float distance)
    {
        float min = minDistance, max = MathF.Max(minDistance, maxDistance);
        if (distance <= min) return 1f;
        return Rolloff switch
        {
            AudioRolloff.Linear => max <= min ? 0f : Mathf.Clamp01(1f - (distance - min) / (max - min)),
            _ => min / MathF.Min(distance, max),
        };
    }

    /// <summary>What the source plays at for a listener at <paramref name="listenerPosition"/>: volume, mute, distance and the master volume.</summary>
    public float EffectiveVolume(Vector3 listenerPosition, float masterVolume = 1f)
    {
        if (Mute) return 0f;
        float d = Vector3.Distance(Transform.Position, listenerPosition);
        float gain = Mathf.LerpUnclamped(1f, DistanceGain(d), spatialBlend);
        return Mathf.Clamp01(volume * gain * masterVolume);
    }

    /// <summary>Stereo pan for a listener's pose: -1 fully left, 1 fully right, scaled by the spatial blend.</summary>
    public float Pan(Vector3 listenerPosition, Vector3 listenerRight)
    {
        var d = Transform.Position - listenerPosition;
        if (d.LengthSquared() < 1e-8f) return 0f;
        return Math.Clamp(Vector3.Dot(Vector3.Normalize(d), VectorMath.SafeNormalize(listenerRight)), -1f, 1f) * spatialBlend;
    }

    /// <summary>Moves the playback position on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(double seconds)
    {
        if (!IsPlaying || IsPaused || seconds <= 0) return;
        if (Stream is { } stream)
        {
            if (!GameObject.Runtime.Audio.BackendPlaysStreams) Drain(stream, seconds);
            return;
        }
        if (Clip is null) return;
        position += seconds * pitch;
        double length = Clip.Length;
        if (position < length) return;
        if (Loop && length > 0) position %= length;
        else Stop();
    }

    private double streamDue;
    [ThreadStatic] private static float[]? drainScratch;

    /// <summary>What a device would have taken from the stream in <paramref name="seconds"/>.</summary>
    private void Drain(AudioStream stream, double seconds)
    {
        streamDue += seconds * stream.Frequency;
        int frames = (int)streamDue;
        streamDue -= frames;
        // A long stall (a map load) does not leave a backlog of silence to count.
        frames = Math.Min(frames, stream.Frequency);
        int values = frames * stream.Channels;
        if (drainScratch is null || drainScratch.Length < values) drainScratch = new float[values];
        stream.Read(drainScratch.AsSpan(0, values));
    }

    // Play-on-awake waits for the start, so whoever adds the source can give it a clip first (prefab builders do).
    protected internal override void Start()
    {
        if (PlayOnAwake && (Clip is not null || Stream is not null)) Play();
    }

    protected internal override void OnEnable()
    {
        if (started && PlayOnAwake && (Clip is not null || Stream is not null)) Play();
    }

    protected internal override void OnDisable() => Stop();

    // A copy starts silent; it plays on its own start if it is set to.
    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        IsPlaying = IsPaused = false;
        position = 0;
        playedOnFrame = -1;
    }

    protected internal override void Update()
    {
        var t = GameObject.Runtime.Time;
        // The frame that started the sound does not count against it.
        if (t.FrameCount == playedOnFrame) return;
        Advance(t.UnscaledDeltaTime);
    }
}

/// <summary>A clip played once over a source (footsteps, shots), waiting for the backend to pick it up.</summary>
public readonly record struct AudioOneShot(AudioSource Source, AudioClip Clip, float VolumeScale, Vector3 Position);
