using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RlRectangle = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// Glyphs of one font at one pixel size, rasterised on demand and packed into one texture. The common Latin and
/// Cyrillic ranges are made up front; anything else (CJK, symbols) is added the first time a text uses it, from
/// the main font or, failing that, from the fallback fonts in order.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private const int Padding = 1;
    private const int MaxTextureSize = 4096;

    private readonly IReadOnlyList<FontData> sources;
    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly HashSet<int> missing = new();
    private readonly List<int> wanted = new();
    private readonly string fontName;
    private RlTexture texture;
    private bool dirty;

    public GlyphAtlas(string fontName, IReadOnlyList<FontData> sources, int size)
    {
        this.fontName = fontName;
        this.sources = sources;
        Size = size;
        LineHeight = MathF.Ceiling(size * 1.2f);
        Add(BaseSet(size), warn: false);
    }

    public int Size { get; }

    /// <summary>Distance between baselines; the font's own em box sits centred in it.</summary>
    public float LineHeight { get; }

    public RlTexture Texture
    {
        get
        {
            if (dirty) Rebuild();
            return texture;
        }
    }

    public readonly record struct Glyph(int Width, int Height, int OffsetX, int OffsetY, int Advance, byte[]? Alpha)
    {
        public RlRectangle Source { get; init; }
    }

    /// <summary>Makes sure every character of <paramref name="text"/> has been looked up.</summary>
    public void Require(string text)
    {
        wanted.Clear();
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp < 32 || glyphs.ContainsKey(cp) || missing.Contains(cp) || wanted.Contains(cp)) continue;
            wanted.Add(cp);
        }
        if (wanted.Count > 0) Add(wanted.ToArray(), warn: true);
    }

    /// <summary>The glyph for a character, or the one for '?' (then false) when no font has it.</summary>
    public bool TryGet(int codepoint, out Glyph glyph)
    {
        if (glyphs.TryGetValue(codepoint, out glyph)) return true;
        glyphs.TryGetValue('?', out glyph);
        return false;
    }

    public float Advance(int codepoint)
    {
        if (codepoint == '\t') return 4 * Advance(' ');
        if (codepoint < 32) return 0;
        return TryGet(codepoint, out var g) || g.Advance > 0 ? g.Advance : Size * 0.5f;
    }

    /// <summary>What every atlas starts with; big sizes start with Latin only and take the rest as texts need it.</summary>
    private static int[] BaseSet(int size)
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (int c = from; c <= to; c++) list.Add(c);
        }
        Range(32, 126);       // ASCII
        Range(160, 255);      // Latin-1, with the degree sign
        if (size > 48) return list.ToArray();
        Range(256, 383);      // Latin Extended-A
        Range(0x400, 0x4FF);  // Cyrillic
        Range(0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        Range(0x2030, 0x203A);
        list.AddRange(new[] { 0x20AC, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25BC, 0x2713, 0xFFFD });
        return list.ToArray();
    }

    private void Add(int[] codepoints, bool warn)
    {
        var pending = codepoints;
        foreach (var source in sources)
        {
            if (pending.Length == 0) break;
            pending = Rasterise(source, pending);
        }
        // Spaces a font leaves out (no-break, thin, ideographic) are still spaces.
        if (glyphs.TryGetValue(' ', out var space))
        {
            foreach (var cp in pending.Where(c => c <= 0xFFFF && char.IsWhiteSpace((char)c))) glyphs[cp] = space;
            pending = pending.Where(c => !glyphs.ContainsKey(c)).ToArray();
        }
        foreach (var cp in pending) missing.Add(cp);
        if (warn && pending.Length > 0)
        {
            if (pending.Any(IsCjk))
                Log.WarnOnce("Fonts", fontName + ":cjk",
                    $"No installed font has some CJK characters (first: U+{pending.First(IsCjk):X4}); they show as '?'. Installing fonts-noto-cjk adds them.");
            if (pending.Any(cp => !IsCjk(cp)))
                Log.WarnOnce("Fonts", fontName + ":other", $"No installed font has U+{pending.First(cp => !IsCjk(cp)):X4} (and maybe others); such characters show as '?'.");
        }
        dirty = true;
    }

    private static bool IsCjk(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    /// <summary>
    /// Renders what this font has of <paramref name="codepoints"/>; returns the ones it lacks. A fallback font is
    /// rendered at the size that gives it the main font's em and moved onto the main font's baseline, so its
    /// characters sit in a line of the main font's as if they were its own.
    /// </summary>
    private int[] Rasterise(FontData source, int[] codepoints)
    {
        var main = sources[0];
        float em = Size * main.EmFraction;
        int size = ReferenceEquals(source, main) ? Size : Math.Max(1, (int)MathF.Round(em / source.EmFraction));
        int shift = (int)MathF.Round(Size * main.AscentFraction - size * source.AscentFraction);
        var lacking = new List<int>();
        GlyphInfo* infos;
        // The rasteriser warns about every tall glyph (Cyrillic with descenders and marks); nothing to act on.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* data = source.Bytes)
            fixed (int* cps = codepoints)
                infos = Raylib.LoadFontData(data, source.Bytes.Length, size, cps, codepoints.Length, FontType.Default);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (infos is null) return codepoints;
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                var gi = infos[i];
                bool hasImage = gi.Image.Data is not null && gi.Image.Width > 0 && gi.Image.Height > 0;
                if (!hasImage && gi.AdvanceX == 0)
                {
                    lacking.Add(codepoints[i]);
                    continue;
                }
                byte[]? alpha = null;
                if (hasImage)
                {
                    alpha = new byte[gi.Image.Width * gi.Image.Height];
                    new ReadOnlySpan<byte>(gi.Image.Data, alpha.Length).CopyTo(alpha);
                }
                glyphs[codepoints[i]] = new Glyph(hasImage ? gi.Image.Width : 0, hasImage ? gi.Image.Height : 0, gi.OffsetX, gi.OffsetY + shift, gi.AdvanceX, alpha);
            }
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
        return lacking.ToArray();
    }

    /// <summary>Packs every glyph into rows of one texture, tallest first, and uploads it.</summary>
    private void Rebuild()
    {
        dirty = false;
        var order = glyphs.Where(kv => kv.Value.Alpha is not null).OrderByDescending(kv => kv.Value.Height).ThenBy(kv => kv.Key).ToList();
        long area = order.Sum(kv => (long)(kv.Value.Width + Padding * 2) * (kv.Value.Height + Padding * 2));
        int width = 256;
        while (width < MaxTextureSize && (long)width * width < area * 2) width *= 2;

        int x = 0, y = 0, rowHeight = 0;
        var placed = new List<(int Cp, int X, int Y)>(order.Count);
        foreach (var (cp, g) in order)
        {
            int w = g.Width + Padding * 2, h = g.Height + Padding * 2;
            if (x + w > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            if (y + h > MaxTextureSize)
            {
                Log.WarnOnce("Fonts", fontName + ":full" + Size, $"The {fontName} glyph texture at {Size} px is full; some characters are left out.");
                break;
            }
            placed.Add((cp, x + Padding, y + Padding));
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = 1;
        while (height < y + rowHeight) height *= 2;

        var pixels = new uint[width * height];
        foreach (var (cp, gx, gy) in placed)
        {
            var g = glyphs[cp];
            for (int row = 0; row < g.Height; row++)
                for (int col = 0; col < g.Width; col++)
                    pixels[(gy + row) * width + gx + col] = 0x00FFFFFFu | ((uint)g.Alpha![row * g.Width + col] << 24);
            glyphs[cp] = g with { Source = new RlRectangle(gx, gy, g.Width, g.Height) };
        }

        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        fixed (uint* p = pixels)
        {
            var image = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
        GC.SuppressFinalize(this);
    }
}
