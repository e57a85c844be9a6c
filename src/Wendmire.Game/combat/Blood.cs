using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// Splashes blood round a hit's effect when it is made: five rays every way, a splash where each meets a surface.
/// With the gore setting off the whole effect goes at once.
/// </summary>
public partial class Gore : Behaviour
{
    public const int RAYS = 5;

    protected override void Awake()
    {
        if (!Blood.allowed(GameObject)) return;
        var from = Transform.Position;
        for (int i = 0; i < RAYS; i++)
        {
            var d = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f));
            if (d.LengthSquared() < 1e-6f) continue;
            Blood.splash(from, Vector3.Normalize(d));
        }
    }
}

/// <summary>Puts one splash of blood on the ground under a bleeding player's effect; with gore off the effect goes.</summary>
public partial class Bleed : Behaviour
{
    protected override void Awake()
    {
        if (Blood.allowed(GameObject)) Blood.splash(Transform.Position, -Vector3.UnitY);
    }
}

/// <summary>
/// Blood splashes: small quads laid on the surface a ray meets, taken from a fixed pool per variant, fading out
/// and going back to the pool 20 s after they were laid; when a variant's pool is all in use its oldest splash
/// moves to the new place.
/// </summary>
public static class Blood
{
    public const string DECAL_PREFIX = "Effects/blood_";
    public const int VARIANTS = 4;

    /// <summary>Splashes of one variant alive at once.</summary>
    public const int PER_VARIANT = 12;

    public const float LIFETIME = 20f;

    /// <summary>The last seconds of a splash, over which it fades.</summary>
    public const float FADE = 3f;

    public const float RAY_LENGTH = 16f;

    /// <summary>Layers 0, 11, 18, 19 and 25: the ground, the buildings, props and what else blood may stain.</summary>
    public const int MASK = 34342913;

    private static readonly List<BloodDecal>[] pools = newPools();

    private static List<BloodDecal>[] newPools() => Enumerable.Range(0, VARIANTS).Select(_ => new List<BloodDecal>()).ToArray();

    /// <summary>False (and the effect carrying <paramref name="effect"/> taken away) when the player has gore off.</summary>
    public static bool allowed(GameObject effect)
    {
        if (GameSettings.gore) return true;
        EngineObject.Destroy(effect);
        return false;
    }

    /// <summary>One ray; where it meets a surface within 16 m, a splash of random size, variant and turn.</summary>
    public static BloodDecal? splash(Vector3 from, Vector3 direction)
    {
        if (!Physics.Raycast(from, direction, out var hit, RAY_LENGTH, MASK)) return null;
        float scale = GameRandom.Range(0.75f, 1.25f);
        int n = GameRandom.Range(0, VARIANTS);
        var at = hit.Point + hit.Normal * GameRandom.Range(0.04f, 0.06f);
        var rotation = VectorMath.LookRotation(hit.Normal) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, GameRandom.Range(0, 360) * (MathF.PI / 180f));
        return place(n, at, rotation, scale);
    }

    /// <summary>Lays splash variant <paramref name="n"/> at a pose, from its pool.</summary>
    public static BloodDecal place(int n, Vector3 at, Quaternion rotation, float scale)
    {
        var pool = pools[Math.Clamp(n, 0, VARIANTS - 1)];
        pool.RemoveAll(d => !EngineObject.IsAlive(d));
        BloodDecal? decal = null;
        foreach (var d in pool)
            if (!d.GameObject.ActiveSelf)
            {
                decal = d;
                break;
            }
        if (decal is null && pool.Count >= PER_VARIANT) decal = pool.MinBy(d => d.laidAt);
        if (decal is null)
        {
            var parent = EngineObject.IsAlive(NetworkEffects.model) ? NetworkEffects.model!.Transform : null;
            var go = Resources.Instantiate(DECAL_PREFIX + n, at, rotation, parent);
            decal = go.GetComponent<BloodDecal>() ?? go.AddComponent<BloodDecal>();
            pool.Add(decal);
        }
        var t = decal.Transform;
        decal.GameObject.Name = "blood";
        t.SetPositionAndRotation(at, rotation);
        t.LocalScale = new Vector3(scale);
        decal.lay();
        return decal;
    }

    /// <summary>Splashes now showing, over every variant.</summary>
    public static int showing => pools.Sum(p => p.Count(d => EngineObject.IsAlive(d) && d.GameObject.ActiveSelf));

    /// <summary>Splash objects made so far and still alive, shown or waiting in the pools.</summary>
    public static int pooled => pools.Sum(p => p.Count(d => EngineObject.IsAlive(d)));

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        foreach (var p in pools) p.Clear();
    }
}

/// <summary>One splash: it fades over its last seconds and goes back to its pool when its time is up.</summary>
public sealed partial class BloodDecal : Behaviour
{
    public float laidAt { get; private set; }

    private MeshRenderer? shown;
    private Color color;

    public void lay()
    {
        laidAt = Time.Now;
        GameObject.SetActive(true);
        shown ??= GetComponentInChildren<MeshRenderer>(true);
        if (shown?.Material is { } m)
        {
            if (color.A == 0) color = m.Color;
            m.Color = color;
        }
    }

    protected override void Update()
    {
        float age = Time.Now - laidAt;
        if (age >= Blood.LIFETIME)
        {
            GameObject.SetActive(false);
            return;
        }
        float left = Blood.LIFETIME - age;
        if (left < Blood.FADE && shown?.Material is { } m) m.Color = color.WithAlpha(color.A * left / Blood.FADE);
    }
}
