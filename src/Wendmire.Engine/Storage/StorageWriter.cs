namespace Wendmire.Engine;

/// <summary>
/// Writes the runtime's stores (the preferences and the saves) without making the frame wait. At the end of a
/// frame with changes, at most once every <see cref="Interval"/> seconds of real time, it takes a snapshot of each
/// changed store on the main thread (a copy of references) and hands the writing to one background worker, which
/// writes the snapshots in the order they were taken. A kill at any moment loses at most the changes of the last
/// interval, and never a whole file: every write is atomic.
/// </summary>
public sealed class StorageWriter
{
    private readonly Func<IEnumerable<PreferenceStore>> stores;
    private readonly object gate = new();
    private Task tail = Task.CompletedTask;
    private double lastFlush = double.NegativeInfinity;

    internal StorageWriter(Func<IEnumerable<PreferenceStore>> stores, double interval)
    {
        this.stores = stores;
        Interval = interval;
    }

    /// <summary>Least real time between two background flushes.</summary>
    public double Interval { get; set; }

    /// <summary>Snapshots taken whose writes have not finished.</summary>
    public int PendingWrites { get; private set; }

    /// <summary>The end-of-frame step: starts a background flush when something changed and the interval has passed.</summary>
    internal void EndOfFrame(double realtime)
    {
        if (realtime - lastFlush < Interval) return;
        // Nothing marked since the last look: no store to go over (each look took the stores' locks and a list).
        int changes = Volatile.Read(ref PreferenceStore.Changes);
        if (changes == looked) return;
        if (QueueChanged()) lastFlush = realtime;
        looked = changes;
    }

    private int looked = -1;

    /// <summary>
    /// Writes every change now and returns when it is on disk, with whatever was already under way: the leave and
    /// quit paths call this, so nothing the session did is left to a later flush.
    /// </summary>
    public void FlushNow()
    {
        QueueChanged();
        WaitForWrites();
    }

    /// <summary>Waits until every write handed to the worker has finished.</summary>
    public void WaitForWrites()
    {
        Task t;
        lock (gate) t = tail;
        t.Wait();
    }

    private bool QueueChanged()
    {
        bool any = false;
        foreach (var store in stores())
        {
            if (store.TakeSnapshot() is not { } snapshot) continue;
            any = true;
            lock (gate)
            {
                PendingWrites++;
                tail = tail.ContinueWith(_ => Write(store, snapshot), CancellationToken.None,
                    TaskContinuationOptions.None, TaskScheduler.Default);
            }
        }
        return any;
    }

    private void Write(PreferenceStore store, PreferenceStore.Snapshot snapshot)
    {
        try
        {
            store.Write(snapshot);
        }
        catch (Exception e)
        {
            // The worker must outlive any one failure; the store is marked dirty again by its own write.
            Log.Error("Storage", $"writing {store.FilePath} failed: {e.Message}");
        }
        finally
        {
            lock (gate) PendingWrites--;
        }
    }
}
