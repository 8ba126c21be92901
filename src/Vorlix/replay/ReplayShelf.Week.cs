using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The best one-player game of the week now running (ISO week, UTC), kept beside the all-time
/// bests as <c>best-week-2026-W52.vrx</c> so the exit can send it for the weekly board too. A
/// game of a later week replaces it whatever its score; only the latest week's file is kept.
/// </summary>
public sealed partial class ReplayShelf
{
    private const string WeekPrefix = "best-week-";

    private (string Week, int Score)? weekBest;

    /// <summary>The path of a week's best game (it may not exist).</summary>
    public string WeekBestPath(string week) => Path.Combine(Folder, WeekPrefix + week + Extension);

    /// <summary>
    /// This week's best game, when the service has not judged it and the all-time send does not
    /// carry it already (the same game is sent once); read once every kept game is on disk.
    /// </summary>
    public Task<byte[]?> UnsentWeekBest() => Flush().ContinueWith(_ => ReadUnsentWeekBest(), TaskScheduler.Default);

    /// <summary>The service judged this week's best: it is not sent again.</summary>
#pragma warning disable RS0030 // The shelf's files are written off the frame; no game reads them back while it plays.
    public void MarkWeekSent(byte[] file) => _ = Task.Run(() =>
#pragma warning restore RS0030
    {
        try
        {
            AtomicFile.Write(SentWeekPath, System.Text.Encoding.ASCII.GetBytes(Fingerprint(file)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not note the sent week's recording in {Folder}: {e.Message}");
        }
    });

    private string SentWeekPath => Path.Combine(Folder, "sent-week.txt");

    private void WriteWeekBest(byte[] file, string week, int score)
    {
        lock (gate)
        {
            // An earlier week's game (the clock was set back) is not this week's best.
            if (weekBest is { } kept && (string.CompareOrdinal(kept.Week, week) > 0 || (kept.Week == week && score <= kept.Score)))
            {
                return;
            }
        }
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(WeekBestPath(week), file);
            lock (gate)
            {
                weekBest = (week, score);
            }
            foreach (var old in WeekFiles().Where(f => f.Week != week))
            {
                File.Delete(old.Path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"this week's best game could not be kept in {Folder}: {e.Message}");
        }
    }

    private void LoadWeekBest()
    {
        try
        {
            var files = WeekFiles();
            if (files.Count == 0)
            {
                return;
            }
            var latest = files.MaxBy(f => f.Week, StringComparer.Ordinal);
            int score;
            try
            {
                score = Recording.Decode(File.ReadAllBytes(latest.Path)).Score;
            }
            catch (ReplayFormatException) when (OfOtherRules(latest.Path) is { } old)
            {
                score = old.Score;
            }
            lock (gate)
            {
                weekBest = (latest.Week, score);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            // Unreadable, it is neither sent nor kept against: the week's next game replaces it.
            log.Debug($"this week's best game in {Folder} is not used: {e.Message}");
        }
    }

    private List<(string Week, string Path)> WeekFiles()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }
        return Directory.EnumerateFiles(Folder, WeekPrefix + "*" + Extension)
            .Select(path => (Week: Path.GetFileNameWithoutExtension(path)[WeekPrefix.Length..], Path: path))
            .Where(f => f.Week.Length == 8 && f.Week[4] == '-' && f.Week[5] == 'W' && f.Week.Remove(4, 2).All(char.IsAsciiDigit))
            .ToList();
    }

    private byte[]? ReadUnsentWeekBest()
    {
        var now = GameWeek.Of(clock.GetUtcNow());
        (string Week, int Score)? week;
        (int Score, double Seconds)? portrait, landscape;
        lock (gate)
        {
            week = weekBest;
            portrait = best[(int)GameMode.OnePlayerPortrait];
            landscape = best[(int)GameMode.OnePlayerLandscape];
        }
        // A past week's best would count on the week the service verifies it in, not its own.
        if (week?.Week != now)
        {
            return null;
        }
        byte[] file;
        try
        {
            file = File.ReadAllBytes(WeekBestPath(now));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"this week's best recording could not be read for sending: {e.Message}");
            return null;
        }
        var print = Fingerprint(file);
        var allTime = portrait is null && landscape is null ? null : ReadNote(BestPath(AllTimeBestMode(portrait, landscape)), asFingerprint: true);
        if (print == allTime || print == ReadNote(SentWeekPath, asFingerprint: false) || print == ReadNote(SentPath, asFingerprint: false))
        {
            return null;
        }
        return PlayedByTheBot(file) ? null : file;
    }

    /// <summary>A sent note's text, or a recording's fingerprint; null when it is missing or unreadable (then nothing is taken as sent: sent again, the service answers as before).</summary>
    private static string? ReadNote(string path, bool asFingerprint)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            return asFingerprint ? Fingerprint(File.ReadAllBytes(path)) : File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
