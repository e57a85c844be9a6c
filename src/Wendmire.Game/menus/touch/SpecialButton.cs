using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Morvane.MobileController;

/// <summary>
/// An action button: it stands for one key code and reports its presses, holds and releases to the input
/// buttons, so the game reads it as it reads a key. A button that also drives the look pad lets one finger fire
/// and aim. Every button fades out after a while without a touch and comes back at the next one.
/// </summary>
public class SpecialButton : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const float IDLE_FADE = 5f;
    public const float FADE_SPEED = 5f;

    public int keySimulate;
    public bool lookSimulate;
    public InteractState buttonState = InteractState.Interactable;
    public CanvasEvent onButtondown { get; } = new();
    public CanvasEvent onSelect { get; } = new();
    public CanvasEvent onButtonup { get; } = new();
    public CanvasGroup? canvasGroup;
    public Patterns? patterns;
    public float alphaVisibility = 1f;
    public float idleTime;
    public bool isPressed;

    public float AlphaVisibility => alphaVisibility;
    public InteractState GetState() => buttonState;
    public void SetState(InteractState state) => buttonState = state;

    /// <summary>Key codes that mean nothing in the menu: the inventory, chat's Return, the pause key, the HUD key.</summary>
    public static bool menuless(int key) => key is 9 or 13 or 27 or 278;

    protected override void Start()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        patterns = GetComponent<Patterns>();
        if (menuless(keySimulate) && EngineRuntime.Current.Scenes.ActiveScene?.Name == MenuNames.SCENE) GameObject.SetActive(false);
    }

    private bool ignored => ControllerManager.editMode || buttonState == InteractState.Un_Interactable;

    public void OnPointerDown(PointerEvent e)
    {
        if (ignored || isPressed) return;
        InputButtons.pressButton(keySimulate);
        isPressed = true;
        OnSelected();
        onButtondown.Invoke();
        if (lookSimulate) lookPad()?.OnPointerDown(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (ignored) return;
        if (lookSimulate) lookPad()?.OnDrag(e);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (ignored || !isPressed) return;
        if (lookSimulate) lookPad()?.OnPointerUp(e);
        isPressed = false;
        InputButtons.clearButton(keySimulate);
        InputButtons.releaseButton(keySimulate);
        onButtonup.Invoke();
    }

    /// <summary>
    /// A button that goes away under a finger (the scene changed) lets its key go: no later lift can reach it, and
    /// the key would be held for good in the next scene.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!isPressed) return;
        isPressed = false;
        InputButtons.clearButton(keySimulate);
        InputButtons.releaseButton(keySimulate);
    }

    public void OnSelected()
    {
        InputButtons.holdButton(keySimulate);
        onSelect.Invoke();
    }

    protected override void Update() => frame(Time.DeltaTime, fingerDown());

    /// <summary>One frame of the fade and the held key, given whether a finger is down anywhere.</summary>
    public void frame(float dt, bool touched)
    {
        if (ControllerManager.editMode)
        {
            alphaVisibility = 1f;
            idleTime = 0f;
        }
        else if (touched)
        {
            alphaVisibility = 1f;
            idleTime = 0f;
            if (patterns is null && canvasGroup is not null) canvasGroup.Alpha = 1f;
        }
        else
        {
            idleTime += dt;
        }
        if (!ControllerManager.editMode && idleTime <= IDLE_FADE)
        {
            if (isPressed) OnSelected();
            return;
        }
        if (idleTime > IDLE_FADE) alphaVisibility = Mathf.MoveTowards(alphaVisibility, 0f, FADE_SPEED * dt);
        if (patterns is null && canvasGroup is not null) canvasGroup.Alpha = alphaVisibility;
        if (isPressed) OnSelected();
    }

    private static bool fingerDown() => Input.TouchCount > 0 || Input.GetMouseButton(0);

    private static CanvasTouchPad? cachedPad;

    /// <summary>The look pad of the scene, found by its instance name.</summary>
    public static CanvasTouchPad? lookPad()
    {
        if (cachedPad is { IsDestroyed: false }) return cachedPad;
        cachedPad = GameObject.Find(MenuNames.LOOK_PAD)?.GetComponent<CanvasTouchPad>();
        return cachedPad;
    }

    internal static void resetStatics() => cachedPad = null;
}
