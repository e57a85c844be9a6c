using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>Whether a lit campfire is near enough for the recipes that need fire.</summary>
public static class FireCheck
{
    /// <summary>Placed interactive barricades live on layer 15.</summary>
    private const int PLACED_MASK = 0x8000;

    private const float RANGE = 8f;

    /// <summary>The campfire's barricade id, which names its object.</summary>
    private const string CAMPFIRE_ID = "16013";

    public static bool isNearFire(Vector3 position)
    {
        foreach (var collider in Physics.OverlapSphere(position, RANGE, PLACED_MASK))
        {
            var parent = collider.Transform.Parent;
            if (parent is null || parent.GameObject.Name != CAMPFIRE_ID) continue;
            if (collider.GetComponent<Campfire>() is { state: true }) return true;
        }
        return false;
    }
}
