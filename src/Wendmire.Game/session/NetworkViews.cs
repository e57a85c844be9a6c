using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The fixed view ids of the objects every peer has: the same id must mean the same receivers everywhere, so
/// they are all kept in this one table.
/// </summary>
public static class NetworkViews
{
    /// <summary>The network object: the manager, the loader, the user handler and, for now, the chat's notices.</summary>
    public const int NETWORK = 1;

    /// <summary>The map's player spawning: places, corpses and the suicide request.</summary>
    public const int SPAWN = 2;

    /// <summary>The map's ground items: region transfers, new items, pick-ups, drops and removals.</summary>
    public const int ITEMS = 3;

    /// <summary>The map's sounds, effects, and trees and rocks (kept apart from the ids below them).</summary>
    public const int SOUNDS = 10;
    public const int EFFECTS = 11;
    public const int RESOURCES = 12;

    /// <summary>The map's thrown projectiles.</summary>
    public const int PROJECTILES = 30;

    /// <summary>The map's barricade store: region transfers, placements and removals.</summary>
    public const int BARRICADES = 20;

    /// <summary>The map's interaction hub: the state and use of every placed object.</summary>
    public const int INTERACTION = 21;

    /// <summary>The map's built structures: the joiner's list, builds and removals.</summary>
    public const int STRUCTURES = 22;

    /// <summary>
    /// Binds a map service to its fixed view, taking the id over from the service of an earlier map whose
    /// object has not gone yet.
    /// </summary>
    public static NetView registerScene(int id, object target)
    {
        var client = NetworkManager.client;
        if (client.FindView(id) is not null) client.UnregisterView(id);
        return client.RegisterSceneView(id, target);
    }

    /// <summary>Frees a service's view, unless a newer service already holds the id.</summary>
    public static void unregister(NetView? view)
    {
        var client = NetworkManager.client;
        if (view is not null && ReferenceEquals(client.FindView(view.ViewId), view)) client.UnregisterView(view.ViewId);
    }
}
