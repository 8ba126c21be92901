/*
 * Plays seeded games through Session, which returns each recording with the hashes taken live,
 * then checks each recording twice. ReplayVerifier must report a match, and the hashes stored in
 * the file must equal the live ones. One test crosses frame rates and modes in short games, the
 * other runs longer bot games.
 */
using Xunit.Abstractions;

namespace Vorlix.Tests;

/// <summary>Every recorded game verifies: the replay reaches the recorded end with the same state, second by second.</summary>
public class ReplayVerifyTests(ITestOutputHelper output)
{
    public static TheoryData<int, bool, bool, int> Matrix()
    {
        var data = new TheoryData<int, bool, bool, int>();
        var seed = 11;
        foreach (var fps in new[] { 30, 60, 144 })
        {
            foreach (var dual in new[] { false, true })
            {
                foreach (var landscape in new[] { false, true })
                {
                    // The seed rises with each row, so the 12 rows use 11 to 22: 11 is 30 fps with
                    // both flags false, and 15 starts the 60 fps rows. Reordering the loops gives
                    // combinations other seeds.
                    data.Add(seed++, dual, landscape, fps);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Matrix))]
    public void A_recorded_game_verifies_with_the_live_hash_of_every_second(int seed, bool dual, bool landscape, int fps)
    {
        var games = new Session(seed, dual, landscape, fps, Games: 2, MaxGameSeconds: 14).Play();
        foreach (var (file, liveHashes) in games)
        {
            var report = ReplayVerifier.Verify(file);
            output.WriteLine($"{report} ({file.Length} bytes)");
            Assert.True(report.Matches, report.ToString());
            Assert.Equal(liveHashes, Recording.Decode(file).SecondHashes);
        }
    }

    [Theory]
    [InlineData(3, false, 60)]
    [InlineData(4, true, 144)]
    public void Long_bot_games_late_in_a_run_verify(int seed, bool landscape, int fps)
    {
        // Items, level rises and grown pools: the third game starts from what two games left.
        var games = new Session(seed, Dual: false, landscape, fps, Games: 3, MaxGameSeconds: 40, Bot: true).Play();
        // The loop alone would pass with fewer games, leaving the third unchecked.
        Assert.Equal(3, games.Count);
        foreach (var (file, liveHashes) in games)
        {
            var report = ReplayVerifier.Verify(file);
            output.WriteLine($"{report} ({file.Length} bytes)");
            Assert.True(report.Matches, report.ToString());
            Assert.Equal(liveHashes, Recording.Decode(file).SecondHashes);
        }
    }
}
