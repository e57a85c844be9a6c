using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Carries voice over the avatar's view: the local player's encoded frames go to every peer on the state channel
/// (a lost message is concealed, never sent again) and the codec settings once, buffered, so a later joiner can
/// decode. What arrives from the avatar's owner goes to the avatar's speaker; from anyone else it is dropped.
/// </summary>
public sealed class VoiceSender : Behaviour, INetworkCreated
{
    private NetView? view;
    private NetPlayer? owner;
    private bool isMine;
    private Player? player;

    public void onNetworkCreated(NetworkBinding binding)
    {
        view = binding.view;
        owner = binding.owner;
        isMine = binding.isMine;
        // At once, not at the start: frames can arrive in the same dispatch that made the avatar.
        if (!isMine && speaker is { } remote) remote.Remote = true;
    }

    /// <summary>The package's speaker for this avatar, on its voice child.</summary>
    public VoiceSpeaker? speaker => Transform.Find(NetworkUser.VOICE)?.GetComponent<VoiceSpeaker>();

    protected override void Start()
    {
        player = GetComponent<Player>();
        if (isMine && GetComponent<VoiceRecorder>() is { } recorder)
        {
            recorder.ShouldSend = Voice.ShouldSend;
            recorder.FramesReady = sendFrames;
            recorder.SettingsReady = sendSettings;
        }
    }

    protected override void Update()
    {
        // A mute chosen in the players window before this avatar existed holds for it too.
        if (player?.owner is { } user && speaker?.GetComponent<AudioSource>() is { } source && source.Mute != user.muted) source.Mute = user.muted;
    }

    private void sendFrames(byte[] frames) => view?.Call(nameof(tellVoiceFrames), RpcTarget.All, NetChannel.State, frames);

    private void sendSettings(int settings) => view?.Call(nameof(tellVoiceSettings), RpcTarget.AllBuffered, settings);

    [RemoteCallable]
    public void tellVoiceSettings(int settings, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromOwner(owner, info, nameof(tellVoiceSettings))) return;
        speaker?.Initialise(settings);
    }

    [RemoteCallable]
    public void tellVoiceFrames(byte[] frames, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromOwner(owner, info, nameof(tellVoiceFrames))) return;
        speaker?.Receive(frames);
    }
}
