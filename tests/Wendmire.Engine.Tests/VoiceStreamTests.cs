/*
 * Drives streamed sources and voice chat through a headless host, where simulated time moves only
 * when a test steps it. The voice tests build a recorder and a speaker in one scene and join them
 * with callbacks: settings go to the speaker first, then messages, which a test may drop or hold
 * back. Results are read from frame counters and from the speaker's own recording. One static mute
 * switch is shared beyond a single test and has to be restored.
 */
namespace Wendmire.Engine.Tests;

/// <summary>Streamed playback, and voice from the recorder through the speaker's jitter buffer, in one runtime.</summary>
public class VoiceStreamTests : IDisposable
{
    private readonly RenderingTestHost host = new();

    /// <summary>
    /// MuteAll is static, so a failed assertion while it is on would otherwise silence speakers in
    /// later tests.
    /// </summary>
    public void Dispose()
    {
        VoiceSpeaker.MuteAll = false;
        host.Dispose();
    }

    [Fact]
    public void A_stream_queues_clamped_samples_drops_what_does_not_fit_and_pads_with_silence()
    {
        // 8000 Hz for 0.001 s gives the 8 frames, or 16 floats.
        var s = new AudioStream("s", 8000, 2, 0.001f); // 8 frames of two channels
        Assert.Equal(8, s.Capacity);
        Assert.Equal(3, s.Write([0.5f, -0.5f, 2f, float.NaN, -3f, 0.25f, 9f])); // the odd value is half a frame: not taken
        // Room for four frames with three queued: the fourth is read as zeros and counted as
        // starved. On the way in 2 became 1, -3 became -1 and NaN became 0.
        var out4 = new float[8];
        Assert.Equal(3, s.Read(out4));
        Assert.Equal([0.5f, -0.5f, 1f, 0f, -1f, 0.25f, 0f, 0f], out4);
        Assert.Equal(1, s.FramesStarved);
        // The read emptied the queue, so of these ten frames eight fit and two are dropped. The
        // half frame refused earlier is not in that count.
        Assert.Equal(8, s.Write(new float[20]));
        Assert.Equal(2, s.FramesDropped);

        // A producer on demand is asked for what is missing before the read.
        var pulled = new AudioStream("p", 8000) { Refill = (st, n) => st.Write(Enumerable.Repeat(0.1f, n + 5).ToArray()) };
        // The stream starts empty, so Refill is asked for 10 frames and writes 15; ten are read
        // and five stay queued.
        var out10 = new float[10];
        Assert.Equal(10, pulled.Read(out10));
        Assert.Equal(5, pulled.Queued);
        Assert.All(out10, v => Assert.Equal(0.1f, v));
    }

    [Fact]
    public void A_source_takes_its_stream_at_the_real_time_rate_unless_a_backend_plays_it()
    {
        var go = new GameObject("radio");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        // Nothing is ever written to this stream, so its starved count measures how many frames
        // the source took from it.
        source.Stream = new AudioStream("radio", 16000);
        host.Host.StepFrame();
        source.Play();
        Assert.True(source.IsPlaying);
        host.Host.StepSeconds(0.5);
        // Half a second at 16000 Hz is 8000 frames; the margin of 300 either way allows for steps
        // that don't land exactly on the half second.
        Assert.InRange(source.Stream.FramesStarved, 7700, 8300);

        // With this flag set the runtime must leave the stream alone, so the count stands still
        // while the source still reports playing.
        host.Runtime.Audio.BackendPlaysStreams = true;
        long before = source.Stream.FramesStarved;
        host.Host.StepSeconds(0.5);
        Assert.Equal(before, source.Stream.FramesStarved);
        Assert.True(source.IsPlaying, "a stream plays until it is stopped");
    }

    /// <summary>A talker and a listener in one scene, the talker's messages handed on by <paramref name="carry"/>.</summary>
    private (VoiceRecorder Recorder, VoiceSpeaker Speaker, List<byte[]> Sent, List<int> Settings) Pair(short[] talk, VoiceSettings settings,
        Func<int, byte[], bool>? carry = null, bool send = true)
    {
        var talker = new GameObject("talker");
        var recorder = talker.AddComponent<VoiceRecorder>();
        recorder.Settings = settings;
        recorder.OpenCapture = rate => new WavFileCapture("test", talk, rate);
        var listener = new GameObject("listener");
        var speaker = listener.AddComponent<VoiceSpeaker>();
        // A speaker that is not remote refuses messages, so this must be set before any arrive.
        // Record keeps the output for TakeRecording.
        speaker.Remote = true;
        speaker.Record = true;
        var sent = new List<byte[]>();
        var told = new List<int>();
        recorder.ShouldSend = () => send;
        recorder.SettingsReady = v =>
        {
            told.Add(v);
            speaker.Initialise(v);
        };
        recorder.FramesReady = m =>
        {
            // Checks the order on each message: a speaker without settings refuses frames, so
            // settings must have been announced first.
            Assert.NotEmpty(told);
            sent.Add(m);
            // The message is already in the list, so carry sees a count that starts at 1. False
            // means lost on the way, yet it still counts as sent; without a carry everything is
            // delivered.
            if (carry?.Invoke(sent.Count, m) ?? true) speaker.Receive(m);
        };
        return (recorder, speaker, sent, told);
    }

