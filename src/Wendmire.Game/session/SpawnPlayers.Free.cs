using System.Numerics;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

public partial class SpawnPlayers
{
    /// <summary>A spawn point with a living avatar (or a place just handed out) closer than this is in use.</summary>
    public const float SPAWN_CLEARANCE = 1.5f;

    /// <summary>
    /// Seconds a place handed out counts as taken before its avatar exists: two joiners asking in the same moment
    /// must not both get the point that neither stands on yet.
    /// </summary>
    public const float SPAWN_CLAIM_TIME = 10f;

    private static readonly List<(NetPlayer player, Vector3 at, float until)> handedOut = new();

    /// <summary>
    /// A random spawn point that no living avatar stands on; when every one is in use, a free place beside the
    /// random one (on the service's own transform, as for a bed). The place is claimed for a few seconds.
    /// </summary>
    private static Transform pickSpawn(Transform spawns, NetPlayer player)
    {
        float now = Time.UnscaledTime;
        var taken = takenPlaces(now, player);
        var points = new Vector3[spawns.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = spawns.GetChild(i).Position;
        int start = GameRandom.Range(0, points.Length);
        int free = firstFree(points, start, taken);
        Transform chosen = spawns.GetChild(free >= 0 ? free : start);
        if (free < 0 && tool is not null)
        {
            tool.Transform.SetPositionAndRotation(beside(points[start], taken), chosen.Rotation);
            chosen = tool.Transform;
        }
        handedOut.RemoveAll(h => h.player == player);
        handedOut.Add((player, chosen.Position, now + SPAWN_CLAIM_TIME));
        return chosen;
    }

    /// <summary>The first point from <paramref name="start"/> on (wrapping round) with nothing taken near it; -1 when none.</summary>
    public static int firstFree(IReadOnlyList<Vector3> points, int start, IReadOnlyList<Vector3> taken)
    {
        for (int k = 0; k < points.Count; k++)
        {
            int i = (start + k) % points.Count;
            if (!isTaken(points[i], taken)) return i;
        }
        return -1;
    }

    /// <summary>The nearest free place on rings of <see cref="SPAWN_CLEARANCE"/> steps around the point.</summary>
    public static Vector3 beside(Vector3 point, IReadOnlyList<Vector3> taken)
    {
        for (int ring = 1; ring <= 8; ring++)
        {
            float radius = ring * SPAWN_CLEARANCE * 1.2f;
            for (int step = 0; step < 8; step++)
            {
                float angle = step * MathF.PI / 4f;
                var at = point + new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
                if (!isTaken(at, taken)) return at;
            }
        }
        return point;
    }

    private static bool isTaken(Vector3 point, IReadOnlyList<Vector3> taken)
    {
        foreach (var at in taken)
        {
            float dx = at.X - point.X, dz = at.Z - point.Z;
            if (dx * dx + dz * dz < SPAWN_CLEARANCE * SPAWN_CLEARANCE && MathF.Abs(at.Y - point.Y) < 3f) return true;
        }
        return false;
    }

    /// <summary>
    /// Where the other players' living avatars stand, and the places handed out to players whose avatars do not
    /// exist yet; the player being placed takes up no room.
    /// </summary>
    private static List<Vector3> takenPlaces(float now, NetPlayer player)
    {
        handedOut.RemoveAll(h => h.until <= now);
        var taken = new List<Vector3>();
        foreach (var user in NetworkUserList.users)
        {
            if (user.player == player || user.avatar is not { IsDestroyed: false } avatar) continue;
            if (avatar.GetComponent<Life>() is { dead: true }) continue;
            taken.Add(avatar.Transform.Position);
        }
        foreach (var (claimer, at, _) in handedOut)
            if (claimer != player && NetworkUserList.findUser(claimer)?.avatar is not { IsDestroyed: false }) taken.Add(at);
        return taken;
    }
}
