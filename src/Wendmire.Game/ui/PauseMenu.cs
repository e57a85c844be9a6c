/*
 * Slides a pause window over the game, hides the HUD while it is up, and leads to the sub-windows,
 * to disconnecting or to suicide. build must run first, since open returns at once without a
 * container. open stamps openTime, and both the click handlers and showCountdown measure their
 * waits from it. A sub-window pushes the pause buttons away through slideAside, and closeAll
 * brings them back. Suicide takes two steps: its button only reveals Cancel and Continue, and
 * Continue does the reset.
 */
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The in-game pause window: the controls, graphics and settings windows, leaving, and suicide. In PvP with others
/// online, leaving and suicide wait a little after the window opens, with a countdown on their buttons.
/// </summary>
public static class PauseMenu
{
    /// <summary>
    /// Both are in seconds, as they are compared with a difference of two RealtimeSinceStartup
    /// readings.
    /// </summary>
    public const int DISCONNECT_WAIT = 10, SUICIDE_WAIT = 5;

    public static SleekFrame? container;
    public static bool isOpen;
    public static float openTime;
    /// <summary>
    /// Lent by reference to HUDGame.showCountdown, so their values outlast the frame; they start at
    /// a number that no countdown of 5 or 10 seconds reaches.
    /// </summary>
    private static int disconnectShown = int.MinValue, suicideShown = int.MinValue;
    public static SleekButton? controlsButton, graphicsButton, settingsButton, disconnectButton, suicideButton, cancelButton, continueButton;

    private static readonly SleekCoord BELOW = new(0, 0, 0, 1), ASIDE = new(0, 0, -1, 0), FULL = new(0, 0, 1, 1);

    public static void build(SleekElement parent, bool hardcore)
    {
        container = new SleekFrame { size = FULL, position = BELOW, visible = false };
        parent.addChild(container);
        controlsButton = row(-120, 400, LocalizedText.get(TextKey.controlsButton), "Textures/Icons/keys", onClickedControls);
        graphicsButton = row(-70, 400, LocalizedText.get(TextKey.graphicsButton), "Textures/Icons/graphics", onClickedGraphics);
        settingsButton = row(-20, 400, LocalizedText.get(TextKey.settingsButton), "Textures/Icons/settings", onClickedSettings);
        disconnectButton = row(30, 400, LocalizedText.get(TextKey.disconnectButton), "Textures/Icons/back", onClickedDisconnect);
        // In hardcore these three buttons are not made, which is why confirming tests each for
        // null. Cancel and Continue share the suicide button's row: 195 wide from -200 and from 5,
        // they fill its 400 with a gap of 10.
        if (!hardcore)
        {
            suicideButton = row(80, 400, LocalizedText.get(TextKey.suicideButton), "Textures/Icons/refresh", onClickedSuicide);
            cancelButton = row(80, 195, LocalizedText.get(TextKey.cancelButton), "Textures/Icons/quit", onClickedCancel);
            continueButton = MenuKit.button(container, new SleekCoord(5, 80, 0.5f, 0.5f), 195, LocalizedText.get(TextKey.continueButton), "Textures/Icons/yes", onClickedContinue);
            cancelButton.visible = continueButton.visible = false;
        }
        ControlsMenu.build(container);
        GraphicsMenu.build(container);
        SettingsMenu.build(container);
        isOpen = false;
    }

    /// <summary>
    /// Offsets count from the middle of the container, so x -200 centres a button of width 400. The
    /// container must already be set.
    /// </summary>
    private static SleekButton row(int y, int width, string text, string icon, Action<SleekElement> click) =>
        MenuKit.button(container!, new SleekCoord(-200, y, 0.5f, 0.5f), width, text, icon, click);

