/*
 * Shows the held gun as its inventory cell's state text describes it, and runs the attachment menu
 * that asks for changes to that text. The path is a loop: readAttachInput opens the menu,
 * openSection lists what the bag offers, a click goes through choose to askAttach, and the master,
 * having rewritten the cell, has the owner run attach again. So the menu never alters the gun's
 * fields itself; attach compares the cell with them and rebuilds only the models that differ. The
 * mounts attach finds are also what openSection and placeMenu work from, and a section without a
 * mount is not offered.
 */
using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game;

public partial class Gun
{
    /// <summary>
    /// Other numbers here follow from these two: place centres a button with 100 and 20, half of
    /// each, and openSection stacks candidates 50 apart, one height and a gap of 10. Change them
    /// together.
    /// </summary>
    public const int BUTTON_WIDTH = 200, BUTTON_HEIGHT = 40;

    /// <summary>The HUD box of the held gun's rounds and fire mode: the top right corner.</summary>
    public static readonly SleekCoord FIREMODE_PLACE = new(-210, 10, 1f, 0f);

    /// <summary>
    /// Shows the gun as its cell's state text says: the ammunition and attachment models on their mounts, the
    /// sight's aim point and zoom, the light or laser, the recoil and spread factors. Others see the change through
    /// the held-item report.
    /// </summary>
    public void attach()
    {
        // The menu closes before any early return, so a gun whose cell can't be read does not
        // leave the HUD locked.
        stopAttach();
        if (Player.inventory is not { } bag || !bag.inGrid(Equipment.equipped.x, Equipment.equipped.y)) return;
        var cell = bag.items[Equipment.equipped.x, Equipment.equipped.y];
        if (!GunState.tryParse(cell.getState(), out var state))
        {
            Log.Info(LOG, $"gun {cell.getId()} has an unreadable state \"{cell.getState()}\"; shown empty");
            state = GunState.empty;
        }
        // Set by a new light state, magazine or attachment. A spent round or another fire mode
        // leaves it false, so the held-item report at the end is not sent for each shot.
        bool changed = false;
        firemode = state.firemode;
        if (state.on != lightOn)
        {
            lightOn = state.on;
            changed = true;
        }
        (recoilYawFactor, recoilPitchFactor, spreadFactor) = factors(state.tactical, state.magazine);
        // With the same magazine fitted the local count stands, because fire has already lowered
        // it and the master's answers trail behind. After three quick shots from 30 the gun shows
        // 27, and an answer to the first, saying 29, must not raise it. A new magazine or a
        // running reload takes the master's count. The test has to come before the magazine field
        // is updated below.
        if (state.magazine != magazine || reloading) rounds = state.rounds;

        var body = Equipment.model?.Transform.Find(HeldModels.MODEL);
        magazineMount = body?.Find(MAGAZINE);
        if (state.magazine != magazine)
        {
            magazine = state.magazine;
            replace(ref magazineModel, magazineMount, magazine);
            // Relies on the rounds set above: ammunition of category 25 is drawn only while at
            // least one round is left, and nothing is drawn in the middle of a reload.
            if (magazineModel?.Transform.Find(HeldModels.MODEL)?.GetComponent<MeshRenderer>() is { } inner)
                inner.Enabled = !(ItemCategory.getCategory(magazine) == 25 && rounds < 1) && !reloading;
            capacity = magazine == -1 ? -1 : AmmoStats.getCapacity(held, magazine);
            changed = true;
        }
        tacticalMount = body?.Find(TACTICAL);
        if (state.tactical != tactical)
        {
            tactical = state.tactical;
            replace(ref tacticalModel, tacticalMount, tactical);
            changed = true;
        }
        barrelMount = body?.Find(BARREL);
        if (state.barrel != barrel)
        {
            barrel = state.barrel;
            replace(ref barrelModel, barrelMount, barrel);
            changed = true;
        }
        sightMount = body?.Find(SIGHT);
        if (state.sight != sight)
        {
            sight = state.sight;
            replace(ref sightModel, sightMount, sight);
            setupSight();
            changed = true;
        }

        // The dot is made afresh on each call, even when nothing changed, so the old one must go
        // first or dots would pile up. It stays null unless 11002 is fitted and switched on.
        if (laserDot is not null) Destroy(laserDot);
        laserDot = null;
        // Lights are set on each call and not only on a change of lightOn, since a model that
        // replace has just made carries the prefab's own light setting.
        if (tactical == 11003) lights(tacticalModel, lightOn, "light_0", "light_1");
        else if (tactical == 11002)
        {
            lights(tacticalModel, lightOn, "light");
            if (lightOn && Resources.Load<Prefab>("Effects/laser") is { } laser)
            {
                laserDot = Instantiate(laser, Vector3.Zero, Quaternion.Identity);
                laserDot.Name = "laser";
            }
        }
        ejectPoint = body?.Find(EJECT);
        if (changed) Player.clothes?.changeItem(held, cell.getState());
    }

