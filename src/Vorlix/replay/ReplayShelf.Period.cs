using Vorlix.Platform;

namespace Vorlix;

public sealed partial class ReplayShelf
{
    /// <summary>
    /// The best game of a board's period (a week, a day), kept as <c>{prefix}{key}.vrx</c> beside a
    /// note of the one the service judged. Keys sort as their periods do: a later period's game
    /// replaces the kept one whatever its score, and only the latest period's file is kept. The log
    /// names the games by <c>noun</c> and <c>sentNoun</c>.
    /// </summary>
    private sealed class PeriodBest(ReplayShelf shelf, string prefix, string sentNote, string noun, string sentNoun, Func<string, bool> isKey, bool racesOtherRules)
    {
        private (string Key, int Score)? kept;

        public string PathOf(string key) => Path.Combine(shelf.Folder, prefix + key + Extension);

        public void MarkSent(byte[] file) => shelf.NoteSent(SentPath, file, sentNoun);

        private string SentPath => Path.Combine(shelf.Folder, sentNote);

        public void Write(byte[] file, string key, int score)
        {
            lock (shelf.gate)
            {
                // An earlier period's game (the clock was set back) is not this period's best.
                if (kept is { } k && (string.CompareOrdinal(k.Key, key) > 0 || (k.Key == key && score <= k.Score)))
                {
                    return;
                }
            }
            try
            {
                Directory.CreateDirectory(shelf.Folder);
                AtomicFile.Write(PathOf(key), file);
                lock (shelf.gate)
                {
                    kept = (key, score);
                }
                foreach (var old in Files().Where(f => f.Key != key))
                {
                    File.Delete(old.Path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                shelf.log.Warn($"{noun} could not be kept in {shelf.Folder}: {e.Message}");
            }
        }

        public void Load()
        {
            try
            {
                if (Files() is not { Count: > 0 } files)
                {
                    return;
                }
                var latest = files.MaxBy(f => f.Key, StringComparer.Ordinal);
                int score;
                try
                {
                    score = Recording.Decode(File.ReadAllBytes(latest.Path)).Score;
                }
                catch (ReplayFormatException) when (racesOtherRules && OfOtherRules(latest.Path) is { } old)
                {
                    score = old.Score;
                }
                lock (shelf.gate)
                {
                    kept = (latest.Key, score);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFormatException)
            {
                // Unreadable, it is neither sent nor kept against: the period's next game replaces it.
                shelf.log.Debug($"{noun} in {shelf.Folder} is not used: {e.Message}");
            }
        }

        /// <summary>
        /// The kept game while <paramref name="counts"/> takes its key, unless the service judged it or
        /// <paramref name="sentOtherwise"/> takes its fingerprint (another send carries the same game).
        /// </summary>
        public byte[]? ReadUnsent(Func<string, bool> counts, Func<string, bool> sentOtherwise)
        {
            string? key;
            lock (shelf.gate)
            {
                key = kept?.Key;
            }
            if (key is null || !counts(key))
            {
                return null;
            }
            byte[] file;
            try
            {
                file = File.ReadAllBytes(PathOf(key));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                shelf.log.Warn($"{noun} could not be read for sending: {e.Message}");
                return null;
            }
            var print = Fingerprint(file);
            return sentOtherwise(print) || print == ReadNote(SentPath, asFingerprint: false) || PlayedByTheBot(file) ? null : file;
        }

        private List<(string Key, string Path)> Files()
        {
            if (!Directory.Exists(shelf.Folder))
            {
                return [];
            }
            return Directory.EnumerateFiles(shelf.Folder, prefix + "*" + Extension)
                .Select(path => (Key: Path.GetFileNameWithoutExtension(path)[prefix.Length..], Path: path))
                .Where(f => isKey(f.Key))
                .ToList();
        }
    }

    /// <summary>
    /// Notes that the service judged <paramref name="file"/>, off the frame, after the writes before
    /// it, so that <see cref="Flush"/>, which the game awaits before its process ends, covers the note
    /// too; a note that cannot be written only means it is sent again.
    /// </summary>
    private void NoteSent(string notePath, byte[] file, string what)
    {
        lock (gate)
        {
            writes = writes.ContinueWith(
                _ =>
                {
                    try
                    {
                        AtomicFile.Write(notePath, System.Text.Encoding.ASCII.GetBytes(Fingerprint(file)));
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        log.Warn($"could not note the sent {what} in {Folder}: {e.Message}");
                    }
                },
                TaskScheduler.Default);
        }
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
