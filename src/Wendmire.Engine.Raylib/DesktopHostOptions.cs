namespace Wendmire.Engine.RaylibBackend;

/// <summary>How <see cref="DesktopHost.Run"/> opens its window and what it runs in it.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Wendmire";

    /// <summary>Lets the player resize the window.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>
    /// Asks for 4x multisampling of the window where the driver has it. Off by default: a software rasteriser pays
    /// for it on every pixel of every frame, and the cameras' own anti-aliasing effect smooths edges when the
    /// settings ask for it.
    /// </summary>
    public bool Antialiasing { get; init; }

    /// <summary>Opens the audio device; off, the game runs silent.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Opens the window full screen (the game can change it later through the screen settings).</summary>
    public bool FullScreen { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>
    /// Write the last frame as a PNG to this exact path and exit. Runs <see cref="MaxFrames"/> frames, or
    /// <see cref="DefaultScreenshotFrames"/> when no limit is given, on a fixed clock so the picture is repeatable.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    public const int DefaultScreenshotFrames = 30;

    /// <summary>Advance the engine by this many seconds each frame instead of the real frame time (screenshots, demos).</summary>
    public double? FixedFrameSeconds { get; init; }

    /// <summary>
    /// Time this many frames, drawn as fast as the machine can once the last scene loaded has had
    /// <see cref="FrameStatsWarmup"/> frames to settle, and print their median and 95th percentile with the draw
    /// calls and triangles per frame.
    /// </summary>
    public int? FrameStats { get; init; }

    public int FrameStatsWarmup { get; init; } = 120;

    public EngineOptions EngineOptions { get; init; } = new();

    /// <summary>
    /// Ends the run as closing the window does (application-quit callbacks first) once cancelled; the app cancels
    /// it on Ctrl+C or a termination signal.
    /// </summary>
    public CancellationToken Stop { get; init; }

    /// <summary>Registers scenes and loads the first one; runs once the window and the runtime exist.</summary>
    public Action<EngineRuntime>? Setup { get; init; }
}
