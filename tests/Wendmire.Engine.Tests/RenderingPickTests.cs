/*
 * Projects a crate's centre to a screen pixel, turns the pixel back into a ray and checks that a
 * raycast hits the same crate, so projection, its inverse and collider queries agree.
 */
using System.Numerics;

namespace Wendmire.Engine.Tests;

public class RenderingPickTests : IDisposable
{
    private readonly RenderingTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_ray_through_a_pixel_hits_what_is_drawn_there()
    {
        var camGo = new GameObject("cam") { Tag = Camera.MainCameraTag };
        // The crate lies about 21.8 degrees to the side and the camera turns 20, so the pixel is
        // off centre.
        camGo.Transform.SetPositionAndRotation(new Vector3(0, 1, -10), VectorMath.Euler(0, 20, 0));
        var cam = camGo.AddComponent<Camera>();
        var target = new GameObject("crate");
        target.Transform.Position = new Vector3(4, 1, 0);
        target.AddComponent<BoxCollider>();

        var pixel = cam.WorldToScreenPoint(target.Transform.Position);
        var ray = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));

        Assert.True(Physics.Raycast(ray.Origin, ray.Direction, out var hit, 100f));
        Assert.Same(target, hit.GameObject);
        Assert.True(Vector3.Distance(ray.Origin, camGo.Transform.Position) < 0.5f);
    }
}
