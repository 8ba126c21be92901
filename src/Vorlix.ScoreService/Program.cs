using System.Runtime.InteropServices;
using Vorlix.ScoreService;

// Stand-alone host: runs until Ctrl+C. Exit code 2 means the command line was wrong.
if (args is ["--help"] or ["-h"])
{
    Console.WriteLine(HostArguments.Usage);
    return 0;
}
if (HostArguments.Parse(args, out var options) is { } error)
{
    Console.Error.WriteLine($"Vorlix.ScoreService: {error}");
    Console.Error.WriteLine(HostArguments.Usage);
    return 2;
}

using var stop = new CancellationTokenSource();
void Stop(PosixSignalContext context)
{
    // Cancelling the default exit lets the server finish requests and close the database cleanly.
    context.Cancel = true;
    stop.Cancel();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

ScoreServer server;
try
{
    server = await ScoreServer.StartAsync(options, stop.Token);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
{
    Console.Error.WriteLine($"Vorlix.ScoreService: cannot start: {e.Message}");
    return 1;
}
await using var running = server;
// One line so a person (or a script) knows where to point the game.
Console.WriteLine($"Vorlix score service on {server.BaseAddress} using {Path.GetFullPath(options.DatabasePath)}");
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
}
return 0;
