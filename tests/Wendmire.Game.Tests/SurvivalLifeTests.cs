using Microsoft.Extensions.Logging;
using Wendmire.Engine;

namespace Wendmire.Game.Tests;

/// <summary>
/// The vitals of one avatar: the master's timed rules driven at exact moments, the buffers, stamina, damage and
/// death, the life save text both ways, and respawn.
/// </summary>
public class SurvivalLifeTests : SessionTestBase
{
    private readonly Life life;
    private readonly Skills skills;

    /// <summary>Real time when the vitals were loaded; the rules first fire a second after their period from it.</summary>
    private readonly float t0;

    public SurvivalLifeTests()
    {
        var avatar = new GameObject("avatar");
        life = avatar.AddComponent<Life>();
        skills = avatar.AddComponent<Skills>();
        // The tests run the rules themselves, on frames of 1/64 s, which add up exactly.
        life.Enabled = skills.Enabled = false;
        Player.life = life; // the HUD shows the local player's vitals
        Host.DefaultFrameSeconds = 1.0 / 64;
        t0 = Time.RealtimeSinceStartup;
        life.loadAllVitalityFromSerial("");
        skills.loadAllKnowledgeFromSerial("");
        new GameObject("hud").AddComponent<HUDGame>();
    }

    private void Level(int skill, int level) => skills.skills[skill].setLevel(level);

    /// <summary>Runs the master's rules at each of these seconds after the load.</summary>
    private void At(params float[] seconds)
    {
        foreach (float s in seconds) life.masterRules(t0 + s);
    }

    /// <summary>Frames of 1/64 s until this many seconds after the load, the master's rules run on each.</summary>
    private void RunTo(float seconds)
    {
        while (Time.RealtimeSinceStartup < t0 + seconds - 1e-6f)
        {
            Host.StepFrame();
            life.masterRules(Time.RealtimeSinceStartup);
        }
    }

    private void Run(float seconds) => RunTo(Time.RealtimeSinceStartup - t0 + seconds);

    public static TheoryData<string, int, float[], int> Decay => new()
    {
        // vital, survival level, moments after the load -> what is left of it
        { "food", 0, [21f], 100 },                 // the first tick needs more than 1 + 20 s
        { "food", 0, [21.01f, 41.02f, 61.03f], 97 },
        { "food", 4, [21.01f, 31f, 31.01f], 99 },  // top survival: every 30 s
        { "water", 0, [18f, 18.01f, 35.02f], 98 },
        { "water", 4, [18.01f, 28.02f], 99 },
    };

    [Theory]
    [MemberData(nameof(Decay))]
    public void Hunger_and_thirst_tick_down_slower_with_survival(string vital, int survival, float[] moments, int left)
    {
        Level(Skills.SURVIVALIST, survival);
        At(moments);
        Assert.Equal(left, vital == "food" ? life.food : life.water);
    }

    public static TheoryData<string, int, float, int> Wasting => new()
    {
        // what is empty, survival level, until -> health lost
        // (a tick needs more than its period: on frames of 1/64 s that is 33 frames for half a second)
        { "food", 0, 11.5f, 20 },
        { "food", 4, 11.5f, 6 },       // top survival: more than 1.5 s apart
        { "water", 0, 11.5f, 20 },
        { "water", 4, 11.5f, 6 },
        { "sickness", 4, 11.5f, 20 },  // illness does not care for survival
    };

    [Theory]
    [MemberData(nameof(Wasting))]
    public void An_empty_vital_costs_health_at_its_pace(string empty, int survival, float until, int lost)
    {
        Level(Skills.SURVIVALIST, survival);
        if (empty == "food") life.food = 0;
        else if (empty == "water") life.water = 0;
        else life.sickness = 0;
        // No regeneration in the way: its conditions need full food, water and sickness.
        life.food = Math.Min(life.food, 90);
        RunTo(until);
        Assert.Equal(Life.MAX - lost, life.health);
        Assert.Equal(empty switch { "food" => Life.STARVED, "water" => Life.DEHYDRATED, _ => Life.ILLNESS }, life.death);
    }

    [Fact]
    public void Eating_resets_the_starvation_timer_before_the_food_arrives()
    {
        life.food = 0;
        RunTo(1.52f);
        Assert.Equal(99, life.health);
        life.eat(5);
        // One pass of the rules half a second on: starvation is judged before the food buffer adds anything.
        life.masterRules(Time.RealtimeSinceStartup + 0.5f);
        Assert.Equal(99, life.health);
    }

