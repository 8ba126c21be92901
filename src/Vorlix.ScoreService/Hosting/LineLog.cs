using Microsoft.Extensions.Logging;

namespace Vorlix.ScoreService;

/// <summary>
/// Hands each line the service logs to a caller's writer instead of the console: the game that
/// embeds the service says everything in its own voice ("vorlix: ..."), the service's warnings
/// included.
/// </summary>
internal sealed class LineLog(Action<string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Writer(write);

    public void Dispose()
    {
    }

    private sealed class Writer(Action<string> write) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var line = formatter(state, exception);
            write(exception is null ? line : $"{line}: {exception.Message}");
        }
    }
}
