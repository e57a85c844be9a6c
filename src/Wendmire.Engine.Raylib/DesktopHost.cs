using System.Diagnostics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Wendmire.Engine.RaylibBackend;

/// <summary>
/// Runs the engine in a desktop window: fills input from the window, steps the runtime, draws every camera and the
/// GUI, plays the audio, and can write the last frame to a PNG.
/// </summary>
public static class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitError = 1;
    public const int ExitNoDisplay = 3;

    public const string NoDisplayMessage =
        "No display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set). " +
        "Run the game on a desktop, under a virtual display (xvfb-run), or with --headless.";

    /// <summary>
    /// Whether a window can be opened here. Checked before any call into the window library, which crashes the
    /// process when it has no display to talk to.
    /// </summary>
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) ||
               !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Opens the window and runs until it is closed, the game quits or the frame limit is reached. Returns
    /// <see cref="ExitOk"/>, <see cref="ExitNoDisplay"/> (with <see cref="NoDisplayMessage"/> on standard error), or
    /// <see cref="ExitError"/> when the window could not open, set-up failed or the screenshot could not be written.
    /// </summary>
    public static int Run(DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitNoDisplay;
        }

        HeapTuning.Apply();
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable OpenGL 3.3 display).");
            return ExitError;
        }
        try
        {
            using var session = new DesktopSession(options);
            return session.Run();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}

/// <summary>One run of the window: the runtime and everything that draws, hears and reads input for it.</summary>
internal sealed class DesktopSession : IDisposable
{
    private const int SweepEveryFrames = 300;

    private readonly DesktopHostOptions options;
    private readonly EngineRuntime runtime;
    private readonly GpuResources gpu = new();
    private readonly FontLibrary fonts = new();
    private readonly SceneRenderer scene;
    private readonly GuiRenderer gui;
    private readonly InputBridge input = new();
    private readonly AudioBridge audio;
    private readonly int frameLimit;
    private readonly double? fixedFrameSeconds;
    private int frames;
    private bool drawnThisFrame;
    private bool captureThisFrame;
    private bool? screenshotWritten;
    private int appliedFrameRate = -1;
    private int statsFrom = -1;
    private readonly int timedFrames;
    private readonly List<double> frameMs = new();
    private double? cpuAtStart, allAtStart;
    private readonly List<int> frameCalls = new();
    private readonly List<long> frameTriangles = new();

    public DesktopSession(DesktopHostOptions options)
    {
        this.options = options;
        bool screenshot = !string.IsNullOrWhiteSpace(options.ScreenshotPath);
        frameLimit = options.MaxFrames is { } n ? Math.Max(screenshot ? 1 : 0, n) : screenshot ? DesktopHostOptions.DefaultScreenshotFrames : -1;
        if (options.FrameStats is { } timed)
        {
            // The timed frames come after the scene has loaded and settled, and are the last ones run.
            statsFrom = Math.Max(frameLimit, Math.Max(0, options.FrameStatsWarmup));
            timedFrames = Math.Max(1, timed);
            frameLimit = -1;
        }
        fixedFrameSeconds = options.FixedFrameSeconds ?? (screenshot ? 1.0 / 60.0 : null);

        runtime = new EngineRuntime(options.EngineOptions);
        scene = new SceneRenderer(gpu);
        gui = new GuiRenderer(gpu, fonts);
        audio = new AudioBridge(options.Audio);
        runtime.Gui.TextMeasurer = fonts;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        var platform = runtime.Platform;
        platform.FullScreen = options.FullScreen;
        platform.ScreenWidth = Raylib.GetScreenWidth();
        platform.ScreenHeight = Raylib.GetScreenHeight();
        int hertz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        if (hertz > 0) platform.RefreshRate = hertz; // a virtual display may report none
        platform.ClipboardGetter = () => Raylib.GetClipboardText_() ?? "";
        platform.ClipboardSetter = text => Raylib.SetClipboardText(text);
        platform.UrlOpener = OpenUrl;
        runtime.FrameRendered += DrawFrame;
        runtime.Scenes.SceneLoaded += _ => SettleAgain();
    }

    /// <summary>
    /// A scene loaded: whatever was timed before it measured another scene (or its loading), so the warm-up starts
    /// over from here. A session that opens its map from the menu is timed on the map.
    /// </summary>
    private void SettleAgain()
    {
        if (timedFrames == 0) return;
        statsFrom = Math.Max(statsFrom, frames + Math.Max(0, options.FrameStatsWarmup));
        frameMs.Clear();
        frameCalls.Clear();
        frameTriangles.Clear();
        cpuAtStart = allAtStart = null;
    }

