/*
 * Turns the command line into the settings of a board benchmark and draws the random scores that
 * fill its boards. Parse starts from defaults and replaces one setting per option, and Score then
 * reads the chosen Spread.
 */
using System.Globalization;

namespace Vorlix.ScoreService.Boards.Bench;

/// <summary>
/// Score draws evenly from 0 to 1,000,000 when Spread is "wide", and otherwise from a long tail: a
/// random 0.5 gives 277, and 0.99 gives 1842.
/// </summary>
internal sealed record BenchOptions(string? Postgres, int[] Sizes, int Samples, string Spread, int Parallel = 0, string Server = "process", string Client = "socket", int Run = 1)
{
    public static BenchOptions Parse(string[] args)
    {
        var options = new BenchOptions(null, [10_000, 100_000, 1_000_000], 2000, "narrow");
        // Arguments are read in pairs, a name and then its value. Each pair works on the record
        // left by the one before, so a repeated option keeps its last value.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            options = args[i] switch
            {
                "--postgres" => options with { Postgres = args[i + 1] },
                "--sizes" => options with { Sizes = [.. args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))] },
                "--samples" => options with { Samples = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
                "--spread" => options with { Spread = args[i + 1] },
                "--parallel" => options with { Parallel = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
                "--run" => options with { Run = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
                "--server" => options with { Server = args[i + 1] is "process" or "in-process" ? args[i + 1] : throw new ArgumentException("--server is process or in-process") },
                "--client" => options with { Client = args[i + 1] is "socket" or "httpclient" ? args[i + 1] : throw new ArgumentException("--client is socket or httpclient") },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return options;
    }

    /// <summary>
    /// narrow: scores as play gives them, a long tail over a few thousand (many ties at the bottom);
    /// wide: spread evenly up to a million, the most count rows a rank can read.
    /// </summary>
    public int Score(Random random) => Spread == "wide"
        ? random.Next(1_000_001)
        : (int)Math.Min(1_000_000, -Math.Log(1 - random.NextDouble()) * 400);
}
