namespace Vorlix.ScoreService.Storage;

/// <summary>
/// Whether the SQLite file at the path is still the one the service opened. SQLite's connections
/// hold the file they opened: deleted, or replaced by another file renamed over it, they go on
/// reading and committing into the unlinked file, and every save after that is lost. A handle of
/// our own on the file opened tells: on Linux it reads as "(deleted)" once no name leads to it;
/// elsewhere the path must at least still exist.
/// </summary>
internal sealed class DatabaseFileWatch : IDisposable
{
    private const string Unlinked = " (deleted)";

    private readonly string _path;
    private readonly FileStream _held;
    private readonly string? _procLink;

    public DatabaseFileWatch(string path)
    {
        _path = path;
        _held = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var link = $"/proc/self/fd/{_held.SafeFileHandle.DangerousGetHandle()}";
        _procLink = OperatingSystem.IsLinux() && LinkTarget(link) is not null ? link : null;
    }

    /// <summary>Null while the path leads to the file opened, else why not.</summary>
    public string? Problem()
    {
        if (_procLink is not null)
        {
            var target = LinkTarget(_procLink);
            if (target is null || target.EndsWith(Unlinked, StringComparison.Ordinal))
            {
                return File.Exists(_path)
                    ? $"the database file {_path} was replaced while the service ran; restart the service to use the new file"
                    : $"the database file {_path} was removed while the service ran";
            }
            return null;
        }
        return File.Exists(_path) ? null : $"the database file {_path} was removed while the service ran";
    }

    public void Dispose() => _held.Dispose();

    private static string? LinkTarget(string link)
    {
        try
        {
            return new FileInfo(link).LinkTarget;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
