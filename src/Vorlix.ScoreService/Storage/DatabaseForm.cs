using System.Data.Common;

namespace Vorlix.ScoreService.Storage;

/// <summary>
/// Tells a database server's address from a file path without any database library: a
/// <c>postgres://</c> URL, or text made wholly of <c>key=value</c> pairs that reads as a connection
/// string (two pairs or more, or one of the keys every server's strings use). A path may hold '='
/// and ';' (<c>a=b;c.db</c>, <c>runs/x=1.db</c>) and stays a path.
/// </summary>
public static class DatabaseForm
{
    private static readonly string[] ServerKeys =
        ["host", "server", "port", "username", "user id", "user", "password", "database", "initial catalog"];

    public static bool IsServerUrl(string database) =>
        database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
        || database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether <paramref name="database"/> names a server rather than a file.</summary>
    public static bool NamesServer(string database)
    {
        ArgumentNullException.ThrowIfNull(database);
        if (IsServerUrl(database))
        {
            return true;
        }
        if (!database.Contains('=', StringComparison.Ordinal))
        {
            return false;
        }
        DbConnectionStringBuilder pairs;
        try
        {
            pairs = new DbConnectionStringBuilder { ConnectionString = database };
        }
        catch (ArgumentException)
        {
            return false;
        }
        var keys = pairs.Keys.Cast<string>().ToList();
        if (keys.Any(k => !k.All(c => char.IsAsciiLetterOrDigit(c) || c is ' ' or '_')))
        {
            return false;
        }
        return keys.Count >= 2 || keys.Any(k => ServerKeys.Contains(k.Trim(), StringComparer.OrdinalIgnoreCase));
    }
}
