using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// Push-to-talk. The voice key's press starts sending and its release stops it; with the "Voice" setting off
/// nothing is sent and the microphone stays closed. It sits on every avatar; the state is shared by all of them.
/// </summary>
public sealed class Voice : Behaviour, INetworkCreated
{
    /// <summary>True while the local player talks.</summary>
    public static bool sending;

    private bool isMine;
    private static int steppedFrame = -1;

    public static bool ShouldSend() => sending;

    public void onNetworkCreated(NetworkBinding binding) => isMine = binding.isMine;

    protected override void Start()
    {
        if (!GameSettings.voice && isMine && speaker is { } own) own.Enabled = false;
        // Only the local player's avatar talks; its recorder tells the codec settings at once.
        if (isMine && GetComponent<VoiceRecorder>() is { } recorder)
        {
            recorder.CaptureOn = GameSettings.voice;
            recorder.Enabled = true;
        }
    }

    private VoiceSpeaker? speaker => Transform.Find(NetworkUser.VOICE)?.GetComponent<VoiceSpeaker>();

    protected override void Update()
    {
        // Every avatar carries one; the key is read once a frame, so a touch press is not taken twice.
        int frame = Time.FrameCount;
        if (steppedFrame != frame)
        {
            steppedFrame = frame;
            step(GameSettings.voice, InputButtons.getButtonDown(InputSettings.voice), InputButtons.getButton(InputSettings.voice));
        }
        // The microphone is open only while voice is on.
        if (isMine && GetComponent<VoiceRecorder>() is { } recorder) recorder.CaptureOn = GameSettings.voice;
    }

    /// <summary>One frame of push-to-talk from the setting and the voice key's state.</summary>
    public static void step(bool enabled, bool pressed, bool held)
    {
        if (!enabled) sending = false;
        else if (pressed && !sending) sending = true;
        else if (sending && !held) sending = false;
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        sending = false;
        steppedFrame = -1;
    }
}
