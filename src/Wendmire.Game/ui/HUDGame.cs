/*
 * Holds the HUD's widget references and shared state, and builds and updates the tree they belong
 * to. Awake records the live HUD and calls build, which makes the layout for the chosen mode, then
 * the in-game windows, and fills in the vitals. After that the update hooks copy values from the
 * player's life into static fields and push them into whichever widgets exist. Messages and the
 * death panel move by slide, and the per-frame rules read the same fields to time and hide things.
 * Some widgets are null in some layouts, so the hooks check before writing.
 */
using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The in-game heads-up display. All of its state is static, so the game reaches it without a reference: the
/// vitals (two layouts, by the "NewUI" game setting), the death panel, the message box, the hint, the chat display,
/// the centre marks and the damage flash, and the in-game windows it opens and closes with their keys.
/// </summary>
public partial class HUDGame : Behaviour
{
    private const string LOG = "HUD";
    public const int HARDCORE = 2;
    public const float SLIDE = 4f;
    public const int MAX_CHARACTERS = 75;
    public const float MARK_TIME = 0.5f, FLASH_TIME = 0.5f;

    /// <summary>The side of each crosshair arm's square, in GUI pixels.</summary>
    public const int CROSS_ARM = 14;

    /// <summary>The side of the aiming dot of empty hands, in GUI pixels (at 4 it read as one stray pixel).</summary>
    public const int DOT_SIZE = 8;

    /// <summary>
    /// Seconds counted down on the bed button's caption. A click is judged by Life.refusesBed
    /// instead, so the two waits have to agree.
    /// </summary>
    public const int BED_WAIT = 20;
    public const string ERROR_ICON = "Textures/Icons/error";

    private static HUDGame? live;

    // ---- widgets ---------------------------------------------------------------------------------------------------
    public static SleekOverlay? window;
    public static SleekImage? flash;
    /// <summary>
    /// Parent of what slides off the screen on death. The death panel, message box, hint and pause
    /// menu hang from window instead, so they stay.
    /// </summary>
    public static SleekFrame? container;
    /// <summary>
    /// The compact layout puts all five vitals in healthBox and assigns no food, water, sickness or
    /// stamina box.
    /// </summary>
    public static SleekBox? healthBox, foodBox, waterBox, sicknessBox, staminaBox, bleedingBox, bonesBox;
    public static SleekImage? healthBar, foodBar, waterBar, sicknessBar, staminaBar;
    /// <summary>
    /// Not made in hardcore mode, where the bars carry no figures.
    /// </summary>
    public static SleekLabel? healthLabel, foodLabel, waterLabel, sicknessLabel, staminaLabel;
    public static SleekImage? healthIcon, foodIcon, waterIcon, sicknessIcon, staminaIcon, bleedingIcon, bonesIcon;
    public static SleekBox? respawnInfo;
    public static SleekButton? bedButton, respawnButton;
    public static SleekBox? errorBox, hintBox;
    public static SleekImage? iconError, hintIcon;
    public static SleekImage? voice, dot, crosshairDown, crosshairLeft, crosshairRight, hitmarker, structmarker;

    // ---- state other parts of the game read and write -------------------------------------------------------------
    public static bool binoculars;
    /// <summary>The held gun shows the centre dot rather than the spread crosshair.</summary>
    public static bool cursor = true;
    public static bool crosshair;
    /// <summary>The held gun holds the input (attachment view).</summary>
    public static bool locked;
    /// <summary>An object's window (crate, note) is open through the inventory.</summary>
    public static bool interacting;
    /// <summary>
    /// Seconds left of each effect. frame counts them down and derives painkilled and drugged from
    /// them, so set these and not the flags.
    /// </summary>
    public static float pain, drug;
    public static bool painkilled, drugged;
    public static bool nvg = true;
    /// <summary>Real time of the last death-panel update; the bed's wait counts from it.</summary>
    public static float timer;
    public static float lastFlash = float.MinValue;
    public static float lastHitmarker = float.MinValue, lastStructmarker = float.MinValue;
    /// <summary>Real time the message box opened; the largest float while it is closed.</summary>
    public static float lastError = float.MaxValue;
    public static string hint = "";
    public static GameObject? hintTarget;
    public static Color hintColor = Color.White;
    public static string hintIconPath = "";

