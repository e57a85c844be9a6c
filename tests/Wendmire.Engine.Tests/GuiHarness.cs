using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

/// <summary>Drives a GUI frame by frame through its input state, as a host would.</summary>
public sealed class GuiHarness
{
    public const int Width = 800, Height = 600;

    public InputState Input { get; } = new();
    public GuiContext Gui { get; }

    public GuiHarness() => Gui = new GuiContext(Input);

    /// <summary>Starts a frame, applies the input, runs the GUI callback and ends the frame.</summary>
    public T Frame<T>(Func<GuiContext, T> draw, Action<InputState>? input = null)
    {
        Input.BeginFrame();
        input?.Invoke(Input);
        Gui.BeginFrame(Width, Height);
        T result = draw(Gui);
        Gui.EndFrame();
        return result;
    }

    public void Frame(Action<GuiContext> draw, Action<InputState>? input = null) =>
        Frame(g => { draw(g); return 0; }, input);

    public static Action<InputState> MoveTo(float x, float y) => i => i.SetMousePosition(new Vector2(x, y));

    public static Action<InputState> Press(float x, float y, int button = 0) => i =>
    {
        i.SetMousePosition(new Vector2(x, y));
        i.SetMouseButton(button, true);
    };

    public static Action<InputState> Release(float x, float y, int button = 0) => i =>
    {
        i.SetMousePosition(new Vector2(x, y));
        i.SetMouseButton(button, false);
    };

    public static Action<InputState> Type(string text) => i => i.AddText(text);

    public static Action<InputState> Key(KeyCode key) => i =>
    {
        i.SetKey(key, true);
        i.SetKey(key, false);
    };

    /// <summary>Presses and releases over a point across two frames, returning the second frame's result.</summary>
    public T Click<T>(float x, float y, Func<GuiContext, T> draw, int button = 0)
    {
        Frame(draw, Press(x, y, button));
        return Frame(draw, Release(x, y, button));
    }

    public IEnumerable<GuiDrawCommand> Texts => Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text);
}
