using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;

namespace Wendmire.Game.Tests;

/// <summary>
/// A tiny level in an offline room: the root named after the scene with the world's containers, a floor, three
/// resource slots (an oak, a rock and a palm) and a main camera at the origin; the world services on it and the
/// level made ready, as a session's map load does.
/// </summary>
public abstract class WorldTestBase : SessionTestBase
{
    public const string LEVEL = "testmap";

    protected WorldTestBase()
    {
        GamePrefabs.registerAll(Host.Runtime.Resources);
        Host.Runtime.Scenes.Register(LEVEL, (Scene _) => build());
        Host.Runtime.Scenes.LoadScene(LEVEL);
        Host.StepFrame();
        OfflineRoom();
        WorldServices.attach(Root.Transform);
        NetworkEvents.fireReady();
        Host.StepFrame();
    }

    protected GameObject Root => Host.Runtime.Scenes.ActiveScene.FindRoot(LEVEL)!;
    protected Camera Eye { get; private set; } = null!;

    private void build()
    {
        var root = new GameObject(LEVEL);
        foreach (string c in (string[])[LevelNames.SOUNDS, LevelNames.EFFECTS, LevelNames.RESOURCES])
            new GameObject(c).Transform.SetParent(root.Transform, false);
        var floor = new GameObject("ground");
        floor.Transform.SetParent(root.Transform, false);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var resources = root.Transform.Find(LevelNames.RESOURCES)!;
        string[] kinds = [ResourceModels.OAK, ResourceModels.ROCK, ResourceModels.PALM];
        for (int i = 0; i < kinds.Length; i++)
        {
            var slot = new GameObject(LevelNames.RESOURCE_SLOT + i);
            slot.Transform.SetParent(resources, false);
            slot.Transform.Position = new Vector3(20 * i, 0, 10);
            var model = new GameObject(kinds[i]);
            model.Transform.SetParent(slot.Transform, false);
            model.AddComponent<BoxCollider>();
        }
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.SetParent(root.Transform, false);
        Eye = cam.AddComponent<Camera>();
    }
}
