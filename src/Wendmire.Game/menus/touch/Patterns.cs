using Wendmire.Engine;

namespace Wendmire.Game.Morvane.MobileController;

/// <summary>
/// Shows a group of controls only in its situation: 0 whenever the player may act, 1 while a crate or storage is
/// open, 2 while an item is held, 3 outside Hardcore rooms, 4 in a vehicle. Runs after every per-frame step.
/// </summary>
public class Patterns : Behaviour
{
    public const int ALWAYS = 0, INTERACTING = 1, HOLDING = 2, NOT_HARDCORE = 3, IN_VEHICLE = 4;

    public int m_ButtonPattern;
    public CanvasGroup? canvasGroup;
    public SpecialButton? button;

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        button = GetComponent<SpecialButton>();
    }

    protected override void LateUpdate() => apply();

    public void apply()
    {
        if (canvasGroup is null) return;
        if (ControllerManager.editMode)
        {
            canvasGroup.Interactable = true;
            canvasGroup.Alpha = 1f;
            canvasGroup.BlocksPointer = true;
            return;
        }
        if (active(m_ButtonPattern) is not { } on) return;
        canvasGroup.Interactable = canvasGroup.BlocksPointer = on;
        canvasGroup.Alpha = (on ? 1f : 0f) * (button?.AlphaVisibility ?? 1f);
    }

    /// <summary>Whether a group of the pattern shows now; none for a pattern that is not one of the five.</summary>
    public static bool? active(int pattern)
    {
        bool shown = ControlsVisible.flag;
        return pattern switch
        {
            ALWAYS => shown,
            INTERACTING => shown && HUDGame.interacting,
            HOLDING => shown && Equipment.model is not null,
            NOT_HARDCORE => shown && ServerConfig.mode != 2,
            IN_VEHICLE => shown && Movement.vehicle is not null,
            _ => null,
        };
    }
}
