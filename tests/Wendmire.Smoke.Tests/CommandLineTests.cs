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

    [Theory]
    [InlineData("Ann", "Ann", "")]
    [InlineData("Ann Lee", "Ann Lee", "")]
    [InlineData("", null, "--account needs a name.")]
    [InlineData("   ", null, "--account needs a name.")]
    [InlineData("Offline_0123", null, "--account: \"Offline_0123\" is a guest's id.")]
    [InlineData("Offline", null, "--account: \"Offline\" is a guest's id.")]
    [InlineData("An\nn", null, "--account: no control characters.")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", null, "--account: at most 32 characters.")]
    public void The_account_option_takes_a_short_printable_name_that_is_no_guest_id(string given, string? account, string error)
    {
        var options = new SessionOptionSet();
        var root = new System.CommandLine.RootCommand();
        options.AddTo(root);

        bool read = options.TryRead(root.Parse(["--join", "room", "--account", given]), out var launch, out string why);

        Assert.Equal(account is not null, read);
        Assert.Equal(error, why);
        if (read) Assert.Equal(account, launch.Account);
    }

    [Fact]
    public void Without_the_account_option_the_game_plays_as_the_guest()
    {
        var options = new SessionOptionSet();
        var root = new System.CommandLine.RootCommand();
        options.AddTo(root);
        Assert.True(options.TryRead(root.Parse(["--host", "tutorial"]), out var launch, out _));
        Assert.Null(launch.Account);
    }
}
