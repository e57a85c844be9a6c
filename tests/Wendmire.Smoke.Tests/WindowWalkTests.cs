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

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>The saved place on pei (x, z), or none while nothing is saved or the player lies dead.</summary>
    private static (float X, float Z)? SavedPlace(string dataDir)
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
            return (float.Parse(place[0], CultureInfo.InvariantCulture), float.Parse(place[2], CultureInfo.InvariantCulture));
        }
        return null;
    }

    [SkippableFact]
    public void A_player_holding_W_in_the_window_walks_the_whole_minute_and_lives()
    {
        bool required = Environment.GetEnvironmentVariable("WENDMIRE_REQUIRE_DISPLAY") == "1";
        Skip.If(!HasDisplay && !required, "no display; run the tests through ./test.sh to use a virtual one");
        Skip.If(!HasXdotool && !required, "no xdotool to hold keys with; ./test.sh installs it");
        Assert.True(HasDisplay && HasXdotool, "WENDMIRE_REQUIRE_DISPLAY is set but there is no display or no xdotool");

        string data = AppProcess.NewDataDir();
        using var app = AppProcess.Start(["--singleplayer", "pei", "--width", "960", "--height", "540"], psi => psi.Environment["WENDMIRE_DATA_DIR"] = data);
        Assert.True(app.WaitForOutput("Spawned at", 120_000), "the player never spawned: " + app.Output);
        var clock = Stopwatch.StartNew();
        (float X, float Z)? start = null;
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && (start = SavedPlace(data)) is null) Thread.Sleep(200);
        Assert.True(start is not null, "no place was saved: " + app.Output);
        string window = "";
        while (clock.Elapsed < TimeSpan.FromSeconds(40) && (window = Xdotool("search", "--pid", app.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[^1]).Length == 0)
            Thread.Sleep(200);
        Assert.True(window.Length > 0, "no window of the game found");

        // Held in steps, as a player walks: two seconds of W every five and a half or so, for a minute and more.
        var steps = new List<string>();
        var last = start.Value;
        int stalled = 0;
        // The save on disk is behind the avatar by up to a keep interval and a flush of the store's writer: a step
        // counts as stalled only when the place has not moved once that much time has passed since the key went up.
        var behind = TimeSpan.FromSeconds(Player.KEEP_INTERVAL + new Wendmire.Engine.EngineOptions().StorageFlushSeconds + 2);
        for (int step = 0; step < 12; step++)
        {
            Xdotool("keydown", "--window", window, "w");
            Thread.Sleep(2000);
            Xdotool("keyup", "--window", window, "w");
            var since = Stopwatch.StartNew();
            (float X, float Z)? now;
            float moved = 0;
            do
            {
                Thread.Sleep(250);
                now = SavedPlace(data);
                Assert.True(now is not null, $"the player died or lost its save at step {step}: {string.Join(", ", steps)}\n{app.Output}");
                moved = MathF.Sqrt((now.Value.X - last.X) * (now.Value.X - last.X) + (now.Value.Z - last.Z) * (now.Value.Z - last.Z));
            }
            while (moved < 1f && since.Elapsed < behind);
            if (since.Elapsed < TimeSpan.FromMilliseconds(3500)) Thread.Sleep(TimeSpan.FromMilliseconds(3500) - since.Elapsed);
            steps.Add($"{moved:0.0} m");
            if (moved < 1f) stalled++;
            last = now.Value;
        }
        Assert.True(stalled == 0, $"the walk stopped: {string.Join(", ", steps)}\n{app.Output}");
    }
}
