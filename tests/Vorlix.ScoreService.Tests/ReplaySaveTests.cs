/*
 * Posts recorded games to replay_save.php on a freshly started service and checks the status, the
 * answer text and what the list shows afterwards. Genuine recordings come from Record and
 * RecordDemo, which play the real scene headless; Body turns a case name into bytes, often by
 * altering a genuine file through Rewritten. The Lazy fields keep one game of each sort for the
 * whole run, and both recording methods take one shared lock, so only one headless game is played
 * here at a time. Body, PostAsync, TopScore and TrueGame are internal because other test classes
 * can build on them.
 */
using System.Net;
using System.Net.Http.Headers;
using Vorlix.Platform;
using Vorlix.Platform.Headless;

namespace Vorlix.ScoreService.Tests;

/// <summary>Recorded games posted to the service: a true one raises the verified best, nothing else changes anything.</summary>
public sealed class ReplaySaveTests
{
    /// <summary>
    /// Played on first use and then handed to every caller as the same array, so nobody may write
    /// into it. Lazy also keeps an exception: if the game fails to record once, each test that
    /// reads this value fails with that same error.
    /// </summary>
    internal static readonly Lazy<(byte[] File, int Score)> TrueGame = new(() => Record(dual: false));
    private static readonly Lazy<(byte[] File, int Score)> TwoPlayerGame = new(() => Record(dual: true));
    private static readonly Lazy<byte[]> DemoGame = new(RecordDemo);

    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public async Task A_true_recording_raises_the_verified_best_that_verified_only_lists(Backend backend)
    {
        var (file, score) = TrueGame.Value;
        // With a score of zero the later comparisons could pass without anything having been
        // raised.
        Assert.True(score > 0);
        await using var service = await TestService.StartAsync(backend, tune: o => o with { VerifiedOnly = true });
        // Gives the player a row with a reported best of 1, so the list has something to show
        // before the recording arrives.
        await service.SaveAsync("가나다", 0, 1, 0, 1);
        var answer = await PostAsync(service, "가나다", file);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), await answer.Content.ReadAsStringAsync());
        Assert.Equal(score, TopScore(await service.ListAsync("가나다")));

        // A forged save reaches the reported best only; the list of this service shows the proven one.
        await service.SaveAsync("가나다", 0, 999_999, 0, 999_999);
        // 999,999 was only reported, so the third list field must still be the score proven by the
        // recording.
        Assert.Equal(score, TopScore(await service.ListAsync("가나다")));
    }

    /// <summary>
    /// Two classes of refusal: 400 for a body that is too big or cannot be read as a recording, 422
    /// for one that reads well but does not prove a score for this player. The texts are keys that
    /// Body switches on, so a new entry needs an arm there or a kind known to HostileRecordings.
    /// </summary>
    private static readonly (string Body, HttpStatusCode Expected)[] RefusedBodies =
    [
        ("over the size limit", HttpStatusCode.BadRequest),
        ("garbage", HttpStatusCode.BadRequest),
        ("empty", HttpStatusCode.BadRequest),
        ("a game that never ended", HttpStatusCode.UnprocessableEntity),
        ("a changed score", HttpStatusCode.UnprocessableEntity),
        ("a two-player game", HttpStatusCode.UnprocessableEntity),
        ("a demo bot's game", HttpStatusCode.UnprocessableEntity),
        .. HostileRecordings.Kinds.Select(k => (k.Kind, HttpStatusCode.BadRequest)),
    ];

    /// <summary>Each body on each backend: the answers do not depend on where the game is stored.</summary>
    public static TheoryData<Backend, string, HttpStatusCode> Refused()
    {
        var rows = new TheoryData<Backend, string, HttpStatusCode>();
        foreach (var backend in Enum.GetValues<Backend>())
        {
            foreach (var (body, expected) in RefusedBodies)
            {
                rows.Add(backend, body, expected);
            }
        }
        return rows;
    }

    [SkippableTheory]
    [MemberData(nameof(Refused))]
    public async Task What_does_not_verify_is_refused_and_changes_nothing(Backend backend, string body, HttpStatusCode expected)
    {
        await using var service = await TestService.StartAsync(backend, tune: o => o with { VerifiedOnly = true });
        // The player needs a row first, otherwise "nothing changed" would only compare two empty
        // answers.
        await service.SaveAsync("라마바", 0, 7, 0, 7);
        var before = await service.ListAsync("라마바");
        var answer = await PostAsync(service, "라마바", Body(body));
        Assert.Equal(expected, answer.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(await answer.Content.ReadAsStringAsync()));
        // The whole answer is compared, not just the top score, so a changed play count or date
        // would also fail the test.
        Assert.Equal(before, await service.ListAsync("라마바"));
    }

    [Fact]
    public async Task Verifications_beyond_the_queue_are_answered_503_with_retry_after_at_once()
    {
        var file = TrueGame.Value.File;
        // The one verifier holds its first recording until the test has seen the busy answer.
        using var hold = new ManualResetEventSlim();
        using var entered = new SemaphoreSlim(0);
        // Room for one recording being judged and one waiting, so of three posts exactly one is
        // turned away. The service is declared after hold and entered and is therefore disposed
        // before them, which matters because the Judge callback uses both.
        await using var service = await TestService.StartAsync(tune: o => o with
        {
            MaxVerifications = 1,
            VerificationQueue = 1,
            Limits = null,
            Judge = f =>
            {
                // Signals before blocking: the test learns that the verifier is occupied while it
                // is still held. The 30-second bound lets the thread go on if the test fails
                // before it sets the event.
                entered.Release();
                hold.Wait(TimeSpan.FromSeconds(30));
                return ReplayVerifierPool.Judge(f);
            },
        });
        var first = PostAsync(service, "가나다", file);
        // Without this wait the first recording might still be in the queue when the next two
        // arrive, and both of those could be refused.
        Assert.True(await entered.WaitAsync(TimeSpan.FromSeconds(30)), "the first recording never reached the verifier");
        // One of these two takes the queue's one place; the other finds it full.
        var next = await Task.WhenAny(PostAsync(service, "가나다", file), PostAsync(service, "가나다", file));
        // The queued post cannot finish while the verifier is held, so the first of the two to
        // complete is the refused one, whichever was sent first.
        var busy = await next;
        Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
        Assert.NotNull(busy.Headers.RetryAfter);
        Assert.Equal(RecordingRefusal.NotJudged, Assert.Single(busy.Headers.GetValues(RecordingRefusal.Header)));
        // Must come before awaiting the first answer, which otherwise would arrive only after the
        // callback's 30 seconds ran out.
        hold.Set();
        Assert.Equal(HttpStatusCode.OK, (await first).StatusCode);
    }

    // Without a Content-Length (chunked) the body is read up to the limit and no further.
    [Theory]
    [InlineData(ReplayEndpoint.MaxBodyBytes + 1, HttpStatusCode.BadRequest, "over 256 KiB")]
    [InlineData(3 * ReplayEndpoint.MaxBodyBytes, HttpStatusCode.BadRequest, "over 256 KiB")]
    [InlineData(40_000, HttpStatusCode.BadRequest, "not a readable recording")]
    public async Task A_body_of_no_stated_length_is_held_to_the_limit(int bytes, HttpStatusCode expected, string said)
    {
        await using var service = await TestService.StartAsync();
        // All zero bytes. 40,000 of them fit under the limit and fail as an unreadable recording;
        // the other two sizes, one byte over and three times the limit, must be refused for their
        // size.
        using var content = new StreamContent(new MemoryStream(new byte[bytes]));
        using var request = new HttpRequestMessage(HttpMethod.Post, GameUrls.Build("replay_save.php", "USER_ID", "가나다")) { Content = content };
        // A MemoryStream has a known length, which HttpClient would send as Content-Length; asking
        // for chunked transfer leaves that header out.
        request.Headers.TransferEncodingChunked = true;

        using var answer = await service.Http.SendAsync(request);

        Assert.Equal(expected, answer.StatusCode);
        Assert.Contains(said, await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    internal static byte[] Body(string kind)
    {
        var (file, _) = TrueGame.Value;
        // The rewritten files stay well-formed and keep their other fields. The changed score
        // claims 10 points more than its frames give; the game that never ended lacks its last 40
        // frames but still carries the old End, Score and FinalHash. A name without an arm here
        // goes to HostileRecordings.Make.
        return kind switch
        {
            "over the size limit" => new byte[ReplayEndpoint.MaxBodyBytes + 1],
            "garbage" => "VRXR but not really"u8.ToArray(),
            "empty" => [],
            // The ghost goes too: samples past the last frame would make the file unreadable rather than untrue.
            "a game that never ended" => Rewritten(file, r => Cut(r.Frames, r.Frames.Count - 40), r => r.Score, ghost: false),
            "a changed score" => Rewritten(file, r => r.Frames, r => r.Score + 10),
            "a two-player game" => TwoPlayerGame.Value.File,
            "a demo bot's game" => DemoGame.Value,
            _ => HostileRecordings.Make(kind),
        };
    }

    /// <summary>A true game of its own for <paramref name="name"/>: another seed is another game, so another claim.</summary>
    internal static (byte[] File, int Score) Play(string name, int seed) => Record(dual: false, name, seed);

    /// <summary>
    /// The player is named in the URL and the body holds nothing but the recording, so one file can
    /// be posted under any name.
    /// </summary>
    internal static async Task<HttpResponseMessage> PostAsync(TestService service, string userId, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return await service.Http.PostAsync(GameUrls.Build("replay_save.php", "USER_ID", userId), content);
    }

    /// <summary>
    /// Takes the third field: "가나다|5|1520|6|…" gives 1520. An empty answer has one field only and
    /// throws, so the player must already be listed.
    /// </summary>
    internal static int TopScore(string listAnswer) => int.Parse(listAnswer.Split('|')[2], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A game of the real scene, headless, played through input as a person does (Enter, then a
    /// tap whenever the player falls below the next gap; the demo bot's rule, pressed from outside,
    /// so the game is not the bot's); for two players only Start; left by Escape.
    /// </summary>
    private static (byte[] File, int Score) Record(bool dual, string name = "가나다", int seed = 5)
    {
        // One lock for both recording methods, since both drive the game through static instance
        // members. Code inside must not read TrueGame.Value: another thread may be holding the
        // Lazy's own lock while it waits for this one, and the two would block each other.
        lock (TrueGame)
        {
            using var host = new HeadlessHost(seed: seed, build: s => GameScene.Create(s, new GameSceneOptions()));
            host.Step();
            using var inHost = host.Enter();
            var gm = GameManager.instance!;
            var recorder = GameRecorder.instance!;
            // Set before the game starts, by button or by key.
            gm.inputName.Text = name;
            if (dual)
            {
                gm.Toggle_DualPlay.IsOn = true;
                gm.btnStart();
            }
            else
            {
                host.TapKey(Key.Return);
            }
            host.RunUntil(() => recorder.IsRecording, 5);
            var tap = new System.Numerics.Vector2(host.Scene.Ui.CanvasSize.X / 2f, host.Scene.Ui.CanvasSize.Y * 0.55f);
            // The condition is also the player: it is evaluated as the game runs and taps as a
            // side effect. A tap needs both a height under the next gap's centre (1.0 when there
            // is no gap) and a downward speed, so a rise already under way gets no second tap.
            // With no gap ahead, falling at 0.8 taps and falling at 1.2 does not. Two points, a
            // stopped recorder or the time bound ends it.
            host.RunUntil(() =>
            {
                if (!dual && gm.player0 is { ActiveSelf: true } player && Player0.instance is { } p0
                    && player.Position.Y < (DemoBot.NextGapCentre(player.Position.X) ?? 1.0f) && p0.rb.Velocity.Y < 0f)
                {
                    host.PointerDown(tap);
                    host.PointerUp(tap);
                }
                return !recorder.IsRecording || gm.iScore >= 2 || host.Now > 14;
            }, 20);
            // The file is read only after the step that lets the game act on Escape, because that
            // is what ends a recording still running.
            host.Input.KeyDown(Key.Escape);
            host.Step();
            return (recorder.LastFile!, gm.iScore);
        }
    }

    /// <summary>A game the demo bot played: it verifies as a game, and counts for nobody.</summary>
    private static byte[] RecordDemo()
    {
        // The same lock as Record, for the same reason.
        lock (TrueGame)
        {
            using var host = new HeadlessHost(seed: 5, build: s => GameScene.Create(s, new GameSceneOptions { Demo = true }));
            host.Step();
            using var inHost = host.Enter();
            var recorder = GameRecorder.instance!;
            host.RunUntil(() => recorder.IsRecording, 5);
            // One point is enough here; the time bound covers a bot that scores none.
            host.RunUntil(() => GameManager.instance!.iScore >= 1 || host.Now > 10, 20);
            host.Input.KeyDown(Key.Escape);
            host.Step();
            return recorder.LastFile!;
        }
    }

    /// <summary>
    /// Decodes, replaces the frames and the score (and empties the ghost if asked), and encodes
    /// again. The hashes are copied, not recomputed, so they go on describing the game that was
    /// really played. The given array is left as it was.
    /// </summary>
    internal static byte[] Rewritten(byte[] file, Func<Recording, FrameTape> frames, Func<Recording, int> score, bool ghost = true)
    {
        var r = Recording.Decode(file);
        return new Recording
        {
            Seed = r.Seed,
            Start = r.Start,
            State = r.State,
            Frames = frames(r),
            Ghost = ghost ? r.Ghost : new GhostTrack(),
            End = r.End,
            Score = score(r),
            Score2 = r.Score2,
            SecondHashes = r.SecondHashes,
            FinalHash = r.FinalHash,
        }.Encode();
    }

    /// <summary>
    /// Copies the first frames with their durations and events into a new tape, leaving the source
    /// whole. The count must not exceed the tape's; zero or less gives an empty tape.
    /// </summary>
    private static FrameTape Cut(FrameTape tape, int frames)
    {
        var copy = new FrameTape();
        for (var i = 0; i < frames; i++)
        {
            copy.Add(tape.FrameSeconds(i), tape.Events(i).ToArray());
        }
        return copy;
    }
}
