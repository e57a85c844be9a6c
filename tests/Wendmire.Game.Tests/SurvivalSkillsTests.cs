/*
 * Checks how Skills earns, spends, saves and loses experience, with Life on the same avatar to
 * supply death and respawn. The constructor loads empty texts into both, so a test starts from
 * zero experience and zero levels, then calls the components directly. Progress is saved as one
 * text, experience first and then the eight levels, each followed by a semicolon. What the player
 * is told is read from the static message fields of HUDGame.
 */
using Microsoft.Extensions.Logging;
using Wendmire.Engine;

namespace Wendmire.Game.Tests;

/// <summary>Experience and skill levels on the master: costs, buying, granting, the save text and what death takes.</summary>
public class SurvivalSkillsTests : SessionTestBase
{
    private readonly Skills skills;
    private readonly Life life;

    /// <summary>
    /// Life and Skills share one object because dying has to reach the skills. Both are disabled
    /// and driven by direct calls, while the HUD stays active so that its messages can appear and
    /// time out.
    /// </summary>
    public SurvivalSkillsTests()
    {
        var avatar = new GameObject("avatar");
        life = avatar.AddComponent<Life>();
        skills = avatar.AddComponent<Skills>();
        life.Enabled = skills.Enabled = false;
        new GameObject("hud").AddComponent<HUDGame>();
        life.loadAllVitalityFromSerial("");
        skills.loadAllKnowledgeFromSerial("");
    }

    private SkillRecord Survival => skills.skills[Skills.SURVIVALIST];

    /// <summary>
    /// With a base of 10 the prices are 10 + 10 * 0 = 10, then 20, 50 and 10 + 10 * 9 = 100. There
    /// is one price for each level below the top, so the length of the list is also the highest
    /// level.
    /// </summary>
    [Theory]
    [InlineData(Skills.SURVIVALIST, new[] { 10, 20, 50, 100 })]
    [InlineData(Skills.CRAFTING, new[] { 50, 100 })]
    [InlineData(Skills.ENDURANCE, new[] { 15, 30, 75, 150, 255 })]
    public void Each_level_costs_the_base_plus_the_base_times_the_level_squared(int index, int[] costs)
    {
        var skill = skills.skills[index];
        Assert.Equal(costs.Length, skill.maxLevel);
        for (int level = 0; level < costs.Length; level++)
        {
            skill.setLevel(level);
            Assert.Equal(costs[level], skill.getCost());
        }
    }

    /// <summary>
    /// Level 1 costs 20 to leave: 19 buys nothing, while exactly 20 is enough and leaves 0. A
    /// refusal takes no experience and shows no message.
    /// </summary>
    [Theory]
    [InlineData(1, 19, 1, 19, "")]
    [InlineData(1, 20, 2, 0, "Upgraded Survival")]
    [InlineData(4, 500, 4, 500, "")]  // already at the top
    public void A_level_is_sold_only_when_affordable_and_below_the_top(int level, int experience, int levelAfter, int experienceAfter, string message)
    {
        Survival.setLevel(level);
        skills.experience = experience;
        skills.askUpgrade(Skills.SURVIVALIST);
        Assert.Equal((levelAfter, experienceAfter), (Survival.getLevel(), skills.experience));
        Assert.Equal(message, HUDGame.messageText);
        Assert.Equal(message.Length > 0 ? "Textures/Skills/survivalist" : "", HUDGame.messageIcon);
    }

    /// <summary>
    /// Valid indexes run from 0 to 7, so 8 is the first one past the end. 1000 experience would pay
    /// for a level, so the unchanged amount shows that the index was refused.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    [InlineData(int.MaxValue)]
    public void An_upgrade_outside_the_eight_skills_is_ignored(int index)
    {
        skills.experience = 1000;
        skills.askUpgrade(index);
        Assert.Equal(1000, skills.experience);
    }

    /// <summary>
    /// The message states what was really gained, so 10 learned in mode 3 reads as +20.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10, "+10 Experience")]
    [InlineData(3, 10, 20, "+20 Experience")]  // Gold doubles
    public void Learning_grants_experience_with_a_message(int mode, int amount, int gained, string message)
    {
        ServerConfig.mode = mode;
        skills.learn(amount);
        Assert.Equal(gained, skills.experience);
        Assert.Equal(message, HUDGame.messageText);
        Assert.Equal(Skills.EXPERIENCE_ICON, HUDGame.messageIcon);
    }

