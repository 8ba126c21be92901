using Microsoft.Extensions.Configuration;

namespace Vorlix.ScoreService;

/// <summary>
/// The stand-alone host's command line, read through .NET configuration: <c>--urls</c> and
/// <c>--db</c>, as <c>--key value</c> or <c>--key=value</c>. Anything else is refused so that a
/// typo can't silently start a server on the wrong file.
/// </summary>
internal static class HostArguments
{
    public const string Usage = "usage: Vorlix.ScoreService [--urls http://127.0.0.1:5080] [--db scores.db]";

    private const string DefaultUrl = "http://127.0.0.1:5080";
    private const string DefaultDatabase = "scores.db";
    private static readonly string[] Known = ["urls", "db"];

    /// <summary>Returns the reason the arguments are unusable, or null with the options.</summary>
    public static string? Parse(string[] args, out ScoreServerOptions options)
    {
        options = null!;
        IConfiguration config;
        try
        {
            config = new ConfigurationBuilder().AddCommandLine(args).Build();
        }
        catch (FormatException e)
        {
            return e.Message;
        }
        // The configuration reader skips words it can't place; a stray word is a mistake here.
        if (FindStray(args) is { } stray)
        {
            return stray;
        }
        foreach (var entry in config.AsEnumerable())
        {
            if (!Known.Contains(entry.Key, StringComparer.OrdinalIgnoreCase))
            {
                return $"unknown option '--{entry.Key}'";
            }
        }
        var url = config["urls"] ?? DefaultUrl;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp
            || uri.AbsolutePath != "/" || uri.Port < 0)
        {
            return $"--urls must be one http://host:port address, not '{url}'";
        }
        var db = config["db"] ?? DefaultDatabase;
        if (db.Trim().Length == 0)
        {
            return "--db must name a file";
        }
        options = new ScoreServerOptions { DatabasePath = db, Url = url };
        return null;
    }

    private static string? FindStray(string[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                return $"unexpected argument '{arg}'";
            }
            if (arg.Contains('=', StringComparison.Ordinal))
            {
                continue;
            }
            if (i + 1 == args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                return $"{arg} needs a value";
            }
            i++;
        }
        return null;
    }
}
