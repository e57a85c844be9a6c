using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The on-screen controls' manager, on the object "Canvas".</summary>
public partial class ControllerManager : Behaviour
{
    public const string INTERACT_MODE_KEY = "Player_InteractModeDestiny";

    /// <summary>The layout is being edited.</summary>
    public static bool editMode;

    /// <summary>Interact by tapping the object on the screen instead of with the interact button.</summary>
    public bool InteractMode = true;

    protected override void Start() => InteractMode = Preferences.GetInt(INTERACT_MODE_KEY, 1) == 1;

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => editMode = false;
}
