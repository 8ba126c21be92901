/*
 * Reads the shipped fonts and licence texts from disk at the paths FontFiles gives, so a file that
 * was not copied to the output fails the test that opens it.
 */
namespace Vorlix.Content.Tests;

public class FontFilesTests
{
    [Fact]
    public void Font_and_its_licence_are_copied_next_to_a_referencing_assembly()
    {
        var path = FontFiles.NanumGothicPath;
        Assert.True(Path.IsPathRooted(path));
        Assert.Equal("NanumGothic.ttf", Path.GetFileName(path));
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]); // a TrueType outline font
        // The size range catches a stub that has only the right first four bytes.
        Assert.InRange(bytes.Length, 1_000_000, 10_000_000);
        var licence = File.ReadAllText(Path.Combine(Path.GetDirectoryName(path)!, "OFL.txt"));
        Assert.Contains("SIL Open Font License", licence, StringComparison.Ordinal);
        Assert.Contains("Reserved Font Name", licence, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_fallback_font_ships_beside_the_main_one_with_its_licence()
    {
        var folder = Path.GetDirectoryName(FontFiles.NanumGothicPath)!;
        // An empty list would let the loop below pass without checking a single font.
        Assert.NotEmpty(FontFiles.FallbackPaths);
        foreach (var path in FontFiles.FallbackPaths)
        {
            // The licences are read from this one folder, so a fallback font elsewhere would be
            // parted from its licence.
            Assert.Equal(folder, Path.GetDirectoryName(path));
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]);
        }
        Assert.Contains("SIL Open Font License", File.ReadAllText(Path.Combine(folder, "Noto-OFL.txt")), StringComparison.Ordinal);
        Assert.Contains("free for any use", File.ReadAllText(Path.Combine(folder, "Symbola-LICENSE.txt")), StringComparison.Ordinal);
    }
}
