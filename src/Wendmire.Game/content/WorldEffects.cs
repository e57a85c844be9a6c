using System.Collections.Frozen;
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The templates of short-lived effects: the sound carrier, a burst of particles for each kind of hit, shot and
/// break, the felling effect of each tree and rock, the blood splashes, and the stumps that felled trees and
/// rocks leave. Particles are coloured dots in the style of the campfire's flames; a template that needs more
/// carries the component for it (blood on a hit on flesh, a splash under a bleeding player).
/// </summary>
public static class WorldEffects
{
    public const string EFFECTS = "Effects/";
    public const string STUMPS = "Prefabs/Environment/";

    /// <summary>One burst: how many, how fast and far, what colour, and how it falls.</summary>
    private readonly record struct Burst(int count, float speed, float size, Color from, Color to, float lifetime, float gravity,
        float cone = 40f, bool additive = false, float endSize = 0.1f);

    private static readonly Color dust = new(0.62f, 0.58f, 0.52f, 0.9f), clear = new(0.62f, 0.58f, 0.52f, 0f);

    private static readonly FrozenDictionary<string, Burst> bursts = new Dictionary<string, Burst>
    {
        ["bubbles"] = new(12, 0.8f, 0.12f, new Color(0.8f, 0.9f, 1f, 0.7f), new Color(0.8f, 0.9f, 1f, 0f), 1.2f, -0.4f, 25f),
        ["rock"] = new(14, 4f, 0.14f, new Color(0.5f, 0.48f, 0.45f), clear, 0.7f, 1.2f),
        ["cloth"] = new(8, 2f, 0.1f, new Color(0.4f, 0.38f, 0.34f), clear, 0.5f, 0.5f),
        ["splinters"] = new(14, 3.5f, 0.12f, new Color(0.55f, 0.4f, 0.25f), new Color(0.55f, 0.4f, 0.25f, 0f), 0.8f, 1.5f),
        ["tile"] = new(12, 3.5f, 0.1f, new Color(0.8f, 0.8f, 0.78f), clear, 0.6f, 1.2f),
        ["concrete"] = new(16, 3f, 0.16f, dust, clear, 0.9f, 0.6f),
        ["sparks"] = new(14, 6f, 0.06f, new Color(1f, 0.85f, 0.4f), new Color(1f, 0.4f, 0.1f, 0f), 0.35f, 1f, 50f, true),
        ["sparksRed"] = new(14, 6f, 0.06f, new Color(1f, 0.35f, 0.25f), new Color(0.8f, 0.1f, 0.05f, 0f), 0.35f, 1f, 50f, true),
        ["flesh"] = new(12, 2.5f, 0.12f, new Color(0.55f, 0.05f, 0.04f), new Color(0.4f, 0.02f, 0.02f, 0f), 0.6f, 1.5f),
        ["hole"] = new(6, 1.5f, 0.08f, dust, clear, 0.5f, 0.3f),
        ["tracer"] = new(1, 300f, 0.08f, new Color(1f, 0.9f, 0.5f), new Color(1f, 0.9f, 0.5f, 0f), 0.25f, 0f, 0f, true, 0.08f),
        ["tracerRed"] = new(1, 300f, 0.08f, new Color(1f, 0.3f, 0.25f), new Color(1f, 0.3f, 0.25f, 0f), 0.25f, 0f, 0f, true, 0.08f),
        ["muzzle"] = new(10, 3f, 0.22f, new Color(1f, 0.8f, 0.4f), new Color(1f, 0.4f, 0.1f, 0f), 0.08f, 0f, 18f, true),
        ["bullet"] = new(2, 1.5f, 0.04f, new Color(0.85f, 0.7f, 0.3f), new Color(0.85f, 0.7f, 0.3f, 0.6f), 0.6f, 2f, 30f),
        ["repair"] = new(10, 1.5f, 0.12f, new Color(0.9f, 0.8f, 0.4f), new Color(0.9f, 0.8f, 0.4f, 0f), 0.6f, 0.5f, 60f),
        ["grenade"] = new(40, 9f, 0.9f, new Color(1f, 0.7f, 0.3f), new Color(0.2f, 0.18f, 0.16f, 0f), 1.4f, -0.2f, 180f, false, 2.2f),
        ["rubble"] = new(30, 4f, 0.3f, dust, clear, 1.5f, 1.5f, 70f),
        ["bomb"] = new(60, 12f, 1.4f, new Color(1f, 0.65f, 0.25f), new Color(0.16f, 0.14f, 0.13f, 0f), 2f, -0.2f, 180f, false, 3.5f),
        ["bleed"] = new(4, 0.6f, 0.08f, new Color(0.5f, 0.03f, 0.03f), new Color(0.4f, 0.02f, 0.02f, 0f), 0.8f, 1.5f, 20f),
        ["debrisWood"] = new(22, 4f, 0.2f, new Color(0.5f, 0.36f, 0.22f), new Color(0.5f, 0.36f, 0.22f, 0f), 1.2f, 1.6f, 70f),
        ["debrisMetal"] = new(18, 5f, 0.16f, new Color(0.6f, 0.6f, 0.62f), new Color(0.6f, 0.6f, 0.62f, 0f), 1f, 1.8f, 70f),
        ["debrisPlant"] = new(20, 2.5f, 0.18f, new Color(0.35f, 0.55f, 0.22f), new Color(0.35f, 0.55f, 0.22f, 0f), 1.2f, 0.8f, 70f),
    }.ToFrozenDictionary();

