using System.Data.Common;
using System.Runtime.CompilerServices;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// Commands kept on a long-lived connection, one per statement, so each is prepared once.
/// Microsoft.Data.Sqlite prepares a new command's statements afresh, and the boards' statements are
/// long (subqueries, unions): measured on 100,000 entries, preparing them cost more than running
/// them. A connection not registered here gets a new command every time.
/// </summary>
internal sealed class PreparedCommands
{
    private static readonly ConditionalWeakTable<DbConnection, PreparedCommands> Kept = [];

    private readonly DbConnection _connection;
    private readonly Dictionary<string, DbCommand> _commands = [];

    private PreparedCommands(DbConnection connection) => _connection = connection;

    /// <summary>Keeps commands for <paramref name="connection"/> from now on; used by one caller at a time.</summary>
    public static void Keep(DbConnection connection) => Kept.AddOrUpdate(connection, new PreparedCommands(connection));

    public static PreparedCommands? Of(DbConnection connection) => Kept.TryGetValue(connection, out var kept) ? kept : null;

    /// <summary>Lets go of the connection's commands, before the connection itself is closed.</summary>
    public static void Release(DbConnection connection)
    {
        if (Kept.TryGetValue(connection, out var kept))
        {
            foreach (var command in kept._commands.Values)
            {
                command.Dispose();
            }
            Kept.Remove(connection);
        }
    }

    public DbCommand For(string sql)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = _connection.CreateCommand();
            command.CommandText = sql;
            _commands.Add(sql, command);
        }
        return command;
    }
}
