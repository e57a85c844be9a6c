using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// A held gun. On the owner it reads the trigger, aim, reload, fire-mode, light and attachment inputs, fires, and
/// shows the gun as its state text says (the attachments, the sight's zoom, the light or laser); on the master the
/// copy on the shooter's avatar checks each reported shot against the gun's ammunition and applies the damage.
/// Only the master writes the state text: every change the owner wants is asked for.
/// </summary>
public partial class Gun : Useable
{
    private const string LOG = "Gun";

    public const string MAGAZINE = "magazine", TACTICAL = "tactical", BARREL = "barrel", SIGHT = "sight", EJECT = "eject";

    public bool sprinting;
    public bool triggerHeld;
    public bool reloading;
    public bool cocking;
    public bool chambered;
    public bool attachMenuOpen;
    public float lastFire = float.MinValue;
    public float reloadStart, cockStart;
    public float recoilYawFactor = 1f;
    public float recoilPitchFactor = 1f;
    public float spreadFactor = 1f;
    public float lastStab = float.MinValue;
    public SleekButton? firemodeButton, magazineButton, tacticalButton, barrelButton, sightButton;
    public int rounds = -1;
    public int capacity;
    public int magazine = -1;
    public int firemode = -1;
    public int equipType = -1;
    public bool lightOn;
    public int tactical = -1, barrel = -1, sight = -1;
    public GameObject? magazineModel, tacticalModel, barrelModel, sightModel;
    public Transform? magazineMount, tacticalMount, barrelMount, sightMount, ejectPoint;
    public Vector3 aimOffset;
    public List<GridPoint> magazineCells = new(), tacticalCells = new(), barrelCells = new(), sightCells = new();
    public GameObject? laserDot;
    public LineRenderer? bowString;
    public Transform? stringAnchor0, stringAnchor1, stringHand;
    public GameObject? streak;
    public Vector3 streakStart, streakEnd;
    public float streakTime, streakLife;
    public int menuReleases;

    public static bool aiming;
    public static bool dualrender;
    public static float spread;
    public static RaycastHit hit;

    private static float now => Time.RealtimeSinceStartup;
    private static int held => Equipment.id;
    private static int soundFolder => ItemSounds.getBaseId(held);

    internal static void resetStatics()
    {
        aiming = false;
        dualrender = false;
        spread = 0f;
        hit = default;
    }

    // ---- taking in hand and putting away ---------------------------------------------------------------------

    public override void equip()
    {
        Viewmodel.offset_z = 0f;
        equipType = GunStats.getEquipType(held);
        if (Equipment.model?.Transform.Find(HeldModels.MODEL + "/string") is { } line && line.GetComponent<LineRenderer>() is { } renderer)
        {
            bowString = renderer;
            stringAnchor0 = line.Find("anchor_0");
            stringAnchor1 = line.Find("anchor_1");
            stringHand = held == 7007 ? line : Viewmodel.model?.Transform.Find(AvatarBones.VIEW_RIGHT + "/" + AvatarBody.GRIP) ?? line;
        }
        aiming = false;
        dualrender = false;
        spread = 0f;
        HUDGame.crosshair = true;
        HUDGame.cursor = false;
        Viewmodel.play("equip");
        makeButtons();
        attach();
    }

    public override void dequip()
    {
        if (streak is not null) Destroy(streak);
        streak = null;
        aiming = Movement.aiming = false;
        dualrender = false;
        HUDGame.crosshair = false;
        HUDGame.cursor = true;
        HUDGame.locked = false;
        Look.fov = 0f;
        if (Look.zoom is { } zoom) zoom.FarClipPlane = 0.17f;
        removeButtons();
        if (laserDot is not null) Destroy(laserDot);
        laserDot = null;
        Interact.hint = "";
        if (Look.zoom is { } scope) scope.Enabled = false;
    }

    // ---- trigger and aim ---------------------------------------------------------------------------------------

