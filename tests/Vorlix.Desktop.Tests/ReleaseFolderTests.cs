using Vorlix.Content;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// What the release folder ships beside the game that the build itself does not make: the menu
/// entry and the icon. (The published folders of every system are checked by `.ci/publish`.)
/// </summary>
public class ReleaseFolderTests
{
    private const int IconPixels = 256;

    private static string Packaging => Path.Combine(Paths.RepoRoot, "src", "Vorlix.Desktop", "Packaging", "linux");

    [Fact]
    public void The_menu_icon_is_the_games_own_icon_art()
    {
        var path = Path.Combine(Packaging, "vorlix.png");
        var art = ArtBook.Icon(IconPixels);
        if (!File.Exists(path) || !SamePixels(Png.Decode(File.ReadAllBytes(path)), art))
        {
            File.WriteAllBytes(path + ".new", Png.Encode(art.Width, art.Height, art.Rgba));
            Assert.Fail($"{path} is not the icon the art draws now: look at {path}.new and put it in its place");
        }
    }

    [Fact]
    public void The_menu_entry_starts_the_game_by_its_name_with_its_icon()
    {
        var lines = File.ReadAllLines(Path.Combine(Packaging, "vorlix.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        var keys = lines.Skip(1).Where(l => l.Contains('=', StringComparison.Ordinal)).ToDictionary(l => l[..l.IndexOf('=', StringComparison.Ordinal)], l => l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..], StringComparer.Ordinal);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Vorlix", keys["Name"]);
        // The executable's and the icon's names as the release folder has them.
        Assert.Equal("Vorlix", keys["Exec"]);
        Assert.True(File.Exists(Path.Combine(Packaging, keys["Icon"] + ".png")), "the entry's icon is in the folder");
        Assert.EndsWith(";", keys["Categories"], StringComparison.Ordinal);
    }

    /// <summary>The art is float arithmetic: another processor may round a channel the other way.</summary>
    private static bool SamePixels((int Width, int Height, byte[] Rgba) png, Picture art) =>
        png.Width == art.Width && png.Height == art.Height && png.Rgba.Zip(art.Rgba).All(p => Math.Abs(p.First - p.Second) <= 2);
}