    /// <summary>Recoil (horizontal, vertical) and spread factors of the fitted grip and the loaded ammunition.</summary>
    public static (float yaw, float pitch, float spread) factors(int tactical, int ammunition)
    {
        // The factors multiply: ammunition 25002 with grip 11000 gives a spread of 0.15 * 0.9 =
        // 0.135, while recoil depends on the grip alone.
        float yaw = 1f, pitch = 1f, spreadF = ammunition == 25002 ? 0.15f : 1f;
        if (tactical == 11000)
        {
            yaw = 0.9f;
            pitch = 0.5f;
            spreadF *= 0.9f;
        }
        else if (tactical == 11001)
        {
            yaw = 0.5f;
            pitch = 0.9f;
            spreadF *= 0.9f;
        }
        return (yaw, pitch, spreadF);
    }

    /// <summary>
    /// Swaps the model on one mount. The field is passed by reference so that it ends as null, and
    /// not as a destroyed object, when the slot is empty (-1), the mount is missing or no prefab
    /// has that id.
    /// </summary>
    private static void replace(ref GameObject? current, Transform? mount, int id)
    {
        if (current is not null) Destroy(current);
        current = null;
        if (id == -1 || mount is null) return;
        if (Resources.Load<Prefab>(HeldModels.VIEWMODELS + "/" + id.ToString(CultureInfo.InvariantCulture)) is not { } prefab) return;
        var made = Instantiate(prefab, Vector3.Zero, Quaternion.Identity, mount);
        made.Name = HeldModels.MODEL;
        // The instance is made at the zero position, so its local pose is reset to sit exactly on
        // the mount.
        made.Transform.LocalPosition = Vector3.Zero;
        made.Transform.LocalRotation = Quaternion.Identity;
        made.Transform.LocalScale = Vector3.One;
        current = made;
    }

    /// <summary>
    /// Runs after attach has stored the new sight and its model, as it reads both. Each way out
    /// sets dualrender and the zoom camera's far plane as a pair: 0.17 leaves that camera next to
    /// nothing to draw when there is no lens.
    /// </summary>
    private void setupSight()
    {
        var zoomCamera = Look.zoom;
        if (sightModel?.Transform.Find(HeldModels.MODEL + "/aim") is not { } aim)
        {
            aimOffset = Vector3.Zero;
            if (zoomCamera is not null) zoomCamera.FarClipPlane = 0.17f;
            dualrender = false;
            return;
        }
        // The arms are put in the aiming pose before measureAim, so that the offset is not taken
        // from whatever pose they hold now.
        if (Viewmodel.clips is { } arms) arms.SampleAt("startAim", float.MaxValue);
        // The aim point as the aiming pose holds it, for the first frame of aiming; each frame measures it again.
        aimOffset = Vector3.Zero;
        measureAim();
        if (aim.Find("zoom") is { } lens)
        {
            if (PlayerSettings.arm)
            {
                // These flips negate the current scale, so a second run on the same model would
                // undo them. That holds because attach calls this method only just after replace
                // has made a new model.
                if (aim.Find("scope") is { } scope) scope.LocalScale = scope.LocalScale with { Y = -scope.LocalScale.Y };
                lens.LocalScale = lens.LocalScale with { X = -lens.LocalScale.X };
            }
            if (zoomCamera is not null)
            {
                zoomCamera.FieldOfView = GunStats.getRange(sight);
                zoomCamera.FarClipPlane = 8192f;
            }
            dualrender = true;
        }
        else
        {
            if (zoomCamera is not null) zoomCamera.FarClipPlane = 0.17f;
            dualrender = false;
        }
    }

