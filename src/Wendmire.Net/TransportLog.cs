using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Wendmire.Net;

/// <summary>
/// The transport's own diagnostics go to our log at debug level instead of the console, where a refused bind
/// printed a raw exception and its stack above the one line that says what went wrong.
/// </summary>
internal sealed class TransportLog : INetLogger
{
    private static readonly object gate = new();
    private static ILogger? target;

    /// <summary>Routes the transport's lines to this logger (the last service or client to start wins).</summary>
    public static void Install(ILogger logger)
    {
        lock (gate)
        {
            target = logger;
            NetDebug.Logger ??= new TransportLog();
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var log = target;
        if (log is null || !log.IsEnabled(LogLevel.Debug)) return;
        string text = str;
        try
        {
            if (args.Length > 0) text = string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException)
        {
            // The line as it came is still worth having.
        }
        log.LogDebug("Transport ({Level}): {Text}", level, text);
    }
}
