/*
 * Builds the options page and runs it together with two of the windows behind it, the game
 * settings and the controls. OptionsMenu.build must come before any opening, since a window whose
 * container is null does not move or show. A button on the page closes the page and opens its
 * window; the back buttons of SettingsMenu and ControlsMenu return through OptionsMenu.backFrom,
 * which also serves a running game. Both windows leave the choice between sliding and plain
 * visibility to OptionsWindow. Click and slider handlers write to GameSettings, InputSettings or
 * Preferences, and the captions are then redrawn from those values.
 */
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>The options page: the controls, graphics, game settings and language windows, and back.</summary>
public static class OptionsMenu
{
    /// <summary>
    /// Null until build has run and again after resetStatics; open and close test it and do nothing
    /// in that state.
    /// </summary>
    public static SleekFrame? container;

    /// <summary>
    /// Creates the page first and then the four windows under the same parent, so a button never
    /// opens a window that has not been built. The buttons' actions run only on a click, which is
    /// why they may name windows built further down.
    /// </summary>
    public static void build(SleekElement parent)
    {
        container = MenuKit.window(parent, MenuKit.RIGHT, true);
        // The page closes before the window opens, so the two slide in the same step and do not
        // lie over each other.
        MenuKit.button(container, new SleekCoord(10, -70, 0f, 0.5f), 200, LocalizedText.get(TextKey.controlsButton), "Textures/Icons/keys", _ => { close(); ControlsMenu.open(); });
        MenuKit.button(container, new SleekCoord(10, -20, 0f, 0.5f), 200, LocalizedText.get(TextKey.graphicsButton), "Textures/Icons/graphics", _ => { close(); GraphicsMenu.open(); });
        MenuKit.button(container, new SleekCoord(10, 30, 0f, 0.5f), 200, LocalizedText.get(TextKey.settingsButton), "Textures/Icons/settings", _ => { close(); SettingsMenu.open(); });
        MenuKit.button(container, new SleekCoord(10, 80, 0f, 0.5f), 200, LocalizedText.get(TextKey.languageButton), "Textures/Icons/world", _ => { close(); LanguageMenu.open(); });
        MenuKit.back(container, _ => { close(); MainMenu.open(); });
        ControlsMenu.build(parent);
        SettingsMenu.build(parent);
        GraphicsMenu.build(parent);
        LanguageMenu.build(parent);
    }

    /// <summary>
    /// Puts the page at the right before the slide starts, so it enters from there wherever an
    /// earlier slide left it, and then turns the menu view to the options.
    /// </summary>
    public static void open()
    {
        if (container is null) return;
        container.position = MenuKit.RIGHT;
        container.lerp(MenuKit.LEFT, MenuKit.FULL, MenuKit.SPEED);
        MenuRegister.glideTo(MenuNames.VIEW_CONFIGURE);
    }

    /// <summary>
    /// The mirror of open: the page is set to its open place first and then slides out to the
    /// right. The view is left alone, because whatever opens next chooses it.
    /// </summary>
    public static void close()
    {
        if (container is null) return;
        container.position = MenuKit.LEFT;
        container.lerp(MenuKit.RIGHT, MenuKit.FULL, MenuKit.SPEED);
    }

    /// <summary>Back of a window of the options: the options page in the menu, the pause window's buttons in a game.</summary>
    public static void backFrom(SleekElement window, Action close)
    {
        // The window is not needed to go back, since the caller's close action already knows which
        // one to shut; the discard marks the parameter as deliberately unread.
        _ = window;
        // Closing comes first in both cases. For the controls window this is also what ends the
        // touch layout's edit mode, so a caller has to pass its full close method and not just
        // hide its frame.
        close();
        if (MenuKit.inMenuScene) open();
        else PauseMenu.closeAll();
    }

    /// <summary>
    /// Dropping the reference makes open and close do nothing until build runs again.
    /// </summary>
    internal static void resetStatics() => container = null;
}

/// <summary>
/// A window of the options: in the menu it slides along the strip; in a game (inside the pause window) it is
/// shown and hidden at once.
/// </summary>
internal static class OptionsWindow
{
    /// <summary>
    /// Takes the container from the calling window, so this class keeps no state; a null container,
    /// before build, is ignored.
    /// </summary>
    public static void open(SleekElement? container)
    {
        if (container is null) return;
        if (MenuKit.inMenuScene) MenuKit.slideIn(container);
        else container.visible = true;
    }

