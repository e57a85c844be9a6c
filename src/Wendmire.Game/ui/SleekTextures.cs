using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The kit's shared textures, and the one way widgets load a texture by path. A kit texture ("Textures/Sleek/…",
/// "Textures/Icons/…") that is missing shows as the error texture with one log line, so the gap is seen and
/// nothing breaks; other families stay empty when missing.
/// </summary>
public static class SleekTextures
{
    public const string BINOCULARS = "Textures/Sleek/binoculars";
    public const string CURSOR = "Textures/Sleek/cursor";
    public const string SLEEK_FOLDER = Content.KitArt.SLEEK_FOLDER;
    public const string ICON_FOLDER = Content.KitArt.ICON_FOLDER;

    public static Texture? binoculars => load(BINOCULARS);
    public static Texture? cursor => load(CURSOR);

    /// <summary>The texture at the path; none for an empty path or a missing one outside the kit's families.</summary>
    public static Texture? load(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (Resources.Load<Texture>(path) is { } t) return t;
        return isKitPath(path) ? errorTexture() : null;
    }

    public static bool isKitPath(string path) =>
        path.StartsWith(SLEEK_FOLDER, StringComparison.OrdinalIgnoreCase) || path.StartsWith(ICON_FOLDER, StringComparison.OrdinalIgnoreCase);

    /// <summary>Magenta and black squares: unmistakable wherever it is drawn.</summary>
    public static Texture2D errorTexture() => Content.KitArt.errorTexture();
}
