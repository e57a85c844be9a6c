using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// Thrown things on every peer: one call makes the same projectile on each, pushed by the same force, and each
/// peer flies its own copy. What a projectile then does is its template's.
/// </summary>
public class SpawnProjectiles : Behaviour
{
    private const string LOG = "Projectiles";
    public const string PREFIX = "Prefabs/Projectiles/";

    /// <summary>The force every throw is pushed with, whatever is thrown.</summary>
    public const float THROW_FORCE = 1500f;

    public static SpawnProjectiles? tool;
    public static GameObject? model;

    private NetView? view;

    internal static void resetStatics()
    {
        tool = null;
        model = null;
    }

    protected override void Awake()
    {
        NetworkEvents.addReady(onReady);
        view = NetworkViews.registerScene(NetworkViews.PROJECTILES, this);
    }

    protected override void OnDestroy()
    {
        NetworkViews.unregister(view);
        if (tool == this)
        {
            tool = null;
            model = null;
        }
    }

    public void onReady()
    {
        if (IsDestroyed) return;
        tool = this;
        var container = SpawnPlayers.levelChild(Content.LevelNames.PROJECTILES);
        model = container?.Transform.Find(Content.LevelNames.MODELS)?.GameObject ?? container ?? GameObject;
    }

    /// <summary>Master: throws a projectile on every peer, this one included.</summary>
    public static void throwProjectile(int id, Vector3 position, Vector3 force)
    {
        if (!NetworkManager.isMaster || tool?.view is not { } v || !finite(position) || !finite(force)) return;
        v.Call(nameof(createProjectile), RpcTarget.All, id, position, force);
    }

    /// <summary>A projectile the master let fly: built here from its template, looking along its push, and pushed once.</summary>
    [RemoteCallable]
    public void createProjectile(int id, Vector3 position, Vector3 force, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(createProjectile))) return;
        if (ItemCategory.getCategory(id) != 23 || !finite(position) || !finite(force)) return;
        createProjectile(id, position, force);
    }

    public static bool finite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z);

    public void createProjectile(int id, Vector3 position, Vector3 force)
    {
        if (Resources.Load<Prefab>(PREFIX + id.ToString(CultureInfo.InvariantCulture)) is not { } prefab) return;
        var forward = force.LengthSquared() > 1e-6f ? Vector3.Normalize(force) : Vector3.UnitZ;
        var rotation = VectorMath.LookRotation(forward) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        // A throw leaves from behind the eye, inside the thrower's own body: met there, it would drop at the feet.
        Physics.IgnoreLayerCollision(Content.LevelLayers.PROJECTILES, Content.LevelLayers.PLAYER);
        var made = Instantiate(prefab, position, rotation, model?.Transform);
        made.Name = "projectile";
        made.GetComponent<Rigidbody>()?.AddForce(force, ForceMode.Force);
    }
}

/// <summary>
/// A throwable in hand: the throw plays out, then one is thrown and used up. Only the master lets one fly, and
/// only one its own record of the thrower's hands holds, taken from that record as it goes.
/// </summary>
public class Throw : Useable
{
    private const string LOG = "Throw";

    /// <summary>Metres from the thrower's eye a throw may start, for the lag.</summary>
    public const float REACH = 3f;

    public float useStart = float.MaxValue;
    public bool built;

    private static float now => Time.RealtimeSinceStartup;

    public override void equip() => Viewmodel.play("equip");

    public override void startPrimary()
    {
        Equipment.busy = true;
        useStart = now;
        if (Camera.Main is { } camera)
            NetworkSounds.askSound("Sounds/Items/" + ItemSounds.getBaseId(Equipment.id).ToString(CultureInfo.InvariantCulture) + "/use",
                camera.Transform.Position + camera.Transform.Forward * 0.5f, 0.5f, GameRandom.Range(0.9f, 1.1f), 1f);
        Viewmodel.play("use");
    }

    public override void tick()
    {
        if (built || !(Viewmodel.length("use") < now - useStart)) return;
        built = true;
        if (Camera.Main is not { } camera) return;
        var t = camera.Transform;
        var from = t.Position - t.Forward * 0.5f;
        var force = t.Forward * SpawnProjectiles.THROW_FORCE;
        if (NetworkManager.isMaster)
        {
            SpawnProjectiles.throwProjectile(Equipment.id, from, force);
            Equipment.use();
            return;
        }
        // The master takes the thrown one from its record of the hands and sends the cell back.
        GetComponent<Player>()?.view?.Call(nameof(askThrow), RpcTarget.MasterClient, Equipment.id, from, force);
        Equipment.releaseAndRetake(Equipment.equipped);
    }

