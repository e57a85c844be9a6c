using System.Numerics;
using Raylib_cs;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// Plays what the engine's audio state says is playing. Each source gets its own voice on the clip's sound, set
/// every frame to the source's volume (with distance from the listener), pitch and pan. Without an audio device
/// this does nothing but drop the one-shots.
/// </summary>
internal sealed unsafe class AudioBridge : IDisposable
{
    /// <summary>One-shots sounding at once; past this the newest is dropped.</summary>
    public const int MaxOneShotVoices = 32;

    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, StreamVoice> streams = new(ReferenceEqualityComparer.Instance);
    // Each one-shot keeps its clip alive: the voice plays from the clip's sound data.
    private readonly List<(Sound Alias, AudioClip Clip)> oneShots = new();
    private readonly List<AudioSource> gone = new();
    // Voices and one-shots hold their clips, so a collected clip has nothing sounding from it.
    private readonly OwnedCopies<ClipSound> clips = new(static c => c.Release());

    private sealed class ClipSound
    {
        public int Version = -1;
        public Sound Sound;

        public void Release()
        {
            if (Sound.FrameCount != 0) Raylib.UnloadSound(Sound);
            Sound = default;
        }
    }

    private sealed class Voice
    {
        public AudioClip? Clip;
        public int ClipVersion;
        public Sound Alias;
        public int PlaybackId = -1;
        public bool Paused;
        public bool Sounding;
    }

    /// <summary>
    /// A device stream fed from an engine stream, one device buffer at a time, at <see cref="DeviceRate"/>: the
    /// library sizes a stream's buffers by at least the device's period counted in the stream's own frames, so a
    /// stream at 8 or 16 kHz would get buffers many times longer than asked for, half of each left silent.
    /// </summary>
    private sealed class StreamVoice
    {
        public Wendmire.Engine.AudioStream? Source;
        public Raylib_cs.AudioStream Device;
        public float[] Buffer = [];
        public bool Playing;

        // The resampler's state: input read but not used yet, the two samples each output lies between, and where.
        public float[] Input = [];
        public int InputCount, InputUsed;
        public float[] Previous = [], Current = [];
        public double Phase = 1;

        /// <summary>Fills <see cref="Buffer"/> with the stream's next sound, resampled linearly to the device rate.</summary>
        public void Fill()
        {
            var stream = Source!;
            int channels = stream.Channels, frames = Buffer.Length / channels;
            double step = (double)stream.Frequency / DeviceRate;
            int wanted = (int)Math.Ceiling(frames * step) + 2;
            if (Input.Length < wanted * channels) Array.Resize(ref Input, wanted * channels);
            // What is left of the last read moves to the front, and the rest comes from the stream.
            int left = InputCount - InputUsed;
            Array.Copy(Input, InputUsed * channels, Input, 0, left * channels);
            stream.Read(Input.AsSpan(left * channels, (wanted - left) * channels));
            InputCount = wanted;
            InputUsed = 0;
            for (int k = 0; k < frames; k++)
            {
                while (Phase >= 1)
                {
                    (Previous, Current) = (Current, Previous);
                    Array.Copy(Input, InputUsed * channels, Current, 0, channels);
                    InputUsed++;
                    Phase -= 1;
                }
                float t = (float)Phase;
                for (int c = 0; c < channels; c++) Buffer[k * channels + c] = Previous[c] + (Current[c] - Previous[c]) * t;
                Phase += step;
            }
        }
    }

    /// <summary>The rate streams play at on the device; the library converts it to the device's own.</summary>
    public const int DeviceRate = 48000;

    /// <summary>
    /// Each device buffer of a stream holds this long. The main thread refills a buffer once a frame, so it must
    /// outlast a frame or two; every millisecond of it is also latency.
    /// </summary>
    public const int StreamBufferMs = 32;

    public AudioBridge(bool enabled)
    {
        if (!enabled)
        {
            Log.Info("Audio", "Sound is off.");
            return;
        }
        if (!DeviceLikely())
        {
            Log.Info("Audio", "No audio device found; the game runs silent.");
            return;
        }
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        Log.Info("Audio", Ready ? "Audio device ready." : "The audio device could not be opened; the game runs silent.");
    }

