namespace Vorlix.ScoreService.Tests;

/// <summary>
/// The service process killed with SIGKILL in the middle of a load of saves, again and again: an
/// acknowledged save is committed, so none may be missing after a restart, and the file stays whole.
/// </summary>
public class CrashTests
{
    private const int Rounds = 3;

    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Backends), MemberType = typeof(TestDatabase))]
    public async Task No_acknowledged_save_is_lost_to_kill_9(Backend backend)
    {
        using var database = TestDatabase.Create(backend);
        var users = Enumerable.Range(0, 20).Select(i => $"충돌{i}").ToArray();
        var load = new SaveLoad();

        for (var round = 0; round < Rounds; round++)
        {
            using var host = HostProcess.StartServing(database.Target, out var address, "--writes-per-second", "0", "--log-level", "Warning");
            using var http = new HttpClient { BaseAddress = address };
            var before = load.Acknowledged;
            var running = load.RunAsync(users, savesEach: 200, [http], parallel: 64, seed: round, tolerateFailures: true);
            // Somewhere in the middle of the round's 4,000 saves, a little later each round.
            while (load.Acknowledged < before + 1000 + (500 * round) && !running.IsCompleted)
            {
                await Task.Delay(2);
            }
            Assert.False(running.IsCompleted, "the load ended before the kill");
            host.Kill();
            await host.WaitForExitAsync();
            await running;
        }

        if (backend == Backend.Sqlite)
        {
            Assert.Equal("ok", database.Scalar("PRAGMA integrity_check;"));
        }
        await using var restarted = await TestService.StartAsync(database);
        Assert.True(load.Acknowledged > 0, "no save got through before the kill");
        foreach (var user in users)
        {
            var (playCount, topScore) = SaveLoad.Read(await restarted.ListAsync(user));
            // A save may be committed and its answer lost with the process; never the reverse.
            Assert.InRange(playCount, load.AcknowledgedFor(user), load.SentFor(user));
            Assert.True(topScore >= load.BestFor(user), $"{user}: best {topScore} < acknowledged {load.BestFor(user)}");
        }
    }
}
