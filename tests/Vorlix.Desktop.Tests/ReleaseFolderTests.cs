/*
 * Checks the packaging files in the repository against the icon art and the values the tests
 * expect, without starting the game. The icon tests draw the art anew and compare it with the
 * packaged file; on a difference they write the drawn icon beside it as .new and fail, so a person
 * looks before replacing anything. Round-trip tests cover the Ico and Icns code that those
 * comparisons rely on. The release page's test runs its shell commands and reads the entry they
 * make with UnescapeString first and ExecArguments second.
 */
using System.Text.RegularExpressions;
using Vorlix.Content;
using Vorlix.Content.Tests;

namespace Vorlix.Desktop.Tests;

/// <summary>
/// What the release folders ship beside the game that the build itself does not make: the menu
/// entry and its icon, the macOS bundle's description and icon. (The published folders of every
/// system are checked by `.ci/publish`.)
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
        // A missing file counts as a difference: the check stops there, and the drawn icon is
        // still written for the first time.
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
        // Each line is split at its first equals sign, so a value may hold more of them. A key
        // given twice makes ToDictionary throw, which fails the test as well.
        var keys = lines.Skip(1).Where(l => l.Contains('=', StringComparison.Ordinal)).ToDictionary(l => l[..l.IndexOf('=', StringComparison.Ordinal)], l => l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..], StringComparer.Ordinal);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Vorlix", keys["Name"]);
        // The executable's and the icon's names as the release folder has them.
        Assert.Equal("Vorlix", keys["Exec"]);
        // The entry names its icon without an extension, so .png is added to find the file.
        Assert.True(File.Exists(Path.Combine(Packaging, keys["Icon"] + ".png")), "the entry's icon is in the folder");
        Assert.EndsWith(";", keys["Categories"], StringComparison.Ordinal);
    }

    [Fact]
    public void The_macOS_bundle_icon_holds_every_size_of_the_games_own_icon_art()
    {
        var path = Path.Combine(Paths.RepoRoot, "src", "Vorlix.Desktop", "Packaging", "macos", "Vorlix.icns");
        // Distinct is needed because icon types can share a pixel size, and ToDictionary throws on
        // a repeated key. Each size is drawn once.
        var drawn = Icns.Entries.Select(e => e.Pixels).Distinct().ToDictionary(px => px, px => ArtBook.Icon(px));
        var found = File.Exists(path) ? Icns.Read(File.ReadAllBytes(path)) : [];
        // The types are compared first because Zip stops at the shorter list: a file with entries
        // missing at the end would otherwise pass.
        var same = found.Select(e => e.Type).SequenceEqual(Icns.Entries.Select(e => e.Type))
            && found.Zip(Icns.Entries).All(p => SamePixels(Png.Decode(p.First.Data), drawn[p.Second.Pixels]));
        if (!same)
        {
            var pngs = drawn.ToDictionary(d => d.Key, d => Png.Encode(d.Value.Width, d.Value.Height, d.Value.Rgba));
            File.WriteAllBytes(path + ".new", Icns.Write(Icns.Entries.Select(e => (e.Type, pngs[e.Pixels]))));
            Assert.Fail($"{path} is not the icon the art draws now: look at {path}.new and put it in its place");
        }
    }

    [Fact]
    public void The_Windows_icon_holds_every_size_Windows_asks_for_of_the_games_own_icon_art()
    {
        var path = Path.Combine(Paths.RepoRoot, "src", "Vorlix.Desktop", "Packaging", "windows", "Vorlix.ico");
        var drawn = Ico.Sizes.Select(px => (px, ArtBook.Icon(px).Rgba)).ToList();
        var found = File.Exists(path) ? Ico.Read(File.ReadAllBytes(path)) : [];
        // As with the macOS icon, the list of sizes must match before the pictures are paired, or
        // Zip would hide a missing one. An absent file reads as an empty list.
        if (!found.Select(f => f.Pixels).SequenceEqual(Ico.Sizes) || !found.Zip(drawn).All(p => p.First.Rgba.AsSpan().SequenceEqual(p.Second.Rgba)))
        {
            File.WriteAllBytes(path + ".new", Ico.Write(drawn));
            Assert.Fail($"{path} is not the icon the art draws now: look at {path}.new and put it in its place");
        }
    }

    /// <summary>
    /// An ICO directory keeps each width in one byte and writes 256 as 0, so 255 and 256 are the
    /// two sides of that edge.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(255)]
    [InlineData(256)]
    public void The_Windows_icon_file_reads_back_the_pixels_written(int pixels)
    {
        // Every pixel different, so rows upside down or channels swapped show.
        var rgba = Enumerable.Range(0, pixels * pixels * 4).Select(i => (byte)((i * 7) + (i / (pixels * 4)))).ToArray();
        // The second, smaller picture makes the reader find each picture by its own place and size
        // in a file that holds more than one.
        var back = Ico.Read(Ico.Write([(pixels, rgba), (20, new byte[20 * 20 * 4])]));
        Assert.Equal([pixels, 20], back.Select(b => b.Pixels));
        Assert.Equal(rgba, back[0].Rgba);
    }

    [Theory]
    [InlineData("icp4", 16)]
    [InlineData("ic10", 1024)]
    public void The_icon_file_reads_back_what_was_written(string type, int pixels)
    {
        var png = Png.Encode(pixels, 1, new byte[pixels * 4]);
        // The second entry's three bytes are no PNG, so the container has to carry data as it is,
        // without looking inside.
        var file = Icns.Write([(type, png), ("ic07", [1, 2, 3])]);
        var back = Icns.Read(file);
        Assert.Equal([type, "ic07"], back.Select(e => e.Type));
        Assert.Equal(png, back[0].Data);
        Assert.Equal([1, 2, 3], back[1].Data);
        // A length that runs past the end is refused, not read beyond the file.
        file[^7] = 0x7f;
        // The file ends with the last entry's four length bytes and its three data bytes, so the
        // seventh byte from the end is the length's highest. Setting it to 0x7f claims about two
        // billion bytes.
        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => Icns.Read(file));
    }

    [Fact]
    public void The_bundle_description_names_the_game_its_version_icon_and_high_resolution()
    {
        var plist = System.Xml.Linq.XDocument.Load(Path.Combine(Paths.RepoRoot, "src", "Vorlix.Desktop", "Packaging", "macos", "Info.plist"));
        var items = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dict lists key and value elements in turn: item 0 is a key and item 1 its value,
        // item 2 the next key, and so on.
        var keys = Enumerable.Range(0, items.Count / 2).ToDictionary(i => items[2 * i].Value, i => items[(2 * i) + 1], StringComparer.Ordinal);
        Assert.Equal("Vorlix", keys["CFBundleExecutable"].Value);
        Assert.Equal("APPL", keys["CFBundlePackageType"].Value);
        Assert.Matches(@"^[a-z]+(\.[A-Za-z]+)+$", keys["CFBundleIdentifier"].Value);
        Assert.Equal("Vorlix.icns", keys["CFBundleIconFile"].Value);
        // A plist boolean is an empty element named true or false, so the answer is in the
        // element's name and not in its text.
        Assert.Equal("true", keys["NSHighResolutionCapable"].Name.LocalName);
        // The publish step puts the game's one version in both.
        Assert.Equal("@VERSION@", keys["CFBundleShortVersionString"].Value);
        Assert.Equal("@VERSION@", keys["CFBundleVersion"].Value);
    }

    [SkippableFact]
    public void The_release_pages_menu_commands_make_an_entry_that_starts_the_game_from_a_path_with_spaces_and_quotes()
    {
        Skip.If(OperatingSystem.IsWindows(), "menu entries are for Linux desktops");
        var readme = File.ReadAllText(Path.Combine(Paths.RepoRoot, "docs", "releases.md"));
        // Takes the first sh block after "For the menu"; Singleline lets the dot run across lines.
        // If nothing matches, the group is empty and the next assertion fails.
        var commands = Regex.Match(readme, "For the menu.*?```sh\n(?<code>.*?)```", RegexOptions.Singleline).Groups["code"].Value;
        Assert.Contains("~/.local/share/applications/vorlix.desktop", commands, StringComparison.Ordinal);
        // The name holds characters that mean something to the shell, to the entry's string
        // escapes or to Exec quoting, so a missed escape at any level changes the path read back.
        var folder = Path.Combine(Paths.NewTempDir(), "My Games $HOME \"Vorlix\" 100% `id` back\\slash & 'co'");
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(Packaging, "vorlix.desktop"), Path.Combine(folder, "vorlix.desktop"));
        var entry = Path.Combine(Path.GetDirectoryName(folder)!, "vorlix.desktop");
        // The entry's path is swapped for a quoted variable, so the commands write into the
        // temporary folder and not into the user's own menu. The shell does not expand the
        // variable's value again.
        var info = new System.Diagnostics.ProcessStartInfo("sh", ["-c", commands.Replace("~/.local/share/applications/vorlix.desktop", "\"$ENTRY\"", StringComparison.Ordinal)]) { WorkingDirectory = folder };
        info.Environment["ENTRY"] = entry;
        var (code, _, error) = Tools.Run(info, 10_000);
        Assert.True(code == 0, "the release page's commands failed: " + error);

        var keys = File.ReadAllLines(entry).Where(l => l.Contains('=', StringComparison.Ordinal))
            .ToDictionary(l => l[..l.IndexOf('=', StringComparison.Ordinal)], l => UnescapeString(l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..]), StringComparer.Ordinal);
        // Exec is escaped twice, so a backslash in the path is four in the file: UnescapeString
        // makes them two and ExecArguments one. TryExec and Icon below have only the string
        // escapes.
        Assert.Equal([Path.Combine(folder, "Vorlix")], ExecArguments(keys["Exec"]));
        Assert.Equal(Path.Combine(folder, "Vorlix"), keys["TryExec"]);
        Assert.Equal(Path.Combine(folder, "vorlix.png"), keys["Icon"]);
        Assert.Equal("Vorlix", keys["Name"]);
    }

    /// <summary>A desktop entry's string value: \s, \n, \t, \r and \\ are escapes.</summary>
    private static string UnescapeString(string value) =>
        Regex.Replace(value, @"\\(.)", m => m.Groups[1].Value switch { "s" => " ", "n" => "\n", "t" => "\t", "r" => "\r", var c => c });

    /// <summary>
    /// The arguments of an Exec value (after the string escapes): split at spaces outside double
    /// quotes; inside them a backslash takes the next character as it is; %% is a percent sign.
    /// </summary>
    private static List<string> ExecArguments(string exec)
    {
        var args = new List<string>();
        var arg = new System.Text.StringBuilder();
        var quoted = false;
        for (var i = 0; i < exec.Length; i++)
        {
            var c = exec[i];
            // A backslash that ends the value has nothing to escape and is kept as a plain
            // character.
            if (quoted && c == '\\' && i + 1 < exec.Length)
            {
                // Stepping over the escaped character keeps an escaped quote from closing the
                // quoted part.
                arg.Append(exec[++i]);
            }
            else if (c == '"')
            {
                // The quote itself is dropped and does not end the argument, so quoted and bare
                // text side by side join into one.
                quoted = !quoted;
            }
            else if (c == ' ' && !quoted)
            {
                args.Add(arg.ToString());
                arg.Clear();
            }
            else
            {
                arg.Append(c);
            }
        }
        Assert.False(quoted, "an Exec value with an open quote: " + exec);
        // No space follows the last argument, so it is added here.
        args.Add(arg.ToString());
        // Spaces in a row leave empty arguments, which are dropped. Percent signs are undone last:
        // "100%%" becomes "100%".
        return args.Where(a => a.Length > 0).Select(a => a.Replace("%%", "%", StringComparison.Ordinal)).ToList();
    }

    /// <summary>The art is float arithmetic: another processor may round a channel the other way.</summary>
    private static bool SamePixels((int Width, int Height, byte[] Rgba) png, Picture art) =>
        png.Width == art.Width && png.Height == art.Height && png.Rgba.Zip(art.Rgba).All(p => Math.Abs(p.First - p.Second) <= 2);
}