    private static void lights(GameObject? model, bool on, params string[] names)
    {
        var body = model?.Transform.Find(HeldModels.MODEL);
        if (body is null) return;
        foreach (string n in names)
            if (body.Find(n)?.GetComponent<Light>() is { } light) light.Enabled = on;
    }

    // ---- the HUD buttons and the attachment menu ------------------------------------------------------------

    private void makeButtons()
    {
        firemodeButton = new SleekButton
        {
            position = FIREMODE_PLACE,
            size = new SleekCoord(BUTTON_WIDTH, BUTTON_HEIGHT),
        };
        // A click presses the bound key, so the button and the key take one path.
        firemodeButton.onClicked += _ => InputButtons.pressButton(InputSettings.firemode);
        magazineButton = sectionButton(nameof(setMagazine));
        tacticalButton = sectionButton(nameof(setTactical));
        barrelButton = sectionButton(nameof(setBarrel));
        sightButton = sectionButton(nameof(setSight));
        foreach (var b in buttons) HUDGame.container?.addChild(b!);
    }

    /// <summary>
    /// Built from the fields at each read, so makeButtons has to fill them first. An entry is null
    /// once the buttons are removed.
    /// </summary>
    private SleekButton?[] buttons => [firemodeButton, magazineButton, tacticalButton, barrelButton, sightButton];

    /// <summary>
    /// A click on the section button itself sends cell (-1, -1), which the master reads as taking
    /// the fitted item off without putting another on.
    /// </summary>
    private SleekButton sectionButton(string call)
    {
        var button = new SleekButton { size = new SleekCoord(BUTTON_WIDTH, BUTTON_HEIGHT), visible = false };
        button.onClicked += _ => choose(call, -1, -1);
        return button;
    }

    private void removeButtons()
    {
        foreach (var b in buttons) b?.removeChild();
        firemodeButton = magazineButton = tacticalButton = barrelButton = sightButton = null;
    }

    private void updateFiremodeLabel()
    {
        if (firemodeButton is null) return;
        string mode = LocalizedText.get(firemode switch
        {
            0 => TextKey.firemodeSafety,
            1 => TextKey.firemodeSemi,
            _ => TextKey.firemodeAuto,
        });
        // Outside hardcore a loaded gun reads like "12/30", then the mode; without a magazine
        // "0/0" stands in, as capacity is then -1.
        firemodeButton.text = ServerConfig.mode == LimbDamage.HARDCORE ? mode + " [TAP]"
            : magazine == -1 ? "0/0 - " + mode + " [TAP]"
            : string.Create(CultureInfo.InvariantCulture, $"{rounds}/{capacity} - {mode} [TAP]");
    }

    /// <summary>
    /// The first release of the shoot button leaves the menu open and the second closes it. A pick
    /// closes it at once through choose.
    /// </summary>
    private void countMenuReleases()
    {
        if (!attachMenuOpen || !InputButtons.getButtonUp(InputSettings.shoot)) return;
        menuReleases++;
        if (menuReleases >= 2) stopAttach();
    }

    private void readAttachInput()
    {
        // The menu does not open during any act that moves the hands or holds the trigger; fire in
        // turn refuses to shoot while it is open.
        if (!InputButtons.getButtonDown(InputSettings.attachment) || attachMenuOpen) return;
        if (sprinting || reloading || cocking || triggerHeld || aiming || !ControlsVisible.flag) return;
        attachMenuOpen = true;
        HUDGame.locked = true;
        menuReleases = 0;
        openSection(magazineButton, magazineMount, magazineCells, nameof(setMagazine), 10);
        openSection(tacticalButton, tacticalMount, tacticalCells, nameof(setTactical), 11);
        openSection(barrelButton, barrelMount, barrelCells, nameof(setBarrel), 12);
        openSection(sightButton, sightMount, sightCells, nameof(setSight), 9);
        Viewmodel.play("startAttach");
    }

