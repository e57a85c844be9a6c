using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Wendmire.Engine;

/// <summary>Where voice comes from: 16-bit mono PCM at the rate it was opened at.</summary>
public interface IVoiceCapture : IDisposable
{
    /// <summary>What is captured, for the log.</summary>
    string Description { get; }

    int Frequency { get; }

    /// <summary>
    /// Copies what was captured since the last call into <paramref name="destination"/>; returns the samples.
    /// <paramref name="seconds"/> is the engine time that passed: a made-up source makes that much.
    /// </summary>
    int Read(Span<short> destination, double seconds);
}

/// <summary>
/// Opens the capture source the player chose: "microphone" (the default: the system's capture device), "speech"
/// (a made-up talker, for machines without a microphone) or the path of a WAV file, read at the capture rate.
/// A source that cannot be opened is a log line and none.
/// </summary>
public static class VoiceCapture
{
    private const string LOG = "Voice";

    public const string MICROPHONE = "microphone";
    public const string SPEECH = "speech";

    /// <summary>What <see cref="Open"/> opens; set from the command line.</summary>
    public static string Source { get; set; } = MICROPHONE;

    /// <summary>Why a capture option cannot be used, or null: a WAV file must exist.</summary>
    public static string? Refusal(string option)
    {
        if (option.Length == 0) return "the capture source needs a name: microphone, speech or a WAV file";
        if (option is MICROPHONE or SPEECH) return null;
        return File.Exists(option) ? null : $"there is no WAV file \"{option}\"";
    }

    public static IVoiceCapture? Open(int frequency) => Open(Source, frequency);

    public static IVoiceCapture? Open(string source, int frequency)
    {
        try
        {
            IVoiceCapture? capture = source switch
            {
                MICROPHONE => OpenAlCapture.Open(frequency),
                SPEECH => new SpeechCapture(frequency),
                _ => WavFileCapture.Load(source, frequency),
            };
            if (capture is not null) Log.Info(LOG, $"Capturing voice from {capture.Description} at {frequency} Hz.");
            return capture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn(LOG, $"No voice capture from {source}: {e.Message}. Voice sends nothing.");
            return null;
        }
    }
}

/// <summary>The system's default capture device through OpenAL (libopenal), opened for 16-bit mono.</summary>
public sealed class OpenAlCapture : IVoiceCapture
{
    private const string LOG = "Voice";
    private const int AL_FORMAT_MONO16 = 0x1101;
    private const int ALC_CAPTURE_SAMPLES = 0x312;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenDevice(IntPtr name, uint frequency, int format, int bufferSize);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void DeviceCall(IntPtr device);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate byte CloseDevice(IntPtr device);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetIntegers(IntPtr device, int param, int size, [Out] int[] values);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void CaptureSamples(IntPtr device, [Out] short[] buffer, int samples);

    private sealed record Api(OpenDevice Open, DeviceCall Start, DeviceCall Stop, CloseDevice Close, GetIntegers GetIntegerv, CaptureSamples Samples);

    private static Api? api;
    private static bool loadTried;
    private static readonly object gate = new();

    private IntPtr device;
    private readonly Api calls;
    private readonly int[] available = new int[1];
    private short[] buffer = new short[4096];

    private OpenAlCapture(Api calls, IntPtr device, int frequency)
    {
        this.calls = calls;
        this.device = device;
        Frequency = frequency;
    }

    public string Description => "the default microphone";
    public int Frequency { get; }

    /// <summary>The library's names on the systems we run on.</summary>
    private static readonly string[] libraries = ["libopenal.so.1", "libopenal.so", "soft_oal.dll", "OpenAL32.dll", "libopenal.1.dylib", "/System/Library/Frameworks/OpenAL.framework/OpenAL"];