    public bool Ready { get; }

    /// <summary>Whether opening the device is worth trying: a sound card, or a sound server to talk to.</summary>
    private static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            string runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "";
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            if (runtimeDir.Length > 0 && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
                return true;
            const string cards = "/proc/asound/cards";
            return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public void Update(EngineRuntime runtime)
    {
        var world = runtime.Audio;
        if (!Ready)
        {
            while (world.TryTakeOneShot(out _)) { }
            return;
        }
        Raylib.SetMasterVolume(world.Paused ? 0f : world.MasterVolume);
        var (ear, right) = ListenerPose(runtime);

        world.BackendPlaysStreams = true;
        foreach (var s in world.Sources)
        {
            if (s.Stream is not null) UpdateStream(s, ear, right);
            else UpdateSource(s, ear, right);
        }
        gone.Clear();
        foreach (var s in voices.Keys)
            if (!world.Sources.Contains(s) || s.Stream is not null) gone.Add(s);
        foreach (var s in gone)
        {
            Release(voices[s]);
            voices.Remove(s);
        }
        gone.Clear();
        foreach (var s in streams.Keys)
            if (!world.Sources.Contains(s)) gone.Add(s);
        foreach (var s in gone)
        {
            Release(streams[s]);
            streams.Remove(s);
        }

        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(oneShots[i].Alias)) continue;
            Raylib.UnloadSoundAlias(oneShots[i].Alias);
            oneShots.RemoveAt(i);
        }
        while (world.TryTakeOneShot(out var shot))
        {
            if (oneShots.Count >= MaxOneShotVoices || shot.Source.IsDestroyed) continue;
            var sound = ClipSoundOf(shot.Clip);
            if (sound.FrameCount == 0) continue;
            var alias = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(alias, shot.Source.EffectiveVolume(ear) * shot.VolumeScale);
            Raylib.SetSoundPitch(alias, shot.Source.Pitch);
            Raylib.SetSoundPan(alias, ToPan(shot.Source.Pan(ear, right)));
            Raylib.PlaySound(alias);
            oneShots.Add((alias, shot.Clip));
        }
    }

    private void UpdateSource(AudioSource s, Vector3 ear, Vector3 right)
    {
        voices.TryGetValue(s, out var v);
        bool wants = s.IsPlaying && s.IsActiveAndEnabled && s.Clip is not null;
        if (!wants)
        {
            if (v is { Sounding: true })
            {
                Raylib.StopSound(v.Alias);
                v.Sounding = false;
            }
            return;
        }
        var clip = s.Clip!;
        if (v is null)
        {
            v = new Voice();
            voices[s] = v;
        }
        if (!ReferenceEquals(v.Clip, clip) || v.ClipVersion != clip.Version)
        {
            Release(v);
            v.Clip = clip;
            v.ClipVersion = clip.Version;
            var sound = ClipSoundOf(clip);
            if (sound.FrameCount == 0) return;
            v.Alias = Raylib.LoadSoundAlias(sound);
            v.PlaybackId = -1;
        }
        if (v.Alias.FrameCount == 0) return;

        Raylib.SetSoundVolume(v.Alias, s.EffectiveVolume(ear));
        Raylib.SetSoundPitch(v.Alias, s.Pitch);
        Raylib.SetSoundPan(v.Alias, ToPan(s.Pan(ear, right)));
        if (v.PlaybackId != s.PlaybackId)
        {
            v.PlaybackId = s.PlaybackId;
            v.Paused = false;
            Raylib.PlaySound(v.Alias);
            v.Sounding = true;
        }
        if (s.IsPaused != v.Paused)
        {
            v.Paused = s.IsPaused;
            if (v.Paused) Raylib.PauseSound(v.Alias);
            else Raylib.ResumeSound(v.Alias);
        }
        // A looping source starts its sound again each time it runs out.
        if (s.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
    }

    private void UpdateStream(AudioSource s, Vector3 ear, Vector3 right)
    {
        var stream = s.Stream!;
        streams.TryGetValue(s, out var v);
        bool wants = s.IsPlaying && !s.IsPaused && s.IsActiveAndEnabled;
        if (!wants)
        {
            if (v is { Playing: true })
            {
                Raylib.StopAudioStream(v.Device);
                v.Playing = false;
            }
            return;
        }
        if (v is null || !ReferenceEquals(v.Source, stream))
        {
            if (v is not null) Release(v);
            v = new StreamVoice
            {
                Source = stream,
                Previous = new float[stream.Channels],
                Current = new float[stream.Channels],
            };
            streams[s] = v;
            int frames = DeviceRate * StreamBufferMs / 1000;
            Raylib.SetAudioStreamBufferSizeDefault(frames);
            v.Device = Raylib.LoadAudioStream(DeviceRate, 32, (uint)stream.Channels);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            v.Buffer = new float[frames * stream.Channels];
            if (!Raylib.IsAudioStreamValid(v.Device))
            {
                Log.WarnOnce("Audio", "stream", $"The device refused a {stream.Frequency} Hz stream; {stream.Name} plays silent.");
                return;
            }
        }
        if (!Raylib.IsAudioStreamValid(v.Device)) return;
        // Every buffer the device has finished gets the next samples; a fresh stream fills both of its buffers.
        while (Raylib.IsAudioStreamProcessed(v.Device))
        {
            v.Fill();
            fixed (float* data = v.Buffer) Raylib.UpdateAudioStream(v.Device, data, v.Buffer.Length / stream.Channels);
        }
        Raylib.SetAudioStreamVolume(v.Device, s.EffectiveVolume(ear));
        Raylib.SetAudioStreamPan(v.Device, ToPan(s.Pan(ear, right)));
        if (!v.Playing || !Raylib.IsAudioStreamPlaying(v.Device))
        {
            Raylib.PlayAudioStream(v.Device);
            v.Playing = true;
        }
    }

    private static void Release(StreamVoice v)
    {
        if (Raylib.IsAudioStreamValid(v.Device))
        {
            Raylib.StopAudioStream(v.Device);
            Raylib.UnloadAudioStream(v.Device);
        }
        v.Device = default;
        v.Playing = false;
    }

    /// <summary>The engine's pan runs -1 (left) to 1 (right); the library's runs 1 (left) to 0 (right).</summary>
    private static float ToPan(float pan) => 0.5f - 0.5f * pan;

    private static (Vector3 Ear, Vector3 Right) ListenerPose(EngineRuntime runtime)
    {
        Transform? t = runtime.Audio.Listener?.Transform ?? runtime.Rendering.MainCamera?.Transform;
        return t is null ? (Vector3.Zero, Vector3.UnitX) : (t.Position, t.Right);
    }

    private Sound ClipSoundOf(AudioClip clip)
    {
        var cs = clips.For(clip, clip.BackendHandle, c => clip.BackendHandle = c);
        if (cs.Version != clip.Version)
        {
            cs.Release();
            cs.Version = clip.Version;
            if (clip.Samples > 0)
            {
                fixed (float* data = clip.Data)
                {
                    var wave = new Wave
                    {
                        SampleCount = (uint)clip.Samples,
                        SampleRate = (uint)clip.Frequency,
                        SampleSize = 32,
                        Channels = (uint)clip.Channels,
                        Data = data,
                    };
                    cs.Sound = Raylib.LoadSoundFromWave(wave);
                }
            }
        }
        return cs.Sound;
    }

    /// <summary>Frees the sounds of clips that no longer exist.</summary>
    public void Sweep() => clips.Sweep();

    private static void Release(Voice v)
    {
        if (v.Alias.FrameCount != 0)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        v.Alias = default;
        v.Sounding = false;
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var v in streams.Values) Release(v);
        streams.Clear();
        foreach (var (a, _) in oneShots) Raylib.UnloadSoundAlias(a);
        oneShots.Clear();
        clips.ReleaseAll();
        Raylib.CloseAudioDevice();
    }
}