    /// <summary>
    /// Master: the holder throws. Only the throwable its check accepted in hand, from near the holder's eye, at
    /// a hand's force and pace; the unit comes out of the master's record before it flies.
    /// </summary>
    [RemoteCallable]
    public void askThrow(int id, Vector3 position, Vector3 force, RemoteCallInfo info)
    {
        if (!NetworkManager.isMaster || retired || !NetworkTrust.fromOwner(GetComponent<Player>()?.network, info, nameof(askThrow))) return;
        if (GetComponent<Life>() is not { dead: false } || GetComponent<Inventory>() is not { } bag) return;
        if (id != serverId || !bag.inGrid(serverCell.x, serverCell.y) || bag.items[serverCell.x, serverCell.y].getId() != id) return;
        if (!SpawnProjectiles.finite(position) || !SpawnProjectiles.finite(force) || force.Length() > SpawnProjectiles.THROW_FORCE * 1.01f) return;
        if (Vector3.Distance(position, Transform.Position + Vector3.UnitY * 1.5f) > REACH)
        {
            Log.Debug(LOG, $"a throw from {info.Sender} starts away from its avatar; ignored");
            return;
        }
        // A throw takes at least its clip; the pace is the avatar's, so a re-equip gives no fresh throw.
        float clip = Content.ArmClips.length(EquipAnimations.getModelId(id), "use");
        if (GetComponent<Equipment>() is not { } hands || !hands.throws.take(now, clip * 0.5f, HandPace.stallBurst(clip, 1f)))
        {
            Log.Debug(LOG, $"a throw from {info.Sender} comes faster than a hand throws; ignored");
            return;
        }
        bag.useItem(serverCell.x, serverCell.y);
        bag.syncItem(serverCell.x, serverCell.y);
        SpawnProjectiles.throwProjectile(id, position, force);
    }
}

/// <summary>A frag grenade: it goes off a second after it is thrown; only the master's copy hurts.</summary>
public class Grenade : Behaviour
{
    public const int ID = 23007;
    public const float FUSE = 1f;

    protected override void Start() => Destroy(GameObject, FUSE);

    protected override void OnDestroy()
    {
        // A map that unloads takes its grenades with it; none of them goes off.
        if (!NetworkManager.isMaster || EngineRuntime.Current.Scenes.IsUnloading) return;
        var at = Transform.Position;
        // The blast shows before what it breaks: their debris and blood must not take the frame's effects from it.
        var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        NetworkEffects.askEffect("Effects/grenade", at + Vector3.UnitY, down, -1f);
        NetworkEffects.askEffect("Effects/rubble", at, down, -1f);
        ExplosionTool.explode(at, ExplosiveStats.getRange(ID), ExplosiveStats.getDamage(ID));
        NetworkSounds.askSound("Sounds/Projectiles/grenade", at, 1f, GameRandom.Range(0.95f, 1.05f), 2f);
    }
}

/// <summary>A smoke grenade: it starts pouring smoke after two seconds and is gone after a minute.</summary>
public class Smoke : Behaviour
{
    public const float DELAY = 2f, LIFE = 60f;

    protected override void Start()
    {
        Invoke(nameof(engage), DELAY);
        Destroy(GameObject, LIFE);
    }

    public void engage()
    {
        var bomb = Transform.Find("smokebomb");
        bomb?.GetComponent<ParticleEmitter>()?.Play();
        bomb?.GetComponent<AudioSource>()?.Play();
    }
}

/// <summary>A placed charge: it ticks for five seconds, then the master sets it off through the barricade store.</summary>
public class Explosive : Interactable
{
    public const float FUSE = 5f;

    protected override void Start()
    {
        if (NetworkManager.isMaster) Invoke(nameof(explode), FUSE);
        GetComponent<AudioSource>()?.Play();
    }

    public void explode()
    {
        if (!NetworkManager.isMaster) return;
        CombatTargets.sendExplosive(Transform.Parent?.Position ?? Transform.Position);
    }
}