    /// <summary>
    /// Must take the same branch as the open before it: a window that was slid in has to be slid
    /// out, and one that was made visible has to be hidden.
    /// </summary>
    public static void close(SleekElement? container)
    {
        if (container is null) return;
        if (MenuKit.inMenuScene) MenuKit.slideOut(container, true);
        else container.visible = false;
    }
}

/// <summary>The game settings: volume, field of view and sensitivity sliders, and a column of toggles.</summary>
public static class SettingsMenu
{
    public static SleekFrame? container;
    public static SleekSlider? volumeSlider, fovSlider, sensitivitySlider;
    /// <summary>
    /// Filled through the out parameters of MenuKit.slider in build, and rewritten by show whenever
    /// a value changes.
    /// </summary>
    private static SleekLabel? volumeLabel, fovLabel, sensitivityLabel;
    public static SleekButton? fpsButton, metricButton, musicButton, interactButton, proneButton, crouchButton, goreButton, hudButton;

    /// <summary>Voice chat on or off; it starts off at every launch, so this is where a player turns it on.</summary>
    public static SleekButton? voiceButton;

    /// <summary>
    /// Sets container before anything else because toggle adds its buttons to it. The toggles are
    /// created with empty texts, so show has to run after the last of them.
    /// </summary>
    public static void build(SleekElement parent)
    {
        container = MenuKit.window(parent, MenuKit.RIGHT, false);
        volumeSlider = MenuKit.slider(container, at(-260), 20, GameSettings.volume, onVolume, out volumeLabel);
        fpsButton = toggle(-230, _ => { GameSettings.fps = !GameSettings.fps; GameSettings.save(); });
        metricButton = toggle(-180, _ => { GameSettings.metric = !GameSettings.metric; GameSettings.save(); });
        // The slider works from 0 to 1 and stands for 60 to 100 degrees: a stored 80 gives (80 -
        // 60) / 40 = 0.5. onFov holds the inverse, so the two formulas must change together.
        fovSlider = MenuKit.slider(container, at(-130), 20, (GameSettings.fov - 60f) / 40f, onFov, out fovLabel);
        // Maps a sensitivity of 1 to 10 onto the slider's 0 to 1, so 5.5 stands at 0.5;
        // onSensitivity turns it back.
        sensitivitySlider = MenuKit.slider(container, at(-100), 20, (InputSettings.mouseSensitivity - 1f) / 9f, onSensitivity, out sensitivityLabel);
        musicButton = toggle(-70, _ => onMusic());
        interactButton = toggle(-20, _ => onInteract());
        proneButton = toggle(30, _ => { InputSettings.proneToggle = !InputSettings.proneToggle; InputSettings.save(); });
        crouchButton = toggle(80, _ => { InputSettings.crouchToggle = !InputSettings.crouchToggle; InputSettings.save(); });
        goreButton = toggle(130, _ => { GameSettings.gore = !GameSettings.gore; GameSettings.save(); });
        hudButton = toggle(180, _ => { GameSettings.newUI = !GameSettings.newUI; GameSettings.save(); });
        // Beside the HUD toggle: the column is full down to the back button.
        voiceButton = MenuKit.button(container, new SleekCoord(220, 180, 0f, 0.5f), 200, "", null, _ =>
        {
            GameSettings.voice = !GameSettings.voice;
            GameSettings.save();
            show();
        });
        // The container is read at the time of the click, and close here is this class's own
        // method, so backFrom shuts this window.
        MenuKit.back(container, _ => OptionsMenu.backFrom(container, close));
        show();
        // Applies the stored field of view to the current camera at once; otherwise it would wait
        // for the player to move the slider.
        if (Camera.Main is { } cam) cam.FieldOfView = GameSettings.fov;
    }

    /// <summary>
    /// A place in the left column, given as a distance from the parent's middle: -260 lies above it
    /// and 180 below.
    /// </summary>
    private static SleekCoord at(int y) => new(10, y, 0f, 0.5f);

