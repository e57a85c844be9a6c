using Concentus;
using Concentus.Enums;

namespace Wendmire.Engine;

/// <summary>
/// One end of a voice codec at one rate: 20 ms frames of 16-bit mono PCM in, bytes out, and back. A decoder
/// takes anything from the wire: data that is not a frame of its codec is refused, never thrown on.
/// </summary>
public interface IVoiceCodec
{
    /// <summary>The rate of the PCM on both sides.</summary>
    int Frequency { get; }

    /// <summary>Samples in one frame.</summary>
    int FrameSamples { get; }

    /// <summary>The most bytes one encoded frame takes.</summary>
    int MaxEncodedBytes { get; }

    /// <summary>Encodes one frame of <see cref="FrameSamples"/> samples; returns the bytes written.</summary>
    int Encode(ReadOnlySpan<short> frame, Span<byte> output);

    /// <summary>Decodes one frame into <paramref name="output"/> (at least a frame long); the samples, or -1 for data that is no frame.</summary>
    int Decode(ReadOnlySpan<byte> data, Span<short> output);

    /// <summary>Makes up a frame in place of a lost one; returns the samples written.</summary>
    int Conceal(Span<short> output);
}

/// <summary>The package's codec list, in the order the settings byte counts them.</summary>
public static class VoiceCodecs
{
    public const int OPUS = 0;
    public const int MU_LAW = 1;
    public const int IMA_ADPCM = 2;

    private static readonly string[] names = ["Opus", "mu-law", "IMA ADPCM"];

    public static int Count => names.Length;

    public static string NameOf(int codec) => codec >= 0 && codec < names.Length ? names[codec] : $"codec {codec}";

    /// <summary>A fresh codec for one stream (each end keeps its own state), or null for an index past the list.</summary>
    public static IVoiceCodec? Create(VoiceSettings settings) => settings.Codec switch
    {
        OPUS => new OpusVoiceCodec(settings.Frequency),
        MU_LAW => new MuLawVoiceCodec(settings.Frequency),
        IMA_ADPCM => new ImaAdpcmVoiceCodec(settings.Frequency),
        _ => null,
    };
}

/// <summary>
/// Opus for speech. Opus has no 32 kHz mode, so ultra-wide voice is carried at 48 kHz, resampled on each side;
/// narrow and wide run at their own rate.
/// </summary>
public sealed class OpusVoiceCodec : IVoiceCodec
{
    private const int CARRIED = 48000;

    private IOpusEncoder? encoder;
    private IOpusDecoder? decoder;
    private IResampler? up, down;
    private readonly int carried;
    private readonly float[] wide = [], narrow = [];
    private readonly short[] carriedPcm;

