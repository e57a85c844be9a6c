/*
 * Builds the inventory window once through build, then redraws it from the player's inventory
 * whenever refresh, updateInfo or updateWeight is called. Three rows of buttons stand for a grid
 * that may be taller, and scrollOffset maps a button to its inventory row. A click runs from
 * usedSlot through cellOf to clickCell, which selects, picks up, puts down or quick-uses the cell;
 * the panel's buttons go to usedAction and usedDrop. State is static and shared: selected and
 * dragCell hold inventory cells, not buttons. rebuildGrid must have run before refresh has
 * anything to draw.
 */
using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The inventory window: the grid of cells with its scroll bar, the weight line, the panel of the selected item
/// with Equip and Drop, and the tabs of the side panels. It only shows the inventory and asks it for changes; it
/// redraws when the inventory calls back after the master's answer.
/// </summary>
public static class HUDInventory
{
    /// <summary>
    /// CELL is the pitch of the grid: a 100-pixel button and a 10-pixel gap. Three rows and the
    /// leading gap make 3 * 110 + 10 = 340, the height given to the box; that 340 is written out,
    /// so a change here must be carried there.
    /// </summary>
    public const int VISIBLE_ROWS = 3, CELL = 110;
    public const float DOUBLE_CLICK = 0.25f;
    /// <summary>
    /// The category number for which shownAmount takes one off the stored amount.
    /// </summary>
    public const int MAGAZINE = 10;

    /// <summary>Screens at least this tall (in GUI pixels) hold the item panel above the weight line.</summary>
    public const int ROOMY = 600;

    /// <summary>
    /// The grid box's top above the screen's middle. A 720-line screen at its GUI scale is 533 GUI pixels tall, too
    /// short for the item panel, weight line, grid and tabs stacked: there the box sits a little lower and the item
    /// panel covers the weight line while an item is selected (its own weight line says what one item weighs).
    /// </summary>
    public static int boxTop => SleekElement.screenHeight >= ROOMY ? -120 : -125;

    /// <summary>Room to the grid box's right for the widest side panel (the skills window) and its gap.</summary>
    public const int SIDE_ROOM = 335;

    /// <summary>
    /// The grid box centred at 40 % of the screen's width, or further left where the widest side panel would
    /// otherwise leave the screen (a 720-line screen at its GUI scale is only 948 GUI pixels wide).
    /// </summary>
    public static SleekCoord boxPosition(int width)
    {
        // Worked example in GUI pixels: a screen 948 wide and 5 columns give left = 379 - 275 - 25
        // = 79, but most = 948 - 590 - 340 = 18, so the box starts at 18. With 6 columns most is
        // -92, and the floor of 5 keeps the left edge on the screen at the cost of room on the
        // right.
        int screen = SleekElement.screenWidth;
        int left = (int)(0.4f * screen) - 55 * width - 25;
        int most = screen - (CELL * width + 40) - SIDE_ROOM - 5;
        if (left > most) left = Math.Max(5, most);
        return new SleekCoord(left, boxTop, 0, 0.5f);
    }

    /// <summary>
    /// Top of the item panel relative to the box. The panel is 120 tall, so -180 ends at -60, clear
    /// of the weight line that starts at -50, while -130 ends at -10 and covers it. updateInfo
    /// tells the two layouts apart by this value.
    /// </summary>
    public static int infoY => SleekElement.screenHeight >= ROOMY ? -180 : -130;

    /// <summary>Where an element is headed: the end of its slide while one runs.</summary>
    private static int headingX(SleekElement e) =>
        e.lerpProgress < 1f ? e.lerpStartPosition.offsetX + e.lerpDeltaPosition.offsetX : e.position.offsetX;

