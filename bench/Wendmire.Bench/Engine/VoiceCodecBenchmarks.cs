using BenchmarkDotNet.Attributes;
using Wendmire.Engine;

namespace Wendmire.Bench.Engine;

/// <summary>
/// One 20 ms frame of speech encoded and decoded by each codec at each bandwidth, as a talker's and a listener's
/// peer do fifty times a second. mu-law, a table walk per sample, is the baseline.
/// </summary>
[MemoryDiagnoser]
public class VoiceCodecBenchmarks
{
    [Params(8000, 16000, 32000)]
    public int Frequency;

    private short[] speech = [];
    private int at;
    private readonly byte[] bytes = new byte[1024];
    private short[] pcm = [];
    private IVoiceCodec opusIn = null!, opusOut = null!, muIn = null!, muOut = null!, adpcmIn = null!, adpcmOut = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bandwidth = (VoiceBandwidth)Frequency;
        speech = new short[Frequency * 4];
        new SpeechCapture(Frequency).Read(speech, 4.0);
        pcm = new short[Frequency / 50 * 6];
        (opusIn, opusOut) = Pair(VoiceCodecs.OPUS, bandwidth);
        (muIn, muOut) = Pair(VoiceCodecs.MU_LAW, bandwidth);
        (adpcmIn, adpcmOut) = Pair(VoiceCodecs.IMA_ADPCM, bandwidth);
    }

    private static (IVoiceCodec, IVoiceCodec) Pair(int codec, VoiceBandwidth bandwidth) =>
        (VoiceCodecs.Create(new VoiceSettings(codec, bandwidth))!, VoiceCodecs.Create(new VoiceSettings(codec, bandwidth))!);

    /// <summary>The next frame of the talk, round and round, so every kind of sound is in the figure.</summary>
    private ReadOnlySpan<short> Next()
    {
        int frame = Frequency / 50;
        if (at + frame > speech.Length) at = 0;
        var span = speech.AsSpan(at, frame);
        at += frame;
        return span;
    }

    private int RoundTrip(IVoiceCodec encoder, IVoiceCodec decoder) => decoder.Decode(bytes.AsSpan(0, encoder.Encode(Next(), bytes)), pcm);

    [Benchmark(Baseline = true)]
    public int MuLaw() => RoundTrip(muIn, muOut);

    [Benchmark]
    public int ImaAdpcm() => RoundTrip(adpcmIn, adpcmOut);

    [Benchmark]
    public int Opus() => RoundTrip(opusIn, opusOut);
}
