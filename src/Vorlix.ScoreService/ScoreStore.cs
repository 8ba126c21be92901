/*
 * Keeps one row per player and lets callers record a finished play, record a login flag or read
 * the row back. Open is the way in: it builds the connection string and runs the schema before
 * handing out the store, so the other methods can rely on the table being there. Save, Login and
 * Find each take a connection from Connect, bind their values to a constant statement and dispose
 * both on return. The instance holds only the connection string and the clock, so calls share no
 * open connection or cached row.
 */
using Microsoft.Data.Sqlite;

namespace Vorlix.ScoreService;

/// <summary>
/// The score table in SQLite. A connection per call comes from Microsoft.Data.Sqlite's pool; every
/// change is one upsert statement, so concurrent saves, even from another process sharing the
/// file, can't lose a play count.
/// </summary>
public sealed class ScoreStore
{
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS scores (
            user_id         TEXT    NOT NULL PRIMARY KEY,
            level_top_score INTEGER NOT NULL DEFAULT 0,
            top_score       INTEGER NOT NULL DEFAULT 0,
            level_current   INTEGER NOT NULL DEFAULT 0,
            score           INTEGER NOT NULL DEFAULT 0,
            play_count      INTEGER NOT NULL DEFAULT 0,
            login_yn        TEXT    NOT NULL DEFAULT '',
            login_date      TEXT    NOT NULL DEFAULT '',
            regdate         TEXT    NOT NULL
        ) WITHOUT ROWID;
        """;

    // Per connection: NORMAL is durable across a game crash in WAL mode, and the busy timeout lets
    // a second game's server wait for the write lock instead of failing.
    private const string ConnectionSetup = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 5000;";

    /// <summary>
    /// In the update branch a bare column name means the stored row and excluded the values just
    /// sent. With top_score 500 and play_count 3 stored, a save with top 400 and score 400 leaves
    /// top_score 500, sets score to 400 and play_count to 4. regdate is missing from the update, so
    /// it keeps the date of the row's creation.
    /// </summary>
    private const string SaveSql = """
        INSERT INTO scores (user_id, level_top_score, top_score, level_current, score, play_count, regdate)
        VALUES ($id, $levelTop, $top, $levelCurrent, $score, 1, $now)
        ON CONFLICT (user_id) DO UPDATE SET
            level_top_score = excluded.level_top_score,
            top_score       = max(top_score, excluded.top_score),
            level_current   = excluded.level_current,
            score           = excluded.score,
            play_count      = play_count + 1;
        """;

    /// <summary>
    /// A first login creates the row with $now as both login_date and regdate; later ones move
    /// login_date alone. Scores and play_count are untouched.
    /// </summary>
    private const string LoginSql = """
        INSERT INTO scores (user_id, login_yn, login_date, regdate) VALUES ($id, $flag, $now, $now)
        ON CONFLICT (user_id) DO UPDATE SET login_yn = excluded.login_yn, login_date = excluded.login_date;
        """;

    /// <summary>
    /// Find reads these columns by position, so a change in their order must be made there too.
    /// </summary>
    private const string ListSql = """
        SELECT user_id, level_top_score, top_score, level_current, score, play_count, login_yn, login_date, regdate
        FROM scores WHERE user_id = $id;
        """;

    private readonly string _connectionString;
    private readonly TimeProvider _clock;

    private ScoreStore(string connectionString, TimeProvider clock)
    {
        _connectionString = connectionString;
        _clock = clock;
    }

    /// <summary>Opens the file, creating it and the table when missing.</summary>
    public static ScoreStore Open(string databasePath, TimeProvider clock)
    {
        // The full path is fixed here, so a later change of working directory can't lead new
        // connections to another file.
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(databasePath),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        };
        var store = new ScoreStore(builder.ToString(), clock);
        // Connect has already set the busy timeout when the schema runs, so a start while another
        // process holds the lock waits first.
        using var connection = store.Connect();
        Execute(connection, Schema);
        return store;
    }

    public void Save(SaveRequest save)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = SaveSql;
        command.Parameters.AddWithValue("$id", save.UserId);
        command.Parameters.AddWithValue("$levelTop", save.LevelTopScore);
        command.Parameters.AddWithValue("$top", save.TopScore);
        command.Parameters.AddWithValue("$levelCurrent", save.LevelCurrent);
        command.Parameters.AddWithValue("$score", save.Score);
        command.Parameters.AddWithValue("$now", Now());
        command.ExecuteNonQuery();
    }

    public void Login(string userId, string flag)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = LoginSql;
        command.Parameters.AddWithValue("$id", userId);
        command.Parameters.AddWithValue("$flag", flag);
        command.Parameters.AddWithValue("$now", Now());
        command.ExecuteNonQuery();
    }

    /// <summary>The player's row, or null for someone never seen.</summary>
    public ScoreRow? Find(string userId)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = ListSql;
        command.Parameters.AddWithValue("$id", userId);
        using var reader = command.ExecuteReader();
        // user_id is the primary key, so one Read covers the whole result.
        if (!reader.Read())
        {
            return null;
        }
        var id = reader.GetString(0);
        // The id also fills UserName, as the table has no separate name column.
        return new ScoreRow(id, reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4),
            reader.GetInt64(5), UserName: id, reader.GetString(6), reader.GetString(7), reader.GetString(8));
    }

    private string Now() => ListFormat.FormatDate(_clock.GetUtcNow());

    /// <summary>
    /// The caller owns the open connection and must dispose it, which returns it to the pool.
    /// </summary>
    private SqliteConnection Connect()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        Execute(connection, ConnectionSetup);
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
