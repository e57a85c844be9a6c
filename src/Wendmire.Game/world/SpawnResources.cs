using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Content;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The map's trees and rocks. Every slot under the level's "resources" container holds one standing model;
/// the master keeps a health per slot, and when a blow takes the last of it the resource falls for everybody:
/// experience for the one who felled it, a felling effect and sound, raw materials scattered round it, and a
/// stump in its place on every peer, replayed to those who join later. Nothing grows back within a session.
/// </summary>
public partial class SpawnResources : WorldService
{
    private const string LOG = "SpawnResources";

    public const string EFFECT_PREFIX = "Effects/";
    public const string STUMP_PREFIX = "Prefabs/Environment/";
    public const string STUMP_SUFFIX = "Stump";
    public const string STUMP = "stump";
    public const string SMASH = "Sounds/Resources/smash";
    public const string TIMBER = "Sounds/Resources/timber";

    /// <summary>Health of a fresh resource: 100 to 109.</summary>
    public const int MIN_HEALTH = 100, MAX_HEALTH = 110;

    /// <summary>Raw materials: stone and a chance of metal from rocks, logs and sticks (and now and then a stick weapon) from trees.</summary>
    public const int ROCK_DROP = 18019, ROCK_RARE = 18015;
    public const int TREE_COMMON = 18003, TREE_OTHER = 18004, TREE_RARE = 8018, COCONUT = 14031;
    public const string PALM = ResourceModels.PALM;

    /// <summary>The map's live service; its view carries "delete".</summary>
    public static SpawnResources? tool;

    /// <summary>The level's "resources" container; its children are the slots, in order.</summary>
    public static GameObject? model;

    /// <summary>Health left per slot; only the master's counts.</summary>
    public static int[] health = [];

    protected override int viewId => NetworkViews.RESOURCES;

    protected override void forget()
    {
        if (tool != this) return;
        tool = null;
        model = null;
    }

    protected override void ready()
    {
        tool = this;
        model = SpawnPlayers.levelChild(LevelNames.RESOURCES) ?? GameObject;
        health = new int[model.Transform.ChildCount];
        for (int i = 0; i < health.Length; i++) health[i] = GameRandom.Range(MIN_HEALTH, MAX_HEALTH);
    }

    /// <summary>The slot "resource_<paramref name="index"/>", or null past the container's end.</summary>
    public static Transform? slot(int index) =>
        EngineObject.IsAlive(model) && index >= 0 && index < model!.Transform.ChildCount ? model.Transform.GetChild(index) : null;

    /// <summary>The model standing in a slot (a stump once felled), ignoring what goes at the end of the frame.</summary>
    public static GameObject? standing(Transform slot)
    {
        foreach (var c in slot.Children)
            if (!c.GameObject.IsPendingDestroy) return c.GameObject;
        return null;
    }

