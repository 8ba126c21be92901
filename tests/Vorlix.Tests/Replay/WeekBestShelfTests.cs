using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>
/// This week's best game as the shelf keeps it beside the all-time bests: which of the two the
/// exit is handed, how a new week replaces it, and damaged or blocked files on its paths.
/// </summary>
public sealed class WeekBestShelfTests : IDisposable
{
    private static readonly DateTimeOffset Friday = new(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);

    private readonly string folder = Directory.CreateTempSubdirectory("vorlix-weekbest-").FullName;
    private readonly SetClock clock = new(Friday);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A kept recording of a person's game; each <paramref name="copy"/> is the same game in other bytes, so it counts as another file.</summary>
    private static byte[] Recorded(int copy)
    {
        var file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Recordings", "1p-portrait-taps.vrx"));
        var content = ReplayContainer.Unpack(file, Recording.FormatVersion, GameRules.Version);
        return ReplayContainer.Pack(Recording.FormatVersion, GameRules.Version, $"copy-{copy}", content);
    }

    private ReplayShelf Open(MemoryLog? log = null) => new(folder, log ?? new MemoryLog(), clock);

    /// <summary>What the exit would be handed, as fingerprints of the files (null: nothing).</summary>
    private static async Task<(string? AllTime, string? Week)> Unsent(ReplayShelf shelf) => (Print(await shelf.UnsentBest()), Print(await shelf.UnsentWeekBest()));

    private static string? Print(byte[]? file) => file is null ? null : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(file));

    private static (string?, string?) Expect(byte[]? allTime, byte[]? week) => (Print(allTime), Print(week));

    [Fact]
    public async Task The_exit_gets_each_best_until_it_is_judged_and_a_past_weeks_best_never()
    {
        var (old, lower, later) = (Recorded(1), Recorded(2), Recorded(3));
        var shelf = Open();
        shelf.Keep(old, GameMode.OnePlayerPortrait, score: 10, seconds: 30);
        // The same game is both bests: handed over once, as the all-time best.
        Assert.Equal(Expect(old, null), await Unsent(shelf));

        clock.At = Friday.AddDays(3); // Monday of the next week
        shelf.Keep(lower, GameMode.OnePlayerLandscape, score: 4, seconds: 20);
        shelf.Keep(Recorded(4), GameMode.OnePlayerPortrait, score: 4, seconds: 20);
        Assert.Equal(Expect(old, lower), await Unsent(shelf));
        Assert.Equal(lower, await File.ReadAllBytesAsync(shelf.WeekBestPath("2026-W53")));
        Assert.False(File.Exists(shelf.WeekBestPath("2026-W52")), "last week's best is kept no longer");

        shelf.MarkSent(old);
        shelf.MarkWeekSent(lower);
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(folder, "sent-week.txt")) && File.Exists(Path.Combine(folder, "sent-best.txt")), 5000));
        // Noted on disk: a shelf opened again hands over neither.
        var reopened = Open();
        Assert.Equal(Expect(null, null), await Unsent(reopened));

        // A week later nothing is this week's best until a game is played in it, whatever its score.
        clock.At = Friday.AddDays(10);
        Assert.Null(await reopened.UnsentWeekBest());
        reopened.Keep(later, GameMode.OnePlayerPortrait, score: 1, seconds: 5);
        Assert.Equal(Expect(null, later), await Unsent(reopened));
    }

    /// <summary>A fault on one of the week's paths; the shelf still keeps, reads and hands over what it can.</summary>
    public static TheoryData<string> Faults => ["damaged week file", "week file blocked", "sent note blocked"];

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_fault_on_a_week_path_is_no_crash(string fault)
    {
        var (allTime, week) = (Recorded(1), Recorded(2));
        clock.At = Friday.AddDays(-7);
        var first = Open();
        first.Keep(allTime, GameMode.OnePlayerPortrait, score: 10, seconds: 30);
        await first.Flush();
        clock.At = Friday;
        var weekPath = first.WeekBestPath("2026-W52");
        var log = new MemoryLog();
        switch (fault)
        {
            case "damaged week file":
                await File.WriteAllBytesAsync(weekPath, [0x56, 0x52, 0x58, 1, 2, 3]);
                break;
            case "week file blocked":
                Directory.CreateDirectory(weekPath);
                break;
            case "sent note blocked":
                Directory.CreateDirectory(Path.Combine(folder, "sent-week.txt"));
                break;
        }
        var shelf = Open(log);
        // A damaged file is not this week's best: nothing of it is sent.
        Assert.Equal(Expect(allTime, null), await Unsent(shelf));

        // Read back, the all-time best scores what its recording says (1): a game of 1 does not beat it.
        shelf.Keep(week, GameMode.OnePlayerPortrait, score: 1, seconds: 10);
        await shelf.Flush();
        if (fault == "week file blocked")
        {
            Assert.Contains(log.Lines, l => l.Contains("this week's best game could not be kept", StringComparison.Ordinal));
            Assert.Equal(Expect(allTime, null), await Unsent(shelf));
            return;
        }
        Assert.Equal(Expect(allTime, week), await Unsent(shelf));
        shelf.MarkWeekSent(week);
        if (fault == "sent note blocked")
        {
            Assert.True(SpinWait.SpinUntil(() => log.Lines.Any(l => l.Contains("could not note the sent week's recording", StringComparison.Ordinal)), 5000));
            // Not noted, so sent again: the service answers a game it has counted as before.
            Assert.Equal(week, await shelf.UnsentWeekBest());
            return;
        }
        Assert.True(SpinWait.SpinUntil(() => File.Exists(Path.Combine(folder, "sent-week.txt")), 5000));
        Assert.Null(await shelf.UnsentWeekBest());
    }

    private sealed class SetClock(DateTimeOffset at) : TimeProvider
    {
        public DateTimeOffset At { get; set; } = at;

        public override DateTimeOffset GetUtcNow() => At;
    }
}
