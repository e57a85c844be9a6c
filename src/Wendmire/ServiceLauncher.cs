using Microsoft.Extensions.Logging;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.App;

/// <summary>Runs the networking service as a terminal process.</summary>
public static class ServiceLauncher
{
    /// <param name="appIds">Application ids served, comma-separated; "*" serves any; null or empty: the game's own.</param>
    public static async Task<int> RunAsync(int port, string bind, string? region, LogLevel level, CancellationToken cancel, string? appIds = null)
    {
        using var logging = Log.CreateConsoleFactory(level);
        Log.Factory = logging;
        var logger = logging.CreateLogger("Service");
        if (port is < 1 or > 65535)
        {
            Console.Error.WriteLine("--port must be 1..65535.");
            return 2;
        }
        var options = new ServiceOptions { BindAddress = bind, Port = port, Logger = logger };
        if (!string.IsNullOrWhiteSpace(region)) options.Region = region;
        if (!string.IsNullOrWhiteSpace(appIds))
            options.AllowedAppIds = appIds.Trim() == "*"
                ? []
                : appIds.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        try
        {
            logger.LogInformation("Service listening on {Bind}:{Port}. Press Ctrl+C to stop.", bind, port);
            await NetService.RunAsync(options, cancel);
            logger.LogInformation("Service stopped.");
            return 0;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException or FormatException or InvalidOperationException)
        {
            Console.Error.WriteLine($"The service could not start on {bind}:{port}: {e.Message}");
            return 1;
        }
    }
}
