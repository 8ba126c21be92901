/*
 * Checks that the D key starts the same game for a given day regardless of what was played before,
 * and that a recording claiming to be such a game is verified against that claim. Dated supplies a
 * fixed day through GameSceneOptions, and Play drives a short game and returns its recording, the
 * encoded file and the hashes taken per second. The tests compare those hashes between two runs,
 * or change one value with Copy and pass the encoded result to ReplayVerifier.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>The daily run in the real scene: the day's seed, the game's first values whatever was played before, and a recording that says so.</summary>
public class DailyRunTests
{
    private static readonly DateOnly Day = new(2027, 1, 4);

    /// <summary>
    /// Today is the scene's source for the date, so the tests do not depend on the day they run.
    /// Options without it leave the daily run unavailable.
    /// </summary>
    private static GameSceneOptions Dated() => new() { Today = () => Day };

    /// <summary>Taps for a few seconds, then Escape: the recording and its hashes.</summary>
    private static (Recording Recording, byte[] File, uint[] Hashes) Play(Game game)
    {
        // Ten rounds of half a second and a frame last a little over 5 s, which is enough for the
        // four or more hashes the first test asks for.
        for (var i = 0; i < 10; i++)
        {
            game.Run(0.5);
            game.Host.PointerDown(new Vector2(360, 700));
            game.Step();
            game.Host.PointerUp(new Vector2(360, 700));
        }
        // Escape ends the game, and after the next step the finished file is in LastFile. Reading
        // it earlier could find null or the file of a previous game.
        game.Host.Input.KeyDown(Key.Escape);
        game.Step();
        var file = game.Recorder.LastFile!;
        return (Recording.Decode(file), file, game.Recorder.SecondHashes.ToArray());
    }

    [Fact]
    public void D_plays_the_days_game_from_the_first_values_whatever_the_run_played_before()
    {
        using var fresh = new Game(seed: 3, options: Dated());
        using var inFresh = fresh.Enter();
        fresh.Host.TapKey(Key.D);
        Assert.True(fresh.Gm.isGameStart);
        var (first, _, firstHashes) = Play(fresh);

        // The second run differs in as much as possible: another seed, both toggles on and a
        // finished two-player game behind it. Equal hashes then mean that D replaced all that
        // affects the game.
        using var worn = new Game(seed: 99, options: Dated());
        using var inWorn = worn.Enter();
        worn.Gm.Toggle_direction.IsOn = true;
        worn.Gm.Toggle_DualPlay.IsOn = true;
        worn.StartGame(dual: true);
        // Height 40 is far outside the playfield, which makes player 0 lose. The wait below gives
        // the game up to 3 s to return to the start panel.
        worn.P0.Position = new Vector3(-2f, 40f, 0f);
        Assert.True(worn.Host.RunUntil(() => worn.Gm.pnlStart.ActiveSelf && !worn.Gm.isGameStart, 3));
        // Confirms the setup: without a leftover score, the comparison would not show that D
        // resets it.
        Assert.True(worn.Gm.iScore2 > 0, "the last game carried a win over");
        worn.Host.TapKey(Key.D);
        Assert.False(worn.Gm.Toggle_DualPlay.IsOn);
        Assert.False(worn.Gm.Toggle_direction.IsOn);
        var (second, file, secondHashes) = Play(worn);

        Assert.Equal((Day, DailyRun.SeedOf(Day)), (first.Daily, first.Seed));
        Assert.Equal((Day, DailyRun.SeedOf(Day)), (second.Daily, second.Seed));
        // Two empty arrays would be equal as well, so the hashes must exist before their equality
        // means anything.
        Assert.True(firstHashes.Length >= 4);
        Assert.Equal(firstHashes, secondHashes);
        var verdict = ReplayVerifier.Verify(file);
        Assert.Equal(ReplayOutcome.Matches, verdict.Outcome);
        Assert.Equal("2027-01-04", verdict.Daily);
        Assert.Null(DailyRun.Problem(second));
    }

    [Fact]
    public void D_starts_nothing_while_the_name_field_has_the_keyboard_during_a_game_or_without_a_clock()
    {
        using var game = new Game(options: Dated());
        using var inGame = game.Enter();
        game.Scene.Ui.Focus(game.Gm.inputName);
        game.Step();
        // With the name field focused, D is a letter being typed and must not start a game.
        game.Host.TapKey(Key.D);
        Assert.False(game.Gm.isGameStart);

        game.Scene.Ui.Focus(null);
        game.StartGame();
        game.Host.TapKey(Key.D);
        PlayfieldDrive.EndGame(game);
        // The running game was started the normal way, and its recording must stay undated
        // although D was pressed during it.
        Assert.Null(Recording.Decode(game.Recorder.LastFile!).Daily);

        // No options means no clock, so the button is hidden and the key does nothing.
        using var undated = new Game();
        using var inUndated = undated.Enter();
        Assert.False(undated.Scene.Objects.First(o => o.Name == "btnDaily").ActiveSelf);
        undated.Host.TapKey(Key.D);
        Assert.False(undated.Gm.isGameStart);
    }

    /// <summary>
    /// Each row changes a single value of a genuine recording, so a row that slips through points
    /// at the one check that missed it.
    /// </summary>
    public static TheoryData<string, Func<Recording, Recording>> Forgeries() => new()
    {
        { "another day's seed", r => Copy(r, r.State, seed: DailyRun.SeedOf(Day.AddDays(1))) },
        { "a score carried over", r => Copy(r, r.State.With(CarriedValues.Score, 12)) },
        { "a two-player game's flag left over", r => Copy(r, r.State.With(CarriedValues.Alive2, true)) },
        { "a running obstacle timer", r => Copy(r, r.State.With(CarriedValues.TimerEnemy, 1.5f)) },
        { "two players", r => Copy(r, r.State.With(CarriedValues.Dual, true)) },
    };

    /// <summary>
    /// Frames, hashes and date are carried over unchanged, leaving the seed or the start state as
    /// the only difference. A null seed keeps the recorded one.
    /// </summary>
    private static Recording Copy(Recording r, StartState state, int? seed = null) => new()
    {
        Seed = seed ?? r.Seed,
        StartedUnixMs = r.StartedUnixMs,
        Start = r.Start,
        State = state,
        Frames = r.Frames,
        Ghost = r.Ghost,
        End = r.End,
        Score = r.Score,
        Score2 = r.Score2,
        SecondHashes = r.SecondHashes,
        FinalHash = r.FinalHash,
        Daily = r.Daily,
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_daily_recording_that_is_not_the_days_game_from_the_first_values_is_refused_with_its_code(string what, Func<Recording, Recording> forge)
    {
        using var game = new Game(options: Dated());
        using var inGame = game.Enter();
        game.Host.TapKey(Key.D);
        var (recording, _, _) = Play(game);

        var verdict = ReplayVerifier.Verify(forge(recording).Encode());

        Assert.True(verdict.Outcome == ReplayOutcome.Differs, what);
        // The code matters as much as the outcome: a changed seed or state could also fail by
        // diverging during replay, and this shows it was refused for its start, at second 0.
        Assert.Equal(RecordingRefusal.DailyStart, verdict.Code);
        Assert.Equal(0, verdict.FirstDifferentSecond);
    }

    /// <summary>
    /// The dates sit at leap days and year ends, where the day before or after falls in another
    /// month or year and a seed built carelessly from day numbers could repeat.
    /// </summary>
    [Theory]
    [InlineData("2024-02-29")]
    [InlineData("2024-12-31")]
    [InlineData("2025-01-01")]
    [InlineData("2020-12-31")]
    [InlineData("2021-01-01")]
    [InlineData("2026-12-28")]
    [InlineData("2027-01-03")]
    public void The_days_seed_is_the_dates_alone_and_each_day_has_its_own(string date)
    {
        Assert.True(DailyRun.TryParse(date, out var day));
        var seed = DailyRun.SeedOf(day);
        // Parses the same text a second time by another route, so equal seeds show that only the
        // date counts.
        Assert.Equal(seed, DailyRun.SeedOf(DateOnly.ParseExact(date, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.InRange(seed, 0, int.MaxValue);
        Assert.NotEqual(seed, DailyRun.SeedOf(day.AddDays(1)));
        Assert.NotEqual(seed, DailyRun.SeedOf(day.AddDays(-1)));
        // For 29 February, AddYears(1) gives 28 February of the next year, so this comparison
        // works for the leap day too.
        Assert.NotEqual(seed, DailyRun.SeedOf(day.AddYears(1)));
    }
}
