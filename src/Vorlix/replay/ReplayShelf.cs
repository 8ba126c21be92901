using System.Globalization;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// The recordings kept in a folder (DATA_DIR/replays): the last 20 games, and the best game of
/// each mode (one player portrait, one player landscape: the highest score; two players: the
/// longest game, since their scores count won games). Every file is written atomically, on a
/// worker so the frame that ends a game does not wait for the disk; <see cref="Flush"/> waits.
/// </summary>
public sealed partial class ReplayShelf
{
    public const int KeptGames = 20;
    public const string Extension = ".vrx";

    private readonly ILog log;
    private readonly TimeProvider clock;
    private readonly Lock gate = new();
    private readonly (int Score, double Seconds)?[] best = new (int, double)?[3];
    private readonly GhostTrack?[] ghosts = new GhostTrack?[2];
    private Task writes;
    private int sequence;

    public ReplayShelf(string folder, ILog log, TimeProvider? clock = null)
    {
        Folder = folder;
        this.log = log;
#pragma warning disable RS0030 // The hour names the shelf's files and the week a best counts for; files are read and written off the frame.
        this.clock = clock ?? TimeProvider.System;
        // The best games are read once, off the thread that opens the window.
        writes = Task.Run(() =>
#pragma warning restore RS0030
        {
            LoadBest();
            LoadWeekBest();
            LoadDayBest();
        });
    }

    public string Folder { get; }

    public long NowUnixMs() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The path of a mode's best game (it may not exist).</summary>
    public string BestPath(GameMode mode) => Path.Combine(Folder, GameModes.BestFileName(mode));

    /// <summary>Kept games, newest last.</summary>
    public IReadOnlyList<string> Games() =>
        Directory.Exists(Folder) ? [.. Directory.EnumerateFiles(Folder, "game-*" + Extension).Order(StringComparer.Ordinal)] : [];

    /// <summary>The ghost of a one-player orientation's best game, once it has been read; null when there is none.</summary>
    public GhostTrack? Ghost(bool landscape)
    {
        lock (gate)
        {
            return ghosts[landscape ? 1 : 0];
        }
    }

    /// <summary>Keeps a finished game among the last ones and, unless <paramref name="mayBeBest"/> is false, as its mode's best if it beats it.</summary>
    public void Keep(byte[] file, GameMode mode, int score, double seconds, bool mayBeBest = true, DateOnly? daily = null)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"game-{clock.GetUtcNow():yyyyMMdd-HHmmss-fff}-{sequence++:D4}{Extension}");
        var week = GameWeek.Of(clock.GetUtcNow());
        lock (gate)
        {
            writes = writes.ContinueWith(
                _ =>
                {
                    Write(file, name, mode, score, seconds, mayBeBest);
                    if (mayBeBest && mode != GameMode.TwoPlayers)
                    {
                        WriteWeekBest(file, week, score);
                    }
                    if (mayBeBest && daily is { } day)
                    {
                        WriteDayBest(file, day, score);
                    }
                },
                TaskScheduler.Default);
        }
    }

    /// <summary>The best one-player game the service has not judged, read once every kept game is on disk; null when there is none.</summary>
    public Task<byte[]?> UnsentBest() => Flush().ContinueWith(_ => ReadUnsentBest(), TaskScheduler.Default);

    /// <summary>The service judged this game: it is not sent again (a later, better game will be).</summary>
