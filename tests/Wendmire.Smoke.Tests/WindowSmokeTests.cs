namespace Wendmire.Smoke.Tests;

/// <summary>Opens the real window on a virtual display, renders the start scene and looks at the screenshot.</summary>
public class WindowSmokeTests
{
    private static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    [SkippableTheory]
    [InlineData("20")]
    [InlineData("1")] // the very first frame already shows the scene, not the empty frame before it loads
    public void Start_scene_renders_terrain_objects_and_text(string frames)
    {
        bool required = Environment.GetEnvironmentVariable("WENDMIRE_REQUIRE_DISPLAY") == "1";
        Skip.If(!HasDisplay && !required, "no display; run the tests through ./test.sh to use a virtual one");
        Assert.True(HasDisplay, "WENDMIRE_REQUIRE_DISPLAY is set but there is no display");

        var shot = Path.Combine(Path.GetTempPath(), "wendmire-smoke-" + Guid.NewGuid().ToString("N") + ".png");
        var (code, output) = AppProcess.Run("--scene", "start", "--screenshot", shot, "--frames", frames, "--width", "960", "--height", "540");
        Assert.True(code == 0, "app failed: " + output);
        Assert.True(File.Exists(shot), "no screenshot written: " + output);
        // The shipped window library is the one whose button callback the backend chains; an update that hid it
        // would lose quick clicks again.
        if (OperatingSystem.IsLinux()) Assert.DoesNotContain("Mouse button events are not hooked", output);

        var img = PngImage.Load(shot);
        Assert.Equal(960, img.Width);
        Assert.Equal(540, img.Height);

        var colours = new HashSet<int>();
        long brightness = 0;
        for (int y = 0; y < img.Height; y += 3)
            for (int x = 0; x < img.Width; x += 3)
            {
                var (r, g, b) = img.Pixel(x, y);
                colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
                brightness += r + g + b;
            }
        Assert.True(colours.Count > 100, $"only {colours.Count} colours: the frame looks blank");
        Assert.InRange(brightness / (img.Width / 3 * (img.Height / 3)), 60, 700);
        File.Delete(shot);
    }