    /// <summary>
    /// Runs the given flip first and show second, so the captions read the value after the change.
    /// Flips passed in therefore need not call show themselves, but they must save.
    /// </summary>
    private static SleekButton toggle(int y, Action<SleekElement> flip) =>
        MenuKit.button(container!, at(y), 200, "", null, b => { flip(b); show(); });

    /// <summary>
    /// Picks text and hint from the same flag so they cannot disagree. A null button is skipped,
    /// which lets show run before build.
    /// </summary>
    private static void caption(SleekButton? b, bool on, TextKey whenOn, TextKey whenOff, TextKey tipOn, TextKey tipOff)
    {
        if (b is null) return;
        b.text = LocalizedText.get(on ? whenOn : whenOff);
        b.tooltip = LocalizedText.get(on ? tipOn : tipOff);
    }

    /// <summary>
    /// Read from the store on each call, not cached. A missing key counts as 1, so the screen mode
    /// is the default; a stored value other than 1 means the button mode.
    /// </summary>
    public static bool interactScreen => Preferences.GetInt(ControllerManager.INTERACT_MODE_KEY, 1) == 1;

    /// <summary>Every caption and label from the current values.</summary>
    public static void show()
    {
        caption(fpsButton, GameSettings.fps, TextKey.fpsEnabled, TextKey.fpsDisabled, TextKey.fpsEnabledHint, TextKey.fpsDisabledHint);
        caption(metricButton, GameSettings.metric, TextKey.unitsMetric, TextKey.unitsImperial, TextKey.unitsMetricHint, TextKey.unitsImperialHint);
        caption(musicButton, GameSettings.music, TextKey.musicEnabled, TextKey.musicDisabled, TextKey.musicEnabledHint, TextKey.musicDisabledHint);
        caption(interactButton, interactScreen, TextKey.interactScreen, TextKey.interactButton, TextKey.interactScreenHint, TextKey.interactButtonHint);
        caption(proneButton, InputSettings.proneToggle, TextKey.proneToggle, TextKey.proneHold, TextKey.proneToggleHint, TextKey.proneHoldHint);
        caption(crouchButton, InputSettings.crouchToggle, TextKey.crouchToggle, TextKey.crouchHold, TextKey.crouchToggleHint, TextKey.crouchHoldHint);
        caption(goreButton, GameSettings.gore, TextKey.goreBloody, TextKey.gorePeaceful, TextKey.goreBloodyHint, TextKey.gorePeacefulHint);
        caption(voiceButton, GameSettings.voice, TextKey.voiceEnabled, TextKey.voiceDisabled, TextKey.microphoneEnabledHint, TextKey.microphoneDisabledHint);
        // The HUD toggle has no separate hint, so one text serves as both caption and tooltip.
        if (hudButton is not null) hudButton.text = hudButton.tooltip = LocalizedText.get(GameSettings.newUI ? TextKey.hudNew : TextKey.hudClassic);
        // The casts in these labels cut off the fraction and do not round: a volume of 0.757 shows
        // 75%, and a sensitivity of 5.5 shows 5.
        if (volumeLabel is not null) volumeLabel.text = LocalizedText.get(TextKey.volumeLabel) + ": " + (int)(GameSettings.volume * 100f) + "%";
        if (fovLabel is not null) fovLabel.text = LocalizedText.get(TextKey.fieldOfViewLabel) + ": " + (int)GameSettings.fov + "°";
        if (sensitivityLabel is not null) sensitivityLabel.text = LocalizedText.get(TextKey.mouseSensitivityLabel) + ": " + (int)InputSettings.mouseSensitivity;
    }

    /// <summary>
    /// The sender must be a slider, or the cast throws. The new volume goes to the audio listener
    /// straight away, so it is heard while the handle moves.
    /// </summary>
    private static void onVolume(SleekElement s)
    {
        GameSettings.volume = ((SleekSlider)s).value;
        AudioListener.Volume = GameSettings.volume;
        GameSettings.save();
        show();
    }

    /// <summary>
    /// The inverse of the formula in build: a slider at 0.25 gives 60 + 0.25 * 40 = 70 degrees.
    /// Without a main camera the value is still saved, and build applies it later.
    /// </summary>
    private static void onFov(SleekElement s)
    {
        GameSettings.fov = 60f + ((SleekSlider)s).value * 40f;
        if (Camera.Main is { } cam) cam.FieldOfView = GameSettings.fov;
        GameSettings.save();
        show();
    }

