using BenchmarkDotNet.Attributes;
using Wendmire.Bench.Engine;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Content;

namespace Wendmire.Bench.Game;

/// <summary>
/// What the widget kit costs: a whole headless frame with the widgets scene's tree (every control kind and every
/// icon) laid out and drawn, against the same frame with nothing on screen; and drawing one generated icon,
/// which every icon pays once, on its first load.
/// </summary>
[MemoryDiagnoser]
public class WidgetBenchmarks
{
    private BenchHost? host;

    [GlobalSetup(Targets = [nameof(EmptyFrame), nameof(DrawOneIcon)])]
    public void SetupEmpty()
    {
        host = new BenchHost();
        GameBoot.setup(host.Host.Runtime);
        host.Host.StepFrame();
    }

    [GlobalSetup(Target = nameof(FrameWithEveryWidgetAndIcon))]
    public void SetupGallery()
    {
        host = new BenchHost();
        GameBoot.setup(host.Host.Runtime);
        host.Host.Runtime.Scenes.LoadScene(WidgetGallery.SCENE);
        host.Host.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => host!.Host.StepFrame();

    [Benchmark]
    public void FrameWithEveryWidgetAndIcon() => host!.Host.StepFrame();

    [Benchmark]
    public Texture2D DrawOneIcon() => SleekIcons.drawIcon("settings");
}
