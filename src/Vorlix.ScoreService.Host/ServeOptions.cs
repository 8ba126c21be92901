/*
 * Declares the command-line options for serving and turns a parsed command line into one
 * ScoreServerOptions. AddTo registers the option objects on a command, and Read later looks values
 * up by those same objects, so one instance has to do both. Read checks the values in a fixed
 * order and returns the text of the first problem it meets. Only when the checks pass does it
 * build the options, and then it decides whether games are verified in worker processes or on
 * threads of this process.
 */
using System.CommandLine;
using Microsoft.Extensions.Logging;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService.Host;

/// <summary>The options of <c>serve</c>, shared by the root command so that serving needs no word.</summary>
internal sealed class ServeOptions
{
    /// <summary>
    /// Has no default factory on purpose: null tells Read that the option was not given, so it can
    /// try the environment before the built-in address.
    /// </summary>
    private readonly Option<string?> _urls = new("--urls") { Description = $"One http://host:port address (ASPNETCORE_URLS; default {HostCommandLine.DefaultUrl})", HelpName = "URL" };
    private readonly Option<bool> _public = new("--public") { Description = "Allow an address other than loopback" };
    private readonly Option<string[]> _allowedHosts = new("--allowed-hosts") { Description = "Host header names to answer (default: the name in --urls)", HelpName = "NAME", AllowMultipleArgumentsPerToken = true };
    private readonly Option<string[]> _trustProxy = new("--trust-proxy") { Description = "Proxy address or CIDR network whose X-Forwarded-For names the client", HelpName = "ADDRESS", AllowMultipleArgumentsPerToken = true };
    private readonly Option<Durability> _durability = new("--durability") { Description = "SQLite: normal survives a crash of the service, full also a power loss", DefaultValueFactory = _ => Durability.Normal };
    private readonly Option<int> _maxScore = new("--max-score") { Description = "Highest score a save may report", DefaultValueFactory = _ => InputRules.DefaultMaxScore };
    private readonly Option<double> _dbTimeout = new("--db-timeout") { Description = "Seconds a request may wait for the database before 503", HelpName = "SECONDS", DefaultValueFactory = _ => 2 };
    /// <summary>
    /// The limits take their defaults from a fresh AbuseLimits, so a number such as 5 writes per
    /// second is kept in one place and the help shows what the service would use.
    /// </summary>
    private readonly Option<int> _writesPerSecond = new("--writes-per-second") { Description = "Saves and logins per second per client address (0: no limits)", DefaultValueFactory = _ => new AbuseLimits().WritesPerSecond };
    private readonly Option<int> _writeBurst = new("--write-burst") { Description = "Saves and logins at once per client address", DefaultValueFactory = _ => new AbuseLimits().WriteBurst };
    private readonly Option<int> _newIdsPerHour = new("--new-ids-per-hour") { Description = "Players one client address may create per hour", DefaultValueFactory = _ => new AbuseLimits().NewIdsPerHour };
    private readonly Option<int> _recordingsPerMinute = new("--recordings-per-minute") { Description = "Recorded games per minute per client address", DefaultValueFactory = _ => new AbuseLimits().RecordingsPerMinute };
    private readonly Option<int> _recordingBurst = new("--recording-burst") { Description = "Recorded games at once per client address", DefaultValueFactory = _ => new AbuseLimits().RecordingBurst };
    /// <summary>
    /// The option counts whole seconds, so the cast drops any fraction in the default TimeSpan.
    /// </summary>
    private readonly Option<int> _verificationSeconds = new("--verification-seconds-per-minute") { Description = "Verifier processor seconds per minute per client address (blocks get a few clients' worth)", HelpName = "SECONDS", DefaultValueFactory = _ => (int)new AbuseLimits().VerificationPerMinute.TotalSeconds };
    /// <summary>
    /// The factory asks for the processor count when the default is needed, so it follows the
    /// machine that runs the service.
    /// </summary>
    private readonly Option<int> _verifiers = new("--verifiers") { Description = "Recorded games verified at once (default: half the cores)", DefaultValueFactory = _ => VerifierThreads.DefaultCount(Environment.ProcessorCount) };
    private readonly Option<bool> _verifierThreads = new("--verifier-threads") { Description = "Verify on threads of the service's own process rather than in worker processes" };
    private readonly Option<int> _workerMemory = new("--worker-memory") { Description = "Megabytes a verifier worker may grow to before it is replaced", HelpName = "MB", DefaultValueFactory = _ => 256 };
    private readonly Option<int> _verificationMemory = new("--verification-memory") { Description = "Megabytes the recordings being verified and waiting may hold together", HelpName = "MB", DefaultValueFactory = _ => 32 };
    private readonly Option<bool> _verifiedOnly = new("--verified-only") { Description = "List only scores of verified games (TOP_SCORE, SCORE, PLAY_COUNT)" };
    private readonly Option<double> _keepAlive = new("--keep-alive") { Description = "Seconds an idle connection stays open", HelpName = "SECONDS", DefaultValueFactory = _ => 75 };
    private readonly Option<long> _maxConnections = new("--max-connections") { Description = "Connections open at once", DefaultValueFactory = _ => 10_000 };
    private readonly Option<LogLevel> _logLevel = new("--log-level") { Description = "Least level logged (Information: one line per request)", DefaultValueFactory = _ => LogLevel.Information };
    /// <summary>
    /// Hidden only leaves an option out of the help; it is still parsed when given.
    /// </summary>
    private readonly Option<bool> _benchConstant = new("--bench-constant") { Hidden = true };

