using System.Globalization;
using CsCheck;

namespace Vorlix.ScoreService.Tests;

/// <summary>
/// Random text against the promise the rules make to the list format: whatever is accepted comes
/// back out of a formatted row unchanged, and ordinary names are never refused.
/// </summary>
public class InputRulesProperties
{
    // Mostly ordinary characters, salted with the ones that break rows or lines and with
    // anything at all (surrogate halves included).
    private static readonly Gen<char> AnyChar = Gen.Frequency(
        (6, Gen.Char['a', 'z']),
        (4, Gen.Char['가', '힣']),
        (1, Gen.Char["^|\n\r\t\u0000\u0085\u200B\u202E\u2028\uFEFF"]),
        (2, Gen.Char));

    private static readonly Gen<char> SafeChar = Gen.OneOf(
        Gen.Char['a', 'z'], Gen.Char['0', '9'], Gen.Char['가', '힣'], Gen.Char[" '\"-_.,;:!?()[]{}<>=+*&%$#@~`/\\"]);

    [Fact]
    public void Accepted_ids_survive_a_formatted_row()
    {
        AnyChar.Array[0, 70].Select(chars => new string(chars)).Sample(id =>
        {
            if (InputRules.CheckText("USER_ID", id, InputRules.MaxUserIdLength) is not null)
            {
                return;
            }
            var row = new ScoreRow(id, 1, 2, 3, 4, 5, id, "Y", "2026-12-23 07:10:11", "2026-12-20 10:00:00");
            var rows = ListFormat.Format([row]).Split('^');
            Assert.Equal(2, rows.Length);
            Assert.Equal("", rows[1]);
            var fields = rows[0].Split('|');
            Assert.Equal(10, fields.Length);
            Assert.Equal(id, fields[0]);
            Assert.Equal(id, fields[6]);
            Assert.DoesNotContain('\n', rows[0]);
            Assert.DoesNotContain('\r', rows[0]);
        });
    }

    [Fact]
    public void Ordinary_names_up_to_the_limit_are_accepted()
    {
        SafeChar.Array[0, InputRules.MaxUserIdLength].Select(chars => new string(chars)).Sample(id =>
            Assert.Null(InputRules.CheckText("USER_ID", id, InputRules.MaxUserIdLength)));
    }

    [Fact]
    public void A_score_is_accepted_exactly_when_it_fits_in_int_and_is_not_negative()
    {
        // Plain random longs almost never land near the limits, so those get their own share.
        Gen.OneOf(Gen.Long, Gen.Long[-1000, 1000], Gen.Long[int.MaxValue - 1000L, int.MaxValue + 1000L]).Sample(n =>
        {
            var accepted = InputRules.TryParseScore(n.ToString(CultureInfo.InvariantCulture), out var score);
            Assert.Equal(n is >= 0 and <= int.MaxValue, accepted);
            if (accepted)
            {
                Assert.Equal(n, score);
            }
        });
    }
}
