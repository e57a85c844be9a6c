using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>What the side panels beside the inventory grid share: a box that slides down into place and back up.</summary>
internal static class SidePanel
{
    public static readonly SleekCoord PARKED = new(10, -180, 1, -5), SHOWN = new(10, -180, 1, 0.5f);

    public static SleekBox build(SleekElement parent, int width, int height)
    {
        var box = new SleekBox { position = PARKED, size = new SleekCoord(width, height), visible = false };
        parent.addChild(box);
        return box;
    }

    public static void open(SleekBox? box)
    {
        if (box is null) return;
        HUDGame.slide(box, PARKED, SHOWN);
        box.visible = true;
    }

    public static void close(SleekBox? box)
    {
        if (box is not null) HUDGame.slide(box, SHOWN, PARKED, true);
    }

    public static SleekLabel label(SleekElement parent, int y, string text, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var l = new SleekLabel { position = new SleekCoord(10, y), size = new SleekCoord(-20, 30, 1, 0), text = text, alignment = alignment };
        parent.addChild(l);
        return l;
    }
}

/// <summary>
/// Crafting from the inventory: two supply cells and a tool cell laid into squares, by hand or at a fire, with the
/// result the recipe table gives shown before the master is asked. The master checks everything again.
/// </summary>
public static class CraftingPanel
{
    public const int SUPPLY_1 = 0, SUPPLY_2 = 1, TOOL = 2, RESULT = 3;
    public const int HAND = 0, FIRE = 1;
    private const int MAGAZINE = 10;

    public static bool isOpen, canCraft, fireNearby;
    public static int craftMode = HAND;
    public static SleekBox? box;
    public static readonly SleekButton?[] slotButtons = new SleekButton?[4];
    public static readonly GridPoint[] slots = [GridPoint.Invalid, GridPoint.Invalid, GridPoint.Invalid, GridPoint.Invalid];
    public static SleekButton? craftButton, revertButton, handButton, fireButton;

    private static readonly SleekCoord PARKED = new(10, -190, 1, -5), SHOWN = new(10, -190, 1, 0.5f);

    public static bool isInSlot(GridPoint cell) => cell != GridPoint.Invalid && Array.IndexOf(slots, cell) >= 0;

    public static void build(SleekElement parent)
    {
        box = new SleekBox { position = PARKED, size = new SleekCoord(230, 380), visible = false };
        parent.addChild(box);
        for (int i = 0; i < 4; i++)
        {
            var square = new SleekButton { position = new SleekCoord(10 + 110 * (i % 2), 10 + 110 * (i / 2)), size = new SleekCoord(100, 100) };
            square.addChild(new SleekImage { position = new SleekCoord(-16, -16, 0.5f, 0.5f), size = new SleekCoord(32, 32) });
            square.addChild(new SleekLabel { position = new SleekCoord(10, -30, 0, 1), size = new SleekCoord(-20, 20, 1, 0), alignment = TextAnchor.MiddleRight });
            square.onClicked.add(usedSlot);
            box.addChild(square);
            slotButtons[i] = square;
        }
        handButton = MenuKit.button(box, new SleekCoord(10, 230), 40, "", "Textures/Icons/craft", onClickedHand);
        fireButton = MenuKit.button(box, new SleekCoord(60, 230), 40, "", "Textures/Icons/fire", onClickedFire);
        craftButton = MenuKit.button(box, new SleekCoord(10, 280), 210, LocalizedText.get(TextKey.craftButton), "Textures/Icons/go", onClickedCraft);
        revertButton = MenuKit.button(box, new SleekCoord(10, 330), 210, LocalizedText.get(TextKey.revertButton), "Textures/Icons/back", onClickedRevert);
        clearSlots();
        isOpen = canCraft = false;
        refresh();
    }

    public static void open()
    {
        isOpen = true;
        if (box is not null)
        {
            HUDGame.slide(box, PARKED, SHOWN);
            box.visible = true;
        }
        fireNearby = Player.model is { } body && FireCheck.isNearFire(body.Transform.Position);
        if (fireButton is not null) fireButton.visible = fireNearby;
        if (craftMode == FIRE && !fireNearby) craftMode = HAND;
        refresh();
    }

