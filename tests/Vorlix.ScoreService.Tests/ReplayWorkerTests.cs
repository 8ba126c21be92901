/*
 * Replaces the service's verifier command with small shell scripts that hang, crash or answer
 * wrongly, then posts a genuine recording and checks the answer. Because the recording is a true
 * one, a refusal or a 503 can only come from the worker's behaviour. Scripts leave notes in a
 * temporary folder when a test must learn what happened inside them. The list is read before and
 * after where nothing may be stored.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// Workers that give no verdict: one still running at the deadline is killed with its children
/// and the recording is not verified; one that does not start or answers nonsense is the
/// service's failure, answered 503. Nothing is stored either way.
/// </summary>
public sealed class ReplayWorkerTests
{
    [SkippableFact]
    public async Task A_worker_past_the_deadline_is_killed_with_its_children_and_the_recording_is_not_verified()
    {
        using var folder = new TempFolder();
        // The worker notes the file it was given and the child it waits for, then hangs.
        var worker = Workers.Shell("""echo "$3" > "$1/file"; sleep 60 & echo $! > "$1/child"; wait""", folder.Path);
        await using var service = await TestService.StartAsync(tune: o => o with { VerifiedOnly = true, VerifierCommand = worker });
        await service.SaveAsync("가나다", 0, 1, 0, 1);
        var before = await service.ListAsync("가나다");

        var clock = Stopwatch.StartNew();
        var answer = await ReplaySaveTests.PostAsync(service, "가나다", ReplaySaveTests.TrueGame.Value.File);
        // The script's child sleeps for 60 seconds and the deadline is 2, so an answer within 30
        // shows that the service did not wait for the script to end by itself.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"answered after {clock.Elapsed}: the worker was waited for, not killed");
        Assert.Equal(HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        Assert.Contains("not verified within 2 s", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(before, await service.ListAsync("가나다"));

        // The script wrote the path with echo, so the trailing newline has to be trimmed or the
        // file would never be found and the check would pass for nothing.
        Assert.False(File.Exists(File.ReadAllText(Path.Combine(folder.Path, "file")).Trim()), "the recording's temporary file is left behind");
        var child = int.Parse(File.ReadAllText(Path.Combine(folder.Path, "child")), CultureInfo.InvariantCulture);
        // Killing the shell alone would leave its background sleep running, so the child is looked
        // up by the process id the script noted.
        Assert.True(await GoneAsync(child), $"the worker's child {child} is still running");
    }

    /// <summary>
    /// Keys for the switch in the test below; the last one is handled by its default arm.
    /// </summary>
    public static TheoryData<string> Broken => ["missing", "not a verdict", "crashed", "a verdict that contradicts its exit code"];

    [SkippableTheory]
    [MemberData(nameof(Broken))]
    public async Task A_worker_that_gives_no_verdict_is_answered_503_and_changes_nothing(string kind)
    {
        using var folder = new TempFolder();
        // Four ways to fail: a program that is not there, exit code 0 with text that is no
        // verdict, exit code 139 with only an error message, and a well-formed "matches" verdict
        // whose exit code 4 says otherwise. The last must not be believed for its 999,999 points.
        var worker = kind switch
        {
            "missing" => [Path.Combine(folder.Path, "no-such-worker")],
            "not a verdict" => Workers.Shell("echo 'Vorlix 0.9.0'"),
            "crashed" => Workers.Shell("echo 'Segmentation fault' >&2; exit 139"),
            _ => Workers.Shell("""echo '{"matches":true,"score":999999}'; exit 4"""),
        };
        await using var service = await TestService.StartAsync(tune: o => o with { VerifiedOnly = true, VerifierCommand = worker });
        await service.SaveAsync("라마바", 0, 7, 0, 7);
        var before = await service.ListAsync("라마바");

        var answer = await ReplaySaveTests.PostAsync(service, "라마바", ReplaySaveTests.TrueGame.Value.File);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        // Retry-After tells the client that the same recording may be sent again, unlike a 400 or
        // 422, which concern the recording itself.
        Assert.NotNull(answer.Headers.RetryAfter);
        Assert.False(string.IsNullOrWhiteSpace(await answer.Content.ReadAsStringAsync()));
        Assert.Equal(before, await service.ListAsync("라마바"));
    }

    [SkippableFact]
    public async Task A_file_the_worker_cannot_play_is_unreadable_and_its_answer_names_no_path_of_the_service()
    {
        // No folder is passed here, so the recording's path is $2 and not $3 as in the deadline
        // test. The script prints it on purpose, to see whether it gets out.
        var worker = Workers.Shell("""echo "vorlix: cannot verify '$2': the recording cannot be played (IndexOutOfRangeException: past the end)" >&2; exit 1""");
        await using var service = await TestService.StartAsync(tune: o => o with { VerifierCommand = worker });
        var answer = await ReplaySaveTests.PostAsync(service, "가나다", ReplaySaveTests.TrueGame.Value.File);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        // Compared in full: the reason after the path is kept, while "vorlix: cannot verify" and
        // the quoted path are gone.
        Assert.Equal("not a readable recording: the recording cannot be played (IndexOutOfRangeException: past the end)", await answer.Content.ReadAsStringAsync());
    }

    /// <summary>Killed is gone within a moment; a zombie that its new parent has not reaped yet counts as gone.</summary>
    private static async Task<bool> GoneAsync(int pid)
    {
        // Up to 50 looks 100 ms apart, about five seconds, because a killed process need not
        // vanish at once.
        for (var i = 0; i < 50; i++)
        {
            var status = $"/proc/{pid}/status";
            // Reads Linux's /proc: no status file means the process is gone, and a line such as
            // "State: Z (zombie)" means it is dead but not reaped. "State: S (sleeping)" has no
            // capital Z, so it counts as running.
            if (!File.Exists(status) || File.ReadLines(status).Any(l => l.StartsWith("State:", StringComparison.Ordinal) && l.Contains('Z', StringComparison.Ordinal)))
            {
                return true;
            }
            await Task.Delay(100);
        }
        return false;
    }
}
