using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Content;

/// <summary>
/// An item's icon, drawn from its own model: the model seen from above and to the side, fitted to the picture,
/// shaded by one light, on a clear background with a dark rim so it reads on any slot. Drawn on the processor,
/// so the icons look the same with or without a graphics device and in every test.
/// </summary>
public static class ItemIcons
{
    public const int SIZE = 64;

    private static readonly Vector3 light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, 0.45f));

    public static Texture2D draw(int id, Mesh mesh)
    {
        var texture = new Texture2D(SIZE, SIZE, "item" + id) { FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Clamp };
        var view = Matrix4x4.CreateFromQuaternion(VectorMath.Euler(30f, 35f, 0f));
        Matrix4x4.Invert(view, out var toCamera);
        var vertices = mesh.Vertices;
        var points = new Vector3[vertices.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < vertices.Length; i++)
        {
            points[i] = Vector3.Transform(vertices[i], toCamera);
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        if (vertices.Length == 0) return blank(texture);
        const float margin = 5f;
        float scale = (SIZE - 2 * margin) / MathF.Max(1e-4f, MathF.Max(max.X - min.X, max.Y - min.Y));
        var centre = (min + max) * 0.5f;
        var depth = new float[SIZE * SIZE];
        Array.Fill(depth, float.MaxValue);
        var colour = new Color32[SIZE * SIZE];
        var screen = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i] - centre;
            // picture row 0 is the top; the camera looks down its -z, so nearer is larger z
            screen[i] = new Vector3(SIZE / 2f + p.X * scale, SIZE / 2f - p.Y * scale, -p.Z);
        }
        var tris = mesh.Triangles;
        var colours = mesh.Colors;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (n.LengthSquared() < 1e-14f) continue;
            n = Vector3.Normalize(n);
            float lit = 0.45f + 0.55f * MathF.Max(0f, Vector3.Dot(n, light));
            var baseColour = colours.Length > a ? colours[a] : new Color32(200, 200, 200, 255);
            var shaded = new Color32((byte)(baseColour.R * lit), (byte)(baseColour.G * lit), (byte)(baseColour.B * lit), 255);
            fill(screen[a], screen[b], screen[c], shaded, depth, colour);
        }
        rim(colour);
        texture.SetPixels(colour);
        texture.Apply();
        return texture;
    }

    private static Texture2D blank(Texture2D texture)
    {
        texture.Fill(new Color32(0, 0, 0, 0));
        texture.Apply();
        return texture;
    }

    private static void fill(Vector3 a, Vector3 b, Vector3 c, Color32 shade, float[] depth, Color32[] colour)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(SIZE - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(SIZE - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = edge(a, b, c.X, c.Y);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = edge(b, c, px, py) / area, w1 = edge(c, a, px, py) / area, w2 = edge(a, b, px, py) / area;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = -(w0 * a.Z + w1 * b.Z + w2 * c.Z);
                int i = y * SIZE + x;
                if (z >= depth[i]) continue;
                depth[i] = z;
                colour[i] = shade;
            }
    }

    private static float edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);

    // A one-pixel dark rim round the shape, so pale items stand out on pale slots.
    private static void rim(Color32[] colour)
    {
        var copy = (Color32[])colour.Clone();
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                if (copy[y * SIZE + x].A != 0) continue;
                bool near = false;
                for (int dy = -1; dy <= 1 && !near; dy++)
                    for (int dx = -1; dx <= 1 && !near; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        near = (uint)nx < SIZE && (uint)ny < SIZE && copy[ny * SIZE + nx].A != 0;
                    }
                if (near) colour[y * SIZE + x] = new Color32(20, 18, 16, 200);
            }
    }
}
