using System.Globalization;
using System.Numerics;
using Wendmire.App;

namespace Wendmire.Smoke.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("1,2,3", 1f, 2f, 3f, 0f, 0f)]
    [InlineData("120.5, 40, -80, 45, 15", 120.5f, 40f, -80f, 45f, 15f)]
    [InlineData("0,0,0,270", 0f, 0f, 0f, 270f, 0f)]
    public void Camera_poses_parse_with_invariant_numbers(string text, float x, float y, float z, float yaw, float pitch)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // comma decimals must not change the reading
        try
        {
            Assert.Equal(new CameraPose(new Vector3(x, y, z), yaw, pitch), CameraPose.TryParse(text));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2")]
    [InlineData("1,2,3,4,5,6")]
    [InlineData("1,2,x")]
    [InlineData("1,2,NaN")]
    [InlineData("1;2;3")]
    public void Bad_camera_poses_are_refused(string text) => Assert.Null(CameraPose.TryParse(text));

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
            Environment.SetEnvironmentVariable(AccountOptionSet.PasswordVariable, null);
            var (read, _, why) = ReadOptions("--join", "room", "--email", "ann@example.org");
            Assert.False(read);
            Assert.Contains(AccountOptionSet.PasswordVariable, why);

            Environment.SetEnvironmentVariable(AccountOptionSet.PasswordVariable, "hunter22");
            var (ok, launch, _) = ReadOptions("--join", "room", "--email", "ann@example.org", "--web", "http://127.0.0.1:9000/");
            Assert.True(ok);
            Assert.Equal(new AccountLaunch("ann@example.org", "hunter22", "http://127.0.0.1:9000/"), launch.Account);

            foreach (string bad in new[] { "", "   ", "a\nb@example.org" })
                Assert.Equal("--email needs an account's e-mail address.", ReadOptions("--email", bad).Error);
        }
        finally
        {
            Environment.SetEnvironmentVariable(AccountOptionSet.PasswordVariable, saved);
        }
    }

    [Theory]
    [InlineData("ftp://example.org/")]
    [InlineData("example.org")]
    public void The_web_option_wants_an_http_address(string address) =>
        Assert.Equal($"--web {address}: use an http:// or https:// address.", ReadOptions("--web", address).Error);

    [Fact]
    public void Without_the_email_option_the_game_plays_as_the_guest()
    {
        var (read, launch, _) = ReadOptions("--host", "tutorial");
        Assert.True(read);
        Assert.Null(launch.Account?.Email);
    }
}
