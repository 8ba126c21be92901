using System.Globalization;
using Microsoft.Data.Sqlite;
using Vorlix.Platform;

namespace Vorlix.Desktop;

/// <summary>The embedded score service's database when SQLite says it is not a database or is damaged.</summary>
internal static class DamagedDatabase
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>SQLite's words when <paramref name="e"/> (or what it wraps) is about a damaged database file; null for anything else.</summary>
    public static string? Reason(Exception? e) => e switch
    {
        null => null,
        SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase } sqlite => sqlite.Message,
        AggregateException all => all.InnerExceptions.Select(Reason).FirstOrDefault(r => r is not null),
        _ => Reason(e.InnerException),
    };

    /// <summary>
    /// Renames the file (and its journal files) to <c>NAME.corrupt-STAMP</c>, saying so in one line;
    /// false, also said, when it cannot be moved.
    /// </summary>
    public static bool MoveAside(string path, string reason, ILog log)
    {
        var aside = string.Create(CultureInfo.InvariantCulture, $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmssfff}");
        try
        {
            // Pooled connections would keep the file open (and on Windows unmovable).
            SqliteConnection.ClearAllPools();
            File.Move(path, aside);
            foreach (var journal in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(path + journal))
                {
                    File.Move(path + journal, aside + journal);
                }
            }
            log.Warn($"the score database {path} could not be read ({reason}); kept as {aside}, starting a fresh one");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the score database {path} could not be read ({reason}) nor moved aside ({e.Message}); scores are not saved this run");
            return false;
        }
    }
}
