/*
 * Keeps doors, unlocked doors and beds in step between the master's barricade records and the
 * objects each peer shows. When an object starts, its component pulls its state: a request call
 * reaches the master's ask handler, which reads the record and replies to that asker alone. Using
 * an object sends a second kind of ask; the master checks it, rewrites the record's state string,
 * then broadcasts a tell that each peer applies to its own component. Component fields are
 * therefore local copies, and only the master's record decides. Handlers taking a RemoteCallInfo
 * gate calls from the wire, then run the same logic the master calls directly for itself.
 */
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>A door that opens for its owner and the owner's clan.</summary>
public class Door : PlacedInteractable
{
    /// <summary>
    /// True is open. A door starts out closed here, so a first answer of "closed" changes nothing
    /// and plays no clip.
    /// </summary>
    public bool state;
    public string owner = "";
    public string clan = "";

    /// <summary>
    /// Replaces the base start without calling it, so no highlight timer runs; the reply later
    /// fills in owner, clan and state.
    /// </summary>
    protected override void Start() => InteractionInterface.requestDoor(address);

    /// <summary>What the local player's profile may do with it: the owner, or a member of the owner's clan.</summary>
    public bool mayUse => OwnerText.admits(owner, clan, PlayerSettings.userId, PlayerSettings.clanHash);

    /// <summary>
    /// Rests on the local copies of owner and clan, so it only decides the text shown; the master
    /// applies the rule again to its own record when the door is used.
    /// </summary>
    public override string hint() => !mayUse ? "" : state ? "Close" : "Open";

    /// <summary>
    /// Changes nothing locally: the door swings only once the master's new state comes back through
    /// setState.
    /// </summary>
    public override void trigger() => InteractionInterface.sendDoor(address);

    public void setState(bool open)
    {
        // A repeated state must not replay the clip, or a door already open would swing again.
        if (open == state) return;
        state = open;
        swing(this, open);
    }

    public void setOwner(string owner, string clan)
    {
        this.owner = owner;
        this.clan = clan;
    }

    /// <summary>
    /// Plays the barricade's "open" or "close" clip, which swings its "model" on the hinge; the clip player rests
    /// again once the swing is over, the leaf staying where the clip left it.
    /// </summary>
    public static void swing(PlacedInteractable door, bool open)
    {
        // The clip player sits on the barricade root, one level above this component. Without it
        // the state still changes, but nothing moves.
        if (door.Transform.Parent?.GetComponent<Animation>() is not { } clips) return;
        // rest() switched the player off after the previous swing, so it has to be on again before
        // a clip plays.
        clips.Enabled = true;
        clips.Play(open ? "open" : "close");
        // Drops the rest still pending from an earlier swing. If a door is used again 0.5 s into a
        // swing, the old timer would otherwise switch the player off 0.5 s before the new swing's
        // own rest is due.
        door.CancelInvoke(nameof(rest));
        door.Invoke(nameof(rest), Content.BarricadeModels.SWING + 0.1f);
    }
}

/// <summary>A door anyone in the room opens and closes.</summary>
public class UnlockedDoor : PlacedInteractable
{
    public bool state;

    protected override void Start() => InteractionInterface.requestUnlockedDoor(address);

    public override string hint() => state ? "Close" : "Open";

    public override void trigger() => InteractionInterface.sendUnlockedDoor(address);

    public void setState(bool open)
    {
        if (open == state) return;
        state = open;
        // The shared swing needs only a PlacedInteractable, whose rest() it schedules by name, so
        // it serves this kind too.
        Door.swing(this, open);
    }
}

/// <summary>A bed one player at a time claims; the claimer may come back to life in it.</summary>
public class Bed : PlacedInteractable
{
    /// <summary>The claimer's user id; empty while unclaimed.</summary>
    public string state = "";

    protected override void Start() => InteractionInterface.requestBed(address);

    /// <summary>
    /// Three cases: unclaimed offers "Claim", the local player's own offers "Unclaim", and another
    /// player's gives an empty hint, which marks it as not usable.
    /// </summary>
    public override string hint() =>
        state.Length == 0 ? "Claim" : state == PlayerSettings.userId ? "Unclaim" : "";

    public override void trigger() => InteractionInterface.sendBed(address);

    public void setState(string claimer)
    {
        if (claimer != state) state = claimer;
    }
}

/// <summary>The calls of doors, unlocked doors and beds.</summary>
public partial class InteractionInterface
{
    /// <summary>
    /// Has to stay under "Sounds/", since NetworkSounds refuses to send a path outside that prefix.
    /// </summary>
    public const string DOOR_SOUND = "Sounds/Barricades/door";

