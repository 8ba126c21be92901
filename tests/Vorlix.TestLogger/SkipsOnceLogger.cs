using System.Globalization;
using Microsoft.VisualStudio.TestPlatform.ObjectModel;
using Microsoft.VisualStudio.TestPlatform.ObjectModel.Client;

namespace Vorlix.TestLogger;

/// <summary>
/// What `dotnet test` says beside the quiet console logger: each failed test with its message,
/// stack and output, and skipped tests once per reason ("skipped 27: Xvfb is needed ...") instead
/// of twice per test without it. Most skips are of an environment (no virtual screen, no
/// PostgreSQL, not Linux), so the reason is what a reader needs, and a list of names hides it.
/// </summary>
[FriendlyName("vorlix")]
[ExtensionUri("logger://vorlix/skips-once")]
public sealed class SkipsOnceLogger : ITestLoggerWithParameters
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, List<string>> skipped = [];
    private readonly TextWriter output = Console.Out;

    public void Initialize(TestLoggerEvents events, string testRunDirectory) => Initialize(events, new Dictionary<string, string?>());

    public void Initialize(TestLoggerEvents events, Dictionary<string, string?> parameters)
    {
        ArgumentNullException.ThrowIfNull(events);
        events.TestResult += (_, e) => OnResult(e.Result);
        events.TestRunComplete += (_, _) => OnComplete();
    }

    private void OnResult(TestResult result)
    {
        lock (gate)
        {
            if (result.Outcome == TestOutcome.Skipped)
            {
                var reason = string.IsNullOrWhiteSpace(result.ErrorMessage) ? "no reason given" : result.ErrorMessage.Trim();
                if (!skipped.TryGetValue(reason, out var names))
                {
                    skipped[reason] = names = [];
                }
                names.Add(result.DisplayName ?? result.TestCase.DisplayName);
            }
            else if (result.Outcome == TestOutcome.Failed)
            {
                WriteFailure(result);
            }
        }
    }

    private void WriteFailure(TestResult result)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  Failed {result.DisplayName ?? result.TestCase.DisplayName} [{result.Duration.TotalMilliseconds:0} ms]"));
        Block("Error Message:", result.ErrorMessage);
        Block("Stack Trace:", result.ErrorStackTrace);
        Block("Standard Output Messages:", string.Concat(result.Messages.Where(m => m.Category == TestResultMessage.StandardOutCategory).Select(m => m.Text)));
        Block("Standard Error Messages:", string.Concat(result.Messages.Where(m => m.Category == TestResultMessage.StandardErrorCategory).Select(m => m.Text)));
    }

    private void Block(string title, string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return;
        }
        output.WriteLine("  " + title);
        foreach (var line in text.TrimEnd().Split('\n'))
        {
            output.WriteLine("   " + line.TrimEnd('\r'));
        }
    }

    private void OnComplete()
    {
        lock (gate)
        {
            foreach (var (reason, names) in skipped.OrderByDescending(s => s.Value.Count).ThenBy(s => s.Key, StringComparer.Ordinal))
            {
                var which = names.Count == 1 ? names[0] : string.Create(CultureInfo.InvariantCulture, $"{names.Count} tests");
                output.WriteLine($"  Skipped {which}: {reason}");
            }
            output.Flush();
        }
    }
}
