using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// Static scenery merged for drawing: one mesh per material per square of the map, so a town of boxes costs a
/// few draws instead of thousands. Colliders are made apart from it, by whoever adds the shapes.
/// </summary>
public sealed class StaticBatch
{
    private readonly float chunk;
    private readonly Dictionary<(Material, int, int), PropMesh> meshes = new();
    private readonly List<Material> order = new();

    public StaticBatch(float chunkSize = 128f) => chunk = chunkSize;

    /// <summary>The collection that a shape at <paramref name="at"/> drawn with <paramref name="material"/> goes into.</summary>
    public PropMesh at(Material material, Vector3 at)
    {
        int cx = (int)MathF.Floor(at.X / chunk), cz = (int)MathF.Floor(at.Z / chunk);
        var key = (material, cx, cz);
        if (!meshes.TryGetValue(key, out var mesh))
        {
            mesh = new PropMesh(new Vector3((cx + 0.5f) * chunk, 0, (cz + 0.5f) * chunk), material.GetFloat(LevelMaterials.TILE, 2f));
            meshes[key] = mesh;
            if (!order.Contains(material)) order.Add(material);
        }
        return mesh;
    }

    public int drawCount => meshes.Count(kv => !kv.Value.isEmpty);

    /// <summary>Makes one renderer object per non-empty collection under <paramref name="parent"/>, in a stable order.</summary>
    public void flush(Transform parent, int layer)
    {
        foreach (var material in order)
        {
            foreach (var ((mat, cx, cz), mesh) in meshes.Where(kv => kv.Key.Item1 == material).OrderBy(kv => kv.Key.Item3).ThenBy(kv => kv.Key.Item2))
            {
                if (mesh.isEmpty) continue;
                var go = new GameObject($"{mat.Name}_{cx}_{cz}") { Layer = layer };
                go.Transform.SetParent(parent, false);
                go.Transform.LocalPosition = mesh.origin;
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh.build(go.Name);
                r.Material = mat;
            }
        }
        meshes.Clear();
        order.Clear();
    }
}

/// <summary>The materials one level's scenery is drawn with; made per build, textures shared through the registry.</summary>
public sealed class LevelMaterials
{
    /// <summary>Float property: metres one repeat of the material's texture covers.</summary>
    public const string TILE = "_TileMetres";

    public LevelMaterials()
    {
        plaster = lit("plaster", ContentTextures.PLASTER, 2.5f);
        planks = lit("planks", ContentTextures.PLANKS, 2f);
        brick = lit("brick", ContentTextures.BRICK, 1.6f);
        shingles = lit("shingles", ContentTextures.SHINGLES, 1.6f);
        metal = lit("metal", ContentTextures.METAL, 2f);
        concrete = lit("concrete", ContentTextures.CONCRETE, 3f);
        plain = new Material(ShaderKind.Lit, Color.White, "plain");
        glass = new Material(ShaderKind.Lit, new Color(0.32f, 0.38f, 0.44f), "glass");
        glasshouse = new Material(ShaderKind.Transparent, new Color(0.8f, 0.92f, 0.88f, 0.35f), "glasshouse");
        terrain = new Material(ShaderKind.TerrainVertexColor, Color.White, "terrain")
        {
            MainTexture = ContentTextures.get(ContentTextures.GROUND),
        };
        water = new Material(ShaderKind.Water, new Color(0.13f, 0.33f, 0.42f, 0.72f), "water");
        seabed = new Material(ShaderKind.Lit, new Color(0.55f, 0.5f, 0.38f), "seabed");
        nightSky = new Material(ShaderKind.Transparent, new Color(1, 1, 1, 0), "sky")
        {
            MainTexture = ContentTextures.get(ContentTextures.NIGHT_SKY),
        };
    }

    public readonly Material plaster, planks, brick, shingles, metal, concrete, plain, glass, glasshouse;
    public readonly Material terrain, water, seabed, nightSky;

    private static Material lit(string name, string texture, float tile)
    {
        var m = new Material(ShaderKind.Lit, Color.White, name) { MainTexture = ContentTextures.get(texture) };
        m.SetFloat(TILE, tile);
        return m;
    }
}
