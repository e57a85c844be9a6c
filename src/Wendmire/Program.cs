using System.CommandLine;
using Microsoft.Extensions.Logging;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (the dedicated host and tests)." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Render, write the last frame to this PNG path and exit." };
        var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 720 };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen." };
        var dataDir = new Option<string?>("--data-dir") { Description = $"User data folder (default: ${EngineOptions.DataDirVariable} or the XDG data folder)." };
        var scene = new Option<string?>("--scene") { Description = "Open this scene instead of the start scene (a map such as pei, or menu)." };
        var camera = new Option<string?>("--camera") { Description = "Camera pose for the first view: x,y,z[,yaw[,pitch]] in metres and degrees." };
        var frameStats = new Option<int?>("--frame-stats")
        {
            Description = "Time this many frames, drawn uncapped after the scene settles, print the median and 95th percentile frame time with the draw calls and triangles, and exit.",
            HelpName = "N",
        };
        var crowd = new Option<bool>("--stand-in-crowd") { Description = "Place 16 avatars, 100 creatures and 2,000 items of stand-in boxes around the first view (for measuring)." };
        var logLevel = new Option<LogLevel>("--log-level") { Description = "Least important log lines to show.", DefaultValueFactory = _ => LogLevel.Information };
        var session = new SessionOptionSet();

        var root = new RootCommand("Wendmire: a multiplayer survival sandbox.")
        {
            headless, frames, screenshot, width, height, fullscreen, dataDir, scene, camera, frameStats, crowd, logLevel,
        };
        session.AddTo(root);
        root.SetAction(parse =>
        {
            var run = new RunOptions
            {
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                ScreenshotPath = parse.GetValue(screenshot),
                Width = parse.GetValue(width),
                Height = parse.GetValue(height),
                FullScreen = parse.GetValue(fullscreen),
                DataDirectory = parse.GetValue(dataDir),
                LogLevel = parse.GetValue(logLevel),
                Scene = parse.GetValue(scene),
                Camera = parse.GetValue(camera),
                FrameStats = parse.GetValue(frameStats),
                StandInCrowd = parse.GetValue(crowd),
            };
            if (!session.TryRead(parse, out var launch, out string error))
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            return GameLauncher.Run(run with { Session = launch });
        });

        var servePort = new Option<int>("--port") { Description = "UDP port to listen on.", DefaultValueFactory = _ => ServiceOptions.DefaultPort };
        var serveBind = new Option<string>("--bind") { Description = "Address to listen on (an IPv4 address, or :: for all).", DefaultValueFactory = _ => "0.0.0.0" };
        var serveRegion = new Option<string?>("--region") { Description = "Region code this service answers for." };
        var serve = new Command("serve", "Run the networking service (lobby and rooms) in this terminal until Ctrl+C.")
        {
            servePort, serveBind, serveRegion, logLevel,
        };
        serve.SetAction((parse, cancel) => ServiceLauncher.RunAsync(
            parse.GetValue(servePort), parse.GetValue(serveBind)!, parse.GetValue(serveRegion), parse.GetValue(logLevel), cancel));
        root.Subcommands.Add(serve);

        return root.Parse(args).Invoke();
    }
}
