using System.Globalization;
using Microsoft.Extensions.Time.Testing;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>The operator's reset and delete take the player off every board; everyone else keeps their entry and closes up.</summary>
public sealed class BoardOperatorTests
{
    public static IEnumerable<object[]> Commands => TestDatabase.With([["reset"], ["delete"]]);

    [SkippableTheory]
    [MemberData(nameof(Commands))]
    public async Task Reset_and_delete_take_the_player_off_every_board(Backend backend, string command)
    {
        using var database = TestDatabase.Create(backend);
        // "가나다" stands on the all-time board and on two weeks', "b" on all three, "c" on this week's and all time.
        await KeepAsync(database,
        [
            Game("가나다", 90, Friday.AddDays(-7)),
            Game("b", 50, Friday.AddDays(-7)),
            Game("가나다", 95, Friday),
            Game("b", 60, Friday.AddHours(1)),
            Game("c", 95, Friday.AddHours(2)),
        ]);
        await using (var service = await TestService.StartAsync(database))
        {
            await service.SaveAsync("가나다", 0, 95, 0, 95);
            Assert.Equal(3L, (await JsonAsync(service, "game_vorlix/boards/all")).GetProperty("total").GetInt64());
        }
        var recordings = Scalar(database, "SELECT count(*) FROM board_recordings");

        var (code, error) = await OperationsTests.RunAsync(command, "--db", database.Target, "가나다");
        Assert.True(code == 0, error);

        await using var after = await TestService.StartAsync(database, o => o with { Clock = new FakeTimeProvider(Friday.AddHours(3)) });
        foreach (var (period, expected) in new[]
        {
            ("all", new[] { (1L, "c", 95), (2L, "b", 60) }),
            ("2026-W52", [(1L, "c", 95), (2L, "b", 60)]),
            ("2026-W51", [(1L, "b", 50)]),
        })
        {
            var board = await JsonAsync(after, $"game_vorlix/boards/{period}");
            Assert.Equal(expected, Rows(board));
            Assert.Equal(expected.Length, board.GetProperty("total").GetInt64());
            var around = await JsonAsync(after, GameUrls.Build($"boards/{period}/around", "USER_ID", "가나다"));
            Assert.Equal(JsonValueKindNull, around.GetProperty("rank").ValueKind);
            // The others' ranks come from the counts: they closed up as the entries went.
            var b = await JsonAsync(after, GameUrls.Build($"boards/{period}/around", "USER_ID", "b"));
            Assert.Equal(expected.Single(e => e.Item2 == "b").Item1, b.GetProperty("rank").GetInt64());
        }
        // The player's two recordings (90 and 95) are shown by no entry any more.
        Assert.Equal(recordings - 2, Scalar(database, "SELECT count(*) FROM board_recordings"));
        Assert.Equal(0L, Scalar(database, "SELECT count(*) FROM board_entries WHERE user_id = '가나다'"));
        var page = await after.Http.GetStringAsync("");
        Assert.DoesNotContain("가나다", page, StringComparison.Ordinal);

        // Run again: nothing left on the boards; a deleted player is no player any more.
        (code, error) = await OperationsTests.RunAsync(command, "--db", database.Target, "가나다");
        Assert.Equal(command == "reset" ? 0 : 3, code);
    }

    /// <summary>Boards this service cannot change (a newer service's tables): the command fails and the player's row is as it was, to be run again.</summary>
    [SkippableTheory]
    [MemberData(nameof(Commands))]
    public async Task A_board_that_cannot_be_changed_leaves_the_player_as_they_were(Backend backend, string command)
    {
        using var database = TestDatabase.Create(backend);
        await KeepAsync(database, [Game("가나다", 90, Friday)]);
        string before;
        await using (var service = await TestService.StartAsync(database))
        {
            await service.SaveAsync("가나다", 0, 90, 0, 90);
            before = await service.ListAsync("가나다");
        }
        database.Scalar("UPDATE board_schema_version SET version = 99;");

        var (code, error) = await OperationsTests.RunAsync(command, "--db", database.Target, "가나다");

        Assert.Equal(1, code);
        Assert.Contains("board schema version 99", error, StringComparison.Ordinal);
        database.Scalar($"UPDATE board_schema_version SET version = {Vorlix.ScoreService.Boards.BoardSchema.Current};");
        await using var after = await TestService.StartAsync(database);
        Assert.Equal(before, await after.ListAsync("가나다"));
        Assert.Equal([(1L, "가나다", 90)], Rows(await JsonAsync(after, "game_vorlix/boards/all")));
    }

    private const System.Text.Json.JsonValueKind JsonValueKindNull = System.Text.Json.JsonValueKind.Null;

    private static long Scalar(TestDatabase database, string sql) => Convert.ToInt64(database.Scalar(sql), CultureInfo.InvariantCulture);
}
