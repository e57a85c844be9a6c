using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game.Content;

/// <summary>
/// The working parts of placed objects beyond their bodies: a worklight's two lamps, a generator's running sound,
/// the fire, smoke and crackle of a campfire or brazier, an electric trap's sparks, traps' contact zones, and the
/// ripe looks of crops. Everything that shines, burns or sparks starts off: the object's component switches it by
/// the state the master sends.
/// </summary>
public static class BarricadeParts
{
    /// <summary>A trap's contact zone reaches this high, so a foot on it counts however flat the trap lies.</summary>
    public const float CONTACT_HEIGHT = 0.5f;

    /// <summary>A named part of a placed object, on its "model" or beside it on the root.</summary>
    public static Transform? find(Transform model, string name) => model.Find(name) ?? model.Parent?.Find(name);

    public static void add(GameObject root, GameObject model, int id)
    {
        switch (id)
        {
            case 16002:
                for (int i = 0; i < 2; i++)
                    lamp(model.Transform, Lamp.LIGHTS[i], new Vector3(i == 0 ? -0.1f : 0.1f, 1.68f, 0.15f));
                break;
            case 16007:
                loop(model, BarricadeSounds.GENERATOR, 3f, 40f);
                break;
            case 16013:
                fire(model, new Vector3(0f, 0.15f, 0f), 0.3f, smoke: true);
                break;
            case 16026:
                fire(model, new Vector3(0f, 0.55f, -0.1f), 0.12f, smoke: false);
                break;
            case 16009 or 16021:
                sparks(root, id == 16009 ? new Vector3(0f, 0.2f, 0f) : new Vector3(0f, 1.3f, 0f));
                break;
            case 16015:
                loop(model, BarricadeSounds.FUSE, 1f, 20f);
                break;
        }
        if (id is >= 22000 and <= 22004 && model.GetComponent<MeshRenderer>() is { } plant) plant.Material = growing;
        if (BarricadePrefabs.trapComponentOf(id) is not null && model.GetComponent<BoxCollider>() is { } zone && zone.Size.Y < CONTACT_HEIGHT)
        {
            zone.Center = new Vector3(zone.Center.X, CONTACT_HEIGHT / 2, zone.Center.Z);
            zone.Size = new Vector3(zone.Size.X, CONTACT_HEIGHT, zone.Size.Z);
        }
    }

    private static Transform child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    private static void lamp(Transform model, string name, Vector3 local)
    {
        var t = child(model, name, local);
        // A worklight throws its light forward and a little down.
        t.LocalRotation = VectorMath.Euler(20f, 0f, 0f);
        var light = t.GameObject.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = new Color(1f, 0.95f, 0.82f);
        light.Intensity = 2.2f;
        light.Range = 22f;
        light.SpotAngle = 80f;
        light.Enabled = false;
    }

    private static void loop(GameObject on, string clip, float minDistance, float maxDistance)
    {
        var source = on.AddComponent<AudioSource>();
        source.Clip = Resources.Load<AudioClip>(clip);
        source.Loop = true;
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
    }

    private static void fire(GameObject model, Vector3 local, float size, bool smoke)
    {
        loop(model, BarricadeSounds.FIRE, 2f, 30f);
        var flame = child(model.Transform, Campfire.FIRE, local);
        // Emitters blow along their forward: turn it up.
        flame.LocalRotation = VectorMath.Euler(-90f, 0f, 0f);
        var light = flame.GameObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.6f, 0.3f);
        light.Intensity = 1.6f;
        light.Range = size > 0.2f ? 12f : 8f;
        light.Enabled = false;
        var p = flame.GameObject.AddComponent<ParticleEmitter>();
        p.PlayOnAwake = false;
        p.EmissionRate = 100f * size;
        p.StartLifetime = 0.8f;
        p.StartSpeed = 1.4f;
        p.StartSize = 2.2f * size;
        p.EndSize = 0.1f;
        p.StartColor = new Color(1f, 0.62f, 0.2f, 0.85f);
        p.EndColor = new Color(0.7f, 0.15f, 0.05f, 0f);
        p.ConeAngle = 14f;
        p.ShapeRadius = size;
        p.Additive = true;
        p.MaxParticles = 80;
        if (!smoke) return;
        var s = child(model.Transform, Campfire.SMOKE, local + new Vector3(0f, 0.6f, 0f)).GameObject;
        s.Transform.LocalRotation = VectorMath.Euler(-90f, 0f, 0f);
        var puff = s.AddComponent<ParticleEmitter>();
        puff.PlayOnAwake = false;
        puff.EmissionRate = 6f;
        puff.StartLifetime = 4f;
        puff.StartSpeed = 0.9f;
        puff.StartSize = 0.4f;
        puff.EndSize = 2.5f;
        puff.StartColor = new Color(0.45f, 0.45f, 0.45f, 0.45f);
        puff.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        puff.GravityModifier = -0.02f;
        puff.ConeAngle = 10f;
        puff.ShapeRadius = 0.15f;
        puff.MaxParticles = 40;
    }

    private static void sparks(GameObject root, Vector3 local)
    {
        var t = child(root.Transform, ElectricTrap.SPARK, local);
        t.LocalRotation = VectorMath.Euler(-90f, 0f, 0f);
        var p = t.GameObject.AddComponent<ParticleEmitter>();
        p.PlayOnAwake = false;
        p.EmissionRate = 14f;
        p.StartLifetime = 0.25f;
        p.StartSpeed = 2.5f;
        p.StartSize = 0.06f;
        p.StartColor = new Color(0.7f, 0.85f, 1f, 1f);
        p.EndColor = new Color(0.4f, 0.6f, 1f, 0f);
        p.GravityModifier = 0.5f;
        p.ConeAngle = 70f;
        p.ShapeRadius = 0.3f;
        p.Additive = true;
        p.MaxParticles = 30;
    }

    /// <summary>Every crop while it grows: young leaves.</summary>
    private static Material growing => growingLook ??= new Material(ItemModels.material) { Color = new Color(0.3f, 0.62f, 0.22f), Name = "matGrowing" };

    private static Material? growingLook;

    /// <summary>What each crop looks like ripe: the colour of what it yields.</summary>
    public static Color ripeColor(int id) => id switch
    {
        22000 => new Color(0.95f, 0.5f, 0.12f),  // carrot
        22001 => new Color(0.85f, 0.15f, 0.1f),  // tomato
        22002 => new Color(0.95f, 0.82f, 0.25f), // corn
        22003 => new Color(0.6f, 0.85f, 0.45f),  // cabbage
        _ => new Color(0.6f, 0.45f, 0.28f),      // potato
    };

    internal static void resetStatics() => growingLook = null;

    public static void registerAll(ResourceRegistry resources)
    {
        for (int id = 22000; id <= 22004; id++)
        {
            int crop = id;
            resources.RegisterLazy(Harvest.ripeMaterial(crop), () =>
                new Material(ItemModels.material) { Color = ripeColor(crop), Name = "matPlant" + crop.ToString(CultureInfo.InvariantCulture) });
        }
    }
}
