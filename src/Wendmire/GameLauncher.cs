using Microsoft.Extensions.Logging;
using Wendmire.Engine;
using Wendmire.Engine.RaylibBackend;
using Wendmire.Game;

namespace Wendmire.App;

public sealed record RunOptions
{
    public bool Headless { get; init; }

    /// <summary>A dedicated host draws its console in a window instead of reading the terminal.</summary>
    public bool ConsoleWindow { get; init; }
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
    public bool StandInLamps { get; init; }

    /// <summary>An item id to start with in hand; none for empty hands.</summary>
    public int? Hold { get; init; }
    public float? DayAt { get; init; }
    public float? DaySpeed { get; init; }
    public int? Fell { get; init; }

    /// <summary>Voice capture: "microphone", "speech" or a WAV file's path; none keeps the microphone.</summary>
    public string? VoiceCapture { get; init; }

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

        if (Refusal(o, engine) is { } refused)
        {
            Console.Error.WriteLine(refused);
            return Program.ExitRefused;
        }
        CameraPose? pose = o.Camera is null ? null : CameraPose.TryParse(o.Camera);
        if (!SignIn(o, engine, out var account)) return 1;
        var session = o.Session?.Request is not null ? o.Session : null;
        // A dedicated host has no avatar and, unless asked for one, no window: its console is the terminal.
        bool headless = o.Headless || (session?.Dedicated == true && !o.ConsoleWindow);
        Action<EngineRuntime> Setup = rt =>
        {
            Boot(rt, o, engine);
            if (session is not null) StartSession(session, headless, account);
            else SetupScenes(rt, o.Scene, pose, account, headless);
            if (o.StandInCrowd) StandInCrowd.PlaceOnLoad(rt);
            if (o.StandInLamps) StandInLamps.PlaceOnLoad(rt);
            if (o.Hold is int held) HeldOnStart.HoldOnLoad(rt, held);
            DayOptions.apply(o.DayAt, o.DaySpeed, session is null);
            if (o.Fell is { } fell) FellNearby.OnLoad(rt, fell);
        };

