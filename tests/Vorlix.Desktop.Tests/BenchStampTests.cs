/*
 * Starts the real game with two environment variables naming output files, waits for the marks
 * file, then compares the two. The expected marks must be present and in order, and the stamped
 * first frame must closely follow the last mark, so both files have to use one clock.
 */
using System.Globalization;

namespace Vorlix.Desktop.Tests;

/// <summary>What bench/compare reads from the game: the first and second frames' stamps, the CPU at the first, and the start-up marks, on one clock.</summary>
public class BenchStampTests
{
    private static readonly string[] InOrder = ["main", "window opening", "video started", "window made", "window open", "first frame presented"];

    [SkippableFact]
    public void The_start_up_marks_come_in_order_and_end_at_the_stamped_first_frame()
    {
        var dir = Paths.NewTempDir();
        var (stamp, marks) = (Path.Combine(dir, "first-swap"), Path.Combine(dir, "marks"));
        using var game = GameProcess.Start(null, "", ("VORLIX_BENCH_FIRST_SWAP", stamp), ("VORLIX_BENCH_MARKS", marks));
        var end = Environment.TickCount64 + 15_000;
        while (!File.Exists(marks) && Environment.TickCount64 < end)
        {
            Thread.Sleep(50);
        }
        Assert.True(File.Exists(marks), "the game wrote no start-up marks");
        // A line such as "120 window open" splits at its first space only, so names keep their own
        // spaces; when a name repeats, its first line counts.
        var at = File.ReadAllLines(marks)
            .Select(line => line.Split(' ', 2))
            .GroupBy(p => p[1], p => long.Parse(p[0], CultureInfo.InvariantCulture))
            .ToDictionary(g => g.Key, g => g.First());
        // Checked before the order, since looking up a missing name below would throw instead of
        // listing what is absent.
        var missing = InOrder.Where(name => !at.ContainsKey(name)).ToArray();
        Assert.True(missing.Length == 0, $"marks missing: {string.Join(", ", missing)}");
        for (var i = 1; i < InOrder.Length; i++)
        {
            // Equal times pass, so two marks may fall on the same clock reading.
            Assert.True(at[InOrder[i - 1]] <= at[InOrder[i]], $"'{InOrder[i - 1]}' came after '{InOrder[i]}'");
        }
        var stamped = File.ReadAllText(stamp).Split(' ', StringSplitOptions.TrimEntries).Select(n => long.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(3, stamped.Length);
        var (swapped, cpu, second) = (stamped[0], stamped[1], stamped[2]);
        // In nanoseconds: the stamp may equal the mark but must come less than one second after
        // it.
        var afterPresent = swapped - at["first frame presented"];
        Assert.True(afterPresent is >= 0 and < 1_000_000_000, $"the first frame was stamped {afterPresent} ns after its mark: not one clock");
        Assert.True(second > swapped, "the second frame should be stamped after the first");
        Assert.True(cpu > 0, "the CPU time at the first frame should be stamped");
    }
}