    /// <summary>The message box's text and icon while it shows; empty when closed.</summary>
    public static string messageText = "", messageIcon = "";

    /// <summary>The vitals as last shown, read from the local player's life by the update hooks.</summary>
    public static int health = Life.MAX, food = Life.MAX, water = Life.MAX, sickness = Life.MAX, stamina = Life.MAX;
    public static bool bleeding, bones, dead;
    public static string deathText = "";

    /// <summary>The layout and mode the tree was built for.</summary>
    public static bool compact, hardcore;

    public static string hintText => hint;
    public static string hintIconShown => hintIconPath;

    /// <summary>True while a HUD exists in the scene.</summary>
    public static bool built => live is not null && !live.IsDestroyed;

    /// <summary>
    /// The one clock for timer, lastError and the t passed to frame. Stamps such as lastFlash and
    /// lastHitmarker must come from it too, since frame subtracts them from t.
    /// </summary>
    private static float now => Time.RealtimeSinceStartup;

    protected override void Awake()
    {
        live = this;
        build(GameSettings.newUI, ServerConfig.mode == HARDCORE);
        // The map's light follows the clock from the HUD's first frame, not from the day cycle's next step.
        if (Sun.tool is { IsDestroyed: false } sun) sun.cycle();
    }

    protected override void Start() => updateChat();

    protected override void OnDestroy()
    {
        // A new HUD may have woken before the old one is destroyed. The old one must then leave
        // live and the cursor alone, or built would turn false and the cursor would be released
        // under the new HUD.
        if (!ReferenceEquals(live, this)) return;
        live = null;
        Input.CursorLocked = false;
        Input.CursorVisible = true;
    }

    /// <summary>
    /// Static fields outlive the component, so this puts the HUD's state back to its starting
    /// values. A new static field needs a line here too, with the same value as its initialiser.
    /// </summary>
    internal static void resetStatics()
    {
        live = null;
        clearTree();
        binoculars = crosshair = locked = interacting = false;
        cursor = true;
        pain = drug = 0f;
        painkilled = drugged = false;
        nvg = true;
        timer = 0f;
        lastFlash = lastHitmarker = lastStructmarker = float.MinValue;
        lastError = float.MaxValue;
        hint = hintIconPath = messageText = messageIcon = deathText = "";
        hintTarget = null;
        hintColor = Color.White;
        health = food = water = sickness = stamina = Life.MAX;
        bleeding = bones = dead = false;
        compact = hardcore = false;
        bedShown = int.MinValue;
        resetChat();
    }

    /// <summary>
    /// Only drops the references and touches no element. Afterwards the update hooks find null and
    /// just store their values.
    /// </summary>
    private static void clearTree()
    {
        window = null;
        flash = null;
        container = null;
        healthBox = foodBox = waterBox = sicknessBox = staminaBox = bleedingBox = bonesBox = null;
        healthBar = foodBar = waterBar = sicknessBar = staminaBar = null;
        healthLabel = foodLabel = waterLabel = sicknessLabel = staminaLabel = null;
        healthIcon = foodIcon = waterIcon = sicknessIcon = staminaIcon = bleedingIcon = bonesIcon = null;
        respawnInfo = errorBox = hintBox = null;
        bedButton = respawnButton = null;
        iconError = hintIcon = null;
        voice = dot = crosshairDown = crosshairLeft = crosshairRight = hitmarker = structmarker = null;
    }

    // ---- construction ----------------------------------------------------------------------------------------------

    private static readonly (string name, Color tint, string icon)[] VITALS =
    [
        ("health", Colour(160, 40, 40), "Textures/Icons/health"),
        ("food", Colour(150, 100, 15), "Textures/Icons/food"),
        ("water", Colour(40, 130, 170), "Textures/Icons/water"),
        ("sickness", Colour(40, 100, 50), "Textures/Icons/virus"),
        ("stamina", Colour(230, 180, 35), "Textures/Icons/stamina"),
    ];

