using Microsoft.Extensions.Logging;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Sounds played at a place on every peer. Whoever makes the sound sends it straight to everybody, itself
/// included; each peer that is near enough plays it from a small fixed set of carriers, so a burst of a hundred
/// costs no more than the set holds and never builds objects in a frame.
/// </summary>
public partial class NetworkSounds : WorldService
{
    private const string LOG = "NetworkSounds";

    public const string PREFIX = "Sounds/";

    /// <summary>The carrier: an object with a 3-D audio source whose maximum distance and roll-off apply to plain sounds.</summary>
    public const string CARRIER = "Effects/sound";

    /// <summary>Half the side of the square round the camera within which a plain sound is played.</summary>
    public const float HEARING = 32f;

    /// <summary>Carriers sounding at once; a sound that finds them all busy is dropped (a far-reaching one takes the oldest).</summary>
    public const int VOICES = 32;

    /// <summary>Sounds started in one frame; the rest of a burst is dropped.</summary>
    public const int PER_FRAME = 16;

    /// <summary>What a peer may send: a burst the size of a shotgun volley, then a steady stream of automatic fire.</summary>
    public static readonly CallBudget budget = new(64, 40f);

    /// <summary>The map's live service; its view carries the calls.</summary>
    public static NetworkSounds? tool;

    /// <summary>The level's "sounds" container, which holds the carriers.</summary>
    public static GameObject? model;

    /// <summary>Sounds this peer has started since the game began, by clip path (what a player has heard).</summary>
    public static readonly List<string> started = new();

    /// <summary>The newest starts kept in <see cref="started"/>.</summary>
    private const int STARTED_KEPT = 64;

    private readonly List<Voice> voices = new();
    private int frame = -1, startedThisFrame;

    private sealed class Voice(GameObject carrier, AudioSource source)
    {
        public readonly GameObject carrier = carrier;
        public readonly AudioSource source = source;
        public float freeAt;
        public bool far;
    }

    protected override int viewId => NetworkViews.SOUNDS;

    protected override void forget()
    {
        if (tool != this) return;
        tool = null;
        model = null;
    }

    protected override void ready()
    {
        tool = this;
        model = SpawnPlayers.levelChild(Content.LevelNames.SOUNDS) ?? GameObject;
        voices.Clear();
    }

    /// <summary>Asks every peer to play a sound under "Sounds/" with the carrier's own reach.</summary>
    public static void askSound(string path, Vector3 position, float volume, float pitch, float minDistance)
    {
        if (sendable(path) is not { } name || !numbers(position, volume, pitch, minDistance, 0f)) return;
        if (Log.Wants(LogLevel.Debug, LOG))
            Log.Debug(LOG, FormattableString.Invariant($"tellSound {name} at {position} volume {volume} pitch {pitch} range {minDistance}"));
        if (canSend()) tool!.view!.Call(nameof(tellSound), RpcTarget.All, name, position, volume, pitch, minDistance);
    }

    /// <summary>
    /// Asks every peer to play a sound that carries <paramref name="maxDistance"/> metres (gunshots, blasts): it is
    /// heard that far on each axis and takes precedence over everything else playing.
    /// </summary>
    public static void askSoundMax(string path, Vector3 position, float volume, float pitch, float minDistance, float maxDistance)
    {
        if (sendable(path) is not { } name || !numbers(position, volume, pitch, minDistance, maxDistance)) return;
        if (Log.Wants(LogLevel.Debug, LOG))
            Log.Debug(LOG, FormattableString.Invariant($"tellSoundMax {name} at {position} volume {volume} pitch {pitch} range {minDistance} reach {maxDistance}"));
        if (canSend()) tool!.view!.Call(nameof(tellSoundMax), RpcTarget.All, name, position, volume, pitch, minDistance, maxDistance);
    }

    /// <summary>Whether a sound's numbers are all numbers: nothing of NaN or infinity goes on the wire (a warning when one is).</summary>
    private static bool numbers(Vector3 position, float volume, float pitch, float minDistance, float maxDistance)
    {
        if (WorldCalls.finite(position) && float.IsFinite(volume + pitch + minDistance + maxDistance)) return true;
        Log.Warn(LOG, "a sound at a place or with a level that is not a number; not sent");
        return false;
    }

    /// <summary>The name that goes on the wire, or null when nothing is to be sent.</summary>
    private static string? sendable(string path)
    {
        if (!path.StartsWith(PREFIX, StringComparison.Ordinal))
        {
            Log.Warn(LOG, $"sound path \"{path}\" is not under {PREFIX}; not sent");
            return null;
        }
        return path[PREFIX.Length..];
    }

    /// <summary>A call made before the map's service is ready, or outside a room, sends nothing.</summary>
    private static bool canSend() => tool is { IsDestroyed: false, view: not null } && NetworkManager.client.InRoom;

