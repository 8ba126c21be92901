using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.Loader;

namespace Vorlix.ScoreService;

/// <summary>
/// Verifies recorded games by simulating them in this process, several at a time. The game keeps
/// its scene-wide state in statics, which allow one game per process; so each verifier loads the
/// game, the engine and the physics library into a load context of its own, with statics of its
/// own, and runs one recording at a time. Contexts are made on first use and kept (a second load
/// would compile the game again), at most one per core; when all are busy the caller is told so
/// at once rather than queued behind games that may each take the whole deadline. A single lock
/// would leave all cores but one idle. Where assemblies cannot be loaded again (a natively
/// compiled host) <see cref="ReplayWorkers"/> isolates by process instead.
/// </summary>
public sealed class ReplayVerifiers : IReplayVerifiers
{
    private const string NeedsFiles = "Loads the game's assemblies again from their files and finds its verifier in them by name.";

    private static readonly string[] Isolated = ["Vorlix.Game", "Vorlix.Platform", "Vorlix.Content", "Aether.Physics2D"];

    private readonly Lock gate = new();
    private readonly Stack<Func<byte[], double, (int, int, bool, string)>> idle = new();
    private readonly int capacity;
    private AssemblyDependencyResolver? resolver;
    private int made;

    [RequiresUnreferencedCode(NeedsFiles)]
    [RequiresDynamicCode("Each load context compiles the game again.")]
    public ReplayVerifiers(int capacity) => this.capacity = Math.Max(1, capacity);

    public async Task<ReplayVerdict?> TryVerifyAsync(byte[] file)
    {
        var verifier = Take();
        if (verifier is null)
        {
            return null;
        }
        try
        {
            var (outcome, score, twoPlayers, reason) = await Task.Run(() => verifier(file, IReplayVerifiers.Deadline.TotalSeconds)).ConfigureAwait(false);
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

    // Only the constructor states the requirements: no instance exists where they are not met.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The constructor requires unreferenced code.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The constructor requires unreferenced code.")]
    [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "Runs only where code is compiled at run time (the constructor requires it); those builds ship the assemblies as files.")]
    private Func<byte[], double, (int, int, bool, string)> Load(long id)
    {
        var paths = LazyInitializer.EnsureInitialized(ref resolver, () => new AssemblyDependencyResolver(typeof(ReplayVerifiers).Assembly.Location));
        var context = new GameContext($"replay-verifier-{id}", paths);
        var game = context.LoadFromAssemblyName(new AssemblyName("Vorlix.Game"));
        var method = game.GetType("Vorlix.ReplayVerifier", throwOnError: true)!.GetMethod("VerifyFile", BindingFlags.Public | BindingFlags.Static)!;
        return method.CreateDelegate<Func<byte[], double, (int, int, bool, string)>>();
    }

    [RequiresUnreferencedCode(NeedsFiles)]
    private sealed class GameContext(string name, AssemblyDependencyResolver paths) : AssemblyLoadContext(name)
    {
        protected override Assembly? Load(AssemblyName assemblyName) =>
            Isolated.Contains(assemblyName.Name) && paths.ResolveAssemblyToPath(assemblyName) is { } path
                ? LoadFromAssemblyPath(path)
                : null;
    }
}
