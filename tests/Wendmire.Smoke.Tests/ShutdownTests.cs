using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Wendmire.Smoke.Tests;

/// <summary>How the game and the service end when they are told to, and how a session start that cannot work ends.</summary>
public partial class ShutdownTests
{
    [GeneratedRegex(@"Spawned at <[^>]*>")]
    private static partial Regex Spawned();

    private static System.Numerics.Vector3 Place(string spawned)
    {
        var parts = spawned[(spawned.IndexOf('<') + 1)..spawned.IndexOf('>')].Split(',');
        float At(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);
        return new(At(0), At(1), At(2));
    }

    /// <summary>A UDP port that nothing listens on now.</summary>
    private static string FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A TCP port that nothing listens on now.</summary>
    private static string FreeTcpPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The web address a game of these tests is given: a free port, so no service on the default one answers it.</summary>
    private static string FreeWeb() => "http://127.0.0.1:" + FreeTcpPort() + "/";

    private static AppProcess Serve(string port)
    {
        var service = AppProcess.Start(["serve", "--bind", "127.0.0.1", "--port", port, "--web-port", FreeTcpPort()]);
        Assert.True(service.WaitForOutput("Press Ctrl+C to stop."), service.Output);
        return service;
    }

    [Fact]
    public void A_terminated_game_leaves_saves_and_exits_0_and_comes_back_where_it_stood()
    {
        string data = AppProcess.NewDataDir();
        string[] args = ["--headless", "--singleplayer", "arena", "--data-dir", data];
        var spawns = new List<string>();
        for (int run = 0; run < 3; run++)
        {
            using var game = AppProcess.Start(args);
            Assert.True(game.WaitForOutput("Spawned at"), game.Output);
            // At once, while the avatar still falls from where it was put: the save must not keep it up there.
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit(60_000));
            string output = game.Output;
            int leaving = output.IndexOf("Disconnecting...", StringComparison.Ordinal);
            Assert.True(leaving >= 0 && output.IndexOf("Saving data...", leaving, StringComparison.Ordinal) > leaving, output);
            spawns.Add(Spawned().Match(output).Value);
        }
        // The first run starts at a spawn point; every later one where the last left off, not a little higher. The
        // place is kept to the centimetre, and an avatar landing on sloped ground can settle a few millimetres along
        // it before the save: a centimetre across or down is where it stood, any rise is the fault this catches.
        var (was, now) = (Place(spawns[1]), Place(spawns[2]));
        Assert.True(MathF.Abs(now.X - was.X) <= 0.011f && MathF.Abs(now.Z - was.Z) <= 0.011f, $"{spawns[1]} then {spawns[2]}");
        Assert.InRange(now.Y, was.Y - 0.011f, was.Y);
    }

    [Fact]
    public void A_killed_game_has_its_character_on_disk_within_seconds_of_play()
    {
        string data = AppProcess.NewDataDir();
        using var game = AppProcess.Start(["--headless", "--singleplayer", "arena", "--data-dir", data]);
        Assert.True(game.WaitForOutput("Spawned at"), game.Output);
        string characters = Path.Combine(data, "saves", "characters.txt");
        string map = Path.Combine(data, "saves", "map-2.txt");
        // No leaving, no quitting, no dying: only play, and then a kill that no handler sees.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && !(Holds(characters, "inventory_") && Holds(map, "position_")))
            Thread.Sleep(200);
        game.Signal("KILL");
        Assert.True(Holds(characters, "inventory_") && Holds(characters, "life_") && Holds(map, "position_"), game.Output);
        // An offline game asks the web service nothing: no warning that a list it never needed is unavailable.
        Assert.DoesNotContain("application id list", game.Output);
    }

    private static bool Holds(string file, string text)
    {
        try
        {
            return File.Exists(file) && File.ReadAllText(file).Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false; // being replaced this moment
        }
    }

    [Fact]
    public void A_stopped_service_says_so_exits_0_and_its_games_learn_it_at_once()
    {
        string port = FreePort();
        using var service = Serve(port);
        using var host = AppProcess.Start(["--headless", "--host", "arena", "--name", "Closing", "--service", "127.0.0.1:" + port, "--web", FreeWeb()]);
        Assert.True(host.WaitForOutput("Server initialized..."), host.Output);

        service.Signal("TERM");
        Assert.Equal(0, service.WaitForExit(30_000));
        Assert.Contains("Service stopped.", service.Output);
        // Told by the service, not left to find out by a timeout: the host's menu says why, and its run is over.
        Assert.Equal(0, host.WaitForExit(30_000));
        Assert.Contains("The networking service closed.", host.Output);
    }

    [Theory]
    [InlineData(true, "No room named \"Nowhere\".")]
    [InlineData(false, "Cannot reach the networking service at 127.0.0.1:")]
    public void A_headless_join_that_cannot_happen_says_why_and_exits_non_zero(bool serviceRuns, string message)
    {
        string port = FreePort();
        using var service = serviceRuns ? Serve(port) : null;
        var (code, output) = AppProcess.Run(["--headless", "--join", "Nowhere", "--service", "127.0.0.1:" + port, "--web", FreeWeb()], null, 90_000);
        Assert.True(code == 1, $"exit {code}: {output}");
        Assert.Contains(message, output);
    }
}
