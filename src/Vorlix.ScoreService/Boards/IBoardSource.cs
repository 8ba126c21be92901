namespace Vorlix.ScoreService.Boards;

/// <summary>A score storage whose database holds the boards too: each backend opens them over its own connections.</summary>
internal interface IBoardSource
{
    /// <summary>The boards, their tables brought up to date.</summary>
    Task<IBoardStorage> OpenBoardsAsync(CancellationToken ct);
}
