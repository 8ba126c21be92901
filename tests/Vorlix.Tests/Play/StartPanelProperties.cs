/*
 * Plays random sequences of presses against a fresh game and replays each recording the game
 * leaves behind. AnyStep draws how many frames to wait, what to press and which jump key;
 * PlayAndVerify runs those steps through Apply and ReleaseTaps, while its local Frame advances the
 * game and collects finished files. After the last step it lets go of the held keys, waits for a
 * running game to end, and only then verifies what it collected.
 */
using CsCheck;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>Whatever a player does on the start panel and with the exit keys, and whenever, every recorded game verifies.</summary>
public class StartPanelProperties
{
    public enum Press
    {
        Enter,
        EnterDown,
        EnterUp,
        M,
        G,
        R,
        StartClick,
        DualClick,
        DirectionClick,
        Tap,
        Escape,
        Home,
        Menu,
        ExitClick,
        JumpKeyDown,
        JumpKeyUp,
    }

    /// <summary>Presses that keep the game going come up far more often than the ones that leave it.</summary>
    private static readonly Press[] Weighted =
    [
        Press.Enter, Press.Enter, Press.Enter, Press.Enter, Press.EnterDown, Press.EnterUp, Press.M, Press.G, Press.R,
        Press.StartClick, Press.StartClick, Press.DualClick, Press.DirectionClick, Press.Tap, Press.Tap,
        Press.Escape, Press.Home, Press.Menu, Press.ExitClick,
        Press.JumpKeyDown, Press.JumpKeyDown, Press.JumpKeyUp, Press.JumpKeyUp,
    ];

    /// <summary>The two players' jump keys, held across the start panel and into a game.</summary>
    private static readonly Key[] JumpKeys = [Key.W, Key.LeftShift, Key.Up, Key.RightControl];

    /// <summary>
    /// The press is drawn as an index into Weighted, so an entry listed more often comes up more
    /// often: Enter fills 4 of the 23 places, Escape 1. Both ends of a Gen.Int range are included,
    /// hence Length - 1. The key number is drawn for each step but matters only to the two jump key
    /// presses.
    /// </summary>
    private static readonly Gen<(int Frames, Press Press, int Key)> AnyStep =
        Gen.Select(Gen.Int[0, 30], Gen.Int[0, Weighted.Length - 1], Gen.Int[0, 3], (f, p, k) => (f, Weighted[p], k));

    [Fact]
    public void Any_presses_at_any_pace_give_recordings_that_verify()
    {
        // One thread, because PlayAndVerify reaches the recorder through the static
        // GameRecorder.instance and two games at once would share it. The printed seed, frame rate
        // and steps are the whole input of a run, enough to repeat a failing one.
        Gen.Select(Gen.Int[1, 1 << 20], Gen.Int[30, 144], AnyStep.Array[1, 14]).Sample(
            (seed, fps, steps) => PlayAndVerify(seed, fps, steps),
            time: 6,
            threads: 1,
            print: t => $"seed {t.Item1}, {t.Item2} fps: {string.Join(", ", t.Item3.Select(s => $"{s.Frames}f {s.Press} {s.Key}"))}");
    }

