using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// What went into the sun's shadow map when it was last drawn: each caster's mesh (and its version), where it
/// stood and whether both its faces cast. A frame whose casters are all the same, in the same order, would draw
/// the same map again; a still town keeps its map and the rasteriser skips the clear and every caster's draw.
/// Anything that moved, changed its level of detail, came or went makes the next frame draw the map afresh.
/// </summary>
public sealed class ShadowCasterLedger
{
    private readonly record struct Entry(Mesh Mesh, int Version, Matrix4x4 World, bool BothFaces);

    private List<Entry> drawn = new(), next = new();
    private bool holds;

    /// <summary>Starts the list of this frame's casters.</summary>
    public void Begin() => next.Clear();

    public void Add(Mesh mesh, Matrix4x4 world, bool bothFaces) => next.Add(new Entry(mesh, mesh.Version, world, bothFaces));

    /// <summary>Whether this frame's casters are exactly those the map was last drawn with.</summary>
    public bool Unchanged()
    {
        if (!holds || drawn.Count != next.Count) return false;
        for (int i = 0; i < next.Count; i++)
        {
            var (a, b) = (drawn[i], next[i]);
            if (!ReferenceEquals(a.Mesh, b.Mesh) || a.Version != b.Version || a.BothFaces != b.BothFaces || a.World != b.World) return false;
        }
        return true;
    }

    /// <summary>The map was drawn with this frame's casters.</summary>
    public void Drawn()
    {
        (drawn, next) = (next, drawn);
        holds = true;
    }

    /// <summary>The map no longer holds what was drawn (it was lost or not drawn): the next frame draws it whatever its casters.</summary>
    public void Forget()
    {
        holds = false;
        drawn.Clear();
    }
}
