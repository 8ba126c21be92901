/*
 * Posts one genuine game with its ghost track altered in various ways, then unaltered, and checks
 * what the service answers and stores. Forge turns a named forgery into a new track, and
 * PlayedGames.WithGhost puts it into an otherwise unchanged recording. The last test runs
 * ReplayVerifier itself and compares its verdict with the entry and outline the service kept for
 * the same file.
 */
using System.Net;
using System.Numerics;
using Vorlix.ScoreService.Boards;
using static Vorlix.ScoreService.Tests.Boards.BoardSeed;

namespace Vorlix.ScoreService.Tests.Boards;

/// <summary>
/// What an entry shows is what its verification played: a recording whose ghost track is not
/// where its own inputs put the flyer is refused, however little it differs, and a genuine
/// game's entry has the run's true length and shape.
/// </summary>
public sealed class VerifiedRunTests
{
    /// <summary>
    /// Record keeps its result per seed and name, so each use gives the same game without playing
    /// it again.
    /// </summary>
    private static byte[] Genuine => PlayedGames.Record(seed: 51, "유령");

    /// <summary>
    /// Each row gives the forgery's name, which must match a case in Forge, and the status and
    /// refusal code expected for it.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string> Forged => new()
    {
        { "removed", HttpStatusCode.UnprocessableEntity, RecordingRefusal.GhostDiffers },
        { "flattened", HttpStatusCode.UnprocessableEntity, RecordingRefusal.GhostDiffers },
        { "shifted a sample later", HttpStatusCode.UnprocessableEntity, RecordingRefusal.GhostDiffers },
        { "shifted a sample earlier", HttpStatusCode.UnprocessableEntity, RecordingRefusal.GhostDiffers },
        { "one sample nudged by a step", HttpStatusCode.UnprocessableEntity, RecordingRefusal.GhostDiffers },
        { "taken from another game", HttpStatusCode.UnprocessableEntity, RecordingRefusal.GhostDiffers },
        { "a little longer than the game", HttpStatusCode.UnprocessableEntity, RecordingRefusal.GhostDiffers },
        // Past what the game's clock allows the file is not even read as a game.
        { "far longer than the game", HttpStatusCode.BadRequest, RecordingRefusal.Unreadable },
    };

    [Theory]
    [MemberData(nameof(Forged))]
    public async Task A_ghost_that_is_not_the_games_run_is_refused_and_changes_nothing(string forgery, HttpStatusCode status, string code)
    {
        // Inputs, score and hashes are carried over and the file is encoded afresh, so the ghost
        // is the only thing that can cause the refusal.
        var file = PlayedGames.WithGhost(Genuine, ghost => Forge(forgery, ghost));
        await using var service = await TestService.StartAsync(tune: o => o with { Limits = null });

        using var answer = await CountedGameTests.PostAsync(service.Http, "유령", file);

        Assert.Equal(status, answer.StatusCode);
        // Single also requires that the header carries exactly one code.
        Assert.Equal(code, Assert.Single(answer.Headers.GetValues(RecordingRefusal.Header)));
        // A refusal must leave neither a board entry nor a score row behind.
        Assert.Equal(0L, (await JsonAsync(service, "game_vorlix/boards/all")).GetProperty("total").GetInt64());
        Assert.Equal(0L, service.CountRows());
        // The same game with its own ghost is counted: only the ghost was wrong.
        Assert.Equal(HttpStatusCode.OK, (await CountedGameTests.PostAsync(service.Http, "유령", Genuine)).StatusCode);
    }

    [Fact]
    public async Task A_genuine_games_entry_shows_the_run_its_verification_played()
    {
        var verdict = ReplayVerifier.Verify(Genuine);
        Assert.True(verdict.Matches, verdict.Problem);
        Assert.True(verdict.RunSeconds > 1, $"{verdict.RunSeconds} s");
        // Null means that no sample differs between the replayed run and the recorded ghost; the
        // forgeries above rest on the genuine track passing this.
        Assert.Null(verdict.Run.FirstDifference(Recording.Decode(Genuine).Ghost));
        await using var service = await TestService.StartAsync(tune: o => o with { Limits = null });

        Assert.Equal(HttpStatusCode.OK, (await CountedGameTests.PostAsync(service.Http, "유령", Genuine)).StatusCode);

        var entry = (await JsonAsync(service, "game_vorlix/boards/all")).GetProperty("entries")[0];
        // Compared without tolerance: the length must come through storage and JSON as exactly the
        // verifier's number.
        Assert.Equal(verdict.RunSeconds, entry.GetProperty("seconds").GetDouble());
        Assert.Equal(verdict.Score, entry.GetProperty("score").GetInt32());
        Assert.Equal(GameRules.Version.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.GetProperty("rules").GetString());
        // The database is new and has taken one game, so the query needs no filter.
        var outline = (string)service.Database.Scalar("SELECT outline FROM board_recordings")!;
        // The stored outline is rebuilt here from the verdict, heights from its run and marks from
        // its pickups, so it must match what verification played.
        Assert.Equal(RunOutline.WithMarks(RunOutline.Of(verdict.Run), verdict.Pickups), outline);
        // The marks after the heights must not add to the number of columns.
        Assert.Equal(RunOutline.Columns, RunOutline.Heights(outline).Count());
    }

    /// <summary>
    /// Builds the altered track from the genuine one's points, 50 ms apart. For points a b c d, a
    /// sample later gives a a b c and a sample earlier gives b c d d, so the length stays and only
    /// the timing is wrong. The nudge moves the middle point up by 1/256. Three repeats of the last
    /// point add 150 ms, and 200 add 10 s, which is the case refused as unreadable.
    /// </summary>
    private static GhostTrack Forge(string forgery, GhostTrack ghost)
    {
        var points = PlayedGames.Points(ghost).ToList();
        return forgery switch
        {
            "removed" => new GhostTrack(),
            "flattened" => PlayedGames.Track(points.Select(_ => points[0])),
            "shifted a sample later" => PlayedGames.Track(points.Take(1).Concat(points.SkipLast(1))),
            "shifted a sample earlier" => PlayedGames.Track(points.Skip(1).Append(points[^1])),
            "one sample nudged by a step" => PlayedGames.Track(points.Select((p, i) => i == points.Count / 2 ? p + new Vector2(0, 1 / 256f) : p)),
            // Another game's run, as long as this one's: only where the flyer was differs.
            "taken from another game" => PlayedGames.Track(Resized(PlayedGames.Points(Recording.Decode(ItemGame.Played.Value.File).Ghost).ToList(), points.Count)),
            "a little longer than the game" => PlayedGames.Track(points.Concat(Enumerable.Repeat(points[^1], 3))),
            "far longer than the game" => PlayedGames.Track(points.Concat(Enumerable.Repeat(points[^1], 200))),
            _ => throw new ArgumentOutOfRangeException(nameof(forgery), forgery, null),
        };
    }

    /// <summary>
    /// Cuts a longer list to the count and fills a shorter one with its last point: three points
    /// resized to five use indexes 0, 1, 2, 2, 2. The list must not be empty, as the index would
    /// then be -1.
    /// </summary>
    private static IEnumerable<Vector2> Resized(List<Vector2> points, int count) =>
        Enumerable.Range(0, count).Select(i => points[Math.Min(i, points.Count - 1)]);
}
