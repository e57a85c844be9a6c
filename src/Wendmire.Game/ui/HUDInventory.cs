using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The in-game inventory window. Its redraw hooks do nothing until the window is built.</summary>
public partial class HUDInventory : Behaviour
{
    /// <summary>The window is open.</summary>
    public static bool isOpen;

    public static void updateSlots() { }
    public static void updateWeight() { }
    public static void rebuildGrid(int width, int height) => _ = (width, height);
    public static void openWithWriter() { }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics() => isOpen = false;
}

/// <summary>The crafting panel of the inventory window.</summary>
public static partial class CraftingPanel
{
    public static void refresh() { }
}

/// <summary>The character preview of the inventory window.</summary>
public static partial class CharacterPreview
{
    public static void redress() { }
}

/// <summary>The skills window.</summary>
public static partial class SkillsMenu
{
    public static void updateSkills() { }
    public static void updateExperience() { }
    public static void updateSkill(int index) => _ = index;
}
