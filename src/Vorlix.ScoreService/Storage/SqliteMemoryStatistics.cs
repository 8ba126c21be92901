namespace Vorlix.ScoreService.Storage;

/// <summary>
/// SQLite as bundled counts every allocation it makes in process-wide statistics behind one
/// mutex, so readers on separate connections queue for it: ranks with their neighbours over
/// 100,000 entries reached 3,850 answers/s with 8 threads against 4,350 with one; with the
/// statistics off, 13,900. Nothing here reads them. The switch only takes before SQLite's first
/// connection in the process; later it is refused and changes nothing.
/// </summary>
internal static class SqliteMemoryStatistics
{
    private const int ConfigMemoryStatistics = 9;

    private static int _done;

    public static void SwitchOff()
    {
        if (Interlocked.Exchange(ref _done, 1) == 0)
        {
            SQLitePCL.Batteries_V2.Init();
            _ = SQLitePCL.raw.sqlite3_config(ConfigMemoryStatistics, 0);
        }
    }
}
