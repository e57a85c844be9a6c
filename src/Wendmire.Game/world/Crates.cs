/*
 * Lets players use crates, locked crates and notes, with the master's barricade records deciding
 * and each placed object holding a copy to show. An object asks for its state in Start, and a
 * player's action leaves through a send method for the matching ask method. An ask overload with
 * RemoteCallInfo checks the caller, then hands over to the overload without it, which works on the
 * record and is also what the local route through tool calls. Results come back through tell
 * methods, or directly through the apply methods, into setState. Plain and locked crates share
 * moveCrate, which adds an owner check for locked ones.
 */
using System.Globalization;
using System.Numerics;
using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>A wooden crate anyone may store in and take from.</summary>
public class Crate : StorageObject
{
    /// <summary>The protected contents last received.</summary>
    public string state = "";

    /// <summary>The contents as the storage panel shows them, [2, columns].</summary>
    public ItemStack[,] items = new ItemStack[CrateStore.ROWS, 0];

    protected override void Start()
    {
        // The field starts with no columns because the width depends on barricadeId. Sizing it
        // before the request gives the panel a full grid of empty cells to show until an answer
        // arrives.
        items = CrateStore.emptyGrid(barricadeId);
        request();
    }

    /// <summary>
    /// Virtual so that Start serves both kinds: a locked crate has its own call, which also brings
    /// the owner.
    /// </summary>
    protected virtual void request() => InteractionInterface.requestCrate(address);

    public override string hint() => "Storage";

    public override void trigger()
    {
        // Shows the copy held here, without waiting for the master; a later answer reaches the
        // open panel through setState.
        StoragePanel.openStorage(barricadeId.ToString(CultureInfo.InvariantCulture), items);
        Interact.interact(GameObject);
    }

    public void setState(string contents)
    {
        // The same text again needs no parsing and must not reopen the panel under the player's
        // hands.
        if (contents == state) return;
        state = contents;
        // A text that is not whole shows as an empty crate here. This affects the display only: on
        // the master, CrateStore.read gives no grid for such a text and the move is refused.
        items = CrateStore.getCrateItems(barricadeId, ValueProtector.unwrap(contents)) ?? CrateStore.emptyGrid(barricadeId);
        // Parsing made a new array, so a panel opened earlier still holds the old one and has to
        // be opened again. Other crates' updates leave the panel alone, as only the object in
        // Interact.edit qualifies.
        if (ReferenceEquals(Interact.edit, GameObject)) StoragePanel.openStorage(barricadeId.ToString(CultureInfo.InvariantCulture), items);
    }

    /// <summary>
    /// The panel's column is the grid's first index, so column and row are passed where
    /// sendCrateAdd names row and column. Panel column 1, row 3 becomes grid[1, 3], which is cell 3
    /// * 2 + 1 = 7 of the contents text. Swapping them to match the names would address the wrong
    /// cell.
    /// </summary>
    public override void sendAdd(int fromX, int fromY, int column, int row, bool all) =>
        InteractionInterface.sendCrateAdd(address, fromX, fromY, column, row, all);

    /// <summary>
    /// Same crossing of indices as in sendAdd.
    /// </summary>
    public override void sendRemove(int column, int row, bool all) => InteractionInterface.sendCrateRemove(address, column, row, all);
}

/// <summary>A locker or chest only its owner and the owner's clan use.</summary>
public class LockedCrate : Crate
{
    /// <summary>
    /// Owner and clan arrive by tellLockedCrateOwner, apart from the contents, so a player who is
    /// not admitted still learns whose crate it is.
    /// </summary>
    public string owner = "";
    public string clan = "";

    protected override void request() => InteractionInterface.requestLockedCrate(address);

    /// <summary>
    /// Judged from this peer's own settings and used for the hint. The master decides for itself in
    /// admits, from its record and its user list.
    /// </summary>
    public bool mayUse => OwnerText.admits(owner, clan, PlayerSettings.userId, PlayerSettings.clanHash);

    public override string hint() => mayUse ? "Storage" : "";

    /// <summary>
    /// Nothing needs refreshing, as mayUse is worked out anew on each read.
    /// </summary>
    public void setOwner(string owner, string clan)
    {
        this.owner = owner;
        this.clan = clan;
    }

