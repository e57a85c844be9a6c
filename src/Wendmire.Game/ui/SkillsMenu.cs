/*
 * Builds a static panel that shows a window of up to six rows onto the player's skill list, with a
 * scroll bar to move it. build must run first; it creates the widgets, and updateSkills then makes
 * the rows anew on each call, also whenever the scroll bar's value changes. rows and scrollOffset
 * are shared state: rows[i] shows skill scrollOffset + i, and both updateSkill and onClickedSkill
 * rely on that to get from a skill to its row and back. Levels and experience are only read here;
 * a click sends a request, and the update methods redraw from the player's current data.
 */
using System.Globalization;
using Wendmire.Engine;
using Wendmire.Game.Data;

namespace Wendmire.Game;

/// <summary>
/// The skills panel beside the inventory: six skill rows with their level pips and next cost under the
/// experience line. A click asks the master for the upgrade; the answer comes back as a level and experience.
/// </summary>
public static class SkillsMenu
{
    public const int ROWS = 6;
    public static bool isOpen;
    public static SleekBox? panel, experienceBox;
    public static SleekSlider? scrollBar;
    public static readonly List<SleekButton> rows = new();
    public static int scrollOffset;

    /// <summary>
    /// With six rows the vertical offset is -180, half the panel's height of 360, so at scale 0.5
    /// the panel sits centred. A change to the height set in updateSkills must be matched here.
    /// </summary>
    private static readonly SleekCoord SHOWN = new(10, -25 * ROWS - 30, 1, 0.5f), PARKED = new(10, -25 * ROWS - 30, 1, -5);

    private static Skills? skills => Player.skills;

    public static void build(SleekElement parent)
    {
        panel = new SleekBox { position = new SleekCoord(10, 0, 1, -5), size = new SleekCoord(320, 40), visible = false };
        parent.addChild(panel);
        scrollBar = new SleekSlider { position = new SleekCoord(-30, 60, 1, 0), size = new SleekCoord(20, -70, 0, 1), orientation = SleekOrientation.VERTICAL };
        scrollBar.onChanged.add(_ => updateSkills());
        panel.addChild(scrollBar);
        experienceBox = new SleekBox { position = new SleekCoord(10, 10), size = new SleekCoord(-20, 40, 1, 0) };
        panel.addChild(experienceBox);
        MenuKit.icon(experienceBox, Skills.EXPERIENCE_ICON);
        // Rows of an earlier panel must go, or updateSkill would write to them when no skills are
        // there yet to rebuild the list.
        rows.Clear();
        isOpen = false;
        scrollOffset = 0;
        if (skills is not null)
        {
            updateSkills();
            updateExperience();
        }
    }

    public static void open()
    {
        if (panel is null) return;
        isOpen = true;
        HUDGame.slide(panel, new SleekCoord(10, -25 * ROWS - 5, 1, -5), SHOWN);
        panel.visible = true;
    }

    public static void close()
    {
        isOpen = false;
        if (panel is not null) HUDGame.slide(panel, SHOWN, PARKED, true);
    }

    /// <summary>
    /// The level is tested first, so no cost is asked for once a skill is at its maximum.
    /// </summary>
    public static string costText(SkillRecord s) =>
        s.getLevel() >= s.maxLevel ? "Max Level" : "Cost: " + s.getCost().ToString(CultureInfo.InvariantCulture);

    /// <summary>A pip counted from the leftmost is filled while it lies below the level.</summary>
    public static string pip(int fromLeft, int level) => fromLeft < level ? "Textures/Icons/yesSkill" : "Textures/Icons/noSkill";

