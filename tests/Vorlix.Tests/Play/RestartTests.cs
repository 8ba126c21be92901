/*
 * Plays a game to its end, starts another in the same scene, and checks what the second start
 * gives back: upright players that can spin, start positions, an upward kick, cleared scores and
 * hidden result texts. The tests spoil the players' state or lift player 0 far above the field to
 * lose it. They take the active start panel as the sign that the old game is torn down, and only
 * then start again.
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
        using var inGame = game.Enter();
        game.StartGame(dual);
        var players = dual ? new[] { game.P0, game.P1 } : [game.P0];
        foreach (var p in players)
        {
            // The tilt and the spin give the restart something to undo; with untouched players the
            // zero angle below would prove nothing.
            p.LocalEulerAngles = new Vector3(0f, 0f, 40f);
            p.GetComponent<Body2D>()!.AngularVelocity = 3f;
        }
        PlayfieldDrive.EndGame(game);
        Assert.True(game.Gm.pnlStart.ActiveSelf);

        game.StartGame(dual);

        Assert.All(players, p =>
        {
            Assert.True(p.ActiveSelf);
            Assert.Equal(0f, p.LocalEulerAngles.Z, 3);
            Assert.False(p.GetComponent<Body2D>()!.FreezeRotation);
        });
    }

    [Fact]
    public void A_two_player_restart_places_both_players_at_their_starts_and_kicks_them_up()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        // Y 40 is far out of the field and ends the game; player 1 is moved too, so both have to
        // be brought back.
        game.P0.Position = new Vector3(-2f, 40f, 0f);
        game.P1.Position = new Vector3(-3f, -1f, 0f);
        Assert.True(game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf, 2));

        game.Gm.btnStart();
        Assert.Equal("button_click2", game.Host.Audio.SoundingOn("SoundManager"));
        game.Run(0.3);

        // The heights are those reached after the 0.3 run above, not the start heights, so a
        // change to that run or to the kick moves them.
        Assert.Equal(new Vector2(-2f, 5.759f), Flat(game.P0), new Near(0.05f));
        Assert.Equal(new Vector2(-0.5f, 2.759f), Flat(game.P1), new Near(0.05f));
        Assert.All([game.P0, game.P1], p => Assert.True(p.GetComponent<Body2D>()!.Velocity.Y > 0f));
        Assert.False(game.Gm.txtGameOver1.IsShown || game.Gm.txtGameOver2.IsShown);
    }

    [Fact]
    public void A_one_player_game_after_a_two_player_one_leaves_player_1_and_the_results_out()
    {
        using var game = new Game();
        using var inGame = game.Enter();
        game.StartGame(dual: true);
        game.P0.Position = new Vector3(-2f, 40f, 0f);
        Assert.True(game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf, 2));
        // Player 0 lost, so the win went to player 1; this leftover 1 is what the last assertion
        // expects to be gone.
        Assert.Equal(1, game.Gm.iScore2);

        game.StartGame(dual: false);
        Assert.False(game.P1.ActiveSelf);
        Assert.False(game.Gm.txtGameOver1.IsShown || game.Gm.txtGameOver2.IsShown);
        // Read after the restart, so the comparison below covers the one-player end alone, not
        // what the start does to the texts.
        var results = (game.Gm.txtGameOver1.Text, game.Gm.txtGameOver2.Text);
        game.P0.Position = new Vector3(-2f, 40f, 0f);
        Assert.True(game.Host.RunUntil(() => game.Gm.pnlStart.ActiveSelf, 2));

        // A one-player end settles no two-player result, whatever the last two-player game left behind.
        Assert.Equal(results, (game.Gm.txtGameOver1.Text, game.Gm.txtGameOver2.Text));
        Assert.False(game.Gm.txtGameOver1.IsShown || game.Gm.txtGameOver2.IsShown);
        Assert.Equal((0, 0), (game.Gm.iScore, game.Gm.iScore2));
    }

    private static Vector2 Flat(SceneObject o) => new(o.Position.X, o.Position.Y);

    private sealed class Near(float within) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= within;

        /// <summary>
        /// Two points within the tolerance count as equal and so must share a hash; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
