using Wendmire.Engine;

namespace Wendmire.Game.Morvane.MobileController;

/// <summary>Asks the application for its frame rate when the object starts.</summary>
public class LimitFrameRate : Behaviour
{
    public int limitFrameRate = 90;

    protected override void Start() => Application.TargetFrameRate = limitFrameRate;
}

/// <summary>
/// A look pad of the controls' own: the finger's travel since the last frame, scaled by the frame time and the
/// sensitivity. The camera reads the package's look pad; this one's value is kept for whoever wants it.
/// </summary>
public class SpecialTouchPad : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public System.Numerics.Vector2 delta, lastPosition, padValue;
    public int pointerId;
    public bool touching;
    public float senstivityX = 1f, senstivityY = 1f;
    public InteractState touchPadState = InteractState.Interactable;
    public CanvasEvent onGameStart { get; } = new();
    public CanvasEvent onPressedTouchPad { get; } = new();
    public CanvasEvent onStartedDraggingTouchPad { get; } = new();
    public CanvasEvent onStoppedDraggingTouchPad { get; } = new();

    public float GetHorizontalValue() => padValue.X;
    public float GetVerticalValue() => padValue.Y;
    public System.Numerics.Vector2 GetHorizontalAndVerticalValue() => padValue;
    public InteractState GetState() => touchPadState;
    public void SetState(InteractState state) => touchPadState = state;

    private bool ignored => ControllerManager.editMode || touchPadState == InteractState.Un_Interactable;

    public void OnPointerDown(PointerEvent e)
    {
        if (ignored) return;
        touching = true;
        pointerId = e.PointerId;
        lastPosition = e.Position;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (ignored) return;
        touching = false;
    }

    protected override void Update()
    {
        if (ignored) return;
        if (touching)
        {
            var current = Input.MousePosition;
            for (int i = 0; i < Input.TouchCount; i++)
            {
                // The pointer's id picks a touch by index, as the pad was written for; otherwise the mouse.
                if (i != pointerId) continue;
                current = Input.GetTouch(i).Position;
            }
            delta = current - lastPosition;
            lastPosition = current;
        }
        else
        {
            delta = System.Numerics.Vector2.Zero;
        }
        padValue = new System.Numerics.Vector2(delta.X * Time.DeltaTime * senstivityX, delta.Y * Time.DeltaTime * senstivityY);
    }
}
