/*
 * Checks audio sources, clips and the one-shot queue by stepping the test host and reading the
 * state back. MakeSource gives a source that stays silent until Play, and Tone gives a mono clip
 * of a chosen length, so when playing should end follows from the clip length and the pitch. Each
 * test has its own host, made before it and disposed after it. One-shots don't play on the source;
 * they wait in the runtime's audio queue, where the tests count them or take them out.
 */
using System.Numerics;

namespace Wendmire.Engine.Tests;

public class AudioTests : IDisposable
{
    private readonly RenderingTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Samples are seconds times frequency, cut to a whole number: 0.5 s at 8000 gives 4000. With
    /// one channel that is also the number of frames.
    /// </summary>
    private static AudioClip Tone(float seconds, int frequency = 8000) =>
        AudioClip.Create("tone", (int)(seconds * frequency), 1, frequency,
            d =>
            {
                for (int i = 0; i < d.Length; i++) d[i] = MathF.Sin(i * 0.3f);
            });

    private AudioSource MakeSource(AudioClip? clip, Action<AudioSource>? setup = null)
    {
        var go = new GameObject("speaker");
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        // Runs last, so a test can override the defaults above, as the copy test does by turning
        // PlayOnAwake back on.
        setup?.Invoke(s);
        return s;
    }

    /// <summary>
    /// The half-second clip lasts 0.5 / pitch seconds: 0.5, 0.25 and 1.0. The two times lie 0.05 s
    /// on either side of that end, which leaves room for whole frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.45, 0.55)]
    [InlineData(2f, 0.2, 0.3)]
    [InlineData(0.5f, 0.95, 1.05)]
    public void Playing_ends_when_the_clip_runs_out_at_its_pitch(float pitch, double stillPlayingAt, double doneBy)
    {
        var s = MakeSource(Tone(0.5f), x => x.Pitch = pitch);
        host.Host.StepFrame();
        s.Play();

        host.Host.StepSeconds(stillPlayingAt);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.01f, 0.5f);

        // Only the rest of the time is stepped, since the source has already played for
        // stillPlayingAt seconds.
        host.Host.StepSeconds(doneBy - stillPlayingAt);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_looping_source_wraps_round_and_pause_holds_the_position()
    {
        var s = MakeSource(Tone(0.5f), x => x.Loop = true);
        host.Host.StepFrame();
        s.Play();

        host.Host.StepSeconds(1.2);
        Assert.True(s.IsPlaying);
        // 1.2 s is two laps of 0.5 s and 0.2 s into the third, give or take the frame length.
        Assert.InRange(s.Time, 0.15f, 0.25f);

        s.Pause();
        float held = s.Time;
        host.Host.StepSeconds(1);
        Assert.Equal(held, s.Time);
        Assert.True(s.IsPaused);

        s.UnPause();
        // Kept short on purpose: from about 0.2 s it reaches 0.3 s. A longer wait could wrap round
        // and leave Time below the held value.
        host.Host.StepSeconds(0.1);
        Assert.True(s.Time > held);
    }