    public int Run()
    {
        try
        {
            options.Setup?.Invoke(runtime);
            runtime.LoadQueuedScene();
        }
        catch (Exception e)
        {
            Log.Error("Desktop", $"Set-up failed: {e}");
            Console.Error.WriteLine($"Set-up failed: {e.Message}");
            return DesktopHost.ExitError;
        }

        bool failed = false;
        var clock = new Stopwatch();
        while (!failed)
        {
            if (Raylib.WindowShouldClose() || options.Stop.IsCancellationRequested) break;
            if (runtime.Platform.QuitRequested || (frameLimit >= 0 && frames >= frameLimit)) break;
            if (timedFrames > 0 && frameMs.Count >= timedFrames) break;
            clock.Restart();
            runtime.Rendering.Stats.Reset();
            input.Fill(runtime.Input, runtime.Platform.MouseAsTouch);
            ApplyPlatform();
            double dt = fixedFrameSeconds ?? Raylib.GetFrameTime();
            captureThisFrame = options.ScreenshotPath is not null
                && (timedFrames > 0 ? frames >= statsFrom && frameMs.Count + 1 == timedFrames : frames + 1 == frameLimit);
            drawnThisFrame = false;
            try
            {
                runtime.Step(dt);
            }
            catch (Exception e)
            {
                Log.Error("Desktop", $"The frame failed: {e}");
                failed = true;
            }
            if (!drawnThisFrame)
            {
                // Keep the window answering even when a frame did not get as far as drawing.
                Raylib.BeginDrawing();
                Raylib.ClearBackground(RlColor.Black);
                Raylib.EndDrawing();
            }
            audio.Update(runtime);
            input.ApplyCursor(runtime.Input);
            if (frames == statsFrom) (cpuAtStart, allAtStart) = (MainThreadCpu.Milliseconds(), MainThreadCpu.Milliseconds(wholeProcess: true));
            if (timedFrames > 0 && frames >= statsFrom)
            {
                frameMs.Add(clock.Elapsed.TotalMilliseconds);
                frameCalls.Add(runtime.Rendering.Stats.DrawCalls);
                frameTriangles.Add(runtime.Rendering.Stats.Triangles);
            }
            frames++;
            if (frames % SweepEveryFrames == 0)
            {
                gpu.Sweep();
                audio.Sweep();
            }
        }
        runtime.Quit();
        if (timedFrames > 0)
        {
            var summary = FrameTimeSummary.From(frameMs, frameCalls, frameTriangles);
            // The main thread's own CPU time: what the frame costs it, whatever else the machine is running.
            string busy = MainThreadCpu.Milliseconds() is { } end && cpuAtStart is { } start && frameMs.Count > 0
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $", main thread busy {(end - start) / frameMs.Count:0.00} ms per frame")
                : "";
            // Every thread's: with a software rasteriser its own threads shade the pixels, and under a loaded
            // machine this stays steadier than the frame's wall time.
            if (busy.Length > 0 && MainThreadCpu.Milliseconds(wholeProcess: true) is { } allEnd && allAtStart is { } allStart)
                busy += string.Create(System.Globalization.CultureInfo.InvariantCulture, $", all threads busy {(allEnd - allStart) / frameMs.Count:0.00} ms per frame");
            Console.WriteLine($"frame-stats {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} {summary}{busy}");
        }

        if (failed) return DesktopHost.ExitError;
        if (options.ScreenshotPath is not null && screenshotWritten != true)
        {
            Console.Error.WriteLine($"The screenshot was not written to {options.ScreenshotPath}.");
            return DesktopHost.ExitError;
        }
        return runtime.Platform.ExitCode;
    }

    private void ApplyPlatform()
    {
        var p = runtime.Platform;
        if (p.FullScreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        p.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        p.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        // Paced even on the fixed clock, so a screenshot run can be watched and driven like a normal one.
        int fps = timedFrames > 0 ? 0 : Math.Max(0, p.TargetFrameRate);
        if (fps != appliedFrameRate)
        {
            appliedFrameRate = fps;
            Raylib.SetTargetFPS(fps);
        }
    }

    private void DrawFrame()
    {
        drawnThisFrame = true;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        try
        {
            scene.Draw(runtime, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            gui.Draw(runtime.Canvases.DrawList.Commands);
            gui.Draw(runtime.Gui.Commands);
        }
        catch (Exception e)
        {
            Log.Error("Desktop", $"Drawing failed: {e}");
        }
        if (captureThisFrame) screenshotWritten = WriteScreenshot(options.ScreenshotPath!);
        Raylib.EndDrawing();
    }

    /// <summary>Writes what is on screen now to <paramref name="path"/> as a PNG, whatever the path's extension.</summary>
    private static bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The library picks the format by extension, so write a .png beside it and move it into place.
            string temp = full + ".part.png";
            if (!Raylib.ExportImage(image, temp))
            {
                Log.Error("Desktop", $"Could not write the screenshot to {full}.");
                return false;
            }
            File.Move(temp, full, overwrite: true);
            Log.Info("Desktop", $"Screenshot written to {full}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Desktop", $"Could not write the screenshot to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn("Platform", $"Not opening '{url}': only web addresses are opened.");
            return;
        }
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info("Platform", $"Open this address in a browser: {uri.AbsoluteUri}");
        }
    }

    public void Dispose()
    {
        runtime.FrameRendered -= DrawFrame;
        audio.Dispose();
        scene.Dispose();
        fonts.Dispose();
        gpu.Dispose();
    }
}

/// <summary>The CPU time the calling thread has used, where the system tells it (Linux); null elsewhere.</summary>
internal static class MainThreadCpu
{
    /// <summary>The CPU time of the calling thread, or with <paramref name="wholeProcess"/> of every thread of the process.</summary>
    public static double? Milliseconds(bool wholeProcess = false)
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return null;
            string stat = File.ReadAllText(wholeProcess ? "/proc/self/stat" : "/proc/thread-self/stat");
            // Fields after the command name, which is in parentheses and may hold spaces: utime and stime are the 12th and 13th.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
            return ticks * 1000.0 / 100.0; // the kernel counts in hundredths of a second here
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or OverflowException)
        {
            return null;
        }
    }
}
