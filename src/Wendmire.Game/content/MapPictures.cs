using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>Where the menus find the pictures of the maps.</summary>
public static class MapPictures
{
    public const string PATH = "Textures/Maps/";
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
