using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Wendmire.Engine;

/// <summary>
/// Process-wide logging. The app installs a console factory; tests may install their own to capture lines.
/// </summary>
public static class Log
{
    private static ILoggerFactory factory = NullLoggerFactory.Instance;
    private static readonly Dictionary<string, ILogger> loggers = new();
    private static readonly HashSet<string> onceKeys = new();
    private static readonly object gate = new();

    public static ILoggerFactory Factory
    {
        get => factory;
        set
        {
            lock (gate)
            {
                factory = value;
                loggers.Clear();
            }
        }
    }

    /// <summary>Raised for every line written through this class (tests listen here).</summary>
    public static event Action<LogLevel, string, string>? LineWritten;

    public static ILogger For(string category)
    {
        lock (gate)
        {
            if (!loggers.TryGetValue(category, out var l))
            {
                l = factory.CreateLogger(category);
                loggers[category] = l;
            }
            return l;
        }
    }

    public static void Write(LogLevel level, string category, string message)
    {
        For(category).Log(level, "{Message}", message);
        LineWritten?.Invoke(level, category, message);
    }

    /// <summary>Whether a line at this level would go anywhere: a hot path leaves its message unmade when not.</summary>
    public static bool Wants(LogLevel level, string category) => LineWritten is not null || For(category).IsEnabled(level);

    public static void Debug(string category, string message) => Write(LogLevel.Debug, category, message);
    public static void Info(string category, string message) => Write(LogLevel.Information, category, message);
    public static void Warn(string category, string message) => Write(LogLevel.Warning, category, message);
    public static void Error(string category, string message) => Write(LogLevel.Error, category, message);

    /// <summary>Writes a warning the first time a key is seen, and never again for that key.</summary>
    public static void WarnOnce(string category, string key, string message)
    {
        lock (gate)
        {
            if (!onceKeys.Add(category + "\n" + key)) return;
        }
        Warn(category, message);
    }

    /// <summary>Creates a console logger factory at the given minimum level.</summary>
    public static ILoggerFactory CreateConsoleFactory(LogLevel minimum) =>
        LoggerFactory.Create(b => b
            .SetMinimumLevel(minimum)
            .AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "HH:mm:ss ";
            }));
}
