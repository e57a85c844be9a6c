namespace Wendmire.Engine;

/// <summary>
/// The listening end of voice, one per talker: it takes the talker's frames messages, keeps their frames in a
/// jitter buffer and decodes them as its audio source's stream plays, so late datagrams are absorbed and a
/// frame that is missing when its turn comes is concealed (by Opus's loss concealment, or a soft repeat for the
/// waveform codecs). It plays on the <see cref="AudioSource"/> of its object, positioned where the object is.
/// </summary>
public sealed class VoiceSpeaker : Behaviour
{
    private const string LOG = "Voice";

    /// <summary>
    /// A talk spurt starts playing once this many frames wait (40 ms), or once its first frame has waited that
    /// long: enough for frames finished in one game frame and sent in the next.
    /// </summary>
    public const int PREBUFFER_FRAMES = 2;

    /// <summary>Past this many waiting frames (200 ms) the oldest are dropped, so a backlog never becomes delay.</summary>
    public const int MAX_DEPTH_FRAMES = 10;

    /// <summary>A gap is filled for at most this many frames (80 ms); then the spurt is over.</summary>
    public const int MAX_CONCEAL_FRAMES = 4;

    /// <summary>Every speaker is silent while set.</summary>
    public static bool MuteAll { get; set; }

    private readonly Queue<byte[]> waiting = new();
    private readonly List<(int Offset, int Length)> unpacked = new();
    private IVoiceCodec? codec;
    private short[] pcm = [];
    private float[] samples = [];
    private double firstWaitingSince;
    private bool inSpurt;
    private int concealedInRow;
    private List<float>? recording;
    private bool toldEarly;

    /// <summary>Plays what arrives only in remote mode: a talker's own copy of his voice stays silent.</summary>
    public bool Remote { get; set; }

    /// <summary>The talker's codec and bandwidth; none until <see cref="Initialise"/>.</summary>
    public VoiceSettings? Settings { get; private set; }

    /// <summary>The source the voice plays on: the object's own, made here when it has none.</summary>
    public AudioSource Source => GetComponent<AudioSource>() ?? MakeSource();

    public AudioStream? Stream { get; private set; }

    public bool Muted => MuteAll || Source.Mute;

    // Counts, for the log, the tests and measuring.
    public long MessagesReceived { get; private set; }
    public long MessagesDropped { get; private set; }
    public long FramesDecoded { get; private set; }
    public long FramesConcealed { get; private set; }
    public long FramesRejected { get; private set; }
    public long FramesSkipped { get; private set; }

    /// <summary>Frames waiting in the jitter buffer.</summary>
    public int Waiting => waiting.Count;

    /// <summary>Whether a talk spurt is playing.</summary>
    public bool Talking => inSpurt;

    /// <summary>Keeps everything played (decoded and concealed) for <see cref="TakeRecording"/>: for tests and measuring.</summary>
    public bool Record
    {
        get => recording is not null;
        set => recording = value ? recording ?? new List<float>() : null;
    }

    public float[] TakeRecording()
    {
        var all = recording?.ToArray() ?? [];
        recording?.Clear();
        return all;
    }

    protected internal override void Awake()
    {
        if (GetComponent<AudioSource>() is null) MakeSource();
    }

    private AudioSource MakeSource()
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.Rolloff = AudioRolloff.Linear;
        source.MinDistance = 2f;
        source.MaxDistance = 64f;
        source.Priority = 32;
        return source;
    }

    /// <summary>Sets up decoding from a settings value; false (and nothing changes) for a codec past the list.</summary>
    public bool Initialise(int value)
    {
        var settings = VoiceSettings.FromValue(value);
        if (settings == Settings) return true;
        if (VoiceCodecs.Create(settings) is not { } made)
        {
            Log.Debug(LOG, $"Voice settings {value & 0xFF} on {GameObject.Name} name no codec; ignored.");
            return false;
        }
        Settings = settings;
        codec = made;
        // Room for the longest packet a decoder may be handed (120 ms).
        pcm = new short[settings.FrameSamples * 6];
        samples = new float[pcm.Length];
        waiting.Clear();
        inSpurt = false;
        var source = Source;
        Stream = new AudioStream("voice of " + GameObject.Name, settings.Frequency, 1, 1f) { Refill = Refill };
        source.Stream = Stream;
        source.Play();
        return true;
    }

    /// <summary>
    /// Takes a frames message from the wire. Dropped (false) while switched off, before the settings, muted, out
    /// of remote mode, or when the message is malformed.
    /// </summary>
    public bool Receive(ReadOnlySpan<byte> message)
    {
        MessagesReceived++;
        if (!IsActiveAndEnabled || !Remote || codec is null || Muted)
        {
            // Once per speaker: a talker sends fifty messages a second.
            if (codec is null && IsActiveAndEnabled && Remote && !toldEarly)
            {
                toldEarly = true;
                Log.Debug(LOG, $"Voice frames for {GameObject.Name} before its settings; dropped until they come.");
            }
            MessagesDropped++;
            return false;
        }
        if (!VoiceFrames.TryUnpack(message, unpacked, out string? error))
        {
            Log.Debug(LOG, $"Voice frames for {GameObject.Name} dropped: {error}.");
            MessagesDropped++;
            return false;
        }
        if (waiting.Count == 0) firstWaitingSince = Now;
        foreach (var (offset, length) in unpacked)
        {
            waiting.Enqueue(message.Slice(offset, length).ToArray());
            while (waiting.Count > MAX_DEPTH_FRAMES)
            {
                // Decoded, not thrown away, so the decoder's state runs on.
                Decode(waiting.Dequeue());
                FramesSkipped++;
            }
        }
        var source = Source;
        if (!source.IsPlaying) source.Play();
        return true;
    }

    private double Now => GameObject.Runtime.Time.RealtimeAsDouble;

    /// <summary>The stream wants more: the next frames of the spurt, made up where one is missing.</summary>
    private void Refill(AudioStream stream, int wanted)
    {
        if (codec is null) return;
        int made = 0;
        while (made < wanted)
        {
            if (!inSpurt)
            {
                bool ready = waiting.Count >= PREBUFFER_FRAMES ||
                             (waiting.Count > 0 && Now - firstWaitingSince >= PREBUFFER_FRAMES * VoiceSettings.FRAME_MS / 1000.0);
                if (!ready) return;
                inSpurt = true;
                concealedInRow = 0;
            }
            int n;
            if (waiting.Count > 0)
            {
                n = Decode(waiting.Dequeue());
                if (waiting.Count == 0) firstWaitingSince = Now;
                if (n < 0)
                {
                    FramesRejected++;
                    n = Conceal();
                }
                else
                {
                    concealedInRow = 0;
                }
            }
            else if (concealedInRow < MAX_CONCEAL_FRAMES)
            {
                concealedInRow++;
                n = Conceal();
            }
            else
            {
                inSpurt = false;
                return;
            }
            if (n <= 0) return;
            for (int i = 0; i < n; i++) samples[i] = pcm[i] / 32768f;
            stream.Write(samples.AsSpan(0, n));
            recording?.AddRange(samples.AsSpan(0, n));
            made += n;
        }
    }

    private int Decode(byte[] data)
    {
        int n = codec!.Decode(data, pcm);
        if (n > 0) FramesDecoded++;
        return n;
    }

    private int Conceal()
    {
        FramesConcealed++;
        return codec!.Conceal(pcm);
    }

    protected internal override void OnDisable()
    {
        waiting.Clear();
        inSpurt = false;
        Stream?.Clear();
    }
}