    /// <summary>The slot index a collider of a tree or rock belongs to, or -1 (for the tools' hit handlers).</summary>
    public static int indexOf(Collider hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.Name.StartsWith(LevelNames.RESOURCE_SLOT, StringComparison.Ordinal)
                && int.TryParse(t.Name.AsSpan(LevelNames.RESOURCE_SLOT.Length), System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out int i))
                return i;
        return -1;
    }

    /// <summary>Whether the slot holds a standing rock (its model's name begins with "rock"); false once felled.</summary>
    public static bool isRock(int index) => slot(index) is { } s && standing(s) is { } m && m.Name != STUMP && ResourceModels.isRock(m.Name);

    /// <summary>Whether the slot holds a standing tree; false once felled.</summary>
    public static bool isTree(int index) => slot(index) is { } s && standing(s) is { } m && m.Name != STUMP && !ResourceModels.isRock(m.Name);

    /// <summary>
    /// Master: a blow of <paramref name="damage"/> on slot <paramref name="index"/> by <paramref name="player"/>'s
    /// avatar (none for a blow nobody struck). The pickaxe calls it only on rocks, the axe and chainsaw only on
    /// trees. A felled resource takes no more blows; the one that brings health to 0 or below fells it.
    /// </summary>
    public static void chop(int index, int damage, GameObject? player)
    {
        if (!NetworkManager.isMaster || index < 0 || index >= health.Length || slot(index) is not { } s) return;
        if (health[index] < 1) return;
        health[index] -= damage;
        if (health[index] > 0) return;

        if (EngineObject.IsAlive(player))
        {
            player!.GetComponent<Skills>()?.learn(GameRandom.Range(2, 5));
            if (player.GetComponent<Player>() is { } chopper)
            {
                if (chopper.isMine || chopper.view is null) Player.collectedResource();
                else if (chopper.view.Owner is { } owner) chopper.view.Call(nameof(Player.collectedResource), owner);
            }
        }
        string name = standing(s)?.Name ?? "";
        var at = s.Position;
        NetworkEffects.askEffect(EFFECT_PREFIX + name, at + new Vector3(0, 2, 0), VectorMath.Euler(-90, 0, 0), -1f);
        delete(index);
        tool?.view?.Call(nameof(delete), RpcTarget.OthersBuffered, index);
        dropAll(name, at, SpawnItems.dropItem);
    }

    /// <summary>
    /// The felling sound and the raw materials of a resource, each drop handed to <paramref name="drop"/>: 6 to 9
    /// (the bound is drawn anew at every test), on a circle one metre up, never in the gap past 5.28 radians.
    /// </summary>
    public static void dropAll(string name, Vector3 at, Action<int, Vector3> drop)
    {
        bool rock = ResourceModels.isRock(name);
        NetworkSounds.askSound(rock ? SMASH : TIMBER, at, 1f, GameRandom.Range(0.9f, 1.1f), 2f);
        float radius = rock ? 4f : 2.5f;
        for (int i = 0; i < GameRandom.Range(6, 10); i++)
        {
            float a = GameRandom.Range(0f, 5.28f);
            float v = GameRandom.Value;
            int id = rock ? (v <= 0.75f ? ROCK_DROP : ROCK_RARE) : v > 0.975f ? TREE_RARE : v <= 0.5f ? TREE_COMMON : TREE_OTHER;
            drop(id, at + new Vector3(radius * MathF.Sin(a), 1f, radius * MathF.Cos(a)));
        }
        if (name != PALM) return;
        for (int i = 0; i < GameRandom.Range(2, 4); i++)
        {
            float a = GameRandom.Range(0f, 5.28f);
            drop(COCONUT, at + new Vector3(2.5f * MathF.Sin(a), 1f, 2.5f * MathF.Cos(a)));
        }
    }

    [RemoteCallable]
    public void delete(int index, RemoteCallInfo info)
    {
        if (!NetworkTrust.fromMaster(info, nameof(delete))) return;
        delete(index);
    }

    /// <summary>Every peer: the model of the slot gives way to its stump (once; a slot already felled is left as it is).</summary>
    public static void delete(int index)
    {
        if (slot(index) is not { } s || standing(s) is not { } old || old.Name == STUMP)
        {
            if (slot(index) is null) Log.Debug(LOG, $"\"delete\" of slot {index}, which this map does not have; ignored");
            return;
        }
        var stump = Resources.Instantiate(STUMP_PREFIX + old.Name + STUMP_SUFFIX, s.Position, s.Rotation, s);
        stump.Name = STUMP;
        stump.Transform.SetLocalPose(Vector3.Zero, VectorMath.Euler(-90, 0, 0));
        // The stump must come first, so the slot's model is the stump from now on.
        stump.Transform.SetSiblingIndex(0);
        Destroy(old);
        if (index < health.Length) health[index] = Math.Min(health[index], 0);
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        tool = null;
        model = null;
        health = [];
    }
}
