using System.Diagnostics;

namespace Wendmire.Web;

/// <summary>Why a hash was not run: the source has too many waiting, or none could start in time.</summary>
public sealed class HashRefusedException(bool tooManyFromSource, TimeSpan retryAfter)
    : Exception(tooManyFromSource ? "too many hashes waiting from one source" : "no hashing place came free in time")
{
    public bool TooManyFromSource { get; } = tooManyFromSource;
    public TimeSpan RetryAfter { get; } = retryAfter;
}

/// <summary>
/// Runs password hashes on a few threads of their own, taking the sources in turn, so one address's many guesses
/// never stand in front of another's single login. Each source may have only a few waiting or running; a hash that
/// cannot start within <see cref="StartWithin"/> is given up with a guess of when to try again.
/// </summary>
internal sealed class HashQueue : IDisposable
{
    private sealed class Job(string source, Action work)
    {
        public readonly string Source = source;
        public readonly Action Work = work;
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public ITimer? Timer;
        public CancellationTokenRegistration Cancel;
        public bool Taken;
    }

    private readonly object gate = new();
    private readonly Dictionary<string, Queue<Job>> waiting = new();
    private readonly Dictionary<string, int> held = new();
    private readonly LinkedList<string> turns = new();
    private readonly SemaphoreSlim ready = new(0);
    private readonly CancellationTokenSource stop = new();
    private readonly Thread[] threads;
    private readonly int perSource;
    private readonly TimeProvider time;
    private int queued, running;
    private double averageSeconds = 0.25;

    public HashQueue(int workers, int perSource, TimeSpan startWithin, TimeProvider time)
    {
        this.perSource = Math.Max(1, perSource);
        this.time = time;
        StartWithin = startWithin;
        threads = new Thread[Math.Max(1, workers)];
        for (int i = 0; i < threads.Length; i++)
        {
            threads[i] = new Thread(Work) { IsBackground = true, Name = "Password hashes " + i };
            threads[i].Start();
        }
    }

    public TimeSpan StartWithin { get; }
    public int Workers => threads.Length;

    /// <summary>Hashes running right now.</summary>
    public int Running => Volatile.Read(ref running);

    /// <summary>Hashes waiting for a place.</summary>
    public int Queued
    {
        get { lock (gate) return queued; }
    }

    public async Task<T> RunAsync<T>(string source, Func<T> work, CancellationToken cancel)
    {
        T result = default!;
        await Enqueue(source, () => { result = work(); }, cancel);
        return result;
    }

    private Task Enqueue(string source, Action work, CancellationToken cancel)
    {
        var job = new Job(source, work);
        lock (gate)
        {
            int mine = held.GetValueOrDefault(source);
            if (mine >= perSource) throw new HashRefusedException(true, RetryAfterLocked());
            held[source] = mine + 1;
            if (!waiting.TryGetValue(source, out var line))
            {
                waiting[source] = line = new Queue<Job>();
                turns.AddLast(source);
            }
            line.Enqueue(job);
            queued++;
        }
        job.Timer = time.CreateTimer(_ => GiveUp(job, null), null, StartWithin, Timeout.InfiniteTimeSpan);
        if (cancel.CanBeCanceled) job.Cancel = cancel.Register(() => GiveUp(job, cancel));
        ready.Release();
        return job.Done.Task;
    }

    /// <summary>A job still waiting when its time runs out (or its caller leaves) is taken out of the line.</summary>
    private void GiveUp(Job job, CancellationToken? cancelled)
    {
        TimeSpan retry;
        lock (gate)
        {
            if (job.Taken) return;
            job.Taken = true;
            var line = waiting[job.Source];
            var rest = line.Where(j => j != job).ToList();
            line.Clear();
            foreach (var j in rest) line.Enqueue(j);
            if (line.Count == 0)
            {
                waiting.Remove(job.Source);
                turns.Remove(job.Source);
            }
            queued--;
            Release(job.Source);
            retry = RetryAfterLocked();
        }
        job.Timer?.Dispose();
        job.Cancel.Unregister(); // not Dispose: this may be the registration's own callback
        if (cancelled is { } token) job.Done.TrySetCanceled(token);
        else job.Done.TrySetException(new HashRefusedException(false, retry));
    }

    private void Release(string source)
    {
        int left = held[source] - 1;
        if (left == 0) held.Remove(source);
        else held[source] = left;
    }

    /// <summary>About when the line now waiting will have run, at the recent pace of one hash.</summary>
    private TimeSpan RetryAfterLocked() =>
        TimeSpan.FromSeconds(Math.Clamp(Math.Ceiling((queued / (double)threads.Length + 1) * averageSeconds), 1, 60));

    private Job? Next()
    {
        lock (gate)
        {
            while (turns.First is { } first)
            {
                string source = first.Value;
                var line = waiting[source];
                var job = line.Dequeue();
                turns.RemoveFirst();
                if (line.Count == 0) waiting.Remove(source);
                else turns.AddLast(source);
                if (job.Taken) continue;
                job.Taken = true;
                queued--;
                return job;
            }
            return null;
        }
    }

    private void Work()
    {
        while (true)
        {
            try
            {
                ready.Wait(stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (Next() is not { } job) continue;
            job.Timer?.Dispose();
            job.Cancel.Unregister();
            Interlocked.Increment(ref running);
            long started = Stopwatch.GetTimestamp();
            try
            {
                job.Work();
                job.Done.TrySetResult();
            }
            catch (Exception e)
            {
                job.Done.TrySetException(e);
            }
            finally
            {
                Interlocked.Decrement(ref running);
                lock (gate)
                {
                    Release(job.Source);
                    averageSeconds = averageSeconds * 0.9 + Stopwatch.GetElapsedTime(started).TotalSeconds * 0.1;
                }
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        lock (gate)
        {
            foreach (var job in waiting.Values.SelectMany(l => l).Where(j => !j.Taken))
                job.Done.TrySetCanceled();
            waiting.Clear();
            turns.Clear();
        }
    }
}