    public override void startPrimary() => triggerHeld = true;

    public override void stopPrimary() => triggerHeld = false;

    private bool cannotAim => sprinting || reloading || cocking || attachMenuOpen;

    public override void startSecondary()
    {
        if (InputSettings.aimToggle)
        {
            if (aiming) stopAim();
            else if (!cannotAim) startAim();
        }
        else if (!aiming && !cannotAim) startAim();
    }

    public override void stopSecondary()
    {
        if (!InputSettings.aimToggle && aiming) stopAim();
    }

    private void startAim()
    {
        aiming = Movement.aiming = true;
        HUDGame.crosshair = false;
        if (equipType == 2) playerSound("aim", 0.5f, 0.9f, 1.1f);
        Viewmodel.play("startAim");
    }

    private void stopAim()
    {
        aiming = Movement.aiming = false;
        HUDGame.crosshair = true;
        Viewmodel.play("stopAim");
    }

    // ---- every frame ---------------------------------------------------------------------------------------

    public override void tick()
    {
        countMenuReleases();
        updateFiremodeLabel();
        Interact.hint = magazine == -1 ? LocalizedText.get(TextKey.attachmentAmmo)
            : rounds == 0 ? LocalizedText.get(TextKey.bindReload)
            : firemode == 0 ? LocalizedText.get(TextKey.firemodeSafety) : "";

        if (InputButtons.getButtonDown(291) && Interact.focus is null && ControlsVisible.flag)
        {
            if (tactical is 11002 or 11003)
            {
                askOn(!lightOn);
                click();
            }
            else if (tactical == 11005 && now - lastStab > 0.3f && !sprinting) stab();
        }
        Viewmodel.offset_z = Mathf.Lerp(Viewmodel.offset_z, 0f, Time.DeltaTime * 8f);

        if (InputButtons.getButtonDown(InputSettings.firemode) && ControlsVisible.flag)
        {
            askFiremode(nextFiremode(held, firemode));
            click();
        }

        if (Movement.isSprinting && !aiming && !sprinting && !reloading && !cocking && !attachMenuOpen)
        {
            sprinting = true;
            Viewmodel.play("startSprint");
        }
        else if (!Movement.isSprinting && sprinting)
        {
            sprinting = false;
            Viewmodel.play("stopSprint");
        }

        if (aiming)
        {
            measureAim();
            Viewmodel.offset_x = -aimOffset.X;
            Viewmodel.offset_y = -aimOffset.Y;
            Look.fov = sight == -1 ? 0f : GunStats.getSightZoom(sight);
        }
        else
        {
            Viewmodel.offset_x = Viewmodel.offset_y = 0f;
            Look.fov = 0f;
        }

        if (cocking && now - cockStart > Viewmodel.length("cock"))
        {
            cocking = false;
            Equipment.busy = false;
        }
        if (reloading && now - reloadStart > Viewmodel.length("reload")) endReload();

        if (InputButtons.getButtonDown(InputSettings.reload) && (magazine == -1 || rounds < capacity) && !sprinting && !reloading
            && !cocking && !triggerHeld && !aiming && !attachMenuOpen && ControlsVisible.flag)
            askReload();

        readAttachInput();
        placeMenu();
        spread = Mathf.Lerp(spread, 1f, Time.DeltaTime * 4f);
        if (triggerHeld) fire();
    }

    /// <summary>
    /// The sight's aim point before the eye as the arms' pose holds it now, less the move the aim offsets already
    /// give the arms: measured each frame of aiming, so the next move brings exactly that point onto the line of
    /// sight. Measured with the move in it, the offsets would chase their own effect and stop halfway.
    /// </summary>
    private void measureAim()
    {
        if (Viewmodel.view is not { } eye || Viewmodel.model is not { } rig || sightModel?.Transform.Find(HeldModels.MODEL + "/aim") is not { } aim) return;
        // The rig hangs from the eye; what moves it off its rest is the offsets (and the bob and tremble with them).
        var moved = rig.Transform.LocalPosition - AvatarBody.VIEWMODEL_REST;
        aimOffset = eye.Transform.InverseTransformPoint(aim.Position) - moved;
    }

