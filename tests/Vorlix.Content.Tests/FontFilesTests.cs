/*
 * Follows FontFiles.NanumGothicPath to the file on disk and checks its name, signature and
 * plausible size, then the licence text beside it.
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
        Assert.InRange(bytes.Length, 1_000_000, 10_000_000);
        // The licence is looked up in the font's own folder, so the two files must be copied
        // together.
        var licence = File.ReadAllText(Path.Combine(Path.GetDirectoryName(path)!, "OFL.txt"));
        Assert.Contains("SIL Open Font License", licence, StringComparison.Ordinal);
        Assert.Contains("Reserved Font Name", licence, StringComparison.Ordinal);
    }
}
