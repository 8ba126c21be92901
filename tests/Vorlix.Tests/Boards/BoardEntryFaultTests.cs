using System.Globalization;
using Vorlix.Platform;

namespace Vorlix.Tests.Boards;

/// <summary>
/// A run is watched or raced only once the game's own verifier has proven it to its entry's
/// score, its ghost track included; a run it had no time to check is not judged either way.
/// Whatever else a board names, the panel says why not.
/// </summary>
public sealed class BoardEntryFaultTests
{
    private static readonly Lazy<byte[]> TrueRun = new(() => PlayedGames.Record(seed: 61, "amber", seconds: 6));

    public enum Run
    {
        Forged,
        ScoreClaimedHigher,
        NeverArrives,
        Missing,
        Elsewhere,
        OtherRules,
        NotCheckedInTime,
        GhostForged,
    }

    public static TheoryData<Run, bool, string> Cases() => new()
    {
        { Run.Forged, false, "This run cannot be shown: " },
        { Run.Forged, true, "This run cannot be raced: " },
        { Run.ScoreClaimedHigher, false, "This run scores " },
        { Run.NeverArrives, false, "The run did not arrive in time. Try again later." },
        { Run.NeverArrives, true, "The run did not arrive in time. Try again later." },
        { Run.Missing, false, "The run cannot be downloaded now. Try again later." },
        { Run.Elsewhere, true, "This entry has no run to download." },
        { Run.OtherRules, false, "This run cannot be shown: recorded under rules version " },
        { Run.OtherRules, true, "This run cannot be raced: recorded under rules version " },
        // A true run the panel's verifier had no time for is neither refused nor shown.
        { Run.NotCheckedInTime, false, BoardPanel.CheckedLateText },
        { Run.NotCheckedInTime, true, BoardPanel.CheckedLateText },
        // A true game carrying a run it did not play is raced by no one.
        { Run.GhostForged, true, "This run does not check out: its ghost track is not where its inputs put the flyer" },
        { Run.GhostForged, false, "This run does not check out: its ghost track is not where its inputs put the flyer" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_run_that_is_not_what_its_entry_says_is_neither_watched_nor_raced(Run run, bool race, string said)
    {
        var file = TrueRun.Value;
        var score = Recording.Decode(file).Score + (run == Run.ScoreClaimedHigher ? 5 : 0);
        var path = run == Run.Elsewhere ? "http://127.0.0.1:1/game_vorlix/recordings/7" : "/game_vorlix/recordings/7";
        var board = $$"""{"period":"2026-W52","total":1,"offset":0,"limit":10,"entries":[{"rank":1,"player":"amber","score":{{score.ToString(CultureInfo.InvariantCulture)}},"seconds":6.1,"verified":"2026-12-23T07:10:11.204Z","rules":"x","recording":"{{path}}"}]}""";
        using var server = new CannedServer(p =>
        {
            if (p.StartsWith("/game_vorlix/boards/", StringComparison.Ordinal))
            {
                return (200, CannedServer.Json(board));
            }
            return run switch
            {
                Run.Forged => (200, [.. file.Take(file.Length / 2)]),
                Run.NeverArrives => null,
                Run.Missing => (404, CannedServer.Json("""{"error":"no such recording"}""")),
                Run.OtherRules => (200, ReplayContainer.Pack(Recording.FormatVersion, GameRules.Version + 1, "0.0+00000000", [1, 2, 3])),
                Run.GhostForged => (200, WithFlatGhost(file)),
                _ => (200, file),
            };
        });
        var watched = new List<Recording>();
        using var game = new Game(options: new GameSceneOptions { ScoreService = Task.FromResult(server.Address), WatchRecording = watched.Add });
        using var inGame = game.Enter();
        game.Host.TapKey(Key.B);
        var panel = BoardPanel.Of(game.Scene)!;
        if (run == Run.NotCheckedInTime)
        {
            panel.CheckBudget = _ => TimeSpan.Zero;
        }
        Assert.True(game.Await(() => panel.State == BoardState.Shown, 10, atPlayersPace: true));
        game.Host.TapKey(race ? Key.Space : Key.Return);
        // At a player's pace: the download's deadline is in game time, and a busy machine's real
        // server must not lose the race against frames stepped faster than a player's.
        Assert.True(game.Await(() => panel.view.Status.Text.StartsWith(said, StringComparison.Ordinal), 15, atPlayersPace: true), panel.view.Status.Text);
        game.Run(0.5);
        Assert.Empty(watched);
        Assert.Null(panel.ghost.race);
        if (run == Run.ScoreClaimedHigher)
        {
            Assert.Contains($"not {score}", panel.view.Status.Text, StringComparison.Ordinal);
        }
        // Nothing is left under way: the panel takes the next choice.
        // (Its answer may already be in: the canned server answers within the tap's frames.)
        game.Host.TapKey(Key.Right);
        Assert.Equal(BoardQueries.AllTime, panel.Period);
    }

    [Theory]
    [InlineData("""{"entries":[{"rank":1,"player":"amber","seconds":6.1,"recording":"/game_vorlix/recordings/7"}]}""")]
    [InlineData("""{"entries":[{"rank":"first","player":"amber","score":3,"seconds":6.1,"recording":"/game_vorlix/recordings/7"}]}""")]
    [InlineData("""{"entries":{}}""")]
    [InlineData("""[1,2,3]""")]
    [InlineData("""{"entries":[""")]
    public void A_board_answer_with_broken_rows_is_said_to_be_unreadable(string answer)
    {
        using var server = new CannedServer(_ => (200, CannedServer.Json(answer)));
        using var game = new Game(options: Service.At(server.Address));
        using var inGame = game.Enter();
        game.Host.TapKey(Key.B);
        var panel = BoardPanel.Of(game.Scene)!;
        Assert.True(game.Await(() => panel.State != BoardState.Loading, 10, atPlayersPace: true));
        Assert.Equal((BoardState.Unreadable, BoardPanel.UnreadableText), (panel.State, panel.view.Status.Text));
    }

    private static byte[] WithFlatGhost(byte[] file)
    {
        var r = Recording.Decode(file);
        var flat = new GhostTrack();
        var start = r.Ghost.At(0) ?? default;
        for (var i = 0; i < r.Ghost.Count; i++)
        {
            flat.Add(new System.Numerics.Vector3(start, 0));
        }
        return new Recording
        {
            Seed = r.Seed,
            StartedUnixMs = r.StartedUnixMs,
            Start = r.Start,
            State = r.State,
            Frames = r.Frames,
            Ghost = flat,
            End = r.End,
            Score = r.Score,
            Score2 = r.Score2,
            SecondHashes = r.SecondHashes,
            FinalHash = r.FinalHash,
        }.Encode();
    }
}