    private static void PlayAndVerify(int seed, int fps, (int Frames, Press Press, int Key)[] steps)
    {
        // The same seed feeds the frame jitter and the game, so a failing sample plays out the
        // same way again.
        var rng = new Random(seed);
        using var game = new Game(seed: seed);
        using var inGame = game.Enter();
        var recorder = GameRecorder.instance!;
        var files = new List<byte[]>();
        var quit = false;
        void Frame()
        {
            // Each frame lasts 0.7 to 1.3 times the nominal length: at 60 fps, between 11.7 and
            // 21.7 ms.
            game.Step((float)(1.0 / fps * (0.7 + (0.6 * rng.NextDouble()))));
            // A finished recording is noticed by its array being a new object, not by its content.
            // This has to be checked after each frame, since the next game's file replaces
            // LastFile.
            if (recorder.LastFile is { } f && (files.Count == 0 || !ReferenceEquals(files[^1], f)))
            {
                files.Add(f);
            }
            quit = game.Host.Application.QuitRequested;
        }

        game.Run(0.2);
        foreach (var (frames, press, key) in steps)
        {
            for (var i = 0; i < frames && !quit; i++)
            {
                Frame();
            }
            if (quit)
            {
                break;
            }
            Apply(game, press, JumpKeys[key]);
            // One frame passes between the press and ReleaseTaps, so the game gets to see the key
            // down.
            Frame();
            ReleaseTaps(game);
        }
        // A game still going ends by itself: nobody taps, and the flyer falls out of the view.
        game.Host.Input.KeyUp(Key.Return);
        // A JumpKeyDown step may have left its key held, so all four are lifted before the
        // untouched stretch begins.
        foreach (var k in JumpKeys)
        {
            game.Host.Input.KeyUp(k);
        }
        // The limit is counted in frames: at 60 fps, 1200 of them, about 20 s because the jitter
        // averages out to 1.
        for (var i = 0; i < fps * 20 && !quit && (recorder.IsRecording || game.Gm.isGameStart); i++)
        {
            Frame();
        }
        Assert.False(recorder.IsRecording && !quit, "a game went on for 20 s untouched");
        // A run in which no game finished leaves the list empty and passes without verifying
        // anything.
        foreach (var file in files)
        {
            var report = ReplayVerifier.Verify(file);
            Assert.True(report.Matches, report.ToString());
        }
    }

    private static void Apply(Game game, Press press, Key jumpKey)
    {
        var input = game.Host.Input;
        var gm = game.Gm;
        switch (press)
        {
            case Press.Enter:
                input.KeyDown(Key.Return);
                input.KeyUp(Key.Return);
                break;
            case Press.EnterDown:
                input.KeyDown(Key.Return);
                break;
            case Press.EnterUp:
                input.KeyUp(Key.Return);
                break;
            // These keys are only pressed here; ReleaseTaps lifts them after the next frame.
            case Press.M or Press.G or Press.R or Press.Escape or Press.Home or Press.Menu:
                input.KeyDown(KeyOf(press));
                break;
            case Press.StartClick:
                Click(input, Find<Button>(game, "btnStart"));
                break;
            case Press.ExitClick:
                Click(input, Find<Button>(game, "btnExit"));
                break;
            case Press.DualClick:
                Click(input, gm.Toggle_DualPlay);
                break;
            case Press.DirectionClick:
                Click(input, gm.Toggle_direction);
                break;
            case Press.JumpKeyDown:
                input.KeyDown(jumpKey);
                break;
            case Press.JumpKeyUp:
                input.KeyUp(jumpKey);
                break;
            case Press.Tap:
                // Half the canvas width and 55% of its height; down and up both arrive before the
                // next frame.
                var at = new System.Numerics.Vector2(game.Scene.Ui.CanvasSize.X / 2f, game.Scene.Ui.CanvasSize.Y * 0.55f);
                input.PointerDown(at);
                input.PointerUp(at);
                break;
        }
    }

    private static Key KeyOf(Press press) => press switch
    {
        Press.M => Key.M,
        Press.G => Key.G,
        Press.R => Key.R,
        Press.Escape => Key.Escape,
        Press.Home => Key.Home,
        _ => Key.Menu,
    };

    /// <summary>Single-key presses last one frame; Enter is held or released as the steps say.</summary>
    private static void ReleaseTaps(Game game)
    {
        // Lifts all six keys whatever the step pressed, so no caller has to remember which one is
        // down.
        foreach (var key in new[] { Key.M, Key.G, Key.R, Key.Escape, Key.Home, Key.Menu })
        {
            game.Host.Input.KeyUp(key);
        }
    }

    private static void Click(InputState input, Widget widget)
    {
        input.PointerDown(widget.Rect.Box.Centre);
        input.PointerUp(widget.Rect.Box.Centre);
    }

    /// <summary>
    /// First throws when no object has the name, so a renamed button fails the test instead of
    /// being skipped.
    /// </summary>
    private static T Find<T>(Game game, string name)
        where T : Component => game.Scene.Objects.First(o => o.Name == name).GetComponent<T>()!;
}
