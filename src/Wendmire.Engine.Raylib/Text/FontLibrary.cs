/*
 * Turns a font and size into a glyph atlas, then uses the atlas to size text and draw it glyph by
 * glyph. Atlas is the common way in: FaceOf picks the face, whose own table gives the atlas for
 * that size or gains a new one. Measure and DrawText both call Require with their text before they
 * read advances or glyphs, and DrawText passes this object to TextWrapper so that line breaks rest
 * on the same widths. Faces stay listed until Dispose, which frees their atlases.
 */
using System.Numerics;
using Raylib_cs;
using RlRectangle = Raylib_cs.Rectangle;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// The window's text: loads fonts by the engine's <see cref="Font"/> (or the system's default sans font), keeps
/// one glyph atlas per font and size, measures text exactly as it draws it, and draws laid-out GUI text.
/// </summary>
internal sealed class FontLibrary : ITextMeasurer, IDisposable
{
    public const int MinSize = 4;
    public const int MaxSize = 200;

    /// <summary>
    /// A null value records a file that failed to load, so it is neither read nor logged again.
    /// </summary>
    private readonly Dictionary<string, FontData?> files = new(StringComparer.Ordinal);
    private readonly List<FontFace> faces = new();
    private readonly FontData? cjk;
    private readonly FontFace defaultFace;

    public FontLibrary()
    {
        string? main = FontLocator.FindMainFont();
        string? cjkPath = FontLocator.FindCjkFont();
        cjk = cjkPath is null ? null : File(cjkPath);
        if (main is null) Log.Warn("Fonts", "No TTF font was found; text will not show. Install fonts-dejavu-core or set " + FontLocator.FontVariable + ".");
        else Log.Info("Fonts", $"Text font: {main}");
        if (cjk is null) Log.Warn("Fonts", "No CJK font was found; Chinese and Japanese text shows as '?'. Install fonts-noto-cjk or set " + FontLocator.CjkFontVariable + ".");
        else Log.Info("Fonts", $"CJK font: {cjkPath}");
        // Must come after cjk is set, since NewFace adds that font as the face's second source.
        defaultFace = NewFace("default", main);
    }

    private sealed class FontFace(string name, List<FontData> sources)
    {
        public string Name { get; } = name;
        public List<FontData> Sources { get; } = sources;
        public Dictionary<int, GlyphAtlas> Atlases { get; } = new();
    }

    private FontData? File(string path)
    {
        if (!files.TryGetValue(path, out var data)) files[path] = data = FontFile.Load(path);
        return data;
    }

    /// <summary>
    /// Puts the face's own font ahead of the CJK one. A file that fails to load is left out, so the
    /// list can hold the CJK font alone or be empty.
    /// </summary>
    private FontFace NewFace(string name, string? path)
    {
        var sources = new List<FontData>();
        if (path is not null && File(path) is { } data) sources.Add(data);
        if (cjk is not null) sources.Add(cjk);
        var face = new FontFace(name, sources);
        faces.Add(face);
        return face;
    }

    private FontFace FaceOf(Font? font)
    {
        if (font is null || font.FilePath is null) return defaultFace;
        if (font.BackendHandle is FontFace f) return f;
        var face = System.IO.File.Exists(font.FilePath) ? NewFace(font.Name, font.FilePath) : null;
        // With a CJK font present, a single source means the face's own file failed and only the
        // CJK one was added; without one, failure leaves no sources.
        if (face is null || face.Sources.Count == 0 || (cjk is not null && face.Sources.Count == 1))
        {
            Log.WarnOnce("Fonts", "font:" + font.FilePath, $"Font '{font.Name}' ({font.FilePath}) cannot be loaded; using the default font.");
            face = defaultFace;
        }
        // The fallback is remembered too, so a bad font skips the file check on later calls.
        font.BackendHandle = face;
        return face;
    }

    public GlyphAtlas Atlas(Font? font, int size)
    {
        // Clamped before the lookup, so 300 and 200 share one atlas; 0 or less becomes 13, and 2
        // becomes 4.
        size = Math.Clamp(size <= 0 ? 13 : size, MinSize, MaxSize);
        var face = FaceOf(font);
        if (!face.Atlases.TryGetValue(size, out var atlas)) face.Atlases[size] = atlas = new GlyphAtlas(face.Name, face.Sources, size);
        return atlas;
    }

    /// <summary>
    /// Each '\n' closes a line, so "ab\n" counts two lines and empty text is still one line high.
    /// </summary>
    public Vector2 Measure(string text, Font? font, int fontSize)
    {
        var atlas = Atlas(font, fontSize);
        atlas.Require(text);
        float widest = 0, width = 0;
        int lines = 1;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0;
                lines++;
                continue;
            }
            if (r.Value == '\r') continue;
            width += atlas.Advance(r.Value);
        }
        // The last line has no '\n' to close it, so its width is compared here.
        return new Vector2(MathF.Max(widest, width), lines * atlas.LineHeight);
    }

    /// <summary>Draws text laid out in <paramref name="rect"/> by alignment and wrapping, as the GUI measured it.</summary>
    public void DrawText(string text, Rect rect, Font? font, int fontSize, TextAnchor alignment, bool wordWrap, Raylib_cs.Color tint)
    {
        var atlas = Atlas(font, fontSize);
        atlas.Require(text);
        var lines = TextWrapper.Wrap(text, wordWrap ? rect.Width : 0, this, font, fontSize);
        // Alignment counts row by row in threes: 5 gives column 2 (right) and row 1 (middle).
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float blockHeight = lines.Count * atlas.LineHeight;
        // Row takes none, half or all of the spare height: 100 less a block of 40 starts 0, 30 or
        // 60 down. A block taller than the rectangle makes this negative and spills over the top
        // in the lower rows.
        float y = rect.Y + (rect.Height - blockHeight) * row / 2f;
        var tex = atlas.Texture;
        // The em box is the font size tall; centring it in the taller line keeps ascenders and descenders clear.
        float inset = MathF.Round((atlas.LineHeight - atlas.Size) / 2f);
        foreach (var line in lines)
        {
            string s = text.Substring(line.Start, line.Length);
            float width = Measure(s, font, fontSize).X;
            float x = MathF.Round(rect.X + (rect.Width - width) * column / 2f);
            // Rounds a copy and leaves y exact, so rounding errors do not add up from line to
            // line.
            float top = MathF.Round(y) + inset;
            foreach (var r in s.EnumerateRunes())
            {
                if (r.Value < 32)
                {
                    x += atlas.Advance(r.Value);
                    continue;
                }
                atlas.TryGet(r.Value, out var g);
                // A glyph without width draws nothing, but the pen still moves on below.
                if (g.Width > 0)
                {
                    var dest = new RlRectangle(x + g.OffsetX, top + g.OffsetY, g.Width, g.Height);
                    Raylib.DrawTexturePro(tex, g.Source, dest, Vector2.Zero, 0, tint);
                }
                x += atlas.Advance(r.Value);
            }
            y += atlas.LineHeight;
        }
    }

    public void Dispose()
    {
        // Reaches rejected faces as well, since NewFace lists each one it makes; clearing the list
        // makes a second call do nothing.
        foreach (var f in faces)
            foreach (var a in f.Atlases.Values) a.Dispose();
        faces.Clear();
    }
}
