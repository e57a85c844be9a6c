using Microsoft.Extensions.Logging;
using Wendmire.Engine;

namespace Wendmire.Game;

/// <summary>Hands the networking layer's log lines to the game's log, so they land wherever the game's lines go.</summary>
internal sealed class LogBridge(string category) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        string text = formatter(state, exception);
        if (exception is not null) text += " " + exception;
        // The service logs from its own thread; the game's log takes lines from any thread.
        Engine.Log.Write(logLevel, category, text);
    }
}
