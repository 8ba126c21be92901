using System.Data.Common;
using System.Globalization;

namespace Vorlix.ScoreService.Boards;

/// <summary>
/// The boards' tables, versioned on their own (one row of <c>board_schema_version</c>) beside the
/// score table's version, so either can grow without renumbering the other. Step n takes version
/// n-1 to n; the caller runs them inside one transaction. A newer version than this build knows
/// is refused.
/// </summary>
internal static class BoardSchema
{
    /// <summary>
    /// Version 1: entries, kept recordings, and the counts per score and per band of scores.
    /// Version 2: <c>board_changes</c>, a number every change of the entries raises in its own
    /// transaction (a trigger, whoever writes: this instance, another, the operator's commands),
    /// so a page made from the boards is known to be current by reading one row.
    /// Version 3: on PostgreSQL the same trigger also notifies <c>board_changes</c> listeners when
    /// its transaction commits, so an instance knows its kept pages current without reading.
    /// </summary>
    public const int Current = 3;

    /// <summary>
    /// The boards' change number. It names the entries' table (costing nothing), so boards whose
    /// tables are gone fail here as any read of them does instead of being served from memory.
    /// </summary>
    public const string Changes = "SELECT n FROM board_changes WHERE NOT EXISTS (SELECT 1 FROM board_entries WHERE 1 = 0);";

    public static readonly string[] SqliteSteps =
    [
        """
        CREATE TABLE board_recordings (
            id      INTEGER PRIMARY KEY AUTOINCREMENT,
            data    BLOB    NOT NULL,
            outline TEXT    NOT NULL
        );
        CREATE TABLE board_entries (
            id           INTEGER PRIMARY KEY AUTOINCREMENT,
            period       TEXT    NOT NULL,
            user_id      TEXT    NOT NULL,
            score        INTEGER NOT NULL,
            seconds      REAL    NOT NULL,
            verified_ms  INTEGER NOT NULL,
            rules        TEXT    NOT NULL,
            recording_id INTEGER NOT NULL REFERENCES board_recordings (id),
            UNIQUE (period, user_id)
        );
        CREATE INDEX board_entries_order ON board_entries (period, score DESC, verified_ms, id);
        CREATE INDEX board_entries_recording ON board_entries (recording_id);
        CREATE TABLE board_score_counts (
            period TEXT NOT NULL, score INTEGER NOT NULL, n INTEGER NOT NULL, PRIMARY KEY (period, score)
        ) WITHOUT ROWID;
        CREATE TABLE board_band_counts (
            period TEXT NOT NULL, band INTEGER NOT NULL, n INTEGER NOT NULL, PRIMARY KEY (period, band)
        ) WITHOUT ROWID;
        """,
        """
        CREATE TABLE board_changes (n INTEGER NOT NULL);
        INSERT INTO board_changes (n) VALUES (0);
        CREATE TRIGGER board_entries_inserted AFTER INSERT ON board_entries BEGIN UPDATE board_changes SET n = n + 1; END;
        CREATE TRIGGER board_entries_updated AFTER UPDATE ON board_entries BEGIN UPDATE board_changes SET n = n + 1; END;
        CREATE TRIGGER board_entries_deleted AFTER DELETE ON board_entries BEGIN UPDATE board_changes SET n = n + 1; END;
        """,
        // Nothing to tell on SQLite: its readers read the number.
        "SELECT 1;",
    ];

    public static readonly string[] PostgresSteps =
    [
        """
        CREATE TABLE board_recordings (
            id      bigserial PRIMARY KEY,
            data    bytea     NOT NULL,
            outline text      NOT NULL
        );
        CREATE TABLE board_entries (
            id           bigserial        PRIMARY KEY,
            period       text             NOT NULL,
            user_id      text             NOT NULL,
            score        integer          NOT NULL,
            seconds      double precision NOT NULL,
            verified_ms  bigint           NOT NULL,
            rules        text             NOT NULL,
            recording_id bigint           NOT NULL REFERENCES board_recordings (id),
            UNIQUE (period, user_id)
        );
        CREATE INDEX board_entries_order ON board_entries (period, score DESC, verified_ms, id);
        CREATE INDEX board_entries_recording ON board_entries (recording_id);
        CREATE TABLE board_score_counts (
            period text NOT NULL, score integer NOT NULL, n bigint NOT NULL, PRIMARY KEY (period, score)
        );
        CREATE TABLE board_band_counts (
            period text NOT NULL, band integer NOT NULL, n bigint NOT NULL, PRIMARY KEY (period, band)
        );
        """,
        """
        CREATE TABLE board_changes (n bigint NOT NULL);
        INSERT INTO board_changes (n) VALUES (0);
        CREATE OR REPLACE FUNCTION board_entries_changed() RETURNS trigger LANGUAGE plpgsql AS
            'BEGIN UPDATE board_changes SET n = n + 1; RETURN NULL; END';
        CREATE TRIGGER board_entries_changed AFTER INSERT OR UPDATE OR DELETE ON board_entries
            FOR EACH STATEMENT EXECUTE FUNCTION board_entries_changed();
        """,
        """
        CREATE OR REPLACE FUNCTION board_entries_changed() RETURNS trigger LANGUAGE plpgsql AS
            'BEGIN UPDATE board_changes SET n = n + 1; PERFORM pg_notify(''board_changes'', ''''); RETURN NULL; END';
        """,
    ];

    /// <summary>Runs the missing steps on a connection already inside its transaction; returns the version found.</summary>
    public static async Task<int> UpgradeAsync(DbConnection connection, IReadOnlyList<string> steps, CancellationToken ct)
    {
        // Kept out of the steps because the version must be readable before it is known which
        // steps to run.
        await BoardSql.ExecuteAsync(connection, "CREATE TABLE IF NOT EXISTS board_schema_version (version INTEGER NOT NULL);", ct).ConfigureAwait(false);
        await using var read = BoardSql.Command(connection, "SELECT version FROM board_schema_version;");
        var value = await read.Command.ExecuteScalarAsync(ct).ConfigureAwait(false);
        // No row means a new database. Convert takes either integer width, as SQLite returns a
        // long where PostgreSQL returns an int.
        int? found = value is null or DBNull ? null : Convert.ToInt32(value, CultureInfo.InvariantCulture);
        // False when found is null, so a new database passes on to the steps.
        if (found > Current)
        {
            throw new InvalidOperationException(
                $"the database has board schema version {found}, newer than this service's {Current}; run a newer service");
        }
        // A new database starts at step 1, which is steps[0]; one already at Current runs none.
        // Each list therefore needs Current entries, and a step once applied is not run again, so
        // later changes need a step of their own.
        for (var version = (found ?? 0) + 1; version <= Current; version++)
        {
            await BoardSql.ExecuteAsync(connection, steps[version - 1], ct).ConfigureAwait(false);
        }
        // Insert only the first time: the UPDATE has no WHERE and the read takes the first row, so
        // the table must keep a single row.
        var set = found is null
            ? $"INSERT INTO board_schema_version (version) VALUES ({Current});"
            : $"UPDATE board_schema_version SET version = {Current};";
        await BoardSql.ExecuteAsync(connection, set, ct).ConfigureAwait(false);
        // The version before the upgrade; 0 for a new database.
        return found ?? 0;
    }
}
