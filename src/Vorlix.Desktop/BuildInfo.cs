using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;

namespace Vorlix.Desktop;

/// <summary>
/// The version and the commit the game was built from, as `--version` prints them. The build
/// appends the commit to the informational version ("0.9.0+abc123..."); a build outside a git
/// checkout has none.
/// </summary>
public static class BuildInfo
{
    private const int ShortCommitLength = 12;

    public static string Line { get; } = Describe(typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "");

    public static string Describe(string informationalVersion)
    {
        ArgumentNullException.ThrowIfNull(informationalVersion);
        var plus = informationalVersion.IndexOf('+', StringComparison.Ordinal);
        var version = plus < 0 ? informationalVersion : informationalVersion[..plus];
        var commit = plus < 0 ? "" : informationalVersion[(plus + 1)..];
        return $"Vorlix {(version.Length > 0 ? version : "(unversioned)")} (commit {(commit.Length > 0 ? commit[..Math.Min(ShortCommitLength, commit.Length)] : "unknown")})";
    }

    /// <summary>Makes the command line's `--version` print <see cref="Line"/>.</summary>
    public static void Attach(RootCommand root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var option in root.Options.OfType<VersionOption>())
        {
            option.Action = new PrintVersion();
        }
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(Line);
            return 0;
        }
    }
}