    public OpusVoiceCodec(int frequency)
    {
        if (frequency is not (8000 or 16000 or 32000)) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "voice runs at 8, 16 or 32 kHz");
        Frequency = frequency;
        FrameSamples = frequency / 50;
        carried = frequency == 32000 ? CARRIED : frequency;
        carriedPcm = new short[carried / 50 * 6]; // room for the longest packet Opus may hand a decoder (120 ms)
        if (carried != frequency)
        {
            narrow = new float[FrameSamples];
            wide = new float[carriedPcm.Length];
        }
    }

    public int Frequency { get; }
    public int FrameSamples { get; }
    public int MaxEncodedBytes => 400;

    /// <summary>Bits per second the encoder aims at: speech stays clear, and a talker costs 1.5 to 3 KB a second.</summary>
    public int Bitrate => Frequency switch
    {
        8000 => 12000,
        16000 => 16000,
        _ => 24000,
    };

    private int CarriedFrame => carried / 50;

    public int Encode(ReadOnlySpan<short> frame, Span<byte> output)
    {
        if (encoder is null)
        {
            encoder = OpusCodecFactory.CreateEncoder(carried, 1, OpusApplication.OPUS_APPLICATION_VOIP);
            encoder.Bitrate = Bitrate;
            encoder.Complexity = 5;
            encoder.UseVBR = true;
            encoder.SignalType = OpusSignal.OPUS_SIGNAL_VOICE;
            if (carried != Frequency)
            {
                encoder.MaxBandwidth = OpusBandwidth.OPUS_BANDWIDTH_SUPERWIDEBAND;
                up = ResamplerFactory.CreateResampler(1, Frequency, carried, 5);
            }
        }
        frame = frame[..FrameSamples];
        if (up is null) return encoder.Encode(frame, FrameSamples, output, output.Length);
        for (int i = 0; i < FrameSamples; i++) narrow[i] = frame[i] / 32768f;
        int inLen = FrameSamples, outLen = CarriedFrame;
        up.Process(0, narrow, ref inLen, wide, ref outLen);
        return encoder.Encode(wide.AsSpan(0, CarriedFrame), CarriedFrame, output, output.Length);
    }

    public int Decode(ReadOnlySpan<byte> data, Span<short> output)
    {
        if (data.Length == 0) return -1;
        return Run(data, output);
    }

    public int Conceal(Span<short> output) => Math.Max(0, Run(ReadOnlySpan<byte>.Empty, output));

    private int Run(ReadOnlySpan<byte> data, Span<short> output)
    {
        decoder ??= OpusCodecFactory.CreateDecoder(carried, 1);
        int samples;
        try
        {
            // An empty packet asks the decoder to conceal one frame.
            samples = decoder.Decode(data, carriedPcm, data.IsEmpty ? CarriedFrame : carriedPcm.Length, false);
        }
        catch (Exception e) when (e is OpusException or ArgumentException or IndexOutOfRangeException or InvalidOperationException)
        {
            return -1;
        }
        if (samples <= 0) return -1;
        if (carried == Frequency)
        {
            int n = Math.Min(samples, output.Length);
            carriedPcm.AsSpan(0, n).CopyTo(output);
            return n;
        }
        down ??= ResamplerFactory.CreateResampler(1, carried, Frequency, 5);
        for (int i = 0; i < samples; i++) wide[i] = carriedPcm[i] / 32768f;
        int inLen = samples, outLen = Math.Min(output.Length, narrow.Length * 6);
        Span<float> back = outLen <= 4096 ? stackalloc float[outLen] : new float[outLen];
        down.Process(0, wide.AsSpan(0, samples), ref inLen, back, ref outLen);
        for (int i = 0; i < outLen; i++) output[i] = ToShort(back[i]);
        return outLen;
    }

    private static short ToShort(float v) => (short)Math.Clamp(MathF.Round(v * 32768f), short.MinValue, short.MaxValue);
}

/// <summary>The shared concealment of the two waveform codecs: the last frame again, softer, then silence.</summary>
public abstract class WaveformVoiceCodec : IVoiceCodec
{
    private readonly short[] last;
    private int concealed;

    protected WaveformVoiceCodec(int frequency)
    {
        if (frequency is not (8000 or 16000 or 32000)) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "voice runs at 8, 16 or 32 kHz");
        Frequency = frequency;
        FrameSamples = frequency / 50;
        last = new short[FrameSamples];
    }

    public int Frequency { get; }
    public int FrameSamples { get; }
    public abstract int MaxEncodedBytes { get; }
    public abstract int Encode(ReadOnlySpan<short> frame, Span<byte> output);

    public int Decode(ReadOnlySpan<byte> data, Span<short> output)
    {
        if (output.Length < FrameSamples || !DecodeFrame(data, output[..FrameSamples])) return -1;
        output[..FrameSamples].CopyTo(last);
        concealed = 0;
        return FrameSamples;
    }

    protected abstract bool DecodeFrame(ReadOnlySpan<byte> data, Span<short> output);

    public int Conceal(Span<short> output)
    {
        int n = Math.Min(FrameSamples, output.Length);
        // Half as loud each time, fading in and out across the frame so the repeat does not click.
        float gain = concealed++ == 0 ? 0.5f : 0f;
        for (int i = 0; i < n; i++)
        {
            float edge = MathF.Sin(MathF.PI * (i + 0.5f) / n);
            output[i] = (short)(last[i] * gain * edge);
        }
        return n;
    }
}

/// <summary>G.711 mu-law: one byte a sample.</summary>
public sealed class MuLawVoiceCodec(int frequency) : WaveformVoiceCodec(frequency)
{
    private const int BIAS = 0x84, CLIP = 32635;

    public override int MaxEncodedBytes => FrameSamples;

    public override int Encode(ReadOnlySpan<short> frame, Span<byte> output)
    {
        for (int i = 0; i < FrameSamples; i++) output[i] = EncodeSample(frame[i]);
        return FrameSamples;
    }

