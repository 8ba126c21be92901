using System.Reflection;
using System.Runtime.Loader;

namespace Vorlix.ScoreService;

/// <summary>
/// Verifies recorded games by simulating them, several at a time. The game keeps its scene-wide
/// state in statics, which allow one game per process; so each verifier loads the game, the
/// engine and the physics library into a load context of its own, with statics of its own, and
/// runs one recording at a time. Contexts are made on first use and kept (a second load would
/// compile the game again), at most one per core; when all are busy the caller is told so at
/// once rather than queued behind games that may each take the whole deadline. Worker processes
/// would isolate as well, at the cost of a process start or a pipe protocol; a single lock would
/// leave all cores but one idle.
/// </summary>
public sealed class ReplayVerifiers
{
    /// <summary>The simulation of one recording stops here: far more than any real game needs (about 40 ms for 3 minutes).</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(2);

    private static readonly string[] Isolated = ["Vorlix.Game", "Vorlix.Platform", "Vorlix.Content", "Aether.Physics2D"];

    private readonly Lock gate = new();
    private readonly Stack<Func<byte[], double, (int, int, bool, string)>> idle = new();
    private readonly int capacity;
    private int made;

    public ReplayVerifiers(int capacity) => this.capacity = Math.Max(1, capacity);

    /// <summary>The verdict, or null when every verifier is busy.</summary>
    public async Task<ReplayVerdict?> TryVerifyAsync(byte[] file)
    {
        var verifier = Take();
        if (verifier is null)
        {
            return null;
        }
        try
        {
            var (outcome, score, twoPlayers, reason) = await Task.Run(() => verifier(file, Deadline.TotalSeconds)).ConfigureAwait(false);
            return new ReplayVerdict((ReplayOutcome)outcome, score, twoPlayers, reason);
        }
        finally
        {
            lock (gate)
            {
                idle.Push(verifier);
            }
        }
    }

    private Func<byte[], double, (int, int, bool, string)>? Take()
    {
        lock (gate)
        {
            if (idle.TryPop(out var free))
            {
                return free;
            }
            if (made >= capacity)
            {
                return null;
            }
            made++;
        }
        try
        {
            return Load(Environment.TickCount64);
        }
        catch
        {
            lock (gate)
            {
                made--;
            }
            throw;
        }
    }

    private static Func<byte[], double, (int, int, bool, string)> Load(long id)
    {
        var context = new GameContext($"replay-verifier-{id}");
        var game = context.LoadFromAssemblyName(new AssemblyName("Vorlix.Game"));
        var method = game.GetType("Vorlix.ReplayVerifier", throwOnError: true)!.GetMethod("VerifyFile", BindingFlags.Public | BindingFlags.Static)!;
        return method.CreateDelegate<Func<byte[], double, (int, int, bool, string)>>();
    }

    private sealed class GameContext(string name) : AssemblyLoadContext(name)
    {
        private static readonly AssemblyDependencyResolver Resolver = new(typeof(ReplayVerifiers).Assembly.Location);

        protected override Assembly? Load(AssemblyName assemblyName) =>
            Isolated.Contains(assemblyName.Name) && Resolver.ResolveAssemblyToPath(assemblyName) is { } path
                ? LoadFromAssemblyPath(path)
                : null;
    }
}

public enum ReplayOutcome
{
    Matches,
    Differs,
    Unreadable,
}

public sealed record ReplayVerdict(ReplayOutcome Outcome, int Score, bool TwoPlayers, string Reason);
