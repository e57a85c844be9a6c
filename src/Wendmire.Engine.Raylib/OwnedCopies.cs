namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// Backend copies of engine objects (GPU meshes, textures, sounds), each hung on its object's backend handle and
/// tracked here by a weak reference, so the copy is released once the engine object has been collected.
/// </summary>
internal sealed class OwnedCopies<TCopy> where TCopy : class, new()
{
    private readonly List<(WeakReference Owner, TCopy Copy)> copies = new();
    private readonly Action<TCopy> release;

    public OwnedCopies(Action<TCopy> release) => this.release = release;

    /// <summary>The copy already hung on <paramref name="handle"/>, or a new one handed to <paramref name="store"/>.</summary>
    public TCopy For(object owner, object? handle, Action<TCopy> store)
    {
        if (handle is TCopy existing) return existing;
        var copy = new TCopy();
        store(copy);
        copies.Add((new WeakReference(owner), copy));
        return copy;
    }

    /// <summary>Releases the copies whose engine object is gone.</summary>
    public void Sweep()
    {
        for (int i = copies.Count - 1; i >= 0; i--)
        {
            if (copies[i].Owner.IsAlive) continue;
            release(copies[i].Copy);
            copies[i] = copies[^1];
            copies.RemoveAt(copies.Count - 1);
        }
    }

    public void ReleaseAll()
    {
        foreach (var (_, copy) in copies) release(copy);
        copies.Clear();
    }
}