    [RemoteCallable]
    public void tellSound(string name, Vector3 position, float volume, float pitch, float range, RemoteCallInfo info)
    {
        if (!budget.allows(info.Sender, nameof(tellSound))) return;
        play(name, position, volume, pitch, range, HEARING, far: false);
    }

    [RemoteCallable]
    public void tellSoundMax(string name, Vector3 position, float volume, float pitch, float range, float maxDistance, RemoteCallInfo info)
    {
        if (!budget.allows(info.Sender, nameof(tellSoundMax))) return;
        if (!float.IsFinite(maxDistance) || maxDistance <= 0f) return;
        play(name, position, volume, pitch, range, MathF.Min(maxDistance, WorldCalls.MAX_REACH), far: true);
    }

    /// <summary>
    /// Plays a sound here when this peer hears it: not on a dedicated host, only with a camera, and only inside the
    /// square of <paramref name="reach"/> round it (height never counts). Returns whether it plays.
    /// </summary>
    public bool play(string name, Vector3 position, float volume, float pitch, float range, float reach, bool far)
    {
        if (ServerConfig.dedicated && NetworkManager.isMaster) return false;
        if (Camera.Main is not { } camera) return false;
        if (!WorldCalls.finite(position) || !float.IsFinite(volume) || !float.IsFinite(pitch) || !float.IsFinite(range)) return false;
        var eye = camera.Transform.Position;
        if (!(MathF.Abs(position.X - eye.X) < reach) || !(MathF.Abs(position.Z - eye.Z) < reach)) return false;
        string path = PREFIX + name;
        if (!WorldCalls.known(path, LOG) || Resources.Load<AudioClip>(path) is not { } clip) return false;
        if (!startsThisFrame()) return false;
        if (takeVoice(far) is not { } voice) return false;

        voice.carrier.Transform.Position = position;
        voice.carrier.SetActive(true);
        var source = voice.source;
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.MinDistance = Math.Clamp(range, 0.01f, WorldCalls.MAX_REACH);
        if (far) source.MaxDistance = reach;
        else if (templateMax is { } max) source.MaxDistance = max;
        source.Play();
        source.Priority = far ? 0 : 128;
        voice.far = far;
        voice.freeAt = Time.RealtimeSinceStartup + clip.Length;
        if (started.Count >= STARTED_KEPT) started.RemoveAt(0);
        started.Add(path);
        return true;
    }

    private float? templateMax;

    private bool startsThisFrame()
    {
        if (Time.FrameCount != frame)
        {
            frame = Time.FrameCount;
            startedThisFrame = 0;
        }
        if (startedThisFrame >= PER_FRAME) return false;
        startedThisFrame++;
        return true;
    }

    /// <summary>A carrier that is free, a new one while there are fewer than <see cref="VOICES"/>, or none.</summary>
    private Voice? takeVoice(bool far)
    {
        float now = Time.RealtimeSinceStartup;
        voices.RemoveAll(v => !EngineObject.IsAlive(v.carrier));
        Voice? oldest = null;
        foreach (var v in voices)
        {
            if (!v.source.IsPlaying || now >= v.freeAt) return v;
            if (far && !v.far && (oldest is null || v.freeAt < oldest.freeAt)) oldest = v;
        }
        if (voices.Count < VOICES)
        {
            var parent = EngineObject.IsAlive(model) ? model!.Transform : Transform;
            var carrier = Resources.Instantiate(CARRIER, Vector3.Zero, Quaternion.Identity, parent);
            carrier.Name = "sound";
            var source = carrier.GetComponent<AudioSource>() ?? carrier.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            templateMax ??= source.MaxDistance;
            var voice = new Voice(carrier, source);
            voices.Add(voice);
            return voice;
        }
        // A far-reaching sound (a gunshot) cuts the oldest ordinary one short rather than go unheard.
        oldest?.source.Stop();
        return oldest;
    }

    /// <summary>Carriers now sounding on this peer.</summary>
    public int sounding
    {
        get
        {
            float now = Time.RealtimeSinceStartup;
            int n = 0;
            foreach (var v in voices)
                if (EngineObject.IsAlive(v.carrier) && v.source.IsPlaying && now < v.freeAt) n++;
            return n;
        }
    }

    /// <summary>The sources of this peer's carriers that are playing.</summary>
    public IEnumerable<AudioSource> playing()
    {
        float now = Time.RealtimeSinceStartup;
        foreach (var v in voices)
            if (EngineObject.IsAlive(v.carrier) && v.source.IsPlaying && now < v.freeAt) yield return v.source;
    }

    protected override void Update()
    {
        // A finished carrier goes quiet and out of the backend's way until it is needed again.
        float now = Time.RealtimeSinceStartup;
        foreach (var v in voices)
            if (EngineObject.IsAlive(v.carrier) && v.carrier.ActiveSelf && (!v.source.IsPlaying || now >= v.freeAt))
            {
                v.source.Stop();
                v.carrier.SetActive(false);
            }
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        tool = null;
        model = null;
        budget.clear();
        started.Clear();
    }
}
