using System.Globalization;

namespace Vorlix;

/// <summary>
/// The daily run: a one-player portrait game on the day's seed, the same for every player on that
/// UTC day, started from the game's first values whatever the run played before it. The seed is
/// the date's alone, so the game and the score service reach it without asking each other.
/// </summary>
public static class DailyRun
{
    /// <summary>How long after its day's end a daily game still counts on that day's board.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromMinutes(15);

    /// <summary>The day's seed: an FNV-1a digest of the date as written (<see cref="Name"/>), never negative.</summary>
    public static int SeedOf(DateOnly day)
    {
        var h = 2166136261u;
        foreach (var c in "vorlix-daily-" + Name(day))
        {
            h = (h ^ c) * 16777619u;
        }
        return (int)(h & 0x7FFF_FFFF);
    }

    /// <summary>The UTC day of <paramref name="at"/>.</summary>
    public static DateOnly Of(DateTimeOffset at) => DateOnly.FromDateTime(at.UtcDateTime);

    /// <summary>The day as the boards' addresses and the files write it: <c>2027-01-04</c>.</summary>
    public static string Name(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>Whether a game verified at <paramref name="at"/> still counts on <paramref name="day"/>'s board: during the day or within <see cref="Grace"/> after.</summary>
    public static bool InWindow(DateOnly day, DateTimeOffset at)
    {
        var start = new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);
        return at >= start && at < start.AddDays(1) + Grace;
    }

    /// <summary>
    /// What a daily game takes as a fresh run has it, whatever was played before it: the options,
    /// the scores and flags, the timers and the tuning values. What the player holds, their name
    /// and the pools' size are theirs (a pool grown by earlier games hands out the same members).
    /// </summary>
    public static readonly IReadOnlyList<Carried> FirstPlay =
    [
        CarriedValues.Dual, CarriedValues.Landscape, CarriedValues.TimerEnemy, CarriedValues.ShownSecond, CarriedValues.Score, CarriedValues.Score2,
        CarriedValues.Alive, CarriedValues.Alive2, CarriedValues.PortraitPresets, CarriedValues.ScrollSpeedInit, CarriedValues.PipeSpeedInit,
        CarriedValues.BurgerSpeedY, CarriedValues.CarrotSpeedY, CarriedValues.RockSpeedY, CarriedValues.JumpButton0, CarriedValues.JumpButton1, CarriedValues.RockSpins,
    ];

    /// <summary><paramref name="live"/> with every value of <see cref="FirstPlay"/> as the first game of a run has it.</summary>
    public static StartState FirstOf(StartState live)
    {
        ArgumentNullException.ThrowIfNull(live);
        var u = new UtilValues();
        return live.With(CarriedValues.Dual, false).With(CarriedValues.Landscape, false)
            .With(CarriedValues.TimerEnemy, 0f).With(CarriedValues.ShownSecond, 0.0)
            .With(CarriedValues.Score, 0).With(CarriedValues.Score2, 0).With(CarriedValues.Alive, false).With(CarriedValues.Alive2, false)
            .With(CarriedValues.PortraitPresets, u.bOrientation_potrait).With(CarriedValues.ScrollSpeedInit, u.fBG_scrollSpeed_init).With(CarriedValues.PipeSpeedInit, u.fPipe_MoveSpeed_init)
            .With(CarriedValues.BurgerSpeedY, u.fBurgerSpeedY).With(CarriedValues.CarrotSpeedY, u.fCarrotSpeedY).With(CarriedValues.RockSpeedY, u.fRockSpeedY)
            .With(CarriedValues.JumpButton0, (byte)0).With(CarriedValues.JumpButton1, (byte)0)
            .With(CarriedValues.RockSpins, new float[live.Get(CarriedValues.RockSpins).Length]);
    }

    /// <summary>Why a recording that says it is a daily game is not one, or null: its seed is another day's, or it carries play over from an earlier game.</summary>
    public static string? Problem(Recording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        if (recording.Daily is not { } day)
        {
            return null;
        }
        if (recording.Seed != SeedOf(day))
        {
            return $"a daily game of {Name(day)} is played on that day's seed, not {recording.Seed.ToString(CultureInfo.InvariantCulture)}";
        }
        var first = FirstOf(recording.State);
        var differs = FirstPlay.FirstOrDefault(c => !first.SameAs(recording.State, c));
        return differs is null ? null : $"a daily game starts from the game's first values, and its {differs.Name} is not the first one";
    }
}
