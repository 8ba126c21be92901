using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Boards;

/// <summary>Opens the boards in whichever database the scores use, their tables brought up to date.</summary>
internal static class BoardStorage
{
    public static async Task<IBoardStorage> OpenAsync(IScoreStorage scores, CancellationToken ct)
    {
        if (ServiceFeatures.IsPostgresSupported && scores is PostgresScoreStorage postgres)
        {
            return await PostgresBoardStorage.OpenAsync(postgres.DataSource, postgres.Deadline, ct).ConfigureAwait(false);
        }
        if (scores is SqliteScoreStorage sqlite)
        {
            return await SqliteBoardStorage.OpenAsync(sqlite.Writer, sqlite.ReadConnectionString, ct).ConfigureAwait(false);
        }
        throw new NotSupportedException($"no boards for {scores.Description}");
    }
}
