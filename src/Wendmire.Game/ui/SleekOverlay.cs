using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The root of a widget screen (the HUD, the host console, the menu): it draws the whole tree, then on top the
/// software cursor and the tooltip of the control under the pointer while the player is not in play, and the
/// frame-rate counter when the game setting asks for it.
/// </summary>
public class SleekOverlay : SleekElement
{
    public const int CURSOR_SIZE = 16;
    public const int TOOLTIP_WIDTH = 300, TOOLTIP_HEIGHT = 32;
    private static readonly Color TOOLTIP_PLATE = new(0.05f, 0.05f, 0.06f, 0.85f);
    public const float FPS_PERIOD = 0.5f;

    public static int fps;
    public static float fpsSum;
    public static int fpsFrames;
    public static float fpsTimeLeft = FPS_PERIOD;

    public override void draw()
    {
        var screenMatrix = Gui.Matrix;
        Gui.Matrix = System.Numerics.Matrix3x2.CreateScale(guiScale) * screenMatrix;
        drawChildren();
        Input.CursorVisible = false;
        if (!ControlsVisible.flag)
        {
            var pointer = Gui.MousePosition;
            SleekRender.drawImage(new Rect(pointer.X, pointer.Y, CURSOR_SIZE, CURSOR_SIZE), SleekTextures.cursor, Color.White);
            string tip = Gui.Tooltip;
            if (tip.Length > 0) drawTooltip(tip, pointer.X, pointer.Y);
        }
        if (GameSettings.fps) drawCounter();
        Gui.Matrix = screenMatrix;
    }

    private static void drawTooltip(string tip, float x, float y)
    {
        var label = SleekRender.skin.Label;
        var content = new GuiContent(tip);
        float natural = Gui.CalcSize(label, content).X;
        // A tip longer than the box wraps inside it and grows downwards, instead of running off the screen's edge.
        bool wrap = natural > TOOLTIP_WIDTH;
        label.WordWrap = true;
        float height = wrap ? MathF.Max(TOOLTIP_HEIGHT, Gui.CalcHeight(label, content, TOOLTIP_WIDTH) + 8f) : TOOLTIP_HEIGHT;
        label.WordWrap = wrap;
        Rect rect;
        if (x >= screenWidth - 310)
        {
            label.Alignment = wrap ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
            rect = new Rect(x - 310, y - 8, TOOLTIP_WIDTH, height);
        }
        else
        {
            label.Alignment = TextAnchor.MiddleLeft;
            rect = new Rect(x + 26, y - 8, TOOLTIP_WIDTH, height);
        }
        // Only what shows must stay on screen: the text's own span inside the box.
        float shown = Math.Min(TOOLTIP_WIDTH, natural);
        float from = label.Alignment == TextAnchor.MiddleRight ? rect.XMax - shown : rect.X;
        float shift = Math.Clamp(from, 6f, MathF.Max(6f, screenWidth - shown - 6f)) - from;
        rect = new Rect(rect.X + shift, Math.Clamp(rect.Y, 2f, MathF.Max(2f, screenHeight - height - 2f)), rect.Width, rect.Height);
        // A dark plate under the text, as wide as the text, so a tip stays legible over the control it names.
        float width = shown + 12f;
        float left = label.Alignment == TextAnchor.MiddleRight ? rect.XMax - width + 6f : rect.X - 6f;
        SleekRender.drawBox(new Rect(left, rect.Y + 2f, width, rect.Height - 4f), "", "", TOOLTIP_PLATE, Color.White);
        SleekRender.drawLabel(rect, tip, "", Color.White);
        label.WordWrap = false;
        label.Alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>
    /// Where the counter stands: the bottom right corner, which no HUD box takes (the top right one is the held
    /// gun's rounds and mode).
    /// </summary>
    public static Rect counterRect => new(screenWidth - 100, screenHeight - 20, 100, 20);

    private static void drawCounter()
    {
        float dt = Time.DeltaTime;
        fpsTimeLeft -= dt;
        // A zero-length frame has no rate; counting it as 0 keeps the average finite.
        fpsSum += dt > 0f ? Time.TimeScale / dt : 0f;
        fpsFrames++;
        if (fpsTimeLeft < 0f)
        {
            fps = (int)(fpsSum / fpsFrames);
            fpsTimeLeft = FPS_PERIOD;
            fpsSum = 0f;
            fpsFrames = 0;
        }
        SleekRender.drawLabel(counterRect, "FPS: " + fps, "", Color.Green);
    }

    internal static void resetStatics()
    {
        fps = 0;
        fpsSum = 0f;
        fpsFrames = 0;
        fpsTimeLeft = FPS_PERIOD;
    }
}