    /// <summary>
    /// Overridden because the plain call looks for a record of kind Crate; the indices cross as in
    /// Crate.
    /// </summary>
    public override void sendAdd(int fromX, int fromY, int column, int row, bool all) =>
        InteractionInterface.sendLockedCrateAdd(address, fromX, fromY, column, row, all);

    public override void sendRemove(int column, int row, bool all) => InteractionInterface.sendLockedCrateRemove(address, column, row, all);
}

/// <summary>A note anyone may read and rewrite.</summary>
public class Note : NoteObject
{
    /// <summary>The protected text last received.</summary>
    public string state = "";

    /// <summary>The longest text a note keeps; what is written beyond is cut off by the master.</summary>
    public const int MAX_TEXT = 8192;

    protected override void Start() => InteractionInterface.requestNote(address);

    public override string hint() => "Write";

    public override void trigger()
    {
        // The note stays protected in state and is unwrapped only when opened.
        StoragePanel.openNote(ValueProtector.unwrap(state));
        Interact.interact(GameObject);
    }

    public void setState(string text)
    {
        if (text != state) state = text;
    }

    /// <summary>
    /// Sends the plain text and leaves state as it is; the new value comes back from the master,
    /// already cut to length and protected.
    /// </summary>
    public override void write(string text) => InteractionInterface.sendNote(address, text);
}

/// <summary>The calls of crates, locked crates and notes.</summary>
public partial class InteractionInterface
{
    // ---- crates ------------------------------------------------------------------------------------------------

    public static void requestCrate(Vector3 position) => pull(nameof(askCrateState), position, (p, asker) => tool?.askCrateState(p, asker));

    /// <summary>Puts from the local inventory cell (x, y) into the crate cell [row, column].</summary>
    public static void sendCrateAdd(Vector3 position, int x, int y, int row, int column, bool all) =>
        act(nameof(askCrateAdd), () => tool?.askCrateAdd(position, client.LocalPlayer, x, y, row, column, all),
            position, client.LocalPlayer, x, y, row, column, all);

    /// <summary>
    /// The player is named because the master must know whose inventory receives the items. The
    /// trailing values have to keep the order of askCrateRemove's parameters.
    /// </summary>
    public static void sendCrateRemove(Vector3 position, int row, int column, bool all) =>
        act(nameof(askCrateRemove), () => tool?.askCrateRemove(position, client.LocalPlayer, row, column, all),
            position, client.LocalPlayer, row, column, all);

    [RemoteCallable]
    public void askCrateState(Vector3 position, NetPlayer asker, RemoteCallInfo info)
    {
        if (pullFrom(asker, position, info, nameof(askCrateState))) askCrateState(position, asker);
    }

    public void askCrateState(Vector3 position, NetPlayer asker)
    {
        // Asking for the plain kind keeps a locked crate's record from being answered here,
        // without its owner check.
        if (record(position, BarricadeKind.Crate) is not { } r) return;
        // Held in a local so that the direct call and the sent message carry the same text,
        // whatever happens to the record afterwards.
        string contents = r.state;
        reply(asker, nameof(tellCrateState), () => applyCrateState(position, contents), position, contents);
    }

    [RemoteCallable]
    public void askCrateAdd(Vector3 position, NetPlayer asker, int x, int y, int row, int column, bool all, RemoteCallInfo info)
    {
        // The caller names the asker itself, so useFrom gets that name together with the call info
        // before any inventory is touched.
        if (useFrom(asker, position, info, nameof(askCrateAdd))) askCrateAdd(position, asker, x, y, row, column, all);
    }

    public void askCrateAdd(Vector3 position, NetPlayer asker, int x, int y, int row, int column, bool all) =>
        moveCrate(position, asker, false, (bag, grid) => CrateStore.add(bag, x, y, grid, row, column, all));

    [RemoteCallable]
    public void askCrateRemove(Vector3 position, NetPlayer asker, int row, int column, bool all, RemoteCallInfo info)
    {
        if (useFrom(asker, position, info, nameof(askCrateRemove))) askCrateRemove(position, asker, row, column, all);
    }

    public void askCrateRemove(Vector3 position, NetPlayer asker, int row, int column, bool all) =>
        moveCrate(position, asker, false, (bag, grid) => CrateStore.remove(bag, grid, row, column, all));

