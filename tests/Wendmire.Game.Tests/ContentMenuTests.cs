/*
 * Checks the finished menu scene by looking its objects up by name and reading their components,
 * positions and sound. The scene comes from the BuiltScenes fixture, so what one test does to it
 * is seen by whichever test runs next. For that reason the one test that moves the camera puts it
 * back in a finally block. The music test needs no scene: it makes its clip and reads the samples
 * directly.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>The menu scene: the objects the session's start-up goes on, the camera rig, the backdrop, the music.</summary>
[Collection(ContentCollection.NAME)]
public class ContentMenuTests(BuiltScenes built)
{
    private BuiltScene menu => built[MenuNames.SCENE];

    /// <summary>
    /// Throws with the missing name, so a lookup fails there and not later on a null. Tests that
    /// expect an object to be absent call FindRoot themselves.
    /// </summary>
    private GameObject root(string name) => menu.scene.FindRoot(name) ?? throw new InvalidOperationException($"no '{name}' in the menu");

    [Fact]
    public void TheSessionsObjectsAreThereBareAndUnderTheirOwnNames()
    {
        // The component check below includes inactive children, and IsType wants exactly
        // Transform, so even a subclass of it would fail.
        foreach (var name in new[] { MenuNames.NETWORK_MANAGER, MenuNames.DATABASE, MenuNames.LOADING_SCREEN, MenuNames.DISPLAY, MenuNames.CANVAS })
        {
            var go = root(name);
            // Another part of the game puts the components on them; the scene brings only the objects.
            Assert.All(go.GetComponentsInChildren<Component>(true), c => Assert.IsType<Transform>(c));
        }
        Assert.NotNull(root(MenuNames.LOADING_SCREEN).Transform.Find(MenuNames.LOADING_COVER));
        Assert.NotNull(root(MenuNames.CANVAS).Transform.Find(MenuNames.LOOK_PAD));
        // The manager and the cover take these names themselves when they start: the scene must not have them yet.
        Assert.Null(menu.scene.FindRoot(MenuNames.NETWORK));
        Assert.Null(menu.scene.FindRoot("loadingScreen"));
    }

    [Fact]
    public void TheCameraRigHoldsTheCameraAndItsViewsUnderOneParent()
    {
        var rig = root(MenuNames.MENU);
        var camera = rig.Transform.Find(MenuNames.CAMERA)!.GameObject;
        Assert.Same(camera.GetComponent<Camera>(), Camera.Main);
        Assert.NotNull(camera.GetComponent<AudioListener>());
        var music = camera.GetComponent<AudioSource>()!;
        Assert.NotNull(music.Clip);
        Assert.False(music.PlayOnAwake); // the music setting decides
        Assert.True(music.Loop);
        // Find takes a path, so the parent is compared as well: a view has to be a direct child of
        // the rig.
        foreach (var v in MenuNames.views) Assert.Same(rig.Transform, rig.Transform.Find(v)!.Parent);
        var start = rig.Transform.Find(MenuNames.VIEW_START)!;
        Assert.Equal(start.Position, camera.Transform.Position);
    }

    [Fact]
    public void EveryViewStandsAboveTheGroundAndLooksAtTheScenery()
    {
        var rig = root(MenuNames.MENU);
        foreach (var v in MenuNames.views)
        {
            var view = rig.Transform.Find(v)!;
            var p = view.Position;
            Assert.True(p.Y > Ground.height(p.X, 0, p.Z) + 1f, $"{v} is under the ground");
            // Passes when something lies within 300 m straight ahead, or when the view tilts
            // downward at all.
            Assert.True(Physics.Raycast(p, view.Forward, 300) || view.Forward.Y < 0, $"{v} looks at the sky");
        }
    }

    [Fact]
    public void TheMenuHasADayAndABackdropButNoLevel()
    {
        var sun = menu.scene.FindRoot(MenuNames.BACKDROP)!.Transform.Find(LevelNames.DAY + "/" + LevelNames.SUN)!;
        Assert.Equal(LightType.Directional, sun.GetComponent<Light>()!.Type);
        Assert.NotNull(sun.GetComponent<Sun>());
        Assert.NotNull(sun.Parent!.Find(LevelNames.SKY));
        var backdrop = root(MenuNames.BACKDROP).Transform;
        Assert.NotNull(backdrop.Find(LevelNames.GROUND)!.GetComponent<Terrain>());
        Assert.NotNull(backdrop.Find(LevelNames.WATER));
        // The containers a playable level keeps its contents in must be missing here.
        foreach (var c in LevelNames.containers) Assert.Null(backdrop.Find(c));
        Assert.Contains(menu.scene.RootObjects, r => r.GetComponentInChildren<ParticleEmitter>() is not null); // the campfire
    }

    [Fact]
    public void TheMusicLoopsWithoutAClick()
    {
        var clip = MenuMusic.make();
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        // The length is compared to two decimals. The first and last samples are both near zero,
        // so the jump from end to start is at most about 0.03. The peak range rules out both a
        // silent clip and one beyond full scale.
        Assert.Equal(16f, clip.Length, 2);
        Assert.InRange(MathF.Abs(samples[0]), 0, 0.01f);
        Assert.InRange(MathF.Abs(samples[^1]), 0, 0.02f);
        Assert.InRange(samples.Max(MathF.Abs), 0.1f, 1f);
    }

    [Fact]
    public void TheCharacterViewShowsThePreviewRightOfTheWindowsPanels()
    {
        var rig = root(MenuNames.MENU).Transform;
        var camera = rig.Find(MenuNames.CAMERA)!;
        var view = rig.Find(MenuNames.VIEW_CHARACTER)!;
        // Aims a metre above the figure's origin, so its middle is judged and not its feet.
        var figure = rig.Find("player")!.Position + new Vector3(0, 1f, 0);
        // The pose is kept because the rig test expects the camera at the start view.
        var (position, rotation) = (camera.Position, camera.Rotation);
        try
        {
            camera.SetPositionAndRotation(view.Position, view.Rotation);
            // Viewport x and y run from 0 to 1 across the screen, and a positive Z means in front
            // of the camera. The lower bound of 0.62 leaves 5 % of the width free beside the
            // panels' 0.57.
            var seen = camera.GetComponent<Camera>()!.WorldToViewportPoint(figure);
            // The window's panels reach 57 % across a 16:9 screen; the figure stands in the open part beside them.
            Assert.True(seen.Z > 0 && seen.X > 0.62f && seen.X < 0.92f && seen.Y > 0.2f && seen.Y < 0.8f, $"the figure is at {seen}");
        }
        finally
        {
            camera.SetPositionAndRotation(position, rotation);
        }
    }
}