    private static Api? Load()
    {
        lock (gate)
        {
            if (loadTried) return api;
            loadTried = true;
            foreach (string name in libraries)
            {
                if (!NativeLibrary.TryLoad(name, typeof(OpenAlCapture).Assembly, null, out var lib)) continue;
                try
                {
                    T F<T>(string export) where T : Delegate => Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(lib, export));
                    api = new Api(F<OpenDevice>("alcCaptureOpenDevice"), F<DeviceCall>("alcCaptureStart"), F<DeviceCall>("alcCaptureStop"),
                        F<CloseDevice>("alcCaptureCloseDevice"), F<GetIntegers>("alcGetIntegerv"), F<CaptureSamples>("alcCaptureSamples"));
                    return api;
                }
                catch (EntryPointNotFoundException)
                {
                    // a library by that name without capture: try the next
                }
            }
            return null;
        }
    }

    /// <summary>The default capture device at <paramref name="frequency"/>, or none (with a log line) when there is no library or no device.</summary>
    public static OpenAlCapture? Open(int frequency)
    {
        if (Load() is not { } calls)
        {
            Log.Warn(LOG, "No OpenAL library (libopenal1) is installed, so there is no microphone; voice sends nothing.");
            return null;
        }
        // Half a second of room: the game takes what was captured every frame.
        var device = calls.Open(IntPtr.Zero, (uint)frequency, AL_FORMAT_MONO16, frequency / 2);
        if (device == IntPtr.Zero)
        {
            Log.Warn(LOG, "No microphone could be opened; voice sends nothing.");
            return null;
        }
        calls.Start(device);
        return new OpenAlCapture(calls, device, frequency);
    }

    public int Read(Span<short> destination, double seconds)
    {
        if (device == IntPtr.Zero) return 0;
        calls.GetIntegerv(device, ALC_CAPTURE_SAMPLES, 1, available);
        int n = Math.Clamp(available[0], 0, destination.Length);
        if (n == 0) return 0;
        if (buffer.Length < n) buffer = new short[n];
        calls.Samples(device, buffer, n);
        buffer.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    public void Dispose()
    {
        if (device == IntPtr.Zero) return;
        calls.Stop(device);
        calls.Close(device);
        device = IntPtr.Zero;
    }
}

/// <summary>
/// A WAV file as the microphone: PCM (8, 16, 24 or 32 bits) or 32-bit float, any rate and channel count, mixed to
/// mono and resampled to the capture rate. It plays through, keeps a second of silence, and starts again.
/// </summary>
public sealed class WavFileCapture : IVoiceCapture
{
    /// <summary>Files past this are refused: a capture source, not a music library.</summary>
    public const long MAX_FILE_BYTES = 64L * 1024 * 1024;

    private readonly short[] samples;
    private readonly int gap;
    private double position;

    public WavFileCapture(string description, short[] samples, int frequency)
    {
        Description = description;
        this.samples = samples;
        Frequency = frequency;
        gap = frequency;
    }

    public string Description { get; }
    public int Frequency { get; }

    /// <summary>The file's sound at the capture rate, as it is sent round after round.</summary>
    public ReadOnlySpan<short> Samples => samples;

    public static WavFileCapture Load(string path, int frequency)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"there is no file \"{path}\"");
        if (info.Length > MAX_FILE_BYTES) throw new InvalidDataException($"\"{path}\" is over {MAX_FILE_BYTES / (1024 * 1024)} MB");
        var (mono, rate) = Parse(File.ReadAllBytes(path));
        return new WavFileCapture($"the file {Path.GetFileName(path)}", Resample(mono, rate, frequency), frequency);
    }

    /// <summary>The mono samples (-1..1) and rate of a WAV file's bytes; bad data throws <see cref="InvalidDataException"/>.</summary>
    public static (float[] Samples, int Rate) Parse(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int at = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file[(at + 4)..]);
            int body = at + 8;
            long available = file.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > available) throw new InvalidDataException("a broken format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(file[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(file[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 14)..]);
                // The extensible format names its real one in the first two bytes of its sub-format.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(file[(body + 24)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Writers that stream leave the size unknown; the data then runs to the end of the file.
                data = file.Slice(body, (int)Math.Min(size, available));
                haveData = true;
            }
            at = (int)Math.Min(file.Length, body + size + (size & 1));
        }
        if (channels is < 1 or > 16 || rate is < AudioClip.MinFrequency or > AudioClip.MaxFrequency)
            throw new InvalidDataException("no usable format chunk");
        if (!haveData) throw new InvalidDataException("no data chunk");
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool floats = format == 3 && bits == 32;
        if (!pcm && !floats) throw new InvalidDataException($"format {format} at {bits} bits is not PCM or 32-bit float");
        int width = bits / 8, frame = width * channels;
        int frames = data.Length / frame;
        var mono = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++)
            {
                var s = data.Slice(i * frame + c * width, width);
                sum += floats ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] << 8) | (s[1] << 16) | (s[2] << 24)) / 2147483648f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
            }
            float v = sum / channels;
            mono[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
        return (mono, rate);
    }

    /// <summary>Linear resampling is plenty for a stand-in microphone.</summary>
    private static short[] Resample(float[] source, int from, int to)
    {
        long count = (long)source.Length * to / from;
        var output = new short[count];
        double ratio = (double)from / to;
        for (long i = 0; i < count; i++)
        {
            double x = i * ratio;
            int a = (int)x;
            float t = (float)(x - a);
            float s0 = source[Math.Min(a, source.Length - 1)], s1 = source[Math.Min(a + 1, source.Length - 1)];
            output[i] = (short)Math.Clamp(MathF.Round((s0 + (s1 - s0) * t) * 32767f), short.MinValue, short.MaxValue);
        }
        return output;
    }

    public int Read(Span<short> destination, double seconds)
    {
        int cycle = samples.Length + gap;
        double end = position + seconds * Frequency;
        int n = Math.Min(destination.Length, (int)(Math.Floor(end) - Math.Floor(position)));
        long start = (long)Math.Floor(position);
        for (int i = 0; i < n; i++)
        {
            long k = (start + i) % cycle;
            destination[i] = k < samples.Length ? samples[k] : (short)0;
        }
        position = end;
        return n;
    }

    public void Dispose() { }
}

