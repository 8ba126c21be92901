/*
 * Tilts and spins the players of a running game, ends it, and starts another with the same player
 * objects, so leftovers of the first round would show in the second.
 */
using System.Numerics;
using Vorlix.Platform;

namespace Vorlix.Tests;

/// <summary>What a new game gives back to players that ended the last one knocked about.</summary>
public class RestartTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_restarted_player_stands_upright_and_can_spin_again(bool dual)
    {
        using var game = new Game();
        game.StartGame(dual);
        var players = dual ? new[] { game.P0, game.P1 } : [game.P0];
        foreach (var p in players)
        {
            p.LocalEulerAngles = new Vector3(0f, 0f, 40f);
            p.GetComponent<Body2D>()!.AngularVelocity = 3f;
        }
        PlayfieldDrive.EndGame(game);
        // The visible start panel proves that the round really ended, so the next StartGame is a
        // true restart.
        Assert.True(game.Gm.pnlStart.ActiveSelf);

        game.StartGame(dual);

        Assert.All(players, p =>
        {
            Assert.True(p.ActiveSelf);
            Assert.Equal(0f, p.LocalEulerAngles.Z, 3);
            Assert.False(p.GetComponent<Body2D>()!.FreezeRotation);
        });
    }
}
