using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Boards;

/// <summary>Opens the boards in whichever database the scores use, their tables brought up to date.</summary>
internal static class BoardStorage
{
    public static Task<IBoardStorage> OpenAsync(IScoreStorage scores, CancellationToken ct) =>
        scores is IBoardSource source
            ? source.OpenBoardsAsync(ct)
            : Task.FromException<IBoardStorage>(new NotSupportedException($"no boards for {scores.Description}"));
}