    public static void open()
    {
        if (container is null) return;
        isOpen = true;
        HUDGame.slide(container, BELOW, SleekCoord.zero);
        container.visible = true;
        // Drops a confirmation left from the last time the window was up, as close does not undo
        // it.
        confirming(false);
        // Each opening restarts both waits, so reopening the window cannot shorten them.
        openTime = Wendmire.Engine.Time.RealtimeSinceStartup;
        if (HUDGame.container is not null) HUDGame.container.visible = false;
    }

    public static void close()
    {
        // Must come before the slide below: closeAll slides the container to the centre, which is
        // where the slide down starts.
        closeAll();
        isOpen = false;
        if (container is not null) HUDGame.slide(container, SleekCoord.zero, BELOW, true);
        if (HUDGame.container is not null) HUDGame.container.visible = true;
    }

    /// <summary>Hides the sub-windows and brings the pause buttons back from the left.</summary>
    public static void closeAll()
    {
        foreach (var sub in new[] { ControlsMenu.container, SettingsMenu.container, GraphicsMenu.container })
            if (sub is not null) sub.visible = false;
        ControllerManager.setEditMode(false);
        if (container is not null) HUDGame.slide(container, ASIDE, SleekCoord.zero);
    }

    public static void slideAside()
    {
        if (container is not null) HUDGame.slide(container, SleekCoord.zero, ASIDE);
    }

    public static void onClickedControls(SleekElement _)
    {
        slideAside();
        ControlsMenu.open();
    }

    public static void onClickedGraphics(SleekElement _)
    {
        slideAside();
        GraphicsMenu.open();
    }

    public static void onClickedSettings(SleekElement _)
    {
        slideAside();
        SettingsMenu.open();
    }

    private static float elapsed => Wendmire.Engine.Time.RealtimeSinceStartup - openTime;

    /// <summary>A wait is over after its length, when the player is alone, or in a PvE session.</summary>
    public static bool waitOver(int length, float since) => since > length || !HUDGame.waitApplies;

    public static void onClickedDisconnect(SleekElement _)
    {
        // A click during the wait is dropped without a message. The comparison is strict: at
        // exactly 10 seconds the click still does nothing, at 10.1 it passes.
        if (!waitOver(DISCONNECT_WAIT, elapsed)) return;
        close();
        RoomControl.disconnect();
    }

    public static void onClickedSuicide(SleekElement _)
    {
        if (waitOver(SUICIDE_WAIT, elapsed)) confirming(true);
    }

    /// <summary>
    /// openTime is left alone, so going back here starts no new wait.
    /// </summary>
    public static void onClickedCancel(SleekElement _) => confirming(false);

    /// <summary>
    /// Tests no wait itself: Continue is shown only by confirming(true), which onClickedSuicide
    /// calls once its wait is over.
    /// </summary>
    public static void onClickedContinue(SleekElement _)
    {
        close();
        SpawnPlayers.reset();
    }

    private static void confirming(bool on)
    {
        if (suicideButton is not null) suicideButton.visible = !on;
        if (cancelButton is not null) cancelButton.visible = on;
        if (continueButton is not null) continueButton.visible = on;
    }

    /// <summary>The countdown captions, refreshed each frame while the window is open.</summary>
    public static void showCountdown(float now)
    {
        // now must come from the same clock as openTime, or the captions would disagree with the
        // click tests.
        float t = now - openTime;
        bool waits = HUDGame.waitApplies;
        HUDGame.showCountdown(disconnectButton, ref disconnectShown, LocalizedText.get(TextKey.disconnectButton), DISCONNECT_WAIT, t, waits);
        HUDGame.showCountdown(suicideButton, ref suicideShown, LocalizedText.get(TextKey.suicideButton), SUICIDE_WAIT, t, waits);
    }

    internal static void resetStatics()
    {
        container = null;
        isOpen = false;
        openTime = 0f;
        disconnectShown = suicideShown = int.MinValue;
        controlsButton = graphicsButton = settingsButton = disconnectButton = suicideButton = cancelButton = continueButton = null;
    }
}