    public static void close()
    {
        isOpen = false;
        if (box is not null) HUDGame.slide(box, SHOWN, PARKED, true);
        clearSlots();
        refresh();
        HUDInventory.refresh();
    }

    private static void clearSlots()
    {
        for (int i = 0; i < slots.Length; i++) slots[i] = GridPoint.Invalid;
    }

    private static ItemStack stackAt(Inventory? inv, GridPoint p) =>
        inv is not null && p != GridPoint.Invalid && inv.inGrid(p.x, p.y) ? inv.items[p.x, p.y] : ItemStack.empty;

    /// <summary>The amount a square shows: a magazine counts its cartridges, one less than it stores.</summary>
    private static string amountText(int id, int amount) =>
        "x" + HUDInventory.shownAmount(id, amount).ToString(CultureInfo.InvariantCulture);

    /// <summary>A supply slot matches an absent supply only when empty, else it must hold the id at least that often.</summary>
    private static bool matches(int supply, int amount, ItemStack cell) =>
        supply == -1 ? cell.getId() == -1 : cell.getId() == supply && cell.getAmount() >= amount;

    /// <summary>The first recipe the laid-in cells make in this mode at this crafting skill; none when they make nothing.</summary>
    public static CraftingRecipe? findRecipe(ItemStack a, ItemStack b, ItemStack tool, int mode, float? skill)
    {
        if (skill is not { } crafting) return null;
        foreach (var r in RecipeTable.recipes)
        {
            if ((r.needsFire == 1) != (mode == FIRE)) continue;
            if (r.minCrafting != 0f && r.minCrafting > crafting) continue;
            bool supplies = (matches(r.supplyA, r.amountA, a) && matches(r.supplyB, r.amountB, b))
                || (matches(r.supplyA, r.amountA, b) && matches(r.supplyB, r.amountB, a));
            if (!supplies) continue;
            if ((r.tool != -1 || tool.getId() != -1) && tool.getId() != r.tool) continue;
            return r;
        }
        return null;
    }

    /// <summary>The result square's count: the recipe's amount for a stackable result, a full magazine's rounds, else one.</summary>
    public static int resultCount(CraftingRecipe r) =>
        ItemStacking.isStackable(r.result) ? r.resultAmount
        : ItemCategory.getCategory(r.result) == MAGAZINE ? MagazineCapacity.getMagazineCapacity(r.result) - 1
        : 1;

    private static void show(int square, string? icon, string amount, string tooltip)
    {
        if (slotButtons[square] is not { } b) return;
        ((SleekImage)b.children[0]).setImage(icon);
        ((SleekLabel)b.children[1]).text = amount;
        b.tooltip = tooltip;
    }

    public static void refresh()
    {
        var inv = Player.inventory;
        for (int i = 0; i < 3; i++)
            if (stackAt(inv, slots[i]).getId() == -1) slots[i] = GridPoint.Invalid;
        for (int i = 0; i < 3; i++)
        {
            var cell = stackAt(inv, slots[i]);
            int id = cell.getId();
            if (id != -1) show(i, "Textures/Items/" + id.ToString(CultureInfo.InvariantCulture), amountText(id, cell.getAmount()), ItemNames.getName(id));
            else if (i == TOOL) show(i, craftMode == FIRE ? "Textures/Icons/fire" : "Textures/Icons/tool", "", craftMode == FIRE ? "Fire" : "Tool");
            else show(i, "Textures/Icons/supply", "", "Supply");
        }
        if (craftButton is not null) craftButton.text = LocalizedText.get(TextKey.craftButton);
        canCraft = false;
        ItemStack a = stackAt(inv, slots[SUPPLY_1]), b = stackAt(inv, slots[SUPPLY_2]), t = stackAt(inv, slots[TOOL]);
        int ida = a.getId(), idb = b.getId();
        if (craftMode == HAND && ida != -1 && idb != -1 && ItemCategory.getCategory(ida) == MAGAZINE && ItemCategory.getCategory(idb) == MAGAZINE
            && AmmoStats.getCaliberCompatible(ida, idb) && a.getAmount() > 1 && b.getAmount() > 1)
        {
            show(RESULT, "Textures/Items/" + idb.ToString(CultureInfo.InvariantCulture), "x" + (a.getAmount() + b.getAmount() - 2).ToString(CultureInfo.InvariantCulture), ItemNames.getName(idb));
            canCraft = true;
            return;
        }
        if (findRecipe(a, b, t, craftMode, Player.skills?.crafting) is { } r)
        {
            show(RESULT, "Textures/Items/" + r.result.ToString(CultureInfo.InvariantCulture), "x" + resultCount(r).ToString(CultureInfo.InvariantCulture), ItemNames.getName(r.result));
            canCraft = true;
        }
        else show(RESULT, "Textures/Icons/result", "", "Result");
    }

