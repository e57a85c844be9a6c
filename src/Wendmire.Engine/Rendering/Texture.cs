namespace Wendmire.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>Anything a material, the GUI or a camera can sample. Backends upload it and watch <see cref="Version"/>.</summary>
public abstract class Texture
{
    public string Name { get; set; } = "";
    public abstract int Width { get; }
    public abstract int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public WrapMode WrapMode { get; set; } = WrapMode.Repeat;

    /// <summary>Bumped whenever the pixels change, so a backend knows to upload again.</summary>
    public int Version { get; protected set; }

    /// <summary>Backend's handle for the uploaded copy; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>A CPU-side RGBA texture that game code can read and write pixel by pixel.</summary>
public sealed class Texture2D : Texture
{
    private readonly Color32[] pixels;
    private readonly int width, height;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
        Name = name;
    }

    public override int Width => width;
    public override int Height => height;

    /// <summary>Pixels row by row, row 0 at the top.</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    public Color32 GetPixel(int x, int y) => pixels[Wrap(y, height) * width + Wrap(x, width)];

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        pixels[y * width + x] = c;
    }

    public void SetPixel(int x, int y, Color c) => SetPixel(x, y, c.ToColor32());

    public void SetPixels(ReadOnlySpan<Color32> source)
    {
        source[..Math.Min(source.Length, pixels.Length)].CopyTo(pixels);
    }

    public void Fill(Color32 c) => Array.Fill(pixels, c);

    /// <summary>Publishes pixel changes to the backend.</summary>
    public void Apply() => Version++;

    private int Wrap(int v, int size) =>
        WrapMode == WrapMode.Clamp ? Math.Clamp(v, 0, size - 1) : ((v % size) + size) % size;

    /// <summary>A single-colour texture (the GUI's "pixel", a material's plain white).</summary>
    public static Texture2D Solid(Color c, int size = 1, string name = "")
    {
        var t = new Texture2D(size, size, name);
        t.Fill(c.ToColor32());
        t.Apply();
        return t;
    }
}

/// <summary>A texture a camera renders into. The backend owns the pixels.</summary>
public sealed class RenderTexture : Texture
{
    private readonly int width, height;

    public RenderTexture(int width, int height, string name = "")
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        Name = name;
    }

    public override int Width => width;
    public override int Height => height;
}