    [SkippableFact]
    public void Frame_stats_times_the_asked_frames_and_reports_them()
    {
        bool required = Environment.GetEnvironmentVariable("WENDMIRE_REQUIRE_DISPLAY") == "1";
        Skip.If(!HasDisplay && !required, "no display; run the tests through ./test.sh to use a virtual one");

        var (code, output) = AppProcess.Run("--scene", "bare", "--frame-stats", "7");
        Assert.True(code == 0, "app failed: " + output);
        var line = output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("frame-stats ", StringComparison.Ordinal));
        Assert.True(line is not null, "no frame-stats line: " + output);
        Assert.Matches(@"^frame-stats \d+x\d+ frames 7: median [\d.]+ ms, p95 [\d.]+ ms, [1-9]\d* draw calls, [1-9]\d* triangles per frame, main thread busy [\d.]+ ms per frame, all threads busy [\d.]+ ms per frame$", line);
    }

    [SkippableFact]
    public void A_town_crowd_of_bodies_and_items_goes_out_in_a_few_hundred_draws()
    {
        bool required = Environment.GetEnvironmentVariable("WENDMIRE_REQUIRE_DISPLAY") == "1";
        Skip.If(!HasDisplay && !required, "no display; run the tests through ./test.sh to use a virtual one");

        // 100 creatures of about twenty pieces each and 2,000 items: one draw per piece would be thousands.
        var (code, output) = AppProcess.Run("--scene", "pei", "--camera", "41.6,38.9,-304.8,0,30", "--stand-in-crowd", "--frame-stats", "3");
        Assert.True(code == 0, "app failed: " + output);
        var calls = System.Text.RegularExpressions.Regex.Match(output, @"^frame-stats .* (\d+) draw calls,", System.Text.RegularExpressions.RegexOptions.Multiline);
        Assert.True(calls.Success, "no frame-stats line: " + output);
        Assert.InRange(int.Parse(calls.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 1, 200);
    }

    [SkippableFact]
    public void Lit_worklights_throw_pools_of_light_on_the_night_ground_across_the_town()
    {
        bool required = Environment.GetEnvironmentVariable("WENDMIRE_REQUIRE_DISPLAY") == "1";
        Skip.If(!HasDisplay && !required, "no display; run the tests through ./test.sh to use a virtual one");

        // Brightly lit pixels of the ground below the horizon (the HUD's row left out), with and without the lamps,
        // over the whole width and in the middle of the lamp field, where one draw of the ground holds most lamps.
        (double All, double Middle) Lit(bool lamps)
        {
            var shot = Path.Combine(Path.GetTempPath(), "wendmire-lamps-" + Guid.NewGuid().ToString("N") + ".png");
            string[] args = ["--scene", "pei", "--camera", "41.6,38.9,-304.8,0,30", "--day", "0.8", "--frames", "20", "--screenshot", shot];
            var (code, output) = AppProcess.Run(lamps ? [.. args, "--stand-in-lamps"] : args);
            Assert.True(code == 0 && File.Exists(shot), "app failed: " + output);
            var img = PngImage.Load(shot);
            File.Delete(shot);
            int bright = 0, all = 0, middleBright = 0, middle = 0;
            for (int y = img.Height / 2; y < img.Height - 100; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    var (r, g, b) = img.Pixel(x, y);
                    bool lit = r + g + b > 240;
                    all++;
                    if (lit) bright++;
                    if (y > img.Height * 0.72 || x < img.Width * 0.35 || x > img.Width * 0.78) continue;
                    middle++;
                    if (lit) middleBright++;
                }
            return ((double)bright / all, (double)middleBright / middle);
        }

        var (dark, _) = Lit(false);
        var (lit, middleLit) = Lit(true);
        // Eighty lamps spread over fifty metres: more than a handful of them show, not only the few nearest the eye,
        // and the middle of the field is not left dark because its ground could take only some of them.
        Assert.True(lit > 0.02 && lit > dark * 10, $"{lit:P2} of the ground lit with the lamps, {dark:P2} without");
        Assert.True(middleLit > 0.15, $"{middleLit:P2} of the middle of the lamp field lit");
    }

    [SkippableFact]
    public void The_arms_that_hold_an_item_in_view_draw_solid_beside_the_merged_hands()
    {
        bool required = Environment.GetEnvironmentVariable("WENDMIRE_REQUIRE_DISPLAY") == "1";
        Skip.If(!HasDisplay && !required, "no display; run the tests through ./test.sh to use a virtual one");

        var shot = Path.Combine(Path.GetTempPath(), "wendmire-smoke-" + Guid.NewGuid().ToString("N") + ".png");
        var (code, output) = AppProcess.Run("--singleplayer", "pei", "--hold", "7003", "--screenshot", shot, "--frames", "300", "--width", "1280", "--height", "720");
        Assert.True(code == 0, "app failed: " + output);
        var img = PngImage.Load(shot);
        File.Delete(shot);

        // The hands are small boxes, merged into one mesh; the forearms are capsules drawn on their own just before,
        // in the same skin and light. Whatever the hour, a forearm's pixels are as much redder than green and than
        // blue as a hand's, where the grass, sea or sky behind an arm drawn as scribbles is not.
        var (hr, hg, hb) = img.Pixel(690, 490);
        static bool alike(int seen, int hand) => Math.Abs(seen - hand) <= Math.Abs(hand) * 2 / 3 + 8;
        (int X, int Y)[] forearms = [(625, 580), (635, 540), (648, 500), (660, 470), (840, 680), (800, 650)];
        foreach (var (x, y) in forearms)
        {
            var (r, g, b) = img.Pixel(x, y);
            Assert.True(alike(r - g, hr - hg) && alike(r - b, hr - hb), $"forearm pixel at {x},{y} is {r},{g},{b}; the hand's is {hr},{hg},{hb}");
        }
    }

    /// <summary>A screenshot of the bare scene with these preference lines, from an app that did not log <paramref name="mustNotSay"/>.</summary>
    private static PngImage BareSceneWith(string preferences, string mustNotSay)
    {
        var data = AppProcess.NewDataDir();
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.txt"), "# wendmire preferences 1\n" + preferences);
        var shot = Path.Combine(Path.GetTempPath(), "wendmire-smoke-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output) = AppProcess.Run(["--scene", "bare", "--screenshot", shot, "--frames", "5"], psi => psi.Environment["WENDMIRE_DATA_DIR"] = data);
            Assert.True(code == 0, "app failed: " + output);
            Assert.DoesNotContain(mustNotSay, output);
            return PngImage.Load(shot);
        }
        finally
        {
            File.Delete(shot);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void The_sun_casts_shadows_from_the_decent_lighting_level_on_only()
    {
        bool required = Environment.GetEnvironmentVariable("WENDMIRE_REQUIRE_DISPLAY") == "1";
        Skip.If(!HasDisplay && !required, "no display; run the tests through ./test.sh to use a virtual one");

        PngImage Shot(int lighting) => BareSceneWith($"i graphicsSettings_Shadows={lighting}\n", "casts no shadows");

        // The eight blocks stand on a plain green plane: with shadows some of the ground goes clearly darker,
        // without them the lit ground is one even shade.
        static int DarkGround(PngImage img)
        {
            int n = 0;
            for (int y = img.Height / 2; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                    if (img.Pixel(x, y) is var (r, g, b) && g > r && g > b && g < 95) n++;
            return n;
        }

        int without = DarkGround(Shot(0)), with = DarkGround(Shot(1));
        Assert.True(with > without + 2000, $"dark ground pixels: {without} without shadows, {with} with them");
    }

    [SkippableFact]
    public void The_image_effects_worked_out_small_still_cover_the_whole_screen()
    {
        bool required = Environment.GetEnvironmentVariable("WENDMIRE_REQUIRE_DISPLAY") == "1";
        Skip.If(!HasDisplay && !required, "no display; run the tests through ./test.sh to use a virtual one");

        PngImage Shot(string preferences) => BareSceneWith(preferences, "Image effects are off");

        var plain = Shot("");
        var effects = Shot("i graphicsSettings_SSAO=1\ni graphicsSettings_Bloom=1\ni graphicsSettings_Streaks=1\n");
        Assert.Equal((plain.Width, plain.Height), (effects.Width, effects.Height));
        // The occlusion darkens by at most 40 % and the glow and the shafts only add: every part of the screen
        // keeps about its plain brightness. A small picture stretched over only part of the screen, or drawn
        // out of place, leaves blocks black or shows the sky where the ground is.
        const int block = 40;
        long changed = 0;
        for (int by = 0; by + block <= plain.Height; by += block)
            for (int bx = 0; bx + block <= plain.Width; bx += block)
            {
                long a = 0, b = 0;
                for (int y = by; y < by + block; y += 2)
                    for (int x = bx; x < bx + block; x += 2)
                    {
                        var (pr, pg, pb) = plain.Pixel(x, y);
                        var (er, eg, eb) = effects.Pixel(x, y);
                        a += pr + pg + pb;
                        b += er + eg + eb;
                    }
                changed += Math.Abs(a - b);
                Assert.True(b >= a * 0.7 && b <= a * 1.5 + 1000, $"the block at {bx},{by} is {b / 400.0 / 3:F0} with the effects, {a / 400.0 / 3:F0} without");
            }
        Assert.True(changed > 0, "the effects changed nothing");
    }

    [SkippableFact]
    public void The_widgets_scene_draws_every_control_kind_in_one_skin()
    {
        bool required = Environment.GetEnvironmentVariable("WENDMIRE_REQUIRE_DISPLAY") == "1";
        Skip.If(!HasDisplay && !required, "no display; run the tests through ./test.sh to use a virtual one");

        var shot = Path.Combine(Path.GetTempPath(), "wendmire-smoke-" + Guid.NewGuid().ToString("N") + ".png");
        var (code, output) = AppProcess.Run("--scene", "widgets", "--screenshot", shot, "--frames", "10", "--width", "1280", "--height", "720");
        Assert.True(code == 0, "app failed: " + output);
        var img = PngImage.Load(shot);
        File.Delete(shot);

        // The toggle that is on is filled with the kit's gold; the panels are dark; the icons are bright.
        var (r, g, b) = img.Pixel(50, 314);
        Assert.True(r > 180 && g > 130 && g < 200 && b < 80, $"toggle pixel {r},{g},{b}");
        (r, g, b) = img.Pixel(240, 600);
        Assert.True(r < 60 && g < 60 && b < 70, $"panel pixel {r},{g},{b}");
        int bright = 0;
        for (int y = 30; y < 320; y += 2)
            for (int x = 490; x < 1080; x += 2)
                if (img.Pixel(x, y) is var (pr, pg, pb) && pr + pg + pb > 600) bright++;
        Assert.True(bright > 2000, $"only {bright} bright icon pixels");
        Assert.DoesNotContain("Missing resource", output);
    }

    [Fact]
    public void Without_a_display_the_window_mode_says_so_and_exits_non_zero()
    {
        // Runs the app with the display variables removed; it must not crash inside the window library.
        var (code, all) = AppProcess.Run(["--frames", "1"], psi =>
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }, 60_000);
        Assert.NotEqual(0, code);
        Assert.Contains("display", all, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Headless_mode_runs_frames_without_a_window()
    {
        var (code, output) = AppProcess.Run("--headless", "--frames", "30");
        Assert.True(code == 0, output);
    }
}