        // Ctrl+C, a termination signal and closing the window all end the game as its own Quit does: the
        // application-quit callbacks leave the room (the master saves first), then the process exits 0.
        using var signals = new ShutdownSignals();
        if (headless)
        {
            var host = new HeadlessHost(engine);
            Setup(host.Runtime);
            if (session?.Dedicated == true) ReadConsoleCommands();
            host.RunRealtime(signals.Token, o.Frames);
            return host.Runtime.Platform.ExitCode;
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
            Stop = signals.Token,
        });
    }

    /// <summary>The game's boot (which starts every static afresh), then what the command line sets on top.</summary>
    private static void Boot(EngineRuntime rt, RunOptions o, EngineOptions engine)
    {
        StartScene.Register(rt);
        GameBoot.setup(rt);
        if (o.Session is { } s) ConfigureNetwork(s);
        if (o.VoiceCapture is { } capture) Engine.VoiceCapture.Source = capture;
        WebLauncher.Configure(o.Session?.Account?.WebAddress, engine.ResolveUserDataDirectory());
    }

    /// <summary>
    /// Why these options cannot run, checked before anything starts (so nothing half-starts and then fails), or
    /// none.
    /// </summary>
    public static string? Refusal(RunOptions o, EngineOptions engine)
    {
        if (o.Camera is not null && CameraPose.TryParse(o.Camera) is null)
            return "--camera wants x,y,z[,yaw[,pitch]] with invariant numbers, for example 120,40,-80,45,15.";
        bool session = o.Session?.Request is not null;
        if (session && o.Scene is not null)
            return "--scene cannot go with --singleplayer, --host or --join: the session loads its own map.";
        if (o.Scene is not null && !KnownScenes.Contains(o.Scene))
            return $"There is no scene \"{o.Scene}\". Known scenes: {string.Join(", ", KnownScenes)}.";
        if ((o.Headless || (o.Session?.Dedicated == true && !o.ConsoleWindow)) && o.ScreenshotPath is not null)
            return "--screenshot needs the window; drop --headless.";
        if (o.FrameStats is not null && o.Headless)
            return "--frame-stats times the window's frames; drop --headless.";
        if (o.Hold is int held && !Wendmire.Game.Data.ItemCatalogue.isItem(held))
            return $"--hold wants an item id; there is no item {held}.";
        if (o.VoiceCapture is { } capture && Engine.VoiceCapture.Refusal(capture) is { } noCapture)
            return $"--voice-capture: {noCapture}.";
        if (o.DataDirectory is { } given && given.Trim().Length == 0)
            return "--data-dir needs a folder; leave it out to use the default one.";
        if (DataFolder.Refusal(engine.ResolveDataDirectory(), o.DataDirectory is not null ? "--data-dir" : "The data folder") is { } folder)
            return folder;
        // Without a window the login window cannot be used: alone, the option would run a menu nobody sees, for ever.
        if (o.Headless && !session && o.Scene is null && o.Frames is null)
            return "--headless needs something to run: --singleplayer MAP, --host MAP or --join ROOM (or --scene NAME, --frames N).";
        return null;
    }

    /// <summary>The scenes <c>--scene</c> opens: the engine's start scene, the menu, every map, the widget gallery and the bare scene.</summary>
    public static IReadOnlyList<string> KnownScenes { get; } =
        [StartScene.Name, Game.Content.MenuNames.SCENE, .. Game.Content.ContentScenes.maps.Select(m => m.name), Game.WidgetGallery.SCENE, BareScene.NAME];

    /// <summary>
    /// The dedicated host's terminal: each typed line goes to the host console, which runs it on the main thread.
    /// A closed input (a host started without a terminal) simply ends the reading.
    /// </summary>
    private static void ReadConsoleCommands()
    {
        Log.Info(NetworkManager.CONSOLE, HUDDedicated.HELP);
        var reader = new Thread(() =>
        {
            try
            {
                while (Console.In.ReadLine() is { } line) HUDDedicated.commands.Enqueue(line);
            }
            catch (IOException)
            {
                // no terminal to read from
            }
        }) { IsBackground = true, Name = "console input" };
        reader.Start();
    }

    /// <summary>
    /// Points the game at its web server and, with <c>--email</c>, logs in before any window opens: a refused
    /// login ends the start with the server's words.
    /// </summary>
    private static bool SignIn(RunOptions o, EngineOptions engine, out string[]? account)
    {
        account = null;
        WebLauncher.Configure(o.Session?.Account?.WebAddress, engine.ResolveUserDataDirectory());
        if (o.Session?.Account is not { Email: { } email, Password: { } password }) return true;
        if (AccountLogin.login(email, password, out var reply) is { } refused)
        {
            Console.Error.WriteLine($"Could not sign in as {email}: {refused}");
            return false;
        }
        account = reply;
        return true;
    }

    private static void ConfigureNetwork(SessionLaunch s)
    {
        if (s.ServiceHost is { } host) ServiceRegions.useService(host, s.ServicePort);
        Game.Morvane.DataSceneTransfer.touchControls = s.Touch;
        // A map opened straight from the command line has no menu to take the flag from.
        InputButtons.touchInput = s.Touch;
    }

    /// <summary>
    /// Opens the menu scene, signed in or as the guest, with the session waiting to start; an app that
    /// runs without a window ends when the session does.
    /// </summary>
    private static void StartSession(SessionLaunch s, bool headless, string[]? account)
    {
        if (!headless) _ = new GameObject("spectator").AddComponent<SpectatorCamera>();
        QuickStart.pending = s.Request;
        QuickStart.quitWhenOver = headless;
        if (account is null) Launcher.OfflineGame();
        else AccountLogin.signIn(account);
    }

    private static void SetupScenes(EngineRuntime rt, string? scene, CameraPose? pose, string[]? account, bool headless)
    {
        // Before the menus exist, flying the camera is the way to look at a map, or at the menu's backdrop.
        if (!headless) _ = new GameObject("spectator").AddComponent<SpectatorCamera>();
        BareScene.Register(rt.Scenes);
        if (scene is null)
        {
            // Signed in from the command line: straight to the menu; otherwise the login window asks.
            if (account is not null) AccountLogin.signIn(account);
            else rt.Scenes.LoadScene(SC_LoginSystem.SCENE);
            return;
        }
        string first = scene;
        if (!rt.Scenes.IsRegistered(first))
        {
            Log.Error("App", $"There is no scene '{first}'. Known scenes: {string.Join(", ", rt.Scenes.RegisteredNames.Order())}.");
            Application.Quit(Program.ExitRefused);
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
