using System.Reflection;
using System.Runtime.CompilerServices;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>
/// Each scene is a run of its own: two games on two threads, stepped in turns, each see only
/// their own tuning values, instances and clock, inside their frames as between them, and play
/// exactly the game each plays alone.
/// </summary>
public sealed class RunIsolationTests
{
    private sealed record Plan(int Seed, bool Landscape, bool Dual, string Name, int TapEvery);

    private static readonly Plan First = new(21, Landscape: true, Dual: false, "가나다", TapEvery: 11);
    private static readonly Plan Second = new(34, Landscape: false, Dual: true, "ABC", TapEvery: 17);

    private const int Frames = 60 * 40;

    [Fact]
    public void Two_runs_stepped_in_turns_on_two_threads_never_see_each_others_values()
    {
        var alone = (First: Play(First, null, 0), Second: Play(Second, null, 1));

        // Each thread steps one frame, then hands the turn to the other.
        var turns = new Turns();
        Outcome? a = null, b = null;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var threads = new[]
        {
            new Thread(() => Catch(failures, () => a = Play(First, turns, 0))),
            new Thread(() => Catch(failures, () => b = Play(Second, turns, 1))),
        };
        foreach (var t in threads)
        {
            t.Start();
        }
        foreach (var t in threads)
        {
            Assert.True(t.Join(TimeSpan.FromMinutes(2)), "the turns stalled");
        }
        Assert.Empty(failures);

        Assert.Equal(alone.First, a);
        Assert.Equal(alone.Second, b);
        Assert.Equal(0, a!.Foreign);
        Assert.Equal(0, b!.Foreign);
        Assert.True(a.Hashes.Length > 20 && b.Hashes.Length > 20, "the games ended too soon to show anything");
    }

