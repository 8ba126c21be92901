using Microsoft.Extensions.Logging;
using Vorlix.ScoreService.Storage;

namespace Vorlix.ScoreService;

/// <summary>Where the score service keeps its data, where it listens and what it lets through.</summary>
public sealed record ScoreServerOptions
{
    /// <summary>
    /// An SQLite file (created with its table on first start; several servers on one machine may
    /// share it), or what one of <see cref="Backends"/> takes (PostgreSQL as a <c>postgres://</c>
    /// URL or a connection string).
    /// </summary>
    public required string DatabasePath { get; init; }

    /// <summary>
    /// Listen address as an http URL. Port 0 lets the system pick a free port, so two games on one
    /// machine never fight over it; read the result from <see cref="ScoreServer.BaseAddress"/>.
    /// </summary>
    public string Url { get; init; } = "http://127.0.0.1:0";

    /// <summary>The game hosts this in-process, so anything below Warning would be console noise.</summary>
    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>Where each log line goes, one at a time, in place of the console; null writes to the console.</summary>
    public Action<string>? LogLines { get; init; }

    /// <summary>Source of LOGIN_DATE and REGDATE.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Without it, any address but loopback is refused at start.</summary>
    public bool Public { get; init; }

    /// <summary>Host header names to accept; empty means the default of <see cref="Exposure.AllowedHosts"/>.</summary>
    public IReadOnlyList<string> AllowedHosts { get; init; } = [];

    /// <summary>Proxies (addresses or CIDR networks) whose X-Forwarded-For names the client; empty trusts none.</summary>
    public IReadOnlyList<string> TrustedProxies { get; init; } = [];

    public Durability Durability { get; init; } = Durability.Normal;

    /// <summary>The longest any request waits for the database before it is answered 503.</summary>
    public TimeSpan DatabaseTimeout { get; init; } = TimeSpan.FromSeconds(2);

    public int MaxScore { get; init; } = InputRules.DefaultMaxScore;

    /// <summary>Null switches the limits off (for load tests and benchmarks).</summary>
    public AbuseLimits? Limits { get; init; } = new();

    /// <summary>
    /// How long a connection may sit idle between requests before it is closed. Above the 60 s
    /// a proxy such as nginx keeps its upstream connections, so the proxy never sends on one the
    /// service is closing; an idle connection costs a socket and a few kilobytes.
    /// </summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(75);

    /// <summary>Connections open at once; beyond them new connections are closed at once. A real game holds one for seconds per session.</summary>
    public long MaxConnections { get; init; } = 10_000;

    /// <summary>How long a client may take to send its request line and headers before a 408 (Kestrel's 30 s; tests shorten it).</summary>
    internal TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Every score field of the list answer comes from verified games rather than from reported saves.</summary>
    public bool VerifiedOnly { get; init; }

    /// <summary>Recorded games verified at once, each on a verifier thread of its own; fewer than the cores, so requests keep some.</summary>
    public int MaxVerifications { get; init; } = VerifierThreads.DefaultCount(Environment.ProcessorCount);

    /// <summary>
    /// Verify in worker processes of their own (one per verifier thread, long-lived) rather than on
    /// the verifier threads themselves; null, as the game has it: on the threads.
    /// </summary>
    public VerifierWorkerOptions? Workers { get; init; }

    /// <summary>Bytes the recordings being verified and waiting may hold together (<see cref="ScoreService.VerificationMemory"/>).</summary>
    public long VerificationMemory { get; init; } = 32L << 20;

    /// <summary>Recorded games that may wait for a verifier; more are answered 503 with Retry-After at once.</summary>
    public int VerificationQueue { get; init; } = Environment.ProcessorCount;

    /// <summary>
    /// Makes the server's metrics sink (the service's own executable: Prometheus text at
    /// <c>/metrics</c>). Null, as the game has it: nothing is counted and there is no metrics page.
    /// </summary>
    public Func<MetricsSources, IMetricsSink>? Metrics { get; init; }

    /// <summary>Databases besides an SQLite file, asked in order (the service's own executable adds PostgreSQL).</summary>
    public IReadOnlyList<IStorageBackend> Backends { get; init; } = [];

    /// <summary>What a verifier thread does with a recording; tests hold it to fill the queue.</summary>
    internal Func<ReplayClaim, ReplayVerdict> Judge { get; init; } = ReplayVerifierPool.Judge;

    /// <summary>Adds <c>/bench/constant</c>, answering a fixed row through the same pipeline: the yardstick for load runs.</summary>
    internal bool BenchConstantEndpoint { get; init; }
}
