using System.Numerics;
using Wendmire.App;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;

namespace Wendmire.Smoke.Tests;

public class StandInCrowdTests
{
    [Fact]
    public void The_crowd_is_culled_as_the_bodies_and_ground_items_it_stands_in_for()
    {
        var folder = Path.Combine(Path.GetTempPath(), "wendmire-crowd-" + Guid.NewGuid().ToString("N"));
        try
        {
            _ = new EngineRuntime(new EngineOptions { DataDirectory = folder });
            var camera = new GameObject("eye") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0, 2, 0);
            camera.FarClipPlane = 1000f;
            // The default draw distance, as a fresh install has it.
            camera.LayerCullDistances = GraphicsOptions.cullDistances();
            camera.LayerCullSpherical = true;
            StandInCrowd.Place(camera.Transform.Position, Vector3.UnitZ);

            var view = new ViewCulling(camera, 720, float.PositiveInfinity);
            var crowd = EngineObject.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("stand-in", StringComparison.Ordinal)).ToList();
            Assert.Equal(StandInCrowd.AVATARS + StandInCrowd.CREATURES + StandInCrowd.ITEMS, crowd.Count);
            var items = crowd.Where(r => r.GameObject.Layer == LevelLayers.ITEMS).ToList();
            var avatars = crowd.Where(r => r.GameObject.Layer == Player.LAYER_ENEMY).ToList();
            Assert.Equal((StandInCrowd.ITEMS, StandInCrowd.AVATARS), (items.Count, avatars.Count));

            bool Drawn(MeshRenderer r) => view.Draws(r.GameObject.Layer, r.Mesh!.Bounds.Transformed(r.Transform.LocalToWorldMatrix), out _, out _);
            float limit = camera.LayerCullDistances[LevelLayers.ITEMS];
            // Items within one unit of the limit join neither list, because culling tests bounds
            // while this measures to the position. With a limit of 50, near ends below 49 and far
            // starts above 51.
            var near = items.Where(r => Vector3.Distance(r.Transform.Position, camera.Transform.Position) < limit - 1).ToList();
            var far = items.Where(r => Vector3.Distance(r.Transform.Position, camera.Transform.Position) > limit + 1).ToList();
            // Items go out of sight at the items layer's distance, bodies are seen across the whole fan.
            Assert.NotEmpty(near);
            // Assert.All passes on an empty list, so both lists must hold something first.
            Assert.NotEmpty(far);
            Assert.All(near, r => Assert.True(Drawn(r)));
            Assert.All(far, r => Assert.False(Drawn(r)));
            Assert.All(avatars, r => Assert.True(Drawn(r)));
        }
        finally
        {
            // An IOException here is swallowed so that a failed cleanup doesn't replace the test's
            // own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