    private void openSection(SleekButton? button, Transform? mount, List<GridPoint> cells, string call, int kind)
    {
        // The list is cleared even if the section can't open, so cells from an earlier opening do
        // not linger. Its order must match the buttons added below.
        cells.Clear();
        if (button is null || mount is null) return;
        button.visible = true;
        button.text = sectionLabel(kind);
        button.removeChildren();
        if (Player.inventory is not { } bag) return;
        for (int y = 0; y < bag.height; y++)
            for (int x = 0; x < bag.width; x++)
            {
                var cell = bag.items[x, y];
                if (cell.isEmpty || candidateLabel(kind, cell) is not { } label) continue;
                cells.Add(new GridPoint(x, y));
                int n = cells.Count;
                var candidate = new SleekButton
                {
                    position = new SleekCoord(0, 50 * n),
                    size = new SleekCoord(BUTTON_WIDTH, BUTTON_HEIGHT),
                    text = label,
                };
                candidate.onClicked += sender =>
                {
                    // The button's place gives its index back: the first sits at 50 and yields 0,
                    // the third at 150 and yields 2. The unsigned comparison turns away negative
                    // indexes along with those past the end.
                    int index = (sender.position.offsetY - 50) / 50;
                    if ((uint)index < (uint)cells.Count) choose(call, cells[index].x, cells[index].y);
                };
                button.addChild(candidate);
            }
    }

    private string sectionLabel(int kind)
    {
        int fitted = kind == 10 ? magazine : kind == 11 ? tactical : kind == 12 ? barrel : sight;
        if (fitted == -1)
            return LocalizedText.get(kind switch
            {
                10 => TextKey.attachmentAmmo,
                11 => TextKey.attachmentTactical,
                12 => TextKey.attachmentBarrel,
                _ => TextKey.attachmentSight,
            });
        return kind == 10
            ? string.Create(CultureInfo.InvariantCulture, $"{rounds}/{capacity} - {ItemNames.getName(fitted)}")
            : ItemNames.getName(fitted);
    }

    /// <summary>What a menu section offers of a cell, or none: ammunition the gun takes (never an empty magazine), or an attachment of the section's kind.</summary>
    private string? candidateLabel(int kind, ItemStack cell)
    {
        int id = cell.getId(), category = ItemCategory.getCategory(id);
        if (kind == 10)
        {
            // An item of category 10 stores its rounds plus one, so an amount of 1 is an empty
            // magazine and 31 is shown as 30. Category 25 stores plain rounds and is offered at
            // any amount.
            if (!(cell.getAmount() > 1 || category == 25) || !AmmoStats.getGunCompatible(held, id)) return null;
            return category == 10
                ? string.Create(CultureInfo.InvariantCulture, $"{cell.getAmount() - 1}/{AmmoStats.getCapacity(held, id)} - {ItemNames.getName(id)}")
                : string.Create(CultureInfo.InvariantCulture, $"{cell.getAmount()} - {ItemNames.getName(id)}");
        }
        return category == kind ? ItemNames.getName(id) : null;
    }

    /// <summary>
    /// The menu closes without waiting for the master; the gun changes only when attach runs on the
    /// new state.
    /// </summary>
    private void choose(string call, int cx, int cy)
    {
        click();
        askAttach(call, cx, cy);
        stopAttach();
    }

    /// <summary>Each open section's button follows its mount on the view camera's screen.</summary>
    private void placeMenu()
    {
        if (!attachMenuOpen || Look.view is not { } view) return;
        place(magazineButton, magazineMount, view);
        place(tacticalButton, tacticalMount, view);
        place(barrelButton, barrelMount, view);
        place(sightButton, sightMount, view);
    }

    private static void place(SleekButton? button, Transform? mount, Camera view)
    {
        if (button is null || mount is null) return;
        var p = view.WorldToScreenPoint(mount.Position);
        float s = SleekElement.guiScale;
        // Screen points count up from the bottom and the HUD down from the top, hence the
        // subtraction. At scale 1 on a screen 1080 high, a mount at (960, 300) puts the button's
        // corner at (860, 760), centred on the mount.
        button.position = new SleekCoord((int)(p.X / s) - 100, SleekElement.screenHeight - (int)(p.Y / s) - 20);
    }

    public void stopAttach()
    {
        if (!attachMenuOpen) return;
        attachMenuOpen = false;
        menuReleases = 0;
        HUDGame.locked = false;
        // The fire mode button is left out because it stays on the HUD when the menu closes.
        foreach (var b in (SleekButton?[])[magazineButton, tacticalButton, barrelButton, sightButton])
            if (b is not null) b.visible = false;
        // A reload or cocking under way keeps its own animation.
        if (!reloading && !cocking) Viewmodel.play("stopAttach");
    }
}
