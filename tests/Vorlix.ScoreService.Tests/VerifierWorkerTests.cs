/*
 * Checks verification in worker processes at three levels. Two tests start the whole service and
 * post recordings to it, reading the outcome from status codes, headers and the worker's process
 * id. One theory drives a WorkerProcess directly against shell scripts that break its protocol in
 * different ways. The last theory starts no process: it encodes a verdict as a frame, reads it
 * back and compares the two property by property. Recordings come from ReplaySaveTests, and
 * expected verdicts from running ReplayClaim in the test's own process.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Reflection;
using Vorlix.Platform;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// Verification in worker processes, as the stand-alone host does it: over real HTTP with the
/// host's own executable as the worker, a genuine game counts, a forged one gets its refusal, a
/// worker killed with a recording in hand gives the not-judged 503 and the next recording is
/// judged by its replacement, and the time spent there counts against the client's allowance; a worker that never starts, ends, answers nonsense or hangs gives no
/// verdict; and a verdict comes back from a worker whole.
/// </summary>
public sealed class VerifierWorkerTests
{
    private static readonly string HostDll = Path.Combine(AppContext.BaseDirectory, "Vorlix.ScoreService.Host.dll");

    /// <summary>
    /// DOTNET_HOST_PATH, which the dotnet command sets for what it launches, keeps the workers on
    /// the same installation as the tests; without it, dotnet is looked up on the PATH.
    /// </summary>
    private static VerifierWorkerOptions HostWorkers() =>
        new([Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", HostDll, VerifierWorker.Argument]);

    [SkippableFact]
    public async Task Workers_judge_genuine_and_forged_games_and_a_worker_killed_mid_verification_gives_503_then_its_replacement_judges()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "stops and kills the worker by its process id");
        // One verification at a time means one worker, so the id read below is surely the process
        // that takes the next recording. Limits are off so that no post is turned away for its
        // cost or number.
        await using var service = await TestService.StartAsync(tune: o => o with { Limits = null, MaxVerifications = 1, Workers = HostWorkers() });
        var workers = service.Server.Workers!;

        using (var genuine = await ReplaySaveTests.PostAsync(service, "가나다", ReplaySaveTests.TrueGame.Value.File))
        {
            Assert.Equal(HttpStatusCode.OK, genuine.StatusCode);
            Assert.Equal(ReplaySaveTests.TrueGame.Value.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), await genuine.Content.ReadAsStringAsync());
        }
        var forged = ReplaySaveTests.Body("a changed score");
        using (var refused = await ReplaySaveTests.PostAsync(service, "가나다", forged))
        {
            Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.StatusCode);
            // The same bytes are verified here in process, so the worker has to give the same
            // refusal code, not merely some refusal.
            Assert.Equal(ReplayClaim.Read(forged).Verify(null).Code, Assert.Single(refused.Headers.GetValues(RecordingRefusal.Header)));
        }
        var worker = Assert.Single(workers.Ids);
        // 19 is the lowest scheduling priority on Linux, so a busy worker yields to other
        // processes.
        Assert.Equal(19, NiceOf(worker));

        // Stopped, it takes the recording and never answers; killed, it is gone with it.
        Signal(worker, "STOP");
        var (file, score) = ReplaySaveTests.Play("나다라", seed: 11);
        // Not awaited yet: the answer cannot come while the worker is stopped, and the kill below
        // has to happen in between.
        var posting = ReplaySaveTests.PostAsync(service, "나다라", file);
        // Waits up to about 6 seconds (600 turns of 10 ms) for the recording to be in the worker's
        // hands. Killing it earlier would only test the loss of an idle worker.
        for (var i = 0; i < 600 && workers.Verifying == 0; i++)
        {
            await Task.Delay(10);
        }
        Assert.Equal(1, workers.Verifying);
        Signal(worker, "KILL");
        using (var lost = await posting)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, lost.StatusCode);
            Assert.NotNull(lost.Headers.RetryAfter);
            Assert.Equal(RecordingRefusal.NotJudged, Assert.Single(lost.Headers.GetValues(RecordingRefusal.Header)));
        }
        // The very same file is accepted now, so the lost attempt left no verdict against it.
        using (var again = await ReplaySaveTests.PostAsync(service, "나다라", file))
        {
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
            Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), await again.Content.ReadAsStringAsync());
        }
        Assert.NotEqual(worker, Assert.Single(workers.Ids));
    }

    [Fact]
    public async Task The_processor_time_a_worker_spent_is_charged_to_the_client()
    {
        // Less than any verification costs: the first one spends it all, if its cost comes back from the worker.
        await using var service = await TestService.StartAsync(tune: o => o with
        {
            Limits = new AbuseLimits { VerificationPerMinute = TimeSpan.FromMilliseconds(1), RecordingBurst = 100, RecordingsPerMinute = 100 },
            MaxVerifications = 1,
            Workers = HostWorkers(),
        });
        // The same file goes twice from one client: 422 shows the first was judged, 429 that its
        // cost used up the allowance. The recording counts of 100 are far too high to cause the
        // 429.
        var forged = ReplaySaveTests.Body("a changed score");
        using (var judged = await ReplaySaveTests.PostAsync(service, "가나다", forged))
        {
            Assert.Equal(HttpStatusCode.UnprocessableEntity, judged.StatusCode);
        }
        using var spent = await ReplaySaveTests.PostAsync(service, "가나다", forged);
        Assert.Equal(HttpStatusCode.TooManyRequests, spent.StatusCode);
    }

    /// <summary>
    /// Each row is a label, a script and a part of the expected message. A frame is a four-byte
    /// little-endian length and then its body, so four zero bytes are the empty frame that reports
    /// readiness, and \377\377\377\177 announces 2,147,483,647 bytes. "head -c 4" holds the script
    /// back until a request arrives, and "sleep 30" keeps it alive so that its bytes, not its exit,
    /// are the fault.
    /// </summary>
    public static TheoryData<string, string, string> FaultyWorkers() => new()
    {
        { "never ready", "exit 0", "did not start" },
        { "says something else first", @"printf '\001\000\000\000\001'; sleep 30", "did not start" },
        { "ends without a verdict", @"printf '\000\000\000\000'; head -c 4 >/dev/null", "without a verdict" },
        { "answers nonsense", @"printf '\000\000\000\000'; head -c 4 >/dev/null; printf '\001\000\000\000\007'; sleep 30", "not a verdict" },
        { "a frame longer than any", @"printf '\000\000\000\000'; head -c 4 >/dev/null; printf '\377\377\377\177'; sleep 30", "died" },
        { "hangs", @"printf '\000\000\000\000'; exec sleep 30", WorkerProcess.Hung },
        { "spins", @"printf '\000\000\000\000'; while :; do :; done", WorkerProcess.Hung },
    };

    [SkippableTheory]
    [MemberData(nameof(FaultyWorkers))]
    public void A_worker_that_gives_no_verdict_fails_the_verification_and_is_replaced(string fault, string script, string problem)
    {
        Skip.IfNot(File.Exists("/bin/sh"), "the faulty workers are shell scripts");
        using var worker = new WorkerProcess(new VerifierWorkerOptions(["/bin/sh", "-c", script])
        {
            Grace = TimeSpan.FromSeconds(0.3),
            // Short only where the stall is the fault: a loaded machine may take a second to start a shell.
            Stall = TimeSpan.FromSeconds(fault == "hangs" ? 1 : 30),
            StartUp = TimeSpan.FromSeconds(5),
        });
        var failed = Assert.Throws<VerifierFailedException>(() => worker.Verify(ReplaySaveTests.TrueGame.Value.File, TimeSpan.Zero));
        Assert.Contains(problem, failed.Message, StringComparison.Ordinal);
        Assert.True(worker.Id is null, $"{fault}: the failed worker should be gone");
    }

    public static TheoryData<string> Verdicts() => ["a true game", "a changed score", "a game that never ended", "unreadable", "not judged"];

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void A_verdict_comes_back_from_a_worker_with_every_field(string kind)
    {
        // The last arm hands the kind itself to ReplaySaveTests.Body, so any other name in
        // Verdicts must be one that method knows. A true game given zero time supplies the verdict
        // that is not judged.
        var verdict = kind switch
        {
            "a true game" => ReplayClaim.Read(ReplaySaveTests.TrueGame.Value.File).Verify(null),
            "unreadable" => ReplayClaim.Read("VRXR\u0002"u8).Said,
            "not judged" => ReplayClaim.Read(ReplaySaveTests.TrueGame.Value.File).Verify(TimeSpan.Zero),
            _ => ReplayClaim.Read(ReplaySaveTests.Body(kind)).Verify(null),
        };
        // The half millisecond would be lost if the frame carried whole milliseconds.
        var cost = TimeSpan.FromMilliseconds(12.5);

        var (back, costBack) = WorkerFrames.ReadAnswer(WorkerFrames.Verdict(verdict, cost));

        Assert.Equal(cost, costBack);
        // Reflection brings a property added to ReplayVerdict later under this check without a
        // change here.
        foreach (var property in typeof(ReplayVerdict).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            Assert.True(Same(property.GetValue(verdict), property.GetValue(back)), $"{kind}: {property.Name} differs after the way back");
        }
    }

    /// <summary>
    /// Sequences are compared by element and order, since Equals on arrays only compares
    /// references. Strings are enumerable too but go to Equals, as does a pair with a null on
    /// either side. The GhostTrack arm must stay first to take precedence.
    /// </summary>
    private static bool Same(object? a, object? b) => (a, b) switch
    {
        (GhostTrack x, GhostTrack y) => Bytes(x).SequenceEqual(Bytes(y)),
        (IEnumerable x, IEnumerable y) when a is not string => x.Cast<object>().SequenceEqual(y.Cast<object>()),
        _ => Equals(a, b),
    };

    private static byte[] Bytes(GhostTrack track)
    {
        var w = new ByteWriter();
        track.Write(w);
        return w.Written.ToArray();
    }

    private static int NiceOf(int pid)
    {
        // /proc/PID/stat: the nice is the 19th field, the 17th after the command's closing parenthesis.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name may itself hold spaces and parentheses, so the split starts after the
        // last one. The first piece is then field 3, and index 16 is field 19.
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The exit code is checked because kill reports a missing process only there; a signal that
    /// reached nobody would mislead the steps after it.
    /// </summary>
    private static void Signal(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
