/*
 * Builds the full set of scenery materials in one constructor: the repeating surfaces go through a
 * shared helper that pairs a registry texture with its tile size, and the rest are set up directly
 * from a shader kind and colour.
 */
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>The materials one level's scenery is drawn with; made per build, textures shared through the registry.</summary>
public sealed class LevelMaterials
{
    /// <summary>Float property: metres one repeat of the material's texture covers.</summary>
    public const string TILE = "_TileMetres";

    public LevelMaterials()
    {
        // The last argument is metres per repeat, so at 2.5 a wall 10 metres long shows the
        // plaster four times; a smaller number gives a denser pattern.
        plaster = lit("plaster", ContentTextures.PLASTER, 2.5f);
        planks = lit("planks", ContentTextures.PLANKS, 2f);
        brick = lit("brick", ContentTextures.BRICK, 1.6f);
        shingles = lit("shingles", ContentTextures.SHINGLES, 1.6f);
        metal = lit("metal", ContentTextures.METAL, 2f);
        concrete = lit("concrete", ContentTextures.CONCRETE, 3f);
        plain = new Material(ShaderKind.Lit, Color.White, "plain");
        glass = new Material(ShaderKind.Lit, new Color(0.32f, 0.38f, 0.44f), "glass");
        glasshouse = new Material(ShaderKind.Transparent, new Color(0.8f, 0.92f, 0.88f, 0.35f), "glasshouse");
        // Takes a texture but bypasses the helper, so TILE is not set here; code reading that
        // property must not count on it for this material.
        terrain = new Material(ShaderKind.TerrainVertexColor, Color.White, "terrain")
        {
            MainTexture = ContentTextures.get(ContentTextures.GROUND),
        };
        water = new Material(ShaderKind.Water, new Color(0.13f, 0.33f, 0.42f, 0.72f), "water");
        seabed = new Material(ShaderKind.Lit, new Color(0.55f, 0.5f, 0.38f), "seabed");
        // Alpha starts at 0, so the tint is fully transparent until something raises it.
        nightSky = new Material(ShaderKind.Transparent, new Color(1, 1, 1, 0), "sky")
        {
            MainTexture = ContentTextures.get(ContentTextures.NIGHT_SKY),
        };
    }

    public readonly Material plaster, planks, brick, shingles, metal, concrete, plain, glass, glasshouse;
    public readonly Material terrain, water, seabed, nightSky;

    /// <summary>
    /// White tint leaves the texture's own colours unchanged.
    /// </summary>
    private static Material lit(string name, string texture, float tile)
    {
        var m = new Material(ShaderKind.Lit, Color.White, name) { MainTexture = ContentTextures.get(texture) };
        m.SetFloat(TILE, tile);
        return m;
    }
}
