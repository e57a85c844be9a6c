/*
 * Paints seamless square textures pixel by pixel and hands them out by name through the current
 * runtime's resource registry. A lookup that finds its path missing registers a lazy drawer for
 * each listed name, and loading then runs the one that is wanted. Drawing picks a size and a pixel
 * function by name, and the shared painter fills the texture from it. The pixel functions depend
 * only on their coordinates, so a name gives the same picture each time it is drawn.
 */
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// The textures the maps are painted with, drawn in code and registered under "Textures/Environment/…" the first
/// time a runtime asks for them. Most are near white, so a vertex colour or material colour gives them their hue.
/// </summary>
public static class ContentTextures
{
    public const string FOLDER = "Textures/Environment/";

    public const string PLASTER = "plaster";
    public const string PLANKS = "planks";
    public const string BRICK = "brick";
    public const string SHINGLES = "shingles";
    public const string METAL = "metal";
    public const string CONCRETE = "concrete";
    public const string GROUND = "ground";
    public const string NIGHT_SKY = "nightSky";

    /// <summary>
    /// A new texture needs its name here and a case in draw: without the first it is not
    /// registered, without the second it comes out solid magenta.
    /// </summary>
    public static readonly string[] all = [PLASTER, PLANKS, BRICK, SHINGLES, METAL, CONCRETE, GROUND, NIGHT_SKY];

    /// <summary>The runtime's texture of that name, drawing and registering it on first use.</summary>
    public static Texture2D get(string name)
    {
        var resources = EngineRuntime.Current.Resources;
        string path = FOLDER + name;
        if (!resources.Contains(path)) registerAll(resources);
        return resources.Load<Texture2D>(path) ?? Texture2D.Solid(Color.Magenta, 1, name);
    }

    /// <summary>
    /// Paths already present are skipped, so calling this again, or after another texture took a
    /// path, replaces nothing.
    /// </summary>
    public static void registerAll(ResourceRegistry resources)
    {
        foreach (var name in all)
        {
            string path = FOLDER + name;
            if (!resources.Contains(path)) resources.RegisterLazy(path, () => draw(name));
        }
    }

    /// <summary>
    /// The noise period has to match the size, or a seam shows where the texture repeats: 64 / 8 =
    /// 8 for plaster, 128 / 8 = 16 for ground. Metal's sine likewise fits 8 whole waves into 64
    /// pixels.
    /// </summary>
    private static Texture2D draw(string name) => name switch
    {
        PLASTER => paint(64, name, (x, y) => grey(0.9f + 0.08f * (MapNoise.tiled(x / 8f, y / 8f, 8, 1) - 0.5f) + speck(x, y, 2, 0.04f))),
        PLANKS => paint(64, name, planks),
        BRICK => paint(64, name, brick),
        SHINGLES => paint(64, name, shingles),
        METAL => paint(64, name, (x, y) => grey(0.78f + 0.16f * MathF.Sin(x / 64f * MathF.PI * 16) + speck(x, y, 3, 0.03f))),
        CONCRETE => paint(64, name, concrete),
        GROUND => paint(128, name, (x, y) => grey(0.86f + 0.16f * (MapNoise.tiled(x / 8f, y / 8f, 16, 4, 4) - 0.5f) + speck(x, y, 5, 0.08f))),
        NIGHT_SKY => paint(128, name, stars),
        _ => Texture2D.Solid(Color.Magenta, 1, name),
    };

    internal static Texture2D paint(int size, string name, Func<int, int, Color> pixel)
    {
        var t = new Texture2D(size, size, name) { FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, pixel(x, y));
        t.Apply();
        return t;
    }

    internal static Color grey(float v)
    {
        v = Math.Clamp(v, 0, 1);
        return new Color(v, v, v);
    }

    /// <summary>Per-pixel grain (the noise read at lattice points, so it tiles).</summary>
    private static float speck(int x, int y, int seed, float amount) => (MapNoise.tiled(x, y, 1 << 10, seed, 1) - 0.5f) * amount;

    private static Color planks(int x, int y)
    {
        int board = y / 8;
        float shade = 0.78f + 0.16f * MapNoise.value(board * 3.1f, 0.5f, 7);
        // The sine repeats every 16 pixels, 4 times across the width, and the shift of 13 per
        // board keeps neighbouring boards' grain from lining up.
        float grain = 0.06f * MathF.Sin((x + board * 13) * (MathF.PI / 8) + 3 * MapNoise.tiled(x / 8f, y / 4f, 8, 8, 2));
        float seam = y % 8 == 0 ? -0.3f : 0;
        return grey(shade + grain + seam);
    }

    private static Color brick(int x, int y)
    {
        int row = y / 8;
        // Odd rows shift by half a brick, so upright joints fall at x = 0, 16, 32, 48 in even rows
        // and at 8, 24, 40, 56 in odd ones.
        int bx = (x + (row % 2) * 8) % 16;
        bool mortar = y % 8 == 0 || bx == 0;
        if (mortar) return new Color(0.78f, 0.76f, 0.72f);
        // The % 4 gives a brick cut by the texture's edge one base shade: in row 1, x = 60 gives
        // 68 / 16 = 4, wrapped to 0, the same as x = 0.
        float v = 0.85f + 0.15f * MapNoise.value((x + (row % 2) * 8) / 16 % 4 * 5.3f, row * 2.7f, 9) + speck(x, y, 10, 0.08f);
        return new Color(0.62f * v, 0.3f * v, 0.22f * v);
    }

    private static Color shingles(int x, int y)
    {
        int row = y / 8;
        // Wraps as the bricks do: in an odd row x = 60 gives 64 / 8 = 8, back to tab 0.
        int tab = (x + (row % 2) * 4) / 8 % 8;
        float v = 0.8f + 0.14f * MapNoise.value(tab * 4.7f, row * 3.3f, 11);
        float edge = y % 8 >= 6 ? -0.22f : 0;
        float slot = (x + (row % 2) * 4) % 8 == 0 ? -0.18f : 0;
        return grey(v + edge + slot + speck(x, y, 12, 0.05f));
    }

    private static Color concrete(int x, int y)
    {
        float v = 0.8f + 0.1f * (MapNoise.tiled(x / 8f, y / 8f, 8, 13) - 0.5f) + speck(x, y, 14, 0.06f);
        // Joints at 0 and 32 make four slabs per tile; a crossing is darkened just once.
        if (x % 32 == 0 || y % 32 == 0) v -= 0.12f;
        return grey(v);
    }

    private static Color stars(int x, int y)
    {
        float n = MapNoise.tiled(x, y, 1 << 10, 15, 1);
        var sky = new Color(0.02f, 0.03f, 0.08f);
        return n > 0.985f ? Color.White : sky;
    }
}
