using System.Reflection;

namespace Vorlix;

/// <summary>
/// Which build wrote a recording: the game's version and the commit it was built from. Only
/// said in the file (a refusal names it), never required: whether another build can play a
/// recording is the <see cref="GameRules"/> version's question.
/// </summary>
public static class GameBuild
{
    private const int ShortCommitLength = 12;

    public static string Id { get; } = Make(typeof(GameBuild).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "");

    private static string Make(string informational)
    {
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        var version = plus < 0 ? informational : informational[..plus];
        var commit = plus < 0 ? "" : informational[(plus + 1)..];
        version = version.Length > 0 ? version : "0";
        return commit.Length > 0 ? $"{version}+{commit[..Math.Min(ShortCommitLength, commit.Length)]}" : version;
    }
}