    [RemoteCallable]
    public void tellCrateState(Vector3 position, string contents, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellCrateState))) applyCrateState(position, contents);
    }

    private static void applyCrateState(Vector3 position, string contents)
    {
        // LockedCrate derives from Crate, so at<Crate> can find one; its contents may come only
        // through its own tell call.
        if (at<Crate>(position) is { } crate and not LockedCrate) crate.setState(contents);
    }

    /// <summary>
    /// Master: one move between a crate and the asker's inventory, both as the master holds them, decided and written
    /// before the next request is read. A locked crate admits only its owner and the owner's clan. A refusal changes
    /// nothing and answers nothing.
    /// </summary>
    private void moveCrate(Vector3 position, NetPlayer asker, bool locked, Func<Inventory, ItemStack[,], bool> move)
    {
        if (record(position, locked ? BarricadeKind.LockedCrate : BarricadeKind.Crate) is not { } r) return;
        // Checked before the inventory or the contents are looked at, so a refused player causes
        // no change.
        if (locked && !admits(r, asker)) return;
        // A move needs a living avatar with an inventory. An avatar without a Life component is
        // not counted as dead.
        if (PlacedReach.avatarOf(asker) is not { } avatar || avatar.GetComponent<Life>() is { dead: true }
            || avatar.GetComponent<Inventory>() is not { } bag) return;
        // Contents that do not read stop the move here; going on with an empty grid would
        // overwrite the stored text.
        if (CrateStore.read(r) is not { } grid) return;
        // The grid is parsed afresh from the record, so changes to it count only once stored. A
        // false result leaves the record's text untouched.
        if (!move(bag, grid)) return;
        // For a locked crate r.state also holds owner and clan, so the returned contents are what
        // gets sent, not the record's whole text.
        string contents = CrateStore.store(r, grid);
        if (!locked)
        {
            broadcast(nameof(tellCrateState), () => applyCrateState(position, contents), position, contents);
            return;
        }
        // What a locked crate holds goes only to those it opens for.
        foreach (var user in NetworkUserList.users.ToArray())
            if (admits(r, user.player)) reply(user.player, nameof(tellLockedCrateState), () => applyLockedCrateState(position, contents), position, contents);
    }

    /// <summary>Master: whether a locked crate's record admits the player, by the user record the master holds for it.</summary>
    private static bool admits(BarricadeRecord r, NetPlayer player) =>
        NetworkUserList.findUser(player) is { } user && OwnerText.tryRead(r.state, out string owner, out string clan, out _)
        && OwnerText.admits(owner, clan, user.id, user.clan);

    // ---- locked crates -----------------------------------------------------------------------------------------

    public static void requestLockedCrate(Vector3 position) =>
        pull(nameof(askLockedCrateState), position, (p, asker) => tool?.askLockedCrateState(p, asker));

    public static void sendLockedCrateAdd(Vector3 position, int x, int y, int row, int column, bool all) =>
        act(nameof(askLockedCrateAdd), () => tool?.askLockedCrateAdd(position, client.LocalPlayer, x, y, row, column, all),
            position, client.LocalPlayer, x, y, row, column, all);

    public static void sendLockedCrateRemove(Vector3 position, int row, int column, bool all) =>
        act(nameof(askLockedCrateRemove), () => tool?.askLockedCrateRemove(position, client.LocalPlayer, row, column, all),
            position, client.LocalPlayer, row, column, all);

    [RemoteCallable]
    public void askLockedCrateState(Vector3 position, NetPlayer asker, RemoteCallInfo info)
    {
        if (pullFrom(asker, position, info, nameof(askLockedCrateState))) askLockedCrateState(position, asker);
    }

    /// <summary>Master: everyone learns whose it is; only those it admits learn what is inside.</summary>
    public void askLockedCrateState(Vector3 position, NetPlayer asker)
    {
        // If the owner text does not read, neither owner nor contents are answered.
        if (record(position, BarricadeKind.LockedCrate) is not { } r || !OwnerText.tryRead(r.state, out string owner, out string clan, out string contents)) return;
        // Sent ahead of the check, since the hint of a player who is not admitted depends on it
        // too.
        reply(asker, nameof(tellLockedCrateOwner), () => applyLockedCrateOwner(position, owner, clan), position, owner, clan);
        if (!admits(r, asker)) return;
        reply(asker, nameof(tellLockedCrateState), () => applyLockedCrateState(position, contents), position, contents);
    }

    [RemoteCallable]
    public void askLockedCrateAdd(Vector3 position, NetPlayer asker, int x, int y, int row, int column, bool all, RemoteCallInfo info)
    {
        if (useFrom(asker, position, info, nameof(askLockedCrateAdd))) askLockedCrateAdd(position, asker, x, y, row, column, all);
    }

    /// <summary>
    /// The true makes moveCrate look for a locked record and apply admits; the move itself is the
    /// same as for a plain crate.
    /// </summary>
    public void askLockedCrateAdd(Vector3 position, NetPlayer asker, int x, int y, int row, int column, bool all) =>
        moveCrate(position, asker, true, (bag, grid) => CrateStore.add(bag, x, y, grid, row, column, all));

    [RemoteCallable]
    public void askLockedCrateRemove(Vector3 position, NetPlayer asker, int row, int column, bool all, RemoteCallInfo info)
    {
        if (useFrom(asker, position, info, nameof(askLockedCrateRemove))) askLockedCrateRemove(position, asker, row, column, all);
    }

    public void askLockedCrateRemove(Vector3 position, NetPlayer asker, int row, int column, bool all) =>
        moveCrate(position, asker, true, (bag, grid) => CrateStore.remove(bag, grid, row, column, all));

    [RemoteCallable]
    public void tellLockedCrateOwner(Vector3 position, string owner, string clan, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellLockedCrateOwner))) applyLockedCrateOwner(position, owner, clan);
    }

    [RemoteCallable]
    public void tellLockedCrateState(Vector3 position, string contents, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellLockedCrateState))) applyLockedCrateState(position, contents);
    }

    private static void applyLockedCrateOwner(Vector3 position, string owner, string clan) => at<LockedCrate>(position)?.setOwner(owner, clan);

    /// <summary>
    /// With no such crate at the position the message is dropped; a crate that appears later asks
    /// for its state in Start.
    /// </summary>
    private static void applyLockedCrateState(Vector3 position, string contents) => at<LockedCrate>(position)?.setState(contents);

    // ---- notes -------------------------------------------------------------------------------------------------

    public static void requestNote(Vector3 position) => pull(nameof(askNoteState), position, (p, asker) => tool?.askNoteState(p, asker));

    public static void sendNote(Vector3 position, string text) => act(nameof(askNote), () => tool?.askNote(position, text), position, text);

    [RemoteCallable]
    public void askNoteState(Vector3 position, NetPlayer asker, RemoteCallInfo info)
    {
        if (pullFrom(asker, position, info, nameof(askNoteState))) askNoteState(position, asker);
    }

    public void askNoteState(Vector3 position, NetPlayer asker)
    {
        if (record(position, BarricadeKind.Note) is not { } r) return;
        string text = r.state;
        reply(asker, nameof(tellNoteState), () => applyNoteState(position, text), position, text);
    }

    [RemoteCallable]
    public void askNote(Vector3 position, string text, RemoteCallInfo info)
    {
        // No asker is passed, as a note has no owner and touches no inventory.
        if (useFrom(position, info, nameof(askNote))) askNote(position, text);
    }

    /// <summary>Master: anyone rewrites a note; only its protected form is kept and sent, so no text can break the save.</summary>
    public void askNote(Vector3 position, string text)
    {
        if (record(position, BarricadeKind.Note) is not { } r) return;
        // Cut before wrapping, because the limit counts plain characters and a shortened protected
        // text might not unwrap. Of 8200 characters the first 8192 stay and the last 8 are lost.
        if (text.Length > Note.MAX_TEXT) text = text[..Note.MAX_TEXT];
        string stored = ValueProtector.wrap(text);
        // Written before the broadcast, so whoever asks later gets the same text that was sent
        // out.
        r.state = stored;
        broadcast(nameof(tellNoteState), () => applyNoteState(position, stored), position, stored);
    }

    [RemoteCallable]
    public void tellNoteState(Vector3 position, string text, RemoteCallInfo info)
    {
        if (NetworkTrust.fromMaster(info, nameof(tellNoteState))) applyNoteState(position, text);
    }

    private static void applyNoteState(Vector3 position, string text) => at<Note>(position)?.setState(text);
}
