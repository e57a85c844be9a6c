using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The interaction probe on the local player's camera: what the crosshair rests on within 3 m, the hint and icon
/// it shows (a world object's own, another player's name, or the held item's when nothing is in view), and using
/// the object with the interact key or a tap. It also ends an edit (a crate, a note) when the player walks off.
/// </summary>
public partial class Interact : Behaviour
{
    public const float REACH = 3f;
    public const float EDIT_REACH = 4f;
    public const string SEAT_HINT = "Exit [ARROW] - Seats [F1-6]";

    public static GameObject? edit;
    public static GameObject? focus;
    public static Interactable? interactable;
    public static Interactable? interactableGet;

    /// <summary>The held item's hint and icon, shown when nothing is in view; the held items write them.</summary>
    public static string hint = "", icon = "";

    public static RaycastHit probeHit;
    public static RaycastHit tapHit;

    /// <summary>Real time of the last press of the primary pointer.</summary>
    public float lastPress;

    internal static void resetStatics()
    {
        edit = focus = null;
        interactable = interactableGet = null;
        hint = icon = "";
        probeHit = tapHit = default;
    }

    protected override void Start()
    {
        focus = null;
        hint = "";
    }

    /// <summary>Crates and notes open for editing: the inventory window shows their panel until the edit ends.</summary>
    public static void interact(GameObject target)
    {
        edit = target;
        HUDGame.interacting = true;
        HUDInventory.openWithWriter();
    }

    /// <summary>Ends the edit and closes its window: with the interacting flag cleared here, the HUD would not know to.</summary>
    private static void endEdit()
    {
        HUDGame.interacting = false;
        if (HUDInventory.isOpen) HUDInventory.close();
        edit = null;
    }

    private bool alive => Player.life is not { dead: true };

    protected override void Update()
    {
        bool keyDown = InputButtons.getButtonDown(InputSettings.interact);
        if (edit is not null)
        {
            if (keyDown) endEdit();
            else if (Player.model is { } me && Vector3Distance(edit, me) > EDIT_REACH) endEdit();
        }

        if (Movement.vehicle is not null)
        {
            if (keyDown && alive && ControlsVisible.flag && Movement.vehicle.GetComponent<Interactable>() is { } seat) seat.trigger();
            focus = null;
            interactable = null;
            HUDGame.setHint(SEAT_HINT, null, Color.White, Color.White, "");
            return;
        }

        var ray = new Ray(Transform.Position, Transform.Forward);
        bool hitSomething;
        if (!GraphicsOptions.dof) hitSomething = cast(ray, out probeHit);
        else hitSomething = probeHit.Collider is not null || tapHit.Collider is not null;
        show(hitSomething ? probeHit : default, hitSomething);

        bool tapMode = tapToUse;
        if (tapMode) touch();

        if (keyDown)
        {
            bool hit = cast(ray, out probeHit);
            if (hit && alive && focus is not null && interactable is { } target && target.hint().Length > 0 && ControlsVisible.flag
                && !tapMode && probeHit.Collider?.GetComponent<Interactable>() is { } used)
            {
                interactableGet = used;
                used.trigger();
            }
        }
    }

    private static float Vector3Distance(GameObject a, GameObject b) =>
        System.Numerics.Vector3.Distance(a.Transform.Position, b.Transform.Position);

    /// <summary>The 3 m probe ray; other players' bodies answer it too.</summary>
    public static bool cast(Ray ray, out RaycastHit hit) =>
        Physics.Raycast(ray, out hit, REACH, LayerMasks.INTERACT_MASK, TriggerInteraction.Collide) && !isOwn(hit.Collider);

    private static bool isOwn(Collider? c) => c is not null && Player.model is { } me && c.Transform.IsChildOf(me.Transform);

    /// <summary>Chooses and shows the hint for what the probe found.</summary>
    public static void show(RaycastHit found, bool hitSomething)
    {
        if (!hitSomething || found.Collider is not { } collider)
        {
            idle();
            return;
        }
        if (collider.CompareTag(Player.TAG_ENEMY))
        {
            focus = null;
            var user = collider.GetComponentInParent<Player>()?.owner;
            if (user is null)
            {
                idle();
                return;
            }
            HUDGame.setHint(playerHint(user), null, SleekColors.gold, SleekColors.gold, ReputationRank.getReputationIcon(user.reputation));
            return;
        }
        if (found.Distance >= REACH || collider.GetComponent<Interactable>() is not { } behaviour)
        {
            idle();
            return;
        }
        interactable = behaviour;
        if (focus != collider.GameObject) focus = collider.GameObject;
        string text = behaviour.hint();
        if (text.Length > 0)
        {
            var target = focus.Transform.Find("focus")?.GameObject ?? focus;
            HUDGame.setHint(text, target, Color.White, Color.White, behaviour.icon());
        }
    }

    /// <summary>Another player's name; a clan mate's nickname follows in brackets.</summary>
    public static string playerHint(NetworkUser user) =>
        PlayerSettings.clan.Length > 0 && user.clan.Length > 0 && user.clan == PlayerSettings.clanHash && user.nickname.Length > 0
            ? user.name + " [" + user.nickname + "]"
            : user.name;

    private static void idle()
    {
        focus = null;
        HUDGame.setHint(hint, null, Color.White, Color.White, icon);
    }

    /// <summary>The touch controls are on and set to use what is tapped.</summary>
    private static bool tapToUse => InputButtons.touchInput && ControllerManager.Instance is { InteractMode: true };

    private void touch()
    {
        if (Input.TouchCount == 0) return;
        var finger = Input.GetTouch(0);
        if (finger.Phase == TouchPhase.Began) lastPress = Time.RealtimeSinceStartup;
        if (finger.Phase != TouchPhase.Ended || Camera.Main is not { } camera) return;
        // A tap on an on-screen button or the stick is theirs; one on the look pad is a tap on the world.
        if (EngineRuntime.Current.Canvases.PressedObject(finger.FingerId) is { } control && control.GetComponent<CanvasTouchPad>() is null) return;
        if (!Physics.Raycast(camera.ScreenPointToRay(finger.Position), out tapHit, REACH, LayerMasks.INTERACT_MASK)) return;
        if (!alive || !ControlsVisible.flag || tapHit.Collider?.GetComponent<Interactable>() is not { } tapped) return;
        // An item on the ground is picked up wherever it is tapped; anything else only with the crosshair on it.
        if (tapped is Item || tapHit.Collider == probeHit.Collider)
        {
            interactableGet = tapped;
            tapped.trigger();
        }
    }
}
