/*
 * Presses start at different speeds and during the exit, and checks how many games come of it. The
 * number of starts is read from the click sounds in the audio log, and the recorder tells whether
 * a game is running and which file was written last. PlayOut brings a running game to its end and
 * hands back its recording for ReplayVerifier.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>
/// Start pressed again and again, at any pace, and pressed while the game is leaving: one game
/// starts per start sequence, none once the exit has begun, and every recording verifies.
/// </summary>
public class StartPressTests
{
    public static TheoryData<int, int, bool> FastEnters => new()
    {
        // presses, frames between them (at 60 a second), each press released in its own frame
        { 3, 5, false },
        { 3, 5, true },
        { 2, 1, false },
        { 15, 2, true },
        { 15, 1, false },
    };

    [Theory]
    [MemberData(nameof(FastEnters))]
    public void Fast_Enters_start_one_game_whose_recording_verifies(int presses, int gap, bool heldAFrame)
    {
        using var game = new Game(seed: 5);
        using var inGame = game.Enter();
        var recorder = GameRecorder.instance!;
        game.Run(0.5);
        var starts = 0;
        for (var i = 0; i < presses; i++)
        {
            game.Host.Input.KeyDown(Key.Return);
            if (heldAFrame)
            {
                game.Step();
            }
            game.Host.Input.KeyUp(Key.Return);
            // Played keeps the clips of earlier presses too, so only the growth over the gap
            // frames is added to starts.
            var before = game.Host.Audio.Played.Count(c => c == "button_click2");
            for (var f = 0; f < gap; f++)
            {
                game.Step();
            }
            starts += game.Host.Audio.Played.Count(c => c == "button_click2") - before;
        }
        Assert.True(recorder.IsRecording);
        Assert.Equal(1, starts);

        // The product merely picks a tap pattern, the same one each time a row is run: 15 presses
        // 2 frames apart give seed 30.
        var file = PlayOut(game, seed: presses * gap);
        var report = ReplayVerifier.Verify(file);
        Assert.True(report.Matches, report.ToString());
    }

    [Theory]
    [InlineData(Key.Escape, 1)]
    [InlineData(Key.Escape, 12)]
    [InlineData(Key.Home, 20)]
    public void Enter_during_the_exit_starts_no_game(Key exit, int framesAfter)
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.Run(0.5);
        game.Host.TapKey(exit);
        // Counting from 1 makes the loop run one step fewer than framesAfter: none for 1, 11 for
        // 12.
        for (var f = 1; f < framesAfter; f++)
        {
            game.Step();
        }
        // Start is tried both ways, by the key and by calling the button's handler directly, so
        // neither route may slip past the exit.
        game.Host.TapKey(Key.Return);
        game.Gm.btnStart();

        Assert.False(game.Gm.isGameStart);
        Assert.False(GameRecorder.instance!.IsRecording);
        Assert.True(game.Host.RunUntil(() => game.Host.Application.QuitRequested, 1.0));
        Assert.True(game.Host.Now < 2.0, $"the exit took until {game.Host.Now:0.00} s");
    }

    [Fact]
    public void Enter_during_the_exit_from_a_game_starts_no_other()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame();
        game.Run(1.0);
        game.Host.TapKey(Key.Escape);
        // The file is taken straight after Escape; that it is there shows that leaving closed the
        // recording.
        var left = GameRecorder.instance!.LastFile;
        Assert.NotNull(left);
        game.Host.TapKey(Key.Return);
        game.Gm.btnStart();
        game.Run(0.1);

        Assert.False(GameRecorder.instance.IsRecording);
        // Same object, not just equal bytes: a second game would have put a new array here.
        Assert.Same(left, GameRecorder.instance!.LastFile);
        Assert.True(ReplayVerifier.Verify(left).Matches);
    }

    /// <summary>Taps now and then until the game ends by itself or <paramref name="seconds"/> pass, then Escape; the game's recording.</summary>
    internal static byte[] PlayOut(Game game, int seed, double seconds = 4)
    {
        var rng = new Random(seed);
        var recorder = GameRecorder.instance!;
        var end = game.Host.Now + seconds;
        // Needs a recording in progress; without one the loop is skipped and the previous
        // LastFile, possibly null, is returned.
        while (recorder.IsRecording)
        {
            // Once the time is up, Escape is pressed before each step and released after it until
            // the recorder stops. Before that, each frame has a 5% chance of a tap, about three a
            // second at 60 frames a second.
            if (game.Host.Now > end)
            {
                game.Host.Input.KeyDown(Key.Escape);
            }
            else if (rng.NextDouble() < 0.05)
            {
                var at = new Vector2(game.Scene.Ui.CanvasSize.X / 2f, game.Scene.Ui.CanvasSize.Y * 0.55f);
                game.Host.Input.PointerDown(at);
                game.Host.Input.PointerUp(at);
            }
            game.Step();
            game.Host.Input.KeyUp(Key.Escape);
        }
        return recorder.LastFile!;
    }
}