    /// <summary>The blasts and their size: beside the flying burst, a fireball and a cloud of smoke at the middle.</summary>
    private static readonly FrozenDictionary<string, float> blasts = new Dictionary<string, float> { ["grenade"] = 1f, ["bomb"] = 1.5f }.ToFrozenDictionary();

    public const string FIREBALL = "fireball", SMOKE = "smoke";

    /// <summary>
    /// What makes a blast read as one from afar: a bright fireball that swells where it went off and is gone in a
    /// moment, and a dark cloud that rises from it as long as the burst flies. The burst alone, thrown wide, thins
    /// to a few brown dots within a frame or two.
    /// </summary>
    private static void blast(GameObject go, float k)
    {
        var fire = new GameObject(FIREBALL);
        fire.Transform.SetParent(go.Transform, false);
        emit(fire, new(28, 2.2f * k, 1.3f * k, new Color(1f, 0.95f, 0.7f), new Color(1f, 0.45f, 0.1f, 0f), 0.4f, -0.3f, 180f, true, 3.2f * k));
        var smoke = new GameObject(SMOKE);
        smoke.Transform.SetParent(go.Transform, false);
        emit(smoke, new(22, 1.1f * k, 0.6f * k, new Color(0.24f, 0.22f, 0.2f, 0.55f), new Color(0.4f, 0.38f, 0.35f, 0f), 1.4f, -0.25f, 180f, false, 4.2f * k));
    }

    /// <summary>The felling effects: leaves and bark from a tree's crown, grit and dust from a rock.</summary>
    private static Burst felling(string kind) => ResourceModels.isRock(kind)
        ? new(36, 5f, 0.35f, new Color(0.5f, 0.48f, 0.45f), clear, 1.6f, 1.4f, 80f, false, 0.6f)
        : new(40, 3f, 0.3f, kind == ResourceModels.PINE ? new Color(0.16f, 0.3f, 0.16f) : new Color(0.3f, 0.48f, 0.2f),
            new Color(0.4f, 0.32f, 0.2f, 0f), 2.2f, 0.5f, 70f, false, 0.15f);

    public static IEnumerable<string> names => bursts.Keys.Concat(ResourceModels.kinds);

    public static void registerAll(ResourceRegistry resources)
    {
        resources.RegisterPrefab(NetworkSounds.CARRIER, carrier);
        foreach (var (name, burst) in bursts)
        {
            var b = burst;
            string n = name;
            resources.RegisterPrefab(EFFECTS + n, go =>
            {
                emit(go, b);
                if (blasts.TryGetValue(n, out float scale)) blast(go, scale);
                if (n == "flesh") go.AddComponent<Gore>();
                else if (n == "bleed") go.AddComponent<Bleed>();
            });
        }
        foreach (string kind in ResourceModels.kinds)
        {
            string k = kind;
            resources.RegisterPrefab(EFFECTS + k, go => emit(go, felling(k)));
            resources.RegisterPrefab(STUMPS + k + SpawnResources.STUMP_SUFFIX, go => stump(go, k));
        }
        for (int i = 0; i < Blood.VARIANTS; i++)
        {
            int n = i;
            var material = new Material(ShaderKind.Transparent, Color.White, "blood_" + n) { MainTexture = splashTexture(n) };
            resources.RegisterPrefab(Blood.DECAL_PREFIX + n, go => decal(go, material));
        }
    }

    /// <summary>A 3-D source heard within the hearing square: full within its minimum distance, fading to nothing at 32 m.</summary>
    private static void carrier(GameObject go)
    {
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.SpatialBlend = 1f;
        s.Rolloff = AudioRolloff.Linear;
        s.MaxDistance = NetworkSounds.HEARING;
    }

    private static void emit(GameObject go, Burst b)
    {
        var p = go.AddComponent<ParticleEmitter>();
        p.Loop = false;
        p.Duration = 0.05f;
        p.EmissionRate = b.count / p.Duration;
        p.MaxParticles = b.count;
        p.StartLifetime = b.lifetime;
        p.StartSpeed = b.speed;
        p.StartSize = b.size;
        p.EndSize = b.endSize;
        p.StartColor = b.from;
        p.EndColor = b.to;
        p.GravityModifier = b.gravity;
        p.ConeAngle = b.cone;
        p.Additive = b.additive;
        p.Seed = b.count * 31 + (int)(b.speed * 10);
    }

