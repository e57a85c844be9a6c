namespace Wendmire.Engine;

/// <summary>Lighting and atmosphere of what is on screen; scene builders set what they need.</summary>
public sealed class RenderSettingsState
{
    public Color AmbientLight { get; set; } = new(0.35f, 0.37f, 0.42f);
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.6f, 0.68f, 0.76f);
    public float FogStartDistance { get; set; } = 50f;
    public float FogEndDistance { get; set; } = 300f;

    /// <summary>The sky shows a layer of drifting clouds, coloured by <see cref="CloudColor"/>.</summary>
    public bool Clouds { get; set; }

    public Color CloudColor { get; set; } = new(1f, 1f, 1f, 0.85f);

    /// <summary>The engine's quality level, 0 (cheapest) to 2; see <see cref="RenderQuality"/>.</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set => qualityLevel = RenderQuality.Clamp(value);
    }

    private int qualityLevel;

    /// <summary>Colour high in the sky; cameras that clear to the sky blend it into the fog (or a paler tone) at the horizon.</summary>
    public Color SkyColor { get; set; } = new(0.42f, 0.6f, 0.85f);

    /// <summary>How much of the linear fog a point at <paramref name="distance"/> takes, 0 (none) to 1.</summary>
    public float FogAmount(float distance)
    {
        if (!Fog) return 0f;
        if (FogEndDistance <= FogStartDistance) return distance >= FogStartDistance ? 1f : 0f;
        return Mathf.Clamp01((distance - FogStartDistance) / (FogEndDistance - FogStartDistance));
    }
}

/// <summary>Static view of the current runtime's render settings.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => EngineRuntime.Current.Rendering.Settings;

    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }
    public static Color SkyColor { get => S.SkyColor; set => S.SkyColor = value; }
}

/// <summary>
/// The rendering side of one runtime: render settings and an index of every camera, renderer, light, line and
/// particle emitter, kept up to date as components come and go. It draws nothing; a backend reads it each frame
/// and skips what is disabled or inactive.
/// </summary>
public sealed class RenderWorld : IComponentWatcher
{
    private readonly Mesh?[] primitives = new Mesh?[Enum.GetValues<PrimitiveType>().Length];

    internal RenderWorld(EngineRuntime runtime)
    {
        _ = runtime;
        runtime.Resources.PlaceholderBuilder ??= BuildPlaceholder;
    }

    public RenderSettingsState Settings { get; } = new();

    /// <summary>What the backend drew in the last frame.</summary>
    public RenderStats Stats { get; } = new();

    public ComponentIndex<Camera> Cameras { get; } = new();
    public ComponentIndex<MeshRenderer> MeshRenderers { get; } = new();

    /// <summary>Renderers whose pose changed since their boxes were last looked at (<see cref="RendererBoxes"/>).</summary>
    internal List<MeshRenderer> MovedRenderers { get; } = new();
    public ComponentIndex<Light> Lights { get; } = new();
    public ComponentIndex<LineRenderer> LineRenderers { get; } = new();
    public ComponentIndex<ParticleEmitter> ParticleEmitters { get; } = new();

    /// <summary>What a renderer without a material is drawn with.</summary>
    public Material DefaultMaterial { get; } = new(ShaderKind.Lit, new Color(0.8f, 0.8f, 0.8f), "Default");

    /// <summary>The first enabled camera tagged <see cref="Camera.MainCameraTag"/>, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
                if (c.IsActiveAndEnabled && c.CompareTag(Camera.MainCameraTag) && (best is null || c.InstanceId < best.InstanceId))
                    best = c;
            return best;
        }
    }

    /// <summary>Enabled cameras in drawing order: lowest depth first, then in creation order.</summary>
    public List<Camera> CamerasInDrawOrder()
    {
        var list = new List<Camera>(Cameras.Count);
        foreach (var c in Cameras)
            if (c.IsActiveAndEnabled) list.Add(c);
        list.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.InstanceId.CompareTo(b.InstanceId));
        return list;
    }

    /// <summary>One shared mesh per primitive kind; copy it before editing it for one object.</summary>
    public Mesh SharedPrimitive(PrimitiveType type) => primitives[(int)type] ??= MeshFactory.Create(type);

    public void ComponentAdded(Component c)
    {
        switch (c)
        {
            case Camera cam: Cameras.Add(cam); break;
            case MeshRenderer r: MeshRenderers.Add(r); break;
            case Light l: Lights.Add(l); break;
            case LineRenderer lr: LineRenderers.Add(lr); break;
            case ParticleEmitter p: ParticleEmitters.Add(p); break;
        }
    }

    public void ComponentRemoved(Component c)
    {
        switch (c)
        {
            case Camera cam: Cameras.Remove(cam); break;
            case MeshRenderer r:
                MeshRenderers.Remove(r);
                if (r.watched) r.Transform.watchingRenderers?.Remove(r);
                r.watched = false;
                break;
            case Light l: Lights.Remove(l); break;
            case LineRenderer lr: LineRenderers.Remove(lr); break;
            case ParticleEmitter p: ParticleEmitters.Remove(p); break;
        }
    }

    /// <summary>What a missing prefab turns into: a magenta cube nobody can overlook.</summary>
    public static void BuildPlaceholder(GameObject go)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = go.Runtime.Rendering.SharedPrimitive(PrimitiveType.Cube);
        r.Material = new Material(ShaderKind.Unlit, Color.Magenta, "Missing");
    }
}

/// <summary>Builds scene objects that show a primitive mesh.</summary>
public static class Primitives
{
    /// <summary>
    /// A new object named after the primitive with a renderer that shares the runtime's mesh of that kind.
    /// Colliders are not added here; add the one the object needs.
    /// </summary>
    public static GameObject Create(PrimitiveType type, Material? material = null, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = go.Runtime.Rendering.SharedPrimitive(type);
        r.Material = material;
        return go;
    }
}
