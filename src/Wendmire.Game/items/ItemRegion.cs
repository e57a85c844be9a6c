using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The ground items of one map region: the master's records, and the objects this peer shows.</summary>
public sealed class ItemRegion
{
    /// <summary>The records of the items lying here, in the order they came; filled on the master only.</summary>
    public readonly List<WorldItem> items = new();

    /// <summary>The item objects this peer shows in the region.</summary>
    public readonly List<GameObject> objects = new();

    /// <summary>Items to show that wait for their frame, so a region change never builds hundreds at once.</summary>
    public readonly List<(int id, Vector3 position)> pending = new();

    /// <summary>Real time this peer last asked the master for the region's items.</summary>
    public float lastRequest;

    /// <summary>This peer shows or is about to show something here.</summary>
    public bool shows => objects.Count > 0 || pending.Count > 0;

    /// <summary>Two region coordinates on one axis are the same or neighbours.</summary>
    public static bool isNearRegion(int a, int b) => Math.Abs(a - b) <= 1;
}
