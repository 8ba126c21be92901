namespace Vorlix.Content.Tests;

/// <summary>The fonts are looked for where the release keeps them: beside the game, or in a macOS bundle's Resources.</summary>
public class ShippedFilesTests
{
    [SkippableTheory]
    [InlineData("/Applications/Vorlix.app/Contents/MacOS/", "/Applications/Vorlix.app/Contents/Resources")]
    [InlineData("/Users/a/My Games/Vorlix 2.APP/Contents/MacOS", "/Users/a/My Games/Vorlix 2.APP/Contents/Resources")]
    // Only the bundle's own layout counts: a folder that merely has such names stays as it is.
    [InlineData("/opt/vorlix/", "/opt/vorlix/")]
    [InlineData("/opt/Contents/MacOS/", "/opt/Contents/MacOS/")]
    [InlineData("/opt/Vorlix.app/MacOS/", "/opt/Vorlix.app/MacOS/")]
    [InlineData("/opt/Vorlix.app/Contents/MacOS/lib/", "/opt/Vorlix.app/Contents/MacOS/lib/")]
    public void A_bundles_files_are_in_Resources_anything_else_beside_the_game(string codeFolder, string expected)
    {
        Skip.If(OperatingSystem.IsWindows(), "these are paths of the systems with bundles");
        Assert.Equal(expected, ShippedFiles.FolderFor(codeFolder));
    }
}
