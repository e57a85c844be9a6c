using Wendmire.Engine;

namespace Wendmire.Bench.Engine;

/// <summary>A headless engine on a throwaway data folder, removed again when the benchmark is done.</summary>
internal sealed class BenchHost : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "wendmire-bench-" + Guid.NewGuid().ToString("N"));

    public BenchHost() => Host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir });

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
