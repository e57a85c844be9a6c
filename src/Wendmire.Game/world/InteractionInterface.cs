using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The one network identity of every placed object a player uses. Each kind's component pulls its state from the
/// master when its object appears and asks the master when its player uses it; the master checks the kind's rule
/// against its own record, rewrites the record's state and tells the peers, and every peer applies that to its own
/// object. The kinds add their calls in files of their own; this part holds the pattern they share.
/// </summary>
/// <remarks>
/// A kind adds: a request wrapper (<see cref="pull"/>), a use wrapper (<see cref="act"/>), the master's handlers
/// behind <see cref="pullFrom"/> and <see cref="useFrom"/> (which check who sends, from where and how often), and
/// state receivers that apply through <see cref="at{T}"/> after <see cref="NetworkTrust.fromMaster"/>.
/// </remarks>
public partial class InteractionInterface : Behaviour
{
    public const string MODEL = "model";

    /// <summary>The map's hub; set when the world is ready.</summary>
    public static InteractionInterface? tool;

    public NetView? view { get; private set; }

    private static NetClient client => NetworkManager.client;

    /// <summary>A region change pulls one state per object shown; a map's worth is allowed at once, then a steady flow.</summary>
    private static readonly SenderBudget pulls = new("state pulls", 10_000, 2_000);

    /// <summary>Uses: far more than hands and a mouse make.</summary>
    private static readonly SenderBudget uses = new("uses of placed objects", 60, 20);

    protected override void Awake()
    {
        NetworkEvents.addReady(onReady);
        view = NetworkViews.registerScene(NetworkViews.INTERACTION, this);
    }

    protected override void OnDestroy()
    {
        NetworkViews.unregister(view);
        if (tool == this) tool = null;
    }

    public void onReady()
    {
        if (IsDestroyed) return;
        tool = this;
        pulls.clear();
        uses.clear();
    }

    // ---- the pattern -------------------------------------------------------------------------------------------

    /// <summary>
    /// A state pull for the object at the position: the master answers itself at once, any other peer asks the
    /// master with <paramref name="call"/>(position, local player).
    /// </summary>
    public static void pull(string call, Vector3 position, Action<Vector3, NetPlayer> handler)
    {
        if (!client.InRoom) return;
        if (NetworkManager.isMaster) handler(position, client.LocalPlayer);
        else tool?.view?.Call(call, RpcTarget.MasterClient, position, client.LocalPlayer);
    }

    /// <summary>A use: run on the master at once, or sent to it with <paramref name="call"/> and these arguments.</summary>
    public static void act(string call, Action here, params object[] args)
    {
        if (!client.InRoom) return;
        if (NetworkManager.isMaster) here();
        else tool?.view?.Call(call, RpcTarget.MasterClient, args);
    }

    /// <summary>Master: a state pull from the wire is answered only for its sender, about a region near its player, within its rate.</summary>
    protected static bool pullFrom(NetPlayer player, Vector3 position, RemoteCallInfo info, string call) =>
        NetworkManager.isMaster && NetworkTrust.namesSender(player, info, call) && PlacedReach.nearRegion(player, position, call) && pulls.take(info.Sender);

    /// <summary>Master: a use from the wire counts only for its sender, within reach of its player, within its rate.</summary>
    protected static bool useFrom(NetPlayer player, Vector3 position, RemoteCallInfo info, string call) =>
        NetworkManager.isMaster && NetworkTrust.namesSender(player, info, call) && useFrom(position, info, call);

    /// <summary>As the other, for the calls that carry no player: the sender is the one who uses.</summary>
    protected static bool useFrom(Vector3 position, RemoteCallInfo info, string call) =>
        NetworkManager.isMaster && PlacedReach.within(info.Sender, position, PlacedReach.USE, call) && uses.take(info.Sender);

    /// <summary>Master: the record at the position when it is of the kind; none otherwise (the call then does nothing).</summary>
    public static BarricadeRecord? record(Vector3 position, params BarricadeKind[] kinds)
    {
        if (SpawnBarricades.findRecord(position) is not { } found) return null;
        return Array.IndexOf(kinds, BarricadeInfo.getKind(found.id)) >= 0 ? found : null;
    }

    /// <summary>Master: an answer to the one who asked; run here when that is the master's own player.</summary>
    protected void reply(NetPlayer asker, string call, Action here, params object[] args)
    {
        if (asker.IsLocal) here();
        else view?.Call(call, asker, args);
    }

    /// <summary>Master: new state for every peer, itself first.</summary>
    protected void broadcast(string call, Action here, params object[] args)
    {
        here();
        view?.Call(call, RpcTarget.Others, args);
    }

    /// <summary>The kind's component on the object shown at the position on this peer; none when it has none.</summary>
    public static T? at<T>(Vector3 position) where T : Component =>
        SpawnBarricades.findObject(position)?.Transform.Find(MODEL)?.GetComponent<T>();

    /// <summary>The sound of using a placed object, heard by everyone near it.</summary>
    public static void sound(string path, Vector3 position) =>
        NetworkSounds.askSound(path, position, 0.5f, GameRandom.Range(0.9f, 1.1f), 1f);

    internal static void resetStatics()
    {
        tool = null;
        pulls.clear();
        uses.clear();
    }
}

/// <summary>
/// A placed object's component on its "model" child: the barricade root above it names the id and sits at the
/// record's place, which is the object's address in every call.
/// </summary>
public abstract class PlacedInteractable : Interactable
{
    /// <summary>Where the object's root stands: its address on the network.</summary>
    public Vector3 address => Transform.Parent?.Position ?? Transform.Position;

    /// <summary>The end of a door's swing: its clip player stops being sampled.</summary>
    public void rest()
    {
        if (Transform.Parent?.GetComponent<Animation>() is { } clips) clips.Enabled = false;
    }

    /// <summary>The barricade id, from the root's name; -1 when it is not one.</summary>
    public int barricadeId => Transform.Parent is { } root && int.TryParse(root.GameObject.Name, System.Globalization.NumberStyles.None,
        System.Globalization.CultureInfo.InvariantCulture, out int id) ? id : -1;
}