    /// <summary>The mode after <paramref name="mode"/> in the cycle safety, semi, auto, skipping what the gun does not offer.</summary>
    public static int nextFiremode(int gun, int mode)
    {
        bool m0 = GunStats.hasFireMode0(gun), m1 = GunStats.hasFireMode1(gun), m2 = GunStats.hasFireMode2(gun);
        return mode switch
        {
            0 => m1 ? 1 : m2 ? 2 : 0,
            1 => m2 ? 2 : m0 ? 0 : 1,
            _ => m0 ? 0 : m1 ? 1 : 2,
        };
    }

    private void endReload()
    {
        showAmmo(true);
        reloading = false;
        if (chambered) Equipment.busy = false;
        else if (GunStats.needsCocking(held)) beginCock();
        else
        {
            chambered = true;
            Equipment.busy = false;
        }
    }

    private void beginCock()
    {
        cocking = true;
        cockStart = now;
        Viewmodel.play("cock");
        playerSound("cock", 0.5f, 0.95f, 1.05f);
    }

    /// <summary>The first compatible ammunition in row order, loaded one magazine or one loose round per press.</summary>
    private void askReload()
    {
        if (Player.inventory is not { } bag) return;
        for (int y = 0; y < bag.height; y++)
            for (int x = 0; x < bag.width; x++)
            {
                var cell = bag.items[x, y];
                if (cell.isEmpty || !(cell.getAmount() > 1 || ItemCategory.getCategory(cell.getId()) == 25)) continue;
                if (!AmmoStats.getGunCompatible(held, cell.getId())) continue;
                askMagazine(x, y);
                return;
            }
    }

    /// <summary>The master's "reload": the arms play the reload, and the hands stay busy until it and any cocking end.</summary>
    public void reload()
    {
        if (Player.life is { dead: true }) return;
        Equipment.busy = true;
        chambered = rounds != 0 && magazine != -1;
        reloading = true;
        reloadStart = now;
        Viewmodel.play("reload");
        playerSound("reload", 0.5f, 0.95f, 1.05f);
        showAmmo(false);
    }

    private void showAmmo(bool shown)
    {
        if (magazineModel?.Transform.Find(HeldModels.MODEL)?.GetComponent<MeshRenderer>() is { } r) r.Enabled = shown;
    }

    // The laser dot, the bow string and the flying arrow follow the gun after the animation has posed the arms.
    protected override void LateUpdate()
    {
        if (Player.model is null || !ReferenceEquals(Player.model, GameObject) || !ReferenceEquals(Equipment.useable, this)) return;
        showScope();
        if (laserDot is not null) moveLaser();
        if (bowString is not null) drawString();
        if (streak is not null && streakLife > 0f)
            streak.Transform.Position = Vector3.Lerp(streakStart, streakEnd, Math.Clamp((now - streakTime) / streakLife, 0f, 1f));
    }

    private static RenderTexture? scopeTexture;

    /// <summary>
    /// Through a scope the zoom camera draws the view into a small picture on the lens, only while it is looked
    /// through: a second camera costs its whole render.
    /// </summary>
    private void showScope()
    {
        if (Look.zoom is not { } zoom) return;
        bool on = dualrender && aiming && !reloading;
        if (zoom.Enabled != on) zoom.Enabled = on;
        if (!on) return;
        scopeTexture ??= new RenderTexture(256, 256, "scope");
        zoom.TargetTexture = scopeTexture;
        // The scope's camera sits at the eye, behind the gun: it starts drawing past the muzzle, or its picture
        // would be the inside of its own tube.
        if (Viewmodel.view is { } eye && barrelMount is not null)
            zoom.NearClipPlane = Math.Max(0.3f, eye.Transform.InverseTransformPoint(barrelMount.Position).Z + 0.1f);
        if (sightModel?.Transform.Find(HeldModels.MODEL + "/aim/zoom")?.GetComponent<MeshRenderer>() is { } lens && lens.Material is { } glass)
        {
            if (!ReferenceEquals(glass.MainTexture, scopeTexture))
            {
                lens.Material = glass.Copy();
                lens.Material.MainTexture = scopeTexture;
                lens.Material.Color = Color.White;
            }
        }
    }

