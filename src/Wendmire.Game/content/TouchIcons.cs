/*
 * Paints the touch controls' button and stick pictures into one texture and tells callers which
 * part of it holds a given name. The ordered name list drives both halves: paintAtlas puts entry i
 * in cell i, and uv works out the same cell from the same index, so the two agree without a stored
 * table. Registration hands over the painter as a callback. When run, it lays a glass disc in each
 * cell and, for buttons, blends a pictogram on top. uv needs only the names, so it can be called
 * before the sheet has been painted.
 */
using Wendmire.Engine;
using static Wendmire.Game.Content.IconArt;

namespace Wendmire.Game.Content;

/// <summary>
/// The on-screen controls' pictures in the HUD's style: white pictograms with a dark outline on a glass disc,
/// drawn large enough to stay sharp at a phone's resolution. They share one sheet, "Textures/Touch/atlas", so
/// the whole layout draws as one batch: a software rasteriser pays for every change of texture.
/// </summary>
public static class TouchIcons
{
    public const string FOLDER = "Textures/Touch/";
    public const string ATLAS = FOLDER + "atlas";
    public const string STICK_BASE = "stickBase", STICK_KNOB = "stickKnob";
    /// <summary>
    /// Side of one square cell in pixels. With eight columns the sheet is 1024 pixels wide, and its
    /// height grows by 128 per row.
    /// </summary>
    public const int CELL = 128;
    private const int COLUMNS = 8;

    /// <summary>The pictogram's share of its button's width.</summary>
    private const float ICON_SHARE = 0.62f;

    /// <summary>
    /// Passes the method itself, not its result, so registering paints nothing.
    /// </summary>
    public static void registerAll(ResourceRegistry resources) => resources.RegisterLazy(ATLAS, paintAtlas);

    /// <summary>
    /// The pictograms must come first and in their own order, because paintAtlas uses an index into
    /// this list as an index into icons. The array is built afresh on each read.
    /// </summary>
    private static string[] cells => [.. icons.Select(i => i.name), STICK_BASE, STICK_KNOB];

    /// <summary>
    /// Division rounded up, so a part-filled last row still gets its space: 31 pictograms and 2
    /// stick pictures make 33 cells, and (33 + 7) / 8 = 5 rows.
    /// </summary>
    private static int rows => (cells.Length + COLUMNS - 1) / COLUMNS;

    /// <summary>Where a picture sits on the sheet, as a fraction of it; the whole sheet for a name it lacks.</summary>
    public static Rect uv(string name)
    {
        int i = Array.IndexOf(cells, name);
        if (i < 0) return new Rect(0, 0, 1, 1);
        int r = rows;
        // Column and row use integer division before the cast to float. For "chat", index 17 gives
        // column 1 and row 2, so the rectangle starts at (0.125, 0.4) and measures 0.125 by 0.2.
        return new Rect((i % COLUMNS) / (float)COLUMNS, (i / COLUMNS) / (float)r, 1f / COLUMNS, 1f / r);
    }

    private static Texture2D paintAtlas()
    {
        var names = cells;
        var sheet = new Texture2D(COLUMNS * CELL, rows * CELL, "touchAtlas") { FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Clamp };
        sheet.Fill(new Color32(0, 0, 0, 0));
        // Painted once and laid under every pictogram; blit only reads it.
        var button = glassDisc("button", 0.32f, 2.2f, ticks: false);
        // 128 * 0.62 is cut to 79 pixels, and the inset to 24, which leaves 24 pixels before the
        // pictogram and 25 after it.
        int iconSize = (int)(CELL * ICON_SHARE), inset = (CELL - iconSize) / 2;
        for (int i = 0; i < names.Length; i++)
        {
            int x0 = (i % COLUMNS) * CELL, y0 = (i / COLUMNS) * CELL;
            if (names[i] == STICK_BASE) blit(sheet, glassDisc(STICK_BASE, 0.22f, 1.8f, ticks: true), x0, y0);
            else if (names[i] == STICK_KNOB) blit(sheet, glassDisc(STICK_KNOB, 0f, 0f, ticks: false, knob: true), x0, y0);
            else
            {
                blit(sheet, button, x0, y0);
                // The index is in range here because the two stick names, which lie past the end
                // of icons, are taken by the branches above. The disc has to be down first, since
                // this blends over it.
                blit(sheet, icons[i].draw(new IconArt(iconSize, 2.5f)).paint(names[i]), x0 + inset, y0 + inset);
            }
        }
        sheet.Apply();
        return sheet;
    }

