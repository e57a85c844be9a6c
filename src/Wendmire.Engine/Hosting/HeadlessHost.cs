using System.Diagnostics;

namespace Wendmire.Engine;

/// <summary>
/// Runs the engine with no window. With a manual clock a test advances it exactly (a frame, N frames, N seconds);
/// with the real clock it runs at the target frame rate (the dedicated host).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null)
    {
        Runtime = new EngineRuntime(options ?? new EngineOptions());
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Frame length the manual clock uses when none is given.</summary>
    public double DefaultFrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary>Runs one frame of <paramref name="seconds"/> (default: one 60th of a second).</summary>
    public void StepFrame(double? seconds = null)
    {
        Runtime.Step(seconds ?? DefaultFrameSeconds);
        Runtime.Input.BeginFrame();
    }

    public void StepFrames(int count, double? seconds = null)
    {
        for (int i = 0; i < count; i++) StepFrame(seconds);
    }

    /// <summary>Advances game time by <paramref name="seconds"/> in frames of the default length.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / DefaultFrameSeconds - 1e-9);
        StepFrames(Math.Max(1, frames));
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepFrame();
        }
        return condition();
    }

    /// <summary>
    /// Runs on the real clock until quit, cancellation or <paramref name="maxFrames"/>, pacing frames to the
    /// target frame rate.
    /// </summary>
    public void RunRealtime(CancellationToken cancel, int? maxFrames = null)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frames = 0;
        while (!cancel.IsCancellationRequested && !Runtime.Platform.QuitRequested && (maxFrames is null || frames < maxFrames))
        {
            double now = clock.Elapsed.TotalSeconds;
            Runtime.Step(now - last);
            Runtime.Input.BeginFrame();
            last = now;
            frames++;
            int fps = Runtime.Platform.TargetFrameRate;
            if (fps > 0)
            {
                double wait = 1.0 / fps - (clock.Elapsed.TotalSeconds - now);
                if (wait > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
        Runtime.Quit();
    }

    public void Dispose() => Runtime.Quit();
}
