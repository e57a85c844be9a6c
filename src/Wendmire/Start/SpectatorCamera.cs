using Wendmire.App.Start;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.App;

/// <summary>
/// A camera that no avatar carries (the menu's, a map looked at without a session) flies as in the start scene.
/// An avatar's own camera stays in its head: it looks where the avatar does.
/// </summary>
public sealed class SpectatorCamera : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (Camera.Main is not { } camera || camera.GetComponent<FreeFlyCamera>() is not null) return;
        if (camera.GetComponentInParent<Player>() is not null) return;
        camera.GameObject.AddComponent<FreeFlyCamera>();
    }
}
