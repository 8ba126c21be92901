using System.Runtime.InteropServices;
using Vorlix.ScoreService;
using Vorlix.ScoreService.Host;

// Stand-alone host. Exit codes: 0 done, 1 failed (port in use, database unopenable), 2 the command
// line or the exposure was wrong, 3 no such player. With --verify-worker alone it is one of the
// service's verifier workers, speaking frames over its standard input and output.
return await RunAsync(args);

static async Task<int> RunAsync(string[] args)
{
    Vorlix.Platform.NativeHeap.FewArenas();
    Vorlix.Platform.NativeHeap.LargeBlocksMapped();
    if (args is [VerifierWorker.Argument])
    {
        return VerifierWorker.Run(Console.OpenStandardInput(), Console.OpenStandardOutput());
    }
    var (command, code) = HostCommandLine.Parse(args, Environment.GetEnvironmentVariable, Console.Out, Console.Error);
    if (command is null)
    {
        return code;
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
    return await HostCommands.RunAsync(command, Console.Out, Console.Error, stop.Token);
}
