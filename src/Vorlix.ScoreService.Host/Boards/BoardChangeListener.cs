using Npgsql;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// Learns of every change of the boards without asking for each request: the entries' trigger
/// sends a notification on <c>board_changes</c> when its transaction commits (any instance, the
/// operator's commands), and this keeps one connection listening for them. <see cref="Heard"/>
/// changes with every notification, every change this instance committed itself (counted before
/// it answers for it) and every new start of listening; while not listening it is null and the
/// pages ask the database instead.
/// </summary>
internal sealed class BoardChangeListener : IDisposable
{
    public const string Channel = "board_changes";

    private static readonly TimeSpan Retry = TimeSpan.FromMilliseconds(250);

    // A quiet connection is asked this often, so one gone dead, or boards whose tables are gone,
    // are found out within a command's timeout.
    private const int QuietMilliseconds = 1000;
    private const int PingSeconds = 2;

    /// <summary>
    /// What the listening connection asks before it is trusted and whenever it is quiet: it names
    /// the tables a change is told from (failing, as a read would, once they are gone) and itself,
    /// so it stands out among the database's sessions.
    /// </summary>
    public const string Ping = "SELECT 'board_changes listener' FROM board_changes WHERE NOT EXISTS (SELECT 1 FROM board_entries WHERE 1 = 0);";

    private readonly NpgsqlDataSource _source;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _listening;
    private long _heard;
    private volatile bool _live;

    public BoardChangeListener(NpgsqlDataSource source)
    {
        _source = source;
        _listening = Task.Run(() => ListenAsync(_stop.Token));
    }

    /// <summary>A number that has changed since any change of the boards this instance may have missed, or null while it is not listening.</summary>
    public long? Heard => _live ? Volatile.Read(ref _heard) : null;

    /// <summary>A change this instance committed: heard at once, before its own notification comes back.</summary>
    public void Changed() => Interlocked.Increment(ref _heard);

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _listening.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // It failed in a way not foreseen above; nothing is left to stop.
        }
        _stop.Dispose();
    }

    private static async Task PingAsync(NpgsqlConnection connection, CancellationToken ct)
    {
        await using var ping = new NpgsqlCommand(Ping, connection) { CommandTimeout = PingSeconds };
        await ping.ExecuteScalarAsync(ct).ConfigureAwait(false);
    }

    private async Task ListenAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await using var connection = await _source.OpenConnectionAsync(ct).ConfigureAwait(false);
                connection.Notification += (_, _) => Changed();
                await using (var listen = new NpgsqlCommand($"LISTEN {Channel};", connection))
                {
                    await listen.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
                }
                try
                {
                    await PingAsync(connection, ct).ConfigureAwait(false);
                    // What changed while nobody listened is newer than every page kept before now.
                    Changed();
                    _live = true;
                    while (true)
                    {
                        if (!await connection.WaitAsync(QuietMilliseconds, ct).ConfigureAwait(false))
                        {
                            await PingAsync(connection, ct).ConfigureAwait(false);
                        }
                    }
                }
                finally
                {
                    _live = false;
                    // A connection handed back to the pool listens no more (the pool does not reset it).
                    if (connection.State == System.Data.ConnectionState.Open)
                    {
                        await using var unlisten = new NpgsqlCommand("UNLISTEN *;", connection) { CommandTimeout = PingSeconds };
                        await unlisten.ExecuteNonQueryAsync(CancellationToken.None).ConfigureAwait(false);
                    }
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException or OperationCanceledException)
            {
                // The database went away or the connection broke: the pages ask the database until listening again.
            }
            try
            {
                await Task.Delay(Retry, ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