    protected override bool DecodeFrame(ReadOnlySpan<byte> data, Span<short> output)
    {
        if (data.Length != FrameSamples) return false;
        for (int i = 0; i < FrameSamples; i++) output[i] = DecodeSample(data[i]);
        return true;
    }

    public static byte EncodeSample(short pcm)
    {
        int sample = pcm;
        int sign = (sample >> 8) & 0x80;
        if (sign != 0) sample = -sample;
        if (sample > CLIP) sample = CLIP;
        sample += BIAS;
        int exponent = 7;
        for (int mask = 0x4000; (sample & mask) == 0 && exponent > 0; mask >>= 1) exponent--;
        int mantissa = (sample >> (exponent + 3)) & 0x0F;
        return (byte)~(sign | (exponent << 4) | mantissa);
    }

    public static short DecodeSample(byte code)
    {
        int u = ~code & 0xFF;
        int sign = u & 0x80;
        int exponent = (u >> 4) & 0x07;
        int mantissa = u & 0x0F;
        int sample = (((mantissa << 3) + BIAS) << exponent) - BIAS;
        return (short)(sign != 0 ? -sample : sample);
    }
}

/// <summary>
/// IMA ADPCM, four bits a sample. Each frame starts with its own predictor (2 bytes, little-endian) and step
/// index (1 byte, then 1 spare), so a lost frame costs only itself.
/// </summary>
public sealed class ImaAdpcmVoiceCodec(int frequency) : WaveformVoiceCodec(frequency)
{
    private const int FRAME_HEADER = 4;

    private static readonly int[] indexTable = [-1, -1, -1, -1, 2, 4, 6, 8, -1, -1, -1, -1, 2, 4, 6, 8];

    private static readonly int[] stepTable =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97,
        107, 118, 130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796,
        876, 963, 1060, 1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871,
        5358, 5894, 6484, 7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385, 24623,
        27086, 29794, 32767,
    ];

    // The encoder's running state, carried from frame to frame so each header starts where the last one ended.
    private int encPredictor, encIndex;

    public override int MaxEncodedBytes => FRAME_HEADER + FrameSamples / 2;

    public override int Encode(ReadOnlySpan<short> frame, Span<byte> output)
    {
        output[0] = (byte)(encPredictor & 0xFF);
        output[1] = (byte)((encPredictor >> 8) & 0xFF);
        output[2] = (byte)encIndex;
        output[3] = 0;
        int predictor = encPredictor, index = encIndex;
        for (int i = 0; i < FrameSamples; i++)
        {
            int step = stepTable[index];
            int diff = frame[i] - predictor;
            int code = 0;
            if (diff < 0)
            {
                code = 8;
                diff = -diff;
            }
            int delta = step >> 3;
            if (diff >= step) { code |= 4; diff -= step; delta += step; }
            step >>= 1;
            if (diff >= step) { code |= 2; diff -= step; delta += step; }
            step >>= 1;
            if (diff >= step) { code |= 1; delta += step; }
            predictor = Math.Clamp((code & 8) != 0 ? predictor - delta : predictor + delta, short.MinValue, short.MaxValue);
            index = Math.Clamp(index + indexTable[code], 0, stepTable.Length - 1);
            int at = FRAME_HEADER + i / 2;
            if ((i & 1) == 0) output[at] = (byte)code;
            else output[at] |= (byte)(code << 4);
        }
        encPredictor = predictor;
        encIndex = index;
        return MaxEncodedBytes;
    }

    protected override bool DecodeFrame(ReadOnlySpan<byte> data, Span<short> output)
    {
        if (data.Length != MaxEncodedBytes || data[2] >= stepTable.Length) return false;
        int predictor = (short)(data[0] | (data[1] << 8));
        int index = data[2];
        for (int i = 0; i < FrameSamples; i++)
        {
            int b = data[FRAME_HEADER + i / 2];
            int code = (i & 1) == 0 ? b & 0x0F : b >> 4;
            int step = stepTable[index];
            int delta = step >> 3;
            if ((code & 4) != 0) delta += step;
            if ((code & 2) != 0) delta += step >> 1;
            if ((code & 1) != 0) delta += step >> 2;
            predictor = Math.Clamp((code & 8) != 0 ? predictor - delta : predictor + delta, short.MinValue, short.MaxValue);
            index = Math.Clamp(index + indexTable[code], 0, stepTable.Length - 1);
            output[i] = (short)predictor;
        }
        return true;
    }
}
