using Microsoft.Extensions.Logging;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.App;

/// <summary>Runs the networking service as a terminal process.</summary>
public static class ServiceLauncher
{
    public static int Run(int port, string bind, string? region, LogLevel level)
    {
        using var logging = Log.CreateConsoleFactory(level);
        Log.Factory = logging;
        var logger = logging.CreateLogger("Service");
        using var signals = new ShutdownSignals();
        var options = new ServiceOptions { BindAddress = bind, Port = port, Logger = logger };
        if (!string.IsNullOrWhiteSpace(region)) options.Region = region;
        using var service = new NetService(options);
        try
        {
            // The service says it listens only once the port is bound, so a failure is the only line there is.
            service.Start();
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException or FormatException or InvalidOperationException)
        {
            Console.Error.WriteLine($"The service could not start on {bind}:{port}: {Reason(e)}");
            return 1;
        }
        logger.LogInformation("Press Ctrl+C to stop.");
        signals.Token.WaitHandle.WaitOne();
        // Stopping tells every connected game that the service is closing, so none waits for a timeout.
        logger.LogInformation("Service closing; telling {Peers} connected games.", service.PeerCount);
        service.Stop();
        logger.LogInformation("Service stopped.");
        return 0;
    }

    private static string Reason(Exception e) => e switch
    {
        InvalidOperationException => "the port is in use, or the address is not one of this machine's.",
        _ => e.Message,
    };
}