    public static bool isOpen;
    public static SleekFrame? container, grid;
    public static SleekBox? box, weightBox, infoBox;
    /// <summary>
    /// Indexed by column, then by visible row. A first dimension of 0 means no grid has been built,
    /// and refresh and slideIn test for that.
    /// </summary>
    public static SleekButton[,] cellButtons = new SleekButton[0, VISIBLE_ROWS];
    public static SleekSlider? scrollBar;
    /// <summary>
    /// The inventory row drawn in the top row of buttons. refresh sets it and cellOf reads it, so a
    /// click resolves to the row that was last drawn.
    /// </summary>
    public static int scrollOffset;
    public static SleekImage? itemIcon, dragIcon;
    public static SleekLabel? nameLabel, unitWeightLabel, amountLabel, descriptionLabel, dragAmount;
    public static SleekButton? actionButton, dropButton, apparelTab, craftingTab, skillsTab;
    /// <summary>
    /// Both are inventory coordinates, so they keep naming the same cell while the grid scrolls.
    /// GridPoint.Invalid means nothing is selected or nothing is being carried.
    /// </summary>
    public static GridPoint selected = GridPoint.Invalid, dragCell = GridPoint.Invalid;
    /// <summary>
    /// True once a click has been handled; the next click finds it still true only when it comes
    /// within DOUBLE_CLICK seconds.
    /// </summary>
    public static bool clickArmed;
    /// <summary>
    /// Starting at the lowest float makes the gap before the first click enormous, so that click
    /// can't pass for the second half of a double click.
    /// </summary>
    public static float lastClickTime = float.MinValue;

    /// <summary>
    /// One full parent height down: where the closed window rests, and the start and end of its
    /// slides.
    /// </summary>
    private static readonly SleekCoord BELOW = new(0, 0, 0, 1);

    /// <summary>
    /// Null both when there is no player inventory and when its item array is still empty, so
    /// callers that get a value can index items after their own bounds check.
    /// </summary>
    private static Inventory? inventory => Player.inventory is { items.Length: > 0 } i ? i : null;

    private static bool otherHeld => InputButtons.getButton(InputSettings.other);

    /// <summary>
    /// Places and sizes the child before attaching it, and returns it with its own type so that
    /// build can store it in one expression. In a SleekCoord the first pair is pixels and the
    /// second a fraction of the parent.
    /// </summary>
    private static T add<T>(SleekElement parent, T child, SleekCoord position, SleekCoord size) where T : SleekElement
    {
        child.position = position;
        child.size = size;
        parent.addChild(child);
        return child;
    }

