using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>Small moves on the real scene that several playfield and effect tests share.</summary>
internal static class PlayfieldDrive
{
    /// <summary>Runs frames while keeping player 0 (and player 1 when it is out) in the middle of the view.</summary>
    public static void RunHovering(Game game, double seconds, float frame = Game.Frame)
    {
        var end = game.Host.Now + seconds - 1e-9;
        while (game.Host.Now < end)
        {
            HoverPlayers(game);
            game.Step(frame);
        }
    }

    /// <summary>Puts the players back at their starting x too: a passing obstacle pushes them left.</summary>
    public static void HoverPlayers(Game game)
    {
        if (game.P0.ActiveSelf)
        {
            Game.Hover(game.P0);
            game.P0.Position = game.P0.Position with { X = game.Gm.fPlayer_position_x };
        }
        if (game.P1.ActiveSelf)
        {
            Game.Hover(game.P1, 3f);
            game.P1.Position = game.P1.Position with { X = game.Gm.fPlayer_position_x2 };
        }
    }

    /// <summary>Drops player 0 out of the view, which ends the game, and waits out the game-over show.</summary>
    public static void EndGame(Game game)
    {
        LosePlayer0(game);
        game.Run(1.5);
    }

    /// <summary>Drops player 0 out of the view; the game stops in that frame, the teardown follows later.</summary>
    public static void LosePlayer0(Game game)
    {
        game.P0.Position = game.P0.Position with { Y = -60f };
        game.P0.GetComponent<Body2D>()!.Velocity = Vector2.Zero;
        game.Step();
        Assert.False(game.Gm.isGameStart);
    }

    /// <summary>A free-floating dynamic body with a tag, for what only the tag of a touching object decides.</summary>
    public static SceneObject Probe(Game game, string tag, Vector3 at)
    {
        var probe = game.Scene.CreateObject("Probe " + tag);
        probe.Tag = tag;
        probe.Position = at;
        var body = probe.AddComponent<Body2D>();
        body.GravityScale = 0f;
        probe.AddComponent<CircleCollider2D>().Radius = 0.2f;
        return probe;
    }
}
