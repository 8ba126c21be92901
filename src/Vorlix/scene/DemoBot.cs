using System.Numerics;
using Vorlix.Platform;

namespace Vorlix;

/// <summary>
/// Plays by itself for attract mode and soak runs: starts a game, and makes player 0 jump
/// whenever it falls below the centre of the next gap. It plays as a player does, through
/// input events for the next frame (Enter to start, a tap to jump), so its games are recorded,
/// watched and verified like anyone's.
/// </summary>
public sealed class DemoBot : Behaviour
{
    public const float StartDelaySeconds = 1.5f;

    private double nextStartAt = StartDelaySeconds;

    public int GamesStarted { get; private set; }

    protected override void OnFrame()
    {
        var gm = GameManager.instance!;
        if (!gm.isGameStart)
        {
            if (gm.pnlStart.ActiveSelf && Time.FrameStartTime >= nextStartAt)
            {
                Scene.Input.Post(new InputEvent(InputEventKind.KeyDown, Key.Return, TapPoint));
                Scene.Input.Post(new InputEvent(InputEventKind.KeyUp, Key.Return, TapPoint));
                GamesStarted++;
                nextStartAt = Time.FrameStartTime + StartDelaySeconds + 1.0;
            }
            return;
        }
        nextStartAt = Time.FrameStartTime + StartDelaySeconds;
        if (gm.player0 is { ActiveSelf: true } player && Player0.instance is { } p0)
        {
            var target = NextGapCentre(player.Position.X) ?? 1.0f;
            if (player.Position.Y < target && p0.rb.Velocity.Y < 0f)
            {
                Scene.Input.Post(new InputEvent(InputEventKind.PointerDown, Key.None, TapPoint));
                Scene.Input.Post(new InputEvent(InputEventKind.PointerUp, Key.None, TapPoint));
            }
        }
    }

    /// <summary>Where the bot taps: low on the canvas, clear of every widget a game shows.</summary>
    private Vector2 TapPoint => new(Scene.Ui.CanvasSize.X / 2f, Scene.Ui.CanvasSize.Y * 0.55f);

    /// <summary>The gap centre of the nearest obstacle not yet passed.</summary>
    public static float? NextGapCentre(float x)
    {
        var spawn = SpawnManager.instance!;
        var best = (X: float.MaxValue, Centre: (float?)null);
        Nearest(spawn.enemies1, x, ref best);
        Nearest(spawn.enemies2, x, ref best);
        Nearest(spawn.enemies3, x, ref best);
        Nearest(spawn.enemies4, x, ref best);
        Nearest(spawn.enemies5, x, ref best);
        Nearest(spawn.enemies6, x, ref best);
        return best.Centre;
    }

    private static void Nearest(List<SceneObject> pool, float x, ref (float X, float? Centre) best)
    {
        foreach (var o in pool)
        {
            var p = o.Position;
            if (o.ActiveSelf && p.X + Layout.ColumnWidthUnits > x && p.X < best.X)
            {
                best = (p.X, p.Y + Layout.GapCentreAboveOriginUnits);
            }
        }
    }
}
