/*
 * Checks Sun, which turns a day value from 0 up to 1 into clock text, a phase, light, fog, sky and
 * ambience. The constructor builds a sun with a light and a main camera, and the tests call apply
 * with a chosen day and then read the light, the camera and RenderSettings. Day, vision and tick
 * are static on Sun, so a test sets them before the call that reads them. Later tests cover the
 * hats that change vision or light the head lamps, the running of the clock on real time, and the
 * boombox.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Game.Tests;

/// <summary>The day clock, its text, and the light, fog, sky and ambience it sets at the points that matter.</summary>
public class WorldDayTests : SessionTestBase
{
    private readonly Sun sun;
    private readonly Light light;
    private readonly Camera camera;

    public WorldDayTests()
    {
        var day = new GameObject("day");
        var go = new GameObject("sun");
        go.Transform.SetParent(day.Transform, false);
        light = go.AddComponent<Light>();
        light.Type = LightType.Directional;
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        sun = go.AddComponent<Sun>();
        // Three different channels and unequal intensities make a dusk value recognisable. The
        // intensities are also the source of expected numbers below: halfway through the blend at
        // day 0.575, 1 and 0.5 give 0.75.
        sun.colorDusk = new Color(1f, 0.5f, 0.25f);
        sun.intensityDusk = 0.5f;
        sun.intensityMidday = 1f;
        camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(0f, "7:00")]
    [InlineData(0.25f, "1:00")]
    [InlineData(0.6f, "9:24")]
    [InlineData(0.75f, "1:00")]
    [InlineData(0.5f, "7:00")]
    [InlineData(0.7f, "11:48")]
    [InlineData(0.999f, "6:58")]
    [InlineData(0.0035f, "7:05")]
    public void The_clock_text_runs_one_to_twelve_as_the_players_know_it(float day, string text)
    {
        // Day 0 is 7:00 and a whole day is 24 hours, shown on a twelve-hour face. Day 0.6 is 14.4
        // hours on, 21:24, shown as 9:24; day 0.999 comes to 6:58 and a half and is cut, not
        // rounded, to 6:58.
        Assert.Equal(text, Sun.clockText(day));
        Sun.day = day;
        Assert.Equal(text, Sun.getTime());
        Assert.Equal(text, MenuRegister.clockText());
    }

    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(0.025f, 0, 0.5f)]
    [InlineData(0.3f, 1, 0f)]
    [InlineData(0.575f, 2, 0.5f)]
    [InlineData(0.6f, 3, 0f)]
    [InlineData(0.625f, 3, 0.5f)]
    [InlineData(0.8f, 4, 0f)]
    [InlineData(0.975f, 5, 0.5f)]
    public void The_day_falls_into_its_six_phases(float day, int phase, float t)
    {
        // The second value is how far the phase has run, and the blends use it. In phase 3 it is 0
        // at day 0.6 and 0.5 at 0.625; in phases 1 and 4 it is 0 at the middle of the day and of
        // the night.
        var (p, at) = Sun.phaseOf(day);
        Assert.Equal(phase, p);
        Assert.Equal(t, at, 3);
    }

    [Theory]
    // day, sun intensity, pitch, ambience
    [InlineData(0f, 0.6f, 0f, "day")]
    [InlineData(0.3f, 1f, 90f, "day")]
    [InlineData(0.575f, 0.75f, 172.5f, "day")]
    [InlineData(0.6f, 0.5f, 180f, "night")]
    [InlineData(0.8f, 0f, 270f, "night")]
    [InlineData(0.975f, 0.3f, 348.75f, "night")]
    public void Light_sun_and_ambience_follow_the_day(float day, float intensity, float pitch, string ambience)
    {
        sun.apply(day, 100f);
        Assert.Equal(intensity, light.Intensity, 3);
        // The pitch covers 180 degrees in the first 0.6 of the day and the other 180 in the
        // remaining 0.4, so it runs faster by night: 0.575 * 300 = 172.5, but 180 + 0.2 * 450 =
        // 270 at day 0.8.
        Assert.Equal(Sun.pitchAt(day), pitch, 3);
        Assert.Equal(ambience, sun.ambienceAt(day));
        Assert.Equal(sun.skyAt(day), camera.BackgroundColor);
        Assert.Equal(camera.BackgroundColor, RenderSettings.FogColor);
        Assert.Equal(sun.fogEndAt(day), RenderSettings.FogEndDistance, 3);
        Assert.Equal(0f, RenderSettings.FogStartDistance);
        Assert.Equal(sun.ambientAt(day), RenderSettings.AmbientLight);
    }

    [Fact]
    public void Nightfall_begins_exactly_at_sunset()
    {
        // On the boundary itself the dusk blend has ended and the next one stands at 0, so the
        // dusk values must come out exactly, without a tolerance.
        sun.apply(Sun.WEIGHT, 100f);
        Assert.Equal(sun.colorDusk, light.Color);
        Assert.Equal(sun.intensityDusk, light.Intensity);
        Assert.Equal(180f, Sun.pitchAt(Sun.WEIGHT));
        Assert.Equal(sun.nightAmbience, sun.ambienceAt(Sun.WEIGHT));
        Assert.Equal(sun.rangeDusk, RenderSettings.FogEndDistance);
    }

    [Theory]
    [InlineData(0.3f, -1, 1, 0.2f)]    // midday: a fifth of the fog's end
    [InlineData(0.58f, -1, 1, 0.2f)]   // into the dusk blend: still a fifth
    [InlineData(0.3f, 1, 200, 1f)]     // green night vision: 200 m, as the fog
    public void The_height_fog_ends_a_fifth_of_the_way_and_glows_and_streams_in_the_suns_colour(float day, int hat, float fixedEnd, float share)
    {
        sun.rangeMidday = 600f;
        sun.rangeDusk = 300f;
        GraphicsOptions.fog = GraphicsOptions.streaks = true;
        if (hat >= 0) Sun.setVision(hat, true);
        sun.apply(day, 100f);
        // Without a hat the height fog is measured against the scene fog that apply has just set:
        // an end of 600 gives 120. With the green hat the end is a fixed 200 and the share is 1.
        float end = hat >= 0 ? fixedEnd : RenderSettings.FogEndDistance;
        Assert.Equal(end * share, camera.Effects.HeightFog.EndDistance, 3);
        Assert.Equal(0f, camera.Effects.HeightFog.StartDistance);
        Assert.Equal(light.Color, camera.Effects.HeightFog.DirectionalColor);
        Assert.Equal(light.Color, camera.Effects.SunShafts.Color);
        Assert.Equal(camera.BackgroundColor, camera.Effects.HeightFog.Color);

        // With the low fog off its values are left as they were.
        GraphicsOptions.fog = false;
        // A marker value and another day: if apply still wrote the distance while the option is
        // off, the 7 would be gone.
        camera.Effects.HeightFog.EndDistance = 7f;
        sun.apply(0.1f, 100f);
        Assert.Equal(7f, camera.Effects.HeightFog.EndDistance);
        // The vision is static and outlives this test's objects, so it is taken off again.
        if (hat >= 0) Sun.setVision(hat, false);
    }

    [Fact]
    public void The_height_fog_hides_by_its_distances_or_else_by_depth_alone()
    {
        // With an end distance the share grows in a straight line from start to end and then stays
        // at 1: 50 of 100 is 0.5, and 400 is still 1.
        var fog = new HeightFogEffect { StartDistance = 0f, EndDistance = 100f };
        Assert.Equal((0f, 0.5f, 1f, 1f), (fog.DepthShare(0f), fog.DepthShare(50f), fog.DepthShare(100f), fog.DepthShare(400f)));
        // An end of 0 switches to a curve over depth alone, which is a little under a half at 100
        // and nearly full at 1000.
        fog.EndDistance = 0f;
        Assert.InRange(fog.DepthShare(100f), 0.4f, 0.5f);
        Assert.True(fog.DepthShare(1000f) > 0.99f);
    }

    [Fact]
    public void Green_night_vision_at_noon_fogs_green_at_200_m_with_four_times_the_sun()
    {
        Sun.setVision(1, true);
        sun.apply(0.3f, 100f);
        Assert.Equal(Sun.NIGHT_VISION, camera.BackgroundColor);
        Assert.Equal(Sun.NIGHT_VISION, RenderSettings.AmbientLight);
        Assert.Equal(200f, RenderSettings.FogEndDistance);
        Assert.Equal(4f * sun.intensityMidday, light.Intensity, 3);

        // Hat 17 goes on without hat 1 being taken off first: the newer vision replaces the older,
        // and taking 17 off leaves none (-1) rather than going back to 1.
        Sun.setVision(17, true);
        sun.apply(0.3f, 100f);
        Assert.Equal(0f, light.Intensity);
        Assert.Equal(400f, RenderSettings.FogEndDistance);
        Sun.setVision(17, false);
        Assert.Equal(-1, Sun.vision);
    }

    [Fact]
    public void The_head_lamp_lights_with_hat_19_and_goes_out_with_any_other_hat_or_the_switch()
    {
        // ToArray matters here: Select is lazy, and without it each Assert.All would build two
        // new, dark lamps instead of looking at the ones setVision found. They start disabled, so
        // a lit lamp can only come from setVision.
        var lamps = new[] { "light_0", "light_1" }.Select(n =>
        {
            var go = new GameObject(n);
            go.Transform.SetParent(camera.Transform, false);
            var l = go.AddComponent<Light>();
            l.Enabled = false;
            return l;
        }).ToArray();
        Sun.setVision(19, true);
        Assert.All(lamps, l => Assert.True(l.Enabled));
        Assert.Equal(-1, Sun.vision);
        Sun.setVision(19, false);
        Assert.All(lamps, l => Assert.False(l.Enabled));
        Sun.setVision(19, true);
        Sun.setVision(1, true);
        Assert.All(lamps, l => Assert.False(l.Enabled));
    }

    [Fact]
    public void A_whisper_never_repeats_the_one_before()
    {
        GameRandom.Seed(5);
        // -1 is no whisper's index, so it rules nothing out for the first draw. The seed keeps the
        // 500 draws the same from run to run.
        int last = -1;
        for (int i = 0; i < 500; i++)
        {
            int n = Sun.nextSpooky(last);
            Assert.InRange(n, 0, 5);
            Assert.NotEqual(last, n);
            last = n;
        }
    }

    [Fact]
    public void The_clock_runs_on_real_time_from_the_session_offset_and_a_day_lasts_2560_s()
    {
        ServerConfig.timeOffset = 768; // noon
        Sun.tick = 0;
        // Starting the last tick at the present moment makes the first cycle add no elapsed time,
        // so the day comes from the offset alone: 768 / 2560 = 0.3.
        Sun.lastTick = Time.RealtimeSinceStartup;
        sun.cycle();
        Assert.Equal(0.3f, Sun.day, 4);
        Host.StepSeconds(Sun.COURSE * 0.3);
        sun.cycle();
        Assert.Equal(0.6f, Sun.day, 3);
        // 0.6 + 0.7 = 1.3 wraps round to 0.3.
        Host.StepSeconds(Sun.COURSE * 0.7);
        sun.cycle();
        Assert.Equal(0.3f, Sun.day, 3);
        // A slowed game does not slow the day.
        Time.TimeScale = 0.1f;
        // 256 real seconds are a tenth of a day, so 0.3 becomes 0.4 even with the game running at
        // a tenth of its speed.
        Host.StepSeconds(256);
        sun.cycle();
        Assert.Equal(0.4f, Sun.day, 3);
    }

    [Fact]
    public void A_boombox_plays_its_tunes_back_to_back_and_an_empty_folder_stays_silent()
    {
        // This one must start before the sounds are registered: its clips are gathered as it
        // starts, so it finds none and schedules no next tune.
        var silent = new GameObject("boombox").AddComponent<boombox>();
        Host.StepFrame();
        Assert.Empty(silent.clips);
        Assert.False(silent.IsInvoking(nameof(boombox.Initialize)));

        Content.WorldSounds.registerAll(Host.Runtime.Resources);
        var playing = new GameObject("boombox").AddComponent<boombox>();
        Host.StepFrame();
        Assert.Equal(2, playing.clips.Length);
        Assert.True(playing.IsInvoking(nameof(boombox.Initialize)));
        Assert.InRange(playing.clipIndex, 0, 1);
    }
}