    /// <summary>
    /// A stump: the cut trunk and a few roots for a tree, a low heap of broken stone for a rock. The slot turns it
    /// by -90 degrees about x, so its mesh sits on a child that turns it back upright.
    /// </summary>
    private static void stump(GameObject go, string kind)
    {
        go.Layer = LevelLayers.RESOURCES;
        go.Tag = LevelNames.RESOURCE_TAG;
        var upright = new GameObject("model") { Layer = LevelLayers.RESOURCES, Tag = LevelNames.RESOURCE_TAG };
        upright.Transform.SetParent(go.Transform, false);
        upright.Transform.LocalRotation = VectorMath.Euler(90, 0, 0);
        var m = new PropMesh(tile: 1f);
        var rng = new MapRandom(0).fork(kind + "Stump");
        var c = upright.AddComponent<BoxCollider>();
        if (ResourceModels.isRock(kind))
        {
            var stone = new Color(0.5f, 0.48f, 0.45f);
            for (int i = 0; i < 4; i++)
            {
                float a = i * 1.7f;
                m.lump(Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.6f, 0.1f, MathF.Sin(a) * 0.6f), new Vector3(0.45f, 0.3f, 0.4f), stone, rng, 0.3f, 0);
            }
            c.Center = new Vector3(0, 0.15f, 0);
            c.Size = new Vector3(1.6f, 0.4f, 1.6f);
            c.MaterialName = SurfaceNames.ROCK;
        }
        else
        {
            var bark = new Color(0.36f, 0.26f, 0.18f);
            float radius = kind == ResourceModels.BIRCH ? 0.18f : kind == ResourceModels.JUNIPER ? 0.2f : 0.3f;
            var barkColor = kind == ResourceModels.BIRCH ? new Color(0.86f, 0.84f, 0.78f) : kind == ResourceModels.PALM ? new Color(0.52f, 0.42f, 0.3f) : bark;
            m.cylinder(Matrix4x4.Identity, radius, 0.45f, 7, barkColor, caps: false);
            // The cut: pale wood on top.
            m.cylinder(Matrix4x4.CreateTranslation(0, 0.44f, 0), radius * 0.95f, 0.02f, 7, new Color(0.82f, 0.7f, 0.5f));
            for (int i = 0; i < 3; i++)
            {
                float a = i * 2.1f;
                var root = Matrix4x4.CreateRotationZ(1.2f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * radius * 0.8f, 0.08f, -MathF.Sin(a) * radius * 0.8f);
                m.cylinder(root, radius * 0.35f, 0.5f, 4, bark, caps: false, topRadius: 0.03f);
            }
            c.Center = new Vector3(0, 0.22f, 0);
            c.Size = new Vector3(radius * 2, 0.45f, radius * 2);
            c.MaterialName = SurfaceNames.WOOD;
        }
        var r = upright.AddComponent<MeshRenderer>();
        r.Mesh = m.build(kind + "Stump");
        r.Material = new Material(ShaderKind.Lit, Color.White, "stump");
        r.CastShadows = false;
    }

    /// <summary>A splash: a square of the splash picture facing along the object's forward, drawn from both sides' front.</summary>
    private static void decal(GameObject go, Material shared)
    {
        var quad = new GameObject("quad");
        quad.Transform.SetParent(go.Transform, false);
        var m = new PropMesh(tile: 1f);
        const float h = 0.35f;
        m.quad(new(-h, -h, 0), new(h, -h, 0), new(h, h, 0), new(-h, h, 0), Color.White, Vector3.UnitZ);
        var r = quad.AddComponent<MeshRenderer>();
        r.Mesh = m.build("blood");
        // Each splash fades on its own, so each has its own copy of the variant's material.
        r.Material = shared.Copy();
        r.CastShadows = false;
        go.AddComponent<BloodDecal>();
    }

    /// <summary>A splash picture: a blot with ragged edges and a few droplets round it, dark red, clear elsewhere.</summary>
    private static Texture2D splashTexture(int n)
    {
        const int size = 32;
        var rng = new MapRandom(300 + n);
        var drops = Enumerable.Range(0, 5).Select(_ => (x: rng.range(4f, 28f), y: rng.range(4f, 28f), r: rng.range(1f, 2.5f))).ToArray();
        var t = new Texture2D(size, size, "blood_" + n) { FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - 15.5f, dy = y - 15.5f;
                float angle = MathF.Atan2(dy, dx);
                float edge = 8f + 2.5f * MathF.Sin(angle * (3 + n) + n) + 1.5f * MathF.Sin(angle * 7 + 2 * n);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(edge - d, 0f, 1f);
                foreach (var (px, py, pr) in drops)
                    a = MathF.Max(a, Math.Clamp(pr - MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py)), 0f, 1f));
                float shade = 0.35f + 0.15f * MapNoise.value(x / 4f, y / 4f, n);
                t.SetPixel(x, y, new Color(shade, 0.02f, 0.02f, a * 0.9f));
            }
        t.Apply();
        return t;
    }
}
