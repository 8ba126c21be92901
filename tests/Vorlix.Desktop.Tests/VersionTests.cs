/*
 * Checks how the version line is built from the build's version string, and that --version prints
 * it and ends the run.
 */
namespace Vorlix.Desktop.Tests;

public class VersionTests
{
    /// <summary>
    /// The text after the plus sign is the commit, cut to 12 characters; a missing version or
    /// commit gets a placeholder word.
    /// </summary>
    [Theory]
    [InlineData("0.9.0+9a376620c7698be60a2b4ac27552f41d3f7097d6", "Vorlix 0.9.0 (commit 9a376620c769)")]
    [InlineData("0.9.0+abc", "Vorlix 0.9.0 (commit abc)")]
    [InlineData("0.9.0", "Vorlix 0.9.0 (commit unknown)")]
    [InlineData("", "Vorlix (unversioned) (commit unknown)")]
    public void The_version_line_names_the_version_and_the_commit(string informational, string line) =>
        Assert.Equal(line, BuildInfo.Describe(informational));

    [Fact]
    public void Version_prints_the_line_and_ends_the_run_with_0()
    {
        var output = new StringWriter();
        var (options, code) = Startup.Parse(["--version"], _ => null, output, TextWriter.Null);
        Assert.Null(options);
        Assert.Equal(0, code);
        Assert.Equal(BuildInfo.Line, output.ToString().Trim());
        // Demands a hexadecimal commit, so a build whose commit is "unknown" fails here.
        Assert.Matches(@"^Vorlix \d+\.\d+\.\d+ \(commit [0-9a-f]{7,12}\)$", BuildInfo.Line);
    }
}
