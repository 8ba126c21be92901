namespace Vorlix.Desktop;

/// <summary>Reads a file the command line named, saying in a player's words why it cannot be read.</summary>
internal static class NamedFile
{
    /// <summary>The file's bytes, or null with the reason.</summary>
    public static byte[]? Read(string path, out string reason)
    {
        reason = "";
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e switch
            {
                _ when Directory.Exists(path) => "it is a folder, not a recording",
                FileNotFoundException or DirectoryNotFoundException => "there is no such file",
                UnauthorizedAccessException => "no permission to read it",
                _ => e.Message,
            };
            return null;
        }
    }
}
