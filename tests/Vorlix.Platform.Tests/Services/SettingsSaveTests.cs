/*
 * Checks saving by setting values, reopening the same path with a new JsonFileSettings, and
 * comparing both with the log. Failures are produced through AfterWriteStep, a hook called during
 * the write, which can throw at a chosen step. The setters swallow that exception, so the tests
 * call them plainly and look for the outcome in the file, the folder and the log.
 */
using Vorlix.Platform.Tests.Kit;

namespace Vorlix.Platform.Tests.Services;

/// <summary>Every change reaches the file by itself; a failed write is said once per run of failures and leaves nothing behind.</summary>
public sealed class SettingsSaveTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    private string SettingsPath => folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("int")]
    [InlineData("string")]
    public void Each_setter_saves_by_itself(string kind)
    {
        var settings = new JsonFileSettings(SettingsPath, log);

        // The one change of a run: a typed name must not wait for some later score to be written.
        if (kind == "int")
        {
            settings.SetInt("iTopScore", 12);
        }
        else
        {
            settings.SetString("USER_ID", "가나다");
        }

        var reopened = new JsonFileSettings(SettingsPath, log);
        // The key that was not set must read as its default, so each row also shows that one
        // setter does not write the other's value.
        Assert.Equal(kind == "int" ? 12 : 0, reopened.GetInt("iTopScore"));
        Assert.Equal(kind == "string" ? "가나다" : "", reopened.GetString("USER_ID"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_first_save_creates_a_folder_that_does_not_exist_yet()
    {
        // Two folder levels are missing, so creating just the last one would not be enough.
        // Opening such a path is no error either, as the log stays empty.
        var path = Path.Combine(folder.Path, "new", "deeper", "settings.json");
        var settings = new JsonFileSettings(path, log);

        settings.SetInt("iTopScore", 3);

        Assert.True(File.Exists(path));
        Assert.Equal(3, new JsonFileSettings(path, log).GetInt("iTopScore"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_run_of_failed_writes_is_logged_once_and_a_new_run_after_a_success_again()
    {
        var settings = new JsonFileSettings(SettingsPath, log);
        // The hook captures this variable itself, so changing it later switches the failure on and
        // off without replacing the hook.
        var failing = true;
        settings.AfterWriteStep = step =>
        {
            // Throws when the temporary file exists but has not yet replaced the real one.
            if (failing && step == AtomicFile.Step.TempWritten)
            {
                throw new IOException("disk full");
            }
        };

        settings.SetInt("iTopScore", 1);
        settings.SetString("USER_ID", "Mina");
        // Two writes failed, and one line must cover both. It names the file and the cause.
        var first = Assert.Single(log.Lines);
        Assert.Contains(SettingsPath, first, StringComparison.Ordinal);
        Assert.Contains("disk full", first, StringComparison.Ordinal);
        // The half-written temporary file goes at once, not at the next start.
        Assert.Empty(folder.Names());

        failing = false;
        // The success writes the whole set of values, so the name from the failed save reaches the
        // disk with it. It also ends the run of failures, which is why the next one is logged
        // again.
        settings.SetInt("iTopScore", 2);
        Assert.Single(log.Lines);
        Assert.Equal(["settings.json"], folder.Names());

        failing = true;
        settings.SetInt("iTopScore", 3);
        settings.SetInt("iTopScore", 4);
        Assert.Equal(2, log.Lines.Count);
        Assert.Equal(["settings.json"], folder.Names());

        var reopened = new JsonFileSettings(SettingsPath, log);
        // The disk keeps the last good save, score 2, while the running instance keeps the newest
        // value, score 4. Failed writes do not roll back memory.
        Assert.Equal((2, "Mina"), (reopened.GetInt("iTopScore"), reopened.GetString("USER_ID")));
        Assert.Equal((4, "Mina"), (settings.GetInt("iTopScore"), settings.GetString("USER_ID")));
    }
}
