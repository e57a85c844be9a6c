/*
 * Checks voice data from samples to bytes and back: the settings byte, the packing of frames into
 * a message, the codecs, speech detection and WAV input. Tone, Rms, Pitch and RoundTrip are the
 * shared measuring tools: they make a signal, send it through an encoder and decoder pair and
 * judge the result by loudness and pitch. Codecs and the detector carry state from frame to frame,
 * so frames are fed in order and the order of calls matters. Signals are computed or drawn from a
 * fixed seed, so the input is the same on each run.
 */
namespace Wendmire.Engine.Tests;

/// <summary>The voice wire formats (settings byte, frames message) and the three codecs.</summary>
public class VoiceCodecTests
{
    /// <summary>
    /// Bit 0 means narrow, bit 1 alone means wide, and neither means ultra-wide. The codec number
    /// sits in the six bits above, which gives 0 to 63: 0xFF is codec 255 &gt;&gt; 2 = 63 with bit
    /// 0 set, so narrow.
    /// </summary>
    [Theory]
    [InlineData(1, 0, VoiceBandwidth.Narrow)]
    [InlineData(3, 0, VoiceBandwidth.Narrow)] // bit 0 wins whatever bit 1 holds
    [InlineData(2, 0, VoiceBandwidth.Wide)]
    [InlineData(0, 0, VoiceBandwidth.UltraWide)]
    [InlineData((1 << 2) | 2, 1, VoiceBandwidth.Wide)]
    [InlineData((2 << 2) | 1, 2, VoiceBandwidth.Narrow)]
    [InlineData(0x7F00 | (2 << 2), 2, VoiceBandwidth.UltraWide)] // only the low byte counts
    [InlineData(0xFF, 63, VoiceBandwidth.Narrow)]
    public void The_settings_byte_reads_bandwidth_and_codec(int value, int codec, VoiceBandwidth bandwidth)
    {
        Assert.Equal(new VoiceSettings(codec, bandwidth), VoiceSettings.FromValue(value));
    }

    [Fact]
    public void The_sender_writes_narrow_1_wide_2_ultra_wide_0_and_the_codec_above()
    {
        Assert.Equal(1, new VoiceSettings(0, VoiceBandwidth.Narrow).Value);
        Assert.Equal(2, new VoiceSettings(0, VoiceBandwidth.Wide).Value);
        Assert.Equal(0, new VoiceSettings(0, VoiceBandwidth.UltraWide).Value);
        Assert.Equal((2 << 2) | 2, new VoiceSettings(2, VoiceBandwidth.Wide).Value);
        foreach (var bw in Enum.GetValues<VoiceBandwidth>())
            for (int c = 0; c < VoiceCodecs.Count; c++)
                Assert.Equal(new VoiceSettings(c, bw), VoiceSettings.FromValue(new VoiceSettings(c, bw).Value));
        // A number one past the last codec still fits in the byte, so a received value can name a
        // codec that does not exist. Create answers null for it, and callers have to check.
        Assert.Null(VoiceCodecs.Create(new VoiceSettings(VoiceCodecs.Count, VoiceBandwidth.Wide)));
    }

    [Fact]
    public void Two_frames_of_20_and_35_bytes_make_67_bytes_and_walk_back_as_two()
    {
        // A frame is its length in four bytes, lowest first, then two reserved bytes, then the
        // data. 20 bytes become 26 and 35 become 41, so the second frame's data starts at 26 + 6 =
        // 32.
        byte[] a = Enumerable.Range(1, 20).Select(i => (byte)i).ToArray(), b = Enumerable.Range(100, 35).Select(i => (byte)i).ToArray();
        var message = VoiceFrames.Pack([a, b]);
        Assert.Equal(26 + 41, message.Length);
        Assert.Equal([20, 0, 0, 0, 0, 0], message[..6]);
        var frames = new List<(int Offset, int Length)>();
        // TryUnpack fills the list with offsets into the message and copies no data, so the
        // message has to be kept for as long as the frames are used.
        Assert.True(VoiceFrames.TryUnpack(message, frames, out _));
        Assert.Equal([(6, 20), (32, 35)], frames);
        Assert.Equal(b, message.AsSpan(32, 35).ToArray());

        // The reserved bytes are ignored on receipt; an empty frame and an empty message are fine.
        message[4] = 0xAB;
        message[5] = 0xCD;
        Assert.True(VoiceFrames.TryUnpack(message, frames, out _));
        Assert.True(VoiceFrames.TryUnpack(VoiceFrames.Pack([[]]), frames, out _));
        Assert.Equal([(6, 0)], frames);
        // The list still holds the entry from the message before, so an empty result shows that
        // TryUnpack clears it first. It can be reused between messages.
        Assert.True(VoiceFrames.TryUnpack([], frames, out _));
        Assert.Empty(frames);
    }