    /// <summary>
    /// Parents come before children here: tab and the side panels need box, and updateInfo needs
    /// infoBox and its labels. Calling build again replaces the element references and resets the
    /// selection, the carried item and the scroll row.
    /// </summary>
    public static void build(SleekElement parent)
    {
        container = add(parent, new SleekFrame { visible = false }, BELOW, new SleekCoord(0, 0, 1, 1));
        // Place and size for a single column (55 * 1 + 25 to the left, 110 * 1 + 40 wide), until
        // rebuildGrid sets them for the real width.
        box = add(container, new SleekBox(), new SleekCoord(-55 - 25, boxTop, 0.4f, 0.5f), new SleekCoord(150, 340));
        scrollBar = add(box, new SleekSlider { orientation = SleekOrientation.VERTICAL, handleSize = 1f }, new SleekCoord(-30, 10, 1, 0), new SleekCoord(20, -20, 0, 1));
        // Moving the bar only changes its value; refresh turns that into a row offset and redraws.
        scrollBar.onChanged.add(_ => refresh());
        weightBox = add(box, new SleekBox(), new SleekCoord(0, -50, 0, 0), new SleekCoord(0, 40, 1, 0));
        // Parked far to the right. updateInfo takes any heading other than x = 0 as "panel is
        // out", so the first selection slides it in.
        infoBox = add(box, new SleekBox(), new SleekCoord(2500, -180, 0, 0), new SleekCoord(0, 120, 1, 0));
        var iconBox = add(infoBox, new SleekBox(), new SleekCoord(10, 10), new SleekCoord(100, 100));
        itemIcon = add(iconBox, new SleekImage(), new SleekCoord(-32, -32, 0.5f, 0.5f), new SleekCoord(64, 64));
        amountLabel = add(iconBox, new SleekLabel { alignment = TextAnchor.MiddleRight }, new SleekCoord(10, -30, 0, 1), new SleekCoord(-20, 20, 1, 0));
        var textBox = add(infoBox, new SleekBox(), new SleekCoord(120, 10), new SleekCoord(-240, 100, 1, 0));
        nameLabel = add(textBox, new SleekLabel { alignment = TextAnchor.MiddleLeft }, new SleekCoord(10, 0), new SleekCoord(-20, 40, 1, 0));
        unitWeightLabel = add(textBox, new SleekLabel { alignment = TextAnchor.MiddleRight }, new SleekCoord(10, 0), new SleekCoord(-20, 40, 1, 0));
        descriptionLabel = add(textBox, new SleekLabel { alignment = TextAnchor.UpperLeft, wordWrap = true }, new SleekCoord(10, 40), new SleekCoord(-20, -50, 1, 1));
        actionButton = add(infoBox, new SleekButton(), new SleekCoord(-110, 10, 1, 0), new SleekCoord(100, 45));
        actionButton.onClicked.add(usedAction);
        dropButton = add(infoBox, new SleekButton(), new SleekCoord(-110, 65, 1, 0), new SleekCoord(100, 45));
        dropButton.onClicked.add(usedDrop);
        apparelTab = tab(0f, LocalizedText.get(TextKey.apparelTab), "Textures/Icons/character", _ => toggle(CharacterPreview.isOpen, CharacterPreview.open, CharacterPreview.close));
        craftingTab = tab(0.35f, LocalizedText.get(TextKey.craftingTab), "Textures/Icons/craft", _ => toggle(CraftingPanel.isOpen, CraftingPanel.open, CraftingPanel.close));
        skillsTab = tab(0.7f, LocalizedText.get(TextKey.skillsTab), "Textures/Icons/skills", _ => toggle(SkillsMenu.isOpen, SkillsMenu.open, SkillsMenu.close));
        updateInfo();
        grid = add(box, new SleekFrame(), SleekCoord.zero, new SleekCoord(0, 0, 1, 1));
        CharacterPreview.build(box);
        CraftingPanel.build(box);
        SkillsMenu.build(box);
        StoragePanel.build(box);
        // Hangs from the HUD window when there is one, not from the box, because followPointer
        // places it in screen coordinates and it must not move with the sliding container.
        dragIcon = add(HUDGame.window ?? parent, new SleekImage(), SleekCoord.zero, new SleekCoord(32, 32));
        dragAmount = add(dragIcon, new SleekLabel { text = "x100" }, new SleekCoord(0, 0, 1, 0), new SleekCoord(32, 32));
        // Buttons of an earlier build belong to the old element tree, so the array is emptied
        // before any new grid is made.
        cellButtons = new SleekButton[0, VISIBLE_ROWS];
        isOpen = false;
        selected = dragCell = GridPoint.Invalid;
        scrollOffset = 0;
        // The inventory may have its size before the window exists; then the grid is made at once.
        // Otherwise it stays empty until rebuildGrid is called.
        if (Player.inventory is { } inv && inv.width > 0)
        {
            rebuildGrid(inv.width, inv.height);
            updateWeight();
        }
    }

    /// <summary>
    /// Needs box to exist. Each tab is 0.3 of the box wide, so starts at 0, 0.35 and 0.7 leave gaps
    /// of 0.05 and end flush with the box.
    /// </summary>
    private static SleekButton tab(float x, string text, string icon, Action<SleekElement> click)
    {
        var b = add(box!, new SleekButton { text = text }, new SleekCoord(0, 10, x, 1), new SleekCoord(0, 40, 0.3f, 0));
        b.onClicked.add(click);
        MenuKit.icon(b, icon);
        return b;
    }

