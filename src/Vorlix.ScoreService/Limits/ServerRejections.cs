using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Vorlix.ScoreService;

/// <summary>
/// Requests the web server refuses before any of the service's own code runs (408 headers too
/// slow, 414 request line too long, 431 headers too large, 400 unreadable): Kestrel tells of them
/// only in a debug log line naming the connection. This logger takes that line, finds the
/// connection's client (noted as each connection opens), counts the status in the metrics and in
/// the refusal summary.
/// </summary>
internal sealed class ServerRejections(ServiceMetrics metrics, Func<RefusalLog?> refusals) : ILoggerProvider
{
    public const string Category = "Microsoft.AspNetCore.Server.Kestrel.BadRequests";

    private readonly ConcurrentDictionary<string, IPAddress?> _clients = new();

    /// <summary>Connection middleware: remembers each open connection's client.</summary>
    public Func<ConnectionDelegate, ConnectionDelegate> Connections => next => async connection =>
    {
        _clients[connection.ConnectionId] = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            _clients.TryRemove(connection.ConnectionId, out _);
        }
    };

    public ILogger CreateLogger(string categoryName) => categoryName == Category ? new Taker(this) : NoLogger.Instance;

    public void Dispose()
    {
    }

    private void Rejected(string? connectionId, int status)
    {
        metrics.RejectedByServer(status);
        var client = connectionId is not null && _clients.TryGetValue(connectionId, out var address) && address is not null
            ? ClientLimits.LimitKeyOf(address)
            : RefusalLog.BeforeTheRequest;
        refusals()?.Count(client, status);
    }

    private sealed class Taker(ServerRejections owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (exception is not BadHttpRequestException bad)
            {
                return;
            }
            var connection = state is IEnumerable<KeyValuePair<string, object?>> fields
                ? fields.FirstOrDefault(f => f.Key == "ConnectionId").Value as string
                : null;
            owner.Rejected(connection, bad.StatusCode);
        }
    }

    private sealed class NoLogger : ILogger
    {
        public static readonly NoLogger Instance = new();

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => false;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
        }
    }
}