    /// <summary>Lays a picture over the sheet at a pixel offset, blending by its alpha.</summary>
    private static void blit(Texture2D sheet, Texture2D picture, int x0, int y0)
    {
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                var top = picture.GetPixel(x, y).ToColor();
                // A fully transparent pixel leaves the sheet as it was. It also means the combined
                // alpha below is above zero when it is used as a divisor.
                if (top.A <= 0f) continue;
                var under = sheet.GetPixel(x0 + x, y0 + y).ToColor();
                // What shows of the lower layer is cut by the upper one's cover: 0.5 over glass of
                // 0.32 gives 0.5 + 0.32 * 0.5 = 0.66.
                float a = top.A + under.A * (1f - top.A);
                // Colours are stored unmultiplied, so each is weighted by its share of the alpha
                // and the sum divided by the total; without the division, soft edges would darken.
                var c = a <= 0f ? Color.Clear : new Color(
                    (top.R * top.A + under.R * under.A * (1f - top.A)) / a,
                    (top.G * top.A + under.G * under.A * (1f - top.A)) / a,
                    (top.B * top.A + under.B * under.A * (1f - top.A)) / a, a);
                sheet.SetPixel(x0 + x, y0 + y, c);
            }
    }

    /// <summary>
    /// A see-through disc with a light rim, the buttons' and the stick's ground. Drawn by hand rather than with the
    /// pictograms' painter, whose dark outline would fill the glass.
    /// </summary>
    private static Texture2D glassDisc(string name, float fill, float rimWidth, bool ticks, bool knob = false)
    {
        var t = new Texture2D(CELL, CELL, name) { FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Clamp };
        // Radii below are in a square of 64 units, so one pixel is half a unit and the shapes keep
        // their proportions if CELL changes.
        float unit = 64f / CELL;
        for (int y = 0; y < CELL; y++)
            for (int x = 0; x < CELL; x++)
            {
                var p = new System.Numerics.Vector2((x + 0.5f) * unit, (y + 0.5f) * unit);
                float r = System.Numerics.Vector2.Distance(p, new(32, 32));
                // Cover fades over one pixel at the edge: 1 at radius 30.75, 0.5 at 31 and 0 at
                // 31.25.
                float inside = Math.Clamp((31f - r) / unit + 0.5f, 0f, 1f);
                var c = new Color(0.05f, 0.06f, 0.08f, fill * inside);
                if (knob) c = new Color(0.92f, 0.92f, 0.9f, 0.6f * Math.Clamp((27f - r) / unit + 0.5f, 0f, 1f));
                float ring = knob ? 0f : Math.Clamp((rimWidth / 2 - MathF.Abs(r - 29.5f)) / unit + 0.5f, 0f, 1f);
                // Four short marks on the axes, set to full strength without a soft edge.
                if (ticks && r > 22f && r < 27.5f && (MathF.Abs(p.X - 32) < 1.1f || MathF.Abs(p.Y - 32) < 1.1f)) ring = 1f;
                // The knob's ring lies inside its disc at radius 20, so fill and rimWidth have no
                // effect on a knob.
                if (knob) ring = Math.Clamp((1.2f - MathF.Abs(r - 20f)) / unit + 0.5f, 0f, 1f);
                c = Color.Lerp(c, rim, ring);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    // ---- pictures ---------------------------------------------------------------------------------------------

    private static readonly Color rim = new(0.96f, 0.96f, 0.93f, 0.8f);

    /// <summary>
    /// Here cy is the top of the shoulders and y grows downward, so the head sits above it. At
    /// scale 1 and cy 36 the head's centre is at 24 and the body runs from 36 to 56.
    /// </summary>
    private static IconArt person(IconArt a, float cx, float cy, float scale) => a
        .disc(cx, cy - 12 * scale, 8 * scale)
        .box(cx - 12 * scale, cy, cx + 12 * scale, cy + 20 * scale, 7 * scale);

    /// <summary>A seat seen from the side, with as many pips as its number.</summary>
    private static IconArt seat(IconArt a, int n)
    {
        a = a.stroke(6, null, 14, 8, 18, 40, 44, 40).line(44, 40, 44, 54, 5).line(18, 40, 18, 54, 5);
        // Pips fill rows of three from the left: for n = 4, three stand at y 14 and the fourth at
        // (30, 24).
        for (int i = 0; i < n; i++) a = a.disc(30 + (i % 3) * 10, 14 + (i / 3) * 10, 3.5f, gold);
        return a;
    }

    /// <summary>
    /// (x, y) is the middle of the head's base, not its tip. The tip lies size times (dx, dy)
    /// further on: "jump" starts at (32, 28), points up by 18 and ends at (32, 10), with base
    /// corners 14.4 to either side.
    /// </summary>
    private static IconArt arrowHead(IconArt a, float x, float y, float dx, float dy, float size, Color? c = null)
    {
        float px = -dy, py = dx;
        return a.poly(c, x + dx * size, y + dy * size, x + px * size * 0.8f, y + py * size * 0.8f, x - px * size * 0.8f, y - py * size * 0.8f);
    }

    /// <summary>
    /// Position here decides the cell, and uv follows by itself when entries are added or moved.
    /// Names must be unique, as the lookup stops at the first match.
    /// </summary>
    private static readonly (string name, Func<IconArt, IconArt> draw)[] icons =
    [
        ("fire", a => a.ring(32, 32, 17, 5).line(32, 6, 32, 20, 5).line(32, 44, 32, 58, 5).line(6, 32, 20, 32, 5).line(44, 32, 58, 32, 5).disc(32, 32, 5, red)),
        ("aim", a => a.ring(32, 32, 22, 4).ring(32, 32, 9, 3).line(32, 4, 32, 16, 3).line(32, 48, 32, 60, 3).line(4, 32, 16, 32, 3).line(48, 32, 60, 32, 3)),
        ("reload", a => arrowHead(a.ring(32, 33, 18, 6).hole(h => h.poly(null, 32, 33, 56, 10, 60, 30)), 48, 18, 0.6f, 0.8f, 10)),
        ("firemode", a => a.box(14, 20, 24, 48, 4).box(27, 20, 37, 48, 4).box(40, 20, 50, 48, 4, gold).poly(null, 14, 20, 19, 10, 24, 20).poly(null, 27, 20, 32, 10, 37, 20).poly(gold, 40, 20, 45, 10, 50, 20)),
        ("attachment", a => a.box(10, 26, 54, 38, 4).ring(22, 32, 10, 4).ring(42, 32, 10, 4).line(20, 42, 20, 52, 4).line(44, 42, 44, 52, 4)),
        ("drop", a => arrowHead(a.line(32, 8, 32, 36, 8), 32, 36, 0, 1, 14).line(12, 56, 52, 56, 5)),
        ("holster", a => a.box(14, 30, 50, 56, 5).hole(h => h.box(20, 36, 44, 50, 2)).line(32, 6, 32, 22, 7).poly(null, 20, 20, 44, 20, 32, 32)),
        ("jump", a => arrowHead(a.line(32, 56, 32, 28, 9), 32, 28, 0, -1, 18)),
        ("crouch", a => person(a, 32, 36, 1.0f).stroke(5, gold, 18, 8, 32, 16, 46, 8)),
        ("prone", a => a.disc(12, 40, 7).box(20, 35, 56, 47, 6).line(8, 54, 56, 54, 3, grey)),
        ("sprint", a => a.stroke(7, null, 12, 14, 28, 32, 12, 50).stroke(7, gold, 32, 14, 48, 32, 32, 50)),
        ("interact", a => a.box(18, 30, 46, 54, 8).line(21, 30, 21, 16, 6).line(28, 30, 28, 10, 6).line(35, 30, 35, 10, 6).line(42, 30, 42, 16, 6).line(46, 40, 54, 30, 6)),
        ("other", a => a.box(8, 18, 56, 46, 5).hole(h => h.line(32, 24, 32, 40, 5).line(24, 32, 40, 32, 5))),
        ("inventory", a => a.ring(32, 16, 8, 4).box(12, 18, 52, 56, 7).hole(h => h.box(20, 34, 44, 46, 2))),
        ("pause", a => a.box(18, 14, 28, 50, 2).box(36, 14, 46, 50, 2)),
        ("players", a => person(person(a, 22, 32, 0.8f), 42, 32, 0.8f)),
        ("emote", a => a.disc(32, 32, 24, gold).hole(h => h.disc(24, 26, 3.5f).disc(40, 26, 3.5f).stroke(4, null, 21, 38, 32, 45, 43, 38))),
        ("chat", a => a.box(8, 12, 56, 44, 7).poly(null, 16, 40, 28, 40, 14, 56).hole(h => h.disc(20, 28, 3).disc(32, 28, 3).disc(44, 28, 3))),
        ("voice", a => a.line(32, 14, 32, 30, 15).stroke(4, null, 16, 28, 18, 38, 32, 44, 46, 38, 48, 28).line(32, 44, 32, 54, 4).line(22, 54, 42, 54, 4)),
        ("nvg", a => a.line(22, 30, 42, 30, 6).disc(18, 34, 12, green).disc(46, 34, 12, green).hole(h => h.disc(18, 34, 5).disc(46, 34, 5))),
        ("hud", a => a.stroke(5, null, 8, 22, 8, 8, 22, 8).stroke(5, null, 42, 8, 56, 8, 56, 22).stroke(5, null, 8, 42, 8, 56, 22, 56).stroke(5, null, 42, 56, 56, 56, 56, 42).disc(32, 32, 7, gold)),
        ("leanLeft", a => arrowHead(a.stroke(7, null, 44, 54, 44, 30, 26, 20), 22, 18, -0.8f, -0.55f, 14)),
        ("leanRight", a => arrowHead(a.stroke(7, null, 20, 54, 20, 30, 38, 20), 42, 18, 0.8f, -0.55f, 14)),
        ("horn", a => a.poly(null, 10, 26, 22, 26, 46, 12, 46, 52, 22, 38, 10, 38).stroke(4, gold, 52, 22, 56, 32, 52, 42)),
        ("lights", a => a.disc(22, 32, 14).hole(h => h.disc(22, 32, 7)).line(40, 20, 58, 14, 4, gold).line(40, 32, 58, 32, 4, gold).line(40, 44, 58, 50, 4, gold)),
        .. Enumerable.Range(1, 6).Select(n => ($"seat{n}", (Func<IconArt, IconArt>)(a => seat(a, n)))),
    ];

    /// <summary>The pictures on the sheet, by the names <see cref="uv"/> takes.</summary>
    public static IEnumerable<string> iconNames => cells;
}