    // The budget rule times this: 0 judges no game (how tests and load runs make a service that cannot keep up).
    private readonly Option<double> _budgetScale = new("--verification-budget-scale") { Hidden = true, DefaultValueFactory = _ => 1 };

    public static ServeOptions Create() => new();

    public void AddTo(Command command)
    {
        // An option has to be in this list to be recognised on the command line, so a new field
        // needs an entry here as well as a use in Read.
        foreach (var option in new Option[] { _urls, _public, _allowedHosts, _trustProxy, _durability, _maxScore, _dbTimeout,
            _writesPerSecond, _writeBurst, _newIdsPerHour, _recordingsPerMinute, _recordingBurst, _verificationSeconds, _verifiers, _verifierThreads, _workerMemory, _verificationMemory, _verifiedOnly, _keepAlive, _maxConnections, _logLevel, _benchConstant, _budgetScale })
        {
            command.Add(option);
        }
    }

    /// <summary>Null with the options, or the reason they are unusable.</summary>
    public string? Read(ParseResult r, string database, Func<string, string?> env, out ScoreServerOptions? options)
    {
        // Set first so that each early return below hands back null options together with its
        // reason.
        options = null;
        // The command line wins over ASPNETCORE_URLS, which wins over the default. An empty --urls
        // is not null, so it does not fall through to the environment but is refused by the check
        // below.
        var url = r.GetValue(_urls) ?? NonEmpty(env("ASPNETCORE_URLS")) ?? HostCommandLine.DefaultUrl;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp
            || uri.AbsolutePath != "/" || uri.Port < 0 || url.Contains(';', StringComparison.Ordinal))
        {
            return $"--urls must be one http://host:port address, not '{url}'";
        }
        var seconds = r.GetValue(_dbTimeout);
        if (seconds is <= 0 or > 300)
        {
            return "--db-timeout must be more than 0 and at most 300 seconds";
        }
        var (rate, burst, newIds) = (r.GetValue(_writesPerSecond), r.GetValue(_writeBurst), r.GetValue(_newIdsPerHour));
        var (recordings, recordingBurst) = (r.GetValue(_recordingsPerMinute), r.GetValue(_recordingBurst));
        // A rate of 0 switches the limits off, so the other four limits are checked only when the
        // rate is above 0: rate 0 with burst 0 is accepted, rate 5 with burst 0 is not. The
        // highest score is checked either way.
        if (rate < 0 || (rate > 0 && (burst < 1 || newIds < 1 || recordings < 1 || recordingBurst < 1)) || r.GetValue(_maxScore) < 0)
        {
            return "--writes-per-second, --write-burst, --new-ids-per-hour, --recordings-per-minute, --recording-burst and --max-score must be whole numbers above 0";
        }
        var (verificationSeconds, verifiers, verificationMemory) = (r.GetValue(_verificationSeconds), r.GetValue(_verifiers), r.GetValue(_verificationMemory));
        // These are checked even when a rate of 0 leaves the limits out, because the verifier
        // count and the memory are used regardless.
        if (verificationSeconds < 1 || verifiers < 1 || verificationMemory < 4)
        {
            return "--verification-seconds-per-minute and --verifiers must be at least 1, --verification-memory at least 4 (MB)";
        }
        var workerMemory = r.GetValue(_workerMemory);
        // Applies with --verifier-threads too, although the value is then not used.
        if (workerMemory < 64)
        {
            return "--worker-memory must be at least 64 (MB)";
        }
        var (keepAlive, connections) = (r.GetValue(_keepAlive), r.GetValue(_maxConnections));
        if (keepAlive is <= 0 or > 3600 || connections < 1)
        {
            return "--keep-alive must be more than 0 and at most 3600 seconds, --max-connections at least 1";
        }
        var scale = r.GetValue(_budgetScale);
        if (scale is < 0 or > 100)
        {
            return "--verification-budget-scale must be from 0 to 100";
        }
        // Flattened before the check, so the strings that are parsed here are the ones passed on
        // in TrustedProxies.
        var proxies = Split(r.GetValue(_trustProxy));
        try
        {
            // Called only for its FormatException: the result is dropped and the options carry the
            // strings, so a bad address stops the start with a readable message.
            ProxyTrust.Parse(proxies);
        }
        catch (FormatException)
        {
            return $"--trust-proxy takes addresses or CIDR networks, not '{string.Join(' ', proxies)}'";
        }
        // A file path skips this check, since only a server target has a connection string to
        // parse.
        if (DatabaseTarget.IsPostgres(database))
        {
            try
            {
                // Also a trial run whose result is dropped; DatabasePath keeps the text as it was
                // given. The exception's message may be shown because ToConnectionString names
                // keys but not values, which could be a password.
                DatabaseTarget.ToConnectionString(database);
            }
            catch (ArgumentException e)
            {
                return $"--db names a database server but is not a PostgreSQL URL or connection string: {e.Message}";
            }
        }
        // One verifier count fills two settings: --verifiers 4 gives MaxVerifications 4 and
        // VerificationQueue 4. Megabytes become bytes by a shift of 20, so 32 becomes 33,554,432;
        // the cast to long comes first because 2048 << 20 would overflow an int. Limits is null,
        // not a record of zeros, when the rate is 0.
        options = HostParts.With(new ScoreServerOptions
        {
            DatabasePath = database,
            Url = url,
            Public = r.GetValue(_public),
            AllowedHosts = Split(r.GetValue(_allowedHosts)),
            TrustedProxies = proxies,
            Durability = r.GetValue(_durability),
            MaxScore = r.GetValue(_maxScore),
            DatabaseTimeout = TimeSpan.FromSeconds(seconds),
            Limits = rate == 0 ? null : new AbuseLimits { WritesPerSecond = rate, WriteBurst = burst, NewIdsPerHour = newIds, RecordingsPerMinute = recordings, RecordingBurst = recordingBurst, VerificationPerMinute = TimeSpan.FromSeconds(verificationSeconds) },
            MaxVerifications = verifiers,
            VerificationQueue = verifiers,
            VerificationMemory = (long)verificationMemory << 20,
            VerifiedOnly = r.GetValue(_verifiedOnly),
            KeepAliveTimeout = TimeSpan.FromSeconds(keepAlive),
            MaxConnections = connections,
            MinimumLogLevel = r.GetValue(_logLevel),
            BenchConstantEndpoint = r.GetValue(_benchConstant),
        });
        // Worker processes are the default. The scale travels to them in BudgetScale, since a
        // delegate such as Judge cannot be handed to another process.
        if (!r.GetValue(_verifierThreads))
        {
            options = options with { Workers = new VerifierWorkerOptions(OwnWorkers.Command()) { Memory = (long)workerMemory << 20, BudgetScale = scale } };
        }
        else if (scale != 1)
        {
            // On threads the scale is applied by replacing Judge: a scale of 0.5 verifies each
            // claim with half its budget. At a scale of 1 Judge is left as it was.
            options = options with { Judge = claim => claim.Verify(claim.Budget * scale) };
        }
        return null;
    }

    // "a,b" and "a b" and repeated options all work.
    private static string[] Split(string[]? values) =>
        [.. (values ?? []).SelectMany(v => v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))];

    /// <summary>
    /// Treats a blank environment variable as unset, so that the ?? chain in Read moves on to the
    /// default address.
    /// </summary>
    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