    [Theory]
    [InlineData(0, 10f, 71, true)]  // normal: a point a second (79 after the hit), then it stops by itself after 60 s
    [InlineData(0, 70f, 21, false)]
    [InlineData(2, 70f, 12, true)]   // hardcore: a point a second until healed or dead
    public void Bleeding_costs_a_point_a_second_and_stops_after_a_minute_except_in_hardcore(int mode, float seconds, int health, bool still)
    {
        ServerConfig.mode = mode;
        life.sickness = 90; // no regeneration in the count
        life.damage(21, "shot");
        Assert.True(life.bleeding);
        RunTo(seconds);
        Assert.Equal(health, life.health);
        Assert.Equal(still, life.bleeding);
    }

    [Fact]
    public void A_wound_that_was_bleeding_keeps_the_cause_of_death_it_did_not_cause()
    {
        ServerConfig.mode = 2;
        life.sickness = 90;
        life.damage(21, "shot");
        Assert.True(life.bleeding);
        life.damage(200, "You were shot in the head!");
        Assert.True(life.dead);
        RunTo(5f);
        Assert.Equal("You were shot in the head!", life.death);
        Assert.Equal(0, life.health);
    }

    [Theory]
    [InlineData(0, 120f, true)]
    [InlineData(0, 120.1f, false)]
    [InlineData(2, 500f, true)]
    public void Broken_bones_mend_after_two_minutes_except_in_hardcore(int mode, float seconds, bool broken)
    {
        ServerConfig.mode = mode;
        life.startBones();
        life.masterRules(life.bonesSince + seconds);
        Assert.Equal(broken, life.bones);
        Assert.Contains(LogLines, l => l.Message.Contains("tellSound Life/bones", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 100, 5f)]   // no immunity: needs sickness above 95, every 5 s
    [InlineData(0, 95, 0f)]
    [InlineData(4, 81, 2f)]    // top immunity: sickness above 80 is enough, every 2 s
    [InlineData(4, 80, 0f)]
    public void Regeneration_waits_for_the_first_hit_then_runs_by_immunity(int immunity, int sickness, float period)
    {
        Level(Skills.IMMUNITY, immunity);
        life.sickness = sickness;
        life.health = 90;
        // Loaded below full: nothing until some damage sets the regeneration timer.
        RunTo(30f);
        Assert.Equal(90, life.health);
        life.damage(1, "scratch");
        if (period == 0f)
        {
            Run(10f);
            Assert.Equal(89, life.health);
            return;
        }
        Run(period);
        Assert.Equal(89, life.health);
        Run(0.05f);
        Assert.Equal(90, life.health);
        Run(period);
        Assert.Equal(91, life.health);
    }

    [Fact]
    public void A_buffer_that_overshoots_stops_at_the_top_and_drops_the_rest()
    {
        RunTo(1f);
        life.food = 90;
        life.eat(30);
        float start = Time.RealtimeSinceStartup;
        while (life.food < 100) Run(0f + 1f / 64);
        // Ten steps: the first at once, then one every 13 frames (just over 0.2 s).
        Assert.Equal(9 * 13 / 64f + 1 / 64f, Time.RealtimeSinceStartup - start, 3);
        Assert.Equal(20, life.pendingFood);
        Run(0.25f);
        Assert.Equal((100, 0), (life.food, life.pendingFood));
    }

    [Fact]
    public void Heal_with_nothing_to_do_touches_nothing_and_infection_is_eased_by_immunity()
    {
        float bleed = life.bleedTimer;
        life.heal(0, false, false);
        Assert.Equal(bleed, life.bleedTimer);
        Level(Skills.IMMUNITY, 2);
        life.infect(10);
        Assert.Equal(93, life.sickness); // 10 x 0.75 = 7.5, truncated
    }

    [Fact]
    public void Spent_stamina_comes_back_a_point_every_fifth_of_a_second_after_five_of_rest()
    {
        float now = Time.RealtimeSinceStartup;
        life.exhaust(10);
        life.ownerRules(now + 5f);
        Assert.Equal(90, life.stamina);
        life.ownerRules(now + 5.01f);
        Assert.Equal(91, life.stamina);
        life.ownerRules(now + 5.2f);
        Assert.Equal(91, life.stamina);
        life.ownerRules(now + 5.22f);
        Assert.Equal(92, life.stamina);
    }

    [Theory]
    [InlineData(20, false, true)]
    [InlineData(21, true, true)]
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]
    public void Big_hits_bleed_and_hits_over_three_flash_the_own_screen(int hit, bool bleeds, bool flashes)
    {
        HUDGame.lastFlash = -100f;
        life.damage(hit, "hit");
        Assert.Equal(bleeds, life.bleeding);
        Assert.Equal(flashes, HUDGame.lastFlash > -100f);
        Assert.Equal(Life.MAX - hit, life.health);
    }

