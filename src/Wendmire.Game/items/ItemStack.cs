using System.Numerics;

namespace Wendmire.Game;

/// <summary>
/// What lies in one inventory cell. A value: assigning a cell copies it, and a copy keeps its values when the cell
/// changes. No field is ever held in plain form, so a memory scanner finds no amount to poke.
/// </summary>
public struct ItemStack
{
    private int storedId;
    private int storedAmount;
    private string storedState;

    /// <summary>The value of every free cell: no item, no amount, no state.</summary>
    public static ItemStack empty => new(-1, 0, "");

    public ItemStack(int id, int amount, string state)
    {
        storedId = ValueProtector.wrap(id);
        storedAmount = ValueProtector.wrap(amount);
        storedState = ValueProtector.wrap(state);
    }

    public ItemStack(WorldItem item) : this(item.getId(), item.getAmount(), item.getState()) { }

    // A default-constructed cell (a fresh array) reads as empty too, so a grid needs no filling to be valid.
    public readonly int getId() => storedState is null ? -1 : ValueProtector.unwrap(storedId);
    public void setId(int id)
    {
        if (storedState is null) this = empty;
        storedId = ValueProtector.wrap(id);
    }

    public readonly int getAmount() => storedState is null ? 0 : ValueProtector.unwrap(storedAmount);
    public void setAmount(int amount)
    {
        if (storedState is null) this = empty;
        storedAmount = ValueProtector.wrap(amount);
    }

    public readonly string getState() => storedState is null ? "" : ValueProtector.unwrap(storedState);
    public void setState(string state)
    {
        if (storedState is null) this = empty;
        storedState = ValueProtector.wrap(state);
    }

    public readonly bool isEmpty => getId() == -1;

    public override readonly string ToString() => FormattableString.Invariant($"{getId()} x{getAmount()} \"{getState()}\"");
}

/// <summary>One item lying on the ground: a record kept by the master in the list of the region it lies in.</summary>
public sealed class WorldItem
{
    private readonly int storedId;
    private readonly int storedAmount;
    private readonly string storedState;

    /// <summary>World position in metres.</summary>
    public readonly Vector3 position;

    public WorldItem(int id, int amount, string state, Vector3 position)
    {
        storedId = ValueProtector.wrap(id);
        storedAmount = ValueProtector.wrap(amount);
        storedState = ValueProtector.wrap(state);
        this.position = position;
    }

    public int getId() => ValueProtector.unwrap(storedId);
    public int getAmount() => ValueProtector.unwrap(storedAmount);
    public string getState() => ValueProtector.unwrap(storedState);

    public override string ToString() => FormattableString.Invariant($"{getId()} x{getAmount()} at {position}");
}