    /// <summary>
    /// Checks at 1.9 s and 2.1 s, either side of the two seconds, while Host's frames run the HUD's
    /// timer.
    /// </summary>
    [Fact]
    public void The_message_box_closes_by_itself_after_two_seconds()
    {
        skills.learn(5);
        Host.StepSeconds(1.9);
        Assert.Equal("+5 Experience", HUDGame.messageText);
        Host.StepSeconds(0.2);
        Assert.Equal("", HUDGame.messageText);
    }

    [Fact]
    public void Dying_halves_experience_and_every_level_rounding_down()
    {
        // Skills are stored under this id, which is also the key used to read them back below.
        PlayerSettings.userId = "42";
        skills.experience = 101;
        Survival.setLevel(3);
        skills.skills[Skills.IMMUNITY].setLevel(1);
        Assert.Equal("101;3;0;0;0;0;0;0;1;", skills.serialKnowledge());
        // Integer halving turns 101 into 50, level 3 into 1 and level 1 into 0. The halved text is
        // already stored at death, before the player respawns.
        life.damage(200, "fell");
        Assert.Equal("50;1;0;0;0;0;0;0;0;", SaveStorage.loadSkills("42"));
        // After the respawn the live skills must match the stored text and not the values held
        // before death.
        life.askRespawn(false);
        Assert.Equal((50, 1, 0), (skills.experience, Survival.getLevel(), skills.skills[Skills.IMMUNITY].getLevel()));
    }

    /// <summary>
    /// Clamping goes by each skill's own top, so 9 becomes 4 in the first field while 6 stays in
    /// the third. A single unreadable field discards the whole text: "30;x;2;" loses even its valid
    /// 30.
    /// </summary>
    public static TheoryData<string, int, int[], bool> Texts => new()
    {
        // text -> experience, levels, logged as broken
        { "120;2;0;0;0;0;0;0;0;", 120, [2, 0, 0, 0, 0, 0, 0, 0], false },
        { "-5;9;-1;6;6;4;4;2;4;", 0, [4, 0, 6, 6, 4, 4, 2, 4], false },   // clamped
        { "30;1;2;", 30, [1, 2, 3, 3, 3, 3, 2, 3], false },              // missing fields keep their levels
        { "", 0, [0, 0, 0, 0, 0, 0, 0, 0], false },
        { "30;x;2;", 0, [0, 0, 0, 0, 0, 0, 0, 0], true },                // not numbers: a new character
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_skills_text_loads_clamped_and_a_broken_one_as_a_new_character(string text, int experience, int[] levels, bool logged)
    {
        // Runs the load under an unusual culture, so that reading the numbers must not depend on
        // regional settings.
        UseAwkwardCulture();
        // Levels start at 3, or at the top where that is lower, so a field that is missing can be
        // told from one set to 0. That is why the seventh level stays at 2 for "30;1;2;".
        foreach (var skill in skills.skills) skill.setLevel(Math.Min(3, skill.maxLevel));
        skills.loadAllKnowledgeFromSerial(text);
        Assert.Equal(experience, skills.experience);
        Assert.Equal(levels, skills.skills.Select(s => s.getLevel()));
        // True even after a broken text, which counts as a finished load with a fresh character;
        // the warning is what sets it apart.
        Assert.True(skills.loaded);
        Assert.Equal(logged, LogLines.Any(l => l.Level == LogLevel.Warning && l.Category == "Skills"));
    }

    [Fact]
    public void The_last_skill_at_its_top_grants_experienced_once_and_ten_thousand_experience_knowledgeable()
    {
        // Leaves out the last skill, so seven skills at their top must not be enough for the
        // achievement.
        for (int i = 0; i < skills.skills.Length - 1; i++) skills.applyLevel(i, skills.skills[i].maxLevel);
        Assert.False(Preferences.HasKey("experienced_achievement"));
        skills.applyLevel(7, 4);
        Assert.Equal("experienced", HUDGame.messageText);
        // Clears the first greeting; applying the same level again must then leave the box empty.
        HUDGame.closeError();
        skills.applyLevel(7, 4);
        Assert.Equal("", HUDGame.messageText);

        // 9999 is one short of the threshold, so the key must appear at exactly 10000.
        skills.applyExperience(9999);
        Assert.False(Preferences.HasKey("knowledgeable_achievement"));
        skills.applyExperience(10000);
        Assert.True(Preferences.HasKey("knowledgeable_achievement"));
    }
}
