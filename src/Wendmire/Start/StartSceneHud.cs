/*
 * Draws the start scene's panel in immediate mode: Update keeps a running frame rate, and OnGUI
 * prints it and flips fog or spin when a button is pressed. The scene's builder fills in the
 * spinner and the click sound; without a spinner its button is not drawn, and without a click
 * source the buttons stay silent.
 */
using Wendmire.Engine;

namespace Wendmire.App.Start;

/// <summary>The start scene's GUI: the title, a frame-rate line, the controls and two buttons.</summary>
public sealed class StartSceneHud : Behaviour
{
    private readonly GuiStyle title = new("title") { FontSize = 40, Normal = { TextColor = Color.White } };
    private readonly GuiStyle line = new("line") { FontSize = 16, Normal = { TextColor = new Color(0.95f, 0.95f, 0.92f) } };
    private readonly GuiStyle small = new("small") { FontSize = 14, Normal = { TextColor = new Color(0.9f, 0.92f, 0.95f) }, WordWrap = true };
    private float smoothedFps = 60f;

    public Spinner? Spinner { get; set; }
    public AudioSource? ClickSource { get; set; }
    public AudioClip? Click { get; set; }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        // Moves 5% of the way to this frame's rate, so at 60 a single 0.02 s frame (50 fps) gives
        // 59.5. The guard keeps a zero delta from putting infinity into the average, which it
        // would never leave.
        if (dt > 1e-5f) smoothedFps = Mathf.Lerp(smoothedFps, 1f / dt, 0.05f);
    }

    protected override void OnGUI()
    {
        Gui.Box(new Rect(12, 12, 430, 196), "");
        Gui.Label(new Rect(24, 18, 400, 48), "Wendmire", title);
        Gui.Label(new Rect(26, 66, 400, 22), "Сцена запуска · 起始场景 · 18°C", line);
        Gui.Label(new Rect(26, 90, 400, 22), $"{smoothedFps:0} fps · frame {Time.FrameCount}", line);
        Gui.Label(new Rect(26, 114, 400, 40), "WASD / arrows move, hold the right mouse button to look, Q / E down / up, Shift faster.", small);

        if (Gui.Button(new Rect(26, 162, 130, 32), RenderSettings.Fog ? "Fog: on" : "Fog: off"))
        {
            RenderSettings.Fog = !RenderSettings.Fog;
            ClickSource?.PlayOneShot(Click);
        }
        if (Spinner is not null && Gui.Button(new Rect(166, 162, 130, 32), Spinner.Spinning ? "Spin: on" : "Spin: off"))
        {
            Spinner.Spinning = !Spinner.Spinning;
            ClickSource?.PlayOneShot(Click);
        }
    }
}
