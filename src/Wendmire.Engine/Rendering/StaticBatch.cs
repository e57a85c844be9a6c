using System.Numerics;

namespace Wendmire.Engine;

/// <summary>Collects the faces of one batch cell and turns them into meshes.</summary>
public interface IMeshBuilder
{
    bool IsEmpty { get; }

    /// <summary>Where the built mesh's object stands; positions are kept relative to it, for precision far out.</summary>
    Vector3 Origin { get; }

    /// <summary>The full mesh first, then lighter ones for the distance (none when there is nothing to drop).</summary>
    Mesh[] BuildLevels(string name);

    /// <summary>How far each level but the last reaches, for the levels <see cref="BuildLevels"/> made.</summary>
    float[] LevelReach { get; }
}

/// <summary>
/// Static scenery merged for drawing: one mesh per material per square of the map, so a town of boxes costs a
/// few draws instead of thousands. Colliders are made apart from it, by whoever adds the shapes. The builder of a
/// cell is made by the caller, so each kind of scenery fills it with its own shapes.
/// </summary>
public sealed class StaticBatch<TBuilder> where TBuilder : class, IMeshBuilder
{
    private readonly float chunk;
    private readonly Func<Material, Vector3, TBuilder> makeBuilder;
    private readonly Dictionary<(Material, int, int), TBuilder> cells = new();
    private readonly List<Material> order = new();

    /// <param name="makeBuilder">A new builder for a material's cell whose centre (on the ground plane) is given.</param>
    public StaticBatch(Func<Material, Vector3, TBuilder> makeBuilder, float chunkSize = 128f)
    {
        if (!(chunkSize > 0)) throw new ArgumentOutOfRangeException(nameof(chunkSize), "a batch square must have a size");
        this.makeBuilder = makeBuilder;
        chunk = chunkSize;
    }

    /// <summary>The builder that a shape at <paramref name="at"/> drawn with <paramref name="material"/> goes into.</summary>
    public TBuilder At(Material material, Vector3 at)
    {
        int cx = (int)MathF.Floor(at.X / chunk), cz = (int)MathF.Floor(at.Z / chunk);
        var key = (material, cx, cz);
        if (!cells.TryGetValue(key, out var builder))
        {
            builder = makeBuilder(material, new Vector3((cx + 0.5f) * chunk, 0, (cz + 0.5f) * chunk));
            cells[key] = builder;
            if (!order.Contains(material)) order.Add(material);
        }
        return builder;
    }

    /// <summary>How many renderers <see cref="Flush"/> would make.</summary>
    public int DrawCount => cells.Count(kv => !kv.Value.IsEmpty);

    /// <summary>Makes one renderer object per non-empty cell under <paramref name="parent"/>, in a stable order, and empties the batch.</summary>
    public List<MeshRenderer> Flush(Transform parent, int layer)
    {
        var made = new List<MeshRenderer>();
        foreach (var material in order)
        {
            foreach (var ((mat, cx, cz), builder) in cells.Where(kv => kv.Key.Item1 == material).OrderBy(kv => kv.Key.Item3).ThenBy(kv => kv.Key.Item2))
            {
                if (builder.IsEmpty) continue;
                var go = new GameObject($"{mat.Name}_{cx}_{cz}") { Layer = layer };
                go.Transform.SetParent(parent, false);
                go.Transform.LocalPosition = builder.Origin;
                var r = go.AddComponent<MeshRenderer>();
                var levels = builder.BuildLevels(go.Name);
                // A square of houses seen from anywhere shows about half its faces: the rest can be left out whole.
                foreach (var level in levels) MeshFacings.Sort(level);
                r.Mesh = levels[0];
                if (levels.Length > 1) r.Lod = new MeshLod(levels, builder.LevelReach);
                r.Material = mat;
                made.Add(r);
            }
        }
        cells.Clear();
        order.Clear();
        return made;
    }
}