    /// <summary>Asks the master; it checks the cells and the recipe again and crafts only what the cells pay for.</summary>
    public static void onClickedCraft(SleekElement _)
    {
        if (!canCraft)
        {
            HUDGame.openError(LocalizedText.get(TextKey.errorUnknownRecipe), HUDGame.ERROR_ICON);
            return;
        }
        Player.inventory?.sendCraft(slots[0].x, slots[0].y, slots[1].x, slots[1].y, slots[TOOL].x, slots[TOOL].y, craftMode,
            InputButtons.getButton(InputSettings.other));
    }

    public static void onClickedRevert(SleekElement _)
    {
        clearSlots();
        HUDInventory.refresh();
        refresh();
    }

    public static void onClickedHand(SleekElement _)
    {
        craftMode = HAND;
        refresh();
    }

    public static void onClickedFire(SleekElement _)
    {
        craftMode = FIRE;
        slots[TOOL] = GridPoint.Invalid;
        refresh();
    }

    /// <summary>The slot a square stands for: the right column is supply 2, the result square included.</summary>
    public static int slotOf(SleekElement square) => square.position.offsetX != 10 ? SUPPLY_2 : square.position.offsetY == 10 ? SUPPLY_1 : TOOL;

    public static void usedSlot(SleekElement sender) => layIn(slotOf(sender));

    /// <summary>Lays the picked-up cell into a slot, or empties the slot when nothing is picked up.</summary>
    public static void layIn(int slot)
    {
        var held = HUDInventory.dragCell;
        if (held == GridPoint.Invalid) slots[slot] = GridPoint.Invalid;
        else if (!(slot == TOOL && craftMode == FIRE))
        {
            if (held == Equipment.equipped) Equipment.dequip();
            for (int i = 0; i < slots.Length; i++)
                if (slots[i] == held) slots[i] = GridPoint.Invalid;
            slots[slot] = held;
            HUDInventory.dragCell = GridPoint.Invalid;
            HUDInventory.dragIcon?.setImage(null);
        }
        refresh();
        HUDInventory.refresh();
    }

    internal static void resetStatics()
    {
        isOpen = canCraft = fireNearby = false;
        craftMode = HAND;
        box = null;
        Array.Clear(slotButtons);
        clearSlots();
        craftButton = revertButton = handButton = fireButton = null;
    }
}

/// <summary>
/// The apparel side panel: a live render of the local character as dressed, its name and rank, a slider that
/// turns it, and clicks on the body that put on the picked-up piece or take off what is worn there.
/// </summary>
public static class CharacterPreview
{
    /// <summary>
    /// The view's size, centred on the panel and wider than it (the render is clear round the figure), and the
    /// render's scale to it.
    /// </summary>
    public const int VIEW_WIDTH = 512, VIEW_HEIGHT = 512, RENDER_SCALE = 1;

    /// <summary>How far the preview's camera stands from the figure: far enough that the figure stays inside the panel.</summary>
    public const float CAMERA_DISTANCE = 5.4f;
    public const string ROTATION_KEY = "igRot";
    /// <summary>Only the preview's camera sees this layer, and the preview's camera sees nothing else.</summary>
    public const int LAYER = 31;
    public static readonly System.Numerics.Vector3 SPOT = new(0, -24, 0);

    public const int LEGS = 0, ARMS = 1, HEAD = 2, TORSO = 3;

    public static bool isOpen;
    public static SleekBox? box;
    public static SleekImage? previewView, reputationIcon;
    public static SleekLabel? nameLabel;
    public static SleekSlider? rotationSlider;
    public static GameObject? inspect;
    public static RenderTexture? render;
    public static float angle;

    private static readonly SleekCoord PARKED = new(10, -170, 1, -5), SHOWN = new(10, -170, 1, 0.5f);

