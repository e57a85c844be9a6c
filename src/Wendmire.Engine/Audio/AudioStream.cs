namespace Wendmire.Engine;

/// <summary>
/// Sound made while it plays (received voice): PCM in -1..1, interleaved by channel, queued by a producer and
/// taken by whoever plays it. A source set to play a stream takes from it on the main thread: the desktop
/// backend as its device asks for more, and without one the source itself, at the real-time rate, so the same
/// counts move with or without a sound card.
/// </summary>
public sealed class AudioStream
{
    private readonly float[] ring;
    private int head, count;

    public AudioStream(string name, int frequency, int channels = 1, float capacitySeconds = 2f)
    {
        if (channels is < 1 or > AudioClip.MaxChannels) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"channels must be 1..{AudioClip.MaxChannels}");
        if (frequency is < AudioClip.MinFrequency or > AudioClip.MaxFrequency)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"frequency must be {AudioClip.MinFrequency}..{AudioClip.MaxFrequency} Hz");
        if (!(capacitySeconds > 0f) || capacitySeconds > 60f) throw new ArgumentOutOfRangeException(nameof(capacitySeconds), "capacity must be above 0 and at most 60 s");
        Name = name;
        Frequency = frequency;
        Channels = channels;
        Capacity = Math.Max(1, (int)(frequency * capacitySeconds));
        ring = new float[Capacity * channels];
    }

    public string Name { get; set; }
    public int Frequency { get; }
    public int Channels { get; }

    /// <summary>The most sample frames the queue holds; what does not fit is dropped and counted.</summary>
    public int Capacity { get; }

    /// <summary>Sample frames waiting to be played.</summary>
    public int Queued => count / Channels;

    /// <summary>Sample frames written into the queue since the stream was made.</summary>
    public long FramesWritten { get; private set; }

    /// <summary>Sample frames taken from the queue by the player.</summary>
    public long FramesPlayed { get; private set; }

    /// <summary>Sample frames of silence the player got because the queue ran dry.</summary>
    public long FramesStarved { get; private set; }

    /// <summary>Sample frames a full queue refused.</summary>
    public long FramesDropped { get; private set; }

    /// <summary>
    /// Asked, before a read that wants more than is queued, for that many more frames: a producer that makes
    /// sound on demand (a jitter buffer deciding what plays next) writes them here.
    /// </summary>
    public Action<AudioStream, int>? Refill { get; set; }

    /// <summary>Queues interleaved samples, clamped to -1..1; returns the sample frames taken.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        int frames = samples.Length / Channels;
        int room = Capacity - Queued;
        int take = Math.Min(frames, room);
        FramesDropped += frames - take;
        int values = take * Channels;
        int tail = (head + count) % ring.Length;
        for (int i = 0; i < values; i++)
        {
            float v = samples[i];
            ring[tail] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
            if (++tail == ring.Length) tail = 0;
        }
        count += values;
        FramesWritten += take;
        return take;
    }

    /// <summary>
    /// Fills <paramref name="destination"/> whole: queued samples first, silence for the rest. Returns the
    /// sample frames that came from the queue.
    /// </summary>
    public int Read(Span<float> destination)
    {
        int frames = destination.Length / Channels;
        if (Queued < frames) Refill?.Invoke(this, frames - Queued);
        int take = Math.Min(frames, Queued);
        int values = take * Channels;
        for (int i = 0; i < values; i++)
        {
            destination[i] = ring[head];
            if (++head == ring.Length) head = 0;
        }
        count -= values;
        if (count == 0) head = 0;
        destination[values..].Clear();
        FramesPlayed += take;
        FramesStarved += frames - take;
        return take;
    }

    /// <summary>Forgets what is queued (the counts stay).</summary>
    public void Clear()
    {
        head = count = 0;
    }

    public override string ToString() => $"AudioStream({Name}, {Frequency} Hz, {Channels} ch, {Queued} queued)";
}
