/*
 * Checks that a failed write neither damages the settings file nor stops the game. One test throws
 * after a chosen step of the write and then reads the file as the next start would. The other uses
 * a path where no folder can be created, so nothing can be saved and the values live in memory
 * alone.
 */
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Services;

public sealed class SettingsWriteFailureTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    private string SettingsPath => folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Stopped after TempWritten, the real file has not been touched and still holds 1. Stopped
    /// after Renamed, the new file is already in place and holds 2, even though the write ended in
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData(AtomicFile.Step.TempWritten, 1)]
    [InlineData(AtomicFile.Step.Renamed, 2)]
    public void A_write_stopped_after_any_step_leaves_the_old_or_the_new_file_whole(AtomicFile.Step stopAfter, int expected)
    {
        var settings = new JsonFileSettings(SettingsPath, log);
        // Saved before the hook is set, so there is a whole old file to fall back on.
        settings.SetInt("BestScore", 1);
        settings.AfterWriteStep = step =>
        {
            if (step == stopAfter)
            {
                throw new IOException("stopped here");
            }
        };

        settings.SetInt("BestScore", 2);

        Assert.Equal(expected, new JsonFileSettings(SettingsPath, log).GetInt("BestScore"));
        Assert.Equal(["settings.json"], folder.Names());
        // The failed save may leave its own log line, so the check looks just for the message
        // about an unreadable file.
        Assert.DoesNotContain(log.Lines, l => l.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_game_on_memory_and_logs_once()
    {
        // Running as root ignores permissions; a folder whose parent is a file can never exist.
        var blocker = folder.File("blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        var settings = new JsonFileSettings(Path.Combine(blocker, "vorlix", "settings.json"), log);

        settings.SetInt("BestScore", 12);
        settings.SetString("Name", "Mina");
        settings.SetInt("BestScore", 13);

        Assert.Equal(13, settings.GetInt("BestScore"));
        Assert.Equal("Mina", settings.GetString("Name"));
        // The one line covers opening the path and three failed saves together.
        Assert.Single(log.Lines);
    }
}
