/*
 * Builds small textures from a list of shapes held as distance functions, negative inside a shape
 * and positive outside. The shape methods append to that list and return the same painter, so
 * calls chain, and nothing is drawn until paint runs the list for each pixel. Order counts, since
 * later fills cover earlier ones. Positions and widths are in a 64-unit grid that paint maps onto
 * the chosen pixel size.
 */
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// A tiny vector painter for the generated icons: shapes given as signed distances on a square canvas, filled
/// with anti-aliased edges over a shared dark outline, so every icon reads at small sizes and they all match.
/// </summary>
public sealed class IconArt
{
    public static readonly Color ink = new(0.96f, 0.96f, 0.93f);
    public static readonly Color outline = new(0.06f, 0.06f, 0.08f, 0.92f);
    public static readonly Color red = new(0.88f, 0.24f, 0.2f);
    public static readonly Color green = new(0.36f, 0.8f, 0.32f);
    public static readonly Color blue = new(0.38f, 0.62f, 0.96f);
    public static readonly Color orange = new(0.98f, 0.58f, 0.16f);
    public static readonly Color grey = new(0.6f, 0.62f, 0.66f);
    public static Color gold => KitArt.gold;

    /// <summary>
    /// Kept in painting order; hole also relies on new shapes landing at the end.
    /// </summary>
    private readonly List<(Func<Vector2, float> Distance, Color Color, bool Outlined)> shapes = new();

    public IconArt(int size = 64, float outlineWidth = 3f)
    {
        Size = size;
        OutlineWidth = outlineWidth;
    }

    public int Size { get; }
    public float OutlineWidth { get; }

    // ---- shapes (in the canvas's 64-unit grid, whatever its pixel size) ----------------------------------------

    public IconArt disc(float cx, float cy, float r, Color? c = null) => add(p => Vector2.Distance(p, new(cx, cy)) - r, c);

    public IconArt ring(float cx, float cy, float r, float width, Color? c = null) =>
        add(p => MathF.Abs(Vector2.Distance(p, new(cx, cy)) - r) - width / 2, c);

    public IconArt box(float x0, float y0, float x1, float y1, float round = 0, Color? c = null) => add(p =>
    {
        // The half-size is cut by the corner radius and the radius is taken off the distance
        // again, so rounding keeps the outer extent. The corners must come as low then high, or
        // half turns negative.
        var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        var half = new Vector2((x1 - x0) / 2 - round, (y1 - y0) / 2 - round);
        var q = Vector2.Abs(p - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - round;
    }, c);

    public IconArt line(float x0, float y0, float x1, float y1, float width, Color? c = null) => add(p => segment(p, new(x0, y0), new(x1, y1)) - width / 2, c);

    /// <summary>A polyline of round-capped strokes through the points (x, y pairs).</summary>
    public IconArt stroke(float width, Color? c, params float[] xy) => add(p =>
    {
        float d = float.MaxValue;
        // Stops at the last full pair of points; with fewer than four numbers d stays at its
        // maximum and nothing is painted.
        for (int i = 0; i + 3 < xy.Length; i += 2) d = MathF.Min(d, segment(p, new(xy[i], xy[i + 1]), new(xy[i + 2], xy[i + 3])));
        return d - width / 2;
    }, c);

    /// <summary>A filled polygon through the points (x, y pairs), any winding.</summary>
    public IconArt poly(Color? c, params float[] xy) => add(p => polygon(p, xy), c);

    /// <summary>A cut-out: drawn in the outline colour over what is there, with no outline of its own.</summary>
    public IconArt hole(Func<IconArt, IconArt> shape)
    {
        int before = shapes.Count;
        shape(this);
        // Recolours just what the callback appended. Outlined is cleared so the cut-out does not
        // widen the rim in paint's first pass.
        for (int i = before; i < shapes.Count; i++) shapes[i] = (shapes[i].Distance, outline, false);
        return this;
    }

    private IconArt add(Func<Vector2, float> distance, Color? c)
    {
        shapes.Add((distance, c ?? ink, true));
        return this;
    }

    // ---- painting --------------------------------------------------------------------------------------------

    public Texture2D paint(string name)
    {
        var t = new Texture2D(Size, Size, name) { FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Clamp };
        float unit = 64f / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * unit, (y + 0.5f) * unit);
                Color c = Color.Clear;
                // Outlines go down in a pass of their own before any fill, so overlapping shapes
                // merge into one silhouette with no dark line where they meet.
                foreach (var s in shapes)
                    if (s.Outlined) c = over(c, outline, coverage(s.Distance(p) - OutlineWidth, unit));
                foreach (var s in shapes) c = over(c, s.Color, coverage(s.Distance(p), unit));
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Distance in pixels becomes an edge one pixel wide: 0.5 on the boundary, 1 from half a pixel
    /// inside, 0 from half a pixel outside.
    /// </summary>
    private static float coverage(float distance, float unit) => Math.Clamp(0.5f - distance / unit, 0f, 1f);

    private static Color over(Color under, Color top, float amount)
    {
        // Source-over blending with unmultiplied colours, hence the division by outA; the early
        // returns keep it from being zero.
        float a = top.A * amount;
        if (a <= 0f) return under;
        float outA = a + under.A * (1 - a);
        if (outA <= 0f) return Color.Clear;
        return new Color(
            (top.R * a + under.R * under.A * (1 - a)) / outA,
            (top.G * a + under.G * under.A * (1 - a)) / outA,
            (top.B * a + under.B * under.A * (1 - a)) / outA,
            outA);
    }

    private static float segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // A zero-length segment has no direction, so it counts as the point a.
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + t * ab);
    }

    private static float polygon(Vector2 p, float[] xy)
    {
        int n = xy.Length / 2;
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = new Vector2(xy[2 * i], xy[2 * i + 1]);
            var b = new Vector2(xy[2 * j], xy[2 * j + 1]);
            d = MathF.Min(d, segment(p, a, b));
            // Even-odd crossing test. A level edge fails the first comparison, which also keeps
            // the division from meeting zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -d : d;
    }
}
