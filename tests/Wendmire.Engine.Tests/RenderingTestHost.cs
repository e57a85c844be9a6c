namespace Wendmire.Engine.Tests;

/// <summary>A headless runtime with its data folder under the temp path, for rendering and audio tests.</summary>
public sealed class RenderingTestHost : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "wendmire-render-" + Guid.NewGuid().ToString("N"));

    public RenderingTestHost()
    {
        Host = new HeadlessHost(new EngineOptions { DataDirectory = folder });
        Runtime.Platform.ScreenWidth = 1280;
        Runtime.Platform.ScreenHeight = 720;
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;

    public void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