    /// <summary>
    /// Takes channels of 0 to 255 and gives an opaque colour in 0 to 1, so 40 becomes about 0.157.
    /// </summary>
    private static Color Colour(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>
    /// Lays the child out before attaching it and returns it with its own type, so one call can
    /// create, place and store a widget.
    /// </summary>
    private static T add<T>(SleekElement parent, T child, SleekCoord position, SleekCoord size, bool visible = true) where T : SleekElement
    {
        child.position = position;
        child.size = size;
        child.visible = visible;
        parent.addChild(child);
        return child;
    }

    private static SleekImage image(SleekElement parent, SleekCoord position, SleekCoord size, string? path, bool visible = true)
    {
        var i = add(parent, new SleekImage(), position, size, visible);
        i.setImage(path);
        return i;
    }

    /// <summary>Builds the whole tree for the given layout and mode, then the in-game windows.</summary>
    public static void build(bool newUI, bool isHardcore)
    {
        compact = newUI;
        hardcore = isHardcore;
        // A rebuild starts with no gun view, binoculars or object window active, whatever the
        // previous tree was showing.
        binoculars = crosshair = locked = interacting = false;
        cursor = true;
        lastFlash = float.MinValue;
        // Must come before buildChat, which fills these arrays. In hardcore they then stay empty
        // and updateChat finds nothing to draw.
        resetChat();

        window = new SleekOverlay();
        flash = image(window, new SleekCoord(0, 0, 0, 0), MenuKitFull, "Textures/Sleek/Pixel", false);
        container = add(window, new SleekFrame(), new SleekCoord(0, 0, 0, 0), MenuKitFull);

        // All three arrays follow the order of VITALS, health to stamina, and the assignments
        // after the layouts rely on it. Reordering one alone would put values on the wrong bars.
        var bars = new SleekImage[5];
        var labels = new SleekLabel?[5];
        var icons = new SleekImage[5];
        if (compact)
        {
            // Five rows 24 pixels apart share one box: the last bar starts at 10 + 24 * 4 = 106
            // and, 8 high, ends at 114, inside the 126.
            healthBox = add(container, new SleekBox(), new SleekCoord(25, -150, 0, 1), new SleekCoord(300, 126));
            bleedingBox = add(container, new SleekBox(), new SleekCoord(25, -200, 0, 1), new SleekCoord(40, 40));
            bonesBox = add(container, new SleekBox(), new SleekCoord(75, -200, 0, 1), new SleekCoord(40, 40));
            for (int k = 0; k < 5; k++)
            {
                // The size is provisional; showVital replaces it with pixels from barFor once
                // there is a life to read.
                bars[k] = image(healthBox, new SleekCoord(25, 10 + 24 * k), new SleekCoord(-60, -1, 0.01f, 0.01f), "Textures/Sleek/pixel");
                bars[k].color = VITALS[k].tint;
            }
            if (!hardcore)
                for (int k = 0; k < 5; k++)
                    labels[k] = add(healthBox, new SleekLabel(), new SleekCoord(125, 5 + 24 * k), new SleekCoord(60, 20));
            for (int k = 0; k < 5; k++) icons[k] = image(healthBox, new SleekCoord(4, 5 + 24 * k), new SleekCoord(16, 16), VITALS[k].icon);
        }
        else
        {
            var boxes = new SleekBox[5];
            // Boxes 150 wide with gaps of 10 run from -395 to 245 + 150 = 395, so the row is
            // centred on the screen.
            for (int k = 0; k < 5; k++) boxes[k] = add(container, new SleekBox(), new SleekCoord(-395 + 160 * k, -100, 0.5f, 1), new SleekCoord(150, 40));
            (healthBox, foodBox, waterBox, sicknessBox, staminaBox) = (boxes[0], boxes[1], boxes[2], boxes[3], boxes[4]);
            bleedingBox = add(container, new SleekBox(), new SleekCoord(-395, -150, 0.5f, 1), new SleekCoord(40, 40));
            bonesBox = add(container, new SleekBox(), new SleekCoord(-345, -150, 0.5f, 1), new SleekCoord(40, 40));
            for (int k = 0; k < 5; k++)
            {
                // Inside a 150 by 40 box this comes to 90 by 20, and the height is the one barFor
                // returns for this layout.
                bars[k] = image(boxes[k], new SleekCoord(50, 10), new SleekCoord(-60, -20, 1, 1), "Textures/Sleek/pixel");
                bars[k].color = VITALS[k].tint;
            }
            if (!hardcore)
                for (int k = 0; k < 5; k++)
                    labels[k] = add(boxes[k], new SleekLabel(), new SleekCoord(50, 10), new SleekCoord(-60, -20, 1, 1));
            for (int k = 0; k < 5; k++) icons[k] = image(boxes[k], new SleekCoord(4, 4), new SleekCoord(32, 32), VITALS[k].icon);
        }
        (healthBar, foodBar, waterBar, sicknessBar, staminaBar) = (bars[0], bars[1], bars[2], bars[3], bars[4]);
        (healthLabel, foodLabel, waterLabel, sicknessLabel, staminaLabel) = (labels[0], labels[1], labels[2], labels[3], labels[4]);
        (healthIcon, foodIcon, waterIcon, sicknessIcon, staminaIcon) = (icons[0], icons[1], icons[2], icons[3], icons[4]);
        bleedingIcon = image(bleedingBox, new SleekCoord(4, 4), new SleekCoord(32, 32), "Textures/Icons/bleeding");
        bonesIcon = image(bonesBox, new SleekCoord(4, 4), new SleekCoord(32, 32), "Textures/Icons/bones");
        bleedingBox.visible = bleeding;
        bonesBox.visible = bones;

        // A scaleX of -1 parks the panel one parent width to the left. updateDead reads scaleX to
        // tell whether it is shown, so it must not start at 0.
        respawnInfo = add(window, new SleekBox { text = "Info" }, new SleekCoord(10, -45, -1, 0), new SleekCoord(-20, 40, 1, 0));
        // Both buttons start 10 pixels below the bottom edge, out of sight until updateDead slides
        // them up.
        bedButton = add(window, new SleekButton { text = LocalizedText.get(TextKey.homeButton) }, new SleekCoord(-205, 10, 0.5f, 1), new SleekCoord(200, 40));
        bedButton.onClicked.add(usedBed);
        respawnButton = add(window, new SleekButton { text = LocalizedText.respawnButton }, new SleekCoord(5, 10, 0.5f, 1), new SleekCoord(200, 40));
        respawnButton.onClicked.add(usedRespawn);
        if (!hardcore)
        {
            // Starts above the top edge: 40 high at -50, it ends at -10. Hardcore makes no such
            // box, so messages and achievements have nothing to show in.
            errorBox = add(window, new SleekBox(), new SleekCoord(-200, -50, 0.5f, 0), new SleekCoord(310, 40));
            iconError = image(errorBox, new SleekCoord(4, 4), new SleekCoord(32, 32), null);
        }
        hintBox = add(window, new SleekBox(), new SleekCoord(-155, -200, 0.5f, 1), new SleekCoord(310, 40), false);
        hintIcon = image(hintBox, new SleekCoord(4, 4), new SleekCoord(32, 32), null);

        if (!hardcore) buildChat(container);

        voice = image(container, new SleekCoord(14, 314, 0, 0), new SleekCoord(32, 32), "Textures/Icons/voice", false);
        // Half the size is taken off both ways to centre the dot; with 8 the corner lies at -4,
        // -4.
        dot = image(container, new SleekCoord(-DOT_SIZE / 2, -DOT_SIZE / 2, 0.5f, 0.5f), new SleekCoord(DOT_SIZE, DOT_SIZE), "Textures/Sleek/dot");
        // Arms of CROSS_ARM pixels: at 8 they shrank to a dot on a scaled-down screen.
        crosshairDown = image(container, new SleekCoord(-CROSS_ARM / 2, 0, 0.5f, 0.5f), new SleekCoord(CROSS_ARM, CROSS_ARM), "Textures/Sleek/crosshairDown");
        crosshairLeft = image(container, new SleekCoord(-CROSS_ARM, -CROSS_ARM / 2, 0.5f, 0.5f), new SleekCoord(CROSS_ARM, CROSS_ARM), "Textures/Sleek/crosshairLeft");
        crosshairRight = image(container, new SleekCoord(0, -CROSS_ARM / 2, 0.5f, 0.5f), new SleekCoord(CROSS_ARM, CROSS_ARM), "Textures/Sleek/crosshairRight");
        hitmarker = image(container, new SleekCoord(-16, -16, 0.5f, 0.5f), new SleekCoord(32, 32), "Textures/Sleek/hitmarker", false);
        structmarker = image(container, new SleekCoord(-16, -16, 0.5f, 0.5f), new SleekCoord(32, 32), "Textures/Sleek/structmarker", false);

        HUDInventory.build(container);
        PauseMenu.build(window, hardcore);
        HUDEmotes.build(container);
        PlayersMenu.build(container, NetworkManager.isMaster);

        AudioListener.Volume = GameSettings.volume;
        updateChat();
        // Cleared before refreshVitals, because updateHealth bases the colour drain on painkilled.
        pain = drug = 0f;
        painkilled = false;
        refreshVitals();
    }

    /// <summary>
    /// SleekCoord takes two pixel offsets and then two fractions of the parent. As a size this one
    /// fills the parent; a position of (-205, 10, 0.5, 1) in a 1000 by 600 parent is (295, 610).
    /// </summary>
    private static readonly SleekCoord MenuKitFull = new(0, 0, 1f, 1f);

    private static void buildChat(SleekElement parent)
    {
        for (int k = NetworkChat.HISTORY - 1; k >= 0; k--)
        {
            // Entry 0 sits lowest at 210 and each later one 50 higher, so entry 2 is at 110. The
            // label stays hidden until updateChat finds text for it.
            var line = add(parent, new SleekLabel { alignment = TextAnchor.MiddleLeft }, new SleekCoord(90, 210 - 50 * k), new SleekCoord(600, 40), false);
            labelChat[k] = line;
            iconChat[k] = image(line, new SleekCoord(-36, -16, 0, 0.5f), new SleekCoord(32, 32), null);
            typeChat[k] = image(line, new SleekCoord(-76, -16, 0, 0.5f), new SleekCoord(32, 32), null);
        }
        var field = add(parent, new SleekField { alignment = TextAnchor.MiddleLeft }, new SleekCoord(90, -50, 0, 1), new SleekCoord(-100, 40, 1, 0));
        field.addChangedListener(usedChatBox);
        chatBox = field;
        typeChatBox = image(parent, new SleekCoord(14, -46, 0, 1), new SleekCoord(32, 32), null);
    }

    // ---- vitals ----------------------------------------------------------------------------------------------------

    private static Life? life => Player.life;

    /// <summary>A bar's pixel size and its label for a vital's value in the given layout.</summary>
    public static (int width, int height, string label) barFor(bool compactLayout, bool complement, int value)
    {
        // A value outside the range would otherwise index past the ends of PERCENTS.
        value = Math.Clamp(value, 0, Life.MAX);
        // Integer arithmetic rounds down: 55 gives 1485 / 10 = 148 pixels. complement has no
        // effect in this layout, so the label is the stored value.
        if (compactLayout) return (value * 27 / 10, 8, percent(value));
        // With complement the wide layout shows the distance to the maximum, so a stored 0 gives a
        // full bar. A shown 75 gives 675 / 10 = 67 pixels.
        int shown = complement ? Life.MAX - value : value;
        return (shown * 9 / 10, 20, percent(shown));
    }

    // Made once: the vitals change every few frames and their labels must not make garbage each time.
    private static readonly string[] PERCENTS = Enumerable.Range(0, Life.MAX + 1).Select(v => v.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    private static string percent(int v) => PERCENTS[v];

    private static void showVital(SleekImage? bar, SleekLabel? label, bool complement, int value)
    {
        var (w, h, text) = barFor(compact, complement, value);
        if (bar is not null) bar.size = new SleekCoord(w, h);
        if (label is not null) label.text = text;
    }

    /// <summary>The colour drain for a health value: none above 49 or under a painkiller, full at 0.</summary>
    public static float saturationFor(int healthValue, bool underPainkiller) =>
        healthValue > 49 || underPainkiller ? 0f : Math.Clamp(1f - healthValue / 50f, 0f, 1f);

    public static void updateHealth()
    {
        // With no life the last value stays, so the bar can still be redrawn when frame sees a
        // painkiller start or end.
        health = life?.health ?? health;
        showVital(healthBar, healthLabel, false, health);
        // Health 25 without a painkiller gives 1 - 25 / 50 = 0.5, and the same amount goes to all
        // three cameras.
        float s = saturationFor(health, painkilled);
        drain(Camera.Main, s);
        drain(Look.view, s);
        drain(Look.zoom, s);
    }

    private static void drain(Camera? camera, float s)
    {
        if (camera is { IsDestroyed: false }) camera.Effects.ColorGrading.Saturation = s;
    }

    public static void updateFood()
    {
        food = life?.food ?? food;
        // Food, water and sickness pass true for complement, health and stamina false, so in the
        // wide layout these three bars shrink as the stored value grows.
        showVital(foodBar, foodLabel, true, food);
    }

    public static void updateWater()
    {
        water = life?.water ?? water;
        showVital(waterBar, waterLabel, true, water);
    }

    public static void updateSickness()
    {
        sickness = life?.sickness ?? sickness;
        showVital(sicknessBar, sicknessLabel, true, sickness);
    }

    public static void updateStamina()
    {
        stamina = life?.stamina ?? stamina;
        showVital(staminaBar, staminaLabel, false, stamina);
    }

    public static void updateBleeding()
    {
        bleeding = life?.bleeding ?? bleeding;
        // Holds until the next frame, which sets it again and also hides the box while the
        // inventory is open.
        if (bleedingBox is not null) bleedingBox.visible = bleeding;
    }

    public static void updateBones()
    {
        bones = life?.bones ?? bones;
        if (bonesBox is not null) bonesBox.visible = bones;
    }

    private static void refreshVitals()
    {
        // Without a life the bars keep the size build gave them until an update hook runs.
        if (life is null) return;
        updateHealth();
        updateFood();
        updateWater();
        updateSickness();
        updateStamina();
        updateBleeding();
        updateBones();
    }

    /// <summary>The death panel slides in on death and out on respawn; repeats of either change nothing.</summary>
    public static void updateDead()
    {
        timer = now;
        if (life is { } l)
        {
            dead = l.dead;
            deathText = l.death;
        }
        if (respawnInfo is null || bedButton is null || respawnButton is null || container is null)
        {
            // With no complete tree there is nothing to slide, so only the flag is cleared.
            if (dead) HUDInventory.isOpen = false;
            return;
        }
        respawnInfo.text = deathText;
        // The panel's position is the record of being shown: 0 is on the screen, the built -1 is
        // off it. A call that finds dead and shown in agreement slides nothing.
        bool shown = respawnInfo.position.scaleX == 0f;
        if (dead == shown) return;
        if (dead)
        {
            slide(respawnInfo, new SleekCoord(10, -200, 1, 1), new SleekCoord(10, -200, 0, 1));
            slide(bedButton, new SleekCoord(-205, 10, 0.5f, 1), new SleekCoord(-205, -150, 0.5f, 1));
            slide(respawnButton, new SleekCoord(5, 10, 0.5f, 1), new SleekCoord(5, -150, 0.5f, 1));
            // Going from scaleY 0 to 1 moves the whole container down by the height of the window,
            // out of view.
            slide(container, new SleekCoord(0, 0, 0, 0), new SleekCoord(0, 0, 0, 1));
            if (HUDInventory.isOpen) HUDInventory.close();
        }
        else
        {
            slide(respawnInfo, new SleekCoord(10, -200, 0, 1), new SleekCoord(10, -200, -1, 1));
            slide(bedButton, new SleekCoord(-205, -150, 0.5f, 1), new SleekCoord(-205, 10, 0.5f, 1));
            slide(respawnButton, new SleekCoord(5, -150, 0.5f, 1), new SleekCoord(5, 10, 0.5f, 1));
            slide(container, new SleekCoord(0, 0, 0, 1), new SleekCoord(0, 0, 0, 0));
        }
    }

    /// <summary>Places an element and slides it to the target at the HUD's speed, keeping its size.</summary>
    public static void slide(SleekElement element, SleekCoord from, SleekCoord to, bool hide = false)
    {
        // lerp is given only a target, so the start has to be set first.
        element.position = from;
        element.lerp(to, element.size, SLIDE, hide);
    }

    // ---- message box, achievements, hint ---------------------------------------------------------------------------

    public static void openError(string text, string icon)
    {
        lastError = now;
        // Without a box only the time is stamped, and the stored text and icon keep their values.
        if (!built || errorBox is null) return;
        messageText = text;
        messageIcon = icon;
        errorBox.text = text;
        iconError?.setImage(icon);
        slide(errorBox, new SleekCoord(-155, -50, 0.5f, 0), new SleekCoord(-155, 10, 0.5f, 0));
        Log.Info(LOG, text);
    }

    public static void closeError()
    {
        // Stops frame from calling this again on the next frame and sliding the box out over and
        // over.
        lastError = float.MaxValue;
        messageText = messageIcon = "";
        if (errorBox is not null) slide(errorBox, new SleekCoord(-155, 10, 0.5f, 0), new SleekCoord(-155, -50, 0.5f, 0));
    }

    /// <summary>Shows an achievement once per preference store: the first time, it is stored and announced.</summary>
    public static void setAchievement(string name, string icon)
    {
        // A name of "Night Owl" gives the key Night_Owl_achievement.
        string key = name.Replace(' ', '_') + "_achievement";
        if (Preferences.HasKey(key)) return;
        lastError = now;
        // Returns before the key is stored, so an achievement earned with no box to show it can
        // still be announced by a later call.
        if (!built || errorBox is null) return;
        Preferences.SetInt(key, 1);
        openError(name, icon);
    }

    public static void setHint(string text, GameObject? target, Color color, Color textColor, string icon)
    {
        // A repeat with the same text and target ends here, so new colours or a new icon alone are
        // not taken up. To remove a hint, pass empty text: frame hides the box for it.
        if (text == hint && ReferenceEquals(target, hintTarget)) return;
        hint = text;
        hintTarget = target;
        hintColor = color;
        hintIconPath = icon;
        if (hintBox is null) return;
        hintBox.text = text;
        hintBox.color = color;
        hintBox.textColor = textColor;
        if (hintIcon is not null && hintIcon.path != icon) hintIcon.setImage(icon.Length > 0 ? icon : null);
    }

    // ---- respawn ---------------------------------------------------------------------------------------------------

    /// <summary>The wait before the bed may be used: only in PvP with others online, for 20 s after death.</summary>
    public static bool bedWaits(float sinceDeath) => Life.refusesBed(sinceDeath, NetworkUserList.users.Count, ServerConfig.pvp);

    public static void usedBed(SleekElement _) => usedBed();

    public static void usedBed()
    {
        // Checked at the click itself, because the caption only informs and does not disable the
        // button.
        if (bedWaits(now - timer)) return;
        respawn(true);
    }

    public static void usedRespawn(SleekElement _) => usedRespawn();

    public static void usedRespawn() => respawn(false);

    private static void respawn(bool bed)
    {
        // Stance, view and equipment are put back here before life is asked to respawn, so the
        // player starts standing, with pitch 0 and nothing equipped.
        Stance.change(Stance.STANDING);
        Look.pitch = 0f;
        Equipment.equipped = GridPoint.Invalid;
        Equipment.id = -1;
        Equipment.busy = false;
        Equipment.setup = true;
        Equipment.ticking = false;
        pain = drug = 0f;
        life?.respawn(bed);
        Player.spawned = now;
    }

    /// <summary>Offered to an on-screen interact control: the interact action goes down.</summary>
    public static void usedHint(SleekElement _) => InputButtons.pressButton(InputSettings.interact);

    public static void usedChatBox(SleekElement sender)
    {
        // Keeps the first 75 characters. If setText raises the change event again, the second pass
        // finds exactly 75 and stops.
        if (sender is SleekField f && f.text.Length > MAX_CHARACTERS) f.setText(f.text[..MAX_CHARACTERS]);
    }

    /// <summary>A caption followed by the seconds left of a wait, or alone once the wait is over.</summary>
    public static string countdown(string caption, int length, float elapsed, bool waits) =>
        waits && elapsed <= length ? caption + " " + (length - (int)MathF.Floor(elapsed)).ToString(CultureInfo.InvariantCulture) : caption;

    /// <summary>Writes a countdown caption only when its number changed, so a running frame builds no text.</summary>
    public static void showCountdown(SleekButton? button, ref int shown, string caption, int length, float elapsed, bool waits)
    {
        if (button is null) return;
        // In a 20 s wait, 3.7 s gives 17, exactly 20 gives 0, and anything later gives -1, meaning
        // the caption stands alone.
        int left = waits && elapsed <= length ? length - (int)MathF.Floor(elapsed) : -1;
        // An empty button is written even when the number matches, so one without text still gets
        // its caption.
        if (left == shown && button.text.Length > 0) return;
        shown = left;
        button.text = countdown(caption, length, elapsed, waits);
    }

    /// <summary>A wait applies only in PvP with someone else online.</summary>
    public static bool waitApplies => NetworkUserList.users.Count != 1 && ServerConfig.pvp;
}
