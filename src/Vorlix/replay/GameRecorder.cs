using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Records every game from the press of Start to its teardown, or to the moment the player left
/// it: the start state, each frame's length and input events, a state hash at every second of
/// the game clock and the ghost's track. Buffers are sized up front, so steady play allocates
/// nothing here. In a scene that verifies or plays back a recording it records nothing, but
/// starts the game from the recording's start state and hashes it the same way.
/// </summary>
public sealed class GameRecorder : Behaviour, IFrameListener
{
    public static GameRecorder? instance { get => GameRun.Current.GameRecorder; set => GameRun.Current.GameRecorder = value; }

    private readonly FrameTape tape = new();
    private readonly GhostTrack ghost = new();
    private readonly List<byte> growth = [];
    private readonly List<Pickup> pickups = [];
    private uint[] hashes = new uint[1024];
    private int hashCount;
    private float lastFrameSeconds;
    private StartState? state;
    private int seed;
    private StartPoint start;
    private long startedUnixMs;
    private long hashedSeconds;
    private long nextSampleMs;

    /// <summary>The recording this scene replays; null records the games played in it.</summary>
    public Recording? Playback { get; set; }

    /// <summary>Where finished games are kept; null keeps only <see cref="LastFile"/>.</summary>
    public ReplayShelf? Shelf { get; set; }

    /// <summary>A bot plays this scene (noted in the recording).</summary>
    public bool Demo { get; set; }

    public bool IsRecording { get; private set; }

    /// <summary>Today's UTC date, for the daily run; null where this scene has no clock (no daily run).</summary>
    public Func<DateOnly>? Today { get; set; }

    /// <summary>The day whose daily run the next press of Start plays; null plays an ordinary game.</summary>
    public DateOnly? DailyNext { get; set; }

    /// <summary>The day of the daily run being played, or last played; null for an ordinary game.</summary>
    public DateOnly? Daily { get; private set; }

    /// <summary>The last finished game, as its file.</summary>
    public byte[]? LastFile { get; private set; }

    /// <summary>How the last game ended, its final hash and the hashes of its seconds.</summary>
    public GameEnd? LastEnd { get; private set; }

    public uint LastFinalHash { get; private set; }

    public ReadOnlySpan<uint> SecondHashes => hashes.AsSpan(0, hashCount);

    /// <summary>The first flyer's track in the game running or last ended, played or played again.</summary>
    internal GhostTrack Ghost => ghost;

    /// <summary>
    /// The items taken in the game running or last ended, in order; watched only, never part of
    /// the recording or its state (a verification reports them from the game it plays again).
    /// </summary>
    public IReadOnlyList<Pickup> Pickups => pickups;

    /// <summary>More than a person takes in the longest game: a forged recording cannot make the list grow without end.</summary>
    public const int MaxPickups = 20_000;

    /// <summary>An item of <paramref name="itemTag"/> was taken by the first flyer, or the second.</summary>
    internal void NotePickup(string itemTag, bool secondFlyer)
    {
        if (IsRecording && pickups.Count < MaxPickups && Pickup.KindOf(itemTag) is { } kind)
        {
            pickups.Add(new Pickup(GameManager.instance!.sw.ElapsedMilliseconds / 1000.0, kind, secondFlyer ? 2 : 1));
        }
    }

    /// <summary>Pool places in the order the pools grew past their first fill.</summary>
    internal IReadOnlyList<byte> Growth => growth;

    protected override void OnCreated()
    {
        instance ??= this;
        Scene.FrameListener = this;
    }

    void IFrameListener.FrameStarting(Scene scene, float realDeltaSeconds)
    {
        lastFrameSeconds = realDeltaSeconds;
        if (!IsRecording)
        {
            return;
        }
        Sample();
        if (Playback is null)
        {
            tape.Add(realDeltaSeconds, scene.Input.Events);
        }
    }

