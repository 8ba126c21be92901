using System.Reflection;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace Vorlix.Benchmarks;

public static class BenchmarkEntry
{
    public static void Main(string[] args) =>
        BenchmarkSwitcher.FromAssembly(typeof(BenchmarkEntry).Assembly).Run(args, Config());

    /// <summary>
    /// Every job builds the game as the game's own build does: the project BenchmarkDotNet writes
    /// for a run leaves out Directory.Build.targets, and with it the Aether that does not time
    /// its steps (src/Aether), so it is named to the build of that project.
    /// </summary>
    private static IConfig Config()
    {
        var targets = typeof(BenchmarkEntry).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "QuietAetherTargets").Value;
        var quiet = Job.Default.WithArguments([new MsBuildArgument($"/p:CustomAfterMicrosoftCommonTargets={targets}")]).AsMutator();
        return DefaultConfig.Instance.AddJob(quiet);
    }
}
