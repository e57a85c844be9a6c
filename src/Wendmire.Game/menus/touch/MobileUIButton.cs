using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game.Morvane.MobileController;

/// <summary>
/// A button the player can move and resize in the controls window: it takes its place from the layout's record
/// of its name shortly after it starts, and while the editor is on a tap selects it for the resize slider and a
/// drag moves it. Where it ends up goes into its record at once and reaches the file when the editor closes.
/// </summary>
public class MobileUIButton : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Travel, in screen pixels, below which a touch is a tap and not a drag.</summary>
    public const float TAP_SLOP = 12f;

    public static readonly Color SELECTED = new(1f, 0.92f, 0.016f, 1f);

    public bool recordFound;
    public bool isSelected;
    public RectElement? rect;
    public CanvasSlider? slider;
    public Color restColor = Color.White;
    public ButtonsData? buttonList;
    public string resizeSliderName = "";
    public Canvas? myCanvas;

    private CanvasImage? image;
    private bool dragged;
    private Vector2 grab;

    protected override void Start()
    {
        rect = GetComponent<RectElement>();
        myCanvas = GetComponentInParent<Canvas>();
        image = GetComponent<CanvasImage>();
        restColor = image?.Color ?? Color.White;
        buttonList = Resources.Load<ButtonsData>(ControllerSavePaths.resourcePath);
        Invoke(nameof(applyRecord), 1f);
    }

    /// <summary>Places the button by its record, or adds a record of where it stands now.</summary>
    public void applyRecord()
    {
        if (buttonList is null || rect is null) return;
        if (record() is { } r)
        {
            recordFound = true;
            rect.AnchoredPosition = new Vector2(r.buttonPosX, r.buttonPosY);
            rect.Scale = new Vector2(r.buttonHeight, r.buttonHeight);
            return;
        }
        buttonList.customizableButtonsList.Add(new CustomizableButtons
        {
            buttonName = Name, buttonPosX = rect.AnchoredPosition.X, buttonPosY = rect.AnchoredPosition.Y, buttonWidth = 1f, buttonHeight = 1f,
        });
    }

    private CustomizableButtons? record()
    {
        if (buttonList is null) return null;
        foreach (var r in buttonList.customizableButtonsList)
            if (r.buttonName == Name) return r;
        return null;
    }

    public void OnPointerDown(PointerEvent e)
    {
        dragged = false;
        if (!ControllerManager.editMode || rect is null) return;
        // Hold the button where the finger took it, not by its centre.
        var r = rect.ScreenRect();
        grab = new Vector2(r.X + r.Width * rect.Pivot.X, r.Y + r.Height * rect.Pivot.Y) - e.Position;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!ControllerManager.editMode || rect is null) return;
        if (!dragged && Vector2.Distance(e.Position, e.PressPosition) < TAP_SLOP) return;
        dragged = true;
        rect.SetScreenPosition(e.Position + grab);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!ControllerManager.editMode || !dragged || rect is null) return;
        var r = record();
        if (r is null)
        {
            applyRecord();
            r = record();
        }
        if (r is null) return;
        r.buttonPosX = rect.AnchoredPosition.X;
        r.buttonPosY = rect.AnchoredPosition.Y;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!ControllerManager.editMode || dragged) return;
        toggleSelected();
    }

    public void toggleSelected()
    {
        isSelected = !isSelected;
        if (isSelected)
        {
            slider = GameObject.Find(resizeSliderName)?.GetComponentInChildren<CanvasSlider>(includeInactive: true);
            float scale = rect?.Scale.X ?? 1f;
            if (slider is not null)
            {
                slider.MaxValue = 2f * scale;
                slider.Value = scale;
            }
            if (image is not null) image.Color = SELECTED;
        }
        else
        {
            slider = null;
            if (image is not null) image.Color = restColor;
        }
    }

    protected override void Update()
    {
        if (!ControllerManager.editMode || !isSelected || slider is null || rect is null) return;
        float v = Math.Clamp(slider.Value, SaveManager.MIN_SCALE, SaveManager.MAX_SCALE);
        rect.Scale = new Vector2(v, v);
        if (record() is { } r) r.buttonWidth = r.buttonHeight = v;
    }
}
