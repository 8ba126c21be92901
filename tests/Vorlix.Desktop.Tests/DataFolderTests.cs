/*
 * Tests what happens when the data folder cannot be used, once through the executable and once
 * through DataFolder.Open. For the executable, Arrange builds one kind of unusable folder, the
 * game is started on it and held just before its window, and its stderr lines are collected until
 * then and compared as a whole. The in-process test opens a usable and an unusable folder in turn
 * and checks which settings store is chosen and what is left on disk after disposal.
 */
using System.Diagnostics;
using Vorlix.Platform;

namespace Vorlix.Desktop.Tests;

/// <summary>A data folder the game cannot use: one line says which and why, and the game plays on without it.</summary>
public class DataFolderTests
{
    /// <summary>
    /// Passed to setpriv as both the user id and the group id.
    /// </summary>
    private const int Nobody = 65534;

    /// <summary>Makes the case under a fresh folder; returns the data folder to give the game and whether it must run as another user.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static (string DataDir, bool AsNobody) Arrange(string setup)
    {
        var root = Paths.NewTempDir();
        switch (setup)
        {
            case "file in its place":
                File.WriteAllText(Path.Combine(root, "data"), "");
                return (Path.Combine(root, "data"), false);
            case "file as a parent":
                File.WriteAllText(Path.Combine(root, "parent"), "");
                return (Path.Combine(root, "parent", "data"), false);
            case "cannot be created":
                // The kernel's /proc refuses new folders even to the superuser, so this case needs
                // no change of user.
                return ("/proc/vorlix-data", false);
            case "no permission to create":
            case "no permission to write":
                // Read and enter for everyone, write for no one. The "create" case then asks for a
                // new folder inside root, the "write" case for root itself, which exists but takes
                // no files.
                File.SetUnixFileMode(root, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                // The superuser writes anywhere: the game then runs as nobody, as a person without the right would.
                return (setup.EndsWith("create", StringComparison.Ordinal) ? Path.Combine(root, "data") : root, Environment.UserName == "root");
            default:
                throw new ArgumentException(setup);
        }
    }

    [SkippableTheory]
    [InlineData("file in its place", "a file is in its place")]
    [InlineData("file as a parent", "parent is a file, not a folder")]
    [InlineData("cannot be created", "it cannot be created there")]
    [InlineData("no permission to create", "no permission to create it")]
    [InlineData("no permission to write", "no permission to write in it")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void An_unusable_data_folder_is_named_with_its_reason_once_and_the_game_plays_on(string setup, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "folders and signals as on Linux");
        var (dir, asNobody) = Arrange(setup);
        // Only a run as root needs setpriv; an ordinary user is already stopped by the folder's
        // mode.
        Skip.If(asNobody && !Tools.Found("setpriv"), "setpriv is needed to run the game as another user");
        // setpriv replaces itself with the game instead of starting a child, so the process id
        // signalled below is the game's in both cases.
        var info = new ProcessStartInfo(asNobody ? "setpriv" : Paths.Game) { RedirectStandardError = true, RedirectStandardOutput = true };
        if (asNobody)
        {
            foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", Paths.Game })
            {
                info.ArgumentList.Add(a);
            }
        }
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dir);
        // The game goes on to the point just before its window, where the test ends it; no screen is needed.
        info.Environment["VORLIX_TEST_HOLD_BEFORE_WINDOW_MS"] = "30000";
        info.Environment["DISPLAY"] = ":vorlix-no-screen";
        info.Environment["HOME"] = Path.GetTempPath();
        using var p = Process.Start(info)!;
        var lines = new List<string>();
        try
        {
            // Drains stdout so that a full pipe cannot stall the game while the loop reads stderr.
            _ = p.StandardOutput.ReadToEndAsync();
            // Ends on the holding line, at the end of the stream, or when no line arrives for 15
            // seconds; the assertion after it tells the first from the other two and shows what
            // was said.
            while (p.StandardError.ReadLineAsync() is var next && next.Wait(15_000) && next.Result is { } line)
            {
                lines.Add(line);
                if (line == "vorlix: holding before the window")
                {
                    break;
                }
            }
            Assert.True(lines.LastOrDefault() == "vorlix: holding before the window", "the game should reach its window; it said:\n" + string.Join('\n', lines));
            // The game must treat TERM as an ordinary way to leave: it has 10 seconds to end, with
            // code 0.
            Tools.Signal(p.Id, "TERM");
            Assert.True(p.WaitForExit(10_000), "the game did not end");
            Assert.Equal(0, p.ExitCode);
        }
        finally
        {
            // Reached with the game still running when an assertion failed; without the kill it
            // would outlive the test.
            if (!p.HasExited)
            {
                p.Kill();
            }
        }
        // Equality of the whole list proves each line is said once and in this order. For a file
        // as a parent the reason holds a path known only at run time: for /tmp/x/parent/data it is
        // "/tmp/x/parent is a file, not a folder".
        Assert.Equal([$"vorlix: cannot use the data folder {dir}: " + (setup == "file as a parent" ? Path.GetDirectoryName(dir) + " is a file, not a folder" : reason),
            "vorlix: playing on with settings in memory and scores in a temporary database; nothing of this run is kept",
            "vorlix: holding before the window"], lines);
    }

    /// <summary>
    /// Both openings write to the same StringWriter. It must be empty after the first, so the lines
    /// compared at the end come from the second alone.
    /// </summary>
    [Fact]
    public void A_usable_folder_keeps_the_settings_file_and_an_unusable_one_a_temporary_folder_that_goes_with_the_run()
    {
        var good = Paths.NewTempDir();
        var said = new StringWriter();
        using (var store = DataFolder.Open(new GameOptions { DataDir = good }, new MemoryLog(), said))
        {
            Assert.IsType<JsonFileSettings>(store.Settings);
            Assert.Equal(good, store.Options.DataDir);
            Assert.Null(store.TemporaryFolder);
        }
        Assert.Equal("", said.ToString());
        // Trying whether the folder can be written to must leave nothing behind in it.
        Assert.Empty(Directory.GetFileSystemEntries(good));

        var file = Path.Combine(Paths.NewTempDir(), "taken");
        File.WriteAllText(file, "");
        string temporary;
        // With a score service named, no temporary database is needed, so the second line speaks
        // only of settings, unlike the one in the test above.
        using (var store = DataFolder.Open(new GameOptions { DataDir = file, ScoreServiceUrl = "http://127.0.0.1:1" }, new MemoryLog(), said))
        {
            Assert.IsType<MemorySettings>(store.Settings);
            temporary = store.TemporaryFolder!;
            Assert.Equal(temporary, store.Options.DataDir);
            // Puts a file in the temporary folder, so disposal has to remove a folder that is not
            // empty.
            File.WriteAllText(store.Options.CrashLogPath, "the folder takes files");
        }
        Assert.False(Directory.Exists(temporary));
        Assert.Equal(["vorlix: cannot use the data folder " + file + ": a file is in its place", "vorlix: playing on with settings in memory; they are not kept"],
            said.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
