/*
 * Hands the command line to BenchmarkDotNet, which picks what runs.
 */
using BenchmarkDotNet.Running;

namespace Vorlix.Benchmarks;

public static class BenchmarkEntry
{
    public static void Main(string[] args) =>
        BenchmarkSwitcher.FromAssembly(typeof(BenchmarkEntry).Assembly).Run(args);
}
