namespace Wendmire.Engine;

/// <summary>
/// The live components of one kind, kept by a runtime service so a backend reads a flat list instead of walking
/// the scene graph. Adding and removing are constant time; the order is not the creation order.
/// </summary>
public sealed class ComponentIndex<T> where T : Component
{
    private readonly List<T> items = new();
    private readonly Dictionary<T, int> slots = new(ReferenceEqualityComparer.Instance);

    public int Count => items.Count;

    /// <summary>Bumped on every add and remove, so a copy of the list (in the same order) knows when it is out of date.</summary>
    internal int Version { get; private set; }
    public IReadOnlyList<T> Items => items;
    public T this[int index] => items[index];

    internal bool Add(T item)
    {
        if (slots.ContainsKey(item)) return false;
        slots[item] = items.Count;
        items.Add(item);
        Version++;
        return true;
    }

    internal bool Remove(T item)
    {
        if (!slots.Remove(item, out int slot)) return false;
        int last = items.Count - 1;
        if (slot != last)
        {
            var moved = items[last];
            items[slot] = moved;
            slots[moved] = slot;
        }
        items.RemoveAt(last);
        Version++;
        return true;
    }

    public bool Contains(T item) => slots.ContainsKey(item);

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
}
