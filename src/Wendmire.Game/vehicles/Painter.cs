using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// A vehicle's paint. The body texture marks its paintable areas in pure opaque white; every repaint starts again
/// from that texture, so colours never mix.
/// </summary>
public class Painter : Behaviour
{
    public const int SIZE = 32;

    public Color color = Color.White;
    public Texture2D? sourceTexture;

    private MeshRenderer? body;

    protected override void Start()
    {
        body = GetComponent<MeshRenderer>();
        // Each vehicle gets its own material: the template's is shared by every vehicle built from it.
        if (body?.Material is { } shared) body.Material = shared.Copy();
        sourceTexture = body?.Material?.MainTexture as Texture2D;
        paint(color);
    }

    public void paint(Color c)
    {
        color = c;
        if (sourceTexture is null || body?.Material is not { } material) return;
        material.MainTexture = repaint(sourceTexture, c);
    }

    /// <summary>A 32 x 32 copy of the source's corner in which each opaque white texel takes the colour.</summary>
    public static Texture2D repaint(Texture2D source, Color c)
    {
        var result = new Texture2D(SIZE, SIZE, "paint") { FilterMode = FilterMode.Point };
        var paint = c.ToColor32();
        for (int y = 0; y < SIZE; y++)
        for (int x = 0; x < SIZE; x++)
        {
            var texel = source.GetPixel(x, y);
            result.SetPixel(x, y, texel is { R: 255, G: 255, B: 255, A: 255 } ? paint : texel);
        }
        result.Apply();
        return result;
    }
}
