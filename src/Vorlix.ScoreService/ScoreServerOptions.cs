using Microsoft.Extensions.Logging;

namespace Vorlix.ScoreService;

/// <summary>Where the score service keeps its data and where it listens.</summary>
public sealed class ScoreServerOptions
{
    /// <summary>SQLite file; created with its table on first start. Several servers may share it.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>
    /// Listen address as an http URL. Port 0 lets the system pick a free port, so two games on one
    /// machine never fight over it; read the result from <see cref="ScoreServer.BaseAddress"/>.
    /// </summary>
    public string Url { get; init; } = "http://127.0.0.1:0";

    /// <summary>The game hosts this in-process, so anything below Warning would be console noise.</summary>
    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Warning;

    /// <summary>Source of LOGIN_DATE and REGDATE.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