    /// <summary>A tab closes its own open panel, or closes the others and opens its own.</summary>
    private static void toggle(bool open, Action show, Action hide)
    {
        if (open)
        {
            hide();
            return;
        }
        // Closing the others first keeps the side panels from lying over one another, as they
        // share the room beside the box.
        closePanels();
        show();
    }

    /// <summary>
    /// Includes the storage panel, which has no tab of its own, so choosing a tab also leaves
    /// storage.
    /// </summary>
    private static void closePanels()
    {
        if (CharacterPreview.isOpen) CharacterPreview.close();
        if (CraftingPanel.isOpen) CraftingPanel.close();
        if (SkillsMenu.isOpen) SkillsMenu.close();
        if (StoragePanel.isOpen) StoragePanel.close();
    }

    public static void open()
    {
        slideIn();
        CharacterPreview.open();
    }

    /// <summary>
    /// The same slide as open, but with the storage panel beside the grid in place of the
    /// character.
    /// </summary>
    public static void openWithWriter()
    {
        slideIn();
        StoragePanel.open();
    }

    private static void slideIn()
    {
        // Set before the container check, so the window counts as open even when its elements have
        // not been built.
        isOpen = true;
        if (container is null) return;
        // The screen may have changed size since the grid was built.
        if (box is not null && cellButtons.GetLength(0) > 0) box.position = boxPosition(cellButtons.GetLength(0));
        HUDGame.slide(container, BELOW, SleekCoord.zero);
        container.visible = true;
        // Brings the cells up to date with the inventory as the window appears, including cells
        // that rebuildGrid left blank.
        refresh();
    }

    public static void close()
    {
        isOpen = false;
        if (container is not null) HUDGame.slide(container, SleekCoord.zero, BELOW, true);
        closePanels();
        // Closing cancels a carry: only putDown sends the move, so the item has never left its
        // cell. The fields are cleared before the two calls below, which then slide the item panel
        // out and draw the carried cell at full strength again.
        selected = dragCell = GridPoint.Invalid;
        dragIcon?.setImage(null);
        updateInfo();
        refresh();
    }

    /// <summary>The amount a cell shows: a magazine counts its cartridges, one less than it stores.</summary>
    public static int shownAmount(int id, int amount) => ItemCategory.getCategory(id) == MAGAZINE ? amount - 1 : amount;

    /// <summary>
    /// For example, a magazine stored as 31 reads "x30", while 31 of another category reads "x31".
    /// </summary>
    private static string amountText(int id, int amount) => "x" + shownAmount(id, amount).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives the first row to draw and the handle's share of the track. Height 5 has 2 hidden rows:
    /// value 0 gives row 0, 0.3 gives ceiling(0.6) = row 1, 0.6 gives ceiling(1.2) = row 2, and the
    /// handle is 3/5. Rounding up means the last row is reached before the bar's very end. Below 3
    /// rows nothing scrolls and the handle fills the track.
    /// </summary>
    public static (int offset, float handle) scrollFor(int height, float value) =>
        height >= VISIBLE_ROWS ? ((int)MathF.Ceiling(value * (height - VISIBLE_ROWS)), (float)VISIBLE_ROWS / height) : (0, 1f);

    public static void updateSlots() => refresh();

