using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The pictures of the maps the single-player and host windows show: each map's own land seen from above,
/// rendered at start-up from the height it is built from, with the sea, beaches, fields and rock in the maps'
/// colours and the hills lit from the north-west.
/// </summary>
public static class MapPictures
{
    public const string PATH = "Textures/Maps/";
    public const int WIDTH = 320, HEIGHT = 180;

    private static readonly (string scene, float size, float maxHeight, Func<float, float, float> height)[] maps =
    [
        (Content.TutorialMap.NAME, Content.TutorialMap.SIZE, Content.TutorialMap.MAX_HEIGHT, Content.TutorialMap.height),
        (Content.PeiMap.NAME, Content.PeiMap.SIZE, Content.PeiMap.MAX_HEIGHT, Content.PeiMap.height),
        (Content.ArenaMap.NAME, Content.ArenaMap.SIZE, Content.ArenaMap.MAX_HEIGHT, Content.ArenaMap.height),
        (Content.ArizonaMap.NAME, Content.ArizonaMap.SIZE, Content.ArizonaMap.MAX_HEIGHT, Content.ArizonaMap.height),
    ];

    public static void registerAll(ResourceRegistry resources)
    {
        foreach (var m in maps)
            if (!resources.Contains(PATH + m.scene)) resources.RegisterLazy(PATH + m.scene, () => render(m.scene, m.size, m.maxHeight, m.height));
    }

    private static readonly Color deep = new(0.1f, 0.22f, 0.36f), shallow = new(0.22f, 0.44f, 0.56f), sand = new(0.86f, 0.76f, 0.56f),
        grass = new(0.38f, 0.54f, 0.27f), forest = new(0.25f, 0.4f, 0.2f), rock = new(0.55f, 0.5f, 0.45f);

    /// <summary>The whole width of the map, and as much of its north-south run as the picture's shape holds.</summary>
    public static Texture2D render(string name, float size, float maxHeight, Func<float, float, float> height)
    {
        var t = new Texture2D(WIDTH, HEIGHT, "map " + name) { FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Clamp };
        float step = size / WIDTH;
        float h(float x, float z) => Math.Clamp(height(x, z), 0f, maxHeight);
        for (int py = 0; py < HEIGHT; py++)
        {
            for (int px = 0; px < WIDTH; px++)
            {
                float x = -size / 2 + (px + 0.5f) * step, z = (py - HEIGHT / 2 + 0.5f) * step;
                float here = h(x, z);
                Color c;
                float sea = Content.MapLimits.SEA_LEVEL;
                if (here < sea) c = Color.Lerp(deep, shallow, Math.Clamp(1f - (sea - here) / 6f, 0f, 1f));
                else
                {
                    float up = (here - sea) / Math.Max(1f, maxHeight - sea);
                    c = here < sea + 1.2f ? sand : up < 0.3f ? Color.Lerp(grass, forest, up / 0.3f) : Color.Lerp(forest, rock, Math.Clamp((up - 0.3f) / 0.4f, 0f, 1f));
                    float slope = (h(x - step, z) - h(x + step, z) + h(x, z + step) - h(x, z - step)) / (2f * step);
                    float light = Math.Clamp(0.85f + slope * 0.9f, 0.45f, 1.25f);
                    c = new Color(c.R * light, c.G * light, c.B * light);
                }
                t.SetPixel(px, py, c.ToColor32());
            }
        }
        t.Apply();
        return t;
    }
}

/// <summary>
/// The character window's choice pictures, drawn at start-up in the icons' style: a face per face id (white, so
/// the window tints it with the skin colour) and a hair cut per hair id (white, tinted with the hair colour).
/// </summary>
public static class FaceTextures
{
    public const string PATH = "Textures/Faces/";
    public const string HAIR_PATH = "Textures/Items/";

    public static void registerAll(ResourceRegistry resources)
    {
        foreach (int id in Data.FaceTable.faceIds)
            if (!resources.Contains(PATH + id)) resources.RegisterLazy(PATH + id, () => face(id));
        foreach (int id in Data.HairStats.hairStyles)
            if (!resources.Contains(HAIR_PATH + id)) resources.RegisterLazy(HAIR_PATH + id, () => hair(id));
    }

    /// <summary>A head whose eyes, brows and mouth differ by face: the eyes and mouth are cut out of it.</summary>
    public static Texture2D face(int id)
    {
        int v = id % 18;
        float eyeGap = 9 + v % 3 * 2, eyeY = 28 + v % 2 * 2, eyeR = 3.5f + v / 6 % 2;
        float mouthW = 8 + v % 4 * 2, mouthY = 44 + v / 9 * 2;
        var art = new Content.IconArt().disc(32, 33, 24).hole(h =>
        {
            h.disc(32 - eyeGap, eyeY, eyeR).disc(32 + eyeGap, eyeY, eyeR).line(32 - mouthW / 2, mouthY, 32 + mouthW / 2, mouthY, 3 + v / 6 % 3);
            if (v % 5 == 1) h.line(32 - eyeGap - 4, eyeY - 7, 32 - eyeGap + 4, eyeY - 8, 2).line(32 + eyeGap - 4, eyeY - 8, 32 + eyeGap + 4, eyeY - 7, 2);
            return h;
        });
        return art.paint("face" + id);
    }

    /// <summary>A cut over the outline of a head: short, long, spiked, tied up or shaved at the sides, by id.</summary>
    public static Texture2D hair(int id)
    {
        int v = id - 1000;
        float bottom = 32 + v % 3 * 2;
        var dome = new List<float>();
        for (int a = 0; a <= 12; a++)
        {
            float t = MathF.PI + MathF.PI * a / 12f;
            dome.Add(32 + 22 * MathF.Cos(t));
            dome.Add(bottom + 24 * MathF.Sin(t));
        }
        var art = new Content.IconArt().ring(32, 38, 18, 2, IconArt_grey).poly(null, dome.ToArray());
        if (Data.HairStats.isLongHair(id)) art.box(10, bottom - 4, 18, 58 - v % 3 * 4, 4).box(46, bottom - 4, 54, 58 - v % 3 * 4, 4);
        if (v % 4 == 1) art.poly(null, 14, 16, 20, 2, 27, 11, 32, 0, 37, 11, 44, 2, 50, 16);
        if (v % 5 == 3) art.disc(32, 6, 7);
        if (v % 6 == 5) art.box(22, 4, 42, 16, 5);
        return art.paint("hair" + id);
    }

    private static readonly Color IconArt_grey = new(0.6f, 0.62f, 0.66f, 0.6f);
}