    public static void updateSkills()
    {
        if (panel is null || scrollBar is null || skills is not { } s) return;
        int n = s.skills.Length;
        // Rounds up, so the list moves as soon as the bar leaves zero: with 10 skills and a value
        // of 0.3, 1.2 becomes 2. The inner Max keeps the upper bound from falling below zero with
        // fewer than six skills, where Clamp would throw.
        scrollOffset = Math.Clamp((int)MathF.Ceiling(scrollBar.value * (n - ROWS)), 0, Math.Max(0, n - ROWS));
        scrollBar.handleSize = (float)ROWS / n;
        foreach (var row in rows) panel.children.Remove(row);
        rows.Clear();
        for (int i = 0; i < ROWS && scrollOffset + i < n; i++)
        {
            var skill = s.skills[scrollOffset + i];
            var row = new SleekButton { position = new SleekCoord(10, 60 + 50 * i), size = new SleekCoord(-50, 40, 1, 0), tooltip = skill.description };
            row.onClicked.add(onClickedSkill);
            MenuKit.icon(row, Skills.SKILL_ICONS + skill.id);
            // Name above, cost below: side by side they do not fit a 320-pixel panel beside the pips.
            row.addChild(new SleekLabel { position = new SleekCoord(50, 1), size = new SleekCoord(-60, 20, 1, 0), text = skill.name, alignment = TextAnchor.MiddleLeft });
            for (int j = 0; j < skill.maxLevel; j++)
            {
                var p = new SleekImage { position = new SleekCoord(-12 * (j + 1), 4, 1, 0), size = new SleekCoord(8, 32) };
                // Pips are added from right to left, while pip counts from the left. With a
                // maximum of 5 and level 2, j = 0 is the rightmost and asks for pip(4, 2), which
                // is empty.
                p.setImage(pip(skill.maxLevel - 1 - j, skill.getLevel()));
                row.addChild(p);
            }
            // Must stay the last child, with the pips directly before it: updateSkill finds both
            // by counting from the end.
            row.addChild(new SleekLabel { position = new SleekCoord(50, 20), size = new SleekCoord(-60 - 12 * skill.maxLevel, 18, 1, 0), text = costText(skill), alignment = TextAnchor.MiddleLeft, fontSize = 13, textColor = SleekColors.gold });
            panel.addChild(row);
            rows.Add(row);
        }
        panel.size = new SleekCoord(320, ROWS * 50 + 60);
        panel.position = SHOWN;
    }

    public static void updateExperience()
    {
        if (experienceBox is not null && skills is { } s) experienceBox.text = "Experience: " + s.experience.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Refreshes one row in place, without rebuilding the list. A skill scrolled out of view is
    /// skipped, since updateSkills reads its level afresh when it scrolls in.
    /// </summary>
    public static void updateSkill(int index)
    {
        if (skills is not { } s || index < scrollOffset || index >= scrollOffset + rows.Count || index >= s.skills.Length) return;
        var row = rows[index - scrollOffset];
        var skill = s.skills[index];
        // Counting back from the cost label meets the last pip added first, which is the leftmost,
        // so here j is already the index from the left.
        for (int j = 0; j < skill.maxLevel; j++)
            if (row.children[row.children.Count - 2 - j] is SleekImage p) p.setImage(pip(j, skill.getLevel()));
        if (row.children[^1] is SleekLabel cost) cost.text = costText(skill);
    }

    public static void onClickedSkill(SleekElement sender)
    {
        if (skills is not { } s) return;
        // Reverses the row layout of updateSkills: the third row lies at 60 + 100 = 160, giving
        // (160 - 60) / 50 = 2, plus the scroll offset. The 60 and 50 must match there.
        int k = scrollOffset + (sender.position.offsetY - 60) / 50;
        if (k < 0 || k >= s.skills.Length) return;
        var skill = s.skills[k];
        TextKey message;
        if (skill.getLevel() < skill.maxLevel)
        {
            if (s.experience >= skill.getCost())
            {
                s.sendUpgrade(k);
                return;
            }
            message = TextKey.errorInexperienced;
        }
        else message = TextKey.errorMaxedOut;
        HUDGame.openError(LocalizedText.get(message), HUDGame.ERROR_ICON);
    }

    /// <summary>
    /// Drops the widgets, after which open and the update methods do nothing until build runs
    /// again.
    /// </summary>
    internal static void resetStatics()
    {
        isOpen = false;
        panel = experienceBox = null;
        scrollBar = null;
        rows.Clear();
        scrollOffset = 0;
    }
}