    public static Character? character => inspect?.Transform.Find(AvatarBody.CHARACTER)?.GetComponent<Character>();
    public static Camera? camera => inspect?.Transform.Find("camera")?.GetComponent<Camera>();

    public static void build(SleekElement parent)
    {
        box = new SleekBox { position = PARKED, size = new SleekCoord(230, 340), visible = false };
        parent.addChild(box);
        buildInspect();
        previewView = new SleekImage { position = new SleekCoord(-VIEW_WIDTH / 2, -VIEW_HEIGHT / 2, 0.5f, 0.5f), size = new SleekCoord(VIEW_WIDTH, VIEW_HEIGHT), texture = render };
        box.addChild(previewView);
        nameLabel = new SleekLabel { position = new SleekCoord(40, 0), size = new SleekCoord(-40, 40, 1, 0), text = displayName(), textColor = SleekColors.gold };
        box.addChild(nameLabel);
        reputationIcon = new SleekImage { position = new SleekCoord(4, 4), size = new SleekCoord(32, 32) };
        box.addChild(reputationIcon);
        renewReputation();
        rotationSlider = new SleekSlider { position = new SleekCoord(10, -30, 0, 1), size = new SleekCoord(-20, 20, 1, 0), handleSize = 0.2f };
        rotationSlider.setValue(Preferences.GetFloat(ROTATION_KEY, 0f));
        rotationSlider.onChanged.add(onRotated);
        box.addChild(rotationSlider);
        refresh();
        isOpen = false;
        showFigure(false);
    }

    /// <summary>The figure's camera draws only while the panel is out: a closed panel would cost its render every frame.</summary>
    private static void showFigure(bool on)
    {
        if (camera is { } c) c.Enabled = on;
    }

