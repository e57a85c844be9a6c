using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// Every mesh renderer of a world with what its view cull and the grouping of what passes it read (whether it can
/// draw at all, its world box and matrix, its layer, meshes, material, what it is merged into) in one flat array, kept from what changed: a renderer whose transform moved is
/// looked at again, and any other change a renderer is culled by (<see cref="MeshRenderer.CullEpoch"/>, an object
/// switched on or off, a renderer added or removed) has every renderer looked at again. A frame's cull then reads
/// the array instead of several objects per renderer, most of them standing still and out of view.
/// </summary>
internal sealed class RendererBoxes
{
    public struct Entry
    {
        public MeshRenderer Renderer;
        /// <summary>Has a mesh and is enabled in an active object; the rest of the entry holds only then.</summary>
        public bool Shown;
        public int Layer;
        public Bounds Box;
        public MeshRenderer? MergedInto;
        public Matrix4x4 World;
        /// <summary>The world matrix turns the mesh inside out (a mirrored copy), so its faces wind the other way.</summary>
        public bool Mirrored;
        public Mesh Mesh;
        public MeshLod? Lod;
        public Material? Material;
    }

    private Entry[] entries = [];
    private int count, indexVersion = -1, standingEpoch, cullEpoch;

    /// <summary>How many times every renderer was looked at again, for telling that a still world does not.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>The renderers as they stand now, in the order of <see cref="RenderWorld.MeshRenderers"/>.</summary>
    public ReadOnlySpan<Entry> Refresh(RenderWorld world)
    {
        var index = world.MeshRenderers;
        var moved = world.MovedRenderers;
        if (index.Version != indexVersion || GameObject.StandingEpoch != standingEpoch || MeshRenderer.CullEpoch != cullEpoch)
        {
            // Seen first: looking the renderers over may itself bump them (a transform that hears of a mover).
            indexVersion = index.Version;
            standingEpoch = GameObject.StandingEpoch;
            cullEpoch = MeshRenderer.CullEpoch;
            Rebuilds++;
            foreach (var r in moved) r.MoveSeen();
            moved.Clear();
            count = index.Count;
            if (entries.Length < count) entries = new Entry[Math.Max(count, entries.Length * 2)];
            for (int i = 0; i < count; i++)
            {
                var r = index[i];
                r.cullSlot = i;
                Fill(ref entries[i], r);
            }
            Array.Clear(entries, count, entries.Length - count);
            return entries.AsSpan(0, count);
        }
        foreach (var r in moved)
        {
            r.MoveSeen();
            int slot = r.cullSlot;
            if ((uint)slot < (uint)count && ReferenceEquals(entries[slot].Renderer, r)) Place(ref entries[slot], r);
        }
        moved.Clear();
        return entries.AsSpan(0, count);
    }

    private static void Fill(ref Entry e, MeshRenderer r)
    {
        e.Renderer = r;
        if (!r.watched)
        {
            (r.Transform.watchingRenderers ??= new List<MeshRenderer>(1)).Add(r);
            r.watched = true;
        }
        e.Shown = r.Mesh is not null && r.IsActiveAndEnabled;
        e.Layer = r.GameObject.Layer;
        e.MergedInto = r.MergedInto;
        e.Mesh = r.Mesh!;
        e.Lod = r.Lod;
        e.Material = r.Material;
        Place(ref e, r);
    }

    /// <summary>What a move changes: the box and the matrix (the rest changes only with the epochs).</summary>
    private static void Place(ref Entry e, MeshRenderer r)
    {
        // The box read marks the pose read, so the transform's next move tells this renderer again.
        e.Box = r.CachedWorldBox() ?? default;
        e.World = r.Transform.LocalToWorldMatrix;
        e.Mirrored = e.World.GetDeterminant() < 0;
    }
}
