/*
 * Drives the inventory window and its crafting, skills, storage and preview panels as clicks
 * would, then compares the bag, clothes and skills with what the windows show. The constructor
 * builds a full avatar in an offline room, points the static Player fields at it, creates the HUD
 * and opens the inventory, so a test starts with an open, empty 5 by 3 grid. Items are laid in
 * with Put, and panel methods are called directly, often with an explicit time. Requests to the
 * master need frames to be answered, which is why Seconds comes between a click and its check.
 * HUDInventory.dragCell links the panels: the cell picked up there is what a crate or the preview
 * receives.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Game.Data;

namespace Wendmire.Game.Tests;

/// <summary>
/// The inventory window and its side panels on a whole avatar in a room of one, where the local player is the
/// master: what the clicks ask of the inventory, crafting, clothes and skills, and what the windows then show.
/// </summary>
public class UiInventoryTests : SessionTestBase
{
    private const int RAG = 13001, BANDAGE = 13008, SHIRT = 4000, PANTS = 5000, VEST = 3000, FOOD = 14000, MAGAZINE = 10000;

    private readonly Inventory bag;
    private readonly Clothes clothes;
    private readonly Skills skills;

    /// <summary>
    /// The order matters: the room comes first so that the local player is master, prefabs are
    /// registered before the player's is loaded, and the Player fields are set before the HUD,
    /// which reads them. The grid is rebuilt to the bag's size before the window opens.
    /// </summary>
    public UiInventoryTests()
    {
        var client = OfflineRoom();
        GamePrefabs.registerAll(Host.Runtime.Resources);
        var avatar = EngineObject.Instantiate(Resources.Load<Prefab>(Player.PREFAB)!, new Vector3(0, 1000, 0), Quaternion.Identity);
        NetworkUserList.users.Add(new NetworkUser("me", "", "", "1", 0, client.LocalPlayer) { avatar = avatar });
        // These components would move the avatar or change its state while frames are stepped, so
        // they are switched off; the inventory, clothes, skills and equipment keep running.
        foreach (var c in avatar.GetComponents<Behaviour>())
            if (c is Movement or Stance or Footsteps or Player or Life) c.Enabled = false;
        bag = avatar.GetComponent<Inventory>()!;
        clothes = avatar.GetComponent<Clothes>()!;
        skills = avatar.GetComponent<Skills>()!;
        Player.model = avatar;
        Player.inventory = bag;
        Player.clothes = clothes;
        Player.life = avatar.GetComponent<Life>();
        Player.equipment = avatar.GetComponent<Equipment>();
        Player.skills = skills;
        Player.life!.loadAllVitalityFromSerial("");
        skills.loadAllKnowledgeFromSerial("");
        bag.resize(5, 3, 40000);
        new GameObject("hud").AddComponent<HUDGame>();
        HUDInventory.rebuildGrid(bag.width, bag.height);
        Seconds(0.1f);
        HUDInventory.open();
    }

    /// <summary>
    /// Steps whole frames of 1/60 second until the time is covered, so 0.02 seconds takes two. Game
    /// time passes without real waiting.
    /// </summary>
    private void Seconds(float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f) Host.StepFrame(1.0 / 60);
    }

    /// <summary>
    /// Writes straight into the bag, bypassing the master, so the weight has to be added here to
    /// stay in step. The weight of an earlier item isn't subtracted, so the cell should be empty.
    /// The window isn't refreshed either.
    /// </summary>
    private void Put(int x, int y, int id, int amount)
    {
        bag.items[x, y] = new ItemStack(id, amount, "");
        bag.weight += Inventory.cellWeight(id, amount);
    }

    /// <summary>
    /// Gives a cell as text, for example 14000x3, or a dash when empty, so that one comparison
    /// covers id and amount.
    /// </summary>
    private string Cell(int x, int y) => bag.items[x, y].isEmpty ? "-" : $"{bag.items[x, y].getId()}x{bag.items[x, y].getAmount()}";

    private static SleekButton CellButton(int column, int row) => HUDInventory.cellButtons[column, row];

    /// <summary>
    /// Relies on the order of a cell's children: index 1 is the amount label and index 2 the hot
    /// bar number.
    /// </summary>
    private static string Amount(SleekButton cell) => ((SleekLabel)cell.children[1]).text;

    /// <summary>
    /// Three rows are shown. With five, the handle is 3 / 5 = 0.6 and two rows can be scrolled
    /// past; 0.4 of those is 0.8, and the result is row 1, not 0. Up to three rows there is nothing
    /// to scroll, whatever the value.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, 0, 1f)]
    [InlineData(3, 1f, 0, 1f)]
    [InlineData(5, 1f, 2, 0.6f)]
    [InlineData(5, 0.4f, 1, 0.6f)]
    public void The_scroll_bar_picks_the_first_shown_row(int height, float value, int offset, float handle)
    {
        var (o, h) = HUDInventory.scrollFor(height, value);
        Assert.Equal(offset, o);
        Assert.Equal(handle, h, 3);
    }

    [Fact]
    public void A_short_inventory_hides_the_third_row_and_a_scrolled_one_hides_the_hot_bar_numbers()
    {
        bag.resize(5, 2, 40000);
        HUDInventory.rebuildGrid(5, 2);
        HUDInventory.refresh();
        Assert.True(CellButton(0, 1).visible);
        Assert.False(CellButton(0, 2).visible);
        Assert.True(CellButton(0, 0).children[2].visible);

        // Five rows at the end of the scroll bar start at row 2, so the button in column 3 of the
        // third shown row stands for bag cell (3, 4). Bag row 0 is then out of view, and the hot
        // bar numbers go with it.
        bag.resize(5, 5, 40000);
        HUDInventory.rebuildGrid(5, 5);
        HUDInventory.scrollBar!.setValue(1f);
        HUDInventory.refresh();
        Assert.Equal(2, HUDInventory.scrollOffset);
        Assert.False(CellButton(0, 0).children[2].visible);
        Assert.Equal(new GridPoint(3, 4), HUDInventory.cellOf(CellButton(3, 2)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_window_with_its_widest_panel_and_its_tabs_stays_on_screen(int width, int height)
    {
        Host.Runtime.Platform.ScreenWidth = width;
        Host.Runtime.Platform.ScreenHeight = height;
        // The scale depends on the screen height and is 1 where no factor is given. The window is
        // closed and opened again afterwards so that it is laid out with the new values.
        Morvane.DataSceneTransfer.guiScale = Morvane.DataSceneTransfer.scaleFactor(height) ?? 1f;
        HUDInventory.close();
        HUDInventory.open();
        SkillsMenu.open();
        Settle(HUDInventory.container!);
        Settle(SkillsMenu.panel!);
        // Compared with the size SleekElement reports, not the platform's pixels, since the gui
        // scale can make the two differ.
        int w = SleekElement.screenWidth, h = SleekElement.screenHeight;
        foreach (var e in new SleekElement[] { HUDInventory.box!, SkillsMenu.panel!, HUDInventory.skillsTab!, HUDInventory.weightBox! })
        {
            var r = e.getRect();
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= w && r.Y + r.Height <= h, $"{r} leaves {w}x{h}");
        }
        // The box and the item panel stand where they belong: the box's top 120 above the middle, the panel 180
        // above the box; nothing of the vitals under the see-through box.
        Assert.Equal(-120, HUDInventory.box!.position.offsetY);
        Assert.Equal(-180, HUDInventory.infoY);
        Movement.isGrounded = true;
        // The frame is what hides the vitals while the window is open and brings them back after
        // it closes, so one is run after each change.
        HUDGame.frame(100f, 0.016f, false);
        Assert.True(HUDInventory.isOpen);
        Assert.False(HUDGame.healthBox!.visible);
        HUDInventory.close();
        HUDGame.frame(100.1f, 0.016f, false);
        Assert.True(HUDGame.healthBox.visible);
    }

    /// <summary>Puts an element where its slide ends.</summary>
    private static void Settle(SleekElement e)
    {
        // A slide ends at start plus delta: 2000 with a delta of -2000 ends at 0. Progress is set
        // to 1 so that later frames treat the slide as finished and don't move the element again.
        var (a, d) = (e.lerpStartPosition, e.lerpDeltaPosition);
        e.position = new SleekCoord(a.offsetX + d.offsetX, a.offsetY + d.offsetY, a.scaleX + d.scaleX, a.scaleY + d.scaleY);
        e.lerpProgress = 1f;
    }

    [Fact]
    public void A_magazine_shows_its_cartridges_in_the_cell_and_the_item_panel()
    {
        // A magazine's stored amount is one more than its cartridges, so 31 must read x30 in both
        // places.
        Put(1, 0, MAGAZINE, 31);
        HUDInventory.refresh();
        Assert.Equal("x30", Amount(CellButton(1, 0)));
        HUDInventory.clickCell(new GridPoint(1, 0), 10f);
        Assert.Equal("x30", HUDInventory.amountLabel!.text);
        Assert.Equal(ItemNames.getName(MAGAZINE), HUDInventory.nameLabel!.text);
    }

    [Fact]
    public void A_long_description_wraps_inside_its_box_from_its_first_word()
    {
        Put(1, 0, 13010, 1);
        HUDInventory.refresh();
        HUDInventory.clickCell(new GridPoint(1, 0), 10f);
        Settle(HUDInventory.container!);
        Settle(HUDInventory.infoBox!);
        string text = HUDInventory.descriptionLabel!.text;
        var box = HUDInventory.descriptionLabel.getRect();
        var style = SleekRender.skin.Label;
        // Makes sure the text really is too wide for one line; otherwise the wrapping checks would
        // prove nothing.
        Assert.True(Gui.CalcSize(style, new GuiContent(text)).X > box.Width, $"the description ({text.Length} letters, {Gui.CalcSize(style, new GuiContent(text)).X} px) fits its {box} on one line");
        Assert.True(HUDInventory.descriptionLabel.wordWrap);
        Assert.Equal(TextAnchor.UpperLeft, HUDInventory.descriptionLabel.alignment);
        // The skin's style is shared, so wrapping is switched on only for the height measurement
        // and off again after it.
        style.WordWrap = true;
        Assert.True(Gui.CalcHeight(style, new GuiContent(text), box.Width) <= box.Height, "the wrapped description is taller than its box");
        style.WordWrap = false;
    }

    /// <summary>
    /// The limit for a double click lies between 0.2 and 0.3 seconds. Either way nothing is
    /// selected afterwards, so dragCell is what tells the two outcomes apart.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.3f, false)]
    public void Two_clicks_close_together_pick_a_cell_up_and_further_apart_select_and_deselect_it(float gap, bool pickedUp)
    {
        Put(0, 0, FOOD, 3);
        HUDInventory.clickCell(new GridPoint(0, 0), 10f);
        Assert.Equal(new GridPoint(0, 0), HUDInventory.selected);
        HUDInventory.clickCell(new GridPoint(0, 0), 10f + gap);
        Assert.Equal(pickedUp ? new GridPoint(0, 0) : GridPoint.Invalid, HUDInventory.dragCell);
        Assert.Equal(GridPoint.Invalid, HUDInventory.selected);
    }

    [Fact]
    public void A_picked_up_cell_put_down_elsewhere_is_moved_by_the_master_and_an_emptied_selection_slides_the_panel_out()
    {
        Put(0, 0, FOOD, 3);
        // Two clicks 0.1 seconds apart pick the cell up and the third puts it down. The move goes
        // through the master, so frames are stepped before the bag is read.
        HUDInventory.clickCell(new GridPoint(0, 0), 10f);
        HUDInventory.clickCell(new GridPoint(0, 0), 10.1f);
        HUDInventory.clickCell(new GridPoint(2, 1), 11f);
        Seconds(0.1f);
        Assert.Equal("-", Cell(0, 0));
        Assert.Equal($"{FOOD}x3", Cell(2, 1));
        Assert.Equal(GridPoint.Invalid, HUDInventory.dragCell);

        HUDInventory.clickCell(new GridPoint(2, 1), 12f);
        var info = HUDInventory.infoBox!;
        // The panel comes in from 2000 and ends at 0.
        Assert.Equal((2000, -2000), (info.lerpStartPosition.offsetX, info.lerpDeltaPosition.offsetX));
        // Emptied by the master before the panel has finished sliding in: it slides out from where it was going.
        bag.items[2, 1] = ItemStack.empty;
        HUDInventory.refresh();
        Assert.Equal(GridPoint.Invalid, HUDInventory.selected);
        Assert.Equal((0, -2000), (info.lerpStartPosition.offsetX, info.lerpDeltaPosition.offsetX));
    }

    [Fact]
    public void Equip_takes_the_selected_item_in_hand_and_drop_puts_one_unit_on_the_ground()
    {
        Put(0, 0, FOOD, 3);
        HUDInventory.clickCell(new GridPoint(0, 0), 10f);
        Assert.Equal(LocalizedText.get(TextKey.equipButton), HUDInventory.actionButton!.text);
        // Clears the wait between two equip attempts, which an earlier attempt could otherwise
        // still impose through this static field.
        Equipment.lastEquipAttempt = float.MinValue;
        HUDInventory.usedAction(HUDInventory.actionButton);
        // The item counts as equipped only after the equip animation, so its whole length plus a
        // margin is stepped.
        Seconds(Viewmodel.length("equip") + 0.1f);
        Assert.Equal(new GridPoint(0, 0), Equipment.equipped);
        Assert.False(HUDInventory.isOpen);

        HUDInventory.open();
        HUDInventory.clickCell(new GridPoint(0, 0), 20f);
        // The dropped unit comes from the stack in hand: 3 becomes 2, and although some are left,
        // the hand is emptied.
        HUDInventory.usedDrop(HUDInventory.dropButton!);
        Seconds(0.2f);
        Assert.Equal($"{FOOD}x2", Cell(0, 0));
        Assert.Equal(GridPoint.Invalid, Equipment.equipped);
    }

    [Theory]
    [InlineData(4000)]   // the Gold clothes
    [InlineData(5000)]
    public void Drop_on_an_item_that_may_not_be_dropped_says_so_and_keeps_it(int id)
    {
        // The expected message is English, so the language is filled in for this test and released
        // when the scope ends.
        using var _ = LanguageScope.fill("EN");
        Put(1, 0, id, 1);
        HUDInventory.open();
        HUDInventory.clickCell(new GridPoint(1, 0), 10f);
        HUDInventory.usedDrop(HUDInventory.dropButton!);
        Seconds(0.2f);
        Assert.Equal($"{id}x1", Cell(1, 0));
        Assert.Equal("Sorry: Cannot Drop", HUDGame.messageText);
    }

    [Fact]
    public void A_held_item_moved_to_another_cell_stays_held_there()
    {
        Put(0, 0, FOOD, 3);
        Equipment.lastEquipAttempt = float.MinValue;
        // Equipped by cell, not by item: after the move the held cell must follow from (0, 0) to
        // (4, 2), or the hand would point at an empty cell.
        Equipment.equip(0, 0);
        Seconds(Viewmodel.length("equip") + 0.1f);
        HUDInventory.open();
        HUDInventory.clickCell(new GridPoint(0, 0), 30f);
        HUDInventory.clickCell(new GridPoint(0, 0), 30.1f);
        HUDInventory.clickCell(new GridPoint(4, 2), 31f);
        Seconds(0.1f);
        Assert.Equal(new GridPoint(4, 2), Equipment.equipped);
        Assert.Equal($"{FOOD}x3", Cell(4, 2));
    }

    // ---- crafting ---------------------------------------------------------------------------------------------------

    private static ItemStack S(int id, int amount) => id == -1 ? ItemStack.empty : new ItemStack(id, amount, "");

    /// <summary>
    /// Two rags make a bandage from either supply square, one rag is too few, and an unrelated item
    /// in the other square spoils the match. A result of -1 means that no recipe was found.
    /// </summary>
    [Theory]
    [InlineData(RAG, 2, -1, 0, BANDAGE)]
    [InlineData(-1, 0, RAG, 2, BANDAGE)]
    [InlineData(RAG, 1, -1, 0, -1)]
    [InlineData(RAG, 2, FOOD, 1, -1)]
    [InlineData(BANDAGE, 2, -1, 0, 13006)]
    public void The_recipe_search_takes_supplies_in_either_order_and_needs_their_amounts(int a, int na, int b, int nb, int result)
    {
        var r = CraftingPanel.findRecipe(S(a, na), S(b, nb), ItemStack.empty, CraftingPanel.HAND, 0f);
        Assert.Equal(result, r?.result ?? -1);
    }

    [Fact]
    public void A_recipe_above_the_players_crafting_skill_or_of_the_other_mode_is_not_offered()
    {
        // Looks for a recipe that needs skill and can be made by hand, so that the checks below
        // can vary skill and mode separately. First throws if the table has none.
        var hard = RecipeTable.recipes.First(r => r.minCrafting > 0f && r.needsFire != 1);
        ItemStack a = S(hard.supplyA, hard.amountA), b = S(hard.supplyB, hard.amountB), t = S(hard.tool, 1);
        // The limit is inclusive: exactly minCrafting is enough and 0.01 less is not. A null skill
        // finds nothing, and neither does fire mode, even at full skill.
        Assert.NotEqual(hard, CraftingPanel.findRecipe(a, b, t, CraftingPanel.HAND, hard.minCrafting - 0.01f));
        Assert.Equal(hard, CraftingPanel.findRecipe(a, b, t, CraftingPanel.HAND, hard.minCrafting));
        Assert.Null(CraftingPanel.findRecipe(a, b, t, CraftingPanel.FIRE, 1f));
        Assert.Null(CraftingPanel.findRecipe(a, b, t, CraftingPanel.HAND, null));
    }

    private static SleekButton Square(int i) => CraftingPanel.slotButtons[i]!;

    [Fact]
    public void The_panel_shows_what_the_master_then_crafts_from_rags_and_drops_slots_that_run_empty()
    {
        Put(0, 0, RAG, 3);
        CraftingPanel.open();
        // Two quick clicks pick up the rags, and layIn then puts the picked-up cell into the first
        // supply square. The slot only refers to the bag cell, which keeps its items until the
        // master crafts.
        HUDInventory.clickCell(new GridPoint(0, 0), 40f);
        HUDInventory.clickCell(new GridPoint(0, 0), 40.1f);
        CraftingPanel.layIn(CraftingPanel.SUPPLY_1);
        Assert.True(CraftingPanel.isInSlot(new GridPoint(0, 0)));
        Assert.True(CraftingPanel.canCraft);
        // Kept from before the craft, to compare what was promised with what the master really
        // made.
        string shown = Square(CraftingPanel.RESULT).tooltip;
        Assert.Equal(ItemNames.getName(BANDAGE), shown);
        Assert.Equal("Supply", CellButton(0, 0).tooltip);

        CraftingPanel.onClickedCraft(CraftingPanel.craftButton!);
        Seconds(0.2f);
        // The master chooses the cell for the bandage, so the whole grid is searched; exactly one
        // stack may turn up. Two of the three rags are used.
        var made = Enumerable.Range(0, 5).SelectMany(x => Enumerable.Range(0, 3).Select(y => bag.items[x, y])).Where(s => s.getId() == BANDAGE).ToArray();
        Assert.Single(made);
        Assert.Equal(shown, ItemNames.getName(made[0].getId()));
        Assert.Equal($"{RAG}x1", Cell(0, 0));
        // One rag is too few now: nothing to craft, and Craft says so.
        Assert.False(CraftingPanel.canCraft);
        CraftingPanel.onClickedCraft(CraftingPanel.craftButton!);
        Assert.Equal(LocalizedText.get(TextKey.errorUnknownRecipe), HUDGame.messageText);
    }

    [Fact]
    public void Two_compatible_magazines_merge_by_hand_and_fire_mode_takes_the_tool_square()
    {
        // Stored amounts of 11 and 21 are 10 and 20 cartridges, which merge into one magazine of
        // 30.
        Put(0, 0, MAGAZINE, 11);
        Put(1, 0, MAGAZINE, 21);
        CraftingPanel.open();
        CraftingPanel.slots[0] = new GridPoint(0, 0);
        CraftingPanel.slots[1] = new GridPoint(1, 0);
        // This slot points at an empty bag cell, so the refresh has to clear it.
        CraftingPanel.slots[2] = new GridPoint(2, 0);
        CraftingPanel.refresh();
        Assert.Equal(GridPoint.Invalid, CraftingPanel.slots[2]);
        Assert.Equal("x30", Amount(Square(CraftingPanel.RESULT)));
        // Fire takes over the tool square, and the merge, which works only by hand, is no longer
        // on offer.
        CraftingPanel.onClickedFire(CraftingPanel.fireButton!);
        Assert.Equal("Fire", Square(CraftingPanel.TOOL).tooltip);
        Assert.False(CraftingPanel.canCraft);
        CraftingPanel.close();
        Assert.All(CraftingPanel.slots, s => Assert.Equal(GridPoint.Invalid, s));
    }

    // ---- skills ----------------------------------------------------------------------------------------------------

    [Fact]
    public void A_skill_click_asks_the_master_and_the_row_shows_the_answer_or_the_refusal()
    {
        SkillsMenu.open();
        Assert.Equal(6, SkillsMenu.rows.Count);
        var skill = skills.skills[0];
        // One point short, so the click is refused and the level stays 0. With the cost plus 5 the
        // purchase goes through and exactly 5 points remain.
        skills.experience = skill.getCost() - 1;
        SkillsMenu.onClickedSkill(SkillsMenu.rows[0]);
        Assert.Equal(LocalizedText.get(TextKey.errorInexperienced), HUDGame.messageText);
        Assert.Equal(0, skill.getLevel());

        skills.experience = skill.getCost() + 5;
        SkillsMenu.onClickedSkill(SkillsMenu.rows[0]);
        Seconds(0.1f);
        Assert.Equal(1, skill.getLevel());
        Assert.Equal("Experience: 5", SkillsMenu.experienceBox!.text);
        var row = SkillsMenu.rows[0];
        // The last two children of a row are the icon and then the cost label. The cost is
        // compared after the purchase, so the row must already show the next level's.
        Assert.Equal("Textures/Icons/yesSkill", ((SleekImage)row.children[row.children.Count - 2]).path);
        Assert.Equal(SkillsMenu.costText(skill), ((SleekLabel)row.children[^1]).text);

        skill.setLevel(skill.maxLevel);
        SkillsMenu.onClickedSkill(SkillsMenu.rows[0]);
        Assert.Equal(LocalizedText.get(TextKey.errorMaxedOut), HUDGame.messageText);
        Assert.Equal("Max Level", SkillsMenu.costText(skill));
    }

    /// <summary>
    /// Six of eight rows are shown, so the handle is 6 / 8 = 0.75 and the list scrolls by at most
    /// two. The position is rounded: 0.3 * 2 = 0.6 gives 1 and 0.8 * 2 = 1.6 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(0.8f, 2)]
    public void The_skill_rows_scroll_through_all_eight(float value, int first)
    {
        SkillsMenu.scrollBar!.setValue(value);
        SkillsMenu.updateSkills();
        Assert.Equal(first, SkillsMenu.scrollOffset);
        Assert.Equal(0.75f, SkillsMenu.scrollBar.handleSize, 3);
        Assert.Equal(skills.skills[first].description, SkillsMenu.rows[0].tooltip);
    }

    // ---- storage ---------------------------------------------------------------------------------------------------

    /// <summary>A crate that moves items as its master would, straight between its cells and the local inventory.</summary>
    private sealed class FixtureCrate : StorageObject
    {
        public readonly ItemStack[,] cells = new ItemStack[2, 2];
        /// <summary>
        /// The requests in the order they came, so a test can also prove that a click sent none.
        /// </summary>
        public readonly List<string> asked = new();

        public FixtureCrate()
        {
            // Fills the cells with the empty stack so that the panel can read them from the start.
            for (int c = 0; c < 2; c++)
                for (int r = 0; r < 2; r++) cells[c, r] = ItemStack.empty;
        }

        /// <summary>
        /// Takes one unit or the whole stack from the bag and adds it to what the crate cell holds,
        /// then opens the storage again so the panel shows the result. It doesn't compare item ids,
        /// so the panel has to hold back a mismatched item before asking. The bag's weight isn't
        /// adjusted.
        /// </summary>
        public override void sendAdd(int fromX, int fromY, int column, int row, bool all)
        {
            asked.Add($"add {fromX},{fromY} {column},{row} {all}");
            var bag = Player.inventory!;
            var from = bag.items[fromX, fromY];
            int n = all ? from.getAmount() : 1;
            int there = cells[column, row].getAmount();
            cells[column, row] = new ItemStack(from.getId(), there + n, "");
            bag.items[fromX, fromY] = from.getAmount() - n > 0 ? new ItemStack(from.getId(), from.getAmount() - n, "") : ItemStack.empty;
            StoragePanel.openStorage("16019", cells);
        }

        /// <summary>
        /// Puts the whole stack into bag cell (4, 2), whatever the flag says and whatever lay
        /// there, so a test knows where to look.
        /// </summary>
        public override void sendRemove(int column, int row, bool all)
        {
            asked.Add($"remove {column},{row} {all}");
            Player.inventory!.items[4, 2] = cells[column, row];
            cells[column, row] = ItemStack.empty;
            StoragePanel.openStorage("16019", cells);
        }
    }

    /// <summary>
    /// Hangs the crate under a stand named after the id and hands its cells to the panel. The
    /// window the constructor opened is closed first, so that it's the interaction with the lid
    /// that opens it again.
    /// </summary>
    private FixtureCrate OpenCrate(string id)
    {
        var stand = new GameObject(id);
        var lid = new GameObject("crate");
        lid.Transform.SetParent(stand.Transform, false);
        var crate = lid.AddComponent<FixtureCrate>();
        StoragePanel.openStorage(id, crate.cells);
        HUDInventory.close();
        Interact.interact(lid);
        return crate;
    }

    /// <summary>
    /// A row adds 110 to the box: 280 for two rows, 390 for three.
    /// </summary>
    [Theory]
    [InlineData("16025", true, 390)]
    [InlineData("16019", false, 280)]
    public void A_crate_shows_two_or_three_rows(string id, bool third, int height)
    {
        OpenCrate(id);
        Assert.True(StoragePanel.isOpen);
        Assert.Equal(third, StoragePanel.cellButtons[0, 2]!.visible);
        Assert.Equal(height, StoragePanel.box!.size.offsetY);
    }

    [Fact]
    public void Items_move_between_the_crate_and_the_inventory_one_unit_at_a_time_or_all_with_the_modifier()
    {
        var crate = OpenCrate("16019");
        // Nothing is picked up and the crate cell is empty, so there is nothing to ask for.
        StoragePanel.clickCell(0, 0, false);
        Assert.Empty(crate.asked);

        Put(1, 0, FOOD, 5);
        HUDInventory.dragCell = new GridPoint(1, 0);
        StoragePanel.clickCell(0, 0, false);
        // Four units are left in the bag, so the cell stays picked up for the next click; moving
        // the rest with the modifier lets it go.
        Assert.Equal(new GridPoint(1, 0), HUDInventory.dragCell);
        Assert.Equal($"{FOOD}x4", Cell(1, 0));
        Assert.Equal("x1", ((SleekLabel)StoragePanel.cellButtons[0, 0]!.children[1]).text);
        StoragePanel.clickCell(0, 0, true);
        Assert.Equal(GridPoint.Invalid, HUDInventory.dragCell);
        Assert.Equal("-", Cell(1, 0));

        Put(2, 0, RAG, 1);
        HUDInventory.dragCell = new GridPoint(2, 0);
        // The crate cell holds food, so the rag is refused before any request: the count stays at
        // two and the rag remains picked up.
        StoragePanel.clickCell(0, 0, false);
        Assert.Equal(2, crate.asked.Count);
        Assert.Equal(new GridPoint(2, 0), HUDInventory.dragCell);

        // With nothing picked up, the same click takes items out instead of putting them in.
        HUDInventory.dragCell = GridPoint.Invalid;
        StoragePanel.clickCell(0, 0, false);
        Assert.Equal($"{FOOD}x5", Cell(4, 2));
        Assert.Equal(["add 1,0 0,0 False", "add 1,0 0,0 True", "remove 0,0 False"], crate.asked);
    }

    [Fact]
    public void Cancel_ends_the_crates_interaction_and_closes_the_window()
    {
        OpenCrate("16019");
        StoragePanel.onClickedCancel(StoragePanel.cancelButton!);
        // Cancel has to undo all three: the object being interacted with, the HUD's interacting
        // flag and the open window. One left over would keep the player tied to the crate.
        Assert.Null(Interact.edit);
        Assert.False(HUDGame.interacting);
        Assert.False(HUDInventory.isOpen);
    }

    // ---- character preview -----------------------------------------------------------------------------------------

    [Fact]
    public void A_click_on_the_legs_puts_on_picked_up_pants_and_with_a_shirt_picked_up_takes_them_off()
    {
        CharacterPreview.open();
        Put(0, 0, PANTS, 1);
        Put(1, 0, SHIRT, 1);
        HUDInventory.dragCell = new GridPoint(0, 0);
        // The picked-up pants fit the part clicked, so they are put on and the drag ends. The
        // figure has to show them too, not only the player's clothes.
        CharacterPreview.pick(CharacterPreview.LEGS, 0f);
        Seconds(2f);
        Assert.Equal(PANTS, clothes.pants);
        Assert.Equal(GridPoint.Invalid, HUDInventory.dragCell);
        Assert.Equal(PANTS, CharacterPreview.character!.pants);

        HUDInventory.dragCell = new GridPoint(1, 0);
        // A shirt doesn't go on the legs, so the click counts as taking the pants off, and the
        // shirt stays picked up for the click on the torso.
        CharacterPreview.pick(CharacterPreview.LEGS, 0f);
        Seconds(2f);
        Assert.Equal(-1, clothes.pants);
        Assert.Equal(new GridPoint(1, 0), HUDInventory.dragCell);

        CharacterPreview.pick(CharacterPreview.TORSO, 0f);
        Seconds(2f);
        Assert.Equal(SHIRT, clothes.shirt);
    }

    [Fact]
    public void The_preview_renders_only_its_own_figure_into_its_texture()
    {
        var camera = CharacterPreview.camera!;
        Assert.Same(CharacterPreview.render, camera.TargetTexture);
        Assert.Same(CharacterPreview.render, CharacterPreview.previewView!.texture);
        // The camera sees a single layer, so every transform of the figure, inactive ones
        // included, must be on it; a part on another layer would be missing from the picture.
        Assert.Equal(1 << CharacterPreview.LAYER, camera.CullingMask);
        Assert.All(CharacterPreview.inspect!.GetComponentsInChildren<Transform>(true), t => Assert.Equal(CharacterPreview.LAYER, t.GameObject.Layer));
        Assert.Equal(CharacterPreview.SPOT, CharacterPreview.inspect.Transform.Position);
    }

    [Fact]
    public void The_figure_is_drawn_only_while_its_panel_is_out()
    {
        var camera = CharacterPreview.camera!;
        Assert.True(camera.Enabled); // the inventory is open
        // The inventory itself stays open here, so closing the panel alone must stop the drawing.
        CharacterPreview.close();
        Assert.False(camera.Enabled);
        CharacterPreview.open();
        Assert.True(camera.Enabled);
        CharacterPreview.close();
        Assert.False(camera.Enabled);
    }

    /// <summary>
    /// The stand follows from the held item's id. With -1 nothing is held, and food gets the
    /// general item stand.
    /// </summary>
    [Theory]
    [InlineData(7004, "standFriendlyBow")]
    [InlineData(-1, "standIdleBasic")]
    [InlineData(7000, "standFriendlyGun")]
    [InlineData(8001, "standIdleFlashlight")]
    [InlineData(FOOD, "standIdleItem")]
    public void The_figure_stands_as_the_held_item_wants(int held, string stand) => Assert.Equal(stand, CharacterPreview.standFor(held));

    [Fact]
    public void The_turn_slider_turns_the_figure_and_is_remembered()
    {
        CharacterPreview.rotationSlider!.setValue(0.5f);
        CharacterPreview.onRotated(CharacterPreview.rotationSlider);
        Assert.Equal(0.5f, Preferences.GetFloat(CharacterPreview.ROTATION_KEY));
        var euler = VectorMath.ToEuler(CharacterPreview.character!.Transform.LocalRotation);
        // The angle may come back as a negative equivalent, such as -160 for 200, so it is brought
        // into 0 to 360 before comparing.
        Assert.Equal(200f, (euler.Y + 360f) % 360f, 1);
    }
}
