using Wendmire.Engine;
using Wendmire.Game.Morvane;

namespace Wendmire.Game;

/// <summary>
/// The cover over the screen while a joined room has no local avatar yet. One cover lives through every scene
/// load, on the object named "loadingScreen"; a second one made by a later menu scene removes itself.
/// </summary>
public partial class LoadingScreen : Behaviour
{
    public const string OBJECT_NAME = "loadingScreen";

    private static bool shown;

    /// <summary>The cover is shown; setting it shows or hides the cover at once.</summary>
    public static bool loading
    {
        get => shown;
        set
        {
            shown = value;
            LoadingScreenUI.Instance?.SetCanvasState(value, true);
        }
    }

    protected override void Awake()
    {
        // A menu scene built again brings a cover of its own; the one that is already there stays.
        if (FindObjectsOfType<LoadingScreen>().Any(other => other != this && !other.GameObject.IsPendingDestroy))
        {
            Destroy(GameObject);
            return;
        }
        GameObject.Name = OBJECT_NAME;
        DontDestroyOnLoad(GameObject);
    }

    protected override void FixedUpdate()
    {
        var client = NetworkManager.client;
        bool cover = client.InRoom && !EngineObject.IsAlive(Player.model) && !(client.IsMasterClient && ServerConfig.dedicated);
        if (cover) Input.CursorVisible = false;
        loading = cover;
    }

    internal static void resetStatics() => shown = false;
}

/// <summary>What the cover looks like: a full-screen image, grey while loading, that takes every pointer.</summary>
public partial class LoadingScreenUI : Singleton<LoadingScreenUI>
{
    public static readonly Color GREY = new(0.5f, 0.5f, 0.5f);
    public static readonly Color LIGHT = new(0.95f, 0.95f, 0.95f);

    public float alpha { get; private set; }
    public bool interactable { get; private set; }
    public bool blocksRaycasts { get; private set; }
    public Color color { get; private set; } = LIGHT;

    protected override void Awake() => SetCanvasState(false, false);

    public void SetCanvasState(bool shown, bool grey)
    {
        alpha = shown ? 1f : 0f;
        interactable = shown;
        blocksRaycasts = shown;
        color = grey ? GREY : LIGHT;
    }

    protected override void OnGUI()
    {
        if (alpha <= 0f) return;
        Gui.Depth = -1000;
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        Gui.DrawRect(screen, color.WithAlpha(alpha));
        Gui.Label(new Rect(screen.Width / 2 - 100, screen.Height / 2 - 20, 200, 40), new GuiContent(Data.LocalizedText.connectingInfo));
    }
}

/// <summary>Keeps its object through scene loads.</summary>
public partial class DontDestroyOnLoad : Behaviour
{
    protected override void Start() => EngineObject.DontDestroyOnLoad(GameObject);
}
