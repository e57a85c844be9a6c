using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Wendmire.Game;

namespace Wendmire.Smoke.Tests;

/// <summary>
/// A new player's first minute in a real window: single-player on pei from a fresh data folder, W held by the
/// desktop's own key events, the place read from the save the game writes as it goes.
/// </summary>
public class WindowWalkTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static bool HasXdotool => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    /// <summary>
    /// The display the walk runs on: one of its own where Xvfb is at hand. Other tests open windows on the shared
    /// display, and one that holds the pointer there would take this test's clicks.
    /// </summary>
    private string? ownDisplay;

    private string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (ownDisplay is not null) psi.Environment["DISPLAY"] = ownDisplay;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>The saved place on pei, or none while nothing is saved or the player lies dead.</summary>
    private static (float X, float Y, float Z)? SavedPlace(string dataDir)
    {
        string file = Path.Combine(dataDir, "saves", "map-1.txt");
        string[] lines;
        try { lines = File.ReadAllLines(file); }
        catch (IOException) { return null; }
        foreach (string line in lines)
        {
            if (!line.StartsWith("s position_", StringComparison.Ordinal)) continue;
            string escaped = line[(line.IndexOf('=') + 1)..];
            string value = Regex.Unescape(escaped);
            var parts = value.Split('_');
            if (parts.Length < 4) return null;
            var place = ValueProtector.unwrap(parts[3]).Split(';');
            if (place.Length < 3) return null;
            return (float.Parse(place[0], CultureInfo.InvariantCulture), float.Parse(place[1], CultureInfo.InvariantCulture), float.Parse(place[2], CultureInfo.InvariantCulture));
        }
        return null;
    }

    /// <summary>What a creature kills with (the causes the game logs): a blind walker may meet one.</summary>
    private static bool KilledByACreature(string cause) => cause.Contains("mauled", StringComparison.Ordinal);

    /// <summary>
    /// Holds a key for two seconds and waits for the save to show the step: the place, or none once the player lies
    /// dead. The save on disk is behind the avatar by up to a keep interval and a flush of the store's writer, so
    /// a step counts as not moved only once that much time has passed since the key went up.
    /// </summary>
    private (float X, float Y, float Z)? Step(string data, string window, string key, (float X, float Y, float Z) from, out float moved, out TimeSpan waited)
    {
        var behind = TimeSpan.FromSeconds(Player.KEEP_INTERVAL + new Wendmire.Engine.EngineOptions().StorageFlushSeconds + 2);
        Xdotool("keydown", "--window", window, key);
        Thread.Sleep(2000);
        Xdotool("keyup", "--window", window, key);
        var since = Stopwatch.StartNew();
        (float X, float Y, float Z)? now;
        moved = 0;
        waited = TimeSpan.Zero;
        do
        {
            Thread.Sleep(250);
            now = SavedPlace(data);
            if (now is null)
            {
                waited = since.Elapsed;
                return null;
            }
            moved = MathF.Sqrt((now.Value.X - from.X) * (now.Value.X - from.X) + (now.Value.Z - from.Z) * (now.Value.Z - from.Z));
        }
        while (moved < 1f && since.Elapsed < behind);
        waited = since.Elapsed;
        if (since.Elapsed < TimeSpan.FromMilliseconds(3500)) Thread.Sleep(TimeSpan.FromMilliseconds(3500) - since.Elapsed);
        return now;
    }

    /// <summary>A virtual display that ends with the test.</summary>
    private sealed class Display(Process xvfb) : IDisposable
    {
        public void Dispose()
        {
            try { xvfb.Kill(); }
            catch (InvalidOperationException) { }
            xvfb.Dispose();
        }
    }

    /// <summary>Starts a virtual display of the test's own, if Xvfb is installed.</summary>
    private Display? OwnDisplay()
    {
        string? xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null) return null;
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
        // It picks a free display number and writes it once the display is ready.
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"]) psi.ArgumentList.Add(a);
        var process = Process.Start(psi)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            ownDisplay = ":" + number.ToString(CultureInfo.InvariantCulture);
            return new Display(process);
        }
        new Display(process).Dispose();
        return null;
    }

    [SkippableFact]
    public void A_player_holding_W_in_the_window_keeps_walking_for_a_minute_and_dies_only_by_a_creature()
    {
        bool required = Environment.GetEnvironmentVariable("WENDMIRE_REQUIRE_DISPLAY") == "1";
        Skip.If(!HasDisplay && !required, "no display; run the tests through ./test.sh to use a virtual one");
        Skip.If(!HasXdotool && !required, "no xdotool to hold keys with; ./test.sh installs it");
        Assert.True(HasDisplay && HasXdotool, "WENDMIRE_REQUIRE_DISPLAY is set but there is no display or no xdotool");

        using var xvfb = OwnDisplay();
        string data = AppProcess.NewDataDir();
        using var app = AppProcess.Start(["--singleplayer", "pei", "--width", "960", "--height", "540"], psi =>
        {
            psi.Environment["WENDMIRE_DATA_DIR"] = data;
            if (ownDisplay is not null) psi.Environment["DISPLAY"] = ownDisplay;
        });
        Assert.True(app.WaitForOutput("Spawned at", 120_000), "the player never spawned: " + app.Output);
        var clock = Stopwatch.StartNew();
        (float X, float Y, float Z)? start = null;
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && (start = SavedPlace(data)) is null) Thread.Sleep(200);
        Assert.True(start is not null, "no place was saved: " + app.Output);
        string window = "";
        while (clock.Elapsed < TimeSpan.FromSeconds(40) && (window = Xdotool("search", "--pid", app.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[^1]).Length == 0)
            Thread.Sleep(200);
        Assert.True(window.Length > 0, "no window of the game found");

        // Held in steps, as a player walks: two seconds of W every five and a half or so, for a minute and more.
        // The walker is blind, so a step that runs into a wall, a slope, a tree or a zombie steps left, right or
        // back instead, and a zombie may catch it: the walk has stopped only when no key moves the player at all,
        // and a death counts against the game only when the log does not name a creature as its cause.
        var steps = new List<string>();
        var last = start.Value;
        int stalled = 0, deaths = 0, seen = 0;
        for (int step = 0; step < 12; step++)
        {
            (float X, float Y, float Z)? now = null;
            float moved = 0;
            var waited = TimeSpan.Zero;
            // Keys go to this window alone, where a pointer's turn goes to whichever window holds the pointer, which
            // on a display shared with other tests' windows may not be this one: a blocked walker steps aside instead.
            foreach (string key in (string[])["w", "a", "d", "s"])
            {
                now = Step(data, window, key, last, out moved, out waited);
                if (now is null || moved >= 1f) break;
            }
            if (now is null)
            {
                string output = app.Output;
                int died = output.IndexOf(" died: ", seen, StringComparison.Ordinal);
                string cause = died < 0 ? "" : output[(died + 7)..output.IndexOf('\n', died)].Trim();
                Assert.True(died >= 0 && KilledByACreature(cause), $"the player died or lost its save at step {step} ({(died < 0 ? "no death in the log" : cause)}): {string.Join(", ", steps)}\n{output}");
                Assert.True(++deaths <= 3, $"mauled more than three times in one walk: {string.Join(", ", steps)}\n{output}");
                seen = died + 7;
                steps.Add(cause);
                // The death panel frees the pointer; its respawn button sits just right of the window's middle, near
                // the bottom. Other tests' windows open on the same display and may lie over this one, where they
                // would take the pointer's moves and the click: the window comes to the top first, and the click
                // is sent to it alone.
                Thread.Sleep(1500);
                Xdotool("windowraise", window);
                Xdotool("mousemove", "--window", window, "585", "410");
                Thread.Sleep(500);
                Xdotool("click", "--window", window, "1");
                var respawned = Stopwatch.StartNew();
                while (respawned.Elapsed < TimeSpan.FromSeconds(30) && (now = SavedPlace(data)) is null) Thread.Sleep(250);
                Assert.True(now is not null, $"no new place was saved after respawning at step {step}: {string.Join(", ", steps)}\n{app.Output}");
                last = now.Value;
                continue;
            }
            steps.Add($"{moved:0.0} m in {waited.TotalSeconds:0.0} s to {now.Value.X:0},{now.Value.Y:0},{now.Value.Z:0} (saved {(DateTime.UtcNow - File.GetLastWriteTimeUtc(Path.Combine(data, "saves", "map-1.txt"))).TotalSeconds:0.0} s ago)");
            if (moved < 1f) stalled++;
            last = now.Value;
        }
        Assert.True(stalled == 0, $"the walk stopped: {string.Join(", ", steps)}\n{app.Output}");
    }
}