    [Theory]
    [InlineData(94, true)]
    [InlineData(95, false)]
    public void A_received_health_more_than_five_below_the_shown_one_flashes(int received, bool flashes)
    {
        HUDGame.lastFlash = -100f;
        life.applyHealth(received);
        Assert.Equal(flashes, HUDGame.lastFlash > -100f);
        Assert.Equal(received, HUDGame.health);
    }

    [Fact]
    public void Death_saves_an_empty_life_and_a_respawn_brings_back_everything_whole()
    {
        PlayerSettings.userId = "76561198000000001";
        life.startBones();
        life.damage(30, "bitten");
        life.damage(80, "eaten");
        Assert.True(life.dead);
        Assert.Equal(0, life.health);
        Assert.Equal("eaten", life.death);
        Assert.Equal("", SaveStorage.loadLife(PlayerSettings.userId));
        Assert.True(HUDGame.dead);
        Assert.Equal("eaten", HUDGame.deathText);
        life.damage(5, "again"); // the dead do not die again
        Assert.Equal(0, life.health);

        life.exhaust(40);
        life.askRespawn(false);
        Assert.False(life.dead);
        Assert.Equal((100, 100, 100, 100, 100), (life.health, life.food, life.water, life.sickness, life.stamina));
        Assert.False(life.bleeding);
        Assert.False(life.bones);
        Assert.Equal(Life.NEVER, life.bleedingSince);
        Assert.Equal("", life.death);
        Assert.False(HUDGame.dead);
    }

    [Fact]
    public void Asking_to_respawn_alive_does_nothing()
    {
        life.damage(10, "hit");
        life.askRespawn(true);
        Assert.Equal(90, life.health);
    }

    public static TheoryData<string, int, int, int, int, bool, bool> LifeTexts => new()
    {
        { "150;-3;50;100;t;f;", 100, 0, 50, 100, true, false },
        { "100;87;64;100;f;f;", 100, 87, 64, 100, false, false },
        { "1;2;3;4;f;t;", 1, 2, 3, 4, false, true },
        { "", 100, 100, 100, 100, false, false },
        { "abc;2;3;4;f;t;", 100, 100, 100, 100, false, false },  // not a whole record: a new character
        { "1;2;3;", 100, 100, 100, 100, false, false },
    };

    [Theory]
    [MemberData(nameof(LifeTexts))]
    public void A_life_text_loads_clamped_and_a_broken_one_as_a_new_character(string text, int health, int food, int water, int sickness,
        bool bleeding, bool bones)
    {
        UseAwkwardCulture();
        float now = Time.RealtimeSinceStartup;
        life.loadAllVitalityFromSerial(text);
        Assert.Equal((health, food, water, sickness, bleeding, bones), (life.health, life.food, life.water, life.sickness, life.bleeding, life.bones));
        Assert.Equal(bleeding ? now : Life.NEVER, life.bleedingSince);
        Assert.Equal(now + 1f, life.hungerTimer);
        Assert.Equal(text.Length > 0 && Life.parseVitality(text) is null,
            LogLines.Any(l => l.Level == LogLevel.Warning && l.Category == "Life"));
    }

    [Fact]
    public void The_life_text_is_written_with_the_invariant_culture_and_only_once_loaded()
    {
        UseAwkwardCulture();
        PlayerSettings.userId = "7";
        life.loadAllVitalityFromSerial("100;87;64;100;f;f;");
        life.health = -1; // a value the current culture would write with its own minus sign
        Assert.Equal("-1;87;64;100;f;f;", life.serialVitality());
        life.health = 100;
        life.saveAllVitality();
        Assert.Equal("100;87;64;100;f;f;", SaveStorage.loadLife("7"));

        var fresh = new GameObject("other").AddComponent<Life>();
        PlayerSettings.userId = "8";
        fresh.saveAllVitality();
        Assert.Equal("", SaveStorage.loadLife("8"));
    }

    [Theory]
    [InlineData(10f, 2, true, true)]
    [InlineData(20f, 2, true, false)]
    [InlineData(10f, 1, true, false)]
    [InlineData(10f, 2, false, false)]
    public void A_bed_is_refused_only_soon_after_death_among_others_with_pvp_on(float since, int users, bool pvp, bool refused) =>
        Assert.Equal(refused, Life.refusesBed(since, users, pvp));
}
