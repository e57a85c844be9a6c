using Wendmire.Engine;
using Wendmire.Game.Data;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The master's check of a client's dressing: a garment goes on only when the master itself took it out of the
/// client's inventory for that (or it is the one already worn), and what comes off is only ever what was worn,
/// so no call makes clothes out of nothing.
/// </summary>
public partial class Clothes
{
    /// <summary>Master: the most unworn garments of one id a holder may have taken out and not yet put on.</summary>
    public const int MAX_PENDING = 4;

    /// <summary>Master: garments taken out of the inventory to be put on, by id, and how many.</summary>
    private readonly Dictionary<int, int> pendingWear = new();

    /// <summary>Master: the copies of the peers are set right at most this often after a refused change.</summary>
    public const float CORRECTION_GAP = 1f;

    private bool correcting;

    /// <summary>The slot kind of a garment id (0 hat, 2 backpack, 3 vest, 4 shirt, 5 pants); -1 for anything else.</summary>
    public static int kindOf(int id) =>
        ItemCatalogue.isItem(id) && id != ENVELOPE && ItemCategory.getCategory(id) is var kind and (0 or 2 or 3 or 4 or 5) ? kind : -1;

    /// <summary>Master: the holder used up a garment unit, so it may put that garment on once.</summary>
    internal void mayPutOn(int id)
    {
        pendingWear[id] = Math.Min(MAX_PENDING, pendingWear.GetValueOrDefault(id) + 1);
    }

    /// <summary>
    /// Master: envelopes the master took out of the holder's hands and that have not spilled yet. One opens per
    /// unit taken, however often the holder takes an envelope in hand again.
    /// </summary>
    private int envelopesTaken;

    internal void envelopeTaken() => envelopesTaken = Math.Min(MAX_PENDING, envelopesTaken + 1);

    /// <summary>
    /// Master: whether a change of a slot from <paramref name="worn"/> to <paramref name="id"/> may happen. Off is
    /// always allowed (the worn garment comes back), the same garment again changes nothing, and a new one
    /// must have been taken out of the inventory. A refused change on a client's own copy and on the others is
    /// set right from the master's record.
    /// </summary>
    private bool mayChange(RemoteCallInfo info, int id, int worn, int kind, string call)
    {
        if (!NetworkManager.isMaster || info.Sender.IsMasterClient) return true;
        int wanted = garment(id, kind);
        if (wanted == worn) return false;
        if (wanted == -1) return true;
        if (pendingWear.TryGetValue(wanted, out int left) && left > 0)
        {
            if (left == 1) pendingWear.Remove(wanted);
            else pendingWear[wanted] = left - 1;
            return true;
        }
        Log.Debug(LOG, $"\"{call}\" from {info.Sender} puts on {id}, which it never took out of its inventory; ignored");
        if (!correcting)
        {
            correcting = true;
            Invoke(nameof(correct), CORRECTION_GAP);
        }
        return false;
    }

    /// <summary>Master: every peer's copy of this player dressed again as the master has it.</summary>
    public void correct()
    {
        correcting = false;
        if (!IsDestroyed) tellAll();
    }

    /// <summary>Master: a peer asks each avatar's clothes once as the avatar appears; a repeat is answered at most once a second.</summary>
    public static readonly AskLimit<int> clothesAsks = new(1f, 2f);

    internal static void resetStatics() => clothesAsks.clear();
}
