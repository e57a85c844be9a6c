using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// Base of every usable world object: what the interaction probe shows for it, what using it does, and (for the kinds
/// that keep the base's start, the items on the ground) a highlight while the camera is within reach: the good look
/// when it offers the local player something, the bad look when not.
/// </summary>
public class Interactable : Behaviour
{
    private const string LOG = "Interactable";

    public const string GOOD_INTERACT = "Materials/Help/goodInteract";
    public const string BAD_INTERACT = "Materials/Help/badInteract";
    public const float HIGHLIGHT_RANGE = 3f;

    /// <summary>The look the highlight never touches: cut-out leaves and the like keep their edges.</summary>
    public const string CUTOUT_SHADER = "Transparent/Cutout/Diffuse";

    /// <summary>
    /// The highlight's materials, one per plain material and look, made on first use and shared after: thousands of
    /// items turn highlighted and back without making a material each time.
    /// </summary>
    private static readonly Dictionary<(Material plain, bool good), Material> highlights = new();

    public Material? plainMaterial;
    public Camera? viewCamera;
    private MeshRenderer? shown;

    /// <summary>The base start: remembers the look and starts the highlight's timer. Kinds with a start of their own skip it.</summary>
    protected override void Start()
    {
        shown = GetComponent<MeshRenderer>() ?? GetComponentInChildren<MeshRenderer>();
        plainMaterial = shown?.Material;
        viewCamera = Camera.Main;
        InvokeRepeating(nameof(updateHighlight), 1f, 0.25f);
    }

    public void updateHighlight()
    {
        if (EngineRuntime.Current.Scenes.ActiveScene.Name == Content.MenuNames.SCENE) return;
        if (viewCamera is null || viewCamera.IsDestroyed)
        {
            viewCamera = Camera.Main;
            return;
        }
        if (shown is null || plainMaterial is null)
        {
            Log.Debug(LOG, "Can't get PlayerCamera!");
            return;
        }
        bool near = Vector3.Distance(viewCamera.Transform.Position, Transform.Position) < HIGHLIGHT_RANGE;
        shown.Material = near && plainMaterial.Name != CUTOUT_SHADER ? highlight(plainMaterial, hint().Length > 0) : plainMaterial;
    }

    /// <summary>The look of the plain material highlighted: its texture and colour on the good or bad material.</summary>
    public static Material highlight(Material plain, bool good)
    {
        if (highlights.TryGetValue((plain, good), out var made)) return made;
        var look = Resources.Load<Material>(good ? GOOD_INTERACT : BAD_INTERACT);
        made = look is null ? plain : new Material(look) { MainTexture = plain.MainTexture, Color = plain.Color };
        highlights[(plain, good)] = made;
        return made;
    }

    /// <summary>Resource path of the icon the HUD shows beside the hint.</summary>
    public virtual string icon() => "";

    /// <summary>The hint text; empty when the object cannot be used now.</summary>
    public virtual string hint() => "";

    /// <summary>Uses the object.</summary>
    public virtual void trigger() { }

    internal static void resetStatics() => highlights.Clear();
}
