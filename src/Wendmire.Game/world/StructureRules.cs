using System.Globalization;
using System.Numerics;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>The kinds of structure the placement rules tell apart.</summary>
public enum StructureKind
{
    None,
    Foundation,
    Platform,
    Pillar,
    Post,
    Wall,
    Rampart,
    Ladder,
}

/// <summary>
/// Where a held structure may stand. Structures sit on a grid of 6 m cells and 3 m storeys: foundations on the
/// ground or beside foundations, platforms beside platforms or a storey up on four pillars, pillars and posts on
/// corners, walls and ramparts on an edge between two pillars or two posts, ladders anywhere and on each other.
/// Each evaluation moves the ghost onto its place and gives the hint the builder sees.
/// </summary>
public static class StructureRules
{
    public const float CELL = 6f, HALF = 3f, STOREY = 3f;
    public const float RAY = 10f;
    public const float NEAR = 1f;
    public const float PROBE = 0.1f;

    public const string CANNOT_REACH = "Cannot Reach", NOT_WATERPROOF = "Not Waterproof", NO_BASE = "No Base", NO_SUPPORTS = "No Supports",
        NO_CORNERS = "No Corners", NO_PILLARS = "No Pillars", NO_POSTS = "No Posts", TOO_STEEP = "Too Steep", NO_EDGES = "No Edges",
        NO_SPACE = "No Space";

    public static StructureKind kindOf(int id) => id switch
    {
        17000 or 17006 or 17019 => StructureKind.Foundation,
        17004 or 17005 or 17007 or 17008 => StructureKind.Platform,
        17003 or 17018 => StructureKind.Pillar,
        17011 or 17014 => StructureKind.Post,
        17001 or 17002 or 17010 or 17015 or 17016 or 17017 or 17020 or 17021 => StructureKind.Wall,
        17012 or 17013 => StructureKind.Rampart,
        17009 => StructureKind.Ladder,
        _ => StructureKind.None,
    };

    public static StructureKind kindOf(string name) =>
        int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? kindOf(id) : StructureKind.None;

    /// <summary>What one evaluation decided: where the ghost goes and how it turns (none: it follows the aim), or why not.</summary>
    public readonly record struct Verdict(bool ok, string hint, Vector3 position, Quaternion? rotation)
    {
        public static Verdict fail(string hint, Vector3 at) => new(false, hint, at, null);
        public static Verdict place(Vector3 at, Quaternion? turn = null) => new(true, "", at, turn);
    }

    /// <summary>A probe finds a built structure at the point.</summary>
    public static bool occupied(Vector3 at) => Physics.CheckSphere(at, PROBE, LayerMasks.structureMask, TriggerInteraction.Collide);

    private static Vector3 up(float h) => new(0f, h, 0f);

    /// <summary>
    /// The rule of a held structure against what the building ray hit. <paramref name="yaw"/> is the builder's
    /// extra turn in degrees; <paramref name="free"/> answers whether a probe point is free (the physics query in
    /// the game, a table in tests).
    /// </summary>
    public static Verdict judge(int id, RaycastHit hit, float yaw, float oceanLevel, Func<Vector3, bool> free)
    {
        var h = hit.Point;
        // A point that is no number passes every comparison below: it is no place at all.
        if (!WorldCalls.finite(h) || !float.IsFinite(hit.Normal.X + hit.Normal.Y + hit.Normal.Z)) return Verdict.fail(CANNOT_REACH, Vector3.Zero);
        if (h.Y <= oceanLevel) return Verdict.fail(NOT_WATERPROOF, h);
        var part = hit.Collider!.GameObject;
        var p = part.Transform.Position;
        var u = part.Transform.Up;
        var r = part.Transform.Right;
        Vector3[] dirs = [u, -u, r, -r];
        Vector3[] corners = [p + HALF * u + HALF * r, p + HALF * u - HALF * r, p - HALF * u + HALF * r, p - HALF * u - HALF * r];
        bool near(Vector3 x) => Vector3.Distance(x, h) < NEAR;
        var baseObject = part.Transform.Parent?.GameObject;
        var baseKind = baseObject is null ? StructureKind.None : kindOf(baseObject.Name);
        var baseRotation = baseObject?.Transform.Rotation ?? Quaternion.Identity;
        bool hasBase = part.Tag == SpawnStructures.TAG && baseKind is StructureKind.Foundation or StructureKind.Platform;

        switch (kindOf(id))
        {
            case StructureKind.Platform:
            {
                if (!hasBase) return Verdict.fail(NO_BASE, h);
                var turn = baseRotation * VectorMath.Euler(0f, 2f * yaw, 0f);
                foreach (var d in dirs)
                    if (near(p + HALF * d) && free(p + CELL * d + up(-0.5f))) return Verdict.place(p + CELL * d, turn);
                if (free(p + up(STOREY)) && corners.All(c => !free(c + up(1.5f)))) return Verdict.place(p + up(STOREY), turn);
                return Verdict.fail(NO_SUPPORTS, h);
            }
            case StructureKind.Pillar:
            {
                if (!hasBase) return Verdict.fail(NO_BASE, h);
                bool top = hit.Normal.Y > 0f;
                foreach (var c in corners)
                {
                    if (!near(c)) continue;
                    if (top && free(c + up(1.5f))) return Verdict.place(c, baseRotation);
                    if (!top && free(c + up(-1.5f))) return Verdict.place(c + up(-STOREY), baseRotation);
                }
                return Verdict.fail(NO_CORNERS, h);
            }
            case StructureKind.Post:
            {
                if (!hasBase) return Verdict.fail(NO_BASE, h);
                foreach (var c in corners)
                    if (near(c) && free(c + up(0.5f))) return Verdict.place(c, baseRotation);
                return Verdict.fail(NO_CORNERS, h);
            }
            case StructureKind.Wall or StructureKind.Rampart:
            {
                bool wall = kindOf(id) == StructureKind.Wall;
                if (!hasBase) return Verdict.fail(NO_BASE, h);
                float probe = wall ? 1.5f : 0.5f;
                for (int i = 0; i < dirs.Length; i++)
                {
                    var e = p + HALF * dirs[i];
                    var side = i < 2 ? r : u;
                    if (near(e) && free(e + up(probe)) && !free(e + HALF * side + up(probe)) && !free(e - HALF * side + up(probe)))
                        return Verdict.place(e, i < 2 ? baseRotation : baseRotation * VectorMath.Euler(0f, 90f, 0f));
                }
                return Verdict.fail(wall ? NO_PILLARS : NO_POSTS, h);
            }
            case StructureKind.Foundation:
            {
                if (hit.Normal.Y <= 0.5f) return Verdict.fail(TOO_STEEP, h);
                if (part.Name == Content.LevelNames.GROUND) return Verdict.place(h + up(0.3f));
                if (part.Tag != SpawnStructures.TAG || baseKind != StructureKind.Foundation) return Verdict.fail(NO_BASE, h);
                foreach (var d in dirs)
                    if (near(p + HALF * d) && free(p + CELL * d + up(-0.5f))) return Verdict.place(p + CELL * d, baseRotation);
                return Verdict.fail(NO_EDGES, h);
            }
            case StructureKind.Ladder:
                if (part.Tag == SpawnStructures.TAG && baseObject is not null && baseObject.Tag == SpawnStructures.TAG && baseKind == StructureKind.Ladder)
                    return free(p + up(4.5f)) ? Verdict.place(p + up(STOREY), baseRotation) : Verdict.fail(NO_SPACE, h);
                return Verdict.place(h);
            default:
                return Verdict.fail(NO_BASE, h);
        }
    }
}