    /// <summary>
    /// Tone followed by two seconds of zeros, which lets the detector close the spurt. At a rate of
    /// 16000, one second gives 16000 tone samples and 32000 silent ones.
    /// </summary>
    private static short[] Burst(int rate, float seconds) =>
        [.. VoiceCodecTests.Tone(rate, 300f, seconds, 0.3f), .. new short[rate * 2]];

    [Theory]
    [InlineData(VoiceCodecs.OPUS, VoiceBandwidth.Wide)]
    [InlineData(VoiceCodecs.OPUS, VoiceBandwidth.UltraWide)]
    [InlineData(VoiceCodecs.MU_LAW, VoiceBandwidth.Narrow)]
    [InlineData(VoiceCodecs.IMA_ADPCM, VoiceBandwidth.UltraWide)]
    public void Speech_goes_out_as_frames_and_plays_back_whole_on_the_speaker(int codec, VoiceBandwidth bandwidth)
    {
        var settings = new VoiceSettings(codec, bandwidth);
        var (recorder, speaker, sent, told) = Pair(Burst(settings.Frequency, 1f), settings);
        // Long enough for the one-second tone, the hangover and the speaker's buffer to run out,
        // but shorter than the three seconds of samples.
        host.Host.StepSeconds(2.5);
        Assert.Equal([settings.Value], told);
        Assert.NotEmpty(sent);
        // A second of tone is 50 frames; the hangover adds a few of the silence after it, and no more.
        Assert.InRange(recorder.FramesSent, 50, 50 + VoiceDetector.HANGOVER_FRAMES + 1);
        Assert.True(recorder.FramesSilent > 30);
        Assert.Equal(recorder.FramesSent, speaker.FramesDecoded);
        // The difference is zero exactly when the concealed count is at most MAX_CONCEAL_FRAMES,
        // so a few filled frames are tolerated though no message was lost.
        Assert.Equal(0, speaker.FramesConcealed - Math.Min(speaker.FramesConcealed, VoiceSpeaker.MAX_CONCEAL_FRAMES));
        var played = speaker.TakeRecording();
        Assert.True(played.Length >= 50 * settings.FrameSamples);
        var pcm = played.Select(v => (short)(v * 32767)).ToArray();
        // Frames 10 to 39 of the fifty tone frames, which keeps the start and end of the spurt out
        // of the measurements.
        var middle = pcm.AsSpan(10 * settings.FrameSamples, 30 * settings.FrameSamples);
        // A sine of amplitude 0.3 has an RMS of 0.3 × 32767 / √2, about 6951; the codec may move
        // it by a fifth.
        Assert.InRange(VoiceCodecTests.Rms(middle) / (0.3 * 32767 / Math.Sqrt(2)), 0.8, 1.2);
        Assert.InRange(VoiceCodecTests.Pitch(middle, settings.Frequency), 290, 310);
        Assert.False(speaker.Talking, "the spurt ended with the talk");
    }

    [Fact]
    public void Lost_messages_are_concealed_and_a_late_burst_is_cut_back_to_the_buffers_depth()
    {
        var settings = VoiceSettings.Default;
        // A steady tone longer than the detector's window would be learned as noise; this one is not.
        var (recorder, speaker, sent, _) = Pair(Burst(settings.Frequency, 1.2f), settings, carry: (i, _) => i % 7 != 0);
        host.Host.StepSeconds(3);
        // Messages 7, 14, 21 and so on were lost, which integer division counts: 60 sent means 8
        // lost. The upper bound leaves room for concealment at the end of the spurt.
        Assert.InRange(speaker.FramesConcealed, sent.Count / 7 - 1, sent.Count / 7 + VoiceSpeaker.MAX_CONCEAL_FRAMES + 1);
        var played = speaker.TakeRecording();
        // The gaps were filled: the spurt played as one piece, about as long as what was sent.
        Assert.InRange(played.Length, recorder.FramesSent * settings.FrameSamples, (recorder.FramesSent + VoiceSpeaker.MAX_CONCEAL_FRAMES) * settings.FrameSamples);

        // Everything that waited a second arrives at once: only the newest few are kept to play.
        var held = new List<byte[]>();
        // A second pair whose messages are all kept here, so its speaker knows the settings but
        // has received nothing.
        var (_, late, _, _) = Pair(Burst(settings.Frequency, 1f), settings, carry: (_, m) =>
        {
            held.Add(m);
            return false;
        });
        host.Host.StepSeconds(1.2);
        // No frame is stepped between these calls, so nothing can be played meanwhile and the
        // excess has to be skipped inside Receive.
        foreach (var m in held) late.Receive(m);
        Assert.Equal(VoiceSpeaker.MAX_DEPTH_FRAMES, late.Waiting);
        Assert.True(late.FramesSkipped > 30);
    }

