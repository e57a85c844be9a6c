using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// The map's grid of square regions, by which items, barricades and placed objects are stored, saved and
/// streamed. The component follows the local avatar and fires the region-changed event when it enters another
/// region; listeners read <see cref="region"/> (entered) and <see cref="lastRegion"/> (left).
/// </summary>
public sealed class NetworkRegions : Behaviour
{
    public const int REGION_SIZE = 64;
    public const int REGION_X = 32;
    public const int REGION_Y = 32;

    // Half the grid: it spans -1024 (inclusive) to +1024 (exclusive) on x and z.
    private const float HALF_X = REGION_SIZE * (REGION_X / 2);
    private const float HALF_Y = REGION_SIZE * (REGION_Y / 2);

    /// <summary>How long an avatar must have existed before its region counts, in real seconds.</summary>
    private const float SETTLE_TIME = 1f;

    /// <summary>The local avatar's region.</summary>
    public static GridPoint region = GridPoint.Zero;

    /// <summary>The region last announced; Invalid until the first announcement, so that one always happens.</summary>
    public static GridPoint lastRegion = GridPoint.Invalid;

    /// <summary>Real time at which the local player last had no avatar.</summary>
    private static float seen;

    /// <summary>
    /// The region holding a position. Every position maps to a valid region: those beyond an edge (and NaN) fall
    /// into the edge row or column. Height plays no part.
    /// </summary>
    public static GridPoint getRegion(Vector3 position) =>
        new(Cell(position.X, HALF_X, REGION_X), Cell(position.Z, HALF_Y, REGION_Y));

    private static int Cell(float coordinate, float half, int count)
    {
        float f = (coordinate + half) / REGION_SIZE;
        // Written so that NaN fails both tests and lands in cell 0, whatever the float-to-int conversion does.
        if (f >= count) return count - 1;
        if (f > 0f) return (int)f;
        return 0;
    }

    protected override void Start()
    {
        region = GridPoint.Zero;
        lastRegion = GridPoint.Invalid;
    }

    protected override void Update()
    {
        float now = Time.RealtimeSinceStartup;
        var avatar = Player.model;
        if (avatar is null || avatar.IsDestroyed)
        {
            seen = now;
            return;
        }
        if (now - seen <= SETTLE_TIME) return;
        region = getRegion(avatar.Transform.Position);
        if (region != lastRegion)
        {
            NetworkEvents.fireRegionChanged();
            lastRegion = region;
        }
    }

    internal static void resetStatics()
    {
        region = GridPoint.Zero;
        lastRegion = GridPoint.Invalid;
        seen = 0f;
    }
}
