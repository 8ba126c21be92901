using Npgsql;

namespace Vorlix.ScoreService.Storage;

/// <summary>
/// What <c>--db</c> names for PostgreSQL: a <c>postgres://</c> URL or an Npgsql connection string
/// (<see cref="DatabaseForm"/> tells them from a file path). One written wrongly is refused with
/// the reason, which names keys but never a value: a value may be the password.
/// </summary>
public static class DatabaseTarget
{
    /// <summary>
    /// Connections one instance opens at most unless the target names <c>Maximum Pool Size</c>.
    /// PostgreSQL's default <c>max_connections</c> is 100, 3 of them kept for superusers: four
    /// instances at 20 leave 17 for administration and migrations. One connection answers a list
    /// in well under a millisecond, so 20 carry thousands of requests a second; a request that finds
    /// them all busy waits within the database deadline, then gets 503.
    /// </summary>
    public const int DefaultMaxPoolSize = 20;

    /// <summary>
    /// How long a multi-host target trusts what it learnt of a host (down, standby, primary)
    /// unless it names <c>Host Recheck Seconds</c>. Npgsql's own 10 s would keep a freshly
    /// promoted standby counted as a standby, and every write refused, for up to 10 s after the
    /// promotion; a host's role is checked at most this often, with one query.
    /// </summary>
    public const int DefaultHostRecheckSeconds = 1;

    public static bool IsPostgres(string database) => DatabaseForm.NamesServer(database);

    /// <summary>An Npgsql connection string for either form; the URL's query keys become connection string keys.</summary>
    /// <exception cref="ArgumentException">The target is not one PostgreSQL takes; the message shows no value.</exception>
    public static string ToConnectionString(string database)
    {
        ArgumentNullException.ThrowIfNull(database);
        var keys = new List<string>();
        var builder = DatabaseForm.IsServerUrl(database) ? FromUrl(database, keys) : FromPairs(database, keys);
        if (string.IsNullOrEmpty(builder.Host))
        {
            throw new ArgumentException("the PostgreSQL connection string names no Host");
        }
        if (!Names(keys, "MAXIMUMPOOLSIZE", "MAXPOOLSIZE"))
        {
            builder.MaxPoolSize = DefaultMaxPoolSize;
        }
        if (builder.Host.Contains(',', StringComparison.Ordinal) && !Names(keys, "HOSTRECHECKSECONDS"))
        {
            builder.HostRecheckSeconds = DefaultHostRecheckSeconds;
        }
        return builder.ConnectionString;
    }

    private static bool Names(List<string> keys, params string[] spellings) =>
        keys.Any(k => spellings.Contains(k.Replace(" ", "", StringComparison.Ordinal).ToUpperInvariant()));

    private static NpgsqlConnectionStringBuilder FromPairs(string database, List<string> keys)
    {
        var pairs = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = database };
        var builder = new NpgsqlConnectionStringBuilder();
        foreach (string key in pairs.Keys)
        {
            Set(builder, key, (string)pairs[key]);
            keys.Add(key);
        }
        return builder;
    }

    private static NpgsqlConnectionStringBuilder FromUrl(string database, List<string> keys)
    {
        if (!Uri.TryCreate(database, UriKind.Absolute, out var url) || url.Host.Length == 0)
        {
            throw new ArgumentException(database.Contains(',', StringComparison.Ordinal)
                ? "the PostgreSQL URL names one host: give more than one as a connection string (Host=a:5432,b:5432;Target Session Attributes=primary;...)"
                : "the PostgreSQL URL is not postgres://user@host:port/database");
        }
        var builder = new NpgsqlConnectionStringBuilder { Host = url.Host };
        if (url.Port > 0)
        {
            builder.Port = url.Port;
        }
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
        foreach (var pair in url.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            var key = Uri.UnescapeDataString(kv[0]);
            Set(builder, key, kv.Length == 2 ? Uri.UnescapeDataString(kv[1]) : "");
            keys.Add(key);
        }
        return builder;
    }

    private static void Set(NpgsqlConnectionStringBuilder builder, string key, string value)
    {
        try
        {
            builder[key] = value;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            // Npgsql's own message may quote the value.
            throw new ArgumentException(builder.ContainsKey(key)
                ? $"the PostgreSQL connection string's '{key}' has a value PostgreSQL does not take"
                : $"the PostgreSQL connection string has a key PostgreSQL does not know: '{key}'");
        }
    }
}
