namespace Vorlix.ScoreService.Tests;

/// <summary>A folder of its own for one test's database files, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("vorlix-scores-").FullName;
    }

    public string Path { get; }

    public void Dispose()
    {
        // Pooled SQLite handles may still hold the file; let them go before deleting it.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Another test's pool may still hold a handle on Windows; the OS temp cleaner gets it.
        }
    }
}
