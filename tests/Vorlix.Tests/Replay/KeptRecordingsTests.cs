using System.Globalization;
using System.Text;

namespace Vorlix.Tests;

/// <summary>
/// Recorded games kept in Recordings/ pin the rules version: each must verify, to the scores and
/// states its manifest names, in every build of the same rules. A change that makes any of
/// them play differently fails here until <see cref="GameRules.Version"/> is raised and the set
/// is recorded again (<see cref="RecordAgainCommand"/>).
/// </summary>
public sealed class KeptRecordingsTests
{
    public const string RecordAgainCommand = "VORLIX_RERECORD=1 dotnet test tests/Vorlix.Tests --filter FullyQualifiedName~KeptRecordings";

    private const string ManifestName = "manifest.txt";

    /// <summary>What is kept: one player both ways, taps and keys, Start by Enter and by a call, steady and uneven frames, two players, and a game that took over from the one before it.</summary>
    private static readonly (string Name, Session Session, int Game)[] Kept =
    [
        ("1p-portrait-bot.vrx", new Session(11, Dual: false, Landscape: false, Fps: 60, MaxGameSeconds: 20, Bot: true, Jitter: false), 0),
        ("1p-landscape-bot.vrx", new Session(12, Dual: false, Landscape: true, Fps: 50, MaxGameSeconds: 20, Bot: true), 0),
        ("1p-portrait-taps.vrx", new Session(16, Dual: false, Landscape: false, Fps: 30, MaxGameSeconds: 15), 0),
        ("2p-keys.vrx", new Session(13, Dual: true, Landscape: false, Fps: 60, MaxGameSeconds: 15), 0),
        ("1p-portrait-second-game.vrx", new Session(14, Dual: false, Landscape: false, Fps: 144, Games: 2, MaxGameSeconds: 6, Bot: true), 1),
    ];

    [Fact]
    public void Every_kept_recording_verifies_to_its_manifest()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "Recordings");
        if (Environment.GetEnvironmentVariable("VORLIX_RERECORD") == "1")
        {
            folder = RecordAgain();
        }
        var manifest = Manifest.Read(Path.Combine(folder, ManifestName));
        Assert.True(
            manifest.Rules == GameRules.Version,
            $"the kept recordings are of rules version {manifest.Rules} and the game plays version {GameRules.Version}: record them again ({RecordAgainCommand})");
        Assert.Equal(Kept.Select(k => k.Name).Order(StringComparer.Ordinal), manifest.Entries.Select(e => e.Name).Order(StringComparer.Ordinal));
        var failures = new StringBuilder();
        foreach (var expected in manifest.Entries)
        {
            var found = Verify(File.ReadAllBytes(Path.Combine(folder, expected.Name)), expected.Name);
            if (found != expected)
            {
                failures.AppendLine(CultureInfo.InvariantCulture, $"  {expected.Name}: recorded {expected}, now {found}");
            }
        }
        Assert.True(
            failures.Length == 0,
            "kept recordings no longer play as recorded; if the change is meant to change play, raise GameRules.Version "
            + $"(src/Vorlix/replay/GameRules.cs) and record them again ({RecordAgainCommand}), else it is a fault:\n{failures}");
    }

    private static Manifest.Entry Verify(byte[] file, string name)
    {
        try
        {
            var recording = Recording.Decode(file);
            var report = ReplayVerifier.Verify(recording);
            var problem = report.Matches ? "" : $"{report.Problem} at second {report.FirstDifferentSecond}";
            return new Manifest.Entry(name, report.Score, report.Score2, report.Frames, Digest(recording), problem);
        }
        catch (Vorlix.Platform.ReplayFormatException e)
        {
            return new Manifest.Entry(name, 0, 0, 0, "", e.Message);
        }
    }

    /// <summary>The state hashes of every second and of the end, as one: the whole game, not only how it ended.</summary>
    private static string Digest(Recording recording)
    {
        var hashes = recording.SecondHashes.Append(recording.FinalHash).SelectMany(BitConverter.GetBytes).ToArray();
        return ReplayVerifier.Hex(Vorlix.Platform.ReplayContainer.Fnv1a(hashes));
    }

    /// <summary>
    /// Plays the kept games again into the source tree. Under an unchanged rules version the kept
    /// files must still verify to their manifest first: if they do not, play (or how a recording is
    /// read) has changed, and that needs a new version. What the games are (the sessions above) may
    /// change freely.
    /// </summary>
    private static string RecordAgain()
    {
        var folder = Path.Combine(SourceFolder(), "Recordings");
        var path = Path.Combine(folder, ManifestName);
        var old = File.Exists(path) ? Manifest.Read(path) : null;
        foreach (var kept in old?.Rules == GameRules.Version ? old.Entries : [])
        {
            var file = Path.Combine(folder, kept.Name);
            var now = File.Exists(file) ? Verify(File.ReadAllBytes(file), kept.Name) : kept;
            Assert.True(
                now == kept,
                $"{kept.Name} no longer plays as recorded under the same rules version {GameRules.Version} (recorded {kept}, now {now}): raise GameRules.Version first");
        }
        var entries = new List<Manifest.Entry>();
        foreach (var (name, session, game) in Kept)
        {
            var file = session.Play()[game].File;
            var entry = Verify(file, name);
            Assert.True(entry.Problem.Length == 0, $"{name} does not verify as it is recorded: {entry.Problem}");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, name), file);
            entries.Add(entry);
        }
        new Manifest(GameRules.Version, entries).Write(path);
        return folder;
    }

    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vorlix.slnx")))
            {
                return Path.Combine(dir.FullName, "tests", "Vorlix.Tests");
            }
        }
        throw new InvalidOperationException("the repository (Vorlix.slnx) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>The kept set's rules version, then a line per recording: name, scores, frames, a digest of its state hashes.</summary>
    private sealed record Manifest(int Rules, IReadOnlyList<Manifest.Entry> Entries)
    {
        public static Manifest Read(string path)
        {
            var lines = File.ReadAllLines(path).Where(l => l.Length > 0 && l[0] != '#').ToList();
            var rules = int.Parse(lines[0].Split(' ')[1], CultureInfo.InvariantCulture);
            var entries = lines.Skip(1).Select(l => l.Split(' ')).Select(f => new Entry(
                f[0], int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture), f[4], "")).ToList();
            return new Manifest(rules, entries);
        }

        public void Write(string path)
        {
            var text = new StringBuilder();
            text.AppendLine(CultureInfo.InvariantCulture, $"# Recorded games kept to pin the rules version; written by: {RecordAgainCommand}");
            text.AppendLine(CultureInfo.InvariantCulture, $"rules {Rules}");
            text.AppendLine("# name score score2 frames state-hashes");
            foreach (var e in Entries)
            {
                text.AppendLine(CultureInfo.InvariantCulture, $"{e.Name} {e.Score} {e.Score2} {e.Frames} {e.Hash}");
            }
            File.WriteAllText(path, text.ToString());
        }

        public sealed record Entry(string Name, int Score, int Score2, int Frames, string Hash, string Problem)
        {
            public override string ToString() => Problem.Length > 0
                ? $"'{Problem}'"
                : string.Create(CultureInfo.InvariantCulture, $"score {Score}/{Score2}, {Frames} frames, states {Hash}");
        }
    }
}
