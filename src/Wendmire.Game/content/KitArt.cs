using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// What the widget kit's art is made of: its highlight colour, the texture families it lives in, and the error
/// texture a missing one shows as. The kit reads these, so the drawn skin and the widgets cannot disagree.
/// </summary>
public static class KitArt
{
    public const string SLEEK_FOLDER = "Textures/Sleek/";
    public const string ICON_FOLDER = "Textures/Icons/";

    /// <summary>The highlight colour of names and texts.</summary>
    public static readonly Color gold = new(217f / 255f, 174f / 255f, 26f / 255f);

    private static Texture2D? missing;
    private static EngineRuntime? missingRuntime;

    /// <summary>Magenta and black squares: unmistakable wherever it is drawn.</summary>
    public static Texture2D errorTexture()
    {
        var rt = EngineRuntime.Current;
        if (missing is not null && ReferenceEquals(missingRuntime, rt)) return missing;
        var t = new Texture2D(8, 8, "missing") { FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp };
        var magenta = Color.Magenta.ToColor32();
        var black = Color.Black.ToColor32();
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, ((x / 4) + (y / 4)) % 2 == 0 ? magenta : black);
        t.Apply();
        missingRuntime = rt;
        return missing = t;
    }

    internal static void resetStatics()
    {
        missing = null;
        missingRuntime = null;
    }
}
