/*
 * Checks the service as its operator meets it: over HTTP for health and metrics, and through the
 * command line for backup, reset, delete and serve. RunAsync parses and runs a command in process,
 * and AssertRunAsync compares its exit code and stderr; one test starts a separate process because
 * it stops it with a signal and reads its output. The exit codes held here are 0 for success, 1
 * when the database, target file or port prevents the work, 2 for refused arguments and 3 for an
 * unknown player. Tests that break a database do it over a second connection while the service
 * runs.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Vorlix.ScoreService.Host;

namespace Vorlix.ScoreService.Tests;

/// <summary>What an operator runs and reads: health, metrics, and the backup, reset and delete commands.</summary>
public class OperationsTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task Health_is_200_while_the_database_answers_and_503_when_it_does_not(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        // Asked before the damage, so that the 503 below can be put down to the dropped table and
        // not to a service that never came up.
        using (var healthy = await service.GetAsync("healthz"))
        {
            Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
        }

        // Tables gone from under the service, as after a restore gone wrong.
        using (var connection = service.Database.Connect())
        using (var command = connection.CreateCommand())
        {
            // Only schema_version goes and the scores stay, so the health check has to depend on
            // this table: being able to connect is not enough for a 200.
            command.CommandText = "DROP TABLE schema_version;";
            command.ExecuteNonQuery();
        }

        using var broken = await service.GetAsync("healthz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, broken.StatusCode);
        Assert.NotNull(broken.Headers.RetryAfter);
        Assert.Equal("text/plain; charset=utf-8", broken.Content.Headers.ContentType?.ToString());
        Assert.Contains("busy", await broken.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    // A database that refuses outright (here its table is gone) is the database's fault, not a
    // bug of the service: every endpoint says 503 with Retry-After, none 500.
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task A_database_that_refuses_is_answered_503_not_500(Backend backend)
    {
        // No limits, so the save goes straight to the write rather than first asking whether the player is new.
        await using var service = await TestService.StartAsync(backend, tune: ConcurrencyTests.NoLimits);
        // Stores the player while the table still exists, so the save and login below name a known
        // id and fail only because of the drop.
        await service.SaveAsync("가나다", 0, 1, 0, 1);
        using (var connection = service.Database.Connect())
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "DROP TABLE scores;";
            command.ExecuteNonQuery();
        }

        foreach (var url in new[] { GameUrls.Save("가나다", 0, 2, 0, 2), GameUrls.Login("가나다", "N"), GameUrls.List("가나다") })
        {
            using var response = await service.GetAsync(url);
            Assert.True(response.StatusCode == HttpStatusCode.ServiceUnavailable, $"{url}: {(int)response.StatusCode}");
            // Delta is set only when Retry-After is given in seconds; a date in the header would
            // leave it null and fail here.
            Assert.Equal(TimeSpan.FromSeconds(1), response.Headers.RetryAfter?.Delta);
        }
        // Save, login and list were each refused once, which makes 3. The closing line break keeps
        // a count such as 30 from matching.
        Assert.Contains("vorlix_rejected_requests_total{rule=\"database_unavailable\"} 3\n", await service.Http.GetStringAsync("metrics"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Metrics_count_requests_per_endpoint_and_refusals_per_rule()
    {
        await using var service = await TestService.StartAsync();
        await service.SaveAsync("m", 0, 1, 0, 1);
        await service.ListAsync("m");
        // The value is neither "Y" nor "N", so the login is refused as bad input and gives the
        // "input" rule its single count.
        await service.GetAsync(GameUrls.Login("m", "maybe"));

        var text = await service.Http.GetStringAsync("metrics");

        Assert.Contains("http_requests_received_total{code=\"200\",method=\"GET\",endpoint=\"/game_vorlix/jumsu_save.php\"} 1", text, StringComparison.Ordinal);
        Assert.Contains("http_request_duration_seconds_count{code=\"200\",method=\"GET\",endpoint=\"/game_vorlix/jumsu_list.php\"} 1", text, StringComparison.Ordinal);
        Assert.Contains("vorlix_rejected_requests_total{rule=\"input\"} 1", text, StringComparison.Ordinal);
        // The save was awaited until it was answered, so no write is left in the queue when the
        // page is read.
        Assert.Contains("vorlix_write_queue_depth 0", text, StringComparison.Ordinal);
    }

    // The game's own server counts nothing; a refusal must still be answered as with metrics on.
    [Fact]
    public async Task Without_metrics_there_is_no_metrics_page_and_refusals_are_answered_alike()
    {
        await using var service = await TestService.StartAsync(tune: o => o with { Metrics = null });
        await service.SaveAsync("m", 0, 1, 0, 1);
        Assert.Contains("m|", await service.ListAsync("m"), StringComparison.Ordinal);

        // The same bad login as in the metrics test: it must still get a 400 when there is no
        // counter to raise.
        using var refused = await service.GetAsync(GameUrls.Login("m", "maybe"));
        using var page = await service.GetAsync("metrics");

        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, page.StatusCode);
    }

    [Fact]
    public async Task Backup_writes_a_file_that_opens_with_the_same_rows()
    {
        using var database = TestDatabase.Create(Backend.Sqlite);
        var copy = Path.Combine(database.Folder, "copy.db");
        // Declared outside the block because the lists are read from the first service and
        // compared after it is disposed.
        string[] lists;
        await using (var service = await TestService.StartAsync(database))
        {
            await service.SaveAsync("가나다", 0, 1520, 0, 340);
            await service.LoginAsync("라마바", "Y");
            // Taken while the server runs: the online backup needs no pause.
            await AssertRunAsync(0, "", "backup", "--db", database.Target, "--to", copy);
            // Nothing is written between the backup and these reads, so they show what the copy
            // must contain.
            lists = [await service.ListAsync("가나다"), await service.ListAsync("라마바")];
        }

        // ReadOnly keeps the open from creating an empty file if the backup wrote none, and
        // without pooling the file handle is released on dispose.
        using var copied = new SqliteConnection($"Data Source={copy};Mode=ReadOnly;Pooling=False");
        copied.Open();
        using (var check = copied.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", check.ExecuteScalar());
        }
        // The copy is then served by a service of its own, so the comparison covers what a game
        // would read after a restore, not just the file's structure.
        using var copyDatabase = TestDatabase.Existing(copy);
        await using var fromCopy = await TestService.StartAsync(copyDatabase);
        Assert.Equal(lists, new[] { await fromCopy.ListAsync("가나다"), await fromCopy.ListAsync("라마바") });
        // The copy exists by now, so a second backup to the same path must fail with 1 and name
        // the path instead of overwriting it.
        await AssertRunAsync(1, $"{copy} already exists", "backup", "--db", database.Target, "--to", copy);
    }

    /// <summary>
    /// Each row holds a command and the start of the player's list after it. Reset zeroes the four
    /// score fields but keeps the play count, 2 after the two saves below, and the "N" of the last
    /// login.
    /// </summary>
    public static IEnumerable<object[]> Changes => TestDatabase.With(
    [
        ["reset", "가나다|0|0|0|0|2|가나다|N|"],
        ["delete", ""],
    ]);

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public async Task Reset_clears_a_players_scores_and_delete_removes_the_row(Backend backend, string command, string listAfter)
    {
        using var database = TestDatabase.Create(backend);
        await using (var service = await TestService.StartAsync(database))
        {
            await service.SaveAsync("가나다", 3, 2000, 4, 900);
            await service.SaveAsync("가나다", 3, 1000, 4, 100);
            await service.LoginAsync("가나다", "N");
            // A bystander whose list must come through either command unchanged.
            await service.SaveAsync("other", 0, 5, 0, 5);
        }

        // The id as a person types it on a terminal may be decomposed; it names the same player.
        await AssertRunAsync(0, "", command, "--db", database.Target, "\u1100\u1161\u1102\u1161\u1103\u1161");
        // A well-formed id without a row gives 3, which a script can tell from the 2 for an id
        // that is refused as such.
        await AssertRunAsync(3, "no player 'nobody'", command, "--db", database.Target, "nobody");

        await using var after = await TestService.StartAsync(database);
        Assert.StartsWith(listAfter, await after.ListAsync("가나다"));
        Assert.StartsWith("other|0|5|0|5|1|", await after.ListAsync("other"));
    }

    [Theory]
    [InlineData("backup", "--to", "x.db")]
    [InlineData("reset", "x")]
    public async Task Commands_on_a_database_that_is_not_there_fail_with_1(params string[] args)
    {
        using var folder = new TempFolder();
        var missing = Path.Combine(folder.Path, "missing.db");

        // The database option comes last here and before the id in other tests, so the parser has
        // to accept it in either place.
        await AssertRunAsync(1, "does not exist", [.. args, "--db", missing]);
        // SQLite creates a missing file when it opens it in its default mode, so a mistyped path
        // must be caught before that or it would leave an empty database behind.
        Assert.False(File.Exists(missing));
    }

    /// <summary>
    /// '|' separates the fields of a list answer, so an id containing it would shift them; U+3164
    /// is drawn as blank space, so such an id could not be seen.
    /// </summary>
    [Theory]
    [InlineData("reset", "a|b", "contains '|'")]
    [InlineData("delete", "\u3164", "Hangul filler")]
    public async Task Reset_and_delete_refuse_an_id_the_game_could_not_send_with_2(string command, string id, string said)
    {
        using var database = TestDatabase.Create(Backend.Sqlite);

        await AssertRunAsync(2, said, command, id, "--db", database.Target);
        // No database file exists here, yet the exit code is 2 and not the 1 of a missing
        // database: the id has to be checked before the database is looked for.
        Assert.False(File.Exists(database.Target));
    }

    // In process, so each step of serving can be seen: the line naming the address and the
    // database, answers until the stop, then exit 0.
    [Fact]
    public async Task Serve_names_where_it_listens_answers_until_stopped_and_exits_0()
    {
        using var database = TestDatabase.Create(Backend.Sqlite);
        using var output = new StringWriter();
        using var stop = new CancellationTokenSource();
        // Port 0 lets the system pick a free port, so the real address is known only from the line
        // the service prints.
        var (command, _) = HostCommandLine.Parse(["--urls", "http://127.0.0.1:0", "--db", database.Target, "--log-level", "Warning"], _ => null, output, TextWriter.Null);

        var serving = HostCommands.RunAsync(command!, output, TextWriter.Null, stop.Token);
        // Waits for the first whole line. The check on serving ends the loop if the start fails,
        // which would otherwise never print one and hang the test.
        while (!output.ToString().Contains('\n', StringComparison.Ordinal) && !serving.IsCompleted)
        {
            await Task.Delay(10);
        }
        var line = output.ToString().Trim();
        // Split at spaces, "Vorlix score service on" takes indexes 0 to 3 and the address is at 4;
        // a change to the wording before it moves that index.
        var address = line.Split(' ')[4];
        Assert.Equal($"Vorlix score service on {address} using SQLite {Path.GetFullPath(database.Target)}", line);
        using (var http = new HttpClient { BaseAddress = new Uri(address) })
        {
            Assert.Equal("", await http.GetStringAsync(GameUrls.List("nobody")));
        }
        // Answering a request must not end the run; only the cancellation below may, and it has to
        // count as a normal exit.
        Assert.False(serving.IsCompleted);

        await stop.CancelAsync();
        Assert.Equal(HostCommand.ExitOk, await serving);
    }

    [Fact]
    public async Task Serve_on_a_port_in_use_fails_with_1_saying_why()
    {
        using var database = TestDatabase.Create(Backend.Sqlite);
        using var taken = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        // The listener must be started before its endpoint is read, because port 0 becomes a real
        // number only on binding. It stays open to the end of the test, so the service cannot take
        // the port.
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        await AssertRunAsync(1, "cannot start", "--urls", $"http://127.0.0.1:{port}", "--db", database.Target);
    }

    // What an operator tails: one line per answered request naming the client; refusals summed
    // per client, so a flood of them is one line an interval, not a line each.
    [Fact]
    public async Task The_standalone_service_logs_answers_one_a_line_and_refusals_as_a_summary()
    {
        using var database = TestDatabase.Create(Backend.Sqlite);
        using var host = HostProcess.StartServing(database.Target, out var address);
        string output;
        try
        {
            using var http = new HttpClient { BaseAddress = address };
            await http.GetStringAsync(GameUrls.List("nobody"));
            for (var i = 0; i < 30; i++)
            {
                // An id with '|' gets a 400 each time. GetAsync returns such an answer where
                // GetStringAsync would throw, and the empty block only disposes it.
                using (await http.GetAsync(GameUrls.List("no|body")))
                {
                }
            }
            using (await http.GetAsync("no/such/page"))
            {
            }
        }
        finally
        {
            // SIGTERM: the service stops as it does for an operator, writing what it summed.
            using (var term = System.Diagnostics.Process.Start("kill", ["-TERM", host.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                // This waits for the kill command to finish, not for the service, which may still
                // be writing its summary.
                await term.WaitForExitAsync();
            }
            // Reads to the end of the stream before waiting for the exit: in the other order a
            // process blocked on a full output pipe would never exit.
            output = await host.StandardOutput.ReadToEndAsync();
            await host.WaitForExitAsync();
        }

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains(" GET /game_vorlix/jumsu_list.php 200 ", StringComparison.Ordinal) && l.EndsWith(" ms from 127.0.0.1", StringComparison.Ordinal));
        // A line with " ms from " belongs to a single request, so only status 200 may have one;
        // the 31 refusals appear only in the summary.
        Assert.DoesNotContain(lines, l => l.Contains(" ms from ", StringComparison.Ordinal) && !l.Contains(" 200 ", StringComparison.Ordinal));
        // Thirty bad ids and one unknown page make "400 x 30, 404 x 1" on one line. The whole
        // output is the failure message, as a bare count would not show what was logged.
        Assert.True(lines.Count(l => l.EndsWith("refused from 127.0.0.1 in the last 10 s: 400 x 30, 404 x 1", StringComparison.Ordinal)) == 1, string.Join('\n', lines));
    }

    [Fact]
    public async Task Backup_of_postgresql_points_to_pg_dump()
    {
        // The exit code is 2, as for refused arguments, so the answer must come from the kind of
        // database and not from a failed attempt to connect.
        await AssertRunAsync(2, "use pg_dump", "backup", "--db", "postgres://u@127.0.0.1:1/scores", "--to", "x.sql");
    }

    private static Task<string?> NextLineAsync(System.Diagnostics.Process host) =>
        host.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));

    /// <summary>The command line as the host runs it, in process: the exit code and what it wrote to stderr.</summary>
    internal static async Task<(int Code, string Error)> RunAsync(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // When Parse returns no command, its code is already the result; otherwise the code of the
        // run replaces it.
        var (command, code) = HostCommandLine.Parse(args, _ => null, output, error);
        if (command is not null)
        {
            // The token is never cancelled, so use this only for commands that end by themselves
            // or fail: a service that starts would keep the caller waiting for good.
            code = await HostCommands.RunAsync(command, output, error, CancellationToken.None);
        }
        return (code, error.ToString());
    }

    private static async Task AssertRunAsync(int code, string said, params string[] args)
    {
        var (exit, error) = await RunAsync(args);
        // The exit code is checked first with stderr in the message, so a wrong code shows the
        // reason the command gave.
        Assert.True(code == exit, $"exit {exit}: {error}");
        Assert.Contains(said, error, StringComparison.Ordinal);
    }
}