#pragma warning disable RS0030 // The shelf's files are written off the frame; no game reads them back while it plays.
    public void MarkSent(byte[] file) => _ = Task.Run(() =>
#pragma warning restore RS0030
    {
        try
        {
            AtomicFile.Write(SentPath, System.Text.Encoding.ASCII.GetBytes(Fingerprint(file)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"could not note the sent recording in {Folder}: {e.Message}");
        }
    });

    private string SentPath => Path.Combine(Folder, "sent-best.txt");

    private static string Fingerprint(byte[] file) => ReplayContainer.Fnv1a(file).ToString("x8", CultureInfo.InvariantCulture);

    private byte[]? ReadUnsentBest()
    {
        (int Score, double Seconds)? portrait, landscape;
        lock (gate)
        {
            portrait = best[(int)GameMode.OnePlayerPortrait];
            landscape = best[(int)GameMode.OnePlayerLandscape];
        }
        if (portrait is null && landscape is null)
        {
            return null;
        }
        try
        {
            var file = File.ReadAllBytes(BestPath(AllTimeBestMode(portrait, landscape)));
            var sent = File.Exists(SentPath) ? File.ReadAllText(SentPath).Trim() : "";
            // The demo bot's games are nobody's score: the service refuses them, so they are never sent.
            return sent == Fingerprint(file) || PlayedByTheBot(file) ? null : file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the best recording could not be read for sending: {e.Message}");
            return null;
        }
    }

    /// <summary>Which one-player best the exit sends: the higher score, portrait on a tie.</summary>
    private static GameMode AllTimeBestMode((int Score, double Seconds)? portrait, (int Score, double Seconds)? landscape) =>
        (landscape?.Score ?? -1) > (portrait?.Score ?? -1) ? GameMode.OnePlayerLandscape : GameMode.OnePlayerPortrait;

    /// <summary>
    /// A recording this game cannot read (another rules version, or damaged) is still sent: the
    /// service judges it, or keeps it for a service that plays its rules.
    /// </summary>
    private static bool PlayedByTheBot(byte[] file)
    {
        try
        {
            return Recording.Decode(file).State.Demo;
        }
        catch (ReplayFormatException)
        {
            return false;
        }
    }

    /// <summary>Waits until every kept game is on disk.</summary>
    public Task Flush()
    {
        lock (gate)
        {
            return writes;
        }
    }

    private void Write(byte[] file, string name, GameMode mode, int score, double seconds, bool mayBeBest)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(Path.Combine(Folder, name), file);
            var old = Games();
            for (var i = 0; i < old.Count - KeptGames; i++)
            {
                File.Delete(old[i]);
            }
            if (mayBeBest && IsBetter(mode, score, seconds))
            {
                AtomicFile.Write(BestPath(mode), file);
                lock (gate)
                {
                    best[(int)mode] = (score, seconds);
                    if (mode != GameMode.TwoPlayers)
                    {
                        ghosts[mode == GameMode.OnePlayerLandscape ? 1 : 0] = Recording.Decode(file).Ghost;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            log.Warn($"a recording could not be kept in {Folder}: {e.Message}");
        }
    }

    private bool IsBetter(GameMode mode, int score, double seconds)
    {
        lock (gate)
        {
            return best[(int)mode] is not { } b || (mode == GameMode.TwoPlayers ? seconds > b.Seconds : score > b.Score);
        }
    }

    private void LoadBest()
    {
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            var path = BestPath(mode);
            try
            {
                if (!File.Exists(path))
                {
                    continue;
                }
                var r = Recording.Decode(File.ReadAllBytes(path));
                lock (gate)
                {
                    best[(int)mode] = (r.Score, r.Frames.TotalSeconds);
                    if (mode != GameMode.TwoPlayers)
                    {
                        ghosts[mode == GameMode.OnePlayerLandscape ? 1 : 0] = r.Ghost;
                    }
                }
            }
            catch (ReplayFormatException e) when (mode != GameMode.TwoPlayers && OfOtherRules(path) is { } old)
            {
                // A best game of other rules cannot be replayed or verified here, but it is still the
                // best game played: raced as a ghost until a better one replaces it.
                log.Debug($"the best game in {path} is raced but not replayed: {e.Message}");
                lock (gate)
                {
                    best[(int)mode] = (old.Score, old.Ghost.Seconds);
                    ghosts[mode == GameMode.OnePlayerLandscape ? 1 : 0] = old.Ghost;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
            {
                // A best game that cannot be read at all cannot be raced or replayed: the next best replaces it.
                log.Debug($"the best game in {path} is not used: {e.Message}");
            }
        }
    }

    private static (int Score, GhostTrack Ghost)? OfOtherRules(string path)
    {
        try
        {
            var summary = Recording.ReadSummary(File.ReadAllBytes(path));
            return summary.Rules != GameRules.Version ? (summary.Score, summary.Ghost) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            return null;
        }
    }
}
