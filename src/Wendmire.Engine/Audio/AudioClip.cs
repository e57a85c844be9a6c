namespace Wendmire.Engine;

/// <summary>
/// A sound as PCM samples in -1..1, interleaved by channel. A backend uploads a copy and uploads again when
/// <see cref="Version"/> changes.
/// </summary>
public sealed class AudioClip
{
    public const int MaxChannels = 8;
    public const int MinFrequency = 1000;
    public const int MaxFrequency = 192000;

    private readonly float[] data;

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > MaxChannels) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"channels must be 1..{MaxChannels}");
        if (frequency is < MinFrequency or > MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"frequency must be {MinFrequency}..{MaxFrequency} Hz");
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        Name = name;
        data = samples;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>
    /// A silent clip of <paramref name="lengthSamples"/> frames, filled by <paramref name="fill"/> if given
    /// (it receives the interleaved buffer): tones, noise and other sounds made in code.
    /// </summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, Action<float[]>? fill = null)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "length must not be negative");
        var clip = new AudioClip(name, new float[checked(lengthSamples * Math.Max(1, channels))], channels, frequency);
        if (fill is not null)
        {
            fill(clip.data);
            clip.Clamp(0, clip.data.Length);
        }
        return clip;
    }

    public string Name { get; set; }
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int Samples => data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The interleaved samples; call <see cref="MarkModified"/> after writing into them.</summary>
    public float[] Data => data;

    public int Version { get; private set; }

    /// <summary>Backend's handle for the uploaded copy; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    public void MarkModified() => Version++;

    /// <summary>Copies samples out from frame <paramref name="offsetSamples"/>; returns how many values were copied.</summary>
    public int GetData(float[] destination, int offsetSamples)
    {
        int start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        int n = Math.Min(destination.Length, data.Length - start);
        Array.Copy(data, start, destination, 0, n);
        return n;
    }

    /// <summary>Writes samples from frame <paramref name="offsetSamples"/>, clamped to -1..1; what does not fit is dropped.</summary>
    public int SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        int start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        int n = Math.Min(source.Length, data.Length - start);
        source[..n].CopyTo(data.AsSpan(start));
        Clamp(start, n);
        MarkModified();
        return n;
    }

    private void Clamp(int start, int n)
    {
        for (int i = start; i < start + n; i++)
        {
            float v = data[i];
            data[i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
