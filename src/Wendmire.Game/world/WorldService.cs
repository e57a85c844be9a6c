using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// A world service of a map: it binds its fixed network view when it is made, and takes up its duties when the
/// level is ready (the ready event can fire in the frame the component is added, before its start).
/// </summary>
public abstract class WorldService : Behaviour
{
    public NetView? view { get; private set; }

    /// <summary>The fixed view id the service's calls travel on.</summary>
    protected abstract int viewId { get; }

    protected override void Awake()
    {
        NetworkEvents.addReady(onReady);
        view = NetworkViews.registerScene(viewId, this);
    }

    protected override void OnDestroy()
    {
        NetworkViews.unregister(view);
        forget();
    }

    public void onReady()
    {
        if (!IsDestroyed) ready();
    }

    /// <summary>The level is ready: become the live service and find the container.</summary>
    protected abstract void ready();

    /// <summary>The service goes: drop the statics that point at it, if they still do.</summary>
    protected abstract void forget();
}