    // ---- doors -------------------------------------------------------------------------------------------------

    public static void requestDoor(Vector3 position) => pull(nameof(askDoorState), position, (p, asker) => tool?.askDoorState(p, asker));

    /// <summary>
    /// The master runs the lambda at once; other peers send the trailing arguments, which must
    /// match askDoor's parameters in order, up to the RemoteCallInfo.
    /// </summary>
    public static void sendDoor(Vector3 position) =>
        act(nameof(askDoor), () => tool?.askDoor(position, client.LocalPlayer), position, client.LocalPlayer);

    [RemoteCallable]
    public void askDoorState(Vector3 position, NetPlayer asker, RemoteCallInfo info)
    {
        if (pullFrom(asker, position, info, nameof(askDoorState))) askDoorState(position, asker);
    }

    public void askDoorState(Vector3 position, NetPlayer asker)
    {
        // A missing record, another kind or an unreadable state gets no answer, and the asker's
        // door keeps its starting values.
        if (record(position, BarricadeKind.Door) is not { } r || !OwnerText.tryRead(r.state, out string owner, out string clan, out string open)) return;
        reply(asker, nameof(tellDoorOwner), () => applyDoorOwner(position, owner, clan), position, owner, clan);
        // Only "t" counts as open; any other flag is reported as closed.
        reply(asker, nameof(tellDoorState), () => applyDoorState(position, open == "t"), position, open == "t");
    }

    [RemoteCallable]
    public void askDoor(Vector3 position, NetPlayer asker, RemoteCallInfo info)
    {
        if (useFrom(asker, position, info, nameof(askDoor))) askDoor(position, asker);
    }

    /// <summary>Master: the owner or a clan mate opens a closed door and closes an open one; anyone else is refused in silence.</summary>
    public void askDoor(Vector3 position, NetPlayer asker)
    {
        // Id and clan come from the master's own user list, not from anything the asker sent
        // along.
        if (record(position, BarricadeKind.Door) is not { } r || NetworkUserList.findUser(asker) is not { } user) return;
        if (!OwnerText.tryRead(r.state, out string owner, out string clan, out string flag) || !OwnerText.admits(owner, clan, user.id, user.clan)) return;
        // Played only after the checks, so a refused use makes no noise.
        sound(DOOR_SOUND, position);
        bool open = flag != "t";
        // Owner, clan and flag share one string, so the first two are written back unchanged. With
        // flag "f", open becomes true and "t" is stored; the next use reads "t" and stores "f".
        r.state = OwnerText.write(owner, clan, open ? "t" : "f");
        broadcast(nameof(tellDoorState), () => applyDoorState(position, open), position, open);
    }

