using System.Net;
using Microsoft.Extensions.Time.Testing;
using Vorlix.Platform;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// What a recording must find free before it is verified, over real HTTP: its share of the
/// verifiers' memory (else 503 at once, however many threads are idle), and its client's and
/// block's verification time (else 429 until the allowance has come back). Verifier threads run
/// at the lowest priority.
/// </summary>
public sealed class VerificationAdmissionTests
{
    [Fact]
    public async Task A_recording_whose_memory_share_is_not_free_is_refused_503_while_smaller_ones_go_on()
    {
        var file = ReplaySaveTests.TrueGame.Value.File;
        var share = file.Length + new VerificationMemory(long.MaxValue, TimeProvider.System).ShareOf(file);
        using var hold = new ManualResetEventSlim();
        using var entered = new SemaphoreSlim(0);
        var first = 0;
        await using var service = await TestService.StartAsync(tune: o => o with
        {
            Limits = null,
            MaxVerifications = 4,
            VerificationMemory = share * 3 / 2,
            Judge = f =>
            {
                if (Interlocked.Exchange(ref first, 1) == 0)
                {
                    entered.Release();
                    hold.Wait(TimeSpan.FromSeconds(60));
                }
                return ReplayVerifierPool.Judge(f);
            },
        });

        var holding = ReplaySaveTests.PostAsync(service, "가나다", file);
        Assert.True(await entered.WaitAsync(TimeSpan.FromSeconds(60)), "the first recording should be on a verifier");
        using (var refused = await ReplaySaveTests.PostAsync(service, "가나다", file))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, refused.StatusCode);
            Assert.NotNull(refused.Headers.RetryAfter);
            Assert.Contains(ReplayEndpoint.MemorySpokenFor, await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            Assert.Equal(RecordingRefusal.NotJudged, refused.Headers.GetValues(RecordingRefusal.Header).Single());
        }
        // A file whose header declares nothing holds only its own bytes: it fits beside.
        Assert.True(share / 2 > 5, "the small file must fit in what is left");
        using (var small = await ReplaySaveTests.PostAsync(service, "가나다", "VRXR\u0002"u8.ToArray()))
        {
            Assert.Equal(HttpStatusCode.BadRequest, small.StatusCode);
        }

        hold.Set();
        using (var held = await holding)
        {
            Assert.Equal(HttpStatusCode.OK, held.StatusCode);
        }
        // Its share came back with its verdict; one that claims more than the whole budget runs alone.
        using (var again = await ReplaySaveTests.PostAsync(service, "가나다", file))
        {
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        }
        var huge = HostileRecordings.Make("a game past two hours");
        Assert.True(new VerificationMemory(long.MaxValue, TimeProvider.System).ShareOf(huge) > share * 3 / 2, "the long game should claim more than the whole budget");
        using var alone = await ReplaySaveTests.PostAsync(service, "가나다", huge);
        Assert.Equal(HttpStatusCode.BadRequest, alone.StatusCode);
    }

    [Fact]
    public async Task A_clients_verification_time_runs_out_its_blocks_neighbours_keep_theirs_and_it_comes_back()
    {
        // A score the game does not reach: never counted, so every post of it is verified again.
        var file = ReplaySaveTests.Rewritten(ReplaySaveTests.TrueGame.Value.File, r => r.Frames, r => r.Score + 1);
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var service = await TestService.StartAsync(clock: clock, tune: o => o with
        {
            TrustedProxies = ["127.0.0.1"],
            Limits = new AbuseLimits { VerificationPerMinute = TimeSpan.FromSeconds(0.5), RecordingBurst = 100, RecordingsPerMinute = 100 },
            // Each verification costs at least 0.3 s of its thread's processor time.
            Judge = f =>
            {
                var spent = ThreadCpuTime.StartClock();
                while (spent() < TimeSpan.FromSeconds(0.3))
                {
                    Thread.SpinWait(1000);
                }
                return ReplayVerifierPool.Judge(f);
            },
        });

        var answers = new List<HttpResponseMessage>();
        while (answers.Count < 3 && answers.All(a => a.StatusCode == HttpStatusCode.UnprocessableEntity))
        {
            answers.Add(await BlockLimitTests.PostFromAsync(service, "2001:db8:9:101::1", file));
        }

        // Two verifications spend more than the allowance, so the third post at the latest is refused.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, answers[0].StatusCode);
        var refused = answers[^1];
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.InRange(refused.Headers.RetryAfter?.Delta ?? TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(30));
        Assert.Contains("verification time", await refused.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // Another /64 of the same /56 has its own allowance and the /56 four clients' worth.
        using (var neighbour = await BlockLimitTests.PostFromAsync(service, "2001:db8:9:102::1", file))
        {
            Assert.Equal(HttpStatusCode.UnprocessableEntity, neighbour.StatusCode);
        }

        clock.Advance(refused.Headers.RetryAfter!.Delta!.Value);
        using var later = await BlockLimitTests.PostFromAsync(service, "2001:db8:9:101::1", file);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, later.StatusCode);
        answers.ForEach(a => a.Dispose());
    }

    [SkippableFact]
    public async Task Verifier_threads_run_at_the_lowest_priority()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a thread's nice is Linux's");
        var ours = VerifierThreads.CurrentNice();
        int? nice = null;
        await using var service = await TestService.StartAsync(tune: o => o with
        {
            Judge = f =>
            {
                nice = VerifierThreads.CurrentNice();
                return ReplayVerifierPool.Judge(f);
            },
        });

        using var answer = await ReplaySaveTests.PostAsync(service, "가나다", ReplaySaveTests.TrueGame.Value.File);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(19, nice);
        // Only the verifier's own thread: the rest of the process keeps its priority.
        Assert.Equal(ours, VerifierThreads.CurrentNice());
    }
}