    public static TheoryData<string, byte[]> BadMessages()
    {
        var good = VoiceFrames.Pack([new byte[10]]);
        byte[] With(int n)
        {
            // Works on a copy, so the changed length of one case does not leak into the others
            // that use the good message.
            var m = (byte[])good.Clone();
            BitConverter.GetBytes(n).CopyTo(m, 0);
            return m;
        }
        // The good message is 6 + 10 bytes, so a length of 11 is one too many. int.MaxValue
        // catches a bounds check whose sum would overflow. The short tail has 3 bytes where a
        // header needs 6, and the second frame is cut to 3 of its 4 bytes. The size case goes over
        // the limit by its 6 byte header alone.
        return new TheoryData<string, byte[]>
        {
            { "negative N", With(-1) },
            { "N past the end", With(11) },
            { "N far past the end", With(int.MaxValue) },
            { "a short tail", [.. good, 1, 2, 3] },
            { "a second frame past the end", [.. good, .. VoiceFrames.Pack([new byte[4]])[..9]] },
            { "over the size limit", VoiceFrames.Pack([new byte[VoiceFrames.MAX_MESSAGE_BYTES]]) },
            { "too many frames", VoiceFrames.Pack(Enumerable.Range(0, VoiceFrames.MAX_FRAMES + 1).Select(_ => new byte[1]).ToList()) },
        };
    }

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void A_message_with_a_bad_length_is_refused_whole(string why, byte[] message)
    {
        // Starts with an entry in the list, so the check for an empty one shows that a refusal
        // removes old frames, and also good ones read before the bad one.
        var frames = new List<(int Offset, int Length)> { (1, 1) };
        Assert.False(VoiceFrames.TryUnpack(message, frames, out string? error), why);
        Assert.Empty(frames);
        Assert.False(string.IsNullOrEmpty(error));
    }

    // ---- codecs ----------------------------------------------------------------------------------------------

    internal static short[] Tone(int frequency, float hz, float seconds, float amplitude = 0.4f)
    {
        // The length is cut to whole samples. At the default amplitude the peak is 0.4 * 32767 =
        // 13107, which leaves room for a codec to overshoot without clipping.
        var pcm = new short[(int)(frequency * seconds)];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(MathF.Sin(2f * MathF.PI * hz * i / frequency) * amplitude * 32767f);
        return pcm;
    }

    internal static double Rms(ReadOnlySpan<short> pcm)
    {
        // Summed as double, because the squares of a long signal would overflow an int. An empty
        // span gives 0 instead of a division by zero.
        double sum = 0;
        foreach (short s in pcm) sum += (double)s * s;
        return pcm.Length == 0 ? 0 : Math.Sqrt(sum / pcm.Length);
    }

    /// <summary>The fundamental: the first autocorrelation peak between 80 and 1000 Hz near the strongest one.</summary>
    internal static double Pitch(ReadOnlySpan<short> pcm, int frequency)
    {
        // A lag is a period in samples: at 16 kHz the range is 16 to 200. The array has room for
        // one lag past the end, because the peak test below looks at both neighbours. The signal
        // must be longer than high + 1 samples, or the divisor reaches zero.
        int low = frequency / 1000, high = frequency / 80;
        var values = new double[high + 2];
        for (int lag = low; lag <= high + 1; lag++)
        {
            double sum = 0;
            for (int i = 0; i + lag < pcm.Length; i++) sum += (double)pcm[i] * pcm[i + lag];
            // Divided by the number of products summed, since longer lags have fewer of them and
            // would otherwise look weaker.
            values[lag] = sum / (pcm.Length - lag);
        }
        double max = values[low..(high + 1)].Max();
        // A tone matches itself at each multiple of its period, so the strongest lag may be two or
        // three periods long and give too low a pitch. Taking the first peak within 90 % of the
        // maximum avoids that. 440 Hz at 16 kHz has a period of 36.4 samples, so lag 36 is found
        // and 444 Hz returned.
        for (int lag = low + 1; lag <= high; lag++)
            if (values[lag] >= 0.9 * max && values[lag] >= values[lag - 1] && values[lag] >= values[lag + 1]) return (double)frequency / lag;
        return 0;
    }