    /// <summary>The figure under its own camera, far below the map where nothing else stands.</summary>
    private static void buildInspect()
    {
        inspect = new GameObject("inspect") { Layer = LAYER };
        inspect.Transform.Position = SPOT;
        var figure = new GameObject(AvatarBody.CHARACTER) { Layer = LAYER };
        figure.Transform.SetParent(inspect.Transform, false);
        figure.AddComponent<Character>();
        AvatarBody.buildStanding(figure);
        if (figure.Transform.Find(AvatarBody.CHARACTER) is { } body) HitZones.addHumanoidColliders(body, "Untagged", LAYER);
        var eye = new GameObject("camera") { Layer = LAYER };
        eye.Transform.SetParent(inspect.Transform, false);
        eye.Transform.LocalPosition = new System.Numerics.Vector3(0, 1.0f, CAMERA_DISTANCE);
        eye.Transform.LocalRotation = VectorMath.LookRotation(new System.Numerics.Vector3(0, -0.02f, -1f));
        render = new RenderTexture(VIEW_WIDTH * RENDER_SCALE, VIEW_HEIGHT * RENDER_SCALE, "preview");
        var cam = eye.AddComponent<Camera>();
        cam.TargetTexture = render;
        cam.CullingMask = 1 << LAYER;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0, 0, 0, 0);
        cam.FieldOfView = 40f;
        onPreviewLayer();
        // The world's cameras never draw the preview figure.
        if (Camera.Main is { } main) main.CullingMask &= ~(1 << LAYER);
    }

    public static string displayName() =>
        PlayerSettings.clanHash.Length > 0 && PlayerSettings.nickname.Length > 0
            ? PlayerSettings.userName + " [" + PlayerSettings.nickname + "]" : PlayerSettings.userName;

    private static void renewReputation()
    {
        var me = NetworkManager.client.LocalPlayer is { } local ? NetworkUserList.findUser(local) : null;
        reputationIcon?.setImage(ReputationRank.getIcon(me?.reputation ?? 0));
    }

    public static void open()
    {
        isOpen = true;
        showFigure(true);
        if (box is not null)
        {
            HUDGame.slide(box, PARKED, SHOWN);
            box.visible = true;
        }
        renewReputation();
    }

    public static void close()
    {
        isOpen = false;
        showFigure(false);
        if (box is not null) HUDGame.slide(box, SHOWN, PARKED, true);
    }

    public static void onRotated(SleekElement sender)
    {
        if (sender is not SleekSlider slider) return;
        Preferences.SetFloat(ROTATION_KEY, slider.value);
        angle = slider.value * 360f;
        if (character is { } c) c.Transform.LocalRotation = VectorMath.Euler(0, 20f - angle, 0);
    }

    /// <summary>The stand the figure takes for the held item.</summary>
    public static string standFor(int held) => held switch
    {
        7004 or 7014 => "standFriendlyBow",
        -1 => "standIdleBasic",
        8001 or 8008 => "standIdleFlashlight",
        _ when ItemCategory.getCategory(held) == 7 => "standFriendlyGun",
        _ => "standIdleItem",
    };

    public static void redress() => refresh();

    public static void refresh()
    {
        if (Player.clothes is not { } clothes || character is not { } c) return;
        c.face = PlayerSettings.face;
        c.hair = PlayerSettings.hair;
        c.skinColor = PlayerSettings.skinColor;
        c.hairColor = PlayerSettings.hairColor;
        c.arm = PlayerSettings.arm;
        c.shirt = clothes.shirt;
        c.pants = clothes.pants;
        c.hat = clothes.hat;
        c.backpack = clothes.backpack;
        c.vest = clothes.vest;
        c.item = Equipment.id;
        var inv = Player.inventory;
        var held = Equipment.equipped;
        c.state = Equipment.id != -1 && inv is not null && inv.inGrid(held.x, held.y) ? inv.items[held.x, held.y].getState() : "";
        c.GetComponent<Animation>()?.Play(standFor(Equipment.id));
        c.wear();
        // Worn models come new on the default layer; only the preview's camera may see them.
        onPreviewLayer();
    }

    private static void onPreviewLayer()
    {
        if (inspect is null) return;
        foreach (var t in inspect.GetComponentsInChildren<Transform>(true)) t.GameObject.Layer = LAYER;
    }

    /// <summary>The body part of a limb class: legs, arms, head, or the torso for the rest.</summary>
    public static int partOf(int limb) => limb switch
    {
        0 or 1 => LEGS,
        2 or 3 => ARMS,
        4 => HEAD,
        _ => TORSO,
    };

    /// <summary>A point measured from the view's top left lies on it.</summary>
    public static bool inView(float x, float y) => x >= 0 && x < VIEW_WIDTH && y >= 0 && y < VIEW_HEIGHT;

    /// <summary>A press on the view picks the body part under the pointer.</summary>
    public static void onClickedCharacter()
    {
        if (previewView is not null && camera is { } cam && character is { } c)
        {
            var p = Input.MousePosition / SleekElement.guiScale;
            float x = p.X - previewView.getX(), y = p.Y - previewView.getY();
            if (inView(x, y)
                && Physics.Raycast(cam.ScreenPointToRay(new System.Numerics.Vector2(x * RENDER_SCALE, y * RENDER_SCALE)), out var hit, 8f, 1 << LAYER, TriggerInteraction.Collide))
            {
                int part = partOf(hit.Collider is { } part0 ? HitZones.getLimb(part0.GameObject) : -1);
                // Front or back of the torso: which end of the limb's up line the hit point lies nearer.
                var up = hit.Collider!.Transform.Up;
                pick(part, (hit.Point - up).Length() - (hit.Point + up).Length());
            }
        }
        HUDInventory.refresh();
    }

    /// <summary>Puts the picked-up piece on the part, or takes off what is worn there (front of the torso: vest; back: backpack).</summary>
    public static void pick(int part, float side)
    {
        if (Player.clothes is not { } clothes) return;
        var cell = HUDInventory.dragCell;
        int kind = -1;
        if (cell != GridPoint.Invalid && Player.inventory is { } inv && inv.inGrid(cell.x, cell.y)) kind = ItemCategory.getCategory(inv.items[cell.x, cell.y].getId());
        switch (part)
        {
            case LEGS: if (kind == 5) putOn(clothes); else clothes.changePants(-1); break;
            case ARMS: if (kind == 4) putOn(clothes); else clothes.changeShirt(-1); break;
            case HEAD: if (kind == 0) putOn(clothes); else clothes.changeHat(-1); break;
            default:
                if (cell == GridPoint.Invalid)
                {
                    if (side > 0f && clothes.vest != -1) clothes.changeVest(-1);
                    else if (side < 0f && clothes.backpack != -1) clothes.changeBackpack(-1);
                    else clothes.changeShirt(-1);
                }
                else if (kind is 2 or 3 or 4) putOn(clothes);
                break;
        }
    }

    private static void putOn(Clothes clothes)
    {
        if (Player.inventory is not { } inv) return;
        HUDInventory.wearCell(inv, clothes, HUDInventory.dragCell);
        HUDInventory.dragCell = GridPoint.Invalid;
        HUDInventory.dragIcon?.setImage(null);
    }

    internal static void resetStatics()
    {
        isOpen = false;
        box = null;
        previewView = reputationIcon = null;
        nameLabel = null;
        rotationSlider = null;
        inspect = null;
        render = null;
        angle = 0f;
    }
}

