using Wendmire.Engine;
using Wendmire.Game.Morvane;
using Wendmire.Game.Morvane.MobileController;

namespace Wendmire.Game;

/// <summary>
/// The on-screen controls' manager, on the object "Canvas": the edit mode in which the layout is rearranged, the
/// interact mode preference, and whether the controls show at all (only with touch input).
/// </summary>
public partial class ControllerManager : Singleton<ControllerManager>
{
    public const string INTERACT_MODE_KEY = "Player_InteractModeDestiny";

    /// <summary>The layout is being edited.</summary>
    public static bool editMode;

    /// <summary>The resize slider of the layout editor, shown only in edit mode.</summary>
    public GameObject? resizeSlider;

    /// <summary>Interact by tapping the object on the screen instead of with the interact button.</summary>
    public bool InteractMode = true;

    protected override void Start()
    {
        resizeSlider?.SetActive(false);
        InteractMode = Preferences.GetInt(INTERACT_MODE_KEY, 1) == 1;
        showControls();
    }

    protected override void Update() => showControls();

    /// <summary>The controls are drawn and touched only with touch input; the mouse is then a finger.</summary>
    private void showControls()
    {
        bool touch = InputButtons.touchInput;
        if (GetComponent<Canvas>() is { } canvas) canvas.Enabled = touch;
        EngineRuntime.Current.Platform.MouseAsTouch = touch;
    }

    /// <summary>Turns the edit mode over.</summary>
    public void PressEditMode() => setEditMode(!editMode);

    /// <summary>
    /// Edit mode on or off, whatever it was: the controls window opens and closes through this, so opening it
    /// twice does not turn the editor off while it shows. Leaving the editor writes the layout file.
    /// </summary>
    public static void setEditMode(bool on)
    {
        bool was = editMode;
        editMode = on;
        var manager = Instance;
        manager?.resizeSlider?.SetActive(on);
        if (!was || on) return;
        // Leaving the editor lets go of the buttons picked for resizing, so none stays tinted in play.
        foreach (var button in FindObjectsOfType<MobileUIButton>())
            if (button.isSelected) button.toggleSelected();
        manager?.GetComponent<SaveManager>()?.SaveData();
    }

    public void SetInteract(int mode)
    {
        InteractMode = mode != 0;
        Preferences.SetInt(INTERACT_MODE_KEY, mode);
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => editMode = false;
}
