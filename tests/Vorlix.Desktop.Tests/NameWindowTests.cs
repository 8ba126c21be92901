namespace Vorlix.Desktop.Tests;

/// <summary>
/// Names in every script a player can type, typed into the real window's name field and listed on
/// its board panel: each is drawn with ink where its text stands, in the field and in its row.
/// </summary>
public sealed class NameWindowTests
{
    /// <summary>The names, in the board's order; the last has a character no font has, drawn as a box.</summary>
    private static readonly (string Script, string Name)[] Names =
    [
        ("Arabic", "مرحبا"),
        ("Hebrew", "שלום"),
        ("Polish", "Łódź"),
        ("emoji", "😀"),
        ("Hangul", "한글"),
        ("combining marks", "Zoe\u0308"),
        ("no font has it", "\U0010FFFD"),
    ];

    /// <summary>Ink a glyph leaves at the least, as a share of its box: a dot or a hairline would pass, nothing does not.</summary>
    private const double MinInkPerGlyph = 0.0012;

    [SkippableFact]
    public void Every_name_is_drawn_with_ink_in_the_field_and_on_the_board_panel()
    {
        using var board = new StandInBoard([.. Names.Select(n => n.Name)]);
        using var game = GameProcess.Start(extraArgs: $"--score-service {board.Address}");
        game.WaitFor(s => !s.Playing, 10_000);
        var field = game.State().Widget("inputName");
        var failures = new List<string>();
        var figures = new List<string>();
        var blank = FieldInk(game);
        foreach (var (script, name) in Names)
        {
            var typed = TypeInto(game, field, name);
            game.WaitFrames(10);
            var ink = FieldInk(game) - blank;
            var glyphs = name.EnumerateRunes().Count(r => r.Value != 0x308);
            if (typed != name || ink < MinInkPerGlyph * glyphs)
            {
                failures.Add($"field, {script}: '{typed}' leaves {ink:P2} ink");
            }
            figures.Add($"field {script} {ink:P2}");
        }

        game.Click(game.State().Widget("btnBoards").Centre);
        var shown = game.WaitFor(s => s.Widgets.Any(w => w.Name == $"rowBoard{Names.Length - 1}") && s.Widget($"txtBoardName{Names.Length - 1}").Text.Length > 0, 15_000);
        game.WaitFrames(20);
        var shot = game.Screenshot();
        // Kept for the eye: the names as the panel draws them.
        var results = Environment.GetEnvironmentVariable("VORLIX_TEST_RESULTS") is { Length: > 0 } given ? given : Path.Combine(Paths.RepoRoot, "TestResults");
        Directory.CreateDirectory(results);
        Tools.Run("import", $"-window {game.Window} png:{Path.Combine(results, "names-window.png")}");
        for (var i = 0; i < Names.Length; i++)
        {
            var (script, name) = Names[i];
            var label = shown.Widget($"txtBoardName{i}");
            // Light text on the row's dark bar.
            var ink = shot.CanvasShare(shown, label.X, label.Y, label.W, label.H, p => p.R + p.G + p.B > 3 * 170);
            if (label.Text != name || ink < MinInkPerGlyph * name.EnumerateRunes().Count())
            {
                failures.Add($"panel, {script}: '{label.Text}' leaves {ink:P2} ink");
            }
            figures.Add($"panel {script} {ink:P2}");
        }
        Assert.True(failures.Count == 0, string.Join("; ", failures) + " (all: " + string.Join(", ", figures) + ")");
        game.Press("Escape");
    }

    /// <summary>
    /// Types <paramref name="name"/> into the emptied field; once more if a key was lost on the way
    /// (xdotool's typing through a busy machine or Wine drops one now and then).
    /// </summary>
    private static string TypeInto(GameProcess game, WidgetState field, string name)
    {
        var typed = "";
        for (var attempt = 0; attempt < 2 && typed != name; attempt++)
        {
            game.Click(field.Centre);
            game.WaitFor(s => s.Widget("inputName").Focused, 3_000);
            foreach (var _ in game.State().Widget("inputName").Text.EnumerateRunes())
            {
                game.Press("BackSpace", holdMs: 30);
            }
            game.WaitFor(s => s.Widget("inputName").Text.Length == 0, 3_000);
            game.Type(name);
            typed = game.WaitFor(s => s.Widget("inputName").Text == name, 5_000).Widget("inputName").Text;
        }
        return typed;
    }

    /// <summary>Dark text on the light field, with the caret hidden behind a blink at worst.</summary>
    private static double FieldInk(GameProcess game)
    {
        var state = game.State();
        var f = state.Widget("inputName");
        return game.Screenshot().CanvasShare(state, f.X + 12, f.Y + 6, f.W - 24, f.H - 12, p => p.R + p.G + p.B < 3 * 110);
    }
}
