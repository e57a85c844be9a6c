using System.Net.Sockets;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Game;

/// <summary>
/// The networking service run inside the game process, so that hosting and joining on one machine need no extra
/// step: the first game process that finds nobody answering on the local address starts it, and every later one
/// connects to it. It ends with the process that runs it.
/// </summary>
public static class LocalService
{
    private const string LOG = "LocalService";

    /// <summary>How long the local address may take to answer a ping before the game runs the service itself.</summary>
    public static TimeSpan probeTime = TimeSpan.FromMilliseconds(400);

    private static NetService? service;

    /// <summary>
    /// How the local service checks the login tokens games connect with, set by the app: through the web service
    /// in this process when it runs here, else through the one the game uses. None: it vouches for nobody.
    /// </summary>
    public static Func<string, CancellationToken, Task<string?>>? accountCheck;

    public static bool running => service?.IsRunning == true;

    public static int port => service?.Port ?? 0;

    /// <summary>Starts the service on this address; false (with a log line) when the port is taken or the bind fails.</summary>
    public static bool tryStart(string host, int port)
    {
        if (running) return true;
        var candidate = new NetService(new ServiceOptions
        {
            BindAddress = host,
            Port = port,
            Region = ServiceRegions.LOCAL,
            Logger = new LogBridge("Service"),
            AccountCheck = accountCheck,
        });
        try
        {
            candidate.Start();
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException or ArgumentException)
        {
            // Most likely another game process won the race for the port; its service will answer.
            Log.Info(LOG, $"Could not run a local service on {host}:{port} ({e.Message}); connecting to whoever has it.");
            candidate.Dispose();
            return false;
        }
        service = candidate;
        Log.Info(LOG, $"Nobody answered on {host}:{port}, so this game runs the local networking service there.");
        WebSettings.ensureLocalService();
        return true;
    }

    public static void stop()
    {
        if (service is null) return;
        service.Stop();
        service = null;
        Log.Info(LOG, "Local networking service stopped.");
    }

    /// <summary>Puts the statics back to their start values (the game's start and the tests call this).</summary>
    internal static void resetStatics()
    {
        stop();
        probeTime = TimeSpan.FromMilliseconds(400);
        accountCheck = null;
    }
}
