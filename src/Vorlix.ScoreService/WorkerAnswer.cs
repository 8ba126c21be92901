using System.Globalization;
using System.Text.Json;

namespace Vorlix.ScoreService;

/// <summary>
/// Reads what a worker's <c>--verify FILE</c> ended with: exit 0 and a JSON line that says it
/// matches, exit 4 and one that says it does not, or exit 1 and the game's one-line reason on
/// stderr. Anything else is no verdict at all.
/// </summary>
internal static class WorkerAnswer
{
    public const int ExitMatches = 0;
    public const int ExitDiffers = 4;
    public const int ExitUnreadable = 1;

    public static string TooSlow => string.Create(CultureInfo.InvariantCulture, $"not verified within {IReplayVerifiers.Deadline.TotalSeconds:0.#} s");

    public static ReplayVerdict Read(int exitCode, string output, string error, string file, bool twoPlayers)
    {
        var line = error.Trim();
        // The game names the file (the service's own temporary one, no business of the client's) before its reason.
        var unreadable = $"vorlix: cannot verify '{file}': ";
        if (exitCode == ExitUnreadable && line.StartsWith(unreadable, StringComparison.Ordinal))
        {
            return new ReplayVerdict(ReplayOutcome.Unreadable, 0, twoPlayers, line[unreadable.Length..]);
        }
        if (exitCode is not (ExitMatches or ExitDiffers))
        {
            throw new VerifierFailedException($"the worker exited with {exitCode}: {Excerpt(line)}");
        }
        var (matches, score, problem) = Parse(output);
        if (matches != (exitCode == ExitMatches))
        {
            throw new VerifierFailedException($"the worker exited with {exitCode} but answered matches={matches}");
        }
        return new ReplayVerdict(matches ? ReplayOutcome.Matches : ReplayOutcome.Differs, score, twoPlayers, problem ?? "");
    }

    private static (bool Matches, int Score, string? Problem) Parse(string output)
    {
        try
        {
            using var json = JsonDocument.Parse(output);
            var root = json.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("matches", out var matches) && matches.ValueKind is JsonValueKind.True or JsonValueKind.False
                && root.TryGetProperty("score", out var score) && score.ValueKind == JsonValueKind.Number && score.TryGetInt32(out var points))
            {
                var problem = root.TryGetProperty("problem", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
                return (matches.GetBoolean(), points, problem);
            }
        }
        catch (JsonException)
        {
            // Told below, with what it printed.
        }
        throw new VerifierFailedException($"the worker's answer is not a verdict: {Excerpt(output)}");
    }

    private static string Excerpt(string text)
    {
        var line = text.Trim().ReplaceLineEndings(" ");
        return line.Length <= 200 ? $"'{line}'" : $"'{line[..200]}...'";
    }
}
