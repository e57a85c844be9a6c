/*
 * Gives tests a hold on the avatars, saved positions, corpses and remote calls of one peer, as
 * that peer sees them. Avatars are looked up by actor number in the scene; readers return an empty
 * value when there is none, while the remote calls throw. The peer's own look, movement and stance
 * are set through the game's static fields. Remote calls end in one sender, which also serves the
 * calls on items, creatures and projectiles.
 */
using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game;

namespace Wendmire.Session.Tests;

public sealed partial class PeerAgent
{
    /// <summary>
    /// Players without a network owner are skipped, so the actor number can be read without a
    /// check, and the sorting gives tests a stable order.
    /// </summary>
    private static IEnumerable<Player> players() =>
        EngineObject.FindObjectsOfType<Player>().Where(p => p.network is not null).OrderBy(p => p.network!.ActorNumber);

    private static Player? avatarOf(int actor) => players().FirstOrDefault(p => p.network!.ActorNumber == actor);

    public string[] Avatars => players().Select(p =>
        $"actor={p.network!.ActorNumber} name={p.GameObject.Name} tag={p.GameObject.Tag} layer={p.GameObject.Layer} " +
        $"mine={p.isMine} owner={p.owner?.name ?? "-"} first={active(p, Player.FIRST_PERSON)} third={active(p, Player.THIRD_PERSON)} " +
        $"models={p.Transform.Parent?.GameObject.Name ?? "-"}").ToArray();

    /// <summary>
    /// False for a missing child as well as an inactive one. ActiveSelf is the child's own flag, so
    /// an inactive parent does not show here.
    /// </summary>
    private static bool active(Player p, string child) => p.Transform.Find(child) is { } c && c.GameObject.ActiveSelf;

    /// <summary>
    /// Gives x, y, z and the turn about the vertical axis, or an empty array when the actor has no
    /// avatar here.
    /// </summary>
    public float[] AvatarPlace(int actor)
    {
        if (avatarOf(actor) is not { } p) return [];
        var at = p.Transform.Position;
        return [at.X, at.Y, at.Z, p.Transform.EulerAngles.Y];
    }

    public string Pose(int actor)
    {
        if (avatarOf(actor) is not { } p) return "";
        var body = p.Transform.Find(Player.THIRD_PERSON)?.GetComponent<FancyAnimifier>();
        return $"{p.action} {p.stance} {p.lean} {p.angle} {p.moving} loop={body?.stanceClip ?? "-"} shot={body?.oneShot ?? "-"}";
    }

    /// <summary>
    /// Needs an own avatar; with Player.model null it throws.
    /// </summary>
    public void MoveOwn(float x, float y, float z) => Player.model!.Transform.Position = new Vector3(x, y, z);

    /// <summary>
    /// Nothing here enables the components again, so the values hold until a test sets others.
    /// Without an own avatar there is nothing to disable, but the static fields are still written.
    /// </summary>
    public void SetState(float lean, float pitch, bool moving, bool climbing, bool swimming, int stance, int held)
    {
        // The test speaks for the look, the movement and the stance, so they stop writing these themselves.
        if (Player.model is { } own)
        {
            foreach (var b in own.GetComponentsInChildren<Behaviour>())
                if (b is Movement or Stance or Look) b.Enabled = false;
        }
        Look.lean = lean;
        Look.pitch = pitch;
        Movement.isMoving = moving;
        Movement.isClimbing = climbing;
        Movement.isSwimming = swimming;
        Stance.state = stance;
        Equipment.id = held;
    }

    public string SavedPosition(string id) => SaveStorage.loadPosition(id);

    public void SetSavedPosition(string id, string text)
    {
        SaveStorage.savePosition(id, text);
        // Flushes at once, so the position does not wait for a later write of the preferences.
        Preferences.Flush();
    }

    /// <summary>
    /// Adds the record straight to this peer's list without a network call. The caller must pick
    /// the region that fits the position, as the two are not compared here.
    /// </summary>
    public void AddBarricade(int id, string state, float x, float y, float z, float yaw, int regionX, int regionY) =>
        SpawnBarricades.regions[regionX, regionY].barricades.Add(new BarricadeRecord(id, 100, state, new Vector3(x, y, z), new Vector3(0, yaw, 0)));

    public void RaiseCorpse(float x, float y, float z) => SpawnPlayers.die(new Vector3(x, y, z), 0, 2, 1, 3, 4);

    /// <summary>
    /// Corpses already marked for destruction are left out, and places are rounded to two decimals
    /// in the invariant culture, so 1.256 reads "1.26" on any machine.
    /// </summary>
    public string[] Corpses => EngineObject.FindObjectsOfType<Transform>()
        .Where(t => t.GameObject.Name == "corpse" && !t.GameObject.IsPendingDestroy)
        .Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Position.X:0.##},{t.Position.Y:0.##},{t.Position.Z:0.##}"))
        .ToArray();

    public void Suicide() => SpawnPlayers.reset();

    /// <summary>
    /// Empty while the actor lives, and also when it has no avatar here.
    /// </summary>
    public string Death(int actor) => avatarOf(actor)?.GetComponent<Life>() is { dead: true } life ? life.death : "";

    public void SaveWorld() => RoomControl.save();
}

public sealed partial class PeerAgent
{
    /// <summary>
    /// The two numbers differ in role: owner picks the avatar whose view carries the call, actor
    /// picks who receives it.
    /// </summary>
    public void CallAvatar(int owner, string method, int actor, object[] args) =>
        send(avatarOf(owner)?.view ?? throw new InvalidOperationException($"no avatar of actor {owner}"), method, actor, args);

    public void CallSpawn(string method, int actor, object[] args) =>
        send(SpawnPlayers.tool?.view ?? throw new InvalidOperationException("no spawn view"), method, actor, args);

    /// <summary>
    /// Inserts the network player into the arguments, pushing later ones back: [a, b] with at 1
    /// becomes [a, player, b].
    /// </summary>
    public void CallSpawnNaming(string method, int actor, object[] args, int at, int named)
    {
        var all = args.ToList();
        all.Insert(at, playerOf(named));
        CallSpawn(method, actor, all.ToArray());
    }

    /// <summary>
    /// Destroys the avatar through the network client and then clears the static reference, so
    /// later own-avatar lookups through it find nothing. Without a view only the reference is
    /// cleared.
    /// </summary>
    public void ForgetOwnAvatar()
    {
        if (Player.model?.GetComponent<Player>()?.view is { } v) NetworkManager.client.Destroy(v);
        Player.model = null;
    }

    /// <summary>
    /// Actor 0 stands for everyone but the sender; another number addresses that one player.
    /// </summary>
    private static void send(Wendmire.Net.NetView view, string method, int actor, object[] args)
    {
        if (actor == 0) view.Call(method, Wendmire.Net.RpcTarget.Others, args);
        else view.Call(method, playerOf(actor), args);
    }
}

public sealed partial class PeerAgent
{
    public float[] Spine(int actor) => avatarOf(actor) is { } p ? [p.spinePitch, p.spineLean] : [];

    public void Play(string clip) => Player.play(clip);
}
