using System.Numerics;

namespace Wendmire.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>A light: directional lights shine along the object's forward; point and spot lights reach <see cref="Range"/> metres.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    /// <summary>Full angle of a spot light's cone in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    /// <summary>A directional light that casts shadows at the quality levels that draw them (<see cref="RenderQuality.SunShadowsFrom"/>).</summary>
    public bool Shadows { get; set; }

    public Vector3 Direction => Transform.Forward;
}

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh
    {
        get => mesh;
        set => CullBy(ref mesh, value);
    }

    private Mesh? mesh;

    /// <summary>
    /// Bumped whenever anything a renderer is culled or grouped by changes other than its pose (its mesh or that
    /// mesh's box, its levels of detail, its material, whether it is enabled, its layer, what it is merged into):
    /// <see cref="RendererBoxes"/> then looks at every renderer again. Poses are told renderer by renderer (<see cref="NoteMoved"/>).
    /// </summary>
    internal static int CullEpoch;

    private static void CullBy<T>(ref T? field, T? value) where T : class
    {
        if (ReferenceEquals(field, value)) return;
        field = value;
        CullEpoch++;
    }

    /// <summary>Where <see cref="RendererBoxes"/> keeps this renderer, and whether its transform tells it of moves.</summary>
    internal int cullSlot = -1;
    internal bool watched;
    private bool movedNoted;

    /// <summary>Its transform or one above it moved: the renderer's box is looked at again before the next draw.</summary>
    internal void NoteMoved()
    {
        if (movedNoted) return;
        movedNoted = true;
        GameObject.Runtime.Rendering.MovedRenderers.Add(this);
    }

    internal void MoveSeen() => movedNoted = false;

    internal override void OnEnabledChanged() => CullEpoch++;

    /// <summary>
    /// Lighter meshes for the distance, or null to draw <see cref="Mesh"/> at every distance. The renderer's
    /// <see cref="Mesh"/> stays the full one, and its box is what the view is culled by.
    /// </summary>
    public MeshLod? Lod
    {
        get => lod;
        set => CullBy(ref lod, value);
    }

    private MeshLod? lod;

    /// <summary>The mesh a camera <paramref name="distance"/> metres from the box draws; null when it draws nothing there.</summary>
    public Mesh? MeshAt(float distance) => Lod is { } lod ? lod.For(distance) : Mesh;

    /// <summary>
    /// The renderer that draws this one merged with its neighbours far away, or null. Wherever that one draws
    /// (its own box's distance picks its level), this one draws nothing, so the pieces and the merged mesh
    /// never both show and never both go missing.
    /// </summary>
    public MeshRenderer? MergedInto
    {
        get => mergedInto;
        set => CullBy(ref mergedInto, value);
    }

    private MeshRenderer? mergedInto;

    /// <summary>The renderer's own note of whether it drew as a merged neighbourhood in the view it last saw.</summary>
    internal int mergedStamp = -1;
    internal bool mergedDraws;

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        mergedStamp = -1;
        boxMesh = null;
        cullSlot = -1;
        watched = movedNoted = false;
    }

    // The world box as last worked out, and what it was worked out from: most of a town stands still, so a
    // frame need not turn every mesh's eight corners again for every renderer it culls.
    private Mesh? boxMesh;
    private Bounds boxLocal;
    private int boxPose;
    private Bounds box;

    /// <summary>
    /// The mesh's box in world space, worked out again only when the pose, the mesh or the mesh's box changed.
    /// Null without a mesh.
    /// </summary>
    internal Bounds? CachedWorldBox()
    {
        if (Mesh is not { } mesh) return null;
        int pose = Transform.PoseVersion;
        if (!ReferenceEquals(boxMesh, mesh) || pose != boxPose || boxLocal != mesh.Bounds)
        {
            boxMesh = mesh;
            boxLocal = mesh.Bounds;
            boxPose = pose;
            box = mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
        return box;
    }

    /// <summary>Whether it throws a shadow in the sun's light; ground and water, which only take shadows, do not.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Shared with every renderer given the same material; null draws with the runtime's default.</summary>
    public Material? Material
    {
        get => material;
        set => CullBy(ref material, value);
    }

    private Material? material;

    /// <summary>The mesh's box in world space (empty at the object's position without a mesh).</summary>
    public Bounds WorldBounds => Mesh is null
        ? new Bounds(Transform.Position, Vector3.Zero)
        : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
}

/// <summary>A strip through points, drawn facing the camera: tracers, ropes, a bow string.</summary>
public sealed class LineRenderer : Behaviour
{
    private List<Vector3> positions = new();

    /// <summary>Points in world space, or in the object's space when <see cref="UseWorldSpace"/> is off.</summary>
    public IReadOnlyList<Vector3> Positions => positions;

    public int PositionCount
    {
        get => positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < positions.Count) positions.RemoveRange(value, positions.Count - value);
            while (positions.Count < value) positions.Add(positions.Count > 0 ? positions[^1] : Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)positions.Count)
        {
            Log.WarnOnce("Rendering", "line-index", $"Line point {index} is outside the {positions.Count} points of '{Name}'.");
            return;
        }
        positions[index] = p;
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        foreach (var p in points) positions.Add(p);
    }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Sets both ends' width.</summary>
    public float Width
    {
        set => StartWidth = EndWidth = value;
    }

    /// <summary>Sets both ends' colour.</summary>
    public Color Color
    {
        set => StartColor = EndColor = value;
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    internal override void ResetForClone(GameObject owner)
    {
        base.ResetForClone(owner);
        positions = new List<Vector3>(positions);
    }
}
