/*
 * Checks how the game's command line is read, at two depths. The pose and option tests call the
 * parsers inside the test process: CameraPose.TryParse directly, and SessionOptionSet by way of
 * ReadOptions. The refusal test starts the built program through AppProcess.Run, once for each row
 * of Refusals, and looks at its exit code and output. The current culture and the password
 * variable outlive a single test, so the tests that change them put them back in a finally block.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Wendmire.App;

namespace Wendmire.Smoke.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The first three numbers are the position, the fourth the yaw and the fifth the pitch. Angles
    /// left out read as 0, so "0,0,0,270" gives yaw 270 and pitch 0; spaces after the commas are
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("1,2,3", 1f, 2f, 3f, 0f, 0f)]
    [InlineData("120.5, 40, -80, 45, 15", 120.5f, 40f, -80f, 45f, 15f)]
    [InlineData("0,0,0,270", 0f, 0f, 0f, 270f, 0f)]
    public void Camera_poses_parse_with_invariant_numbers(string text, float x, float y, float z, float yaw, float pitch)
    {
        // The test runner may use this thread again for other tests, so the old culture is kept
        // for the finally block.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // comma decimals must not change the reading
        try
        {
            // A reading by the German culture would take the dot in "120.5" for a group separator
            // and give 1205, and the comparison would fail.
            Assert.Equal(new CameraPose(new Vector3(x, y, z), yaw, pitch), CameraPose.TryParse(text));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Two numbers are too few and six too many, and semicolons do not separate. "NaN" needs its
    /// own case because .NET's float parsing accepts it as a number, so a check that each part
    /// parses would let it through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1,2")]
    [InlineData("1,2,3,4,5,6")]
    [InlineData("1,2,x")]
    [InlineData("1,2,NaN")]
    [InlineData("1;2;3")]
    public void Bad_camera_poses_are_refused(string text) => Assert.Null(CameraPose.TryParse(text));

    /// <summary>
    /// Each call builds a new option set and root command, so nothing read in one call reaches the
    /// next. The arguments are only parsed, no command is invoked, and Error is the text that
    /// TryRead hands out beside its result.
    /// </summary>
    private static (bool Read, SessionLaunch Launch, string Error) ReadOptions(params string[] args)
    {
        var options = new SessionOptionSet();
        var root = new System.CommandLine.RootCommand();
        options.AddTo(root);
        bool read = options.TryRead(root.Parse(args), out var launch, out string why);
        return (read, launch, why);
    }

    // One test sets the password variable, so the cases that need it unset run in the same test, in turn.
    [Fact]
    public void The_email_option_signs_in_with_the_password_from_the_environment_and_never_asks_without_a_terminal()
    {
        string? saved = Environment.GetEnvironmentVariable(AccountOptionSet.PasswordVariable);
        try
        {
            // Setting null removes the variable, so this case does not depend on the shell the
            // tests were started from.
            Environment.SetEnvironmentVariable(AccountOptionSet.PasswordVariable, null);
            var (read, _, why) = ReadOptions("--join", "room", "--email", "ann@example.org");
            Assert.False(read);
            // The refusal has to name the variable, since that is how the user learns where the
            // password belongs.
            Assert.Contains(AccountOptionSet.PasswordVariable, why);

            Environment.SetEnvironmentVariable(AccountOptionSet.PasswordVariable, "hunter22");
            var (ok, launch, _) = ReadOptions("--join", "room", "--email", "ann@example.org", "--web", "http://127.0.0.1:9000/");
            Assert.True(ok);
            Assert.Equal(new AccountLaunch("ann@example.org", "hunter22", "http://127.0.0.1:9000/"), launch.Account);

            // The password is still set at this point, so a refusal here is about the address
            // alone: empty, only spaces, or with a line break in it.
            foreach (string bad in new[] { "", "   ", "a\nb@example.org" })
                Assert.Equal("--email needs an account's e-mail address.", ReadOptions("--email", bad).Error);
        }
        finally
        {
            Environment.SetEnvironmentVariable(AccountOptionSet.PasswordVariable, saved);
        }
    }

    /// <summary>
    /// One address has the wrong scheme and the other has none; both must come back in the message
    /// as they were typed.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.org/")]
    [InlineData("example.org")]
    public void The_web_option_wants_an_http_address(string address) =>
        Assert.Equal($"--web {address}: use an http:// or https:// address.", ReadOptions("--web", address).Error);

    /// <summary>
    /// The null-conditional access accepts both a launch without an account and one whose account
    /// has no e-mail address.
    /// </summary>
    [Fact]
    public void Without_the_email_option_the_game_plays_as_the_guest()
    {
        var (read, launch, _) = ReadOptions("--host", "tutorial");
        Assert.True(read);
        Assert.Null(launch.Account?.Email);
    }

    /// <summary>
    /// The rows of Refusals are built before the test has a file or a port, so they carry these
    /// markers and the test swaps in the real values. They must stay constants, because the switch
    /// that swaps them uses them as patterns.
    /// </summary>
    private const string FILE = "{a file}", BUSY_PORT = "{a port in use}";

    /// <summary>Command lines that cannot run: each is refused at once with one clear line and a non-zero exit.</summary>
    public static TheoryData<string[], int, string> Refusals => new()
    {
        { ["--headless", "--scene", "nosuchmap"], 2, "There is no scene \"nosuchmap\". Known scenes: start, menu, tutorial, pei, arena, arizona, widgets, bare." },
        { ["--headless", "--host", "pei", "--max", "abc"], 2, "--max must be a number from 1 to 12." },
        { ["--headless", "--host", "pei", "--max", "13"], 2, "--max must be a number from 1 to 12." },
        { ["--headless", "--frames", "-1"], 2, "--frames must be a whole number, 0 or more." },
        { ["--headless", "--log-level", "loud"], 2, "--log-level must be one of Trace, Debug, Information, Warning, Error, Critical, None." },
        { ["--headless", "--host", "pei", "--name", new string('x', 129)], 2, "--name: at most 128 bytes (UTF-8); this one has 129." },
        // The service counts bytes, not letters.
        { ["--headless", "--host", "pei", "--name", new string('\u00e9', 65)], 2, "--name: at most 128 bytes (UTF-8); this one has 130." },
        { ["--headless", "--join", "room", "--password", new string('p', 129)], 2, "--password: at most 128 bytes (UTF-8); this one has 129." },
        { ["--headless", "--singleplayer", "pei", "--hold", "6999"], 2, "--hold wants an item id; there is no item 6999." },
        { ["--headless", "--data-dir", ""], 2, "--data-dir needs a folder; leave it out to use the default one." },
        { ["--headless", "--data-dir", FILE], 2, "is a file, not a folder." },
        { ["--headless"], 2, "--headless needs something to run: --singleplayer MAP, --host MAP or --join ROOM (or --scene NAME, --frames N)." },
        { ["--headless", "--voice-capture", "no-such-talk.wav"], 2, "--voice-capture: there is no WAV file \"no-such-talk.wav\"." },
        { ["serve", "--bind", "999.1.1.1"], 1, "The service could not start on 999.1.1.1:25444: Bind address '999.1.1.1' is not an IP address." },
        { ["serve", "--bind", "127.0.0.1", "--port", BUSY_PORT], 1, "the port is in use, or the address is not one of this machine's." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_command_line_that_cannot_run_is_refused_with_one_clear_line(string[] given, int exitCode, string message)
    {
        string file = Path.Combine(Path.GetTempPath(), "wendmire-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "");
        // Port 0 lets the system choose a free UDP port. The socket stays open until the method
        // ends, so the port is still taken while the program tries to bind it.
        using var busy = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        string port = ((IPEndPoint)busy.Client.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture);
        try
        {
            var args = given.Select(a => a switch { FILE => file, BUSY_PORT => port, _ => a }).ToArray();
            // A program that starts instead of refusing is ended after 60 seconds and reported
            // with code -1, which no row expects.
            var (code, output) = AppProcess.Run(args, null, 60_000);

            Assert.True(code == exitCode, $"exit {code}: {output}");
            // Only a part of the output is compared, because the rows with a real file or port
            // cannot know the whole line beforehand.
            Assert.Contains(message, output);
            // Nothing as if it had started, no stack trace, no parser talk and no page of help.
            Assert.DoesNotContain("listening", output, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("Exception", output);
            Assert.DoesNotContain("System.", output);
            Assert.DoesNotContain("Description:", output);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
