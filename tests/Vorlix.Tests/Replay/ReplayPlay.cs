using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>
/// How a test plays recorded games: jittered frame lengths, taps and keys at random, Start pressed
/// either way. With <see cref="Bot"/> the demo bot plays, as a player would (its games count as the
/// player's, unlike a demo scene's).
/// </summary>
public sealed record Session(int Seed, bool Dual, bool Landscape, int Fps, int Games = 1, double MaxGameSeconds = 25, bool Bot = false, bool Jitter = true)
{
    /// <summary>Plays the games, returning each one's recording and the hashes the live game made second by second.</summary>
    public List<(byte[] File, uint[] Hashes)> Play(GameSceneOptions? options = null)
    {
        var played = new List<(byte[], uint[])>();
        var rng = new Random(Seed);
        using var game = new Game(seed: Seed, options: options ?? new GameSceneOptions());
        using var inGame = game.Enter();
        if (Bot && !game.Scene.Objects.Any(o => o.Name == "DemoBot"))
        {
            game.Scene.CreateObject("DemoBot").AddComponent<DemoBot>();
        }
        if (game.Gm.Toggle_direction.IsOn != Landscape)
        {
            game.Gm.Toggle_direction.IsOn = Landscape;
        }
        if (game.Gm.Toggle_DualPlay.IsOn != Dual)
        {
            game.Gm.Toggle_DualPlay.IsOn = Dual;
        }
        var recorder = GameRecorder.instance!;
        for (var g = 0; g < Games; g++)
        {
            // Some time on the start panel, then Start by key (inside a frame) or by a call (between frames).
            for (var idle = rng.Next(0, 20); idle > 0; idle--)
            {
                game.Step(Jittered(rng));
            }
            if (!Bot)
            {
                if ((Seed + g) % 2 == 0)
                {
                    game.Host.Input.Apply(new InputEvent(InputEventKind.KeyDown, Key.Return, default));
                    game.Host.Input.Apply(new InputEvent(InputEventKind.KeyUp, Key.Return, default));
                }
                else
                {
                    game.Gm.btnStart();
                }
            }
            var started = game.Host.Now;
            var bot = game.Scene.Objects.FirstOrDefault(o => o.Name == "DemoBot");
            bot?.SetActive(true);
            game.Host.RunUntil(() => recorder.IsRecording, 10);
            while (recorder.IsRecording)
            {
                if (game.Host.Now - started > MaxGameSeconds)
                {
                    // The bot stops playing and the flyer falls out: a game that ends by itself.
                    if (bot is null)
                    {
                        game.Host.Input.KeyDown(Key.Escape);
                    }
                    bot?.SetActive(false);
                }
                else if (!Bot)
                {
                    Press(game, rng);
                }
                game.Step(Jittered(rng));
                game.Host.Input.KeyUp(Key.Escape);
            }
            played.Add((recorder.LastFile!, recorder.SecondHashes.ToArray()));
            if (recorder.LastEnd == GameEnd.Left)
            {
                break;
            }
            game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf && !game.Gm.isGameStart, 3, Jittered(rng));
        }
        return played;
    }

    private float Jittered(Random rng) => Jitter ? (float)(1.0 / Fps * (0.7 + (0.6 * rng.NextDouble()))) : 1f / Fps;

    private void Press(Game game, Random rng)
    {
        var perFrame = 2.2 / Fps;
        var input = game.Host.Input;
        if (!Dual)
        {
            if (rng.NextDouble() < perFrame)
            {
                var at = new Vector2(game.Scene.Ui.CanvasSize.X / 2f, game.Scene.Ui.CanvasSize.Y * 0.55f);
                input.Apply(new InputEvent(InputEventKind.PointerDown, Key.None, at));
                input.Apply(new InputEvent(InputEventKind.PointerUp, Key.None, at));
            }
            return;
        }
        foreach (var key in new[] { Key.W, Key.Up })
        {
            if (rng.NextDouble() < perFrame)
            {
                input.KeyDown(key);
            }
            else if (input.GetKey(key) && rng.NextDouble() < 0.3)
            {
                input.KeyUp(key);
            }
        }
    }
}
