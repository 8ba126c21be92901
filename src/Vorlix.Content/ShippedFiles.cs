namespace Vorlix.Content;

/// <summary>
/// Where the release keeps the files that are not code (fonts): beside the game, or, when the game
/// runs from a macOS application bundle, in the bundle's Contents/Resources, where code signing
/// wants everything that is not code.
/// </summary>
public static class ShippedFiles
{
    public static string Folder { get; } = FolderFor(AppContext.BaseDirectory);

    /// <summary>The folder for a game whose assemblies are in <paramref name="codeFolder"/>.</summary>
    public static string FolderFor(string codeFolder)
    {
        ArgumentNullException.ThrowIfNull(codeFolder);
        var macOS = new DirectoryInfo(codeFolder.TrimEnd('/', '\\'));
        if (macOS.Name == "MacOS" && macOS.Parent is { Name: "Contents" } contents
            && contents.Parent is { } bundle && bundle.Name.EndsWith(".app", StringComparison.OrdinalIgnoreCase))
        {
            return Path.Combine(contents.FullName, "Resources");
        }
        return codeFolder;
    }
}
