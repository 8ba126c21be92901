/*
 * Sorts a database setting into PostgreSQL or file path, and turns the PostgreSQL forms into the
 * connection string Npgsql expects. IsPostgres decides by URL scheme or by a trial parse;
 * ToConnectionString doesn't repeat that test, so callers should ask IsPostgres first.
 */
using Npgsql;

namespace Vorlix.ScoreService.Storage;

/// <summary>
/// What <c>--db</c> names: a <c>postgres://</c> URL or an Npgsql connection string means
/// PostgreSQL, anything else is an SQLite file path.
/// </summary>
public static class DatabaseTarget
{
    public static bool IsPostgres(string database) =>
        database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
        || database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
        || (database.Contains('=', StringComparison.Ordinal) && LooksLikeConnectionString(database));

    /// <summary>An Npgsql connection string for either form; the URL's query keys become connection string keys.</summary>
    public static string ToConnectionString(string database)
    {
        if (!database.Contains("://", StringComparison.Ordinal))
        {
            return new NpgsqlConnectionStringBuilder(database).ConnectionString;
        }
        var url = new Uri(database);
        var builder = new NpgsqlConnectionStringBuilder { Host = url.Host };
        // Uri reports -1 when the URL has no port and the scheme no known default; Npgsql's own
        // default then stands.
        if (url.Port > 0)
        {
            builder.Port = url.Port;
        }
        // Splitting before unescaping, and only at the first colon, keeps later colons in the
        // password.
        var user = url.UserInfo.Split(':', 2);
        if (user[0].Length > 0)
        {
            builder.Username = Uri.UnescapeDataString(user[0]);
        }
        if (user.Length == 2)
        {
            builder.Password = Uri.UnescapeDataString(user[1]);
        }
        var name = url.AbsolutePath.Trim('/');
        if (name.Length > 0)
        {
            builder.Database = Uri.UnescapeDataString(name);
        }
        // Query keys are applied last, so they override what the URL's earlier parts set; a key
        // Npgsql doesn't know throws.
        foreach (var pair in url.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            builder[Uri.UnescapeDataString(kv[0])] = kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "";
        }
        return builder.ConnectionString;
    }

    /// <summary>
    /// A path such as runs/x=1.db parses as an unknown key, which Npgsql rejects with
    /// ArgumentException, so it stays a file. Known keys without a host don't count either.
    /// </summary>
    private static bool LooksLikeConnectionString(string text)
    {
        try
        {
            var builder = new NpgsqlConnectionStringBuilder(text);
            return !string.IsNullOrEmpty(builder.Host);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
