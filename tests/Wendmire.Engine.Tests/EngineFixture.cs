using Wendmire.Engine;

namespace Wendmire.Engine.Tests;

/// <summary>A headless engine with a manual clock and its own throwaway data folder.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "wendmire-test-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDir });
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
