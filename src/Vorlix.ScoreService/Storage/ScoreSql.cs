using System.Data.Common;
using System.Globalization;
using Vorlix.ScoreService.Names;

namespace Vorlix.ScoreService.Storage;

/// <summary>
/// The statements both databases run, written in the SQL they share (named @parameters, ON
/// CONFLICT upserts, CASE rather than max/GREATEST) so the two backends cannot drift apart.
/// </summary>
internal static class ScoreSql
{
    public const string Save = """
        INSERT INTO scores (user_id, skeleton, level_top_score, top_score, level_current, score, play_count, regdate)
        VALUES (@id, @skeleton, @levelTop, @top, @levelCurrent, @score, 1, @now)
        ON CONFLICT (user_id) DO UPDATE SET
            skeleton        = COALESCE(scores.skeleton, excluded.skeleton),
            level_top_score = excluded.level_top_score,
            top_score       = CASE WHEN excluded.top_score > scores.top_score THEN excluded.top_score ELSE scores.top_score END,
            level_current   = excluded.level_current,
            score           = excluded.score,
            play_count      = scores.play_count + 1;
        """;

    public const string Login = """
        INSERT INTO scores (user_id, skeleton, login_yn, login_date, regdate) VALUES (@id, @skeleton, @flag, @now, @now)
        ON CONFLICT (user_id) DO UPDATE SET login_yn = excluded.login_yn, login_date = excluded.login_date,
            skeleton = COALESCE(scores.skeleton, excluded.skeleton);
        """;

    public const string RaiseVerified = """
        INSERT INTO scores (user_id, skeleton, verified_top_score, regdate) VALUES (@id, @skeleton, @verified, @now)
        ON CONFLICT (user_id) DO UPDATE SET
            skeleton           = COALESCE(scores.skeleton, excluded.skeleton),
            verified_top_score = CASE WHEN excluded.verified_top_score > scores.verified_top_score
                                      THEN excluded.verified_top_score ELSE scores.verified_top_score END;
        """;

    /// <summary>A verified game counted for its player: the best kept, the last taken, the games counted.</summary>
    public const string CountVerified = """
        INSERT INTO scores (user_id, skeleton, verified_top_score, verified_score, verified_play_count, regdate)
        VALUES (@id, @skeleton, @verified, @verified, 1, @now)
        ON CONFLICT (user_id) DO UPDATE SET
            skeleton            = COALESCE(scores.skeleton, excluded.skeleton),
            verified_top_score  = CASE WHEN excluded.verified_top_score > scores.verified_top_score
                                       THEN excluded.verified_top_score ELSE scores.verified_top_score END,
            verified_score      = excluded.verified_score,
            verified_play_count = scores.verified_play_count + 1;
        """;

    /// <summary>One row when the recording was not counted before: then it is this player's.</summary>
    public const string Claim = "INSERT INTO replay_claims (game_key, user_id) VALUES (@hash, @id) ON CONFLICT (game_key) DO NOTHING;";

    public const string ClaimedBy = "SELECT user_id FROM replay_claims WHERE game_key = @hash;";

    public const string Find = """
        SELECT user_id, level_top_score, top_score, level_current, score, play_count, login_yn, login_date, regdate,
               verified_top_score, verified_score, verified_play_count
        FROM scores WHERE user_id = @id;
        """;

    /// <summary>Takes the write lock and writes nothing new: health asks it so that a database that reads but cannot write is not healthy.</summary>
    public const string WriteProbe = "UPDATE schema_version SET version = version;";

    /// <summary>2 when the id is a player's, 1 when only another player's name looks like it, null for neither.</summary>
    public const string Standing =
        "SELECT max(CASE WHEN user_id = @id THEN 2 ELSE 1 END) FROM scores WHERE user_id = @id OR skeleton = @skeleton;";

    /// <summary>Rows written before skeletons were kept, or while ICU could not be loaded.</summary>
    public const string Unskeletoned = "SELECT user_id FROM scores WHERE skeleton IS NULL LIMIT 500;";

    public const string SetSkeleton = "UPDATE scores SET skeleton = @skeleton WHERE user_id = @id;";

    public const string Reset = """
        UPDATE scores SET level_top_score = 0, top_score = 0, level_current = 0, score = 0, verified_top_score = 0,
            verified_score = 0
        WHERE user_id = @id;
        """;

    public const string Delete = "DELETE FROM scores WHERE user_id = @id;";

    public static void Bind(DbCommand command, string sql, params (string Name, object Value)[] parameters)
    {
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
    }

    public static void BindSave(DbCommand command, SaveRequest save, string now) => Bind(command, Save,
        ("id", save.UserId), ("levelTop", save.LevelTopScore), ("top", save.TopScore),
        ("levelCurrent", save.LevelCurrent), ("score", save.Score), ("now", now), ("skeleton", SkeletonOf(save.UserId)));

    /// <summary>The look-alike key stored with a player; NULL where ICU is unavailable (filled in at a later start).</summary>
    public static object SkeletonOf(string userId) => (object?)ConfusableSkeleton.Of(userId) ?? DBNull.Value;

    public static NameStanding ReadStanding(object? value) => value is null or DBNull
        ? NameStanding.New
        : Convert.ToInt32(value, CultureInfo.InvariantCulture) == 2 ? NameStanding.Player : NameStanding.LookAlike;

    /// <summary>
    /// The row as listed. From verified games every score field comes from them: the best and the
    /// last verified score, and their count as the play count; the levels are 0, as the game
    /// reports them for every game. Presence (LOGIN_YN, LOGIN_DATE) and REGDATE are the player's.
    /// </summary>
    public static ScoreRow ReadRow(DbDataReader reader, TopScoreSource topScore)
    {
        var id = reader.GetString(0);
        return topScore == TopScoreSource.Verified
            ? new ScoreRow(id, 0, reader.GetInt32(9), 0, reader.GetInt32(10),
                reader.GetInt64(11), UserName: id, reader.GetString(6), reader.GetString(7), reader.GetString(8))
            : new ScoreRow(id, reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4),
                reader.GetInt64(5), UserName: id, reader.GetString(6), reader.GetString(7), reader.GetString(8));
    }
}
