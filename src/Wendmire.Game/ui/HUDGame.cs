using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The in-game heads-up display. All of its state is static, so the game reaches it without a reference. Until
/// the widget kit draws it, the message box and hint are kept as text (and logged) for whoever shows them.
/// </summary>
public partial class HUDGame : Behaviour
{
    private const string LOG = "HUD";

    private static HUDGame? live;

    /// <summary>The player's night-vision switch.</summary>
    public static bool nvg;

    /// <summary>Real time of the last hit; the hit indicator is drawn from it.</summary>
    public static float lastHitmarker;

    /// <summary>Real time of the last damage flash.</summary>
    public static float lastFlash;

    /// <summary>A painkiller acts; the arms stop trembling at low health.</summary>
    public static bool painkilled;

    /// <summary>Painkiller time left.</summary>
    public static float pain;

    /// <summary>Drug-effect time left.</summary>
    public static float drug;

    /// <summary>The binoculars overlay is drawn.</summary>
    public static bool binoculars;

    /// <summary>An edit target (storage, note) is open.</summary>
    public static bool interacting;

    /// <summary>The message box's text and icon, while it shows.</summary>
    public static string messageText = "", messageIcon = "";

    /// <summary>The interaction hint and its icon as the probe last set them.</summary>
    public static string hintText = "", hintIcon = "";

    /// <summary>True while a HUD exists in the scene.</summary>
    public static bool built => live is not null && !live.IsDestroyed;

    protected override void Awake() => live = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(live, this)) live = null;
    }

    /// <summary>Shows a message and icon in the message box; nothing while the HUD is not built.</summary>
    public static void openError(string text, string icon)
    {
        if (!built) return;
        messageText = text;
        messageIcon = icon;
        Log.Info(LOG, text);
    }

    public static void closeError()
    {
        messageText = "";
        messageIcon = "";
    }

    /// <summary>Shows an achievement once per device: the first time, it is stored and announced.</summary>
    public static void setAchievement(string name, string icon)
    {
        string key = name.Replace(' ', '_') + "_achievement";
        if (Preferences.HasKey(key) || !built) return;
        Preferences.SetInt(key, 1);
        openError(name, icon);
    }

    public static void setHint(string text, GameObject? target, Color color, Color textColor, string icon)
    {
        _ = (target, color, textColor);
        hintText = text;
        hintIcon = icon;
    }

    internal static void resetStatics()
    {
        live = null;
        messageText = messageIcon = hintText = hintIcon = "";
        resetChat();
    }

    // Redraw hooks for the vitals and conditions; the widgets that show them come with the HUD layout.
    public static void updateHealth() { }
    public static void updateFood() { }
    public static void updateWater() { }
    public static void updateSickness() { }
    public static void updateStamina() { }
    public static void updateBleeding() { }
    public static void updateBones() { }
    public static void updateDead() { }
}
