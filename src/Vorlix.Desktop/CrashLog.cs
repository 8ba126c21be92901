namespace Vorlix.Desktop;

/// <summary>A failure nobody caught: its stack goes to crash.log in the data folder, and the process ends with <see cref="ExitCrash"/>.</summary>
public static class CrashLog
{
    public const int ExitCrash = 3;

    private static int written;

    public static void Write(string path, Exception error, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(time);
        // Only the first failure: a second thread failing on the way down would hide the cause.
        if (Interlocked.Exchange(ref written, 1) != 0)
        {
            return;
        }
        var text = $"{time.GetUtcNow():O} Vorlix crashed{Environment.NewLine}{error}{Environment.NewLine}";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, text);
            Console.Error.WriteLine($"vorlix: crashed; the details are in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vorlix: crashed; {path} could not be written ({e.Message}), so the details follow{Environment.NewLine}{text}");
        }
    }
}
