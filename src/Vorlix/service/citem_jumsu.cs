namespace Vorlix;

/// <summary>One row of the score service's list answer: ten texts exactly as received.</summary>
public sealed record citem_jumsu(
    string USER_ID,
    string LEVEL_TOP_SCORE,
    string TOP_SCORE,
    string LEVEL_CURRENT,
    string SCORE,
    string PLAY_COUNT,
    string USER_NAME,
    string LOGIN_YN,
    string LOGIN_DATE,
    string REGDATE)
{
    public const int FieldCount = 10;

    /// <summary>Reads one row; a row of fewer than ten fields is malformed, fields after the tenth are ignored.</summary>
    public static citem_jumsu Parse(string row)
    {
        var f = row.Split('|');
        if (f.Length < FieldCount)
        {
            throw new FormatException($"a score row needs {FieldCount} fields separated by '|', this one has {f.Length}");
        }
        return new citem_jumsu(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9]);
    }
}