/// <summary>
/// A placed crate as the storage panel reaches it: the panel only asks, and the crate's owner (the master) moves
/// the items and sends the crate's new state back.
/// </summary>
public abstract class StorageObject : PlacedInteractable
{
    /// <summary>Puts one unit (or with all, the whole stack) of an inventory cell into a crate cell.</summary>
    public abstract void sendAdd(int fromX, int fromY, int column, int row, bool all);

    /// <summary>Takes one unit (or with all, up to a full stack) of a crate cell into the inventory.</summary>
    public abstract void sendRemove(int column, int row, bool all);
}

/// <summary>A placed note as the note face reaches it.</summary>
public abstract class NoteObject : PlacedInteractable
{
    public abstract void write(string text);
}

/// <summary>
/// The panel of a crate or note opened through the inventory: the crate's cells, two columns of two or three rows,
/// or the note's text with Write and Cancel.
/// </summary>
public static class StoragePanel
{
    public const int COLUMNS = 2, MAX_ROWS = 3;
    public const string TALL_CRATE = "16025", PLAIN_CRATE = "16019";

    public static bool isOpen;
    public static SleekBox? box;
    public static ItemStack[,] crateItems = new ItemStack[COLUMNS, 0];
    public static readonly SleekButton?[,] cellButtons = new SleekButton?[COLUMNS, MAX_ROWS];
    public static SleekButton? cancelButton, writeButton, noteCancelButton;
    public static SleekTextArea? noteText;

    private static int half => (box?.size.offsetY ?? 0) / 2;

    /// <summary>Rows of a crate by its id: the tall crate has three, every other two.</summary>
    public static int rowsOf(string crateId) => crateId == TALL_CRATE ? 3 : 2;

    public static void build(SleekElement parent)
    {
        box = new SleekBox { position = new SleekCoord(10, 0, 1, -5), size = new SleekCoord(230, 280), visible = false };
        parent.addChild(box);
        for (int c = 0; c < COLUMNS; c++)
            for (int r = 0; r < MAX_ROWS; r++)
            {
                var square = new SleekButton { position = new SleekCoord(c * 110 + 10, r * 110 + 10), size = new SleekCoord(100, 100) };
                square.addChild(new SleekImage { position = new SleekCoord(-16, -16, 0.5f, 0.5f), size = new SleekCoord(32, 32) });
                square.addChild(new SleekLabel { position = new SleekCoord(10, -30, 0, 1), size = new SleekCoord(-20, 20, 1, 0), alignment = TextAnchor.MiddleRight });
                square.onClicked.add(usedCell);
                box.addChild(square);
                cellButtons[c, r] = square;
            }
        cancelButton = MenuKit.button(box, new SleekCoord(10, -50, 0, 1), 0, "Cancel", "Textures/Icons/back", onClickedCancel);
        cancelButton.size = new SleekCoord(-20, 40, 1, 0);
        noteText = new SleekTextArea { position = new SleekCoord(10, 10), size = new SleekCoord(-20, -70, 1, 1), visible = false, alignment = TextAnchor.UpperLeft };
        box.addChild(noteText);
        noteCancelButton = MenuKit.button(noteText, new SleekCoord(0, 10, 0, 1), 0, "Cancel", "Textures/Icons/back", onClickedCancel);
        noteCancelButton.size = new SleekCoord(-5, 40, 0.5f, 0);
        writeButton = MenuKit.button(noteText, new SleekCoord(5, 10, 0.5f, 1), 0, "Write", "Textures/Icons/write", onClickedWrite);
        writeButton.size = new SleekCoord(-5, 40, 0.5f, 0);
        isOpen = false;
    }

