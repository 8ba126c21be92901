/*
 * One bot game, recorded once and shared, is the raw material for every test here. With and
 * Rewrite build altered copies of its decoded form, while ReplayContainer unpacks and repacks its
 * content to change version numbers or get damage past the checksum. The results go to
 * ReplayVerifier or Recording.Decode, and the tests check the reason given as well as the refusal.
 * The shared bytes must never be changed in place, so each test works on a copy.
 */
using CsCheck;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>
/// A recording changed in any way that changes play does not verify, and the report names the
/// first second whose state differs; a file that is not a whole recording of this rules version is
/// refused with a reason, never a crash.
/// </summary>
public class ReplayMutationTests
{
    /// <summary>
    /// Lazy, so the game is played at the first use and the same bytes serve all the tests. Steady
    /// frames make a frame number convertible to a game second.
    /// </summary>
    private static readonly Lazy<byte[]> BotGame = new(() =>
        new Session(21, Dual: false, Landscape: false, Fps: 60, MaxGameSeconds: 9, Bot: true, Jitter: false).Play()[0].File);

    /// <summary>The frame half way through second 5 of the game clock: 18 frames of the start's 0.3 s, then 60 a second.</summary>
    private const int MidFifthSecond = 18 + (5 * 60) + 30;

    /// <summary>
    /// The number is the second the report must name. Frame 18 + 300 + 30 = 348 lies at 5.5 s on
    /// the game clock, so its change first shows in the state at second 6. Another seed first shows
    /// at second 4.
    /// </summary>
    public static TheoryData<string, int> Changes => new()
    {
        { "a tap added", 6 },
        { "a frame made longer", 6 },
        { "another seed", 4 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_play_is_caught_at_the_second_it_happens(string change, int second)
    {
        var recording = Recording.Decode(BotGame.Value);
        // The unchanged recording must verify first, or a failure below could not be put down to
        // the change.
        Assert.True(ReplayVerifier.Verify(recording).Matches);
        var changed = change switch
        {
            "a tap added" => With(recording, frames: Rewrite(recording.Frames, MidFifthSecond, f => f, Tap)),
            "a frame made longer" => With(recording, frames: Rewrite(recording.Frames, MidFifthSecond, f => f * 1.5f, e => e)),
            _ => With(recording, seed: recording.Seed + 1),
        };
        // Encoding and decoding again gives the altered recording a valid container, so it is
        // refused for its play and not for damage.
        var report = ReplayVerifier.Verify(Recording.Decode(changed.Encode()));
        Assert.False(report.Matches);
        Assert.Equal(second, report.FirstDifferentSecond);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(20)]
    [InlineData(-1)]
    public void A_truncated_file_is_refused_with_a_reason(int keep)
    {
        var file = BotGame.Value;
        // Minus one stands for the whole file less its last byte; the other values are the number
        // of leading bytes kept. A range on an array makes a new array, so the shared game stays
        // whole.
        var cut = file[..(keep >= 0 ? keep : file.Length - 1)];
        var verdict = ReplayVerifier.Verify(cut);
        Assert.Equal((ReplayOutcome.Unreadable, ReplayVerdict.ExitUnreadable), (verdict.Outcome, verdict.ExitCode));
        Assert.False(string.IsNullOrWhiteSpace(verdict.Problem));
    }

    [Fact]
    public void Another_format_or_rules_version_is_named_and_another_build_is_played()
    {
        var content = ReplayContainer.Unpack(BotGame.Value, Recording.FormatVersion, GameRules.Version);
        // Declares a format version one above the current one, around content that is itself
        // intact.
        var older = ReplayContainer.Pack(Recording.FormatVersion + 1, GameRules.Version, GameBuild.Id, content);
        Assert.Contains($"format version {Recording.FormatVersion + 1}", Assert.Throws<ReplayFormatException>(() => Recording.Decode(older)).Message, StringComparison.Ordinal);
        var rules = ReplayContainer.Pack(Recording.FormatVersion, GameRules.Version + 1, "9.9+feedface", content);
        var refused = ReplayVerifier.Verify(rules);
        Assert.Equal(
            (ReplayOutcome.Unreadable, $"recorded under rules version {GameRules.Version + 1} (build 9.9+feedface), this game plays rules version {GameRules.Version}"),
            (refused.Outcome, refused.Problem));
        // The summary can be read under a foreign rules version, score and ghost track included,
        // although verification refuses the same file.
        var summary = Recording.ReadSummary(rules);
        Assert.Equal((GameRules.Version + 1, Recording.Decode(BotGame.Value).Score), (summary.Rules, summary.Score));
        Assert.Equal(Recording.Decode(BotGame.Value).Ghost.Count, summary.Ghost.Count);
        // Only the build name differs here, and that alone does not stop a replay.
        var build = ReplayContainer.Pack(Recording.FormatVersion, GameRules.Version, "0.9+deadbeef", content);
        Assert.True(ReplayVerifier.Verify(build).Matches);
        Assert.Contains("not a recording", Assert.Throws<ReplayFormatException>(() => Recording.Decode("garbage"u8)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Damaged_files_and_damaged_content_end_in_a_report_or_a_reason_never_a_crash()
    {
        var file = BotGame.Value;
        var content = ReplayContainer.Unpack(file, Recording.FormatVersion, GameRules.Version);
        // The position is never negative, so the remainder by the array's length is always a valid
        // index.
        var flips = Gen.Select(Gen.Int[0, 1 << 30], Gen.Byte, Gen.Bool);
        flips.Sample(
            (at, value, inContent) =>
            {
                byte[] damaged;
                if (inContent)
                {
                    // Past the checksum: the content itself is read and played.
                    var c = (byte[])content.Clone();
                    // The new value may equal the old one, in which case the content is unchanged
                    // and may still verify.
                    c[at % c.Length] = value;
                    damaged = ReplayContainer.Pack(Recording.FormatVersion, GameRules.Version, GameBuild.Id, c);
                }
                else
                {
                    damaged = (byte[])file.Clone();
                    // Setting the lowest bit makes the mask non-zero, so the byte always changes:
                    // a value of 0 flips by 1.
                    damaged[at % damaged.Length] ^= (byte)(value | 1);
                }
                // The time limit is passed because damaged content may describe a far longer game
                // than the one recorded.
                var verdict = ReplayVerifier.Verify(damaged, TimeSpan.FromSeconds(2));
                // Either outcome is accepted, provided that a problem is given exactly when the
                // recording does not match.
                Assert.True(verdict.Matches == (verdict.Problem is null), verdict.ToString());
            },
            iter: 60,
            threads: 1);
    }

    /// <summary>
    /// Copies every part of the recording and replaces only what is passed; null keeps the old
    /// value. The hashes and scores stay those of the unaltered game, which is what exposes the
    /// change.
    /// </summary>
    private static Recording With(Recording r, FrameTape? frames = null, int? seed = null) => new()
    {
        Seed = seed ?? r.Seed,
        StartedUnixMs = r.StartedUnixMs,
        Start = r.Start,
        State = r.State,
        Frames = frames ?? r.Frames,
        Ghost = r.Ghost,
        End = r.End,
        Score = r.Score,
        Score2 = r.Score2,
        SecondHashes = r.SecondHashes,
        FinalHash = r.FinalHash,
    };

    /// <summary>
    /// Builds a new tape and applies the two functions to the one chosen frame, leaving the source
    /// tape as it was. A frame number beyond the tape would give a plain copy.
    /// </summary>
    private static FrameTape Rewrite(FrameTape tape, int frame, Func<float, float> length, Func<List<InputEvent>, List<InputEvent>> events)
    {
        var copy = new FrameTape();
        for (var i = 0; i < tape.Count; i++)
        {
            var list = tape.Events(i).ToArray().ToList();
            copy.Add(i == frame ? length(tape.FrameSeconds(i)) : tape.FrameSeconds(i), i == frame ? events(list) : list);
        }
        return copy;
    }

    /// <summary>
    /// Adds a press and a release at one point, after the frame's own events and within the same
    /// frame, in a new list.
    /// </summary>
    private static List<InputEvent> Tap(List<InputEvent> events)
    {
        var at = new System.Numerics.Vector2(360, 700);
        return [.. events, new InputEvent(InputEventKind.PointerDown, Key.None, at), new InputEvent(InputEventKind.PointerUp, Key.None, at)];
    }
}