    private void moveLaser()
    {
        Transform? from = sight == -1 ? tacticalModel?.Transform : sightModel?.Transform;
        if (from is null) return;
        var origin = sight == -1 ? from.Position : from.Position + from.Forward * aimOffset.Y;
        // Attachments point the way the barrel does, along their +x.
        if (Physics.Raycast(new Ray(origin, from.Right), out var spot, 128f, LayerMasks.attack))
        {
            laserDot!.Transform.Position = spot.Point;
            laserDot.Transform.Rotation = VectorMath.LookRotation((tacticalModel ?? sightModel)!.Transform.Right);
        }
        else laserDot!.Transform.Position = Vector3.Zero;
    }

    private void drawString()
    {
        if (stringAnchor0 is null || stringAnchor1 is null) return;
        bool rest = held == 7007
            ? reloading || rounds == 0
            : reloading || attachMenuOpen || sprinting || (rounds == 0 && !aiming);
        var middle = rest || stringHand is null ? stringAnchor0.Position : stringHand.Position;
        bowString!.SetPositions([stringAnchor0.Position, middle, stringAnchor1.Position]);
        if (!bowString.Enabled) bowString.Enabled = true;
    }

    // ---- requests to the master ----------------------------------------------------------------------------

    private void toMaster(string call, Action here, params object[] args)
    {
        if (NetworkManager.isMaster) here();
        else GetComponent<Player>()?.view?.Call(call, RpcTarget.MasterClient, args);
    }

    private void askOn(bool on)
    {
        var at = Equipment.equipped;
        toMaster(nameof(setOn), () => setOn(at.x, at.y, on), at.x, at.y, on);
    }

    private void askFiremode(int mode)
    {
        var at = Equipment.equipped;
        toMaster(nameof(setFiremode), () => setFiremode(at.x, at.y, mode), at.x, at.y, mode);
    }

    private void askMagazine(int cx, int cy)
    {
        var at = Equipment.equipped;
        toMaster(nameof(setMagazine), () => setMagazine(at.x, at.y, cx, cy), at.x, at.y, cx, cy);
    }

    private void askAttach(string call, int cx, int cy)
    {
        var at = Equipment.equipped;
        Action here = call switch
        {
            nameof(setSight) => () => setSight(at.x, at.y, cx, cy),
            nameof(setTactical) => () => setTactical(at.x, at.y, cx, cy),
            nameof(setBarrel) => () => setBarrel(at.x, at.y, cx, cy),
            _ => () => setMagazine(at.x, at.y, cx, cy),
        };
        toMaster(call, here, at.x, at.y, cx, cy);
    }

    // ---- sounds --------------------------------------------------------------------------------------------

    private static Vector3 playerPosition => Player.model?.Transform.Position ?? Vector3.Zero;

    /// <summary>"Sounds/Items/&lt;folder&gt;/&lt;name&gt;" of the held gun at the player.</summary>
    private static void playerSound(string name, float volume, float low, float high) =>
        NetworkSounds.askSound("Sounds/Items/" + soundFolder + "/" + name, playerPosition, volume, GameRandom.Range(low, high), 1f);

    private static void click() =>
        NetworkSounds.askSound("Sounds/General/firemode", playerPosition, 0.1f, GameRandom.Range(0.9f, 1.1f), 1f);
}
