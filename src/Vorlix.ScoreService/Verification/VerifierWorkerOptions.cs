namespace Vorlix.ScoreService;

/// <summary>How the service starts its verifier workers (<see cref="VerifierWorker"/>).</summary>
/// <param name="Command">an executable and its leading arguments that run <see cref="VerifierWorker.Run"/>, e.g. <c>["dotnet", "Vorlix.ScoreService.Host.dll", "--verify-worker"]</c></param>
public sealed record VerifierWorkerOptions(IReadOnlyList<string> Command)
{
    /// <summary>
    /// Resident bytes past which a worker is replaced after its verdict; its heap is capped there
    /// too, so a recording that would take more ends in a failure of that worker alone (503).
    /// </summary>
    public long Memory { get; init; } = 256L << 20;

    /// <summary>
    /// Processor time a worker may spend past the budget on one recording (the game checks its
    /// budget between frames, so only a worker stuck inside one spends more) before it is killed
    /// and replaced (503).
    /// </summary>
    public TimeSpan Grace { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Wall time past the budget after which a worker that answers nothing is killed (503): long,
    /// because a worker at the lowest priority on a busy machine may wait that long for a core.
    /// </summary>
    public TimeSpan Stall { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>How long a new worker may take to start and warm up.</summary>
    public TimeSpan StartUp { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Times every recording's budget (load runs and tests make a service that cannot keep up with 0).</summary>
    public double BudgetScale { get; init; } = 1;
}
