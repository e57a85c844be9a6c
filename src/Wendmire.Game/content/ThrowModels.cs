/*
 * Gives the resource registry a builder for each thrown object and blast effect, and a function
 * for each sound, through the single entry point registerAll. Projectile builders start from the
 * shared body step, then add lights, emitters or a behaviour; the blast and rubble effects have no
 * body and consist of particle bursts, with a light for the blast. Sounds are computed rather than
 * recorded: boom and hiss supply a waveform and make turns it into a clip. The smoke grenade loads
 * its hiss by registry path, so that path has to be registered before one is built. Glowsticks are
 * taken away by the Expire behaviour.
 */
using System.Globalization;
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The thrown things as they fly ("Prefabs/Projectiles/&lt;id&gt;": the frag and smoke grenades, the road flare
/// and the glowsticks), the blasts' effects (the fireball, the rubble thrown up, a charge's bigger blast, the
/// smoke) and their sounds.
/// </summary>
public static class ThrowModels
{
    /// <summary>
    /// Samples per second. It sets both a clip's length and the time step between samples, so pitch
    /// and duration stay right if it changes.
    /// </summary>
    private const int RATE = 22050;

    private static readonly (int id, Color light)[] glows =
    [
        (23001, new Color(1f, 0.2f, 0.2f)), (23002, new Color(0.25f, 0.4f, 1f)), (23003, new Color(1f, 0.95f, 0.3f)),
        (23004, new Color(0.3f, 1f, 0.35f)), (23005, new Color(1f, 0.55f, 0.15f)), (23006, new Color(0.75f, 0.3f, 1f)),
    ];

    /// <summary>
    /// A path that is already registered is left alone, so an entry made earlier wins and a second
    /// call adds nothing.
    /// </summary>
    public static void registerAll(ResourceRegistry resources)
    {
        register(resources, GunModels.PROJECTILES + "/23007", root => { body(root, 23007, 0.05f, GRENADE_MASS); root.AddComponent<Grenade>(); });
        register(resources, GunModels.PROJECTILES + "/23008", smokeGrenade);
        register(resources, GunModels.PROJECTILES + "/23000", flare);
        foreach (var (id, light) in glows)
        {
            var c = light;
            int i = id;
            register(resources, GunModels.PROJECTILES + "/" + i.ToString(CultureInfo.InvariantCulture), root =>
            {
                body(root, i, 0.03f);
                glow(root, c, 6f, 1.2f);
                // Replaces the 60 seconds Expire starts with.
                root.AddComponent<Expire>().seconds = 120f;
            });
        }
        register(resources, "Effects/grenade", root => blast(root, 1f));
        // The same fireball scaled up: at 1.8 its light reaches 36 instead of 20.
        register(resources, "Effects/bomb", root => blast(root, 1.8f));
        register(resources, "Effects/rubble", rubble);
        // Only a function is handed over here, so registering does not itself compute the samples.
        if (!resources.Contains("Sounds/Projectiles/grenade")) resources.RegisterLazy("Sounds/Projectiles/grenade", () => boom("grenade", 1.4f, 55f, 1));
        if (!resources.Contains("Sounds/Projectiles/bomb")) resources.RegisterLazy("Sounds/Projectiles/bomb", () => boom("bomb", 2.2f, 38f, 2));
        if (!resources.Contains("Sounds/Projectiles/smoke")) resources.RegisterLazy("Sounds/Projectiles/smoke", hiss);
    }

    private static void register(ResourceRegistry resources, string path, Action<GameObject> build)
    {
        if (!resources.Contains(path)) resources.RegisterPrefab(path, build);
    }

    /// <summary>The item's own model as it flies, with a body that falls and bounces.</summary>
    /// <summary>
    /// A frag grenade is lighter than the rest: the throw's one push carries it past its own blast (8 m) even thrown
    /// flat from standing height, as a player expects of a grenade.
    /// </summary>
    public const float GRENADE_MASS = 1.5f;

    private static void body(GameObject root, int id, float radius, float mass = 2f)
    {
        var model = new GameObject(HeldModels.MODEL);
        model.Transform.SetParent(root.Transform, false);
        var mesh = ItemModels.meshOf(id);
        // Shifts the mesh so the middle of its bounds sits on the root's origin, and the thrown
        // thing turns about its centre. A bounds centre of (0, 0.1, 0) puts the model at (0, -0.1,
        // 0).
        model.Transform.LocalPosition = -mesh.Bounds.Center;
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = ItemModels.material;
        root.Layer = LevelLayers.PROJECTILES;
        var ball = root.AddComponent<SphereCollider>();
        ball.Radius = radius;
        ball.MaterialName = "metal (instance)";
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Drag = 0.1f;
        rb.AngularDrag = 0.5f;
    }

    private static void glow(GameObject root, Color c, float range, float intensity)
    {
        var light = root.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = c;
        light.Range = range;
        light.Intensity = intensity;
    }

    /// <summary>
    /// Smoke and sound share a child object and neither plays on awake, so a freshly built grenade
    /// is silent and clear until something starts them.
    /// </summary>
    private static void smokeGrenade(GameObject root)
    {
        body(root, 23008, 0.05f);
        root.AddComponent<Smoke>();
        var bomb = new GameObject("smokebomb");
        bomb.Transform.SetParent(root.Transform, false);
        var smoke = bomb.AddComponent<ParticleEmitter>();
        smoke.PlayOnAwake = false;
        smoke.Loop = true;
        smoke.EmissionRate = 14f;
        // Room to spare: 14 a second living 14 seconds makes about 196 at once. Raising the rate
        // or lifetime past this cap would thin the cloud.
        smoke.MaxParticles = 400;
        smoke.StartLifetime = 14f;
        smoke.StartSpeed = 0.9f;
        smoke.StartSize = 1.2f;
        smoke.EndSize = 6f;
        smoke.StartColor = new Color(0.78f, 0.78f, 0.76f, 0.85f);
        smoke.EndColor = new Color(0.7f, 0.7f, 0.7f, 0f);
        smoke.ConeAngle = 60f;
        smoke.GravityModifier = -0.02f;
        var audio = bomb.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.Loop = true;
        // Must match the path registerAll gives to hiss.
        audio.Clip = Resources.Load<AudioClip>("Sounds/Projectiles/smoke");
        audio.Volume = 0.6f;
        audio.MinDistance = 2f;
    }

    /// <summary>The road flare: a red light and a spit of sparks for three minutes, drawing the creatures round it.</summary>
    private static void flare(GameObject root)
    {
        body(root, 23000, 0.03f);
        glow(root, new Color(1f, 0.25f, 0.15f), 18f, 2.2f);
        var sparks = root.AddComponent<ParticleEmitter>();
        sparks.EmissionRate = 40f;
        sparks.MaxParticles = 120;
        sparks.StartLifetime = 0.5f;
        sparks.StartSpeed = 1.5f;
        sparks.StartSize = 0.05f;
        sparks.EndSize = 0.01f;
        sparks.StartColor = new Color(1f, 0.5f, 0.3f);
        sparks.EndColor = new Color(1f, 0.1f, 0.05f, 0f);
        sparks.Additive = true;
        sparks.GravityModifier = 0.3f;
        // No Expire is added here, unlike the glowsticks.
        root.AddComponent<Flare>();
    }

    /// <summary>A fireball: a bright flash, a burst of flame and a roll of dark smoke.</summary>
    private static void blast(GameObject root, float size)
    {
        var fire = root.AddComponent<ParticleEmitter>();
        GunModels.burst(fire, 60, 0.6f, 7f * size, 1.4f * size, new Color(1f, 0.8f, 0.35f, 1f), new Color(0.6f, 0.15f, 0.05f, 0f), 0.05f);
        // Set after the burst call, so these values stand whatever burst assigns.
        fire.EndSize = 0.4f * size;
        fire.ConeAngle = 80f;
        fire.Additive = true;
        var smokeObject = new GameObject("smoke");
        smokeObject.Transform.SetParent(root.Transform, false);
        var smoke = smokeObject.AddComponent<ParticleEmitter>();
        GunModels.burst(smoke, 40, 4f, 2.5f * size, 2f * size, new Color(0.2f, 0.18f, 0.16f, 0.8f), new Color(0.35f, 0.33f, 0.3f, 0f), 0.3f);
        smoke.EndSize = 6f * size;
        smoke.ConeAngle = 60f;
        smoke.GravityModifier = -0.05f;
        var light = root.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.7f, 0.35f);
        light.Range = 20f * size;
        light.Intensity = 3f;
        root.AddComponent<FadingLight>().life = 0.35f;
    }

    private static void rubble(GameObject root)
    {
        var dirt = root.AddComponent<ParticleEmitter>();
        GunModels.burst(dirt, 50, 1.6f, 9f, 0.15f, new Color(0.35f, 0.28f, 0.2f), new Color(0.3f, 0.25f, 0.2f, 0f), 0.05f);
        dirt.EndSize = 0.1f;
        // Full gravity brings the dirt back down, where the smoke emitters use a slightly negative
        // value to rise.
        dirt.GravityModifier = 1f;
        dirt.ConeAngle = 45f;
    }

    /// <summary>
    /// Builds a mono clip by calling sample with the time in seconds and the total length; 2
    /// seconds gives 44100 samples. Results beyond -1..1 are clamped, so a loud mix flattens at the
    /// peaks.
    /// </summary>
    private static AudioClip make(string name, float seconds, Func<float, float, float> sample)
    {
        int length = (int)(seconds * RATE);
        return AudioClip.Create(name, length, 1, RATE, data =>
        {
            // Samples must be taken in ascending order: boom and hiss carry filter state and a
            // random sequence from one call to the next.
            for (int i = 0; i < length; i++) data[i] = Math.Clamp(sample(i / (float)RATE, seconds), -1f, 1f);
        });
    }

    /// <summary>A blast: a crack, a deep thump that falls in pitch, and a long rumble of filtered noise.</summary>
    private static AudioClip boom(string name, float seconds, float tone, int seed)
    {
        // Seeds become 401 and 402 for the two blasts, apart from the 430 used by hiss.
        var random = new MapRandom(seed + 400);
        float low = 0, lower = 0;
        return make(name, seconds, (t, total) =>
        {
            float n = random.value() * 2 - 1;
            // Two low-pass filters in a chain: low moves 12% of the way to the new noise, then
            // lower moves 2% of the way to low, leaving only the deepest part.
            low += (n - low) * 0.12f;
            lower += (low - lower) * 0.02f;
            float crack = n * MathF.Exp(-t * 60f);
            // The pitch is the rate of change of the phase, which works out as tone * (1 - t /
            // total). The grenade's 55 Hz is therefore 27.5 Hz halfway through and nears zero at
            // the end.
            float thump = MathF.Sin(MathF.Tau * tone * t * (1f - 0.5f * t / total)) * MathF.Exp(-t * 5f) * 1.2f;
            // The exponent comes to -5 * t / total, so the rumble has faded to under 1% at the end
            // whatever the clip's length.
            float rumble = (low * 0.6f + lower * 3f) * MathF.Exp(-t * 2.5f / total * 2f);
            // Fades in over the first millisecond, about 22 samples, so the clip starts from zero
            // without a click.
            return (crack * 0.8f + thump + rumble) * MathF.Min(1f, t / 0.001f);
        });
    }

    private static AudioClip hiss()
    {
        var random = new MapRandom(430);
        float low = 0;
        return make("smoke", 2f, (t, _) =>
        {
            // Draws two random values per sample: the first feeds the filter, the second is the
            // noise heard. There is no fade, as the grenade's audio source loops the clip.
            low += (random.value() * 2 - 1 - low) * 0.5f;
            return (random.value() * 2 - 1 - low) * 0.3f;
        });
    }
}

/// <summary>Takes a thrown light away after its time, on each peer by itself.</summary>
public sealed class Expire : Behaviour
{
    /// <summary>
    /// Read once, in Start, so it has to be set before then; later changes do not move the removal.
    /// </summary>
    public float seconds = 60f;

    protected override void Start() => Destroy(GameObject, seconds);
}
