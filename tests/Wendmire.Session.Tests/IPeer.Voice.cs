namespace Wendmire.Session.Tests;

/// <summary>Voice chat of a peer: its capture, its push-to-talk and what its speakers decoded.</summary>
public partial interface IPeer
{
    /// <summary>Chooses the capture source ("microphone", "speech" or a WAV file) and turns the "Voice" setting on or off.</summary>
    void SetVoice(bool on, string capture);

    /// <summary>Holds or releases the voice key (left Alt) from the next frame on.</summary>
    void HoldVoiceKey(bool held);

    /// <summary>Whether push-to-talk is on here and the HUD's voice icon shows: "sending icon".</summary>
    bool VoiceSending { get; }

    /// <summary>Frames this peer's recorder sent.</summary>
    long VoiceFramesSent { get; }

    /// <summary>
    /// What the speaker on this actor's avatar did here: settings value (-1 before any), frames decoded, frames
    /// concealed, messages received and dropped; all -1 without that avatar.
    /// </summary>
    long[] VoiceHeard(int actor);

    /// <summary>Keeps what the speaker on this actor's avatar plays from now on.</summary>
    void RecordVoice(int actor);

    /// <summary>What that speaker played since <see cref="RecordVoice"/>, as samples in -1..1.</summary>
    float[] RecordedVoice(int actor);

    /// <summary>Sends a settings value and a well-formed frames message on another actor's avatar, as if it talked.</summary>
    void SpoofVoice(int actor, int settings);

    /// <summary>Mutes or unmutes the actor's user here, as the players window's button does.</summary>
    void ToggleMute(int actor);
}