    [Fact]
    public void A_speaker_drops_frames_before_its_settings_when_muted_switched_off_or_not_remote()
    {
        var settings = VoiceSettings.Default;
        var listener = new GameObject("listener");
        var speaker = listener.AddComponent<VoiceSpeaker>();
        speaker.Remote = true;
        host.Host.StepFrame();
        var encoder = VoiceCodecs.Create(settings)!;
        var bytes = new byte[encoder.MaxEncodedBytes];
        // 0.02 s of tone is one codec frame; only the first n bytes of the buffer were written,
        // hence the slices below.
        int n = encoder.Encode(VoiceCodecTests.Tone(settings.Frequency, 300f, 0.02f), bytes);
        // Two frames in one message, which is why Waiting is 2 after a single accepted Receive.
        var message = VoiceFrames.Pack([bytes[..n], bytes[..n]]);

        Assert.False(speaker.Receive(message));
        Assert.True(speaker.Initialise(settings.Value));
        // The refused value must leave the earlier, valid settings in place.
        Assert.False(speaker.Initialise(VoiceCodecs.Count << 2), "a codec past the list");
        Assert.Equal(settings, speaker.Settings);

        // Each condition is set alone and undone before the next, so each refusal has one cause.
        speaker.Source.Mute = true;
        Assert.False(speaker.Receive(message));
        speaker.Source.Mute = false;
        VoiceSpeaker.MuteAll = true;
        Assert.False(speaker.Receive(message));
        VoiceSpeaker.MuteAll = false;
        speaker.Remote = false;
        Assert.False(speaker.Receive(message));
        speaker.Remote = true;
        speaker.Enabled = false;
        Assert.False(speaker.Receive(message));
        speaker.Enabled = true;
        Assert.Equal(0, speaker.Waiting);

        // Spoiled on a copy, because the intact message is sent right after it.
        var bad = (byte[])message.Clone();
        bad[0] = 0xFF;
        Assert.False(speaker.Receive(bad));
        Assert.True(speaker.Receive(message));
        Assert.Equal(2, speaker.Waiting);
        // Refused messages count as received too: before settings, muted source, MuteAll, not
        // remote, disabled and the spoiled one make six, and the good one makes seven.
        Assert.Equal(7, speaker.MessagesReceived);
        Assert.Equal(6, speaker.MessagesDropped);

        // Junk that passes the layout is refused by the decoder and played as concealment, never thrown on.
        var random = new Random(5);
        // The fixed seed repeats the same junk on each run. Frames are 1 to 119 bytes long, as the
        // upper bound of Next is exclusive.
        for (int i = 0; i < 200; i++)
        {
            var junk = new byte[random.Next(1, 120)];
            random.NextBytes(junk);
            speaker.Receive(VoiceFrames.Pack([junk]));
            host.Host.StepFrame();
        }
        // A frame may end up decoded, rejected or skipped; which one depends on the bytes, so only
        // the sum is checked, with slack for frames still waiting.
        Assert.True(speaker.FramesDecoded + speaker.FramesRejected + speaker.FramesSkipped >= 150);
    }

    [Fact]
    public void Nothing_goes_out_while_the_talker_should_not_send_and_a_missing_capture_sends_nothing()
    {
        var settings = VoiceSettings.Default;
        var (recorder, _, sent, _) = Pair(Burst(settings.Frequency, 1f), settings, send: false);
        host.Host.StepSeconds(1.5);
        Assert.Empty(sent);
        // 1.5 s holds about 75 frames of 20 ms, so capture must have kept running while sending
        // was off.
        Assert.True(recorder.FramesCaptured > 60, "captured all the same, and thrown away");

        var mute = new GameObject("mute").AddComponent<VoiceRecorder>();
        var messages = 0;
        // A null capture must leave the recorder idle rather than make the frame step throw.
        mute.OpenCapture = _ => null;
        mute.ShouldSend = () => true;
        mute.FramesReady = _ => messages++;
        host.Host.StepSeconds(0.5);
        Assert.False(mute.Capturing);
        Assert.Equal(0, messages);
    }
}
