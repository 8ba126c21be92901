namespace Vorlix.Desktop.Tests;

/// <summary>
/// The pictures that only one way of playing shows are painted at start but kept deflated, not as
/// textures, until that way is first shown; the frame that first shows them unpacks them before it
/// draws them. Without a picture in time its place would stay black (the letterbox under the view).
/// </summary>
public class ModePictureTests
{
    private static bool Sky((byte R, byte G, byte B) p) => p.B > 170 && p.B > p.R + 40;

    private static bool Drawn((byte R, byte G, byte B) p) => p.R + p.G + p.B > 60;

    [SkippableFact]
    public void Turning_to_landscape_unpacks_the_wide_sky_and_the_side_bands_as_they_are_first_drawn()
    {
        using var game = GameProcess.Start(env: ("VORLIX_DEBUG", "1"));
        // Past the start-up's own work: every picture is painted, and the start-up memory let go.
        var state = game.WaitFor(s => s.Presented > 150, 15_000);
        Assert.DoesNotContain("unshelved", game.StandardError, StringComparison.Ordinal);

        game.Click(state.Widget("Toggle_direction").Centre);
        state = game.WaitFor(s => s.CanvasWidth > s.CanvasHeight, 3_000);
        Assert.True(state.CanvasWidth > state.CanvasHeight, "the direction switch should turn the view to landscape");
        state = game.WaitFrames(5);

        Assert.Contains("art: background_wide unshelved", game.StandardError, StringComparison.Ordinal);
        Assert.Contains("art: side_band unshelved", game.StandardError, StringComparison.Ordinal);
        var shot = game.Screenshot();
        // The strip of sky between the left band and the start panel, and the left band itself.
        Assert.True(shot.CanvasShare(state, 312, 20, 22, 160, Sky) > 0.9, "the wide sky should show beside the start panel");
        Assert.True(shot.CanvasShare(state, 20, 380, 260, 200, Drawn) > 0.95, "the left band should be drawn, not left black");
    }
}