    /// <summary>Encodes and decodes a signal frame by frame; returns the decoded signal and the encoded bytes.</summary>
    internal static (short[] Decoded, long Bytes) RoundTrip(VoiceSettings settings, short[] input)
    {
        // One encoder and one decoder serve the whole signal, as on a real line, because their
        // state runs on between frames. Samples at the end that do not fill a frame are dropped.
        // The output buffer holds six 20 ms frames, the 120 ms that is the longest Opus packet.
        var encoder = VoiceCodecs.Create(settings)!;
        var decoder = VoiceCodecs.Create(settings)!;
        int frame = settings.FrameSamples;
        var output = new List<short>();
        var bytes = new byte[encoder.MaxEncodedBytes];
        var pcm = new short[frame * 6];
        long total = 0;
        for (int at = 0; at + frame <= input.Length; at += frame)
        {
            int n = encoder.Encode(input.AsSpan(at, frame), bytes);
            Assert.InRange(n, 1, encoder.MaxEncodedBytes);
            total += n;
            int got = decoder.Decode(bytes.AsSpan(0, n), pcm);
            Assert.Equal(frame, got);
            output.AddRange(pcm.AsSpan(0, got));
        }
        return (output.ToArray(), total);
    }

    public static TheoryData<int, VoiceBandwidth> EveryCodecAndBandwidth()
    {
        var data = new TheoryData<int, VoiceBandwidth>();
        for (int c = 0; c < VoiceCodecs.Count; c++)
            foreach (var bw in Enum.GetValues<VoiceBandwidth>())
                data.Add(c, bw);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryCodecAndBandwidth))]
    public void Each_codec_keeps_a_tones_energy_and_pitch(int codec, VoiceBandwidth bandwidth)
    {
        var settings = new VoiceSettings(codec, bandwidth);
        var input = Tone(settings.Frequency, 440f, 1f);
        var (decoded, _) = RoundTrip(settings, input);
        Assert.Equal(input.Length, decoded.Length);
        // Past the codec's start-up (Opus looks ahead, and ultra-wide adds two resamplers).
        var steady = decoded.AsSpan(decoded.Length / 4);
        double ratio = Rms(steady) / Rms(input.AsSpan(input.Length / 4));
        Assert.InRange(ratio, 0.8, 1.2);
        Assert.InRange(Pitch(steady, settings.Frequency), 430, 450);
    }

    [Fact]
    public void The_waveform_codecs_follow_the_signal_sample_by_sample()
    {
        foreach (int codec in (int[])[VoiceCodecs.MU_LAW, VoiceCodecs.IMA_ADPCM])
        {
            var settings = new VoiceSettings(codec, VoiceBandwidth.Wide);
            var input = Tone(settings.Frequency, 300f, 0.5f);
            var (decoded, bytes) = RoundTrip(settings, input);
            double error = 0;
            for (int i = 0; i < input.Length; i++) error += Math.Pow(decoded[i] - input[i], 2);
            // Signal energy over error energy in decibels: 30 dB allows an error of a thousandth
            // of the energy, 20 dB a hundredth. Comparing sample by sample only works for codecs
            // without delay, so Opus is judged by energy and pitch instead.
            double snr = 10 * Math.Log10(input.Sum(s => (double)s * s) / error);
            Assert.True(snr > (codec == VoiceCodecs.MU_LAW ? 30 : 20), $"{VoiceCodecs.NameOf(codec)}: {snr:0.0} dB");
            // Half a second at 16 kHz is 25 frames of 320 samples. Mu-law uses one byte a sample,
            // and ADPCM half a byte plus four bytes a frame: 8000 against 4100 bytes.
            Assert.Equal(codec == VoiceCodecs.MU_LAW ? 320 * 25 : (4 + 160) * 25, bytes);
        }
    }

    [Fact]
    public void Opus_at_16_kHz_costs_about_2_KB_a_second()
    {
        var settings = new VoiceSettings(VoiceCodecs.OPUS, VoiceBandwidth.Wide);
        var speech = new short[settings.Frequency * 3];
        new SpeechCapture(settings.Frequency).Read(speech, 3.0);
        var (_, bytes) = RoundTrip(settings, speech);
        Assert.InRange(bytes / 3.0, 1000, 3000);
    }

    [Fact]
    public void No_decoder_throws_on_random_bytes_and_each_then_still_decodes()
    {
        var random = new Random(35);
        foreach (var bw in Enum.GetValues<VoiceBandwidth>())
        {
            for (int c = 0; c < VoiceCodecs.Count; c++)
            {
                var settings = new VoiceSettings(c, bw);
                var decoder = VoiceCodecs.Create(settings)!;
                var pcm = new short[settings.FrameSamples * 6];
                for (int k = 0; k < 1500; k++)
                {
                    // Every tenth packet may be up to 1299 bytes long and the others up to 199,
                    // and a length of 0 can occur too. The same decoder takes all 1500, so damage
                    // to its state would show in later calls.
                    var junk = new byte[random.Next(0, k % 10 == 0 ? 1300 : 200)];
                    random.NextBytes(junk);
                    int n = decoder.Decode(junk, pcm);
                    // Decode answers -1 for a refusal or the number of samples written, which is
                    // never 0 and never more than the buffer holds. Conceal may answer 0.
                    Assert.True(n == -1 || (n > 0 && n <= pcm.Length), $"{settings}: {n}");
                    Assert.InRange(decoder.Conceal(pcm), 0, pcm.Length);
                }
                // The round trip runs on a new encoder and decoder with the same settings. 0.2 s
                // makes ten frames of 20 ms at each bandwidth.
                var (decoded, _) = RoundTrip(settings, Tone(settings.Frequency, 440f, 0.2f));
                Assert.Equal(settings.FrameSamples * 10, decoded.Length);
            }
        }
    }

    [Fact]
    public void A_lost_opus_frame_is_concealed_with_sound_not_silence()
    {
        var settings = new VoiceSettings(VoiceCodecs.OPUS, VoiceBandwidth.Wide);
        var encoder = VoiceCodecs.Create(settings)!;
        var decoder = VoiceCodecs.Create(settings)!;
        var input = Tone(settings.Frequency, 440f, 0.4f);
        var bytes = new byte[encoder.MaxEncodedBytes];
        var pcm = new short[settings.FrameSamples * 6];
        for (int at = 0; at + settings.FrameSamples <= input.Length; at += settings.FrameSamples)
        {
            int n = encoder.Encode(input.AsSpan(at, settings.FrameSamples), bytes);
            decoder.Decode(bytes.AsSpan(0, n), pcm);
        }
        // Called after twenty good frames, since the decoder makes up the missing one from what it
        // heard before. The result is one frame long and must keep at least 30 % of the tone's
        // loudness.
        int made = decoder.Conceal(pcm);
        Assert.Equal(settings.FrameSamples, made);
        Assert.True(Rms(pcm.AsSpan(0, made)) > Rms(input) * 0.3, "the concealed frame carries on the tone");
    }

    // ---- voice detection and the made-up sources ------------------------------------------------------------

    [Fact]
    public void Voice_detection_passes_speech_and_drops_silence_and_steady_noise()
    {
        const int rate = 16000, frame = 320;
        // One detector hears silence, hum and speech in turn and adapts its floor as it goes, so
        // these parts cannot be reordered without changing the counts.
        var detector = new VoiceDetector();
        int Count(short[] pcm)
        {
            int speech = 0;
            for (int at = 0; at + frame <= pcm.Length; at += frame)
                if (detector.IsSpeech(pcm.AsSpan(at, frame))) speech++;
            return speech;
        }
        Assert.Equal(0, Count(new short[rate * 2]));
        var random = new Random(3);
        var hum = new short[rate * 4];
        for (int i = 0; i < hum.Length; i++) hum[i] = (short)(random.Next(-300, 300) + 600 * MathF.Sin(i * 0.02f));
        // A fan starts: taken for speech at first, then learned as the floor within the window and the hangover.
        Count(hum.AsSpan(0, rate * 2).ToArray());
        Assert.Equal(0, Count(hum.AsSpan(rate * 2).ToArray()));

        var talk = new short[rate * 3];
        new SpeechCapture(rate).Read(talk, 3.0);
        // Three seconds make 150 frames, so between 90 and 142 of them have to pass. The upper
        // limit fails a detector that lets everything through.
        int frames = talk.Length / frame, spoken = Count(talk);
        // 2.4 s of every 3.2 s is a phrase: most of it passes, and the pause after it (less the hangover) does not.
        Assert.InRange(spoken, frames * 0.6, frames * 0.95);
    }

    [Fact]
    public void A_wav_file_is_read_mixed_to_mono_and_a_broken_one_refused()
    {
        // 44.1 kHz stereo 16-bit, left a tone and right its opposite half as loud.
        const int rate = 44100, count = 4410;
        var body = new byte[count * 4];
        for (int i = 0; i < count; i++)
        {
            short l = (short)(MathF.Sin(i * 0.1f) * 20000), r = (short)(-l / 2);
            BitConverter.GetBytes(l).CopyTo(body, i * 4);
            BitConverter.GetBytes(r).CopyTo(body, i * 4 + 2);
        }
        var file = Wav(rate, 2, 16, 1, body);
        var (mono, parsedRate) = WavFileCapture.Parse(file);
        Assert.Equal(rate, parsedRate);
        Assert.Equal(count, mono.Length);
        // The mix is the mean of both sides: (l - l / 2) / 2 = l / 4. Dividing by 32768 brings it
        // to the range -1 to 1, so sample 10 is about 0.128. Taking only one side, or the sum,
        // would miss this value.
        Assert.Equal(MathF.Sin(10 * 0.1f) * 20000 / 4 / 32768f, mono[10], 3);

        // In turn: no bytes, a header without chunks, a format other than 1, no channels, 12 bits
        // a sample, and a file cut right after the data tag, before its length.
        foreach (var broken in (byte[][])[[], "RIFF1234WAVE"u8.ToArray(), Wav(rate, 2, 16, 2, body), Wav(rate, 0, 16, 1, body), Wav(rate, 1, 12, 1, body),
                     file[..40]])
            Assert.Throws<InvalidDataException>(() => WavFileCapture.Parse(broken));

        string path = Path.Combine(Path.GetTempPath(), $"voice-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, file);
        try
        {
            var capture = (WavFileCapture)VoiceCapture.Open(path, 16000)!;
            // The file lasts 4410 / 44100 = 0.1 s, so at the 16 kHz asked for it has 1600 samples:
            // opening converts the rate.
            Assert.Equal(1600, capture.Samples.Length);
            var read = new short[16000];
            // Read by the clock: a tenth of a second gives a tenth of a second, the file then a second of silence.
            Assert.Equal(1600, capture.Read(read, 0.1));
            // The second argument is the time passed, and it decides how many samples come back,
            // not the space in the buffer. The file is used up by now, so 0.05 s brings 800
            // samples of silence.
            Assert.Equal(800, capture.Read(read, 0.05));
            Assert.All(read[..800], s => Assert.Equal(0, s));
        }
        finally
        {
            File.Delete(path);
        }
        // Relies on the file having just been deleted: a missing file gives null from Open and a
        // reason from Refusal, not an exception.
        Assert.Null(VoiceCapture.Open(path, 16000));
        Assert.NotNull(VoiceCapture.Refusal(path));
        Assert.Null(VoiceCapture.Refusal(VoiceCapture.SPEECH));
    }

    /// <summary>
    /// Writes a 44 byte header and the samples. The size after RIFF counts all that follows it, so
    /// 36 bytes of header plus the body. The arguments are written unchecked, which lets the test
    /// above make files with impossible values.
    /// </summary>
    internal static byte[] Wav(int rate, int channels, int bits, int format, byte[] body)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8);
        w.Write(36 + body.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(body.Length);
        w.Write(body);
        return m.ToArray();
    }
}