    /// <summary>A pool grew past its first fill: a replay grows it at the same place.</summary>
    internal void PoolGrew(List<SceneObject> list)
    {
        var id = GamePools.IdOf(list);
        if (id >= 0)
        {
            growth.Add((byte)id);
        }
    }

    /// <summary>Start was pressed: take the start state (or the recording's), then start the engine over from the game's seed.</summary>
    public void BeginGame()
    {
        var gm = GameManager.instance!;
        if (Playback is { } recording)
        {
            recording.State.Apply(gm);
            seed = recording.Seed;
        }
        else
        {
            Daily = DailyNext;
            DailyNext = null;
            state = StartState.Capture(gm);
            if (Daily is { } day)
            {
                // Whatever this run played before: the first values, the day's seed.
                state = DailyRun.FirstOf(state);
                state.ApplyOnly(gm, DailyRun.FirstPlay);
                seed = DailyRun.SeedOf(day);
            }
            else
            {
                seed = Scene.Random.NextSeed();
            }
            start = Scene.Phase switch
            {
                ScenePhase.BetweenFrames => StartPoint.BetweenFrames,
                ScenePhase.Input => StartPoint.DuringInput,
                _ => StartPoint.Elsewhere,
            };
            startedUnixMs = Shelf?.NowUnixMs() ?? 0;
            tape.Clear();
            if (start == StartPoint.DuringInput)
            {
                tape.Add(lastFrameSeconds, Scene.Input.Events, Scene.Ui.DispatchIndex + 1);
            }
        }
        hashCount = 0;
        ghost.Clear();
        pickups.Clear();
        hashedSeconds = 0;
        nextSampleMs = 0;
        LastEnd = null;
        IsRecording = true;
        Scene.StartOver(seed);
        if (Playback is null)
        {
            CameraShake.OutliveGame();
        }
        else
        {
            CameraShake.StopShake();
        }
    }

    /// <summary>The game was torn down, or left: the recording ends here, with the scores it had.</summary>
    public void EndGame(GameEnd end)
    {
        if (!IsRecording)
        {
            return;
        }
        IsRecording = false;
        var gm = GameManager.instance!;
        LastEnd = end;
        LastFinalHash = StateHash.Of(gm);
        if (Playback is not null || state is null)
        {
            return;
        }
        var recording = new Recording
        {
            Seed = seed,
            StartedUnixMs = startedUnixMs,
            Start = start,
            State = state,
            Frames = tape,
            Ghost = ghost,
            End = end,
            Score = gm.iScore,
            Score2 = gm.iScore2,
            SecondHashes = SecondHashes.ToArray(),
            FinalHash = LastFinalHash,
            Daily = Daily,
        };
        LastFile = recording.Encode();
        // A bot's game is kept among the last games, never as a best: no ghost, no upload.
        Shelf?.Keep(LastFile, recording.Mode, recording.Score, tape.TotalSeconds, mayBeBest: !Demo, daily: Daily);
    }

    /// <summary>
    /// At a frame's start, the state the last frame left: a hash per new second, a ghost sample per
    /// 50 ms. A game played again samples its ghost too: what a verification proves of the run.
    /// </summary>
    private void Sample()
    {
        var gm = GameManager.instance!;
        var ms = gm.sw.ElapsedMilliseconds;
        while ((hashedSeconds + 1) * 1000 <= ms && hashCount < Recording.MaxSeconds)
        {
            if (hashCount == hashes.Length)
            {
                Array.Resize(ref hashes, hashes.Length * 2);
            }
            hashes[hashCount++] = StateHash.Of(gm);
            hashedSeconds++;
        }
        if (!Util.bDual_PLay && gm.player0 is { ActiveSelf: true } p0 && gm.sw.IsRunning)
        {
            while (nextSampleMs <= ms && ghost.Count < GhostTrack.MaxSamples)
            {
                ghost.Add(p0.Position);
                nextSampleMs += GhostTrack.SampleMilliseconds;
            }
        }
    }
}
