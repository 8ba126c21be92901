using Microsoft.Data.Sqlite;
using Npgsql;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Host;

/// <summary>Carries out a parsed <see cref="HostCommand"/>; returns the process's exit code.</summary>
public static class HostCommands
{
    public static async Task<int> RunAsync(HostCommand command, TextWriter output, TextWriter error, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            return command switch
            {
                ServeCommand serve => await ServeAsync(serve.Options, output, stop).ConfigureAwait(false),
                BackupCommand backup => Backup(backup, output, error),
                ResetCommand reset => await ChangeAsync(reset.Database, reset.UserId, "reset", (s, id) => s.ResetAsync(id, stop), output, error, stop).ConfigureAwait(false),
                DeleteCommand delete => await ChangeAsync(delete.Database, delete.UserId, "deleted", (s, id) => s.DeleteAsync(id, stop), output, error, stop).ConfigureAwait(false),
                _ => throw new ArgumentOutOfRangeException(nameof(command)),
            };
        }
        catch (ExposureException e)
        {
            error.WriteLine($"Vorlix.ScoreService: {e.Message}");
            return HostCommand.ExitUsage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or NpgsqlException
            or StorageUnavailableException or InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
        {
            error.WriteLine($"Vorlix.ScoreService: cannot {Verb(command)}: {e.Message}");
            return HostCommand.ExitFailed;
        }
    }

    private static async Task<int> ServeAsync(ScoreServerOptions options, TextWriter output, CancellationToken stop)
    {
        await using var server = await ScoreServer.StartAsync(options, stop).ConfigureAwait(false);
        // One line so a person (or a script) knows where to point the game.
        output.WriteLine($"Vorlix score service on {server.BaseAddress} using {server.Storage}");
        output.Flush();
        try
        {
            await Task.Delay(Timeout.Infinite, stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        return HostCommand.ExitOk;
    }

    private static int Backup(BackupCommand backup, TextWriter output, TextWriter error)
    {
        if (DatabaseTarget.IsPostgres(backup.Database))
        {
            error.WriteLine("Vorlix.ScoreService: backup copies SQLite files; for PostgreSQL use pg_dump (see docs/service/running.md)");
            return HostCommand.ExitUsage;
        }
        if (!File.Exists(backup.Database))
        {
            error.WriteLine($"Vorlix.ScoreService: cannot back up: {backup.Database} does not exist");
            return HostCommand.ExitFailed;
        }
        if (File.Exists(backup.To))
        {
            error.WriteLine($"Vorlix.ScoreService: cannot back up: {backup.To} already exists");
            return HostCommand.ExitFailed;
        }
        SqliteScoreStorage.Backup(backup.Database, backup.To);
        output.WriteLine($"backed up {Path.GetFullPath(backup.Database)} to {Path.GetFullPath(backup.To)}");
        return HostCommand.ExitOk;
    }

    private static async Task<int> ChangeAsync(string database, string userId, string done, Func<IScoreStorage, string, Task<bool>> change,
        TextWriter output, TextWriter error, CancellationToken stop)
    {
        if (InputRules.CheckText("USER_ID", userId, InputRules.MaxUserIdLength, out var id) is { } refused)
        {
            error.WriteLine($"Vorlix.ScoreService: {refused}");
            return HostCommand.ExitUsage;
        }
        if (!DatabaseTarget.IsPostgres(database) && !File.Exists(database))
        {
            error.WriteLine($"Vorlix.ScoreService: {database} does not exist");
            return HostCommand.ExitFailed;
        }
        await using var storage = await StorageFactory.OpenAsync(database, HostParts.Backends, new StorageSettings(Durability.Full, TimeSpan.FromSeconds(10), TimeProvider.System), stop).ConfigureAwait(false);
        // Off the boards first: should that fail, the player's row is untouched and the command can be run again.
        using (var boards = await Boards.BoardStorage.OpenAsync(storage, stop).ConfigureAwait(false))
        {
            await boards.RemovePlayerAsync(id, stop).ConfigureAwait(false);
        }
        if (!await change(storage, id).ConfigureAwait(false))
        {
            error.WriteLine($"Vorlix.ScoreService: no player '{id}' in {storage.Description}");
            return HostCommand.ExitNoSuchPlayer;
        }
        output.WriteLine($"{done} '{id}' in {storage.Description}");
        return HostCommand.ExitOk;
    }

    private static string Verb(HostCommand command) => command switch
    {
        ServeCommand => "start",
        BackupCommand => "back up",
        ResetCommand => "reset",
        _ => "delete",
    };
}
