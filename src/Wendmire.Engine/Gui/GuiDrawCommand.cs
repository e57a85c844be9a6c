using System.Numerics;

namespace Wendmire.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum GuiDrawKind
{
    /// <summary>A solid rectangle in <see cref="GuiDrawCommand.Color"/>.</summary>
    FillRect,
    /// <summary><see cref="GuiDrawCommand.Texture"/> stretched over the rect (source rect in UV 0..1), tinted.</summary>
    Texture,
    /// <summary><see cref="GuiDrawCommand.Texture"/> drawn as a 9-slice with <see cref="GuiDrawCommand.Border"/> pixels kept unscaled.</summary>
    NineSlice,
    /// <summary><see cref="GuiDrawCommand.Text"/> laid out inside the rect by alignment and word wrap.</summary>
    Text,
}

/// <summary>
/// One thing the GUI pass asks the backend to draw. Rects are final screen pixels (the GUI matrix is already
/// applied); <see cref="Clip"/> is the scissor rect the command must stay inside. Commands are drawn in list
/// order after sorting by <see cref="Depth"/> (higher depth first, so lower depth ends on top), stable within a depth.
/// </summary>
public readonly record struct GuiDrawCommand(
    GuiDrawKind Kind,
    Rect Rect,
    Rect Clip,
    Color Color,
    int Depth,
    Texture? Texture = null,
    Rect SourceUv = default,
    Vector4 Border = default,
    string? Text = null,
    Font? Font = null,
    int FontSize = 0,
    TextAnchor Alignment = TextAnchor.UpperLeft,
    bool WordWrap = false);

/// <summary>A TTF font by file path; the backend loads it with the glyph ranges it needs.</summary>
public sealed class Font
{
    public Font(string name, string? filePath = null)
    {
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }
    public string? FilePath { get; }

    /// <summary>Backend's loaded copy; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>Measures text as the backend will draw it, so layout headless and in the window agree closely.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, Font? font, int fontSize);
}

/// <summary>
/// Headless measurer: a fixed advance per character (wide for CJK) and a line height of 1.2 em.
/// The window swaps in the real font's metrics.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, Font? font, int fontSize)
    {
        if (fontSize <= 0) fontSize = 13;
        float widest = 0, width = 0;
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0;
                lines++;
                continue;
            }
            width += (c >= 0x2E80 ? 1.0f : 0.55f) * fontSize;
        }
        widest = MathF.Max(widest, width);
        return new Vector2(widest, lines * fontSize * 1.2f);
    }
}