    /// <summary>
    /// Redraws each visible button from the inventory and changes nothing in it, so it can be
    /// called after any change. It does nothing without an inventory or before the grid is built.
    /// </summary>
    public static void refresh()
    {
        if (inventory is not { } inv || cellButtons.GetLength(0) == 0) return;
        var (offset, handle) = scrollFor(inv.height, scrollBar?.value ?? 0f);
        scrollOffset = Math.Max(0, offset);
        if (scrollBar is not null) scrollBar.handleSize = handle;
        // The buttons and the inventory can differ in width until rebuildGrid runs; the smaller
        // count keeps both array lookups in range.
        int columns = Math.Min(cellButtons.GetLength(0), inv.width);
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < VISIBLE_ROWS; r++)
            {
                var cell = cellButtons[c, r];
                int y = scrollOffset + r;
                // An inventory of fewer than three rows leaves the lower buttons without a cell,
                // so they are hidden.
                if (y >= inv.height)
                {
                    cell.visible = false;
                    continue;
                }
                cell.visible = true;
                // These indices rely on the order in which rebuildGrid adds the children: icon,
                // amount, column label.
                var icon = (SleekImage)cell.children[0];
                var amount = (SleekLabel)cell.children[1];
                // The column label belongs to inventory row 0, so it goes away once that row is
                // scrolled out of view.
                cell.children[2].visible = scrollOffset == 0 && r == 0;
                var stack = inv.items[c, y];
                int id = stack.getId();
                var here = new GridPoint(c, y);
                // Undoes the fading of a cell that was being carried at the last redraw; the
                // branches below do not all set a colour.
                icon.color = Color.White;
                if (id == -1)
                {
                    icon.setImage(null);
                    amount.text = cell.tooltip = "";
                }
                else if (here == dragCell)
                {
                    // The carried item is still stored here until it is put down, so its cell
                    // shows a faint copy without an amount.
                    icon.color = new Color(1f, 1f, 1f, 0.25f);
                    icon.setImage("Textures/Items/" + id.ToString(CultureInfo.InvariantCulture));
                    amount.text = cell.tooltip = "";
                }
                else if (CraftingPanel.isInSlot(here))
                {
                    // Slot 2 is the tool; a cell found in any other crafting slot is a supply.
                    bool tool = CraftingPanel.slots[2] == here;
                    icon.setImage(tool ? "Textures/Icons/tool" : "Textures/Icons/supply");
                    cell.tooltip = tool ? "Tool" : "Supply";
                    amount.text = "";
                }
                else
                {
                    icon.setImage("Textures/Items/" + id.ToString(CultureInfo.InvariantCulture));
                    amount.text = amountText(id, stack.getAmount());
                    cell.tooltip = ItemNames.getName(id);
                }
                // Keeps the item panel in step when the selected stack's amount or contents have
                // changed.
                if (here == selected) updateInfo();
            }
    }

    /// <summary>
    /// Fills the item panel from selected, or clears it and slides it out. It may itself reset
    /// selected, so callers should not count on the selection surviving this call.
    /// </summary>
    public static void updateInfo()
    {
        if (infoBox is null) return;
        var inv = inventory;
        // With a grid built but the inventory gone, the panel is left as it stands.
        if (inv is null && cellButtons.GetLength(0) > 0) return;
        ItemStack stack = inv is not null && selected != GridPoint.Invalid && inv.inGrid(selected.x, selected.y) ? inv.items[selected.x, selected.y] : ItemStack.empty;
        int id = stack.getId();
        // A selection ends when its cell has become empty or has been given to crafting.
        if (id == -1 || CraftingPanel.isInSlot(selected))
        {
            selected = GridPoint.Invalid;
            // A slide still under way counts by where it is headed, or a quick second click would leave the panel in.
            if (headingX(infoBox) == 0) HUDGame.slide(infoBox, new SleekCoord(0, infoY), new SleekCoord(-2000, infoY));
            if (weightBox is not null) weightBox.visible = true;
            nameLabel!.text = unitWeightLabel!.text = amountLabel!.text = descriptionLabel!.text = actionButton!.text = dropButton!.text = "";
            itemIcon?.setImage(null);
            return;
        }
        // Slides in from the right only if the panel isn't already in or on its way; going from
        // one item to another just changes the texts.
        if (headingX(infoBox) != 0) HUDGame.slide(infoBox, new SleekCoord(2000, infoY), new SleekCoord(0, infoY));
        // True for an infoY of -180 and false for -130, where the panel lies over the weight line.
        if (weightBox is not null) weightBox.visible = infoY < -170;
        nameLabel!.text = ItemNames.getName(id);
        unitWeightLabel!.text = ItemWeights.formatWeight(ItemWeights.getWeight(id));
        amountLabel!.text = amountText(id, stack.getAmount());
        descriptionLabel!.text = ItemDescriptions.getDescription(id, stack.getState());
        // Something that can't be held leaves the button blank, and usedAction ignores a click on
        // it by the same test.
        actionButton!.text = !Holdable.isHoldable(id) ? "" : LocalizedText.get(selected == Equipment.equipped ? TextKey.dequipButton : TextKey.equipButton);
        dropButton!.text = LocalizedText.get(TextKey.dropButton);
        itemIcon?.setImage("Textures/Items/" + id.ToString(CultureInfo.InvariantCulture));
    }

    public static void updateWeight()
    {
        if (weightBox is null || Player.inventory is not { } inv) return;
        string load = ItemWeights.formatWeight(inv.weight) + "/" + ItemWeights.formatWeight(inv.capacity);
        // Without clothes the backpack id falls back to -1, the value for no backpack, and the
        // load is shown without a name before it.
        int backpack = Player.clothes?.backpack ?? -1;
        weightBox.text = backpack == -1 ? load : ItemNames.getName(backpack) + " " + load;
    }

    /// <summary>
    /// Makes new buttons for the given number of columns; call it when the width changes. The
    /// height is not needed, because the rows of buttons are fixed and scrolling covers the rest.
    /// The cells stay blank until the next refresh.
    /// </summary>
    public static void rebuildGrid(int width, int height)
    {
        _ = height;
        if (grid is null || box is null) return;
        grid.removeChildren();
        cellButtons = new SleekButton[width, VISIBLE_ROWS];
        for (int c = 0; c < width; c++)
            for (int r = 0; r < VISIBLE_ROWS; r++)
            {
                // cellOf reads column and row back out of this position, so the two formulas must
                // change together.
                var cell = new SleekButton { position = new SleekCoord(c * CELL + 10, r * CELL + 10), size = new SleekCoord(100, 100) };
                cell.parent = grid;
                grid.children.Add(cell);
                // refresh finds these three children by index, so their order is fixed.
                add(cell, new SleekImage(), new SleekCoord(-16, -16, 0.5f, 0.5f), new SleekCoord(32, 32));
                add(cell, new SleekLabel { alignment = TextAnchor.MiddleRight }, new SleekCoord(10, -30, 0, 1), new SleekCoord(-20, 20, 1, 0));
                add(cell, new SleekLabel { alignment = TextAnchor.MiddleLeft, text = "[" + (c + 1).ToString(CultureInfo.InvariantCulture) + "]", visible = r == 0 }, new SleekCoord(10, 10), new SleekCoord(-20, 20, 1, 0));
                cell.onClicked.add(usedSlot);
                cellButtons[c, r] = cell;
            }
        box.position = boxPosition(width);
        // With 5 columns the width is 590: the last button ends at 550, and the scroll bar takes
        // 560 to 580.
        box.size = new SleekCoord(CELL * width + 40, 340);
    }

    /// <summary>The picked-up item follows the pointer.</summary>
    public static void followPointer()
    {
        if (dragIcon is null || dragCell == GridPoint.Invalid || inventory is not { } inv || !inv.inGrid(dragCell.x, dragCell.y)) return;
        var p = Input.MousePosition;
        // The pointer is in screen pixels and elements are in GUI pixels. At scale 2 a pointer x
        // of 600 becomes 300, and taking off 16 centres the 32-pixel icon on it.
        float scale = SleekElement.guiScale;
        // Pointer y counts down from the top here, so the icon sits 48 px above the pointer.
        dragIcon.position = new SleekCoord((int)(p.X / scale) - 16, (int)(p.Y / scale) - 48);
        var stack = inv.items[dragCell.x, dragCell.y];
        if (dragAmount is not null) dragAmount.text = amountText(stack.getId(), stack.getAmount());
    }

    /// <summary>
    /// The inverse of the placement in rebuildGrid: a button at (230, 120) is column 220 / 110 = 2
    /// and visible row 110 / 110 = 1, which is inventory row 3 when scrollOffset is 2.
    /// </summary>
    public static GridPoint cellOf(SleekElement cell) =>
        new((cell.position.offsetX - 10) / CELL, scrollOffset + (cell.position.offsetY - 10) / CELL);

    public static void usedSlot(SleekElement sender) => clickCell(cellOf(sender), Time.RealtimeSinceStartup);

    /// <summary>A click on a cell: select, pick up on a double click, put down, or with the modifier use it.</summary>
    public static void clickCell(GridPoint cell, float now)
    {
        if (inventory is not { } inv || !inv.inGrid(cell.x, cell.y)) return;
        // Clicks at 10.0 and 10.2 seconds are 0.2 apart and count as a pair; at 10.3 the second
        // starts afresh as a single click.
        if (now - lastClickTime > DOUBLE_CLICK) clickArmed = false;
        lastClickTime = now;
        var stack = inv.items[cell.x, cell.y];
        int id = stack.getId();
        // Tested before everything else, so a click on a cell used in crafting only frees it from
        // its slot, even with the modifier down or an item being carried.
        if (CraftingPanel.isInSlot(cell))
        {
            for (int i = 0; i < CraftingPanel.slots.Length; i++)
                if (CraftingPanel.slots[i] == cell) CraftingPanel.slots[i] = GridPoint.Invalid;
            refresh();
            CraftingPanel.refresh();
        }
        else if (dragCell == GridPoint.Invalid && otherHeld && stack.getAmount() > 0) quickUse(inv, cell, id);
        else if (dragCell == GridPoint.Invalid)
        {
            // The first click of a pair has already selected a cell; the second drops the
            // selection, which sends the item panel away, and starts the carry. An empty cell
            // can't be picked up.
            if (clickArmed && id != -1)
            {
                clickArmed = false;
                selected = GridPoint.Invalid;
                dragCell = cell;
                dragIcon?.setImage("Textures/Items/" + id.ToString(CultureInfo.InvariantCulture));
                refresh();
                updateInfo();
                clickArmed = true;
                return;
            }
            // A second, slower click on the selected cell deselects it.
            selected = selected == cell ? GridPoint.Invalid : cell;
        }
        else putDown(inv, cell);
        updateInfo();
        clickArmed = true;
    }

    /// <summary>
    /// With crafting open the item goes into a free slot; otherwise clothing is worn if the
    /// character panel is open, and a holdable item is equipped.
    /// </summary>
    private static void quickUse(Inventory inv, GridPoint cell, int id)
    {
        if (CraftingPanel.isOpen)
        {
            if (cell == Equipment.equipped) Equipment.dequip();
            // Holdable items go only to the tool slot, others to the first free supply slot. When
            // the fitting slot is taken, nothing is placed.
            if (Holdable.isHoldable(id)) { if (CraftingPanel.slots[2] == GridPoint.Invalid) CraftingPanel.slots[2] = cell; }
            else if (CraftingPanel.slots[0] == GridPoint.Invalid) CraftingPanel.slots[0] = cell;
            else if (CraftingPanel.slots[1] == GridPoint.Invalid) CraftingPanel.slots[1] = cell;
            refresh();
            CraftingPanel.refresh();
            return;
        }
        int kind = ItemCategory.getCategory(id);
        // These kinds are the cases that wearCell handles, so a kind added to one must be added to
        // the other. Without the character panel or the player's clothes, the item is only tried
        // as a holdable.
        if (CharacterPreview.isOpen && kind is 0 or 2 or 3 or 4 or 5 && Player.clothes is { } clothes) wearCell(inv, clothes, cell);
        else if (Holdable.isHoldable(id))
        {
            Equipment.equip(cell.x, cell.y);
            close();
        }
    }

    /// <summary>Puts on the clothing of a cell: the cell is used up and the piece worn where its kind goes.</summary>
    public static void wearCell(Inventory inv, Clothes clothes, GridPoint cell)
    {
        if (cell == Equipment.equipped) Equipment.dequip();
        // Read before the cell is used up, since afterwards it may no longer hold the piece.
        int id = inv.items[cell.x, cell.y].getId();
        inv.sendUseItem(cell.x, cell.y);
        switch (ItemCategory.getCategory(id))
        {
            case 0: clothes.changeHat(id); break;
            case 2: clothes.changeBackpack(id); break;
            case 3: clothes.changeVest(id); break;
            case 4: clothes.changeShirt(id); break;
            case 5: clothes.changePants(id); break;
        }
    }

    private static void putDown(Inventory inv, GridPoint cell)
    {
        // Kept in a local because dragCell is cleared before the move is sent, which ends the
        // carry.
        var source = dragCell;
        dragCell = GridPoint.Invalid;
        dragIcon?.setImage(null);
        // The held item follows its cell.
        if (source == Equipment.equipped) Equipment.equipped = cell;
        else if (cell == Equipment.equipped) Equipment.equipped = source;
        // The last argument is true unless the modifier is held. The faded source cell is not
        // redrawn here but at the next refresh.
        inv.sendDrag(source.x, source.y, cell.x, cell.y, !otherHeld);
    }

    public static void usedAction(SleekElement _)
    {
        if (inventory is not { } inv || selected == GridPoint.Invalid) return;
        var stack = inv.items[selected.x, selected.y];
        // Checked again at the click, because the stack may have changed since the panel was
        // filled.
        if (!Holdable.isHoldable(stack.getId()) || stack.getAmount() <= 0) return;
        Equipment.equip(selected.x, selected.y);
        close();
        updateInfo();
    }

    /// <summary>Said when Drop is clicked on what never goes on the ground (the player's own clothes).</summary>
    public static string cannotDrop => SessionMessages.pick(LocalizedText.languageCode,
        "Sorry: Cannot Drop", "Сожалею: Нельзя выбросить", "Жаль: Не можна викинути", "抱歉：这件不能丢下！",
        "Lo siento: no se puede soltar", "Desculpe: Não pode largar");

    /// <summary>
    /// Drops from the selected cell after checking that something is there and may lie on the
    /// ground. The selection stays, so the panel follows whatever is left in the cell.
    /// </summary>
    public static void usedDrop(SleekElement _)
    {
        if (inventory is not { } inv || selected == GridPoint.Invalid) return;
        var cell = inv.items[selected.x, selected.y];
        if (cell.getAmount() <= 0) return;
        // The master would keep it in its cell without a word: say so here, and leave the hands as they are.
        if (!SpawnItems.droppable(cell.getId(), cell.getState()))
        {
            HUDGame.openError(cannotDrop, Item.ERROR_ICON);
            return;
        }
        // The hands let go first, so that they don't go on holding an item that is leaving its
        // cell.
        if (selected == Equipment.equipped) Equipment.dequip();
        SpawnItems.dropItem(selected.x, selected.y, otherHeld);
        updateInfo();
    }

    /// <summary>
    /// Puts each mutable static field back to its initial value without touching the elements
    /// themselves. A new static field needs a line here, or its value carries over.
    /// </summary>
    internal static void resetStatics()
    {
        isOpen = false;
        container = grid = null;
        box = weightBox = infoBox = null;
        cellButtons = new SleekButton[0, VISIBLE_ROWS];
        scrollBar = null;
        scrollOffset = 0;
        itemIcon = dragIcon = null;
        nameLabel = unitWeightLabel = amountLabel = descriptionLabel = dragAmount = null;
        actionButton = dropButton = apparelTab = craftingTab = skillsTab = null;
        selected = dragCell = GridPoint.Invalid;
        clickArmed = false;
        lastClickTime = float.MinValue;
    }
}
