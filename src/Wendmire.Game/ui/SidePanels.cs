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
/// Crafting from the inventory: two supply cells and a tool cell chosen in the grid, by hand or at a fire, with
/// the result the recipe table gives shown before the master is asked.
/// </summary>
public static class CraftingPanel
{
    public const int TOOL = 2;
    public static bool isOpen;
    public static SleekBox? panel;
    public static SleekButton? craftButton, modeButton;
    public static SleekLabel? supplyLabel, toolLabel, previewLabel;
    public static readonly GridPoint[] slots = [GridPoint.Invalid, GridPoint.Invalid, GridPoint.Invalid];
    public static int mode = Inventory.MODE_PLAIN;

    public static bool isInSlot(GridPoint cell) => cell != GridPoint.Invalid && Array.IndexOf(slots, cell) >= 0;

    public static void build(SleekElement parent)
    {
        panel = SidePanel.build(parent, 320, 260);
        SidePanel.label(panel, 10, "Ctrl + click items in the grid to add them.");
        supplyLabel = SidePanel.label(panel, 45, "");
        toolLabel = SidePanel.label(panel, 80, "");
        previewLabel = SidePanel.label(panel, 115, "");
        previewLabel.textColor = SleekColors.gold;
        modeButton = MenuKit.button(panel, new SleekCoord(10, 160), 300, "", "Textures/Icons/craft", onClickedMode);
        craftButton = MenuKit.button(panel, new SleekCoord(10, 210), 145, LocalizedText.get(TextKey.craftButton), null, onClickedCraft);
        MenuKit.button(panel, new SleekCoord(165, 210), 145, LocalizedText.get(TextKey.revertButton), null, onClickedRevert);
        refresh();
    }

    public static void open()
    {
        isOpen = true;
        SidePanel.open(panel);
        refresh();
    }

    public static void close()
    {
        isOpen = false;
        SidePanel.close(panel);
        clearSlots();
        HUDInventory.refresh();
    }

    private static void clearSlots()
    {
        for (int i = 0; i < slots.Length; i++) slots[i] = GridPoint.Invalid;
    }

    private static int idAt(Inventory? inv, GridPoint p) => inv is not null && p != GridPoint.Invalid && inv.inGrid(p.x, p.y) ? inv.items[p.x, p.y].getId() : -1;

    /// <summary>The recipe the master would use for these ids in this mode, as far as the panel can tell.</summary>
    public static CraftingRecipe? preview(int a, int b, int tool, int craftMode, bool nearFire, float skill)
    {
        foreach (var r in RecipeTable.recipes)
        {
            if (craftMode == Inventory.MODE_FIRE && (r.needsFire != 1 || !nearFire)) continue;
            if (craftMode == Inventory.MODE_PLAIN && r.needsFire == 1) continue;
            if (r.minCrafting != 0f && skill < r.minCrafting) continue;
            if (r.tool != tool) continue;
            if ((r.supplyA == a && r.supplyB == b) || (r.supplyA == b && r.supplyB == a)) return r;
        }
        return null;
    }

    public static void refresh()
    {
        if (panel is null) return;
        var inv = Player.inventory;
        int a = idAt(inv, slots[0]), b = idAt(inv, slots[1]), tool = idAt(inv, slots[TOOL]);
        supplyLabel!.text = "Supply: " + name(a) + " + " + name(b);
        toolLabel!.text = "Tool: " + name(tool);
        bool fire = inv is not null && FireCheck.isNearFire(inv.Transform.Position);
        var r = preview(a, b, tool, mode, fire, Player.skills?.crafting ?? 0f);
        previewLabel!.text = r is null ? (a == -1 && b == -1 ? "" : LocalizedText.get(TextKey.errorUnknownRecipe))
            : "Makes " + ItemNames.getName(r.result) + " x" + r.resultAmount.ToString(CultureInfo.InvariantCulture);
        modeButton!.text = mode == Inventory.MODE_FIRE ? "At a fire" : "By hand";
    }

    private static string name(int id) => id == -1 ? "-" : ItemNames.getName(id);

    public static void onClickedMode(SleekElement _)
    {
        mode = mode == Inventory.MODE_FIRE ? Inventory.MODE_PLAIN : Inventory.MODE_FIRE;
        refresh();
    }

    /// <summary>Asks the master; it checks the cells and the recipe again and crafts only what the cells pay for.</summary>
    public static void onClickedCraft(SleekElement _)
    {
        if (Player.inventory is not { } inv) return;
        inv.sendCraft(slots[0].x, slots[0].y, slots[1].x, slots[1].y, slots[TOOL].x, slots[TOOL].y, mode, InputButtons.getButton(InputSettings.other));
    }

    public static void onClickedRevert(SleekElement _)
    {
        clearSlots();
        refresh();
        HUDInventory.refresh();
    }

    internal static void resetStatics()
    {
        isOpen = false;
        panel = null;
        craftButton = modeButton = null;
        supplyLabel = toolLabel = previewLabel = null;
        clearSlots();
        mode = Inventory.MODE_PLAIN;
    }
}

/// <summary>The apparel side panel: the player's name and what the character wears.</summary>
public static class CharacterPreview
{
    public static bool isOpen;
    public static SleekBox? panel;
    public static SleekLabel? nameLabel, wornLabel;

    public static void build(SleekElement parent)
    {
        panel = SidePanel.build(parent, 320, 360);
        nameLabel = SidePanel.label(panel, 10, "", TextAnchor.MiddleCenter);
        nameLabel.textColor = SleekColors.gold;
        wornLabel = new SleekLabel { position = new SleekCoord(10, 50), size = new SleekCoord(-20, -60, 1, 1), alignment = TextAnchor.UpperLeft };
        panel.addChild(wornLabel);
        redress();
    }

    public static void open()
    {
        isOpen = true;
        SidePanel.open(panel);
        redress();
    }

    public static void close()
    {
        isOpen = false;
        SidePanel.close(panel);
    }

    public static void redress()
    {
        if (nameLabel is null || wornLabel is null) return;
        nameLabel.text = PlayerSettings.userName;
        var c = Player.clothes;
        string worn(string part, int id) => part + ": " + (id == -1 ? "-" : ItemNames.getName(id));
        wornLabel.text = c is null ? "" : string.Join("\n", worn("Hat", c.hat), worn("Shirt", c.shirt), worn("Vest", c.vest), worn("Pants", c.pants), worn("Backpack", c.backpack));
    }

    /// <summary>A click on the preview while the inventory is open.</summary>
    public static void onClickedCharacter() { }

    internal static void resetStatics()
    {
        isOpen = false;
        panel = null;
        nameLabel = wornLabel = null;
    }
}

/// <summary>The panel of a crate or note opened through the inventory.</summary>
public static class StoragePanel
{
    public static bool isOpen;
    public static SleekBox? panel;

    public static void build(SleekElement parent)
    {
        panel = SidePanel.build(parent, 320, 360);
        SidePanel.label(panel, 10, "Storage", TextAnchor.MiddleCenter);
    }

    public static void open()
    {
        isOpen = true;
        SidePanel.open(panel);
    }

    public static void close()
    {
        isOpen = false;
        SidePanel.close(panel);
    }

    internal static void resetStatics()
    {
        isOpen = false;
        panel = null;
    }
}
