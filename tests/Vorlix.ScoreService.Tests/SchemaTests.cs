/*
 * Prepares a database in a known state, starts the service or opens its storage over it, and
 * checks what can then be read back. Each test creates its own TestDatabase, and a server started
 * over it does not own it, so the data outlives the server and can be inspected or opened again.
 * Stored values are read through Scalar on a separate connection, past the service's own code. The
 * upgrade test is SQLite only; the theories run once per backend, and their PostgreSQL case is
 * skipped when no server is configured, or fails when CI is "true".
 */
using Microsoft.Data.Sqlite;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Tests;

/// <summary>The schema is versioned and upgraded in code; files made before versioning open unchanged.</summary>
public class SchemaTests
{
    // The table exactly as the first release of the service made it, with no version row.
    private const string FirstRelease = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE scores (
            user_id TEXT NOT NULL PRIMARY KEY, level_top_score INTEGER NOT NULL DEFAULT 0,
            top_score INTEGER NOT NULL DEFAULT 0, level_current INTEGER NOT NULL DEFAULT 0,
            score INTEGER NOT NULL DEFAULT 0, play_count INTEGER NOT NULL DEFAULT 0,
            login_yn TEXT NOT NULL DEFAULT '', login_date TEXT NOT NULL DEFAULT '', regdate TEXT NOT NULL
        ) WITHOUT ROWID;
        INSERT INTO scores VALUES ('가나다', 0, 1520, 0, 340, 3, 'N', '2026-12-23 07:10:11', '2026-12-20 10:00:00');
        """;

    [Fact]
    public async Task A_file_of_the_first_release_opens_with_its_rows_and_is_upgraded()
    {
        using var database = TestDatabase.Create(Backend.Sqlite);
        // The file must hold the old table before the service first opens it. Pooling is off so
        // that closing this connection really releases the file.
        using (var connection = new SqliteConnection($"Data Source={database.Target};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = FirstRelease;
            command.ExecuteNonQuery();
        }

        await using (var service = await TestService.StartAsync(database))
        {
            // The listed fields are the inserted row's own, with the user id repeated after the
            // play count, so starting the service changed no value in it.
            Assert.Equal("가나다|0|1520|0|340|3|가나다|N|2026-12-23 07:10:11|2026-12-20 10:00:00^", await service.ListAsync("가나다"));
            await service.SaveAsync("가나다", 0, 1600, 0, 10);
        }

        Assert.Equal((long)SchemaUpgrades.Current, database.Scalar("SELECT version FROM schema_version"));
        // FirstRelease has no verified_top_score column, so the query succeeds only if the upgrade
        // added it. It reads 0 although 1600 was just saved, because a reported save does not
        // touch it.
        Assert.Equal(0L, database.Scalar("SELECT verified_top_score FROM scores WHERE user_id = '가나다'"));
        // The row came with 3 plays and the one save above adds the fourth.
        Assert.Equal(4L, database.Scalar("SELECT play_count FROM scores"));
    }

    // WAL is what lets lists read while a save commits, here or in another process sharing the file.
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task A_new_database_gets_the_current_schema_once_however_often_it_is_opened(Backend backend)
    {
        using var database = TestDatabase.Create(backend);
        // The service is disposed at the end of each pass, so the second and third passes open a
        // database that already has its schema and a row.
        for (var start = 0; start < 3; start++)
        {
            await using var service = await TestService.StartAsync(database);
            await service.SaveAsync("가나다", 0, 5, 0, 5);
        }

        // Convert.ToInt64 accepts whichever integer type the backend's provider returns, so one
        // comparison serves both.
        Assert.Equal((1L, (long)SchemaUpgrades.Current), (Convert.ToInt64(database.Scalar("SELECT count(*) FROM schema_version"), System.Globalization.CultureInfo.InvariantCulture),
            Convert.ToInt64(database.Scalar("SELECT version FROM schema_version"), System.Globalization.CultureInfo.InvariantCulture)));
        if (backend == Backend.Sqlite)
        {
            Assert.Equal("wal", database.Scalar("PRAGMA journal_mode;"));
        }
    }

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task A_database_of_a_newer_schema_is_refused_rather_than_misread(Backend backend)
    {
        using var database = TestDatabase.Create(backend);
        // Starting and stopping once creates schema_version and its row; without them the UPDATE
        // below would have nothing to change.
        await using (await TestService.StartAsync(database))
        {
        }
        using (var connection = database.Connect())
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "UPDATE schema_version SET version = 99;";
            command.ExecuteNonQuery();
        }

        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => TestService.StartAsync(database));
        Assert.Contains("schema version 99", refused.Message, StringComparison.Ordinal);
    }

    // Verified games are kept apart from reported saves: the best only rises, the last is taken,
    // each recording counts once and for one player. The list shows them only when asked to.
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task Verified_games_are_counted_once_per_recording_and_listed_in_verified_mode(Backend backend)
    {
        using var database = TestDatabase.Create(backend);
        await using (var storage = await StorageFactory.OpenAsync(database.Target, Vorlix.ScoreService.Host.HostParts.Backends, new StorageSettings(Durability.Normal, TimeSpan.FromSeconds(2), TimeProvider.System), CancellationToken.None))
        {
            var none = CancellationToken.None;
            using var boards = await Vorlix.ScoreService.Boards.BoardStorage.OpenAsync(storage, none);
            Task<ClaimOutcome> Count(string user, int score, string key) => boards.CountAsync(Boards.BoardSeed.Game(user, score, Boards.BoardSeed.Friday), key, none);
            await storage.SaveAsync(new SaveRequest("가나다", 3, 2147, 4, 300), none);
            // The calls run in the order written, and the outcomes depend on it: B repeated by the
            // same player is AlreadyCounted, while A, already claimed by the first player, is
            // OtherPlayer for "replayed".
            Assert.Equal(
                [ClaimOutcome.Counted, ClaimOutcome.Counted, ClaimOutcome.AlreadyCounted, ClaimOutcome.OtherPlayer, ClaimOutcome.Counted],
                [
                    await Count("가나다", 900, "A"),
                    await Count("가나다", 400, "B"),
                    await Count("가나다", 400, "B"),
                    await Count("replayed", 990, "A"),
                    await Count("replayed", 50, "C"),
                ]);
            Assert.Equal(("가나다", null), (await storage.FindClaimAsync("A", none), await storage.FindClaimAsync("D", none)));

            Assert.Equal(2147, (await storage.FindAsync("가나다", TopScoreSource.Reported, none))!.TopScore);
            var created = await storage.FindAsync("replayed", TopScoreSource.Verified, none);
            // This player never saved, so counting C created the row. The 990 refused under key A
            // left no trace: best 50, one play.
            Assert.Equal((50, 1L, 50), (created!.TopScore, created.PlayCount, created.Score));
        }

        await using (var reported = await TestService.StartAsync(database))
        {
            Assert.StartsWith("가나다|3|2147|4|300|1|", await reported.ListAsync("가나다"));
        }
        await using var verified = await TestService.StartAsync(database, o => o with { VerifiedOnly = true });
        // Best 900 comes from A, last 400 from B, and the repeated B is not a third play. The
        // reported 2147 and levels 3 and 4 do not show here.
        Assert.StartsWith("가나다|0|900|0|400|2|", await verified.ListAsync("가나다"));
    }
}
