using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wendmire.Engine;
using Wendmire.Game;
using Wendmire.Game.Morvane.MobileController;

namespace Wendmire.Bench.Game;

/// <summary>
/// What the touch controls add to a frame's CPU work: a headless frame with the shipped layout on a canvas, every
/// group showing (an item held) and two fingers moving on the stick and the look pad, beside the same frame with
/// the canvas switched off. The picture's own cost is measured in the window (bench/frame-stats.sh, with and
/// without --touch).
/// </summary>
[MemoryDiagnoser]
public class TouchControlsBenchmarks
{
    private HeadlessHost? host;
    private string? dataDir;
    private int frame;

    [Params(false, true)]
    public bool Touch { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "wendmire-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDir });
        GameBoot.setup(host.Runtime);
        InputButtons.touchInput = Touch;
        ControlsVisible.flag = true;
        Equipment.model = new GameObject("held");
        TouchControls.build(new GameObject("Canvas"));
        host.StepFrames(90);
    }

    [Benchmark]
    public void FrameWithTwoFingers()
    {
        var input = host!.Runtime.Input;
        float wobble = (frame++ & 15) * 4f;
        input.SetTouch(1, new Vector2(200 + wobble, 450), true);
        input.SetTouch(2, new Vector2(900 + wobble, 300), true);
        ControlsVisible.flag = true;
        host.StepFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        try
        {
            if (dataDir is not null && Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }
}
