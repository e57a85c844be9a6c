/*
 * Controls a peer's voice capture and talk key, and reads what it sent and what it heard from
 * another actor. The receiving side is reached through speakerOf, from the actor's live avatar to
 * its VoiceSender's speaker. Without a speaker, reads give placeholder values and RecordVoice does
 * nothing.
 */
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Net;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    public void SetVoice(bool on, string capture)
    {
        VoiceCapture.Source = capture;
        GameSettings.voice = on;
    }

    public void HoldVoiceKey(bool held) => EngineRuntime.Current.Input.SetKey(KeyCode.LeftAlt, held);

    /// <summary>
    /// True only when the game is sending and the HUD's voice sign is visible as well.
    /// </summary>
    public bool VoiceSending => Voice.sending && HUDGame.voice is { visible: true };

    public long VoiceFramesSent => Player.model?.GetComponent<VoiceRecorder>()?.FramesSent ?? 0;

    private static VoiceSpeaker? speakerOf(int actor) =>
        EngineObject.FindObjectsOfType<Player>().FirstOrDefault(p => p.network?.ActorNumber == actor && !p.IsDestroyed)
            ?.GetComponent<VoiceSender>()?.speaker;

    /// <summary>
    /// The order is settings, then frames decoded and concealed, then messages received and
    /// dropped. Five times -1 means no speaker; a lone leading -1 means a speaker without settings
    /// yet.
    /// </summary>
    public long[] VoiceHeard(int actor) => speakerOf(actor) is { } s
        ? [s.Settings?.Value ?? -1, s.FramesDecoded, s.FramesConcealed, s.MessagesReceived, s.MessagesDropped]
        : [-1, -1, -1, -1, -1];

    public void RecordVoice(int actor)
    {
        if (speakerOf(actor) is { } s) s.Record = true;
    }

    public float[] RecordedVoice(int actor) => speakerOf(actor)?.TakeRecording() ?? [];

    /// <summary>
    /// Announces the given settings on the actor's view, then sends one silent frame twice in a
    /// single message, encoded with the default settings whatever was announced.
    /// </summary>
    public void SpoofVoice(int actor, int settings)
    {
        var view = EngineObject.FindObjectsOfType<Player>().First(p => p.network?.ActorNumber == actor && !p.IsDestroyed).view!;
        view.Call(nameof(VoiceSender.tellVoiceSettings), RpcTarget.Others, settings);
        var codec = VoiceCodecs.Create(VoiceSettings.Default)!;
        var bytes = new byte[codec.MaxEncodedBytes];
        int n = codec.Encode(new short[VoiceSettings.Default.FrameSamples], bytes);
        view.Call(nameof(VoiceSender.tellVoiceFrames), RpcTarget.Others, NetChannel.State, VoiceFrames.Pack([bytes[..n], bytes[..n]]));
    }

    public void ToggleMute(int actor) => NetworkUserList.users.First(u => u.player.ActorNumber == actor).toggleMute();
}
