/*
 * Builds a throwaway project under the repository's own build settings and checks that the
 * compiler refuses exactly the banned calls. `Lines` supplies both the snippet's body and the
 * expected result: the test writes it out as `Play.cs`, runs `Build`, and picks the refused line
 * numbers out of the output with `RefusedLine`. Those numbers are compared with the ones counted
 * from the table, so the generated file's layout and the counting must change together.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Determinism;

/// <summary>
/// Play code is built with the game's banned calls refused: a small project made as the play
/// projects are (the repository's build settings and src/Determinism/Determinism.props), with one
/// planted call per line, fails to build on exactly the planted lines, and a seeded random or a
/// call marked as sanctioned passes.
/// </summary>
public sealed partial class BannedCallsTests
{
    /// <summary>Each line of the snippet, and whether the build must refuse it.</summary>
    private static readonly (string Code, bool Refused)[] Lines =
    [
        ("_ = DateTime.Now;", true),
        ("_ = DateTime.UtcNow;", true),
        ("_ = DateTimeOffset.UtcNow;", true),
        ("_ = TimeProvider.System.GetUtcNow();", true),
        ("_ = System.Diagnostics.Stopwatch.GetTimestamp();", true),
        ("_ = Environment.TickCount64;", true),
        ("_ = new Random().Next();", true),
        ("_ = Random.Shared.Next();", true),
        ("_ = System.Threading.Tasks.Task.Run(() => { });", true),
        ("System.Threading.ThreadPool.QueueUserWorkItem(_ => { });", true),
        ("_ = System.Threading.Tasks.Task.Factory.StartNew(() => { });", true),
        ("_ = new Random(7).Next();", false),
        ("_ = TimeSpan.FromSeconds(1);", false),
        ("#pragma warning disable RS0030 // sanctioned here\n        _ = DateTime.Now;\n#pragma warning restore RS0030", false),
    ];

    [Fact]
    public void The_play_projects_refuse_wall_clocks_stopwatches_unseeded_random_and_the_thread_pool()
    {
        var repo = RepoRoot();
        // The snippet proves something about the play projects only if they import the same props
        // file. This is a plain text search, so the import must be spelled with this relative path
        // and forward slashes.
        foreach (var play in new[] { "src/Vorlix/Vorlix.csproj", "src/Vorlix.Platform/Vorlix.Platform.csproj" })
        {
            Assert.Contains("../Determinism/Determinism.props", File.ReadAllText(Path.Combine(repo, play)), StringComparison.Ordinal);
        }

        using var folder = new TempFolder();
        // MSBuild takes the nearest `Directory.Build.props` at or above a project, so this one
        // imports the repository's explicitly. The package versions file is found by a similar
        // search from the project's folder, hence the path set by hand.
        File.WriteAllText(folder.File("Directory.Build.props"), $"""
            <Project>
              <Import Project="{repo}/Directory.Build.props" />
              <PropertyGroup>
                <DirectoryPackagesPropsPath>{repo}/Directory.Packages.props</DirectoryPackagesPropsPath>
              </PropertyGroup>
            </Project>
            """);
        File.WriteAllText(folder.File("Snippet.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <Import Project="{repo}/src/Determinism/Determinism.props" />
            </Project>
            """);
        var body = string.Join("\n", Lines.Select(l => "        " + l.Code));
        File.WriteAllText(folder.File("Play.cs"), "namespace Snippet;\n\npublic static class Play\n{\n    public static void Frame()\n    {\n" + body + "\n    }\n}\n");

        var (code, output) = Build(folder.Path);

        // A set, because one line can be reported more than once in the build's output.
        var refusedAt = RefusedLine().Matches(output).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToHashSet();
        var expected = new List<int>();
        var line = 7;
        foreach (var (snippet, refused) in Lines)
        {
            if (refused)
            {
                expected.Add(line);
            }
            // An entry may span several lines: the sanctioned one takes three, so anything added
            // after it is still counted right. With the present table the refused lines are 7 to
            // 17.
            line += snippet.Split('\n').Length;
        }
        Assert.True(code != 0, "the snippet built, banned calls and all:\n" + output);
        // A failed build alone could have another cause; equal lists show that no planted call
        // slipped through and no permitted one was refused.
        Assert.Equal(expected, refusedAt.Order());
    }

    private static (int Code, string Output) Build(string folder)
    {
        // The dotnet command line sets this variable for its children, so the build uses the same
        // host; when it is unset or empty, `dotnet` is looked up on the path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // No build node or compiler server may outlive the build: it could hold the redirected
        // pipes open and keep the reads below from ending.
        var info = new ProcessStartInfo(dotnet, ["build", "-nologo", "-v", "q", "-nodeReuse:false", "-p:UseSharedCompilation=false"])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, stdout + stderr.Result);
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder until the solution file is found; above the drive's
        // root `Parent` is null, which ends the loop and leads to the exception.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorlix.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Matches errors only, not warnings: `Play.cs(7,13): error RS0030` yields 7.
    /// </summary>
    [GeneratedRegex(@"Play\.cs\((\d+),\d+\): error RS0030")]
    private static partial Regex RefusedLine();
}
