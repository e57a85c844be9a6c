namespace Wendmire.Engine;

/// <summary>Placeholder: the immediate-mode GUI of one runtime.</summary>
public sealed class GuiContext
{
    public GuiContext(InputState input) => Input = input;

    public InputState Input { get; }

    public void BeginFrame(int screenWidth, int screenHeight) { _ = screenWidth; _ = screenHeight; }

    public void EndFrame() { }
}
