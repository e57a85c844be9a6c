using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Short-lived effects shown at a place on every peer. Whoever makes the effect sends it straight to everybody,
/// itself included; each peer makes it from its template under the level's "effects" container and takes it
/// away when its lifetime runs out. Only so many live at once, and only so many start in one frame. Marks that stay
/// (bullet holes, a bleeding trail) keep a pool of their own, the oldest giving way to the newest, so a wall full
/// of holes never keeps a muzzle flash, a tracer or a blast from showing.
/// </summary>
public partial class NetworkEffects : WorldService
{
    private const string LOG = "NetworkEffects";

    public const string PREFIX = "Effects/";

    /// <summary>Short effects alive at once on a peer; past this a new one is dropped.</summary>
    public const int LIVE = 64;

    /// <summary>Lasting marks kept at once on a peer; past this the oldest is taken away for the new one.</summary>
    public const int LASTING = 64;

    /// <summary>An effect that lasts longer than this is a lasting mark, not a short effect.</summary>
    public const float SHORT = 5f;

    /// <summary>Effects started in one frame; the rest of a burst is dropped.</summary>
    public const int PER_FRAME = 16;

    /// <summary>The longest an effect is kept, whatever the caller asks.</summary>
    public const float MAX_LIFETIME = 120f;

    /// <summary>What an effect without a particle system of its own lasts when it asks for its own lifetime.</summary>
    public const float DEFAULT_LIFETIME = 2f;

    public static readonly CallBudget budget = new(64, 40f);

    /// <summary>The map's live service; its view carries the calls.</summary>
    public static NetworkEffects? tool;

    /// <summary>The level's "effects" container: every effect, and every blood decal, is filed under it.</summary>
    public static GameObject? model;

    private readonly List<(GameObject effect, float until)> live = new();
    private readonly List<(GameObject effect, float until)> lasting = new();
    private int frame = -1, startedThisFrame;

    protected override int viewId => NetworkViews.EFFECTS;

    protected override void forget()
    {
        if (tool != this) return;
        tool = null;
        model = null;
    }

    protected override void ready()
    {
        tool = this;
        model = SpawnPlayers.levelChild(Content.LevelNames.EFFECTS) ?? GameObject;
        live.Clear();
        lasting.Clear();
    }

    /// <summary>
    /// Asks every peer to show an effect under "Effects/" for a lifetime in seconds (-1: the start lifetime of the
    /// effect's own particle system).
    /// </summary>
    public static void askEffect(string path, Vector3 position, Quaternion rotation, float lifetime)
    {
        if (!path.StartsWith(PREFIX, StringComparison.Ordinal))
        {
            Log.Warn(LOG, $"effect path \"{path}\" is not under {PREFIX}; not sent");
            return;
        }
        if (!WorldCalls.finite(position) || !WorldCalls.finite(rotation) || !float.IsFinite(lifetime))
        {
            Log.Warn(LOG, $"effect \"{path}\" at a place or turn that is not a number; not sent");
            return;
        }
        string name = path[PREFIX.Length..];
        Log.Debug(LOG, FormattableString.Invariant($"tellEffect {name} at {position} rotation {rotation} lifetime {lifetime}"));
        if (tool is not { IsDestroyed: false, view: { } view } || !NetworkManager.client.InRoom) return;
        view.Call(nameof(tellEffect), RpcTarget.All, name, position, rotation, lifetime);
    }

    [RemoteCallable]
    public void tellEffect(string name, Vector3 position, Quaternion rotation, float lifetime, RemoteCallInfo info)
    {
        if (!budget.allows(info.Sender, nameof(tellEffect))) return;
        show(name, position, rotation, lifetime);
    }

    /// <summary>Makes the effect here (never on a dedicated host); the object, or null when it is not made.</summary>
    public GameObject? show(string name, Vector3 position, Quaternion rotation, float lifetime)
    {
        if (ServerConfig.dedicated && NetworkManager.isMaster) return null;
        if (!WorldCalls.finite(position) || !WorldCalls.finite(rotation)) return null;
        if (!(lifetime == -1f || (lifetime >= 0f && float.IsFinite(lifetime)))) return null;
        string path = PREFIX + name;
        if (!WorldCalls.known(path, LOG)) return null;
        if (!startsThisFrame()) return null;
        live.RemoveAll(e => !EngineObject.IsAlive(e.effect));
        if (lifetime != -1f && lifetime <= SHORT && live.Count >= LIVE) return null;

        var parent = EngineObject.IsAlive(model) ? model!.Transform : Transform;
        var effect = Resources.Instantiate(path, position, Quaternion.Normalize(rotation), parent);
        // A template's own components (the blood of a hit) may already have taken the effect away.
        if (!EngineObject.IsAlive(effect) || effect.IsPendingDestroy) return null;
        effect.Name = "effect";
        if (lifetime == -1f) lifetime = effect.GetComponent<ParticleEmitter>()?.StartLifetime ?? DEFAULT_LIFETIME;
        float until = Time.Now + MathF.Min(lifetime, MAX_LIFETIME);
        if (lifetime > SHORT)
        {
            lasting.RemoveAll(e => !EngineObject.IsAlive(e.effect));
            while (lasting.Count >= LASTING)
            {
                Destroy(lasting[0].effect);
                lasting.RemoveAt(0);
            }
            lasting.Add((effect, until));
            return effect;
        }
        if (live.Count >= LIVE)
        {
            Destroy(effect);
            return null;
        }
        live.Add((effect, until));
        return effect;
    }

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

    /// <summary>Effects alive on this peer, short ones and lasting marks.</summary>
    public int count
    {
        get
        {
            live.RemoveAll(e => !EngineObject.IsAlive(e.effect));
            lasting.RemoveAll(e => !EngineObject.IsAlive(e.effect));
            return live.Count + lasting.Count;
        }
    }

    protected override void Update()
    {
        expire(live);
        expire(lasting);
    }

    private void expire(List<(GameObject effect, float until)> pool)
    {
        float now = Time.Now;
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var (effect, until) = pool[i];
            if (EngineObject.IsAlive(effect) && now < until) continue;
            if (EngineObject.IsAlive(effect)) Destroy(effect);
            pool.RemoveAt(i);
        }
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        tool = null;
        model = null;
        budget.clear();
    }
}
