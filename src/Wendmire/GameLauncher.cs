using Microsoft.Extensions.Logging;
using Wendmire.Engine;
using Wendmire.Engine.RaylibBackend;
using Wendmire.Game;

namespace Wendmire.App;

public sealed record RunOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool FullScreen { get; init; }
    public string? DataDirectory { get; init; }
    public LogLevel LogLevel { get; init; } = LogLevel.Information;
    public string? Scene { get; init; }
    public string? Camera { get; init; }
    public int? FrameStats { get; init; }
    public bool StandInCrowd { get; init; }

    /// <summary>A session to start through the menu scene, without the menu windows.</summary>
    public SessionLaunch? Session { get; init; }
}

/// <summary>Starts the game in a window or headless, with the same scenes either way.</summary>
public static class GameLauncher
{
    public static int Run(RunOptions o)
    {
        using var logging = Log.CreateConsoleFactory(o.LogLevel);
        Log.Factory = logging;
        var engine = new EngineOptions { DataDirectory = o.DataDirectory };

        if (o.Frames is < 0)
        {
            Console.Error.WriteLine("--frames must be zero or more.");
            return 2;
        }
        if (o.FrameStats is < 1)
        {
            Console.Error.WriteLine("--frame-stats wants the number of frames to time, 1 or more.");
            return 2;
        }
        if (o.FrameStats is not null && o.Headless)
        {
            Console.Error.WriteLine("--frame-stats times the window's frames; drop --headless.");
            return 2;
        }
        CameraPose? pose = null;
        if (o.Camera is not null)
        {
            pose = CameraPose.TryParse(o.Camera);
            if (pose is null)
            {
                Console.Error.WriteLine("--camera wants x,y,z[,yaw[,pitch]] with invariant numbers, for example 120,40,-80,45,15.");
                return 2;
            }
        }
        var session = o.Session?.Request is not null ? o.Session : null;
        if (session is not null && o.Scene is not null)
        {
            Console.Error.WriteLine("--scene cannot go with --singleplayer, --host or --join: the session loads its own map.");
            return 2;
        }
        // A dedicated host has no avatar and no window: its console is the terminal.
        bool headless = o.Headless || session?.Dedicated == true;
        Action<EngineRuntime> Setup = rt =>
        {
            if (o.Session is { } s) ConfigureNetwork(s);
            if (session is not null) StartSession(rt, session, headless);
            else SetupScenes(rt, o.Scene, pose, o.Session?.Account);
            if (o.StandInCrowd) StandInCrowd.PlaceOnLoad(rt);
        };

        if (headless)
        {
            if (o.ScreenshotPath is not null)
            {
                Console.Error.WriteLine("--screenshot needs the window; drop --headless.");
                return 2;
            }
            var host = new HeadlessHost(engine);
            Setup(host.Runtime);
            using var cancel = new CancellationTokenSource();
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                cancel.Cancel();
            };
            host.RunRealtime(cancel.Token, o.Frames);
            return 0;
        }

        if (!DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("No display found (DISPLAY and WAYLAND_DISPLAY are empty). " +
                                    "Run with --headless, or start a display first (for example: xvfb-run -a wendmire).");
            return 3;
        }

        return DesktopHost.Run(new DesktopHostOptions
        {
            Title = "Wendmire",
            Width = o.Width,
            Height = o.Height,
            FullScreen = o.FullScreen,
            MaxFrames = o.Frames ?? (o.ScreenshotPath is not null ? 30 : null),
            ScreenshotPath = o.ScreenshotPath,
            FrameStats = o.FrameStats,
            EngineOptions = engine,
            Setup = Setup,
        });
    }

    private static void ConfigureNetwork(SessionLaunch s)
    {
        if (s.ServiceHost is { } host) ServiceRegions.useService(host, s.ServicePort);
        Game.Morvane.DataSceneTransfer.touchControls = s.Touch;
    }

    /// <summary>
    /// Opens the menu scene, signed in or as the guest, with the session waiting to start; an app that
    /// runs without a window ends when the session does.
    /// </summary>
    private static void StartSession(EngineRuntime rt, SessionLaunch s, bool headless)
    {
        StartScene.Register(rt);
        GameBoot.setup(rt);
        StandInScenes.RegisterMissing(rt.Scenes);
        if (!headless) _ = new GameObject("spectator").AddComponent<SpectatorCamera>();
        QuickStart.pending = s.Request;
        QuickStart.quitWhenOver = headless;
        EnterMenu(s.Account);
    }

    /// <summary>
    /// Into the menu signed in to the account the command line names, as the login window does after a login;
    /// without one, as the device's guest.
    /// </summary>
    private static void EnterMenu(string? account)
    {
        if (account is null) Launcher.OfflineGame();
        else LoginData.signIn(account, "", account);
    }

    private static void SetupScenes(EngineRuntime rt, string? scene, CameraPose? pose, string? account)
    {
        StartScene.Register(rt);
        GameBoot.setup(rt);
        StandInScenes.RegisterBare(rt.Scenes);
        if (scene is null)
        {
            // No login window yet: the game opens on the menu, as the guest unless an account was named.
            StandInScenes.RegisterMissing(rt.Scenes);
            EnterMenu(account);
            return;
        }
        string first = scene;
        if (!rt.Scenes.IsRegistered(first))
        {
            Log.Error("App", $"There is no scene '{first}'. Known scenes: {string.Join(", ", rt.Scenes.RegisteredNames.Order())}.");
            Application.Quit();
            return;
        }
        rt.Scenes.SceneLoaded += loaded =>
        {
            if (pose is not null) pose.Value.Apply(loaded);
            else if (Camera.Main is null) CameraPose.OverlookSpawn(loaded)?.Apply(loaded);
            // A map looked at without a session takes the graphics settings as a session's camera does.
            GraphicsMenu.load();
            GraphicsOptions.applyCullDistances();
        };
        rt.Scenes.LoadScene(first);
    }
}