    /// <summary>The crate face: its cells as the crate reports them. A redraw keeps an open panel where it is.</summary>
    public static void openStorage(string id, ItemStack[,] items)
    {
        if (box is null || noteText is null || cancelButton is null) return;
        noteText.visible = false;
        crateItems = items;
        cancelButton.visible = true;
        int rows = rowsOf(id);
        for (int c = 0; c < COLUMNS; c++)
            for (int r = 0; r < MAX_ROWS; r++)
            {
                if (cellButtons[c, r] is not { } square) continue;
                square.visible = r < rows;
                if (r >= rows) continue;
                var stack = c < items.GetLength(0) && r < items.GetLength(1) ? items[c, r] : ItemStack.empty;
                int itemId = stack.getId();
                var icon = (SleekImage)square.children[0];
                var amount = (SleekLabel)square.children[1];
                if (itemId == -1)
                {
                    icon.setImage(null);
                    amount.text = square.tooltip = "";
                }
                else
                {
                    icon.setImage("Textures/Items/" + itemId.ToString(CultureInfo.InvariantCulture));
                    amount.text = "x" + HUDInventory.shownAmount(itemId, stack.getAmount()).ToString(CultureInfo.InvariantCulture);
                    square.tooltip = ItemNames.getName(itemId);
                }
            }
        box.size = new SleekCoord(230, rows * 110 + 60);
    }

    /// <summary>The note face: the note's text, editable, with Write and Cancel.</summary>
    public static void openNote(string text)
    {
        if (box is null || noteText is null || cancelButton is null) return;
        noteText.text = noteText.lastText = text;
        noteText.visible = true;
        cancelButton.visible = false;
        foreach (var square in cellButtons)
            if (square is not null) square.visible = false;
        box.size = new SleekCoord(300, 300);
    }

    public static void open()
    {
        isOpen = true;
        if (box is null) return;
        HUDGame.slide(box, new SleekCoord(10, -half, 1, -5), new SleekCoord(10, -half, 1, 0.5f));
        box.visible = true;
    }

    public static void close()
    {
        isOpen = false;
        if (box is not null) HUDGame.slide(box, new SleekCoord(10, -half, 1, 0.5f), new SleekCoord(10, -half, 1, -5), true);
    }

    public static void usedCell(SleekElement sender) =>
        clickCell((sender.position.offsetX - 10) / 110, (sender.position.offsetY - 10) / 110, InputButtons.getButton(InputSettings.other));

    /// <summary>Takes from the crate cell, or puts the picked-up item into it.</summary>
    public static void clickCell(int column, int row, bool all)
    {
        if (Interact.edit?.GetComponent<StorageObject>() is not { } crate) return;
        if (column >= crateItems.GetLength(0) || row >= crateItems.GetLength(1)) return;
        var there = crateItems[column, row];
        var held = HUDInventory.dragCell;
        if (held == GridPoint.Invalid)
        {
            if (there.getId() != -1) crate.sendRemove(column, row, all);
            return;
        }
        if (Player.inventory is not { } inv || !inv.inGrid(held.x, held.y)) return;
        if (held == Equipment.equipped) Equipment.dequip();
        var stack = inv.items[held.x, held.y];
        bool stackable = ItemStacking.isStackable(stack.getId());
        if (there.getId() != -1 && !(stackable && there.getId() == stack.getId())) return;
        if (all || !stackable || stack.getAmount() <= 1)
        {
            HUDInventory.dragCell = GridPoint.Invalid;
            HUDInventory.dragIcon?.setImage(null);
        }
        crate.sendAdd(held.x, held.y, column, row, all);
    }

    private static void endEdit()
    {
        Interact.edit = null;
        HUDGame.interacting = false;
        HUDInventory.close();
    }

    public static void onClickedWrite(SleekElement _)
    {
        if (Interact.edit?.GetComponent<NoteObject>() is { } note && noteText is not null) note.write(noteText.text);
        endEdit();
    }

    public static void onClickedCancel(SleekElement _) => endEdit();

    internal static void resetStatics()
    {
        isOpen = false;
        box = null;
        crateItems = new ItemStack[COLUMNS, 0];
        Array.Clear(cellButtons);
        cancelButton = writeButton = noteCancelButton = null;
        noteText = null;
    }
}