    [Fact]
    public void Time_scale_does_not_slow_sound()
    {
        var s = MakeSource(Tone(0.5f));
        host.Runtime.Time.TimeScale = 0;
        host.Host.StepFrame();
        s.Play();

        // Game time stands still at scale 0, yet the 0.5 s clip must run out within 0.6 s of
        // stepped time.
        host.Host.StepSeconds(0.6);

        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_source_and_again_on_each_enable()
    {
        var go = new GameObject("speaker");
        var s = go.AddComponent<AudioSource>();
        s.Clip = Tone(2);
        // Adding the component doesn't start it; the first frame does, which leaves time to set
        // the clip.
        Assert.False(s.IsPlaying);

        host.Host.StepFrame();
        Assert.True(s.IsPlaying);

        s.Enabled = false;
        Assert.False(s.IsPlaying);
        go.SetActive(false);
        // Enabled on an inactive object isn't enough. The sound starts only when both are on, here
        // with the SetActive(true) below.
        s.Enabled = true;
        Assert.False(s.IsPlaying);
        go.SetActive(true);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_copy_of_a_playing_source_starts_over_on_its_own()
    {
        var s = MakeSource(Tone(2), x => x.PlayOnAwake = true);
        host.Host.StepSeconds(1);
        Assert.True(s.Time > 0.9f);

        var copy = EngineObject.Instantiate(s);
        // The copy takes over the settings, PlayOnAwake among them, but not the playing state or
        // the position. It starts by itself on its first frame.
        Assert.False(copy.IsPlaying);
        host.Host.StepFrame();

        Assert.True(copy.IsPlaying);
        Assert.True(copy.Time < 0.1f);
        Assert.True(s.Time > 0.9f);
    }

    [Fact]
    public void No_clip_or_an_empty_clip_plays_nothing_and_does_not_throw()
    {
        var none = MakeSource(null);
        var empty = MakeSource(AudioClip.Create("empty", 0, 1, 8000));

        none.Play();
        empty.Play();
        none.PlayOneShot(null);
        // A frame runs with both Play calls made, so stepping a source with no clip or with zero
        // samples is covered too.
        host.Host.StepFrame();

        Assert.False(none.IsPlaying);
        Assert.False(empty.IsPlaying);
        Assert.Equal(0, host.Runtime.Audio.PendingOneShots);
    }

    /// <summary>
    /// With a minimum of 2 and a maximum of 100, logarithmic gain is 2 / distance, with the
    /// distance held to that range: 2/8 = 0.25, and 2/100 = 0.02 from 100 on. Linear gain is (100 -
    /// distance) / 98, so 51 gives 49/98 = 0.5. Nearer than the minimum both give 1.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 2f, 1f)]
    [InlineData(AudioRolloff.Logarithmic, 8f, 0.25f)]
    [InlineData(AudioRolloff.Logarithmic, 1000f, 0.02f)] // stops falling at the maximum distance
    [InlineData(AudioRolloff.Linear, 2f, 1f)]
    [InlineData(AudioRolloff.Linear, 51f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 100f, 0f)]
    [InlineData(AudioRolloff.Linear, 500f, 0f)]
    public void Distance_gain_follows_the_rolloff(AudioRolloff rolloff, float distance, float expected)
    {
        var s = MakeSource(null, x =>
        {
            x.Rolloff = rolloff;
            x.MinDistance = 2;
            x.MaxDistance = 100;
        });

        Assert.Equal(expected, s.DistanceGain(distance), 4);
    }

    [Fact]
    public void Effective_volume_combines_volume_distance_blend_mute_and_master()
    {
        var s = MakeSource(null, x =>
        {
            x.Volume = 0.8f;
            x.MinDistance = 1;
            x.MaxDistance = 100;
        });
        var far = new Vector3(0, 0, 4);

        Assert.Equal(0.8f, s.EffectiveVolume(far), 4);        // 2D: distance ignored
        s.SpatialBlend = 1;
        Assert.Equal(0.2f, s.EffectiveVolume(far), 4);        // 0.8 * 1/4
        Assert.Equal(0.1f, s.EffectiveVolume(far, 0.5f), 4);  // master volume
        s.SpatialBlend = 0.5f;
        Assert.Equal(0.5f, s.EffectiveVolume(far), 4);        // halfway between 0.8 and 0.2
        s.Mute = true;
        Assert.Equal(0f, s.EffectiveVolume(far));

        s.Transform.Position = new Vector3(5, 0, 0);
        // The source lies straight along the right vector, and at a blend of 0.5 the pan comes to
        // 0.5. It is still muted here, so muting doesn't change the pan.
        Assert.Equal(0.5f, s.Pan(Vector3.Zero, Vector3.UnitX), 4);
    }

    [Fact]
    public void One_shots_wait_for_the_backend_oldest_first_and_the_queue_is_bounded()
    {
        var s = MakeSource(Tone(1));
        var a = Tone(0.1f);

        s.PlayOneShot(a, 0.5f);
        Assert.True(host.Runtime.Audio.TryTakeOneShot(out var shot));
        Assert.Same(a, shot.Clip);
        Assert.Equal(0.5f, shot.VolumeScale);
        // A one-shot leaves the source's own playing state alone.
        Assert.False(s.IsPlaying);

        // Ten more than the queue holds. The extra calls must neither throw nor make it grow.
        for (int i = 0; i < AudioWorld.MaxPendingOneShots + 10; i++) s.PlayOneShot(a);
        Assert.Equal(AudioWorld.MaxPendingOneShots, host.Runtime.Audio.PendingOneShots);
    }

    [Fact]
    public void Play_clip_at_point_cleans_up_after_the_clip()
    {
        var clip = Tone(0.2f);
        var s = AudioSource.PlayClipAtPoint(clip, new Vector3(1, 2, 3));
        Assert.NotNull(s);
        Assert.True(s!.IsPlaying);
        Assert.Equal(1f, s.SpatialBlend);

        // Longer than the 0.2 s clip, with frames to spare for the temporary object to be
        // destroyed and its source to leave the list.
        host.Host.StepSeconds(0.5);

        Assert.True(s.GameObject.IsDestroyed);
        Assert.Equal(0, host.Runtime.Audio.Sources.Count);
    }

    [Fact]
    public void Clips_report_their_length_clamp_written_samples_and_refuse_bad_formats()
    {
        // 22050 counts frames, not samples: two channels make 44100 samples, and at 44100 Hz they
        // last 0.5 s.
        var clip = AudioClip.Create("stereo", 22050, 2, 44100);
        Assert.Equal(0.5f, clip.Length, 5);
        Assert.Equal(44100, clip.Data.Length);

        int version = clip.Version;
        // The offset is in frames and 22049 is the last one, with room for two samples. 2 and -3
        // are clamped to 1 and -1, the third value falls off the end, and the result counts the
        // samples written.
        Assert.Equal(2, clip.SetData(new[] { 2f, -3f, float.NaN }, 22049)); // only the last frame fits
        Assert.Equal(new[] { 1f, -1f }, clip.Data[^2..]);
        Assert.NotEqual(version, clip.Version);

        // Refused in turn: zero channels, a frequency of 10, and three samples that don't divide
        // into frames of two channels.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], 0, 8000));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], 1, 10));
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new float[3], 2, 8000));
    }
}
