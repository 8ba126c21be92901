using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The best daily game of the day now running (UTC), kept as <c>best-day-2027-01-04.vrx</c> so the
/// exit can send it for that day's board. Every attempt may be played; the best counts. A later
/// day's game replaces it; only the latest day's file is kept.
/// </summary>
public sealed partial class ReplayShelf
{
    private const string DayPrefix = "best-day-";

    private (DateOnly Day, int Score)? dayBest;

    public DateOnly Today => DailyRun.Of(clock.GetUtcNow());

    /// <summary>The path of a day's best daily game (it may not exist).</summary>
    public string DayBestPath(DateOnly day) => Path.Combine(Folder, DayPrefix + DailyRun.Name(day) + Extension);

    /// <summary>The day's best daily game while its board still takes it, unless the service judged it; read once every kept game is on disk.</summary>
    public Task<byte[]?> UnsentDayBest() => Flush().ContinueWith(_ => ReadUnsentDayBest(), TaskScheduler.Default);

    /// <summary>The service judged the day's best: it is not sent again.</summary>
#pragma warning disable RS0030 // The shelf's files are written off the frame; no game reads them back while it plays.
    public void MarkDaySent(byte[] file) => _ = Task.Run(() =>
#pragma warning restore RS0030
    {
        try
        {
            AtomicFile.Write(SentDayPath, System.Text.Encoding.ASCII.GetBytes(Fingerprint(file)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not note the sent daily recording in {Folder}: {e.Message}");
        }
    });

    private string SentDayPath => Path.Combine(Folder, "sent-day.txt");

    private void WriteDayBest(byte[] file, DateOnly day, int score)
    {
        lock (gate)
        {
            if (dayBest is { } kept && (kept.Day > day || (kept.Day == day && score <= kept.Score)))
            {
                return;
            }
        }
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(DayBestPath(day), file);
            lock (gate)
            {
                dayBest = (day, score);
            }
            foreach (var old in DayFiles().Where(f => f.Day != day))
            {
                File.Delete(old.Path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"today's best daily game could not be kept in {Folder}: {e.Message}");
        }
    }

    private void LoadDayBest()
    {
        try
        {
            if (DayFiles() is not { Count: > 0 } files)
            {
                return;
            }
            var latest = files.MaxBy(f => f.Day);
            var score = Recording.Decode(File.ReadAllBytes(latest.Path)).Score;
            lock (gate)
            {
                dayBest = (latest.Day, score);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            // Unreadable, it is neither sent nor kept against: the day's next game replaces it.
            log.Debug($"the day's best daily game in {Folder} is not used: {e.Message}");
        }
    }

    private List<(DateOnly Day, string Path)> DayFiles()
    {
        if (!Directory.Exists(Folder))
        {
            return [];
        }
        var files = new List<(DateOnly, string)>();
        foreach (var path in Directory.EnumerateFiles(Folder, DayPrefix + "*" + Extension))
        {
            if (DailyRun.TryParse(Path.GetFileNameWithoutExtension(path)[DayPrefix.Length..], out var day))
            {
                files.Add((day, path));
            }
        }
        return files;
    }

    private bool OneOfTheBests(string print) =>
        print == ReadNote(BestPath(GameMode.OnePlayerPortrait), asFingerprint: true) || print == ReadNote(BestPath(GameMode.OnePlayerLandscape), asFingerprint: true);

    private byte[]? ReadUnsentDayBest()
    {
        (DateOnly Day, int Score)? day;
        lock (gate)
        {
            day = dayBest;
        }
        // Past its day's window the service counts it on no day.
        if (day is not { } kept || !DailyRun.InWindow(kept.Day, clock.GetUtcNow()))
        {
            return null;
        }
        try
        {
            var file = File.ReadAllBytes(DayBestPath(kept.Day));
            var print = Fingerprint(file);
            // The week's or the all-time send may carry the same game: the service counts it on every board at once.
            var sentOtherwise = print == ReadNote(WeekBestPath(GameWeek.Of(clock.GetUtcNow())), asFingerprint: true)
                || OneOfTheBests(print);
            return sentOtherwise || print == ReadNote(SentDayPath, asFingerprint: false) || PlayedByTheBot(file) ? null : file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the day's best daily recording could not be read for sending: {e.Message}");
            return null;
        }
    }
}
