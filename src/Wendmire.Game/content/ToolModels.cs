using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// What the striking tools carry beyond their ground model: the lamp's two lights, the blowtorch's blue flame,
/// the swings of the arms, and the blowtorch's spray of sparks on what it mends.
/// </summary>
public static class ToolModels
{
    public const string BLUEFIRE = "bluefire";

    /// <summary>A wide and a narrow beam from the lamp's front (its +x in the ground model's frame), lit by the state.</summary>
    public static void addLamps(Transform body, Bounds b)
    {
        var front = new Vector3(b.Max.X, b.Center.Y, b.Center.Z);
        var facing = VectorMath.LookRotation(Vector3.UnitX);
        foreach (var (name, angle, range, intensity) in (ValueTuple<string, float, float, float>[])[("light_0", 32f, 45f, 2.4f), ("light_1", 75f, 14f, 0.9f)])
        {
            var go = new GameObject(name);
            go.Transform.SetParent(body, false);
            go.Transform.LocalPosition = front;
            go.Transform.LocalRotation = facing;
            var light = go.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.Color = new Color(1f, 0.95f, 0.82f);
            light.SpotAngle = angle;
            light.Range = range;
            light.Intensity = intensity;
            light.Enabled = false;
        }
    }

    /// <summary>The blowtorch's flame at its nozzle, still until the trigger is held.</summary>
    public static void addBlueFire(GameObject root)
    {
        var fire = new GameObject(BLUEFIRE);
        fire.Transform.SetParent(root.Transform, false);
        fire.Transform.LocalPosition = new Vector3(0f, 0.05f, 0.16f);
        var flame = fire.AddComponent<ParticleEmitter>();
        flame.PlayOnAwake = false;
        flame.EmissionRate = 60f;
        flame.StartLifetime = 0.12f;
        flame.StartSpeed = 1.2f;
        flame.StartSize = 0.03f;
        flame.EndSize = 0.005f;
        flame.StartColor = new Color(0.5f, 0.7f, 1f, 0.9f);
        flame.EndColor = new Color(0.2f, 0.3f, 1f, 0f);
        flame.ConeAngle = 6f;
        flame.Additive = true;
        flame.WorldSpace = false;
    }

    public static void registerAll(ResourceRegistry resources)
    {
        if (!resources.Contains("Effects/repair")) resources.RegisterPrefab("Effects/repair", repairSparks);
    }

    private static void repairSparks(GameObject root)
    {
        var s = root.AddComponent<ParticleEmitter>();
        GunModels.burst(s, 8, 0.25f, 2f, 0.02f, new Color(0.7f, 0.85f, 1f), new Color(0.3f, 0.5f, 1f, 0f));
        s.EndSize = 0.005f;
        s.GravityModifier = 0.5f;
        s.ConeAngle = 45f;
        s.Additive = true;
    }

    /// <summary>The arms' swings: a weak one from the shoulder, a strong one drawn back further and brought down harder.</summary>
    public static AnimationClip swing(string name, float l, bool strong)
    {
        var right = AvatarClips.viewArmRest(1);
        var turn = AvatarClips.viewArmTurn(1);
        var back = right + (strong ? new Vector3(0.08f, 0.18f, -0.12f) : new Vector3(0.05f, 0.1f, -0.06f));
        var through = right + new Vector3(-0.16f, -0.06f, 0.16f);
        var raised = strong ? new Vector3(-70, 25, -35) : new Vector3(-45, 20, -25);
        var struck = new Vector3(25, -30, 20);
        return new AnimationClip(name, l, WrapMode.Once)
            .Move(AvatarBones.VIEW_RIGHT, (0, right), (l * 0.35f, back), (l * 0.5f, through), (l, right))
            .Rotate(AvatarBones.VIEW_RIGHT, (0, turn), (l * 0.35f, raised), (l * 0.5f, struck), (l, turn));
    }

    /// <summary>A motor tool starting or stopping: a short jolt.</summary>
    public static AnimationClip jolt(string name, float l) =>
        new AnimationClip(name, l, WrapMode.Once)
            .Move(AvatarBones.VIEW_MODEL, (0, Vector3.Zero), (l * 0.3f, new Vector3(0, 0.015f, -0.02f)), (l, Vector3.Zero));
}