    private static void onSensitivity(SleekElement s)
    {
        InputSettings.mouseSensitivity = 1f + ((SleekSlider)s).value * 9f;
        InputSettings.save();
        show();
    }

    /// <summary>
    /// Flips the setting before looking at it, so Play follows switching on and Stop follows
    /// switching off. With no music source only the setting changes.
    /// </summary>
    private static void onMusic()
    {
        GameSettings.music = !GameSettings.music;
        if (MenuRegister.musicSource() is { } music)
        {
            if (GameSettings.music) music.Play();
            else music.Stop();
        }
        GameSettings.save();
    }

    private static void onInteract()
    {
        // The old mode has to be kept here: interactScreen reads the store, so after the write
        // below it would already give the new mode.
        bool screen = interactScreen;
        Preferences.SetInt(ControllerManager.INTERACT_MODE_KEY, screen ? 0 : 1);
        // The store alone would not reach a controller that is already running, so it is told as
        // well. From the screen mode, 0 is stored and InteractMode becomes false.
        if (EngineObject.FindObjectOfType<ControllerManager>() is { } controls) controls.InteractMode = !screen;
    }

    public static void open() => OptionsWindow.open(container);

    public static void close() => OptionsWindow.close(container);

    /// <summary>
    /// Forgets only the window's elements; the settings themselves live elsewhere and keep their
    /// values. With the labels and buttons null, show has nothing to write to.
    /// </summary>
    internal static void resetStatics()
    {
        container = null;
        volumeSlider = fovSlider = sensitivitySlider = null;
        volumeLabel = fovLabel = sensitivityLabel = null;
        fpsButton = metricButton = musicButton = interactButton = proneButton = crouchButton = goreButton = hudButton = voiceButton = null;
    }
}

/// <summary>The controls window: look inversion, and the touch layout in edit mode while the window is open.</summary>
public static class ControlsMenu
{
    public static SleekFrame? container;
    public static SleekButton? lookButton;

    /// <summary>
    /// The button gets its text from show, so show must follow its creation.
    /// </summary>
    public static void build(SleekElement parent)
    {
        container = MenuKit.window(parent, MenuKit.RIGHT, false);
        // Low in the middle, where no touch button stands: the window is open while they are being placed, the
        // top row and the size slider take the top, and a driver's horn and lights the middle's right.
        lookButton = MenuKit.button(container, new SleekCoord(-100, 240, 0.5f, 0.5f), 200, "", null, onClickedLook);
        MenuKit.back(container, _ => OptionsMenu.backFrom(container, close));
        show();
    }

    /// <summary>
    /// Text and hint come from one read of the setting, and nothing happens before the button
    /// exists.
    /// </summary>
    private static void show()
    {
        if (lookButton is null) return;
        bool inverted = InputSettings.lookInvert;
        lookButton.text = LocalizedText.get(inverted ? TextKey.lookInverted : TextKey.lookNormal);
        lookButton.tooltip = LocalizedText.get(inverted ? TextKey.lookInvertedHint : TextKey.lookNormalHint);
    }

    /// <summary>
    /// The flip precedes show, which reads the setting back for the caption.
    /// </summary>
    public static void onClickedLook(SleekElement _)
    {
        InputSettings.lookInvert = !InputSettings.lookInvert;
        show();
        InputSettings.save();
    }

    /// <summary>Opening puts the touch layout in edit mode and closing takes it out, however often either is called.</summary>
    public static void open()
    {
        // Edit mode is set outside the window's null check, so it changes even when there is no
        // container. It is set to a fixed value and not toggled, which keeps repeated calls
        // harmless.
        ControllerManager.setEditMode(true);
        OptionsWindow.open(container);
    }

    public static void close()
    {
        ControllerManager.setEditMode(false);
        OptionsWindow.close(container);
    }

    /// <summary>
    /// Leaves the edit mode as it is; only close turns that off.
    /// </summary>
    internal static void resetStatics()
    {
        container = null;
        lookButton = null;
    }
}
