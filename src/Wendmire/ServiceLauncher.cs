using Microsoft.Extensions.Logging;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.App;

/// <summary>Runs the networking service as a terminal process.</summary>
public static class ServiceLauncher
{
    /// <summary>
    /// Runs the service until Ctrl+C or a termination signal; <paramref name="beside"/> starts what runs with it
    /// once its port is bound (the web service), and gives back what stops that, or none when it could not start.
    /// <paramref name="appIds"/>: the application ids served, comma-separated; "*" serves any; null or empty: the
    /// game's own.
    /// </summary>
    /// <param name="accountCheck">How the login tokens of connecting games are checked; none vouches for nobody.</param>
    public static int Run(int port, string bind, string? region, LogLevel level, string? appIds = null,
        Func<ILoggerFactory, IAsyncDisposable?>? beside = null, Func<string, CancellationToken, Task<string?>>? accountCheck = null)
    {
        using var logging = Log.CreateConsoleFactory(level);
        Log.Factory = logging;
        var logger = logging.CreateLogger("Service");
        using var signals = new ShutdownSignals();
        var options = new ServiceOptions { BindAddress = bind, Port = port, Logger = logger, AccountCheck = accountCheck };
        if (!string.IsNullOrWhiteSpace(region)) options.Region = region;
        if (!string.IsNullOrWhiteSpace(appIds))
            options.AllowedAppIds = appIds.Trim() == "*"
                ? []
                : appIds.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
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
        var companion = beside is null ? null : beside(logging);
        if (beside is not null && companion is null)
        {
            service.Stop();
            return 1;
        }
        if (accountCheck is null)
            logger.LogWarning("This service checks no logins (no web service here and none named with --web): it vouches for nobody, and its rooms tell every player so.");
        logger.LogInformation("Press Ctrl+C to stop.");
        signals.Token.WaitHandle.WaitOne();
        companion?.DisposeAsync().AsTask().GetAwaiter().GetResult();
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
