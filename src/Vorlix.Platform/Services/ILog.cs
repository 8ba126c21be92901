/*
 * Sends log lines either to a locked in-memory list or to standard error.
 */
namespace Vorlix.Platform;

/// <summary>The debug log.</summary>
public interface ILog
{
    void Debug(string line);

    void Warn(string line);
}

public sealed class MemoryLog : ILog
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                // A copy, so a caller can enumerate it while other threads add lines.
                return [.. lines];
            }
        }
    }

    public void Debug(string line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }

    /// <summary>
    /// Stored without a mark, so Lines cannot tell warnings from debug lines.
    /// </summary>
    public void Warn(string line) => Debug(line);
}

/// <summary>Writes to standard error.</summary>
public sealed class ConsoleLog(bool debug) : ILog
{
    public void Debug(string line)
    {
        if (debug)
        {
            Console.Error.WriteLine("vorlix: " + line);
        }
    }

    /// <summary>
    /// Written even when debug is false.
    /// </summary>
    public void Warn(string line) => Console.Error.WriteLine("vorlix: " + line);
}
