/*
 * Checks that a routine waiting on a web request resumes in a frame after the request is done,
 * whether it succeeded or failed. Two tests build a WebRequest and call Complete by hand, which
 * fixes the frame of completion exactly. The third sends a real request to a loopback server and
 * steps the host until the routine wakes. The constructor has already run frame 1, so the frame
 * numbers in the journal count from there.
 */
using Vorlix.Platform.Headless;
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Routines;

public sealed class WaitForRequestTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = [];
    private readonly Recorder owner;

    public WaitForRequestTests()
    {
        owner = host.Scene.CreateObject("o").AddRecorder(journal);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private IEnumerator<Wait> Fetch(WebRequest request)
    {
        yield return Wait.For(request);
        journal.Add($"resumed@{host.Scene.Time.FrameCount} with {request.Text}");
    }

    [Fact]
    public void A_routine_waiting_on_a_request_resumes_on_the_first_frame_after_it_completed()
    {
        var request = new WebRequest("http://127.0.0.1/none");
        owner.StartRoutine(Fetch(request));
        // These run frames 2 and 3 with the request still open. Completion then falls between
        // frames, so frame 4 is the first that can resume the routine.
        host.Step();
        host.Step();
        Assert.DoesNotContain(journal, e => e.StartsWith("resumed", StringComparison.Ordinal));

        request.Complete(200, "ok", null);
        host.Step();

        Assert.Contains("resumed@4 with ok", journal);
    }

    [Fact]
    public void A_request_completed_before_the_wait_still_waits_one_frame()
    {
        var request = new WebRequest("http://127.0.0.1/none");
        // Completed as a failure, with an error and no text. The wait ends on completion, not on
        // success.
        request.Complete(0, "", "refused");
        owner.OnTick = r =>
        {
            r.StartRoutine(Fetch(request));
            // Clears the hook after its first use, otherwise frame 3 would start a second routine.
            r.OnTick = null;
        };
        host.Step();
        Assert.DoesNotContain(journal, e => e.StartsWith("resumed", StringComparison.Ordinal));

        host.Step();
        Assert.Contains("resumed@3 with ", journal);
    }

    [Fact]
    public void A_real_request_wakes_its_routine()
    {
        using var server = new LoopbackServer();
        owner.StartRoutine(Fetch(host.Web.Get(server.Url("/hello"))));

        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The answer needs real time while the routine needs frames, so each turn sleeps briefly
        // and then steps. If ten seconds pass without an answer, Last below finds no match and
        // throws, which fails the test.
        while (!journal.Exists(e => e.StartsWith("resumed", StringComparison.Ordinal)) && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
            host.Step();
        }

        Assert.EndsWith("with 12|Mina|가나다", journal.Last(e => e.StartsWith("resumed", StringComparison.Ordinal)), StringComparison.Ordinal);
    }
}