    [Fact]
    public void No_scene_on_a_thread_is_said_so_rather_than_reading_another_runs_values()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        Exception? seen = null;
        var thread = new Thread(() => Catch(new(), () => _ = Util.fPipe_MoveSpeed, e => seen = e));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(seen);
        Assert.Contains("no game scene", seen.Message, StringComparison.Ordinal);
        Assert.Equal(0f, Util.fPipe_MoveSpeed);
    }

    /// <summary>
    /// A game whose using ends after an await ends on another thread: the thread that made it
    /// holds nothing of it afterwards, and its run, read after the end, throws rather than answer
    /// with the dead run's values.
    /// </summary>
    [Fact]
    public void A_game_disposed_on_another_thread_leaves_no_run_behind_and_reads_of_its_run_throw()
    {
        var game = new Game();
        game.Run(0.5);
        var scene = game.Scene;
        var thread = new Thread(game.Dispose);
        thread.Start();
        thread.Join();

        Assert.Null(Scene.Current);
        Assert.Contains("no game scene", Assert.Throws<InvalidOperationException>(() => Util.fPipe_MoveSpeed).Message, StringComparison.Ordinal);
        Assert.Throws<ObjectDisposedException>(() => GameRun.Of(scene));
        Assert.Throws<ObjectDisposedException>(() => game.Step());
    }

    /// <summary>A using of the run that ends on another thread than it began says so, instead of leaving the run current where it began.</summary>
    [Fact]
    public void Leaving_a_game_on_another_thread_than_the_one_that_entered_it_throws()
    {
        using var game = new Game();
        var entered = game.Enter();
        Exception? seen = null;
        var thread = new Thread(() => Catch(new(), entered.Dispose, e => seen = e));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(seen);
        Assert.Contains("cannot be left on thread", seen.Message, StringComparison.Ordinal);
        Assert.Same(game.Scene, Scene.Current);
        entered.Dispose();
        Assert.Null(Scene.Current);
    }

    /// <summary>A run's state lives in its <see cref="GameRun"/>: a static field the game writes would be shared by every run.</summary>
    [Fact]
    public void The_game_keeps_no_state_in_static_fields()
    {
        string[] memos = ["NumberText.Cache"];
        var written = typeof(GameScene).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && (!f.IsInitOnly || f.FieldType.IsArray || IsCollection(f.FieldType)))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}")
            .Except(memos)
            .ToList();
        Assert.True(written.Count == 0, "shared by every run in the process: " + string.Join(", ", written));
    }

    private static void Catch(System.Collections.Concurrent.ConcurrentQueue<Exception> failures, Action action, Action<Exception>? seen = null)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            failures.Enqueue(e);
            seen?.Invoke(e);
        }
    }

    private static bool IsCollection(Type type) =>
        type != typeof(string) && type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));

    /// <summary>What a run showed: its seconds' hashes, its end values, and how often it saw another run's.</summary>
    private sealed record Outcome(string Summary, int Foreign)
    {
        public uint[] Hashes { get; init; } = [];

        public bool Equals(Outcome? other) => other is not null && Summary == other.Summary && Hashes.SequenceEqual(other.Hashes);

        public override int GetHashCode() => Summary.GetHashCode(StringComparison.Ordinal);
    }

    private static Outcome Play(Plan plan, Turns? turns, int me)
    {
        turns?.Await(me);
        try
        {
            using var game = new Game(seed: plan.Seed);
            using var inGame = game.Enter();
            var gm = game.Gm;
            gm.inputName.Text = plan.Name;
            Util.USER_ID = plan.Name;
            if (gm.Toggle_direction.IsOn != plan.Landscape)
            {
                gm.Toggle_direction.IsOn = plan.Landscape;
            }
            game.StartGame(plan.Dual);
            var portrait = Util.bOrientation_potrait;
            var probe = game.Scene.CreateObject("RunProbe").AddComponent<RunProbe>();
            probe.Expected = (game.Scene, plan.Name, portrait);
            var foreign = 0;
            var key = plan.Dual ? Key.W : Key.Space;
            for (var f = 0; f < Frames && gm.isGameStart; f++)
            {
                if (f % plan.TapEvery == 0)
                {
                    game.Host.Input.KeyDown(key);
                }
                if (f % 20 == 0)
                {
                    // Kept in the view, so the game runs past a level rise and every item kind.
                    Keep(game.P0, gm.fPlayer_position_x);
                    if (plan.Dual)
                    {
                        Keep(game.P1, gm.fPlayer_position_x2);
                    }
                }
                game.Step();
                game.Host.Input.KeyUp(key);
                // Between frames, as a test reads them.
                var same = GameManager.instance == gm && Player0.instance!.Scene == game.Scene && Util.USER_ID == plan.Name
                    && Util.bDual_PLay == plan.Dual && Util.bOrientation_potrait == portrait;
                foreign += same ? 0 : 1;
                turns?.Pass(me);
            }
            return new Outcome(
                $"score {gm.iScore}/{gm.iScore2} level {gm.iLevel} speed {Util.fPipe_MoveSpeed} scroll {Util.fBG_scrollSpeed} size {Util.fPlayerSize} shown {GameManager.dTime_old} time {gm.txtTime.Text}",
                foreign + probe.Foreign)
            {
                Hashes = GameRecorder.instance!.SecondHashes.ToArray(),
            };
        }
        finally
        {
            turns?.Leave(me);
        }
    }

    private static void Keep(SceneObject player, float x)
    {
        player.Position = new System.Numerics.Vector3(x, 1f, 0f);
        player.GetComponent<Body2D>()!.Velocity = System.Numerics.Vector2.Zero;
    }

    /// <summary>Two threads taking turns; one that has left no longer holds the other up.</summary>
    private sealed class Turns
    {
        private readonly object gate = new();
        private readonly bool[] left = new bool[2];
        private int turn;

        public void Await(int me)
        {
            lock (gate)
            {
                while (turn != me && !left[1 - me])
                {
                    Monitor.Wait(gate);
                }
            }
        }

        public void Pass(int me)
        {
            lock (gate)
            {
                turn = 1 - me;
                Monitor.PulseAll(gate);
            }
            Await(me);
        }

        public void Leave(int me)
        {
            lock (gate)
            {
                left[me] = true;
                turn = 1 - me;
                Monitor.PulseAll(gate);
            }
        }
    }

    /// <summary>Reads the shared values inside every frame, where the behaviours read them.</summary>
    private sealed class RunProbe : Behaviour
    {
        public (Scene Scene, string Name, bool Portrait) Expected { get; set; }

        public int Foreign { get; private set; }

        protected override void OnFrame()
        {
            var same = GameManager.instance!.Scene == Expected.Scene
                && SpawnManager.instance!.Scene == Expected.Scene
                && GameRecorder.instance!.Scene == Expected.Scene
                && Util.USER_ID == Expected.Name
                && Util.bOrientation_potrait == Expected.Portrait;
            Foreign += same ? 0 : 1;
        }
    }
}
