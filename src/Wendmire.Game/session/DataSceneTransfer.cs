using Wendmire.Engine;

namespace Wendmire.Game.Morvane;

/// <summary>
/// The display set-up, once per run: the touch-control flag, the frame rate and the screen's scale factor. A
/// desktop window keeps the size it was opened with, so the factor serves as the GUI scale instead of shrinking
/// the resolution.
/// </summary>
public partial class DataSceneTransfer : Behaviour
{
    private const string LOG = "Display";

    /// <summary>Set by the first run of the display set-up.</summary>
    public static bool started;

    /// <summary>The app was started with the on-screen controls (a desktop has keys and a mouse otherwise).</summary>
    public static bool touchControls;

    /// <summary>How much larger the GUI is drawn on this screen; 1 on small screens.</summary>
    public static float guiScale = 1f;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start()
    {
        InputButtons.touchInput = touchControls;
        if (started) return;
        started = true;
        Application.TargetFrameRate = Screen.RefreshRate;
        int height = Screen.Height;
        Log.Info(LOG, $"Screen height {height}");
        guiScale = scaleFactor(height) ?? 1f;
    }

    /// <summary>
    /// The fewest lines of GUI a scaled screen keeps: the windows' tallest columns need them, and a 720-line
    /// screen at 1.35 would leave only 533.
    /// </summary>
    public const float MIN_SCALED_LINES = 600f;

    /// <summary>
    /// The scale factor for a screen height: 1.75 from 1500, 1.5 from 1000, up to 1.35 from 500 (less where that
    /// would leave fewer than <see cref="MIN_SCALED_LINES"/>, never below 1); none below.
    /// </summary>
    public static float? scaleFactor(int height) => height switch
    {
        >= 1500 => 1.75f,
        >= 1000 => 1.5f,
        >= 500 => Math.Clamp(height / MIN_SCALED_LINES, 1f, 1.35f),
        _ => null,
    };

    /// <summary>The resolution a phone would switch to: each side divided by the factor, truncated.</summary>
    public static (int width, int height) scaledResolution(int width, int height) =>
        scaleFactor(height) is { } f ? ((int)(width / f), (int)(height / f)) : (width, height);

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        started = false;
        touchControls = false;
        guiScale = 1f;
    }
}
