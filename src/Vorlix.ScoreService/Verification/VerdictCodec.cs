/*
 * Turns a ReplayVerdict into bytes and back, for the worker's answer frame, where WorkerFrames
 * puts a mark and the cost ahead of it. The bytes carry no field names or tags, so Write and Read
 * must go through the fields in the same order and with matching encodings. A field added, dropped
 * or moved on one side shifts whatever is read after it. The private helpers come in pairs for the
 * same reason.
 */
using Vorlix.Platform;

namespace Vorlix.ScoreService;

/// <summary>
/// A verdict as bytes, for the way back from a verifier worker: every field the endpoint and the
/// boards read, the ghost track and the items taken included, so a verdict judged in a worker is
/// the verdict judged on a thread.
/// </summary>
internal static class VerdictCodec
{
    private const int MaxText = 64 * 1024;
    private const int MaxPickups = 1 << 20;

    public static void Write(ByteWriter w, ReplayVerdict v)
    {
        w.Byte((byte)v.Outcome);
        w.VarInt(v.FormatVersion);
        w.VarInt(v.RulesVersion);
        w.VarInt(v.Seed);
        w.VarInt(v.Frames);
        Double(w, v.Seconds);
        w.VarInt(v.Score);
        w.VarInt(v.Score2);
        w.Text(v.Hash);
        w.Byte(Flags(v));
        w.Text(v.PlayerName);
        OptionalText(w, v.Daily);
        Double(w, v.RunSeconds);
        w.VarUInt((ulong)v.Pickups.Count);
        foreach (var p in v.Pickups)
        {
            Double(w, p.Seconds);
            w.Byte((byte)p.Kind);
            w.VarInt(p.Flyer);
        }
        v.Run.Write(w);
        w.VarInt(v.FirstDifferentSecond ?? -1);
        OptionalText(w, v.Problem);
    }

    public static ReplayVerdict Read(ref ByteReader r)
    {
        var outcome = (ReplayOutcome)r.Byte();
        // Tuple elements are evaluated left to right, so these four reads follow the order of the
        // writes.
        var (format, rules, seed, frames) = ((int)r.VarInt(), (int)r.VarInt(), (int)r.VarInt(), (int)r.VarInt());
        var seconds = Double(ref r);
        var (score, score2) = ((int)r.VarInt(), (int)r.VarInt());
        var hash = r.Text(MaxText);
        var flags = r.Byte();
        var name = r.Text(MaxText);
        var daily = OptionalText(ref r);
        var runSeconds = Double(ref r);
        // The count comes before the items, so the array gets its exact length before the first
        // one is read.
        var pickups = new Pickup[r.Count(MaxPickups)];
        for (var i = 0; i < pickups.Length; i++)
        {
            pickups[i] = new Pickup(Double(ref r), (PickupKind)r.Byte(), (int)r.VarInt());
        }
        var run = GhostTrack.Read(ref r);
        var firstDifferent = (int)r.VarInt();
        // Problem is the last field written and is read inside this initializer, so no other read
        // may come after it here.
        return new ReplayVerdict
        {
            Outcome = outcome,
            FormatVersion = format,
            RulesVersion = rules,
            Seed = seed,
            Frames = frames,
            Seconds = seconds,
            Score = score,
            Score2 = score2,
            Hash = hash,
            TwoPlayers = (flags & 1) != 0,
            Demo = (flags & 2) != 0,
            NotADailyStart = (flags & 4) != 0,
            GhostDiffers = (flags & 8) != 0,
            PlayerName = name,
            Daily = daily,
            RunSeconds = runSeconds,
            Pickups = pickups,
            Run = run,
            FirstDifferentSecond = firstDifferent < 0 ? null : firstDifferent,
            Problem = OptionalText(ref r),
        };
    }

    /// <summary>
    /// One bit for each bool: TwoPlayers with GhostDiffers gives 1 | 8 = 9, which Read takes apart
    /// with the same masks.
    /// </summary>
    private static byte Flags(ReplayVerdict v) =>
        (byte)((v.TwoPlayers ? 1 : 0) | (v.Demo ? 2 : 0) | (v.NotADailyStart ? 4 : 0) | (v.GhostDiffers ? 8 : 0));

    /// <summary>
    /// The raw 64 bits travel, so no rounding can make the two sides differ.
    /// </summary>
    private static void Double(ByteWriter w, double value) => w.Int64(BitConverter.DoubleToInt64Bits(value));

    private static double Double(ref ByteReader r) => BitConverter.Int64BitsToDouble(r.Int64());

    /// <summary>
    /// A leading byte keeps null (0) apart from an empty text (1, then the text).
    /// </summary>
    private static void OptionalText(ByteWriter w, string? text)
    {
        w.Byte(text is null ? (byte)0 : (byte)1);
        if (text is not null)
        {
            w.Text(text);
        }
    }

    private static string? OptionalText(ref ByteReader r) => r.Byte() == 0 ? null : r.Text(MaxText);
}
