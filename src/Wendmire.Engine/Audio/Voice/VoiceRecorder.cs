namespace Wendmire.Engine;

/// <summary>
/// The talking end of voice: while enabled it captures, cuts the sound into 20 ms frames, drops silence, encodes
/// what is speech and hands it on as frames messages, each frame at the end of the frame step it was finished
/// in. It sends only while <see cref="ShouldSend"/> says so; it tells its codec settings through
/// <see cref="SettingsReady"/> once, when it first captures, ahead of its first frames. The capture source is
/// open only while <see cref="CaptureOn"/> is set; one that cannot be opened leaves it silent.
/// </summary>
public sealed class VoiceRecorder : Behaviour
{
    private const string LOG = "Voice";

    private IVoiceCapture? capture;
    private bool captureTried, settingsSent;
    private IVoiceCodec? codec;
    private short[] pending = [];
    private int pendingCount;
    private short[] readBuffer = [];
    private byte[] encoded = [];
    private readonly List<byte[]> frames = new();
    private int messageBytes;
    private bool wasSending;

    /// <summary>The codec and bandwidth; change it only before the recorder first runs.</summary>
    public VoiceSettings Settings { get; set; } = VoiceSettings.Default;

    /// <summary>Whether captured speech goes out now (push-to-talk); nothing is sent without it.</summary>
    public Func<bool>? ShouldSend { get; set; }

    /// <summary>Gets each frames message.</summary>
    public Action<byte[]>? FramesReady { get; set; }

    /// <summary>Gets the settings value, once, before the first frames.</summary>
    public Action<int>? SettingsReady { get; set; }

    /// <summary>Opens the capture source; by default the one <see cref="VoiceCapture.Source"/> names.</summary>
    public Func<int, IVoiceCapture?> OpenCapture { get; set; } = VoiceCapture.Open;

    public VoiceDetector Detector { get; } = new();

    /// <summary>Whether the capture source may be open (voice chat on); while it is off nothing is captured.</summary>
    public bool CaptureOn { get; set; } = true;

    /// <summary>Whether sound is being captured now.</summary>
    public bool Capturing => capture is not null;

    // What went through, for the log and for measuring.
    public long FramesCaptured { get; private set; }
    public long FramesSent { get; private set; }
    public long FramesSilent { get; private set; }
    public long BytesSent { get; private set; }
    public long MessagesSent { get; private set; }

    /// <summary>Engine real time at which the newest sent frame was complete.</summary>
    public double LastFrameTime { get; private set; }

    protected internal override void Update()
    {
        if (!CaptureOn)
        {
            if (captureTried) Close();
            return;
        }
        if (!settingsSent && SettingsReady is { } tell)
        {
            settingsSent = true;
            tell(Settings.Value);
        }
        if (!captureTried)
        {
            captureTried = true;
            codec = VoiceCodecs.Create(Settings);
            if (codec is null)
            {
                Log.Warn(LOG, $"The voice codec {Settings.Codec} is not in the list; voice sends nothing.");
                return;
            }
            capture = OpenCapture(Settings.Frequency);
            if (capture is not null && capture.Frequency != Settings.Frequency)
            {
                Log.Warn(LOG, $"{capture.Description} captures at {capture.Frequency} Hz, not {Settings.Frequency}; voice sends nothing.");
                capture.Dispose();
                capture = null;
            }
            int frame = Settings.FrameSamples;
            pending = new short[frame * 32];
            readBuffer = new short[Settings.Frequency];
            encoded = new byte[codec.MaxEncodedBytes];
        }
        if (capture is null || codec is null) return;

        int got = capture.Read(readBuffer, GameObject.Runtime.Time.UnscaledDeltaTime);
        bool sending = ShouldSend?.Invoke() == true && settingsSent;
        if (sending != wasSending)
        {
            // A new press starts from what is captured from now on, not from what waited before it.
            pendingCount = 0;
            Detector.EndSpurt();
            wasSending = sending;
        }
        Take(readBuffer.AsSpan(0, got), sending);
        Flush();
    }

    private void Take(ReadOnlySpan<short> captured, bool sending)
    {
        int size = codec!.FrameSamples;
        while (captured.Length > 0)
        {
            int n = Math.Min(captured.Length, size - pendingCount);
            captured[..n].CopyTo(pending.AsSpan(pendingCount));
            pendingCount += n;
            captured = captured[n..];
            if (pendingCount < size) break;
            pendingCount = 0;
            FramesCaptured++;
            if (!sending) continue;
            var frame = pending.AsSpan(0, size);
            if (!Detector.IsSpeech(frame))
            {
                FramesSilent++;
                continue;
            }
            int bytes = codec.Encode(frame, encoded);
            if (bytes <= 0) continue;
            if (frames.Count == VoiceFrames.MAX_FRAMES || messageBytes + VoiceFrames.HEADER + bytes > VoiceFrames.MAX_MESSAGE_BYTES) Flush();
            frames.Add(encoded.AsSpan(0, bytes).ToArray());
            messageBytes += VoiceFrames.HEADER + bytes;
            FramesSent++;
            LastFrameTime = GameObject.Runtime.Time.RealtimeAsDouble;
        }
    }

    private void Flush()
    {
        if (frames.Count == 0) return;
        var message = VoiceFrames.Pack(frames);
        frames.Clear();
        messageBytes = 0;
        BytesSent += message.Length;
        MessagesSent++;
        FramesReady?.Invoke(message);
    }

    /// <summary>Switched off: the capture device is closed, and opened again when switched on.</summary>
    protected internal override void OnDisable() => Close();

    protected internal override void OnDestroy() => Close();

    private void Close()
    {
        capture?.Dispose();
        capture = null;
        captureTried = false;
        pendingCount = 0;
        frames.Clear();
        messageBytes = 0;
        wasSending = false;
    }
}
