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
}
