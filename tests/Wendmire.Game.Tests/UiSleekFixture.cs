using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Tests;

/// <summary>
/// A headless screen for widget trees: a component draws the root in every GUI pass, and the test feeds pointer,
/// wheel and key input between frames as the window would.
/// </summary>
public abstract class UiSleekFixture : SessionTestBase
{
    protected UiSleekFixture()
    {
        SleekRender.resetStatics();
        SleekOverlay.resetStatics();
        ControlsVisible.flag = false;
        GameSettings.resetStatics();
        GameBoot.setup(Host.Runtime);
        Screen = new GameObject("screen").AddComponent<TreeScreen>();
    }

    protected TreeScreen Screen { get; }
    protected SleekOverlay Root => Screen.root;
    protected InputState In => Host.Runtime.Input;

    protected void Frame(double seconds = 1.0 / 60.0) => Host.StepFrame(seconds);

    protected void PointerAt(float x, float y) => In.SetMousePosition(new Vector2(x, y));

    /// <summary>Presses and releases the button over the point across two frames.</summary>
    protected void Click(float x, float y, int button = 0)
    {
        PointerAt(x, y);
        In.SetMouseButton(button, true);
        Frame();
        In.SetMouseButton(button, false);
        Frame();
    }

    /// <summary>The texts drawn in the last GUI pass, in draw order.</summary>
    protected string[] Texts() => Host.Runtime.Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text).Select(c => c.Text!).ToArray();

    protected IEnumerable<GuiDrawCommand> Drawn => Host.Runtime.Gui.Commands;

    protected static T Add<T>(SleekElement parent, T child, int x, int y, int w, int h) where T : SleekElement
    {
        child.position = new SleekCoord(x, y);
        child.size = new SleekCoord(w, h);
        parent.addChild(child);
        return child;
    }

    public sealed class TreeScreen : Behaviour
    {
        public SleekOverlay root = new();
        protected override void OnGUI() => root.draw();
    }
}
