using System.Data.Common;
using Vorlix.ScoreService.Names;

namespace Vorlix.ScoreService.Storage;

/// <summary>
/// Gives every player kept without a look-alike skeleton (made before skeletons were kept, or
/// while ICU could not be loaded) theirs, at start-up, in transactions of a few hundred rows so
/// a large table neither holds the write lock long nor loads into memory at once.
/// </summary>
internal static class SkeletonFill
{
    public static async Task<int> FillAsync(DbConnection connection, CancellationToken ct)
    {
        if (!ConfusableSkeleton.Available)
        {
            return 0;
        }
        var filled = 0;
        while (true)
        {
            await using var transaction = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
            var ids = new List<string>();
            await using (var select = connection.CreateCommand())
            {
                select.Transaction = transaction;
                select.CommandText = ScoreSql.Unskeletoned;
                await using var reader = await select.ExecuteReaderAsync(ct).ConfigureAwait(false);
                while (await reader.ReadAsync(ct).ConfigureAwait(false))
                {
                    ids.Add(reader.GetString(0));
                }
            }
            if (ids.Count == 0)
            {
                return filled;
            }
            foreach (var id in ids)
            {
                await using var update = connection.CreateCommand();
                update.Transaction = transaction;
                ScoreSql.Bind(update, ScoreSql.SetSkeleton, ("id", id), ("skeleton", ConfusableSkeleton.Of(id)!));
                await update.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
            await transaction.CommitAsync(ct).ConfigureAwait(false);
            filled += ids.Count;
        }
    }
}
