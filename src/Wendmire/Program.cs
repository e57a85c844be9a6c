/*
 * Turns the process's arguments into a game run or a networking service and gives back the exit
 * code. Main builds the command tree, parses once and refuses a bad line before an action starts;
 * otherwise the chosen command's action runs. The root action gathers its options, has
 * SessionOptionSet judge the session ones, and hands the result to GameLauncher. The serve action
 * calls ServiceLauncher with a callback that starts the web service beside it. An Option object is
 * both declaration and lookup key, so the actions capture the ones added to their command.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.App;

public static class Program
{
    /// <summary>The exit code of a command line that is refused before anything starts.</summary>
    public const int ExitRefused = 2;

    /// <summary>
    /// Gives 2 for a line that does not parse, otherwise what the chosen action returns. For
    /// example --width 10 stops here with "--width must be a number from 64 to 16384."
    /// </summary>
    public static int Main(string[] args)
    {
        var parse = BuildCommandLine().Parse(args);
        // Our own lines for a bad command line: the parser's talk of .NET types and its whole help page bury the
        // one thing the user needs to fix.
        if (parse.Errors.Count > 0)
        {
            foreach (var error in parse.Errors) Console.Error.WriteLine(error.Message);
            Console.Error.WriteLine("Run with --help to see every option.");
            return ExitRefused;
        }
        // Signals are ours: Ctrl+C and a termination run the game's own leave path, not the parser's cut-off.
        return parse.Invoke(new InvocationConfiguration { ProcessTerminationTimeout = null });
    }

    /// <summary>
    /// Builds a new tree on each call. A new game option needs its declaration here, a place in the
    /// root's list so the parser knows it, and a line in the RunOptions below so that its value
    /// reaches the launcher.
    /// </summary>
    public static RootCommand BuildCommandLine()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (the dedicated host and tests)." };
        var consoleWindow = new Option<bool>("--console-window") { Description = "With --dedicated: draw the host console in a window instead of using the terminal." };
        // Without a fallback, null means the option was not given, which stays apart from a given
        // 0, a value the range allows.
        var frames = Number("--frames", 0, int.MaxValue, "Stop after this many frames.");
        var screenshot = new Option<string?>("--screenshot") { HelpName = "PATH", Description = "Render, write the last frame to this PNG path and exit." };
        // This fallback is what GetValue gives when the option is absent; the ?? 1280 in the
        // action repeats it for the nullable type, so change the two together.
        var width = Number("--width", 64, 16384, "Window width in pixels.", 1280);
        var height = Number("--height", 64, 16384, "Window height in pixels.", 720);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen." };
        var dataDir = new Option<string?>("--data-dir") { HelpName = "DIR", Description = $"User data folder (default: ${EngineOptions.DataDirVariable} or the XDG data folder)." };
        var scene = new Option<string?>("--scene") { HelpName = "SCENE", Description = "Open this scene instead of the login window (a map such as pei, menu, start, widgets or bare)." };
        var camera = new Option<string?>("--camera") { HelpName = "POSE", Description = "Camera pose for the first view: x,y,z[,yaw[,pitch]] in metres and degrees." };
        // The serve command lists this same object, so both commands take the same level names and
        // the same default.
        var logLevel = new Option<LogLevel>("--log-level")
        {
            Description = "Least important log lines to show: Trace, Debug, Information, Warning, Error, Critical or None.",
            HelpName = "LEVEL",
            DefaultValueFactory = _ => LogLevel.Information,
            CustomParser = ParseLogLevel,
        };
        var frameStats = Number("--frame-stats", 1, int.MaxValue,
            "Time this many frames, drawn uncapped after the scene settles, print the median and 95th percentile frame time with the draw calls and triangles, and exit.");
        var crowd = new Option<bool>("--stand-in-crowd") { Description = "Place 16 avatars, 100 creatures and 2,000 items of stand-in boxes and 5 parked vehicles around the first view (for measuring)." };
        var lamps = new Option<bool>("--stand-in-lamps") { Description = "Place 20 running generators with 80 lit worklights, a burning campfire, ripe crops and a live electric trap around the first view (for looking and measuring)." };
        var hold = new Option<int?>("--hold") { HelpName = "ID", Description = "In a game this player hosts, start with this item in hand (for measuring and looking at it)." };
        var dayAt = new Option<float?>("--day")
        {
            HelpName = "FRACTION",
            Description = "With --scene: start the day clock at this fraction of the day (0 sunrise, 0.3 noon, 0.6 sunset, 0.8 midnight).",
        };
        var daySpeed = new Option<float?>("--day-speed") { HelpName = "N", Description = "Run the day clock N times as fast, to watch a day pass (this game only)." };
        var voiceCapture = new Option<string?>("--voice-capture")
        {
            HelpName = "SOURCE",
            Description = "Where voice chat captures from: microphone (the default), speech (a made-up talker) or the path of a WAV file.",
        };
        var fell = Number("--fell", 1, 100, "On the master: fell the N trees and rocks nearest the avatar once it stands on the map (to look at stumps).");
        var session = new SessionOptionSet();

        var root = new RootCommand("Wendmire: a multiplayer survival sandbox.")
        {
            headless, consoleWindow, frames, screenshot, width, height, fullscreen, dataDir, scene, camera, frameStats, crowd, lamps, hold, logLevel, dayAt, daySpeed, voiceCapture, fell,
        };
        session.AddTo(root);
        root.SetAction(parse =>
        {
            var run = new RunOptions
            {
                Headless = parse.GetValue(headless),
                ConsoleWindow = parse.GetValue(consoleWindow),
                Frames = parse.GetValue(frames),
                ScreenshotPath = parse.GetValue(screenshot),
                Width = parse.GetValue(width) ?? 1280,
                Height = parse.GetValue(height) ?? 720,
                FullScreen = parse.GetValue(fullscreen),
                DataDirectory = parse.GetValue(dataDir),
                LogLevel = parse.GetValue(logLevel),
                Scene = parse.GetValue(scene),
                Camera = parse.GetValue(camera),
                FrameStats = parse.GetValue(frameStats),
                StandInCrowd = parse.GetValue(crowd),
                StandInLamps = parse.GetValue(lamps),
                Hold = parse.GetValue(hold),
                DayAt = parse.GetValue(dayAt),
                DaySpeed = parse.GetValue(daySpeed),
                VoiceCapture = parse.GetValue(voiceCapture),
                Fell = parse.GetValue(fell),
            };
            // The parsers above judge one option at a time, so clashes between session options
            // surface only here. They end with one line and the same exit code as a parse error.
            if (!session.TryRead(parse, out var launch, out string error))
            {
                Console.Error.WriteLine(error);
                return ExitRefused;
            }
            return GameLauncher.Run(run with { Session = launch });
        });

        var servePort = Number("--port", 1, 65535, "UDP port to listen on.", ServiceOptions.DefaultPort);
        var serveBind = new Option<string>("--bind") { HelpName = "ADDRESS", Description = "Address to listen on (an IPv4 address, or :: for all).", DefaultValueFactory = _ => "0.0.0.0" };
        var serveRegion = new Option<string?>("--region") { HelpName = "CODE", Description = "Region code this service answers for." };
        // The text goes on whole: ServiceLauncher splits it at commas, trims the parts and drops
        // empty ones, so "a, b" serves a and b, while a lone * lifts the limit.
        var serveApps = new Option<string>("--app-id")
        {
            HelpName = "IDS",
            Description = "Application ids served, comma-separated; * serves any.",
            DefaultValueFactory = _ => ServiceOptions.DefaultAppId,
        };
        var webPort = Number("--web-port", 0, 65535, "TCP port of the web service (accounts, clans, version); 0 runs none.", Game.WebSettings.LOCAL_PORT);
        var webBind = new Option<string>("--web-bind")
        {
            HelpName = "ADDRESS",
            Description = "Address the web service listens on (loopback unless another is named; give it a certificate to serve other machines).",
            DefaultValueFactory = _ => "127.0.0.1",
        };
        var webCert = new Option<string?>("--web-cert") { HelpName = "FILE", Description = "PEM certificate (chain) of the web service: with --web-key it answers HTTPS." };
        var webKey = new Option<string?>("--web-key") { HelpName = "FILE", Description = "PEM private key of --web-cert." };
        var webElsewhere = new Option<string?>("--web")
        {
            HelpName = "ADDRESS",
            Description = "With --web-port 0: the web service elsewhere (http(s)://host:port/) whose logins this service checks. With neither, it vouches for nobody.",
        };
        var serve = new Command("serve", "Run the networking service (lobby and rooms) and the web service in this terminal until Ctrl+C.")
        {
            servePort, serveBind, serveRegion, serveApps, logLevel, webPort, webBind, webCert, webKey, webElsewhere, dataDir,
        };
        serve.SetAction(parse =>
        {
            int web = parse.GetValue(webPort) ?? Game.WebSettings.LOCAL_PORT;
            string? elsewhere = parse.GetValue(webElsewhere);
            if (elsewhere is not null && !(Uri.TryCreate(elsewhere, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"))
            {
                Console.Error.WriteLine("--web wants the web service's address, as http://host:port/ or https://host:port/.");
                return ExitRefused;
            }
            // Set only when the callback below runs, which is after AccountCheck has been called.
            // The check therefore gets a lambda that reads this variable when needed; passing the
            // variable itself would hand over null for good.
            Web.WebService? running = null;
            return ServiceLauncher.Run(parse.GetValue(servePort) ?? ServiceOptions.DefaultPort, parse.GetValue(serveBind)!,
                parse.GetValue(serveRegion), parse.GetValue(logLevel), parse.GetValue(serveApps),
                logging =>
                {
                    // ServiceLauncher calls this once its own port is bound. A null result makes
                    // it stop the service and exit with 1, so a web service that fails to start
                    // ends the whole command.
                    var started = WebLauncher.StartBeside(web, parse.GetValue(webBind)!, parse.GetValue(dataDir), logging,
                        parse.GetValue(serveApps), parse.GetValue(webCert), parse.GetValue(webKey));
                    running = started as Web.WebService;
                    return started;
                },
                WebLauncher.AccountCheck(web, elsewhere, () => running));
        });
        root.Subcommands.Add(serve);
        return root;
    }

    /// <summary>A whole-number option that names itself and its range when the value is not one.</summary>
    internal static Option<int?> Number(string name, int min, int max, string description, int? fallback = null) => new(name)
    {
        Description = description,
        HelpName = "N",
        DefaultValueFactory = _ => fallback,
        CustomParser = result =>
        {
            if (result.Tokens.Count == 0) return fallback;
            string text = result.Tokens[0].Value;
            // Only digits with an optional sign pass, whatever the machine's culture: 1,000 and
            // 1.5 fail. A number too large for int makes TryParse return false, so it gets the
            // range message rather than an exception. Both ends are included: with 64 to 16384, 64
            // passes and 63 does not.
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
                return value;
            // A max of int.MaxValue counts as no upper limit and is left out of the message:
            // --frames abc gives "--frames must be a whole number, 0 or more."
            result.AddError(max == int.MaxValue
                ? $"{name} must be a whole number, {min} or more."
                : $"{name} must be a number from {min} to {max}.");
            // The error just added makes Main refuse the line, so an action does not mistake this
            // null for an option left out.
            return null;
        },
    };

    /// <summary>
    /// Parses by hand so that a bad level gets one message listing the allowed names. The level
    /// returned beside an error goes unread, because Main stops on the error.
    /// </summary>
    private static LogLevel ParseLogLevel(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return LogLevel.Information;
        string text = result.Tokens[0].Value;
        // Enum.TryParse takes numbers too: 2 would pass as Information and 42 as a level with no
        // name. IsDefined drops 42 and the int test drops both, so a number is refused even where
        // it matches a level.
        if (Enum.TryParse(text, ignoreCase: true, out LogLevel level) && Enum.IsDefined(level) && !int.TryParse(text, out _)) return level;
        result.AddError($"--log-level must be one of {string.Join(", ", Enum.GetNames<LogLevel>())}.");
        return LogLevel.Information;
    }
}
