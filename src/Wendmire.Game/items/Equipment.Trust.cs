using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// What the master trusts about a client's hands: only what its own check of the client's inventory accepted,
/// and an effect of a held item (food, medicine, a garment put on) only once the master has itself taken that
/// unit from the inventory.
/// </summary>
public partial class Equipment
{
    /// <summary>The length of the arms' punch clip: no fist can land more often than it plays.</summary>
    public const float PUNCH_CLIP = 0.45f;

    /// <summary>Master: fist hits per puncher, at most one a clip, with room for the jitter between two sends.</summary>
    public static readonly AskLimit<int> punches = new(1f / PUNCH_CLIP, 2f);

    /// <summary>Master: the cell and item this avatar's owner holds, as <see cref="equipServer"/> accepted them.</summary>
    public GridPoint acceptedCell = GridPoint.Invalid;
    public int acceptedId = -1;

    /// <summary>
    /// Master: the paces of this avatar's hands. They live here, not on the held copy that each equip replaces, so
    /// taking a gun or a tool in hand again gives no fresh allowance.
    /// </summary>
    public readonly HandPace shots = new(), strikes = new(), throws = new(), builds = new(), stabs = new(), doses = new(), uses = new();

    /// <summary>Master: the pellets of the shell in flight counted so far; the shell is spent with its last.</summary>
    internal int pellets;

    /// <summary>Master: when each arrow this avatar's bow spent was counted, oldest first; each may land once.</summary>
    internal readonly Queue<float> owedArrows = new();

    /// <summary>Master: the effect waiting for the held unit to be used up, and the item it was armed for.</summary>
    private Action<int>? armed;
    private int armedId = -1;

    private void accept(int x, int y, int item)
    {
        bool none = x == -1 && item == -1;
        acceptedCell = none ? GridPoint.Invalid : new GridPoint(x, y);
        acceptedId = none ? -1 : item;
        armed = null;
        armedId = -1;
    }

    /// <summary>
    /// Master: the holder says the held item takes effect. It waits for the master to take that unit out of the
    /// holder's inventory (<see cref="unitTaken"/>); an item of another kind than the accepted one arms nothing.
    /// </summary>
    public bool arm(Func<int, bool> kind, Action<int> effect, NetPlayer sender, string call)
    {
        var bag = GetComponent<Inventory>();
        if (acceptedId == -1 || !kind(acceptedId) || bag is null || !bag.inGrid(acceptedCell.x, acceptedCell.y) ||
            bag.items[acceptedCell.x, acceptedCell.y].getId() != acceptedId)
        {
            Log.Debug(LOG, $"\"{call}\" from {sender}, who holds nothing of that kind; ignored");
            return false;
        }
        armed = effect;
        armedId = acceptedId;
        return true;
    }

    /// <summary>
    /// Master: one unit of <paramref name="item"/> left the holder's cell at its own request. When it is the held
    /// one, its armed effect happens now, once; a garment becomes one the holder may put on.
    /// </summary>
    internal void unitTaken(int x, int y, int item)
    {
        if (item == -1 || x != acceptedCell.x || y != acceptedCell.y || item != acceptedId) return;
        if (armed is { } effect && armedId == item)
        {
            armed = null;
            armedId = -1;
            effect(item);
        }
        if (Clothes.kindOf(item) != -1) GetComponent<Clothes>()?.mayPutOn(item);
        else if (item == Clothes.ENVELOPE) GetComponent<Clothes>()?.envelopeTaken();
    }

    /// <summary>
    /// Master: the held copies this avatar had take no call from now on. Their destroy waits for the frame's end, and
    /// until then the view would hand each of them the next call, so one shot would land once per re-equip.
    /// </summary>
    private void retireHeld()
    {
        var view = GetComponent<NetworkBinding>()?.view;
        foreach (var held in GetComponents<Useable>())
        {
            view?.RemoveTarget(held);
            held.retired = true;
            Destroy(held);
        }
    }

    /// <summary>Master: whether a fist hit of this avatar's player comes no faster than punches can.</summary>
    private bool punchAllowed(RemoteCallInfo info) => punches.allow(info.Sender, 0, nameof(punchPlayer));
}
