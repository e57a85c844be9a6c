/*
 * Switches to a small window on start, adds the console to its own object and deactivates the
 * controller canvas.
 */
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>Turns a dedicated host's screen into the host console.</summary>
public partial class Dedicated : Behaviour
{
    protected override void Start()
    {
        var platform = EngineRuntime.Current.Platform;
        platform.ScreenWidth = 800;
        platform.ScreenHeight = 600;
        platform.FullScreen = false;
        GameObject.AddComponent<HUDDedicated>();
        GameObject.AddComponent<AudioSource>();
        var canvas = GameObject.Find("Canvas");
        // A missing Canvas and one without a ControllerManager both give null here, so nothing is
        // deactivated.
        if (canvas?.GetComponent<ControllerManager>() is not null) canvas.SetActive(false);
    }
}
