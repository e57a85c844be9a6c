using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The 64 x 64 body texture of a dressed character and the garment and face textures it is painted from. Pure
/// white is the see-through colour of a garment or face. The layout: the shirt covers the columns 0..31 (torso
/// and sleeves), the pants the columns 48..63, the face the square x 32..47, y 16..31; the rest is skin. Each
/// part of our jointed figure shows its region: the shirt's parts sample the shirt columns, the trousers' the
/// pants columns.
/// </summary>
public static class BodyTexture
{
    public const int SIZE = 64;
    public const int FACE_X = 32, FACE_Y = 16, FACE_SIZE = 16;
    public const int SHIRT_END = 32;
    public const int PANTS_START = 48;

    public const string SHIRTS = "Textures/Shirts/";
    public const string PANTS = "Textures/Pants/";
    public const string FACES = "Textures/Faces/";

    public static bool isWhite(Color32 c) => c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;

    /// <summary>Face, then shirt, then pants where each is not white, else the skin colour.</summary>
    public static Texture2D paint(Texture2D? face, Texture2D? shirt, Texture2D? pants, Color skin)
    {
        var made = new Texture2D(SIZE, SIZE, "texture") { FilterMode = FilterMode.Point };
        var skin32 = skin.ToColor32();
        for (int x = 0; x < SIZE; x++)
            for (int y = 0; y < SIZE; y++)
            {
                Color32 c = skin32;
                if (face is not null && x >= FACE_X && x < FACE_X + FACE_SIZE && y >= FACE_Y && y < FACE_Y + FACE_SIZE &&
                    !isWhite(face.GetPixel(x - FACE_X, y - FACE_Y))) c = face.GetPixel(x - FACE_X, y - FACE_Y);
                else if (shirt is not null && !isWhite(shirt.GetPixel(x, y))) c = shirt.GetPixel(x, y);
                else if (pants is not null && !isWhite(pants.GetPixel(x, y))) c = pants.GetPixel(x, y);
                made.SetPixel(x, y, c);
            }
        made.Apply();
        return made;
    }

    /// <summary>Registers the shirt and pants textures of every shirt and pants item, and the faces.</summary>
    public static void registerAll(ResourceRegistry resources)
    {
        resources.RegisterFamily(SHIRTS, name => garment(name, 4, 0, SHIRT_END));
        resources.RegisterFamily(PANTS, name => garment(name, 5, PANTS_START, SIZE));
        resources.RegisterFamily(FACES, name => int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) &&
            FaceTable.faceIds.Contains(n) ? Faces.draw(n) : null);
    }

    private static Texture2D? garment(string name, int kind, int from, int to)
    {
        if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || !ItemCatalogue.isItem(id) ||
            ItemCategory.getCategory(id) != kind || id == Clothes.ENVELOPE) return null;
        var t = new Texture2D(SIZE, SIZE, name) { FilterMode = FilterMode.Point };
        t.Fill(new Color32(255, 255, 255));
        var main = Content.ItemColors.of(id);
        var dark = Content.ItemColors.darker(main);
        string english = ItemNames.getEnglishName(id).ToLowerInvariant();
        bool plaid = english.Contains("plaid") || english.Contains("lumberjack");
        bool camo = english.Contains("ghillie") || english.Contains("forest") || english.Contains("desert") || english.Contains("army") || english.Contains("military");
        bool stripes = english.Contains("sailor") || english.Contains("police") || english.Contains("construction");
        for (int x = from; x < to; x++)
            for (int y = 0; y < SIZE; y++)
            {
                var c = main;
                if (plaid && ((x / 4) % 2 == 0 || (y / 4) % 2 == 0)) c = dark;
                else if (camo && ((x * 7 + y * 13) / 5 + (x * y) / 11) % 5 < 2) c = dark;
                else if (stripes && (y / 3) % 3 == 0) c = dark;
                // A seam so the fold of a garment reads as cloth, never pure white.
                if ((x - from) % 16 == 15) c = Content.ColorTools.dim(c, 0.85f);
                var c32 = c.ToColor32();
                if (isWhite(c32)) c32 = new Color32(254, 254, 254);
                t.SetPixel(x, y, c32);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Puts a body texture on a figure built by <see cref="AvatarBody"/>: the shirt's parts show the shirt
    /// columns, the trousers' the pants columns, the bare skin takes the skin colour. Models hung on the figure
    /// (hats, packs, the held item) keep their own paint.
    /// </summary>
    public static void dress(Transform root, Texture2D texture, Color skin)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Material is not { } m) continue;
            switch (m.Name)
            {
                case AvatarBody.SHIRT: show(m, texture, 0, SHIRT_END); break;
                case AvatarBody.TROUSERS: show(m, texture, PANTS_START, SIZE); break;
                case AvatarBody.SKIN: m.Color = skin; break;
            }
        }
    }

    /// <summary>A region of the body texture on a part's material: its columns across the whole texture's height.</summary>
    public static void show(Material material, Texture2D texture, int from, int to)
    {
        material.MainTexture = texture;
        material.Color = Color.White;
        material.TextureScale = new System.Numerics.Vector2((to - from - 2) / (float)SIZE, 1f);
        material.TextureOffset = new System.Numerics.Vector2((from + 1) / (float)SIZE, 0f);
    }
}

/// <summary>The faces: eyes, brows and mouth (and for some a beard) drawn on white, 16 x 16.</summary>
public static class Faces
{
    public static Texture2D draw(int face)
    {
        var t = new Texture2D(BodyTexture.FACE_SIZE, BodyTexture.FACE_SIZE, face.ToString(CultureInfo.InvariantCulture)) { FilterMode = FilterMode.Point };
        t.Fill(new Color32(255, 255, 255));
        int n = face - 6000;
        var eye = new Color32(40, 30, 25);
        var brow = new Color32(60, 45, 30);
        var mouth = new Color32(140, 60, 55);
        int eyeY = 9 + n % 2;
        foreach (int x in (int[])[4, 11])
        {
            t.SetPixel(x, eyeY, eye);
            t.SetPixel(x + 1, eyeY, eye);
            if (n % 3 != 0) for (int b = 0; b < 3; b++) t.SetPixel(x - 1 + b, eyeY + 2, brow);
        }
        int width = 4 + n % 4;
        for (int x = 8 - width / 2; x < 8 + (width + 1) / 2; x++) t.SetPixel(x, 4, mouth);
        if (n % 5 == 4)
            for (int x = 3; x < 13; x++)
                for (int y = 0; y < 3; y++) t.SetPixel(x, y, brow);
        t.Apply();
        return t;
    }
}
