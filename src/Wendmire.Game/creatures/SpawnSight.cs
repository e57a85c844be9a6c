using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>
/// How far from the living the dead are put. A zombie notices a player only within its hearing box (the player's
/// noise range on x and z: 16 m standing, 32 m at a sprint, 48 m driving) and with a clear line to him, so one
/// put beyond 48 m on both axes (68 m across) never notices anyone by itself; <see cref="OUT_OF_SIGHT"/> keeps a
/// margin over that, and 25 m over a player on foot. Nearer than that, only a line blocked between them counts.
/// </summary>
public static class SpawnSight
{
    /// <summary>No zombie is put nearer than this to a player spawn, a safe place or, when it comes back, a player.</summary>
    public const float CLEARANCE = 40f;

    /// <summary>Beyond this a zombie counts as out of a player's sight whatever lies between.</summary>
    public const float OUT_OF_SIGHT = 70f;

    /// <summary>A standing player's eye above his feet, and the top of a creature's head above its own.</summary>
    public const float EYE = 1.75f;
    public const float HEAD = 1.7f;

    /// <summary>
    /// Whether a creature standing at <paramref name="point"/> is far enough from every living player and hidden
    /// from each one nearer than <see cref="OUT_OF_SIGHT"/> (the game's line of sight from the player's eye to
    /// the creature's head is blocked).
    /// </summary>
    public static bool unseen(Vector3 point, IEnumerable<Vector3> players)
    {
        foreach (var p in players)
        {
            float dx = point.X - p.X, dz = point.Z - p.Z;
            float across = MathF.Sqrt(dx * dx + dz * dz);
            if (across < CLEARANCE) return false;
            if (across <= OUT_OF_SIGHT && LayerMasks.isLineClear(p + new Vector3(0, EYE, 0), point + new Vector3(0, HEAD, 0))) return false;
        }
        return true;
    }

    /// <summary>Where every living player's avatar stands (the local one too, before the user list has it).</summary>
    public static List<Vector3> livingPlayers()
    {
        var list = new List<Vector3>();
        foreach (var user in NetworkUserList.users)
            if (user.avatar is { IsDestroyed: false } avatar && avatar != Player.model && avatar.GetComponent<Life>() is not { dead: true })
                list.Add(avatar.Transform.Position);
        if (EngineObject.IsAlive(Player.model) && Player.model!.GetComponent<Life>() is not { dead: true }) list.Add(Player.model.Transform.Position);
        return list;
    }
}