/// <summary>
/// A made-up talker: a voiced source at a wandering pitch through three formant resonators that glide between
/// vowels, in syllables of about 200 ms, in phrases with pauses between them. Enough like speech to exercise
/// voice detection and the codecs without a microphone.
/// </summary>
public sealed class SpeechCapture(int frequency, int seed = 7) : IVoiceCapture
{
    private static readonly (float F1, float F2, float F3)[] vowels =
    [
        (730, 1090, 2440), (270, 2290, 3010), (300, 870, 2240), (530, 1840, 2480), (570, 840, 2410), (660, 1720, 2410),
    ];

    private readonly Random random = new(seed);
    private readonly Resonator[] formants = [new(), new(), new()];
    private double t, phase, position;
    private int vowel, nextVowel = 1;
    private float pitch = 140f;

    public string Description => "a made-up talker";
    public int Frequency { get; } = frequency;

    private sealed class Resonator
    {
        private float y1, y2;

        public float Step(float x, float f, float bandwidth, int rate)
        {
            float r = MathF.Exp(-MathF.PI * bandwidth / rate);
            float a1 = 2f * r * MathF.Cos(2f * MathF.PI * f / rate), a2 = -r * r;
            float y = (1f - r) * x + a1 * y1 + a2 * y2;
            y2 = y1;
            y1 = y;
            return y;
        }
    }

    public int Read(Span<short> destination, double seconds)
    {
        double end = position + seconds * Frequency;
        int n = Math.Min(destination.Length, (int)(Math.Floor(end) - Math.Floor(position)));
        position = end;
        for (int i = 0; i < n; i++) destination[i] = Next();
        return n;
    }

    private short Next()
    {
        double dt = 1.0 / Frequency;
        t += dt;
        // Phrases of 2.4 s with 0.8 s pauses; syllables at 5 a second within them.
        double inPhrase = t % 3.2;
        double syllable = inPhrase * 5.0 % 1.0;
        if (syllable < dt * 5.0)
        {
            vowel = nextVowel;
            nextVowel = random.Next(vowels.Length);
            pitch = 110f + (float)random.NextDouble() * 90f;
        }
        float envelope = inPhrase < 2.4 ? MathF.Pow(MathF.Sin(MathF.PI * (float)syllable), 0.6f) : 0f;
        float glide = (float)syllable;
        var (a, b) = (vowels[vowel], vowels[nextVowel]);
        float f1 = a.F1 + (b.F1 - a.F1) * glide, f2 = a.F2 + (b.F2 - a.F2) * glide, f3 = a.F3 + (b.F3 - a.F3) * glide;
        // A sawtooth glottal source, with a slow vibrato and a breath of noise.
        float f0 = pitch * (1f + 0.03f * MathF.Sin(2f * MathF.PI * 5.5f * (float)t));
        phase = (phase + f0 * dt) % 1.0;
        float source = (float)(1.0 - 2.0 * phase) + ((float)random.NextDouble() - 0.5f) * 0.1f;
        float nyquist = Frequency / 2f - 200f;
        float v = formants[0].Step(source, Math.Min(f1, nyquist), 90f, Frequency) * 1.0f
                  + formants[1].Step(source, Math.Min(f2, nyquist), 110f, Frequency) * 0.6f
                  + (f3 < nyquist ? formants[2].Step(source, f3, 150f, Frequency) * 0.3f : 0f);
        return (short)Math.Clamp(v * envelope * 9000f, short.MinValue, short.MaxValue);
    }

    public void Dispose() { }
}
