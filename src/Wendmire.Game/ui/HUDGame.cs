using System.Globalization;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The in-game heads-up display. All of its state is static, so the game reaches it without a reference. Until
/// the widget kit draws the full layout, it shows a crosshair, the hint, the vitals and the message box as plain
/// labels, and a respawn panel while the player is dead. It also captures the cursor for the look while in play:
/// Escape lets it go, a click takes it again.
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

    /// <summary>Real time the message box last opened; it closes itself <see cref="MESSAGE_TIME"/> seconds later.</summary>
    public static float messageShown;
    public const float MESSAGE_TIME = 4f;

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
        messageShown = Time.RealtimeSinceStartup;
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

    /// <summary>The hint's colour and the object it points at (the full HUD outlines it).</summary>
    public static Color hintColor = Color.White;
    public static GameObject? hintTarget;

    public static void setHint(string text, GameObject? target, Color color, Color textColor, string icon)
    {
        _ = textColor;
        hintText = text;
        hintIcon = icon;
        hintColor = color;
        hintTarget = target;
    }

    /// <summary>The vitals as the bars show them, refreshed by the update hooks from the local player's life.</summary>
    public static int health = Life.MAX, food = Life.MAX, water = Life.MAX, sickness = Life.MAX, stamina = Life.MAX;
    public static bool bleeding, bones, dead;

    /// <summary>The respawn panel's cause of death, and the real time the death was shown.</summary>
    public static string deathText = "";
    public static float deathShown;

    /// <summary>The player let the cursor go (Escape); the look and the keys rest until a click takes it again.</summary>
    public static bool released;

    internal static void resetStatics()
    {
        live = null;
        messageText = messageIcon = hintText = hintIcon = deathText = "";
        hintColor = Color.White;
        hintTarget = null;
        health = food = water = sickness = stamina = Life.MAX;
        bleeding = bones = dead = released = false;
        deathShown = messageShown = 0f;
        lastFlash = 0f;
        vitalsText = null;
        resetChat();
    }

    private static Life? life => Player.life;

    public static void updateHealth() => health = life?.health ?? health;
    public static void updateFood() => food = life?.food ?? food;
    public static void updateWater() => water = life?.water ?? water;
    public static void updateSickness() => sickness = life?.sickness ?? sickness;
    public static void updateStamina() => stamina = life?.stamina ?? stamina;
    public static void updateBleeding() => bleeding = life?.bleeding ?? bleeding;
    public static void updateBones() => bones = life?.bones ?? bones;

    public static void updateDead()
    {
        deathShown = Time.RealtimeSinceStartup;
        if (life is not { } l) return;
        dead = l.dead;
        deathText = l.death;
        if (dead) HUDInventory.isOpen = false;
    }

    /// <summary>The respawn panel's spawn-point button.</summary>
    public static void usedRespawn() => respawn(false);

    /// <summary>
    /// The respawn panel's bed button; refused while PvP is on, others are online and the death is less than
    /// 20 s old.
    /// </summary>
    public static void usedBed()
    {
        if (Life.refusesBed(Time.RealtimeSinceStartup - deathShown, NetworkUserList.users.Count, ServerConfig.pvp))
        {
            openError("Wait a moment before spawning at your bed.", Movement.ERROR_ICON);
            return;
        }
        respawn(true);
    }

    private static void respawn(bool bed)
    {
        Stance.change(Stance.STANDING);
        Look.pitch = 0f;
        pain = drug = 0f;
        painkilled = false;
        life?.respawn(bed);
        Player.spawned = Time.RealtimeSinceStartup;
    }

    protected override void Update()
    {
        if (messageText.Length > 0 && Time.RealtimeSinceStartup - messageShown > MESSAGE_TIME) closeError();
        // An edit ended (the player walked off or pressed the key): its window goes with it.
        if (interacting && Interact.edit is null)
        {
            interacting = false;
            HUDInventory.isOpen = false;
        }
        bool inPlay = Player.model is not null && !dead;
        if (InputButtons.getButtonDown((int)KeyCode.Escape)) released = !released;
        else if (released && inPlay && Input.GetMouseButtonDown(0)) released = false;
        bool capture = inPlay && !released && !HUDInventory.isOpen;
        Input.CursorLocked = capture;
        Input.CursorVisible = !capture;
        // The respawn panel is a window too (the dead neither walk nor look about), and typed chat is not movement.
        ControlsVisible.flag = !HUDInventory.isOpen && !released && !dead && !NetworkChat.chatting;
    }

    private static GuiStyle? centred;
    private static string? vitalsText;
    private static (int, int, int, int, int, bool, bool) vitalsShown;

    protected override void OnGUI()
    {
        if (!GraphicsOptions.hudVisible || Player.model is null) return;
        var size = Gui.ScreenSize;
        float cx = size.X / 2f, cy = size.Y / 2f;
        if (centred is null)
        {
            centred = Gui.Skin.Label.Clone();
            centred.Alignment = TextAnchor.MiddleCenter;
        }

        if (Time.RealtimeSinceStartup - lastFlash < 0.3f) Gui.DrawRect(new Rect(0, 0, size.X, size.Y), new Color(0.7f, 0f, 0f, 0.25f));
        if (!dead)
        {
            Gui.DrawRect(new Rect(cx - 8, cy - 1, 16, 2), Color.White);
            Gui.DrawRect(new Rect(cx - 1, cy - 8, 2, 16), Color.White);
        }
        if (hintText.Length > 0)
        {
            var previous = Gui.ContentColor;
            Gui.ContentColor = hintColor;
            Gui.Label(new Rect(cx - 200, cy + 24, 400, 28), new GuiContent(hintText), centred);
            Gui.ContentColor = previous;
        }

        var shown = (health, food, water, sickness, stamina, bleeding, bones);
        if (vitalsText is null || shown != vitalsShown)
        {
            // Written again only when a vital changed, not every frame.
            vitalsShown = shown;
            string conditions = (bleeding ? "  Bleeding" : "") + (bones ? "  Broken bones" : "");
            vitalsText = string.Create(CultureInfo.InvariantCulture,
                $"Health {health}   Food {food}   Water {water}   Immunity {sickness}   Stamina {stamina}{conditions}");
        }
        Gui.Box(new Rect(12, size.Y - 40, 560, 28), new GuiContent(vitalsText));
        if (messageText.Length > 0) Gui.Box(new Rect(size.X - 332, 12, 320, 28), new GuiContent(messageText));
        // What is in the hands, until the inventory window shows it.
        if (!dead && Equipment.id != -1) Gui.Box(new Rect(12, size.Y - 74, 300, 28), new GuiContent(Data.ItemNames.getName(Equipment.id)));

        if (!dead) return;
        Gui.Box(new Rect(cx - 180, cy - 70, 360, 140), new GuiContent(""));
        Gui.Label(new Rect(cx - 170, cy - 60, 340, 50), new GuiContent(deathText), centred);
        if (Gui.Button(new Rect(cx - 160, cy + 10, 150, 40), new GuiContent(Data.LocalizedText.respawnButton))) usedRespawn();
        if (Gui.Button(new Rect(cx + 10, cy + 10, 150, 40), new GuiContent("Bed"))) usedBed();
    }
}
