using System.Runtime.CompilerServices;

// The test classes run side by side: every peer is a whole game in its own load context, every test starts its own
// service on a port of its own, and nothing of one test reaches another. A class's tests still run one after another.
// The runner's own threads carry the tests (a limit of -1 would put them on the pool and starve it).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]

namespace Wendmire.Session.Tests;

internal static class ThreadPoolWarmth
{
    /// <summary>
    /// Each test blocks its thread while it steps its peers, and the transports, the service and the save writers
    /// work on the pool: with pool threads ready at once, none of them waits for the pool to grow.
    /// </summary>
    [ModuleInitializer]
    internal static void Warm()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