    [RemoteCallable]
    public void tellDoorOwner(Vector3 position, string owner, string clan, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellDoorOwner))) applyDoorOwner(position, owner, clan);
    }

    [RemoteCallable]
    public void tellDoorState(Vector3 position, bool open, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellDoorState))) applyDoorState(position, open);
    }

    /// <summary>
    /// Does nothing when this peer shows no such door; one that appears later pulls its state in
    /// Start.
    /// </summary>
    private static void applyDoorOwner(Vector3 position, string owner, string clan) => at<Door>(position)?.setOwner(owner, clan);

    private static void applyDoorState(Vector3 position, bool open) => at<Door>(position)?.setState(open);

    // ---- unlocked doors ----------------------------------------------------------------------------------------

    public static void requestUnlockedDoor(Vector3 position) =>
        pull(nameof(askUnlockedDoorState), position, (p, asker) => tool?.askUnlockedDoorState(p, asker));

    public static void sendUnlockedDoor(Vector3 position) =>
        act(nameof(askUnlockedDoor), () => tool?.askUnlockedDoor(position, client.LocalPlayer), position, client.LocalPlayer);

    [RemoteCallable]
    public void askUnlockedDoorState(Vector3 position, NetPlayer asker, RemoteCallInfo info)
    {
        if (pullFrom(asker, position, info, nameof(askUnlockedDoorState))) askUnlockedDoorState(position, asker);
    }

    public void askUnlockedDoorState(Vector3 position, NetPlayer asker)
    {
        if (record(position, BarricadeKind.UnlockedDoor) is not { } r) return;
        // Here the whole state string is the flag, with no owner or clan to parse as a locked door
        // has.
        bool open = r.state == "t";
        reply(asker, nameof(tellUnlockedDoorState), () => applyUnlockedDoorState(position, open), position, open);
    }

    [RemoteCallable]
    public void askUnlockedDoor(Vector3 position, NetPlayer asker, RemoteCallInfo info)
    {
        if (useFrom(asker, position, info, nameof(askUnlockedDoor))) askUnlockedDoor(position, asker);
    }

    /// <summary>Master: any player of the room swings it the other way.</summary>
    public void askUnlockedDoor(Vector3 position, NetPlayer asker)
    {
        // No ownership rule applies, but the asker must still be in the user list.
        if (record(position, BarricadeKind.UnlockedDoor) is not { } r || NetworkUserList.findUser(asker) is null) return;
        sound(DOOR_SOUND, position);
        bool open = r.state != "t";
        r.state = open ? "t" : "f";
        broadcast(nameof(tellUnlockedDoorState), () => applyUnlockedDoorState(position, open), position, open);
    }

    [RemoteCallable]
    public void tellUnlockedDoorState(Vector3 position, bool open, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellUnlockedDoorState))) applyUnlockedDoorState(position, open);
    }

    private static void applyUnlockedDoorState(Vector3 position, bool open) => at<UnlockedDoor>(position)?.setState(open);

    // ---- beds --------------------------------------------------------------------------------------------------

    public static void requestBed(Vector3 position) => pull(nameof(askBedState), position, (p, asker) => tool?.askBedState(p, asker));

    public static void sendBed(Vector3 position) =>
        act(nameof(askBed), () => tool?.askBed(position, client.LocalPlayer), position, client.LocalPlayer);

    [RemoteCallable]
    public void askBedState(Vector3 position, NetPlayer asker, RemoteCallInfo info)
    {
        if (pullFrom(asker, position, info, nameof(askBedState))) askBedState(position, asker);
    }

    /// <summary>
    /// The record's state is the claimer's id itself and is passed on as it stands, empty for an
    /// unclaimed bed.
    /// </summary>
    public void askBedState(Vector3 position, NetPlayer asker)
    {
        if (record(position, BarricadeKind.Bed) is not { } r) return;
        string claimer = r.state;
        reply(asker, nameof(tellBedState), () => applyBedState(position, claimer), position, claimer);
    }

    [RemoteCallable]
    public void askBed(Vector3 position, NetPlayer asker, RemoteCallInfo info)
    {
        if (useFrom(asker, position, info, nameof(askBed))) askBed(position, asker);
    }

    /// <summary>
    /// Master: an unclaimed bed becomes the asker's (whose earlier bed is let go first, so each player holds one);
    /// the asker's own bed is let go; another's is refused in silence.
    /// </summary>
    public void askBed(Vector3 position, NetPlayer asker)
    {
        // A user with an empty id is turned away, because an empty state means unclaimed and such
        // a claim could not be told from none.
        if (record(position, BarricadeKind.Bed) is not { } r || NetworkUserList.findUser(asker) is not { id.Length: > 0 } user) return;
        if (r.state.Length == 0)
        {
            // Runs before the new claim is written. Were r.state set first, this loop would match
            // the new bed as well and release it again. A player holding bed A who claims bed B
            // thus has A emptied and announced, then B set.
            foreach (var earlier in SpawnBarricades.allRecords())
            {
                // The kind is checked as well as the text, so a record of another kind whose state
                // happens to equal the id is left alone.
                if (earlier.state != user.id || BarricadeInfo.getKind(earlier.id) != BarricadeKind.Bed) continue;
                earlier.state = "";
                var at = earlier.position;
                broadcast(nameof(tellBedState), () => applyBedState(at, ""), at, "");
            }
            r.state = user.id;
            broadcast(nameof(tellBedState), () => applyBedState(position, user.id), position, user.id);
        }
        else if (r.state == user.id)
        {
            // Using one's own bed again gives it up; a bed with any other claimer matches neither
            // branch and stays as it is.
            r.state = "";
            broadcast(nameof(tellBedState), () => applyBedState(position, ""), position, "");
        }
    }

    [RemoteCallable]
    public void tellBedState(Vector3 position, string claimer, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellBedState))) applyBedState(position, claimer);
    }

    /// <summary>
    /// Updates only the claimer held by the bed shown here, which is what its hint reads; a peer
    /// not showing it skips the call.
    /// </summary>
    private static void applyBedState(Vector3 position, string claimer) => at<Bed>(position)?.setState(claimer);
}
